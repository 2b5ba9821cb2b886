using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Weapons;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Tests.Home;

/// <summary>The player's whole path, as the desktop's journey plays it: splash, home, the real battle, its result and home again.</summary>
public class JourneyFlowTests
{
    // A tap where the button is drawn: the pointer goes down one frame and up the next.
    private static void Tap(HomeWorld w, Component button)
    {
        var at = ((RectTransform)button.transform).WorldRect().center;
        Input.FeedPointer(at);
        Input.FeedMouseButton(0, true);
        w.Host.Step();
        Input.FeedPointer(at);
        Input.FeedMouseButton(0, false);
        w.Host.Step();
    }

    private static bool Shown(Component? c) => c is not null && c.gameObject.activeInHierarchy;

    [Fact]
    public void A_returning_player_taps_through_splash_home_a_real_battle_its_result_and_back_home()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();

        // The splash offers the start; the tap goes home.
        w.Boot();
        Assert.True(w.RunUntil(() => Shown(w.Splash?._tapButton)));
        Tap(w, w.Splash._tapButton!);
        Assert.True(w.RunUntil(() => EngineObject.FindObjectOfType<HomeBattleContentController>() is not null && !GameSystems.IsChangingScene));

        // BATTLE on the home screen starts the real battle: its controller, the stage director with enemies, the hero's weapon.
        Tap(w, HomeWorld.Find<HomeBattleContentController>()._battleButton!);
        Assert.True(w.RunUntil(() => BattleBaseController.PlayerController is not null && !GameSystems.IsChangingScene));
        Assert.IsType<BattleNormalController>(BattleBaseController.Current);
        Assert.IsType<SpawnEnemyManager>(BattleBaseController.Current!._spawnEnemyManager);
        Assert.True(w.RunUntil(() => SpawnEnemyManager.EnemiesList.Count > 0));
        Assert.True(w.RunUntil(() => HeroWeapons.Owned.Count > 0), "the hero landed without a weapon");

        // The hero falls: the revive offer, declined, gives way to the result screen.
        var hero = BattleBaseController.PlayerController!;
        hero.HealthChange(-hero.CurrentHealth - 1f, false, EnumBase.HealChangeTypes.Normal);
        Assert.True(w.RunUntil(() => Shown(BattleUiScreens.Find<BattleRevivalController>()?._declineBtn)));
        w.Host.RunFor(0.5f);
        Tap(w, BattleUiScreens.Find<BattleRevivalController>()!._declineBtn!);
        Assert.True(w.RunUntil(() => Shown(BattleUiScreens.Find<BattleResultController>()?._homeButton)));
        Assert.False(BattleBaseController.StageInfo!.IsWin);

        // Home from the result screen.
        w.Host.RunFor(1f);
        Tap(w, BattleUiScreens.Find<BattleResultController>()!._homeButton!);
        Assert.True(w.RunUntil(() => GameSystems.CurrentScene == EnumBase.Scenes.HomeScene && !GameSystems.IsChangingScene
            && EngineObject.FindObjectOfType<HomeBattleContentController>() is not null));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Losing_the_window_in_a_real_battle_pauses_it_once_and_reports_the_quit()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        HomeWorld.Find<HomeBattleContentController>()._battleButton!.onClick.Invoke();
        Assert.True(w.RunUntil(() => HeroWeapons.Owned.Count > 0 && !GameSystems.IsChangingScene));
        var sink = new MemoryAnalyticsService();
        Analytics.Service = sink;

        Runtime.Current.RaiseFocus(false);
        w.Host.Step(2);

        // One pause screen (the battle's and the shell's focus handling do not stack two), one quit report with the weapons.
        Assert.Equal(0f, Time.timeScale);
        Assert.Single(BattleUiScreens.OpenScreens, s => s.FeatureType == EnumBase.Features.BattlePause);
        Assert.Single(EngineObject.FindObjectsOfType<BattlePauseController>());
        var quit = Assert.Single(sink.Records, r => r.Name == "battle_quit");
        Assert.Contains(quit.Parameters, p => HeroWeapons.Owned.ContainsKey(p.Key));
        Assert.Empty(w.Errors);
    }
}
