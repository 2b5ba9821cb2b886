using System.Globalization;
using Engine;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>
/// Skill cards and skill upgrades, and the skill gacha. A skill is a weapon id; its card is an inventory item of type
/// Skill named by the mapping table. Cards and a currency buy upgrade steps, each rolled after it is paid; the level's
/// value adds to the weapon's damage in battle. Initialises itself on first use.
/// </summary>
public static class SkillUpgradeManager
{
    public const int SkillKeyItemId = 20002;
    public const string PurchaseEvent = "SkillPurchaseSuccess";
    public const string ClaimEvent = "SkillClaimGachaLevelReward";
    public const string Source = "SkillUpgrade";
    public const string CheatSwitch = "SkillUpgradeCheat";

    private static bool s_ready;
    private static GachaBook<SkillRarityModel>? s_book;
    private static Action? s_moneyListener;

    /// <summary>Gems for one sold card of a row that names no price.</summary>
    public static long _exChangeRate = UpgradeSteps.DefaultSellPrice;

    private static List<SkillUpgradeModel> s_upgradeData = new();
    private static Dictionary<string, int> s_mapping = new();
    private static List<string> s_skillOfHero = new();
    private static List<WeaponDetailsModel> s_weaponDetailActive = new();

    public static bool IsNotif;

    /// <summary>The upgradable skills, by rarity ascending.</summary>
    public static List<SkillUpgradeModel> SkillUpgradeData { get { Ensure(); return s_upgradeData; } }

    /// <summary>The draw pool.</summary>
    public static List<SkillRarityModel> SkillRarityData => Book.Pool;

    public static IReadOnlyList<GachaLevelRow> SkillGachaLevels => Book.Levels;

    public static Dictionary<string, int> SkillItemMapping { get { Ensure(); return s_mapping; } }

    public static GachaLevel SkillGachaLevel => Book.Level;

    /// <summary>The first default weapon of every active hero, in table order.</summary>
    public static List<string> SkillOfHero { get { Ensure(); return s_skillOfHero; } }

    public static GachaBook<SkillRarityModel> Book { get { Ensure(); return s_book!; } }

    public static List<int> _skillLevelRarity => Book.PoolRarities;

    public static bool _isGachaFull => Book.IsFull;

    private static void Ensure()
    {
        if (s_ready) return;
        s_ready = true;
        s_book = new GachaBook<SkillRarityModel>(Rules());
        s_skillOfHero = (DataManager.HeroesData?.GetHeroesActive() ?? [])
            .Select(h => h.defaultWeapons is { Length: > 0 } w ? w[0] : null).OfType<string>().ToList();
        s_weaponDetailActive = (DataManager.WeaponDetails?.GetByActive() ?? []).ToList();
        s_mapping = new Dictionary<string, int>();
        foreach (var m in DataManager.SkillItemMapping?.GetAll() ?? [])
            if (m.id is not null) s_mapping.TryAdd(m.id, m.itemId);
        s_book.Init(new SkillGachaLevel(s_book.GetExpRequiredForLevel));
        s_moneyListener = () => HaveAnyUpgradeNotif();
        EventBus.AddListener("SystemChangeMoneyResource", s_moneyListener);
    }

    /// <summary>Back to a fresh run's state: the next use initialises again from the tables and the records.</summary>
    public static void ResetClass()
    {
        if (s_moneyListener is not null) EventBus.RemoveListener("SystemChangeMoneyResource", s_moneyListener);
        if (s_book is not null) GameSystems.RemoveNextDayCallback(s_book.ResetData);
        s_moneyListener = null;
        s_book = null;
        s_ready = false;
        IsNotif = false;
        s_upgradeData = new();
        s_mapping = new();
    }

