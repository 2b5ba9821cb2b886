using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Bosses;
using Game.Bus.Combat.EnemySkills;
using Game.Core;
using Game.Tests.Battle;

namespace Game.Tests.Enemies;

/// <summary>Mini-bosses 1 to 3 in a real battle: each uses its skill on its own cooldown and reaches the hero.</summary>
public class MiniBossBattleTests : BattleSceneFixture
{
    public MiniBossBattleTests() => NoWaves = true;

    /// <summary>A mini-boss placed beside the hero that stands still, so only its skill can reach the hero.</summary>
    private static EnemyBaseController PlaceStanding(string id, Vector3 offset)
    {
        var boss = EnemyPlacer.Place(id, EnumBase.EnemyTypes.MiniBoss, 2, 1, Hero.transform.position + offset)!;
        boss.CharStats!.GetStat(RPGStatType.MoveSpeed)!.StatBaseValue = 0f;
        boss.ApplyData();
        return boss;
    }

    [Theory]
    [InlineData("MiniBoss1", 0f, 7f, "DarkBolt")]
    [InlineData("MiniBoss3", 1.7f, -0.6f, "Feather")]
    public void A_mini_boss_uses_its_skill_and_its_projectiles_hit_the_hero(string id, float dx, float dy, string projectile)
    {
        // The battle runs with the hero landed and no waves.
        StartAndLand();
        float full = Hero.CurrentHealth;
        var boss = PlaceStanding(id, new Vector3(dx, dy, 0f));

        // Nothing before the first cooldown is over.
        Host.RunFor(5.5f);
        Assert.Equal(full, Hero.CurrentHealth);

        // The skill runs: the mini-boss stands busy, then its shots reach the hero.
        bool sawBusy = false;
        for (int i = 0; i < 240 && Hero.CurrentHealth == full; i++)
        {
            Host.Step();
            sawBusy |= boss.States.IsKill;
        }
        Assert.True(sawBusy);
        Assert.True(Hero.CurrentHealth < full, "the hero was not hit");
        var source = Assert.IsType<GameObject>(boss.AttackData.AttackSourceObject);
        Assert.StartsWith(projectile, source.name);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Mini_boss_1_shows_its_arrow_along_a_fixed_aim_line_thirty_units_past_the_hero()
    {
        StartAndLand();
        var boss = (MiniBoss1Controller)PlaceStanding("MiniBoss1", new Vector3(0f, 5f, 0f));
        Host.RunFor(6.15f);
        var skill = boss.Skill1;
        Assert.True(skill._isSetTarget);
        var arrow = boss.GetComponentInChildren<WarningArrowController>()!;
        Assert.True(arrow.gameObject.activeSelf);
        // 5 units to the hero plus the 30-unit overshoot.
        Assert.Equal(35f, arrow._thisRenderer!.size.X, 2);
        var aim = skill.TargetToPos;
        // The hero steps aside; the line stays where it was fixed.
        Hero.transform.position += new Vector3(3f, 0f, 0f);
        Host.RunFor(0.3f);
        Assert.Equal(aim, skill.TargetToPos);
        // The arrow hides after its half second; the use ends and clears the line for the next one.
        Host.RunFor(2f);
        Assert.False(arrow.gameObject.activeSelf);
        Assert.False(skill._isSetTarget);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Mini_boss_1_hidden_during_its_warning_comes_back_without_the_arrow()
    {
        StartAndLand();
        var boss = PlaceStanding("MiniBoss1", new Vector3(0f, 5f, 0f));
        Host.RunFor(6.3f);
        var arrow = boss.GetComponentInChildren<WarningArrowController>()!;
        Assert.True(arrow.gameObject.activeSelf);
        boss.gameObject.SetActive(false);
        var again = PlaceStanding("MiniBoss1", new Vector3(0f, -5f, 0f));
        Assert.Same(boss, again);
        Host.RunFor(1f);
        Assert.False(arrow.gameObject.activeInHierarchy);
        Assert.False(again.States.IsKill);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Mini_boss_2_marks_spots_around_the_hero_and_its_reinforcements_arrive_on_them()
    {
        StartAndLand();
        var boss = PlaceStanding("MiniBoss2", new Vector3(0f, 6f, 0f));
        List<EnemyBaseController> Summoned() => EngineObject.FindObjectsOfType<EnemyBaseController>(includeInactive: true).Where(e => e.EnemyId == "Enemy1").ToList();
        int Markers() => EngineObject.FindObjectsOfType<Game.Bus.Combat.Weapons.AutoHideVfx>().Count(m => m.name.StartsWith("SpotMarker", StringComparison.Ordinal) && m.gameObject.activeSelf);

        // The summoning dance (0.8 s) after the 9 s cooldown; the first spot is marked one pause later.
        Host.RunFor(9.1f + 0.8f + 0.2f);
        Assert.True(boss.States.IsKill);
        Assert.Empty(Summoned());
        Host.RunFor(0.3f);
        Assert.True(Markers() >= 1);

        // Four summons 0.4 s apart, each arriving 1 s after its turn came (the hero may already have shot some).
        Host.RunFor(2.5f);
        var summoned = Summoned();
        Assert.Equal(4, summoned.Count);
        foreach (var e in summoned)
        {
            Assert.True(SpawnEnemyManager.EnemiesList.ContainsKey(e.transform));
            Assert.Equal(EnumBase.EnemyTypes.Enemy, e.EnemyType);
            Assert.Equal(3, e.Level);
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void Leaving_the_battle_takes_the_enemies_listeners_and_skill_callbacks_with_them()
    {
        StartAndLand();
        var boss = (MiniBoss1Controller)PlaceStanding("MiniBoss1", new Vector3(0f, 5f, 0f));
        Host.RunFor(1f);
        Assert.True(EventBus.ListenerCount("BattleFreezeToAllEnemy") > 0);

        // Back home: the battle scene and its pools go, and nothing of theirs is still called.
        SceneManager.LoadScene(HomeScene);
        Host.Step(3);
        Assert.True(boss.IsDestroyed);
        Assert.Equal(0, EventBus.ListenerCount("BattleFreezeToAllEnemy"));
        Assert.Equal(0, EventBus.ListenerCount("BattleClearAllEnemy"));
        Assert.Null(boss.ReActiveSkill);
        Assert.Empty(Errors);
    }
}
