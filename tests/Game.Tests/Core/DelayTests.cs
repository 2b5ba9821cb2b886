/*
 * Checks the delay, tween and time-conversion extensions by advancing a headless engine by hand.
 * Make sets up an engine with a fixed frame length and a component that owns the coroutines, so
 * the frame in which something is due can be worked out as delay divided by frame length. The
 * timing tests start a routine, step the host, and then read counters, frame numbers or the scale
 * the routine wrote. The conversion, timing-log and token tests at the end need no component.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Tests.Core;

public class DelayTests
{
    private sealed class Host : Component
    {
        /// <summary>
        /// One-shot hook that runs inside Update, so a test can start a delay in the middle of a
        /// frame rather than between steps.
        /// </summary>
        public Action<Host>? OnFirstUpdate;
        protected override void Update()
        {
            // The field is cleared before the call, so each hook runs once and one set from within
            // the callback survives until the next update.
            var a = OnFirstUpdate;
            OnFirstUpdate = null;
            a?.Invoke(this);
        }
    }

    /// <summary>
    /// 0.125 has an exact binary form, so frame times add up without rounding: a 0.25 s delay is
    /// exactly two frames.
    /// </summary>
    private static (HeadlessHost host, Host comp) Make(float frame = 0.125f)
    {
        var host = new HeadlessHost(frameSeconds: frame);
        return (host, new GameObject("host").AddComponent<Host>());
    }

    [Fact]
    public void Zero_delay_runs_on_a_later_frame_never_the_calling_one()
    {
        var (host, comp) = Make();
        int calledAt = -1, calledFrom = -1;
        comp.OnFirstUpdate = h =>
        {
            calledFrom = Time.frameCount;
            h.DelayMethod(0f, () => calledAt = Time.frameCount);
        };

        host.Step(3);

        // The exact frame is compared because three steps would also let a callback that comes a
        // frame too late pass a plain "was called" check.
        Assert.Equal(calledFrom + 1, calledAt);
    }

    [Theory]
    [InlineData("inactive at call")]
    [InlineData("deactivated while waiting")]
    [InlineData("destroyed while waiting")]
    public void Stopped_host_drops_the_call(string how)
    {
        var (host, comp) = Make();
        int calls = 0;
        if (how == "inactive at call") comp.gameObject.SetActive(false);
        comp.DelayMethod(0.25f, () => calls++);
        // One step uses up 0.125 of the 0.25 s. Switching the object on again shows that the wait
        // was dropped, not paused.
        if (how == "deactivated while waiting") { host.Step(); comp.gameObject.SetActive(false); comp.gameObject.SetActive(true); }
        if (how == "destroyed while waiting") EngineObject.Destroy(comp);

        // Ten frames are 1.25 s, five times the delay, so a call that merely came late would be
        // counted too.
        host.Step(10);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Scaled_delay_waits_out_a_pause_real_time_delay_does_not()
    {
        var (host, comp) = Make();
        int scaled = 0, real = 0;
        Time.timeScale = 0;
        comp.DelayMethod(0.25f, () => scaled++);
        comp.DelayRealTimeMethod(0.25f, () => real++);

        // Eight frames are 1 s of real time but add nothing to scaled time, so only the real-time
        // delay can run out.
        host.Step(8);
        Assert.Equal((0, 1), (scaled, real));

        Time.timeScale = 1;
        host.Step(3);
        Assert.Equal((1, 1), (scaled, real));
    }

    [Fact]
    public void Routine_form_starts_the_routine_on_the_host_and_a_null_callback_ends_quietly()
    {
        var (host, comp) = Make();
        var frames = new List<int>();
        IEnumerator Body()
        {
            frames.Add(Time.frameCount);
            yield return null;
            frames.Add(Time.frameCount);
        }
        int errors = Log.ErrorCount;

        comp.DelayMethod(0.25f, Body());
        // The cast picks the overload, since a bare null would fit both the Action and the
        // IEnumerator form.
        comp.DelayMethod(0f, (Action?)null);
        Tessivar.Libraries.CoreExtensions.DelayMethod(comp, 0f, (IEnumerator?)null);
        host.Step(4);

        // The 0.25 s wait ends in frame 2, where Body starts; its yield return null resumes it in
        // frame 3.
        Assert.Equal(new[] { 2, 3 }, frames);
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void Auto_hidden_switches_the_object_off_after_its_delay()
    {
        var (host, comp) = Make();
        var target = new GameObject("target");
        // The routine runs on comp, so it does not depend on the object it switches off.
        comp.StartCoroutine(target.AutoHidden(0.25f));

        host.Step(1);
        Assert.True(target.activeSelf);
        host.Step(2);
        Assert.False(target.activeSelf);
    }

    [Fact]
    public void Stepped_routine_completes_once_a_frame_after_its_duration()
    {
        var (host, comp) = Make(frame: 0.125f);
        int done = 0;
        comp.StartCoroutine(1f.ChangeWithDuration(5f, 0.5f, () => done++));

        // 0.5 s at 0.125 s a frame is four frames; the callback waits for the frame after the one
        // that reaches the end.
        host.Step(4); // progress reaches 1 in the fourth frame
        Assert.Equal(0, done);
        host.Step(1);
        Assert.Equal(1, done);
        host.Step(5);
        Assert.Equal(1, done);

        int zero = 0;
        comp.ChangeWithDuration2(0f, 1f, 0f, () => zero++);
        host.Step(1);
        Assert.Equal(1, zero);
    }

    [Fact]
    public void Scale_curve_approaches_the_target_on_the_remaining_distance_with_z_at_zero()
    {
        var (host, comp) = Make(frame: 0.125f);
        Time.timeScale = 0; // real time drives it
        var rect = new GameObject("rect").transform;
        rect.localScale = new Vector3(1, 1, 1);
        bool done = false;

        comp.StartCoroutine(rect.ChangeScaleCurve(new Vector2(3, 5), 0.25f, p => p, () => done = true));
        // StartCoroutine runs the routine up to its first yield at once, so z has already gone
        // from 1 to 0 before any step.
        Assert.Equal(new Vector3(1, 1, 0), rect.localScale); // first step: no time has passed in frame 0

        host.Step(1); // p = 0.5: half of the remaining distance
        // With the identity curve, x is 1 + (3 - 1) * 0.5 = 2 and y is 1 + (5 - 1) * 0.5 = 3.
        Assert.Equal(new Vector3(2, 3, 0), rect.localScale);
        host.Step(2);

        Assert.True(done);
        Assert.Equal(new Vector3(3, 5, 0), rect.localScale);
    }

    /// <summary>
    /// The halves go to the even neighbour: 0.5 ms gives 0, 1.5 gives 2, 2.5 gives 2 and 3.5 gives
    /// 4. The last row is above int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1500L)]
    [InlineData(0.0005f, 0L)]
    [InlineData(0.0015f, 2L)]
    [InlineData(0.0025f, 2L)]
    [InlineData(0.0035f, 4L)]
    [InlineData(3_000_000f, 3_000_000_000L)]
    public void Float_seconds_to_milliseconds_round_half_to_even_without_32_bit_overflow(float seconds, long expected) =>
        Assert.Equal(expected, seconds.ToMiliseconds());

    [Theory]
    [InlineData(3, 3000L)]
    [InlineData(2_592_000, 2_592_000_000L)] // 30 days: beyond the 32-bit range
    [InlineData(int.MaxValue, 2_147_483_647_000L)]
    public void Whole_seconds_to_milliseconds_do_not_wrap(int seconds, long expected) =>
        Assert.Equal(expected, seconds.ToMiliseconds());

    [Fact]
    public void Not_a_number_is_an_overflow_and_a_month_long_wait_completes_on_time()
    {
        Assert.Throws<OverflowException>(() => float.NaN.ToMiliseconds());
        Assert.Equal(TimeSpan.FromSeconds(1.5), 1.5f.ToTimeSpan());

        // One frame is a whole day, so the 30-day wait is still open after 29 steps and over after
        // 31.
        var host = new HeadlessHost(frameSeconds: 86_400f);
        var wait = EngineTask.Delay(TimeSpan.FromMilliseconds(2_592_000.ToMiliseconds()), ignoreTimeScale: true);
        host.Step(29);
        Assert.False(wait.IsCompleted);
        host.Step(2);
        Assert.True(wait.IsCompletedSuccessfully);
    }

    [Fact]
    public void Count_time_runs_the_action_and_logs_its_method_name()
    {
        var logged = new List<LogEntry>();
        // The minimum level is shared by all logging, so it is put back in the finally block even
        // if the action throws.
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Debug;
        int runs = 0;
        try
        {
            using (Log.AddSink(logged.Add)) this.CountTime(() => runs++);
        }
        finally { Log.MinimumLevel = level; }

        Assert.Equal(1, runs);
        // The lambda's own method name contains the name of the enclosing test, which is what
        // "Count_time" matches.
        Assert.Contains(logged, e => e.Level == LogLevel.Debug && e.Message.Contains(": ") && e.Message.Contains("Count_time"));
    }

    [Fact]
    public async Task Awaiting_a_token_ends_as_cancelled_once_it_is_cancelled()
    {
        using var cts = new CancellationTokenSource();
        async Task Wait() => await cts.Token;

        var task = Wait();
        Assert.False(task.IsCompleted);
        cts.Cancel();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => task);
        Assert.True(task.IsCanceled);
        // A token that is not cancelled makes GetResult throw at once instead of blocking.
        var ex = Assert.Throws<InvalidOperationException>(() => CancellationToken.None.GetAwaiter().GetResult());
        Assert.Equal("The cancellation token has not yet been cancelled.", ex.Message);
    }
}
