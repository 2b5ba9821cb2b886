/*
 * Tests scene changes, task-based waits, background work and the event bus, all driven by stepping
 * a HeadlessHost. Async code that must continue on the loop's thread is launched through Starter,
 * whose Update runs a given action once inside a frame, so that its awaits capture the loop's
 * context. Tests then compare logs, thread ids or task states after a known number of steps.
 * Scenes and the bus are reached through static members, so tests address them by name and not
 * through the host.
 */
using Engine;

namespace Engine.Tests;

public class SceneAndAsyncTests
{
    [Fact]
    public void Scene_change_destroys_scene_objects_keeps_persistent_ones_and_cancels_the_old_token()
    {
        var host = new HeadlessHost();
        SceneManager.Register("A", _ => new GameObject("inA"));
        SceneManager.Register("B", _ => new GameObject("inB"));
        SceneManager.LoadScene("A");
        var keep = new GameObject("keeper");
        // The keeper is created while scene A is active and would go with it. This call is what
        // lets it outlive the change.
        EngineObject.DontDestroyOnLoad(keep);
        var inA = GameObject.Find("inA");
        // Taken while A is active, because after the change GetActiveScene returns B, and the
        // check is about the token of the scene left behind.
        var token = SceneManager.GetActiveScene().UnloadToken;

        var op = SceneManager.LoadSceneAsync("B");
        // The async load is only requested here: scene A stays whole until the next step makes the
        // change.
        Assert.False(op.isDone);
        Assert.NotNull(GameObject.Find("inA"));
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.True(inA == null);
        Assert.True(token.IsCancellationRequested);
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("inB"));
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_cleanly()
    {
        var host = new HeadlessHost();
        Log.ConsoleEnabled = false;
        try
        {
            var op = SceneManager.LoadSceneAsync("Nope");
            // The failure is reported through the operation at once, with no frame needed and no
            // exception thrown at the caller.
            Assert.True(op.isDone);
            Assert.True(op.Task.IsFaulted);
        }
        finally { Log.ConsoleEnabled = true; }
        host.Step();
    }

