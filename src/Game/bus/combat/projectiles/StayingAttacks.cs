using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Weapons;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.Projectiles;

// Attacks that stay with the hero or act on their own for a while: ring, drone, beam and the evolved blade.

/// <summary>A ring of bullets that turns round the hero; it grows in and shrinks out in 0.5 s.</summary>
public class ProjectileWeapon17 : PlayerAttackController
{
    private const float GrowSeconds = 0.5f;
    public GameObject? _bulletObject;
    public int _numberProjectile;

    /// <summary>
    /// The bullets this ring took at its show, given back when it goes: hidden under a hidden ring they would stay
    /// taken, and a ring showing again took more.
    /// </summary>
    public List<PoolingDataModelList<AttackBaseController>> _projectileCache = new();

    protected override float HideSeconds => GrowSeconds;

    protected override void OnCreate()
    {
        base.OnCreate();
        _projectileCache = new List<PoolingDataModelList<AttackBaseController>>();
    }

    /// <summary>The bullets of a ring with these values, doubled by the double-shot passive's roll.</summary>
    public static int Bullets(Dictionary<EnumBase.MechanicTypes, float[]> values, bool doubled)
    {
        var count = values.Get(EnumBase.MechanicTypes.number_objective);
        int n = count is { Length: > 0 } ? (int)count[0] : 1;
        if (doubled) n *= 2;
        return n + BattleManager.Passive23ProjectileBonus;
    }

    protected override void OnActive()
    {
        base.OnActive();
        SpawnObject();
        transform.localScale = Vector3.Zero;
        transform.DOScale(1f, GrowSeconds);
    }

    public void SpawnObject()
    {
        if (WeaponDataValues is null || _bulletObject is null) return;
        int n = _numberProjectile = Bullets(WeaponDataValues, BattleManager.IsPassive22Activated());
        GiveBulletsBack();
        if (n <= 0) return;
        int step = 360 / n;
        var range = WeaponDataValues.Get(EnumBase.MechanicTypes.range);
        float radius = range is { Length: > 0 } ? range[0] : 0f;
        for (int i = 0; i < n; i++)
        {
            var entry = PoolingManager.Instance.ShowLst<AttackBaseController>(_bulletObject, transform.position, transform, false);
            var bullet = entry.Controller;
            if (bullet is null) continue;
            bullet.SetAttackData(StatManager.PlayerBattleStats, AttackData.SourceController);
            bullet.SetDataLevel(_weaponLevel, WeaponDataValues);
            bullet.UpdateAttackData();
            _projectileCache.Add(entry);
            var t = bullet.transform;
            t.localAngle = i * step;
            var facing = t.right;
            t.localPosition = new Vector3(facing.X * radius, facing.Y * radius, 0f);
            bullet.SetActive(true);
        }
    }

    public override void UpdateMe()
    {
        if (!TickLife()) return;
        transform.localAngle += RotateSpeed * Time.deltaTime;
    }

    protected override void OnDeactive()
    {
        base.OnDeactive();
        GiveBulletsBack();
    }

    private void GiveBulletsBack()
    {
        foreach (var entry in _projectileCache)
            if (entry.GObject != null) entry.GObject.SetActive(false);
        _projectileCache.Clear();
    }

    public override void SetActive(bool isActive)
    {
        if (isActive)
        {
            base.SetActive(true);
            return;
        }
        if (!gameObject.activeInHierarchy) return;
        transform.DOScale(0f, GrowSeconds);
        HideAfter(GrowSeconds);
    }
}

/// <summary>A ring bullet: it neither flies nor ends on its own; the ring carries it.</summary>
public class ProjectileWeapon17_bullet : PlayerAttackController
{
    public override void UpdateMe() { }

    public override void ActiveDurationTime() { }

    public override IEnumerator LifeTimeDelay(float seconds)
    {
        yield break;
    }

    public override IEnumerator LifeTimeSpacingControl(float distance)
    {
        yield break;
    }

    // The ring is what leaves the screen, not its bullets.
    protected override void OnBecameInvisible() { }
}

/// <summary>A drone that drifts near the hero and shoots its own bullets at the enemy nearest the hero.</summary>
public class ProjectileWeapon15 : PlayerAttackController
{
    private const float GrowSeconds = 0.5f;
    public GameObject? _bulletObject;
    public bool _allowShoot;
    public float _randomRotate;

    protected override float HideSeconds => GrowSeconds;

