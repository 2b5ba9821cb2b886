/*
 * Holds the rules of relic upgrades and sets up the gacha book that runs the relic pulls. Ensure
 * builds the book on first use from Rules, which ties it to the relic tables and the player's
 * saved relic data; most gacha members here only forward to it. An upgrade takes two calls in
 * order: ValidUpgrade checks and pays, then UpgradeRelic rolls and raises the level. The book, the
 * upgrade list and the red-dot flag are static and shared by all callers until ResetClass drops
 * them.
 */
using System.Globalization;
using Engine;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>
/// Relics and the relic gacha. A relic is an item of type Relic; copies and a currency buy level steps, each rolled
/// after it is paid. A stat relic's level value joins the hero's stats in battle; the special relics switch on battle
/// passives (the battle start reads them). Initialises itself on first use.
/// </summary>
public static class RelicManager
{
    public const int RelicKeyItemId = 20001;
    public const string PurchaseEvent = "RelicPurchaseSuccess";
    public const string ClaimEvent = "RelicClaimGachaLevelReward";
    public const string Source = "Relic";
    public const string CheatSwitch = "RelicUpgradeCheat";
    public const string BackgroundFolder = "Images/Items/Relic/";
    public const string BorderFolder = "Images/Items/RarityBorder/";

    /// <summary>The relics that switch on battle effects instead of a stat.</summary>
    public static readonly int[] SpecialRelicIds = [14009, 14015, 14017, 14018, 14019, 14020];

    private static bool s_ready;
    private static GachaBook<RelicRarityModel>? s_book;
    private static Action? s_moneyListener;
    /// <summary>
    /// BuildPool replaces this list with a new one and does not edit it in place, so a reference
    /// kept from before a rebuild shows the old rows.
    /// </summary>
    private static List<RelicUpgradeModel> s_upgradeData = new();

    /// <summary>Gems for one sold copy of a row that names no price.</summary>
    public static long _exChangeRate = UpgradeSteps.DefaultSellPrice;

    /// <summary>
    /// The answer of the last HaveAnyUpgradeNotif call. The money listener refreshes it, but only
    /// after Ensure has registered that listener.
    /// </summary>
    public static bool IsNotif;

    /// <summary>The upgrade row of every relic, in gacha-pool order (rarity ascending).</summary>
    public static List<RelicUpgradeModel> RelicUpgradeData { get { Ensure(); return s_upgradeData; } }

    public static List<RelicRarityModel> RelicRarityData => Book.Pool;

    public static List<int> _relicLevelRarity => Book.PoolRarities;

    public static bool _isGachaFull => Book.IsFull;

    public static IReadOnlyList<GachaLevelRow> RelicGachaLevels => Book.Levels;

    public static GachaLevel RelicGachaLevel => Book.Level;

    public static GachaBook<RelicRarityModel> Book { get { Ensure(); return s_book!; } }

    private static void Ensure()
    {
        if (s_ready) return;
        // Set before the book is built, so that code reached during Init can ask for Book without
        // starting a second build.
        s_ready = true;
        s_book = new GachaBook<RelicRarityModel>(Rules());
        // The level counter is handed the book's own GetExpRequiredForLevel, so the book has to
        // exist before its level can be made.
        s_book.Init(new RelicGachaLevel(s_book.GetExpRequiredForLevel));
        // Kept in a field because ResetClass must remove this very delegate; a new lambda there
        // would not match. The call's result is dropped, as its purpose is to refresh IsNotif.
        s_moneyListener = () => HaveAnyUpgradeNotif();
        EventBus.AddListener("SystemChangeMoneyResource", s_moneyListener);
    }

    public static void ResetClass()
    {
        // The listener and the next-day callback are taken off while the fields still point to
        // them. Clearing the fields first would leave the old book's callback registered beside
        // that of the next one. Player data is untouched, and the next use of Book builds
        // everything anew.
        if (s_moneyListener is not null) EventBus.RemoveListener("SystemChangeMoneyResource", s_moneyListener);
        if (s_book is not null) GameSystems.RemoveNextDayCallback(s_book.ResetData);
        s_moneyListener = null;
        s_book = null;
        s_ready = false;
        IsNotif = false;
        s_upgradeData = new();
    }

