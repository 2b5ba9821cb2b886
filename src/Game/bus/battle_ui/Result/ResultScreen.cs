/*
 * Settles a finished battle and shows its outcome. ResultScreen.Build lays out the whole screen in
 * code and fills the fields of BattleResultController, whose Start then runs EndOfBattle: rewards,
 * best time, quests, boosters and the save, in an order that matters because later steps read what
 * earlier ones changed. The outcome animation drives the rest: its "start" event reaches
 * HandleEvent, which brings in the remaining parts and the video bonus. ResultOutcomeArt reads the
 * same animation track each frame to scale the picture and place the stars. The button handlers
 * share StageInfo, and _isSetNextStage and BonusClaimed keep repeated presses from counting twice.
 */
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
/// The result screen: in one pass before its first frame it records the outcome, computes and grants the
/// rewards, stores the best time, resets the booster choice and saves every record; then it shows the outcome,
/// the rewards, an optional video bonus and the ways on.
/// </summary>
public class BattleResultController : BattleScreenBase
{
    public Transform? _rewardParent;
    public Transform? _bonusRewardParent;
    public GameObject? _bonusRewardTransform;
    public GameObject? _labelNewBest;
    public GameObject? _winUI;
    public GameObject? _loseUI;
    public Label? _titleText;
    public Label? _survivalTimeText;
    public Label? _killedText;
    public Label? _rewardText;
    public Label? _viewAdsText;
    public Button? _homeButton;
    public Button? _replayButton;
    public Button? _nextStageButton;
    public Button? _gotoUpgrade;
    public Button? _bonusRewardButton;
    public ShowingObjectController? _uiAnimControl;
    public SkeletonAnimation? WinSkeletonAnimation, LoseSkeletonAnimation;

    /// <summary>
    /// Ids of the rewards the stage flags for the video bonus; null means the stage offers no
    /// bonus, and then _resourceBonus is null too.
    /// </summary>
    public List<string>? _listTypeBonus;
    /// <summary>
    /// Separate copies of the flagged rewards, made before the booster gift doubles any gold. The
    /// bonus panel stays hidden and OnBonusReward does nothing while this is null or empty.
    /// </summary>
    public List<ResourceBase>? _resourceBonus;
    /// <summary>
    /// Set once OnNextStage has advanced the selected stage. OnGoHome reads it too, so pressing
    /// next and then home moves on by one stage, not two.
    /// </summary>
    public bool _isSetNextStage;
    public bool IsNewBest { get; private set; }
    /// <summary>
    /// Turns true only inside the video's callback, just before the bonus is granted, so starting a
    /// video does not use up the bonus.
    /// </summary>
    public bool BonusClaimed { get; private set; }

    protected override PauseHold Hold => PauseHold.Result;

    /// <summary>
    /// These names must match the animations in the data named by OutcomePanel. A wrong appear name
    /// makes SetAnimation return null, and PlayOutcome then logs a warning and shows the parts
    /// without animation.
    /// </summary>
    public const string WinAppear = "appear_3_star", WinIdle = "idle_3_star", LoseAppear = "appear", LoseIdle = "idle";

