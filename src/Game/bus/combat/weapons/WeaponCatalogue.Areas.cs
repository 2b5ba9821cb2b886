using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.Weapons;

/// <summary>Projectiles appear at the aim point and keep their facing; evolving clears the normal ones after a delay.</summary>
public abstract class AimAndStartWeapon : WeaponBaseController
{
    /// <summary>Seconds before the normal objects are cleared on evolving; 0 for the plain merge.</summary>
    protected virtual float CleanUpDelay => 0f;

    /// <summary>Whether the objects are placed under the hero.</summary>
    protected virtual bool OnHero => false;

    protected override void OnCreate()
    {
        base.OnCreate();
        IsRotateToTarget = false;
    }

    public override void InitTarget()
    {
        HasTarget = true;
        InitTargetTo(0);
        TargetFromPos = TargetToPos;
        if (OnHero) ParentProjectile = BattleContext.Player?.gameObject;
    }

    public override void ActiveSpecial()
    {
        base.ActiveSpecial();
        if (CleanUpDelay > 0f) DestroyNormalProjectile(CleanUpDelay);
    }
}

public class Weapon5Controller : DelayedCleanUpWeapon
{
    protected override float CleanUpDelay => 10f;
}

/// <summary>The mortar: shells land at the aim point; the evolved extra salvo rolls the opposite way from weapon 2.</summary>
public class Weapon6Controller : Weapon2Controller
{
    protected override float EvolvedCleanUp => 5f;

    protected override bool ExtraSalvoRoll(int r) => _doubleRate <= r;
}

public class Weapon7Controller : AimAndStartWeapon
{
    protected override float CleanUpDelay => 7f;
}

public class Weapon8Controller : AimAndStartWeapon
{
    protected override float CleanUpDelay => 8f;

    public override void InitCollection() => QuestHook.Register(this, EnumBase.CollectionKey.Collection_8);
}

/// <summary>The splitting shot: the level's damage entry is put back before each salvo, undoing what the children wrote.</summary>
public class Weapon9Controller : WeaponBaseController
{
    public float[]? _originalDmgValues;
    private GameObject? _splitPool;
    private bool _splitPoolEvolved;

    // Every shot's children come from the pool of the weapon's first shot.
    public override void UpdateDataAfterSpawn(AttackBaseController attack)
    {
        base.UpdateDataAfterSpawn(attack);
        if (attack is Projectiles.ProjectileWeapon9 shot) shot.SplitPool = _splitPool is { IsDestroyed: false } ? _splitPool : _splitPool = shot.gameObject;
    }

    /// <summary>
    /// The evolved children come from a copy of the evolved shot kept hidden (children of a normal shot would look
    /// normal), their pool filled with all that the shots shown within a split's longest run can leave: a shot ends
    /// at its hit and splits there into its children, one a frame, and each child may split once more.
    /// </summary>
    protected override void ReserveEvolvedShots()
    {
        base.ReserveEvolvedShots();
        if (WeaponDataValues is null || ProjectileObjectSpecial?.GetComponent<Projectiles.ProjectileWeapon9>() is not { } shot) return;
        if (!_splitPoolEvolved || _splitPool is not { IsDestroyed: false })
        {
            _splitPool = PoolingManager.Instantiate<Projectiles.ProjectileWeapon9>(ProjectileObjectSpecial, null, false)?.gameObject;
            _splitPoolEvolved = _splitPool is not null;
        }
        if (_splitPool is null) return;
        var split = WeaponDataValues.Get(EnumBase.MechanicTypes.custom_values_1);
        int n = split is { Length: > 0 } ? (int)split[0] : 0;
        var again = WeaponDataValues.Get(EnumBase.MechanicTypes.custom_values_3);
        bool twice = again is { Length: > 0 } && again[0] != 0f;
        float life = shot.LongestLife(WeaponDataValues), generation = n * Time.maximumDeltaTime + life;
        int children = twice ? n + n * n : n;
        ReserveLst<Projectiles.ProjectileWeapon9>(_splitPool, ShotsShownWithin(life + generation * (twice ? 2 : 1)) * children);
    }

    public override void UpdateWeaponData(Dictionary<EnumBase.MechanicTypes, float[]>? data = null)
    {
        base.UpdateWeaponData(data);
        _originalDmgValues = WeaponDataValues.Get(EnumBase.MechanicTypes.damage_value);
    }

    public override void BeforeSpawnProjectile()
    {
        base.BeforeSpawnProjectile();
        if (_originalDmgValues is not null && WeaponDataValues is not null)
            WeaponDataValues[EnumBase.MechanicTypes.damage_value] = _originalDmgValues;
    }
}

/// <summary>The capsule sweep, placed at the aim point under the hero.</summary>
public class Weapon11Controller : AimAndStartWeapon
{
    protected override float CleanUpDelay => 3f;
    protected override bool OnHero => true;

    public override void InitCollection() => QuestHook.Register(this, EnumBase.CollectionKey.Collection_13);
}

public class Weapon13Controller : AimAndStartWeapon;

/// <summary>Drones appear at a random spot near the hero, under the hero; they need no aim point.</summary>
public class Weapon15Controller : WeaponBaseController
{
    protected override void OnCreate()
    {
        base.OnCreate();
        IsRotateToTarget = false;
    }

    public override void InitTarget()
    {
        HasTarget = true;
        TargetFromPos = TargetFrom((float)EnumBase.TargetFrom.RandomLocation, ScaledRange());
        ParentProjectile = BattleContext.Player?.gameObject;
    }

