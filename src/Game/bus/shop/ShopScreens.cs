/*
 * Builds and refreshes the shop page and its cards, leaving limits, reward amounts and purchases
 * to ShopManager. When the page is shown, OnShown loads the sections, Relayout measures and stacks
 * them, and only then can SnapToScroll find a pinned one. ShopController hands a ShopItemElement
 * or ChapterPackItemElement its data record, and from then on the card sends its taps to
 * ShopManager itself. A ShopItemElement redraws on EventBus events, while a chapter pack reports
 * back through a callback that drops its page from the carousel. ShopSection supplies the section
 * heights.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shop;

/// <summary>
/// The shop page: the gem, gold and energy packs (sections 0, 1 and 2), the daily deals with their countdown and
/// reroll, and the chapter-pack carousel. At home it is the first page of the bottom bar (<see cref="EnumBase.Features.Shop"/>);
/// as the out-of-currency shop (<see cref="EnumBase.Features.ShopCustom"/>) it shows only the short currency's packs
/// marked for it. Sections are stacked by the page itself, so their heights are known when it scrolls to one.
/// </summary>
public class ShopController : FeatureBaseController
{
    /// <summary>
    /// Has to be set before SetupOnCreate runs, which reads it once to choose the feature, hide the
    /// sections and add the closing listener. The loaders read it again later, so changing it on a
    /// live page would leave the two halves in different modes.
    /// </summary>
    public bool _isCustomShop;
    public Label? _shopTitleText;
    public RectTransform? _gemGroup, _goldGroup, _energyGroup, _dailyDealGroup;
    public GameObject? _shopItemTemplate;
    public ScrollRect? _scrollRect;
    public RectTransform? _scrollRectContent;
    /// <summary>
    /// Indexed by section number, so the order of the entries matters to ShowCustomSection and
    /// SnapToScroll. _tabTitleText follows the same numbering but may be shorter.
    /// </summary>
    public List<RectTransform> _itemContent = new();
    public List<Label> _tabTitleText = new();
    public Label? _dailyDealCountDownText;
    public RectTransform? _dailyDealLayout;
    public Button? _dailyDetailRefreshButton;
    public Label? _rerollPriceText;
    public RectTransform? _chapterPackLayout;
    public GameObject? _chapterPackItemTemplate;
    public RectTransform? _chapterPackItemTransform;
    public PageSnapScroller? _horizontalScrollSnap;
    public Button? _prevButton, _nextButton;
    public Button? _dailyDealCheat;

    public EnumBase.Features feature = EnumBase.Features.Shop;
    private List<ShopDataModel> _shopData = new();
    /// <summary>
    /// The deal cards now in use, in the order of ShopManager's deal list; LoadDailyDeal empties
    /// and refills it.
    /// </summary>
    private readonly List<ShopItemElement> _dailyDealCached = new();
    /// <summary>
    /// Kept in step with the carousel's children: entry n belongs to the card on page n. The
    /// purchase action removes from both by the same index.
    /// </summary>
    private List<ChapterPackModel> _chapterPacks = new();
    /// <summary>
    /// One pool of cards for each section's group. It holds hidden cards too, so its count is not
    /// the number of packs on show.
    /// </summary>
    private readonly Dictionary<RectTransform, List<ShopItemElement>> _packCards = new();
    private Coroutine? _countdown;
    private bool _filled;

    public IReadOnlyList<ShopItemElement> DealCards => _dailyDealCached;
    public IReadOnlyList<ChapterPackModel> ChapterPacksShown => _chapterPacks;

    public IEnumerable<ShopItemElement> PackCards(int section) =>
        section switch { 0 => Cards(_gemGroup), 1 => Cards(_goldGroup), 2 => Cards(_energyGroup), _ => [] };

    /// <summary>
    /// Pooled cards left over from a longer fill are inactive and are filtered out here. The filter
    /// runs when the result is enumerated, so it reflects the cards' state at that moment.
    /// </summary>
    private IEnumerable<ShopItemElement> Cards(RectTransform? group) =>
        group is not null && _packCards.TryGetValue(group, out var list) ? list.Where(c => c.gameObject.activeSelf) : [];

    /// <summary>
    /// The feature is settled here because Fill and LoadDailyDeal pass it to the cards as the
    /// source of a purchase. In custom mode the listed sections all start hidden, and
    /// ShowCustomSection later brings back the one for the short currency.
    /// </summary>
    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        if (_isCustomShop)
        {
            feature = EnumBase.Features.ShopCustom;
            foreach (var s in _itemContent) s.gameObject.SetActive(false);
            EventBus.AddListener(nameof(EventId.ShopBuyOrViewAds), CloseOnceTaken, gameObject);
        }
        else feature = EnumBase.Features.Shop;
        _horizontalScrollSnap?.onPageChanged.AddListener(_ => ShowNextPrevButton());
        // Hidden until LoadDailyDeal finds something to show. That method returns early when deals
        // are locked, empty or not wanted in custom mode, and Relayout then gives the inactive
        // block no space.
        _dailyDealLayout?.gameObject.SetActive(false);
        _dailyDetailRefreshButton?.onClick.AddListener(RerollDailyDeal);
        _dailyDealCheat?.onClick.AddListener(Test_RerollDailyDeal);
        _prevButton?.onClick.AddListener(() => _horizontalScrollSnap?.PreviousPage());
        _nextButton?.onClick.AddListener(() => _horizontalScrollSnap?.NextPage());
        EventBus.AddListener(nameof(EventId.ShopRerolDailyDeal), OnReroll, gameObject);
        EventBus.AddListener(nameof(EventId.SettingLanguageChanged), () => { if (_dailyDealLeft is { } left) SetCountdown(left); }, gameObject);
    }

    // The out-of-currency panel has done its work once one of its packs is taken (bought, or its free video): the
    // rewards come up over it, and it closes with them, leaving the screen that asked for the currency.
    private void CloseOnceTaken()
    {
        // The listener is added once at creation and is not taken off on hiding, so a pack taken
        // elsewhere also reaches a hidden panel, which must ignore it.
        if (!gameObject.activeInHierarchy) return;
        if (GameSystems.GetLastestFeature() == EnumBase.Features.RewardPopup)
            GameSystems.Instance.RegisterCloseFeatureAction(EnumBase.Features.RewardPopup, CloseAfterRewards, true);
        else CloseMe(false, null);
    }

    private void CloseAfterRewards()
    {
        // Unregisters itself first, so that later closings of the reward popup do not call it
        // again. The panel may have been destroyed or hidden while the rewards were up, hence the
        // check before closing.
        GameSystems.Instance.RegisterCloseFeatureAction(EnumBase.Features.RewardPopup, CloseAfterRewards, false);
        if (IsAlive(this) && gameObject.activeInHierarchy) CloseMe(false, null);
    }

    protected override void OnShown()
    {
        _dailyDealCheat?.gameObject.SetActive(GameSystems.EnableCheat);
        base.OnShown();
        ShopManager.ValidShop();
        if (!_filled)
        {
            // The pack cards are made once; a later showing only refreshes them (their own events).
            _filled = true;
            LoadShopData();
        }
        if (_isCustomShop && _shopTitleText is not null) _shopTitleText.text = GameSystems.GetLocalize("#oops_title");
        LoadChapterPack();
        ShowNextPrevButton();
        LoadDailyDeal();
        ShowRerollButton();
        // The loaders above switch sections and cards on and off, and measuring counts just the
        // active ones, so this waits until the last of them has run. SnapToScroll below reads the
        // heights it sets.
        Relayout();
        if (!_isCustomShop)
        {
            _scrollRect?.ScrollToTop();
            SnapToScroll(ShopManager.PinTabIndex);
            _countdown = StartCoroutine(CountDownRefreshTime());
        }
    }

    protected override void OnHidden()
    {
        // A pin holds for one showing: unless something pins a section again, the next opening
        // starts at section 0.
        ShopManager.PinTabIndex = 0;
        if (_countdown is not null) StopCoroutine(_countdown);
        _countdown = null;
        base.OnHidden();
    }

    // ---- pack sections ----

    public void LoadShopData()
    {
        // With no shop table the list is empty rather than null, and Fill then hides each group it
        // is asked to fill.
        _shopData = DataManager.ShopData?.GetAllByActive().ToList() ?? new();
        if (!_isCustomShop)
        {
            FillGemGroup();
            FillGoldGroup();
            FillEnergyGroup();
            return;
        }
        // The first argument is the section index, not the group id that the Fill methods use:
        // gold is section 1 but group 2. Any other currency shows no section.
        switch (ShopManager.CustomShopType)
        {
            case EnumBase.MoneyTypes.Gold: ShowCustomSection(1, "#oops_gold_des"); FillGoldGroup(); break;
            case EnumBase.MoneyTypes.Gem: ShowCustomSection(0, "#oops_gem_des"); FillGemGroup(); break;
            case EnumBase.MoneyTypes.Energy: ShowCustomSection(2, "#oops_energy_des"); FillEnergyGroup(); break;
        }
    }

    private void ShowCustomSection(int index, string titleKey)
    {
        if (index >= _itemContent.Count) return;
        _itemContent[index].gameObject.SetActive(true);
        if (index < _tabTitleText.Count) _tabTitleText[index].text = GameSystems.GetLocalize(titleKey);
    }

    public void FillGemGroup() => Fill(_gemGroup, 1);
    public void FillGoldGroup() => Fill(_goldGroup, 2);
    public void FillEnergyGroup() => Fill(_energyGroup, 3);

    /// <summary>
    /// Reuses the group's pooled cards and creates more only when there are more rows than cards.
    /// All are hidden first, so with 6 pooled cards and 4 rows, cards 4 and 5 stay hidden. In
    /// custom mode only rows flagged showInCustom count, and a group without rows is switched off.
    /// </summary>
    private void Fill(RectTransform? group, int groupId)
    {
        if (group is null || _shopItemTemplate is null) return;
        var rows = _shopData.Where(r => r.group == groupId && (!_isCustomShop || r.showInCustom)).ToList();
        if (!_packCards.TryGetValue(group, out var cards)) _packCards[group] = cards = new();
        foreach (var c in cards) c.gameObject.SetActive(false);
        if (rows.Count == 0)
        {
            group.gameObject.SetActive(false);
            return;
        }
        group.gameObject.SetActive(true);
        for (int i = 0; i < rows.Count; i++)
        {
            var card = i < cards.Count ? cards[i] : Take(group, cards);
            card.gameObject.SetActive(true);
            card.InitData(rows[i], feature);
        }
        Appear(group);
    }

    // The cards of a section pop in one after another.
    private static void Appear(RectTransform group)
    {
        // Counts active cards only, so hidden ones leave no gap in the sequence. Each starts at
        // 0.8 of its size and the delay grows by 0.04 s: the first card starts at once, the third
        // after 0.08 s.
        int i = 0;
        foreach (var child in group.Children)
        {
            if (!child.gameObject.activeSelf) continue;
            child.localScale = new Vector3(0.8f, 0.8f, 1f);
            Ui.Scale(child, 1f, 0.2f, Ease.OutBack).SetDelay(0.04f * i++);
        }
    }

    private ShopItemElement Take(RectTransform parent, List<ShopItemElement> pool)
    {
        var card = Instantiate(_shopItemTemplate!, parent).GetComponent<ShopItemElement>()!;
        pool.Add(card);
        return card;
    }

    // ---- daily deals ----

    public void LoadDailyDeal()
    {
        if (_isCustomShop || _dailyDealGroup is null || _shopItemTemplate is null) return;
        if (!PackagesManager.IsUnlocked(EnumBase.PackageTypes.DailyDeal) || ShopManager.GetDailyDealList().Count == 0) return;
        _dailyDealLayout?.gameObject.SetActive(true);
        foreach (var c in _dailyDealCached) c.gameObject.SetActive(false);
        // The old cards are copied aside and handed out again from the front, so _dailyDealCached
        // ends up in the order of the deal list. A new card is made only once the copy is used up.
        var pool = _dailyDealCached.ToList();
        _dailyDealCached.Clear();
        foreach (var id in ShopManager.GetDailyDealList())
        {
            var card = pool.Count > 0 ? pool[0] : Instantiate(_shopItemTemplate, _dailyDealGroup).GetComponent<ShopItemElement>()!;
            if (pool.Count > 0) pool.RemoveAt(0);
            card.gameObject.SetActive(true);
            // If the deal table is not there, the card is given a default record, so the loop
            // still makes one card for each id.
            card.InitDailyDealData(DataManager.DailyDeal?.GetById(id) ?? default, feature);
            _dailyDealCached.Add(card);
        }
        Appear(_dailyDealGroup);
    }

    /// <summary>
    /// The new deal list may have a different length and the reroll price may have moved on, so
    /// cards, button and stacking are all redone, with the stacking last.
    /// </summary>
    private void OnReroll()
    {
        LoadDailyDeal();
        ShowRerollButton();
        Relayout();
    }

    private void ShowRerollButton()
    {
        if (_dailyDetailRefreshButton is null) return;
        bool can = ShopManager.IsCanRerollDailyDeal();
        _dailyDetailRefreshButton.gameObject.SetActive(can);
        if (_rerollPriceText is not null)
        {
            // The price is worked out even when the label then says free, which is the case while
            // no refresh has been counted today. Otherwise the money type's enum number is used as
            // the sprite index, so a type with value 2 gives "<sprite=2>" and the amount; the
            // sprite order in the text asset must match the enum.
            var (type, amount) = ShopManager.RerollPrice();
            _rerollPriceText.text = PlayerData.ShopData.DailyDealRefreshInDay <= 0
                ? GameSystems.GetLocalize("#free")
                : string.Format(CultureInfo.InvariantCulture, "<sprite={0}> {1}", (int)type, amount.MoneyConvert());
        }
    }

    /// <summary>
    /// Redraws nothing itself: the page refreshes through OnReroll when the ShopRerolDailyDeal
    /// event arrives.
    /// </summary>
    public void RerollDailyDeal() => ShopManager.RerollDailyDeal();

    public void Test_RerollDailyDeal()
    {
        ShopManager.TestRerollDailyDeal();
        LoadDailyDeal();
        Relayout();
    }

    /// <summary>The time to the next daily reset, once a second of game time.</summary>
    public IEnumerator CountDownRefreshTime()
    {
        long r = GameSystems.GetNextDayTime() - GameSystems.GetCurrentTime();
        SetCountdown(r - 1);
        while (true)
        {
            yield return new WaitForSeconds(1f);
            // The seconds are counted down locally, and the game clock is read again only at zero.
            // If the clock has not yet passed the reset and still gives nothing left, a full day
            // of 86400 seconds is added so that the display never sticks at zero.
            r--;
            if (r <= 0)
            {
                // Past the end of the day: count to the end of the new one.
                r = GameSystems.GetNextDayTime() - GameSystems.GetCurrentTime();
                if (r <= 0) r += 86400;
            }
            SetCountdown(r);
        }
    }

    /// <summary>
    /// The last value shown, kept so that the language listener can redraw the line without waiting
    /// for the next tick. It is null until the countdown first runs, and the listener then does
    /// nothing.
    /// </summary>
    private long? _dailyDealLeft;

    // The format read at each tick, so a change of language shows at once.
    private void SetCountdown(long seconds)
    {
        _dailyDealLeft = seconds;
        if (_dailyDealCountDownText is not null)
            _dailyDealCountDownText.text = string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#daily_ads_reset"), TextFormatting.GetRemainingTimeToString(Math.Max(0, seconds)));
    }

    // ---- chapter packs ----

    public void LoadChapterPack()
    {
        if (_chapterPackItemTransform is null || _chapterPackItemTemplate is null) return;
        if (!PackagesManager.IsUnlocked(EnumBase.PackageTypes.ChapterPack)) return;
        // The loop runs over a copy because destroying children may change the collection.
        // Detaching them afterwards empties the container at once, so the new cards are numbered
        // from 0 and the old ones are not counted.
        foreach (var child in _chapterPackItemTransform.Children.ToList()) Destroy(child.gameObject);
        _chapterPackItemTransform.DetachChildren();
        _chapterPacks = ShopManager.GetChapterPackAvaible().ToList();
        if (_chapterPacks.Count == 0)
        {
            _chapterPackLayout?.gameObject.SetActive(false);
            return;
        }
        _chapterPackLayout?.gameObject.SetActive(true);
        foreach (var pack in _chapterPacks)
        {
            var card = Instantiate(_chapterPackItemTemplate, _chapterPackItemTransform).GetComponent<ChapterPackItemElement>()!;
            // No action is given yet, because it depends on the card's page number;
            // ResetChapterPackIndex below sets it once all the cards are in place.
            card.InitData(pack, null);
        }
        ResetChapterPackIndex();
        _horizontalScrollSnap?.Layout();
        _horizontalScrollSnap?.GoToPage(0, false);
    }

    /// <summary>Gives every card the action that takes its own page out of the carousel once its pack is taken.</summary>
    public void ResetChapterPackIndex()
    {
        if (_chapterPackItemTransform is null) return;
        // Reached when the last pack has been taken. The block is hidden first, so that Relayout
        // closes the gap it leaves.
        if (_chapterPackItemTransform.childCount == 0)
        {
            _chapterPackLayout?.gameObject.SetActive(false);
            Relayout();
            return;
        }
        for (int j = 0; j < _chapterPackItemTransform.childCount; j++)
        {
            // Each action needs its own copy of the index, as a lambda capturing j would see its
            // final value. Removing a page shifts the later ones down: after page 1 of three goes,
            // the old page 2 becomes page 1. The action therefore ends by numbering all the
            // remaining cards again.
            int page = j;
            _chapterPackItemTransform.GetChild(j).gameObject.GetComponent<ChapterPackItemElement>()?.SetPurchaseAction(() =>
            {
                _horizontalScrollSnap?.RemovePage(page);
                if (page < _chapterPacks.Count) _chapterPacks.RemoveAt(page);
                _horizontalScrollSnap?.NextPage();
                _horizontalScrollSnap?.PreviousPage();
                ResetChapterPackIndex();
                ShowNextPrevButton();
            });
        }
    }

    public void ShowNextPrevButton()
    {
        int page = _horizontalScrollSnap?.CurrentPage ?? 0;
        int count = _chapterPackItemTransform?.childCount ?? 0;
        // With three cards, page 0 shows only the next button, page 1 both and page 2 only the
        // previous one. With no cards the second test is 0 < -1, so both are hidden.
        _prevButton?.gameObject.SetActive(page > 0);
        _nextButton?.gameObject.SetActive(page < count - 1);
    }

    // ---- layout ----

    /// <summary>Stacks the shown sections top to bottom and sizes the scroll content to them.</summary>
    public void Relayout()
    {
        if (_scrollRectContent is null) return;
        float y = 0;
        foreach (Transform child in _scrollRectContent.Children)
        {
            if (child is not RectTransform rt || !rt.gameObject.activeSelf) continue;
            // A section's height depends on its active cards, so it is measured before its size is
            // read. Children without a ShopSection keep the height they have. Positions go
            // downwards as negative Y: heights of 300 and 200 put the second at -300 and make the
            // content 500 high.
            if (rt.gameObject.GetComponent<ShopSection>() is { } section) section.Measure();
            rt.anchoredPosition = new Vector2(0, -y);
            y += rt.sizeDelta.Y;
        }
        _scrollRectContent.sizeDelta = new Vector2(_scrollRectContent.sizeDelta.X, y);
    }

    /// <summary>
    /// The section of a currency bar slot. The bar's slots are gold, gems, energy while the sections are gems, gold,
    /// energy: a slot's plus button pins its own currency's section, not the section with its number.
    /// </summary>
    public static int SectionOfSlot(int slot) => slot switch { 0 => 1, 1 => 0, 2 => 2, _ => 0 };

    /// <summary>Scrolls so that the section at <paramref name="index"/> is at the top.</summary>
    public void SnapToScroll(int index)
    {
        if (_scrollRect is null || _scrollRectContent is null || index < 0 || index >= _itemContent.Count) return;
        float y = 0;
        // Hidden sections take no room in the stack, so they are left out of the offset.
        for (int i = 0; i < index; i++)
            if (_itemContent[i].gameObject.activeSelf) y += _itemContent[i].sizeDelta.Y;
        float view = ((RectTransform)_scrollRect.transform).rect.height;
        // Stops at the end of the content, so a late section may not reach the top. With an offset
        // of 700, content of 1200 and a view of 800, the scroll goes to 400. Content shorter than
        // the view gives 0, which is set directly instead of animated.
        y = Math.Clamp(y, 0, Math.Max(0, _scrollRectContent.sizeDelta.Y - view));
        if (y == 0) _scrollRectContent.anchoredPosition = _scrollRectContent.anchoredPosition with { Y = 0 };
        else Ui.MoveY(_scrollRectContent, y, 0.1f);
    }
}

/// <summary>The out-of-currency shop: the shop page in its custom mode, closed by the back key as every screen.</summary>
public class ShopCustomController : ShopController;

/// <summary>A section of the shop page: its height follows its title and its grid of cards.</summary>
public class ShopSection : Component
{
    public float _header;
    public GridLayoutGroup? _grid;
    public float _fixedBody;

    public void Measure()
    {
        var rt = (RectTransform)transform;
        // Used as it stands when the section has no active grid.
        float body = _fixedBody;
        if (_grid is not null && _grid.gameObject.activeSelf)
        {
            int shown = _grid.transform.Children.Count(c => c.gameObject.activeSelf);
            // At least one column, so the division below cannot be by zero.
            int cols = Math.Max(1, _grid.constraintCount);
            // Rounds up to whole rows: 7 cards in 3 columns give (7 + 2) / 3 = 3 rows, and no
            // cards give 0. With cells 200 high and spacing of 20, the body is 3 * 220 + 10 = 670;
            // a header of 60 then makes the section 760 high.
            int rows = (shown + cols - 1) / cols;
            body = rows * (_grid.cellSize.Y + _grid.spacing.Y) + 10;
            ((RectTransform)_grid.transform).sizeDelta = new Vector2(((RectTransform)_grid.transform).sizeDelta.X, body);
        }
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, _header + body + 30);
    }
}

/// <summary>
/// One card of a currency pack (pack mode) or of a daily deal (deal mode): icon, amount, allowance line, red dot and
/// the free, video and payment options; its tap takes the pack the way its shown option says.
/// </summary>
public class ShopItemElement : Component
{
    public Button? _viewAdsButton, _purchaseButton, _freeButton;
    public Image? _packIconImage;
    public Label? _rewardsText;
    public Image? _rewardsIcon;
    public Label? _nameText;
    public GameObject? _limitObject;
    public Label? _limitText;
    public Label? _purchaseText;
    public Image? _purchaseIcon;
    public GameObject? _notifIcon;
    public RectTransform? _frameTransform;
    public GameObject? _numberRewardContainer;
    public GameObject? _dealObject;
    public Label? _dealText;
    public GameObject? _doneImg;
    public GameObject? _itemTemplate;

    public EnumBase.Features featureSource;
    public ShopDataModel _thisData;
    public DailyDealDataModel _thisDailyDealData;
    /// <summary>
    /// _isDailyDeal says which of the two records above is the valid one, and _isSetData that one
    /// has been given at all. Methods for packs and for deals each return at once in the other
    /// mode, so callers may run both without checking.
    /// </summary>
    public bool _isSetData, _isDailyDeal;
    public Button? _thisButton;
    private ItemElementController? _itemCell;

    protected override void Awake()
    {
        _thisButton = gameObject.GetComponent<Button>();
        // The free and video buttons share the card's own handler, since OnTap picks the option
        // from what is shown. Only the payment button goes straight to OnPurchase, which makes it
        // the way to pay while a free or video option is also on show.
        _thisButton?.onClick.AddListener(OnTap);
        _freeButton?.onClick.AddListener(OnTap);
        _viewAdsButton?.onClick.AddListener(OnTap);
        _purchaseButton?.onClick.AddListener(OnPurchase);
        EventBus.AddListener(nameof(EventId.ShopBuyOrViewAds), ReloadData, gameObject);
        EventBus.AddListener(nameof(EventId.ShopDailyDealBuyOrViewAds), ReloadDailyDealData, gameObject);
        EventBus.AddListener(nameof(EventId.SettingLanguageChanged), () => { UpdateLimit(); UpdateDailyDealLimit(); }, gameObject);
    }

    protected override void OnEnable()
    {
        // This subscription lasts only while the card is enabled, unlike those made in Awake. The
        // red dot and the amount are read again here because they may have changed while the card
        // was hidden.
        EventBus.AddListener(nameof(EventId.ShopResetPacks), OnReset, gameObject);
        ShowNotif();
        ShowDailyDealNotif();
        ReloadRewardQuantity();
    }

    protected override void OnDisable() => EventBus.RemoveListener(nameof(EventId.ShopResetPacks), OnReset);

    private void OnReset()
    {
        ReloadData();
        ReloadDailyDealData();
    }

    public void InitData(ShopDataModel data, EnumBase.Features source)
    {
        _isDailyDeal = false;
        _doneImg?.SetActive(false);
        _dealObject?.SetActive(false);
        featureSource = source;
        _thisData = data;
        ShowIcon(data.image);
        if (_nameText is not null) _nameText.text = data.name is null ? "" : GameSystems.GetLocalize(data.name);
        SetPriceLabel(data.moneyType, data.price);
        // Must come before the two reloads, which return without drawing while it is false.
        _isSetData = true;
        ReloadRewardQuantity();
        ReloadData();
    }

    public void InitDailyDealData(DailyDealDataModel data, EnumBase.Features source)
    {
        _isDailyDeal = true;
        featureSource = source;
        _thisDailyDealData = data;
        _dealObject?.SetActive(data.profit != 0);
        if (_dealText is not null) _dealText.text = OfferPacks.Profit(data.profit);
        if (_nameText is not null) _nameText.text = data.name is null ? "" : GameSystems.GetLocalize(data.name);
        var reward = ShopManager.DealReward(data);
        // A deal with a picture, or one that pays out currency, uses the large icon with an amount
        // beside it. Currency without a picture takes its icon from the reward. Any other reward
        // goes to the branch below, whose item cell is created once and then reused.
        if (!string.IsNullOrEmpty(data.image) || reward is MoneyResouces)
        {
            ShowIcon(string.IsNullOrEmpty(data.image) && reward is not null ? ItemElementController.IconOf(reward) : data.image);
            _itemCell?.gameObject.SetActive(false);
            _numberRewardContainer?.SetActive(true);
            if (_rewardsText is not null) _rewardsText.text = data.rewardQuantity.MoneyConvert();
            if (_rewardsIcon is not null) _rewardsIcon.sprite = Resources.Load<Sprite>(TextFormatting.MoneyTypeImagePath((EnumBase.MoneyTypes)data.rewardId));
        }
        else
        {
            // No picture: the reward itself as an item cell, its count on the cell.
            _packIconImage?.gameObject.SetActive(false);
            _numberRewardContainer?.SetActive(false);
            if (_itemCell is null && _itemTemplate is not null && _frameTransform is not null)
                _itemCell = Instantiate(_itemTemplate, _frameTransform).GetComponent<ItemElementController>();
            if (_itemCell is not null && reward is not null)
            {
                _itemCell.gameObject.SetActive(true);
                _itemCell.InitData(reward, false);
            }
        }
        SetPriceLabel(data.moneyType, data.price);
        _isSetData = true;
        ReloadDailyDealData();
    }

    private void ShowIcon(string? path)
    {
        if (_packIconImage is null) return;
        _packIconImage.gameObject.SetActive(true);
        _packIconImage.sprite = path is null ? null : Resources.Load<Sprite>(path);
    }

    private void SetPriceLabel(EnumBase.MoneyTypes type, long price)
    {
        // Cash prices are held in hundredths, so 499 is formatted as 4.99, and they hide the
        // currency icon. Other prices are shown as whole amounts beside the icon of their money
        // type.
        if (_purchaseText is null || price == -1) return; // no payment button
        bool cash = type == EnumBase.MoneyTypes.Cash;
        _purchaseText.text = cash ? CashStore.FormatPrice(price / 100f) : price.MoneyConvert();
        if (_purchaseIcon is not null)
        {
            _purchaseIcon.gameObject.SetActive(!cash);
            if (!cash) _purchaseIcon.sprite = Resources.Load<Sprite>(TextFormatting.MoneyTypeImagePath(type));
        }
    }

    public void ReloadRewardQuantity()
    {
        // Deals are left out because InitDailyDealData sets their amount. The number comes from
        // ShopManager rather than from the record, and only the first reward is shown.
        if (_isDailyDeal || !_isSetData || _thisData.group == 0 || _rewardsText is null) return;
        if (_thisData.rewards is not { Length: > 0 } r) return;
        _numberRewardContainer?.SetActive(true);
        _rewardsText.text = ShopManager.RewardQuantity(_thisData, 0).MoneyConvert();
        if (_rewardsIcon is not null) _rewardsIcon.sprite = Resources.Load<Sprite>(TextFormatting.MoneyTypeImagePath((EnumBase.MoneyTypes)r[0].rewardId));
    }

    // ---- options ----

    public void ReloadData()
    {
        if (_isDailyDeal || !_isSetData) return;
        var p = _thisData;
        // Options decides which buttons appear and has to run before UpdateLimit, which may then
        // hide the video button or disable the others.
        Options(p.freePerDay, ShopManager.GetDailyPurchaseTimes(p.id), p.isAds, p.price);
        ShowNotif();
        UpdateLimit();
    }

    public void ReloadDailyDealData()
    {
        if (!_isDailyDeal || !_isSetData) return;
        var d = _thisDailyDealData;
        Options(d.freePerDay, ShopManager.GetDailyDealPurchaseTimes(d.id), d.isAds, d.price);
        ShowDailyDealNotif();
        UpdateDailyDealLimit();
    }

    private void Options(int free, int count, bool isAds, long price)
    {
        // Free claims come first and keep the video button away until they are used up. With one
        // free claim a day, a count of 0 shows the free button and a count of 1 shows the video
        // button if the pack has one. Payment depends on the price alone, where -1 means that it
        // cannot be bought.
        bool freeShown = free != 0 && count < free;
        Ui.SetActive(_freeButton, freeShown);
        Ui.SetActive(_viewAdsButton, isAds && !freeShown);
        Ui.SetActive(_purchaseButton, price != -1);
    }

    public bool FreeShown => _freeButton is not null && _freeButton.gameObject.activeSelf;
    public bool AdsShown => _viewAdsButton is not null && _viewAdsButton.gameObject.activeSelf;
    public bool PurchaseShown => _purchaseButton is not null && _purchaseButton.gameObject.activeSelf;
    public bool DoneShown => _doneImg is not null && _doneImg.activeSelf;
    public string LimitLine => _limitObject is not null && _limitObject.activeSelf ? _limitText?.text ?? "" : "";

    public void UpdateLimit()
    {
        if (_isDailyDeal || !_isSetData) return;
        var p = _thisData;
        int limit = ShopManager.DailyLimit(p);
        Allowance(limit, p.adsLimitPerDay, p.freePerDay, true, ShopManager.CheckLimitAdsPack(p), ShopManager.GetDailyPurchaseTimes(p.id), p.price);
        ShowNotif();
    }

    public void UpdateDailyDealLimit()
    {
        if (!_isDailyDeal || !_isSetData) return;
        var d = _thisDailyDealData;
        int limit = ShopManager.DailyLimit(d);
        Allowance(limit, d.adsLimitPerDay, d.freePerDay, d.isAds, ShopManager.CheckLimitAdsPack(d), ShopManager.GetDailyDealPurchaseTimes(d.id), d.price);
        // Read after Allowance has set the buttons. Allowance leaves a used-up video button
        // visible only if there is no payment option, so a visible but disabled one means that
        // nothing is left to take.
        bool done = (_viewAdsButton is { } a && a.gameObject.activeSelf && !a.interactable) || (_purchaseButton is { } b && !b.interactable);
        _doneImg?.SetActive(done);
        ShowDailyDealNotif();
    }

    private void Allowance(int limit, int adsLimit, int free, bool adsCountsTotal, bool adsUsedUp, int count, long price)
    {
        // A limit of -1 means none. The line is shown for a limited pack, or while videos or free
        // claims remain.
        bool shown = limit != -1 || (adsLimit + free != 0 && !adsUsedUp);
        _limitObject?.SetActive(shown);
        if (shown && _limitText is not null)
        {
            // Videos and free claims form the total when they are limited and counted; otherwise
            // it is the purchase limit. With 3 videos, 1 free claim and a count of 2, the line
            // reads 2/4. The remainder stops at 0 if the count runs over.
            int total = adsLimit != -1 && adsCountsTotal && adsLimit + free != 0 ? adsLimit + free : limit;
            _limitText.text = GameSystems.GetLocalize("#limit") + " " + Math.Max(0, total - count).ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        }
        if (_viewAdsButton is not null) _viewAdsButton.interactable = !adsUsedUp;
        if (_purchaseButton is not null) Ui.SetUsable(_purchaseButton, limit == -1 || count < limit);
        // When the videos are used up and the pack can also be bought, the video button goes, so
        // that a tap on the card leads to the payment. Without a price it stays, disabled.
        if (_viewAdsButton is not null && !_viewAdsButton.interactable && price != -1) _viewAdsButton.gameObject.SetActive(false);
    }

    public void ShowNotif()
    {
        if (_isDailyDeal) return;
        _notifIcon?.SetActive(_isSetData && ShopManager.IsShowNotif(_thisData));
    }

    public void ShowDailyDealNotif()
    {
        if (!_isDailyDeal) return;
        _notifIcon?.SetActive(_isSetData && ShopManager.IsShowNotif(_thisDailyDealData));
    }

    // ---- taps ----

    /// <summary>The card's own tap: the free or video option when shown, else the payment, else nothing.</summary>
    public void OnTap()
    {
        if (!_isSetData) return;
        if (FreeShown || AdsShown) OnViewAds();
        else if (PurchaseShown) OnPurchase();
    }

    public void OnViewAds()
    {
        // The last argument tells ShopManager whether this is a free claim or a video. It is read
        // from the free button's visibility, so Options must have run on current counts.
        if (_isDailyDeal) ShopManager.ViewAdsPack(_thisDailyDealData, featureSource, FreeShown);
        else ShopManager.ViewAdsPack(_thisData, featureSource, FreeShown);
    }

    public void OnPurchase()
    {
        if (!_isSetData) return;
        if (!_isDailyDeal)
        {
            ShopManager.PurchaseShopPack(_thisData, featureSource, () =>
            {
                ShowNotif();
                // The callback can also run for a card on the home page, so the out-of-currency
                // shop is closed only if it is open.
                if (GameSystems.CheckFeatureOpened(EnumBase.Features.ShopCustom)) GameSystems.CloseFeature(EnumBase.Features.ShopCustom);
            });
            return;
        }
        // Held in a local so that the confirmation buys the deal that was tapped, even if a reroll
        // gives this card another one while the box is open.
        var deal = _thisDailyDealData;
        if (ShopManager.CheckLimitPack(deal))
        {
            GameSystems.ShowSimpleMessage("#limit_buy");
            return;
        }
        // A real-money deal asks once, in the store's own box; an in-game price is confirmed here.
        if (deal.moneyType == EnumBase.MoneyTypes.Cash)
            ShopManager.PurchaseShopPack(deal, featureSource, ShowDailyDealNotif);
        else
            GameSystems.Instance.ShowMessage("#confirm_buy_item", null, false, () =>
            {
                if (ShopManager.PurchaseShopPack(deal, featureSource)) ShowDailyDealNotif();
            }, null).Forget();
    }
}

/// <summary>One chapter pack of the carousel: title, profit, its rewards and the real-money price.</summary>
public class ChapterPackItemElement : Component
{
    public Label? _titleText, _profitText, _priceText;
    public RectTransform? _itemParentTransform;
    public GameObject? _itemTemplate;
    public Button? _thisButton;
    public ChapterPackModel _thisData;
    private Action? _purchaseAction;

    public void InitData(ChapterPackModel data, Action? purchaseAction)
    {
        _thisData = data;
        _purchaseAction = purchaseAction;
        // Clears earlier listeners, so that filling the same card twice does not start two
        // purchases with one tap.
        _thisButton?.onClick.RemoveAllListeners();
        _thisButton?.onClick.AddListener(OnPurchase);
        FillData();
    }

    public void FillData()
    {
        if (_itemParentTransform is not null)
            foreach (var child in _itemParentTransform.Children) child.gameObject.SetActive(false);
        if (_titleText is not null) _titleText.text = _thisData.name is null ? "" : GameSystems.GetLocalize(_thisData.name);
        if (_profitText is not null) _profitText.text = OfferPacks.Profit(_thisData.profit);
        if (_priceText is not null) _priceText.text = CashStore.FormatPrice(_thisData.priceValue / 100f);
        if (_itemParentTransform is null || _itemTemplate is null) return;
        foreach (var r in ShopManager.GetChapterPackRewards(_thisData))
            Instantiate(_itemTemplate, _itemParentTransform).GetComponent<ItemElementController>()?.InitData(r, false);
    }

    /// <summary>
    /// Replaces just the follow-up and leaves the pack as it is. The carousel calls this again
    /// whenever page numbers shift, since the action holds the card's page.
    /// </summary>
    public void SetPurchaseAction(Action? action) => _purchaseAction = action;

    public void OnPurchase() => ShopManager.PurchaseChapterPack(_thisData, _purchaseAction).Forget();
}
