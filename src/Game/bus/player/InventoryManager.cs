using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Player;

/// <summary>Held counts of inventory items.</summary>
public static class InventoryManager
{
    public static long GetItemQuantity(int itemId) => PlayerData.InventoryData.Items.GetValueOrDefault(itemId);

    /// <summary>Sets the count (an entry of 0 stays); the caller saves.</summary>
    public static void SetItemQuantity(int itemId, long value) => PlayerData.InventoryData.Items[itemId] = value;
}

/// <summary>Whether a shop offer is open to the player.</summary>
public static class PackagesManager
{
    public static bool IsUnlocked(EnumBase.PackageTypes type)
    {
        var row = DataManager.PackageConfig?.GetByType(type) ?? default;
        return row.isActive && PlayerData.BattleData.StageProgress + 1 >= row.stageUnlock;
    }
}
