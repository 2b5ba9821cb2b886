/*
 * The names of events, user properties and event parameters that TrackingUtils sends as text.
 * Members become text through ToString or nameof, so renaming one changes the name that is
 * reported. Each member also has an explicit number, which keeps its value fixed when members are
 * added or reordered.
 */
namespace Game.Bus.Shell;

#pragma warning disable CA1707 // member names are the analytics names

/// <summary>
/// Event names shared by analytics and attribution; the threshold names are handed in by the caller
/// of AdsThreshold.
/// </summary>
public enum TrackingEventsName
{
    battle_start = 0, battle_end = 1, battle_quit = 2, upgrade = 3, button_click = 4, af_first_open = 5,
    /// <summary>
    /// af_complete_stage_ is a prefix: AFCompleteStage appends the stage number, so stage 7 reports
    /// as "af_complete_stage_7".
    /// </summary>
    af_ad_complete = 6, af_complete_tut = 8, af_complete_stage_ = 9, daily_quest_complete = 10, searching_lap = 12,
    buy_resource = 13, earn_resource = 14, spend_resource = 15, ads_click = 16, ad_impression = 17,
    ad_impression_revenue = 18, ads_reward = 19, level_end = 20, appsflyer_id = 21, top50Threshold = 22,
    top40Threshold = 23, top30Threshold = 24, top20Threshold = 25, top10Threshold = 26,
}

/// <summary>
/// Names passed to UpdateUserProperty, which describe the player and not one event.
/// </summary>
public enum TrackingUserProperty
{
    player_id = 0, created_timestamp = 1, online_time = 2, max_stage = 3, iap_count = 4, iaa_count = 5,
    iap_revenue = 6, remaining_gold = 7, total_gold_earn = 8, remaining_gem = 9, total_gem_earn = 10,
    remaining_stamina = 11, remaining_elixir = 12,
}

public enum TrackingResourceLocation
{
    auto_restore_energy = 0, battle_bonus_reward = 1, battle_reward = 2, watch_ads = 3, purchase_pack = 4,
    all_character_package = 5, piggy_bank = 6, first_purchase_pack = 7, remove_ads_package = 8, start_battle = 9,
    refresh_mechanic_element = 10, battle_revive = 11, select_character = 12, character_package = 13,
    searching_lap = 14, speed_up_lab = 15, upgrade = 16, reset_upgrade = 17, shop = 18, daily_roulette = 19,
    reward_from_mail = 20,
}

public enum TrackingAdsLocation
{
    none = 0, battle_revive = 1, shop_ads = 2, refresh_mechanic_element = 3, battle_bonus_reward = 4, boss_chest = 5,
    unlock_hero = 6, daily_ads = 7, daily_roulette = 8, booster_buy_item = 9, power_up = 10, relic_gacha = 11,
    skill_gacha = 12,
}

public enum TrackingAdsType
{
    rewarded_ads = 0,
}

public enum TrackingCategory
{
    main_menu = 0, setting = 1, stage = 2,
}

/// <summary>
/// Button names for button_click; FirebaseButtonClick writes the member's text into "name".
/// </summary>
public enum TrackingName
{
    main_menu = 0, setting = 1, stage = 2, starter_pack = 3, flash_sale = 4, hero = 5, diamond_pig = 6, hero_pack = 7,
    daily_quest = 8, event_name = 9, event_checkin = 10, shop = 11, lab = 12, upgrade = 13, rate_us = 14, control = 15,
    screen = 16, replay = 17, home = 18, next = 19,
}
