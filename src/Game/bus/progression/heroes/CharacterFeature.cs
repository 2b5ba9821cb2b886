/*
 * Runs the heroes screen, where a player views, unlocks and selects heroes, and the popup with one
 * hero's facts. CharacterFeatureManager holds the id of the hero in view as static state and
 * announces changes by event, while the battle hero is kept separately in PlayerData.BattleData.
 * In the screen, OnClickCharacterItem is the central step: it stores the row, redraws the details
 * and buttons, then publishes the id. A purchase returns through CallbackPurchaseHero, and an
 * unlocked hero goes on through Unlocked to OnSelect, which makes it the battle hero.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>The hero in view on the heroes screen; the hero cells of the screen and of the choice panel mark it.</summary>
public static class CharacterFeatureManager
{
    public const string ChooseHeroEvent = "CharacterFeatureChooseHero";
    public const string ListTabChangeEvent = "CharacterFeatureCharListTabChange";
    public const string UnlockHeroEvent = "CharacterFeatureUnlockHero";

    public static int HeroIdChoose;

    public static void SetHeroIdChoose(int heroId)
    {
        // Stored before the event goes out, because the cells read their chosen id from this
        // field.
        HeroIdChoose = heroId;
        EventBus.Emit(ChooseHeroEvent);
    }

    public static int GetHeroIdChoose() => HeroIdChoose;

    /// <summary>
    /// Clears the id without an event, so listeners are not told.
    /// </summary>
    public static void Reset() => HeroIdChoose = 0;

    /// <summary>
    /// Row ids are text while ownership and cells use numbers. "12" gives 12; a null or non-numeric
    /// id gives 0.
    /// </summary>
    public static int IdOf(HeroesDataModel row) =>
        int.TryParse(row.id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : 0;

    public static bool IsOwned(int heroId) => PlayerData.InventoryData.HeroIdOwned.Contains(heroId);

    /// <summary>The active heroes, owned first, then by the length of their id (2 before 10); ties keep table order.</summary>
    public static List<HeroesDataModel> DisplayOrder() =>
        (DataManager.HeroesData?.GetHeroesActive() ?? [])
            .OrderBy(h => IsOwned(IdOf(h)) ? 0 : 1)
            .ThenBy(h => h.id?.Length ?? 0)
            .ToList();

    /// <summary>The weapon and passive cells of a hero: its first default weapon and first default passive.</summary>
    public static void ShowSkills(HeroesDataModel row, ItemElementController? weapon, ItemElementController? passive)
    {
        // The cell is filled only if the hero has a default weapon and GenerateReward returns an
        // item for it; the passive below follows the same rule.
        if (weapon is not null && row.defaultWeapons is { Length: > 0 } w
            && GameSystems.GenerateReward(EnumBase.ResourceTypes.Skill, w[0], 1) is { } ws) weapon.InitData(ws, false);
        if (passive is not null && row.defaultPassive is { Length: > 0 } p
            && GameSystems.GenerateReward(EnumBase.ResourceTypes.Skill, p[0], 1) is { } ps) passive.InitData(ps, false);
    }

    /// <summary>The first stat block's attack, health and move speed as the screens print them.</summary>
    public static (string Attack, string Health, string MoveSpeed) Stats(HeroesDataModel row)
    {
        // A missing, empty or null first block yields "-" for all three values, so callers can
        // print the result without a check.
        var s = row.Stats is { Length: > 0 } all ? all[0] : null;
        static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        return s is null ? ("-", "-", "-") : (F(s.damage), F(s.health), F(s.moveSpeed));
    }
}

/// <summary>The heroes screen: the hero in view, its take or select button, and the list of active heroes.</summary>
public class CharacterFeatureController : FeatureBaseController
{
    public Label? _charName, _statAtkText, _statHealthText, _statMoveSpdText, _selectButtonText;
    public ItemElementController? _itemSkill, _itemPassive;
    public Button? _selectButton, _purchaseButton;
    public SimpleButtonIconController? _purchaseButtonControl;
    public Image? _splashImage;
    public Transform? _listContent;
    public GameObject? _cellTemplate;

    /// <summary>
    /// Id of the hero in view on this screen. It starts as the battle hero and then follows clicks,
    /// so it can differ from the hero that will fight.
    /// </summary>
    public int _heroIdSelected;
    public HeroesDataModel _heroSelected;
    public List<HeroesDataModel> _listHeroes = new();
    /// <summary>
    /// Stays false until SetupBeforeFirstFrame has built the cells once; from then on OnShown
    /// rebuilds them itself.
    /// </summary>
    public bool _isInit;
    public readonly List<CharacterFeatureItemElement> _cells = new();

    protected override void SetupOnCreate()
    {
        CloseOnBackKey = false; // a tab of the home screen, not a screen over it
        base.SetupOnCreate();
        _heroIdSelected = PlayerManager.GetHeroIdSelected();
        _purchaseButton?.onClick.AddListener(OnPurchase);
        _selectButton?.onClick.AddListener(OnSelect);
        EventBus.AddListener("SettingLanguageChanged", ChangeCharNameWhenChangeLanguage, gameObject);
    }

    protected override void OnShown()
    {
        base.OnShown();
        _heroIdSelected = PlayerManager.GetHeroIdSelected();
        var battleHero = DataManager.HeroesData?.GetById(PlayerData.BattleData.HeroIdSelected) ?? default;
        // Forced, because _heroIdSelected was just set to the battle hero's id and the same-hero
        // check would otherwise skip the redraw.
        OnClickCharacterItem(battleHero, true);
        EventBus.Emit(CharacterFeatureManager.ListTabChangeEvent, _heroIdSelected);
        CharacterFeatureManager.SetHeroIdChoose(PlayerManager.GetHeroIdSelected());
        // Sorted again on each showing, since heroes unlocked in the meantime belong in the owned
        // group. FillListCharacter draws from this list and adds nothing while it is empty.
        _listHeroes = CharacterFeatureManager.DisplayOrder();
        if (_isInit) FillListCharacter();
    }

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        FillListCharacter();
        _isInit = true;
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        GameSystems.CloseFeature(EnumBase.Features.Character);
    }

    /// <summary>Builds the list's cells again in display order.</summary>
    public void FillListCharacter()
    {
        if (_listContent is null) return;
        // Cells already destroyed elsewhere are skipped; the list is cleared afterwards so no dead
        // references remain.
        foreach (var c in _cells) if (IsAlive(c)) Destroy(c.gameObject);
        _cells.Clear();
        for (int i = 0; i < _listHeroes.Count; i++)
            if (OnGetItemByIndex(i) is { } cell) _cells.Add(cell);
    }

    /// <summary>The cell of one position of the list; none outside it.</summary>
    public CharacterFeatureItemElement? OnGetItemByIndex(int index)
    {
        if (index < 0 || index >= _listHeroes.Count || _cellTemplate is null || _listContent is null) return null;
        var row = _listHeroes[index];
        var cell = Instantiate(_cellTemplate, _listContent).GetComponent<CharacterFeatureItemElement>();
        // The click handler captures the row, not the index, so a later sort of _listHeroes cannot
        // make this cell open another hero.
        cell?.InitData(CharacterFeatureManager.IdOf(row), row.avatar ?? row.icon ?? "", () => OnClickCharacterItem(row, false));
        return cell;
    }

    /// <summary>
    /// Puts a hero in view. A row without an id is ignored, which covers a failed table lookup, and
    /// a click on the hero already shown does nothing unless forced.
    /// </summary>
    public void OnClickCharacterItem(HeroesDataModel row, bool force)
    {
        if (row.id is null) return;
        if (row.id == _heroIdSelected.ToString(CultureInfo.InvariantCulture) && !force) return;
        _heroIdSelected = CharacterFeatureManager.IdOf(row);
        _heroSelected = row;
        if (_charName is not null) _charName.text = GameSystems.GetLocalize(row.name ?? "");
        var (atk, hp, spd) = CharacterFeatureManager.Stats(row);
        if (_statAtkText is not null) _statAtkText.text = atk;
        if (_statHealthText is not null) _statHealthText.text = hp;
        if (_statMoveSpdText is not null) _statMoveSpdText.text = spd;
        CharacterFeatureManager.ShowSkills(row, _itemSkill, _itemPassive);
        bool owned = CharacterFeatureManager.IsOwned(_heroIdSelected);
        Ui.SetActive(_purchaseButton, !owned);
        Ui.SetActive(_selectButton, owned);
        // An owned hero can be selected only if it is not already the battle hero. This comes
        // before ChangeSelectText, which picks its label from the button's interactable state.
        Ui.SetUsable(_selectButton, PlayerData.BattleData.HeroIdSelected != _heroIdSelected.ToString(CultureInfo.InvariantCulture));
        ChangeSelectText();
        if (_splashImage is not null) _splashImage.sprite = Resources.Load<Sprite>(row.splashArt ?? row.icon ?? "");
        // Needs the purchase button's visibility set above, because SetPriceValue returns early
        // while that button is inactive.
        SetPriceValue();
        // Published last, so listeners that react to the event find this screen already switched
        // to the new hero.
        CharacterFeatureManager.SetHeroIdChoose(_heroIdSelected);
    }

    /// <summary>The take button's price, for whatever the hero is priced in.</summary>
    public void SetPriceValue()
    {
        if (_purchaseButton is null || !_purchaseButton.gameObject.activeSelf) return;
        HeroPrices.Show(_purchaseButtonControl, _heroSelected.moneyType, _heroSelected.price, _heroSelected.androidId, shorten: false);
    }

    public void ChangeSelectText()
    {
        if (_selectButtonText is null) return;
        // A missing button counts as not interactable and gives "#selected".
        _selectButtonText.text = GameSystems.GetLocalize(_selectButton is { interactable: true } ? "#select" : "#selected");
    }

    public void ChangeCharNameWhenChangeLanguage()
    {
        if (_charName is not null) _charName.text = GameSystems.GetLocalize(_heroSelected.name ?? "");
    }

    public void OnPurchase() =>
        CharacterManager.Instance.PurchaseHero(_heroSelected, CallbackPurchaseHero, nameof(EnumBase.Features.Character), _heroSelected.androidId ?? "");

    /// <summary>After a paid step: an unlocked hero drops its lock and becomes the battle hero; a video hero shows its count.</summary>
    public void CallbackPurchaseHero()
    {
        // One video is only one step of the payment, and the price is the number of videos
        // required: with a price of 3 the hero unlocks once VideosReached confirms 3. For other
        // money types a single callback means the hero is paid.
        if (_heroSelected.moneyType == EnumBase.MoneyTypes.Ads)
        {
            if (HeroPrices.VideosReached(_heroSelected.androidId ?? _heroSelected.id, (int)_heroSelected.price)) Unlocked();
            // After an unlock the button is hidden and this call does nothing; otherwise it
            // refreshes the displayed price.
            SetPriceValue();
            return;
        }
        Unlocked();
    }

    /// <summary>
    /// Updates the view after a completed payment without charging or recording ownership itself.
    /// It swaps the buttons directly instead of redrawing the hero, then selects the hero for
    /// battle.
    /// </summary>
    private void Unlocked()
    {
        // Tells the cells which hero was unlocked. The display order is not recomputed here; that
        // happens the next time the screen is shown.
        EventBus.Emit(CharacterFeatureManager.UnlockHeroEvent, _heroIdSelected);
        Ui.SetActive(_purchaseButton, false);
        Ui.SetActive(_selectButton, true);
        Ui.SetUsable(_selectButton, false);
        ChangeSelectText();
        OnSelect();
    }

    public void OnSelect()
    {
        // The row is still a default value when no hero has been put in view, and then there is
        // nothing to select.
        if (_heroSelected.id is null) return;
        CharacterManager.Instance.SetHeroForBattle(_heroSelected.id);
        GameSystems.ShowSimpleMessage(string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#selected_character"),
            GameSystems.GetLocalize(_heroSelected.name ?? "")));
        // The hero is now the battle hero, so the button is disabled first and the label then
        // changes to "#selected".
        Ui.SetUsable(_selectButton, false);
        ChangeSelectText();
    }
}

/// <summary>A hero cell: the hero's picture, a lock and dark overlay while not owned, a mark on the hero in view.</summary>
public class CharacterFeatureItemElement : OwnableCellElement
{
    public int _heroId => CellId;

    /// <summary>
    /// These overrides connect the shared cell base to the hero events and the ownership lookup, so
    /// the cell needs no drawing code of its own here.
    /// </summary>
    protected override string ListTabEvent => CharacterFeatureManager.ListTabChangeEvent;
    protected override string ChooseEvent => CharacterFeatureManager.ChooseHeroEvent;
    protected override string UnlockEvent => CharacterFeatureManager.UnlockHeroEvent;
    protected override bool IsOwned(int id) => CharacterFeatureManager.IsOwned(id);
    /// <summary>
    /// Read from the static field on each access, so a cell sees the current choice and not the one
    /// from its creation.
    /// </summary>
    protected override int ChosenId => CharacterFeatureManager.HeroIdChoose;
}

/// <summary>The hero info popup: the facts of a hero offered as a reward item.</summary>
public class CharacterInfoPopupController : FeatureBaseController
{
    public Label? _charName, _statAtkText, _statHealthText, _statMoveSpdText;
    public ItemElementController? _itemSkill, _itemPassive;
    public Image? _splashImage;

    protected override void OnShown()
    {
        base.OnShown();
        // The hero is passed through CharacterManager.HeroIdForViewPopup, which must be set before
        // the popup is shown. An unknown id leads to a default row, whose stats print as "-".
        InitData(DataManager.HeroesData?.GetById(CharacterManager.HeroIdForViewPopup) ?? default);
    }

    public void InitData(HeroesDataModel row)
    {
        if (_charName is not null) _charName.text = GameSystems.GetLocalize(row.name ?? "");
        var (atk, hp, spd) = CharacterFeatureManager.Stats(row);
        if (_statAtkText is not null) _statAtkText.text = atk;
        if (_statHealthText is not null) _statHealthText.text = hp;
        if (_statMoveSpdText is not null) _statMoveSpdText.text = spd;
        CharacterFeatureManager.ShowSkills(row, _itemSkill, _itemPassive);
        // Uses the icon when the hero has no splash art, as the heroes screen does.
        if (_splashImage is not null) _splashImage.sprite = Resources.Load<Sprite>(row.splashArt ?? row.icon ?? "");
    }
}
