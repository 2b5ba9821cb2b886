/*
 * Tests restartable routines, their pool and the awaitable waits, using logs that pair a label
 * with the frame number it ran on. Each test builds a HeadlessHost with 0.1 s frames, and game
 * time moves only through host.Step. A wait ends on the first frame at or past its due time, so
 * 0.25 s asked at frame 0 ends at frame 3. The nested ReusableRoutine classes are small state
 * machines: MoveNext reads Step, puts the wait in Current, and returns true to go on or false to
 * end.
 */
using Engine;

namespace Engine.Tests;

/// <summary>Kept routines started over and pooled async waits: the allocation-free forms a shown object uses.</summary>
public class ReusableRoutineTests
{
    private sealed class Host : Component;

    // Logs "start", waits the given seconds, logs "end".
    private sealed class Timer(List<string> log, float seconds) : ReusableRoutine
    {
        /// <summary>
        /// Runs for a restart as well as a first start, so the log holds one "start" for each
        /// StartCoroutine call on this timer.
        /// </summary>
        protected override void OnStart() => log.Add("start" + Time.frameCount);

        public override bool MoveNext()
        {
            // Step has to be back at 0 when a new run begins. A timer restarted during its wait
            // has Step 1 and would otherwise log "end" straight away instead of waiting again.
            switch (Step)
            {
                case 0:
                    Step = 1;
                    Current = Seconds(seconds);
                    return true;
                case 1:
                    Step = 2;
                    log.Add("end" + Time.frameCount);
                    return false;
                default:
                    return false;
            }
        }
    }

    private sealed class EveryEndOfFrame(List<string> log) : ReusableRoutine
    {
        public override bool MoveNext()
        {
            log.Add("eof" + Time.frameCount);
            Current = WaitForEndOfFrame.Instance;
            // The comparison uses the value before the increment: the first call sees 0 and goes
            // on, the second sees 1 and ends the run, giving two log entries for an undisturbed
            // run.
            return Step++ < 1;
        }
    }

    [Fact]
    public void A_kept_routine_started_while_it_runs_starts_over_and_each_start_runs_once()
    {
        var host = new HeadlessHost(0.1f);
        var c = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        var timer = new Timer(log, 0.25f);
        var first = c.StartCoroutine(timer);
        host.Step(2);
        var again = c.StartCoroutine(timer); // at frame 2: the wait counts from here
        // Restarting a kept routine yields the same handle, so a handle from the first start also
        // stands for the second.
        Assert.Same(first, again);
        host.Step(2);
        // The first start alone would have ended at frame 3. At frame 4 there is still no "end",
        // which shows that the restart dropped the old wait.
        Assert.Equal(["start0", "start2"], log);
        host.Step(2);
        // Restarted at 0.2 s, the wait is due at 0.45 s, and frame 5 is the first to reach it.
        Assert.Equal(["start0", "start2", "end5"], log);
        Assert.False(timer.IsRunning);

        // Stopped with its object and started again on the next show; a finished one restarts too.
        c.StartCoroutine(timer);
        // Deactivating the object ends the run begun at frame 6, so the five frames that follow
        // add no "end" for it.
        c.gameObject.SetActive(false);
        host.Step(5);
        c.gameObject.SetActive(true);
        c.StartCoroutine(timer);
        host.Step(4);
        // The last start falls on frame 11, at 1.1 s. Its wait is due at 1.35 s and therefore ends
        // on frame 14.
        Assert.Equal(["start0", "start2", "end5", "start6", "start11", "end14"], log);
    }

    // Three steps, a frame apart, and nothing allocated.
    private sealed class Ticks : ReusableRoutine
    {
        public int Steps;

        public override bool MoveNext()
        {
            Steps++;
            // Step is 0, 1 and 2 over the three calls, and the third returns false. Steps is a
            // separate tally that this class does not reset.
            return Step++ < 2;
        }
    }

