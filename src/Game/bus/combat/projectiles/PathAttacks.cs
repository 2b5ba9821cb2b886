using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Weapons;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.Projectiles;

// Attacks whose path is settled in flight: the boomerang, the splitting shot and the chain lightning.

/// <summary>A boomerang: each throw slows to half its starting speed, turns back and speeds up to 1.5 times it.</summary>
public class ProjectileWeapon5 : PlayerAttackController
{
    public float _moveSpeedOriginal;
    public float _timeToDelay;

    protected override void OnCreate()
    {
        base.OnCreate();
        BoomerangComebackAction += BoomerangComeback;
    }

    public override IEnumerator EffectBoomerangActive(float[] values)
    {
        _moveSpeedOriginal = MoveSpeed;
        _timeToDelay = MoveSpeed != 0f ? Slot(values, 3) / MoveSpeed / 1.5f : 0f;
        WaitToReduceSpeed();
        return base.EffectBoomerangActive(values);
    }

    /// <summary>After <c>_timeToDelay</c> the throw eases to half its starting speed over 1 s.</summary>
    public void WaitToReduceSpeed() => _slowAt = Time.time + _timeToDelay;

    public void BoomerangComeback()
    {
        if (SoundsController is IWeapon5Sound set) PlaySounds(set.ComebackSounds);
        ChangeSpeedWithDuration(ref _speedUp, 1.5f * _moveSpeedOriginal, 1f);
    }

    /// <summary>Starts an ease of the speed toward a value; each ease moves the speed every frame until it ends.</summary>
    private static void ChangeSpeedWithDuration(ref SpeedEase ease, float to, float duration)
    {
        ease.To = to;
        ease.Duration = duration;
        ease.T = 0f;
        ease.Active = true;
    }

    // The slow-down and the speed-up are eased on the per-frame tick; when they overlap both move the speed.
    public override void UpdateMe()
    {
        if (Time.time >= _slowAt)
        {
            _slowAt = float.PositiveInfinity;
            ChangeSpeedWithDuration(ref _slowDown, 0.5f * _moveSpeedOriginal, 1f);
        }
        Step(ref _slowDown);
        Step(ref _speedUp);
        base.UpdateMe();
    }

    private void Step(ref SpeedEase ease)
    {
        if (!ease.Active) return;
        if (ease.T >= 1f)
        {
            MoveSpeed = ease.To;
            ease.Active = false;
            return;
        }
        ease.T += Time.deltaTime / ease.Duration;
        MoveSpeed += (ease.To - MoveSpeed) * Math.Clamp(ease.T, 0f, 1f);
    }

    protected override void OnActive()
    {
        _slowAt = float.PositiveInfinity;
        _slowDown.Active = _speedUp.Active = false;
        base.OnActive();
    }

    private struct SpeedEase
    {
        public float To, Duration, T;
        public bool Active;
    }

    private SpeedEase _slowDown, _speedUp;
    private float _slowAt = float.PositiveInfinity;

    /// <summary>Whether the boomerang is on its way back to the hero.</summary>
    public bool IsReturning => _isBoomerang;
}

/// <summary>
/// A shot that bursts into a ring of copies of itself where it strikes; with a second-split chance the copies
/// may burst once more. No copy can strike the enemy the weapon's own shot struck first.
/// </summary>
public class ProjectileWeapon9 : PlayerAttackController
{
    public bool _canSplit;
    public int _numberProjectileSplit;
    public float[]? _dmgChildProjectile;
    public float _rateSplitSpecial;
    public int _grade;
    public int _idTarget;
    // The children's own table: the weapon's values with the children's damage, so the shared table is never written.
    private readonly Dictionary<EnumBase.MechanicTypes, float[]> _childValues = new();

    /// <summary>
    /// The shot whose copies are the weapon's children: one pool for all of them. Keyed by each splitting shot, every
    /// shot and child kept its own pool, each growing to its own most, so the battle kept making copies.
    /// </summary>
    public GameObject? SplitPool { get; set; }

    protected override void OnActive()
    {
        base.OnActive();
        _grade = 0;
        IsHideOnOutScreen = true;
        _canSplit = true;
    }

    protected override void OnDeactive()
    {
        base.OnDeactive();
        _idTarget = 0;
    }

    public void SetCanSplit(bool value) => _canSplit = value;
    public void SetGrade(int value) => _grade = value;
    public void SetTargetId(int value) => _idTarget = value;

