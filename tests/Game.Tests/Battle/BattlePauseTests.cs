using Engine;
using Game.Bus.Battle;

namespace Game.Tests.Battle;

public class BattlePauseTests
{
    [Fact]
    public void Time_runs_only_with_no_hold_at_the_speed_times_the_slow_motion_and_a_release_lifts_only_its_own_hold()
    {
        _ = new HeadlessHost();
        BattlePause.Reset();
        BattlePause.Clear();
        BattlePause.Speed = 2f;
        Assert.Equal(2f, Time.timeScale);

        // Two holds: lifting one leaves the battle stopped; lifting one not held changes nothing.
        Assert.True(BattlePause.Hold(PauseHold.CardOffer));
        Assert.False(BattlePause.Hold(PauseHold.CardOffer));
        Assert.True(BattlePause.Hold(PauseHold.PauseScreen));
        Assert.False(BattlePause.Release(PauseHold.TapToMove));
        Assert.True(BattlePause.Release(PauseHold.PauseScreen));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("CardOffer", BattlePause.Describe());

        // A stray write is put right by the next apply; the ending's slow motion multiplies the speed.
        Time.timeScale = 1f;
        BattlePause.Apply();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(BattlePause.Release(PauseHold.CardOffer));
        BattlePause.SlowMotion = 0.2f;
        Assert.Equal(0.4f, Time.timeScale, 0.0001f);

        // Only the wait for movement left: that is what the first move lifts.
        BattlePause.Hold(PauseHold.TapToMove);
        Assert.True(BattlePause.OnlyWaitingForMove);
        BattlePause.Hold(PauseHold.FocusLoss);
        Assert.False(BattlePause.OnlyWaitingForMove);

        BattlePause.Clear();
        Assert.False(BattlePause.IsHeld);
        Assert.Equal(1f, Time.timeScale);
    }
}

public class BattlePauseSceneTests : BattleSceneFixture
{
    [Fact]
    public void A_rewarded_video_stops_the_battle_while_it_shows_and_leaving_the_battle_lifts_every_hold()
    {
        QuietStage = true;
        StartAndLand();
        var video = new Game.Tests.Player.ScriptedVideoService();
        RewardedVideo.Service = video;

        video.IsShowing = true;
        Host.Step();
        Assert.True(BattlePause.Has(PauseHold.RewardedVideo));
        float t = Time.time;
        Host.RunFor(1f);
        Assert.Equal(t, Time.time);
        video.IsShowing = false;
        Host.Step(2);
        Assert.False(BattlePause.IsHeld, BattlePause.Describe());
        Assert.True(Time.time > t);

        // Holds left behind by the battle scene go with it.
        BattlePause.Hold(PauseHold.Result);
        SceneManager.LoadScene(HomeScene);
        Host.Step(2);
        Assert.False(BattlePause.IsHeld, BattlePause.Describe());
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(Errors);
    }
}
