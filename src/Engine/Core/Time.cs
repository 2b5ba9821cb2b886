namespace Engine;

/// <summary>Wall clock the game reads for dates; tests inject a manual one.</summary>
public interface IClock
{
    DateTimeOffset Now { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTimeOffset Now => DateTimeOffset.Now;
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

/// <summary>Frame timing of one runtime.</summary>
public sealed class TimeState
{
    internal TimeState(IClock clock) => _ = clock;

    public float timeScale { get; set; } = 1f;
    public float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest scaled frame the loop accepts; a hitch beyond it is clamped.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    public float time { get; internal set; }
    public float deltaTime { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedTime { get; internal set; }
    public float fixedUnscaledTime { get; internal set; }
    public double timeAsDouble { get; internal set; }
    public double unscaledTimeAsDouble { get; internal set; }
    public int frameCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }
    public float realtimeSinceStartup => (float)unscaledTimeAsDouble;
}

/// <summary>Static access to the current runtime's timing, in the usual engine spelling.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Time;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value < 0 ? 0 : value; }
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
    public static float time => S.inFixedTimeStep ? S.fixedTime : S.time;
    public static float deltaTime => S.inFixedTimeStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledTime => S.unscaledTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedTime => S.fixedTime;
    public static int frameCount => S.frameCount;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static bool inFixedTimeStep => S.inFixedTimeStep;
    public static DateTimeOffset Now => Runtime.Current.Clock.Now;
}
