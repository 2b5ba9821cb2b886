using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shop;

// Minimal stand-ins of the shop's offers: only what granting and paying call. The shop issue replaces them.

public static class ShopManager
{
    /// <summary>The money type the out-of-currency shop shows.</summary>
    public static EnumBase.MoneyTypes CustomShopType;
}

public static class GrowthFundManager
{
    public static GrowthFundModel packData => DataManager.GrowthFund?.GetPack() ?? default;

    public static bool IsPurchased() => PlayerData.GrowthFundData.IsPremiumPurchased;

    public static void PurchasePremium(Action? callback, bool receivedFromMail)
    {
        if (IsPurchased() || !receivedFromMail) return;
        PlayerData.GrowthFundData.IsPremiumPurchased = true;
        PlayerData.GrowthFundData.SaveData();
        EventBus.Emit("GrowthFundPurchaseSuccess");
        callback?.Invoke();
    }
}

public static class FirstPurchaseManager
{
    public static void SetCanClaimState()
    {
        var data = PlayerData.FirstPurchasePackData;
        data.FirstPurchasePackId = DataManager.FirstPurchaseData?.GetFirstPurchasePack().id;
        data.CanClaim = true;
    }
}

public static class PiggyBankManager
{
    public static bool FeatureActive;

    public static void InitPiggyBank() { }
}