    private static GachaRules<SkillRarityModel> Rules() => new()
    {
        Type = GachaRateType.Skill,
        KeyItemId = SkillKeyItemId,
        Source = Source,
        ClaimSource = "Skill_reward_gacha_level",
        AdsLocation = TrackingAdsLocation.skill_gacha,
        PopupType = EnumBase.RewardPopupTypes.Skill,
        PurchaseEvent = PurchaseEvent,
        ClaimEvent = ClaimEvent,
        CashBeforeKeys = false,
        Record = static () => new Record(PlayerData.SkillUpgradeData),
        Packs = static () => (DataManager.SkillGachaShop?.dataGroups ?? []).Select(GachaPack.Of).ToList(),
        RatesOfLevel = static level => DataManager.SkillGachaRate?.GetByLevel(level).levelDetails?.Select(d => (d.rarity, d.rate)).ToArray(),
        Levels = static () => (DataManager.SkillGachaLevel?.dataGroups ?? []).Select(r => new GachaLevelRow(r.level, r.exp, r.rewards)).ToList(),
        BuildPool = BuildPool,
        RarityOf = static r => r.rarity,
        RateOf = static r => r.rate,
        IsMax = static r => IsMaxSkill(r.id),
        CardOf = static r => new ItemResource { Id = SkillItemMapping.GetValueOrDefault(r.id ?? ""), Quantity = 1, ItemType = EnumBase.ItemTypes.Skill },
    };

    private sealed class Record(PlayerSkilllUpgradeData d) : GachaRecord
    {
        public override Dictionary<int, int> BuyedInDay => d.BuyedInDay;
        public override int Level { get => d.SkillGachaLevel; set => d.SkillGachaLevel = value; }
        public override int Exp { get => d.SkillGachaExp; set => d.SkillGachaExp = value; }
        public override long LastTimeToCheck { get => d.LastTimeToCheck; set => d.LastTimeToCheck = value; }
        public override List<int> Claimed => d.SkillGachaLevelRewardClaimed;
        public override void Save() => d.SaveData();
    }

    // The pool: rarity rows of active skills whose card item is active, by rarity ascending (stable); the upgrade list
    // follows it, one row per pool row.
    private static List<SkillRarityModel> BuildPool()
    {
        var cards = (DataManager.ItemData?.GetByType(EnumBase.ItemTypes.Skill) ?? []).Select(i => i.id).ToHashSet();
        var active = s_weaponDetailActive.Select(w => w.id).ToHashSet();
        var pool = (DataManager.SkillRarity?.GetAll() ?? [])
            .Where(r => r.id is not null && s_mapping.TryGetValue(r.id, out int item) && cards.Contains(item) && active.Contains(r.id))
            .OrderBy(r => r.rarity).ToList();
        var candidates = (DataManager.SkillUpgrade?.GetAll() ?? [])
            .Where(u => u.id is not null && s_mapping.TryGetValue(u.id, out int item) && cards.Contains(item)).ToList();
        s_upgradeData = new List<SkillUpgradeModel>();
        foreach (var row in pool)
        {
            var upgrade = candidates.FirstOrDefault(u => u.id == row.id);
            if (upgrade.id is not null) s_upgradeData.Add(upgrade);
        }
        return pool;
    }

    /// <summary>Rebuilds the upgrade list, the pool and its rarities from the tables.</summary>
    public static void GetSkillRarityData() => Book.RebuildPool();

    // ---- levels and values ----

    public static int GetCurrentLevelUpgrade(string? skillId) =>
        skillId is not null && PlayerData.SkillUpgradeData.SkillUpgrades.TryGetValue(skillId, out int level) ? level : 0;

    public static SkillUpgradeModel RowOf(string? skillId) => SkillUpgradeData.FirstOrDefault(r => r.id == skillId);

    public static int MaxLevel(SkillUpgradeModel row) => row.levelDetail?.Length ?? 0;

    public static bool IsMaxSkill(string? skillId) => GetCurrentLevelUpgrade(skillId) >= MaxLevel(RowOf(skillId));

    /// <summary>The bonus of the current level, in percent points; 0 at level 0.</summary>
    public static float GetValueUpgrade(string? skillId)
    {
        int level = GetCurrentLevelUpgrade(skillId);
        var steps = RowOf(skillId).levelDetail;
        return level >= 1 && steps is not null && level - 1 < steps.Length ? steps[level - 1].value : 0f;
    }

    public static int CardItemId(SkillUpgradeModel row) => SkillItemMapping.GetValueOrDefault(row.id ?? "");

    public static long SellPrice(SkillUpgradeModel row) => row.sellPrice > 0 ? row.sellPrice : _exChangeRate;

