using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One fixed step of a battle-sized world: moving enemy circles (dynamic, pushed apart), a third of
/// them carrying trigger circles that count their contacts, around a kinematic hero.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private sealed class HitCounter : Component
    {
        public int Hits;
        protected internal override void OnTriggerEnter2D(Collider2D other) => Hits++;
        protected internal override void OnTriggerStay2D(Collider2D other) => Hits++;
    }

    [Params(2_000, 10_000)]
    public int Bodies;

    private PhysicsWorld _world = null!;
    private Rigidbody2D[] _rbs = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost(frameSeconds: 0.02f);
        var rng = new System.Random(11);
        // Density of a busy screen: about one enemy per 2 square units.
        float half = MathF.Sqrt(Bodies * 2f) * 0.5f;
        var hero = new GameObject("hero");
        hero.AddComponent<CircleCollider2D>().radius = 0.5f;
        hero.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        _rbs = new Rigidbody2D[Bodies];
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("e" + i);
            go.transform.position = new Vector3((float)(rng.NextDouble() * 2 - 1) * half, (float)(rng.NextDouble() * 2 - 1) * half, 0);
            var c = go.AddComponent<CircleCollider2D>();
            c.radius = 0.3f;
            if (i % 3 == 0)
            {
                c.isTrigger = true;
                go.AddComponent<HitCounter>();
            }
            var rb = go.AddComponent<Rigidbody2D>();
            rb.velocity = new Vector2((float)(rng.NextDouble() * 4 - 2), (float)(rng.NextDouble() * 4 - 2));
            _rbs[i] = rb;
        }
        _world = Runtime.Current.GetSystem<PhysicsWorld>();
        for (int i = 0; i < 200; i++) Step();
    }

    private void Step()
    {
        // Turn every 50 steps so the crowd stays in place over a long run.
        if (++_step % 50 == 0) foreach (var rb in _rbs) rb.velocity = -rb.velocity;
        _world.FixedStep(0.02f);
    }

    [Benchmark]
    public void FixedStep() => Step();
}
