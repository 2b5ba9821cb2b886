namespace Engine;

/// <summary>
/// Runs the engine with no window: a fresh runtime, a manual clock and frames of a fixed length.
/// Tests and benchmarks drive whole flows with it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameSeconds = 1f / 60f, DateTimeOffset? start = null, bool inMemoryPrefs = true, int seed = 12345)
    {
        Clock = new ManualClock(start ?? new DateTimeOffset(2026, 1, 1, 9, 0, 0, TimeSpan.Zero));
        Runtime = Runtime.Reset(Clock);
        Runtime.RunsBackgroundWorkInline = true; // no pool thread decides when work finishes
        // Work started between frames (a test tapping a button) resumes on the loop's queue, as it does in the game,
        // not on the caller's context: a test framework's context runs continuations on pool threads, racing the loop.
        SynchronizationContext.SetSynchronizationContext(Runtime.MainThread);
        // The logical screen is process-wide; a test that resized it must not leak into the next.
        Screen.SetLogicalSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        FrameSeconds = frameSeconds;
        EventBus.Clear();
        Log.MinimumLevel = LogLevel.Info; // a start-up of an earlier run may have narrowed it to exceptions
        Random.InitState(seed); // every headless run replays the same draws
        if (inMemoryPrefs) Prefs.Store = Preferences.InMemory();
    }

    public Runtime Runtime { get; }
    public ManualClock Clock { get; }
    public float FrameSeconds { get; set; }

    public int Frame => Runtime.Time.frameCount;

    public void Step() => Runtime.Loop.Step(FrameSeconds);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.Loop.Step(FrameSeconds);
    }

    /// <summary>Steps frames until the given real seconds have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps until the task ends, then returns its result (rethrowing its failure).</summary>
    public T Await<T>(Task<T> task, int maxFrames = 10_000)
    {
        if (!RunUntil(() => task.IsCompleted, maxFrames)) throw new TimeoutException("Task did not finish within the frame budget");
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, int maxFrames = 10_000)
    {
        if (!RunUntil(() => task.IsCompleted, maxFrames)) throw new TimeoutException("Task did not finish within the frame budget");
        task.GetAwaiter().GetResult();
    }
}