    /// <summary>The step from the skill's level; none at the top level.</summary>
    public static UpgradeStep? NextStep(SkillUpgradeModel row)
    {
        int level = GetCurrentLevelUpgrade(row.id);
        return row.levelDetail is { } steps && level < steps.Length ? UpgradeStep.Of(steps[level]) : null;
    }

    // ---- upgrades ----

    /// <summary>A skill outside the pool of level-up cards needs the hero whose first weapon it is.</summary>
    public static bool ValidRequiredHero(string? skillId)
    {
        var weapon = s_weaponDetailActive.FirstOrDefault(w => w.id == skillId);
        if (weapon.availableInPool) return true;
        var owned = PlayerData.InventoryData.HeroIdOwned;
        foreach (var hero in DataManager.HeroesData?.GetHeroesActive() ?? [])
        {
            if (hero.defaultWeapons is not { Length: > 0 } w || w[0] != skillId) continue;
            if (int.TryParse(hero.id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && owned.Contains(id)) continue;
            GameSystems.ShowSimpleMessage(string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#required_unlock_skill"),
                GameSystems.GetLocalize(hero.name ?? "")));
            return false;
        }
        return true;
    }

    /// <summary>Checks and pays one attempt; a skill at its top level pays nothing.</summary>
    public static bool ValidUpgrade(SkillUpgradeModel row)
    {
        if (NextStep(row) is not { } step) return false;
        if (!ValidRequiredHero(row.id)) return false;
        return UpgradeSteps.Pay(CardItemId(row), step, Source);
    }

    /// <summary>Rolls a paid attempt; on success the level rises and is saved. The events follow either way.</summary>
    public static bool UpgradeSkill(SkillUpgradeModel row)
    {
        if (NextStep(row) is not { } step || row.id is null) return false;
        bool ok = UpgradeSteps.Roll(step, CheatSwitch);
        if (ok)
        {
            var data = PlayerData.SkillUpgradeData;
            data.SkillUpgrades[row.id] = GetCurrentLevelUpgrade(row.id) + 1;
            data.SaveData();
        }
        UpgradeSteps.EmitUpgradeEvents("SkillUpgradeSuccess");
        return ok;
    }

    public static bool SellSkill(SkillUpgradeModel row) => UpgradeSteps.Sell(CardItemId(row), SellPrice(row));

    /// <summary>Tester: the top level at once, nothing paid.</summary>
    public static void UpgradeToMax(SkillUpgradeModel row)
    {
        if (row.id is null) return;
        PlayerData.SkillUpgradeData.SkillUpgrades[row.id] = MaxLevel(row);
        EventBus.Emit("SkillUpgradeSuccess");
    }

    /// <summary>Some skill below its top level whose next step the player can pay now.</summary>
    public static bool HaveAnyUpgradeNotif()
    {
        IsNotif = SkillUpgradeData.Any(r => NextStep(r) is { } step && step.Affordable(CardItemId(r)));
        return IsNotif;
    }

    // ---- gacha ----

    public static List<SkillGachaShopModel> GetAllItemInShop() => DataManager.SkillGachaShop?.GetAllByActive() ?? new();

    public static void GachaFromShop(SkillGachaShopModel pack) => Book.GachaFromShop(GachaPack.Of(pack));

    public static int GetBuyNumberInDay(SkillGachaShopModel pack) => Book.GetBuyNumberInDay(GachaPack.Of(pack));

    public static bool IsLimitInDay(SkillGachaShopModel pack) => Book.IsLimitInDay(GachaPack.Of(pack));

    public static long GetItemKeyCorresponding() => Book.KeysHeld;

    public static void UpdateSkillRarity() => Book.UpdateRarity();

    public static void UpdateSkillGachaExp(SkillGachaShopModel pack) => Book.UpdateGachaExp(GachaPack.Of(pack));

    public static int GetExpRequiredForLevel(int level) => Book.GetExpRequiredForLevel(level);

    public static bool GachaLevelRewardClaimed(int level) => Book.GachaLevelRewardClaimed(level);

    public static bool ClaimGachaLevelReward(GachaLevelRow row) => Book.ClaimGachaLevelReward(row);

    public static bool HaveAnyGachaLevelNotClaim() => Book.HaveAnyGachaLevelNotClaim();

    public static bool HaveAnyNotif() => Book.HaveAnyNotif();

    public static void ResetData() => Book.ResetData();
}
