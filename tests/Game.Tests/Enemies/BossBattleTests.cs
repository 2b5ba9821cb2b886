using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Bosses;
using Game.Bus.Combat.EnemySkills;
using Game.Bus.Progression;
using Game.Core;
using Game.Dto;
using Game.Tests.Battle;

namespace Game.Tests.Enemies;

/// <summary>Bosses 1 to 4 and mini-bosses 4 and 5 in a real battle, each skill used in turn on a standing, sturdy boss.</summary>
public class BossBattleTests : BattleSceneFixture
{
    public BossBattleTests() => NoWaves = true;

    /// <summary>A boss placed beside the hero that stands still and outlasts the hero's weapons.</summary>
    private static EnemyBaseController PlaceBoss(string id, Vector3 offset, EnumBase.EnemyTypes type = EnumBase.EnemyTypes.FinalBoss)
    {
        var boss = EnemyPlacer.Place(id, type, 2, 1, Hero.transform.position + offset)!;
        boss.CharStats!.GetStat(RPGStatType.MoveSpeed)!.StatBaseValue = 0f;
        boss.CharStats!.GetStat(RPGStatType.Health)!.StatBaseValue = 1e7f;
        boss.ApplyData();
        boss.SetMaxHealth();
        boss.CurrentHealth = boss.MaxHealth;
        return boss;
    }

    private static EnemySkillBaseController Slot(EnemyBaseController boss, int k) =>
        boss.BoundSkills.OfType<EnemySkillBaseController>().ElementAt(k);

    private static List<T> Shown<T>(string prefix) where T : Component =>
        EngineObject.FindObjectsOfType<T>().Where(c => c.name.StartsWith(prefix, StringComparison.Ordinal) && c.gameObject.activeInHierarchy).ToList();

    private static void Kill(EnemyBaseController boss)
    {
        boss.HealthChange(-boss.CurrentHealth, false, EnumBase.HealChangeTypes.Normal);
        boss.Die();
    }

    private static string? Anim(EnemyBaseController boss) => boss.SkeletonAnimation?.AnimationName;

