/*
 * Grants the remove-ads and all-heroes packs when they arrive by mail; a call without
 * receivedFromMail changes nothing. Each manager records its pack in
 * PlayerData.ShopData.PackagePurchased under its PackIdentity, saves, emits a success event and
 * only then runs the callback, so listeners and callback find the purchase already stored.
 */
using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shop;

// Minimal stand-ins of the remove-ads and all-heroes packs: only what granting and paying call. The heroes issue replaces them.

public static class RemoveAdsPackageManager
{
    /// <summary>
    /// A missing pack, or a null or empty id, falls back to the fixed name, so the purchase key is
    /// never empty.
    /// </summary>
    public static string PackIdentity => DataManager.RemoveAdsPack?.GetPack().id is { Length: > 0 } id ? id : "RemoveAdsPack";

    public static bool IsPurchased() => PlayerData.ShopData.PackagePurchased.ContainsKey(PackIdentity);

    public static bool PurchasePack(Action? callback, bool receivedFromMail)
    {
        if (!receivedFromMail) return false;
        PlayerData.ShopData.PackagePurchased.TryAdd(PackIdentity, 1);
        PlayerData.ShopData.SaveData();
        EventBus.Emit("RemoveAdsPurchaseSuccess");
        callback?.Invoke();
        return true;
    }
}

public static class AllCharacterPackageManager
{
    public static string PackIdentity => DataManager.AllCharacterPack?.GetPack().id is { Length: > 0 } id ? id : "AllCharacterPack";

    public static void PurchasePack(Action? callback, bool receivedFromMail)
    {
        if (!receivedFromMail) return;
        var owned = PlayerData.InventoryData.HeroIdOwned;
        var heroes = new List<ResourceBase>();
        // Skips heroes already owned and rewards that generate nothing; with no pack configured
        // the list stays empty, yet the purchase is still recorded and announced.
        foreach (var r in DataManager.AllCharacterPack?.GetPack().rewards ?? [])
            if (r.rewardType == EnumBase.ResourceTypes.Hero && GameSystems.GenerateReward(r.rewardType, r.rewardId, r.rewardQuantity) is { } hero && !owned.Contains(hero.Id))
                heroes.Add(hero);
        PlayerManager.AddResources(heroes, nameof(TrackingResourceLocation.all_character_package), "", false, false);
        PlayerData.ShopData.PackagePurchased.TryAdd(PackIdentity, 1);
        PlayerData.ShopData.SaveData();
        PlayerData.InventoryData.SaveData();
        EventBus.Emit("AllCharacterPurchaseSuccess");
        callback?.Invoke();
    }
}
