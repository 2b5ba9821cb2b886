/*
 * Checks that boss content fits together across data tables, prefabs and skeletons. The first
 * theory goes from an enemy row to its skill rows, portrait and prefab, then looks up the names
 * that each skill refers to in the skeleton data. The second takes a stage's latest spawn entry
 * and compares it with the expected boss and with the stage's length. Neither advances the game
 * clock, so a failure points at data and not at behaviour.
 */
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Bosses;
using Game.Bus.Combat.EnemySkills;
using Game.Bus.Config;
using Game.Core;
using Game.Tests.Stage;

namespace Game.Tests.Enemies;

/// <summary>The bosses' templates against their skeleton data, their rows and portraits, and the stages they end.</summary>
public class BossContentTests : StageFixture
{
    [Theory]
    [InlineData("Boss1", typeof(Boss1Controller), 2)]
    [InlineData("Boss2", typeof(Boss2Controller), 3)]
    [InlineData("Boss3", typeof(Boss3Controller), 3)]
    [InlineData("Boss4", typeof(Boss4Controller), 3)]
    [InlineData("MiniBoss4", typeof(MiniBoss4Controller), 1)]
    [InlineData("MiniBoss5", typeof(MiniBoss5Controller), 1)]
    public void Each_boss_has_its_template_skeleton_skill_rows_and_portrait(string id, Type controller, int skills)
    {
        var row = DataManager.EnemiesData!.GetById(id);
        Assert.Equal(id, row.id);
        Assert.Equal(skills, row.skills!.Length);
        foreach (var skillId in row.skills) Assert.True(DataManager.EnemySkills!.GetById(skillId).id is not null, $"{id}: no skill row '{skillId}'");
        Assert.NotNull(Resources.Load<Sprite>("Images/Enemies/" + id));

        var template = Resources.Load<GameObject>(row.prefab!)!;
        var enemy = Assert.IsAssignableFrom<EnemyBaseController>(template.GetComponent(controller));
        var data = enemy.SkeletonAnimation!.SkeletonData!;
        // Event names are pooled over the whole skeleton, so a skill's event passes if any
        // animation carries it, not just the skill's own.
        var events = data.Animations.Values.SelectMany(a => a.Events).Select(e => e.Name).ToHashSet();
        for (int k = 1; k <= skills; k++)
        {
            // Skills are found by field name, Skill1 up to the given count, so they must stay
            // public fields; after a rename GetField returns null and the test throws.
            var skill = (EnemySkillBaseController)controller.GetField("Skill" + k)!.GetValue(enemy)!;
            Assert.NotEmpty(skill.SkillAnims);
            foreach (var name in skill.SkillAnims) Assert.True(data.FindAnimation(name) is not null, $"{id} skill {k}: no animation '{name}'");
            foreach (var e in skill.SkillAnimEvents) Assert.Contains(e, events);
            foreach (var b in skill.Bones) Assert.True(data.HasBone(b), $"{id}: no bone '{b}'");
            Assert.DoesNotContain(null, skill.Projectiles);
            Assert.DoesNotContain(null, skill.WarningObjects);
        }
    }

    [Theory]
    [InlineData("Stage1", "Boss1")]
    [InlineData("Stage2", "Boss2")]
    [InlineData("Stage3", "Boss3")]
    [InlineData("Stage4", "Boss4")]
    public void Each_stage_ends_with_its_boss(string stage, string boss)
    {
        var phases = DataManager.StageSpawn!.GetById(stage).details!;
        // Picked by start time, so the entries need not be stored in time order.
        var last = phases.MaxBy(p => p.startTimeSpawn);
        Assert.Equal((boss, EnumBase.EnemyTypes.FinalBoss), (last.enemyId, last.enemyType));
        var info = DataManager.StageInfo!.GetById(stage);
        Assert.True(info.isActive);
        Assert.True(last.startTimeSpawn < info.totalTime, $"{stage}: the boss comes after the stage's time");
    }
}