    [Theory]
    [InlineData("Boss1", 1, "Enemy1", 4, 3)]
    [InlineData("Boss2", 1, "Enemy2", 4, 3)]
    [InlineData("Boss3", 1, "Enemy3", 3, 3)]
    [InlineData("Boss4", 1, "Enemy1", 4, 4)]
    public void A_boss_summons_registered_levelled_reinforcements_around_the_hero(string id, int slot, string summonedId, int count, int level)
    {
        StartAndLand();
        var boss = PlaceBoss(id, new Vector3(0f, 6f, 0f));
        List<EnemyBaseController> Summoned() => EngineObject.FindObjectsOfType<EnemyBaseController>(includeInactive: true).Where(e => e.EnemyId == summonedId).ToList();
        Assert.Empty(Summoned());

        Slot(boss, slot).ActiveSkill();
        Assert.True(boss.States.IsKill);
        Host.RunFor(5f);
        var summoned = Summoned();
        Assert.Equal(count, summoned.Count);
        foreach (var e in summoned)
        {
            Assert.True(SpawnEnemyManager.EnemiesList.ContainsKey(e.transform), "a summon is missing from the registry");
            Assert.Equal(EnumBase.EnemyTypes.Enemy, e.EnemyType);
            Assert.Equal(level, e.Level);
        }
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("Boss1", EnumBase.CollectionKey.Collection_9)]
    [InlineData("Boss2", EnumBase.CollectionKey.Collection_10)]
    [InlineData("Boss3", EnumBase.CollectionKey.Collection_11)]
    [InlineData("Boss4", EnumBase.CollectionKey.Collection_12)]
    public void A_boss_death_adds_one_to_its_kill_quest_also_when_the_pooled_boss_comes_back(string id, EnumBase.CollectionKey quest)
    {
        StartAndLand();
        long before = CollectionsManager.GetProgress(quest);
        var boss = PlaceBoss(id, new Vector3(0f, 6f, 0f));
        // The boss bar shows this boss.
        Assert.True(BattleFinalBossInfor.Current!._bossIcon!.enabled, "no portrait on the boss bar");
        Assert.True(BattleFinalBossInfor.Current._bossHPBar!.maxValue > 0f);
        Kill(boss);
        Assert.False(boss.IsLive);
        Assert.Equal(before + 1, CollectionsManager.GetProgress(quest));

        // Placed again from its pool as a mini-boss then as the final boss: one count per death, never two.
        boss.gameObject.SetActive(false);
        var again = PlaceBoss(id, new Vector3(0f, -6f, 0f), EnumBase.EnemyTypes.MiniBoss);
        Assert.Same(boss, again);
        again.gameObject.SetActive(false);
        again = PlaceBoss(id, new Vector3(0f, -6f, 0f));
        Kill(again);
        Assert.Equal(before + 2, CollectionsManager.GetProgress(quest));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("Boss1", 0, 1.8f, "BossShell", "ShellArea")]
    [InlineData("Boss2", 0, 1.6f, "LobPool", "LobPool")]
    [InlineData("Boss4", 2, 1.0f, "SlipPatch", "SlipPatch")]
    [InlineData("MiniBoss5", 0, 1.85f, "Bomb", "BombArea")]
    public void A_boss_hidden_mid_skill_takes_its_shots_and_moves_with_it(string id, int slot, float at, string inFlight, string left)
    {
        StartAndLand();
        var boss = PlaceBoss(id, new Vector3(0f, 6f, 0f), id.StartsWith("Mini", StringComparison.Ordinal) ? EnumBase.EnemyTypes.MiniBoss : EnumBase.EnemyTypes.FinalBoss);
        Slot(boss, slot).ActiveSkill();
        Host.RunFor(at);
        if (inFlight != left) Assert.NotEmpty(Shown<Component>(inFlight));
        boss.gameObject.SetActive(false);
        Assert.Empty(Shown<Component>(inFlight));

        var again = PlaceBoss(id, new Vector3(-4f, 6f, 0f), boss.EnemyType);
        var placed = again.transform.position;
        Host.RunFor(3f);
        Assert.Empty(Shown<Component>(left));
        Assert.Equal(placed, again.transform.position);
        Assert.True(again.GetComponent<Collider2D>()!.enabled);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Boss_1_marks_spots_near_the_hero_and_lands_a_shell_and_a_damaging_area_on_each()
    {
        StartAndLand();
        var boss = (Boss1Controller)PlaceBoss("Boss1", new Vector3(0f, 6f, 0f));
        var hero = Hero.transform.position;
        var skill = boss.Skill1;
        skill.ActiveSkill();
        Assert.True(boss.LockMove);
        Host.RunFor(0.6f);
        // Spots are picked when the first step ends: three, each within the row's 2.5 of the hero on both axes.
        Assert.Equal(3, skill._posList.Count);
        foreach (var p in skill._posList)
        {
            Assert.InRange(p.X, hero.X - 2.5f, hero.X + 2.5f);
            Assert.InRange(p.Y, hero.Y - 2.5f, hero.Y + 2.5f);
        }
        Assert.True(Shown<Game.Bus.Combat.Weapons.AutoHideVfx>("SpotMarker").Count >= 3);

        // The fire step at 1.7 s; shells fly at 8 units a second from the cannon.
        // The hero walks off (an area that touches it goes with the hit): one area lies on each spot.
        Hero.transform.position += new Vector3(12f, 0f, 0f);
        Host.RunFor(2.6f);
        var areas = Shown<AttackBaseController>("ShellArea");
        Assert.Equal(3, areas.Count);
        foreach (var p in skill._posList)
            Assert.Contains(areas, a => Vector2.Distance(p, new Vector2(a.transform.position.X, a.transform.position.Y)) < 0.01f);
        Assert.Empty(Shown<Component>("BossShell"));
        // The six steps end the skill: the boss runs again.
        Host.RunFor(1.5f);
        Assert.False(boss.LockMove);
        Assert.Equal("run", Anim(boss)?.ToLowerInvariant());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Boss_2_lobs_from_where_it_stood_onto_spots_beyond_the_hero_and_the_pools_hurt_only_once_landed()
    {
        StartAndLand();
        var boss = (Boss2Controller)PlaceBoss("Boss2", new Vector3(0f, 6f, 0f));
        var skill = boss.Skill1;
        var stood = boss.transform.position;
        skill.ActiveSkill();
        // The spots are fixed at once, 3 units beyond the hero seen from the boss; the boss still walks for 1 s.
        Assert.True(skill._isInitTarget);
        Assert.Equal(3, skill._targetToPos.Count);
        foreach (var p in skill._targetToPos) Assert.Equal(6f + 3f, Vector3.Distance(stood, p), 2);
        Assert.False(boss.LockMove);
        Assert.Equal(stood, skill.TargetFromPos);
        Host.RunFor(1.05f);
        Assert.True(boss.LockMove);

        // The throw event 0.5 s into the throw; the lobs fly harmless, then lie as full-size pools.
        Host.RunFor(0.5f);
        var lobs = Shown<Boss2Skill1ProjectileController>("LobPool");
        Assert.NotEmpty(lobs);
        Assert.All(lobs, l => Assert.False(l.GetComponent<Collider2D>()!.enabled));
        Host.RunFor(1.5f);
        var pools = Shown<Boss2Skill1ProjectileController>("LobPool");
        Assert.Equal(3, pools.Count);
        foreach (var pool in pools)
        {
            Assert.True(pool.GetComponent<Collider2D>()!.enabled);
            Assert.Equal(pool.ProjectileSize, pool.transform.localScale.X, 2);
            Assert.Contains(skill._targetToPos, p => Vector3.Distance(p, pool.transform.position) < 0.01f);
        }
        // They lie for the row's 3 s.
        Host.RunFor(3.2f);
        Assert.Empty(Shown<Boss2Skill1ProjectileController>("LobPool"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Boss_2_charges_blocking_and_resisting_and_an_early_arrival_cancels_the_limit()
    {
        StartAndLand();
        var boss = (Boss2Controller)PlaceBoss("Boss2", new Vector3(0f, 6f, 0f));
        var charge = boss.Skill3;
        float resistance = boss.GetStat(RPGStatType.EffectResistance);
        charge.ActiveSkill();
        Assert.True(boss.HasEffect(EnumBase.EffectTypes.Block));
        Assert.True(boss.IsLockFlip);
        Assert.Equal(resistance + 100f, boss.GetStat(RPGStatType.EffectResistance), 2);
        var arrow = boss.GetComponentInChildren<WarningArrowController>()!;
        Assert.True(arrow.gameObject.activeSelf);

        // The wind-up (0.8 s) then the dash, 6 units past the hero, at 16 units a second; the hero steps aside.
        Host.RunFor(0.85f);
        Assert.True(charge.IsCharging);
        var end = charge.TargetToPos;
        Assert.Equal(-6f, end.Y, 2);
        Hero.transform.position += new Vector3(3f, 0f, 0f);
        Host.RunFor(1f);
        Assert.False(charge.IsCharging, $"at {boss.transform.position}, end {end}");
        Assert.Equal(end, boss.transform.position);
        Assert.False(boss.HasEffect(EnumBase.EffectTypes.Block));
        Assert.False(boss.IsLockFlip);
        Assert.Equal(resistance, boss.GetStat(RPGStatType.EffectResistance), 2);

        // The next skill plays past the 3 s mark of the dash: nothing forces the run state into it.
        Host.RunFor(1.05f);
        boss.PlayAnimOnce("Summon");
        boss.CanMove(false);
        Host.RunFor(1.1f);
        Assert.Equal("Summon", Anim(boss));
        Assert.True(boss.LockMove);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(16f)]
    [InlineData(0f)]
    public void Boss_2_charge_whose_end_is_within_the_arrival_distance_arrives_at_once(float speed)
    {
        StartAndLand();
        var boss = (Boss2Controller)PlaceBoss("Boss2", new Vector3(0f, 6f, 0f));
        var charge = boss.Skill3;
        charge.ActiveSkill();
        // The dash's end 0.1 from the boss, toward the hero (the reach beyond the hero turned back short of it).
        charge.MoveSpeed = speed;
        charge.SkillDataValues[EnumBase.MechanicTypes.range] = [0.1f - Vector3.Distance(boss.transform.position, Hero.transform.position)];
        var stood = boss.transform.position;

        Host.RunFor(0.85f); // the wind-up, then the dash's first step
        Assert.False(charge.IsCharging);
        Assert.Equal(0.1f, Vector3.Distance(stood, boss.transform.position), 3);
        Assert.False(boss.HasEffect(EnumBase.EffectTypes.Block));
        Assert.False(boss.IsLockFlip);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Boss_2_charge_held_up_by_the_hero_ends_at_its_limit_wherever_the_boss_stands()
    {
        StartAndLand();
        var boss = (Boss2Controller)PlaceBoss("Boss2", new Vector3(0f, 6f, 0f));
        var charge = boss.Skill3;
        charge.ActiveSkill();
        // The hero's body stops the dash; 3 s after the dash began everything is restored.
        Host.RunFor(0.8f + 2.9f);
        Assert.True(charge.IsCharging);
        Assert.True(boss.HasEffect(EnumBase.EffectTypes.Block));
        Host.RunFor(0.2f);
        Assert.False(charge.IsCharging);
        Assert.False(boss.HasEffect(EnumBase.EffectTypes.Block));
        Assert.False(boss.LockMove);
        var at = boss.transform.position;
        Host.RunFor(0.5f);
        Assert.True(Vector3.Distance(at, boss.transform.position) < 0.5f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Boss_2_hidden_mid_charge_comes_back_without_block_or_bonus_and_its_next_charge_resists_again()
    {
        StartAndLand();
        var boss = (Boss2Controller)PlaceBoss("Boss2", new Vector3(0f, 6f, 0f));
        float resistance = boss.GetStat(RPGStatType.EffectResistance);
        boss.Skill3.ActiveSkill();
        Host.RunFor(0.9f);
        var at = boss.transform.position;
        boss.gameObject.SetActive(false);

        var again = (Boss2Controller)PlaceBoss("Boss2", new Vector3(3f, 6f, 0f));
        Assert.Same(boss, again);
        var placed = again.transform.position;
        Assert.False(again.HasEffect(EnumBase.EffectTypes.Block));
        Assert.Equal(resistance, again.GetStat(RPGStatType.EffectResistance), 2);
        // The old dash does not carry it on, and the old limit does not fire into its new life.
        Host.RunFor(3.5f);
        Assert.Equal(placed, again.transform.position);
        Assert.NotEqual(at, placed);

        // Its stats were rebuilt at the set-up: the bonus is attached to the new ones.
        again.Skill3.ActiveSkill();
        Assert.Equal(resistance + 100f, again.GetStat(RPGStatType.EffectResistance), 2);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Boss_3_draws_a_fan_of_arrows_and_throws_three_waves_of_feathers_along_it()
    {
        StartAndLand();
        // Far enough that the three waves are out before the first feather reaches the hero.
        var boss = (Boss3Controller)PlaceBoss("Boss3", new Vector3(0f, 14f, 0f));
        var skill = boss.Skill1;
        skill.ActiveSkill();
        Host.RunFor(0.3f);
        Assert.True(boss.LockMove);
        // Three arrow ends 30 units from the boss, 20 degrees apart, the middle one on the aim line.
        Assert.Equal(3, skill._listPos.Count);
        var from = boss.transform.position;
        float Angle(Vector3 p) => MathF.Atan2(p.Y - from.Y, p.X - from.X) * 57.29578f;
        Assert.Equal(-90f, Angle(skill._listPos[1]), 1);
        Assert.Equal(-110f, Angle(skill._listPos[0]), 1);
        Assert.Equal(-70f, Angle(skill._listPos[2]), 1);
        Assert.All(skill._listPos, p => Assert.Equal(30f, Vector3.Distance(from, p), 2));

        // The throw 0.5 s after the arrows and 0.3 s into the animation: waves 0.35 s apart.
        var seen = new HashSet<Boss3Skill1ProjectileController>();
        int maxShown = 0;
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            var shown = Shown<Boss3Skill1ProjectileController>("FeatherShot");
            maxShown = Math.Max(maxShown, shown.Count);
            foreach (var f in shown) seen.Add(f);
        }
        Assert.Equal(9, maxShown);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Boss_3_strike_markers_follow_the_hero_then_stand_and_the_strike_lands_where_they_stood()
    {
        StartAndLand();
        var boss = (Boss3Controller)PlaceBoss("Boss3", new Vector3(0f, 6f, 0f));
        boss.Skill3.ActiveSkill();
        // The cast event 0.4 s in: the first marker on the hero.
        Host.RunFor(0.45f);
        var marker = Assert.Single(Shown<FollowObject>("FollowMarker"));
        var h0 = Hero.transform.position; var m0 = marker.transform.position;
        Hero.transform.position += new Vector3(2f, 0f, 0f);
        Host.RunFor(0.2f);
        Assert.True(Hero.transform.position == marker.transform.position, $"hero {h0} -> {Hero.transform.position}, marker {m0} -> {marker.transform.position}, focus {BattleContext.Player?.name}");
        // After its 1 s of following it stands; the hero walks away from it.
        Host.RunFor(0.8f);
        var stood = marker.transform.position;
        Hero.transform.position += new Vector3(2f, 0f, 0f);
        Host.RunFor(0.2f);
        Assert.Equal(stood, marker.transform.position);
        Host.RunFor(0.35f);
        var strike = Shown<AttackBaseController>("Strike").First();
        Assert.Equal(stood, strike.transform.position);
        Assert.False(marker.gameObject.activeSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Boss_3_strikes_track_the_tower_while_the_hero_is_out_of_range_and_the_hero_once_back()
    {
        PlayerData.BattleData.ChapterIdSelected = "Stage2";
        StartAndLand();
        var tower = EngineObject.FindObjectsOfType<Game.Bus.Combat.Tower.TowerController>().Single().transform;
        var boss = (Boss3Controller)PlaceBoss("Boss3", tower.position + new Vector3(0f, 6f, 0f) - Hero.transform.position);
        Hero.transform.position = boss.transform.position + new Vector3(boss.DetectRange + 5f, 0f, 0f);
        boss.Skill3.ActiveSkill();
        Host.RunFor(0.45f);
        var first = Assert.Single(Shown<FollowObject>("FollowMarker"));
        Assert.Same(tower, first.target);
        // Back within the boss's range before the second strike (0.6 s after the first): it follows the hero.
        Hero.transform.position = boss.transform.position + new Vector3(2f, -2f, 0f);
        Host.RunFor(0.6f);
        Assert.Contains(Shown<FollowObject>("FollowMarker"), m => m.target == Hero.transform);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Boss_4_throws_one_shot_along_each_arrow_of_its_fan()
    {
        StartAndLand();
        var boss = (Boss4Controller)PlaceBoss("Boss4", new Vector3(0f, 6f, 0f));
        var skill = boss.Skill1;
        skill.ActiveSkill();
        Host.RunFor(0.3f);
        Assert.Equal(3, skill._listPos.Count);
        Assert.Equal(3, boss.GetComponentsInChildren<WarningArrowController>().Length);
        Host.RunFor(0.65f);
        var shots = Shown<AttackBaseController>("DarkBolt");
        Assert.Equal(3, shots.Count);
        foreach (var p in skill._listPos) Assert.Contains(shots, s => s.TargetPos == p);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Boss_4_leaps_over_the_midpoint_onto_the_hero_and_leaves_a_slippery_shock_area()
    {
        StartAndLand();
        var boss = (Boss4Controller)PlaceBoss("Boss4", new Vector3(0f, 6f, 0f));
        var slam = boss.Skill3;
        var hero = Hero.transform.position;
        var start = boss.transform.position;
        slam.ActiveSkill();
        Assert.False(boss.GetComponent<Collider2D>()!.enabled);
        Assert.Equal(new Vector2(hero.X, hero.Y), slam._targetPoint);
        // Take-off at 0.35 s, 1.4 s of rise to 4 above the midpoint.
        Host.RunFor(0.35f + 1.4f + 0.02f);
        var mid = (start + hero) / 2f + new Vector3(0f, 4f, 0f);
        Assert.True(Vector3.Distance(mid, boss.transform.position) < 1f, $"at {boss.transform.position}, top {mid}");
        // 0.3 s of fall onto the spot; the impact area carries the slip, the boss's own touch does not.
        Host.RunFor(0.35f);
        // Landed on the hero, then pushed off the hero's body by the crowd step.
        Assert.True(Vector3.Distance(new Vector3(hero.X, hero.Y, 0f), boss.transform.position) < 1.6f, $"at {boss.transform.position}");
        Assert.True(boss.GetComponent<Collider2D>()!.enabled);
        var area = Assert.Single(Shown<AttackBaseController>("SlipPatch"));
        Assert.True(area.AttackData.EffectsAttack.ContainsKey(EnumBase.EffectTypes.Slip));
        Assert.False(boss.AttackData.EffectsAttack.ContainsKey(EnumBase.EffectTypes.Slip));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Mini_boss_4_flies_off_marks_the_hero_and_drops_onto_the_marked_spot()
    {
        StartAndLand();
        var boss = (MiniBoss4Controller)PlaceBoss("MiniBoss4", new Vector3(0f, 4f, 0f), EnumBase.EnemyTypes.MiniBoss);
        var skill = boss.Skill1;
        float y0 = boss.transform.position.Y;
        skill.ActiveSkill();
        Assert.False(boss.GetComponent<Collider2D>()!.enabled);
        Host.RunFor(1.02f);
        Assert.Equal(y0 + 20f, boss.transform.position.Y, 2);
        // The marker rides on the hero for half a second, then the spot is where the hero stood then.
        Hero.transform.position += new Vector3(1.5f, 0f, 0f);
        Host.RunFor(0.5f);
        var spot = Hero.transform.position;
        Hero.transform.position += new Vector3(3f, 0f, 0f);
        Host.RunFor(0.1f);
        Assert.Equal(new Vector2(spot.X, spot.Y), skill._targetPoint);
        // 1 s later it hangs above the spot, 0.3 s later it falls for 0.4 s.
        Host.RunFor(1.0f);
        Assert.Equal(spot.Y + 20f, boss.transform.position.Y, 2);
        Host.RunFor(0.75f);
        Assert.Equal(new Vector3(spot.X, spot.Y, 0f), boss.transform.position);
        Assert.True(boss.GetComponent<Collider2D>()!.enabled);
        var area = Assert.Single(Shown<AttackBaseController>("SlipPatch"));
        Assert.Equal(1.5f, area.transform.localScale.X, 2);
        Assert.True(area.AttackData.EffectsAttack.ContainsKey(EnumBase.EffectTypes.Slip));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Mini_boss_4_hidden_in_the_air_neither_moves_on_nor_lands_a_shock_area()
    {
        StartAndLand();
        var boss = (MiniBoss4Controller)PlaceBoss("MiniBoss4", new Vector3(0f, 4f, 0f), EnumBase.EnemyTypes.MiniBoss);
        boss.Skill1.ActiveSkill();
        Host.RunFor(1.8f);
        boss.gameObject.SetActive(false);
        var again = PlaceBoss("MiniBoss4", new Vector3(-3f, 4f, 0f), EnumBase.EnemyTypes.MiniBoss);
        var placed = again.transform.position;
        Host.RunFor(3f);
        Assert.Equal(placed, again.transform.position);
        Assert.Empty(Shown<AttackBaseController>("SlipPatch"));
        Assert.True(again.GetComponent<Collider2D>()!.enabled);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Mini_boss_5_lobs_its_shots_onto_the_spot_where_its_marker_was_hidden()
    {
        StartAndLand();
        var boss = (MiniBoss5Controller)PlaceBoss("MiniBoss5", new Vector3(0f, 5f, 0f), EnumBase.EnemyTypes.MiniBoss);
        var skill = boss.Skill1;
        skill.ActiveSkill();
        Host.RunFor(0.1f);
        // The marker settles on the hero; the mini-boss still walks during the warning second.
        var marker = Assert.Single(Shown<FollowObject>("FollowMarker"));
        Assert.Equal(Hero.transform.position, marker.transform.position);
        Assert.False(boss.LockMove);
        Host.RunFor(1f);
        Assert.True(boss.LockMove);
        // The first release 0.2 s into the release step (after the 0.6 s cast) hides the marker where it stood.
        Host.RunFor(0.6f + 0.25f);
        Assert.False(marker.gameObject.activeSelf);
        var spot = marker.transform.position;
        Hero.transform.position += new Vector3(3f, 0f, 0f);
        int areas = 0;
        var seen = new HashSet<AttackBaseController>();
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            foreach (var a in Shown<AttackBaseController>("BombArea"))
            {
                if (!seen.Add(a)) continue;
                areas++;
                Assert.True(Vector3.Distance(spot, a.transform.position) < 0.01f, $"area at {a.transform.position}, spot {spot}");
            }
            seen.RemoveWhere(a => !a.gameObject.activeSelf);
        }
        Assert.Equal(3, areas);
        Assert.Equal(0, skill.objectCasted);
        Assert.Equal(0, skill.currentPos);
        Assert.Empty(Errors);
    }
}
