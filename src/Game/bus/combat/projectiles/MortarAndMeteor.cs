/*
 * Moves two kinds of falling strike and opens their colliders only once they reach the ground. The
 * mortar's own object waits at the landing spot while a separate pooled shell flies; Land then
 * starts the repeated damage. The meteor moves a child part down to its local origin and, when
 * special, leaves a pooled area behind. OnActive prepares each use, UpdateMe advances the fall,
 * and OnDeactive restores whatever the fall changed, because the same objects are shown again.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Weapons;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.Projectiles;

/// <summary>
/// The mortar: a shell arcs in from an offset over <c>MoveSpeed</c> seconds while its shadow grows, then the spot
/// burns: the collider reopens every pulse period so each enemy inside is struck again, and the fire bursts anew.
/// </summary>
public class ProjectileWeapon6 : PlayerAttackController
{
    public ParticleEmitter? _particleExplode;
    public ParticleEmitter? _particleGroundRing;
    public GameObject? _effectObject;
    /// <summary>
    /// Where the shell starts, relative to the landing spot: to the left and above.
    /// </summary>
    public Vector3 _defaultPos = new(-2.5f, 4.5f, 0f);
    /// <summary>Height of the arc over normalised flight time (added to the straight line from start to landing).</summary>
    public Func<float, float> _moveCurve = static t => 1.6f * 4f * t * (1f - t);
    public GameObject? _shadowObject;
    public SpriteRenderer? _shadowImage;
    public GameObject? objEffect;
    /// <summary>The burning ground's look, shown from landing on.</summary>
    public GameObject? _groundLook;
    private TrailRenderer? _shellTrail;
    /// <summary>
    /// Flight time in seconds, taken from MoveSpeed, which here is a duration and not a speed.
    /// </summary>
    private float _flightTime, _flightElapsed;
    private Vector3 _flightFrom;
    private bool _flying;

    public bool IsLanded { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_shadowImage is not null) _shadowImage.color = _shadowImage.color.WithAlpha(0f);
        if (_shadowObject is not null) _shadowObject.transform.localScale = Vector3.Zero;
    }

    protected override void OnActive()
    {
        IsLanded = false;
        _groundLook?.SetActive(false);
        _shadowObject?.SetActive(true);
        _particleExplode?.Stop(true);
        _particleGroundRing?.Stop(true);
        // Damage pulses stay off until Land turns them on.
        AllowDOTDamage = false;
        base.OnActive();
        objEffect = _effectObject is null ? null : PoolingManager.Instance.Show(_effectObject, transform.position + _defaultPos);
        _shellTrail = objEffect?.GetComponent<TrailRenderer>();
        // A pooled shell was moved here from its last place; clearing drops the trail points left
        // from then.
        _shellTrail?.Clear();
        // Closed during the flight, so enemies on the spot are not struck before the shell
        // arrives.
        if (ThisCollider2D is not null) ThisCollider2D.enabled = false;
        _flying = false;
        // Without a flight time no flight starts, so UpdateMe never divides by zero and Land is
        // not reached.
        if (MoveSpeed == 0f) return;
        if (_shadowImage is not null) _shadowImage.DOFade(0.55f, MoveSpeed);
        if (_shadowObject is not null) _shadowObject.transform.DOScale(1f, MoveSpeed).OnComplete(HideShadow);
        _flightFrom = objEffect?.transform.position ?? transform.position;
        _flightTime = MoveSpeed;
        _flightElapsed = 0f;
        _flying = true;
    }

    private Action? _hideShadow;
    /// <summary>
    /// Created on first use and kept, so later flights reuse the same callback.
    /// </summary>
    private Action HideShadow => _hideShadow ??= () => { if (_shadowObject != null) _shadowObject.SetActive(false); };

    // The mortar does not fly; its shell does.
    public override void UpdateMe()
    {
        if (!TickLife() || !_flying) return;
        _flightElapsed += Time.deltaTime;
        // Clamped to 1, so a long frame ends exactly on the landing spot, where the arc's height
        // is 0 again.
        float t = Math.Clamp(_flightElapsed / _flightTime, 0f, 1f);
        var landing = transform.position;
        if (objEffect is not null)
        {
            // Straight line plus arc height. With the default offset, at t = 0.5 the line is at
            // (-1.25, 2.25) from the landing spot and the curve adds its peak of 1.6, so the shell
            // is 3.85 above it.
            var line = _flightFrom + (landing - _flightFrom) * t;
            objEffect.transform.position = line + new Vector3(0f, _moveCurve(t), 0f);
        }
        if (t < 1f) return;
        // Cleared first, so Land runs once per flight.
        _flying = false;
        Land();
    }

    private void Land()
    {
        // Without a pulse period the spot does not burn. The check also guards the division by
        // DOTDelayTime below.
        if (DOTDelayTime == 0f) return;
        IsLanded = true;
        // The fire bursts on its own schedule from landing: whole(life / period) bursts, one every period.
        if (_particleExplode is not null)
        {
            _particleExplode.Stop(true);
            _particleExplode.duration = Duration;
            // The cast drops the fraction: a Duration of 2.9 with a period of 0.5 gives 5 bursts,
            // not 6.
            _particleExplode.burstCycles = (int)(Duration / DOTDelayTime);
            _particleExplode.burstInterval = DOTDelayTime;
            _particleExplode.Play();
        }
        if (_particleGroundRing is not null)
        {
            _particleGroundRing.duration = Duration;
            _particleGroundRing.startLifetime = Duration;
            _particleGroundRing.Play();
        }
        objEffect?.SetActive(false);
        _groundLook?.SetActive(true);
        AllowDOTDamage = true;
        PlayGroundSounds();
        if (ThisCollider2D is not null) ThisCollider2D.enabled = true;
        if (HitedVfx is not null) PoolingManager.Instance.Show(HitedVfx, transform.position);
        // Started last, with the damage flag set and the collider open.
        StartCoroutine(DOTActive());
    }

    /// <summary>Each pulse: the base step, then the ground sounds again.</summary>
    public override void DOTActiveFunction()
    {
        base.DOTActiveFunction();
        PlayGroundSounds();
    }

    private void PlayGroundSounds()
    {
        if (SoundsController is IWeaponGroundSound ground) PlaySounds(ground.GroundSounds);
    }

    public IEnumerator AutoDisableCollider(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (ThisCollider2D is not null) ThisCollider2D.enabled = false;
    }

    /// <summary>
    /// Switching off is delayed: the collider and the damage stop at once, but the object itself is
    /// hidden a second later. An object already inactive in the hierarchy gets no timer.
    /// </summary>
    public override void SetActive(bool isActive)
    {
        if (isActive)
        {
            base.SetActive(true);
            return;
        }
        if (ThisCollider2D is not null) ThisCollider2D.enabled = false;
        AllowDOTDamage = false;
        // The fire plays on for the second before the object goes, so its last bursts finish.
        if (gameObject.activeInHierarchy) HideAfter(1f);
    }

    /// <summary>
    /// Shows nothing per struck enemy; HitedVfx appears once instead, when the shell lands.
    /// </summary>
    public override void ShowVfxWhenHit(GameObject target) { }

    /// <summary>
    /// Also covers a mortar hidden in mid-flight, when the shell is still out and the shadow is
    /// still growing.
    /// </summary>
    protected override void OnDeactive()
    {
        base.OnDeactive();
        _flying = false;
        if (objEffect is not null)
        {
            objEffect.SetActive(false);
            _shellTrail?.Clear();
        }
        if (_shadowImage is not null)
        {
            // The tween is killed before the reset; one still running would write its own value
            // over the alpha. The shadow's scale below follows the same order.
            Tweens.Kill(_shadowImage);
            _shadowImage.color = _shadowImage.color.WithAlpha(0f);
        }
        if (_shadowObject is not null)
        {
            Tweens.Kill(_shadowObject.transform);
            _shadowObject.transform.localScale = Vector3.Zero;
        }
    }
}

/// <summary>
/// The meteor: a rock falls from above onto the spot; at impact the strike's collider opens, the camera shakes,
/// and the evolved meteor leaves an impact area.
/// </summary>
public class ProjectileWeapon13 : PlayerAttackController
{
    public GameObject? _vfxGround;
    public PlayerAttackController? _effectObject;
    public GameObject? _specialObject;
    public float _throwSpeed = 20f;
    public GameObject? _rockObject;
    public bool isGround;
    public Vector3 _startPos;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The strike's collider belongs to the falling part, so all later opening and closing acts
        // on that one.
        if (_effectObject is not null) ThisCollider2D = _effectObject.GetComponent<Collider2D>();
    }

    protected override void OnActive()
    {
        base.OnActive();
        // Local offset from the spot: up to 3 units to either side and 5 to 8 above.
        _startPos = new Vector3(Engine.Random.Range(-3f, 3f), Engine.Random.Range(5f, 8f), 0f);
        isGround = false;
        if (_effectObject is null) return;
        _effectObject.transform.localPosition = _startPos;
        // Closed before the part is shown, so the rock strikes nothing on its way down.
        if (ThisCollider2D is not null) ThisCollider2D.enabled = false;
        _effectObject.SetActive(true);
        _effectObject.SetAttackData(AttackData);
    }

    public override void UpdateMe()
    {
        if (!TickLife() || isGround || _effectObject is null) return;
        var t = _effectObject.transform;
        var p = t.localPosition;
        float len = p.Length();
        float step = _throwSpeed * Time.deltaTime;
        // Moves straight toward the local origin. At speed 20 and a frame of 0.02 s the step is
        // 0.4, so (3, 4), at distance 5, becomes (2.76, 3.68). When no more than one step is left
        // it snaps to zero, which prevents overshooting and a division by zero.
        t.localPosition = len <= step || len == 0f ? Vector3.Zero : p - p / len * step;
        if (t.localPosition.Y > 0f) return;
        if (ThisCollider2D is not null) ThisCollider2D.enabled = true;
        CameraShakeManager.Shake(1f, 0.5f, true);
        // Must come before isGround is set, since PlaySoundGround returns silently once it is
        // true.
        PlaySoundGround();
        isGround = true;
        _rockObject?.SetActive(false);
        // A special meteor leaves its area in place of the ordinary ground effect.
        if (AttackData.IsSpecial) OnMeteorImpact();
        else _vfxGround?.SetActive(true);
    }

    public void PlaySoundGround()
    {
        if (isGround) return;
        if (SoundsController is IWeaponGroundSound ground) PlaySounds(ground.GroundSounds);
    }

    public void OnMeteorImpact()
    {
        if (_specialObject is null) return;
        var at = _vfxGround?.transform.position ?? transform.position;
        // Requested with false as the last argument and switched on only after its data is set, so
        // its activation already finds the attack and level data.
        var area = PoolingManager.Instance.Show<AttackBaseController>(_specialObject, at, null, false);
        if (area is null) return;
        area.SetAttackData(AttackData);
        area.SetDataLevel(1, WeaponDataValues);
        area.UpdateAttackData();
        area.SetActive(true);
        var duration = WeaponDataValues.Get(EnumBase.MechanicTypes.duration);
        // The area is ended by a timer this meteor holds. Without a duration row no end is
        // scheduled here.
        if (duration is { Length: > 0 }) (_areaEnds ??= new DelayedCalls<AttackBaseController>(this, static a => a.SetActive(false))).After(duration[0], area);
    }

    /// <summary>
    /// Made for the first area that has a duration, then reused for later ones.
    /// </summary>
    private DelayedCalls<AttackBaseController>? _areaEnds;

    // The lifetime ends with the rock's part shrinking away for 0.5 s.
    protected override void OnLifeEnded()
    {
        if (_effectObject is not null) _effectObject.transform.DOScale(0f, 0.5f);
        // Waits as long as the shrink lasts; hiding sooner would cut it off.
        HideAfter(0.5f);
    }

    /// <summary>
    /// Reaches the same shrinking end through a coroutine.
    /// </summary>
    public override IEnumerator LifeTimeDelay(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        OnLifeEnded();
    }

    protected override void OnDeactive()
    {
        base.OnDeactive();
        _vfxGround?.SetActive(false);
        if (_effectObject is not null)
        {
            _effectObject.SetActive(false);
            Tweens.Kill(_effectObject.transform);
            // OnLifeEnded shrinks this part to nothing, so the full size is put back for the next
            // use, after the tween that could overwrite it is killed.
            _effectObject.transform.localScale = Vector3.One;
        }
        // The rock was hidden at impact and must be visible for the next fall.
        _rockObject?.SetActive(true);
    }
}

/// <summary>The evolved meteor's impact area: it stays where it was made and strikes what enters it.</summary>
public class ProjectileWeapon13_Special : AttackBaseController
{
    protected override void OnActive()
    {
        // Taken anew at each activation, before the base step runs, so the area does not keep the
        // place of an earlier use.
        StartPos = transform.position;
        base.OnActive();
    }
}
