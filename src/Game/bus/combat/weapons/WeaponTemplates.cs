using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Projectiles;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.Weapons;

/// <summary>
/// The weapon and attack-object templates of the straight-shot weapons, built in code under the resource paths
/// of their WeaponDetails rows, and the owner's creation step.
/// </summary>
public static partial class WeaponTemplates
{
    public const string HitSparkPath = "Prefabs/VFX/HitSpark";
    private static readonly object s_lock = new();
    private static bool s_registered;

    private sealed record Kind(Func<GameObject, WeaponBaseController> Weapon, Func<GameObject, PlayerAttackController> Attack, float Radius);

    private static readonly Dictionary<int, Kind> s_kinds = WithMoreKinds(new()
    {
        [1] = new(go => go.AddComponent<Weapon1Controller>(), go => go.AddComponent<ProjectileWeapon1>(), 0.16f),
        [2] = new(go => go.AddComponent<Weapon2Controller>(), go => go.AddComponent<ProjectileWeapon2>(), 0.4f),
        [3] = new(go => go.AddComponent<Weapon3Controller>(), go => go.AddComponent<ProjectileWeapon3>(), 0.14f),
        [4] = new(go => go.AddComponent<Weapon4Controller>(), go => go.AddComponent<ProjectileWeapon4>(), 0.14f),
        [10] = new(go => go.AddComponent<Weapon10Controller>(), go => go.AddComponent<ProjectileWeapon10>(), 0.2f),
        [12] = new(go => go.AddComponent<Weapon12Controller>(), go => go.AddComponent<ProjectileWeapon12>(), 0.22f),
        [14] = new(go => go.AddComponent<Weapon14Controller>(), go => go.AddComponent<ProjectileWeapon14>(), 0.3f),
        [16] = new(go => go.AddComponent<Weapon16Controller>(), go => go.AddComponent<ProjectileWeapon16>(), 0.45f),
        [20] = new(go => go.AddComponent<Weapon20Controller>(), go => go.AddComponent<ProjectileWeapon20>(), 0.2f),
        [22] = new(go => go.AddComponent<Weapon22Controller>(), go => go.AddComponent<ProjectileWeapon22>(), 0.1f),
    });

    /// <summary>Weapon numbers that have templates.</summary>
    public static IReadOnlyCollection<int> WeaponNumbers => s_kinds.Keys;

    /// <summary>Registers every template once per process (idempotent).</summary>
    public static void EnsureRegistered()
    {
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
        }
        foreach (var (n, kind) in s_kinds)
        {
            int number = n;
            TemplateRegistry.Register($"Prefabs/Weapons/Weapon{number}", () => BuildWeapon(number, kind));
            TemplateRegistry.Register($"Prefabs/Projectiles/Weapon{number}", () => BuildAttack(number, kind, false));
            TemplateRegistry.Register($"Prefabs/Projectiles/Weapon{number}Ultimate", () => BuildAttack(number, kind, true));
        }
        TemplateRegistry.Register(HitSparkPath, BuildHitSpark);
        RegisterMoreTemplates();
        RegisterTrailTemplates();
    }

    /// <summary>
    /// The owner's creation step: the weapon's template from the pool at the world origin, bound to the id,
    /// set to the level and firing. Null (with an error line) when the id has no template.
    /// </summary>
    public static IWeapon? CreateWeapon(string id, int level)
    {
        EnsureRegistered();
        var path = Game.Bus.Config.DataManager.WeaponDetails?.GetById(id).weaponPrefab;
        var template = string.IsNullOrEmpty(path) ? null : Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Error($"[Weapon] no weapon template for \"{id}\" ({path ?? "no WeaponDetails row"})");
            return null;
        }
        var weapon = PoolingManager.Instance.Show<WeaponBaseController>(template, Vector3.Zero);
        if (weapon is null) return null;
        weapon.LoadWeaponData(id);
        weapon.SetWeaponDataLevel(level);
        weapon.ActiveWeapon();
        return weapon;
    }

    /// <summary>The hero's level-up of an owned weapon: next level, then the fire loop restarts.</summary>
    public static void UpgradeWeapon(IWeapon weapon)
    {
        if (weapon.Level >= weapon.LevelMax) return;
        weapon.SetWeaponDataLevel(weapon.Level + 1);
        weapon.SetActive(false);
        weapon.SetActive(true);
        weapon.ActiveWeapon();
    }

    private static GameObject BuildWeapon(int n, Kind kind)
    {
        var go = new GameObject($"Weapon{n}");
        var sounds = AddSoundSet(n, go);
        sounds._startFireSounds = [new SoundPlayCustomModel($"Sounds/sfx_weapon{n}_fire")];
        sounds._hitedSounds = [new SoundPlayCustomModel("Sounds/sfx_weapon_hit")];
        kind.Weapon(go);
        return go;
    }

    private static GameObject BuildAttack(int n, Kind kind, bool ultimate)
    {
        string suffix = ultimate ? "Ultimate" : "";
        var go = new GameObject($"Projectile{n}{suffix}") { tag = AttackBaseController.HeroTag, layer = (int)EnumBase.Layers.Attack };
        // Built hidden: the pool configures a new object before its first show.
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        // Members that strike through scans or child hitboxes have no collider of their own.
        CircleCollider2D? collider = null;
        if (kind.Radius > 0f)
        {
            collider = go.AddComponent<CircleCollider2D>();
            collider.isTrigger = true;
            collider.radius = kind.Radius;
        }

        var image = new GameObject("Image");
        image.transform.SetParent(go.transform, false);
        var sprite = image.AddComponent<SpriteRenderer>();
        sprite.SetSprite($"Images/Projectiles/Weapon{n}{suffix}");
        sprite.sortingOrder = 20;

        var attack = kind.Attack(go);
        attack.ImageGameObject = image;
        switch (attack)
        {
            case ProjectileWeapon1 bolt:
                bolt._hitedEffect = Resources.Load<GameObject>(HitSparkPath);
                break;
            case ProjectileWeapon4 arrow:
                arrow._normalArrow = image;
                var special = new GameObject("Special");
                special.transform.SetParent(go.transform, false);
                var look = special.AddComponent<SpriteRenderer>();
                look.SetSprite($"Images/Projectiles/Weapon{n}Ultimate");
                look.sortingOrder = 20;
                special.SetActive(false);
                arrow._specialArrow = special;
                break;
            case ProjectileWeapon12:
                // The blade circles: its image and collider sit off the turning centre.
                image.transform.localPosition = new Vector3(1.6f, 0f, 0f);
                collider!.offset = new Vector2(1.6f, 0f);
                break;
            default:
                DressMore(n, ultimate, go, attack, image, collider);
                break;
        }
        return go;
    }

    private static GameObject BuildHitSpark()
    {
        var go = new GameObject("HitSpark");
        go.SetActive(false);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.SetSprite("Images/Fx/HitSpark");
        sprite.sortingOrder = 30;
        go.AddComponent<AutoHideVfx>().Seconds = 0.25f;
        return go;
    }
}

/// <summary>A pooled effect that hides itself a moment after it is shown (timed per frame: showing allocates nothing).</summary>
public sealed class AutoHideVfx : Component
{
    public float Seconds = 0.25f;
    private float _hideAt;

    protected override void OnEnable() => _hideAt = Time.time + Seconds;

    protected override void Update()
    {
        if (Time.time >= _hideAt) gameObject.SetActive(false);
    }
}
