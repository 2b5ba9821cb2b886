using System.Globalization;
using Game.Bus.Config;
using Game.Bus.Shell;

namespace Game.Bus.Player;

/// <summary>The player's part of the composition root: the player-data operations the shell's start-up, first-run defaults and price texts call.</summary>
public static class PlayerShellHooks
{
    public static void Install()
    {
        ShellHooks.MoneyValidData = () => MoneyManager.ValidData(DataManager.MoneyTypes?.dataGroups);
        ShellHooks.PlayerLoadData = PlayerManager.LoadData;
        ShellHooks.PlayerCheckOnNewDay = PlayerManager.CheckOnNewDay;
        ShellHooks.AdsInitEvents = AdsManager.InitEvents;
        ShellHooks.AccountLogin = AccountManager.Login;
        ShellHooks.RestoreEnergy = MoneyManager.RestoreEnergy;
        ShellHooks.AddMoneyFirstInit = (type, amount) => MoneyManager.AddMoney(type, amount, true);
        ShellHooks.AddHero = id =>
        {
            if (int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int hero)) PlayerManager.AddHero(hero);
            else Engine.Log.Warning($"Starting hero \"{id}\" is not a number; not given");
        };
        ShellHooks.SaveAllData = PlayerManager.SaveAllData;
        ShellHooks.ClearPlayerData = PlayerManager.ClearData;
        ShellHooks.HeroBaseStats = static row =>
            Game.Core.StatManager.SetPlayerStatBase(Battle.CharacterManager.ConvertRPGStat(row.Stats is { Length: > 0 } s ? s[0] : null));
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
