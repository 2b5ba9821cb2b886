/*
 * Drives a real trail renderer and its striking edge collider through a headless battle, checking
 * that the collider copies the trail's shape and damages the enemies that cross it. Runner builds
 * the trail owner and arms the collider's attack; Walk then moves objects and steps the host, and
 * Hits reads the outcome from a fighter's trace. A WeaponWorld must exist before Runner is called,
 * because the attack takes its stats from that world's hero. The tests finish by requiring that
 * nothing was logged at error level.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Physics;
using Game.Bus.Combat.Weapons;
using Game.Core;
using Game.Tests.Battle;
using M = Game.Core.EnumBase.MechanicTypes;

namespace Game.Tests.Weapons;

public sealed class TrailCollisionsTests : IDisposable
{
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _sink;

    public TrailCollisionsTests() => _sink = Log.AddSink(e => { lock (_log) _log.Add(e); });

    public void Dispose() => _sink.Dispose();

    private List<string> Errors => _log.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>
    /// Counts only losses of health, written as "health:-10:" and the like; other trace entries are
    /// passed over.
    /// </summary>
    private static int Hits(ScriptedFighter f) => f.Trace.Count(t => t.StartsWith("health:-", StringComparison.Ordinal));

    /// <summary>A runner with a long-lived trail that strikes, its collider's attack set to pierce for 100% of the hero's damage.</summary>
    private static (GameObject Runner, TrailRenderer Trail, TrailCollisions Strike) Runner(WeaponWorld w)
    {
        var go = new GameObject("Runner");
        // Kept inactive while it is assembled, so the trail's settings and the strike component
        // are in place before anything is enabled. The collider's attack is read only after
        // activation.
        go.SetActive(false);
        var trail = go.AddComponent<TrailRenderer>();
        // Ten seconds outlasts the walking: the longest test makes 111 steps of 0.02 seconds,
        // about 2.2 seconds, before it fades the trail on purpose.
        trail.time = 10f;
        trail.minVertexDistance = 0.25f;
        var strike = WeaponTemplates.AddTrailCollisions(go);
        go.SetActive(true);
        var attack = strike.ColliderAttack!;
        attack.SetAttackData(w.Hero.CharStats, w.Hero);
        attack.SetDataLevel(1, WeaponWorld.Map((M.damage_value, [2, 100]), (M.effect_types, [(float)EnumBase.EffectTypes.Slip]), (M.effect_values_1, [0])));
        attack.UpdateAttackData();
        return (go, trail, strike);
    }

    /// <summary>
    /// Moves everyone before the host steps, so that step already sees the new positions. Thirty
    /// steps of 0.1 carry a mover 3 units, for instance from y = 1.5 to y = -1.5.
    /// </summary>
    private static void Walk(WeaponWorld w, int steps, params (Transform Who, Vector3 Step)[] movers)
    {
        for (int i = 0; i < steps; i++)
        {
            foreach (var (who, step) in movers) who.position += step;
            w.Host.Step();
        }
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    // A size bonus scales the collider's object, and a pool may have left it turned or away from the origin.
    [InlineData(1.5f, 30f, 4f)]
    public void The_collider_follows_the_trail_every_step_and_strikes_what_crosses_it_only(float scale, float angle, float x)
    {
        var w = new WeaponWorld(heroDamage: 10f);
        var (runner, trail, strike) = Runner(w);
        var edge = strike.myCollider!;
        var t = edge.transform;
        t.localScale = new Vector3(scale, scale, 1f);
        t.angle = angle;
        t.position = new Vector3(x, 0f, 0f);
        // Edge points are stored in the collider's own space and trail vertices in world space, so
        // scale, turn and offset must be undone before comparing them.
        Vector2 Local(Vector2 world)
        {
            var p = t.InverseTransformPoint(new Vector3(world, 0f));
            return new Vector2(p.X, p.Y);
        }
        // Five units at a spacing of at least 0.25 make about twenty vertices, which fits with
        // room to spare.
        var buffer = new Vector2[64];

        // The runner draws a line along y = 0 from x = 0 to 5.
        for (int i = 1; i <= 50; i++)
        {
            runner.transform.position = new Vector3(i * 0.1f, 0f, 0f);
            w.Host.Step();
            // The line's last point is the runner's present position, even on steps where the
            // trail has not yet laid a new vertex.
            Assert.True(Vector2.Distance(Local(new Vector2(i * 0.1f, 0f)), edge.GetPoint(edge.pointCount - 1)) < 1e-4f);
            int n = trail.GetVertices(buffer);
            for (int k = 0; k < n; k++) Assert.True(edge.OverlapPoint(buffer[k]), $"step {i}: trail vertex {buffer[k]} is on the collider");
        }
        w.Host.Step();
        // After a step without movement, points and vertices agree in number and order.
        Assert.Equal(trail.GetVertices(buffer), edge.pointCount);
        Assert.Equal(buffer[..edge.pointCount].Select(Local), edge.points, (a, b) => Vector2.Distance(a, b) < 1e-4f);
        Assert.True(edge.pointCount > 10);
        // Re-shaping the line every step allocates nothing.
        w.Host.Step(10);
        // The ten steps before this take any first-use allocations out of the measured span. The
        // counter covers the current thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The crosser passes through the line at x = 2.5. The second walks parallel to it at y =
        // -1.2, its 0.4 radius reaching only y = -0.8, and the third comes down at x = 6.5, beyond
        // the end at x = 5.
        var crosser = w.Enemy(new Vector3(2.5f, 1.5f, 0f));
        var beside = w.Enemy(new Vector3(0f, -1.2f, 0f));
        var pastTheEnd = w.Enemy(new Vector3(6.5f, 1.5f, 0f));
        Walk(w, 30, (crosser.transform, new Vector3(0f, -0.1f, 0f)), (beside.transform, new Vector3(0.17f, 0f, 0f)),
            (pastTheEnd.transform, new Vector3(0f, -0.1f, 0f)));
        // The crosser overlaps the line for several steps in a row yet is struck once, for 100% of
        // the hero's 10 damage.
        Assert.Equal(1, Hits(crosser));
        Assert.Contains("health:-10:", crosser.Trace.Single(line => line.StartsWith("health:-", StringComparison.Ordinal)));
        Assert.Equal(0, Hits(beside));
        Assert.Equal(0, Hits(pastTheEnd));

        // Once the trail has faded, the line shrinks to the runner's own position.
        trail.emitting = false;
        // Shorter than one frame, so the remaining vertices expire within the next two steps.
        trail.time = 0.001f;
        w.Host.Step(2);
        Assert.Equal(0, trail.vertexCount);
        // An edge needs two points even with no trail left; here both lie at the runner, so x = 5
        // is covered and x = 4.5 is not.
        Assert.Equal(2, edge.pointCount);
        Assert.True(edge.OverlapPoint(new Vector2(5f, 0f)));
        Assert.False(edge.OverlapPoint(new Vector2(4.5f, 0f)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_hidden_owner_leaves_no_striking_line_and_a_destroyed_one_returns_its_collider()
    {
        var w = new WeaponWorld();
        var (runner, _, strike) = Runner(w);
        var edge = strike.myCollider!;
        Assert.Same(edge.gameObject, strike.ColliderAttack!.gameObject);
        Walk(w, 30, (runner.transform, new Vector3(0.1f, 0f, 0f)));

        runner.SetActive(false);
        var walker = w.Enemy(new Vector3(1.5f, 1.5f, 0f));
        // The walker passes through the place where the trail was drawn, from x = 0 to 3, so only
        // the disabled collider explains the missing hit.
        Walk(w, 30, (walker.transform, new Vector3(0f, -0.1f, 0f)));
        Assert.False(edge.enabled);
        Assert.Equal(0, Hits(walker));

        // Shown again, it strikes at once where its trail lies: the walker standing on it is hit on the next step.
        walker.transform.position = new Vector3(1.5f, 0f, 0f);
        runner.SetActive(true);
        w.Host.Step();
        Assert.True(edge.enabled);
        Assert.Equal(1, Hits(walker));

        EngineObject.Destroy(strike);
        // Destruction completes during a step, so the results are checked after it.
        w.Host.Step();
        Assert.True(strike.IsDestroyed);
        // The collider outlives its strike component: it goes to the unused list switched off,
        // while its object stays active.
        Assert.Equal([edge], strike.unusedColliders);
        Assert.False(edge.enabled);
        Assert.True(edge.gameObject.activeSelf);
        Assert.Empty(Errors);
    }
}
