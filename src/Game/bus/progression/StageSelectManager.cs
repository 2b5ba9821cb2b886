using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>
/// The playable chapters and the choice of the next battle's chapter. A chapter is open when its index is at most
/// one more than the highest chapter won.
/// </summary>
public static class StageSelectManager
{
    public const string StageSelectedEvent = "StageSelected";

    private static List<StageInfoModel>? s_stagesList;
    private static StageInfoCollection? s_source;

    /// <summary>The active stage rows in table order; built on first use and again when the table is replaced.</summary>
    public static List<StageInfoModel> StagesList
    {
        get
        {
            if (s_stagesList is null || !ReferenceEquals(s_source, DataManager.StageInfo)) InitStageList();
            return s_stagesList!;
        }
        set => s_stagesList = value;
    }

    public static void InitStageList()
    {
        s_source = DataManager.StageInfo;
        s_stagesList = (s_source?.GetAllByActive() ?? []).ToList();
    }

    public static void Reset()
    {
        s_stagesList = null;
        s_source = null;
    }

    public static string GetStageIdSelected() => PlayerData.BattleData.ChapterIdSelected;

    /// <summary>The listed row of the selected stage id; an empty row (index 0) when none matches.</summary>
    public static StageInfoModel GetStageSelected()
    {
        string id = GetStageIdSelected();
        foreach (var row in StagesList)
            if (row.stageId == id) return row;
        return default;
    }

    public static bool IsUnlocked(StageInfoModel row) => BattleManager.GetHighestCampaign() + 1 >= row.index;

    /// <summary>Chooses the chapter of the next battle; stored with the next save of all records.</summary>
    public static void SetStageForBattle(StageInfoModel row)
    {
        var battle = PlayerData.BattleData;
        battle.ChapterIdSelected = row.stageId ?? battle.ChapterIdSelected;
        battle.ChapterIndexSelected = row.index;
        EventBus.Emit(StageSelectedEvent);
    }

    /// <summary>A stage's main colour (its card's ribbon and frame); white when the row has none.</summary>
    public static Color MainColor(StageInfoModel row) =>
        string.IsNullOrEmpty(row.mainColor) ? Color.white : Color.FromHex(row.mainColor);
}

/// <summary>One chapter card: number, name, thumbnail, the lock of an unreached chapter and its dimmed colour.</summary>
public class StageSelectItemElement : Component
{
    public Image? _mapImage;
    public GameObject? _lockIcon;
    public Label? _stageName;
    /// <summary>The name with its shadow, hidden as one.</summary>
    public GameObject? _stageNameGroup;
    public Label? _stageNumber;
    public Image? _ribbon;
    /// <summary>[0] locked, [1] open.</summary>
    public List<Color> _colorActiveAndLock = new() { new Color(0.4f, 0.4f, 0.45f), Color.white };

    public StageInfoModel _thisData;
    private bool _hasData, _homeForm;

    public string? StageId => _hasData ? _thisData.stageId : null;
    public bool IsLocked => _lockIcon is not null && _lockIcon.activeSelf;

    protected override void Awake() => EventBus.AddListener("SettingLanguageChanged", Redraw, gameObject);

    private void Redraw()
    {
        if (!_hasData) return;
        if (_homeForm) InitHomeData(_thisData);
        else InitData(_thisData);
    }

    public void InitData(StageInfoModel row)
    {
        Fill(row);
        _homeForm = false;
        (_stageNameGroup ?? _stageName?.gameObject)?.SetActive(false);
    }

    public void InitHomeData(StageInfoModel row)
    {
        Fill(row);
        _homeForm = true;
        if (_stageName is null) return;
        (_stageNameGroup ?? _stageName.gameObject).SetActive(true);
        _stageName.text = row.stageName is null ? "" : GameSystems.GetLocalize(row.stageName);
    }

