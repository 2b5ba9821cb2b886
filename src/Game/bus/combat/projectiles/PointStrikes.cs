using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.Projectiles;

// Attacks that strike in a place and a time window: explosions, missile, mine, delayed window, growing areas,
// capsule sweep and the growing hitbox.

/// <summary>Moves toward a point by at most speed × dt, landing exactly on it; the distance left in the plane.</summary>
internal static class PointMove
{
    public static float Step(Transform t, Vector3 to, float speed)
    {
        var p = t.position;
        var d = to - p;
        float len = d.Length();
        float step = speed * Time.deltaTime;
        t.position = len <= step || len == 0f ? to : p + d / len * step;
        var q = t.position;
        float dx = to.X - q.X, dy = to.Y - q.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}

/// <summary>An explosion whose hit window is the first moments of each use.</summary>
public abstract class TimedExplosion : PlayerAttackController
{
    protected abstract float WindowSeconds { get; }
    private WindowRoutine? _window;

    // Every show starts the window anew (a pooled explosion reused later strikes again), with one kept routine.
    protected override void OnActive()
    {
        base.OnActive();
        StartCoroutine(_window ??= new WindowRoutine(this));
    }

    protected override void OnDeactive()
    {
        base.OnDeactive();
        if (ThisCollider2D is not null) ThisCollider2D.enabled = true;
    }

    /// <summary>Waits the window, then turns the collider off.</summary>
    private sealed class WindowRoutine(TimedExplosion owner) : ReusableRoutine
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Step = 1;
                    Current = Seconds(owner.WindowSeconds);
                    return true;
                case 1:
                    Step = 2;
                    if (owner.ThisCollider2D is not null) owner.ThisCollider2D.enabled = false;
                    return false;
                default:
                    return false;
            }
        }
    }
}

public class ProjectileWeapon19_Explode : TimedExplosion
{
    protected override float WindowSeconds => 0.2f;
}

public class ProjectileWeapon21_Explode : TimedExplosion
{
    protected override float WindowSeconds => 0.2f;
}

/// <summary>
/// Weapon 2's explosion. Its window is 0.5 s from every show: a pooled explosion reused later must strike again,
/// so the window is not counted from the object's creation.
/// </summary>
public class ProjectileWeapon2_Explode : TimedExplosion
{
    protected override float WindowSeconds => 0.5f;
}

/// <summary>Weapon 2's shot; the evolved template leaves an explosion where it strikes.</summary>
public class ProjectileWeapon2 : PlayerAttackController
{
    public GameObject? _explodeObject;

    public override void AfterHit(GameObject target)
    {
        base.AfterHit(target);
        if (_explodeObject is null) return;
        var boom = PoolingManager.Instance.Show<AttackBaseController>(_explodeObject, target.transform.position, null, false);
        if (boom is null) return;
        boom.SetAttackData(AttackData);
        boom.SetActive(true);
    }
}

/// <summary>A missile that flies to its point without turning and explodes there.</summary>
public class ProjectileWeapon19 : PlayerAttackController
{
    public GameObject? _effectObject;
    public TrailRenderer? _trailRender;
    public bool _isHited, _isExplode;

    public override GameObject? LeftOnce => _effectObject;

    public override void UpdateMe()
    {
        if (!TickLife()) return;
        BoomerangUpdate();
        if (PointMove.Step(transform, TargetPos, MoveSpeed) < 0.2f) _isHited = true;
        if (!_isHited || _isExplode) return;
        if (_effectObject is not null)
        {
            var boom = PoolingManager.Instance.Show<AttackBaseController>(_effectObject, transform.position, null, false);
            if (boom is not null)
            {
                boom.SetAttackData(AttackData);
                boom.SetActive(true);
            }
        }
        _isExplode = true;
        HideAfter(0.3f);
    }

    protected override void OnDeactive()
    {
        base.OnDeactive();
        _trailRender?.Clear();
        _isHited = _isExplode = false;
    }
}

/// <summary>A mine: flies to its point, arms there, and leaves an explosion when an enemy touches it.</summary>
public class ProjectileWeapon21 : PlayerAttackController
{
    public GameObject? _effectObject;
    public float _scale = 1f;

    public override GameObject? LeftOnce => _effectObject;

    protected override void OnActive()
    {
        base.OnActive();
        if (WeaponDataValues is null) return;
        var size = WeaponDataValues.Get(EnumBase.MechanicTypes.objective_size);
        _scale = size is { Length: > 0 } ? size[0] : 1f;
    }

    public override void UpdateMe()
    {
        if (!TickLife()) return;
        if (PointMove.Step(transform, TargetPos, MoveSpeed) < 0.1f && ThisCollider2D is not null) ThisCollider2D.enabled = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(EnemyTag) || !isActiveAndEnabled) return;
        if (_effectObject is not null)
        {
            var boom = PoolingManager.Instance.Show<AttackBaseController>(_effectObject, transform.position, null, false);
            if (boom is not null)
            {
                boom.SetAttackData(AttackData);
                boom.SetScale(_scale);
                boom.SetActive(true);
            }
        }
        SetActive(false);
    }

    protected override void OnDeactive()
    {
        base.OnDeactive();
        if (ThisCollider2D is not null) ThisCollider2D.enabled = false;
    }
}

