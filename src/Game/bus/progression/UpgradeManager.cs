using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>
/// The stat upgrades: the price of each next level, buying a level, resetting every upgrade with the refund of what
/// was spent on them, the one-time refund of the retired "Upg_12", and the upgrade badges. Levels live in the
/// upgrade record and reach the battle through the hero's stat build.
/// </summary>
public static class UpgradeManager
{
    /// <summary>The retired upgrade whose bought levels are paid back once.</summary>
    public const string RetiredUpgradeId = "Upg_12";

    public const string LevelUpItemEvent = "UpgradeLevelUpItem";
    public const string StateChangeEvent = "UpgradeStateChange";

    private static List<UpgradeModel>? s_listItemUpgrade;
    private static bool s_refundOffered;

    /// <summary>The last answer of <see cref="HaveUpgradeNotif"/>.</summary>
    public static bool IsNotif;

    /// <summary>The active upgrade rows, in table order (the service starts on first use).</summary>
    public static IReadOnlyList<UpgradeModel> Rows
    {
        get
        {
            if (s_listItemUpgrade is null) Setup();
            return s_listItemUpgrade!;
        }
    }

    private static PlayerUpgradeData Saved => PlayerData.UpgradeData;

    private static void Setup()
    {
        s_listItemUpgrade = (DataManager.UpgradeData?.GetByActive() ?? []).ToList();
        // One listener whatever the number of set-ups (a reset starts the service again on the same bus).
        EventBus.RemoveListener("SystemChangeMoneyResource", (Action)OnMoneyChanged);
        EventBus.AddListener("SystemChangeMoneyResource", OnMoneyChanged);
        CheckAndRestoreUpgradeCooldown();
    }

    private static void OnMoneyChanged()
    {
        HaveUpgradeNotif();
        EventBus.Emit("UpgradeTotalNotif");
    }

    /// <summary>Forgets the service's state (a new runtime, a test).</summary>
    public static void Reset()
    {
        s_listItemUpgrade = null;
        s_refundOffered = false;
        IsNotif = false;
    }

    public static int GetLevelUpgrade(string? id) => id is not null && Saved.Upgrades.TryGetValue(id, out int level) ? level : 0;

    private static T At<T>(T[]? values, int i, T fallback) => values is not null && i < values.Length ? values[i] : fallback;

    /// <summary>
    /// The price of going from level <paramref name="level"/> to the next: the base price, or at a point step the
    /// point prices of every step that divides the next level; then the group surcharge on the base money.
    /// </summary>
    public static Dictionary<EnumBase.MoneyTypes, float> NextLevelPrice(UpgradeModel row, int level)
    {
        var price = new Dictionary<EnumBase.MoneyTypes, float>();
        var steps = row.levelPointChange;
        var baseType = At(row.priceType, 0, EnumBase.MoneyTypes.Gold);
        float basePrice = At(row.priceBase, 0, 0f) + At(row.pricePerLevel, 0, 0f) * level;
        if (steps is { Length: > 0 } && steps[0] != 0 && level != 0)
        {
            bool any = false;
            for (int i = 0; i < steps.Length; i++)
            {
                if (steps[i] == 0 || (level + 1) % steps[i] != 0) continue;
                any = true;
                var type = At(row.pricePointType, i, EnumBase.MoneyTypes.Gem);
                if (!price.ContainsKey(type)) price[type] = At(row.pricePointPerLevel, i, 0f) * ((level + 1) / steps[i]);
            }
            if (!any) price[baseType] = basePrice;
        }
        else price[baseType] = basePrice;

        if (row.pricePerLevelGroup is { Length: >= 2 } group && group[0] > 0 && level >= group[0] && price.ContainsKey(baseType))
            price[baseType] += unchecked(level * group[1] * (level / group[0]));
        return price;
    }

    public static bool IsMaxLevel(UpgradeModel row, int level) => row.levelMax != 0 && level >= row.levelMax;

    /// <summary>Whether the row's next level can be bought now (under its cap and every price entry covered).</summary>
    public static bool CanBuy(UpgradeModel row)
    {
        int level = GetLevelUpgrade(row.id);
        return !IsMaxLevel(row, level) && MoneyManager.ValidMoney(NextLevelPrice(row, level));
    }

    /// <summary>
    /// Buys the row's next level: pays, adds the level, books what was paid for a later reset, reports the daily
    /// quest. <paramref name="onPaid"/> runs after the analytics and before the quest report (the screen's effects).
    /// True when paid.
    /// </summary>
    public static bool BuyLevel(UpgradeModel row, Action? onPaid = null)
    {
        if (row.id is null) return false;
        int level = GetLevelUpgrade(row.id);
        if (IsMaxLevel(row, level)) return false;
        var price = NextLevelPrice(row, level);
        if (!PurchaseManager.PurchaseOffline(price, "upgrade", row.id, null, true)) return false;
        Upgrade(row.id);
        AddMoneyToStorage(price);
        Saved.SaveData();
        TrackingUtils.FirebaseUpgrade(row.name ?? row.id, row.id, GetLevelUpgrade(row.id));
        onPaid?.Invoke();
        CollectionsManager.Count(EnumBase.CollectionKey.DailyQuest_2);
        EventBus.Emit(LevelUpItemEvent);
        if (row.stats == RPGStatType.GoldGain) CharacterManager.Instance.InitBattleStat();
        return true;
    }

