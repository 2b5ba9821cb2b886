using System.Numerics;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>Arms the store-rating prompt after the first play of milestone stages and queues it at home.</summary>
public static class RatingManager
{
    public static void CheckShowRating()
    {
        var account = PlayerData.AccountData;
        if (account.IsRated || account.IsShowRating) return;
        GameSystems.AddFeatureSequence(EnumBase.Features.Rating);
        account.IsShowRating = true;
    }

    public static void CheckAndSetShowRating(string stageId, int stageIndex)
    {
        if (!PlayerData.BattleData.StagePlayCount.TryGetValue(stageId, out int plays) || plays != 1) return;
        var config = GameSettings.Data.ratingConfig;
        if (config is not { Length: >= 2 }) return;
        // A step of 0 arms only the first milestone (a remainder modulo 0 is never zero).
        bool milestone = stageIndex == config[0] || (config[1] != 0 && (float)(stageIndex - config[0]) % config[1] == 0);
        if (!milestone) return;
        PlayerData.AccountData.IsShowRating = false;
        PlayerData.AccountData.SaveData();
    }

    public static void SetRating()
    {
        PlayerData.AccountData.IsRated = true;
        TrackingUtils.FirebaseButtonClick(TrackingCategory.setting, "rate_us", 11);
        PlayerData.AccountData.SaveData();
    }
}

/// <summary>The rating prompt: do you like the game, then an invitation to rate with five stars.</summary>
public class ScreenRating : FeatureBaseController
{
    public GameObject? doYouLikeContainer;
    public GameObject? ratingForUs;

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        doYouLikeContainer?.SetActive(true);
        ratingForUs?.SetActive(false);
    }

    public void ILikeIt() { ratingForUs?.SetActive(true); doYouLikeContainer?.SetActive(false); }
    public void IDonLike() => CloseMe(false, null);
    public void Maybe() => CloseMe(false, null);
    public void OnPressPop() => CloseMe(false, null);

    public void Rate5Star()
    {
        GameSystems.OpenUrl(GameSystems.StorePageAddress);
        RatingManager.SetRating();
        CloseMe(false, null);
    }
}

/// <summary>Account name, level and level progress on the home screen.</summary>
public class ProfileController : Component
{
    public Label? _playerNameText, _levelText;
    public Image? _levelSlider;

    // A sign-in names the profile while the home is up.
    protected override void Awake() => EventBus.AddListener("LoginSuccess", Show, this);

    protected override void OnEnable() => Show();

    private void Show()
    {
        string name = AccountManager.GetAccountName();
        // A profile that never chose a name shows a neutral one.
        if (_playerNameText is not null) _playerNameText.text = string.IsNullOrWhiteSpace(name) || name == "null" ? "Player" : name;
        if (_levelText is not null) _levelText.text = AccountManager.GetAccountLevel(true).ToString(CultureInfo.InvariantCulture);
        if (_levelSlider is not null) _levelSlider.fillAmount = AccountManager.GetLevelProgress();
    }
}

/// <summary>The help topic of the feature whose help button was last shown.</summary>
public static class FeatureInfoManager
{
    public static EnumBase.Features _featureToShowInfo;

    public static string GetFeatureInfo() => GameSystems.GetLocalize("#" + _featureToShowInfo.ToString().ToLowerInvariant() + "_info");

    public static void SetFeatureToShowInfo(EnumBase.Features feature) => _featureToShowInfo = feature;
}

/// <summary>
/// A help button's topic: shown, it makes its feature the help topic. A press does so as well, before the help screen
/// opens, so a help button under another screen's (shown later) still explains its own feature.
/// </summary>
public class FeatureInfoButtonClick : Component
{
    public const string Icon = "Images/UI/Info";

    public EnumBase.Features _feature;

    protected override void Awake() => gameObject.GetComponent<Button>()?.onClick.AddListener(OnEnable);

    protected override void OnEnable()
    {
        if (_feature != EnumBase.Features.None) FeatureInfoManager._featureToShowInfo = _feature;
    }

