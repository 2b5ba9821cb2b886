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
        StartCoroutine(WaitToReduceSpeed());
        return base.EffectBoomerangActive(values);
    }

    public IEnumerator WaitToReduceSpeed()
    {
        yield return new WaitForSeconds(_timeToDelay);
        StartCoroutine(ChangeSpeedWithDuration(0.5f * _moveSpeedOriginal, 1f, null));
    }

    public void BoomerangComeback()
    {
        if (SoundsController is IWeapon5Sound set) PlaySounds(set.ComebackSounds);
        StartCoroutine(ChangeSpeedWithDuration(1.5f * _moveSpeedOriginal, 1f, null));
    }

    public IEnumerator ChangeSpeedWithDuration(float to, float duration, Action? completion)
    {
        float t = 0f;
        while (true)
        {
            if (t >= 1f)
            {
                MoveSpeed = to;
                completion?.Invoke();
                yield break;
            }
            t += Time.deltaTime / duration;
            MoveSpeed += (to - MoveSpeed) * Math.Clamp(t, 0f, 1f);
            yield return null;
        }
    }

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
        SplitProjectile(WeaponServices.BattleToken()).Forget();
    }

    /// <summary>Makes the children one per frame where the shot struck; it outlives the shot but not the battle.</summary>
    public async Task SplitProjectile(CancellationToken token)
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
                await EngineTask.NextFrame(token);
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
        var entry = PoolingManager.Instance.ShowLst<ProjectileWeapon9>(gameObject, at, null, false);
        var child = entry.Controller;
        if (child is null) return;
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
    private static readonly WaitForSeconds s_jumpWait = new(0.2f);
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
        StartCoroutine(JumpToTarget(_startPos));
    }

    public IEnumerator JumpToTarget(Vector3 from)
    {
        yield return s_jumpWait;
        transform.position = Target;
        StartCoroutine(OnTriggerCustom());
        ShowLightningVfx(from, Target);
    }

    public void ShowLightningVfx(Vector3 from, Vector3 to)
    {
        if (_lightningObjectTemplate is null) return;
        var bolt = PoolingManager.Instance.Show<LightningBolt>(_lightningObjectTemplate, Vector3.Zero);
        bolt?.SetPoints(from, to);
    }

    // The chain stays where it strikes.
    public override void UpdateMe() => TickLife();

    public override void SetActive(bool isActive)
    {
        if (isActive)
        {
            base.SetActive(true);
            return;
        }
        if (!gameObject.activeInHierarchy || _hiding) return;
        _hiding = true;
        this.DelayMethod(0.5f, () => gameObject.SetActive(false));
    }

    public override void RicochetActive(GameObject target, EnumBase.EffectTypes effect)
    {
        if (!_struck.Contains(target.transform)) _struck.Add(target.transform);
        var before = Target;
        base.RicochetActive(target, effect);
        if (_hiding) return;
        if (Target == before) Target = transform.position;
        StartCoroutine(JumpToTarget(target.transform.position));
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
