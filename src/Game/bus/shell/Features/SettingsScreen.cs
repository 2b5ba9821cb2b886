/*
 * Runs the settings screen, its individual rows and the account link screen. SettingsController
 * wires the screen's buttons, tabs and id, while each SettingElementController reads one setting
 * from the shared PlayerData.SettingsData, shows it, and writes and saves it when the player
 * changes it. Which setting a row handles is decided by _settingType, which must be set before
 * Start runs. AccountLinkInfoController redraws itself from the signed-in user when it is created
 * and again on "LoginSuccess"; the settings screen listens to the same event to refresh the short
 * id.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Cloud;
using Game.Bus.Tools;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>
/// The settings screen: the device settings (saved the moment they change, the levels heard at once), sync, the
/// language, the version with the hidden tester switch, the short account id that copies to the clipboard, the account
/// link and, when the remote configuration allows it, the gift-code tab.
/// </summary>
public class SettingsController : FeatureBaseController
{
    public Label? _versionText;
    public Button? _activeCheatButton, _disableCheatButton, _accountIdButton, _accountLinkButton;
    public Label? _accountId;
    public InputField? _giftCodeField;
    public Button? _giftCodeClaimButton;
    public GameObject? _giftCodeTab, _settingsTab;
    public Toggle? _giftCodeTabButton, _settingsTabButton;

    /// <summary>
    /// The control fields have to be assigned before this runs: the null-conditional calls skip a
    /// missing button silently, leaving it without a listener.
    /// </summary>
    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        _disableCheatButton?.gameObject.SetActive(GameSystems.EnableCheat);
        _activeCheatButton?.onClick.AddListener(OnCheat);
        _disableCheatButton?.onClick.AddListener(OffCheat);
        _giftCodeClaimButton?.onClick.AddListener(() => OnClaimGiftCode().Forget());
        _accountLinkButton?.onClick.AddListener(() => GameSystems.Instance.InitFeature(EnumBase.Features.AccountLinkInfo));
        ShowVersion();
        // The version caption is formatted from a localized pattern, so it has to be rebuilt when
        // the language changes.
        EventBus.AddListener(Game.Bus.Config.Localizes.LanguageChangedEvent, ShowVersion, this);
        _accountIdButton?.onClick.AddListener(CopyAccountId);
        ShowAccountId();
        // A sign-up from the account link screen over this one gives a new id: the row shows it at once.
        EventBus.AddListener("LoginSuccess", ShowAccountId, this);
        bool gift = RemoteConfigFirebase.UseGiftCode;
        _giftCodeTabButton?.gameObject.SetActive(gift);
        // With gift codes off both the tab button and its page are hidden, leaving the settings
        // page as the one in view.
        if (!gift) _giftCodeTab?.SetActive(false);
        // A tab switch notifies both toggles, the one going off and the one going on. Acting only
        // on the latter makes ShowTab run once for the chosen page.
        _settingsTabButton?.onValueChanged.AddListener(on => { if (on) ShowTab(false); });
        _giftCodeTabButton?.onValueChanged.AddListener(on => { if (on) ShowTab(true); });
    }

    private void ShowVersion()
    {
        if (_versionText is not null) _versionText.text = string.Format(CultureInfo.CurrentCulture, GameSystems.GetLocalize("#version_number"), GameSystems.ApplicationVersion);
    }

    /// <summary>
    /// The remote flag is read again here, so the gift page stays hidden if gift codes have been
    /// turned off since the screen was created.
    /// </summary>
    private void ShowTab(bool gift)
    {
        _settingsTab?.SetActive(!gift);
        _giftCodeTab?.SetActive(gift && RemoteConfigFirebase.UseGiftCode);
    }

    /// <summary>The last six characters of a real account id; a click copies them.</summary>
    public void ShowAccountId()
    {
        // Without a usable id the label keeps the text it already has.
        if (ShortAccountId() is { } shortId && _accountId is not null) _accountId.text = shortId;
    }

    /// <summary>
    /// Returns null for a missing id, for "test" and for ids of five characters or fewer, from
    /// which six could not be cut. For example, "abcd1234" gives "cd1234".
    /// </summary>
    private static string? ShortAccountId()
    {
        string id = PlayerData.AccountData.AccountId ?? "";
        return id == "test" || id.Length <= 5 ? null : id[^6..];
    }

    private void CopyAccountId()
    {
        // Uses the same rule as the label, so a click copies nothing and shows no message when
        // there is no real id.
        if (ShortAccountId() is not { } shortId) return;
        Platform.Clipboard.Text = shortId;
        GameSystems.ShowSimpleMessage("#copy_to_clipboard");
    }

    public void OnCheat()
    {
        // The off button appears only when PressHidden returns true; other presses change nothing
        // on this screen.
        if (TesterSwitch.PressHidden()) _disableCheatButton?.gameObject.SetActive(true);
    }

    public void OffCheat()
    {
        TesterSwitch.SetOn(false);
        _disableCheatButton?.gameObject.SetActive(false);
    }

    /// <summary>
    /// A missing field or text is passed on as an empty string, so the manager is called in that
    /// case too.
    /// </summary>
    public Task OnClaimGiftCode() => Player.GiftCodeManager.ClaimGiftCode(_giftCodeField?.text ?? "");

    /// <summary>
    /// Saves once more on closing and applies the volumes again from the stored settings.
    /// </summary>
    public override void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        base.CloseMe(isRestoreScaleTime, completeAction);
        PlayerData.SettingsData.SaveData();
        SoundManager.UpdateVolumes();
    }
}

/// <summary>One settings row: a toggle, a slider or a button by its setting type.</summary>
public class SettingElementController : Component
{
    public const string ControlChangedEvent = "SettingChangeBattleMoveType";

    public EnumBase.SettingTypes _settingType;
    /// <summary>
    /// Sprite paths by state: index 0 for on, index 1 for off.
    /// </summary>
    public string[] _iconsImage = [];
    public Image? _iconImage;
    public Toggle? _toggleControl;
    public Slider? _slideControl;
    public Button? _buttonControl;
    public Label? _buttonText;

    /// <summary>
    /// The stored value is shown before the listeners are attached, so filling the control does not
    /// count as a change by the player and cause a save.
    /// </summary>
    protected override void Start()
    {
        LoadSetting();
        _slideControl?.onValueChanged.AddListener(SlideOnChange);
        _toggleControl?.onValueChanged.AddListener(ToggleOnChange);
        _buttonControl?.onClick.AddListener(ButtonOnChange);
    }

    private static PlayerSettingsData Settings => PlayerData.SettingsData;

    public void LoadSetting()
    {
        // Language and SyncData have no stored value to show, so they match no case and keep the
        // caption they were built with.
        switch (_settingType)
        {
            case EnumBase.SettingTypes.Notifications or EnumBase.SettingTypes.Vibrate:
                bool on = _settingType == EnumBase.SettingTypes.Vibrate ? Settings.IsVibrate : Settings.IsNotification;
                _toggleControl?.SetIsOnWithoutNotify(on);
                Icon(on);
                break;
            case EnumBase.SettingTypes.Music or EnumBase.SettingTypes.Sound:
                float level = _settingType == EnumBase.SettingTypes.Music ? Settings.MusicVolume : Settings.SoundVolume;
                _slideControl?.SetValueWithoutNotify(level);
                // For a slider, "on" means any level above zero; only a level at zero shows the
                // off picture.
                Icon(level > 0f);
                break;
            case EnumBase.SettingTypes.Screen or EnumBase.SettingTypes.Control:
                Relabel();
                EventBus.AddListener("SettingLanguageChanged", Relabel, this);
                break;
        }
    }

    /// <summary>
    /// The caption names the current choice, not the one a press would switch to. Types other than
    /// Screen and Control keep their text.
    /// </summary>
    private void Relabel()
    {
        if (_buttonText is null) return;
        _buttonText.text = _settingType switch
        {
            EnumBase.SettingTypes.Screen => GameSystems.GetLocalize(Settings.ScreenType != 0 ? "#horizontal" : "#vertical"),
            EnumBase.SettingTypes.Control => GameSystems.GetLocalize(Settings.BattleControlType != 0 ? "#move" : "#fixed"),
            _ => _buttonText.text,
        };
    }

    private void Icon(bool on)
    {
        // Needs both paths; with fewer than two the present picture is left alone.
        if (_iconImage is not null && _iconsImage.Length >= 2) _iconImage.sprite = Resources.Load<Sprite>(_iconsImage[on ? 0 : 1]);
    }

    /// <summary>The level is kept and heard at once (the record is saved too, so a closed game keeps it).</summary>
    public void SlideOnChange(float value)
    {
        if (_settingType == EnumBase.SettingTypes.Music) Settings.MusicVolume = value;
        else if (_settingType == EnumBase.SettingTypes.Sound) Settings.SoundVolume = value;
        else return;
        Icon(value > 0f);
        SoundManager.UpdateVolumes();
        Settings.SaveData();
    }

    public void ToggleOnChange(bool on)
    {
        if (_settingType == EnumBase.SettingTypes.Vibrate) Settings.IsVibrate = on;
        else if (_settingType == EnumBase.SettingTypes.Notifications) Settings.IsNotification = on;
        else return;
        Icon(on);
        Settings.SaveData();
    }

    /// <summary>
    /// Only the types that act through a button are handled. Control and Screen flip between two
    /// values, while Language opens another screen and SyncData starts an upload.
    /// </summary>
    public void ButtonOnChange()
    {
        switch (_settingType)
        {
            case EnumBase.SettingTypes.Language:
                GameSystems.Instance.InitFeature(EnumBase.Features.LanguageSelect);
                break;
            case EnumBase.SettingTypes.SyncData:
                // Uploading needs a signed-in user; without one the player gets a message and
                // nothing is sent.
                if (GameCloud.Auth.CurrentUser is null)
                {
                    GameSystems.ShowSimpleMessage("#not_sign_in_yet");
                    break;
                }
                FirebaseStorageManager.PushData(FirebaseStorageManager.DeviceId(), true, true, false, false, true).Forget();
                break;
            case EnumBase.SettingTypes.Control:
                Settings.BattleControlType = Settings.BattleControlType == 0 ? EnumBase.BattleControlTypes.DragPosition : EnumBase.BattleControlTypes.LockPosition;
                Settings.SaveData();
                Relabel();
                // Sent after the value is stored and saved, so listeners that read the settings
                // find the new control type.
                EventBus.Emit(ControlChangedEvent);
                TrackingUtils.FirebaseButtonClick(TrackingCategory.setting, "control", 13);
                GameSystems.ShowSimpleMessage("#setting_control_change_success");
                break;
            case EnumBase.SettingTypes.Screen:
                Settings.ScreenType = Settings.ScreenType == 0 ? EnumBase.ScreenTypes.Horizontal : EnumBase.ScreenTypes.Vertical;
                Settings.SaveData();
                Relabel();
                TrackingUtils.FirebaseButtonClick(TrackingCategory.setting, "screen", 12);
                break;
        }
    }
}

/// <summary>The account link screen: sign in, or the signed-in name and a logout.</summary>
public class AccountLinkInfoController : FeatureBaseController
{
    public Button? loginGoogleButton, logoutGoogle;
    public Label? loginGoogleText, _mailName;

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        EventBus.AddListener("LoginSuccess", UpdateUI, this);
        loginGoogleButton?.onClick.AddListener(() => OnLoginClick().Forget());
        logoutGoogle?.onClick.AddListener(() => GameSystems.Instance.OnLogout().Forget());
        UpdateUI();
    }

    /// <summary>
    /// A sign-in that fails or is cancelled by an exception is only logged, so the screen stays
    /// usable. A success is shown through the "LoginSuccess" event, not from here.
    /// </summary>
    public async Task OnLoginClick()
    {
        // The sign-in dialog, then the restore that asks before replacing this profile.
        try { await Player.LoginManager.Instance.GoogleSignInClick(true); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Debug("sign-in ended: " + e.Message); }
    }

    /// <summary>"abcdef@site" → "abc...@site"; a local part of three or fewer keeps none of it; a plain name is shown as it is.</summary>
    public static string MaskedName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        int at = name.IndexOf('@');
        if (at < 0) return name;
        string local = name[..at];
        // Drops the last three characters before the first "@": "abcd@site" becomes "a...@site",
        // and "abc@site" becomes "...@site".
        return (local.Length > 3 ? local[..^3] : "") + "..." + name[at..];
    }

    /// <summary>
    /// Draws one of two states from the current user: signed in, with the login button disabled and
    /// logout shown, or the reverse through ShowLogin.
    /// </summary>
    public void UpdateUI()
    {
        if (GameCloud.Auth.CurrentUser is { } user)
        {
            string masked = MaskedName(user.DisplayName);
            Ui.SetUsable(loginGoogleButton, false);
            if (loginGoogleText is not null) loginGoogleText.text = GameSystems.GetLocalize("#signing_as") + " " + masked;
            if (_mailName is not null) _mailName.text = masked;
            logoutGoogle?.gameObject.SetActive(true);
            return;
        }
        ShowLogin();
    }

    public void ShowLogin()
    {
        if (loginGoogleText is not null) loginGoogleText.text = GameSystems.GetLocalize("#sign_in_with_google");
        if (_mailName is not null) _mailName.text = "";
        Ui.SetUsable(loginGoogleButton, true);
        logoutGoogle?.gameObject.SetActive(false);
    }
}
