/*
 * Turns game happenings such as wallet changes, ad views and button clicks into analytics events
 * and user properties. Callers use the public static methods, which gather parameters in insertion
 * order and pass them to one private sender; wallet events of the money category refresh the
 * currency user properties first. Rewarded ads go out twice, once as attribution and once as an
 * analytics event. Back-end exceptions other than running out of memory are logged and swallowed,
 * so a failed report doesn't interrupt the caller.
 */
using System.Globalization;
using Engine;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>An analytics record: an event name and its parameters in the order they were added.</summary>
public abstract class TrackingDataTemplate
{
    public string eventName = "";
    public OrderedParameters data = new();
}

/// <summary>Text-keyed parameters that keep their insertion order (the order events are written in).</summary>
public sealed class OrderedParameters : List<KeyValuePair<string, object?>>
{
    /// <summary>
    /// Reading returns the first match. An absent key gives null, because Find falls back to a
    /// default pair, so it looks the same as a key stored with null.
    /// </summary>
    public object? this[string key]
    {
        get => Find(p => p.Key == key).Value;
        set
        {
            int i = FindIndex(p => p.Key == key);
            // Replacing in place keeps the key's position: setting "a" again in a, b leaves the
            // order a, b, while a new key goes to the end.
            if (i >= 0) this[i] = new(key, value); else Add(new(key, value));
        }
    }

    /// <summary>
    /// Lets collection initializers write { key, value } pairs. It doesn't look for an existing
    /// key, so adding one twice keeps both entries; the indexer's setter is the way to overwrite.
    /// </summary>
    public void Add(string key, object? value) => Add(new KeyValuePair<string, object?>(key, value));
}

