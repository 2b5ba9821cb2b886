/*
 * Builds the battle HUD's object tree in code and returns the pieces the battle scene drives.
 * Build creates an inactive root, hangs full-width strips from the top edge, fills them through
 * the small helpers, assigns the controllers' fields, and only then activates the root so their
 * Awake methods see finished wiring. The helpers share one layout convention: a rect is first made
 * with its size at the centre, then Place re-anchors it to its strip's top. After that the
 * controllers run themselves from events and battle state, while BattleHudCover hides the whole
 * tree under open battle screens.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;

namespace Game.Bus.BattleUi;

/// <summary>What the battle scene wires from the HUD.</summary>
public sealed class BattleHudParts
{
    public required GameObject Root;
    /// <summary>
    /// Holds the experience bar and the two counters only. The clock and pause button sit in a
    /// separate row, so turning this off leaves them on screen.
    /// </summary>
    public required GameObject MainUI;
    public required GameObject SkillUI;
    /// <summary>
    /// The visible group of the boss bar, not the object that carries Boss; that component sits on
    /// the parent and stays awake while this is off.
    /// </summary>
    public required GameObject FinalBossUI;
    public required Label Level;
    public required Slider Exp;
    public required Label Clock;
    public required Button Pause;
    public required Label Fps;
    public required Image Warning;
    public required GameObject TapToMove;
    public required BattleEnemyKilledController Kills;
    public required BattleGoldReceivedController Gold;
    public required BattleFinalBossInfor Boss;
    public required BattleNotiBossController Banner;
    public required BattleToastStart StartCard;
    public required BattleMechanicViewController Skills;
}

/// <summary>
/// The battle HUD on its own canvas: experience bar with the level, kill and gold counters, the clock and the pause
/// button, the skill strip, the final boss's bar, the banner, the stage-start card, the tap hint and the warning.
/// </summary>
public static class BattleHudScreen
{
    /// <summary>
    /// Lower than BattleUiScreens.SortingOrder (200), so the pause, offer and result screens draw
    /// above the HUD.
    /// </summary>
    public const int SortingOrder = 50;
    /// <summary>
    /// Drives the icon size, both row positions and the spacing together, so a new value keeps the
    /// rows aligned without touching other numbers.
    /// </summary>
    public const float SkillIconSize = 68f;
    public const string CoinIcon = "Images/Money/Gold";
    public const string PauseSprite = "Images/Battle/PauseButton";
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);

    /// <summary>Developer option: the frame-rate counter in the corner (off for players).</summary>
    public static bool ShowFps;

    public static BattleHudParts Build()
    {
        var root = GameObject.CreateUI("BattleHUD");
        // Built inactive: the components wake once every field is set.
        root.SetActive(false);
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var rt = root.transform;

        // Covers the full canvas, so it starts disabled and takes no raycasts; otherwise it would
        // tint the battle from the start and swallow touches meant for what lies under it.
        var warning = Ui.Fill(rt, "Warning").gameObject.AddComponent<Image>();
        warning.sprite = Resources.Load<Sprite>("Images/UI/WarningVignette");
        warning.color = new Color(1f, 1f, 1f, 0.3f);
        warning.enabled = false;
        warning.raycastTarget = false;
        HeroHurt.AddFlash(rt);

        var shade = TopRect(rt, "TopShade", 0f, 360f);
        var shadeImg = shade.gameObject.AddComponent<Image>();
        shadeImg.sprite = Resources.Load<Sprite>("Images/UI/HudShade");
        shadeImg.raycastTarget = false;

        // Experience bar with the level on it, then the counters under it.
        var main = TopRect(rt, "MainUI", 0f, 240f);
        var barFrame = Ui.Image(Ui.Rect(main, "ExpFrame", Ui.Center, Vector2.Zero, new Vector2(1000, 58)), "Images/UI/BarFrame", Color.white);
        // Centre 52 below the top with height 58, so the frame spans 23 to 81 down. The 984 by 44
        // fill leaves a rim of 8 at the sides and 7 above and below.
        Place(barFrame.rectTransform, new Vector2(0, -52));
        var exp = BuildBar(barFrame.transform, "Images/UI/BarFill", new Vector2(984, 44), out _);
        // Made after the bar so it is a later sibling than the fill and stays readable on it.
        // Level 1 matches the slider's starting range, the first level's experience.
        var level = Ui.Text(Ui.Rect(barFrame.transform, "Level", Ui.Center, new Vector2(0, 2), new Vector2(400, 52)), TextFormatting.LevelShort(1), 38, Color.white);
        // Counter takes the pill's left edge as x. The kills pill covers -515 to -285 and the gold
        // pill 150 to 380, which leaves the middle free for the clock (-125 to 125) and the right
        // for the pause button (418 to 522).
        var kills = Counter(main, "Kills", "Images/UI/SkullIcon", new Vector2(-515, -136), out var killText);
        var gold = Counter(main, "Gold", CoinIcon, new Vector2(150, -136), out var goldText);
        var killer = kills.AddComponent<BattleEnemyKilledController>();
        killer._killedText = killText;
        var golder = gold.AddComponent<BattleGoldReceivedController>();
        golder._goldText = goldText;

        // The clock and the pause button stay while the boss bar replaces the main group.
        var clockRow = TopRect(rt, "ClockRow", 0f, 240f);
        var clockPill = Ui.Image(Ui.Rect(clockRow, "ClockPill", Ui.Center, Vector2.Zero, new Vector2(250, 84)), UiArt.WidgetPill, new Color(1, 1, 1, 0.9f));
        Place(clockPill.rectTransform, new Vector2(0, -136));
        var clock = Ui.Text(Ui.Rect(clockPill.transform, "Clock", Ui.Center, new Vector2(0, 2), new Vector2(230, 76)), "00:00", 54, Color.white);
        var pauseImg = Ui.Picture(Ui.Rect(clockRow, "Pause", Ui.Center, Vector2.Zero, new Vector2(104, 104)), PauseSprite, Color.white);
        Place(pauseImg.rectTransform, new Vector2(470, -136));
        // The button gets its presses through this graphic, so raycasts are switched on
        // explicitly; without them the pause button would not respond to touch.
        pauseImg.raycastTarget = true;
        var pause = pauseImg.gameObject.AddComponent<Button>();
        pause.targetGraphic = pauseImg;
        pause.transition = SelectableTransition.Scale;

        // The skill strip: weapons, then passives, from the left edge.
        var skillUi = TopRect(rt, "SkillUI", 0f, 420f);
        var weapons = Ui.Rect(skillUi, "Weapons", Ui.Center, Vector2.Zero, new Vector2(SkillIconSize, SkillIconSize));
        // With an icon size of 68, x is -540 + 24 + 34 = -482, which puts the first icon's left
        // edge at -516. The row's centre is 232 below the top.
        Place(weapons, new Vector2(-540 + 24 + SkillIconSize / 2, -232));
        var passives = Ui.Rect(skillUi, "Passives", Ui.Center, Vector2.Zero, new Vector2(SkillIconSize, SkillIconSize));
        // One icon height plus a gap of 10 lower: -232 - 68 - 10 = -310, so the weapon row ends at
        // -266 and the passive row begins at -276.
        Place(passives, new Vector2(-540 + 24 + SkillIconSize / 2, -232 - SkillIconSize - 10));
        var strip = skillUi.gameObject.AddComponent<BattleMechanicViewController>();
        strip._weaponParent = weapons;
        strip._passiveParent = passives;
        strip._iconSpacing = SkillIconSize + 8;
        // The strip gets a factory rather than a finished icon: each call builds a new one under
        // the given parent, at the size the rows are laid out for, and hands it over in its empty
        // state.
        strip._imgTemplate = parent =>
        {
            var icon = SkillIcon.Build(parent, SkillIconSize, false);
            icon.EmptyAlpha = 0.22f;
            icon.SetEmpty();
            return icon;
        };

        var bossUi = BuildBossBar(rt, out var boss);
        // Hides only the group. The boss component's Awake still runs when the root is activated,
        // so BattleFinalBossInfor.Current is available before the bar is first shown.
        bossUi.SetActive(false);

        var banner = BuildBanner(rt);
        var card = BuildStartCard(rt);
        var tap = BuildTapHint(rt);

        var fps = Ui.Text(Ui.Rect(rt, "Fps", Ui.Center, Vector2.Zero, new Vector2(200, 34)), "", 24, new Color(1, 1, 1, 0.55f), TextAnchor.MiddleLeft, bold: false);
        // Re-anchors the label to the bottom-left corner, pivot included, 16 in and 10 up. ShowFps
        // is read once just below, so changing it later does not affect a HUD already built.
        fps.rectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(16, 10), new Vector2(200, 34));
        fps.raycastTarget = false;
        fps.gameObject.SetActive(ShowFps);

        // Sits on the root because it fades and blocks input through a CanvasGroup there, which
        // reaches the whole tree; the individual SetActive states are left untouched.
        root.AddComponent<BattleHudCover>();
        // Awake methods run from here: the kill counter and banner subscribe to their events, and
        // the banner hides its ribbon. Fields they need in Awake must be assigned above this line.
        root.SetActive(true);
        return new BattleHudParts
        {
            Root = root, MainUI = main.gameObject, SkillUI = skillUi.gameObject, FinalBossUI = bossUi, Level = level, Exp = exp,
            Clock = clock, Pause = pause, Fps = fps, Warning = warning, TapToMove = tap, Kills = killer, Gold = golder, Boss = boss,
            Banner = banner, StartCard = card, Skills = strip,
        };
    }


    /// <summary>A full-width strip hanging from the top edge.</summary>
    private static RectTransform TopRect(Transform parent, string name, float top, float height)
    {
        var r = GameObject.CreateUI(name, parent).rectTransform!;
        // The anchors span the parent's width, so a width of 0 means full width. Y grows upward,
        // hence the minus: a top of 30 would hang the strip 30 below the edge.
        r.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(0, height));
        return r;
    }

    /// <summary>Anchors a child at its strip's top centre, offset by pos.</summary>
    private static void Place(RectTransform r, Vector2 pos)
    {
        var a = new Vector2(0.5f, 1f);
        // Both anchors are the same point, so sizeDelta is the real size and is passed through
        // unchanged; the rect must have its size before this call. pos locates the child's centre,
        // with negative y going down.
        r.Set(a, a, new Vector2(0.5f, 0.5f), pos, r.sizeDelta);
    }

    private static Slider BuildBar(Transform frame, string fillSprite, Vector2 size, out Image fill)
    {
        // A separate area inset from the frame bounds the fill, so even a full bar stays inside
        // the frame's border.
        var area = Ui.Rect(frame, "FillArea", Ui.Center, Vector2.Zero, size);
        var fillRt = GameObject.CreateUI("Fill", area).rectTransform!;
        fillRt.StretchToParent();
        fill = fillRt.gameObject.AddComponent<Image>();
        fill.sprite = Resources.Load<Sprite>(fillSprite);
        fill.type = ImageType.Sliced;
        fill.raycastTarget = false;
        var slider = frame.gameObject.AddComponent<Slider>();
        // Display only: the value is set from code and a player's drag must not change it.
        slider.interactable = false;
        slider.fillRect = fillRt;
        slider.minValue = 0f;
        // Starting range for the experience bar. The boss bar reuses this method and replaces the
        // maximum afterwards.
        slider.maxValue = BattleBaseController.FirstLevelExp;
        slider.value = 0f;
        return slider;
    }

    private static GameObject Counter(Transform parent, string name, string icon, Vector2 pos, out Label text)
    {
        var pill = Ui.Image(Ui.Rect(parent, name, Ui.Center, Vector2.Zero, new Vector2(230, 72)), UiArt.WidgetPill, new Color(1, 1, 1, 0.9f));
        // Adds half the pill's width of 230, turning the caller's left edge into the centre Place
        // expects: -515 becomes -400.
        Place(pill.rectTransform, pos + new Vector2(115, 0));
        Ui.Picture(Ui.Rect(pill.transform, "Icon", Ui.Center, new Vector2(-82, 0), new Vector2(62, 62)), icon, Color.white);
        // Left-aligned so the number starts at a fixed place beside the icon and grows to the
        // right as digits are added.
        text = Ui.Text(Ui.Rect(pill.transform, "Value", Ui.Center, new Vector2(26, 2), new Vector2(160, 60)), "0", 40, Color.white, TextAnchor.MiddleLeft);
        return pill.gameObject;
    }

    private static GameObject BuildBossBar(Transform parent, out BattleFinalBossInfor boss)
    {
        // The bar's component stays awake on the holder: the boss is set up just before its group is shown.
        var holder = TopRect(parent, "FinalBossInfo", 0f, 240f);
        boss = holder.gameObject.AddComponent<BattleFinalBossInfor>();
        var group = Ui.Fill(holder, "FinalBossUI");
        var frame = Ui.Image(Ui.Rect(group, "BossFrame", Ui.Center, Vector2.Zero, new Vector2(860, 56)), "Images/UI/BarFrame", Color.white);
        Place(frame.rectTransform, new Vector2(60, -70));
        boss._bossHPBar = BuildBar(frame.transform, "Images/UI/BossBarFill", new Vector2(844, 42), out _);
        // Maximum first, then value, so the bar reads full until InitData supplies the boss's real
        // health.
        boss._bossHPBar.maxValue = 1f;
        boss._bossHPBar.value = 1f;
        // Shows the boss's name despite the field's name: InitData writes the localized name here
        // and UpdateValue moves only the slider.
        boss._hpPercent = Ui.Text(Ui.Rect(frame.transform, "Name", Ui.Center, new Vector2(0, 2), new Vector2(700, 50)), "", 36, Color.white);
        var disc = Ui.Picture(Ui.Rect(group, "PortraitDisc", Ui.Center, Vector2.Zero, new Vector2(130, 130)), BattleUiAssets.IconDisc, Color.white);
        // The disc spans -495 to -365 and the frame begins at -370, so the portrait overlaps the
        // bar's left end by 5 and the two look joined.
        Place(disc.rectTransform, new Vector2(-430, -70));
        boss._bossIcon = Ui.Image(Ui.Rect(disc.transform, "Portrait", Ui.Center, Vector2.Zero, new Vector2(118, 118)), null, Color.white);
        boss._bossIcon.preserveAspect = true;
        return group.gameObject;
    }

    private static BattleNotiBossController BuildBanner(Transform parent)
    {
        var holder = Ui.Rect(parent, "BannerHolder", Ui.Center, new Vector2(0, 330), new Vector2(940, 190));
        var ribbon = Ui.Picture(Ui.Rect(holder, "Banner", Ui.Center, Vector2.Zero, new Vector2(940, 190)), BattleUiAssets.Ribbon, Color.white);
        var text = Ui.Text(Ui.Rect(ribbon.transform, "Text", Ui.Center, new Vector2(0, 10), new Vector2(700, 110)), "", 62, Color.white);
        // The controller sits on the holder and scales the ribbon below it. Its Awake deactivates
        // the ribbon, and the coroutine that shows it again needs an active object to run on.
        var c = holder.gameObject.AddComponent<BattleNotiBossController>();
        c._notiText = text;
        c._notiRoot = ribbon.transform;
        return c;
    }

    private static BattleToastStart BuildStartCard(Transform parent)
    {
        var card = Ui.Image(Ui.Rect(parent, "StageCard", Ui.Center, new Vector2(0, 260), new Vector2(780, 400)), UiArt.FramedPanel, Color.white);
        var group = card.gameObject.AddComponent<CanvasGroup>();
        // The card appears over the middle of the battle, so touches pass through it while it is
        // shown. The same group carries the fade-out.
        group.blocksRaycasts = false;
        var ribbon = Ui.Picture(Ui.Rect(card.transform, "Ribbon", Ui.Center, new Vector2(0, 185), new Vector2(720, 140)), BattleUiAssets.Ribbon, Color.white);
        var name = Ui.Text(Ui.Rect(ribbon.transform, "MapName", Ui.Center, new Vector2(0, 8), new Vector2(540, 80)), "", 46, Color.white);
        Ui.Picture(Ui.Rect(card.transform, "GoalIcon", Ui.Center, new Vector2(-290, 48), new Vector2(64, 64)), "Images/UI/GoalFlag", Color.white);
        // Lines run down from the flag; each ends with a line break.
        var goals = Ui.Text(Ui.Rect(card.transform, "Goals", Ui.Center, new Vector2(0, 18), new Vector2(500, 120)), "", 42, Palette.Text);
        // Indexed directly by goal number, hence five entries for goals 3 and 4; the others stay
        // null. Both pictures share one spot and start hidden until LoadData finds their goal in
        // the stage.
        var pictures = new GameObject?[5];
        pictures[3] = Ui.Picture(Ui.Rect(card.transform, "Goal3", Ui.Center, new Vector2(290, 40), new Vector2(100, 100)), "Images/Objects/Tower", Color.white).gameObject;
        pictures[4] = Ui.Picture(Ui.Rect(card.transform, "Goal4", Ui.Center, new Vector2(290, 40), new Vector2(100, 100)), "Images/Objects/Ruin", Color.white).gameObject;
        pictures[3]!.SetActive(false);
        pictures[4]!.SetActive(false);

        var time = Ui.Rect(card.transform, "Time", Ui.Center, new Vector2(0, -105), new Vector2(560, 110));
        Ui.Picture(Ui.Rect(time, "ClockIcon", Ui.Center, new Vector2(-230, 0), new Vector2(84, 84)), "Images/UI/ClockIcon", Color.white);
        var digits = new Label[4];
        // Two pairs with a wider gap between them: 80 apart within a pair, 120 between -40 and 80.
        // The colon goes at 20, the middle of that gap.
        float[] xs = [-120, -40, 80, 160];
        for (int i = 0; i < 4; i++)
        {
            var box = Ui.Image(Ui.Rect(time, "Digit" + i, Ui.Center, new Vector2(xs[i], 0), new Vector2(70, 96)), UiArt.WidgetPill, Color.white);
            digits[i] = Ui.Text(Ui.Rect(box.transform, "Text", Ui.Center, new Vector2(0, 2), new Vector2(64, 88)), "0", 58, Palette.Gold);
        }
        Ui.Text(Ui.Rect(time, "Colon", Ui.Center, new Vector2(20, 4), new Vector2(30, 88)), ":", 58, Palette.Gold);

        var c = card.gameObject.AddComponent<BattleToastStart>();
        c._mapName = name;
        c._goalsContent = goals;
        c._goalsContent.alignment = TextAnchor.UpperLeft;
        // LoadData appends a line per goal to this text, so it has to start empty or the old
        // content would stay above the goals.
        c._goalsContent.text = "";
        // The parent of the icon, digits and colon, so LoadData can hide the entire row at once
        // for a stage whose total time is -1.
        c._timeObject = time.gameObject;
        c._timeText = digits;
        c._conditionImg = pictures;
        c._group = group;
        return c;
    }

    private static GameObject BuildTapHint(Transform parent)
    {
        var holder = Ui.Rect(parent, "TapToMove", Ui.Center, new Vector2(0, -520), new Vector2(620, 200));
        // On the holder, so the hand and the pill pulse together as one.
        holder.gameObject.AddComponent<BattleTapHint>();
        Ui.Picture(Ui.Rect(holder, "Hand", Ui.Center, new Vector2(0, 40), new Vector2(120, 120)), "Images/UI/TapHand", Color.white);
        var pill = Ui.Image(Ui.Rect(holder, "Pill", Ui.Center, new Vector2(0, -60), new Vector2(520, 80)), UiArt.WidgetPill, new Color(1, 1, 1, 0.85f));
        Ui.Text(Ui.Rect(pill.transform, "Text", Ui.Center, new Vector2(0, 2), new Vector2(500, 70)), Ui.L("#tap_to_move"), 40, Color.white);
        // The hint sits over the stick's field: a press on it must reach the stick, not stop at the hint.
        foreach (var g in holder.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
        // Starts hidden; whoever activates it restarts the pulse, since BattleTapHint resets its
        // timer in OnEnable.
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }
}