    [Fact]
    public void Async_delays_follow_game_or_real_time_and_continue_on_the_loop_thread()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var log = new List<string>();
        int loopThread = Environment.CurrentManagedThreadId;
        async Task Run(bool real)
        {
            if (real) await EngineTask.DelayRealtime(0.25f); else await EngineTask.Delay(0.25f);
            // Logs whether the code after the await runs on the thread that steps the loop, so
            // "realTrue" means a real-time delay that resumed there.
            log.Add((real ? "real" : "game") + (Environment.CurrentManagedThreadId == loopThread));
        }
        Time.timeScale = 0;
        // Start inside a frame so the continuation captures the loop's context.
        var go = new GameObject("starter");
        var starter = go.AddComponent<Starter>();
        starter.Action = () => { Run(false).Forget(); Run(true).Forget(); };
        // Six frames give about 0.5 s or more of real time after the start, past the 0.25 s delay.
        // The game-time delay stays pending while the time scale is 0.
        host.Step(6);
        Assert.Equal(new[] { "realTrue" }, log);
        Time.timeScale = 1;
        host.Step(4);
        Assert.Equal(new[] { "realTrue", "gameTrue" }, log);
    }

    [Fact]
    public void Work_finished_on_another_thread_resumes_on_the_main_thread()
    {
        var host = new HeadlessHost();
        host.Runtime.RunsBackgroundWorkInline = false; // as the desktop runs it
        int main = Environment.CurrentManagedThreadId;
        // Thread ids are positive, so -1 safely means "not reached yet" for both variables.
        int resumedOn = -1, workOn = -1;
        var go = new GameObject("s");
        var s = go.AddComponent<Starter>();
        s.Action = () => Go().Forget();
        async Task Go()
        {
            int v = await EngineTask.RunInBackground(() => { workOn = Environment.CurrentManagedThreadId; return 41 + 1; });
            resumedOn = Environment.CurrentManagedThreadId;
            Assert.Equal(42, v);
        }
        host.Step();
        // The pool decides when the work ends (maybe within that frame); after it the continuation waits in the
        // main thread's queue for the next frame.
        Assert.True(SpinWait.SpinUntil(() => resumedOn != -1 || host.Runtime.MainThread.Pending > 0, TimeSpan.FromMinutes(1)));
        // If the result was only queued, this frame runs the continuation. If it had already
        // resumed, the step changes nothing that is checked.
        host.Step();
        Assert.NotEqual(main, workOn);
        Assert.Equal(main, resumedOn);
    }

    [Fact]
    public void Headless_background_work_runs_in_step_and_resumes_in_the_next_frame()
    {
        var host = new HeadlessHost();
        int main = Environment.CurrentManagedThreadId;
        int workOn = -1, resumedAt = -1;
        var s = new GameObject("s").AddComponent<Starter>();
        s.Action = () => Go().Forget();
        async Task Go()
        {
            int v = await EngineTask.RunInBackground(() => { workOn = Environment.CurrentManagedThreadId; return 42; });
            Assert.Equal(42, v);
            resumedAt = Time.frameCount;
        }
        host.Step();
        // Inline work runs on the stepping thread within the first step, yet its continuation is
        // held back for the following frame, so resumedAt is still -1.
        Assert.Equal(main, workOn);
        Assert.Equal(-1, resumedAt);
        host.Step();
        Assert.Equal(2, resumedAt);
    }

    [Fact]
    public void Waits_asked_for_from_other_threads_while_the_loop_runs_all_complete()
    {
        var host = new HeadlessHost();
        // Eight threads add to this collection at once, which a plain List does not support.
        var tasks = new System.Collections.Concurrent.ConcurrentBag<Task>();
        var workers = Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            for (int i = 0; i < 200; i++) tasks.Add(EngineTask.NextFrame());
        })).ToArray();
        while (!Task.WhenAll(workers).IsCompleted) host.Step();
        // The last waits may be asked for during or after the loop's final step, so further frames
        // are needed to complete them.
        host.Step(2);
        // Eight workers with 200 waits each make 1600. The count shows that none was lost before
        // their states are checked.
        Assert.Equal(1600, tasks.Count);
        Assert.All(tasks, t => Assert.True(t.IsCompletedSuccessfully));
    }

    [Fact]
    public void Waits_due_in_one_frame_end_in_the_order_asked_whatever_waits_ended_before_them()
    {
        var host = new HeadlessHost();
        // Earlier waits, some ending at once and some later, leave holes in the list the loop walks.
        var early = Enumerable.Range(0, 6).Select(i => EngineTask.Delay(i % 2 == 0 ? 0.01f : 5f)).ToList();
        host.Step();
        var order = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // The loop has a single i that all the lambdas would share, and they run after it has
            // reached 5. The copy gives each its own number.
            int n = i;
            // Running synchronously makes the order list follow the order in which the waits
            // complete. Continuations sent to the thread pool could be reordered and could write
            // to the list at the same time.
            EngineTask.NextFrame().ContinueWith(_ => order.Add(n), TaskContinuationOptions.ExecuteSynchronously);
        }
        host.Step(2);
        Assert.Equal([0, 1, 2, 3, 4], order);
        // The waits with odd i last 5 s, so those three are still pending and stayed in the loop's
        // list throughout.
        Assert.Equal(3, early.Count(t => !t.IsCompleted));
    }

    [Fact]
    public void A_wait_cancelled_before_the_frame_it_is_due_ends_cancelled_not_done()
    {
        var host = new HeadlessHost();
        using var cts = new CancellationTokenSource();
        bool due = false;
        var wait = EngineTask.WaitUntil(() => due, cts.Token);
        host.Step();
        // Both in one frame: the loop that waited must not wake to act on what came after its end.
        due = true;
        cts.Cancel();
        host.Step();
        // A wait that had let the condition win would have completed normally, and IsCanceled
        // would be false.
        Assert.True(wait.IsCanceled);
    }

    [Fact]
    public void Cancelled_delay_ends_with_cancellation()
    {
        var host = new HeadlessHost();
        using var cts = new CancellationTokenSource();
        var t = EngineTask.Delay(10, cts.Token);
        host.Step();
        cts.Cancel();
        host.Step();
        Assert.True(t.IsCanceled);
    }

    [Fact]
    public void Event_bus_keeps_last_value_and_drops_listeners_of_destroyed_owners()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("screen");
        int plain = 0, typed = 0;
        EventBus.AddListener("Ping", () => plain++, owner);
        EventBus.AddListener<int>("Ping", v => typed += v);
        // One emit with a value reaches both kinds of listener: the plain one is called without
        // it, the typed one receives 5.
        EventBus.Emit("Ping", 5);
        Assert.Equal(1, plain);
        Assert.Equal(5, typed);
        Assert.Equal(5, EventBus.GetLastValue<int>("Ping"));
        EngineObject.Destroy(owner);
        host.Step();
        EventBus.Emit("Ping", 1);
        // The plain listener's owner is gone, so its count stays at 1. The typed one has no owner,
        // still hears the event and adds 1 to its 5.
        Assert.Equal(1, plain);
        Assert.Equal(6, typed);
        Assert.Equal(1, EventBus.ListenerCount("Ping"));
    }

    [Fact]
    public void Event_bus_emits_to_the_listeners_it_found_and_allocates_nothing()
    {
        _ = new HeadlessHost();
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        // Declared before first because that lambda captures the variable. It reads the value only
        // when it runs, after the assignment below.
        Action? second = null;
        Action first = () =>
        {
            calls.Add("first");
            // Changes during an emit show at the next one, not in this one.
            EventBus.RemoveListener("Tick", second!);
            EventBus.AddListener("Tick", late);
        };
        second = () => calls.Add("second");
        EventBus.AddListener("Tick", first);
        EventBus.AddListener("Tick", second);
        EventBus.Emit("Tick");
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        EventBus.RemoveListener("Tick", first);
        EventBus.Emit("Tick");
        // By this emit the removal of second and the addition of late have both taken effect, and
        // first has just been removed, so late alone is called.
        Assert.Equal(["late"], calls);

        int heard = 0;
        EventBus.AddListener("Kill", () => heard++);
        EventBus.AddListener("Kill", () => heard++);
        // One emit before the measurement keeps first-use costs out of the rounds.
        EventBus.Emit("Kill");
        // The least of three rounds: an emit's own allocation shows in every round, the runtime's own work in one.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) EventBus.Emit("Kill");
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Two listeners hear the first emit and then 3 rounds of 100: 2 + 600 = 602. This confirms
        // that the measured emits really called them.
        Assert.Equal(602, heard);
        EventBus.Clear();
    }

    /// <summary>
    /// Moves the start of an async method into a frame's Update. The action is cleared after it has
    /// run, so later frames do not start it again.
    /// </summary>
    private sealed class Starter : Component
    {
        public Action? Action;
        protected override void Update()
        {
            Action?.Invoke();
            Action = null;
        }
    }
}
