/*
 * Runs waits, tweens, timers and fixed steps on a HeadlessHost whose frames have a set length,
 * then compares the frame number or clock reading with an exact value. EndFrame starts one kind of
 * wait, steps the host until it ends and returns that frame; the tween and timer tests instead
 * stop one frame early, check that nothing has happened, and take one more step. The last tests
 * pin down how seconds become 100 ns ticks, where rounding would otherwise move a wait by a frame.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

/// <summary>Waits measured in frames: game time summed over frames must not drift past the frame a wait is due on.</summary>
public class FrameTimeTests
{
    private sealed class Host : Component { }

    public enum WaitKind { Routine, RoutineRealtime, Delay, DelayRealtime, DelaySpan }

    // Frame on which a wait started before frame 1 ends.
    private static int EndFrame(WaitKind kind, float frameSeconds, float seconds)
    {
        // The host must exist before the object, because building a host replaces the runtime and
        // scene objects of the old one read as destroyed.
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        var c = new GameObject("h").AddComponent<Host>();
        int ended = -1;
        IEnumerator Wait(YieldInstruction w) { yield return w; ended = Time.frameCount; }
        async Task Await(Task t) { await t; ended = Time.frameCount; }
        // An await captures the current context when it suspends, so this has to be set while the
        // wait starts for the continuation to come back through the runtime. It is cleared before
        // the frames run, which leaves the test thread without it.
        SynchronizationContext.SetSynchronizationContext(host.Runtime.MainThread);
        try
        {
            switch (kind)
            {
                case WaitKind.Routine: c.StartCoroutine(Wait(new WaitForSeconds(seconds))); break;
                case WaitKind.RoutineRealtime: c.StartCoroutine(Wait(new WaitForSecondsRealtime(seconds))); break;
                case WaitKind.Delay: Await(EngineTask.Delay(seconds)).Forget(); break;
                case WaitKind.DelayRealtime: Await(EngineTask.DelayRealtime(seconds)).Forget(); break;
                case WaitKind.DelaySpan: Await(EngineTask.Delay(TimeSpan.FromMilliseconds(seconds * 1000), false)).Forget(); break;
            }
        }
        finally { SynchronizationContext.SetSynchronizationContext(null); }
        host.RunUntil(() => ended >= 0, 100_000);
        return ended;
    }

    [Theory]
    [InlineData(WaitKind.Routine)]
    [InlineData(WaitKind.RoutineRealtime)]
    [InlineData(WaitKind.Delay)]
    [InlineData(WaitKind.DelayRealtime)]
    [InlineData(WaitKind.DelaySpan)]
    public void A_tenth_of_a_second_at_fifty_frames_a_second_ends_on_the_fifth_frame(WaitKind kind) =>
        Assert.Equal(5, EndFrame(kind, 0.02f, 0.1f));

    /// <summary>
    /// Sixty frames of 166,666 ticks make 9,999,960, short of the 10,000,000 in a second, so
    /// cutting 1/60 s down to whole ticks would end that row on frame 61.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.5f, 25)]
    [InlineData(0.02f, 12.3f, 615)]
    [InlineData(0.01f, 0.05f, 5)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 60f, 0.25f, 15)]
    public void A_wait_ends_on_the_frame_its_time_is_reached(float frame, float seconds, int expected)
    {
        Assert.Equal(expected, EndFrame(WaitKind.Routine, frame, seconds));
        Assert.Equal(expected, EndFrame(WaitKind.Delay, frame, seconds));
    }

    /// <summary>
    /// The delay counts once and the duration once per loop: 0.2 + 2 × 0.7 = 1.6 s, which is 80
    /// frames of 0.02 s.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 1, 15)]
    [InlineData(0.3f, 0.1f, 1, 20)]
    [InlineData(0.1f, 0f, 3, 15)]
    [InlineData(0.7f, 0.2f, 2, 80)]
    public void A_tween_completes_on_the_frame_its_time_is_reached(float duration, float delay, int loops, int expected)
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        float value = 0;
        int completedAt = -1;
        Tweens.To(() => value, v => value = v, 1f, duration).SetDelay(delay).SetLoops(loops).OnComplete(() => completedAt = Time.frameCount);
        // Stopping one frame short makes an early completion fail here and a late one fail after
        // the next step.
        host.Step(expected - 1);
        Assert.Equal(-1, completedAt);
        host.Step();
        Assert.Equal(expected, completedAt);
        Assert.Equal(1f, value);
    }

    [Theory]
    [InlineData(0.02f, 0.5f, 25)]
    [InlineData(0.02f, 0.1f, 5)]
    [InlineData(0.01f, 3f, 300)]
    [InlineData(0.1f, 0.3f, 3)]
    public void A_float_timer_summed_through_accumulate_reaches_its_interval_on_time(float frame, float interval, int expected)
    {
        var host = new HeadlessHost(frameSeconds: frame);
        var timer = new GameObject("t").AddComponent<Timer>();
        timer.Interval = interval;
        host.Step(expected - 1);
        Assert.Equal(-1, timer.ReachedAt);
        host.Step();
        Assert.Equal(expected, timer.ReachedAt);
    }

    private sealed class Timer : Component
    {
        public float Interval, Elapsed;
        public int ReachedAt = -1;

        protected override void Update()
        {
            // Accumulate takes the previous total and returns the new one, so the frame's delta
            // must not be added as well.
            Elapsed = Time.Accumulate(Elapsed);
            if (ReachedAt < 0 && Elapsed >= Interval) ReachedAt = Time.frameCount;
        }
    }

    [Fact]
    public void An_hour_of_fixed_steps_at_fifty_frames_a_second_is_exactly_an_hour()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        int steps = 0;
        host.Runtime.GetSystem<CountingSystem>().OnFixed = () => steps++;
        // 180,000 frames must give one fixed step each, and both clocks are compared without a
        // tolerance, so any drift fails.
        host.Step(50 * 3600);
        Assert.Equal(50 * 3600, steps);
        Assert.Equal(3600.0, host.Runtime.Time.timeAsDouble);
        Assert.Equal(3600.0, host.Runtime.Time.fixedTimeAsDouble);
        Assert.Equal(3600f, Time.time);
    }

    private sealed class CountingSystem : EngineSystem
    {
        public Action? OnFixed;
        public override void FixedStep(float fixedDelta) => OnFixed?.Invoke();
    }

    /// <summary>
    /// 0.2 × 0.02 s is 40,000 ticks a frame, so 250 frames make 1 s scaled and 5 s unscaled.
    /// </summary>
    [Fact]
    public void A_scaled_frame_is_the_scale_times_the_frame_in_whole_ticks()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        Time.timeScale = 0.2f;
        host.Step(250);
        Assert.Equal(1.0, host.Runtime.Time.timeAsDouble);
        Assert.Equal(5.0, host.Runtime.Time.unscaledTimeAsDouble);
    }

    /// <summary>
    /// 0.02f is stored slightly below 0.02, so multiplying and truncating would give 199,999 ticks;
    /// 12.3f is stored slightly above and would give 123,000,001. Negative and NaN input gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1_000_000L)]
    [InlineData(0.02f, 200_000L)]
    [InlineData(12.3f, 123_000_000L)]
    [InlineData(0f, 0L)]
    [InlineData(-1f, 0L)]
    [InlineData(float.NaN, 0L)]
    public void Seconds_read_as_the_decimal_they_were_written_as(float seconds, long ticks) =>
        Assert.Equal(ticks, GameTicks.FromSeconds(seconds));

    [Fact]
    public void Huge_and_infinite_waits_do_not_overflow()
    {
        Assert.True(GameTicks.FromSeconds(float.PositiveInfinity) > GameTicks.FromSeconds(1e10f));
        Assert.True(GameTicks.FromSeconds(float.MaxValue) > 0);
        var host = new HeadlessHost(frameSeconds: 0.02f);
        // TimeSpan.MaxValue already holds the largest long, so adding the current time to it
        // unchecked would wrap to a negative due time and end the wait at once.
        var never = EngineTask.Delay(TimeSpan.MaxValue, false);
        var forever = EngineTask.Delay(float.PositiveInfinity);
        host.Step(100);
        Assert.False(never.IsCompleted);
        Assert.False(forever.IsCompleted);
    }
}
