/*
 * Turns typed game values into named parameters, one method per event. Most methods pass a fill
 * callback to Send, which empties the shared table, runs the callback, stores the event name and
 * hands a copy to TrackingFireBase. The attribution methods take the parallel route through
 * SendAttribution, while AdsThreshold and TrackingAds call the senders themselves. Parameters keep
 * the order in which they are added. A null text argument makes the conversion fail, so that whole
 * analytics event is logged as dropped.
 */
using System.Globalization;

namespace Game.Bus.Shell;

/// <summary>A weapon as the battle-quit event reports it.</summary>
public readonly record struct TrackedWeapon(string Id, int Level);

public static partial class TrackingUtils
{
    private static string B(bool v) => v ? "True" : "False";

    /// <summary>
    /// Invariant text keeps the decimal point on every device: 0.5 is sent as "0.5" even where the
    /// local format writes "0,5". The result is text, unlike the double values of the ad events,
    /// which stay numeric.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    public static void FirebaseBattleStart(string battle_id, string hero_id, string stage_id, int battle_number) =>
        Send(TrackingEventsName.battle_start, d =>
        {
            d.Add("battle_id", battle_id); d.Add("hero_id", hero_id); d.Add("stage_id", ConvertStageId(stage_id)); d.Add("battle_number", Num(battle_number));
        });

    /// <summary>
    /// Combines the caller's results with the BattleTracking counters. ConvertStageId turns a null
    /// stage into empty text, so a missing stage does not drop the event as another null text
    /// would.
    /// </summary>
    public static void FirebaseBattleEnd(string battle_id, int hero_id, string stage_id, int play_time, bool is_win, int battle_number,
        int max_level, int defeated_enemy, int gold_achieve, float hp_achieve, int revive_count, int referesh_card) =>
        Send(TrackingEventsName.battle_end, d =>
        {
            d.Add("battle_id", battle_id); d.Add("hero_id", Num(hero_id)); d.Add("stage_id", ConvertStageId(stage_id));
            d.Add("play_time", Num(play_time)); d.Add("is_win", B(is_win)); d.Add("battle_number", Num(battle_number));
            d.Add("max_level", Num(max_level)); d.Add("defeated_enemy", Num(defeated_enemy)); d.Add("gold_achieve", Num(gold_achieve));
            d.Add("hp_achieve", F(hp_achieve)); d.Add("revive_count", Num(revive_count)); d.Add("referesh_card", Num(referesh_card));
            // The counters are read at the moment of sending and are not cleared here, so
            // BattleTracking.Reset must come after this event and before the next battle counts.
            d.Add("booster_total_count", Num(BattleTracking.BoosterTotalCount)); d.Add("booster_ads_count", Num(BattleTracking.BoosterAdsCount));
            d.Add("powerup_total_count", Num(BattleTracking.PowerUpTotalCount)); d.Add("powerup_ads_count", Num(BattleTracking.PowerUpAdsCount));
        });

    public static void FirebaseBattleQuit(string battle_id, string stage_id, long time, int hero_id, IEnumerable<TrackedWeapon> WeaponsEquiped) =>
        Send(TrackingEventsName.battle_quit, d =>
        {
            d.Add("battle_id", battle_id); d.Add("stage_id", ConvertStageId(stage_id)); d.Add("hero_id", Num(hero_id)); d.Add("time", Num(time));
            // Each weapon id becomes a parameter name of its own: Id "bow" with Level 3 gives bow
            // = "level_3". The indexer replaces an existing entry where Add would append a second
            // one, so for a repeated id the last level wins, and an id equal to a fixed name such
            // as "time" would overwrite that parameter.
            foreach (var w in WeaponsEquiped) d[w.Id] = string.Format(CultureInfo.InvariantCulture, "level_{0}", w.Level);
        });

