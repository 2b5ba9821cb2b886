using System.Globalization;
using System.Runtime.CompilerServices;
using Game.Bus.Config;
using Game.Bus.Shell;

namespace Game.Bus.Player;

/// <summary>Installs the player-data operations the shell's start-up and first-run defaults call.</summary>
internal static class PlayerShellHooks
{
    // Installed on assembly load so every host and test has them before the shell starts.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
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
        // Texts follow the language kept in the settings record.
        Game.Dto.Localizations.CurrentLanguage = static () => (int)Game.Dto.PlayerData.SettingsData.Language;
    }
}