    // The bullets up at once come from the drones alive within a bullet's life.
    protected override void ReserveEvolvedShots()
    {
        base.ReserveEvolvedShots();
        if (WeaponDataValues is null || ProjectileObjectSpecial?.GetComponent<Projectiles.ProjectileWeapon15>() is not { _bulletObject: { } bullet } drone) return;
        if (bullet.GetComponent<AttackBaseController>() is not { } shot) return;
        int drones = ShotsShownWithin(drone.LongestLife(WeaponDataValues) + shot.LongestLife(WeaponDataValues));
        Reserve<AttackBaseController>(bullet, drones * drone.BulletsUp(WeaponDataValues));
    }
}

/// <summary>The ring round the hero: one ring per salvo; hiding the weapon hides its rings.</summary>
public class Weapon17Controller : AimAndStartWeapon
{
    protected override bool OnHero => true;

    public override int GetNumberProjectile() => 1;

    // Every ring up holds its bullets: the bullets' pool holds all the rings'.
    protected override void ReserveEvolvedShots()
    {
        base.ReserveEvolvedShots();
        if (WeaponDataValues is null || ProjectileObjectSpecial?.GetComponent<Projectiles.ProjectileWeapon17>() is not { _bulletObject: { } bullet } ring) return;
        int rings = ShotsShownWithin(ring.LongestLife(WeaponDataValues));
        ReserveLst<AttackBaseController>(bullet, rings * Projectiles.ProjectileWeapon17.Bullets(WeaponDataValues, BattleManager.Passive22Activated));
    }

    public override void SetActive(bool isActive)
    {
        if (!isActive)
            foreach (var entry in ProjectileCache)
                if (entry.GObject != null) entry.GObject.SetActive(false);
        base.SetActive(isActive);
    }
}

public class Weapon19Controller : WeaponBaseController;

/// <summary>Mines keep their facing and are handed the point they fly to.</summary>
public class Weapon21Controller : WeaponBaseController
{
    protected override void OnCreate()
    {
        base.OnCreate();
        IsRotateToTarget = false;
        IsSetTargetPos = true;
    }
}

public class Weapon27Controller : AimAndStartWeapon
{
    protected override float CleanUpDelay => 5f;
}

/// <summary>
/// The beam: every beam hangs under one rig object at the hero, which the beam turns to follow the joystick;
/// a salvo makes its beams without frame waits, aimed at the rig's last aim point.
/// </summary>
public class Weapon28Controller : WeaponBaseController
{
    public static GameObject? _parrentProjectileObject;
    public static Vector3 TargetPosCustom;

    protected override void OnCreate()
    {
        base.OnCreate();
        var hero = BattleContext.Player;
        var rig = new GameObject("BeamRig");
        if (hero is not null) rig.transform.SetParent(hero, false);
        rig.transform.localPosition = Vector3.Zero;
        _parrentProjectileObject = rig;
        IsWaitFrame = false;
    }

    public override void InitTarget()
    {
        base.InitTarget();
        TargetToPos = TargetPosCustom;
        ParentProjectile = _parrentProjectileObject;
    }
}

/// <summary>Chain lightning: the projectiles of one salvo aim at different enemies while more than one is in range.</summary>
public class Weapon37Controller : WeaponBaseController
{
    public readonly List<Transform> _enemyTargetCached = new();

    // The bolts up at once come from the chains that can jump within a bolt's fade.
    protected override void ReserveEvolvedShots()
    {
        base.ReserveEvolvedShots();
        if (WeaponDataValues is null || ProjectileObjectSpecial?.GetComponent<Projectiles.ProjectileWeapon37>() is not { } chain) return;
        if (chain._lightningObjectTemplate?.GetComponent<Projectiles.LightningBolt>() is not { } bolt) return;
        int chains = ShotsShownWithin(chain.LongestLife(WeaponDataValues) + bolt.Seconds);
        Reserve<Projectiles.LightningBolt>(bolt.gameObject, chains * Projectiles.ProjectileWeapon37.BoltsUp(WeaponDataValues, bolt));
    }

    public override void BeforeSpawnProjectile()
    {
        base.BeforeSpawnProjectile();
        _enemyTargetCached.Clear();
    }

    public override void InitTargetTo(int slot)
    {
        base.InitTargetTo(slot);
        if (TargetTo is not { Length: > 0 })
        {
            Log.Error($"[Weapon] \"{Id}\" has no target_to entry");
            return;
        }
        if ((EnumBase.TargetTo)(int)TargetTo[0] != EnumBase.TargetTo.NearestEnemy) return;
        var hero = BattleContext.Player?.position ?? DefaultTargetFrom;
        var enemy = BattleTargets.Queries.GetNearestEnemyOnRangeExcept(hero, Range, _enemyTargetCached);
        // No enemy at all: this shot is skipped rather than sent to the hero's feet.
        HasTarget = enemy is not null;
        TargetToPos = enemy?.position ?? hero;
        if (enemy is not null) _enemyTargetCached.Add(enemy);
    }
}

/// <summary>A pulse round the hero whose hitbox grows while it lives.</summary>
public class Weapon38Controller : AimAndStartWeapon
{
    protected override float CleanUpDelay => 3f;
    protected override bool OnHero => true;
}

/// <summary>The quest hook of weapons that report their highest level, for classes with another base.</summary>
internal static class QuestHook
{
    public static void Register(WeaponBaseController weapon, EnumBase.CollectionKey key)
    {
        var quest = Progression.CollectionsManager.GetCollection(key, false);
        if (quest is null || quest.IsDone) return;
        weapon.RegisterLevelUpAction(() => Progression.CollectionsManager.UpdateCollectionProgress(ref quest, weapon.Level, Progression.CollectionsManager.ProgressBonusTypes.SetMax));
    }
}

/// <summary>A weapon class for enemies; no enemy carries a weapon, so it has no behaviour of its own.</summary>
public class EnemyWeaponBaseController : WeaponBaseController;
