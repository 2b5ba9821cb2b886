using System.Collections.Concurrent;
using System.Globalization;
using Engine;
using Game.Core;

namespace Game.Bus.Shell;

/// <summary>A listener of the game clock's ticks.</summary>
public interface IUpdateTime
{
    /// <summary>One tick with the game seconds gathered since the previous one.</summary>
    Task UpdateTime(float deltaTime);

    /// <summary>The clock jumped forward by <paramref name="pausedTime"/> seconds.</summary>
    void OnResume(float pausedTime);
}

public static class TimeConstant
{
    public const int SECOND_OF_DAY = 86400;
    public const int SECOND_OF_HOUR = 3600;
    public const int SECOND_OF_MINUTE = 60;
    public static readonly DateTime TimeBase = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public const string FORMAT_HOUR_MINUTE_SECOND = "hh':'mm':'ss";
    public const string FORMAT_MINUTE_SECOND = "mm':'ss";
}

public static class TimeExtension
{
    public static long TimeInSeconds(this DateTime time, long delta = 0) =>
        (long)Math.Floor((time.ToUniversalTime() - TimeConstant.TimeBase).TotalSeconds) + delta;

    public static long TimeInMilliseconds(this DateTime time, long delta = 0) =>
        (long)Math.Floor((time.ToUniversalTime() - TimeConstant.TimeBase).TotalMilliseconds) + delta;

    public static DateTime Time(this DateTime time, long delta = 0) => time.AddSeconds(delta);
}

/// <summary>The one notion of "now" for timed features: device UTC plus the tester's offset.</summary>
public class TimeManager : SingletonNormal<TimeManager>
{
    public TimeUpdateService Update { get; } = TimeUpdateService.Instance;
    public TimeSyncService Sync { get; } = TimeSyncService.Instance;
    public TimeCheatService Cheat { get; } = TimeCheatService.Instance;

    public async Task<bool> Initialize()
    {
        bool synced = await Sync.UpdateDeltaTimeFromServer();
        Update.Initialize();
        return synced;
    }

    private static DateTime DeviceUtc => Engine.Time.Now.UtcDateTime;

    public DateTime Time => Cheat.IsIgnoreServerTime
        ? DeviceUtc
        : DeviceUtc.AddSeconds(Sync.ServerTimeDeltaInSeconds + Cheat.CheatDeltaInSeconds);

    public long TimeInSeconds
    {
        get
        {
            long device = DeviceUtc.TimeInSeconds();
            return Cheat.IsIgnoreServerTime ? device : device + Sync.ServerTimeDeltaInSeconds + Cheat.CheatDeltaInSeconds;
        }
    }

    public long CurrentSecond
    {
        get
        {
            long s = TimeInSeconds % TimeConstant.SECOND_OF_DAY;
            return s < 0 ? s + TimeConstant.SECOND_OF_DAY : s;
        }
    }

    public double TimeStartDayFromSec => TimeInSeconds - CurrentSecond;

    /// <summary>Seconds left of a repeating interval that started at <paramref name="startTime"/>.</summary>
    public long GetCountDownTime(DateTime startTime, int interval)
    {
        double elapsed = (Time - startTime.ToUniversalTime()).TotalSeconds;
        if (elapsed >= interval) return 0;
        return interval - 1 - ((int)elapsed % interval);
    }

    public string GetTimeForDisplay(long interval)
    {
        var span = TimeSpan.FromSeconds(interval);
        return span.ToString(interval >= 3600 ? TimeConstant.FORMAT_HOUR_MINUTE_SECOND : TimeConstant.FORMAT_MINUTE_SECOND, CultureInfo.InvariantCulture);
    }

    /// <summary>True when the local date today is later than the local date of the Unix second given.</summary>
    public static bool IsNextDay(long lastTimeCheckin)
    {
        var now = Engine.Time.Now;
        var then = DateTimeOffset.FromUnixTimeSeconds(lastTimeCheckin).ToOffset(now.Offset);
        return now.Date > then.Date;
    }

    /// <summary>Drops the clock and its services (an in-process restart).</summary>
    public static void ResetAll()
    {
        TimeUpdateService.Instance.StopUpdateTime();
        TimeUpdateService.ResetClass();
        TimeSyncService.ResetClass();
        TimeCheatService.ResetClass();
        ResetClass();
    }
}

/// <summary>Ticks the clock's listeners every 0.25 s of game time.</summary>
public class TimeUpdateService : SingletonNormal<TimeUpdateService>
{
    public readonly record struct TimeUpdateAction(bool IsAdd, IUpdateTime entry);

    public const float TIME_STEP = 0.25f;

    private long _pauseMoment;
    private float _deltaTime;
    private readonly List<IUpdateTime> timeUpdates = new();
    private readonly ConcurrentQueue<TimeUpdateAction> actionQueue = new();