    protected override void OnCreate()
    {
        base.OnCreate();
        transform.localScale = Vector3.Zero;
    }

    protected override void OnActive()
    {
        transform.localScale = Vector3.Zero;
        base.OnActive();
        transform.localScale = Vector3.Zero;
        transform.DOScale(1f, GrowSeconds);
        _allowShoot = true;
        _randomRotate = Engine.Random.Range(-50, 50);
        StartCoroutine(ShootToEnemy());
        MoveRandom();
    }

    /// <summary>
    /// The most bullets one drone with these values has up at once: one an attack-speed gap while both it and its
    /// bullets live. None when it never stops shooting or its bullets never end.
    /// </summary>
    public int BulletsUp(Dictionary<EnumBase.MechanicTypes, float[]> values)
    {
        var speed = values.Get(EnumBase.MechanicTypes.attack_speed);
        if (speed is not { Length: > 0 } || speed[0] <= 0f || _bulletObject?.GetComponent<AttackBaseController>() is not { } bullet) return 0;
        float span = MathF.Min(LongestLife(values), bullet.LongestLife(values));
        return float.IsFinite(span) ? (int)(span / speed[0]) + 1 : 0;
    }

    // The drone's size is its look; the mechanic size is its bullets'.
    public override void SetScale(float value) { }

    public void MoveRandom() =>
        transform.DOLocalMove(new Vector3(Engine.Random.Range(-2f, 2f), Engine.Random.Range(-2f, 2f), 0f), 10f);

    public override void UpdateMe()
    {
        if (!TickLife()) return;
        transform.localAngle += _randomRotate * Time.deltaTime;
    }

    /// <summary>Shoots at the drone's rate while it lives: one kept routine, started over at each show.</summary>
    public IEnumerator ShootToEnemy() => _shooting ??= new ShootRoutine(this);

    private ShootRoutine? _shooting;

    private sealed class ShootRoutine(ProjectileWeapon15 drone) : ReusableRoutine
    {
        public override bool MoveNext()
        {
            var speed = drone.WeaponDataValues.Get(EnumBase.MechanicTypes.attack_speed);
            if (speed is not { Length: > 0 }) return false;
            if (drone._allowShoot) drone.Shoot();
            Current = Seconds(speed[0]);
            return true;
        }
    }

    // With no enemy on the field the drone holds its fire rather than shooting at the world origin.
    private void Shoot()
    {
        if (_bulletObject is null) return;
        var hero = BattleContext.Player;
        if (hero is null || !BattleTargets.Queries.TryGetNearestEnemy(hero.position, null, out var aim)) return;
        var from = transform.position;
        var bullet = PoolingManager.Instance.Show<AttackBaseController>(_bulletObject, from, null, false);
        if (bullet is null) return;
        bullet.SetAttackData(StatManager.PlayerBattleStats, AttackData.SourceController);
        bullet.SetDataLevel(_weaponLevel, WeaponDataValues);
        bullet.RotateToTarget(from, aim);
        bullet.UpdateAttackData();
        bullet.SetActive(true);
    }

    public override void SetActive(bool isActive)
    {
        if (isActive)
        {
            base.SetActive(true);
            return;
        }
        _allowShoot = false;
        if (!gameObject.activeInHierarchy) return;
        transform.DOScale(0f, GrowSeconds);
        HideAfter(GrowSeconds);
    }

    protected override void OnDeactive()
    {
        base.OnDeactive();
        Tweens.Kill(transform);
    }
}

/// <summary>
/// A fixed-length beam under the beam rig at the hero. While the joystick is held the beam turns the rig toward
/// the aim point its table names (the stick's direction for a front aim); released, the rig keeps its angle.
/// </summary>
public class ProjectileWeapon28 : PlayerAttackController
{
    /// <summary>Drawn laser width per world unit of beam length.</summary>
    public const float LaserWidthPerUnit = 1f;
    public SpriteRenderer? _laserImage;
    public GameObject? _beamImpact;
    public float[]? _targetTo;
    public float _paddingSpace = 1f;

    protected override void OnActive()
    {
        base.OnActive();
        if (WeaponDataValues is null) return;
        _targetTo = WeaponDataValues.Get(EnumBase.MechanicTypes.target_to);
        SetBeamLength();
        transform.localPosition = Vector3.Zero;
        transform.localAngle = 0f;
    }