    public static void Upgrade(string id)
    {
        Saved.Upgrade(id);
        Saved.SaveData();
        EventBus.Emit("UpgradeRelicNotif");
        EventBus.Emit("UpgradeSkillNotif");
        EventBus.Emit(StateChangeEvent);
        EventBus.Emit("UpgradeTotalNotif");
    }

    /// <summary>Books what a purchase charged: the whole amounts the wallet took, so a reset pays back exactly that.</summary>
    public static void AddMoneyToStorage(Dictionary<EnumBase.MoneyTypes, float> price)
    {
        var spent = Saved.MoneyUpgraded;
        foreach (var (type, amount) in price)
        {
            spent.TryGetValue(type, out double before);
            spent[type] = before + MoneyManager.PriceToCharge(amount);
        }
    }

    /// <summary>The reset-all button: a toast with nothing bought, else a paid confirmation and the refund.</summary>
    public static void ResetAll(Action? onReset = null)
    {
        if (Saved.Upgrades.Count == 0)
        {
            GameSystems.ShowSimpleMessage("#upgrade_can_not_reset_all");
            return;
        }
        var cost = GameSettings.Data.upgradeMoneyResetAll;
        var type = (EnumBase.MoneyTypes)At(cost, 0, (int)EnumBase.MoneyTypes.Gem);
        long amount = At(cost, 1, 0);
        GameSystems.Instance.ShowMessagePriceWithKey(type, amount, "#upgrade_reset_all_confirm", "", () =>
        {
            if (!PurchaseManager.PurchaseOffline(type, amount, "reset_upgrade", "", null, null, true, null)) return;
            RestoreAllUpgrade();
            onReset?.Invoke();
        }, null).Forget();
    }

    /// <summary>Clears every level and pays back what was spent on upgrades since the last reset (64-bit amounts).</summary>
    public static void RestoreAllUpgrade()
    {
        var saved = Saved;
        saved.Upgrades.Clear();
        foreach (var (type, amount) in saved.MoneyUpgraded)
        {
            long refund = (long)Math.Round(amount, MidpointRounding.ToEven);
            if (refund > 0) MoneyManager.AddMoney(type, refund);
        }
        saved.MoneyUpgraded.Clear();
        saved.SaveData();
        EventBus.Emit(StateChangeEvent);
        EventBus.Emit("UpgradeTotalNotif");
    }

    public static bool HaveAnyCanUpgrade()
    {
        foreach (var row in Rows)
            if (CanBuy(row)) return true;
        return false;
    }

    public static bool HaveUpgradeNotif() => IsNotif = HaveAnyCanUpgrade();

    public static bool TotalUpgradeNotif() => IsNotif || SkillUpgradeManager.HaveAnyUpgradeNotif() || RelicManager.HaveAnyUpgradeNotif();

    /// <summary>What the retired upgrade's bought levels cost, per money type.</summary>
    public static Dictionary<EnumBase.MoneyTypes, long> RetiredRefund(UpgradeModel row, int levels)
    {
        var refund = new Dictionary<EnumBase.MoneyTypes, long>();
        void Add(EnumBase.MoneyTypes type, long amount)
        {
            refund.TryGetValue(type, out long before);
            refund[type] = before + amount;
        }
        // Level by level as the purchases charged it, so the refund is exactly what was paid.
        for (int y = 0; y < levels; y++)
            foreach (var (type, amount) in NextLevelPrice(row, y)) Add(type, MoneyManager.PriceToCharge(amount));
        return refund;
    }

    /// <summary>
    /// The one-time refund of the retired upgrade: offered at each start until accepted; on acceptance the refund is
    /// granted, taken once off the money booked for a reset (never below 0) and the level removed.
    /// </summary>
    public static void CheckAndRestoreUpgradeCooldown()
    {
        int n = GetLevelUpgrade(RetiredUpgradeId);
        if (n == 0 || s_refundOffered) return;
        var row = DataManager.UpgradeData?.GetById(RetiredUpgradeId) ?? default;
        var refund = RetiredRefund(row, n);
        s_refundOffered = true;
        GameSystems.Instance.ShowMessage("#upgrade_return_cooldown", "", true, () => AcceptRetiredRefund(refund), null, true).Forget();
    }

    /// <summary>Grants the retired upgrade's refund; a second call after the level is gone grants nothing.</summary>
    public static void AcceptRetiredRefund(Dictionary<EnumBase.MoneyTypes, long> refund)
    {
        var saved = Saved;
        if (!saved.Upgrades.ContainsKey(RetiredUpgradeId)) return;
        var grants = new List<ResourceBase>();
        foreach (var (type, amount) in refund)
        {
            if (saved.MoneyUpgraded.TryGetValue(type, out double booked) && booked > 0)
                saved.MoneyUpgraded[type] = Math.Max(0d, booked - amount);
            if (amount > 0) grants.Add(new MoneyResouces { Id = (int)type, Quantity = amount });
        }
        saved.Upgrades.Remove(RetiredUpgradeId);
        saved.SaveData();
        PlayerManager.AddResources(grants, "", "", true, true);
        EventBus.Emit(StateChangeEvent);
    }
}
