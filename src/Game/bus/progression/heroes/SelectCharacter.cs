/*
 * Runs the hero and chapter choice made before a battle. Filling the panel or clicking one of its
 * cells leads to LoadHero, which shows the hero and records it as clicked in
 * PlayerData.BattleData; an owned hero is also written there as the battle hero, and
 * ChapterSetBattleHeroId then tells the separate hero cells to refresh their marks. Chapter cells
 * share no reference to each other: the chosen one emits ChapterSelectStage so that ticked cells
 * clear themselves, then ticks itself and saves. In both flows the order of writing state and
 * emitting matters, because the listeners work from that shared state.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Tessivar.Libraries.Modules.Colors;

namespace Game.Bus.Progression;

/// <summary>
/// The hero choice panel of the chapter selection: the heroes, the one in view with its weapon and passive, and its
/// take button. An owned hero in view is the battle hero at once; a hero not owned turns the play button off.
/// </summary>
public class SelectCharacterController : Component
{
    public const string SetBattleHeroEvent = "ChapterSetBattleHeroId";

    public Label? _charName, _charAtkDefault, _charHealthDefault, _charMoveSpeedDefault, _priceText;
    public BattlePauseSkillElement? _skill, _passive;
    public Button? _purchaseButton, PlayButton;
    public Transform? _listContent;
    public GameObject? _cellTemplate;

    public readonly Dictionary<string, CharacterFeatureItemElement> _listHeroSelect = new();
    public List<HeroesDataModel> _allHeroes = new();
    public HeroesDataModel _heroData;
    public string _heroPreviewId = "";
    public int _heroIdSelected;

    protected override void Awake()
    {
        PlayerData.BattleData.HeroIdClicked = PlayerData.BattleData.HeroIdSelected;
        FillHero();
        _purchaseButton?.onClick.AddListener(OnPurchase);
    }

    public void FillHero()
    {
        // The sort is stable, so owned heroes come first and each group keeps its configured
        // order: A (not owned), B (owned), C (owned) becomes B, C, A.
        _allHeroes = (DataManager.HeroesData?.GetHeroesActive() ?? [])
            .OrderBy(h => CharacterFeatureManager.IsOwned(CharacterFeatureManager.IdOf(h)) ? 0 : 1).ToList();
        foreach (var cell in _listHeroSelect.Values) if (IsAlive(cell)) Destroy(cell.gameObject);
        // Must be emptied before the cells are built again, since OnGetItemByIndex refuses an id
        // that is already a key here.
        _listHeroSelect.Clear();
        for (int i = 0; i < _allHeroes.Count; i++) OnGetItemByIndex(i);
        LoadHero(PlayerData.BattleData.HeroIdSelected);
    }

    /// <summary>The cell of a position (at most 500 rows).</summary>
    public CharacterFeatureItemElement? OnGetItemByIndex(int index)
    {
        if (index < 0 || index > 499 || index >= _allHeroes.Count || _cellTemplate is null || _listContent is null) return null;
        var hero = _allHeroes[index];
        // The id is the key of the cell, so a row without one is skipped, and of two rows with the
        // same id only the first gets a cell.
        if (hero.id is null || _listHeroSelect.ContainsKey(hero.id)) return null;
        var cell = Instantiate(_cellTemplate, _listContent).GetComponent<CharacterFeatureItemElement>();
        if (cell is null) return null;
        _listHeroSelect[hero.id] = cell;
        // The click handler captures this id, not the index, so the cell still loads its own hero
        // after _allHeroes is sorted anew.
        string id = hero.id;
        cell.InitData(CharacterFeatureManager.IdOf(hero), hero.avatar ?? hero.icon ?? "", () => LoadHero(id));
        return cell;
    }

    public void LoadHero(string heroId)
    {
        _heroPreviewId = heroId;
        // While the hero table is not loaded the row is default: its null name empties the label,
        // and its null weapon and passive arrays leave both skill views as they were.
        _heroData = DataManager.HeroesData?.GetById(heroId) ?? default;
        if (_charName is not null) _charName.text = _heroData.name is null ? "" : GameSystems.GetLocalize(_heroData.name);
        var (atk, hp, spd) = CharacterFeatureManager.Stats(_heroData);
        if (_charAtkDefault is not null) _charAtkDefault.text = atk;
        if (_charHealthDefault is not null) _charHealthDefault.text = hp;
        if (_charMoveSpeedDefault is not null) _charMoveSpeedDefault.text = spd;
        // Ownership is asked by number while the tables use text ids: "7" gives 7, and an id that
        // is no whole number gives 0.
        _heroIdSelected = int.TryParse(heroId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        // Only the first default weapon is shown; the pattern also rejects an empty array and a
        // null first entry.
        if (_skill is not null && _heroData.defaultWeapons is { Length: > 0 } w && w[0] is { } weapon)
        {
            _skill.IsSpecial = true;
            _skill.InitDataView(TextFormatting.SkillImagePath(weapon), 1, EnumBase.SkillTypes.Weapon, weapon, false);
        }
        if (_passive is not null && _heroData.defaultPassive is { Length: > 0 } p && p[0] is { } passive)
            _passive.InitDataView(TextFormatting.SkillImagePath(passive), 1, EnumBase.SkillTypes.Passive, passive, false);
        // Has to come before SetPriceValue, which does nothing while the purchase button is
        // inactive.
        Ui.SetActive(_purchaseButton, !CharacterFeatureManager.IsOwned(_heroIdSelected));
        SetPriceValue();
        // The clicked id follows the hero in view even when it is not owned; the selected id
        // changes only in EnableGotoBattleButton.
        PlayerData.BattleData.HeroIdClicked = _heroPreviewId;
        EnableGotoBattleButton();
        // The panel's cells mark the hero the panel shows, not the heroes tab's.
        foreach (var (id, cell) in _listHeroSelect) Ui.SetActive(cell._selectedImage, id == _heroPreviewId);
    }

    /// <summary>An owned hero in view becomes the battle hero and the play button turns on; otherwise it turns off.</summary>
    public void EnableGotoBattleButton()
    {
        if (CharacterFeatureManager.IsOwned(_heroIdSelected))
        {
            // Written before the event goes out, because SetSelect on the hero cells compares its
            // own id with this value.
            PlayerData.BattleData.HeroIdSelected = _heroPreviewId;
            Ui.SetUsable(PlayButton, true);
            EventBus.Emit(SetBattleHeroEvent);
        }
        else Ui.SetUsable(PlayButton, false);
    }

    public void SetPriceValue()
    {
        if (_purchaseButton is null || !_purchaseButton.gameObject.activeSelf || _priceText is null) return;
        // Ads and cash prices take their text from HeroPrices; other currencies are formatted as
        // plain money amounts.
        _priceText.text = _heroData.moneyType switch
        {
            EnumBase.MoneyTypes.Ads or EnumBase.MoneyTypes.Cash => HeroPrices.Label(_heroData.moneyType, _heroData.price, _heroData.androidId ?? _heroData.id, false).Text,
            _ => TextFormatting.GetMoneyString(_heroData.moneyType, (long)_heroData.price, false),
        };
    }

    public void OnPurchase() =>
        CharacterManager.Instance.PurchaseHero(_heroData, CallbackPurchaseSuccess, nameof(TrackingResourceLocation.select_character), _heroData.androidId ?? "");

    /// <summary>
    /// Takes no hero argument: it works on _heroData and _heroIdSelected as they stand when it
    /// runs.
    /// </summary>
    public void CallbackPurchaseSuccess()
    {
        if (_heroData.moneyType == EnumBase.MoneyTypes.Ads)
        {
            // For an ads hero the price is a number of videos. With a price of 3, a success that
            // does not reach 3 only refreshes the label; the one that does unlocks the hero, after
            // which the button is hidden and SetPriceValue returns early.
            if (HeroPrices.VideosReached(_heroData.androidId ?? _heroData.id, (int)_heroData.price)) Unlocked();
            SetPriceValue();
            return;
        }
        Unlocked();
    }

    private void Unlocked()
    {
        // Emitted before EnableGotoBattleButton, which asks IsOwned again and so makes this the
        // battle hero only if ownership is recorded by then.
        EventBus.Emit(CharacterFeatureManager.UnlockHeroEvent, _heroIdSelected);
        Ui.SetActive(_purchaseButton, false);
        EnableGotoBattleButton();
    }
}

/// <summary>A chapter cell: one stage with its name, map, lock and tick; choosing it saves the chapter of the next battle.</summary>
public class ChapterContentElement : Component
{
    public const string SelectStageEvent = "ChapterSelectStage";

    public Label? _chapterName;
    public GameObject? _selectedImg, _tickDone, _lockImage, _lockBlackImage;
    public Image? _stageMapImage, _backgroundColorFill;
    public Button? _selectButton;
    public StageInfoModel _thisData;
    public string? _mainColor;

    /// <summary>
    /// A fill image assigned beforehand is kept; otherwise the select button's own image takes the
    /// chapter colour.
    /// </summary>
    protected override void Awake() => _backgroundColorFill ??= _selectButton?.GetComponent<Image>();

    /// <summary>
    /// Read from the lock picture itself, so it is false before InitData has switched that picture
    /// on and for a cell that has none.
    /// </summary>
    public bool IsLocked => _lockImage is { activeSelf: true };

    public void InitData(StageInfoModel row)
    {
        _thisData = row;
        if (_chapterName is not null) _chapterName.text = row.stageName is null ? "" : GameSystems.GetLocalize(row.stageName);
        _tickDone?.SetActive(PlayerData.BattleData.ChapterIdSelected == row.stageId);
        if (_stageMapImage is not null) _stageMapImage.sprite = Resources.Load<Sprite>(HomeArt.MapPicture(row.mapId));
        if (_backgroundColorFill is not null && _mainColor is { Length: > 0 } hex) _backgroundColorFill.color = ColorSystem.HexToColor(hex);
        // Open up to one chapter past the furthest stage reached; the table counts chapters from 1.
        bool locked = BattleManager.GetHighestCampaign() + 1 < row.index;
        // With a highest campaign of 3, index 4 stays open (4 < 4 is false) and index 5 is locked
        // (4 < 5).
        _lockImage?.SetActive(locked);
        _lockBlackImage?.SetActive(locked);
        // A locked cell gets no click handler and does not join the selection event, so it can be
        // neither chosen nor cleared by another choice.
        if (locked) return;
        _selectButton?.onClick.AddListener(SetSelected);
        EventBus.AddListener(SelectStageEvent, SetToNonSelect, gameObject);
    }

    public void SetSelected()
    {
        // This cell listens to the event too, so it must be emitted before the marks go on; the
        // other way round SetToNonSelect would remove the tick just set.
        EventBus.Emit(SelectStageEvent);
        _selectedImg?.SetActive(true);
        _tickDone?.SetActive(true);
        PlayerData.BattleData.ChapterIdSelected = _thisData.stageId ?? "";
        PlayerData.BattleData.SaveData();
    }

    public void SetToNonSelect()
    {
        // The active tick is what identifies the previously chosen cell; the others leave at once.
        if (_tickDone is not { activeSelf: true }) return;
        _selectButton?.gameObject.SetActive(true);
        _tickDone.SetActive(false);
    }
}

/// <summary>A hero cell in the hero's colour whose mark follows the battle hero.</summary>
public class SelectCharacterHeroElement : Component
{
    public Image? _heroImg;
    public Button? _heroSelectButton;
    public List<Image> _imgListFillColor = new();
    public GameObject? _imgSelected;
    public string _heroId = "";

    protected override void Awake() => EventBus.AddListener(SelectCharacterController.SetBattleHeroEvent, SetSelect, gameObject);

    public void InitData(string heroId, string picture, Action onClick, string colorHex)
    {
        if (_heroImg is not null) _heroImg.sprite = Resources.Load<Sprite>(picture);
        _heroId = heroId;
        if (_heroSelectButton is not null)
        {
            // Makes InitData repeatable on the same cell: only the latest onClick stays attached.
            _heroSelectButton.onClick.RemoveAllListeners();
            _heroSelectButton.onClick.AddListener(() =>
            {
                onClick();
                _imgSelected?.SetActive(true);
            });
        }
        var tint = ColorSystem.GetColor(colorHex);
        foreach (var img in _imgListFillColor) img.color = tint;
        SetSelect();
    }

    /// <summary>
    /// Runs on filling and on each battle hero event, so the previous hero's cell turns its mark
    /// off by the same comparison that turns the new one on.
    /// </summary>
    public void SetSelect() => _imgSelected?.SetActive(PlayerData.BattleData.HeroIdSelected == _heroId);
}
