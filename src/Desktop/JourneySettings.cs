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

        /// <summary>
        /// The settings screen from the battle tab's gear; the language screen from its Language button, Japanese picked
        /// there and English again; then the account link screen from its Link button.
        /// </summary>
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
            LanguageSelectController? Languages() => FindObjectOfType<LanguageSelectController>();
            bool Pick(EnumBase.Languages language) =>
                Languages()?.GetComponentsInChildren<LanguageSelectElementController>().FirstOrDefault(r => r._language == language) is { } row
                    ? TapOffer(row.GetComponent<Button>(), language.ToString())
                    : Missing($"the language screen's {language} row");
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
                () => Settings()?.GetComponentsInChildren<SettingElementController>().FirstOrDefault(e => e._settingType == EnumBase.SettingTypes.Language)?._buttonControl is { } language
                    ? TapOffer(language, "language")
                    : Missing("the settings screen's Language button"),
                () => ShotIf(Languages() is not null, "languages", "the language screen"),
                () => Pick(EnumBase.Languages.Japanese),
                () => ShotIf(Game.Dto.PlayerData.SettingsData.Language == EnumBase.Languages.Japanese, "languages-japanese", "the language screen in Japanese"),
                () => Pick(EnumBase.Languages.English),
                () =>
                {
                    if (Game.Dto.PlayerData.SettingsData.Language != EnumBase.Languages.English) return Missing("English picked again");
                    Back();
                    return true;
                },
                () => Settings()?._accountLinkButton is { } link ? TapOffer(link, "account link") : Missing("the settings screen's Link button"),
                () => ShotIf(FindObjectOfType<AccountLinkInfoController>() is not null, "account-link", "the account link screen"),
                CloseScreens,
            ];
        }
    }
}