    [Fact]
    public void A_prepared_routine_starts_the_first_time_without_allocating_and_runs_as_any_start()
    {
        var host = new HeadlessHost(0.1f);
        var warm = new GameObject("w").AddComponent<Host>();
        // An earlier run of the same routine type takes the one-time costs of first use, so that
        // they do not fall inside the measurement below.
        warm.StartCoroutine(new Ticks());
        host.Step(4);
        var c = new GameObject("h").AddComponent<Host>();
        var r = new Ticks();
        // Prepare does the allocating set-up for this component ahead of time without starting
        // anything. The measured StartCoroutine must then find nothing left to allocate.
        r.Prepare(c);
        Assert.False(r.IsRunning);

        // The counter covers the current thread alone, and only StartCoroutine stands between the
        // two readings, so allocations by the asserts are not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        c.StartCoroutine(r);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(r.IsRunning);
        host.Step(4);
        Assert.Equal(3, r.Steps);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_restart_inside_the_end_of_frame_wait_resumes_once_per_frame()
    {
        var host = new HeadlessHost(0.1f);
        var c = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        var r = new EveryEndOfFrame(log);
        c.StartCoroutine(r);
        c.StartCoroutine(r);
        host.Step();
        // Each start runs the first step at once, hence two "eof0" entries. The single "eof1"
        // shows that the wait left by the first start does not resume the routine a second time.
        Assert.Equal(["eof0", "eof0", "eof1"], log);
        Assert.False(r.IsRunning);
    }

    // Its second step starts it over once, as an enemy's skill that restarts its own loop does.
    private sealed class RestartsItself(List<string> log, Component host) : ReusableRoutine
    {
        /// <summary>
        /// Belongs to the object and not to a run, so it survives the restart and keeps the second
        /// run from restarting again.
        /// </summary>
        private bool _restarted;

        public override bool MoveNext()
        {
            log.Add("step" + Step + "@" + Time.frameCount);
            if (Step == 1 && !_restarted)
            {
                _restarted = true;
                host.StartCoroutine(this);
                Current = WaitForEndOfFrame.Instance; // the old run's yield: the new run must not take it
                return true;
            }
            // The null set on the last call is never waited on, because that same call returns
            // false.
            Current = Step == 0 ? Seconds(0.25f) : null;
            return Step++ < 1;
        }
    }

    [Fact]
    public void A_kept_routine_started_over_from_its_own_step_runs_the_new_start_only()
    {
        var host = new HeadlessHost(0.1f);
        var c = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        var r = new RestartsItself(log, c);
        c.StartCoroutine(r);
        host.Step(8);
        // The restart happens at frame 3 and the new run waits 0.25 s from there, until 0.55 s,
        // which is frame 6. Had it taken the old run's end-of-frame yield, its second step would
        // have come earlier.
        Assert.Equal(["step0@0", "step1@3", "step0@3", "step1@6"], log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_pool_hands_out_a_running_routine_only_once()
    {
        var host = new HeadlessHost(0.1f);
        var c = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        var pool = new RoutinePool<Timer>(() => new Timer(log, 0.15f));
        var a = pool.Take();
        c.StartCoroutine(a);
        // The first timer is still running, so the pool has to call its factory for another one.
        var b = pool.Take();
        Assert.NotSame(a, b);
        c.StartCoroutine(b);
        host.Step(3);
        Assert.Equal(["start0", "start0", "end2", "end2"], log);
        // Both timers ended at frame 2, so they may be handed out again, and the pool returns the
        // first one instead of making a third.
        Assert.Same(a, pool.Take());
    }

    [Fact]
    public void Jobs_on_frame_waits_follow_game_time_end_with_their_token_and_log_failures()
    {
        var host = new HeadlessHost(0.1f);
        var log = new List<string>();
        using var cts = new CancellationTokenSource();
        async EngineJob Ticks(string name, CancellationToken ct)
        {
            try
            {
                for (int i = 0; i < 3; i++)
                {
                    await EngineTask.WaitFrame(ct);
                    // A canceled wait throws at the await above, so this line is skipped and the
                    // catch block logs the frame at which the cancellation was seen.
                    log.Add(name + Time.frameCount);
                }
                await EngineTask.WaitSeconds(0.25f, ct);
                log.Add(name + " done" + Time.frameCount);
            }
            catch (OperationCanceledException) { log.Add(name + " canceled" + Time.frameCount); }
        }
        async EngineJob Fails()
        {
            await EngineTask.WaitFrame();
            throw new InvalidOperationException("boom");
        }
        _ = Ticks("a", default);
        _ = Ticks("b", cts.Token);
        host.Step();
        // Canceled between frames 1 and 2: "b" has logged one tick, and its pending wait throws
        // when frame 2 runs.
        cts.Cancel();
        host.Step(6);
        // The third tick is at 0.3 s, so the 0.25 s wait is due at 0.55 s and ends on frame 6.
        Assert.Equal(["a1", "a2", "a3", "a done6"], log.Where(e => e[0] == 'a'));
        Assert.Equal(["b1", "b canceled2"], log.Where(e => e[0] == 'b'));

        // The pooled boxes and waits serve the next jobs as good as new.
        log.Clear();
        _ = Ticks("c", default);
        // The error count is shared, so the test compares it with this reading instead of with a
        // fixed number.
        int errors = Log.ErrorCount;
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            _ = Fails();
            host.Step(6);
        }
        finally { Log.ConsoleEnabled = console; }
        Assert.Equal(["c8", "c9", "c10", "c done13"], log);
        // The exception thrown in the discarded job surfaces as exactly one logged error, and the
        // job running beside it still finishes.
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Equal(0, host.Runtime.Async.Pending);
    }

    [Fact]
    public void A_wait_asked_with_a_canceled_token_throws_at_once()
    {
        _ = new HeadlessHost(0.1f);
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        var wait = EngineTask.WaitFrame(cts.Token);
        Assert.True(wait.IsCompleted);
        // The wait is already complete without a frame having run, and the cancellation comes out
        // when its result is read.
        Assert.Throws<OperationCanceledException>(() => wait.GetResult());
    }
}
