/*
 * Runs a level-up offer from the first hand to the close, keeping the battle on hold while cards
 * are picked. Start loads the hero's skills into Draw, and FillMechanicNew deals a hand into
 * pooled cards, each given a callback for when it is taken: SelectionDone for ordinary cards,
 * FillRiskyCardPhase2 for the face-down one. SelectionDone deals again while levels are stacked
 * and closes otherwise. OnRefresh replaces the hand after counting the reroll. FillMechanicNew
 * returns false once it has closed the offer for want of cards.
 */
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.BattleUi;

/// <summary>
/// The level-up card offer: deals a hand of 3 or 4 cards, rerolls it free, for a video or for gems or tickets,
/// turns the face-down risky card into a risky hand, and after a taken card deals the next stacked level or closes.
/// </summary>
public class BattleMechanicSelectedController : BattleScreenBase
{
    public enum RefreshTypes { Free = 0, Ads = 1, Gem = 2 }

    public GameObject? _mechanicElement;
    public Transform? _parentElement3Items;
    public Transform? _parentElement4Items;
    public Transform? _parentElement4Items1;
    public Transform? _parentElement4Items2;
    public Button? _freeRefreshButton;
    public Button? _viewAdsRefreshButton;
    public Button? _gemRefreshButton;
    public Button? _refreshRiskyCardButton;
    public Label? _rerollText;
    public Label? _rerollCountText;
    public Label? _freeCountText;
    public Label? _adsCountText;
    public Label? _gemCountText;
    public Label? _gemPriceText;
    public Image? _gemPriceIcon;

    public readonly CardOfferDraw Draw = new();
    /// <summary>
    /// Pool of card objects that only grows: inactive ones are free, and TakeCard reuses them
    /// before making more.
    /// </summary>
    private readonly List<BattleMechanicElementController> _cards = new();
    /// <summary>
    /// Cards placed in the current hand; with 4 slots it decides the row, so each deal starts it
    /// from 0.
    /// </summary>
    private int _skillCount;

    /// <summary>Tester switch: rerolls cost and count nothing.</summary>
    private static bool UnlimitRefresh() => BattleCheatModel.Current.UnlimitRefresh;

    protected override PauseHold Hold => PauseHold.CardOffer;

    public IReadOnlyList<BattleMechanicElementController> ShownCards => _cards.Where(c => c.gameObject.activeSelf).ToList();

    protected override void Awake()
    {
        BattleBaseController.Current?._variableJoystick?.Release();
        base.Awake();
        _refreshRiskyCardButton?.onClick.AddListener(RefreshRiskyCard);
        Ui.SetActive(_refreshRiskyCardButton, UnlimitRefresh());
        _freeRefreshButton?.onClick.AddListener(() => OnRefresh(RefreshTypes.Free));
        _viewAdsRefreshButton?.onClick.AddListener(() => OnRefresh(RefreshTypes.Ads));
        _gemRefreshButton?.onClick.AddListener(() => OnRefresh(RefreshTypes.Gem));
        EventBus.AddListener("SystemChangeMoneyResource", SetPriceText, this);
    }

    protected override void Start()
    {
        base.Start();
        Draw.LoadSkillGroup(BattleUiHero.Snapshot());
        // False means the offer is already closing, so the buttons are left alone.
        if (!FillMechanicNew()) return;
        ShowRefreshButton();
    }

    // The offer must be answered: the back key does nothing here.
    protected override void Update() { }

    /// <summary>
    /// Deals a hand into the rows. An empty hand (every card maxed, or tables that offer nothing at this level)
    /// closes the offer with the settings' small gold and heal instead, so the battle never stays frozen.
    /// </summary>
    public bool FillMechanicNew()
    {
        // Hiding first returns every card to the pool, so TakeCard can hand them out again.
        HideCards();
        var hand = Draw.FillMechanicNew();
        ShowRows(Draw.NumberSlot);
        _skillCount = 0;
        foreach (var card in hand) Place(card, card.IsFaceDownRisky ? () => FillRiskyCardPhase2().Forget() : SelectionDone);
        if (hand.Count == 0)
        {
            // A broken table has already been reported by the draw; a spent pool is a normal end of a long run.
            Log.Info("[CardOffer] nothing left to deal" + (Draw.ConfigFault is { } f ? " (" + f + ")" : "") + "; the level-up pays gold and health");
            if (BattleBaseController.Current is { } battle)
            {
                // Levels still stacked would find nothing to deal either, so they are dropped and
                // the spent pool is paid once for all of them.
                battle.LevelStack = 0;
                PaySpentPool(battle);
            }
            CloseMe(true, null);
            return false;
        }
        return true;
    }