    /// <summary>
    /// The fields are reached with null checks, so a button that Build has not assigned by the time
    /// this runs gets no listener and raises no error. The bonus panel and the best-time label
    /// start hidden and are shown later, each on its own condition.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        InitAnimSkel();
        _homeButton?.onClick.AddListener(OnGoHome);
        _replayButton?.onClick.AddListener(OnReplay);
        _nextStageButton?.onClick.AddListener(OnNextStage);
        _gotoUpgrade?.onClick.AddListener(OnGotoUpgrade);
        _bonusRewardButton?.onClick.AddListener(OnBonusReward);
        _bonusRewardTransform?.SetActive(false);
        _labelNewBest?.SetActive(false);
    }

    /// <summary>
    /// The only call of EndOfBattle. It must run once per screen, since a second pass would grant
    /// the rewards and count the win again.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        EndOfBattle();
    }

    /// <summary>The outcome animations of the win and loss panels; their "start" event brings the rest of the screen in.</summary>
    public virtual void InitAnimSkel()
    {
        WinSkeletonAnimation = _winUI?.GetComponent<SkeletonAnimation>();
        LoseSkeletonAnimation = _loseUI?.GetComponent<SkeletonAnimation>();
        foreach (var skeleton in new[] { WinSkeletonAnimation, LoseSkeletonAnimation })
        {
            if (skeleton is null) continue;
            // Removing the handler before adding it keeps a single subscription if this method is
            // called again; otherwise one "start" event would add the bonus cells twice.
            skeleton.AnimationState.Event -= HandleEvent;
            skeleton.AnimationState.Event += HandleEvent;
        }
    }

    /// <summary>
    /// Both panels' skeletons report here. The match is a case-sensitive prefix, so "start" and
    /// "start_2" bring the parts in, while "Start" does not.
    /// </summary>
    public virtual void HandleEvent(TrackEntry entry, AnimationEvent e)
    {
        if (e.Name.StartsWith("start", StringComparison.Ordinal)) BringPartsIn();
    }

    /// <summary>
    /// Reached from the animation's "start" event or, without an animation, straight from
    /// PlayOutcome. The second way runs inside EndOfBattle, so _resourceBonus must be computed
    /// before ShowOutcome is called.
    /// </summary>
    private void BringPartsIn()
    {
        _uiAnimControl?.Active(false);
        ShowBonusRewardAds();
    }

    /// <summary>The outcome's appear animation once, then its idle looping; without the animation the screen comes in at once.</summary>
    private void PlayOutcome(bool isWin)
    {
        var skeleton = isWin ? WinSkeletonAnimation : LoseSkeletonAnimation;
        var state = skeleton?.AnimationState;
        // The result is null when the panel has no skeleton, when it has no animation state, or
        // when the appear animation is missing; all three take the same way out.
        if (state?.SetAnimation(0, isWin ? WinAppear : LoseAppear, false) is null)
        {
            Log.Warning($"The result screen has no {(isWin ? WinAppear : LoseAppear)} animation; its parts show at once");
            BringPartsIn();
            return;
        }
        state.AddAnimation(0, isWin ? WinIdle : LoseIdle, true, 0f);
    }

    /// <summary>
    /// The back key acts as the home button, and only while that button is visible, so it cannot do
    /// what the player could not do by pressing.
    /// </summary>
    protected override void Update()
    {
        if (BackKeyForMe() && _homeButton is not null && _homeButton.gameObject.activeInHierarchy) OnGoHome();
    }

    private void EndOfBattle()
    {
        // Without stage info an empty one stands in, so the pass still completes. It is not stored
        // back, which is why the button handlers check StageInfo for null again.
        var s = BattleBaseController.StageInfo ?? new StageInfo();
        BattleMusicManager.StopAll();
        BattleManager.SaveBattleResult(s.MapIndex, s.StageId, s.IsWin);
        float goldGain = StatManager.GetBattleStat(RPGStatType.GoldGain);
        // With 100 stage gold, 50 picked up and a gain of 10 percent, the gold entry becomes 150
        // and then 165.
        s.Rewards = BattleResultRules.ComputeRewards(BattleManager.GetStageRewards(s.StageId, s.IsWin, s.TotalTime), s.GoldBonus, goldGain);
        if (_rewardText is not null) _rewardText.text = Ui.L(BattleManager.IsFirstWinStage(s.StageId, s.IsWin) ? "#bonus_reward_first_clear" : "#bonus_reward");
        _listTypeBonus = BattleManager.GetIdRewardBonus(s.StageId, s.IsWin);
        // The copies must be taken after the gold gain and before the booster gift. Continuing
        // with 165 flagged gold, the video pays 165, while the gift raises the main reward to 330.
        _resourceBonus = BattleResultRules.BonusRewards(s.Rewards, _listTypeBonus);
        BattleResultRules.ApplyBoosterGift(s.Rewards, BoosterManager.IsBonusGift());
        // Cells are built after the gift has been applied, so they show the amounts that
        // AddResources grants below. Entries of zero get no cell.
        foreach (var r in s.Rewards.Where(r => r.Quantity != 0)) RewardCell(_rewardParent, r);
        LayoutCells(_rewardParent);
        // A battle too short to earn anything says so, instead of a reward title over an empty row.
        if (_rewardText is not null && !s.Rewards.Any(r => r.Quantity != 0)) _rewardText.text = Ui.L("#result_no_rewards");
        PlayerManager.AddResources(s.Rewards, nameof(TrackingResourceLocation.battle_reward), "", true, false);
        // Compares against the stored time and overwrites it in one step, so the answer has to be
        // kept here; asking again later would compare the battle with itself.
        IsNewBest = BattleResultRules.RecordBestTime(PlayerData.BattleData, PlayerData.BattleData.ChapterIdSelected, s.TotalTime);
        ShowOutcome(s);
        BattleBaseController.StartBattleTime = long.MaxValue;
        if (s.IsWin)
        {
            WinQuests(s);
            RatingManager.CheckAndSetShowRating(s.StageId, s.StageIndex);
        }
        // Must stay after the booster gift has been applied to the rewards above, because this
        // resets the booster choice.
        BoosterManager.ClearBooster();
        BattleShell.PlaySound(s.IsWin ? EnumBase.Sounds.sfx_ingame_victory : EnumBase.Sounds.sfx_ingame_defeat);
        Game.Bus.Shop.OfferPacks.AfterBattle(s.IsWin); // the piggy bank's share, then the offers queued for home
        // Saved last, so the rewards, best time, quest progress, booster reset and offers of this
        // battle go into one save. A new step that changes player data belongs above this line.
        BattleServices.SaveAllData();
        // The best-time label after half a second; the bonus panel comes with the outcome animation's "start".
        Tweens.DelayedCall(0.5f, () => { if (this != null && IsNewBest) _labelNewBest?.SetActive(true); }, true);
    }

    private void ShowOutcome(StageInfo s)
    {
        // Both panels occupy the same place, so exactly one is active. This comes before
        // PlayOutcome, which starts the animation on the panel just shown.
        _winUI?.SetActive(s.IsWin);
        _loseUI?.SetActive(!s.IsWin);
        PlayOutcome(s.IsWin);
        if (_titleText is not null) _titleText.text = Ui.L(s.IsWin ? "#victory" : "#defeat");
        if (_survivalTimeText is not null) _survivalTimeText.text = Ui.L("#time") + ": " + BattleResultRules.FormatTime(s.TotalTime);
        if (_killedText is not null) _killedText.text = Ui.L("#enemy_killed") + ": " + HudRules.Counter(s.EnemiesKilled);
        // The next and upgrade buttons also share one place. A win shows next if a further stage
        // exists, a loss shows upgrade, and a win on the last stage shows neither.
        Ui.SetActive(_nextStageButton, s.IsWin && BattleManager.IsHaveNextStage());
        Ui.SetActive(_gotoUpgrade, !s.IsWin);
        // The play time is sent in whole seconds, so 754.9 becomes 754, and the hero level is 0
        // when there is no current battle.
        Analytics.Service.LogEvent("battle_end", new List<KeyValuePair<string, object?>>
        {
            new("battle_id", s.BattleId), new("hero_id", PlayerData.BattleData.HeroIdSelected), new("stage_id", s.StageId),
            new("play_time", (int)s.TotalTime), new("is_win", s.IsWin), new("total_play", PlayerData.BattleData.TotalPlayTimes),
            new("hero_level", BattleBaseController.Current?.PlayerLevel ?? 0), new("enemies_killed", s.EnemiesKilled),
            new("gold_bonus", s.GoldBonus), new("revived", s.RevivedTime), new("refreshed_card", s.RefreshedCard),
        });
    }

    private static void WinQuests(StageInfo s)
    {
        BattleManager.Collection4Bonus();
        BattleManager.Collection18Bonus();
        BattleManager.DailyQuest3Bonus();
        Progression.BattleQuests.BattleWon(s.MapIndex);
        // Iterates over a copy, so a callback may add or remove entries in the list while it runs.
        // What the callbacks change in player data is still covered by the save at the end of
        // EndOfBattle.
        foreach (var a in GameSystemsActions.BattleWin.ToArray()) a();
    }

    /// <summary>
    /// Adds cells without clearing earlier ones, so it is meant to run once per screen.
    /// </summary>
    public void ShowBonusRewardAds()
    {
        if (_resourceBonus is not { Count: > 0 } || _bonusRewardTransform is null) return;
        foreach (var r in _resourceBonus) RewardCell(_bonusRewardParent, r);
        LayoutCells(_bonusRewardParent);
        _bonusRewardTransform.SetActive(true);
    }

    private static void RewardCell(Transform? parent, ResourceBase r)
    {
        if (parent is null) return;
        var cell = Ui.Image(Ui.Rect(parent, "Reward", Ui.Center, Vector2.Zero, new Vector2(ResultScreen.CellSize, ResultScreen.CellSize)), BattleUiAssets.ItemCell, Color.white);
        Ui.Picture(Ui.Rect(cell.transform, "Icon", Ui.Center, new Vector2(0, 14), new Vector2(96, 96)), ResultScreen.IconOf(r), Color.white);
        Ui.Text(Ui.Rect(cell.transform, "Quantity", Ui.Center, new Vector2(0, -52), new Vector2(150, 44)), r.Quantity.ToString("n0", CultureInfo.CurrentCulture), 34, Color.white);
    }

    /// <summary>
    /// Centres every child of the parent in a row with 20 pixels between cells. The step is 190, so
    /// two cells sit at -95 and 95, and three at -190, 0 and 190. Call it after the last cell is
    /// added, as the positions depend on the count.
    /// </summary>
    private static void LayoutCells(Transform? parent)
    {
        if (parent is null) return;
        var cells = parent.Children;
        float step = ResultScreen.CellSize + 20f;
        for (int i = 0; i < cells.Count; i++) cells[i].localPosition = new Vector3((i - (cells.Count - 1) / 2f) * step, 0, 0);
    }

    private static void Click(TrackingName name, string stageId) =>
        Analytics.Service.LogEvent("button_click", new List<KeyValuePair<string, object?>> { new("category", "stage"), new("id", stageId), new("name", name.ToString()) });

    public void OnGoHome()
    {
        var s = BattleBaseController.StageInfo;
        Click(TrackingName.home, s?.StageId ?? "");
        // A win also moves the selection on when the player goes home without pressing next.
        if (s is { IsWin: true } && !_isSetNextStage) BattleManager.SetNextStage();
        Leave(() => BattleServices.ChangeScene(EnumBase.Scenes.HomeScene));
    }

    public void OnReplay()
    {
        Click(TrackingName.replay, BattleBaseController.StageInfo?.StageId ?? "");
        // The shell pays the energy; short of it, its out-of-currency path opens and this screen stays: the ended
        // battle never runs again.
        BattleManager.GotoNormalBattle(false, () => Leave(static () => { }));
    }

    /// <summary>
    /// Opens the booster choice over this screen instead of leaving it, so the button can be
    /// pressed again. The flag limits the click event and the stage advance to the first press.
    /// </summary>
    public void OnNextStage()
    {
        if (!_isSetNextStage)
        {
            Click(TrackingName.next, BattleBaseController.StageInfo?.StageId ?? "");
            BattleManager.SetNextStage();
            _isSetNextStage = true;
        }
        BattleShell.InitFeature(EnumBase.Features.Booster);
    }

    public void OnGotoUpgrade()
    {
        Click(TrackingName.upgrade, BattleBaseController.StageInfo?.StageId ?? "");
        GameSystems.AddFeatureSequence(EnumBase.Features.Upgrade); // opens when home loads
        Leave(() => BattleServices.ChangeScene(EnumBase.Scenes.HomeScene));
    }

    // The screen keeps its hold until the scene goes, so the ended battle stays stopped while the next one loads.
    private void Leave(Action go)
    {
        // Set before the action runs, because the action may start a scene change. OnReplay passes
        // an empty action and so uses only this flag.
        BattleShell.IsControl = true;
        go();
    }

    public void OnBonusReward()
    {
        if (BonusClaimed || _resourceBonus is not { Count: > 0 }) return;
        AdsManager.ShowRewardVideo(new AdsComplete(TrackingAdsType.rewarded_ads, TrackingAdsLocation.battle_bonus_reward, ""), () =>
        {
            // Checked again because several videos may have been requested before the first
            // callback ran; only the first callback pays. The flag is set before the grant for the
            // same reason.
            if (BonusClaimed) return;
            BonusClaimed = true;
            PlayerManager.AddResources(_resourceBonus, nameof(TrackingResourceLocation.battle_bonus_reward), "", true, true);
            // The save in EndOfBattle ran before this grant, so the bonus needs its own.
            BattleServices.SaveAllData();
            if (_viewAdsText is not null) _viewAdsText.text = Ui.L("#bonus_reward_claimed");
            Ui.SetActive(_bonusRewardButton, false);
        });
    }
}

