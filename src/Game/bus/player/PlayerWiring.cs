using Game.Bus.Config;

namespace Game.Bus.Player;

/// <summary>The player's part of the composition root: the records and the wallet back to a launch's.</summary>
public static class PlayerWiring
{
    /// <summary>The records read so far, the damaged-record reports and the save notices dropped: the next read is a launch's.</summary>
    public static void Reset()
    {
        Game.Dto.PlayerData.ClearCache();
        Game.Dto.PlayerData.ResetUnreadableReports(); // else a damaged record of an earlier run is told at this run's home
        SaveNotices.Reset();
        MoneyManager.Reset();
    }
}