    private static void PaySpentPool(BattleBaseController battle)
    {
        if (GameSettings.Settings?.dataGroups is not { } settings) return;
        if (settings.battleSpentPoolGold > 0) battle.BonusGold(settings.battleSpentPoolGold);
        // The heal is a percentage of maximum health: 20 percent of 500 gives 100. A dead hero
        // gets the gold but no heal.
        var hero = BattleBaseController.PlayerController;
        if (hero is not null && settings.battleSpentPoolHealPercent > 0f && !hero.IsDie())
            hero.HealthChange(hero.MaxHealth * settings.battleSpentPoolHealPercent / 100f, true, EnumBase.HealChangeTypes.Normal);
    }

    private void ShowRows(int slots)
    {
        Ui.SetActive(_parentElement3Items, slots == 3);
        Ui.SetActive(_parentElement4Items, slots == 4);
    }

    private void Place(OfferCard card, Action done)
    {
        // With 4 slots, cards 0 and 1 go to the first row and 2 and 3 to the second.
        Transform? row = Draw.NumberSlot == 4 ? (_skillCount < 2 ? _parentElement4Items1 : _parentElement4Items2) : _parentElement3Items;
        var element = TakeCard(row);
        if (element is null) return;
        element.InitData(card.Kind, card.Id, done);
        _skillCount++;
    }

    private BattleMechanicElementController? TakeCard(Transform? row)
    {
        if (_mechanicElement is null || row is null) return null;
        var element = _cards.FirstOrDefault(c => !c.gameObject.activeSelf);
        if (element is null)
        {
            element = EngineObject.Instantiate(_mechanicElement, row).GetComponent<BattleMechanicElementController>()!;
            _cards.Add(element);
        }
        // Moved to the end of the new row so the cards stand in the order dealt, because LayoutRow
        // goes by sibling order.
        element.transform.SetParent(row, false);
        element.transform.SetAsLastSibling();
        element.gameObject.SetActive(true);
        // Laid out only after activation, since LayoutRow skips inactive cards; every added card
        // re-centres those already placed.
        LayoutRow(row);
        return element;
    }

    /// <summary>Spaces the active cards of a row evenly around its centre.</summary>
    private static void LayoutRow(Transform row)
    {
        // Inactive pooled cards may still hang under the row and must not take up space. Three
        // active cards stand at -1, 0 and 1 times the spacing, two at -0.5 and 0.5.
        var active = row.Children.Where(c => c.gameObject.activeSelf).ToList();
        for (int i = 0; i < active.Count; i++)
            active[i].localPosition = new System.Numerics.Vector3((i - (active.Count - 1) / 2f) * CardOfferScreen.CardSpacing, 0f, 0f);
    }

    private void HideCards()
    {
        // A card's hide tween still running would hide it again once it is dealt anew.
        foreach (var c in _cards)
        {
            c.transform.DOKill();
            c.gameObject.SetActive(false);
        }
    }

    public void ShowRefreshButton()
    {
        var s = BattleBaseController.StageInfo;
        if (s is null) return;
        var v = RerollRules.Buttons(s, PlayerData.BattleData);
        Ui.SetActive(_freeRefreshButton, v.Free);
        if (_freeCountText is not null) _freeCountText.text = v.FreeCount;
        Ui.SetActive(_viewAdsRefreshButton, v.Ads);
        Ui.SetActive(_adsCountText, v.Ads && v.AdsCountShown);
        if (_adsCountText is not null) _adsCountText.text = v.AdsCount;
        Ui.SetActive(_gemRefreshButton, v.Gem);
        Ui.SetActive(_gemCountText, v.Gem && v.GemCountShown);
        if (_gemCountText is not null) _gemCountText.text = v.GemCount;
        Ui.SetActive(_rerollText, v.Free || v.Ads || v.Gem);
        // Runs after the gem button's visibility is set, because it does nothing while that button
        // is hidden.
        SetPriceText();
    }

    public RerollPrice CurrentGemPrice()
    {
        var s = BattleBaseController.StageInfo ?? new StageInfo();
        var g = GameSettings.Settings?.dataGroups ?? new GameSettingModel();
        return RerollRules.GemPrice(s, g, BattleManager.GetRerollTicket());
    }

    public void SetPriceText()
    {
        if (_gemRefreshButton is null || !_gemRefreshButton.gameObject.activeInHierarchy) return;
        var price = CurrentGemPrice();
        if (_gemPriceText is not null) _gemPriceText.text = price.Text;
        if (_gemPriceIcon is not null)
            _gemPriceIcon.sprite = Resources.Load<Sprite>(price.Money == EnumBase.MoneyTypes.Reroll ? CardOfferScreen.TicketIcon : CardOfferScreen.GemIcon);
    }