/// <summary>The battle-win callbacks other features register (the shell keeps its own list once it lands).</summary>
public static class GameSystemsActions
{
    /// <summary>
    /// Static, so entries outlive the screen and run on each later win until they are removed. A
    /// feature should register a callback once, not once per battle.
    /// </summary>
    public static readonly List<Action> BattleWin = new();
}

public static class ResultScreen
{
    public const float CellSize = 170f;

    /// <summary>A reward's own icon, as its item cell shows it elsewhere (account experience is no magic stone); the plain item icon when it has none.</summary>
    public static string IconOf(ResourceBase r) => r switch
    {
        MoneyResouces { MoneyType: EnumBase.MoneyTypes.Gold } => "Images/Money/Gold",
        MoneyResouces { MoneyType: EnumBase.MoneyTypes.Gem } => "Images/Money/Gem",
        _ when ItemElementController.IconOf(r) is { } own && Resources.Load<Sprite>(own) is not null => own,
        _ => BattleUiAssets.ItemIcon,
    };

    /// <summary>
    /// Builds the object tree and hands each part to the controller. Texts that depend on the
    /// outcome are left empty here and filled by EndOfBattle and ShowOutcome.
    /// </summary>
    public static GameObject Build()
    {
        var (root, background, panel) = Ui.ScreenRoot("BattleResult", BattleUiScreens.SortingOrder, null, 0.85f);
        var c = root.AddComponent<BattleResultController>();
        c.Background = background;
        c.Panel = panel;
        c._winUI = OutcomePanel(panel, "WinUI", new Vector2(760, 520), BattleUiAssets.WinBurst, "ui_result_win", stars: true);
        c._loseUI = OutcomePanel(panel, "LoseUI", new Vector2(520, 520), BattleUiAssets.LoseSkull, "ui_result_lose", stars: false);
        var ribbon = Ui.Picture(Ui.Rect(panel, "Ribbon", Ui.Center, new Vector2(0, 330), new Vector2(760, 170)), BattleUiAssets.Ribbon, Color.white);
        c._titleText = Ui.Text(Ui.Rect(ribbon.transform, "Title", Ui.Center, new Vector2(0, 10), new Vector2(640, 110)), "", 78, Color.white);
        var frame = Ui.Image(Ui.Rect(panel, "Frame", Ui.Center, new Vector2(0, -210), new Vector2(920, 880)), UiArt.FramedPanel, Color.white);
        c._survivalTimeText = Ui.Text(Ui.Rect(frame.transform, "Time", Ui.Center, new Vector2(-200, 360), new Vector2(400, 60)), "", 44, Color.white);
        c._killedText = Ui.Text(Ui.Rect(frame.transform, "Killed", Ui.Center, new Vector2(200, 360), new Vector2(400, 60)), "", 44, Color.white);
        // Sliced from its border, so the badge spans its words.
        c._labelNewBest = Ui.Image(Ui.Rect(frame.transform, "NewBest", Ui.Center, new Vector2(-200, 300), new Vector2(200, 56)), BattleUiAssets.NewBadge, Color.white).gameObject;
        Ui.Text(Ui.Rect(c._labelNewBest.transform, "Text", Ui.Center, Vector2.Zero, new Vector2(190, 50)), Ui.L("#new_best"), 30, Color.white);
        c._rewardText = Ui.Text(Ui.Rect(frame.transform, "RewardTitle", Ui.Center, new Vector2(0, 230), new Vector2(800, 60)), "", 42, Palette.Gold);
        c._rewardParent = Ui.Rect(frame.transform, "Rewards", Ui.Center, new Vector2(0, 110), new Vector2(880, CellSize));
        var bonus = Ui.Rect(frame.transform, "BonusReward", Ui.Center, new Vector2(0, -130), new Vector2(880, 300));
        c._bonusRewardTransform = bonus.gameObject;
        c._bonusRewardParent = Ui.Rect(bonus, "Cells", Ui.Center, new Vector2(-120, 0), new Vector2(560, CellSize));
        (c._bonusRewardButton, c._viewAdsText) = Ui.Button(Ui.Rect(bonus, "BonusButton", Ui.Center, new Vector2(300, 0), new Vector2(260, 140)), UiArt.GoButton, Ui.L("#claim_bonus"), 36);
        // The parts that come in when the outcome animation reaches its "start" (the buttons work from the first frame).
        var parts = frame.gameObject.AddComponent<ShowingObjectController>();
        // The parts wait for BringPartsIn to call Active on this component.
        parts.ApperType = ShowingObjectController.ApperTypes.Calling;
        parts._isRealTime = true;
        parts._gameObjectList = [c._survivalTimeText.gameObject, c._killedText.gameObject, c._labelNewBest, c._rewardText.gameObject, c._rewardParent.gameObject];
        c._uiAnimControl = parts;
        (c._homeButton, _) = Ui.Button(Ui.Rect(panel, "Home", Ui.Center, new Vector2(-230, -760), new Vector2(380, 140)), UiArt.AccentButton, Ui.L("#home"), 44);
        (c._replayButton, _) = Ui.Button(Ui.Rect(panel, "Replay", Ui.Center, new Vector2(230, -760), new Vector2(380, 140)), UiArt.AccentButton, Ui.L("#replay"), 44);
        (c._nextStageButton, _) = Ui.Button(Ui.Rect(panel, "NextStage", Ui.Center, new Vector2(0, -590), new Vector2(560, 140)), UiArt.GoButton, Ui.L("#next_stage"), 44);
        (c._gotoUpgrade, _) = Ui.Button(Ui.Rect(panel, "Upgrade", Ui.Center, new Vector2(0, -590), new Vector2(560, 140)), UiArt.GoButton, Ui.L("#upgrade"), 44);
        return root;
    }

