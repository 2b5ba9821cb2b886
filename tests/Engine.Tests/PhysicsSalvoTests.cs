using System.Numerics;
using Engine;
using static Engine.Tests.PhysicsKit;

namespace Engine.Tests;

/// <summary>A large group of one side's shots is paired without being filed in the grid: the touches and queries must not tell.</summary>
public class PhysicsSalvoTests
{
    private const int Attack = 7, Solid = 8;

    private sealed record Thing(GameObject Go, ContactLog Log, float Radius, string Tag);

    /// <summary>
    /// Shots of one tag scattered among the other side's shots, static circles, a wall too long for the grid's cells
    /// and a trigger of the same tag on another layer; the shots move each step.
    /// </summary>
    private static (List<Thing> Shots, List<Thing> Others, GameObject Lone) Field(System.Random rng, int shots)
    {
        Physics2D.IgnoreSameTagCollision(Attack);
        var list = new List<Thing>();
        for (int k = 0; k < shots; k++)
        {
            var go = Circle("shot" + k, Scatter(rng), 0.3f, RigidbodyType2D.Kinematic, trigger: true, layer: Attack);
            go.tag = "Hero";
            list.Add(new Thing(go, go.Log(), 0.3f, "Hero"));
        }
        var others = new List<Thing>();
        for (int k = 0; k < 10; k++)
        {
            var go = Circle("foe" + k, Scatter(rng), 0.4f, RigidbodyType2D.Kinematic, trigger: true, layer: Attack);
            go.tag = "Foe";
            others.Add(new Thing(go, go.Log(), 0.4f, "Foe"));
        }
        for (int k = 0; k < 6; k++)
        {
            var go = Circle("rock" + k, Scatter(rng), 0.5f, layer: Solid);
            others.Add(new Thing(go, go.Log(), 0.5f, ""));
        }
        var aura = Circle("aura", Scatter(rng), 1f, RigidbodyType2D.Kinematic, trigger: true, layer: Solid);
        aura.tag = "Hero";
        others.Add(new Thing(aura, aura.Log(), 1f, "Hero"));
        // 400 units long: far past the cells the grid files an item in.
        Box("wall", new(0, 0), new(400, 0.5f), layer: Solid).Log();
        var lone = Circle("lone", new(60, 60), 0.3f, RigidbodyType2D.Kinematic, trigger: true, layer: Attack);
        lone.tag = "Hero";
        return (list, others, lone);
    }

    private static Vector2 Scatter(System.Random rng) => new((float)(rng.NextDouble() * 16 - 8), (float)(rng.NextDouble() * 16 - 8));

    private static Vector2 At(GameObject go) => go.transform.position2D;

    /// <summary>What a shot overlaps, by the shapes alone: every other side's shot, circle and trigger, and the wall.</summary>
    private static SortedSet<string> Expected(Thing shot, List<Thing> others)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        var p = At(shot.Go);
        foreach (var o in others)
            if (Vector2.Distance(p, At(o.Go)) < shot.Radius + o.Radius) set.Add(o.Go.name);
        if (MathF.Abs(p.Y) < 0.25f + shot.Radius) set.Add("wall");
        return set;
    }

    private static SortedSet<string> Touched(ContactLog log) =>
        new(log.Lines.Where(l => l.StartsWith("enter ", StringComparison.Ordinal) || l.StartsWith("stay ", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(' ') + 1)..]), StringComparer.Ordinal);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_salvo_touches_exactly_what_it_overlaps_from_either_side(bool queryBetweenSteps)
    {
        var host = Host();
        var rng = new System.Random(11);
        var (shots, others, lone) = Field(rng, 120);
        var hits = new Collider2D[4];
        for (int step = 0; step < 6; step++)
        {
            foreach (var s in shots) s.Log.Clear();
            foreach (var o in others) o.Log.Clear();
            host.Step();
            // The first step files every shot; from the second the group is held out of the grid.
            foreach (var s in shots) Assert.Equal(Expected(s, others), Touched(s.Log));
            // The other side hears the same touches.
            foreach (var o in others)
            {
                var want = shots.Where(s => Expected(s, others).Contains(o.Go.name)).Select(s => s.Go.name);
                Assert.Equal(new SortedSet<string>(want, StringComparer.Ordinal), new SortedSet<string>(Touched(o.Log).Where(n => n.StartsWith("shot", StringComparison.Ordinal)), StringComparer.Ordinal));
            }
            if (queryBetweenSteps)
            {
                // A query for the shots' layer files them until the next sync.
                Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(At(lone), 0.05f, hits, 1 << Attack));
                Assert.Same(lone.GetComponent<CircleCollider2D>(), hits[0]);
            }
            foreach (var s in shots) s.Go.MoveTo(At(s.Go).X + (float)(rng.NextDouble() - 0.5), At(s.Go).Y + (float)(rng.NextDouble() - 0.5));
        }
    }

    [Fact]
    public void Queries_find_a_held_out_shot_and_skip_one_taken_out_since()
    {
        var host = Host();
        var (shots, _, lone) = Field(new System.Random(5), 60);
        host.Step();
        host.Step();
        var hits = new Collider2D[8];
        var ray = Physics2D.Raycast(new Vector2(50, 60), Vector2.UnitX, 20f, 1 << Attack);
        Assert.Same(lone.GetComponent<CircleCollider2D>(), ray.collider);
        Assert.Equal(9.7f, ray.distance, 3);
        Assert.Same(lone.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(At(lone), 1 << Attack));
        // Another layer's query leaves the shots out and still finds the rest.
        Assert.Null(Physics2D.OverlapPoint(At(lone), 1 << Solid));

        var gone = shots[0].Go;
        var at = At(gone);
        gone.GetComponent<CircleCollider2D>()!.enabled = false;
        int n = Physics2D.OverlapCircleNonAlloc(at, 0.01f, hits, 1 << Attack);
        Assert.DoesNotContain(gone.GetComponent<CircleCollider2D>(), hits.Take(n));
    }
}
