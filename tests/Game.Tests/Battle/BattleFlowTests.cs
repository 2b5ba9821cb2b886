/*
 * Plays whole battles in a headless engine, from the home scene through landing, level-ups, death,
 * revival and result back to home. The fixture starts the battle and records the opened screens,
 * while Scene, Hero and Stage read the battle's current static state. Tests advance frames through
 * Host, act through input, events or PlayerAnswers, then compare the time scale, screens and stage
 * data. The order matters: overrides of tables come before the start, and most tests land the hero
 * first because touch is blocked until then.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Core;
using Game.Tests.BattleUi;

namespace Game.Tests.Battle;

public class BattleFlowTests : BattleSceneFixture
{
    [Fact]
    public void HomeToBattleToHome_FollowsTheTimeScaleOfEachStep()
    {
        StartBattle();
        Assert.Equal(BattleScene.Name, SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);

        // The hero appears high up, drops in and the camera takes it.
        Assert.Equal(Scene._heroApearHeightX, Hero.transform.position.Y, 3);
        // Landing and touch are separate moments: at 1.5 s the hero is down and followed by the
        // camera but touch is still blocked, and by 2.1 s it is open.
        Assert.False(BattleShell.TouchEnabled);
        Host.RunFor(1.5f);
        Assert.Equal(0f, Hero.transform.position.Y, 3);
        Assert.Same(Hero.transform, Scene.VirtualCamera!.Follow);
        Assert.False(BattleShell.TouchEnabled);
        Host.RunFor(0.6f);
        Assert.True(BattleShell.TouchEnabled);

        // The clock counts down the stage's time, one second per second.
        int start = Stage.CooldownTime;
        Host.RunFor(3f);
        // The window need not line up with the clock's one-second passes, so three seconds may
        // hold three or four of them.
        Assert.InRange(start - Stage.CooldownTime, 3, 4);

        // The hero walks with the keys.
        float x = Hero.transform.position.X;
        InputSimulator.Press(Key.D);
        Host.RunFor(1f);
        InputSimulator.Release(Key.D);
        Host.Step();
        Assert.InRange(Hero.transform.position.X - x, 2.5f, 3.5f);
        // The first two levels cost 5 and 23, and the spare point keeps the total clear of the
        // threshold. Both are gained at once, so LevelStack has to carry the second pick.
        Assert.False(Hero.States.IsViewLeft);

        // Experience for two levels: the offer opens, the second level is dealt in it after the first pick.
        Scene.BonusExp(5f + 23f + 1f);
        Host.Step();
        Assert.Equal(3, Scene.PlayerLevel);
        Assert.Equal(0f, Time.timeScale);
        PlayerAnswers.TakeCard(Host);
        Assert.NotNull(PlayerAnswers.Offer);
        Assert.Equal(0f, Time.timeScale);
        PlayerAnswers.TakeCard(Host);
        Assert.Null(PlayerAnswers.Offer);
        // One opening for two picks shows that the second level reused the screen already open.
        Assert.Equal(1, OpenedCount(EnumBase.Features.BattleMechanicSelected));
        Assert.Equal(0, Scene.LevelStack);
        // The battle waits, stopped, for the tap.
        Assert.True(PlayerAnswers.IsWaitingForTap);
        PlayerAnswers.Tap();
        Host.Step();
        Assert.Equal(1f, Time.timeScale);

        // Death: slow time, then stopped time and the revive offer.
        Scene.Die();
        Assert.True(BattleBaseController.BattleEnded);
        Assert.False(BattleShell.IsControl);
        Assert.False(BattleShell.TouchEnabled);
        Assert.Equal(BattleBaseController.EndingTimeScale, Time.timeScale);
        // Long enough for the 0.5 game seconds a defeat waits, stretched by the slow ending time
        // scale.
        Host.RunFor(2.6f);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(BattleShell.TouchEnabled);
        Assert.NotNull(BattleUiScreens.Find<BattleRevivalController>());

        // Giving up opens the result; it saves and goes home at normal speed.
        PlayerAnswers.DeclineRevive(Host);
        Assert.NotNull(BattleUiScreens.Find<BattleResultController>());
        PlayerAnswers.GoHomeFromResult(Host);
        Assert.Equal(HomeScene, SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(BattleShell.IsControl);
        Assert.Null(BattleBaseController.Current);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Revive_RestoresTheSettingsShareOfHealthAndRestartsTheClock()
    {
        StartAndLand();
        // The revive is bought with gems, so the wallet needs a balance before the button is
        // pressed.
        Game.Bus.Player.MoneyManager.AddMoney(EnumBase.MoneyTypes.Gem, 1000);
        Scene.Die();
        Host.RunFor(2.6f);
        // Read while the revive offer holds time at zero, so the later differences come only from
        // the revival.
        int revivesBefore = Stage.ReviveRemaining;
        float timeBefore = Stage.TotalTime;
        BattleUiScreens.Find<BattleRevivalController>()!._buyGemBtn!.Press();
        Host.RunFor(0.5f);

        Assert.False(Hero.IsDie());
        Assert.Equal(Hero.MaxHealth * Game.Bus.Config.GameSettings.Data.battleReviveGemHealth / 100f, Hero.CurrentHealth, 2);
        Assert.False(BattleBaseController.BattleEnded);
        Assert.Equal(revivesBefore - 1, Stage.ReviveRemaining);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Hero.HasEffect(EnumBase.EffectTypes.Immortal));
        // The restarted clock's first pass runs at once.
        Assert.Equal(timeBefore + 1f, Stage.TotalTime);
        // Together with the 0.5 s above, this outlasts the immortality granted on revival.
        Host.RunFor(3.1f);
        Assert.False(Hero.HasEffect(EnumBase.EffectTypes.Immortal));
    }

    /// <summary>
    /// A win waits 1 game second and a defeat 0.5. The revive offer needs both a dead hero and a
    /// revive left: with 2 revives a dead hero gets the offer, while with 0 revives, or with the
    /// hero alive, the result opens directly.
    /// </summary>
    [Theory]
    [InlineData(true, 2, false, 1f, EnumBase.Features.BattleResult)]
    [InlineData(false, 2, true, 0.5f, EnumBase.Features.BattleRevival)]
    [InlineData(false, 0, true, 0.5f, EnumBase.Features.BattleResult)]
    [InlineData(false, 2, false, 0.5f, EnumBase.Features.BattleResult)] // the tower fell, the hero lives
    public void Ending_WaitsByOutcomeAndOpensTheRightScreen(bool win, int revives, bool heroDies, float gameWait, EnumBase.Features expected)
    {
        StartAndLand();
        Stage.ReviveRemaining = revives;
        if (win) Scene.Win();
        else if (heroDies) Scene.Die();
        else
        {
            // Ends the battle as lost without touching the hero, so he is still alive when the
            // screen is chosen.
            Scene.SetBattleWin(false);
            EventBus.Emit("BattleEnd");
        }
        EventBus.Emit("BattleEnd"); // a second end changes nothing

        // RunFor counts unscaled seconds, so the game wait is divided by the time scale. The two
        // runs stop 0.1 s before and 0.1 s after that moment, which pins down when the screen
        // opens.
        float realWait = gameWait / BattleBaseController.EndingTimeScale;
        Host.RunFor(realWait - 0.1f);
        Assert.Equal(BattleBaseController.EndingTimeScale, Time.timeScale);
        Assert.DoesNotContain(expected, Opened);
        Host.RunFor(0.2f);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, OpenedCount(expected));
        // Despite two BattleEnd events, only one screen may be open.
        Assert.Single(BattleUiScreens.OpenScreens);
    }

    [Fact]
    public void SpeedButton_CyclesUpToAboveTheMaximumThenBackToOne()
    {
        StartAndLand();
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Scene.SetSpeed();
            seen.Add(Time.timeScale);
        }
        // Starting from speed 1, the presses give 2, then 3, then wrap to 1 and begin again at 2.
        Assert.Equal(new[] { 2f, 3f, 1f, 2f }, seen);
    }

    [Fact]
    public void PauseKey_PausesOnlyWhileControlIsOn()
    {
        StartAndLand();
        // With control off the key press must be ignored; the same press a few lines down, with
        // control on, pauses.
        BattleShell.IsControl = false;
        InputSimulator.Tap(Key.Escape);
        Host.Step();
        Assert.Equal(1f, Time.timeScale);

        BattleShell.IsControl = true;
        InputSimulator.Tap(Key.Escape);
        Host.Step();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(BattleUiScreens.IsOpen(EnumBase.Features.BattlePause));
        // The back key closes it again; time runs once its closing animation is over.
        Host.RunFor(0.5f);
        InputSimulator.Tap(Key.Escape);
        Host.RunFor(0.5f);
        Assert.False(BattleUiScreens.IsOpen(EnumBase.Features.BattlePause));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void CameraZoomStep_WithTheLimitFlag_MakesTheArenaAndHoldsTheHeroInIt()
    {
        // Replaces the stage's camera table before the battle starts. The step at 3 s sets the
        // height to 12, and its limitMove flag detaches the camera from the hero and gives him an
        // arena.
        Resources.Override("DefaultData/Collection/StageCamera",
            """{"class":"StageCameraCollection","dataGroups":[{"stageId":"Stage1","details":[{"time":3,"cameraHigh":12,"limitMove":true}]}]}""");
        StartAndLand();
        // Landing has already used a little over two seconds, so this run passes the step at 3 s
        // and leaves time for the zoom to finish.
        Host.RunFor(2.2f);
        Assert.True(Hero.HasArena);
        Assert.Null(Scene.VirtualCamera!.Follow);
        Assert.Equal(12f, Camera.main!.orthographicSize, 3);

        var view = Camera.main.viewRect;
        // Puts the hero 5 units outside two edges at once; a single frame must bring him back to
        // the corner at xMax and y.
        Hero.transform.position = new Vector3(view.xMax + 5f, view.y - 5f, 0f);
        Host.Step();
        Assert.Equal(view.xMax, Hero.transform.position.X, 2);
        Assert.Equal(view.y, Hero.transform.position.Y, 2);
    }
}