    public void SetBeamLength()
    {
        var range = WeaponDataValues.Get(EnumBase.MechanicTypes.range);
        if (range is not { Length: > 0 }) return;
        float l = range[0];
        if (_laserImage is not null)
        {
            _laserImage.size = new Vector2(LaserWidthPerUnit * l, _laserImage.size.Y);
            _laserImage.transform.localPosition = new Vector3(_paddingSpace + 0.5f * l, 0f, 0f);
        }
        if (_beamImpact is not null) _beamImpact.transform.localPosition = new Vector3(l + _paddingSpace, 0f, 0f);
        if (ThisCollider2D is BoxCollider2D box)
        {
            box.size = new Vector2(l, box.size.Y);
            box.offset = new Vector2(_paddingSpace + 0.5f * l, 0f);
        }
    }

    public override void UpdateMe()
    {
        base.UpdateMe();
        if (!isActiveAndEnabled || _targetTo is not { Length: > 0 } || !WeaponServices.JoystickHeld()) return;
        var range = WeaponDataValues.Get(EnumBase.MechanicTypes.range);
        Target = WeaponBaseController.SetTargetToS(_targetTo[0], range is { Length: > 0 } ? range[0] : 0f);
        Weapon28Controller.TargetPosCustom = Target;
        var rig = Weapon28Controller._parrentProjectileObject;
        var from = transform.position;
        var d = Target - from;
        float len = d.Length();
        Direction = len > 0.00001f ? d / len : Vector3.Zero;
        TargetPos = Target + Direction;
        if (rig != null && len > 0.00001f) rig.transform.angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
    }

    // The beam lives its life time wherever the view is.
    protected override void OnBecameInvisible() { }
}

/// <summary>The evolved blade: flies as a shot and releases one shock wave that grows to 15 times its hitbox.</summary>
public class ProjectileWeapon39_ultimate : PlayerAttackController
{
    public AttackBaseController? _hitbox;
    public GameObject? _muzzleObject;
    public float _delayTime = 0.65f;
    private WaitForSeconds? _delayWait;
    private static readonly WaitForSeconds s_waveWait = new(0.4f);

    protected override void OnActive()
    {
        AttackData.AllowShowDamageText = false;
        if (_hitbox is not null) _hitbox.transform.localScale = Vector3.Zero;
        base.OnActive();
        if (WeaponDataValues is null) return;
        var hero = BattleContext.Player;
        if (_muzzleObject is not null && hero is not null) PoolingManager.Instance.Show(_muzzleObject, hero.position, hero);
        if (_hitbox is not null)
        {
            _hitbox.SetAttackData(AttackData);
            _hitbox.SetDataLevel(_weaponLevel, WeaponDataValues);
        }
        StartCoroutine(ActiveHited());
    }

    /// <summary>The sound, the delay, the wave growing for 0.4 s, gone, the delay again: one kept routine.</summary>
    public IEnumerator ActiveHited() => _wave ??= new WaveRoutine(this);

    private WaveRoutine? _wave;

    private sealed class WaveRoutine(ProjectileWeapon39_ultimate w) : ReusableRoutine
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    if (w.SoundsController is WeaponSoundBaseController set) w.PlaySounds(set.SoundCustomList);
                    Step = 1;
                    Current = w._delayWait ??= new WaitForSeconds(w._delayTime);
                    return true;
                case 1:
                    if (w._hitbox is null) return false;
                    w._hitbox.transform.DOScale(15f, 0.4f);
                    Step = 2;
                    Current = s_waveWait;
                    return true;
                case 2:
                    if (w._hitbox is not null)
                    {
                        Tweens.Kill(w._hitbox.transform);
                        w._hitbox.transform.localScale = Vector3.Zero;
                    }
                    Step = 3;
                    Current = w._delayWait;
                    return true;
                default:
                    return false;
            }
        }
    }

    protected override void OnDeactive()
    {
        base.OnDeactive();
        if (_hitbox is not null)
        {
            Tweens.Kill(_hitbox.transform);
            _hitbox.transform.localScale = Vector3.Zero;
        }
    }

    // The wave covers the screen from the screen's centre; it stays for its life time.
    protected override void OnBecameInvisible() { }
}

/// <summary>A hitbox that strikes with its carrier's attack: no flight, no life time, no size step of its own.</summary>
public class AttackHitbox : PlayerAttackController
{
    public override void UpdateMe() { }

    public override void ActiveDurationTime() { }

    public override void SetScale(float value) { }
}