    public CancellationTokenSource? StopUpdateTimeToken { get; private set; }

    public IReadOnlyList<IUpdateTime> Listeners => timeUpdates;

    public void Initialize()
    {
        StopUpdateTimeToken = new CancellationTokenSource();
        StartUpdateTime();
    }

    public void StartUpdateTime()
    {
        var cts = new CancellationTokenSource();
        StopUpdateTimeToken = cts;
        // A component ticks the clock every frame: an awaited frame loop would allocate a task each frame.
        var driver = new GameObject("GameClock");
        EngineObject.DontDestroyOnLoad(driver);
        driver.AddComponent<TimeUpdateDriver>().Bind(this, cts.Token);
    }

    public void StopUpdateTime() => StopUpdateTimeToken?.Cancel();

    public void RegisterUpdateTime(IUpdateTime listener) => actionQueue.Enqueue(new TimeUpdateAction(true, listener));

    public void RemoveUpdateTime(IUpdateTime listener) => actionQueue.Enqueue(new TimeUpdateAction(false, listener));

    private readonly List<IUpdateTime> _tickBuffer = new();

    /// <summary>One frame of the clock: gathers game time and ticks every listener each <see cref="TIME_STEP"/>.</summary>
    internal void Tick()
    {
        if (_deltaTime < TIME_STEP)
        {
            _deltaTime = Time.Accumulate(_deltaTime);
            return;
        }
        while (actionQueue.TryDequeue(out var a))
        {
            if (a.IsAdd) timeUpdates.Add(a.entry);
            else timeUpdates.Remove(a.entry);
        }
        float delta = _deltaTime;
        // A copy, so a listener may register or leave while it is ticked.
        _tickBuffer.Clear();
        _tickBuffer.AddRange(timeUpdates);
        foreach (var listener in _tickBuffer)
        {
            // One failing listener must not starve the others of their ticks.
            try
            {
                var tick = listener.UpdateTime(delta);
                if (!tick.IsCompletedSuccessfully) tick.Forget(); // only a pending tick needs watching
            }
            catch (Exception e) { Log.Exception(e, "game clock listener " + listener.GetType().Name); }
        }
        _tickBuffer.Clear();
        _deltaTime = 0;
    }

    public void SpeedUpTime(float pausedTime)
    {
        foreach (var listener in timeUpdates.ToArray())
        {
            try { listener.OnResume(pausedTime); }
            catch (Exception e) { Log.Exception(e, "game clock listener " + listener.GetType().Name); }
        }
    }

    public async Task OnApplicationPause(bool isPause)
    {
        if (isPause)
        {
            StopUpdateTimeToken?.Cancel();
            _pauseMoment = TimeManager.Instance.TimeInSeconds;
            return;
        }
        if (!await TimeSyncService.Instance.UpdateDeltaTimeFromServer()) return;
        SpeedUpTime(TimeManager.Instance.TimeInSeconds - _pauseMoment);
        StartUpdateTime();
    }
}

/// <summary>Server offset; no server is asked, so it stays 0.</summary>
public class TimeSyncService : SingletonNormal<TimeSyncService>
{
    public long ServerTimeDeltaInSeconds { get; private set; }

    public Task<bool> UpdateDeltaTimeFromServer() => Task.FromResult(true);

    public void UpdateDeltaTimeFromServer(long serverTimeInMilliseconds) { }
}

/// <summary>The tester's clock offset.</summary>
public class TimeCheatService : SingletonNormal<TimeCheatService>
{
    public int CheatDeltaInSeconds { get; private set; }
    public bool IsIgnoreServerTime { get; set; }

    public void CheatTime(int seconds)
    {
        CheatDeltaInSeconds += seconds;
        TimeUpdateService.Instance.SpeedUpTime(seconds);
    }

    public async Task CompareTime()
    {
        await TimeSyncService.Instance.UpdateDeltaTimeFromServer();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TIME] Server time: {0}", TimeManager.Instance.TimeInSeconds));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TIME] Client time: {0}", Engine.Time.Now.UtcDateTime.TimeInSeconds()));
        await EngineTask.NextFrame();
    }
}

/// <summary>Runs the game clock's frame until its service stops it.</summary>
public sealed class TimeUpdateDriver : Component
{
    private TimeUpdateService? _service;
    private CancellationToken _token;

    public void Bind(TimeUpdateService service, CancellationToken token)
    {
        _service = service;
        _token = token;
        service.Tick(); // the first frame runs at once, as the clock starts
    }

    protected override void Update()
    {
        if (_service is null) return;
        if (_token.IsCancellationRequested) { _service = null; Destroy(gameObject); return; }
        _service.Tick();
    }
}