    /// <summary>An outcome panel: its picture, the stars at the skeleton's bones (a win), played from its animation data.</summary>
    private static GameObject OutcomePanel(RectTransform panel, string name, Vector2 size, string picture, string animation, bool stars)
    {
        var rt = Ui.Rect(panel, name, Ui.Center, new Vector2(0, 560), size);
        // The skeleton sits on the panel's root object because InitAnimSkel and ResultOutcomeArt
        // both look it up there with GetComponent. It is added before the art component, whose
        // Awake needs it.
        var skeleton = rt.gameObject.AddComponent<SkeletonAnimation>();
        skeleton.dataName = animation;
        skeleton.useUnscaledTime = true; // the battle's time has stopped
        var art = rt.gameObject.AddComponent<ResultOutcomeArt>();
        art.Picture = Ui.Picture(Ui.Fill(rt.transform, "Picture"), picture, Color.white).rectTransform;
        // Stars are added in bone order, since their list index selects the bone. All start at the
        // centre and are moved by LateUpdate; the middle one is larger, 150 against 120.
        if (stars)
            for (int i = 1; i <= 3; i++)
                art.Stars.Add(Ui.Icon(rt.transform, "Star" + i, UiArt.Star, Ui.Center, Vector2.Zero, i == 2 ? 150 : 120).rectTransform);
        return rt.gameObject;
    }
}

