/*
 * Shows the boss chest: rolls its contents, evolves the weapon on the spot, and pays the rest
 * according to the button pressed. BossChestScreen.Build lays out the screen and fills the
 * controller's fields; Awake then takes a BossChestPlan from BossChestRules.Roll, draws its cards
 * in two rows and stores the bonus grants in one delegate. OnClaimOne closes without running that
 * delegate, while OnWatchAds runs it from the video's callback. Both go through PayEvolutionGold,
 * which matters only when no weapon could evolve.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.BattleUi;

/// <summary>
/// The boss chest: evolves one weapon at once (weighted roll) and offers two bonus upgrades for a video.
/// With nothing to evolve, the gold card it shows is paid on closing.
/// </summary>
public class BattleBossChestController : BattleScreenBase
{
    public GameObject? _bonusRewardTemplate;
    public Transform? _bonusRewardTransform;
    public Transform? _bonusRewardTransform2;
    public Button? _claimOneButton;
    public Button? _watchAdsButton;

    public BossChestPlan? Plan { get; private set; }
    /// <summary>
    /// One entry per bonus card, filled in Awake and run together after a video; claiming one
    /// leaves it unrun.
    /// </summary>
    private Action? _upgradeSkillAction;
    private bool _paid;

    protected override PauseHold Hold => PauseHold.BossChest;

    protected override void Awake()
    {
        base.Awake();
        var hero = BattleUiHero.Snapshot();
        Plan = BossChestRules.Roll(hero);
        // The evolution is granted before any button is pressed, so both ways out keep it. It also
        // comes before the cards are built, because each card reads the hero's skills afresh when
        // it is set up.
        if (Plan.EvolvedWeaponId is { } id) BattleUiHero.EvolveWeapon(id);
        // The evolution card stands in both rows, as either button gives it; the bonus cards below
        // go only into the video row.
        Card(_bonusRewardTransform, Plan.EvolutionCard);
        Card(_bonusRewardTransform2, Plan.EvolutionCard);
        foreach (var c in Plan.BonusCards)
        {
            Card(_bonusRewardTransform, c);
            var grant = c;
            // A gold bonus card pays GoldAmount on its own, on top of the evolution's gold: with
            // nothing to evolve and two gold bonuses, a video pays 3 times GoldAmount.
            _upgradeSkillAction += grant.Kind switch
            {
                EnumBase.SkillTypes.Weapon => () => BattleUiHero.CreateOrUpgradeWeapon(grant.Id),
                EnumBase.SkillTypes.Passive => () => BattleUiHero.CreateOrUpgradePassive(grant.Id),
                _ => () => GoldBonus(),
            };
        }
        Layout(_bonusRewardTransform);
        Layout(_bonusRewardTransform2);
        _claimOneButton?.onClick.AddListener(OnClaimOne);
        _watchAdsButton?.onClick.AddListener(OnWatchAds);
        // Sent after the cards are set up, since InitNonClickData unsubscribes them from this
        // event; a card still listening would play the choosing animation and shrink away. An
        // empty id means that no weapon evolved.
        EventBus.Emit("BattleChooseMechanic", Plan.EvolvedWeaponId ?? "");
    }

    // The chest must be answered with one of its buttons.
    protected override void Update() { }

    public static int GoldAmount => GameSettings.Settings?.dataGroups.battleBossChestGoldBonus ?? 0;

    private static void GoldBonus() => BattleBaseController.Current?.BonusGold(GoldAmount);

    /// <summary>The gold shown in the evolution's place is paid once, whichever way the chest closes.</summary>
    private void PayEvolutionGold()
    {
        // Does nothing when a weapon evolved, as no gold stood in its place.
        if (_paid || Plan is null || Plan.EvolvedWeaponId is not null) return;
        _paid = true;
        GoldBonus();
    }

    private void Card(Transform? parent, ChestCard card)
    {
        if (parent is null || _bonusRewardTemplate is null) return;
        var e = EngineObject.Instantiate(_bonusRewardTemplate, parent).GetComponent<BattleMechanicElementController>()!;
        e.gameObject.SetActive(true);
        e.InitNonClickData(card.Kind, card.Id, card.Special, card.LeftBonus, card.RightBonus);
        if (e._button is not null) e._button.interactable = false;
    }

    private static void Layout(Transform? parent)
    {
        if (parent is null) return;
        // Centres the row on its parent: three cards land at x = -340, 0 and 340, a single one at
        // 0. Every child counts, so nothing but cards may be put under the row.
        var cards = parent.Children;
        for (int i = 0; i < cards.Count; i++)
            cards[i].localPosition = new Vector3((i - (cards.Count - 1) / 2f) * BossChestScreen.CardSpacing, 0, 0);
    }

    public void OnClaimOne()
    {
        if (IsClosing) return;
        BattleShell.IsControl = true;
        PayEvolutionGold();
        CloseMe(true, () => EventBus.Emit("BattleShowTapJoystick"));
    }

    public void OnWatchAds()
    {
        if (IsClosing) return;
        AdsManager.ShowRewardVideo(new AdsComplete(TrackingAdsType.rewarded_ads, TrackingAdsLocation.boss_chest, ""), () =>
        {
            // The video ends later: by then the screen may be destroyed or already closing through
            // the other button, and nothing more may be paid.
            if (this == null || IsClosing) return;
            BattleShell.IsControl = true;
            PayEvolutionGold();
            _upgradeSkillAction?.Invoke();
            _upgradeSkillAction = null;
            CloseMe(true, () => EventBus.Emit("BattleShowTapJoystick"));
        });
    }
}

public static class BossChestScreen
{
    public const float CardSpacing = 340f;

    public static GameObject Build()
    {
        var (root, background, panel) = Ui.ScreenRoot("BattleBossChest", BattleUiScreens.SortingOrder, null, 0.8f);
        // Awake uses the template and rows assigned below and skips cards silently while they are
        // null, so all of them must be set before it runs.
        var c = root.AddComponent<BattleBossChestController>();
        c.Background = background;
        c.Panel = panel;
        var ribbon = Ui.Picture(Ui.Rect(panel, "Ribbon", Ui.Center, new Vector2(0, 780), new Vector2(760, 170)), BattleUiAssets.Ribbon, Color.white);
        Ui.Text(Ui.Rect(ribbon.transform, "Title", Ui.Center, new Vector2(0, 10), new Vector2(640, 110)), Ui.L("#boss_chest"), 72, Color.white);
        Ui.Picture(Ui.Rect(panel, "Chest", Ui.Center, new Vector2(0, 560), new Vector2(260, 220)), BattleUiAssets.Chest, Color.white);
        c._bonusRewardTemplate = Resources.Load<GameObject>(CardOfferScreen.CardTemplatePath) ?? CardOfferScreen.BuildCard();
        Ui.Text(Ui.Rect(panel, "AllCaption", Ui.Center, new Vector2(0, 400), new Vector2(900, 56)), Ui.L("#watch_for_all"), 40, Palette.Text, bold: false);
        c._bonusRewardTransform = Ui.Rect(panel, "AllRewards", Ui.Center, new Vector2(0, 90), new Vector2(1040, 560));
        var ads = Ui.Button(Ui.Rect(panel, "WatchAds", Ui.Center, new Vector2(0, -260), new Vector2(520, 140)), UiArt.GoButton, Ui.L("#claim_all"), 44);
        c._watchAdsButton = ads.Button;
        Ui.Picture(Ui.Rect(ads.Button.transform, "Icon", Ui.Center, new Vector2(-200, 4), new Vector2(80, 80)), BattleUiAssets.VideoIcon, Color.white);
        Ui.Text(Ui.Rect(panel, "OneCaption", Ui.Center, new Vector2(0, -380), new Vector2(900, 50)), Ui.L("#or_claim_one"), 36, Palette.Text, bold: false);
        c._bonusRewardTransform2 = Ui.Rect(panel, "OneReward", Ui.Center, new Vector2(-150, -640), new Vector2(340, 560));
        // The scale sits on the row, not on its card, because the card animates its own scale from
        // 0 to 1 on appearing; the two multiply to 0.75.
        c._bonusRewardTransform2.localScale = new Vector3(0.75f, 0.75f, 1f);
        (c._claimOneButton, _) = Ui.Button(Ui.Rect(panel, "ClaimOne", Ui.Center, new Vector2(180, -640), new Vector2(340, 130)), UiArt.AccentButton, Ui.L("#claim"), 44);
        return root;
    }
}

/// <summary>The battle screens' sprite names (recipes in content/Art/battle_ui.json).</summary>
public static class BattleUiAssets
{
    public const string Card = "Images/UI/BattleCard";
    public const string CardBorder = "Images/UI/BattleCardBorder";
    public const string CardGlow = "Images/UI/BattleCardGlow";
    public const string IconDisc = "Images/UI/IconDisc";
    public const string LevelStrip = "Images/UI/LevelStrip";
    public const string LevelArrow = "Images/UI/LevelArrow";
    public const string NewBadge = "Images/UI/NewBadge";
    public const string Lightning = "Images/UI/Lightning";
    public const string Ribbon = "Images/UI/Ribbon";
    public const string VideoIcon = "Images/UI/VideoIcon";
    public const string ReviveTicket = "Images/UI/ReviveTicket";
    public const string CountdownRing = "Images/UI/CountdownRing";
    public const string ItemCell = "Images/UI/ItemCell";
    public const string ItemIcon = "Images/UI/ItemIcon";
    public const string WinBurst = "Images/UI/WinBurst";
    public const string LoseSkull = "Images/UI/LoseSkull";
    public const string Chest = "Images/UI/BossChest";
}