/// <summary>
/// Analytics events and user properties, written to the platform's analytics back end
/// (<see cref="Analytics.Service"/>). Minimal: the events of the wallet, grants and rewarded videos.
/// </summary>
public static class TrackingUtils
{
    /// <summary>
    /// Ids and amounts from the wallet and button events travel as culture-independent text, so
    /// 1500 is "1500" on every device. Ad values and dates stay numeric.
    /// </summary>
    private static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Send(string name, OrderedParameters parameters)
    {
        try
        {
            Analytics.Service.LogEvent(name, parameters);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, "sending analytics event " + name);
        }
    }

    public static void FirebaseEarnResource(string item_category, string item_name, int item_id, string source, string source_id, long value, long remaining_value, long total_earn_value)
    {
        // Only money ids are currency numbers; an item or hero id of 1 must not touch the gold properties.
        if (item_category == nameof(Game.Core.EnumBase.ResourceTypes.Money)) TrackingHardCurrency(item_id, value, remaining_value);
        Send(nameof(TrackingEventsName.earn_resource), new OrderedParameters
        {
            { "item_category", item_category }, { "item_name", item_name }, { "item_id", Num(item_id) },
            { "source", source }, { "source_id", source_id }, { "value", Num(value) },
            { "remaining_value", Num(remaining_value) }, { "total_earn_value", Num(total_earn_value) },
        });
    }

    public static void FirebaseSpendResource(string item_category, string item_name, int item_id, string source, string source_id, long value, long remaining_value, long total_spend_value)
    {
        // Spending refreshes the same properties as earning. After spending 30 of 150 gold,
        // remaining_value is 120 and remaining_gold becomes "120", while total_gold_earn is sent
        // again from the record; total_spend_value goes only into the event.
        if (item_category == nameof(Game.Core.EnumBase.ResourceTypes.Money)) TrackingHardCurrency(item_id, value, remaining_value);
        Send(nameof(TrackingEventsName.spend_resource), new OrderedParameters
        {
            { "item_category", item_category }, { "item_name", item_name }, { "item_id", Num(item_id) },
            { "source", source }, { "source_id", source_id }, { "value", Num(value) },
            { "remaining_value", Num(remaining_value) }, { "total_spend_value", Num(total_spend_value) },
        });
    }

    public static void FirebaseAdsClick(string source, string source_id) =>
        Send(nameof(TrackingEventsName.ads_click), new OrderedParameters { { "source", source }, { "source_id", source_id } });

    public static void FirebaseButtonClick(TrackingCategory category, TrackingName name, int id) =>
        Send(nameof(TrackingEventsName.button_click), new OrderedParameters
        {
            { "category", category.ToString() }, { "id", Num(id) }, { "name", name.ToString() },
        });

    /// <summary>Attribution under the record's name with text values, then analytics as "ads_reward".</summary>
    public static void TrackingAds(TrackingDataTemplate dataTemplate)
    {
        // Keys must be unique here, since ToDictionary throws on a repeated one. Null values
        // become empty text, and 0.5 becomes "0.5" in any culture.
        var text = dataTemplate.data.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, CultureInfo.InvariantCulture) ?? "");
        // Has its own catch so that a failed attribution call still lets the analytics event go
        // out.
        try { Analytics.Service.LogAttribution(dataTemplate.eventName, text); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Exception(e, "sending attribution event " + dataTemplate.eventName); }
        // Must follow the attribution call, which needs the record's own name. The new name stays
        // on the caller's object afterwards.
        dataTemplate.eventName = nameof(TrackingEventsName.ads_reward);
        Send(dataTemplate.eventName, dataTemplate.data);
    }

    public static void AdsImpresstion(string ads_type, string ads_network, string source, double value, string ad_platform, string ad_unit_name, string ad_format) =>
        Send(nameof(TrackingEventsName.ad_impression), new OrderedParameters
        {
            { "ads_type", ads_type }, { "ads_network", ads_network }, { "source", source }, { "value", value },
            { "ad_platform", ad_platform }, { "ad_unit_name", ad_unit_name }, { "ad_format", ad_format }, { "currency", "USD" },
        });

    public static void AdsRevenue(string ads_type, string ads_network, string source, double value, string ad_platform, string ad_unit_name, string ad_format, string precision, double? date)
    {
        var p = new OrderedParameters
        {
            { "ads_type", ads_type }, { "ad_format", ad_format }, { "ads_network", ads_network }, { "source", source },
            { "value", value }, { "ad_platform", ad_platform }, { "ad_unit_name", ad_unit_name }, { "ad_precision_type", precision },
        };
        // A missing date leaves the parameter out altogether instead of sending null; when present
        // it sits just before the currency.
        if (date.HasValue) p.Add("date", date.Value);
        p.Add("currency", "USD");
        Send(nameof(TrackingEventsName.ad_impression_revenue), p);
    }

    /// <summary>
    /// The caller picks the event, and the enum member's name is sent as the event name, so
    /// renaming a member changes what is reported.
    /// </summary>
    public static void AdsThreshold(TrackingEventsName eventName, double value, string ad_unit_name, double? date)
    {
        var p = new OrderedParameters { { "value", value }, { "ad_unit_name", ad_unit_name } };
        if (date.HasValue) p.Add("date", date.Value);
        p.Add("currency", "USD");
        Send(eventName.ToString(), p);
    }

    public static void UpdateUserProperty(TrackingUserProperty property, string value)
    {
        // Each property is guarded separately, so one failure stops neither the next property nor
        // the event that follows.
        try { Analytics.Service.SetUserProperty(property.ToString(), value); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Exception(e, "setting user property " + property); }
    }

    /// <summary>The currency user properties after an earn or spend: the earned total from the record, then the balance.</summary>
    public static void TrackingHardCurrency(int item_id, long value, long remaining)
    {
        var money = PlayerData.MoneyData;
        // Reads the stored lifetime total, with 0 for a currency that has no entry yet. An earn
        // shows up here only if the record was updated before the call, whereas the balance comes
        // from the caller.
        long Earned(Game.Core.EnumBase.MoneyTypes t) => money.TotalEarned.TryGetValue(t, out long v) ? v : 0;
        // Gold (1) and gem (2) report an earned total and a balance, stamina (3) and elixir (4) a
        // balance only. Other ids change no property, though the caller's event is still sent.
        switch (item_id)
        {
            case 1:
                UpdateUserProperty(TrackingUserProperty.total_gold_earn, Num(Earned(Game.Core.EnumBase.MoneyTypes.Gold)));
                UpdateUserProperty(TrackingUserProperty.remaining_gold, Num(remaining));
                break;
            case 2:
                UpdateUserProperty(TrackingUserProperty.total_gem_earn, Num(Earned(Game.Core.EnumBase.MoneyTypes.Gem)));
                UpdateUserProperty(TrackingUserProperty.remaining_gem, Num(remaining));
                break;
            case 3: UpdateUserProperty(TrackingUserProperty.remaining_stamina, Num(remaining)); break;
            case 4: UpdateUserProperty(TrackingUserProperty.remaining_elixir, Num(remaining)); break;
        }
    }
}
