/*
 * Checks how 2D bodies move, push each other apart or stay put, and that a warmed-up physics step
 * allocates no managed memory. A test calls Host() first, builds circles through PhysicsKit, sets
 * mass, velocity or layers, then steps and compares positions. The two allocation tests step the
 * host once and then call PhysicsWorld.FixedStep directly, so frame work outside physics stays out
 * of the measurement. Chaser drives the crowd, and Counter proves that the measured runs had real
 * contacts. Random scenes use fixed seeds, so they are built alike on each run.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.PhysicsKit;

namespace Engine.Tests;

public class PhysicsBodyTests
{
    /// <summary>Walks its body towards a target every fixed step, like an enemy chasing the hero.</summary>
    private sealed class Chaser : Component
    {
        /// <summary>
        /// Must be set before the first fixed step, as FixedUpdate reads it without a null check.
        /// </summary>
        public Transform Target = null!;
        public float Speed = 3f;
        private Rigidbody2D _rb = null!;

        protected override void Awake() => _rb = GetComponent<Rigidbody2D>()!;

        protected override void FixedUpdate()
        {
            var d = Target.position2D - _rb.position;
            // The limit is on the squared length, so the body halts within 0.001 of its target.
            // Normalizing a zero vector would give NaN and spoil the position.
            _rb.velocity = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) * Speed : Vector2.Zero;
        }
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Dynamic)]
    public void A_crowd_of_500_pressing_on_the_hero_never_ends_a_step_inside_it(RigidbodyType2D heroBody)
    {
        var host = Host();
        var hero = Circle("hero", Vector2.Zero, 0.5f, heroBody);
        // The weight matters for the dynamic hero, which may drift by less than 0.5; the kinematic
        // one must stay exactly at zero.
        hero.GetComponent<Rigidbody2D>()!.mass = 1000;
        var rng = new System.Random(7);
        var enemies = new List<GameObject>();
        for (int i = 0; i < 500; i++)
        {
            // A dense disc around the hero: some start inside it, many overlap each other.
            float a = (float)(rng.NextDouble() * Math.PI * 2), r = (float)(rng.NextDouble() * 7);
            var e = Circle("e" + i, new(MathF.Cos(a) * r, MathF.Sin(a) * r), 0.25f, RigidbodyType2D.Dynamic);
            e.AddComponent<Chaser>().Target = hero.transform;
            enemies.Add(e);
        }

        float worstHero = 0;
        for (int step = 0; step < 120; step++)
        {
            host.Step();
            // The first 20 steps are left out, as enemies that start inside the hero need time to
            // be pushed out.
            if (step < 20) continue;
            var h = hero.transform.position2D;
            // 0.75 is the hero's radius plus an enemy's (0.5 + 0.25). A distance of 0.74 counts as
            // 0.01 deep; enemies further out give negative values, which Max drops.
            foreach (var e in enemies)
                worstHero = MathF.Max(worstHero, 0.75f - Vector2.Distance(e.transform.position2D, h));
        }

        var heroPos = hero.transform.position2D;
        Assert.True(worstHero < 0.02f, $"deepest enemy inside the hero: {worstHero}");
        if (heroBody == RigidbodyType2D.Kinematic) Assert.Equal(Vector2.Zero, heroPos);
        else Assert.True(heroPos.Length() < 0.5f, $"heavy hero shoved to {heroPos}");

        // Under that pressure enemies may squeeze a little, but they do not pile up on each other.
        var overlaps = new List<float>();
        for (int i = 0; i < enemies.Count; i++)
            for (int j = i + 1; j < enemies.Count; j++)
            {
                // Two enemy radii make 0.5, so a positive value is the depth by which the pair
                // overlaps.
                float o = 0.5f - Vector2.Distance(enemies[i].transform.position2D, enemies[j].transform.position2D);
                if (o > 0) overlaps.Add(o);
            }
        overlaps.Sort();
        // The percentile is taken among overlapping pairs only, not all pairs: with 200 overlaps
        // it reads index 198 of the sorted list.
        float p99 = overlaps[overlaps.Count * 99 / 100];
        Assert.True(p99 < 0.2f, $"99th percentile of enemy pair overlaps: {p99}");
    }

    /// <summary>
    /// The circles overlap by 1 - 0.6 = 0.4, and each gives way in proportion to the other's mass.
    /// Masses 1 and 3 move the first by 0.4 * 3/4 = 0.3 and the second by 0.1. Against a kinematic
    /// or static first body, the second takes the whole 0.4.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, 1f, 1f, -0.2f, 0.8f)]
    [InlineData(RigidbodyType2D.Dynamic, 1f, 3f, -0.3f, 0.7f)]
    [InlineData(RigidbodyType2D.Kinematic, 1f, 1f, 0f, 1f)]
    [InlineData(RigidbodyType2D.Static, 1f, 1f, 0f, 1f)]
    public void Overlapping_solids_are_pushed_apart_by_mass_and_fixed_bodies_stay(RigidbodyType2D first, float massFirst, float massSecond, float expectFirst, float expectSecond)
    {
        var host = Host();
        var a = Circle("a", new(0, 0), 0.5f, first);
        var b = Circle("b", new(0.6f, 0), 0.5f, RigidbodyType2D.Dynamic);
        a.GetComponent<Rigidbody2D>()!.mass = massFirst;
        b.GetComponent<Rigidbody2D>()!.mass = massSecond;

        host.Step();

        Assert.Equal(expectFirst, a.transform.position.X, 4);
        Assert.Equal(expectSecond, b.transform.position.X, 4);
        Assert.Equal(0, a.transform.position.Y, 4);
    }

    [Fact]
    public void Triggers_and_ignored_layers_do_not_push()
    {
        var host = Host();
        Physics2D.IgnoreLayerCollision(3, 4);
        var a = Circle("a", new(0, 0), 0.5f, RigidbodyType2D.Dynamic, layer: 3);
        var b = Circle("b", new(0.5f, 0), 0.5f, RigidbodyType2D.Dynamic, layer: 4);
        // Overlaps both others: its pair with a is held back from pushing by the trigger flag
        // alone, as both are on layer 3.
        var t = Circle("t", new(0, 0.5f), 0.5f, RigidbodyType2D.Dynamic, trigger: true, layer: 3);

        host.Step(3);

        Assert.Equal(Vector3.Zero, a.transform.position);
        Assert.Equal(new Vector3(0.5f, 0, 0), b.transform.position);
        Assert.Equal(new Vector3(0, 0.5f, 0), t.transform.position);
    }

    [Fact]
    public void Bodies_move_by_velocity_or_to_their_move_target_and_not_when_static_or_unsimulated()
    {
        var host = Host();
        var rb = Circle("v", Vector2.Zero, 0.1f, RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!;
        rb.velocity = new(1, 2);
        var mover = Circle("m", new(10, 0), 0.1f, RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        mover.MovePosition(new(12, 3));
        var still = Circle("s", new(20, 0), 0.1f, RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        still.velocity = new(1, 0);
        still.simulated = false;
        var falling = Circle("f", new(30, 0), 0.1f, RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;

        host.Step(10); // 10 fixed steps of 0.02 s

        // Ten steps of 0.02 s make 0.2 s, so velocity (1, 2) gives (0.2, 0.4).
        Assert.Equal(0.2f, rb.position.X, 4);
        Assert.Equal(0.4f, rb.position.Y, 4);
        Assert.Equal(new Vector2(12, 3), mover.position);
        Assert.Equal(new Vector2(20, 0), still.position);
        Assert.Equal(new Vector2(30, 0), falling.position); // gravity scale 0 by default
        // An unsimulated body also drops out of queries, though its collider lies right on this
        // point.
        Assert.Null(Physics2D.OverlapPoint(new(20, 0)));
    }

    private sealed class Counter : Component
    {
        /// <summary>
        /// Plain integers, so that counting adds no allocation of its own to the measured run.
        /// </summary>
        public int Enters, Stays, Exits;
        protected override void OnTriggerEnter2D(Collider2D other) => Enters++;
        protected override void OnTriggerStay2D(Collider2D other) => Stays++;
        protected override void OnTriggerExit2D(Collider2D other) => Exits++;
    }

    // Runs once to warm up, then again, and returns what the second run allocated on this thread.
    private static long AllocatedOnSecondRun(Action run)
    {
        // The action must do the same work both times; a second run that reaches new sizes would
        // allocate again. Only the calling thread's allocations are counted.
        run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_fixed_step_allocates_nothing_once_warmed_up()
    {
        var host = Host();
        var bodies = new List<Rigidbody2D>();
        var rng = new System.Random(3);
        for (int i = 0; i < 400; i++)
        {
            // Each third circle is a trigger (134 of 400), so the run covers both pushing solids
            // and trigger callbacks.
            var go = Circle("c" + i, new((float)rng.NextDouble() * 20, (float)rng.NextDouble() * 20), 0.3f, RigidbodyType2D.Dynamic, trigger: i % 3 == 0);
            go.AddComponent<Counter>();
            var rb = go.GetComponent<Rigidbody2D>()!;
            rb.velocity = new((float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 4 - 2);
            bodies.Add(rb);
        }
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        var buffer = new Collider2D[16];
        void Run(int steps)
        {
            // Run(80) flips the velocities at steps 0 and 40, so each run ends with the signs it
            // began with.
            for (int s = 0; s < steps; s++)
            {
                // Back and forth, so the second round repeats the contacts of the first.
                if (s % 40 == 0) foreach (var b in bodies) b.velocity = -b.velocity;
                world.FixedStep(0.02f);
                Physics2D.OverlapCircleNonAlloc(new(10, 10), 3, buffer);
                Physics2D.Raycast(Vector2.Zero, Vector2.One, 30);
            }
        }
        host.Step();

        Assert.Equal(0, AllocatedOnSecondRun(() => Run(80)));
        // Without any contact, zero allocation would prove little.
        Assert.True(bodies.Sum(b => b.GetComponent<Counter>()!.Enters) > 0);
    }

    [Fact]
    public void Triggers_hidden_and_shown_again_allocate_nothing_once_warmed_up()
    {
        var host = Host();
        Circle("target", Vector2.Zero, 2f, RigidbodyType2D.Kinematic);
        var shots = new List<GameObject>();
        for (int i = 0; i < 50; i++)
        {
            var shot = Circle("shot" + i, new(i * 0.05f, 0), 0.2f, RigidbodyType2D.Kinematic, trigger: true);
            shot.AddComponent<Counter>();
            shots.Add(shot);
        }
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        void Run(int rounds)
        {
            for (int r = 0; r < rounds; r++)
            {
                // Each shot is read anew at its show, as a pool's take shows it.
                foreach (var s in shots) s.SetActive(false);
                // This step, taken while the shots are hidden, ends their touches, so that the
                // next one has to begin them anew.
                world.FixedStep(0.02f);
                foreach (var s in shots) s.SetActive(true);
                world.FixedStep(0.02f);
            }
        }
        host.Step();

        Assert.Equal(0, AllocatedOnSecondRun(() => Run(10)));
        // Two runs of 10 rounds show each shot 20 times. Shots too far out for the target still
        // overlap their neighbours, 0.05 apart with radius 0.2.
        Assert.True(shots.Sum(s => s.GetComponent<Counter>()!.Enters) >= 20 * shots.Count);
    }
}
