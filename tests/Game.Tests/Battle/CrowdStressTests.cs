using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Weapons;

namespace Game.Tests.Battle;

public class CrowdStressTests : BattleSceneFixture
{
    [Fact]
    public void A_stress_battle_keeps_its_crowd_topped_up_round_an_undying_hero_firing_every_weapon_evolved()
    {
        // The battle starts as the desktop's "--stress" starts it: no waves, the stress on the director.
        // As game code: the start's async work must resume on the loop, not on the test framework's context.
        AsGameCode(() =>
        {
            CrowdStress.Prepare(80);
            SceneManager.Register(HomeScene, _ => new GameObject("Home"));
            SceneManager.LoadScene(HomeScene);
            BattleManager.GotoNormalBattle(true);
        });
        Assert.True(Host.RunUntil(() => CrowdStress.Current is { Filled: true }, 600), "the crowd never filled");

        // Every weapon with a template is owned at its last level, evolved.
        var owned = HeroWeapons.Owned.Values.ToList();
        Assert.True(owned.Count >= 5, $"{owned.Count} weapons");
        Assert.All(owned, w => Assert.True(w.Level == w.LevelMax && w.IsSpecialActive, $"{w.Id} at {w.Level}/{w.LevelMax}"));

        var mixAtFill = LiveByKind();

        // Ten seconds of battle: kills happen, the crowd is topped up, nothing hurts the hero to death.
        for (int frame = 0; frame < 600; frame++)
        {
            Host.Step();
            if (BattleUiScreens.Find<BattleMechanicSelectedController>() is { ShownCards.Count: > 0 } offer) AsGameCode(() => offer.ShownCards[0]._button?.Press());
        }
        Assert.Equal(80, SpawnEnemyManager.CountEnemiesInMap());
        Assert.True(CrowdStress.Current!.Spawned > 80, "nothing was killed and replaced");
        Assert.False(Hero.IsDie());
        // A kill is replaced by its own kind: the kinds that live longest do not take the crowd over.
        Assert.Equal(mixAtFill, LiveByKind());
        Assert.Empty(Errors);
    }

    private static Dictionary<string, int> LiveByKind()
    {
        var list = SpawnEnemyManager.EnemiesList;
        var kinds = new Dictionary<string, int>();
        for (int i = 0; i < list.Count; i++)
            if (list.IsActive(i) && list.EnemyAt(i) is EnemyBaseController e) kinds[e.EnemyId] = kinds.GetValueOrDefault(e.EnemyId) + 1;
        return kinds;
    }
}