    /// <summary>A round help button on a screen: its press opens the help screen on <paramref name="feature"/>.</summary>
    public static Button Add(Transform parent, EnumBase.Features feature, Vector2 anchor, Vector2 pos, float size = 90f)
    {
        var rt = Ui.Rect(parent, "FeatureInfo", anchor, pos, new Vector2(size, size), Ui.Center);
        var button = Ui.Button(rt, Icon);
        rt.gameObject.AddComponent<FeatureInfoButtonClick>()._feature = feature;
        rt.gameObject.AddComponent<ButtonOpenFeature>()._feature = EnumBase.Features.FeatureInfo;
        return button;
    }
}

public class FeatureInfoController : FeatureBaseController
{
    public Label? _featureDescriptionText;

    protected override void OnShown()
    {
        base.OnShown();
        if (_featureDescriptionText is not null) _featureDescriptionText.text = FeatureInfoManager.GetFeatureInfo();
    }
}

/// <summary>Lists every language of the text table and switches the game's language on a tap.</summary>
public class LanguageSelectController : FeatureBaseController
{
    public GameObject? _buttonSelectTemplate;
    public Transform? _languageParent;
    public GameObject? _selectedMarker;

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        FillLanguageToView();
    }

    public void FillLanguageToView()
    {
        if (_buttonSelectTemplate is null || _languageParent is null) return;
        foreach (var entry in DataManager.Localization?.Localizes ?? [])
        {
            var row = Instantiate(_buttonSelectTemplate, _languageParent).GetComponent<LanguageSelectElementController>();
            if (row is null) continue;
            row._imgSelected = _selectedMarker;
            row.InitData(entry.Language);
        }
    }
}

public class LanguageSelectElementController : Component
{
    public Label? _languageName;
    public GameObject? _imgSelected;
    /// <summary>Where the selection marker stands in this row: beside the name, not over it.</summary>
    public Transform? _markerSlot;
    public EnumBase.Languages _language;

    protected override void Awake()
    {
        gameObject.GetComponent<Button>()?.onClick.AddListener(OnClick);
        EventBus.AddListener("SettingLanguageChanged", () => InitData(_language), gameObject);
    }

    public void InitData(EnumBase.Languages language)
    {
        _language = language;
        // In its own words whatever the current language: a player finds their language by how it writes itself.
        if (_languageName is not null && DataManager.Localization is { } table)
            _languageName.text = table.GetContent(LanguageFonts.NameKey(language), (int)language);
        if (PlayerData.SettingsData.Language == language) MarkSelected();
    }

    private void MarkSelected()
    {
        if (_imgSelected is null) return;
        _imgSelected.transform.SetParent(_markerSlot ?? transform, false);
        _imgSelected.transform.localPosition = System.Numerics.Vector3.Zero;
        _imgSelected.SetActive(true);
    }

    public void OnClick()
    {
        MarkSelected();
        // Saved at once, like every other setting: a language picked and then a closed game keeps it.
        GameSystems.SetLanguage(_language);
    }
}

