using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;

namespace Game.Bus.Player;

/// <summary>
/// The one way an in-game price is paid: an amount of one money type, of several at once, or a number
/// of one item. A price in Ads is paid by a rewarded video.
/// </summary>
public static class PurchaseManager
{
    public const string NotEnoughMoneyKey = "#not_enought_money";

    /// <summary>
    /// Pays one money type. True only when paid now (the success callback has run). For an Ads price the
    /// result is true only when the video was skipped (remove-ads owned); a started video reports its
    /// outcome later through <paramref name="successAction"/> or <paramref name="unSuccessAction"/>.
    /// </summary>
    public static bool PurchaseOffline(EnumBase.MoneyTypes moneyType, long moneyValue, string source, string sourceId,
        Action? successAction, Action? unSuccessAction, bool isShowMes, AdsComplete? ads)
    {
        if (moneyType == EnumBase.MoneyTypes.Ads)
        {
            if (ads is null)
            {
                Engine.Log.Error($"An Ads price from \"{source}\" came without an ad context; nothing is paid");
                unSuccessAction?.Invoke();
                return false;
            }
            bool paidNow = false;
            bool inside = true;
            AdsManager.ShowRewardVideo(ads, () => { if (inside) paidNow = true; successAction?.Invoke(); }, unSuccessAction);
            inside = false;
            return paidNow;
        }
        if (MoneyManager.ValidMoney(moneyType, moneyValue))
        {
            MoneyManager.RemoveMoney(moneyType, moneyValue, source, sourceId);
            successAction?.Invoke();
            CollectionUseMoney(moneyType, moneyValue);
            return true;
        }
        Shortfall(moneyType, isShowMes);
        unSuccessAction?.Invoke();
        return false;
    }

    /// <summary>As the money form, awaiting a rewarded video's outcome: true when paid.</summary>
    public static Task<bool> PurchaseOfflineAsync(EnumBase.MoneyTypes moneyType, long moneyValue, string source, string sourceId, bool isShowMes, AdsComplete? ads)
    {
        var tcs = new TaskCompletionSource<bool>();
        PurchaseOffline(moneyType, moneyValue, source, sourceId, () => tcs.TrySetResult(true), () => tcs.TrySetResult(false), isShowMes, ads);
        return tcs.Task;
    }

    /// <summary>Pays a number of one item.</summary>
    public static bool PurchaseOffline(EnumBase.ItemTypes itemType, int itemId, long itemNumber, Action? successAction, Action? unSuccessAction, bool isShowMes)
    {
        if (InventoryManager.GetItemQuantity(itemId) >= itemNumber && PlayerManager.RemoveResources(itemId, EnumBase.ResourceTypes.Items, itemNumber))
        {
            successAction?.Invoke();
            return true;
        }
        if (isShowMes) GameSystems.ShowSimpleMessage(NotEnoughMoneyKey);
        unSuccessAction?.Invoke();
        return false;
    }

    /// <summary>
    /// Pays several money types at once, all or nothing. Each amount is rounded once as it is shown
    /// (<see cref="MoneyManager.PriceToCharge"/>), and that whole amount is both tested and taken.
    /// </summary>
    public static bool PurchaseOffline(Dictionary<EnumBase.MoneyTypes, float> moneies, string source, string sourceId, Action? successAction, bool isShowMes)
    {
        foreach (var (type, amount) in moneies)
        {
            if (MoneyManager.ValidMoney(type, MoneyManager.PriceToCharge(amount))) continue;
            Shortfall(type, isShowMes);
            return false;
        }
        foreach (var (type, amount) in moneies)
        {
            long charge = MoneyManager.PriceToCharge(amount);
            MoneyManager.RemoveMoney(type, charge, source, sourceId);
            CollectionUseMoney(type, charge);
        }
        successAction?.Invoke();
        return true;
    }

    public static void CollectionUseMoney(EnumBase.MoneyTypes moneyType, long moneyValue)
    {
        if (moneyType == EnumBase.MoneyTypes.Gem) CollectionsManager.Count(EnumBase.CollectionKey.Collection_26, moneyValue);
        else if (moneyType == EnumBase.MoneyTypes.Gold) CollectionsManager.Count(EnumBase.CollectionKey.Collection_25, moneyValue);
    }

    private static void Shortfall(EnumBase.MoneyTypes type, bool isShowMes)
    {
        ShopManager.CustomShopType = type;
        // The shop of the short currency, when this build has one; else the player is told what is missing.
        if (type is EnumBase.MoneyTypes.Gold or EnumBase.MoneyTypes.Gem or EnumBase.MoneyTypes.Energy
            && Engine.Resources.Load<Engine.GameObject>(GameSystems.FeatureTemplatePath(EnumBase.Features.ShopCustom)) is not null)
            GameSystems.Instance.InitFeature(EnumBase.Features.ShopCustom);
        else if (isShowMes)
            GameSystems.ShowSimpleMessage(NotEnoughMoneyKey);
    }
}
