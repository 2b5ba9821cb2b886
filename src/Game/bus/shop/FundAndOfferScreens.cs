/*
 * Builds and drives four offer screens: the growth fund track, its premium popup, the gem piggy
 * bank and the limited offer. OfferScreens registers one builder per feature template path; a
 * builder makes the object tree in code and puts its widgets into the controller's fields. The
 * controllers then fill those widgets from GrowthFundManager, PiggyBankManager and
 * LimitedOfferManager, which answer for prices, progress and purchases. After a claim or purchase
 * the screens read the managers again, prompted by a callback or an EventBus event. The
 * controllers check most widgets for null, so a layout may leave some out.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shop;

/// <summary>The growth fund's track: one row per milestone with its free and premium rewards, claim all and the premium perks.</summary>
public class GrowthFundController : FeatureBaseController
{
    public Label? _premiumHeaderText, _profitText, _benefitText, _purchaseText;
    public RecyclingListView? _scrollView;
    public GameObject? _levelDetailTemplate;
    public Button? _purchaseButton, _chestButton, _claimAllButton;
    public GameObject? _arrowInChest;
    /// <summary>
    /// Index 0 is shown until the premium is bought and index 1 afterwards. PremiumState touches
    /// neither unless both are there.
    /// </summary>
    public GameObject[] _imgPurchaseOnOff = [];
    public GrowthFundModel _packData;
    /// <summary>
    /// The rows of the track: a list index is an index into this list, so its order is the order on
    /// screen.
    /// </summary>
    public List<GrowthFundLevelDetail> _levelData = new();
    /// <summary>
    /// Set once a close goes ahead, after which OnInitLevelDetail hands the list no more rows.
    /// </summary>
    public bool _isClose;

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        // Done before the rows are filled, since each row compares its level with
        // GetMaxLevelUnlocked to decide whether to show its bottom bar.
        GrowthFundManager.SetMaxLevelUnlocked();
        _purchaseButton?.onClick.AddListener(OpenPopup);
        _chestButton?.onClick.AddListener(OpenPopup);
        EventBus.AddListener(nameof(EventId.GrowthFundPurchaseSuccess), OnPremium, gameObject);
        // A single claim needs only the claim-all button updated here, because the row that made
        // the claim rebuilds its own cells.
        EventBus.AddListener(nameof(EventId.GrowthFundClaimReward), () => Ui.SetUsable(_claimAllButton, GrowthFundManager.HaveAnyMilesoneCanClaim()), gameObject);
        _claimAllButton?.onClick.AddListener(OnClaimAll);
        // InitData comes first: FillData and the benefit text below both read _packData.
        InitData();
        FillData();
        ValidButtonShowPopup();
        var p = _packData;
        if (_benefitText is not null)
            _benefitText.text = GrowthFundPurchasePopupController.Benefits(p) + "\n<color=orange><b>" + GameSystems.GetLocalize("#growth_fund_bonus") + "</b></color>";
    }

    /// <summary>
    /// Shared by the price button and the chest. Neither takes money here; the purchase is made in
    /// the premium popup.
    /// </summary>
    private static void OpenPopup() => GameSystems.Instance.InitFeature(EnumBase.Features.GrowthFundBonus);

    /// <summary>
    /// A pack without milestones gives an empty list, so the track simply has no rows.
    /// </summary>
    public void InitData()
    {
        _packData = GrowthFundManager.GetPackData();
        _levelData = (_packData.levelDetail ?? []).ToList();
    }

    /// <summary>
    /// Sets the header, the profit and the claim-all button even when there is no list, then starts
    /// the list and scrolls to the first milestone with something unclaimed.
    /// </summary>
    public void FillData()
    {
        bool taken = GrowthFundManager.IsPurchased();
        PremiumState(taken);
        if (_profitText is not null) _profitText.text = OfferPacks.Profit(_packData.profit ?? "");
        Ui.SetUsable(_claimAllButton, GrowthFundManager.HaveAnyMilesoneCanClaim());
        if (_scrollView is null) return;
        _scrollView.InitListView(_levelData.Count, OnInitLevelDetail);
        int first = GrowthFundManager.GetMinIndexMilestoneUnclaim();
        // The index is chosen now but the move comes 0.1 seconds later, when the screen may
        // already be gone; hence the checks on this and _scrollView inside the callback.
        Tweens.DelayedCall(0.1f, () => { if (this != null) _scrollView?.MovePanelToItemIndex(first); }, true).SetTarget(this);
    }

    private void PremiumState(bool taken)
    {
        if (_premiumHeaderText is not null) _premiumHeaderText.text = GameSystems.GetLocalize(taken ? "#premium" : "#growth_fund");
        // The fund's priceValue is in hundredths of the currency unit, so 499 becomes 4.99 and
        // shows as $4.99.
        if (_purchaseText is not null) _purchaseText.text = taken ? GameSystems.GetLocalize("#purchased") : CashStore.FormatPrice(_packData.priceValue / 100f);
        Ui.SetUsable(_purchaseButton, !taken);
        if (_imgPurchaseOnOff.Length > 1)
        {
            _imgPurchaseOnOff[0].SetActive(!taken);
            _imgPurchaseOnOff[1].SetActive(taken);
        }
    }

    public void ValidButtonShowPopup() => _arrowInChest?.SetActive(!GrowthFundManager.IsPurchased());

    /// <summary>
    /// Answers the purchase event. The visible rows are refreshed because their premium cells were
    /// drawn locked, and claim all may now have premium rewards to take.
    /// </summary>
    private void OnPremium()
    {
        Ui.SetUsable(_claimAllButton, GrowthFundManager.HaveAnyMilesoneCanClaim());
        ValidButtonShowPopup();
        _scrollView?.RefreshAllShownItem();
        PremiumState(GrowthFundManager.IsPurchased());
    }

    /// <summary>
    /// Called by the list for the row at an index. Null means no row: the index is out of range,
    /// the screen is closing or there is no template. The row is asked for by the template's name,
    /// and InitData fills it with that index's milestone.
    /// </summary>
    public ListViewItem? OnInitLevelDetail(RecyclingListView list, int index)
    {
        if (index < 0 || index >= _levelData.Count || _isClose || _levelDetailTemplate is null) return null;
        var item = list.NewListViewItem(_levelDetailTemplate.name);
        item.GetComponent<GrowthFundLevelDetailElement>()?.InitData(_levelData[index]);
        return item;
    }

    public void OnClaimAll()
    {
        GrowthFundManager.ClaimAll();
        Ui.SetUsable(_claimAllButton, GrowthFundManager.HaveAnyMilesoneCanClaim());
        // The rows draw their claimed marks only while being filled, so the visible ones have to
        // be refreshed after a claim made outside them.
        _scrollView?.RefreshAllShownItem();
    }

    /// <summary>
    /// Does nothing at all while GameSystems.IsControl is false, so neither the flag nor the
    /// notification changes for a refused close. The flag is set before the base call so that no
    /// row is handed out during closing.
    /// </summary>
    public override void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        if (!GameSystems.IsControl) return;
        _isClose = true;
        EventBus.Emit(nameof(NotifId.GrowthFundNotif));
        base.CloseMe(isRestoreScaleTime, completeAction);
    }
}

/// <summary>One milestone of the track: the level badge on the line, the free half and the premium half.</summary>
public class GrowthFundLevelDetailElement : Component
{
    /// <summary>
    /// The On and Off halves of the vertical line above and below the badge. FillDataToView shows
    /// at most one of each pair, and none where the track begins or ends.
    /// </summary>
    public GameObject? _levelLineTopOn, _levelLineTopOff, _levelLineBotOn, _levelLineBotOff;
    public GameObject? _levelBackgroundImageOff, _levelBackgroundImageOn;
    public Label? _levelText;
    public RectTransform? _freeRewardParent, _premiumRewardParent;
    public GameObject? _leftBgImgOff, _leftBgImgOn, _rightBgImgOff, _rightBgImgOn, _bottomBar;
    public GameObject? _itemElementTemplate;
    public GrowthFundLevelDetail _thisData;
    /// <summary>
    /// The reward cells this row has made, kept so that FillRewards can destroy them before the row
    /// shows another milestone or a changed state.
    /// </summary>
    private readonly List<GameObject> _itemRewardCached = new();

    /// <summary>
    /// Brings the player level up to date when the row wakes; the row itself then reads it with
    /// GetAccountLevel(false).
    /// </summary>
    protected override void Awake() => AccountManager.CalculatePlayerLevel();

    /// <summary>
    /// Level 0 is what a default milestone holds, and it is ignored: the row keeps whatever it
    /// showed before.
    /// </summary>
    public void InitData(GrowthFundLevelDetail milestone)
    {
        if (milestone.accountLevel == 0) return;
        _thisData = milestone;
        FillDataToView();
    }

    /// <summary>
    /// Compares the account level a with the row's level l. With milestones 5 and 10 and a = 7, row
    /// 5 is lit with its lower line lit too, while row 10 is dark with its upper line dark, so
    /// progress appears to stop between them.
    /// </summary>
    public void FillDataToView()
    {
        int a = AccountManager.GetAccountLevel(false), l = _thisData.accountLevel;
        bool first = l == GrowthFundManager.GetMinLevel(), last = l == GrowthFundManager.GetMaxLevel();
        if (_levelText is not null) _levelText.text = l.ToString(CultureInfo.InvariantCulture);
        // Only the dark star is switched. It covers the lit star, which stays active beneath it.
        _levelBackgroundImageOff?.SetActive(a < l);
        _levelLineTopOff?.SetActive(a < l && !first);
        _levelLineTopOn?.SetActive(a >= l && !first);
        // Uses l >= a where the upper line uses a < l, so at a = l the upper line is lit and the
        // lower one is not: the lit track ends exactly at the reached milestone.
        _levelLineBotOff?.SetActive(l >= a && !last);
        _levelLineBotOn?.SetActive(l < a && !last);
        _leftBgImgOff?.SetActive(a < l);
        _rightBgImgOff?.SetActive(a < l);
        _leftBgImgOn?.SetActive(a >= l);
        _rightBgImgOn?.SetActive(a >= l);
        _bottomBar?.SetActive(l == GrowthFundManager.GetMaxLevelUnlocked());
        FillRewards();
    }

    public bool IsLit => _leftBgImgOn is not null && _leftBgImgOn.activeSelf;
    public bool IsMarked => _bottomBar is not null && _bottomBar.activeSelf;
    public IReadOnlyList<GameObject> Cells => _itemRewardCached;

    /// <summary>
    /// Destroys and remakes the row's cells, so it serves both a new milestone and a change of
    /// state after a claim.
    /// </summary>
    public void FillRewards()
    {
        foreach (var c in _itemRewardCached) Destroy(c);
        _itemRewardCached.Clear();
        if (_itemElementTemplate is null) return;
        int a = AccountManager.GetAccountLevel(false), l = _thisData.accountLevel;
        foreach (var r in _thisData.rewards ?? [])
        {
            // A reward that GenerateReward cannot make is left out, and the remaining ones are
            // still shown.
            if (GameSystems.GenerateReward(r.resourceType, r.resourceId, r.resourceQuantity) is not { } reward) continue;
            var parent = r.isPremium ? _premiumRewardParent : _freeRewardParent;
            var cell = Instantiate(_itemElementTemplate, parent);
            cell.SetActive(true);
            var ctrl = cell.GetComponent<ItemElementController>();
            ctrl?.InitData(reward, true);
            // Free rewards need only the level; premium ones need the level and the purchase. At
            // account level 10 without the premium, milestone 5 has its free cells open and its
            // premium cells locked.
            bool locked = a < l || (r.isPremium && !GrowthFundManager.IsPurchased());
            bool claimed = GrowthFundManager.IsMilestoneClamed(l, r.isPremium);
            bool premium = r.isPremium;
            // A claim names the level and the half, not the single reward, so one click can change
            // several cells. That is why a successful claim refills the whole row instead of
            // marking the clicked cell.
            ctrl?.SettingGrowthFund(() => { if (GrowthFundManager.ClaimReward(l, premium)) FillRewards(); }, locked, claimed, premium);
            _itemRewardCached.Add(cell);
        }
    }
}

/// <summary>The growth fund's premium popup: the three perks and the real-money take button.</summary>
public class GrowthFundPurchasePopupController : FeatureBaseController
{
    public Label? _benefitText, _offerText, _profitText;
    public Button? _purchaseButton;
    public GrowthFundModel _packData;

    /// <summary>
    /// Shared with the track screen, so both list the same three perks, one per line, with the
    /// numbers taken from the pack.
    /// </summary>
    public static string Benefits(GrowthFundModel p) =>
        string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#growth_fund_bonus_1"), p.maxEnergyBonus) + "\n"
        + string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#growth_fund_bonus_2"), p.goldBonus) + "\n"
        + string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#growth_fund_bonus_3"), p.bonusUpgradeOnStartBattle);

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        _packData = GrowthFundManager.GetPackData();
        FillData();
        // Once the premium is owned the button is disabled and gets no listener at all, so opening
        // the popup again cannot start a second purchase from it.
        if (GrowthFundManager.IsPurchased()) Ui.SetUsable(_purchaseButton, false);
        else _purchaseButton?.onClick.AddListener(OnPurchase);
    }

    public void FillData()
    {
        if (_benefitText is not null) _benefitText.text = Benefits(_packData);
        if (_offerText is not null)
            _offerText.text = GrowthFundManager.IsPurchased() ? GameSystems.GetLocalize("#purchased") : CashStore.FormatPrice(_packData.priceValue / 100f);
        if (_profitText is not null) _profitText.text = OfferPacks.Profit(_packData.profit ?? "");
    }

    /// <summary>
    /// Returns without waiting for the payment. The popup's own close is passed along as the
    /// callback, while the track behind it updates through GrowthFundPurchaseSuccess.
    /// </summary>
    public void OnPurchase() => GrowthFundManager.PurchasePremium(() => CloseMe(false, null), false).Forget();
}

/// <summary>The gem piggy bank: how full it is between its floor and ceiling, and the break button.</summary>
public class PiggyBankController : FeatureBaseController
{
    public Label? _minValueText, _maxValueText, _breakText, _profitText, _priceText, _hintText;
    public Image? _sliderProgress;
    public Button? _purchaseButton;
    public PiggyBankModel _piggyData;
    public PiggyBankDetails _piggyDetails;
    /// <summary>
    /// The progress held within floor and ceiling, in the bank's own units and not as a fraction
    /// from 0 to 1.
    /// </summary>
    public float SliderValue { get; private set; }

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        _purchaseButton?.onClick.AddListener(OnBreak);
        Fill();
    }

    /// <summary>
    /// Reads the bank afresh each time, so it serves both the first display and the redraw that
    /// OnBreak passes along as its callback.
    /// </summary>
    public void Fill()
    {
        _piggyData = Config.DataManager.PiggyBankData?.GetByType(EnumBase.PiggyBankTypes.Gem) ?? default;
        _piggyDetails = PiggyBankManager.CurrentDetails();
        var d = _piggyDetails;
        if (_minValueText is not null) _minValueText.text = d.minValue.ToString(CultureInfo.InvariantCulture);
        if (_maxValueText is not null) _maxValueText.text = d.maxValue.ToString(CultureInfo.InvariantCulture);
        // Math.Clamp throws when its upper bound is below its lower one, so the ceiling is raised
        // to at least the floor; a missing configuration then gives 0.
        SliderValue = Math.Clamp(PiggyBankManager.GetProgress(), d.minValue, Math.Max(d.minValue, d.maxValue));
        // The share of the way from floor to ceiling: floor 100, ceiling 500 and progress 300 give
        // 200 / 400 = 0.5. Equal bounds give an empty bar instead of a division by zero.
        if (_sliderProgress is not null) _sliderProgress.fillAmount = d.maxValue > d.minValue ? (SliderValue - d.minValue) / (d.maxValue - d.minValue) : 0;
        if (_profitText is not null) _profitText.text = OfferPacks.Profit(d.profit ?? "");
        bool can = PiggyBankManager.CanBreak();
        // An empty bank offers nothing to break for: it says so rather than naming its floor as a prize.
        if (_breakText is not null)
            _breakText.text = can
                ? string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#piggy_gem_break"), (long)SliderValue)
                : GameSystems.GetLocalize("#piggy_gem_nothing");
        // This priceValue goes in undivided, so 3 shows as $3.00, while the growth fund and the
        // limited offer divide theirs by 100.
        if (_priceText is not null) _priceText.text = CashStore.FormatPrice(d.priceValue);
        Ui.SetUsable(_purchaseButton, can);
        if (_hintText is not null) _hintText.text = GameSystems.GetLocalize(can ? "#piggy_gem_desc" : "#piggy_gem_empty");
    }

    public void OnBreak() => PiggyBankManager.Break(Fill).Forget();

    /// <summary>
    /// A close refused by IsControl sends no notification check either; the check goes out only
    /// when the close proceeds.
    /// </summary>
    public override void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        if (!GameSystems.IsControl) return;
        EventBus.Emit(nameof(NotifId.PiggyGemCheckNotif));
        base.CloseMe(isRestoreScaleTime, completeAction);
    }
}

/// <summary>The limited offer: its rewards, its countdown and the real-money take button; it closes when the window ends.</summary>
public class LimitedOfferController : FeatureBaseController
{
    public Button? _purchaseButton;
    public Label? _durationText, _profitText, _priceText;
    public RectTransform? _rewardParent;
    public GameObject? _itemTemplate;

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        // The click only starts the purchase. The screen closes through the success event below,
        // so it stays open when no such event comes.
        _purchaseButton?.onClick.AddListener(() => LimitedOfferManager.Purchase().Forget());
        EventBus.AddListener(nameof(EventId.LimitOfferPurchaseSuccess), () => CloseMe(false, null), gameObject);
    }

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        StartCoroutine(Countdown());
        var pack = LimitedOfferManager.GetPack();
        if (_profitText is not null) _profitText.text = OfferPacks.Profit(pack.profit);
        // Held in hundredths like the growth fund's price: 1999 shows as $19.99.
        if (_priceText is not null) _priceText.text = CashStore.FormatPrice(pack.priceValue / 100f);
        OfferScreens.FillCells(_rewardParent, _itemTemplate, LimitedOfferManager.GetRewards());
    }

    /// <summary>
    /// Reads the clock again on each pass, so the display follows the real end of the window and
    /// cannot drift from it.
    /// </summary>
    private IEnumerator Countdown()
    {
        // Any value above zero will do: it carries the first pass beyond the end check to the
        // first clock reading.
        long left = 1;
        while (true)
        {
            // Tests the value read on the previous pass, so zero stays on screen for a second
            // before the closing. A window already over when the screen opens goes the same way.
            if (left <= 0)
            {
                // Announced before CloseMe, so listeners hear of the end while this screen is
                // still there.
                EventBus.Emit(nameof(EventId.LimitOfferEndTime));
                CloseMe(false, null);
                yield break;
            }
            left = LimitedOfferManager.GetTimeExpired() - GameSystems.GetCurrentTime();
            if (_durationText is not null) _durationText.text = OfferPacks.EndsIn(Math.Max(0, left));
            yield return new WaitForSeconds(1f);
        }
    }
}

public static partial class OfferScreens
{
    /// <summary>
    /// Names the row template; OnInitLevelDetail asks the list for rows by this same name.
    /// </summary>
    public const string FundRowName = "GrowthFundRow";
    /// <summary>
    /// The height of a track row, from which the panels and line pieces in BuildFundRow take their
    /// sizes.
    /// </summary>
    public const float FundRowHeight = 230;

    /// <summary>
    /// Ties each feature's template path to the method that builds it, so a further screen needs
    /// its own entry here.
    /// </summary>
    static partial void RegisterMore()
    {
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.GrowthFund), BuildGrowthFund);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.GrowthFundBonus), BuildGrowthFundBonus);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.PiggyBank), BuildPiggyBank);
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.LimitedOffer), BuildLimitedOffer);
    }

    private static GameObject BuildGrowthFund()
    {
        var (root, panel, title, close) = Frame("GrowthFund", "#growth_fund", new(1000, 1640));
        var c = root.AddComponent<GrowthFundController>();
        c.FeatureType = EnumBase.Features.GrowthFund;
        FeatureInfoButtonClick.Add(panel.transform, EnumBase.Features.GrowthFund, Ui.TopLeft, new(64, -64));
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        c._closeButtons.Add(close);
        c._premiumHeaderText = title;

        // The pack: its chest, value, perks and price.
        var chest = Ui.Rect(panel.transform, "Chest", Ui.TopLeft, new(40, -120), new(220, 220), Ui.TopLeft);
        c._chestButton = Ui.Button(chest, UiArt.RoundButton);
        Ui.Icon(chest.transform, "Art", "Images/Shop/fund", Ui.Center, Vector2.Zero, 200);
        var arrow = Ui.Icon(chest.transform, "Arrow", UiArt.Arrow, Ui.Bottom, new(0, -30), 60);
        arrow.rectTransform.localAngle = 90;
        c._arrowInChest = arrow.gameObject;
        c._profitText = ProfitBadge(panel, new(-350, 420));
        // ProfitBadge returns the label, so the badge itself is resized through the label's
        // parent.
        c._profitText.transform.parent!.GetComponent<RectTransform>()!.sizeDelta = new(220, 64);
        c._benefitText = Ui.Text(Ui.Rect(panel.transform, "Benefits", Ui.TopLeft, new(290, -130), new(660, 200), Ui.TopLeft), "", 34, Palette.Text, TextAnchor.UpperLeft, bold: false);
        var buy = Ui.Rect(panel.transform, "Purchase", Ui.TopRight, new(-40, -340), new(330, 100), Ui.TopRight);
        c._purchaseButton = Ui.Button(buy, UiArt.PrimaryButton);
        c._purchaseText = Ui.Text(Ui.Fill(buy.transform, "Text", 10), "", 44);
        var on = Ui.Icon(buy.transform, "Open", UiArt.Lock, Ui.Left, new(-10, 0), 60).gameObject;
        var off = Ui.Icon(buy.transform, "Taken", UiArt.Selected, Ui.Left, new(-10, 0), 60).gameObject;
        // The order matters: PremiumState shows index 0, the lock, before the purchase and index
        // 1, the tick mark's place, after it.
        c._imgPurchaseOnOff = [on, off];

        // Column heads, then the track.
        var heads = Ui.Rect(panel.transform, "Heads", Ui.Top, new(0, -460), new(920, 60), Ui.Top);
        Ui.Text(Ui.Rect(heads.transform, "Free", Ui.Left, new(40, 0), new(330, 60), Ui.Left), L("#growth_fund_free"), 38, Palette.Muted);
        Ui.Text(Ui.Rect(heads.transform, "Premium", Ui.Right, new(-40, 0), new(330, 60), Ui.Right), L("#premium"), 38, Palette.Gold);
        var view = Ui.Rect(panel.transform, "Track", Ui.Top, new(0, -530), new(940, 920), Ui.Top);
        view.gameObject.AddComponent<Image>().color = Color.clear;
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Ui.Rect(view.transform, "Content", Ui.Top, Vector2.Zero, new(940, 0), Ui.Top);
        // Stretches the content across the view's width and pins it by its upper edge, so it grows
        // downwards as rows are added.
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        scroll.content = content;
        var template = BuildFundRow(content);
        c._levelDetailTemplate = template;
        var list = view.gameObject.AddComponent<RecyclingListView>();
        // The rows must touch, because the vertical line is made of pieces that end exactly at
        // each row's edge.
        list.itemSpacing = 0;
        c._scrollView = list;

        var all = Ui.Rect(panel.transform, "ClaimAll", Ui.Bottom, new(0, 40), new(420, 110), Ui.Bottom);
        c._claimAllButton = Ui.Button(all, UiArt.GreenButton, L("#claim_all"), 48).Button;
        return root;
    }

    /// <summary>
    /// Makes the template for a track row. The lit and dark versions of each part share one
    /// position, and FillDataToView picks between them for the milestone shown.
    /// </summary>
    private static GameObject BuildFundRow(RectTransform content)
    {
        var rt = GameObject.CreateUI(FundRowName, content).rectTransform!;
        rt.Set(Ui.Top, Ui.Top, Ui.Top, Vector2.Zero, new(940, FundRowHeight));
        var row = rt.gameObject.AddComponent<GrowthFundLevelDetailElement>();
        // Places a panel against the left or right edge, with the sign of the 10 unit margin taken
        // from the anchor so that it always points inwards.
        GameObject Half(string name, Vector2 anchor, Color color)
        {
            var h = Ui.Rect(rt.transform, name, anchor, new(anchor.X < 0.5f ? 10 : -10, 0), new(360, FundRowHeight - 20), anchor);
            Ui.Image(h, UiArt.PanelLight, color);
            return h.gameObject;
        }
        row._leftBgImgOff = Half("FreeOff", Ui.Left, new Color(0.45f, 0.45f, 0.55f, 0.6f));
        row._leftBgImgOn = Half("FreeOn", Ui.Left, Color.white);
        row._rightBgImgOff = Half("PremiumOff", Ui.Right, new Color(0.45f, 0.45f, 0.55f, 0.6f));
        row._rightBgImgOn = Half("PremiumOn", Ui.Right, Palette.Gold);
        // A centred horizontal row for reward cells, left empty here; FillRewards adds the cells
        // for each milestone.
        RectTransform Cells(string name, Vector2 anchor)
        {
            var p = Ui.Rect(rt.transform, name, anchor, new(anchor.X < 0.5f ? 20 : -20, 0), new(340, 180), anchor);
            var l = p.gameObject.AddComponent<HorizontalLayoutGroup>();
            l.spacing = 14;
            l.childAlignment = TextAnchor.MiddleCenter;
            return p;
        }
        row._freeRewardParent = Cells("FreeRewards", Ui.Left);
        row._premiumRewardParent = Cells("PremiumRewards", Ui.Right);
        row._itemElementTemplate = Resources.Load<GameObject>(RewardPopupBuilder.CellPath);
        // Each piece is half a row tall and centred a quarter of the height from the middle. At
        // height 230 that is 115 tall at 57.5, reaching from the badge's centre to the row's edge,
        // where the next row's piece begins.
        GameObject Line(string name, float y, Color color)
        {
            var l = Ui.Rect(rt.transform, name, Ui.Center, new(0, y), new(16, FundRowHeight / 2));
            Ui.Image(l, UiArt.BarFill, color);
            return l.gameObject;
        }
        row._levelLineTopOn = Line("TopOn", FundRowHeight / 4, Palette.Gold);
        row._levelLineTopOff = Line("TopOff", FundRowHeight / 4, Palette.Frame);
        row._levelLineBotOn = Line("BotOn", -FundRowHeight / 4, Palette.Gold);
        row._levelLineBotOff = Line("BotOff", -FundRowHeight / 4, Palette.Frame);
        var badge = Ui.Rect(rt.transform, "Level", Ui.Center, Vector2.Zero, new(120, 120));
        row._levelBackgroundImageOn = Ui.Image(badge, UiArt.Star).gameObject;
        // Fills the badge as its child, so switching this one object on hides the lit star and
        // switching it off reveals it.
        var off = Ui.Fill(badge.transform, "Off");
        Ui.Image(off, UiArt.Star, new Color(0.4f, 0.4f, 0.5f, 1f));
        row._levelBackgroundImageOff = off.gameObject;
        row._levelText = Ui.Text(Ui.Fill(badge.transform, "Text"), "", 40, Palette.Ink);
        var bar = Ui.Rect(rt.transform, "Current", Ui.Bottom, new(0, 2), new(900, 10), Ui.Bottom);
        Ui.Image(bar, UiArt.BarFill, Palette.Positive);
        row._bottomBar = bar.gameObject;
        return rt.gameObject;
    }

    private static GameObject BuildGrowthFundBonus()
    {
        var (root, panel, _, close) = Frame("GrowthFundBonus", "#premium", new(860, 900));
        var c = root.AddComponent<GrowthFundPurchasePopupController>();
        c.FeatureType = EnumBase.Features.GrowthFundBonus;
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        c._closeButtons.Add(close);
        Ui.Icon(panel.transform, "Art", "Images/Shop/fund", Ui.Center, new(0, 210), 240);
        c._profitText = ProfitBadge(panel, new(0, 50));
        c._benefitText = Ui.Text(Ui.Rect(panel.transform, "Benefits", Ui.Center, new(0, -110), new(760, 220)), "", 40, Palette.Text, bold: false);
        // The caption starts empty because FillData writes either the price or the purchased text
        // into it.
        var (take, caption) = TakeButton(panel, "");
        c._purchaseButton = take;
        c._offerText = caption;
        return root;
    }

    private static GameObject BuildPiggyBank()
    {
        var (root, panel, _, close) = Frame("PiggyBank", "#piggy_bank", new(900, 1120));
        var c = root.AddComponent<PiggyBankController>();
        c.FeatureType = EnumBase.Features.PiggyBank;
        FeatureInfoButtonClick.Add(panel.transform, EnumBase.Features.PiggyBank, Ui.TopLeft, new(64, -64));
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        c._closeButtons.Add(close);
        Ui.Icon(panel.transform, "Art", "Images/Shop/piggy", Ui.Center, new(0, 270), 340);
        c._profitText = ProfitBadge(panel, new(250, 400));
        c._profitText.transform.parent!.GetComponent<RectTransform>()!.sizeDelta = new(220, 64);
        c._breakText = Ui.ShadowText(panel.transform, "Break", "", 48, Ui.Center, new(0, 40), new(800, 80), Palette.Gold);
        var barBg = Ui.Rect(panel.transform, "Slider", Ui.Center, new(0, -60), new(720, 56));
        Ui.Image(barBg, UiArt.BarFrame);
        var fill = Ui.Fill(barBg.transform, "Fill", 5);
        c._sliderProgress = Ui.Image(fill, UiArt.BarFill, Palette.Gem);
        // Fill moves the bar through fillAmount, which has an effect only on an image of the
        // Filled type.
        c._sliderProgress.type = ImageType.Filled;
        c._minValueText = Ui.Text(Ui.Rect(panel.transform, "Min", Ui.Center, new(-330, -120), new(160, 50)), "", 34, Palette.Muted);
        c._maxValueText = Ui.Text(Ui.Rect(panel.transform, "Max", Ui.Center, new(330, -120), new(160, 50)), "", 34, Palette.Muted);
        c._hintText = Ui.Text(Ui.Rect(panel.transform, "Hint", Ui.Center, new(0, -210), new(780, 110)), "", 34, Palette.Text, bold: false);
        var (take, caption) = TakeButton(panel, "");
        c._purchaseButton = take;
        c._priceText = caption;
        return root;
    }

    private static GameObject BuildLimitedOffer()
    {
        var (root, panel, _, close) = Frame("LimitedOffer", "#limited_offer", new(900, 1180));
        var c = root.AddComponent<LimitedOfferController>();
        c.FeatureType = EnumBase.Features.LimitedOffer;
        c.ClickBackgroundToExit = true;
        c.PopIn = true;
        c._closeButtons.Add(close);
        Ui.Icon(panel.transform, "Art", "Images/Shop/limited", Ui.Center, new(0, 300), 300);
        var timer = Ui.Rect(panel.transform, "Timer", Ui.Center, new(0, 120), new(460, 70));
        Ui.Image(timer, UiArt.Pill, Palette.Panel);
        c._durationText = Ui.Text(Ui.Fill(timer.transform, "Text", 6), "", 36, Palette.Gold);
        Ui.Text(Ui.Rect(panel.transform, "Description", Ui.Center, new(0, 40), new(780, 70)), L("#limited_offer_desc"), 34, Palette.Text, bold: false);
        c._profitText = ProfitBadge(panel, new(250, 420));
        c._profitText.transform.parent!.GetComponent<RectTransform>()!.sizeDelta = new(220, 64);
        // Stays empty until the controller's SetupBeforeFirstFrame fills it with the offer's
        // rewards, using the cell template loaded below.
        c._rewardParent = CellRow(panel, "Rewards", new(0, -170), 820);
        c._itemTemplate = Resources.Load<GameObject>(RewardPopupBuilder.CellPath);
        var (take, caption) = TakeButton(panel, "");
        c._purchaseButton = take;
        c._priceText = caption;
        return root;
    }
}