    public static void FirebaseLevelEnd(string battle_id, string stage_id, string level_id, int play_time, int defeated_enemy, int gold_achieve,
        float hp_achieve, string card_id, int card_level, int refresh_card) =>
        Send(TrackingEventsName.level_end, d =>
        {
            d.Add("battle_id", battle_id); d.Add("stage_id", ConvertStageId(stage_id)); d.Add("level_id", level_id); d.Add("play_time", Num(play_time));
            d.Add("defeated_enemy", Num(defeated_enemy)); d.Add("gold_achieve", Num(gold_achieve)); d.Add("hp_achieve", F(hp_achieve));
            d.Add("card_id", card_id); d.Add("card_level", Num(card_level)); d.Add("refresh_card", Num(refresh_card));
        });

    public static void FirebaseUpgrade(string metric_name, string metric_id, int level) =>
        Send(TrackingEventsName.upgrade, d => { d.Add("metric_name", metric_name); d.Add("metric_id", metric_id); d.Add("level", Num(level)); });

    public static void FirebaseButtonClick(TrackingCategory category, string name, int id) =>
        Send(TrackingEventsName.button_click, d => { d.Add("category", category.ToString()); d.Add("id", Num(id)); d.Add("name", name); });

    /// <summary>
    /// Resolves the name to text and uses the overload above, so both report the same parameters.
    /// </summary>
    public static void FirebaseButtonClick(TrackingCategory category, TrackingName name, int id) => FirebaseButtonClick(category, name.ToString(), id);

    /// <summary>
    /// Takes an id that is already text and sends it unchanged; it must not be null.
    /// </summary>
    public static void FirebaseButtonClick(TrackingCategory category, TrackingName name, string id) =>
        Send(TrackingEventsName.button_click, d => { d.Add("category", category.ToString()); d.Add("id", id); d.Add("name", name.ToString()); });

    public static void FirebaseQuestDone(string quest_id) => Send(TrackingEventsName.daily_quest_complete, d => d.Add("quest_id", quest_id));

    public static void FirebaseSearchingLab(string card_id) => Send(TrackingEventsName.searching_lap, d => d.Add("card_id", card_id));

    public static void FirebaseAdsClick(string source, string source_id) =>
        Send(TrackingEventsName.ads_click, d => { d.Add("source", source); d.Add("source_id", source_id); });

    /// <summary>
    /// The value is added as a double and not through Num or F, because ConvertToDataFirebase keeps
    /// doubles numeric while the other parameters go as text. The currency is fixed, so callers
    /// must pass the value in US dollars.
    /// </summary>
    public static void AdsImpresstion(string ads_type, string ads_network, string source, double value, string ad_platform, string ad_unit_name, string ad_format) =>
        Send(TrackingEventsName.ad_impression, d =>
        {
            d.Add("ads_type", ads_type); d.Add("ads_network", ads_network); d.Add("source", source); d.Add("value", value);
            d.Add("ad_platform", ad_platform); d.Add("ad_unit_name", ad_unit_name); d.Add("ad_format", ad_format); d.Add("currency", "USD");
        });

    public static void AdsRevenue(string ads_type, string ads_network, string source, double value, string ad_platform, string ad_unit_name,
        string ad_format, string precision, double? date) =>
        Send(TrackingEventsName.ad_impression_revenue, d =>
        {
            d.Add("ads_type", ads_type); d.Add("ad_format", ad_format); d.Add("ads_network", ads_network); d.Add("source", source);
            d.Add("value", value); d.Add("ad_platform", ad_platform); d.Add("ad_unit_name", ad_unit_name); d.Add("ad_precision_type", precision);
            if (date is { } lifetime) d.Add("date", lifetime); // no lifetime revenue known: the parameter is left out
            d.Add("currency", "USD");
        });

    /// <summary>
    /// Keeps the stored event name: thresholds report under their own member name only. An impression without a
    /// lifetime revenue still reports, without "date". True when the event was handed to the analytics service.
    /// </summary>
    public static bool AdsThreshold(TrackingEventsName eventName, double value, string ad_unit_name, double? date)
    {
        // Fills the shared table directly, because going through Send would overwrite
        // LastEventName and discard the result that this method returns.
        data.Clear();
        data.Add("value", value); data.Add("ad_unit_name", ad_unit_name);
        if (date is { } lifetime) data.Add("date", lifetime);
        data.Add("currency", "USD");
        return TrackingFireBase(eventName.ToString(), data.ToArray());
    }

