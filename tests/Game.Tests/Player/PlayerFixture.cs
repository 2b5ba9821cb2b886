/*
 * Builds the world the player tests run in: a headless engine host, a started shell, then small
 * hand-written tables in place of the shipped ones. The work is done in the constructor, and its
 * order matters, because starting the shell loads tables and touches player records that have to
 * be replaced or wiped afterwards. What it sets up lives mostly in statics such as GameSettings,
 * DataManager, Prefs and PlayerData, so building a new world replaces what the previous test left
 * there. A test that needs a running profile calls StartNewProfile next, while tests of records
 * and rewards use the bare world.
 */
using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Player;

/// <summary>A fresh headless runtime with small configuration tables and all player statics reset.</summary>
internal sealed class PlayerWorld
{
    /// <summary>
    /// The energy numbers go into the settings table below, so a test can work out its expected
    /// balances and waiting times from these constants instead of repeating literals.
    /// </summary>
    public const int EnergyCap = 30;
    public const int RestoreSeconds = 300;
    /// <summary>
    /// These ids tie the item table to the use table below. KeyItemId is also written as the text
    /// "10001" in the gacha rewards, so the two must change together.
    /// </summary>
    public const int GachaId = 30001;
    public const int PackId = 30002;
    public const int KeyItemId = 10001;

    public HeadlessHost Host { get; }
    public MemoryAnalyticsService Analytics { get; } = new();

    /// <summary>
    /// energyStart becomes the third starting balance and restoreValue the restoreEnergyValue
    /// setting; a null start is handed on to the host unchanged.
    /// </summary>
    public PlayerWorld(int restoreValue = 1, int energyStart = 5, DateTimeOffset? start = null)
    {
        // The host comes first because the lines after it work on the engine's own statics,
        // beginning with Runtime.Current.
        Host = new HeadlessHost(start: start);
        // The shell's start-up begins async work here; it resumes on the engine's queue, as in the game.
        SynchronizationContext.SetSynchronizationContext(Runtime.Current.MainThread);
        Engine.Analytics.Service = Analytics;
        // A fixed seed makes draws from the engine's random source repeat from run to run.
        Engine.Random.InitState(1234);
        GameRoot.ResetForTests();
        GameSystems.StartupLogLevel = LogLevel.Info; // the shell raises the level at start-up; later tests read the log
        TrackingUtils.InitTracking();
        // Screens the wallet and grants open; the shop has no builder of its own yet.
        ShellTemplates.RegisterPlainScreen<FeatureBaseController>(EnumBase.Features.ShopCustom);
        HomeScenes.RegisterTemplates();
        // The shell starts (and loads the shipped tables) before the fixture's tables replace them.
        _ = GameSystems.Instance;
        // Stepping lets work queued during start-up run now, before the wipe below, instead of
        // leaking into the test.
        Host.Step(2);
        // Start-up touched the records of this fresh device and began its energy run; the tests begin from an empty
        // one, each starting the player steps it needs (StartNewProfile).
        Prefs.DeleteAll();
        // Emptying Prefs is not enough, since records already read stay cached in PlayerData and
        // would still show start-up values. The wallet, collections, tracking and played sounds
        // are cleared for the same reason.
        MoneyManager.Reset();
        PlayerData.ClearCache();
        PlayerData.ResetUnreadableReports();
        TrackingUtils.InitTracking();
        CollectionsManager.ResetData();
        SoundManager.Played.Clear();
        RemoteConfigFirebase.AdsLTVThreshold_top_10 = RemoteConfigFirebase.AdsLTVThreshold_top_20 = RemoteConfigFirebase.AdsLTVThreshold_top_30 =
            RemoteConfigFirebase.AdsLTVThreshold_top_40 = RemoteConfigFirebase.AdsLTVThreshold_top_50 = 0;

        // Position k of defaultMoney is the starting balance of the money type with value k + 1,
        // so 500 belongs to value 1, Gold. A reordered list would give balances to the wrong
        // types.
        GameSettings.Settings = new GameSettingDataCollection
        {
            dataGroups = new GameSettingModel
            {
                defaultMoney = [500, 50, energyStart],
                defaultHeroOwned = [1],
                defaultLanguage = (int)EnumBase.Languages.English,
                defaultMusic = 0.5f,
                defaultSound = 0.25f,
                energyLimitDefault = EnergyCap,
                restoreEnergySeconds = RestoreSeconds,
                restoreEnergyValue = restoreValue,
                battleEnergyPerStage = 5,
                battleRerollFree = 2,
            },
        };
        // Rows come from the enum itself, without None, so a new money type gets its row here with
        // no edit.
        DataManager.MoneyTypes = new MoneyTypeCollection
        {
            dataGroups = Enum.GetValues<EnumBase.MoneyTypes>().Where(t => t != EnumBase.MoneyTypes.None).Select(t => new MoneyTypeModel { id = (int)t, type = t }).ToArray(),
        };
        DataManager.ItemData = new ItemDataCollection
        {
            dataGroups =
            [
                new ItemDataModel { id = GachaId, type = EnumBase.ItemTypes.Gacha, isActive = true },
                new ItemDataModel { id = PackId, type = EnumBase.ItemTypes.Pack, isActive = true },
                new ItemDataModel { id = KeyItemId, type = EnumBase.ItemTypes.Misc, isActive = true },
            ],
        };
        DataManager.ItemUse = new ItemUseCollection
        {
            dataGroups =
            [
                new ItemUseModel
                {
                    // The three gacha rates add up to 100 (50 + 30 + 20), so each reads directly
                    // as a percentage. The pack further down has rate 0 on both of its rewards.
                    itemId = GachaId, isGacha = true, exchangeQuantity = 3,
                    rewards =
                    [
                        new ItemUseDetailModel { resourceType = EnumBase.ResourceTypes.Money, resourceId = "1", resourceQuantity = 10, rate = 50 },
                        new ItemUseDetailModel { resourceType = EnumBase.ResourceTypes.Items, resourceId = "10001", resourceQuantity = 1, rate = 30 },
                        new ItemUseDetailModel { resourceType = EnumBase.ResourceTypes.Hero, resourceId = "1", resourceQuantity = 1, rate = 20 },
                    ],
                },
                new ItemUseModel
                {
                    itemId = PackId, exchangeQuantity = 0,
                    rewards =
                    [
                        new ItemUseDetailModel { resourceType = EnumBase.ResourceTypes.Money, resourceId = "2", resourceQuantity = 20, rate = 0 },
                        new ItemUseDetailModel { resourceType = EnumBase.ResourceTypes.Hero, resourceId = "2", resourceQuantity = 1, rate = 0 },
                    ],
                },
            ],
        };
        // Gives heroes "1" to "4", each with its own weapon, for example hero "3" with Weapon_3.
        // The range must cover the hero ids used by the default hero, the gacha and the pack.
        DataManager.HeroesData = new HeroesDataCollection
        {
            dataGroups = Enumerable.Range(1, 4).Select(i => new HeroesDataModel { id = i.ToString(), defaultWeapons = ["Weapon_" + i] }).ToArray(),
        };
        DataManager.AccountLevel = new AccountLevelDataCollection
        {
            dataGroups = [new() { level = 0, exp = 0 }, new() { level = 1, exp = 100 }, new() { level = 2, exp = 300 }, new() { level = 3, exp = 600 }],
        };
        DataManager.GrowthFund = new GrowthFundCollection { dataGroups = new GrowthFundModel { maxEnergyBonus = 10 } };
        DataManager.RemoveAdsPack = new RemoveAdsPackCollection { dataGroups = new RemoveAdsPackModel { id = "remove_ads" } };
        RewardedVideo.Local.DurationSeconds = 3f;
    }

