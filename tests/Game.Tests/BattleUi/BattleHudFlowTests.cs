/*
 * Plays whole battles in a headless scene and checks the HUD, the skill strip and the pause screen
 * against the battle's own numbers. Each test calls StartAndLand, then acts through simulated
 * input, direct button presses, bus events or scene calls, and steps the host so that frames can
 * react before it asserts. The battle controller, the cheat switches, the event bus and the time
 * scale are static and shared with the code under test, so the order of these steps matters.
 * PlayFor gets a run past its offers, and Fire turns a theory's trigger into input.
 */
using Engine;
using Game.Bus.Shell;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Core;
using Game.Tests.Battle;

namespace Game.Tests.BattleUi;

/// <summary>The HUD and the pause inside a running battle scene.</summary>
public class BattleHudFlowTests : BattleSceneFixture
{
    /// <summary>
    /// Looked up again on each read, so it follows the scene that is loaded now; before
    /// StartAndLand there may be no strip to find.
    /// </summary>
    private static BattleMechanicViewController Strip => EngineObject.FindObjectOfType<BattleMechanicViewController>()!;

    /// <summary>
    /// Counts icons that are both active and filled, because the row also holds icons for empty
    /// slots.
    /// </summary>
    private static int Filled(BattleMechanicViewBaseController view, Transform? row) => view.Icons(row).Count(i => i.gameObject.activeSelf && i.IsFilled);

    /// <summary>
    /// Measures unscaled time because an open offer sets the time scale to 0, where a scaled clock
    /// would stand still and the loop would never end. One prompt at most is answered per frame, so
    /// stacked offers are worked off over several frames.
    /// </summary>
    private void PlayFor(float seconds)
    {
        float until = Time.unscaledTime + seconds;
        while (Time.unscaledTime < until)
        {
            Host.Step();
            PlayerAnswers.AnswerOne(Host);
        }
    }