/// <summary>
/// Draws an outcome panel from its skeleton's current animation: while "appear" plays the picture springs up and the
/// stars pop in one after another at their bones; while "idle" loops the picture breathes.
/// </summary>
public sealed class ResultOutcomeArt : Component
{
    /// <summary>Interface pixels per skeleton unit (the bones are laid out in units).</summary>
    public const float BoneScale = 200f;

    public RectTransform? Picture;
    public readonly List<RectTransform> Stars = new();
    private SkeletonAnimation? _skeleton;

    protected override void Awake() => _skeleton = GetComponent<SkeletonAnimation>();

    protected override void LateUpdate()
    {
        // With no animation playing, the picture and stars stay as they were built.
        if (_skeleton?.AnimationState.GetCurrent(0) is not { } track) return;
        // The lower limit keeps the divisions below from dividing by zero when an animation has no
        // length.
        float duration = MathF.Max(0.01f, track.Animation.Duration);
        // Relies on PlayOutcome, which plays the appear animation once and loops only the idle
        // one.
        bool appearing = !track.Loop;
        // Progress stays at 1 while idling, so the picture and stars hold their full size and only
        // the breathing changes it.
        float p = appearing ? Math.Clamp(track.TrackTime / duration, 0f, 1f) : 1f;
        // One full sine wave per idle loop, between 0.97 and 1.03, so the size does not jump where
        // the loop restarts.
        float breathe = appearing ? 1f : 1f + 0.03f * MathF.Sin(track.TrackTime / duration * MathF.Tau);
        // The picture finishes growing at 60 percent of the animation; at p = 0.3 its easing is
        // halfway in time. OutBack overshoots full size briefly before settling.
        if (Picture is not null) Picture.localScale = Vector3.One * (Easing.Evaluate(Ease.OutBack, Math.Min(1f, p / 0.6f)) * breathe);
        for (int i = 0; i < Stars.Count; i++)
        {
            var star = Stars[i];
            // Bones are numbered from 1 and the list from 0. A star whose bone is missing keeps
            // its last position.
            if (_skeleton.Skeleton.FindBonePosition("star_" + (i + 1)) is { } bone) star.anchoredPosition = bone * BoneScale;
            // Each star takes 0.3 of the animation and starts 0.15 after the one before: 0.35 to
            // 0.65, 0.5 to 0.8 and 0.65 to 0.95. At p = 0.8 the first two are full and the third
            // is halfway. A fourth would end at 1.1, past the animation, and snap to full size
            // when idle begins.
            float own = Math.Clamp((p - 0.35f - 0.15f * i) / 0.3f, 0f, 1f);
            star.localScale = Vector3.One * (Easing.Evaluate(Ease.OutBack, own) * breathe);
        }
    }
}