    public LocalRewardedVideoService Video => RewardedVideo.Local;

    /// <summary>Start-up as the shell runs it for a new device.</summary>
    public PlayerWorld StartNewProfile()
    {
        // The wallet is checked before the player steps that may use it. FirstOpened is filled
        // only while it still has DateTime.MinValue, so a second call keeps the first date.
        MoneyManager.ValidData(DataManager.MoneyTypes?.dataGroups);
        if (PlayerData.AccountData.FirstOpened == DateTime.MinValue) PlayerData.AccountData.FirstOpened = Time.Now.LocalDateTime;
        PlayerManager.LoadData();
        PlayerManager.CheckOnNewDay();
        AdsManager.InitEvents();
        AccountManager.Login();
        _ = MoneyManager.RestoreEnergy(); // runs on; it logs its own failures
        GameSystems.FirstConfigData();
        return this;
    }

    public long Money(EnumBase.MoneyTypes t) => MoneyManager.GetMoney(t);

    /// <summary>
    /// The filter is deferred: it runs each time the result is enumerated, not when this method is
    /// called.
    /// </summary>
    public IEnumerable<AnalyticsRecord> Events(string name) => Analytics.Records.Where(r => r.Kind == "event" && r.Name == name);

    /// <summary>
    /// A missing key gives null, not an exception, because the default pair has a null Value.
    /// </summary>
    public static string? Param(AnalyticsRecord r, string key) => r.Parameters.FirstOrDefault(p => p.Key == key).Value?.ToString();

    /// <summary>
    /// Moves only the clock; work that waits for a step still needs Host.Step.
    /// </summary>
    public void AdvanceClock(TimeSpan by) => Host.Clock.Advance(by);
}