    [Fact]
    public void ARun_TheHudFollowsKillsLevelsAndSkills_AndThePauseButtonShowsTheSkillsWithTheirDescriptions()
    {
        // Seeded before the battle starts, so that random draws made while landing come from the
        // same sequence too.
        Engine.Random.InitState(7);
        int killEvents = 0;
        // Both listeners are added before the start, so no kill is missed. A plain kill counts
        // one; the explosion event carries a number of kills, read back as the event's last value,
        // so a payload of 12 adds 12.
        EventBus.AddListener("BattleEnemyKilled", () => killEvents++);
        EventBus.AddListener("BattleEnemyKilledByExplode", () => killEvents += EventBus.GetLastValue<int>("BattleEnemyKilledByExplode"));
        StartAndLand();
        var kills = EngineObject.FindObjectOfType<BattleEnemyKilledController>()!;
        var gold = EngineObject.FindObjectOfType<BattleGoldReceivedController>()!;

        // The default weapon is in the strip once the hero's skills start.
        Host.RunFor(1f);
        Assert.Equal(HeroWeapons.Owned.Count, Filled(Strip, Strip._weaponParent));
        // The row has one icon per weapon slot, filled or not, so its length stays at the slot
        // limit while Filled follows the weapons owned.
        Assert.Equal(Hero.MaxWeaponSlot, Strip.Icons(Strip._weaponParent).Count);

        // The hero stands still; it must live through the run for the pause to open over the battle.
        BattleCheatModel.Current.GodMode = true;
        PlayFor(25f);
        Assert.False(BattleBaseController.BattleEnded);
        Assert.True(Stage.EnemiesKilled > 0, "no kills");
        // Two independent counts must agree: the sum taken from the events and the stage record
        // that the HUD text is compared with on the next line.
        Assert.Equal(killEvents, Stage.EnemiesKilled);
        Assert.Equal(HudRules.Counter(Stage.EnemiesKilled), kills._killedText!.text);
        Assert.Equal(Stage.GoldBonus == 0 ? "0" : HudRules.Counter(Stage.GoldBonus), gold._goldText!.text);
        Assert.True(Scene.PlayerLevel >= 2, $"level {Scene.PlayerLevel}");
        Assert.Equal("Lv. " + Scene.PlayerLevel, Scene._levelText!.text);
        // Every card taken shows up once in the strip.
        var owned = BattleUiHero.Snapshot();
        Assert.Equal(owned.Weapons.Count, Filled(Strip, Strip._weaponParent));
        Assert.Equal(owned.Passives.Count, Filled(Strip, Strip._passiveParent));

        // The pause button stops the battle and lists the skills with their levels.
        while (PlayerAnswers.AnswerOne(Host)) { }
        var clock = EngineObject.FindObjectOfType<BattlePlayTimeController>()!;
        clock._pauseButton!.Press();
        Host.Step();
        Assert.Equal(0f, Time.timeScale);
        var pause = BattleUiScreens.Find<BattlePauseController>()!;
        Assert.NotNull(pause);
        var list = pause._skillView!;
        var weaponIcons = list.Icons(list._weaponParent).Where(i => i.IsFilled).ToList();
        // Compares two sequences of id and level pairs, so the order counts too: the pause must
        // list the weapons as the snapshot does.
        Assert.Equal(owned.Weapons.Select(w => (w.Id, w.Level)), weaponIcons.Select(i => (i._skillId, i._skillLevel)));
        Assert.All(weaponIcons, i => Assert.True(i._levelBadge!.activeSelf));

        // A tap describes the weapon in the shell's box, over the pause; the back key leaves both up, a tap on the
        // backdrop closes the description and not the pause under it.
        var first = weaponIcons[0];
        AsGameCode(() => first._thisButton!.Press());
        var box = GameSystems.MessageBoxController!;
        Assert.True(GameSystems.IsMessageBoxShowing());
        Assert.Equal(TextFormatting.GetLocalize(DataManager.WeaponDetails!.GetById(first._skillId).nameCode!), box.TitleText!.text);
        Assert.False(box.CancelButton!.gameObject.activeSelf);
        Host.RunFor(0.5f);
        InputSimulator.Tap(Key.Escape);
        Host.Step(2);
        Assert.True(GameSystems.IsMessageBoxShowing());
        Assert.NotNull(BattleUiScreens.Find<BattlePauseController>());
        // Pressed through the backdrop's own Button component, so no pointer position or hit test
        // takes part.
        box.MainBackground!.GetComponent<Engine.UI.Button>()!.Press();
        Host.RunFor(0.5f);
        Assert.False(GameSystems.IsMessageBoxShowing());
        Assert.NotNull(BattleUiScreens.Find<BattlePauseController>());

        pause._continueButton!.Press();
        Host.RunFor(0.5f);
        Assert.Null(BattleUiScreens.Find<BattlePauseController>());
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Asks the same question twice. Declining must keep the pause open and the time scale at 0;
    /// accepting must load the home scene and bring the time scale back to 1, or home would start
    /// frozen.
    /// </summary>
    [Fact]
    public void HomeFromThePause_AsksFirst_AndDecliningLeavesThePauseAsItWas()
    {
        StartAndLand();
        InputSimulator.Tap(Key.Escape);
        Host.RunFor(0.5f);
        var pause = BattleUiScreens.Find<BattlePauseController>()!;
        AsGameCode(() => pause._goToHomeButton!.Press());
        var box = GameSystems.MessageBoxController!;
        Assert.Equal(TextFormatting.GetLocalize("#quit_battle_confirm"), box.MessageText!.text);
        box.CancelButton!.Press();
        Host.RunFor(0.5f);
        Assert.False(GameSystems.IsMessageBoxShowing());
        Assert.NotNull(BattleUiScreens.Find<BattlePauseController>());
        Assert.Equal(0f, Time.timeScale);

        AsGameCode(() => pause._goToHomeButton!.Press());
        // Uses the box found for the first question, so the test relies on one message box
        // instance serving both.
        box.AcceptButton!.Press();
        Host.Step(3);
        Assert.Equal(HomeScene, SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Goes through real pointer input instead of Press, because the point is who receives the
    /// touch: the button or the joystick beneath it.
    /// </summary>
    [Fact]
    public void ATapOnThePauseButton_Pauses_WithoutGrabbingTheStick_WhileATapOnTheGroundGrabsIt()
    {
        StartAndLand();
        var clock = EngineObject.FindObjectOfType<BattlePlayTimeController>()!;
        var stick = Scene._variableJoystick!;
        var button = (Engine.UI.RectTransform)clock._pauseButton!.transform;
        var at = new System.Numerics.Vector2(button.position.X, button.position.Y);

        InputSimulator.PointerDown(at);
        Host.Step();
        // Checked while the finger is still down, since a release could let go of the stick and
        // hide a wrong grab.
        Assert.False(stick.IsHandle);
        InputSimulator.PointerUp(at);
        Host.Step(2);
        Assert.True(BattleUiScreens.IsOpen(EnumBase.Features.BattlePause));
        Assert.Equal(0f, Time.timeScale);

        BattleUiScreens.Find<BattlePauseController>()!._continueButton!.Press();
        Host.RunFor(0.5f);
        // A screen point that must stay clear of HUD buttons; a control laid over it would take
        // the touch and the stick would not react.
        var ground = new System.Numerics.Vector2(540f, 600f);
        InputSimulator.PointerDown(ground);
        Host.Step();
        Assert.True(stick.IsHandle);
        InputSimulator.PointerUp(ground);
        Host.Step();
        Assert.False(BattleUiScreens.IsOpen(EnumBase.Features.BattlePause));
    }

    [Fact]
    public void TesterCooldown_CountsDownInGameTime_JumpsBackAtEachSalvo_AndSurvivesARedraw()
    {
        StartAndLand();
        Host.RunFor(1f);
        var icon = Strip.Icons(Strip._weaponParent)[0];
        var weapon = HeroWeapons.Owned[icon._skillId];
        // The baseline taken before the display is switched on, so that the reaction added by the
        // strip can be told from those the weapon already had.
        int ownReactions = weapon.ActionStartFire!.Count;
        Assert.False(icon._cooldownText!.gameObject.activeSelf);

        // The flag is set before the event goes out, so whatever reacts to the event already finds
        // it on.
        BattleCheatModel.Current.ShowSkillCooldown = true; // the tester switch
        EventBus.Emit("BattleCheatShowCooldownSkill");
        Host.Step();
        float cd = weapon.GetCooldownTime();
        Assert.True(icon._cooldownText.gameObject.activeSelf);
        Host.RunFor(0.5f);
        float shown = float.Parse(icon._cooldownText.text, System.Globalization.CultureInfo.CurrentCulture);
        // Half a second of play should take about 0.5 off the text, with room for frame steps and
        // rounding: a cooldown of 3 would pass with anything from 2.2 to 2.7.
        Assert.InRange(cd - shown, 0.3f, 0.8f);

        // A redraw after a card keeps one countdown and one reaction on the weapon.
        EventBus.Emit("BattleChooseMechanic", "");
        Host.Step();
        Assert.True(icon._cooldownText.gameObject.activeSelf);
        // A redraw that added its reaction without dropping the former one would give two more
        // than the baseline.
        Assert.Equal(ownReactions + 1, weapon.ActionStartFire!.Count);
        // Calling the reactions stands for a salvo without waiting for one. The copy keeps the
        // loop valid if a reaction changes the list.
        foreach (var react in weapon.ActionStartFire.ToArray()) react();
        Host.Step();
        // The text must be back within 0.2 of the full cooldown. Before the salvo it was at least
        // 0.3 below, so a countdown that merely ran on would fail here.
        Assert.InRange(float.Parse(icon._cooldownText.text, System.Globalization.CultureInfo.CurrentCulture), cd - 0.2f, cd);

        // No event this time: the flag alone must hide the text within two frames.
        BattleCheatModel.Current.ShowSkillCooldown = false;
        Host.Step(2);
        Assert.False(icon._cooldownText.gameObject.activeSelf);
    }

    /// <summary>
    /// Public, like State below, because a public theory method takes it as a parameter.
    /// </summary>
    public enum Trigger { BackKey, FocusLoss }

    /// <summary>
    /// OfferOpen is a battle still in progress with a level-up offer on top, which is why it
    /// expects the pause to open, while Ended does not.
    /// </summary>
    public enum State { Running, Ended, OfferOpen }

    private void Fire(Trigger trigger)
    {
        if (trigger == Trigger.BackKey) InputSimulator.Tap(Key.Escape);
        else Host.Runtime.RaiseFocus(false);
        Host.Step();
    }

    [Theory]
    [InlineData(Trigger.BackKey, State.Running, true)]
    [InlineData(Trigger.FocusLoss, State.Running, true)]
    [InlineData(Trigger.BackKey, State.Ended, false)]
    [InlineData(Trigger.FocusLoss, State.Ended, false)]
    [InlineData(Trigger.BackKey, State.OfferOpen, true)]
    [InlineData(Trigger.FocusLoss, State.OfferOpen, true)]
    public void BackKeyAndFocusLoss_OpenThePause_OnlyWhileTheBattleRuns(Trigger trigger, State state, bool opens)
    {
        int saves = 0;
        StartAndLand();
        // Replaced only after landing, so saves made while the battle starts are not counted.
        BattleServices.SaveAllData = () => saves++;
        if (state == State.Ended)
        {
            Scene.Win();
            Host.Step();
        }
        else if (state == State.OfferOpen)
        {
            Scene.LevelUp();
            Host.Step();
        }
        // Recorded instead of assumed to be 1, because a won battle may already run at another
        // speed.
        float scaleBefore = Time.timeScale;
        Fire(trigger);
        Assert.Equal(opens, BattleUiScreens.IsOpen(EnumBase.Features.BattlePause));
        if (opens)
        {
            Assert.Equal(0f, Time.timeScale);
            // Read before the second trigger: losing focus saves once, the back key not at all.
            Assert.Equal(trigger == Trigger.FocusLoss ? 1 : 0, saves);
            // A second trigger while paused opens nothing more; an open offer stays under the pause.
            Fire(trigger);
            Assert.Single(BattleUiScreens.OpenScreens, s => s.FeatureType == EnumBase.Features.BattlePause);
            Assert.Equal(state == State.OfferOpen, BattleUiScreens.IsOpen(EnumBase.Features.BattleMechanicSelected));
        }
        else Assert.Equal(scaleBefore, Time.timeScale);
    }

    [Fact]
    public void FocusLoss_OutsideABattle_OpensNothing()
    {
        StartAndLand();
        Scene.Win();
        // The ending's wait runs in slowed time, so dividing by the time scale gives real seconds:
        // a wait of 2 at half speed would take 4. The extra 0.5 is margin for the result to
        // appear.
        Host.RunFor(BattleBaseController.EndingWaitWin / BattleBaseController.EndingTimeScale + 0.5f);
        PlayerAnswers.GoHomeFromResult(Host);
        // Proves the battle is really gone, without which the focus loss below would test nothing
        // new.
        Assert.Null(BattleBaseController.Current);
        Host.Runtime.RaiseFocus(false);
        Host.Step();
        Assert.Empty(BattleUiScreens.OpenScreens);
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(Errors);
    }
}