    /// <summary>
    /// The table lookups are delegates, so they read DataManager when the book calls them and not
    /// when the rules are made. A missing shop or level table gives an empty list, and a missing
    /// rate table gives null.
    /// </summary>
    private static GachaRules<RelicRarityModel> Rules() => new()
    {
        Type = GachaRateType.Relic,
        KeyItemId = RelicKeyItemId,
        Source = Source,
        ClaimSource = "relic_reward_gacha_level",
        AdsLocation = TrackingAdsLocation.relic_gacha,
        PopupType = EnumBase.RewardPopupTypes.Relic,
        PurchaseEvent = PurchaseEvent,
        ClaimEvent = ClaimEvent,
        CashBeforeKeys = true,
        Record = static () => new Record(PlayerData.RelicData),
        Packs = static () => (DataManager.RelicGachaShop?.dataGroups ?? []).Select(GachaPack.Of).ToList(),
        RatesOfLevel = static level => DataManager.RelicGachaRate?.GetByLevel(level).levelDetails?.Select(d => (d.rarity, d.rate)).ToArray(),
        Levels = static () => (DataManager.RelicGachaLevel?.dataGroups ?? []).Select(r => new GachaLevelRow(r.level, r.exp, r.rewards)).ToList(),
        BuildPool = BuildPool,
        RarityOf = static r => r.rarity,
        RateOf = static r => r.rate,
        IsMax = static r => IsMaxRelic(r.id),
        CardOf = static r => new ItemResource { Id = r.id, Quantity = 1, ItemType = EnumBase.ItemTypes.Relic },
    };

    /// <summary>
    /// Lets the book read and write the player's relic data without knowing its type. Setters
    /// change the data in memory; Save is what calls SaveData.
    /// </summary>
    private sealed class Record(PlayerRelicData d) : GachaRecord
    {
        public override Dictionary<int, int> BuyedInDay => d.BuyedInDay;
        public override int Level { get => d.RelicGachaLevel; set => d.RelicGachaLevel = value; }
        public override int Exp { get => d.RelicGachaExp; set => d.RelicGachaExp = value; }
        public override long LastTimeToCheck { get => d.LastTimeToCheck; set => d.LastTimeToCheck = value; }
        public override List<int> Claimed => d.RelicGachaLevelRewardClaimed;
        public override void Save() => d.SaveData();
    }

    // The rarity rows of active relic items, by rarity ascending (stable); the list of upgrade rows follows it.
    private static List<RelicRarityModel> BuildPool()
    {
        // Rarity rows without an item of type Relic are dropped here, so they can't enter the
        // pool.
        var relics = (DataManager.ItemData?.GetByType(EnumBase.ItemTypes.Relic) ?? []).Select(i => i.id).ToHashSet();
        var pool = (DataManager.RelicRarity?.GetAll() ?? []).Where(r => relics.Contains(r.id)).OrderBy(r => r.rarity).ToList();
        var upgrades = DataManager.RelicUpgrade?.GetAll() ?? [];
        s_upgradeData = new List<RelicUpgradeModel>();
        foreach (var row in pool)
        {
            // A relic without an upgrade row stays in the pool but is missing from the upgrade
            // list. The two lists share an order but not always a length, so one must not be
            // indexed by the other.
            int at = Array.FindIndex(upgrades, u => u.id == row.id);
            if (at >= 0) s_upgradeData.Add(upgrades[at]);
        }
        return pool;
    }

    public static void GetRelicRarityData() => Book.RebuildPool();

    // ---- levels ----

    public static int GetCurrentLevelUpgrade(int relicId) => PlayerData.RelicData.RelicUpgrades.GetValueOrDefault(relicId);

    public static RelicUpgradeModel RowOf(int relicId) => RelicUpgradeData.FirstOrDefault(r => r.id == relicId);

    /// <summary>
    /// One entry per level step: 5 entries make 5 the top level, and a row without entries has top
    /// level 0.
    /// </summary>
    public static int MaxLevel(RelicUpgradeModel row) => row.levelDetail?.Length ?? 0;

    /// <summary>
    /// A relic whose row has no steps counts as maxed at level 0 already.
    /// </summary>
    public static bool IsMaxRelic(int relicId) => GetCurrentLevelUpgrade(relicId) >= MaxLevel(RowOf(relicId));

    /// <summary>The value at the relic's level: 0 at level 0.</summary>
    public static float ValueAt(RelicUpgradeModel row, int level) =>
        level >= 1 && row.levelDetail is { } steps && level - 1 < steps.Length ? steps[level - 1].statValue : 0f;

    /// <summary>
    /// A price of zero or less counts as not set and falls back to the shared rate.
    /// </summary>
    public static long SellPrice(RelicUpgradeModel row) => row.sellPrice > 0 ? row.sellPrice : _exChangeRate;

