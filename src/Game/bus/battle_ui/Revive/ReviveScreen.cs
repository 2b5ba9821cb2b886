/*
 * Builds the revive popup and runs it until the battle goes on or the result screen opens.
 * ReviveScreen.Build lays out the widgets and hands them to the controller, whose Start fills the
 * texts, hooks up the buttons and starts the countdown coroutine. Both offers end in base.CloseMe
 * with a callback that updates the stage's revive counts and calls Revive, while declining goes
 * through the CloseMe override. The handlers and the coroutine share _isWaiting: while it is set,
 * the seconds stop falling.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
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
/// The revive offer: heal back by a video (per-battle limit) or a payment (tickets first, else currency at a
/// rising price); a real-time countdown, the decline button and the back key lead to the result screen.
/// </summary>
public class BattleRevivalController : BattleScreenBase
{
    public Label? _remainingReveiveText;
    public Label? _reviveAdsHealthText;
    public Label? _reviveGemHealthText;
    public Label? _timingCountText;
    public Button? _viewAdsBtn;
    public Button? _buyGemBtn;
    public Button? _declineBtn;
    public Label? _buyGemPriceText;
    public Image? _buyGemIcon;
    public Label? _limitAdsText;
    public bool _isWaiting;
    /// <summary>
    /// Balance of the price's currency when the shop was opened; the two resume handlers compare
    /// against it to tell whether anything was bought.
    /// </summary>
    public long _currentMoneyPurchase;
    /// <summary>
    /// Seconds left, already lowered for the second on show: while the label reads 5 and nothing is
    /// awaited, this holds 4.
    /// </summary>
    public float _countDownTime;

    protected override PauseHold Hold => PauseHold.Revive;

    private static GameSettingModel Settings => GameSettings.Settings?.dataGroups ?? new GameSettingModel();
    /// <summary>
    /// Without a stage each read gives a new StageInfo, so a count changed through it is not kept.
    /// </summary>
    private static StageInfo Stage => BattleBaseController.StageInfo ?? new StageInfo();

    protected override void Start()
    {
        base.Start();
        LoadData();
        _viewAdsBtn?.onClick.AddListener(OnViewAds);
        _buyGemBtn?.onClick.AddListener(OnGem);
        _declineBtn?.onClick.AddListener(() => CloseMe(false, null));
        // OnGem and OnViewAds return at once while this is false.
        BattleShell.IsControl = true;
        StartCoroutine(CountDown());
        Ui.SetUsable(_viewAdsBtn, Stage.ReviveAdsRemaining > 0);
        if (_limitAdsText is not null)
            _limitAdsText.text = Stage.ReviveAdsRemaining.ToString(CultureInfo.InvariantCulture) + "/" + Settings.battleReviveAdsPerTimes.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (BackKeyForMe()) CloseMe(false, null);
    }

    /// <summary>
    /// Worked out afresh on each call, so the label, the purchase and the balance checks follow the
    /// tickets and money held at that moment.
    /// </summary>
    public RevivePrice Price() => ReviveRules.Price(Stage, Settings, BattleManager.GetReviveTicket(), BattleServices.GetMoney);

    public void LoadData()
    {
        if (_remainingReveiveText is not null) _remainingReveiveText.text = Ui.L("#revival_confirm");
        if (_reviveAdsHealthText is not null) _reviveAdsHealthText.text = Healing(Settings.battleReviveAdsHealth);
        if (_reviveGemHealthText is not null) _reviveGemHealthText.text = Healing(Settings.battleReviveGemHealth);
        var p = Price();
        if (_buyGemPriceText is not null)
        {
            _buyGemPriceText.text = p.Text;
            _buyGemPriceText.color = p.Affordable ? Color.white : Palette.Negative;
        }
        if (_buyGemIcon is not null) _buyGemIcon.sprite = Resources.Load<Sprite>(p.WithTickets ? BattleUiAssets.ReviveTicket : CardOfferScreen.GemIcon);
    }

    /// <summary>
    /// Takes a percentage, not a fraction: 50 gives "50" and 12.5 gives "12.5" in a culture with a
    /// decimal point. A translation with a broken placeholder is shown unformatted instead of
    /// throwing.
    /// </summary>
    private static string Healing(float percent)
    {
        string text = Ui.L("#revival_healing_percent");
        try { return string.Format(CultureInfo.CurrentCulture, text, percent.ToString("0.##", CultureInfo.CurrentCulture)); }
        catch (FormatException) { return text; }
    }

    /// <summary>
    /// With a setting of 5 the label shows 5, 4, 3, 2, 1 and the popup closes on the next pass. The
    /// zero test comes before the waiting test, so a wait holds the number but does not skip the
    /// close at zero.
    /// </summary>
    private IEnumerator CountDown()
    {
        _countDownTime = Settings.battleRevivePopupTime;
        while (true)
        {
            if (_countDownTime <= 0f)
            {
                CloseMe(false, null);
                yield break;
            }
            if (_timingCountText is not null) _timingCountText.text = _countDownTime.ToString(CultureInfo.InvariantCulture);
            if (!_isWaiting) _countDownTime -= 1f;
            // Real seconds, so the count does not depend on the game's time scale.
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    public void OnGem()
    {
        // IsClosing keeps a second tap during the close from paying again.
        if (!BattleShell.IsControl || IsClosing) return;
        var p = Price();
        // True only for a currency price the balance does not cover; a ticket price never sends
        // the player to the shop.
        bool shopping = !p.WithTickets && !p.Affordable;
        if (shopping)
        {
            // The currency shop opens; the countdown waits until it closes having sold nothing, or until the reward
            // of a purchase made there is taken.
            _currentMoneyPurchase = BattleServices.GetMoney(p.Money);
            _isWaiting = true;
            GameSystems.Instance.RegisterCloseFeatureAction(EnumBase.Features.ShopCustom, ResumeWhenNothingBought, true);
            GameSystems.Instance.RegisterCloseFeatureAction(EnumBase.Features.RewardPopup, ResumeWhenBought, true);
        }
        bool paid = PurchaseManager.PurchaseOffline(p.Money, p.Amount, nameof(TrackingResourceLocation.battle_revive), "", () =>
        {
            _isWaiting = false;
            // Calls the base close because the override would open the result screen. The counts
            // and the healing wait for the close to complete.
            base.CloseMe(true, () =>
            {
                var s = Stage;
                s.ReviveRemaining--;
                s.RevivedTime++;
                Revive(Settings.battleReviveGemHealth);
            });
        }, null, true, null);
        // No shop for that currency (the player was told what is missing): nothing to wait for.
        if (shopping && !paid && !GameSystems.CheckFeatureOpened(EnumBase.Features.ShopCustom)) StopWaitingForShop();
    }

    private void ResumeWhenNothingBought()
    {
        // With 30 held at opening, a close at 30 resumes the countdown. A close at 80 is ignored
        // here and left to ResumeWhenBought, which runs when the reward popup closes.
        if (this == null || BattleServices.GetMoney(Price().Money) != _currentMoneyPurchase) return;
        StopWaitingForShop();
    }

    private void ResumeWhenBought()
    {
        if (this == null || BattleServices.GetMoney(Price().Money) == _currentMoneyPurchase) return;
        StopWaitingForShop();
    }

    /// <summary>
    /// Takes back both handlers whichever one fired, so the other cannot act on a later close of
    /// its feature.
    /// </summary>
    private void StopWaitingForShop()
    {
        GameSystems.Instance.RegisterCloseFeatureAction(EnumBase.Features.ShopCustom, ResumeWhenNothingBought, false);
        GameSystems.Instance.RegisterCloseFeatureAction(EnumBase.Features.RewardPopup, ResumeWhenBought, false);
        _isWaiting = false;
        LoadData(); // the price label follows the new balance
    }

    public void OnViewAds()
    {
        if (!BattleShell.IsControl || IsClosing || Stage.ReviveAdsRemaining <= 0) return;
        _isWaiting = true;
        // Gives back the second already taken for the number on show. A tap while the label reads
        // 1 finds 0 here; raised to 1, it keeps the next pass from closing the popup during the
        // video.
        _countDownTime += 1f;
        // The popup closes only when the video's reward arrives; a failed video leaves it open and counting.
        AdsManager.ShowRewardVideo(new AdsComplete(TrackingAdsType.rewarded_ads, TrackingAdsLocation.battle_revive, ""),
            () =>
            {
                // The reward can arrive after the popup is destroyed; then nothing is counted and
                // nobody is revived.
                if (this == null) return;
                _isWaiting = false;
                base.CloseMe(true, () =>
                {
                    // Counted only once the reward has arrived and the popup has closed, so a
                    // failed video uses up no attempt.
                    Stage.ReviveAdsRemaining--;
                    Revive(Settings.battleReviveAdsHealth);
                    EventBus.Emit("BattleShowTapJoystick");
                });
            },
            () => { if (this != null) _isWaiting = false; });
    }

    private static void Revive(float healthPercent)
    {
        BattleBaseController.PlayerController?.Revival(healthPercent);
        BattleBaseController.BattleEnded = false;
        BattlePause.Release(PauseHold.Ending);
        // The pattern also matches when there is no current battle, so only a final boss that has
        // appeared holds the event back.
        if (BattleBaseController.Current is not { IsFinalBossAppear: true }) EventBus.Emit("BattleRevive");
    }

    /// <summary>Declining (button, back key, countdown): the result screen follows.</summary>
    public override void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        if (IsClosing) return;
        // The result screen is requested before the caller's own action runs, and both wait for
        // the base close.
        base.CloseMe(false, () =>
        {
            BattleShell.InitFeature(EnumBase.Features.BattleResult);
            completeAction?.Invoke();
        });
    }
}

public static class ReviveScreen
{
    public static GameObject Build()
    {
        var (root, background, panel) = Ui.ScreenRoot("BattleRevival", BattleUiScreens.SortingOrder, null, 0.8f);
        // The controller's Start reads the fields filled below, so they have to be set before it
        // runs.
        var c = root.AddComponent<BattleRevivalController>();
        c.Background = background;
        c.Panel = panel;
        var frame = Ui.Image(Ui.Rect(panel, "Frame", Ui.Center, new Vector2(0, 40), new Vector2(900, 1100)), UiArt.FramedPanel, Color.white);
        c._remainingReveiveText = Ui.Text(Ui.Rect(frame.transform, "Title", Ui.Center, new Vector2(0, 440), new Vector2(800, 120)), "", 60, Color.white);
        Ui.Picture(Ui.Rect(frame.transform, "Ring", Ui.Center, new Vector2(0, 200), new Vector2(280, 280)), BattleUiAssets.CountdownRing, Color.white);
        // Shares the ring's centre and, at 240 by 160, stays inside its 280 by 280.
        c._timingCountText = Ui.Text(Ui.Rect(frame.transform, "Countdown", Ui.Center, new Vector2(0, 200), new Vector2(240, 160)), "", 120, Palette.Gold);
        (c._viewAdsBtn, _) = Ui.Button(Ui.Rect(frame.transform, "ReviveAds", Ui.Center, new Vector2(0, -60), new Vector2(600, 150)), UiArt.GoButton, "", 44);
        Ui.Picture(Ui.Rect(c._viewAdsBtn.transform, "Icon", Ui.Center, new Vector2(-220, 4), new Vector2(90, 90)), BattleUiAssets.VideoIcon, Color.white);
        c._reviveAdsHealthText = Ui.Text(Ui.Rect(c._viewAdsBtn.transform, "Heal", Ui.Center, new Vector2(50, 4), new Vector2(400, 90)), "", 42, Color.white);
        // Sits directly against the video button: that ends at -60 - 75 = -135, where this label
        // begins (-160 + 25).
        c._limitAdsText = Ui.Text(Ui.Rect(frame.transform, "AdsLeft", Ui.Center, new Vector2(0, -160), new Vector2(300, 50)), "", 32, Palette.Text);
        (c._buyGemBtn, _) = Ui.Button(Ui.Rect(frame.transform, "ReviveGem", Ui.Center, new Vector2(0, -270), new Vector2(600, 150)), UiArt.AccentButton, "", 44);
        // The gem is only the starting picture; LoadData swaps in the ticket when the price is in
        // tickets.
        c._buyGemIcon = Ui.Picture(Ui.Rect(c._buyGemBtn.transform, "Icon", Ui.Center, new Vector2(-220, 4), new Vector2(80, 80)), CardOfferScreen.GemIcon, Color.white);
        c._buyGemPriceText = Ui.Text(Ui.Rect(c._buyGemBtn.transform, "Price", Ui.Center, new Vector2(-120, 4), new Vector2(140, 90)), "", 44, Color.white);
        c._reviveGemHealthText = Ui.Text(Ui.Rect(c._buyGemBtn.transform, "Heal", Ui.Center, new Vector2(100, 4), new Vector2(320, 90)), "", 38, Color.white);
        // Declining is the quiet choice: a grey button under the two offers.
        (c._declineBtn, _) = Ui.Button(Ui.Rect(frame.transform, "Decline", Ui.Center, new Vector2(0, -440), new Vector2(360, 110)), UiArt.GrayButton, Ui.L("#no_thanks"), 38);
        return root;
    }
}
