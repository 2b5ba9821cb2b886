/*
 * Runs weapons and single projectiles in a simulated battle, advancing a host frame by frame and
 * judging them by hit traces, object states and positions. Each test builds a WeaponWorld, adds
 * what it needs to the field, moves the clock on and finishes in EndBattle, which fails the test
 * if an error was logged. The constructor and Dispose set and restore the static WeaponServices
 * hooks that stand for the stick and the battle token. Projectiles set up by hand get their attack
 * data and level map first and SetActive last. Expected counts are tuned to frames of 0.02 s.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Projectiles;
using Game.Bus.Combat.Weapons;
using Game.Core;
using Game.Tests.Battle;
using M = Game.Core.EnumBase.MechanicTypes;

namespace Game.Tests.Weapons;

/// <summary>Every shipped weapon, normal and evolved, fired by a hero standing among dummies, and the rules of the area, chain, boomerang and beam.</summary>
public sealed class WeaponSandboxTests : IDisposable
{
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _sink;

    // The tasks that outlive their objects (weapon 39's special salvo, the splitting) end with the battle's token.
    private readonly CancellationTokenSource _battle = new();

    /// <summary>
    /// The sink is in place before a test body builds its world, so messages logged during that
    /// set-up can be collected too. A WeaponWorld built later puts its own BattleToken hook back,
    /// so a test that depends on this token must assign the hook again after creating its world.
    /// </summary>
    public WeaponSandboxTests()
    {
        _sink = Log.AddSink(e => { lock (_log) _log.Add(e); });
        WeaponServices.BattleToken = () => _battle.Token;
    }

    /// <summary>Ends the battle's tasks, as leaving the battle does, and checks nothing was logged as an error.</summary>
    private void EndBattle(WeaponWorld w)
    {
        // Cancel comes before the step because a cancelled task needs a frame to notice and end;
        // an error it logs on the way out is then still seen by the check. Cancelling a second
        // time does nothing, so a test may have cancelled already.
        _battle.Cancel();
        w.Host.Step();
        Assert.True(Errors.Count == 0, string.Join("\n", Errors));
    }

    /// <summary>
    /// The hooks are static and outlive the test object, so they go back to neutral values here; a
    /// stick left held to the right would steer the weapons of the next test.
    /// </summary>
    public void Dispose()
    {
        _sink.Dispose();
        WeaponServices.BattleToken = static () => CancellationToken.None;
        WeaponServices.JoystickHeld = static () => false;
        WeaponServices.JoystickDirection = static () => Vector2.Zero;
    }

    private List<string> Errors => _log.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>
    /// Counts the trace entries that record a loss of health, one per strike, whatever the amount.
    /// A gain or another kind of entry does not match the prefix.
    /// </summary>
    private static int Hits(ScriptedFighter f) => f.Trace.Count(t => t.StartsWith("health:-", StringComparison.Ordinal));

    public static TheoryData<string, bool> EveryWeapon()
    {
        var data = new TheoryData<string, bool>();
        // Sorting keeps the case order stable whatever order the numbers are stored in. Each
        // number gives two cases, normal and evolved, while the hero passive's weapon is added
        // once, in its normal form.
        foreach (int n in WeaponTemplates.WeaponNumbers.Order())
        {
            data.Add($"Weapon{n}", false);
            data.Add($"Weapon{n}", true);
        }
        data.Add(WeaponTemplates.HeroPassive4WeaponId, false);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryWeapon))]
    public void EveryWeapon_AtItsTopLevel_StrikesTheDummiesAroundTheHero(string id, bool evolved)
    {
        var w = new WeaponWorld();
        // The stick is held to the right so that weapons steered by it have a direction to fire
        // in.
        WeaponServices.JoystickHeld = static () => true;
        WeaponServices.JoystickDirection = static () => new Vector2(1f, 0f);
        var dummies = new List<ScriptedFighter>();
        // Twelve dummies stand 30° apart at radii cycling through 1.2, 2.3 and 3.4, so that short
        // and long reaches both find someone: i = 4 stands at 120° and 1.2 + 1 * 1.1 = 2.3. A
        // million health keeps them standing for the whole run.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            float r = 1.2f + i % 3 * 1.1f;
            dummies.Add(w.Enemy(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f), 1_000_000f));
        }
        var weapon = WeaponTemplates.CreateWeapon(id, 1)!.GetWeaponController();
        weapon.SetWeaponDataLevel(weapon.LevelMax);
        if (evolved)
        {
            // The weapon is evolved first, then switched off and on and fired again, so that what
            // it shoots from here on comes from the evolved set-up.
            weapon.ActiveSpecial();
            weapon.SetActive(false);
            weapon.SetActive(true);
            weapon.ActiveWeapon();
        }

        w.Host.RunFor(8f);

        int hits = dummies.Sum(Hits);
        Assert.True(hits > 0, $"{id} evolved={evolved}: no dummy was struck");
        // A hit alone could come from a normal shot, so an evolved weapon must also hold a
        // projectile with "Ultimate" in its object's name. Weapon39 is exempt because its
        // evolution adds a salvo of its own and leaves the level values as they are.
        if (evolved && weapon is not Weapon39Controller)
            Assert.Contains(weapon.ProjectileCache, e => e.GObject.name.Contains("Ultimate"));
        EndBattle(w);
    }

    // Attack objects and bolts by name (a pool's copies share their source's name), hidden ones too.
    private static Dictionary<string, int> ObjectsByName() =>
        EngineObject.FindObjectsOfType<AttackBaseController>(true).Select(a => a.gameObject)
            .Concat(EngineObject.FindObjectsOfType<LightningBolt>(true).Select(b => b.gameObject))
            .GroupBy(g => g.name).ToDictionary(g => g.Key, g => g.Count());

    [Theory]
    // The weapon and the pools its evolution fills: its shots, and what they make (drone and ring bullets, split
    // children, missile and mine explosions, chain bolts).
    [InlineData("Weapon5", new[] { "Projectile5Ultimate(Clone)" })]
    [InlineData("Weapon9", new[] { "Projectile9Ultimate(Clone)" })]
    [InlineData("Weapon15", new[] { "Projectile15Ultimate(Clone)", "Weapon15Bullet(Clone)" })]
    [InlineData("Weapon17", new[] { "Projectile17Ultimate(Clone)", "Weapon17UltimateBullet(Clone)" })]
    [InlineData("Weapon19", new[] { "Projectile19Ultimate(Clone)", "Weapon19Explode(Clone)" })]
    [InlineData("Weapon21", new[] { "Projectile21Ultimate(Clone)", "Weapon21Explode(Clone)" })]
    [InlineData("Weapon22", new[] { "Projectile22Ultimate(Clone)" })]
    [InlineData("Weapon37", new[] { "Projectile37Ultimate(Clone)", "LightningBolt(Clone)" })]
    public void EvolvedWeapon_FightsFromThePoolsItsEvolutionFilled_WithoutCopyingMore(string id, string[] pools)
    {
        var w = new WeaponWorld();
        WeaponServices.JoystickHeld = static () => true;
        WeaponServices.JoystickDirection = static () => new Vector2(1f, 0f);
        var dummies = new List<ScriptedFighter>();
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f, r = 1.2f + i % 3 * 1.1f;
            dummies.Add(w.Enemy(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f), 1_000_000f));
        }
        var weapon = WeaponTemplates.CreateWeapon(id, 1)!.GetWeaponController();
        weapon.SetWeaponDataLevel(weapon.LevelMax);
        // Taken after levelling and before evolving, so the difference shows only what
        // ActiveSpecial created.
        var before = ObjectsByName();
        weapon.ActiveSpecial();
        // Keeps the names whose count rose, with the new count; a name not seen before counts as
        // 0. A pool going from 3 to 8 is kept as 8, one staying at 3 is dropped. The snapshot must
        // precede Restart, or copies made while firing would pass as filled in advance.
        var filled = ObjectsByName().Where(p => p.Value > before.GetValueOrDefault(p.Key)).ToDictionary();
        Assert.All(pools, p => Assert.Contains(p, filled.Keys));
        HeroWeapons.Restart(weapon);

        w.Host.RunFor(8f);

        var after = ObjectsByName();
        // Compares totals, hidden objects included. A pool filled to 8 that still has 8 after the
        // fight passes; 9 means a shot had to be copied in mid-battle, and is listed as "8 -> 9".
        Assert.Empty(filled.Where(p => after[p.Key] > p.Value).Select(p => $"{p.Key}: {p.Value} -> {after[p.Key]}"));
        Assert.True(dummies.Sum(Hits) > 0, $"{id}: no dummy was struck");
        EndBattle(w);
    }

    /// <summary>
    /// The pulse period goes into the third slot of damage_value and the life time into the second
    /// slot of duration; the area and mortar tests vary only these two.
    /// </summary>
    private static Dictionary<M, float[]> AreaMap(float period, float life) => WeaponWorld.Map(
        (M.damage_type, [1f]), (M.damage_value, [2f, 10f, period]), (M.duration, [1f, life]), (M.objective_size, [1f]),
        (M.effect_types, [(float)EnumBase.EffectTypes.Slip]), (M.effect_values_1, [0f]));

    [Theory]
    // A pulse every period + 0.02 s, from the show until the area has shrunk away 0.2 s after its life time.
    // Waits end on whole frames (0.25 s + 0.02 s is 14 frames of 0.02 s), so the lives keep clear of a pulse's frame.
    [InlineData(0.5f, 2f, 5)]
    [InlineData(0.25f, 1.55f, 7)]
    public void GrowingArea_StrikesAnEnemyInsideOncePerPulse(float period, float life, int expected)
    {
        // With a period of 0.5 s the pulses fall at 0, 0.52, 1.04, 1.56 and 2.08 s, and the area
        // is gone at 2.2 s: five. With 0.25 s they are 0.28 s apart, the seventh at 1.68 s, and
        // the area is gone at 1.75 s.
        var w = new WeaponWorld();
        var enemy = w.Enemy(new Vector3(3f, 0f, 0f));
        var area = WeaponWorld.Attack<ProjectileWeapon7>(new Vector3(3f, 0f, 0f));
        area.SetAttackData(StatManager.PlayerBattleStats, w.Hero);
        area.SetDataLevel(1, AreaMap(period, life));
        area.UpdateAttackData();
        area.SetActive(true);
        // Half a second beyond the life time covers the 0.2 s of shrinking, so the area must have
        // hidden itself by the end.
        w.Host.RunFor(life + 0.5f);
        Assert.Equal(expected, Hits(enemy));
        Assert.False(area.gameObject.activeSelf);
        EndBattle(w);
    }

    [Fact]
    public void Mortar_LandsAfterItsFlight_ThenBurnsAtItsPeriod()
    {
        var w = new WeaponWorld();
        var enemy = w.Enemy(new Vector3(2f, 2f, 0f));
        var template = Resources.Load<GameObject>("Prefabs/Projectiles/Weapon6")!;
        var mortar = Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance.Show<ProjectileWeapon6>(template, new Vector3(2f, 2f, 0f), null, false)!;
        var map = AreaMap(0.5f, 2f);
        // For the mortar this value acts as the flight time in seconds, not as a speed: 0.8 means
        // it lands 0.8 s after it is shown.
        map[M.objective_speed] = [0.8f];
        mortar.SetAttackData(StatManager.PlayerBattleStats, w.Hero);
        mortar.SetDataLevel(1, map);
        mortar.UpdateAttackData();
        mortar.SetActive(true);
        // The checks lie on both sides of the landing at 0.8 s: at 0.6 s it is still in the air
        // and has hurt nobody, at 1.0 s it is down.
        w.Host.RunFor(0.6f);
        Assert.False(mortar.IsLanded);
        Assert.Equal(0, Hits(enemy));
        w.Host.RunFor(0.4f);
        Assert.True(mortar.IsLanded);
        w.Host.RunFor(1.5f);
        // Lands at 0.8 s, then a pulse every 0.52 s until the life time ends at 2 s.
        Assert.InRange(Hits(enemy), 3, 4);
        EndBattle(w);
    }

    [Theory]
    // life, pulse period, bursts: whole(life / period) of them, one every period from landing.
    [InlineData(3f, 0.5f, 6)]
    [InlineData(2f, 0.75f, 2)]
    public void Mortar_FireBurstsOnItsScheduleFromLanding_NotOncePerPulse(float life, float period, int bursts)
    {
        var w = new WeaponWorld();
        w.Enemy(new Vector3(2f, 2f, 0f));
        var template = Resources.Load<GameObject>("Prefabs/Projectiles/Weapon6")!;
        var mortar = Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance.Show<ProjectileWeapon6>(template, new Vector3(2f, 2f, 0f), null, false)!;
        var map = AreaMap(period, life);
        map[M.objective_speed] = [0.8f];
        mortar.SetAttackData(StatManager.PlayerBattleStats, w.Hero);
        mortar.SetDataLevel(1, map);
        mortar.UpdateAttackData();
        mortar.SetActive(true);
        // The limit of 200 frames is 4 s, well past the 0.8 s of flight, so a mortar that never
        // lands fails here instead of looping on.
        Assert.True(w.Host.RunUntil(() => mortar.IsLanded, 200));
        float landed = Time.time;

        // The burst times, read each frame (the first comes with the landing's frame or the next).
        var fire = mortar._particleExplode!;
        var at = new List<float>();
        int seen = 0;
        // Runs a second longer than the life time so that a burst too many would be caught. The
        // counter is compared with its value one frame earlier, and seen follows it down as well
        // as up, so a counter that starts over is still read correctly.
        while (Time.time - landed < life + 1f)
        {
            if (fire.burstsThisCycle > seen) at.Add(Time.time - landed);
            seen = fire.burstsThisCycle;
            w.Host.Step();
        }
        Assert.Equal(bursts, at.Count);
        // The tolerance is one frame of 0.02 s plus a little for rounding.
        Assert.InRange(at[0], 0f, 0.021f);
        // Measured from the first burst, so errors do not add up. This separates the schedule from
        // the damage pulses, which come 0.02 s later each time: with a period of 0.5 s the sixth
        // burst is due at 2.5 s, but a sixth pulse would come at 2.6 s, outside the tolerance.
        for (int i = 1; i < bursts; i++) Assert.InRange(at[i] - at[0], i * period - 0.021f, i * period + 0.021f);
        EndBattle(w);
    }

    [Fact]
    public void ChainLightning_JumpsToADifferentEnemyEachTime_AndEndsWhenNoneIsLeft()
    {
        var w = new WeaponWorld();
        // The enemies stand in a line about 1.53 apart, at x = 2, 3.5, 5 and 6.5, so the next one
        // along is always the nearest not yet struck.
        var enemies = Enumerable.Range(0, 4).Select(i => w.Enemy(new Vector3(2f + 1.5f * i, 0.3f * i, 0f))).ToList();
        var template = Resources.Load<GameObject>("Prefabs/Projectiles/Weapon37")!;
        var chain = Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance.Show<ProjectileWeapon37>(template, Vector3.Zero, null, false)!;
        chain.SetAttackData(StatManager.PlayerBattleStats, w.Hero);
        chain.SetDataLevel(1, WeaponWorld.Map((M.damage_value, [2f, 50f]), (M.range, [6f]),
            (M.effect_types, [(float)EnumBase.EffectTypes.Ricochet, (float)EnumBase.EffectTypes.Slip]),
            (M.effect_values_1, [0f, 0f, 2f, 10f, 100f]), (M.effect_values_2, [0f])));
        chain.UpdateAttackData();
        chain.RotateToTarget(Vector3.Zero, enemies[0].transform.position);
        chain.SetActive(true);
        // Long enough for the first strike and too short for a second bolt, which the Single check
        // below relies on.
        w.Host.RunFor(0.26f);
        // The first strike draws a bolt from where the chain was shown to the first enemy.
        var bolt = Assert.Single(EngineObject.FindObjectsOfType<LightningBolt>()).GetComponent<LineRenderer>()!;
        Assert.Equal(LightningBolt.Points, bolt.positionCount);
        Assert.Equal(Vector3.Zero, bolt.GetPosition(0));
        Assert.Equal(enemies[0].transform.position, bolt.GetPosition(LightningBolt.Points - 1));
        w.Host.RunFor(1.74f);

        Assert.All(enemies, e => Assert.Equal(1, Hits(e)));
        // The order matters as well as the content: the chain must have gone down the line from
        // the first enemy to the last without returning to one.
        Assert.Equal(enemies.Select(e => e.transform), chain.Struck);
        Assert.False(chain.gameObject.activeSelf);
        EndBattle(w);
    }

    [Fact]
    public void Boomerang_FliesOut_TurnsAtItsDistance_AndHidesBackAtTheHero()
    {
        var w = new WeaponWorld();
        var boomerang = WeaponWorld.Attack<ProjectileWeapon5>(Vector3.Zero);
        // Switched off so that leaving the view cannot hide the boomerang, which would look like a
        // return to the hero.
        boomerang.IsHideOnOutScreen = false;
        boomerang.SetAttackData(StatManager.PlayerBattleStats, w.Hero);
        boomerang.SetDataLevel(1, WeaponWorld.Map((M.damage_value, [2f, 50f]), (M.objective_speed, [8f]), (M.duration, [1f, 10f]),
            (M.effect_types, [(float)EnumBase.EffectTypes.Boomerang]), (M.effect_values_1, [0f, 0f, 5f, 3f, 1f, 100f])));
        boomerang.RotateToTarget(Vector3.Zero, new Vector3(10f, 0f, 0f));
        boomerang.SetActive(true);
        float farthest = 0f;
        bool turned = false;
        // At most 300 frames, 6 s, which is less than the 10 in its duration entry, so a hide
        // within the loop comes from the return and not from the life time running out.
        for (int i = 0; i < 300 && boomerang.gameObject.activeSelf; i++)
        {
            w.Host.Step();
            farthest = MathF.Max(farthest, boomerang.transform.position.X);
            // Latched with |= because the loop goes on after the turn and only needs to know that
            // it happened. The farthest x is kept the same way, as the final position is back near
            // the origin.
            turned |= boomerang.IsReturning;
        }
        Assert.True(turned);
        Assert.InRange(farthest, 3f, 4.5f);
        Assert.False(boomerang.gameObject.activeSelf);
        Assert.True(boomerang.transform.position.Length() < 0.5f, $"hid at {boomerang.transform.position}");
        EndBattle(w);
    }

    [Fact]
    public void Beam_TurnsWithTheStickWhileHeld_AndKeepsItsAngleWhenReleased()
    {
        var w = new WeaponWorld();
        var above = w.Enemy(new Vector3(0f, 3f, 0f));
        var stick = new Vector2(0f, 1f);
        bool held = true;
        // These lambdas capture the locals, so assigning stick or held further down changes what
        // the weapon reads on its next frame.
        WeaponServices.JoystickHeld = () => held;
        WeaponServices.JoystickDirection = () => stick;
        var weapon = WeaponTemplates.CreateWeapon("Weapon28", 1)!.GetWeaponController();
        // CreateWeapon already sets the weapon firing, so no call to ActiveWeapon is needed before
        // the clock runs.
        w.Host.RunFor(0.5f);
        var rig = Weapon28Controller._parrentProjectileObject!.transform;
        Assert.Equal(90f, rig.angle, 1);
        w.Host.RunFor(1f);
        Assert.True(Hits(above) >= 2, $"{Hits(above)} hits above the hero");

        stick = new Vector2(-1f, 0f);
        w.Host.RunFor(0.2f);
        // Pointing left can read as 180 or -180, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(rig.angle), 1);
        held = false;
        // The stick moves to straight down after the release. A beam that still followed it would
        // read 90 without its sign, so the unchanged 180 shows that the direction is ignored while
        // the stick is not held.
        stick = new Vector2(0f, -1f);
        w.Host.RunFor(0.3f);
        Assert.Equal(180f, MathF.Abs(rig.angle), 1);
        _ = weapon;
        EndBattle(w);
    }

    /// <summary>
    /// Each row holds the count in the map, the passive's bonus, their sum and the whole-degree
    /// step between bullets: 360 / 6 = 60, and 360 / 7 = 51.4 cut to 51. The seventh bullet of
    /// seven therefore sits at 306°, not 309°.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 6, 60)]
    [InlineData(7, 0, 7, 51)]
    public void HeroPassiveRing_RunsOnItsOwnValues_AndPlacesItsBulletsEvenlyRoundTheHero(int count, int bonus, int expected, int step)
    {
        var w = new WeaponWorld();
        BattleManager.Passive23ProjectileBonus = bonus;
        var template = Resources.Load<GameObject>("Prefabs/Weapons/Weapon17")!;
        // The prefab is Weapon17's, but the data is loaded under the hero passive's id and then
        // replaced by the map below, so the ring must take its numbers from there.
        var weapon = Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance.Show<WeaponBaseController>(template, Vector3.Zero)!;
        weapon.LoadWeaponData(WeaponTemplates.HeroPassive4WeaponId);
        weapon.Level = 1;
        weapon.UpdateWeaponData(WeaponWorld.Map((M.target_to, [12f]), (M.range, [2f]), (M.number_objective, [count]), (M.cooldown, [6f]),
            (M.duration, [1f, 4f]), (M.damage_value, [2f, 40f])));
        weapon.ActiveWeapon();
        w.Host.RunFor(0.6f);

        var ring = Assert.Single(weapon.ProjectileCache).Controller as ProjectileWeapon17;
        Assert.NotNull(ring);
        Assert.Equal(expected, ring!._numberProjectile);
        // Hidden copies in the cache are left out, so the count and angles cover only the bullets
        // in play.
        var bullets = ring._projectileCache.Select(e => e.GObject).Where(g => g.activeSelf).ToList();
        Assert.Equal(expected, bullets.Count);
        var angles = bullets.Select(b => (int)MathF.Round(b.transform.localAngle)).ToList();
        Assert.Equal(Enumerable.Range(0, expected).Select(i => i * step), angles);
        Assert.All(bullets, b => Assert.Equal(2f, b.transform.localPosition.Length(), 3));
        BattleManager.Passive23ProjectileBonus = 0;
        EndBattle(w);
    }

    /// <summary>One splitting shot of the weapon's level 1, fired from the origin at the enemy.</summary>
    private static ProjectileWeapon9 FireSplittingShot(WeaponWorld w, Weapon9Controller weapon, Component enemy)
    {
        var template = Resources.Load<GameObject>("Prefabs/Projectiles/Weapon9")!;
        var shot = Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance.Show<ProjectileWeapon9>(template, Vector3.Zero, null, false)!;
        shot.SetAttackData(StatManager.PlayerBattleStats, w.Hero);
        // The shot is given the weapon's own level values, which is why the split must not write
        // its children's damage back into them.
        shot.SetDataLevel(1, weapon.WeaponDataValues);
        shot.UpdateAttackData();
        shot.RotateToTarget(Vector3.Zero, enemy.transform.position);
        shot.SetActive(true);
        return shot;
    }

    [Fact]
    public void SplittingShot_ChildrenCarryTheirOwnDamage_AndTheWeaponsTableIsLeftAlone()
    {
        var w = new WeaponWorld();
        var weapon = WeaponWorld.Weapon<Weapon9Controller>("Weapon9", 1);
        var levelDamage = weapon.WeaponDataValues![M.damage_value];
        var enemy = w.Enemy(new Vector3(3f, 0f, 0f));
        var shot = FireSplittingShot(w, weapon, enemy);
        w.Host.RunFor(0.6f);

        Assert.Equal(1, Hits(enemy));
        // Compares references: storing the children's damage in the shared map would replace this
        // array and change what the weapon's next shot deals.
        Assert.Same(levelDamage, weapon.WeaponDataValues[M.damage_value]);
        // The search includes hidden children, as some may have returned to the pool by now, and
        // leaves out the parent, which is of the same type.
        var children = EngineObject.FindObjectsOfType<ProjectileWeapon9>(true).Where(c => c != shot).ToList();
        Assert.Equal((int)weapon.WeaponDataValues[M.custom_values_1][0], children.Count);
        Assert.All(children, c => Assert.Equal(weapon.WeaponDataValues[M.custom_values_2], c.WeaponDataValues![M.damage_value]));
        EndBattle(w);
    }

    [Fact]
    public void SplittingShot_StopsMakingChildren_WhenItsBattleEnds()
    {
        var w = new WeaponWorld();
        WeaponServices.BattleToken = () => _battle.Token; // the world's set-up put back the shell's token
        var weapon = WeaponWorld.Weapon<Weapon9Controller>("Weapon9", 1);
        int expected = (int)weapon.WeaponDataValues![M.custom_values_1][0];
        Assert.True(expected >= 2, "the split must make more than one child for this check");
        var enemy = w.Enemy(new Vector3(3f, 0f, 0f));
        var shot = FireSplittingShot(w, weapon, enemy);
        // Every child ever made (shown or back in the pool): the split makes one a frame.
        int Children() => EngineObject.FindObjectsOfType<ProjectileWeapon9>(true).Count(c => c != shot);
        // Stops on the frame the first child appears, so the cancel below falls between the first
        // child and the last.
        for (int i = 0; i < 120 && Children() == 0; i++) w.Host.Step();
        int atEnd = Children();
        Assert.InRange(atEnd, 1, expected - 1);

        _battle.Cancel();
        // Half a second is 25 frames. At one child a frame, a split that went on would show itself
        // in the count.
        w.Host.RunFor(0.5f);
        Assert.Equal(atEnd, Children());
        EndBattle(w);
    }

    [Fact]
    public void Weapon2Explosion_OpensItsWindowAtEveryUse()
    {
        var w = new WeaponWorld();
        var template = Resources.Load<GameObject>(WeaponTemplates.Weapon2ExplodePath)!;
        var boom = Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance.Show<ProjectileWeapon2_Explode>(template, Vector3.Zero)!;
        var collider = boom.GetComponent<Collider2D>()!;
        Assert.True(collider.enabled);
        // The first pass uses the activation made by Show, the second reactivates the same object
        // after its collider has closed. Each time the collider must be open at 0.3 s and closed
        // by 0.51 s.
        for (int use = 0; use < 2; use++)
        {
            if (use > 0) boom.SetActive(true);
            Assert.True(collider.enabled);
            w.Host.RunFor(0.3f);
            Assert.True(collider.enabled, $"use {use}: closed early");
            w.Host.RunFor(0.21f);
            Assert.False(collider.enabled, $"use {use}: still open");
            boom.SetActive(false);
        }
        EndBattle(w);
    }

    [Fact]
    public void DroneAndChain_HoldTheirFire_WhenNoEnemyIsOnTheField()
    {
        var w = new WeaponWorld();
        var chain = WeaponTemplates.CreateWeapon("Weapon37", 1)!.GetWeaponController();
        var drones = WeaponTemplates.CreateWeapon("Weapon15", 1)!.GetWeaponController();
        w.Host.RunFor(3f);
        Assert.Equal(0, chain.ShotsFired);
        // The pool has no list at all if no bullet was ever asked for, so null and empty both mean
        // that nothing was fired.
        var bullets = Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance.GetListObject<AttackBaseController>(Resources.Load<GameObject>("Prefabs/Projectiles/Weapon15Bullet")!);
        Assert.True(bullets is null || bullets.Count == 0);
        // The drones themselves count as shots and fly without an enemy; only their bullets wait
        // for one.
        Assert.True(drones.ShotsFired > 0);

        var enemy = w.Enemy(new Vector3(2f, 1f, 0f), 1_000_000f);
        w.Host.RunFor(3f);
        Assert.True(chain.ShotsFired > 0);
        Assert.True(Hits(enemy) > 0);
        EndBattle(w);
    }
}
