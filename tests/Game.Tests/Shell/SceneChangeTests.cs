/*
 * Drives scene changes through the booted shell on a headless host and checks the input latch, the
 * loading overlay and the cancel sources for battle and home. The tests boot to the splash scene,
 * request a change, then run the host until GameSystems.IsControl is true again, which marks the
 * end of the change. The sources are static on GameSystems and get replaced by a change, so the
 * old token or source has to be captured before the request.
 */
using Engine;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Tests.Shell;

public class SceneChangeTests
{
    private static T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>()!;

    [Fact]
    public void Splash_home_battle_and_back_with_the_overlay_and_input_latch()
    {
        var host = ShellTestHost.Booted();
        var splash = Find<SplashScreneController>();
        // The two waits bracket the delay: the button is still hidden after 1.9 s and visible
        // after 2.3 s.
        host.RunFor(1.9f);
        Assert.False(splash._tapButton!.gameObject.activeSelf);
        host.RunFor(0.4f);
        Assert.True(splash._tapButton.gameObject.activeSelf);

        var overlay = GameSystems.Instance.OverviewCanvasController!;
        GameSystems.Instance.ChangeScene(EnumBase.Scenes.HomeScene);
        Assert.False(GameSystems.IsControl);
        // One fade is about 0.3 s, a third of the 0.9 s minimum asserted in the next test, so the
        // overlay is opaque by now.
        host.RunFor(0.32f);
        Assert.True(overlay.IsLoadingShown);
        Assert.Equal(1f, overlay.LoadingAlpha, 3);
        Assert.True(host.RunUntil(() => GameSystems.IsControl, 200));
        Assert.False(overlay.IsLoadingShown);
        Assert.Equal(EnumBase.Scenes.HomeScene, GameSystems.CurrentScene);
        Assert.NotNull(Find<HomeSceneController>());
        Assert.Null(EngineObject.FindObjectOfType<SplashScreneController>());

        // Entering a battle from a paused game: the change completes and time runs again.
        var firstBattleToken = GameSystems.BattleCancelToken.Token;
        Time.timeScale = 0;
        GameSystems.Instance.ChangeScene(EnumBase.Scenes.BattleScene);
        // No frame has run since the request, so the old source must be cancelled inside
        // ChangeScene itself, not later in the change.
        Assert.True(firstBattleToken.IsCancellationRequested);
        Assert.True(host.RunUntil(() => GameSystems.IsControl, 200));
        Assert.Equal(1f, Time.timeScale);
        Assert.NotNull(Game.Bus.Battle.BattleBaseController.Current); // the real battle, not a stand-in

        var battleToken = GameSystems.BattleCancelToken.Token;
        var homeToken = GameSystems.HomeCancelToken!.Token;
        GameSystems.Instance.ChangeScene(EnumBase.Scenes.HomeScene);
        Assert.True(homeToken.IsCancellationRequested);
        Assert.False(battleToken.IsCancellationRequested); // only the entered scene's source is renewed
        Assert.True(host.RunUntil(() => GameSystems.IsControl, 200));
        Assert.Equal(EnumBase.Scenes.HomeScene, GameSystems.CurrentScene);
        // The shell and its overlay survived every change.
        Assert.True(EngineObject.IsAlive(overlay));
    }

    [Fact]
    public void A_change_lasts_at_least_three_fades_and_a_second_request_meanwhile_is_ignored()
    {
        var host = ShellTestHost.Booted();
        var shell = GameSystems.Instance;
        // Holds the source object, not its token, so that renewal can be told by reference.
        var token = GameSystems.BattleCancelToken;
        int loads = 0;
        Runtime.Current.Scenes.SceneLoaded += s => { if (s.name == "BattleScene") loads++; };
        float start = Time.unscaledTime;
        shell.ChangeScene(EnumBase.Scenes.BattleScene);
        var renewed = GameSystems.BattleCancelToken;
        shell.ChangeScene(EnumBase.Scenes.BattleScene); // a double tap
        // An accepted second request would have renewed the source again, so the same instance
        // shows it was dropped.
        Assert.Same(renewed, GameSystems.BattleCancelToken);
        Assert.True(token.IsCancellationRequested);
        Assert.True(host.RunUntil(() => GameSystems.IsControl, 200));
        Assert.True(Time.unscaledTime - start >= 0.9f);
        // Extra frames give a wrongly queued second load the chance to be counted.
        host.Step(5);
        Assert.Equal(1, loads);
        Assert.False(renewed.IsCancellationRequested);
    }

    [Fact]
    public void Changing_to_splash_leaves_both_sources_untouched()
    {
        var host = ShellTestHost.Booted();
        var battle = GameSystems.BattleCancelToken;
        // Creates a home source without entering home, so there are two sources to compare after
        // the change.
        GameSystems.InitCancelToken(EnumBase.Scenes.HomeScene);
        var home = GameSystems.HomeCancelToken!;
        GameSystems.Instance.ChangeScene(EnumBase.Scenes.SplashScene);
        Assert.True(host.RunUntil(() => GameSystems.IsControl, 200));
        Assert.Same(battle, GameSystems.BattleCancelToken);
        Assert.Same(home, GameSystems.HomeCancelToken);
        Assert.False(battle.IsCancellationRequested || home.IsCancellationRequested);
    }
}