    /// <summary>
    /// A money item first updates the currency user properties through TrackingHardCurrency, then
    /// the event itself is sent. This matters most for gold and gems: their remaining balances are
    /// not among the properties that InitProperties refreshes with each event.
    /// </summary>
    public static void FirebaseEarnResource(string item_category, string item_name, int item_id, string source, string source_id, long value, long remaining_value, long total_earn_value)
    {
        // Only money ids are currency numbers; an item or hero id of 1 must not touch the gold properties.
        if (item_category == nameof(Game.Core.EnumBase.ResourceTypes.Money)) TrackingHardCurrency(item_id, value, remaining_value);
        Send(TrackingEventsName.earn_resource, d =>
        {
            d.Add("item_category", item_category); d.Add("item_name", item_name); d.Add("item_id", Num(item_id)); d.Add("source", source);
            d.Add("source_id", source_id); d.Add("value", Num(value)); d.Add("remaining_value", Num(remaining_value)); d.Add("total_earn_value", Num(total_earn_value));
        });
    }

    public static void FirebaseSpendResource(string item_category, string item_name, int item_id, string source, string source_id, long value, long remaining_value, long total_spend_value)
    {
        // The same guard as for earning: only the Money category has item ids that select a
        // currency, so other items send the event alone.
        if (item_category == nameof(Game.Core.EnumBase.ResourceTypes.Money)) TrackingHardCurrency(item_id, value, remaining_value);
        Send(TrackingEventsName.spend_resource, d =>
        {
            d.Add("item_category", item_category); d.Add("item_name", item_name); d.Add("item_id", Num(item_id)); d.Add("source", source);
            d.Add("source_id", source_id); d.Add("value", Num(value)); d.Add("remaining_value", Num(remaining_value)); d.Add("total_spend_value", Num(total_spend_value));
        });
    }

    /// <summary>
    /// Here item_id is text and there is no balance or running total, so no currency property is
    /// updated.
    /// </summary>
    public static void FirebaseBuyResource(string item_category, string item_name, string item_id, string source, string source_id, long value) =>
        Send(TrackingEventsName.buy_resource, d =>
        {
            d.Add("item_category", item_category); d.Add("item_name", item_name); d.Add("item_id", item_id); d.Add("source", source);
            d.Add("source_id", source_id); d.Add("value", Num(value));
        });

    /// <summary>Attribution under the record's name with text values, then analytics of the record's own table as "ads_reward".</summary>
    public static void TrackingAds(TrackingDataTemplate dataTemplate)
    {
        // Attribution goes first because the next line replaces the record's name. TextCopy builds
        // a separate dictionary, so the player_id that TrackingAppsFlyer adds does not end up in
        // the analytics parameters. A null value becomes empty text in this copy but drops the
        // analytics event below.
        TrackingAppsFlyer(dataTemplate.eventName, TextCopy(dataTemplate.data));
        // The caller's record is changed and keeps this name, so sending the same record again
        // would report "ads_reward" to attribution too.
        dataTemplate.eventName = nameof(TrackingEventsName.ads_reward);
        eventName = dataTemplate.eventName;
        TrackingFireBase(dataTemplate.eventName, dataTemplate.data.ToArray());
    }

    /// <summary>
    /// The stage is part of the event name as well as a parameter: stage 7 sends
    /// "af_complete_stage_7" with stage = "7".
    /// </summary>
    public static void AFCompleteStage(int stage) =>
        SendAttribution(nameof(TrackingEventsName.af_complete_stage_) + Num(stage), d => d.Add("stage", Num(stage)));

    /// <summary>
    /// Nothing to fill in, yet the event is not bare: TrackingAppsFlyer adds player_id to every
    /// attribution event it sends.
    /// </summary>
    public static void AfTrackingFirstOpen() => SendAttribution(nameof(TrackingEventsName.af_first_open), _ => { });

    /// <summary>
    /// Carries the device id under appsflyer_id in addition to the player_id added by the sender.
    /// </summary>
    public static void AfTrackingAppsFlyerId() =>
        SendAttribution(nameof(TrackingEventsName.appsflyer_id), d => d.Add("appsflyer_id", DeviceId));
}
