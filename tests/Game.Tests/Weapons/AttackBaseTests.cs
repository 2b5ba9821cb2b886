/*
 * Checks the rules shared by attacks, using a plain test shot in a small weapon world. A map from
 * mechanic type to numbers describes the attack, and Fire applies it in the order the attack needs
 * before showing it. The tests then run the host and look at health, position, effects and whether
 * the shot is still active. Several tests hide and fire the same object again, because pooled
 * attacks are reused and must carry over nothing that changes the next shot.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Game.Tests.Battle;
using M = Game.Core.EnumBase.MechanicTypes;

namespace Game.Tests.Weapons;

public class AttackBaseTests
{
    /// <summary>
    /// Sets an attack up and launches it. Owner and stats come first, then the level's numbers,
    /// then the update that builds on both. Position and activation follow, so the shot becomes
    /// active with complete data at its real starting point. Calling it again on a hidden attack
    /// reuses that attack, as the pool does.
    /// </summary>
    private static void Fire(WeaponWorld w, AttackBaseController attack, Dictionary<M, float[]> map, Vector3 at, int level = 1)
    {
        attack.SetAttackData(w.Hero.CharStats, w.Hero);
        attack.SetDataLevel(level, map);
        attack.UpdateAttackData();
        attack.transform.position = at;
        attack.SetActive(true);
    }

    [Fact]
    public void WithoutDamageValue_OnlyTheAttacksRateDrops_TheSharedDamageStaysAndEffectsStillLand()
    {
        var w = new WeaponWorld(heroDamage: 10f);
        var enemy = w.Enemy(new Vector3(3f, 0f, 0f), 100f);
        var attack = WeaponWorld.Attack<TestShot>(Vector3.Zero);
        var slow = new float[] { 2, 50, 1, 5, 0, 100 };
        // The map has no damage_value, which is what brings the attack's rate to 0. The effect is
        // independent of damage and must still reach the enemy.
        Fire(w, attack, WeaponWorld.Map((M.effect_types, [(float)EnumBase.EffectTypes.Slow]), (M.effect_values_1, slow)), enemy.transform.position);

        w.Host.Step(3);

        Assert.Equal(0f, attack.AttackData.AttackDamageRage);
        // Both the hero's stat and the shared player stat keep 10: the missing damage is a matter
        // of this attack, and lowering the stats would weaken the other weapons too.
        Assert.Equal(10f, w.Hero.CharStats!.GetStat(RPGStatType.Damage)!.StatBaseValue);
        Assert.Equal(10f, StatManager.PlayerBattleStats.GetStat(RPGStatType.Damage)!.StatBaseValue);
        Assert.Equal(100f, enemy.CurrentHealth);
        Assert.True(enemy.HasEffect(EnumBase.EffectTypes.Slow));
    }

    [Theory]
    [InlineData(2f, 140f, 140f)]  // kind DoT sets the rate
    [InlineData(1f, 140f, 100f)]  // kind PhysicalDamage leaves the rate
    public void DamageValueKind_DecidesTheRate(float kind, float value, float expectedRate)
    {
        var w = new WeaponWorld();
        var attack = WeaponWorld.Attack<TestShot>(Vector3.Zero);
        attack.SetAttackData(w.Hero.CharStats, w.Hero);
        attack.SetDataLevel(1, WeaponWorld.Map((M.damage_value, [kind, value])));
        // 100 is the rate when damage_value is present but does not set one. That differs from a
        // map without the entry, where the rate is 0.
        Assert.Equal(expectedRate, attack.AttackData.AttackDamageRage);
    }

    [Fact]
    public void BonusDamagePerEffect_IsTakenBackBetweenSetUps_SoAPooledAttackHitsTheSameEachTime()
    {
        var w = new WeaponWorld(heroDamage: 10f);
        // Slip attacks get 50 added to the rate of 100, so a hit costs 10 x 150 % = 15. If the
        // bonus stayed on the reused attack, the following shots would cost 20 and 25.
        w.Hero.BonusDmgEffect = new() { [EnumBase.EffectTypes.Slip] = 50f };
        var enemy = w.Enemy(new Vector3(5f, 5f, 0f), 1000f);
        var attack = WeaponWorld.Attack<TestShot>(Vector3.Zero);
        var map = WeaponWorld.Map((M.damage_value, [2, 100]), (M.effect_types, [(float)EnumBase.EffectTypes.Slip]), (M.effect_values_1, [0]));

        var losses = new List<float>();
        for (int shot = 0; shot < 3; shot++)
        {
            float before = enemy.CurrentHealth;
            Fire(w, attack, map, enemy.transform.position);
            w.Host.Step(3);
            losses.Add(before - enemy.CurrentHealth);
            // Hiding the attack and running a frame ends this shot, so the next Fire reuses it the
            // way a pooled one would be.
            attack.SetActive(false);
            w.Host.Step(1);
        }

        Assert.Equal([15f, 15f, 15f], losses);
        Assert.Equal(100f, attack.AttackData.AttackDamageRage);
    }

    [Theory]
    [InlineData(4, 10f, new[] { -15f, -5f, 5f, 15f })]
    [InlineData(3, 20f, new[] { -20f, 0f, 20f })]
    [InlineData(1, 30f, new[] { 0f })]
    public void FanTurn_SpreadsASalvoSymmetrically_AndDirectionIsTheTravelVector(int count, float spread, float[] expected)
    {
        // The world is built for the set-up it performs; the test needs no object from it.
        _ = new WeaponWorld();
        for (int i = 0; i < count; i++)
        {
            var attack = WeaponWorld.Attack<TestShot>(Vector3.Zero);
            // The target lies straight along X, so the base angle is 0 and the angles read below
            // are the fan turn alone.
            attack.RotateToTarget(Vector3.Zero, new Vector3(4f, 0f, 0f));
            // The turn is (i - (count - 1) / 2) x spread. For four shots at 10 degrees the first
            // gets (0 - 1.5) x 10 = -15 and the last +15; a single shot gets 0 whatever the
            // spread.
            attack.UpdateAngle(spread, i, count);
            Assert.Equal(expected[i], attack.transform.angle, 3);
            float rad = expected[i] * MathF.PI / 180f;
            Assert.Equal(MathF.Cos(rad), attack.Direction.X, 3);
            Assert.Equal(MathF.Sin(rad), attack.Direction.Y, 3);
        }
    }

    [Fact]
    public void TimedLife_CountsTheSkillDurationBonus()
    {
        var w = new WeaponWorld();
        // The bonus is a percentage: 2 s raised by 50 % make 3 s, so the shot is still there at
        // 2.9 s and gone at 3.1 s.
        w.Hero.CharStats!.GetStat(RPGStatType.SkillDuration)!.StatBaseValue = 50f;
        var attack = WeaponWorld.Attack<TestShot>(new Vector3(50f, 50f, 0f));
        Fire(w, attack, WeaponWorld.Map((M.duration, [1, 2])), new Vector3(50f, 50f, 0f));

        w.Host.RunFor(2.9f);
        Assert.True(attack.gameObject.activeSelf);
        Assert.Equal(3f, attack.Duration);
        w.Host.RunFor(0.2f);
        Assert.False(attack.gameObject.activeSelf);
    }

    [Fact]
    public void SpaceLife_HidesOnceTheShotIsThatFarFromWhereItStarted()
    {
        var w = new WeaponWorld();
        var start = new Vector3(50f, 50f, 0f);
        var attack = WeaponWorld.Attack<TestShot>(start);
        // The limit is a distance of 4 at a speed of 10. After 0.3 s the shot is about 3 away and
        // still shown; by 0.6 s it would be at 6, so it must have been hidden on the way.
        Fire(w, attack, WeaponWorld.Map((M.duration, [5, 4]), (M.objective_speed, [10])), start);

        w.Host.RunFor(0.3f);
        Assert.True(attack.gameObject.activeSelf);
        w.Host.RunFor(0.3f);
        Assert.False(attack.gameObject.activeSelf);
        // The shot moves in steps and can pass the limit a little before it is hidden, hence a
        // range and not exactly 4.
        Assert.InRange(Vector3.Distance(attack.transform.position, start), 4f, 5.5f);
    }

    [Theory]
    [InlineData(null, 20f, 1.2f)]
    [InlineData(2f, 20f, 2.4f)]
    [InlineData(1.5f, 0f, 1.5f)]
    public void Size_IsTheMechanicSizeRaisedByTheObjectiveSizeStat(float? size, float bonus, float expected)
    {
        var w = new WeaponWorld();
        w.Hero.CharStats!.GetStat(RPGStatType.ObjectiveSize)!.StatBaseValue = bonus;
        // Without a size the map is empty and the attack counts as size 1, which gives 1 x 1.2 =
        // 1.2. A size of 2 gives 2 x 1.2 = 2.4.
        var map = size is { } s ? WeaponWorld.Map((M.objective_size, [s])) : WeaponWorld.Map();
        var attack = WeaponWorld.Attack<TestShot>(new Vector3(50f, 50f, 0f));
        Fire(w, attack, map, new Vector3(50f, 50f, 0f));
        Assert.Equal(expected, attack.transform.localScale.X, 4);
    }

    [Fact]
    public void HitRule_DamagesTheOtherSideOnly_AndAShotWithoutSlipEndsAtItsFirstHit()
    {
        var w = new WeaponWorld(heroDamage: 10f);
        // The friend stands where the shot starts and has a trigger collider, so the two overlap
        // at once and only the side rule can spare it.
        var friend = BattleFixture.Hero(100f);
        friend.gameObject.layer = (int)EnumBase.Layers.Character;
        friend.transform.position = new Vector3(0f, 0f, 0f);
        friend.gameObject.AddComponent<CircleCollider2D>().isTrigger = true;
        var first = w.Enemy(new Vector3(2f, 0f, 0f), 100f);
        var second = w.Enemy(new Vector3(4f, 0f, 0f), 100f);
        var attack = WeaponWorld.Attack<TestShot>(Vector3.Zero);
        Fire(w, attack, WeaponWorld.Map((M.damage_value, [2, 100]), (M.objective_speed, [10])), Vector3.Zero);
        // Aiming after Fire is still in time, because no frame has run and the shot has not left
        // its starting point.
        attack.RotateToTarget(Vector3.Zero, new Vector3(10f, 0f, 0f));

        // 0.6 s at speed 10 cover 6 units, enough to pass both enemies. The second one is unhurt
        // because the shot ended, not because it fell short.
        w.Host.RunFor(0.6f);

        Assert.Equal(100f, friend.CurrentHealth);
        Assert.Equal(90f, first.CurrentHealth);
        Assert.Equal(100f, second.CurrentHealth);
        Assert.False(attack.gameObject.activeSelf);
    }

    [Fact]
    public void Slip_PiercesEveryEnemyOnItsLine()
    {
        var w = new WeaponWorld(heroDamage: 10f);
        var enemies = new[] { w.Enemy(new Vector3(2f, 0f, 0f), 100f), w.Enemy(new Vector3(4f, 0f, 0f), 100f), w.Enemy(new Vector3(6f, 0f, 0f), 100f) };
        var attack = WeaponWorld.Attack<TestShot>(Vector3.Zero);
        Fire(w, attack, WeaponWorld.Map((M.damage_value, [2, 100]), (M.objective_speed, [10]),
            (M.effect_types, [(float)EnumBase.EffectTypes.Slip]), (M.effect_values_1, [0])), Vector3.Zero);
        attack.RotateToTarget(Vector3.Zero, new Vector3(10f, 0f, 0f));

        // 9 units of flight, beyond the last enemy at 6, and with one hit each: piercing must not
        // hurt the same enemy repeatedly.
        w.Host.RunFor(0.9f);

        Assert.All(enemies, e => Assert.Equal(90f, e.CurrentHealth));
        Assert.True(attack.gameObject.activeSelf);
    }

    [Fact]
    public void RicochetCountLimit_HidesAPiercingShotOnItsThirdHit()
    {
        var w = new WeaponWorld(heroDamage: 1f);
        // Five enemies stand in a row at 2, 4, 6, 8 and 10, more than the three hits allowed, and
        // 1.5 s at speed 10 would be enough to reach them all.
        var enemies = Enumerable.Range(1, 5).Select(i => w.Enemy(new Vector3(2f * i, 0f, 0f), 100f)).ToArray();
        var attack = WeaponWorld.Attack<TestShot>(Vector3.Zero);
        // Effects and their numbers are paired by position: the first type reads effect_values_1,
        // the second effect_values_2.
        Fire(w, attack, WeaponWorld.Map((M.damage_value, [2, 100]), (M.objective_speed, [10]),
            (M.effect_types, [(float)EnumBase.EffectTypes.Slip, (float)EnumBase.EffectTypes.Ricochet]),
            (M.effect_values_1, [0]), (M.effect_values_2, [0, 0, 2, 3, -1])), Vector3.Zero);
        attack.RotateToTarget(Vector3.Zero, new Vector3(20f, 0f, 0f));

        w.Host.RunFor(1.5f);

        Assert.False(attack.gameObject.activeSelf);
        Assert.Equal(3, attack.RicochetNumberAtk);
        Assert.Equal(3, enemies.Count(e => e.CurrentHealth < 100f));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Block_HidesHostileShotsOnlyWhenTheAttackMayBlock(bool disableBlock, bool enemyShotStays)
    {
        var w = new WeaponWorld();
        // Under the battle's rules, where one side's shots never touch each other.
        BattleWiring.SetLayerRules();
        var at = new Vector3(30f, 30f, 0f);
        var enemyShot = WeaponWorld.Attack<EnemyAttackController>(at, tag: "Enemy");
        enemyShot.SetActive(true);
        // The shield sits on the very spot of the hostile shot, so they overlap from the start and
        // DisableBlock alone decides the outcome.
        var shield = WeaponWorld.Attack<TestShot>(at);
        shield.DisableBlock = disableBlock;
        Fire(w, shield, WeaponWorld.Map((M.effect_types, [(float)EnumBase.EffectTypes.Block]), (M.effect_values_1, [0])), at);

        w.Host.Step(3);

        Assert.Equal(enemyShotStays, enemyShot.gameObject.activeSelf);
        Assert.True(shield.gameObject.activeSelf);
    }

    [Fact]
    public void ReshowingAPooledShot_ResetsItsRicochetState_ButKeepsTheClearedOffScreenFlag()
    {
        var w = new WeaponWorld();
        var attack = WeaponWorld.Attack<TestShot>(new Vector3(50f, 50f, 0f));
        var map = WeaponWorld.Map((M.duration, [1, 5]));
        Fire(w, attack, map, new Vector3(50f, 50f, 0f));
        // These values imitate what an earlier flight leaves on the shot; showing it again has to
        // clear them.
        attack.RicochetNumberAtk = 2;
        attack.Ricocheted = true;
        attack.SetActive(false);
        Fire(w, attack, map, new Vector3(50f, 50f, 0f));

        Assert.Equal(0, attack.RicochetNumberAtk);
        Assert.False(attack.Ricocheted);
        Assert.False(attack.IsHideOnOutScreen);
    }

    [Fact]
    public void Hook_PullsTheEnemyTheShotRestsOn_AndAReshownShotPullsOnlyWhenItHasOne()
    {
        var w = new WeaponWorld();
        var attack = WeaponWorld.Attack<TestShot>(Vector3.Zero);
        var hook = WeaponWorld.Map((M.effect_types, [(float)EnumBase.EffectTypes.Slip, (float)EnumBase.EffectTypes.Hook]),
            (M.effect_values_1, [0]), (M.effect_values_2, [0, 0, 2]));
        var plain = WeaponWorld.Map((M.effect_types, [(float)EnumBase.EffectTypes.Slip]), (M.effect_values_1, [0]));
        // Each time at a new enemy touching the resting shot; a pulled one is drawn onto the shot.
        foreach (var (map, pulled, at) in new[] { (hook, true, 0f), (plain, false, 10f), (hook, true, 20f) })
        {
            var enemy = w.Enemy(new Vector3(at + 0.5f, 0f, 0f));
            // Hidden first, so that the activation inside Fire is a real showing with its resets.
            attack.SetActive(false);
            Fire(w, attack, map, new Vector3(at, 0f, 0f));
            w.Host.RunFor(0.5f);
            // The enemy starts 0.5 beside the shot: a pulled one ends exactly on it, at 20 in the
            // last round, while the plain one stays at 10.5.
            Assert.Equal(pulled ? at : at + 0.5f, enemy.transform.position.X, 3);
        }
    }
}
