/*
 * Stops the battle behind a panel from which the player can continue, replay the stage or go home.
 * A static builder makes the object tree, puts the controller on its root and hands it the
 * buttons, rows and views it works with. Continue and the back key both end in CloseMe, while
 * replay and home first pass through the shared message box and act only on accept. The skill rows
 * fill themselves when their view starts, through the icon factory given to them here.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.BattleUi;

/// <summary>The pause screen: continue, replay or home (both confirmed), the owned skills and the hero's stats.</summary>
public class BattlePauseController : BattleScreenBase
{
    public Button? _continueButton;
    public Button? _replayButton;
    public Button? _goToHomeButton;
    public Transform? _weaponParent;
    public Transform? _passiveParent;
    public Transform? _statsParent;
    public BattlePauseStatsViewController? _statsView;
    public BattlePauseMechanicViewController? _skillView;

    protected override PauseHold Hold => PauseHold.PauseScreen;

    /// <summary>
    /// Asks about the shared message box as a whole, so it is also true while the description of a
    /// tapped skill icon is open.
    /// </summary>
    public bool IsConfirmShowing => GameSystems.IsMessageBoxShowing();

    protected override void Awake()
    {
        base.Awake();
        // A button field that is still null when this runs gets no listener, and nothing reports
        // it.
        _continueButton?.onClick.AddListener(() => CloseMe(true, null));
        _goToHomeButton?.onClick.AddListener(GotoHome);
        _replayButton?.onClick.AddListener(ReplayButton);
    }

    protected override void Update()
    {
        // While a message box is open the back key must not also close the pause screen beneath
        // it.
        if (BackKeyForMe() && !IsConfirmShowing) CloseMe(true, null);
    }

    /// <summary>The shared message box with accept and cancel; cancel leaves the screen as it was.</summary>
    private static void Confirm(string key, Action accept) => GameSystems.ShowMessageBox(Ui.L(key), "", false, accept, null).Forget();

    public void GotoHome()
    {
        // Presses are dropped while the shell has no control or this screen is closing. The test
        // is made at the press and is not repeated when the player accepts.
        if (!BattleShell.IsControl || IsClosing) return;
        // The battle stays stopped until the scene is gone.
        Confirm("#quit_battle_confirm", () => BattleServices.ChangeScene(EnumBase.Scenes.HomeScene));
    }

    public void ReplayButton()
    {
        if (!BattleShell.IsControl || IsClosing) return;
        Confirm("#replay_confirm", Replay);
    }

    /// <summary>A fresh run of the selected stage: the last battle's booster picks and run modifiers go first.</summary>
    public static void Replay()
    {
        BoosterManager.ClearBooster();
        BattleManager.ResetRunModifiers();
        BattleManager.GotoNormalBattle(false);
    }

    /// <summary>
    /// The isRestoreScaleTime argument is ignored: the base always receives true, even when a
    /// caller relies on the default false. A call made while the screen is closing returns at once,
    /// and its completeAction is dropped.
    /// </summary>
    public override void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        if (IsClosing) return;
        BattleShell.UpdateVolumes();
        base.CloseMe(true, completeAction);
    }
}

public static class PauseScreen
{
    public const float IconSize = 120f;
    /// <summary>
    /// Build places the frame's children from its centre, so the height runs from -750 to 750.
    /// Replay and Home, 120 tall at -680, end at -740, just inside the lower edge.
    /// </summary>
    public static readonly Vector2 PanelSize = new(940, 1500);

    public static GameObject Build()
    {
        var (root, background, panel) = Ui.ScreenRoot("BattlePause", BattleUiScreens.SortingOrder, null, 0.75f);
        var c = root.AddComponent<BattlePauseController>();
        c.Background = background;
        c.Panel = panel;
        var frame = Ui.Image(Ui.Rect(panel, "Frame", Ui.Center, new Vector2(0, 40), PanelSize), UiArt.FramedPanel, Color.white);
        var ribbon = Ui.Picture(Ui.Rect(frame.transform, "Ribbon", Ui.Center, new Vector2(0, PanelSize.Y / 2 - 10), new Vector2(640, 150)), BattleUiAssets.Ribbon, Color.white);
        Ui.Text(Ui.Rect(ribbon.transform, "Title", Ui.Center, new Vector2(0, 8), new Vector2(560, 100)), Ui.L("#paused"), 70, Color.white);
        Ui.Text(Ui.Rect(frame.transform, "SkillsTitle", Ui.Center, new Vector2(0, 560), new Vector2(600, 56)), Ui.L("#skills"), 40, Palette.Gold);
        // Centres six icons: the pitch is 120 + 16 = 136, so the first sits at -2.5 * 136 = -340
        // and the sixth at 340. Further slots extend the row to the right only.
        float rowStart = -(6 - 1) / 2f * (IconSize + 16f);
        c._weaponParent = Ui.Rect(frame.transform, "Weapons", Ui.Center, new Vector2(rowStart, 440), new Vector2(IconSize, IconSize));
        c._passiveParent = Ui.Rect(frame.transform, "Passives", Ui.Center, new Vector2(rowStart, 270), new Vector2(IconSize, IconSize));
        var view = frame.gameObject.AddComponent<BattlePauseMechanicViewController>();
        view._weaponParent = c._weaponParent;
        view._passiveParent = c._passiveParent;
        // Must equal the pitch used for rowStart, or the rows drift off centre.
        view._iconSpacing = IconSize + 16f;
        // Called once for each slot that has no icon yet; without it the rows stay empty. The true
        // adds the level badge and lets the icon take taps.
        view._imgTemplate = parent => SkillIcon.Build(parent, IconSize, true);
        c._skillView = view;
        Ui.Text(Ui.Rect(frame.transform, "StatsTitle", Ui.Center, new Vector2(0, 150), new Vector2(600, 56)), Ui.L("#stats"), 40, Palette.Gold);
        // Every listed stat in two columns, filled once when the screen is made.
        var stats = Ui.Rect(frame.transform, "Stats", Ui.Center, new Vector2(0, -150), new Vector2(840, 540));
        var grid = stats.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = BattlePauseStatsInfoElement.Size;
        grid.spacing = new Vector2(20, 0);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.childAlignment = TextAnchor.UpperCenter;
        c._statsParent = stats;
        var statsView = stats.gameObject.AddComponent<BattlePauseStatsViewController>();
        statsView._statsParent = stats;
        statsView._statElementTemplate = Resources.Load<GameObject>(BattlePauseStatsInfoElement.TemplatePath);
        c._statsView = statsView;
        (c._continueButton, _) = Ui.Button(Ui.Rect(frame.transform, "Continue", Ui.Center, new Vector2(0, -520), new Vector2(560, 140)), UiArt.GoButton, Ui.L("#continue"), 54);
        (c._replayButton, _) = Ui.Button(Ui.Rect(frame.transform, "Replay", Ui.Center, new Vector2(-150, -680), new Vector2(270, 120)), UiArt.AccentButton, Ui.L("#replay"), 44);
        (c._goToHomeButton, _) = Ui.Button(Ui.Rect(frame.transform, "Home", Ui.Center, new Vector2(150, -680), new Vector2(270, 120)), UiArt.AccentButton, Ui.L("#home"), 44);

        // The tester's check box, shown only while the tester switch is on.
        var cheat = Game.Bus.Tools.ToolWidgets.Switch(frame.transform, Ui.L("#show_tester_controls"), new Vector2(60, -100), 420);
        // Sits on the frame rather than on the switch it is given, so deactivating the switch's
        // object leaves this component active.
        var hide = frame.gameObject.AddComponent<Game.Bus.Tools.HideBattleCheatUIController>();
        hide.AllObject = [cheat.gameObject];
        hide.CheckBox = cheat;

        return root;
    }
}