    /// <summary>
    /// The entry at index n holds the step from level n to n + 1. With 5 steps, level 0 reads entry
    /// 0, level 4 reads entry 4 and level 5 has no next step. ValueAt reads entry level - 1, so the
    /// entry that was paid for is also the one whose value then applies.
    /// </summary>
    public static UpgradeStep? NextStep(RelicUpgradeModel row)
    {
        int level = GetCurrentLevelUpgrade(row.id);
        return row.levelDetail is { } steps && level < steps.Length ? UpgradeStep.Of(steps[level]) : null;
    }

    public static int RarityOf(int relicId) => DataManager.RelicRarity?.GetById(relicId).rarity ?? 0;

    // ---- upgrades ----

    /// <summary>Checks and pays the next step; a relic at its top level pays nothing.</summary>
    public static bool ValidUpgrade(RelicUpgradeModel row) => NextStep(row) is { } step && UpgradeSteps.Pay(row.id, step, Source);

    /// <summary>
    /// Rolls the step without charging for it, so ValidUpgrade must have succeeded first. A failed
    /// roll leaves the level as it was and gives nothing back here.
    /// </summary>
    public static bool UpgradeRelic(RelicUpgradeModel row)
    {
        if (NextStep(row) is not { } step) return false;
        bool ok = UpgradeSteps.Roll(step, CheatSwitch);
        if (ok)
        {
            var data = PlayerData.RelicData;
            // A relic never upgraded has no entry and counts as level 0, so its first success
            // stores 1.
            data.RelicUpgrades[row.id] = GetCurrentLevelUpgrade(row.id) + 1;
            data.SaveData();
        }
        // Emitted after a failed roll too, so a listener can't take the event as proof of a new
        // level. On success the level is already saved by then.
        UpgradeSteps.EmitUpgradeEvents("RelicUpgradeSuccess");
        return ok;
    }

    /// <summary>
    /// Sets the top level directly, with no payment and no roll, and tells the listeners of the
    /// upgrade event.
    /// </summary>
    public static void UpgradeToMax(RelicUpgradeModel row)
    {
        PlayerData.RelicData.RelicUpgrades[row.id] = MaxLevel(row);
        EventBus.Emit("RelicUpgradeSuccess");
    }

    public static bool SellRelic(RelicUpgradeModel row) => UpgradeSteps.Sell(row.id, SellPrice(row));

    /// <summary>
    /// True as soon as one relic has a next step that can be afforded; relics at their top level
    /// have none and don't count. The answer is also stored in IsNotif.
    /// </summary>
    public static bool HaveAnyUpgradeNotif()
    {
        IsNotif = RelicUpgradeData.Any(r => NextStep(r) is { } step && step.Affordable(r.id));
        return IsNotif;
    }

    /// <summary>The sprite path of a rarity's background (the folder's sprite named after the rarity number).</summary>
    public static string BackgroundPath(int rarity) => BackgroundFolder + rarity.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Skill cards use these borders as well, through GachaWiring.RarityImages, so a change of
    /// folder or naming affects both.
    /// </summary>
    public static string BorderPath(int rarity) => BorderFolder + rarity.ToString(CultureInfo.InvariantCulture);

    public static Sprite? GetBackgroundByRarity(int rarity) => Resources.Load<Sprite>(BackgroundPath(rarity));

    public static Sprite? GetBorderByRarity(int rarity) => Resources.Load<Sprite>(BorderPath(rarity));

    // ---- gacha ----

    public static List<RelicGachaShopModel> GetAllItemInShop() => DataManager.RelicGachaShop?.GetAllByActive() ?? new();

    /// <summary>
    /// The book works on GachaPack, so a shop row is converted first, the same way as in the Packs
    /// rule.
    /// </summary>
    public static void GachaFromShop(RelicGachaShopModel pack) => Book.GachaFromShop(GachaPack.Of(pack));

    public static int GetBuyNumberInDay(RelicGachaShopModel pack) => Book.GetBuyNumberInDay(GachaPack.Of(pack));

    public static void UpdateRelicRarity() => Book.UpdateRarity();

    public static void UpdateRelicGachaExp(RelicGachaShopModel pack) => Book.UpdateGachaExp(GachaPack.Of(pack));

    public static int GetExpRequiredForLevel(int level) => Book.GetExpRequiredForLevel(level);

    public static bool GachaLevelRewardClaimed(int level) => Book.GachaLevelRewardClaimed(level);

    public static bool ClaimGachaLevelReward(GachaLevelRow row) => Book.ClaimGachaLevelReward(row);

    public static bool HaveAnyGachaLevelNotClaim() => Book.HaveAnyGachaLevelNotClaim();

    public static bool HaveAnyNotif() => Book.HaveAnyNotif();

    /// <summary>
    /// Resets the data through the existing book, unlike ResetClass, which discards the book
    /// itself.
    /// </summary>
    public static void ResetData() => Book.ResetData();
}