    private void Fill(StageInfoModel row)
    {
        _thisData = row;
        _hasData = true;
        if (_stageNumber is not null)
            _stageNumber.text = string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#chapters"), row.index);
        if (_mapImage is not null) _mapImage.sprite = Resources.Load<Sprite>(ProgressionArt.MapThumbnail(row.mapId));
        bool locked = !StageSelectManager.IsUnlocked(row);
        _lockIcon?.SetActive(locked);
        if (_mapImage is not null) _mapImage.color = _colorActiveAndLock[locked ? 0 : 1];
        if (_ribbon is not null) _ribbon.color = locked ? _colorActiveAndLock[0] : StageSelectManager.MainColor(row);
    }
}

/// <summary>The chapter pager: one card a page, the chosen page's name and description, select and the arrows.</summary>
public class StageSelectController : FeatureBaseController
{
    public const string CardTemplatePath = "Prefabs/UI/Objects/StageSelectItem";

    public Label? _mapName, _mapDescriptions;
    public Button? _selectButton;
    public Label? _selectButtonText;
    public GameObject? _stageItemTemplate;
    public GameObject? _warningUnockText;
    public Transform? _itemParent;
    public Button? _prevButton, _nextButton;
    public PageSnapScroller? _horizontalScrollSnap;
    public int _totalStage;

    public readonly List<StageSelectItemElement> Cards = new();

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        _selectButton?.onClick.AddListener(OnSelectStage);
        _prevButton?.onClick.AddListener(() => _horizontalScrollSnap?.PreviousPage());
        _nextButton?.onClick.AddListener(() => _horizontalScrollSnap?.NextPage());
        _horizontalScrollSnap?.onPageChanged.AddListener(OnSelectedChange);
    }

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        _totalStage = StageSelectManager.StagesList.Count;
        FillStages();
        // The pages are laid out by the pager on its first frame; paging waits for that.
        StartCoroutine(PageToSelected());
    }

    private System.Collections.IEnumerator PageToSelected()
    {
        yield return new WaitForSeconds(0.05f);
        int page = StageSelectManager.GetStageSelected().index - 1;
        // An unknown selection (index 0) shows the first chapter.
        page = Math.Clamp(page, 0, Math.Max(0, _totalStage - 1));
        _horizontalScrollSnap?.GoToPage(page, false);
        OnSelectedChange(CurrentPage);
    }

    public int CurrentPage => _horizontalScrollSnap?.CurrentPage ?? 0;

    public void FillStages()
    {
        if (_itemParent is null || _stageItemTemplate is null) return;
        foreach (var row in StageSelectManager.StagesList)
        {
            var card = Instantiate(_stageItemTemplate, _itemParent).GetComponent<StageSelectItemElement>();
            if (card is null) continue;
            card.InitData(row);
            Cards.Add(card);
        }
        _horizontalScrollSnap?.Layout();
    }

    public void OnSelectedChange(int page)
    {
        var list = StageSelectManager.StagesList;
        if (page < 0 || page >= list.Count) return;
        var row = list[page];
        if (_mapName is not null) _mapName.text = row.stageName is null ? "" : GameSystems.GetLocalize(row.stageName);
        if (_mapDescriptions is not null) _mapDescriptions.text = row.descriptions is null ? "" : GameSystems.GetLocalize(row.descriptions);
        bool open = StageSelectManager.IsUnlocked(row);
        Ui.SetActive(_selectButton, open);
        bool other = row.stageId != PlayerData.BattleData.ChapterIdSelected;
        if (_selectButton is not null) Ui.SetUsable(_selectButton, other);
        if (_selectButtonText is not null) _selectButtonText.text = GameSystems.GetLocalize(other ? "#select" : "#selected");
        _warningUnockText?.SetActive(!open);
        RefreshArrows(page);
    }

    private void RefreshArrows(int page)
    {
        Ui.SetActive(_prevButton, page > 0);
        Ui.SetActive(_nextButton, page < _totalStage - 1);
    }

    public void OnSelectStage()
    {
        var list = StageSelectManager.StagesList;
        int page = CurrentPage;
        if (page < 0 || page >= list.Count || !StageSelectManager.IsUnlocked(list[page])) return;
        StageSelectManager.SetStageForBattle(list[page]);
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_select);
        CloseMe(false, null);
    }
}
