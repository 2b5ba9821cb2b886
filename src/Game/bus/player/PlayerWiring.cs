using Game.Bus.Config;

namespace Game.Bus.Player;

/// <summary>The player's part of the composition root: the wallet behind coloured prices, the language behind texts, and the reset of the records.</summary>
public static class PlayerWiring
{
    public static void Install()
    {
        // Coloured prices: an amount the wallet does not cover shows red.
        TextFormatting.HasMoney = MoneyManager.ValidMoney;
        // Texts follow the language kept in the settings record.
        Game.Dto.Localizations.CurrentLanguage = static () => (int)Game.Dto.PlayerData.SettingsData.Language;
    }

    /// <summary>The records read so far, the damaged-record reports and the save notices dropped: the next read is a launch's.</summary>
    public static void Reset()
    {
        Game.Dto.PlayerData.ClearCache();
        Game.Dto.PlayerData.ResetUnreadableReports(); // else a damaged record of an earlier run is told at this run's home
        SaveNotices.ResetForTests();
        MoneyManager.Reset();
    }
}
