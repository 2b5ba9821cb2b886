/*
 * Draws the searching lab and passes the player's clicks to SearchingLabManager, which holds the
 * rules and the saved state. The research panel picks its groups and buttons from the manager's
 * clock and flags, and a once-a-second coroutine redraws the time left. The tab controller fills
 * either the offered or the owned cards from one shared cell pool. The manager reports changes
 * over EventBus, and the handlers here read its state again. Filled cells start at scale 0 and
 * become visible through PopInCells.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Lab;

/// <summary>The research panel: start a research, watch it count down, speed it up, open it.</summary>
public class SearchingLabSearchElement : Component
{
    public Button? _readyButton, _speedUpButton, _openCardButton;
    public Slider? _timeSlider;
    public Label? _timeText, _speedUpPriceText, _completeResearchText, _charmPickRemaining;
    public GameObject? _serachingGrp, _completeGrp;
    /// <summary>
    /// Cached by SetTexts so the countdown need not look up the localized text each second; it must
    /// be filled before CountDown first draws.
    /// </summary>
    public string _labWaitingText = "";
    /// <summary>
    /// Asks the countdown to end. CountDown reads it at the top of its loop, so a sleeping
    /// coroutine notices it after its current one-second wait.
    /// </summary>
    public bool _stopCountTime;
    private Coroutine? _countdown;

    protected override void Awake()
    {
        // Passing false keeps the manager's input latch in force: while GameSystems.IsControl is
        // false the click starts nothing.
        _readyButton?.onClick.AddListener(() => OnStartSearching(false));
        _speedUpButton?.onClick.AddListener(OnSpeedUp);
        _openCardButton?.onClick.AddListener(OnComplete);
        SetTexts();
        // Finishing and opening a research share one handler, because both change the ready flag
        // that decides which button shows.
        EventBus.AddListener("SearchingLabComplete", ResearchComplete, gameObject);
        EventBus.AddListener("SearchingRollCards", ResearchComplete, gameObject);
        EventBus.AddListener("SettingLanguageChanged", SetTexts, gameObject);
        EventBus.AddListener("SearchingLabBuyCharmSuccess", PickRemaining, gameObject);
        SpeedUpText();
    }

    protected override void OnEnable()
    {
        // The research may have ended while the panel was disabled, so groups, buttons and
        // purchase count are read again on each enable.
        CheckSearching();
        ReloadData();
        PickRemaining();
    }

    private void SetTexts()
    {
        _labWaitingText = TextFormatting.GetLocalize("#lab_waiting");
        // With no research left today the text says so, even if the last one has just finished;
        // CheckSearching replaces it while that research is still unopened.
        if (_completeResearchText is not null)
            _completeResearchText.text = TextFormatting.GetLocalize(SearchingLabManager.GetRemainingResearchNumber() <= 0 ? "#lab_out_range" : "#lab_complete");
    }

    private void PickRemaining()
    {
        if (_charmPickRemaining is not null)
            _charmPickRemaining.text = string.Format(CultureInfo.InvariantCulture, TextFormatting.GetLocalize("#lab_pick_charm_remaining"), SearchingLabManager.GetCharmCanPickInDay());
    }

    /// <summary>
    /// The manager charges whole minutes, at least 1, so the price falls as time passes: 150
    /// seconds left cost 2, and 59 seconds cost 1.
    /// </summary>
    private void SpeedUpText()
    {
        if (_speedUpPriceText is not null)
            _speedUpPriceText.text = TextFormatting.GetLocalize("#lab_push_time") + " " + SearchingLabManager.GetMoneyTypeSpeedUp().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Which group shows: the running research, the finished one, or neither on a fresh day.</summary>
    public void CheckSearching()
    {
        if (SearchingLabManager.IsSearching())
        {
            StartCountdown();
            _serachingGrp?.SetActive(true);
            // The running state is judged by the clock alone, so this branch needs no completion
            // event to have arrived.
            _completeGrp?.SetActive(false);
        }
        else if (SearchingLabManager.GetRemainingResearchNumber() == SearchingLabManager.GetTotalSearchingNumberInDay())
        {
            // The day's counter is still full, so no research has been started since it was last
            // refilled and there is no result to announce.
            _serachingGrp?.SetActive(false);
            _completeGrp?.SetActive(false);
        }
        else
        {
            _serachingGrp?.SetActive(false);
            _completeGrp?.SetActive(true);
            // The record's IsSearching stays true from the start of a research until its cards are
            // rolled. Here the time is up, so true means finished but unopened; otherwise the text
            // set earlier stays.
            if (PlayerData.LabData.IsSearching && _completeResearchText is not null) _completeResearchText.text = TextFormatting.GetLocalize("#lab_complete");
        }
    }

    public void ReloadData()
    {
        // Three cases: a finished research offers the open button, a running one neither button,
        // and anything else the start button.
        bool ready = SearchingLabManager.IsReadyOpenCard();
        _openCardButton?.gameObject.SetActive(ready);
        _readyButton?.gameObject.SetActive(!ready && !SearchingLabManager.IsSearching());
    }

    private void StartCountdown()
    {
        // CheckSearching can run repeatedly during one research; without this stop, each call
        // would leave another loop writing to the same labels.
        if (_countdown is not null) StopCoroutine(_countdown);
        _countdown = StartCoroutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        if (_timeSlider is not null)
        {
            _timeSlider.minValue = 0;
            // The slider runs in seconds from the full research time down to 0, so it empties as
            // the research proceeds.
            _timeSlider.maxValue = SearchingLabManager.GetTimeResearch();
        }
        // Clears a stop request left by an earlier research, which would otherwise end this
        // countdown on its first pass.
        _stopCountTime = false;
        while (true)
        {
            if (_stopCountTime) yield break;
            float remaining = SearchingLabManager.GetRemainingTime();
            if (_timeText is not null) _timeText.text = _labWaitingText + ": " + TextFormatting.GetRemainingTimeToString((long)remaining);
            _timeSlider?.SetValueWithoutNotify(remaining);
            SpeedUpText();
            yield return new WaitForSecondsRealtime(1f);
            // Time is read from the manager after each wait, not counted locally, so a speed-up
            // that moves the end to now is noticed on the next tick.
            if (SearchingLabManager.GetRemainingTime() <= 0)
            {
                // The handle is dropped before CheckSearching, so nothing later tries to stop a
                // coroutine that is already finishing.
                _countdown = null;
                CheckSearching();
                yield break;
            }
        }
    }

    public void OnStartSearching(bool force)
    {
        // On success the manager has already used up one of today's researches and stamped the
        // start time, which StartCountdown relies on. On refusal the panel stays as it was.
        if (!SearchingLabManager.StartSearching(force)) return;
        _readyButton?.gameObject.SetActive(false);
        _serachingGrp?.SetActive(true);
        _completeGrp?.SetActive(false);
        StartCountdown();
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_select);
    }

    public void OnSpeedUp()
    {
        // This may only open a confirmation box. The panel changes later, when payment succeeds
        // and SearchingLabComplete arrives.
        SearchingLabManager.SkipResearch();
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_select);
    }

    public void OnComplete()
    {
        // Locked cards keep their slots: with 3 slots and 3 locked cards, 0 are free and a roll
        // could add nothing, so the research is kept unopened.
        if (SearchingLabManager.GetRemainingCharmFreeSlot() <= 0) GameSystems.ShowSimpleMessage("#searching_lab_lock_all_card");
        else if (SearchingLabManager.GetCountCharmAvailable() == 0) OnRollCharm();
        else GameSystems.Instance.ShowMessage("#searching_lab_open_card_confirm", null, false, OnRollCharm, null).Forget();
    }

    public void OnRollCharm()
    {
        // False means the research was not ready or no rate row fits the turn; the offer is
        // unchanged, so the panel is left alone.
        if (!SearchingLabManager.RollItems()) return;
        if (SearchingLabManager.GetRemainingResearchNumber() <= 0 || SearchingLabManager.IsSearching())
        {
            if (_completeResearchText is not null) _completeResearchText.text = TextFormatting.GetLocalize("#lab_out_range");
        }
        else
        {
            _serachingGrp?.SetActive(false);
            _completeGrp?.SetActive(false);
            if (_completeResearchText is not null) _completeResearchText.text = TextFormatting.GetLocalize("#lab_complete");
        }
        ReloadData();
    }

    private void ResearchComplete()
    {
        _serachingGrp?.SetActive(false);
        _completeGrp?.SetActive(true);
        // Set before CheckSearching, because a countdown started there clears the flag again.
        _stopCountTime = true;
        CheckSearching();
        ReloadData();
    }
}

/// <summary>
/// The lab's home tab: the offered and owned charm cards in two pages, the researches left today, the time to the
/// next day, the research panel and the stats popup.
/// </summary>
public class SearchingLabController : FeatureBaseController
{
    public List<Toggle> _menuTabButtons = new();
    public List<GameObject> _tabIndex = new();
    public GameObject? _labItemTemplate;
    public Transform? _parentLabItem, _parentLabInventoryItem;
    public ScrollRect? _scrollRect, _scrollRectInventory;
    public Label? _remainingResearchText, _refreshResearchText;
    public Button? _openStatsButton, _closeStatsButton;
    public GameObject? _statsPopup;
    public Image? _statPopuBackgroundImg;
    public GameObject? _emptyText1, _emptyText2, _emptyText3;
    public SearchingLabStatsViewController? _statsView;

    /// <summary>
    /// Active rows copied once at creation; InitInventoryData looks up the owned ids in it.
    /// </summary>
    public List<SearchingLabModel> _labsData = new();
    public List<SearchingLabItemElement> _labItemCache = new(), _labInventoryItemCache = new();
    /// <summary>
    /// One pool serves both pages, so filling one list takes the cells from the other. That is why
    /// both fills clear both caches.
    /// </summary>
    private readonly List<SearchingLabItemElement> _pool = new();
    private Coroutine? _dayCountdown;

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        for (int i = 0; i < _menuTabButtons.Count; i++)
        {
            // A for loop has one variable shared by its closures; without this copy every tab
            // would pass the final count instead of its own page.
            int page = i;
            _menuTabButtons[i].onValueChanged.AddListener(_ => OnTab(page));
        }
        _labsData = (DataManager.SearchingLab?.GetByActive() ?? []).ToList();
        RemainingText();
        InitData();
        _openStatsButton?.onClick.AddListener(OpenStats);
        _closeStatsButton?.onClick.AddListener(CloseStats);
        _statPopuBackgroundImg ??= _closeStatsButton?.gameObject.GetComponent<Image>();
        if (_statsPopup is not null) (_statsPopup.GetComponent<BackKeyPopup>() ?? _statsPopup.AddComponent<BackKeyPopup>()).Close = CloseStats;
        EventBus.AddListener("SettingLanguageChanged", RemainingText, gameObject);
        EventBus.AddListener("SearchingLabRefreshInventory", InitInventoryData, gameObject);
        EventBus.AddListener("SearchingLabRefreshSearchingCount", RemainingText, gameObject);
    }

    protected override void OnShown()
    {
        base.OnShown();
        StartCoroutine(ScrollReset());
        StartCoroutine(PopInCells(_labItemCache));
        // Filling one page empties the other's cache, so one of these two coroutines has nothing
        // to animate.
        StartCoroutine(PopInCells(_labInventoryItemCache));
        if (_dayCountdown is not null) StopCoroutine(_dayCountdown);
        _dayCountdown = StartCoroutine(DayCountdown());
        // These two listeners live only while the tab is shown, and OnHidden must remove the same
        // pair, or showing the tab again would register them twice.
        EventBus.AddListener("SearchingRollCards", OnRolled, gameObject);
        EventBus.AddListener("SearchingLabBuyCharmSuccess", EmptyText, gameObject);
        // The stats limit is off while this tab is shown; OnHidden turns it back on.
        StatConfigs.EnableStatsLimit(false);
        EmptyText();
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        foreach (var c in _labItemCache) c.transform.localScale = new Vector3(0, 0, 1);
        foreach (var c in _labInventoryItemCache) c.transform.localScale = new Vector3(0, 0, 1);
        EventBus.RemoveListener("SearchingRollCards", (Action)OnRolled);
        EventBus.RemoveListener("SearchingLabBuyCharmSuccess", (Action)EmptyText);
        StatConfigs.EnableStatsLimit(true);
    }

    private void OnRolled()
    {
        InitData();
        EmptyText();
        StartCoroutine(PopInCells(_labItemCache));
    }

    private void RemainingText()
    {
        if (_remainingResearchText is not null) _remainingResearchText.text = SearchingLabManager.GetRemainingResearchNumber().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// BuyCharm removes the entry before it emits its event, so buying the last card already counts
    /// 0 here.
    /// </summary>
    private void EmptyText() => _emptyText1?.SetActive(SearchingLabManager.GetCountCharmAvailable() == 0);

    private bool PageShown(int page) => page < _tabIndex.Count && _tabIndex[page].activeSelf;

    private void OnTab(int page)
    {
        if (PageShown(page))
        {
            // Clicking the current tab may have switched its toggle off. It is set on again
            // without notifying, which would call OnTab once more.
            if (page < _menuTabButtons.Count) _menuTabButtons[page].SetIsOnWithoutNotify(true);
            return;
        }
        for (int i = 0; i < _tabIndex.Count; i++) _tabIndex[i].SetActive(i == page);
        for (int i = 0; i < _menuTabButtons.Count; i++) _menuTabButtons[i].SetIsOnWithoutNotify(i == page);
        if (page == 0)
        {
            InitData();
            EmptyText();
            StartCoroutine(PopInCells(_labItemCache));
        }
        else
        {
            InitInventoryData();
            // Repeats the check in InitInventoryData, which returns before reaching it when the
            // template or parent is missing.
            bool none = SearchingLabManager.GetLabItemsPurchased().Count == 0;
            _emptyText2?.SetActive(none);
            _emptyText3?.SetActive(none);
            StartCoroutine(PopInCells(_labInventoryItemCache));
        }
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_select);
    }

    public void ShowPage(int page) => OnTab(page);

    private SearchingLabItemElement Cell(Transform parent, int index)
    {
        SearchingLabItemElement cell;
        // Callers count up from 0, so index is at most one past the pool. With 4 pooled cells and
        // 6 cards, 0 to 3 are reused and 4 and 5 created.
        if (index < _pool.Count) cell = _pool[index];
        else
        {
            cell = Instantiate(_labItemTemplate!, parent).GetComponent<SearchingLabItemElement>()!;
            _pool.Add(cell);
        }
        cell.transform.SetParent(parent, false);
        cell.gameObject.SetActive(true);
        // Reused cells may come from the other page in any sibling order; moving each to the end
        // makes the display follow the call order.
        cell.transform.SetAsLastSibling();
        return cell;
    }

    private void HideCells()
    {
        foreach (var c in _pool) c.gameObject.SetActive(false);
    }

    /// <summary>The offered list, in the record's order.</summary>
    public void InitData()
    {
        if (_labItemTemplate is null || _parentLabItem is null) return;
        // Hides the whole pool first, so going from 6 cards to 4 leaves no stale cells visible.
        HideCells();
        _labItemCache.Clear();
        _labInventoryItemCache.Clear();
        var offer = PlayerData.LabData.ItemsIdCache;
        for (int i = 0; i < offer.Count; i++)
        {
            var cell = Cell(_parentLabItem, i);
            cell.InitData(offer[i], i, SearchingLabItemElement.ShowType.RollCard);
            cell.transform.localScale = new Vector3(0, 0, 1);
            _labItemCache.Add(cell);
        }
    }

    /// <summary>The owned list, in the record's order.</summary>
    public void InitInventoryData()
    {
        if (_labItemTemplate is null || _parentLabInventoryItem is null) return;
        HideCells();
        _labItemCache.Clear();
        _labInventoryItemCache.Clear();
        int i = 0;
        foreach (var id in SearchingLabManager.GetLabItemsPurchased().Keys)
        {
            var cell = Cell(_parentLabInventoryItem, i);
            // An owned id without an active row still gets a cell, filled from a default row whose
            // id is null.
            cell.InitData(_labsData.FirstOrDefault(r => r.id == id), i, SearchingLabItemElement.ShowType.PurchasedCard);
            cell.transform.localScale = new Vector3(0, 0, 1);
            _labInventoryItemCache.Add(cell);
            i++;
        }
        bool none = i == 0;
        _emptyText2?.SetActive(none);
        _emptyText3?.SetActive(none);
    }

    private static IEnumerator PopInCells(List<SearchingLabItemElement> cells)
    {
        // Iterates over a copy, because a refill during the waits clears the live list, and
        // changing a list during its enumeration throws.
        foreach (var cell in cells.ToArray())
        {
            if (!IsAlive(cell)) continue;
            cell.transform.localScale = new Vector3(0, 0, 1);
            Ui.Scale(cell.transform, 1, 0.3f, Ease.OutBack);
            // Staggers the cells: with 5 cards the last starts about 0.12 seconds after the first,
            // each growing for 0.3 seconds.
            yield return new WaitForSecondsRealtime(0.03f);
        }
    }

    private IEnumerator ScrollReset()
    {
        yield return new WaitForSecondsRealtime(0.05f);
        _scrollRect?.ScrollToTop();
        _scrollRectInventory?.ScrollToTop();
    }

    private IEnumerator DayCountdown()
    {
        long remaining = GameSystems.GetNextDayTime() - GameSystems.GetCurrentTime();
        while (true)
        {
            // Between refreshes the value is counted down locally, one per tick; at 0 the next
            // day's distance is read anew. Showing the tab again also restarts it from the clock.
            if (remaining <= 0) remaining = GameSystems.GetNextDayTime() - GameSystems.GetCurrentTime();
            remaining--;
            if (_refreshResearchText is not null) _refreshResearchText.text = TextFormatting.GetRemainingTimeToString(remaining);
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    private void OpenStats()
    {
        _closeStatsButton?.gameObject.SetActive(true);
        _statsPopup?.SetActive(true);
        // CloseStats leaves the popup at scale 0 and its background at alpha 0, so both are
        // restored here.
        if (_statsPopup is not null) _statsPopup.transform.localScale = Vector3.One;
        if (_statPopuBackgroundImg is not null) Ui.SetAlpha(_statPopuBackgroundImg, Ui.DimAlpha);
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_select);
    }

    private void CloseStats()
    {
        float d = GameSystems.AnimationDurationUI;
        // The objects are switched off when their animations complete; doing it at once would hide
        // them before the shrink and fade could be seen.
        if (_statsPopup is not null) Ui.Scale(_statsPopup.transform, 0, d).OnComplete(() => _statsPopup.SetActive(false));
        if (_statPopuBackgroundImg is not null) Ui.Fade(_statPopuBackgroundImg, 0, d).OnComplete(() => _closeStatsButton?.gameObject.SetActive(false));
    }
}
