/*
 * Checks how status effects start, act and end on fighters in a small scripted battle. A test
 * calls Reset for a fresh host, lands an effect through TakeDamage with a raw array of numbers,
 * steps the host and reads health, flags, stats or position. Frames last 0.25 s unless Reset is
 * given another length, so four steps make one second. The meaning of an array slot depends on the
 * effect, but the chance in percent comes last. Immortal is the exception: it is started directly,
 * without an attack.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Game.Dto;
using static Game.Tests.Battle.BattleFixture;

namespace Game.Tests.Battle;

public class StatusEffectTests : BattleRulesFixture
{
    private const EnumBase.EffectTypes Freeze = EnumBase.EffectTypes.Freeze;

    /// <summary>
    /// Lands one effect by way of a normal attack, so dodge, critical and chance draws are made as
    /// in play. With the default damage of 0, health lost afterwards comes from the effect alone.
    /// </summary>
    private static void Hit(CharacterBaseController target, CharacterBaseController? source, EnumBase.EffectTypes effect, float[] values, float damage = 0f) =>
        target.TakeDamage(Attack(source, damage, -1f, 0f, (effect, values)));

    /// <summary>
    /// A resistance of 50 halves both the time and the damage of the effect: 2 s become 1 s, or
    /// four frames, and 20 becomes 10. The hit itself is not reduced, so health goes 100, 80, 70.
    /// </summary>
    [Fact]
    public void Freeze_by_time_is_shortened_and_weakened_by_resistance_and_stops_moving_until_it_ends()
    {
        var host = Reset();
        var enemy = Enemy(100f, (RPGStatType.EffectResistance, 50f));
        // kind 2: 100 % of the physical damage (20), duration kind time, 2 s, chance 100
        Hit(enemy, Hero(), Freeze, [2f, 100f, 1f, 2f, 100f], damage: 20f);
        Assert.Equal(80f, enemy.CurrentHealth);
        Assert.True(enemy.LockMove);
        Assert.False(enemy.IsAnimActive);

        host.Step(); // first frame: half the damage, once
        Assert.Equal(70f, enemy.CurrentHealth);
        host.Step(2);
        Assert.True(enemy.HasEffect(Freeze));
        host.Step(); // 1 s gathered
        Assert.False(enemy.HasEffect(Freeze));
        Assert.False(enemy.LockMove);
        Assert.True(enemy.IsAnimActive);
        Assert.Equal(70f, enemy.CurrentHealth);
        // An ended effect must also take its callbacks off the fighter.
        Assert.False(enemy.HasEffectCallbacks);
    }

    /// <summary>
    /// The same freeze is measured in hits taken, attacks made or distance covered. One unit short
    /// of the amount it must hold, however many frames pass; kind none is over at the first frame.
    /// </summary>
    [Theory]
    [InlineData(EnumBase.DurationTypes.none, 0)]
    [InlineData(EnumBase.DurationTypes.numberHitTaken, 3)]
    [InlineData(EnumBase.DurationTypes.numberAttack, 2)]
    [InlineData(EnumBase.DurationTypes.space, 5)]
    public void Each_duration_kind_ends_the_effect_by_its_own_measure(EnumBase.DurationTypes kind, int amount)
    {
        var host = Reset();
        var hero = Hero();
        var enemy = Enemy(1000f);
        Hit(enemy, hero, Freeze, [0f, 0f, (float)kind, amount, 100f]);
        host.Step();
        if (kind == EnumBase.DurationTypes.none)
        {
            Assert.False(enemy.HasEffect(Freeze));
            return;
        }
        // For a distance of 5 this moves the enemy to x = 1, 2, 3 and 4, one short. The last call
        // below places it at x = 6, past the limit.
        for (int i = 0; i < amount - 1; i++) Advance(kind, enemy, hero, i);
        host.Step(3);
        Assert.True(enemy.HasEffect(Freeze));

        Advance(kind, enemy, hero, amount);
        Assert.True(enemy.HasEffect(Freeze)); // ends at the check of the next frame
        host.Step();
        Assert.False(enemy.HasEffect(Freeze));
    }

    /// <summary>
    /// Adds one unit of the given measure. An attack by the enemy is counted when the hero takes
    /// its hit, so the roles swap in that case. The distance case sets an absolute position, so the
    /// step number has to grow from call to call.
    /// </summary>
    private static void Advance(EnumBase.DurationTypes kind, ScriptedFighter enemy, ScriptedFighter hero, int step)
    {
        switch (kind)
        {
            case EnumBase.DurationTypes.numberHitTaken: enemy.TakeDamage(Attack(hero, 1f)); break;
            case EnumBase.DurationTypes.numberAttack: hero.TakeDamage(Attack(enemy, 1f)); break;
            case EnumBase.DurationTypes.space: Place(enemy, step + 1f, 0f); break;
        }
    }

    /// <summary>
    /// Duration kind 4 with an amount of 0: neither the zero nor 25 s of frames ends it.
    /// </summary>
    [Fact]
    public void An_effect_to_the_screen_line_never_ends_by_itself()
    {
        var host = Reset();
        var enemy = Enemy();
        Hit(enemy, Hero(), Freeze, [0f, 0f, 4f, 0f, 100f]);
        host.Step(100);
        Assert.True(enemy.HasEffect(Freeze));
    }

    /// <summary>
    /// The values are damage kind, damage per tick, duration kind, seconds, delay between ticks and
    /// chance. Every tick takes the full 2; with the resistance of 50 applied it would be 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 0f, 2f, 2f, 4f, 4f, 6f })] // a tick each time 0.5 s gathered; the count restarts from 0
    [InlineData(0f, new[] { 2f, 4f, 6f, 8f, 10f, 12f })] // no delay: every frame
    public void Burn_ticks_after_its_delay_and_ignores_resistance(float delay, float[] lostAfterEachFrame)
    {
        var host = Reset();
        var enemy = Enemy(100f, (RPGStatType.EffectResistance, 50f));
        Hit(enemy, Hero(), EnumBase.EffectTypes.Burn, [1f, 2f, 1f, 10f, delay, 100f]);
        foreach (float lost in lostAfterEachFrame)
        {
            host.Step();
            Assert.Equal(100f - lost, enemy.CurrentHealth);
        }
    }

    /// <summary>
    /// The first burn takes 1 per frame for 0.5 s, so two frames leave 998 and end it. Had the
    /// second been stacked or had it replaced the first, its 50 per tick would show. Once the first
    /// is gone the same burn lands: 998 - 50 = 948.
    /// </summary>
    [Fact]
    public void A_second_burn_is_ignored_until_the_first_has_ended()
    {
        var host = Reset();
        var hero = Hero();
        var enemy = Enemy(1000f);
        Hit(enemy, hero, EnumBase.EffectTypes.Burn, [1f, 1f, 1f, 0.5f, 0f, 100f]);
        Hit(enemy, hero, EnumBase.EffectTypes.Burn, [1f, 50f, 1f, 10f, 0f, 100f]);
        host.Step(2);
        Assert.Equal(998f, enemy.CurrentHealth);
        Assert.False(enemy.HasEffect(EnumBase.EffectTypes.Burn));
        Hit(enemy, hero, EnumBase.EffectTypes.Burn, [1f, 50f, 1f, 10f, 0f, 100f]);
        host.Step();
        Assert.Equal(948f, enemy.CurrentHealth);
    }

    /// <summary>
    /// Damage kind 2 reads the amount as a percentage, here of maximum health. Unlike burn, poison
    /// is lowered by resistance.
    /// </summary>
    [Fact]
    public void Poison_takes_a_share_of_the_maximum_health_reduced_by_resistance()
    {
        var host = Reset();
        var enemy = Enemy(200f, (RPGStatType.EffectResistance, 25f));
        Hit(enemy, Hero(), EnumBase.EffectTypes.Poison, [2f, 10f, 1f, 10f, 0f, 100f]);
        host.Step();
        Assert.Equal(185f, enemy.CurrentHealth); // 10 % of 200, less a quarter
    }

    [Fact]
    public void Bleed_hurts_only_while_the_target_moves_and_its_time_still_runs_out()
    {
        var host = Reset();
        var enemy = Enemy();
        // 3 damage at a delay of 1 s, for 2 s. The first four frames fill one whole delay while
        // the enemy stands still, and nothing is lost.
        Hit(enemy, Hero(), EnumBase.EffectTypes.Bleed, [1f, 3f, 1f, 2f, 1f, 100f]);
        host.Step(4);
        Assert.Equal(100f, enemy.CurrentHealth);
        Assert.True(enemy.HasEffect(EnumBase.EffectTypes.Bleed));

        // The enemy is moved before each step, so that both frames see a new position.
        Place(enemy, 1f, 0f);
        host.Step();
        Place(enemy, 1.5f, 0f);
        host.Step();
        Assert.Equal(97f, enemy.CurrentHealth);
        // Nine frames in all, 2.25 s: the time spent standing still has counted towards the 2 s.
        host.Step(3);
        Assert.False(enemy.HasEffect(EnumBase.EffectTypes.Bleed));
    }

    /// <summary>
    /// Both effects are carried by an attack on the enemy, yet it is the hero who gains health.
    /// Healing gives 4 every 0.5 s for 1 s, so two ticks: 110 + 8 = 118.
    /// </summary>
    [Fact]
    public void Healing_on_the_struck_fighter_heals_the_attacker_and_lifesteal_heals_it_at_once()
    {
        var host = Reset();
        var hero = Hero(200f);
        // Half of the maximum, to leave room for the healing to show.
        hero.CurrentHealth = 100f;
        var enemy = Enemy();
        Hit(enemy, hero, EnumBase.EffectTypes.Lifesteal, [2f, 5f, 0f, 0f, 100f]);
        Assert.Equal(110f, hero.CurrentHealth); // 5 % of 200

        Hit(enemy, hero, EnumBase.EffectTypes.Healing, [1f, 4f, 1f, 1f, 0.5f, 100f]);
        host.Step(4);
        Assert.Equal(118f, hero.CurrentHealth);
        Assert.False(enemy.HasEffect(EnumBase.EffectTypes.Healing));
    }

    /// <summary>
    /// The bonus raises the slow in proportion: 30 with a bonus of 50 gives 30 * 1.5 = 45, so a
    /// speed of 10 becomes 5.5. A bonus of 95 is cut to 90, and 30 * 1.9 gives about 57.
    /// </summary>
    [Theory]
    // source side, run slow bonus → slow in percent of move speed
    [InlineData(true, 0f, 30f)]
    [InlineData(true, 50f, 45f)]
    [InlineData(true, 95f, 56.999996f)] // the bonus reads at most 90
    [InlineData(false, 50f, 30f)]       // an enemy slowing the hero gets no run bonus
    public void Slow_lowers_move_speed_until_it_ends_and_the_run_bonus_serves_the_heros_side(bool heroSide, float runBonus, float expectedSlow)
    {
        var host = Reset();
        BattleManager.SlowEffectBonus = runBonus;
        var hero = Hero(100f, (RPGStatType.MoveSpeed, 10f));
        var enemy = Enemy(100f, (RPGStatType.MoveSpeed, 10f));
        var (source, target) = heroSide ? (hero, enemy) : (enemy, hero);

        Hit(target, source, EnumBase.EffectTypes.Slow, [0f, 0f, 1f, 1f, 30f, 100f]);
        Assert.Equal(10f * (100f - expectedSlow) / 100f, target.GetStat(RPGStatType.MoveSpeed), 3);

        host.Step(4);
        Assert.False(target.HasEffect(EnumBase.EffectTypes.Slow));
        Assert.Equal(10f, target.GetStat(RPGStatType.MoveSpeed), 4);
        // The modifier must be removed, not balanced by an opposite one, or the list would grow
        // with each slow.
        Assert.Empty(target.CharStats!.GetStatModifiers(RPGStatType.MoveSpeed));
    }

    [Theory]
    [InlineData(true, 8)]  // 1 s doubled by a bonus of 100: 2 s of 0.25 s frames
    [InlineData(false, 4)] // frozen by an enemy: no bonus
    public void The_run_freeze_bonus_lengthens_freezes_from_the_heros_side_only(bool heroSide, int framesFrozen)
    {
        var host = Reset();
        BattleManager.FreezeDurationBonus = 100f;
        var hero = Hero();
        var enemy = Enemy();
        var (source, target) = heroSide ? (hero, enemy) : (enemy, hero);
        Hit(target, source, Freeze, [0f, 0f, 1f, 1f, 100f]);

        // Still frozen one frame before the end and free on the next, which pins the length to the
        // exact frame.
        host.Step(framesFrozen - 1);
        Assert.True(target.HasEffect(Freeze));
        host.Step();
        Assert.False(target.HasEffect(Freeze));
    }

    /// <summary>
    /// Dispel needs no values. It does not free the target at the hit but at the next frame; the
    /// freeze of 10 s could not have run out by then.
    /// </summary>
    [Fact]
    public void Dispel_frees_a_frozen_enemy_on_the_next_frame()
    {
        var host = Reset();
        var hero = Hero();
        var enemy = Enemy();
        Hit(enemy, hero, Freeze, [0f, 0f, 1f, 10f, 100f]);
        host.Step();
        Hit(enemy, hero, EnumBase.EffectTypes.Dispel, []);
        Assert.True(enemy.LockMove);
        host.Step();
        Assert.False(enemy.LockMove);
    }

    /// <summary>
    /// The values are damage kind, damage, distance and chance. Resistance shortens the push, 2 *
    /// (1 - 100 / 100) = 0, but leaves its 4 damage whole. The last case keeps the enemy character
    /// type and changes only the tag, so it is the tag that decides who is pushed.
    /// </summary>
    [Theory]
    [InlineData("Enemy", 0f, 2f)]
    [InlineData("Enemy", 100f, 0f)]
    [InlineData("MainHero", 0f, 0f)]
    public void Knock_back_pushes_only_enemies_away_from_the_attack_less_their_resistance(string tag, float resistance, float expectedX)
    {
        var host = Reset(frameSeconds: 0.05f);
        var target = Fighter(tag, EnumBase.CharacterType.Enemy, (RPGStatType.Health, 100f), (RPGStatType.EffectResistance, resistance));
        var projectile = new GameObject("projectile");
        // The push leads away from the object that struck: from x = -1 towards positive x.
        projectile.transform.position = new Vector3(-1f, 0f, 0f);
        var attack = Attack(Hero(), 10f, -1f, 0f, (EnumBase.EffectTypes.KnockBack, [1f, 4f, 2f, 100f]));
        attack.AttackSourceObject = projectile;
        target.TakeDamage(attack);
        host.Step(4);

        Assert.Equal(86f, target.CurrentHealth); // 10 from the hit, 4 from the push
        Assert.Equal(expectedX, target.transform.position.X, 3);
        Assert.Equal(0f, target.transform.position.Y, 3);
    }

    /// <summary>
    /// The 6 damage is taken at the hit, before any frame. Of the 1 s in the air, two frames lead
    /// to the top at height 2 and two more back to the ground.
    /// </summary>
    [Fact]
    public void Airborne_rises_then_falls_over_its_time_and_keeps_the_target_still()
    {
        var host = Reset();
        var enemy = Enemy();
        Hit(enemy, Hero(), EnumBase.EffectTypes.AirBorne, [1f, 0f, 6f, 1f, 100f]);
        Assert.Equal(94f, enemy.CurrentHealth);
        Assert.True(enemy.LockMove);
        host.Step(2);
        Assert.Equal(2f, enemy.transform.position.Y, 3);
        host.Step(2);
        Assert.Equal(0f, enemy.transform.position.Y, 3);
        Assert.False(enemy.LockMove);
        Assert.False(enemy.HasEffect(EnumBase.EffectTypes.AirBorne));
    }

    [Fact]
    public void A_frozen_target_is_never_lifted_but_a_lifted_one_can_be_frozen()
    {
        var host = Reset();
        var hero = Hero();
        var frozen = Enemy();
        Hit(frozen, hero, Freeze, [0f, 0f, 1f, 5f, 100f]);
        Hit(frozen, hero, EnumBase.EffectTypes.AirBorne, [0f, 0f, 0f, 1f, 100f]);
        // Two frames in, a lifted fighter would be at its highest point, so a height of 0 shows
        // that it never left the ground.
        host.Step(2);
        Assert.Equal(0f, frozen.transform.position.Y);

        var lifted = Enemy();
        Hit(lifted, hero, EnumBase.EffectTypes.AirBorne, [0f, 0f, 0f, 1f, 100f]);
        Hit(lifted, hero, Freeze, [0f, 0f, 1f, 5f, 100f]);
        Assert.True(lifted.HasEffect(Freeze));
    }

    /// <summary>
    /// After 10 frames, 2.5 s, it is still on; after 14 frames, 3.5 s, it is off. A second start
    /// that renewed it at 2 s would have kept it until 5 s.
    /// </summary>
    [Fact]
    public void Immortal_started_twice_does_not_extend_the_first()
    {
        var host = Reset();
        var hero = Hero();
        ImmortalEffect.Active(hero, 3f);
        host.Step(8); // about 2 s
        ImmortalEffect.Active(hero, 3f);
        host.Step(2);
        Assert.True(hero.HasEffect(EnumBase.EffectTypes.Immortal));
        host.Step(4); // past 3 s, well before a renewed 3 s would end
        Assert.False(hero.HasEffect(EnumBase.EffectTypes.Immortal));
    }

    /// <summary>
    /// Foretells the outcome of each hit by making the same random draws first. The chance test
    /// lets a draw equal to the chance pass, so even 0 lands about once in 100 hits, some 4 times
    /// in 400.
    /// </summary>
    [Fact]
    public void A_chance_of_zero_lands_only_on_a_draw_of_zero()
    {
        Reset();
        var hero = Hero();
        int expected = 0, landed = 0;
        for (int i = 0; i < 400; i++)
        {
            var enemy = Enemy();
            // dodge (whole), critical (real), then the effect's chance (whole)
            var saved = Random.state;
            Random.Range(0, 100);
            Random.Range(0f, 100f);
            if (Random.Range(0, 100) == 0) expected++;
            // Rewinding the generator gives the hit the very numbers just seen. This holds only
            // while an attack draws in this order and with these whole or real ranges; a draw
            // added before the chance breaks the forecast.
            Random.state = saved;
            Hit(enemy, hero, Freeze, [0f, 0f, 1f, 1f, 0f], damage: 1f);
            if (enemy.HasEffect(Freeze)) landed++;
        }
        Assert.Equal(expected, landed);
        Assert.InRange(landed, 0, 20);
    }

    /// <summary>
    /// Switching the object off and on is how a fighter gets used again, so a freeze or stun from
    /// its former life must not come back with it.
    /// </summary>
    [Fact]
    public void A_fighter_shown_again_starts_with_every_effect_off_whatever_map_it_held()
    {
        Reset();
        var enemy = Enemy(100f);
        var kinds = Enum.GetValues<EnumBase.EffectTypes>();
        enemy.SetEffectFlag(Freeze, true);
        enemy.SetEffectFlag(EnumBase.EffectTypes.Stun, true);
        enemy.gameObject.SetActive(false);
        enemy.gameObject.SetActive(true);
        Assert.All(kinds, k => Assert.False(enemy.HasEffect(k)));
        Assert.Equal(kinds.Length, enemy.EffectsAttack!.Count);

        // A map put in from outside, as long as a full one but short of kinds, is filled in rather than trusted.
        enemy.EffectsAttack = new() { [Freeze] = true, [(EnumBase.EffectTypes)99] = true };
        // Two entries plus the number of kinds less two make a map of exactly the full size, so
        // comparing counts would not reveal the missing kinds.
        for (int i = 0; i < kinds.Length - 2; i++) enemy.EffectsAttack[(EnumBase.EffectTypes)(200 + i)] = false;
        enemy.gameObject.SetActive(false);
        enemy.gameObject.SetActive(true);
        Assert.All(kinds, k => Assert.True(enemy.EffectsAttack.ContainsKey(k) && !enemy.HasEffect(k)));
    }
}
