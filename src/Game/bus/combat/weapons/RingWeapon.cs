/*
 * Puts a turning ring of bullets round the hero, and registers the code-built templates for it and
 * for weapon 39. The inherited fire loop hides the old ring, aims at the hero and shows one new
 * ring per salvo as the hero's child. Once active, the ring takes bullets from the pool, hands
 * them its own level and mechanic map and spreads them on a circle. The bullets never move
 * themselves; turning or scaling the ring carries them. EnsureRegistered belongs before the
 * template paths are loaded.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Projectiles;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.Weapons;

/// <summary>The ring on the hero: one ring per salvo; hiding the weapon hides its rings.</summary>
public class Weapon17Controller : WeaponBaseController
{
    protected override void OnCreate()
    {
        base.OnCreate();
        IsRotateToTarget = false;
        // Set after the base call, which turns it on. Passive 22 gives no second salvo here;
        // SpawnObject doubles the bullets instead.
        AffectByDoubleShoot = false;
    }

    // The ring makes its own circle of bullets; the salvo is the ring alone.
    public override int GetNumberProjectile() => 1;

    /// <summary>
    /// Needs no enemy, so HasTarget stays true. The hero is read at each aim because a new battle
    /// brings another one; without a hero the ring has no parent and starts at the origin.
    /// </summary>
    public override void InitTarget()
    {
        HasTarget = true;
        ParentProjectile = BattleContext.Player?.gameObject;
        TargetToPos = TargetFromPos = BattleContext.Player?.position ?? Vector3.Zero;
    }

    /// <summary>
    /// Switches the ring objects off directly, past ProjectileWeapon17.SetActive, so they vanish at
    /// once instead of shrinking while the next ring grows.
    /// </summary>
    public override void HideOldProjectile()
    {
        foreach (var entry in ProjectileCache)
            if (entry.GObject != null) entry.GObject.SetActive(false);
    }

    /// <summary>
    /// The rings hang under the hero, not under the weapon's object, so switching the weapon off
    /// alone would leave them showing.
    /// </summary>
    public override void SetActive(bool isActive)
    {
        if (!isActive) HideOldProjectile();
        base.SetActive(isActive);
    }
}

/// <summary>A rotating ring that carries a circle of bullets round the hero.</summary>
public class ProjectileWeapon17 : PlayerAttackController
{
    private const float ScaleSeconds = 0.5f;
    public GameObject? _bulletObject;
    public int _numberProjectile;
    public readonly List<AttackBaseController> _projectileCache = new();

    /// <summary>
    /// Bullets are placed in the ring's local space, so growing the ring from zero moves them
    /// outward from the hero.
    /// </summary>
    protected override void OnActive()
    {
        base.OnActive();
        SpawnObject();
        transform.localScale = Vector3.Zero;
        transform.DOScale(1f, ScaleSeconds);
    }

    public void SpawnObject()
    {
        var table = WeaponDataValues;
        if (table is null || _bulletObject is null) return;
        var count = table.Get(EnumBase.MechanicTypes.number_objective);
        // A missing or empty entry counts as 1. Passive 22 doubles before passive 23 adds: 3
        // bullets with a bonus of 1 make 3 * 2 + 1 = 7.
        int n = count is { Length: > 0 } ? (int)count[0] : 1;
        if (BattleManager.IsPassive22Activated()) n *= 2;
        n += BattleManager.Passive23ProjectileBonus;
        _numberProjectile = n;
        if (n <= 0) return;
        // Whole degrees: 7 bullets stand 51 apart, at 0 to 306, which leaves 54 between the last
        // and the first.
        int step = 360 / n;
        var rangeEntry = table.Get(EnumBase.MechanicTypes.range);
        float range = rangeEntry is { Length: > 0 } ? rangeEntry[0] : 0f;
        // Hidden first, so a ring that now has fewer bullets leaves none of the old ones showing.
        foreach (var b in _projectileCache) b.gameObject.SetActive(false);
        for (int i = 0; i < n; i++)
        {
            var entry = PoolingManager.Instance.ShowLst<AttackBaseController>(_bulletObject, transform.position, transform, false);
            var bullet = entry.Controller;
            if (bullet is null) continue;
            bullet.SetAttackData(StatManager.PlayerBattleStats, BattleBaseController.PlayerController);
            bullet.SetDataLevel(_weaponLevel, table);
            bullet.UpdateAttackData();
            if (entry.IsNewCreate) _projectileCache.Add(bullet);
            // The angle is set before right is read from it: at 90 degrees and range 2, a bullet
            // of an unturned ring lands at (0, 2).
            bullet.transform.localAngle = i * step;
            var facing = bullet.transform.right;
            bullet.transform.localPosition = new Vector3(facing.X * range, facing.Y * range, 0f);
            bullet.SetActive(true);
        }
    }

    // Replaces the flight: the ring only turns, and its bullets with it.
    public override void UpdateMe()
    {
        if (!isActiveAndEnabled) return;
        transform.localAngle += RotateSpeed * Time.deltaTime;
    }

    public override void SetActive(bool isActive)
    {
        if (isActive)
        {
            base.SetActive(true);
            return;
        }
        // A ring already hidden has nothing to shrink. Otherwise the object stays active for the
        // half second of the shrink and is switched off only then.
        if (!gameObject.activeInHierarchy) return;
        transform.DOScale(0f, ScaleSeconds);
        this.DelayMethod(ScaleSeconds, () => gameObject.SetActive(false));
    }
}

/// <summary>A ring bullet: no flight and no lifetime of its own; it strikes by the hit rule.</summary>
public class ProjectileWeapon17_bullet : PlayerAttackController
{
    public override void UpdateMe() { }

    /// <summary>
    /// Ends at once, so no timer hides the bullet; its ring decides how long it shows.
    /// </summary>
    public override IEnumerator LifeTimeDelay(float seconds) { yield break; }

    public override IEnumerator LifeTimeSpacingControl(float distance) { yield break; }
}

/// <summary>
/// Templates of the two weapons hero passives work through, built in code: the ring of hero passive 4 and the
/// blades of weapon 39 (with the shadows of hero passive 12).
/// </summary>
public static class Weapon17Templates
{
    public const string RingWeaponPath = "Prefabs/Weapons/Weapon17";
    public const string RingPath = "Prefabs/Projectiles/Weapon17";
    public const string RingBulletPath = "Prefabs/Projectiles/Weapon17Bullet";
    public const string BladeWeaponPath = "Prefabs/Weapons/Weapon39";
    public const string BladePath = "Prefabs/Projectiles/Weapon39";
    private static readonly object s_lock = new();
    private static bool s_registered;

    public static void EnsureRegistered()
    {
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
        }
        RegisterIfAbsent(RingWeaponPath, () => Weapon<Weapon17Controller>("Weapon17"));
        // Registered ahead of the ring, because BuildRing loads the bullet by this path and a ring
        // without a bullet template spawns nothing.
        RegisterIfAbsent(RingBulletPath, () => Attack<ProjectileWeapon17_bullet>("Weapon17Bullet", "Images/Projectiles/Weapon17Bullet", 0.22f));
        RegisterIfAbsent(RingPath, BuildRing);
        RegisterIfAbsent(BladeWeaponPath, () => Weapon<Weapon39Controller>("Weapon39"));
        RegisterIfAbsent(BladePath, () => Attack<ProjectileWeapon39>("Projectile39", "Images/Projectiles/Weapon39", 0.3f));
    }

    private static void RegisterIfAbsent(string path, Func<GameObject> build)
    {
        if (!TemplateRegistry.Exists(path)) TemplateRegistry.Register(path, build);
    }

    private static GameObject Weapon<T>(string name) where T : WeaponBaseController, new()
    {
        var go = new GameObject(name);
        go.AddComponent<T>();
        return go;
    }

    private static GameObject Attack<T>(string name, string sprite, float radius) where T : PlayerAttackController, new()
    {
        var go = new GameObject(name) { tag = AttackBaseController.HeroTag, layer = (int)EnumBase.Layers.Attack };
        // Built hidden: the pool configures a new object before its first show.
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.isTrigger = true;
        collider.radius = radius;
        var image = new GameObject("Image");
        image.transform.SetParent(go.transform, false);
        var renderer = image.AddComponent<SpriteRenderer>();
        renderer.SetSprite(sprite);
        renderer.sortingOrder = 20;
        go.AddComponent<T>().ImageGameObject = image;
        return go;
    }

    // The ring itself strikes nothing: only its bullets carry colliders.
    private static GameObject BuildRing()
    {
        var go = new GameObject("Projectile17") { tag = AttackBaseController.HeroTag, layer = (int)EnumBase.Layers.Attack };
        go.SetActive(false);
        var ring = go.AddComponent<ProjectileWeapon17>();
        ring._bulletObject = Resources.Load<GameObject>(RingBulletPath);
        ring.IsHideOnOutScreen = false;
        return go;
    }
}