/// <summary>Templates of the rating, help and language screens.</summary>
public static class SmallScreenBuilders
{
    public static void Register()
    {
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.Rating), BuildRating);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.FeatureInfo), BuildFeatureInfo);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.LanguageSelect), BuildLanguage);
        TemplateRegistry.Register("Prefabs/UI/Objects/LanguageRow", BuildLanguageRow);
    }

    private static Button TextButton(Transform parent, string name, string sprite, string text, System.Numerics.Vector2 pos, Action onClick)
    {
        var rt = Ui.Rect(parent, name, new(0.5f, 0), pos, new(300, 110));
        var b = Ui.Button(rt, sprite, onClick);
        Ui.ShadowText(rt.transform, "Text", GameSystems.GetLocalize(text), 44, Ui.Center, new(0, 4), new(280, 90));
        return b;
    }

    private static GameObject BuildRating()
    {
        var (root, _, panel) = Ui.ScreenRoot("Rating", 25, new(860, 620), tapOutsideCloses: false);
        var c = root.AddComponent<ScreenRating>();
        c.FeatureType = EnumBase.Features.Rating;
        var like = Ui.Fill(panel.transform, "DoYouLike");
        Ui.Text(Ui.Rect(like.transform, "Question", new(0.5f, 1), new(0, -120), new(760, 160)), GameSystems.GetLocalize("#do_you_like"), 52);
        TextButton(like.transform, "No", HomeArt.SecondaryButton, "#no", new(-170, 60), c.IDonLike);
        TextButton(like.transform, "Yes", HomeArt.GreenButton, "#yes", new(170, 60), c.ILikeIt);
        var rate = Ui.Fill(panel.transform, "RatingForUs");
        Ui.Text(Ui.Rect(rate.transform, "Invite", new(0.5f, 1), new(0, -90), new(760, 120)), GameSystems.GetLocalize("#rate_us"), 50);
        for (int i = 0; i < 5; i++) Ui.Icon(rate.transform, "Star" + i, HomeArt.Star, new(0.5f, 0.5f), new(-240 + i * 120, 20), 100);
        TextButton(rate.transform, "Later", HomeArt.SecondaryButton, "#cancel", new(-170, 50), c.Maybe);
        TextButton(rate.transform, "Rate", HomeArt.PrimaryButton, "#ok", new(170, 50), c.Rate5Star);
        c.doYouLikeContainer = like.gameObject;
        c.ratingForUs = rate.gameObject;
        return root;
    }

    private static GameObject BuildFeatureInfo()
    {
        var (root, _, panel) = Ui.ScreenRoot("FeatureInfo", 25, new(860, 700), tapOutsideCloses: true);
        var c = root.AddComponent<FeatureInfoController>();
        c.FeatureType = EnumBase.Features.FeatureInfo;
        c.ClickBackgroundToExit = true;
        c._featureDescriptionText = Ui.Text(Ui.Fill(panel.transform, "Description", 60), "", 42, align: TextAnchor.UpperLeft, bold: false);
        var close = Ui.Rect(panel.transform, "Close", new(1, 1), new(-10, -10), new(90, 90));
        Ui.Button(close, HomeArt.Close, () => c.CloseMe(false, null));
        return root;
    }

    private static GameObject BuildLanguage()
    {
        var (root, _, panel) = Ui.ScreenRoot("LanguageSelect", 25, new(860, 1300), tapOutsideCloses: true);
        var c = root.AddComponent<LanguageSelectController>();
        c.FeatureType = EnumBase.Features.LanguageSelect;
        c.ClickBackgroundToExit = true;
        var list = Ui.Fill(panel.transform, "List", 40);
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new(360, 96);
        grid.spacing = new(20, 16);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        c._languageParent = list.transform;
        c._buttonSelectTemplate = Resources.Load<GameObject>("Prefabs/UI/Objects/LanguageRow");
        var marker = Ui.Icon(panel.transform, "Selected", HomeArt.Selected, new(0.5f, 0.5f), Vector2Zero, LanguageMarkerSize);
        marker.gameObject.SetActive(false);
        c._selectedMarker = marker.gameObject;
        return root;
    }

    private static readonly System.Numerics.Vector2 Vector2Zero = System.Numerics.Vector2.Zero;

    private static readonly System.Numerics.Vector2 LanguageRowSize = new(360, 96);
    private const float LanguageMarkerSize = 56, LanguageMarkerGap = 8;

    // The marker's slot at the row's left end; the name keeps the middle, clear of the slot on both sides, so it is
    // centred like its neighbours and a long name shrinks rather than run under the marker.
    private static GameObject BuildLanguageRow()
    {
        var rt = GameObject.CreateUI("LanguageRow").rectTransform!;
        rt.sizeDelta = LanguageRowSize;
        Ui.Button(rt, HomeArt.TabNormal);
        var row = rt.gameObject.AddComponent<LanguageSelectElementController>();
        float slot = LanguageMarkerGap + LanguageMarkerSize;
        row._markerSlot = Ui.Rect(rt.transform, "Marker", new(0, 0.5f), new(LanguageMarkerGap + LanguageMarkerSize / 2, 0), new(LanguageMarkerSize, LanguageMarkerSize), Ui.Center).transform;
        var name = Ui.Rect(rt.transform, "Name", new(0.5f, 0.5f), System.Numerics.Vector2.Zero, new(LanguageRowSize.X - 2 * (slot + LanguageMarkerGap), LanguageRowSize.Y - 20));
        row._languageName = Ui.Text(name, "", 38, wrap: false);
        return rt.gameObject;
    }
}
