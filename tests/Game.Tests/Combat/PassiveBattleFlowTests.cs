using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Passives;
using Game.Bus.Combat.Projectiles;
using Game.Bus.Combat.Weapons;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Tests.Combat;

/// <summary>Headless battles that show the passives' own objects: the death explosion, the shield, the ring and the shadows.</summary>
public class PassiveBattleFlowTests : CombatFixture
{
    private const string EnemyTemplate = "Prefabs/Enemies/Enemy1";

    private static EnemyBaseController Summon(Vector3 at)
    {
        var detail = PoolingManager.Instance.ShowReturnDetail<IEnemy>(Resources.Load<GameObject>(EnemyTemplate)!, at);
        var enemy = (EnemyBaseController)detail.Controller!;
        if (detail.IsNewCreate)
        {
            SpawnEnemyManager.PushEnemyToList(detail.GObject.transform, enemy);
            enemy.SetData("Enemy1", 1, 1);
        }
        enemy.SetType(EnumBase.EnemyTypes.Enemy);
        enemy.SetLevel(1, 1, null);
        return enemy;
    }

    private static T[] Shown<T>() where T : class => EngineObject.FindObjectsOfType<T>();

    [Fact]
    public void A_slain_enemy_bursts_into_a_growing_explosion_that_hurts_its_neighbours()
    {
        // The hero of a quiet stage, far from the two enemies, picks the explosion passive.
        StartQuiet();
        Hero.CreateOrUpgradePassive("Passive18");
        var hero = Hero.transform.position;
        var victim = Summon(hero + new Vector3(20f, 0f, 0f));
        var neighbour = Summon(hero + new Vector3(20.6f, 0f, 0f));
        float full = neighbour.CurrentHealth;

        // The victim dies in its next frame; the roll succeeds (a draw of 0 is below any rate above 0).
        using (Engine.Random.OverrideValue(() => 0f))
        {
            victim.HealthChange(-victim.MaxHealth * 2f, false, EnumBase.HealChangeTypes.Normal);
            Host.Step();
        }
        Assert.False(victim.States.Live);
        var explosion = Assert.Single(Shown<Passive18Explode>());
        Assert.Equal(victim.transform.position, explosion.transform.position);
        Assert.True(explosion.transform.localScale.X < 0.5f, "grows from nothing");

        // It grows to full size in 0.3 s and strikes what it touches, with the hero's full damage.
        Host.RunFor(Passive18Explode.GrowSeconds + 0.05f);
        Assert.Equal(1f, explosion.transform.localScale.X, 2);
        Assert.True(neighbour.CurrentHealth < full || !neighbour.States.Live, "the neighbour was not hit");
        Assert.Equal(100f, explosion.AttackData.AttackDamageRage);
        Assert.True(explosion.AttackData.EffectsAttack.ContainsKey(EnumBase.EffectTypes.Slip));

        // It clears away and grows again from nothing at its next use.
        Host.RunFor(Passive18Explode.LifeSeconds);
        Assert.Empty(Shown<Passive18Explode>());
        Assert.Equal(0f, explosion.transform.localScale.X);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_shield_absorbs_one_hit_and_lapses_after_three_seconds()
    {
        StartQuiet();
        Hero.CreateOrUpgradePassive("Passive24");
        // The sword stays out of it: only the test's own salvos roll for the shield.
        var sword = HeroWeapons.Owned["Weapon1"].GetWeaponController();
        sword.SetActive(false);

        // A salvo's shield roll succeeds: the shield shows on the hero.
        using (Engine.Random.OverrideValue(() => 0f)) sword.BeforeSpawnProjectile();
        var shield = Assert.Single(Shown<Passive24Shield>());
        Assert.Same(Hero.transform, shield.transform.parent);
        Assert.Equal(1, BattleManager.Passive24ShieldCount);

        // One hit is absorbed and the shield goes at once.
        float health = Hero.CurrentHealth;
        Hero.TakeDamage(Game.Tests.Battle.BattleFixture.Attack(null, 10f));
        Assert.Equal(health, Hero.CurrentHealth);
        Assert.Empty(Shown<Passive24Shield>());
        Hero.TakeDamage(Game.Tests.Battle.BattleFixture.Attack(null, 10f));
        Assert.True(Hero.CurrentHealth < health);

        // A shield that absorbs nothing lapses after 3 s of game time.
        using (Engine.Random.OverrideValue(() => 0f)) sword.BeforeSpawnProjectile();
        Assert.Single(Shown<Passive24Shield>());
        Host.RunFor(Passive24Shield.Seconds - 0.2f);
        Assert.Single(Shown<Passive24Shield>());
        Host.RunFor(0.4f);
        Assert.Empty(Shown<Passive24Shield>());
        Assert.Equal(0, BattleManager.Passive24ShieldCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_blade_ring_appears_at_its_hero_level_and_grows_until_its_last()
    {
        // Hero 0's own passive: the ring from level 3, a blade and 10 % range every 2 levels, until level 15.
        StartQuiet("0");
        var ring = Assert.Single(Hero.ConfigPassives.OfType<PassiveHero4>());
        LevelTo(2);
        Assert.Null(ring._weaponContorller);
        Assert.Empty(Shown<ProjectileWeapon17>());

        LevelTo(3);
        var weapon = ring._weaponContorller!;
        Host.Step();
        var shown = Assert.Single(Shown<ProjectileWeapon17>());
        Assert.Same(Hero.transform, shown.transform.parent);
        Assert.Equal(3, shown._numberProjectile);
        Assert.Equal(3, Shown<ProjectileWeapon17_bullet>().Length);

        LevelTo(5);
        Assert.Equal(4f, weapon.WeaponDataValues![EnumBase.MechanicTypes.number_objective][0]);
        Assert.Equal(1.76f, weapon.WeaponDataValues[EnumBase.MechanicTypes.range][0], 3);
        LevelTo(6); // 1.5 steps: still the first
        Assert.Equal(4f, weapon.WeaponDataValues[EnumBase.MechanicTypes.number_objective][0]);
        Host.Step();
        Assert.Equal(4, Assert.Single(Shown<ProjectileWeapon17>())._numberProjectile);
        LevelTo(15);
        Assert.True(ring._isMax);
        LevelTo(21);
        Assert.Equal(9f, weapon.WeaponDataValues[EnumBase.MechanicTypes.number_objective][0]); // frozen at level 15
        // The configuration row is untouched.
        Assert.Equal(3f, Game.Bus.Config.DataManager.PassiveData.First(d => d.id == "PassiveHero4").dataLevel![0]
            .levelDetail!.First(d => d.types == EnumBase.MechanicTypes.number_objective).values![0]);

        // The ring's bullets strike (the sword put away): an enemy coming at the hero is hurt.
        HeroWeapons.Owned["Weapon1"].SetActive(false);
        var enemy = Summon(Hero.transform.position + new Vector3(2.2f, 0f, 0f));
        float full = enemy.CurrentHealth;
        Host.RunFor(4f);
        Assert.True(enemy.CurrentHealth < full || !enemy.States.Live, "the ring never struck");
        Assert.Empty(Shown<ProjectileWeapon1>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_third_salvo_of_the_blades_sends_shadow_blades_evenly_around_the_hero()
    {
        // Hero 1 brings weapon 39 and its own passive: 2 shadows every 3 salvos, +1 every 5 hero levels.
        StartQuiet("1");
        var shadows = Assert.Single(Hero.ConfigPassives.OfType<PassiveHero12>());
        Assert.NotNull(shadows._weaponController);
        var blades = shadows._weaponController!;
        Assert.Equal("Weapon39", blades.Id);

        blades.RunEventAction(EnumBase.WeaponEvents.StartSpawnProjectile);
        blades.RunEventAction(EnumBase.WeaponEvents.StartSpawnProjectile);
        Assert.Equal(0, shadows.ShadowsSent);
        blades.RunEventAction(EnumBase.WeaponEvents.StartSpawnProjectile);
        Assert.Equal(2, shadows.ShadowsSent);
        var angles = Shown<ProjectileWeapon39>().Where(b => b.transform.parent is null).Select(b => b.transform.angle).Order().ToArray();
        Assert.Equal(2, angles.Length);
        Assert.Equal(180f, angles[1] - angles[0], 1);

        LevelTo(10); // +2
        for (int i = 0; i < 3; i++) blades.RunEventAction(EnumBase.WeaponEvents.StartSpawnProjectile);
        Assert.Equal(2 + 4, shadows.ShadowsSent);

        // In play the weapon's own salvos drive them: with an enemy in reach the shadows keep coming.
        BattleCheatModel.Current.EnemyGodMode = true;
        Summon(Hero.transform.position + new Vector3(2f, 0f, 0f));
        Host.RunFor(8f);
        BattleCheatModel.Current = new BattleCheatModel();
        Assert.True(shadows.ShadowsSent > 6, "shadows sent: " + shadows.ShadowsSent);
        Assert.Empty(Errors);
    }
}
