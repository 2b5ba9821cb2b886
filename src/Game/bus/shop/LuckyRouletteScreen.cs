/*
 * Runs the lucky roulette screen: a wheel that spins for one of its slots, and a daily list that
 * pays out for play time or watched videos. LuckyRouletteController owns both tabs and serves as
 * their callback: the tabs handle display, timing and input, while it grants rewards, saves
 * PlayerData.RouletteData and updates the badges. Its OnShown calls Init on both tab controllers
 * before ShowTab, because their OnEnable reads the callback and state that Init stores. A spin
 * runs from Spin through SpinRoutine to CallbackSpinDone; a daily claim runs from a row through
 * DailyRewardRouletteController, which marks it, to the screen's OnClaim. Eligibility, slot choice
 * and reward lists come from LuckyRouletteManager's static members.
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

/// <summary>One slot of the wheel: its currency icon, amount and current weight.</summary>
public class SpinElement : Component
{
    public Image? image;
    public Label? rateText;
    public Label? quantityText;

    /// <summary>
    /// Fills the parts that stay fixed while the slot is shown, then leaves the weight to
    /// UpdateVisual, which is called again alone after each landing.
    /// </summary>
    public void InitData(SpinRouletteRewardData row, int weight)
    {
        if (image is not null) image.sprite = Resources.Load<Sprite>(ResourcesManager.MoneyTypeImgPath + row.resId.ToString(CultureInfo.InvariantCulture));
        if (quantityText is not null) quantityText.text = row.value.ToString(CultureInfo.InvariantCulture);
        UpdateVisual(weight);
    }

    /// <summary>
    /// Shows the weight as the bare number, not as a share of all weights, so a slot's text changes
    /// only when its own weight does.
    /// </summary>
    public void UpdateVisual(int weight)
    {
        if (rateText is not null) rateText.text = weight.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The wheel tab: one slot view per table row around a turning holder, the key balance and price, and the spin:
/// whole turns along an easing curve, a hold at the same speed while the result is confirmed, then the landing on
/// the winning slot, the pity rule and the grant.
/// </summary>
public class SpinWheelController : Component
{
    public ISpinWheelRouletteCallBack? callBack;
    /// <summary>
    /// Seconds of curve time per spin. The hold freezes the timer, so a real spin lasts this long
    /// plus the hold.
    /// </summary>
    public float timeDefault = 5f;
    /// <summary>
    /// A fraction of timeDefault, not seconds: 0.5 of 5 starts the hold once 2.5 seconds have
    /// passed. It must stay below 1, or the loop would end before the hold could set the landing
    /// target.
    /// </summary>
    public float timeDelaySpin = 0.5f;
    public int roundDefault = 6;
    /// <summary>
    /// Maps progress (timer / duration) to the fraction of the target angle already turned.
    /// SpinRoutine also takes the hold speed from the difference between two of its values.
    /// </summary>
    public Func<float, float> animationCurve = SpinWheelMath.Curve;
    public SpinRouletteRewardCollection? elementSO;
    public Func<Transform, SpinElement>? elementPrefab;
    public Func<Transform, GameObject>? linePrefab;
    public Button? spinButton;
    public Transform? holder;
    public Image? heroImage;
    public float radius = 260f;
    public Label? keyQuantity, keyPrice;
    /// <summary>
    /// Runs parallel to elements: items[i] shows elements[i]. Both are filled in SpawnElements and
    /// cleared in OnDisable, so any new code that changes one has to change the other.
    /// </summary>
    public readonly List<SpinElement> items = new();
    public readonly List<GameObject> lineItems = new();
    public readonly List<SpinRouletteRewardData> elements = new();
    public SpinSaveRouletteData spinRouletteData = new();
    public bool isSpinning, isValidate, isInit;
    public int indexTarget;
    public int currentStage;

    /// <summary>The holder's turn when the last spin landed (tests, the journey).</summary>
    public float LastLandingAngle { get; private set; }

    /// <summary>
    /// Only stores what the wheel needs; the slots are built by the next OnEnable. Calling it while
    /// slots exist does not rebuild them, so a new stage takes effect after the wheel has been
    /// disabled and enabled again.
    /// </summary>
    public void Init(SpinRouletteRewardCollection? table, int stage, SpinSaveRouletteData state, ISpinWheelRouletteCallBack cb)
    {
        elementSO = table;
        currentStage = stage;
        spinRouletteData = state;
        callBack = cb;
        isInit = true;
        if (spinButton is not null) spinButton.interactable = true;
    }

    protected override void OnEnable()
    {
        spinButton?.onClick.AddListener(OnSpinButton);
        if (spinButton is not null) spinButton.interactable = isInit;
        // The count check keeps a second set of slots from being spawned over an existing one.
        // OnDisable empties the list, so each new showing builds the slots afresh.
        if (isInit && elements.Count == 0) SpawnElements();
        UpdateUI();
        LoadHeroSelected();
    }

    protected override void OnDisable()
    {
        foreach (var item in items) if (item != null) Destroy(item.gameObject);
        foreach (var line in lineItems) if (line != null) Destroy(line);
        items.Clear();
        lineItems.Clear();
        elements.Clear();
        // Before Init the state is just the empty default, and handing that over would replace the
        // player's record.
        if (isInit) callBack?.SaveSpinData(spinRouletteData);
        // Pairs with the AddListener in OnEnable; without it each showing would add another
        // listener to the same button.
        spinButton?.onClick.RemoveAllListeners();
        // Clearing the flag ends SpinRoutine's loop, which matters because elements is empty by
        // now and could no longer be indexed. Touch was switched off when the spin began and the
        // normal landing will not be reached, so it is switched on here.
        if (isSpinning) { isSpinning = false; GameSystems.EnableTouch(true); }
    }

    /// <summary>
    /// Builds slot data, views and divider lines from the table. All rows go into elements first,
    /// since the slot angle depends on the full count.
    /// </summary>
    public void SpawnElements()
    {
        if (holder is null || elementPrefab is null) return;
        foreach (var row in elementSO?.data ?? []) elements.Add(LuckyRouletteManager.ScaledSlot(row, currentStage));
        float a = SpinWheelMath.SlotAngle(elements.Count);
        for (int k = 0; k < elements.Count; k++)
        {
            var slot = elements[k];
            // Has to come before the weight lookup below, which reads the saved state under the
            // slot's hash code.
            LuckyRouletteManager.ImportData(spinRouletteData, slot);
            var view = elementPrefab(holder);
            // Slot k sits k slot angles clockwise from the pointer, its face turned outward.
            float rad = k * a * MathF.PI / 180f;
            // Sine gives x and cosine gives y, so angle 0 is at the top. With a slot angle of 45
            // and the default radius, slot 2 is at 90 degrees: position (260, 0), turned by -90.
            view.transform.localPosition = new Vector3(radius * MathF.Sin(rad), radius * MathF.Cos(rad), 0);
            view.transform.localAngle = -k * a;
            view.InitData(slot, spinRouletteData.GetRewardData(slot.GetHashCode()).rate);
            items.Add(view);
            if (linePrefab is not null)
            {
                var line = linePrefab(holder);
                line.transform.localPosition = Vector3.Zero;
                // Half a slot past the slot's centre puts the line on the border with the next
                // one: for a slot angle of 45, the line of slot 2 is turned by -(22.5 + 90) =
                // -112.5.
                line.transform.localAngle = -(a / 2f + k * a);
                lineItems.Add(line);
            }
        }
    }

    public void UpdateUI()
    {
        if (callBack is null) return;
        long balance = callBack.GetResourceNeedQuantity(), price = callBack.GetPrice();
        if (keyQuantity is not null) keyQuantity.text = balance.ToString(CultureInfo.InvariantCulture);
        if (keyPrice is not null)
        {
            keyPrice.text = price.ToString(CultureInfo.InvariantCulture);
            // The price turns red when the balance does not cover it; a balance equal to the price
            // still counts as enough.
            keyPrice.color = balance >= price ? Color.white : new Color(1, 0, 0, 1);
        }
    }

    public void LoadHeroSelected()
    {
        if (heroImage is not null) heroImage.sprite = Resources.Load<Sprite>("Images/Heroes/" + PlayerData.BattleData.HeroIdSelected.ToString(CultureInfo.InvariantCulture) + "_icon");
    }

    public void UpdateVisualItems()
    {
        for (int i = 0; i < items.Count && i < elements.Count; i++)
            items[i].UpdateVisual(spinRouletteData.GetRewardData(elements[i].GetHashCode()).rate);
    }

    private void OnSpinButton() => Spin();

    /// <summary>
    /// Ignores taps during a spin and before Init. A refused roll shows the toast, while a wheel
    /// without slots does nothing, as there would be no index to land on.
    /// </summary>
    public void Spin()
    {
        if (isSpinning || callBack is null) return;
        if (!callBack.CheckCanRoll()) { callBack.ShowToastCantRoll(); return; }
        if (elements.Count == 0) return;
        StartCoroutine(SpinRoutine());
    }

    /// <summary>
    /// Turns the holder in three phases: along the curve towards whole turns, at constant speed
    /// during the hold, then along the curve towards the winning slot. Only a completed landing
    /// raises the weights and reports the slot; a spin hidden midway does neither.
    /// </summary>
    private IEnumerator SpinRoutine()
    {
        GameSystems.EnableTouch(false);
        // The winner is settled before the wheel moves; everything after this only steers the
        // animation to it.
        indexTarget = LuckyRouletteManager.GetRandomResult(spinRouletteData, elements);
        transform.localAngle = 0f;
        float start = 0f; // every spin starts from rest at the pointer; the last landing is not carried over
        float a = SpinWheelMath.SlotAngle(elements.Count);
        bool hold = false, confirmed = false, started = false;
        isSpinning = true;
        float current = 0f, timer = 0f, duration = timeDefault, check = -1f;
        // A provisional target of whole turns, 6 * 360 = 2160 degrees by default. It sets the
        // speed until the hold swaps in the real landing angle.
        float target = roundDefault * 360f;
        while (timer < duration && isSpinning)
        {
            float dt = Time.deltaTime;
            if (!hold)
            {
                current = start + target * animationCurve(timer / duration);
                timer += dt;
                // From here timer stands still, so the remaining part of the curve is kept for the
                // landing. The confirmed flag stops the hold from starting again, because timer is
                // still past the threshold when it ends.
                if (!confirmed && timer > timeDelaySpin * timeDefault) hold = true;
            }
            else
            {
                // The wheel keeps the speed it had while the result is confirmed.
                current += target * (animationCurve(timer / duration) - animationCurve((timer - dt) / duration));
                if (!started) { started = true; StartCoroutine(Validate()); }
                if (isValidate && check < 0f)
                {
                    // Start is taken off because the curve formula adds it back, so at full
                    // progress the angle is exactly the landing angle.
                    target = SpinWheelMath.LandingAngle(elements.Count, indexTarget, roundDefault) - start;
                    // Where the new curve would have the wheel at the frozen timer, reduced to one
                    // turn so it can be compared with where the wheel is now.
                    float h = Mod(start + target * animationCurve(timer / duration));
                    float l = Mod(current);
                    // The next angle, never behind the current one, at which the wheel looks as it
                    // does on the new curve. With current 1000 (l = 280) and h = 100, check is
                    // 1000 + 100 - 280 + 360 = 1180, and 1180 mod 360 is 100 again.
                    check = current + h - l + (h < l ? 360f : 0f);
                }
                // Leaving the hold only after this angle is passed hides the switch: current may
                // then change by whole turns, which cannot be seen, while the visible position
                // moves on by only a small step.
                if (check >= 0f && current > check) { hold = false; confirmed = true; }
            }
            if (holder is not null) holder.localAngle = current;
            yield return null;
        }
        if (!isSpinning) yield break; // hidden mid-spin
        LastLandingAngle = start + target;
        // The last frame stops short of full progress, so the holder is set to the exact angle.
        if (holder is not null) holder.localAngle = LastLandingAngle;
        isSpinning = false;
        GameSystems.EnableTouch(true);
        // Weights change before the views are refreshed, and both happen before the callback
        // grants the prize. UpdateUI comes last so that it shows the key balance the callback
        // leaves behind.
        LuckyRouletteManager.UpRateElements(spinRouletteData, elements, indexTarget);
        UpdateVisualItems();
        callBack?.CallbackSpinDone(elements[indexTarget]);
        if (spinButton is not null) spinButton.interactable = true;
        UpdateUI();
    }

    /// <summary>
    /// Brings an angle into 0 to 360. The remainder operator keeps the sign of its left side, hence
    /// the added turn: -30 gives -30 + 360 = 330.
    /// </summary>
    private static float Mod(float v) => ((v % 360f) + 360f) % 360f;

    /// <summary>
    /// The confirmation is a timed wait, with no request behind it. The flag it sets lets
    /// SpinRoutine work out where to join the landing curve.
    /// </summary>
    private IEnumerator Validate()
    {
        yield return new WaitForSeconds(0.1f);
        isValidate = true;
    }
}

/// <summary>One row of the daily list: its play time or video count, its rewards and its button.</summary>
public class DailyRouletteRewardElement : Component
{
    public Label? timePlay;
    public Button? buttonClaim;
    public Label? textClaim;
    public Button? buttonWatchAds;
    public Label? textWatchAds;
    public Transform? rewardAnchor;
    public Func<Transform, ItemElementController>? _itemElementTemplate;
    public readonly List<ItemElementController> itemElements = new();
    public DailyRouletteRewardData? data;
    private Func<DailyRouletteRewardData, bool>? canClaim, isClaimed;
    private Action<DailyRouletteRewardData>? onClaim;
    private Action<Action>? watchAds;
    private bool _init;

    /// <summary>
    /// Runs once per row however often SetItemData calls it, so a tap never reaches OnClaim or
    /// WatchAds through two listeners.
    /// </summary>
    public void Init()
    {
        if (_init) return;
        _init = true;
        buttonClaim?.onClick.AddListener(OnClaim);
        if (textClaim is not null) textClaim.text = GameSystems.GetLocalize("#claim");
        buttonWatchAds?.onClick.AddListener(WatchAds);
    }

    /// <summary>
    /// Decides the kind of row: a positive video count makes it a video row, anything else a
    /// play-time row. False while no data is set.
    /// </summary>
    public bool IsAds() => data is { watchAds: > 0 };

    public bool CanClaim() => data is not null && canClaim?.Invoke(data) == true;

    /// <summary>
    /// Data is stored first because IsAds reads it to choose the button, and the delegates are
    /// stored before UpdateState calls them.
    /// </summary>
    public void SetItemData(DailyRouletteRewardData row, Func<DailyRouletteRewardData, bool> can, Func<DailyRouletteRewardData, bool> claimed,
        Action<DailyRouletteRewardData> claim, Action<Action> ads)
    {
        Init();
        data = row;
        canClaim = can;
        isClaimed = claimed;
        onClaim = claim;
        watchAds = ads;
        Ui.SetActive(buttonClaim, !IsAds());
        Ui.SetActive(buttonWatchAds, IsAds());
        WatchAdsText();
        if (timePlay is not null)
            timePlay.text = IsAds() ? GameSystems.GetLocalize("#watch_ads") : row.playTime.ToString(CultureInfo.InvariantCulture) + "\n" + GameSystems.GetLocalize("#mins");
        SpawnItemElements();
        UpdateState();
    }

    private void WatchAdsText()
    {
        if (textWatchAds is not null && data is not null)
            textWatchAds.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", GameSystems.GetLocalize("#watch_ads"), data.adsWatched, data.watchAds);
    }

    /// <summary>
    /// Asks the delegates afresh each time, so it can run every second as play time grows. Only
    /// play-time rows switch their text between claim and claimed; video rows show their count
    /// instead.
    /// </summary>
    public void UpdateState()
    {
        if (data is null) return;
        bool ok = CanClaim();
        if (IsAds()) Ui.SetUsable(buttonWatchAds, ok);
        else
        {
            Ui.SetUsable(buttonClaim, ok);
            if (textClaim is not null) textClaim.text = GameSystems.GetLocalize(isClaimed?.Invoke(data) == true ? "#claimed" : "#claim");
        }
    }

    public void OnClaim()
    {
        // Checked again at the tap, because the button's look dates from the last refresh.
        if (data is null || !CanClaim()) return;
        onClaim?.Invoke(data);
        UpdateState();
    }

    public void WatchAds()
    {
        // The waiting check keeps a second tap from asking for another video while one is pending.
        if (data is null || !CanClaim() || AdsManager.IsWaitingForVideo) return;
        watchAds?.Invoke(CallBackWatchAds);
    }

    /// <summary>The video paid out: the count rises and the row's rewards are granted once.</summary>
    public void CallBackWatchAds()
    {
        // The video ends some time after the tap, and Init on the daily controller may have
        // destroyed this row by then; in that case nothing is counted or granted.
        if (data is null || this == null) return;
        // Raised before onClaim runs, so the marking and saving that follow already see the new
        // count.
        data.adsWatched++;
        WatchAdsText();
        onClaim?.Invoke(data);
        UpdateState();
    }

    public void SpawnItemElements()
    {
        // Clearing first lets the row be given new data without doubling its reward cells.
        ClearItem();
        if (data is null || rewardAnchor is null || _itemElementTemplate is null) return;
        foreach (var reward in LuckyRouletteManager.RewardsOf(data))
        {
            var cell = _itemElementTemplate(rewardAnchor);
            cell.InitData(reward, false);
            itemElements.Add(cell);
        }
    }

    public void ClearItem()
    {
        foreach (var cell in itemElements) if (cell != null) Destroy(cell.gameObject);
        itemElements.Clear();
    }
}

/// <summary>The daily tab: the day's play time, one row per table row, and claim-all; covered while offline.</summary>
public class DailyRewardRouletteController : Component
{
    public IDailyRouletteRewardCallBack? callBack;
    public GameObject? blockPanel;
    public Label? timePlayText;
    public Transform? listParent;
    public Func<Transform, DailyRouletteRewardElement>? rowTemplate;
    public List<DailyRouletteRewardData> dailyRewarDatas = new();
    public Button? buttonClaimAll;
    public Label? textClaimAll;
    public Label? descriptionDailyRoulette;
    public bool isInit;
    public float timeDisplay;
    public readonly List<DailyRouletteRewardElement> items = new();
    private float _sinceTick;
    private bool _ticking;

    /// <summary>
    /// Runs each time the screen is shown and rebuilds everything: old listeners and rows are
    /// removed first, so reopening neither claims twice per tap nor repeats the list.
    /// </summary>
    public void Init(IDailyRouletteRewardCallBack cb)
    {
        callBack = cb;
        dailyRewarDatas = LuckyRouletteManager.BuildDailyRows();
        buttonClaimAll?.onClick.RemoveAllListeners();
        buttonClaimAll?.onClick.AddListener(ClaimAll);
        foreach (var row in items) if (row != null) Destroy(row.gameObject);
        items.Clear();
        if (listParent is not null && rowTemplate is not null)
            foreach (var data in dailyRewarDatas)
            {
                var row = rowTemplate(listParent);
                // The lambda looks up callBack when the video button is tapped, not when the row
                // is built.
                row.SetItemData(data, LuckyRouletteManager.CheckCanClaim, LuckyRouletteManager.IsClaimed, OnClaim, a => callBack?.WatchAds(a));
                items.Add(row);
            }
        UpdateUI();
        isInit = true;
    }

    public int GetTotalItems() => dailyRewarDatas.Count;

    public void UpdateUI()
    {
        if (textClaimAll is not null) textClaimAll.text = GameSystems.GetLocalize("#claim_all");
        if (descriptionDailyRoulette is not null) descriptionDailyRoulette.text = GameSystems.GetLocalize("#description_daily_roulette");
    }

    /// <summary>
    /// Tests the connection once per showing. While offline the panel covers the tab and ticking
    /// stays off, so coming back online shows only when the tab is enabled again.
    /// </summary>
    protected override void OnEnable()
    {
        bool online = GameSystems.HaveInternet();
        blockPanel?.SetActive(!online);
        _ticking = online;
        _sinceTick = 0f;
        if (!online) return;
        timeDisplay = callBack?.GetPlayTime() ?? 0f;
        ShowTime();
        UpdateItemsState();
    }

    protected override void OnDisable()
    {
        _ticking = false;
        if (isInit) callBack?.SaveDataDaily(LuckyRouletteManager.DailySaveRouletteData);
    }

    // The play-time label and the rows refresh once a second while the tab shows.
    protected override void Update()
    {
        if (!_ticking) return;
        _sinceTick = Time.Accumulate(_sinceTick);
        if (_sinceTick < 1f) return;
        // Subtracting a second instead of resetting keeps the remainder: 1.02 leaves 0.02, so
        // refreshes do not drift later.
        _sinceTick -= 1f;
        timeDisplay = callBack?.GetPlayTime() ?? 0f;
        ShowTime();
        UpdateItemsState();
    }

    private void ShowTime()
    {
        if (timePlayText is not null) timePlayText.text = GameSystems.GetLocalize("#play_time_today") + " " + GetTimeForDisplay(timeDisplay);
    }

    /// <summary>
    /// Cuts fractions, treats negative time as zero and adds hours from 3600 on: 59.9 gives 00:59
    /// and 3725.9 gives 01:02:05. The hours wrap at 24, so it suits times within one day.
    /// </summary>
    public static string GetTimeForDisplay(float seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Floor(Math.Max(0, seconds)));
        return seconds >= 3600 ? span.ToString("hh':'mm':'ss", CultureInfo.InvariantCulture) : span.ToString("mm':'ss", CultureInfo.InvariantCulture);
    }

    public void UpdateItemsState()
    {
        foreach (var row in items) row.UpdateState();
    }

    /// <summary>
    /// Marks the row before telling the screen, which saves and recomputes the badge from that
    /// mark.
    /// </summary>
    public void OnClaim(DailyRouletteRewardData row)
    {
        LuckyRouletteManager.MarkClaimed(row);
        callBack?.OnClaim(row);
    }

    /// <summary>
    /// Hands over all collected rows in one call, so the batch leads to a single grant and a single
    /// save. With nothing to collect, neither happens.
    /// </summary>
    public void ClaimAll()
    {
        var taken = LuckyRouletteManager.CollectClaimAll(dailyRewarDatas);
        UpdateItemsState();
        if (taken.Count > 0) callBack?.OnClaims(taken);
    }
}

/// <summary>The lucky roulette: the wheel tab and the daily tab, each with its badge; the home badge refreshes on close.</summary>
public class LuckyRouletteController : FeatureBaseController, ISpinWheelRouletteCallBack, IDailyRouletteRewardCallBack
{
    public const string ClosedEvent = "LuckyRoulette";

    public Toggle[] toggleTab = [];
    public GameObject? notiSpin, notiDaily;
    public SpinWheelController? spinWheelController;
    public DailyRewardRouletteController? dailyRewardController;
    public GameObject? spinTab, dailyTab;

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        spinTab?.SetActive(false);
        dailyTab?.SetActive(false);
        for (int i = 0; i < toggleTab.Length; i++)
        {
            // Each listener needs its own copy; a captured loop variable would hold
            // toggleTab.Length by the time a tab is tapped.
            int tab = i;
            toggleTab[i].onValueChanged.AddListener(on => { if (on) ShowTab(tab); });
        }
    }

    protected override void OnShown()
    {
        // Init comes before ShowTab so that the wheel's OnEnable finds isInit set and builds its
        // slots for the current stage.
        spinWheelController?.Init(LuckyRouletteManager.SpinRouletteRewardCollection, PlayerData.BattleData.StageProgress,
            LuckyRouletteManager.SpinRouletteRewardData, this);
        dailyRewardController?.Init(this);
        RefreshBadges();
        ShowTab(0);
    }

    protected override void OnHidden() => EventBus.Emit(ClosedEvent);

    /// <summary>0 the wheel, 1 the daily list.</summary>
    public void ShowTab(int tab)
    {
        spinTab?.SetActive(tab == 0);
        dailyTab?.SetActive(tab == 1);
        // Keeps the toggle in step when the tab is opened from code. Its listener may call ShowTab
        // again, and the isOn check ends that loop.
        if (tab < toggleTab.Length && !toggleTab[tab].isOn) toggleTab[tab].isOn = true;
    }

    private void RefreshBadges()
    {
        notiSpin?.SetActive(LuckyRouletteManager.CheckCanRoll());
        notiDaily?.SetActive(LuckyRouletteManager.CheckNotiDaily());
    }

    // ---- the wheel ----

    public void CallbackSpinDone(SpinRouletteRewardData slot)
    {
        LuckyRouletteManager.GrantSpin(slot);
        notiSpin?.SetActive(LuckyRouletteManager.CheckCanRoll());
    }

    public bool CheckCanRoll() => LuckyRouletteManager.CheckCanRoll();

    public void ShowToastCantRoll() => GameSystems.ShowSimpleMessage(LuckyRouletteManager.CantRollKey);

    /// <summary>
    /// Reached from the wheel's OnDisable. The state goes back to the manager before the save, so
    /// the weights raised by this showing's spins are in place when it runs.
    /// </summary>
    public void SaveSpinData(SpinSaveRouletteData data)
    {
        LuckyRouletteManager.SpinRouletteRewardData = data;
        PlayerData.RouletteData.SaveData();
    }

    /// <summary>
    /// Here it feeds only the price label and its colour; whether a spin may start is decided by
    /// CheckCanRoll, so a change to the price has to be matched there.
    /// </summary>
    public long GetPrice() => 1;

    public long GetResourceNeedQuantity() => LuckyRouletteManager.KeyBalance();

    // ---- the daily list ----

    public void OnClaim(DailyRouletteRewardData row)
    {
        PlayerManager.AddResources(LuckyRouletteManager.RewardsOf(row), LuckyRouletteManager.FeatureSource, "", true, true);
        PlayerData.RouletteData.SaveData();
        notiDaily?.SetActive(LuckyRouletteManager.CheckNotiDaily());
    }

    /// <summary>
    /// Joins the rewards of all rows into one list so that AddResources runs once for the batch.
    /// </summary>
    public void OnClaims(List<DailyRouletteRewardData> rows)
    {
        var all = new List<ResourceBase>();
        foreach (var row in rows) all.AddRange(LuckyRouletteManager.RewardsOf(row));
        PlayerManager.AddResources(all, LuckyRouletteManager.FeatureSource, "", true, true);
        PlayerData.RouletteData.SaveData();
        notiDaily?.SetActive(LuckyRouletteManager.CheckNotiDaily());
    }

    public float GetPlayTime() => AccountManager.GetPlayTimeInDay();

    public void WatchAds(Action onRewarded) =>
        AdsManager.ShowRewardVideo(new AdsComplete(TrackingAdsType.rewarded_ads, TrackingAdsLocation.daily_roulette, ""), onRewarded);

    public void SaveDataDaily(DailySaveRouletteData data)
    {
        LuckyRouletteManager.DailySaveRouletteData = data;
        PlayerData.RouletteData.SaveData();
    }
}