/// <summary>Flies as a shot; its collider opens once, after a delay, for a set time.</summary>
public class ProjectileWeapon27 : PlayerAttackController
{
    public float _delayEnableCollider = 0.3f;
    public float _colliderActiveTime = 0.2f;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (ThisCollider2D is not null) ThisCollider2D.enabled = false;
    }

    protected override void OnActive()
    {
        base.OnActive();
        if (ThisCollider2D is not null) ThisCollider2D.enabled = false;
        StartCoroutine(EnableCollider());
    }

    /// <summary>The delayed window: collider on after the delay, off after the active time (one kept routine).</summary>
    public IEnumerator EnableCollider() => _window ??= new WindowRoutine(this);

    private WindowRoutine? _window;

    private sealed class WindowRoutine(ProjectileWeapon27 owner) : ReusableRoutine
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Step = 1;
                    Current = Seconds(owner._delayEnableCollider);
                    return true;
                case 1:
                    if (owner.ThisCollider2D is not null) owner.ThisCollider2D.enabled = true;
                    Step = 2;
                    Current = Seconds(owner._colliderActiveTime);
                    return true;
                case 2:
                    if (owner.ThisCollider2D is not null) owner.ThisCollider2D.enabled = false;
                    Step = 3;
                    return false;
                default:
                    return false;
            }
        }
    }
}

/// <summary>An area that grows from nothing to its size in 0.2 s and shrinks away in 0.2 s when it ends.</summary>
public class ProjectileWeapon7 : PlayerAttackController
{
    private const float GrowSeconds = 0.2f;

    public override void SetSize()
    {
        var size = WeaponDataValues.Get(EnumBase.MechanicTypes.objective_size);
        if (size is not { Length: > 0 }) return;
        ProjectileSize = size[0];
        SetBonusSize();
        transform.DOScale(new Vector3(ProjectileSize, ProjectileSize, 0f), GrowSeconds);
    }

    protected override void OnActive()
    {
        // The grow tween starts inside the base step; the scale it starts from is zero.
        transform.localScale = Vector3.Zero;
        base.OnActive();
        transform.localScale = Vector3.Zero;
    }

    public override void SetActive(bool isActive)
    {
        if (isActive)
        {
            base.SetActive(true);
            return;
        }
        if (!gameObject.activeInHierarchy) return;
        transform.DOScale(Vector3.Zero, GrowSeconds).OnComplete(HideNow);
    }

    private Action? _hide;
    private Action HideNow => _hide ??= () => { if (this != null) gameObject.SetActive(false); };
}

public class ProjectileWeapon8 : ProjectileWeapon7;

/// <summary>A sweep that strikes every character inside its capsule once, at its first scan that finds any.</summary>
public class ProjectileWeapon11 : PlayerAttackController
{
    public Vector2 _atkSize = new(6f, 3f);

    protected override void OnActive()
    {
        base.OnActive();
        DisableAfterDamaged = true;
        if (HitCollider2Ds.Length != 50) HitCollider2Ds = new Collider2D[50];
        StartCoroutine(OnTriggerCustom());
    }

    public override int GetTarges(out Collider2D[] targets)
    {
        targets = HitCollider2Ds;
        var p = transform.position;
        var size = new Vector2(_atkSize.X * ProjectileSize, _atkSize.Y * ProjectileSize);
        return Physics2D.OverlapCapsuleNonAlloc(new Vector2(p.X, p.Y), size, CapsuleDirection2D.Horizontal, 0f, targets, CharacterLayer);
    }
}

/// <summary>Carries a hitbox that grows while it flies; the hitbox does the striking.</summary>
public class ProjectileWeapon38 : PlayerAttackController
{
    public AttackBaseController? _hitbox;

    // The hitbox is shown only after it has its data, so its own show step sees them.
    protected override void OnActive()
    {
        base.OnActive();
        if (WeaponDataValues is null || _hitbox is null) return;
        _hitbox.SetAttackData(AttackData);
        _hitbox.SetDataLevel(_weaponLevel, WeaponDataValues);
        _hitbox.gameObject.SetActive(true);
    }

    protected override void OnDeactive()
    {
        base.OnDeactive();
        if (_hitbox is null) return;
        Tweens.Kill(_hitbox.transform);
        _hitbox.transform.localScale = Vector3.Zero;
        _hitbox.gameObject.SetActive(false);
    }
}

/// <summary>The growing hitbox of weapon 38: its own scale grows to 1; the size step leaves it alone.</summary>
public class ProjectileWeapon38_hitbox : PlayerAttackController
{
    public float _hitboxScaleTime = 0.5f;

    protected override void OnActive()
    {
        base.OnActive();
        if (WeaponDataValues is not null) transform.DOScale(1f, _hitboxScaleTime);
    }

    // The hitbox rides on its carrier: it neither flies nor leaves the screen on its own.
    public override void UpdateMe() { }

    public override void SetScale(float value) { }
}