    public void OnRefresh(RefreshTypes kind)
    {
        if (!BattleShell.IsControl) return;
        var s = BattleBaseController.StageInfo;
        // Deals at once without counting or paying, for the tester switch or when no stage info
        // holds the counters.
        if (UnlimitRefresh() || s is null)
        {
            FillMechanicNew();
            return;
        }
        void Rerolled(RerollKinds counted)
        {
            // Takes the reroll off its counter first; if that is refused the hand stays as it is.
            // Ads and gems reach this only from their callbacks, so nothing is counted before
            // then.
            if (!s.UseReroll(counted)) return;
            FillMechanicNew();
            ShowRefreshButton();
        }
        switch (kind)
        {
            case RefreshTypes.Free:
                if (s.CanReroll(RerollKinds.Free)) Rerolled(RerollKinds.Free);
                break;
            case RefreshTypes.Ads:
                // Stops only when CanReroll refuses and the counter is 0 or more; a negative
                // counter goes on, and UseReroll decides after the video.
                if (!s.CanReroll(RerollKinds.Ads) && s.AdsRefreshSkill >= 0) return;
                AdsManager.ShowRewardVideo(new AdsComplete(TrackingAdsType.rewarded_ads, TrackingAdsLocation.refresh_mechanic_element, ""),
                    () => { if (this != null) Rerolled(RerollKinds.Ads); });
                break;
            case RefreshTypes.Gem:
                if (!s.CanReroll(RerollKinds.Gem) && s.GemRefreshSkill >= 0) return;
                var price = CurrentGemPrice();
                PurchaseManager.PurchaseOffline(price.Money, price.Amount, nameof(TrackingResourceLocation.refresh_mechanic_element), "",
                    () => Rerolled(RerollKinds.Gem), null, true, null);
                break;
        }
    }

    /// <summary>After a taken card's animation: the next stacked level in place, or close.</summary>
    public void SelectionDone()
    {
        var battle = BattleBaseController.Current;
        // LevelStack counts the level-ups still waiting: with 2, this method deals two more hands
        // and closes on the third call.
        if (battle is null || battle.LevelStack <= 0)
        {
            CloseMe(true, null);
            return;
        }
        // The card just taken changed the hero, so the draw gets a new snapshot before dealing.
        Draw.LoadSkillGroup(BattleUiHero.Snapshot());
        // A failed deal has set LevelStack to 0; returning before the decrement keeps it from
        // reaching -1.
        if (!FillMechanicNew()) return;
        ShowRefreshButton();
        battle.LevelStack--;
    }

    public async Task FillRiskyCardPhase2()
    {
        _skillCount = 0;
        // A risky hand offers no rerolls; the buttons come back with the next hand that
        // SelectionDone deals.
        Ui.SetActive(_freeRefreshButton, false);
        Ui.SetActive(_viewAdsRefreshButton, false);
        Ui.SetActive(_gemRefreshButton, false);
        Ui.SetActive(_rerollText, false);
        Ui.SetActive(_rerollCountText, false);
        // OnSelected and OnRefresh both check IsControl, so neither a tap nor a reroll can cut
        // into the swap. The finally block gives it back even when the wait is cancelled or the
        // screen is gone.
        BattleShell.IsControl = false;
        try
        {
            foreach (var c in _cards.Where(c => c.gameObject.activeSelf).ToList())
                Ui.Scale(c.transform, 0f, GameSystemsTimes.UiAnimation, Ease.OutQuad).OnComplete(() => c.gameObject.SetActive(false));
            // Waits as long as the shrinking tweens take, in real time because the battle is
            // paused.
            await EngineTask.DelayRealtime(GameSystemsTimes.UiAnimation, BattleShell.BattleCancelToken());
            if (this == null) return;
            HideCards();
            foreach (var card in Draw.FillRiskyCardPhase2()) Place(card, SelectionDone);
        }
        finally
        {
            BattleShell.IsControl = true;
        }
    }

    public void RefreshRiskyCard()
    {
        if (!UnlimitRefresh()) return;
        HideCards();
        FillRiskyCardPhase2().Forget();
    }

    /// <summary>
    /// The argument isRestoreScaleTime is ignored: the base always gets true. A second call while
    /// closing is dropped together with its completeAction. The joystick prompt goes out before
    /// completeAction runs.
    /// </summary>
    public override void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        if (IsClosing) return;
        // The battle then waits, paused, for the player's tap.
        base.CloseMe(true, () =>
        {
            EventBus.Emit("BattleShowTapJoystick");
            completeAction?.Invoke();
        });
    }
}
