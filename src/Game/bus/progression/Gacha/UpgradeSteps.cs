using Engine;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>One step of a skill's or relic's level table: its price in copies and currency, its chance and the value it gives.</summary>
public readonly record struct UpgradeStep(float Value, int Copies, EnumBase.MoneyTypes Money, long Price, float SuccessRate)
{
    public static UpgradeStep Of(SkillUpgradeLevelModel d) => new(d.value, d.copyRequired, d.moneyIdRequired, d.moneyQuantityRequired, d.successRate);

    public static UpgradeStep Of(RelicUpgradeLevelModel d) => new(d.statValue, d.copyRequired, d.moneyIdRequired, d.moneyQuantityRequired, d.successRate);

    /// <summary>Whether the player holds the step's copies and currency.</summary>
    public bool Affordable(int itemId) => MoneyManager.ValidMoney(Money, Price) && InventoryManager.GetItemQuantity(itemId) >= Copies;
}

/// <summary>
/// The rules both card kinds share: a step is paid in full (copies and currency) before a roll decides it, and the
/// spare copies of a maxed card sell for a configured number of gems each.
/// </summary>
public static class UpgradeSteps
{
    /// <summary>Gems for one sold copy when the card's row names no price of its own.</summary>
    public const long DefaultSellPrice = 10;

    public static long SellPrice(long configured) => configured > 0 ? configured : DefaultSellPrice;

    /// <summary>
    /// Pays a step: too few copies is told and pays nothing; a currency shortfall opens the out-of-currency shop, or is
    /// told while the game has none.
    /// </summary>
    public static bool Pay(int itemId, UpgradeStep step, string source)
    {
        if (InventoryManager.GetItemQuantity(itemId) < step.Copies)
        {
            GameSystems.ShowSimpleMessage(PurchaseManager.NotEnoughMoneyKey);
            return false;
        }
        return PurchaseManager.PurchaseOffline(step.Money, step.Price, source, source,
            () => PlayerManager.RemoveResources(itemId, EnumBase.ResourceTypes.Items, step.Copies), null, true, null);
    }

    /// <summary>The roll of a paid step: sure while the tester switch is on.</summary>
    public static bool Roll(UpgradeStep step, string cheatSwitch) => TesterSwitch(cheatSwitch) || step.SuccessRate.IsSuccessWithRate();

    /// <summary>Sells every held copy at <paramref name="pricePerCopy"/> gems; false when none is held.</summary>
    public static bool Sell(int itemId, long pricePerCopy)
    {
        long held = InventoryManager.GetItemQuantity(itemId);
        if (held <= 0) return false;
        PlayerManager.AddResources(new MoneyResouces { Id = (int)EnumBase.MoneyTypes.Gem, Quantity = held * pricePerCopy }, "", "", true, true);
        PlayerManager.RemoveResources(itemId, EnumBase.ResourceTypes.Items, held);
        return true;
    }

    public static void EmitUpgradeEvents(string first)
    {
        EventBus.Emit(first);
        EventBus.Emit("UpgradeRelicNotif");
        EventBus.Emit("UpgradeSkillNotif");
        EventBus.Emit("UpgradeStateChange");
        EventBus.Emit("UpgradeTotalNotif");
    }

    /// <summary>A home tester switch by name; off while the tester panel has not set it.</summary>
    public static bool TesterSwitch(string name) => GameSystems.HomeCheat is { } cheat && name switch
    {
        SkillUpgradeManager.CheatSwitch => cheat.SkillUpgradeCheat,
        RelicManager.CheatSwitch => cheat.RelicUpgradeCheat,
        nameof(Tools.HomeCheatModel.DailyDealCheat) => cheat.DailyDealCheat,
        _ => false,
    };
}
