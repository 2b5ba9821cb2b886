using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.Shop;

/// <summary>The shop's installation: its screens' templates and its answers to the home screen and the start-up.</summary>
public static class ShopWiring
{
    public static void Install()
    {
        ShopScreens.Register();
        OfferScreens.Register();
    }

    /// <summary>Every static of the shop and its offers back to a fresh process's.</summary>
    public static void Reset()
    {
        CashStore.Reset();
        ShopManager.ResetStatics();
        StarterPackManager.ResetStatics();
        FirstPurchaseManager.ResetStatics();
        GrowthFundManager.ResetStatics();
        PiggyBankManager.ResetStatics();
        LimitedOfferManager.ResetStatics();
    }
}
