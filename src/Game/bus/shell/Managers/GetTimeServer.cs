using System.Globalization;
using Engine;
using Game.Core;

namespace Game.Bus.Shell;

/// <summary>A clock taken from a web site's "date" header and run forward with the real-time counter.</summary>
public class GetTimeServer : SingletonNormal<GetTimeServer>
{
    /// <summary>The site asked; any public HTTPS site whose answers carry a "date" header.</summary>
    public static string Address { get; set; } = "https://www.google.com";

    private float timeGetServerTimeSinceLevelLoad;

    public DateTime CurrentTimeServerTimeZoneZero { get; set; } = Engine.Time.Now.UtcDateTime;

    public DateTime CurrentTimeServerNow =>
        CurrentTimeServerTimeZoneZero.AddSeconds(Time.realtimeSinceStartup - timeGetServerTimeSinceLevelLoad);

    public async Task GetTime(Action<bool> callBack)
    {
        var answer = await Platform.WebClock.RequestAsync(Address);
        if (answer.ConnectionError is not null)
        {
            Log.Warning("TIME " + answer.ConnectionError);
            callBack(false);
            return;
        }
        timeGetServerTimeSinceLevelLoad = Time.realtimeSinceStartup;
        await EngineTask.Delay(0.1f);
        // A missing or malformed header fails the read; the stored time stays as it was.
        var parsed = DateTime.ParseExact(answer.DateHeader ?? throw new FormatException("The answer has no date header"),
            "ddd, dd MMM yyyy HH:mm:ss 'GMT'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        CurrentTimeServerTimeZoneZero = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
        callBack(true);
    }

    public static float GetTotalSecond(long timeSave) => GetTotalSecond(new DateTime(timeSave, DateTimeKind.Utc));

    public static float GetTotalSecond(DateTime dateSave) => (float)(dateSave - Instance.CurrentTimeServerNow).TotalSeconds;
}
