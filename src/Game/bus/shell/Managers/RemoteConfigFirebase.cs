/*
 * Fetches named text values from the platform's remote configuration and turns them into static
 * fields that other code reads directly. InitRemoteConfig starts Fetch without waiting, and Fetch
 * hands a successful answer to Apply, which converts each key through Read and then emits an
 * event. Until then, and after a failed fetch, the fields hold what they had before. Code that
 * needs fetched values should therefore wait for the event.
 */
using System.Globalization;
using Engine;

namespace Game.Bus.Shell;

/// <summary>A few switches and values fetched once per run from the remote configuration.</summary>
public static class RemoteConfigFirebase
{
    public static float AdsLTVThreshold_top_10;
    public static float AdsLTVThreshold_top_20;
    public static float AdsLTVThreshold_top_30;
    public static float AdsLTVThreshold_top_40;
    public static float AdsLTVThreshold_top_50;
    public static string? appVersionRemote;
    public static bool UseGiftCode;

    /// <summary>
    /// Returns before the values arrive, and each call starts another fetch.
    /// </summary>
    public static void InitRemoteConfig()
    {
        Log.Info("start Init RemoteConfig");
        Fetch().Forget();
    }

    private static async Task Fetch()
    {
        IReadOnlyDictionary<string, string>? values;
        try
        {
            values = await Platform.RemoteConfig.FetchAsync();
        }
        catch (Exception e)
        {
            Log.Warning("Fetch encountered an error. " + e.Message);
            return;
        }
        // The fetch may resume on another thread; switching here means the fields are written and
        // the event is raised on the main thread.
        await EngineTask.SwitchToMainThread();
        if (values is null)
        {
            Log.Warning("Fetch encountered an error.");
            return;
        }
        Log.Info("Fetch completed successfully!");
        Apply(values);
    }

    /// <summary>Reads every key on its own: a missing or unreadable key keeps its value and the others still apply.</summary>
    public static void Apply(IReadOnlyDictionary<string, string> values)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", Time.Now));
        // The text is taken unparsed, so a present key always replaces the old version, even with
        // an empty string.
        appVersionRemote = Read(values, "app_version", s => s, appVersionRemote);
        UseGiftCode = Read(values, "app_use_gift_code", ParseBool, UseGiftCode);
        AdsLTVThreshold_top_10 = Read(values, "AdsLTVThreshold_top_10", ParseLong, AdsLTVThreshold_top_10);
        AdsLTVThreshold_top_20 = Read(values, "AdsLTVThreshold_top_20", ParseLong, AdsLTVThreshold_top_20);
        AdsLTVThreshold_top_30 = Read(values, "AdsLTVThreshold_top_30", ParseLong, AdsLTVThreshold_top_30);
        AdsLTVThreshold_top_40 = Read(values, "AdsLTVThreshold_top_40", ParseLong, AdsLTVThreshold_top_40);
        AdsLTVThreshold_top_50 = Read(values, "AdsLTVThreshold_top_50", ParseLong, AdsLTVThreshold_top_50);
        // Raised after all the fields are assigned, so listeners see one complete set. It fires
        // even if keys were missing or unreadable, but not when the fetch itself failed.
        EventBus.Emit("OnGetAppVersionFinish");
    }

    /// <summary>
    /// The caller passes the field's present value as the fallback, which is how a bad key leaves
    /// it unchanged. Only format and overflow errors are absorbed; a parser that throws anything
    /// else would stop Apply before the remaining keys and the event.
    /// </summary>
    private static T Read<T>(IReadOnlyDictionary<string, string> values, string key, Func<string, T> parse, T current)
    {
        if (!values.TryGetValue(key, out var text))
        {
            Log.Warning($"Remote configuration has no key \"{key}\"; keeping {current}");
            return current;
        }
        try { return parse(text); }
        catch (FormatException e)
        {
            Log.Warning($"Remote configuration key \"{key}\" is unreadable ({e.Message}); keeping {current}");
            return current;
        }
        catch (OverflowException e)
        {
            Log.Warning($"Remote configuration key \"{key}\" is out of range ({e.Message}); keeping {current}");
            return current;
        }
    }

    /// <summary>
    /// Case and outer spaces are ignored, so " TRUE " is true. Other words, such as "yes", throw
    /// FormatException, which Read turns into keeping the old value.
    /// </summary>
    private static bool ParseBool(string s) => s.Trim().ToLowerInvariant() switch
    {
        "true" or "1" => true,
        "false" or "0" => false,
        _ => throw new FormatException($"'{s}' is not a bool"),
    };

    /// <summary>
    /// Accepts whole numbers only: "1500" gives 1500, while "1.5" throws FormatException. The float
    /// result is exact up to 16777216; beyond that it may round, as 16777217 becomes 16777216.
    /// </summary>
    private static float ParseLong(string s) => long.Parse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Back to the values before any fetch (an in-process restart).</summary>
    public static void Reset()
    {
        // Zero is also what these fields hold at program start.
        AdsLTVThreshold_top_10 = AdsLTVThreshold_top_20 = AdsLTVThreshold_top_30 = AdsLTVThreshold_top_40 = AdsLTVThreshold_top_50 = 0;
        appVersionRemote = null;
        UseGiftCode = false;
    }
}
