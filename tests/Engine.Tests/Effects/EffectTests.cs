/*
 * Tests the visual effects: particle emitters, line and trail strips, and camera shake. Emitter
 * tests mostly advance time by calling Simulate themselves, while trails and shakes run on the
 * frames of a HeadlessHost, which is created before any object. What would be drawn is read from a
 * DrawList filled by CollectWorld, so no window is needed. Two tests also hold a warm emitter to
 * zero allocations and the shake noise to small steps between samples.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Effects;

public class ParticleEmitterTests
{
    private static readonly Sprite s_dot = new("Test/Dot", new RectInt(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8f);

    /// <summary>
    /// The object stays inactive until setup has run, so the emitter becomes active with its final
    /// settings and not with the defaults. The fixed seed makes its random choices repeatable.
    /// </summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter> setup)
    {
        var go = new GameObject("Fx");
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.sprite = s_dot;
        e.randomSeed = 99;
        setup(e);
        go.SetActive(true);
        return e;
    }

    private static void Simulate(ParticleEmitter e, float seconds, float step)
    {
        // The small slack absorbs rounding in the summed time: ten steps of 0.1 may add up to
        // slightly less than 1, and without it an eleventh step would run.
        for (float t = 0; t < seconds - 1e-5f; t += step) e.Simulate(step);
    }

    // burst, rate per second, lifetime, looping cycle, seconds simulated, live particles expected
    [Theory]
    [InlineData(12, 0f, 5f, 10f, 0.25f, 12)]      // a burst comes at once
    [InlineData(0, 20f, 5f, 10f, 1f, 20)]         // rate spreads over time
    [InlineData(5, 20f, 5f, 10f, 1f, 25)]         // both add up
    [InlineData(10, 0f, 0.5f, 10f, 0.75f, 0)]     // lifetime expiry removes them
    [InlineData(4, 0f, 5f, 1f, 2.5f, 12)]         // a looping cycle bursts again each second
    [InlineData(0, 100f, 0.5f, 10f, 2f, 50)]      // steady state: rate x lifetime
    public void Counts_follow_burst_rate_cycle_and_lifetime(int burst, float rate, float lifetime, float cycle, float seconds, int expected)
    {
        _ = new HeadlessHost();
        var e = Emitter(p => { p.burstCount = burst; p.emissionRate = rate; p.startLifetime = lifetime; p.duration = cycle; });
        // Steps of 0.25 are exact in binary, so the counts do not hang on rounding. With a 1 s
        // cycle, 2.5 s hold bursts at 0, 1 and 2 s, giving 3 * 4 = 12 particles.
        Simulate(e, seconds, 0.25f);
        Assert.Equal(expected, e.particleCount);
    }

    // bursts in a cycle, their interval, seconds simulated, frame step, live particles expected (2 a burst, 1 s cycle)
    [Theory]
    [InlineData(4, 0.3f, 1f, 0.25f, 8)]   // at 0, 0.3, 0.6 and 0.9 s
    [InlineData(4, 0.3f, 1f, 1f, 8)]      // one long step still emits each of them
    [InlineData(5, 0.3f, 1f, 0.25f, 8)]   // the fifth would fall past the cycle's end
    [InlineData(4, 0.3f, 0.5f, 0.1f, 4)]  // half way: two so far
    public void A_burst_repeats_at_its_interval_within_a_cycle(int cycles, float interval, float seconds, float step, int expected)
    {
        _ = new HeadlessHost();
        // Looping is off, so no second cycle adds bursts, and the 5 s lifetime keeps each particle
        // alive to be counted.
        var e = Emitter(p => { p.looping = false; p.duration = 1f; p.burstCount = 2; p.burstCycles = cycles; p.burstInterval = interval; p.emissionRate = 0f; p.startLifetime = 5f; });
        Simulate(e, seconds, step);
        Assert.Equal(expected, e.particleCount);
        // Each burst emits two particles, so half the particle count is the number of bursts.
        Assert.Equal(expected / 2, e.burstsThisCycle);
    }

    [Fact]
    public void A_one_shot_stops_after_its_duration_and_never_exceeds_the_pool()
    {
        _ = new HeadlessHost();
        var e = Emitter(p => { p.looping = false; p.duration = 1f; p.emissionRate = 500f; p.maxParticles = 50; p.startLifetime = 3f; });
        Simulate(e, 0.5f, 0.1f);
        // A rate of 500 would give 250 particles in half a second; the pool holds them at 50.
        Assert.Equal(50, e.particleCount);
        Simulate(e, 0.6f, 0.1f);
        // At 1.1 s the duration has passed and emission is over, but particles that live 3 s are
        // still in flight, so the emitter counts as alive.
        Assert.False(e.isPlaying);
        Assert.True(e.IsAlive());
        Simulate(e, 3f, 0.1f);
        // By 4.1 s even a particle emitted at the very end of the first second has expired.
        Assert.False(e.IsAlive());
    }

    [Fact]
    public void Stop_lets_particles_finish_while_Clear_removes_them_at_once()
    {
        var host = new HeadlessHost();
        var e = Emitter(p => { p.burstCount = 8; p.emissionRate = 0; p.startLifetime = 1f; });
        // The burst comes with this first frame; stopping before it would leave nothing to count.
        host.Step();
        e.Stop();
        host.Step();
        Assert.Equal(8, e.particleCount);
        e.Clear();
        Assert.Equal(0, e.particleCount);
        host.RunFor(0.5f);
        Assert.Equal(0, e.particleCount); // stopped: no new burst
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 10f)]
    public void Particles_in_world_space_stay_behind_a_moving_emitter(SimulationSpace space, float expectedX)
    {
        _ = new HeadlessHost();
        // With no start speed, only the emitter's own move can change where the particles are
        // drawn.
        var e = Emitter(p => { p.simulationSpace = space; p.burstCount = 3; p.emissionRate = 0; p.startSpeed = 0f; p.startLifetime = 5f; });
        e.Simulate(0.1f);
        // The move comes after the emission. World particles keep x = 0, while local ones are
        // carried along to 10.
        e.transform.position = new Vector3(10, 0, 0);
        var list = new DrawList();
        e.CollectWorld(list, null!);
        Assert.Equal(3, list.Count);
        for (int i = 0; i < list.Count; i++) Assert.Equal(expectedX, list[i].Position.X, 3);
    }

    // Three still particles of size 1 at x from the view's left edge: drawn while the disc round each can reach it.
    [Theory]
    [InlineData(0.6f, 3)]
    [InlineData(-0.3f, 3)]
    [InlineData(-1.1f, 0)]
    public void Particles_past_the_view_are_left_out(float fromLeft, int drawn)
    {
        _ = new HeadlessHost();
        var cam = new GameObject("Cam") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        var e = Emitter(p => { p.simulationSpace = SimulationSpace.World; p.burstCount = 3; p.emissionRate = 0; p.startSpeed = 0f; p.startLifetime = 5f; p.startSize = 1f; });
        // A square of size 1 fits in a disc of radius about 0.71. At 0.3 outside the edge that
        // disc still reaches the view, at 1.1 it does not.
        e.transform.position = new Vector3(cam.viewRect.xMin + fromLeft, 0, 0);
        e.Simulate(0.1f);
        var list = new DrawList();

        e.CollectWorld(list, cam);

        Assert.Equal(drawn, list.Count);
    }

    [Fact]
    public void Gravity_pulls_and_colour_and_size_change_over_life()
    {
        _ = new HeadlessHost();
        var e = Emitter(p =>
        {
            p.burstCount = 1; p.emissionRate = 0; p.startSpeed = 0f; p.startLifetime = 2f; p.startSize = 2f;
            p.gravity = new Vector2(0, -10); p.simulationSpace = SimulationSpace.World;
            p.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
            p.sizeOverLifetime = t => 1f - t;
        });
        // After 1 s of a 2 s life the particle is half way: alpha has gone from 1 to about 0.5 and
        // size from 2 to about 2 * (1 - 0.5) = 1.
        Simulate(e, 1f, 0.1f);
        var list = new DrawList();
        e.CollectWorld(list, null!);
        var c = list[0];
        // Free fall for 1 s at 10 gives 5 units; the limit of 4 leaves room for the error of
        // stepping in tenths.
        Assert.True(c.Position.Y < -4f, $"fell to {c.Position.Y}");
        Assert.InRange(c.Color.a, 0.45f, 0.55f);
        Assert.InRange(c.Size.X, 0.9f, 1.1f);
    }

    [Fact]
    public void A_warm_emitter_allocates_nothing_per_frame()
    {
        _ = new HeadlessHost();
        // The static lambda captures nothing, so the size curve adds no allocation of its own.
        var e = Emitter(p => { p.emissionRate = 300f; p.burstCount = 20; p.startLifetime = 0.5f; p.gravity = new Vector2(0, -3); p.sizeOverLifetime = static t => 1f - t; });
        var list = new DrawList();
        // Two seconds, or four lifetimes, bring the particle count to a steady level and let the
        // list grow to its working size before measuring.
        for (int i = 0; i < 120; i++) { list.Clear(); e.Simulate(1 / 60f); e.CollectWorld(list, null!); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) { list.Clear(); e.Simulate(1 / 60f); e.CollectWorld(list, null!); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an idle emitter passing: 300 a second for half a second keeps about 150
        // particles alive.
        Assert.True(e.particleCount > 100);
        Assert.Equal(0, allocated);
    }
}

public class StripTests
{
    private static readonly Sprite s_white = new("Test/White", new RectInt(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8f);

    [Fact]
    public void A_line_draws_one_quad_per_segment_sharing_corners_with_its_neighbour()
    {
        _ = new HeadlessHost();
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.sprite = s_white;
        line.startWidth = 1f;
        line.endWidth = 1f;
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 4, 0)]);
        var list = new DrawList();
        line.CollectWorld(list, null!);
        Assert.Equal(2, list.Count);
        // A quad command carries its four corners in fields named for other uses: a in Position, b
        // in Size, c in the first half of Border and d in the second.
        var first = list[0];
        var second = list[1];
        Assert.Equal(DrawKind.Quad, first.Kind);
        // The first quad's end edge (c, d) is the second quad's start edge (b, a).
        Assert.Equal(new Vector2(first.Border.X, first.Border.Y), second.Size);
        Assert.Equal(new Vector2(first.Border.Z, first.Border.W), second.Position);
        // Straight start edge across the first segment, half the width each side.
        Assert.Equal(new Vector2(0, 0.5f), first.Position);
        // Corners a and b lie at y = 0.5 and -0.5, half of the width 1 on each side of the line.
        Assert.Equal(new Vector2(0, -0.5f), first.Size);
    }

    [Fact]
    public void A_trail_keeps_only_points_younger_than_its_time_and_restarts_after_clear()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var go = new GameObject("Runner");
        var trail = go.AddComponent<TrailRenderer>();
        trail.sprite = s_white;
        trail.time = 0.1f;
        trail.minVertexDistance = 0.05f;
        // Each frame moves the object one unit, well over the minimum distance, so each frame
        // records a point whose x is the frame's index.
        for (int i = 0; i < 30; i++)
        {
            go.transform.position = new Vector3(i, 0, 0);
            host.Step();
        }
        // 0.1 s at 0.02 s a frame: the five newest points.
        Assert.Equal(5, trail.positionCount);
        // Index 0 is the oldest point kept, so the five points run from x = 25 to 29.
        Assert.Equal(25f, trail.GetPosition(0).X);
        Assert.Equal(29f, trail.GetPosition(4).X);

        // Standing still adds nothing; the old points age out.
        host.Step(10);
        // Ten frames last 0.2 s, twice the trail's time, so at most one point may remain.
        Assert.True(trail.positionCount <= 1);

        // Clearing comes before the jump; with an old point left, a segment could stretch from x =
        // 29 to 100.
        trail.Clear();
        go.transform.position = new Vector3(100, 0, 0);
        host.Step();
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(100f, trail.GetPosition(0).X);
        var list = new DrawList();
        trail.CollectWorld(list, null!);
        for (int i = 0; i < list.Count; i++) Assert.True(list[i].Position.X > 99f, "no segment reaches back to the old place");
    }

    [Fact]
    public void Points_closer_than_the_minimum_distance_are_not_recorded()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Walker");
        var trail = go.AddComponent<TrailRenderer>();
        // The long time keeps points from ageing out, so distance alone decides the count.
        trail.time = 10f;
        trail.minVertexDistance = 1f;
        for (int i = 0; i <= 40; i++)
        {
            go.transform.position = new Vector3(i * 0.25f, 0, 0);
            host.Step();
        }
        Assert.Equal(11, trail.positionCount); // every fourth step, 0 to 10
    }

    [Fact]
    public void The_vertices_are_the_recorded_points_oldest_first_then_the_live_head_while_emitting()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Walker");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 10f;
        trail.minVertexDistance = 1f;
        var into = new Vector2[8];
        // Nothing is recorded before the first frame, and the head alone does not count as a
        // vertex.
        Assert.Equal(0, trail.vertexCount);
        for (int i = 0; i <= 3; i++)
        {
            go.transform.position = new Vector3(i, 2f, 0);
            host.Step();
        }
        // The move is not followed by a step, and 0.5 is under the minimum distance, so this
        // position is no recorded point. It appears only as the live head, the fifth vertex after
        // the four recorded ones.
        go.transform.position = new Vector3(3.5f, 2f, 0);
        Assert.Equal(5, trail.vertexCount);
        Assert.Equal(5, trail.GetVertices(into));
        Assert.Equal([new(0f, 2f), new(1f, 2f), new(2f, 2f), new(3f, 2f), new(3.5f, 2f)], into[..5]);
        // A span that is too short limits what is written, and the returned number says how many
        // vertices were.
        Assert.Equal(2, trail.GetVertices(into.AsSpan(0, 2)));

        trail.emitting = false;
        // With emission off the head is left out and the last recorded point, at x = 3, ends the
        // strip.
        Assert.Equal(4, trail.GetVertices(into));
        Assert.Equal(new Vector2(3f, 2f), into[3]);
    }
}

public class CameraShakeTests
{
    [Fact]
    public void A_timed_shake_moves_the_camera_then_decays_to_exactly_zero()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Cam") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        var shake = go.AddComponent<CameraShake>();
        // The strength is 1 and the length 0.5 s.
        shake.Shake(1f, 0.5f);
        float last = float.MaxValue, maxOffset = 0;
        for (int i = 0; i < 29; i++)
        {
            host.Step();
            Assert.True(shake.CurrentAmplitude <= last, "strength never grows during a shake");
            last = shake.CurrentAmplitude;
            maxOffset = MathF.Max(maxOffset, cam.shakeOffset.Length());
            // Full strength on both axes at once would give an offset of about 1.41, so 1.5 is a
            // bound that the shake should not reach.
            Assert.True(cam.shakeOffset.Length() <= 1.5f);
        }
        // Without this check a camera that stays still would pass the test.
        Assert.True(maxOffset > 0.05f, "the camera moved");
        host.Step(3);
        Assert.False(shake.IsShaking);
        // The comparison is exact, so a small leftover offset after the shake fails.
        Assert.Equal(Vector2.Zero, cam.shakeOffset);
    }

    [Fact]
    public void A_steady_gain_shakes_until_cleared_and_disabling_resets_the_camera()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Cam");
        var cam = go.AddComponent<Camera>();
        var shake = go.AddComponent<CameraShake>();
        // A gain has no end time, unlike a timed shake, so it lasts until it is set back to 0.
        shake.amplitudeGain = 0.5f;
        host.Step(20);
        Assert.NotEqual(Vector2.Zero, cam.shakeOffset);
        shake.enabled = false;
        // No frame runs in between: disabling itself must reset the offset, or the camera would
        // stay displaced.
        Assert.Equal(Vector2.Zero, cam.shakeOffset);
        shake.enabled = true;
        // The gain is cleared before the next frame, since the component is enabled again and
        // would go on shaking.
        shake.amplitudeGain = 0f;
        host.Step();
        Assert.Equal(Vector2.Zero, cam.shakeOffset);
    }

    [Fact]
    public void Noise_is_smooth_and_bounded()
    {
        // The second argument stays at 3 throughout, so the samples are compared along one curve.
        float prev = CameraShake.Noise(0, 3);
        for (int i = 1; i < 2000; i++)
        {
            float v = CameraShake.Noise(i * 0.01f, 3);
            Assert.InRange(v, -1.01f, 1.01f);
            // Samples are 0.01 apart, so a change below 0.1 limits the slope to about 10 per unit.
            Assert.True(MathF.Abs(v - prev) < 0.1f, "no jumps between close samples");
            prev = v;
        }
    }
}
