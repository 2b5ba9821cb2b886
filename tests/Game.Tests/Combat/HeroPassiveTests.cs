/*
 * Drives the heroes' own passives, and one card passive, in a live battle and reads their effects
 * back. StartQuiet picks the hero and with it the set in Hero.ConfigPassives, from which Own
 * fetches one passive by type. A test then applies a cause, such as LevelTo, HealthChange, a kill
 * event or stepped frames, and compares the passive's value with the hero's stats or a weapon.
 * Each test ends by requiring that Errors is empty.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Passives;
using Game.Bus.Combat.Projectiles;
using Game.Bus.Combat.Weapons;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Tests.Combat;

/// <summary>The heroes' own passives in real battles: by hero level, by kills, by health lost, through their weapons.</summary>
public class HeroPassiveTests : CombatFixture
{
    private const string EnemyTemplate = "Prefabs/Enemies/Enemy1";

    /// <summary>
    /// Fails unless the hero has exactly one passive of type T, so a missing or doubled one shows
    /// up here and not as a wrong number later.
    /// </summary>
    private static T Own<T>() where T : class, IPassiveBase => Assert.Single(Hero.ConfigPassives.OfType<T>());

    private static EnemyBaseController Summon(Vector3 at)
    {
        var detail = PoolingManager.Instance.ShowReturnDetail<IEnemy>(Resources.Load<GameObject>(EnemyTemplate)!, at);
        var enemy = (EnemyBaseController)detail.Controller!;
        // A reused enemy was listed and given its data when first created, so only its type and
        // level are set again.
        if (detail.IsNewCreate)
        {
            SpawnEnemyManager.PushEnemyToList(detail.GObject.transform, enemy);
            enemy.SetData("Enemy1", 1, 1);
        }
        enemy.SetType(EnumBase.EnemyTypes.Enemy);
        enemy.SetLevel(1, 1, null);
        return enemy;
    }

    [Fact]
    public void Hero_passives_stay_out_of_the_passive_table_and_the_pause_list()
    {
        StartQuiet("0");
        Assert.Equal(["PassiveHero1", "PassiveHero3", "PassiveHero4"], Hero.ConfigPassives.Select(p => p.Id));
        Assert.Empty(Hero.currentPassives);
        Assert.Empty(Game.Bus.BattleUi.BattleUiHero.Snapshot().Passives);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each 5 full levels add 2, up to 10: level 12 has two steps and gives 4, level 40 would give
    /// 16 but stops at 10. At level 4 the modifier is already in the stat's list, with value 0.
    /// </summary>
    [Theory]
    [InlineData(4, 0f)]
    [InlineData(5, 2f)]
    [InlineData(12, 4f)]
    [InlineData(25, 10f)]
    [InlineData(40, 10f)]
    public void Objective_size_grows_in_steps_of_hero_levels_up_to_its_cap(int level, float size)
    {
        StartQuiet("0"); // c = (2, 5, 10)
        LevelTo(level);
        Assert.Equal(size, Own<PassiveHero3>()._statModify!.Value);
        Assert.Contains(("RPGStatModTotalAdd", size), Dump(RPGStatType.ObjectiveSize));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each full 10 % of health lost adds 5, up to 25: 37 % is three steps, so 15, while 80 % would
    /// give 40 and is cut to 25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(9f, 0f)]
    [InlineData(37f, 15f)]
    [InlineData(80f, 25f)]
    public void Damage_grows_with_the_health_lost(float lostPercent, float bonus)
    {
        StartQuiet("0"); // c = (5, 10, 25)
        Hero.HealthChange(-Hero.MaxHealth * lostPercent / 100f, false, EnumBase.HealChangeTypes.Normal);
        Assert.Equal(bonus, Own<PassiveHero1>()._statModify!.Value);
        // Healed back to full, the bonus is gone.
        Hero.HealthChange(Hero.MaxHealth, false, EnumBase.HealChangeTypes.Normal);
        Assert.Equal(0f, Own<PassiveHero1>()._statModify!.Value);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Kill_steps_raise_the_stat_bonus_until_its_cap_and_a_fixed_line_holds()
    {
        StartQuiet("1"); // every 50 kills +2 % damage and health, until 20
        var p6 = Own<PassiveHero6>();
        // Held once and read after each kill, so the passive must change this modifier's value in
        // place, not swap in a new one.
        var damage = (RPGStatModTotalPercent)p6.StatMods[RPGStatType.Damage];
        Assert.Equal(0f, damage.Value);
        var bonusAt = new Dictionary<int, float>();
        // Samples are keyed by the stage's kill count, which the event raises. The limit of 700
        // ends the loop even if that count stalls.
        for (int i = 0; i < 700 && Stage.EnemiesKilled < 650; i++)
        {
            EventBus.Emit("BattleEnemyKilled");
            bonusAt[Stage.EnemiesKilled] = damage.Value;
        }
        Assert.Equal(0f, bonusAt[49]);
        Assert.Equal(2f, bonusAt[50]);
        Assert.Equal(2f, bonusAt[75]);
        Assert.Equal(4f, bonusAt[100]);
        Assert.Equal(20f, bonusAt[500]);
        Assert.Equal(20f, bonusAt[650]); // the cap holds
        Assert.Contains(("RPGStatModTotalAdd", 5f), Dump(RPGStatType.DodgeRate)); // hero passive 7
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_bow_passive_rolls_a_special_arrow_per_arrow_of_each_salvo()
    {
        // Seeded before the battle starts so that the rolls repeat between runs; the final check
        // needs both kinds of arrow.
        Engine.Random.InitState(7);
        StartQuiet("3"); // bow hero: rate = level / 2 × 5, at most 40, +50 % damage
        var bow = (Weapon4Controller)HeroWeapons.Owned["Weapon4"].GetWeaponController();
        LevelTo(12);
        // Level 12 gives 12 / 2 × 5 = 30; level 30 would give 75 and is held at 40.
        Assert.Equal((30f, 50f), (bow._specialRate, bow._specialBonusDmg));
        LevelTo(30);
        Assert.Equal(40f, bow._specialRate);
        // A target that cannot die keeps the bow firing.
        BattleCheatModel.Current.EnemyGodMode = true;
        Summon(Hero.transform.position + new Vector3(3f, 0f, 0f));
        int special = 0, normal = 0;
        var shown = new HashSet<AttackBaseController>();
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            Host.Step();
            // Each show of a pooled arrow counts once, with the look its own roll gave it.
            foreach (var entry in bow.ProjectileCache)
            {
                var arrow = (ProjectileWeapon4)entry.Controller!;
                // A hidden arrow leaves the set, so its next use from the pool counts as a new
                // roll.
                if (!arrow.gameObject.activeSelf) shown.Remove(arrow);
                else if (shown.Add(arrow))
                {
                    if (!arrow._specialArrow!.activeSelf) { normal++; continue; }
                    special++;
                    // A special arrow carries its bonus on its own copy of the stats.
                    Assert.Equal(Stat(RPGStatType.Damage) * 1.5f, arrow.AttackData.AttackStats!.GetStat(RPGStatType.Damage)!.StatValue, 3);
                }
            }
        }
        BattleCheatModel.Current = new BattleCheatModel();
        Assert.True(special > 0 && normal > 0, $"special {special}, normal {normal}");
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_weapons_cooldown_stat_counts_once()
    {
        StartQuiet("0");
        var sword = HeroWeapons.Owned["Weapon1"].GetWeaponController();
        float plain = sword.CooldownTime;
        Hero.CreateOrUpgradePassive("Passive4");
        Hero.CreateOrUpgradePassive("Passive4"); // cooldown -8
        sword.UpdateWeaponData(null);
        Assert.Equal(plain * 0.92f, sword.CooldownTime, 4);
        sword.SetActive(false);
        sword.SetActive(true);
        sword.ActiveWeapon();
        var starts = new List<float>();
        sword.RegisterEventAction(EnumBase.WeaponEvents.StartSpawnProjectile, () => starts.Add(Time.time));
        // Four plain cooldowns hold about 4.3 shortened ones, enough for three starts. The gap is
        // measured from the second to the third, so a delay before the first does not matter.
        Host.RunFor(plain * 4f);
        Assert.True(starts.Count >= 3, "salvos: " + starts.Count);
        // One frame of slack; the stat applied twice would make it 0.8464 of the cooldown.
        Assert.InRange(starts[2] - starts[1], plain * 0.92f - 0.001f, plain * 0.92f + 1f / 60f + 0.001f);
        Assert.Empty(Errors);
    }
}
