using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shop;

/// <summary>
/// The limited offer: one real-money pack shown in windows of <c>duration</c> minutes. The first window opens when the
/// offer first opens itself after a battle; a new one starts at the first check <c>triggerBackDay</c> days after the
/// previous start, until the offer is taken. Its record is saved by every change here, never by the full save.
/// </summary>
public static class LimitedOfferManager
{
    private static LimitedOfferModel? s_packData;

    public static void ResetStatics() => s_packData = null;

    private static PlayerLimitOfferData Record => PlayerData.LimitedOfferData;

    public static LimitedOfferModel GetPack()
    {
        if (s_packData is { } row) return row;
        s_packData = DataManager.LimitedOffer?.GetPack() ?? default;
        ValidTriggerBack();
        return s_packData.Value;
    }

    public static bool IsPurchased() => Record.IsPurchased;

    public static bool IsUnlock() => PackagesManager.IsUnlocked(EnumBase.PackageTypes.LimitedOffer);

    public static long GetTimeExpired() => Record.LastTimeShowPack + (long)(GetPack().duration * 60);

    public static bool IsInTimeShow() => GameSystems.GetCurrentTime() < GetTimeExpired();

    /// <summary>Starts a new window once <c>triggerBackDay</c> days have passed since the last one began.</summary>
    public static void ValidTriggerBack()
    {
        var pack = s_packData ?? GetPack();
        long now = GameSystems.GetCurrentTime();
        if (IsUnlock() && now >= Record.LastTimeShowPack + (long)(pack.triggerBackDay * 86400))
        {
            Record.LastTimeShowPack = now;
            Record.SaveData();
        }
    }

    public static bool IsAllowShow()
    {
        if (IsPurchased()) return false;
        ValidTriggerBack();
        return IsUnlock() && IsInTimeShow();
    }

    public static void RegAutoOpenPopup()
    {
        if (Record.IsFirstShow || IsPurchased() || !IsUnlock()) return;
        Record.LastTimeShowPack = GameSystems.GetCurrentTime();
        Record.IsFirstShow = true;
        GameSystems.AddFeatureSequence(EnumBase.Features.LimitedOffer);
        Record.SaveData();
    }

    public static List<ResourceBase> GetRewards() =>
        OfferPacks.Rewards((GetPack().rewards ?? []).Select(r => (r.resourceType, r.resourceId, r.resourceQuantity)));

    public static CashProduct Product => ShopManager.Product(GetPack().androidId ?? "limited_offer", GetPack().priceValue, "#limited_offer");

    /// <summary>Takes the offer through the store, once; true when taken.</summary>
    public static Task<bool> Purchase()
    {
        if (IsPurchased()) return Task.FromResult(false);
        return CashStore.Buy(Product, () =>
        {
            PlayerManager.AddResources(GetRewards(), "", "", true, true);
            Record.IsPurchased = true;
            Record.SaveData();
            EventBus.Emit(nameof(EventId.LimitOfferPurchaseSuccess));
        });
    }
}
