/*
 * Holds the event parameters and delivers them to the analytics service, either as analytics
 * events or as attribution events. Send and SendAttribution fill one shared table, remember the
 * event name and pass on a copy. TrackingFireBase then checks that InitTracking has run, converts
 * the values, refreshes the user properties and logs the event; TrackingAppsFlyer instead checks
 * for a tester device and adds the player id. Because the table and name are static, sends must
 * not overlap or be nested inside a fill callback. Service failures are caught and logged at each
 * sender, so callers need no handling of their own.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>An analytics record: an event name and its parameters in the order they were added.</summary>
public abstract class TrackingDataTemplate
{
    /// <summary>
    /// TrackingAds uses this as the attribution name and then overwrites it.
    /// </summary>
    public string eventName = "";
    public OrderedParameters data = new();
}

/// <summary>Text-keyed parameters that keep their insertion order (the order events are written in).</summary>
public sealed class OrderedParameters : List<KeyValuePair<string, object?>>
{
    public object? this[string key]
    {
        // A missing key gives null, because Find returns an empty pair when nothing matches. A
        // stored null looks the same, so use ContainsKey to tell them apart.
        get => Find(p => p.Key == key).Value;
        set
        {
            int i = FindIndex(p => p.Key == key);
            // An existing key keeps its position and only its value changes; a new key goes to the
            // end. With a, b, c stored, setting b leaves the order a, b, c.
            if (i >= 0) this[i] = new(key, value); else Add(new(key, value));
        }
    }

    public bool ContainsKey(string key) => FindIndex(p => p.Key == key) >= 0;

    /// <summary>
    /// Does not look for an existing key, so adding one twice stores two entries. Keys must be
    /// unique for attribution, since TextCopy throws on a duplicate.
    /// </summary>
    public void Add(string key, object? value) => Add(new KeyValuePair<string, object?>(key, value));
}

/// <summary>Per-battle counters that "battle_end" reports.</summary>
public static class BattleTracking
{
    /// <summary>
    /// Written from outside while a battle runs; battle_end reads all four counters but does not
    /// clear them.
    /// </summary>
    public static int BoosterTotalCount;
    public static int BoosterAdsCount;
    public static int PowerUpTotalCount;
    public static int PowerUpAdsCount;

    public static void Reset() => BoosterTotalCount = BoosterAdsCount = PowerUpTotalCount = PowerUpAdsCount = 0;
}

/// <summary>
/// Analytics and attribution events. Analytics is dropped until <see cref="InitTracking"/>; attribution is not sent
/// from testers' devices. A failing send is logged and never reaches the player.
/// </summary>
public static partial class TrackingUtils
{
    /// <summary>
    /// One table reused by the senders, each of which clears it before filling. Only copies are
    /// handed on, so a later event cannot change parameters that were already passed to the
    /// service.
    /// </summary>
    private static readonly OrderedParameters data = new();
    private static string eventName = "";

    /// <summary>
    /// Gates TrackingFireBase only; attribution events and direct UpdateUserProperty calls do not
    /// check it.
    /// </summary>
    public static bool IsFirebaseInited { get; private set; }

    /// <summary>
    /// The name last given to Send, SendAttribution or TrackingAds, stored even if that event was
    /// then dropped.
    /// </summary>
    public static string LastEventName => eventName;

    public static string DeviceId => Platform.Device.DeviceUniqueIdentifier;

    private static CultureInfo Inv => CultureInfo.InvariantCulture;

    /// <summary>
    /// An int argument widens to long without loss, so one helper serves both counts and balances.
    /// </summary>
    private static string Num(long v) => v.ToString(Inv);

    public static void InitTracking() => IsFirebaseInited = true;

    public static void Reset()
    {
        IsFirebaseInited = false;
        data.Clear();
        eventName = "";
        BattleTracking.Reset();
    }

    // ---------------- senders ----------------

    /// <summary>Sends one event; false when it was dropped (the sender not ready, a bad parameter, a failing service).</summary>
    public static bool TrackingFireBase(string eventsName, IReadOnlyList<KeyValuePair<string, object?>> dataTemplate)
    {
        // Dropped events are not queued: whatever is sent before InitTracking is lost, and the
        // user properties are not refreshed either.
        if (!IsFirebaseInited)
        {
            Log.Debug("analytics not ready, dropped: " + eventsName);
            return false;
        }
        try
        {
            Log.Debug("<color=#9e1922>TrackingFireBase...</color> event_name = " + eventsName);
            // Conversion runs first, so a parameter without a value abandons the event before any
            // property or event reaches the service.
            var parameters = ConvertToDataFirebase(dataTemplate);
            // Properties are refreshed before the event is logged, so they are current when it
            // goes out. UpdateUserProperty catches its own failures, so one rejected property does
            // not drop the event.
            UpdateUserProperty(TrackingUserProperty.online_time, OnlineTimeSeconds());
            InitProperties();
            Analytics.Service.LogEvent(eventsName, parameters);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Analytics event {eventsName} dropped: {e.Message}");
            return false;
        }
    }

    /// <summary>Numbers stay numbers; everything else goes as its text. An absent value fails the whole event.</summary>
    public static List<KeyValuePair<string, object?>> ConvertToDataFirebase(IReadOnlyList<KeyValuePair<string, object?>> dataTemplate)
    {
        var list = new List<KeyValuePair<string, object?>>(dataTemplate.Count);
        foreach (var (key, value) in dataTemplate)
        {
            // Only double and float stay numeric. Other types, whole numbers included, reach the
            // last arm: a boxed int 5 becomes "5" and true becomes "True". Null needs its own arm
            // because Convert.ToString would turn it into empty text and hide the missing value.
            object converted = value switch
            {
                null => throw new ArgumentException($"parameter \"{key}\" has no value"),
                double d => d,
                float f => (double)f,
                _ => Convert.ToString(value, Inv) ?? throw new ArgumentException($"parameter \"{key}\" has no text"),
            };
            list.Add(new(key, converted));
        }
        return list;
    }

    public static void TrackingAppsFlyer(string eventsName, Dictionary<string, string> dataTemplate)
    {
        string id = DeviceId;
        // Checked before the dictionary is touched, so on a tester's device the caller's table
        // stays as it was.
        if (GameTesting.IsTestDevice(id))
        {
            Log.Debug("attribution skipped on tester device " + id);
            return;
        }
        try
        {
            // Writes into the caller's dictionary. If it already holds player_id, Add throws and
            // the event is logged as not sent, so callers must leave that key free.
            dataTemplate.Add("player_id", id);
            Analytics.Service.LogAttribution(eventsName, dataTemplate);
            Log.Debug("<color=#00dada>TrackingAppsFlyer...</color> eventName = " + eventsName);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Attribution event {eventsName} not sent: {e.Message}");
        }
    }

    /// <summary>
    /// Null becomes empty text here, whereas ConvertToDataFirebase rejects it. A repeated key makes
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> TextCopy(IEnumerable<KeyValuePair<string, object?>> table) =>
        table.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, Inv) ?? "");

    private static void Send(TrackingEventsName name, Action<OrderedParameters> fill) => Send(name.ToString(), fill);

    /// <summary>
    /// The name is stored after the fill succeeds and before delivery, so LastEventName does not
    /// show whether the event was accepted. The sender's result is discarded; a caller that needs
    /// it must use TrackingFireBase directly.
    /// </summary>
    private static void Send(string name, Action<OrderedParameters> fill)
    {
        data.Clear();
        fill(data);
        eventName = name;
        TrackingFireBase(name, data.ToArray());
    }

    /// <summary>
    /// The attribution counterpart of Send; it works without InitTracking.
    /// </summary>
    private static void SendAttribution(string name, Action<OrderedParameters> fill)
    {
        data.Clear();
        fill(data);
        eventName = name;
        TrackingAppsFlyer(name, TextCopy(data));
    }

    // ---------------- user properties ----------------

    public static void UpdateUserProperty(TrackingUserProperty property, string value)
    {
        // Caught per property, so the remaining updates in InitProperties still run after one
        // fails.
        try { Analytics.Service.SetUserProperty(property.ToString(), value); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error($"User property {property} not set: {e.Message}"); }
    }

    // The whole time since the first opening, in seconds: the figure an "online time" property can be compared on.
    private static string OnlineTimeSeconds()
    {
        var first = PlayerData.AccountData.FirstOpened;
        // MinValue means that no first opening is recorded; subtracting it would report some two
        // thousand years.
        if (first == DateTime.MinValue) return "0";
        var now = Time.Now.DateTime;
        // The cast drops fractions and Max covers a clock set back before the first opening: 90.9
        // seconds gives "90", minus 20 seconds gives "0".
        return Num(Math.Max(0, (long)(now - first).TotalSeconds));
    }

    /// <summary>
    /// A currency with no entry yet counts as zero.
    /// </summary>
    private static long Money(Dictionary<EnumBase.MoneyTypes, long> map, EnumBase.MoneyTypes t) => map.TryGetValue(t, out long v) ? v : 0;

    /// <summary>
    /// Runs with each analytics event that passes conversion and reads the current player data. It
    /// leaves out remaining gold and gems, which are set by InitHardCurrencyProperties and
    /// TrackingHardCurrency.
    /// </summary>
    public static void InitProperties()
    {
        var account = PlayerData.AccountData;
        var money = PlayerData.MoneyData;
        UpdateUserProperty(TrackingUserProperty.player_id, DeviceId);
        UpdateUserProperty(TrackingUserProperty.iaa_count, Num(account.IAACount));
        UpdateUserProperty(TrackingUserProperty.iap_count, Num(account.IAPCount));
        UpdateUserProperty(TrackingUserProperty.iap_revenue, account.Revanue.ToString(System.Globalization.CultureInfo.CurrentCulture));
        UpdateUserProperty(TrackingUserProperty.max_stage, Num(PlayerData.BattleData.StageProgress));
        UpdateUserProperty(TrackingUserProperty.remaining_elixir, Num(Money(money.Moneies, EnumBase.MoneyTypes.Magicstone)));
        UpdateUserProperty(TrackingUserProperty.remaining_stamina, Num(Money(money.Moneies, EnumBase.MoneyTypes.Energy)));
        UpdateUserProperty(TrackingUserProperty.total_gem_earn, Num(Money(money.TotalEarned, EnumBase.MoneyTypes.Gem)));
        UpdateUserProperty(TrackingUserProperty.total_gold_earn, Num(Money(money.TotalEarned, EnumBase.MoneyTypes.Gold)));
        // Set by literal name because TrackingUserProperty has no such member, hence its own
        // catch.
        try { Analytics.Service.SetUserProperty("appsflyer_id", DeviceId); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("User property appsflyer_id not set: " + e.Message); }
    }

    /// <summary>
    /// Reads the record it is given and not PlayerData.MoneyData, so the caller decides which
    /// balances are reported.
    /// </summary>
    public static void InitHardCurrencyProperties(PlayerMoneyData items)
    {
        UpdateUserProperty(TrackingUserProperty.total_gold_earn, Num(Money(items.TotalEarned, EnumBase.MoneyTypes.Gold)));
        UpdateUserProperty(TrackingUserProperty.remaining_gold, Num(Money(items.Moneies, EnumBase.MoneyTypes.Gold)));
        UpdateUserProperty(TrackingUserProperty.total_gem_earn, Num(Money(items.TotalEarned, EnumBase.MoneyTypes.Gem)));
        UpdateUserProperty(TrackingUserProperty.remaining_gem, Num(Money(items.Moneies, EnumBase.MoneyTypes.Gem)));
        UpdateUserProperty(TrackingUserProperty.remaining_elixir, Num(Money(items.Moneies, EnumBase.MoneyTypes.Magicstone)));
        UpdateUserProperty(TrackingUserProperty.remaining_stamina, Num(Money(items.Moneies, EnumBase.MoneyTypes.Energy)));
    }

    /// <summary>The currency properties after an earn or spend: the earned total from the record, then the balance.</summary>
    public static void TrackingHardCurrency(int item_id, long value, long remaining)
    {
        var money = PlayerData.MoneyData;
        // The id selects the currency: 1 gold, 2 gems, 3 stamina, 4 elixir. Other ids change
        // nothing. Only gold and gems also have an earned total, which is read from the player's
        // record, so that record must be updated before this call.
        switch (item_id)
        {
            case 1:
                UpdateUserProperty(TrackingUserProperty.total_gold_earn, Num(Money(money.TotalEarned, EnumBase.MoneyTypes.Gold)));
                UpdateUserProperty(TrackingUserProperty.remaining_gold, Num(remaining));
                break;
            case 2:
                UpdateUserProperty(TrackingUserProperty.total_gem_earn, Num(Money(money.TotalEarned, EnumBase.MoneyTypes.Gem)));
                UpdateUserProperty(TrackingUserProperty.remaining_gem, Num(remaining));
                break;
            case 3: UpdateUserProperty(TrackingUserProperty.remaining_stamina, Num(remaining)); break;
            case 4: UpdateUserProperty(TrackingUserProperty.remaining_elixir, Num(remaining)); break;
        }
    }

    /// <summary>
    /// Reduces a stage id to its number: "Stage12" gives "12" and "Stage007" gives "7". Null gives
    /// empty text, and an id without "Stage" is returned unchanged.
    /// </summary>
    public static string ConvertStageId(string? stageId)
    {
        if (stageId is null) return "";
        int at = stageId.IndexOf("Stage", StringComparison.Ordinal);
        if (at < 0) return stageId;
        string rest = stageId[(at + 5)..];
        int next = rest.IndexOf("Stage", StringComparison.Ordinal);
        // Cuts at a second "Stage", so "Stage3Stage4" leaves "3" and reports the first number.
        if (next >= 0) rest = rest[..next];
        // If the rest is not a whole number within int range, as in "Stage" or "Stage5b", the
        // complete id is returned so that no information is lost.
        return int.TryParse(rest, NumberStyles.Integer, Inv, out int n) ? Num(n) : stageId;
    }
}