    public override void UpdateAttackData()
    {
        base.UpdateAttackData();
        if (WeaponDataValues is null) return;
        if (WeaponDataValues.Get(EnumBase.MechanicTypes.custom_values_1) is { Length: > 0 } n) _numberProjectileSplit = (int)n[0];
        _dmgChildProjectile = WeaponDataValues.Get(EnumBase.MechanicTypes.custom_values_2);
        if (WeaponDataValues.Get(EnumBase.MechanicTypes.custom_values_3) is { Length: > 0 } r) _rateSplitSpecial = (int)r[0];
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_grade != 0 && _idTarget != 0 && other.gameObject.GetHashCode() == _idTarget) return;
        base.OnTriggerEnter2D(other);
    }

    public override void AfterHit(GameObject target)
    {
        base.AfterHit(target);
        if (_grade == 0) _idTarget = target.GetHashCode();
        if (_rateSplitSpecial == 0f)
        {
            StartSplit();
            return;
        }
        if (_grade <= 0) StartSplit();
        if (_grade == 1 && _rateSplitSpecial >= Engine.Random.Range(0, 100)) StartSplit();
    }

    private void StartSplit()
    {
        if (!_canSplit || _numberProjectileSplit <= 0) return;
        _ = SplitProjectile(WeaponServices.BattleToken());
    }

    /// <summary>
    /// Makes the children one per frame where the shot struck; it outlives the shot but not the battle. A pooled
    /// job with pooled frame waits: a split starts at nearly every hit.
    /// </summary>
    public async EngineJob SplitProjectile(CancellationToken token)
    {
        int n = _numberProjectileSplit;
        int spread = 360 / n;
        var at = transform.position;
        for (int i = 0; i < n; i++)
        {
            if (token.IsCancellationRequested || this == null) return;
            SplitProjectileAction(spread, i, at);
            try
            {
                await EngineTask.WaitFrame(token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    public void SplitProjectileAction(float spread, int index) => SplitProjectileAction(spread, index, transform.position);

    private void SplitProjectileAction(float spread, int index, Vector3 at)
    {
        var pool = SplitPool ??= gameObject;
        var entry = PoolingManager.Instance.ShowLst<ProjectileWeapon9>(pool, at, null, false);
        var child = entry.Controller;
        if (child is null) return;
        child.SplitPool = pool;
        // A copy of a live shot would share its attack model; each copy gets its own.
        if (entry.IsNewCreate) child.AttackData = new Game.Dto.AttackModel();
        child.SetAttackData(StatManager.PlayerBattleStats, AttackData.SourceController);
        var values = ChildValues();
        child.transform.angle = 0f;
        child.SetDataLevel(_weaponLevel, values);
        child.UpdateAttackData();
        child.UpdateAngle(spread, index, _numberProjectileSplit);
        child._idTarget = _idTarget;
        child.SetActive(true);
        child._grade = _grade + 1;
        child._canSplit = _rateSplitSpecial != 0f && _grade + 1 < 2;
    }

    private Dictionary<EnumBase.MechanicTypes, float[]> ChildValues()
    {
        _childValues.Clear();
        if (WeaponDataValues is not null)
            foreach (var (k, v) in WeaponDataValues) _childValues[k] = v;
        if (_dmgChildProjectile is not null) _childValues[EnumBase.MechanicTypes.damage_value] = _dmgChildProjectile;
        return _childValues;
    }
}

/// <summary>
/// Chain lightning: it waits 0.2 s, strikes at its target, and each ricochet jumps on to the nearest enemy it has
/// not struck yet, drawing a bolt for every jump. With no enemy left to jump to, the chain ends there.
/// </summary>
public class ProjectileWeapon37 : PlayerAttackController
{
    public const string BoltPath = "Prefabs/VFX/LightningBolt";
    private const float JumpRange = 8f;
    public TrailRenderer? _trailRenderer;
    public GameObject? _lightningObjectTemplate;
    public Vector3 _startPos;
    private readonly List<Transform> _struck = new();
    private const float JumpSeconds = 0.2f, LongestScanSeconds = 0.03f, FadeSeconds = 0.5f;
    private float _jumpAt = float.PositiveInfinity, _nextScan = float.PositiveInfinity, _scanInterval;
    private Vector3 _jumpFrom;
    private bool _hiding;

    /// <summary>Enemies struck in the running flight, in order.</summary>
    public IReadOnlyList<Transform> Struck => _struck;

    protected override void OnCreate()
    {
        base.OnCreate();
        HitCollider2Ds = new Collider2D[2];
    }

    public override int GetTarges(out Collider2D[] targets)
    {
        targets = HitCollider2Ds;
        var p = transform.position;
        return Physics2D.OverlapCircleNonAlloc(new Vector2(p.X, p.Y), 0.1f, targets, CharacterLayer);
    }

    protected override void OnActive()
    {
        base.OnActive();
        _struck.Clear();
        _hiding = false;
        DisableAfterDamaged = true;
        _startPos = transform.position;
        _nextScan = float.PositiveInfinity;
        JumpToTarget(_startPos);
    }

    /// <summary>In 0.2 s the chain is at <c>Target</c>, scanning, and draws its bolt from the given point.</summary>
    public void JumpToTarget(Vector3 from)
    {
        _jumpFrom = from;
        _jumpAt = Time.time + JumpSeconds;
    }

    // The jump and the scan run on the per-frame tick, so a chain of any length starts no routine.
    public override void UpdateMe()
    {
        if (!TickLife()) return;
        float now = Time.time;
        if (now >= _jumpAt)
        {
            _jumpAt = float.PositiveInfinity;
            transform.position = Target;
            _scanInterval = Engine.Random.Range(0.01f, LongestScanSeconds);
            _nextScan = now + _scanInterval;
            ShowLightningVfx(_jumpFrom, Target);
        }
        if (now < _nextScan) return;
        _nextScan = now + _scanInterval;
        if (StrikeTargetsOnce() && DisableAfterDamaged) _nextScan = float.PositiveInfinity;
    }

    public void ShowLightningVfx(Vector3 from, Vector3 to)
    {
        if (_lightningObjectTemplate is null) return;
        var bolt = PoolingManager.Instance.Show<LightningBolt>(_lightningObjectTemplate, Vector3.Zero);
        bolt?.SetPoints(from, to);
    }

    public override void SetActive(bool isActive)
    {
        if (isActive)
        {
            base.SetActive(true);
            return;
        }
        if (!gameObject.activeInHierarchy || _hiding) return;
        _hiding = true;
        HideAfter(FadeSeconds);
    }

    protected override float HideSeconds => FadeSeconds;

    /// <summary>
    /// A chain that strikes at every jump ends at its ricochet's count of strikes: each a jump and the scan that finds
    /// its strike, then the fade. (A chain whose target walks away before the strike scans on; rare in a crowd, it is
    /// left to grow the pool.)
    /// </summary>
    public override float LongestLife(Dictionary<EnumBase.MechanicTypes, float[]> values)
    {
        int strikes = Strikes(values);
        return strikes > 0 ? strikes * JumpRun + HideSeconds : base.LongestLife(values);
    }

    /// <summary>The bolts one chain can have up at once: one a jump, the jumps at least a jump's time apart.</summary>
    public static int BoltsUp(Dictionary<EnumBase.MechanicTypes, float[]> values, LightningBolt bolt) =>
        Math.Min(Strikes(values), (int)((bolt.Seconds + Time.maximumDeltaTime) / JumpSeconds) + 1);

    private static float JumpRun => JumpSeconds + LongestScanSeconds + Time.maximumDeltaTime;

    // The strikes of a ricochet that counts them (its kind 2), else none.
    private static int Strikes(Dictionary<EnumBase.MechanicTypes, float[]> values)
    {
        if (values.Get(EnumBase.MechanicTypes.effect_types) is not { } effects) return 0;
        int i = Array.IndexOf(effects, (float)EnumBase.EffectTypes.Ricochet);
        if (i < 0 || values.Get(EffectValuesKey(i)) is not { } ricochet || (int)Slot(ricochet, 2) != 2) return 0;
        return (int)Slot(ricochet, 3);
    }

    public override void RicochetActive(GameObject target, EnumBase.EffectTypes effect)
    {
        if (!_struck.Contains(target.transform)) _struck.Add(target.transform);
        var before = Target;
        base.RicochetActive(target, effect);
        if (_hiding) return;
        if (Target == before) Target = transform.position;
        JumpToTarget(target.transform.position);
    }

    public override void TargetToNearestEnemy(Transform? skip)
    {
        GetRange();
        float range = Range > 0f ? Range : JumpRange;
        var next = BattleTargets.Queries.GetNearestEnemyOnRangeExcept(transform.position, range, _struck);
        if (next is null || _struck.Contains(next))
        {
            // Nothing left to jump to: the chain ends at the enemy it struck last.
            Target = transform.position;
            SetActive(false);
            return;
        }
        Target = next.position;
    }

    protected override void OnDeactive()
    {
        base.OnDeactive();
        _trailRenderer?.Clear();
    }
}

/// <summary>A jagged lightning line between two points that fades out quickly.</summary>
public sealed class LightningBolt : Component
{
    public const int Points = 9;
    public float Seconds = 0.35f;
    public float Jitter = 0.35f;
    private LineRenderer? _line;
    private float _age;
    private Color _start, _end;

    public void SetPoints(Vector3 from, Vector3 to)
    {
        _line ??= GetComponent<LineRenderer>();
        if (_line is null) return;
        _start = _line.startColor.WithAlpha(1f);
        _end = _line.endColor.WithAlpha(1f);
        _line.positionCount = Points;
        var d = to - from;
        var normal = new Vector3(-d.Y, d.X, 0f);
        float len = normal.Length();
        if (len > 0f) normal /= len;
        for (int i = 0; i < Points; i++)
        {
            float t = i / (float)(Points - 1);
            float off = i == 0 || i == Points - 1 ? 0f : Engine.Random.Range(-Jitter, Jitter);
            _line.SetPosition(i, from + d * t + normal * off);
        }
        _age = 0f;
    }

    protected override void Update()
    {
        if (_line is null) return;
        _age += Time.deltaTime;
        float a = 1f - Math.Clamp(_age / Seconds, 0f, 1f);
        _line.startColor = _start.WithAlpha(a);
        _line.endColor = _end.WithAlpha(a);
        if (_age >= Seconds) gameObject.SetActive(false);
    }
}
