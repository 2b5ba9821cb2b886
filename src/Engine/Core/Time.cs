namespace Engine;

/// <summary>Wall clock the game reads for dates; tests inject a manual one.</summary>
public interface IClock
{
    DateTimeOffset Now { get; }
}

/// <summary>
/// The host's real clock: the one place the engine and the game read the machine's time. The desktop host runs the
/// loop on it; headless hosts use <see cref="ManualClock"/>, so nothing here decides a test's outcome.
/// </summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

#pragma warning disable RS0030 // the host clock owns the real-time reads
    public DateTimeOffset Now => DateTimeOffset.Now;

    /// <summary>The real-time counter, for measuring how long work took in logs and diagnostics; game state never reads it.</summary>
    public static long Timestamp => System.Diagnostics.Stopwatch.GetTimestamp();

    public static double MillisecondsSince(long timestamp) => System.Diagnostics.Stopwatch.GetElapsedTime(timestamp).TotalMilliseconds;
#pragma warning restore RS0030
}

/// <summary>A clock that only moves when told to (and, if <see cref="AutoAdvance"/>, with each loop step).</summary>
public sealed class ManualClock : IClock
{
    public ManualClock() : this(new DateTimeOffset(2026, 1, 1, 9, 0, 0, TimeSpan.Zero)) { }

    public ManualClock(DateTimeOffset start) => Now = start;

    public DateTimeOffset Now { get; set; }

    public bool AutoAdvance { get; set; } = true;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// Frame timing of one runtime. The clocks count whole ticks (<see cref="TimeSpan.TicksPerSecond"/> a second), so
/// time summed over frames never drifts and a wait ends on the frame its time is reached: five 0.02 s frames make
/// exactly 0.1 s. The float members are views of those counts, kept for the usual spelling.
/// </summary>
public sealed class TimeState
{
    internal TimeState(IClock clock) => _ = clock;

    public float timeScale { get; set; } = 1f;
    public float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest scaled frame the loop accepts; a hitch beyond it is clamped.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>When above 0, every frame advances time by exactly 1/captureFramerate s, however long it really took.</summary>
    public int captureFramerate { get; set; }

    /// <summary>Scaled game time since start, in ticks.</summary>
    public long ticks { get; internal set; }
    public long deltaTicks { get; internal set; }
    public long unscaledTicks { get; internal set; }
    public long unscaledDeltaTicks { get; internal set; }
    public long fixedTicks { get; internal set; }

    public float time => (float)timeAsDouble;
    public float deltaTime { get; internal set; }
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float unscaledDeltaTime { get; internal set; }
    public float fixedTime => (float)fixedTimeAsDouble;
    public float fixedUnscaledTime => (float)fixedTimeAsDouble;
    public double timeAsDouble => GameTicks.ToSeconds(ticks);
    public double unscaledTimeAsDouble => GameTicks.ToSeconds(unscaledTicks);
    public double fixedTimeAsDouble => GameTicks.ToSeconds(fixedTicks);
    public int frameCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }
    public float realtimeSinceStartup => (float)unscaledTimeAsDouble;
}

/// <summary>Conversions between seconds and the whole ticks the clocks count.</summary>
public static class GameTicks
{
    public const long PerSecond = TimeSpan.TicksPerSecond;

    /// <summary>
    /// Ticks of a duration given in float seconds, read as the decimal it was written as (0.1f is 0.1 s, not
    /// 0.100000001 s), so a wait of a round number of frames ends on that frame and not one later.
    /// </summary>
    public static long FromSeconds(float seconds)
    {
        if (float.IsNaN(seconds) || seconds <= 0) return 0;
        // Past ~3 years a float has no sub-second digits left to round; the plain product is as exact.
        if (seconds >= 1e8f) return seconds >= 9e11f ? long.MaxValue / 4 : (long)((double)seconds * PerSecond);
        return (long)Math.Round((decimal)seconds * PerSecond, MidpointRounding.AwayFromZero);
    }

    /// <summary>Ticks of a duration in double seconds (already exact enough to take as it is).</summary>
    public static long FromSeconds(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0) return 0;
        if (seconds >= 9e11) return long.MaxValue / 4;
        return (long)Math.Round(seconds * PerSecond, MidpointRounding.AwayFromZero);
    }

    /// <summary>Ticks times a scale, the scale read as the decimal it was written as (a time scale of 0.2 is exactly a fifth).</summary>
    public static long Scale(long ticks, float scale)
    {
        if (scale == 1f) return ticks;
        if (float.IsNaN(scale) || scale <= 0 || ticks <= 0) return 0;
        if (scale >= 1e6f) return (long)Math.Min((double)ticks * scale, long.MaxValue / 4);
        return (long)Math.Round(ticks * (decimal)scale, MidpointRounding.AwayFromZero);
    }

    public static double ToSeconds(long ticks) => ticks / (double)PerSecond;
}

/// <summary>Static access to the current runtime's timing, in the usual engine spelling.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Time;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value < 0 ? 0 : value; }
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
    /// <summary>Frame capture: when above 0, each frame is 1/captureFramerate s of time (a recording runs at its own pace).</summary>
    public static int captureFramerate { get => S.captureFramerate; set => S.captureFramerate = Math.Max(0, value); }
    public static float time => S.inFixedTimeStep ? S.fixedTime : S.time;
    public static float deltaTime => S.inFixedTimeStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledTime => S.unscaledTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedTime => S.fixedTime;
    /// <summary>Game time as a double, exact over long runs; the fixed step's time inside a fixed step.</summary>
    public static double timeAsDouble => S.inFixedTimeStep ? S.fixedTimeAsDouble : S.timeAsDouble;
    public static double unscaledTimeAsDouble => S.unscaledTimeAsDouble;
    public static double fixedTimeAsDouble => S.fixedTimeAsDouble;
    /// <summary>Game time in whole ticks (<see cref="GameTicks.PerSecond"/> a second); compare waits in these.</summary>
    public static long ticks => S.inFixedTimeStep ? S.fixedTicks : S.ticks;
    public static long deltaTicks => S.inFixedTimeStep ? GameTicks.FromSeconds(S.fixedDeltaTime) : S.deltaTicks;
    public static long unscaledTicks => S.unscaledTicks;
    public static int frameCount => S.frameCount;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static bool inFixedTimeStep => S.inFixedTimeStep;
    public static DateTimeOffset Now => Runtime.Current.Clock.Now;

    /// <summary>
    /// <paramref name="elapsed"/> plus this frame's (or fixed step's) delta, summed in whole ticks: a float timer
    /// kept with it reaches 0.5 after 25 frames of 0.02 s, where <c>elapsed += deltaTime</c> falls just short.
    /// </summary>
    public static float Accumulate(float elapsed) =>
        (float)GameTicks.ToSeconds(GameTicks.FromSeconds(MathF.Max(0f, elapsed)) + deltaTicks);
}
