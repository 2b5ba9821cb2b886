using Engine;
using Engine.UI;
using Game.Bus.Shell;
using Game.Core;

namespace Desktop;

internal static partial class Journey
{
    private sealed partial class Driver
    {
        private int _settingsTour;
        private List<Func<bool>>? _settingsSteps;

        /// <summary>The settings screen from the battle tab's gear, then the account link screen from its Link button.</summary>
        private bool SettingsTour()
        {
            _settingsSteps ??= SettingsSteps();
            if (_settingsTour >= _settingsSteps.Count) return true;
            if (_settingsSteps[_settingsTour]()) _settingsTour++;
            _settled = 0f;
            return false;
        }

        private List<Func<bool>> SettingsSteps()
        {
            SettingsController? Settings() => FindObjectOfType<SettingsController>();
            return
            [
                CloseScreens,
                () => TapTab(2),
                () =>
                {
                    var gear = FindObjectsOfType<Button>().FirstOrDefault(b => b.gameObject.name == nameof(EnumBase.Features.Settings) && b.gameObject.activeInHierarchy);
                    return gear is null ? Missing("the settings button on the battle tab") : TapOffer(gear, "settings");
                },
                () => ShotIf(Settings() is not null, "settings", "the settings screen"),
                () => Settings()?._accountLinkButton is { } link ? TapOffer(link, "account link") : Missing("the settings screen's Link button"),
                () => ShotIf(FindObjectOfType<AccountLinkInfoController>() is not null, "account-link", "the account link screen"),
                CloseScreens,
            ];
        }
    }
}
