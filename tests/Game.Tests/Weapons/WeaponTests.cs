/*
 * Checks how a weapon turns its table rows into level values, and how its fire loop spends them.
 * WeaponDataTests reads results directly after a level change, a rebuild or an evolution, mostly
 * without running the clock. FireLoopTests arms a CountingWeapon with a hand-made map, starts it
 * with ActiveWeapon where firing matters, and advances the host to count shots, aims and pooled
 * projectiles. A WeaponWorld is built first in each test, since stats, enemies and the clock
 * belong to it.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using M = Game.Core.EnumBase.MechanicTypes;

namespace Game.Tests.Weapons;

/// <summary>A weapon that counts its aims.</summary>
public sealed class CountingWeapon : WeaponBaseController
{
    public int Aims;

    /// <summary>
    /// Counts before the base method looks for a target, so an aim that finds nobody is counted
    /// too.
    /// </summary>
    public override void InitTarget()
    {
        Aims++;
        base.InitTarget();
    }
}

public class WeaponDataTests
{
    public static TheoryData<string> ShippedWeapons => new(WeaponTemplates.WeaponNumbers.Select(n => $"Weapon{n}"));

    /// <summary>
    /// Throws if the row lacks the key, so it is only for entries the table must have.
    /// </summary>
    private static float[] Row(WeaponStatsLevelModel row, M key) => row.levelDetail!.First(d => d.types == key).values!;

    [Theory]
    [MemberData(nameof(ShippedWeapons))]
    public void ShippedWeapon_LevelsFollowTheirRows_AndTheLastRowIsOnlyTheEvolvedForm(string id)
    {
        var w = new WeaponWorld();
        var weapon = WeaponTemplates.CreateWeapon(id, 1)!.GetWeaponController();
        var rows = DataManager.WeaponStats.First(s => s.id == id).dataLevel!;
        // With 8 rows the top level is 7: level 1 reads index 0, level 7 reads index 6, and index
        // 7 is left to the evolution.
        Assert.Equal(rows.Length - 1, weapon.LevelMax);
        Assert.NotNull(weapon.ProjectileObject);
        Assert.NotNull(weapon.ProjectileObjectSpecial);

        for (int level = 1; level <= weapon.LevelMax; level++)
        {
            weapon.SetWeaponDataLevel(level);
            var row = rows[level - 1];
            // Exact equality holds only while the skill upgrade bonus is 0, because that bonus is
            // added to the damage; the cooldown below likewise depends on the battle cooldown
            // stat.
            Assert.Equal(Row(row, M.damage_value), weapon.WeaponDataValues![M.damage_value]);
            Assert.Equal((int)Row(row, M.number_objective)[0], weapon.NumberProjectile);
            Assert.Equal(Row(row, M.cooldown)[0], weapon.CooldownTime, 4);
        }

        // Called at the top level, where the loop ended. Effect entries are left out of the
        // comparison with the last row because evolving merges them by effect id, so their slots
        // may differ from the row's.
        weapon.ActiveSpecial();
        // The evolved blade fires a salvo of its own from the last row; its level values stay as they are.
        if (weapon is Weapon39Controller) Assert.Equal(Row(rows[weapon.Level - 1], M.cooldown), weapon.WeaponDataValues![M.cooldown]);
        else
            foreach (var entry in rows[^1].levelDetail!)
                if (entry.types != M.effect_types && !entry.types.ToString().StartsWith("effect_values", StringComparison.Ordinal))
                    Assert.Equal(entry.values, weapon.WeaponDataValues![entry.types]);
        Assert.True(weapon.IsSpecialActive);
        if (weapon is Weapon39Controller blade)
        {
            // Its special salvo waits on the battle clock: stopped, it ends at its next turn.
            blade.DeActiveSpecial();
            w.Host.RunFor(blade._specialCooldownTime + 0.5f);
        }
    }

    [Fact]
    public void SameLevel_RebuildsNothing_AndRunsNoLevelUpCallback()
    {
        _ = new WeaponWorld();
        var weapon = WeaponWorld.Weapon<WeaponBaseController>("Weapon1", 2);
        int calls = 0;
        weapon.RegisterLevelUpAction(() => calls++);
        var map = weapon.WeaponDataValues;
        weapon.SetWeaponDataLevel(2);
        Assert.Equal(0, calls);
        Assert.Same(map, weapon.WeaponDataValues);
        // Shows that the callback is really registered, which gives the zero count above its
        // meaning.
        weapon.SetWeaponDataLevel(3);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The stat is a percentage added to the row's value: 3 s at -10 gives 3 * 0.9 = 2.7, and 2 s
    /// at 50 gives 2 * 1.5 = 3. A missing entry and a zero both mean NoCooldown.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, WeaponBaseController.NoCooldown)]
    [InlineData(0f, 0f, WeaponBaseController.NoCooldown)]
    [InlineData(3f, -10f, 2.7f)]
    [InlineData(2f, 50f, 3f)]
    public void Cooldown_ComesFromTheRowAndTheBattleCooldownStat(float? cooldown, float battleCooldown, float expected)
    {
        _ = new WeaponWorld();
        // Set before UpdateWeaponData, which works out the cooldown from the stat.
        StatManager.PlayerBattleStats.GetStat(RPGStatType.Cooldown)!.StatBaseValue = battleCooldown;
        var weapon = new GameObject("W").AddComponent<WeaponBaseController>();
        // A null case builds an empty map, so a missing entry is tested apart from an entry of 0.
        weapon.UpdateWeaponData(cooldown is { } c ? WeaponWorld.Map((M.cooldown, [c])) : WeaponWorld.Map());
        Assert.Equal(expected, weapon.CooldownTime, 3);
    }

    [Theory]
    [InlineData(2.7f, 2)]
    [InlineData(null, 1)]
    [InlineData(5f, 5)]
    public void ProjectileCount_IsTruncated_AndOneWithoutTheEntry(float? count, int expected)
    {
        _ = new WeaponWorld();
        var weapon = new GameObject("W").AddComponent<WeaponBaseController>();
        weapon.UpdateWeaponData(count is { } n ? WeaponWorld.Map((M.number_objective, [n])) : WeaponWorld.Map());
        Assert.Equal(expected, weapon.NumberProjectile);
    }

    /// <summary>
    /// The gap of 0.5 s shrinks by the sum of the modifiers: 20 gives 0.5 * 0.8 = 0.4. At 100 the
    /// result would be 0 and at 150 negative, so a tiny positive wait is the floor.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.4f)]
    [InlineData(100f, 0.000001f)]
    [InlineData(150f, 0.000001f)]
    public void AttackSpeedModifiers_ShortenTheGapBetweenShots(float modifierSum, float expectedWait)
    {
        _ = new WeaponWorld();
        // The sum is split over two modifiers to show that they add up. Two of 10 give 0.4 s;
        // applied one after the other they would give 0.5 * 0.9 * 0.9 = 0.405.
        StatManager.PlayerBattleStats.AddStatModifier(RPGStatType.AttackSpeed, new RPGStatModTotalPercent(modifierSum / 2f), true);
        StatManager.PlayerBattleStats.AddStatModifier(RPGStatType.AttackSpeed, new RPGStatModTotalPercent(modifierSum / 2f), true);
        var weapon = new GameObject("W").AddComponent<WeaponBaseController>();
        weapon.UpdateWeaponData(WeaponWorld.Map((M.attack_speed, [0.5f])));
        Assert.Equal(expectedWait, weapon.AttackSpeedWaiting.Seconds, 6);
    }

    [Fact]
    public void Evolving_MatchesEffectsById_AndAppendsNewOnes()
    {
        _ = new WeaponWorld();
        // The Nth effect_values entry belongs to the Nth id in effect_types. The weapon has a = 1
        // and b = 2, the evolution b = 9 and c = 8. Matching by id puts 9 in b's second slot and
        // appends c with 8 as the third; matching by position would overwrite a.
        float a = (float)EnumBase.EffectTypes.KnockBack, b = (float)EnumBase.EffectTypes.Slow, c = (float)EnumBase.EffectTypes.Burn;
        var weapon = new GameObject("W").AddComponent<WeaponBaseController>();
        weapon.WeaponSpecialValues = WeaponWorld.Map((M.effect_types, [b, c]), (M.effect_values_1, [9]), (M.effect_values_2, [8]), (M.number_objective, [4]));
        weapon.IsLoadSpecial = true;
        weapon.UpdateWeaponData(WeaponWorld.Map((M.effect_types, [a, b]), (M.effect_values_1, [1]), (M.effect_values_2, [2])));

        weapon.ActiveSpecial();

        var v = weapon.WeaponDataValues!;
        Assert.Equal([a, b, c], v[M.effect_types]);
        Assert.Equal([1f], v[M.effect_values_1]);
        Assert.Equal([9f], v[M.effect_values_2]);
        Assert.Equal([8f], v[M.effect_values_3]);
        Assert.Equal(4, weapon.NumberProjectile);
    }

    [Fact]
    public void SkillUpgradeBonus_IsAddedOncePerRebuild_AndTheTableIsLeftAlone()
    {
        _ = new WeaponWorld();
        WeaponServices.SkillUpgradeBonus = static id => id == "Weapon1" ? 5f : 0f;
        try
        {
            var weapon = WeaponWorld.Weapon<WeaponBaseController>("Weapon1", 1);
            float table = DataManager.WeaponStats.First(s => s.id == "Weapon1").dataLevel![0].levelDetail!.First(d => d.types == M.damage_value).values![1];
            Assert.Equal(table + 5f, weapon.WeaponDataValues![M.damage_value][1]);
            // A second rebuild must start from the table again; adding to the previous result
            // would give the table value plus 10.
            weapon.UpdateWeaponData();
            Assert.Equal(table + 5f, weapon.WeaponDataValues![M.damage_value][1]);
            // The bonus must go into a copy, since the table is shared by every weapon created
            // from it.
            Assert.Equal(table, DataManager.WeaponStats.First(s => s.id == "Weapon1").dataLevel![0].levelDetail!.First(d => d.types == M.damage_value).values![1]);
        }
        finally { WeaponServices.SkillUpgradeBonus = static _ => 0f; }
    }

    [Fact]
    public void UnknownWeaponId_IsReported_AndBindsNoTemplates()
    {
        _ = new WeaponWorld();
        var errors = new List<string>();
        // Added after the world is built, so only messages from the lookup are collected, and
        // removed when the test ends.
        using var sink = Log.AddSink(e => { if (e.Level >= LogLevel.Error) errors.Add(e.Message); });
        var weapon = new GameObject("W").AddComponent<WeaponBaseController>();
        weapon.LoadWeaponData("Weapon999");
        Assert.Equal("Weapon999", weapon.Id);
        Assert.Null(weapon.ProjectileObject);
        Assert.Contains(errors, e => e.Contains("Weapon999"));
    }
}

public class FireLoopTests
{
    // A plain shot; later entries replace the defaults.
    private static Dictionary<M, float[]> Shot(params (M Key, float[] Values)[] more)
    {
        var map = WeaponWorld.Map((M.damage_value, [2, 100]), (M.objective_speed, [10]), (M.duration, [1, 1]), (M.cooldown, [1]));
        foreach (var (k, v) in more) map[k] = v;
        return map;
    }

    /// <summary>
    /// Builds a weapon without a template: the projectile prefab, level and map are set by hand. It
    /// does not fire until the test calls ActiveWeapon.
    /// </summary>
    private static CountingWeapon Armed(Dictionary<M, float[]> map)
    {
        var go = new GameObject("W");
        var weapon = go.AddComponent<CountingWeapon>();
        weapon.ProjectileObject = Resources.Load<GameObject>("Prefabs/Projectiles/Weapon22");
        weapon.Level = 1;
        weapon.UpdateWeaponData(map);
        return weapon;
    }

    [Fact]
    public void NoEnemy_TheSalvoSkipsItsShots_InsteadOfFiringAtTheOrigin()
    {
        var w = new WeaponWorld();
        var weapon = Armed(Shot((M.target_to, [(float)EnumBase.TargetTo.NearestEnemy])));
        weapon.ActiveWeapon();
        w.Host.RunFor(2.5f);
        // A skipped shot is neither counted nor given an object from the pool, though the loop
        // goes on.
        Assert.Equal(0, weapon.ShotsFired);
        Assert.Empty(weapon.ProjectileCache);

        var enemy = w.Enemy(new Vector3(3f, 0f, 0f), 100f);
        // A little more than the cooldown of 1 s, so at least one salvo falls due after the enemy
        // appears.
        w.Host.RunFor(1.1f);
        Assert.True(weapon.ShotsFired >= 1);
        Assert.True(enemy.CurrentHealth < 100f);
    }

    [Fact]
    public void RandomLocationWithRange_IsDrawnAroundTheHero()
    {
        var w = new WeaponWorld();
        // The hero stands far from the origin, so points drawn round the origin would fall outside
        // the limits of 40 ± 2 and -30 ± 2. The draw is random, hence the 50 repeats.
        w.Hero.transform.position = new Vector3(40f, -30f, 0f);
        var weapon = Armed(Shot((M.target_from, [(float)EnumBase.TargetFrom.RandomLocation]), (M.target_to, [(float)EnumBase.TargetTo.RandomLocation]), (M.range, [2])));
        for (int i = 0; i < 50; i++)
        {
            weapon.InitTarget();
            Assert.InRange(weapon.TargetFromPos.X, 38f, 42f);
            Assert.InRange(weapon.TargetFromPos.Y, -32f, -28f);
            Assert.InRange(weapon.TargetToPos.X, 38f, 42f);
            Assert.InRange(weapon.TargetToPos.Y, -32f, -28f);
        }
    }

    [Fact]
    public void Range_IsScaledByTheOwnersSkillRange_ButKeepsItsReadValue()
    {
        var w = new WeaponWorld();
        w.Hero.CharStats!.GetStat(RPGStatType.SkillRange)!.StatBaseValue = 20f;
        w.Hero.ApplyData();
        // The enemy at 5.5 is beyond the plain range of 5 but within 5 * 1.2 = 6, so it is found
        // only if the owner's stat is applied.
        w.Enemy(new Vector3(5.5f, 0f, 0f));
        var weapon = Armed(Shot((M.range, [5]), (M.target_to, [(float)EnumBase.TargetTo.NearestEnemy])));
        weapon.InitTarget();
        Assert.True(weapon.HasTarget);
        Assert.Equal(5.5f, weapon.TargetToPos.X);
        // The scaled reach is not written back, or it would grow with every aim.
        Assert.Equal(5f, weapon.Range);
    }

    [Fact]
    public void AutoDirection_AimsOnce_AndFansTheShotsRoundTheCircle()
    {
        var w = new WeaponWorld();
        w.Enemy(new Vector3(0f, 6f, 0f));
        var weapon = Armed(Shot((M.number_objective, [4]), (M.direction, [(float)EnumBase.Directions.Auto])));
        weapon.ActiveWeapon();
        w.Host.Step(8);
        Assert.Equal(1, weapon.Aims);
        // Brings the angles into 0 to 360 before sorting: 90 - 135 = -45 becomes 315.
        var angles = weapon.ProjectileCache.Select(e => (MathF.Round(e.GObject.transform.angle) + 360f) % 360f).OrderBy(a => a).ToArray();
        // Aimed up (90°), the salvo of four turns by -135, -45, 45, 135.
        Assert.Equal(new[] { 45f, 135f, 225f, 315f }, angles);
    }

    [Fact]
    public void WithoutDirection_EveryShotAimsAgain()
    {
        var w = new WeaponWorld();
        w.Enemy(new Vector3(0f, 6f, 0f));
        var weapon = Armed(Shot((M.number_objective, [3])));
        weapon.ActiveWeapon();
        w.Host.Step(8);
        // One aim per shot, against a single aim for the whole salvo when a direction is set.
        Assert.Equal(3, weapon.Aims);
    }

    [Fact]
    public void DoubleShotPassive_AddsExactlyOneSalvoHalfASecondLater()
    {
        var w = new WeaponWorld();
        BattleManager.Passive22Activated = true;
        // A rate of 100 makes the extra salvo certain. The cooldown of 10 s outlasts the 3.7 s of
        // the test, so a second shot can only come from the passive, and the count staying at 2
        // shows that the extra salvo does not trigger another.
        BattleManager.Passive22RateFromPassive = 100f;
        w.Enemy(new Vector3(20f, 0f, 0f));
        var weapon = Armed(Shot((M.cooldown, [10])));
        weapon.ActiveWeapon();
        w.Host.RunFor(0.3f);
        Assert.Equal(1, weapon.ShotsFired);
        w.Host.RunFor(0.4f);
        Assert.Equal(2, weapon.ShotsFired);
        w.Host.RunFor(3f);
        Assert.Equal(2, weapon.ShotsFired);
    }

    [Fact]
    public void Projectiles_AreReusedFromThePool()
    {
        var w = new WeaponWorld();
        w.Enemy(new Vector3(3f, 0f, 0f), 1_000_000f);
        var weapon = Armed(Shot((M.cooldown, [0.2f])));
        weapon.ActiveWeapon();
        w.Host.RunFor(6f);
        // 6 s at a cooldown of 0.2 s allows about 30 shots, and 25 leaves some slack. Each needs
        // about 0.3 s to cover 3 units at speed 10, so only a few are in the air at once and up to
        // three objects are enough.
        Assert.True(weapon.ShotsFired >= 25);
        Assert.InRange(weapon.ProjectileCache.Count, 1, 3);
    }
}
