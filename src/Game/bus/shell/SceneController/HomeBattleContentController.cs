/*
 * Runs the battle tab of the home screen and the folding column of feature buttons.
 * HomeBattleContentController subscribes to bus events in Awake, refreshes offers and may open the
 * first-purchase screen in OnEnable, then draws the stage card and the remaining offers in Start.
 * Later events rerun the same small refresh methods, which ask the managers for the current state
 * and take nothing from the event, so the tab keeps no offer state of its own.
 * HomeBattlePopupController works apart from it: a tap starts a coroutine that animates the layout
 * spacing and holds GameSystems.IsControl until it ends.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>
/// The battle tab: the selected chapter and its description, the energy price, the Battle button and the offer
/// buttons, each shown only while its offer is available.
/// </summary>
public class HomeBattleContentController : Component
{
    public Button? _battleButton;
    public GameObject? _cheatButton;
    public Label? _mapDescriptions;
    public Button? _piggyBankButton;
    public CurencyTextController? _piggyBankCurrentValue;
    public Button? _starterPackButton;
    public Button? _firstPurchasePackButton;
    public Button? _characterOfferButton;
    /// <summary>The hero offer's picture: the hero it offers.</summary>
    public Image? _characterOfferIcon;
    public Button? _dailyAdsButton;
    public Button? _growthFundButton;
    public Button? _limitedOffer;
    public Button? _removeAdsButton;
    public Button? _allCharPack;
    public Button? _packageCombineButton;
    public StageSelectItemElement? _stageSelectItemElement;
    public Label? _priceText;

    private static readonly int[] HomeSlots = [0, 1, 2];

    /// <summary>
    /// The button, label and card fields must be filled before this runs: the Battle click and the
    /// price text are set only here, and a null field is skipped without a message.
    /// </summary>
    protected override void Awake()
    {
        ShowCheat();
        _battleButton?.onClick.AddListener(OnClickBattle);
        ValidCharacterOfferButton();
        if (_priceText is not null) _priceText.text = string.Format(CultureInfo.InvariantCulture, " x {0}", GameSettings.Data.battleEnergyPerStage);
        // Every listener is owned by the tab, so the bus never calls into a destroyed tab.
        EventBus.AddListener("GrowthFundNotif", ValidGrowthFund, gameObject);
        EventBus.AddListener("LimitOfferEndTime", ValidLimitedOffer, gameObject);
        EventBus.AddListener("LimitOfferPurchaseSuccess", ValidLimitedOffer, gameObject);
        EventBus.AddListener("RemoveAdsPurchaseSuccess", ValidRemoveAds, gameObject);
        EventBus.AddListener("AllCharacterPurchaseSuccess", ValidAllCharacterPack, gameObject);
        EventBus.AddListener("StageSelected", ChangeMapDescription, gameObject);
        EventBus.AddListener("PiggyGemCheckNotif", ShowPiggyBankValue, gameObject);
    }

    protected override void OnEnable()
    {
        CollectionsManager.RefreshQuests();
        EventBus.Emit("ResourceViewChanged", HomeSlots);
        EventBus.Emit("PiggyGemCheckNotif");
        // Comes before CheckAutoShowPopup because it attaches OnClickFirstPurchase, and the
        // automatic popup works by invoking that button's click.
        SetupFeatureButton();
        CheckAutoShowPopup();
    }

    /// <summary>
    /// SetupFeatureButton adds a click handler at each enable, so the handlers are cleared here.
    /// Otherwise each return to the tab would add one more, and a single tap would run
    /// OnClickFirstPurchase several times.
    /// </summary>
    protected override void OnDisable() => _firstPurchasePackButton?.onClick.RemoveAllListeners();

    protected override void Start()
    {
        LoadStageSelected();
        SetupEventListeners();
        ValidGrowthFund();
        ValidLimitedOffer();
        ValidRemoveAds();
        ValidAllCharacterPack();
        ChangeMapDescription();
    }

    /// <summary>
    /// Switches the whole game object, not just the component, so the button's icon and other
    /// children go with it. An unassigned field is skipped.
    /// </summary>
    private static void Show(Component? c, bool shown) => c?.gameObject.SetActive(shown);

    public void SetupFeatureButton()
    {
        ShowPiggyBankValue();
        Show(_dailyAdsButton, DailyAdsManager.IsUnlocked());
        ValidStarterPack();
        Show(_firstPurchasePackButton, FirstPurchaseManager.IsAvailableFirstPurchase());
        _firstPurchasePackButton?.onClick.AddListener(OnClickFirstPurchase);
    }

    private void ShowPiggyBankValue()
    {
        bool piggy = PiggyBankManager.IsUnlocked();
        Show(_piggyBankButton, piggy);
        // The clamp must come before the cast: a negative progress turned into ulong wraps round,
        // so -1 would show as 18446744073709551615 instead of 0.
        if (piggy) _piggyBankCurrentValue?.InitData(EnumBase.MoneyTypes.Gem, (ulong)Math.Max(0, PiggyBankManager.GetProgress()), false);
    }

    public void CheckAutoShowPopup()
    {
        Show(_firstPurchasePackButton, FirstPurchaseManager.IsAvailableFirstPurchase());
        if (!FirstPurchaseManager.CanClaim || FirstPurchaseManager.IsAutoShowed) return;
        // Set before the click so a screen that reopens the tab cannot open the popup twice.
        FirstPurchaseManager.IsAutoShowed = true;
        // Goes through the button's own click, so opening by itself and a tap by the player take
        // the same path.
        _firstPurchasePackButton?.onClick.Invoke();
    }

    public void LoadStageSelected() => _stageSelectItemElement?.InitHomeData(StageSelectManager.GetStageSelected());

    public void SetupEventListeners()
    {
        // StageSelected has two listeners, this one for the card and ChangeMapDescription from
        // Awake for the text. Both read the selected stage again, so neither depends on the other
        // running first.
        EventBus.AddListener("StageSelected", LoadStageSelected, gameObject);
        EventBus.AddListener("CharacterOfferPurchasePack", ValidCharacterOfferButton, gameObject);
        EventBus.AddListener("HomeSceneCheckCharacterOfferState", ValidCharacterOfferButton, gameObject);
        EventBus.AddListener("ChangeCheatState", ShowCheat, gameObject);
        EventBus.Emit("ResourceViewChanged", HomeSlots);
        EventBus.AddListener("StarterPackCheck", ValidStarterPack, gameObject);
        EventBus.AddListener("FirstPurchaseCheck", ValidFirstPurchaseWithUnlock, gameObject);
    }

    public void ShowCheat() => _cheatButton?.SetActive(Tools.TesterSwitch.ToolsOpen);

    public void ValidCharacterOfferButton()
    {
        bool shown = CharacterOfferManager.IsButtonVisible();
        Show(_characterOfferButton, shown);
        // The picture changes only if the first available pack names a non-empty image and that
        // sprite loads. An empty pack list or a failed load keeps the sprite already set.
        if (shown && _characterOfferIcon is not null && CharacterOfferManager.GetPacksAvailable() is [{ image: { Length: > 0 } image }, ..]
            && Resources.Load<Sprite>(image) is { } hero)
            _characterOfferIcon.sprite = hero;
    }
    public void ValidGrowthFund() => Show(_growthFundButton, PackagesManager.IsUnlocked(EnumBase.PackageTypes.GrowthFund) && !GrowthFundManager.IsClaimAll());
    public void ValidLimitedOffer() => Show(_limitedOffer, LimitedOfferManager.IsAllowShow());
    public void ValidRemoveAds() => ValidPermanentPacks();
    public void ValidAllCharacterPack() => ValidPermanentPacks();

    /// <summary>Both permanent packs on offer: one button opens their combined screen; one alone: its own button.</summary>
    public void ValidPermanentPacks()
    {
        // At most one of the three buttons shows. With both packs unlocked and unbought only the
        // combined button is on; once remove-ads is bought, ads turns false, heroes stays true and
        // the all-character button replaces it.
        bool ads = !RemoveAdsPackageManager.IsPurchased() && PackagesManager.IsUnlocked(EnumBase.PackageTypes.RemoveAdsPack);
        bool heroes = !AllCharacterPackageManager.IsPurchased() && PackagesManager.IsUnlocked(EnumBase.PackageTypes.AllCharacterPack);
        Show(_packageCombineButton, ads && heroes);
        Show(_removeAdsButton, ads && !heroes);
        Show(_allCharPack, heroes && !ads);
    }

    private void ValidStarterPack() => Show(_starterPackButton, StarterPackManager.IsAvailableStarterPack() && PackagesManager.IsUnlocked(EnumBase.PackageTypes.StarterPack));
    private void ValidFirstPurchaseWithUnlock() =>
        Show(_firstPurchasePackButton, FirstPurchaseManager.IsAvailableFirstPurchase() && PackagesManager.IsUnlocked(EnumBase.PackageTypes.FirstPurchase));

    /// <summary>The description of the selected stage, by the same stage id the card is drawn from.</summary>
    public void ChangeMapDescription()
    {
        if (_mapDescriptions is null) return;
        var row = StageSelectManager.GetStageSelected();
        _mapDescriptions.text = row.descriptions is null ? "" : GameSystems.GetLocalize(row.descriptions);
    }

    public void OnClickBattle() => StartBattle();

    /// <summary>The booster choice first once boosters are open, else straight into the battle.</summary>
    public static void StartBattle()
    {
        // With boosters open this only opens the booster screen: the music plays on and no battle
        // is started from here.
        if (BoosterManager.IsUnlock()) GameSystems.Instance.InitFeature(EnumBase.Features.Booster);
        else
        {
            SoundManager.StopMusic();
            BattleManager.GotoNormalBattle(false);
        }
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_select);
    }

    public void OnClickFirstPurchase() => GameSystems.Instance.InitFeature(EnumBase.Features.FirstPurchase);
}

/// <summary>A column of extra feature buttons that folds open and shut with an animated spacing.</summary>
public class HomeBattlePopupController : Component
{
    public const float Duration = 0.58f;

    public bool _isExpand;
    public Button? _expandButton;
    public Sprite? _expandImage, _collapseImage;
    /// <summary>
    /// X is the spacing when folded, Y the spacing when open. Awake overwrites X if _contentRect is
    /// assigned.
    /// </summary>
    public System.Numerics.Vector2 _minMaxSpacing = new(0, 24);
    public RectTransform? _contentRect;
    public GameObject[] _featuresObjectButton = [];
    public VerticalLayoutGroup? _thisVerticalLayout;
    public Image? _expanButtonImage;

    protected override void Awake()
    {
        _thisVerticalLayout = gameObject.GetComponent<VerticalLayoutGroup>();
        _expanButtonImage = _expandButton?.gameObject.GetComponent<Image>();
        _expandButton?.onClick.AddListener(OpenClosePopup);
        if (_contentRect is not null) _minMaxSpacing.X = -_contentRect.sizeDelta.Y;
        if (_thisVerticalLayout is not null) _thisVerticalLayout.spacing = _isExpand ? _minMaxSpacing.Y : _minMaxSpacing.X;
        ShowFeature();
    }

    protected override void OnEnable() => GameSystems.Instance.InitCachedFeature(EnumBase.Features.MainHome);

    public void OpenClosePopup()
    {
        // IsControl is false while the column animates, so a second tap cannot start a coroutine
        // that would pull the same spacing the other way.
        if (!GameSystems.IsControl) return;
        StartCoroutine(ChangeWithDuration(_isExpand ? _minMaxSpacing.X : _minMaxSpacing.Y, Duration));
    }

    public IEnumerator ChangeWithDuration(float toValue, float duration)
    {
        // The state flips first, so toValue must be the target of the new state, as OpenClosePopup
        // picks it from the old one. The last step sets the spacing from _isExpand, and any other
        // toValue would end in a jump.
        _isExpand = !_isExpand;
        if (_isExpand)
        {
            // On opening, the buttons appear before the movement; on folding they are hidden only
            // after it, so they are seen sliding both ways.
            ShowFeature();
            if (_expanButtonImage is not null) _expanButtonImage.sprite = _collapseImage;
        }
        else if (_expanButtonImage is not null) _expanButtonImage.sprite = _expandImage;
        GameSystems.IsControl = false;
        float t = 0, rate = 1f / duration;
        while (true)
        {
            t += rate * Time.deltaTime;
            if (t >= 1) break;
            // Covers the fraction t of the distance still left, so the movement eases instead of
            // running evenly. From 18 to -130 with t at 0.03, the first frame moves 4.44, to
            // 13.56.
            if (_thisVerticalLayout is not null)
                _thisVerticalLayout.spacing += (toValue - _thisVerticalLayout.spacing) * Math.Clamp(t, 0, 1);
            yield return null;
        }
        // The loop leaves before applying the frame where t reaches 1, so the exact end value is
        // set here.
        if (_thisVerticalLayout is not null) _thisVerticalLayout.spacing = _isExpand ? _minMaxSpacing.Y : _minMaxSpacing.X;
        GameSystems.IsControl = true;
        if (!_isExpand) ShowFeature();
    }

    public void ShowFeature()
    {
        if (_featuresObjectButton.Length <= 1) return;
        // Stops one short of the end: the last button stays visible when the column is folded.
        // With five buttons, only indexes 0 to 3 are switched.
        for (int i = 0; i < _featuresObjectButton.Length - 1; i++) _featuresObjectButton[i].SetActive(_isExpand);
    }
}
