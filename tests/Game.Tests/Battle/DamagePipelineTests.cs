/*
 * Pins down what a hit does from TakeDamage onwards: shield, dodge, instant kill, critical, health
 * change, counters, effects and hurt flash. Tests call Reset first, because the service hooks,
 * random state and passive flags are static, then build fighters and an Attack with the fixture's
 * helpers. Outcomes are read from health and counters, from lambdas put into BattleServices, and
 * from each fighter's Trace, which records the order of events. Chances of 100 or -1 take luck out
 * of a roll; the dodge test instead looks at the coming draw. Effects and deaths that belong to a
 * later frame need a host.Step.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Game.Dto;
using static Game.Tests.Battle.BattleFixture;

namespace Game.Tests.Battle;

public class DamagePipelineTests : BattleRulesFixture
{
    /// <summary>
    /// Shared by the tests that need the freeze to take hold without depending on luck.
    /// </summary>
    private static readonly float[] FreezeAlways = [1f, 5f, 1f, 2f, 100f];

    /// <summary>
    /// In the first row 10 at a rate of 150% is 15, and a 20% reduction leaves 12. The second row
    /// adds 50% for the critical, giving 18. A chance of -1 rules a critical out and 100 forces it.
    /// </summary>
    [Theory]
    // damage, rate, target reduction, crit chance, crit damage → shown number and its kind
    [InlineData(10f, 150f, 20f, -1f, 50f, -12f, EnumBase.HealChangeTypes.Normal)]
    [InlineData(10f, 150f, 20f, 100f, 50f, -18f, EnumBase.HealChangeTypes.CritDamage)]
    [InlineData(40f, 100f, 0f, -1f, 0f, -40f, EnumBase.HealChangeTypes.Normal)]
    public void Physical_damage_and_criticals_reach_health_number_and_counters(float damage, float rate, float reduction, float crit, float critDamage,
        float expected, EnumBase.HealChangeTypes kind)
    {
        Reset();
        var shown = new List<(float, EnumBase.HealChangeTypes)>();
        BattleServices.ShowDamageNumber = (v, _, t, _) => shown.Add((v, t));
        var hero = Hero();
        var enemy = Enemy(100f, (RPGStatType.DamageReduction, reduction));
        int hits = 0, crits = 0;
        hero.RegisterHitedAction(() => hits++);
        hero.RegisterCritDmgAction(() => crits++);
        var attack = Attack(hero, damage, crit, critDamage);
        // The rate is a percentage set on the attack itself, apart from the damage, which comes
        // through the attacker's stats.
        attack.AttackDamageRage = rate;

        enemy.TakeDamage(attack);

        Assert.Equal(100f + expected, enemy.CurrentHealth, 3);
        Assert.Equal([(expected, kind)], shown);
        Assert.Equal(1, enemy.TakeDamageCount);
        Assert.Equal(1, hero.AtkCount);
        Assert.Equal(1, hits);
        Assert.Equal(kind == EnumBase.HealChangeTypes.CritDamage ? 1 : 0, crits);
        Assert.True(enemy.IsHurtFlash);
    }

    /// <summary>
    /// The hit takes health from 10 to -20, yet "die" is traced only during the following step,
    /// after the freeze has taken another 5. Death is thus decided in the enemy's update and not
    /// inside TakeDamage.
    /// </summary>
    [Fact]
    public void A_hit_runs_damage_then_hooks_and_counters_then_effects_then_flash_and_the_enemy_dies_on_its_next_tick()
    {
        var host = Reset();
        var hero = Hero();
        var enemy = Enemy(10f);
        // Recording the count inside the hook shows that listeners run before TakeDamageCount goes
        // up: they see 0, while the line traced after the call sees 1.
        hero.RegisterHitedAction(() => enemy.Trace.Add($"hited:count={enemy.TakeDamageCount}"));
        hero.RegisterCritDmgAction(() => enemy.Trace.Add("crit"));
        var attack = Attack(hero, 30f, 100f, 0f, (EnumBase.EffectTypes.Freeze, FreezeAlways));

        enemy.TakeDamage(attack);
        enemy.Trace.Add($"after:flash={enemy.IsHurtFlash}:count={enemy.TakeDamageCount}");
        host.Step();

        Assert.Equal(new[]
        {
            "health:-30:CritDamage:flash=False",
            "hited:count=0",
            "crit",
            "move:False:flash=False", // freeze set-up: the effect comes before the flash
            "after:flash=True:count=1",
            "health:-5:Normal:flash=False", // the freeze's own damage on its first frame (the flash is over)
            "die",
        }, enemy.Trace);
    }

    [Fact]
    public void The_shield_absorbs_one_hit_before_the_hero_rolls_anything()
    {
        Reset();
        var enemy = Enemy();
        var hero = Hero(50f);
        // Set directly, without Passive24Active, so that no roll is involved in raising the
        // shield.
        BattleManager.Passive24ShieldCount = 1;
        var attack = Attack(enemy, 20f);
        var before = Random.state;

        hero.TakeDamage(attack);
        // An unchanged random state shows that the shield is checked ahead of the dodge and
        // critical rolls. The second hit finds no shield and takes health from 50 to 30.
        Assert.Equal(before, Random.state);
        hero.TakeDamage(attack);

        Assert.Equal(["shield", "health:-20:Normal:flash=False"], hero.Trace);
        Assert.Equal(30f, hero.CurrentHealth);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(100f)]
    public void Dodge_succeeds_exactly_when_the_rate_beats_the_whole_draw(float dodgeRate)
    {
        Reset();
        var texts = new List<string>();
        BattleServices.ShowDamageText = (t, _, _) => texts.Add(t);
        var hero = Hero();
        // The large health keeps the enemy alive through 200 hits; a dead target ignores hits,
        // which would spoil the counts.
        var enemy = Enemy(1_000_000f, (RPGStatType.DodgeRate, dodgeRate));
        int dodges = 0;
        enemy.RegisterDodgeAction(() => dodges++);
        int expected = 0;
        for (int i = 0; i < 200; i++)
        {
            // The peek has to come before TakeDamage, as it reads the draw that the hit is about
            // to use. The comparison is strict: at a rate of 37 a draw of 36 dodges and a draw of
            // 37 does not.
            if (dodgeRate > PeekWhole(1)[0]) expected++;
            enemy.TakeDamage(Attack(hero, 1f));
        }

        Assert.Equal(expected, dodges);
        Assert.Equal(expected, texts.Count);
        Assert.Equal(200 - expected, enemy.TakeDamageCount);
        if (dodgeRate == 0f) Assert.Equal(0, dodges);
        if (dodgeRate == 100f) Assert.Equal(200, dodges);
    }

    /// <summary>
    /// The attack carries a sure critical and a sure freeze, so any step that still ran after the
    /// dodge would leave a trace in health, flash or effects.
    /// </summary>
    [Fact]
    public void A_dodged_hit_changes_nothing_else()
    {
        Reset();
        var enemy = Enemy(100f, (RPGStatType.DodgeRate, 100f));
        enemy.TakeDamage(Attack(Hero(), 50f, 100f, 0f, (EnumBase.EffectTypes.Freeze, FreezeAlways)));

        Assert.Equal(100f, enemy.CurrentHealth);
        Assert.False(enemy.IsHurtFlash);
        Assert.False(enemy.HasEffect(EnumBase.EffectTypes.Freeze));
    }

    [Theory]
    [InlineData(true, -100f)]   // ordinary enemy: its whole maximum, not critical
    [InlineData(false, -7f)]    // boss or hero: the instant-kill stat is ignored
    public void Instant_kill_deals_the_maximum_health_and_is_never_critical(bool allowed, float expected)
    {
        Reset();
        var shown = new List<(float, EnumBase.HealChangeTypes)>();
        BattleServices.ShowDamageNumber = (v, _, t, _) => shown.Add((v, t));
        var hero = Hero(100f, (RPGStatType.InstantKill, 100f));
        var enemy = Enemy(100f);
        enemy.IsAllowInstantKill = allowed;
        // Current health is set below the maximum so the two can be told apart: the number shown
        // is -100, not -40.
        enemy.CurrentHealth = 40f;
        int kills = 0, crits = 0;
        hero.RegisterInstantKillAction(() => kills++);
        hero.RegisterCritDmgAction(() => crits++);

        enemy.TakeDamage(Attack(hero, 7f, -1f));

        Assert.Equal([(expected, EnumBase.HealChangeTypes.Normal)], shown);
        Assert.Equal(allowed ? 1 : 0, kills);
        Assert.Equal(0, crits);
        Assert.Equal(1, hero.AtkCount);
    }

    [Fact]
    public void An_attack_without_damage_counts_nothing_but_flashes_and_applies_its_effects()
    {
        Reset();
        var shown = 0;
        BattleServices.ShowDamageNumber = (_, _, _, _) => shown++;
        var hero = Hero();
        var enemy = Enemy();
        var logs = new List<string>();
        // The log level is static: it is lowered so that debug messages reach the sink, and the
        // finally block restores it even if the hit throws.
        Log.MinimumLevel = LogLevel.Debug;
        using var sink = Log.AddSink(e => logs.Add(e.Message));
        try
        {
            enemy.TakeDamage(Attack(hero, 0f, 100f, 0f, (EnumBase.EffectTypes.Freeze, FreezeAlways)));
        }
        finally
        {
            Log.MinimumLevel = LogLevel.Info;
        }

        Assert.Equal(100f, enemy.CurrentHealth);
        Assert.Equal(0, shown);
        Assert.Equal(0, enemy.TakeDamageCount);
        Assert.Equal(0, hero.AtkCount);
        Assert.True(enemy.IsHurtFlash);
        Assert.True(enemy.HasEffect(EnumBase.EffectTypes.Freeze));
        Assert.Contains(CharacterBaseController.NoDamageLog, logs);
    }

    /// <summary>
    /// The first hit leaves 99. While the enemy is immortal, the hit of 50 and the null attack
    /// change nothing, but the burn's 3 still gets through on the next step, leaving 96.
    /// </summary>
    [Fact]
    public void Missing_attack_dead_or_immortal_targets_ignore_hits_but_running_effects_still_hurt()
    {
        var host = Reset();
        var hero = Hero();
        var enemy = Enemy();
        enemy.TakeDamage(Attack(hero, 1f, -1f, 0f, (EnumBase.EffectTypes.Burn, [1f, 3f, 1f, 10f, 0f, 100f])));
        Assert.Equal(99f, enemy.CurrentHealth);

        ImmortalEffect.Active(enemy, 3f);
        enemy.TakeDamage(Attack(hero, 50f));
        enemy.TakeDamage(null);
        host.Step(); // the burn ticks on the immortal fighter
        Assert.Equal(96f, enemy.CurrentHealth);

        var dead = Enemy();
        // Only the live flag is cleared while health stays at 100, so it is the flag that blocks
        // the hit and not an empty health value.
        dead.States.Live = false;
        dead.TakeDamage(Attack(hero, 50f));
        Assert.Equal(100f, dead.CurrentHealth);
    }

    [Fact]
    public void A_heal_caps_at_the_maximum_and_shows_in_the_heal_colour()
    {
        Reset();
        var shown = new List<(float, EnumBase.HealChangeTypes)>();
        BattleServices.ShowDamageNumber = (v, _, t, _) => shown.Add((v, t));
        int heals = 0, changes = 0;
        EventBus.AddListener("OnHeal", () => heals++);
        var hero = Hero(80f);
        hero.RegisterHealthChangeAction(() => changes++);

        // Health is already full, so it stays at 80, but the number shown is the full 5 asked for.
        // A positive change passed as Normal is displayed as Regend.
        hero.HealthChange(5f, true, EnumBase.HealChangeTypes.Normal);
        // A change of zero is dropped: it shows no number and raises neither event, so both
        // counters stay at 1.
        hero.HealthChange(0f, true, EnumBase.HealChangeTypes.Normal);

        Assert.Equal(80f, hero.CurrentHealth);
        Assert.Equal([(5f, EnumBase.HealChangeTypes.Regend)], shown);
        Assert.Equal(1, heals);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Damage_is_read_from_the_attackers_stats_at_the_moment_of_the_hit()
    {
        Reset();
        var hero = Hero();
        var enemy = Enemy();
        var attack = Attack(hero, 10f);
        // Added after the attack was built, so a damage value fixed at creation would take only
        // 10. The hit takes 10 + 5 = 15 and leaves 85.
        hero.CharStats!.AddStatModifier(RPGStatType.Damage, new RPGStatModTotalAdd(5f), true);

        enemy.TakeDamage(attack);

        Assert.Equal(85f, enemy.CurrentHealth);
    }

    [Fact]
    public void The_health_bar_follows_health_and_the_hurt_flash_clears_after_a_tenth_of_a_second()
    {
        var host = Reset(frameSeconds: 0.05f);
        var enemy = Enemy();
        var fill = new GameObject("fill");
        var bar = new GameObject("bar").AddComponent<HPBarController>();
        bar._fillImage = fill.transform;
        bar.InitData(100f);
        enemy.UseBar(bar);

        enemy.TakeDamage(Attack(Hero(), 75f));
        // The bar shows health as the fill's horizontal scale: 25 left of 100 gives 0.25, already
        // set when TakeDamage returns.
        Assert.Equal(new Vector3(0.25f, 1f, 1f), fill.transform.localScale);

        // Frames last 0.05 s, so the flash is still on after one frame and gone after three, at
        // 0.15 s. Checking there avoids depending on how the sum rounds at exactly 0.1 s.
        host.Step(1);
        Assert.True(enemy.IsHurtFlash);
        host.Step(2);
        Assert.False(enemy.IsHurtFlash);
    }
}
