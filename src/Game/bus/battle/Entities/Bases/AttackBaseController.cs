using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>
/// Base of every pooled damaging object of a battle. A weapon or skill takes it hidden from the pool, hands it
/// the attacker's stats and the mechanic map (shared, never copied), then shows it; showing recomputes speed,
/// life time, size and effect state; it returns to the pool by hiding. Hits are in AttackBaseController.Hits.cs.
/// </summary>
public partial class AttackBaseController : Component, IUpdateManager, IAttackData
{
    public const string UseAttackEvent = "OnUseAttack";
    private const float DirectionEpsilon = 0.00001f;

    public AttackModel AttackData { get; set; } = new();
    public Action? OnDisableAction { get; set; }
    public bool DisableBlock { get; set; }
    protected int _weaponLevel;
    public Vector3 Target;
    public Vector3 TargetPos;
    public Vector3 Direction;
    public AttackBaseController? ThisController;
    public Dictionary<EnumBase.MechanicTypes, float[]>? WeaponDataValues;
    public static readonly string[] MaskCharacterLayer = { "Character" };
    public int CharacterLayer;
    protected Action? _effectAction;
    public Collider2D? ThisCollider2D;
    public GameObject? ImageGameObject;
    public Vector3 StartPos;
    public float MoveSpeed;
    public float Range;
    public float RotateSpeed;
    public float Duration;
    public float ProjectileSize = 1f;
    public bool IsHideOnOutScreen = true;
    public Dictionary<RPGStatType, float[]>? StatsValue;
    public GameObject? HitedVfx;
    protected int _indexInList, _totalInList;
    protected float _spread;
    public bool IsModifyAtk;
    public Coroutine? TriggerTargets;
    public bool DisableAfterDamaged;
    public Collider2D[] HitCollider2Ds = new Collider2D[50];
    public IWeaponSoundBase? SoundsController;
    public bool AllowDOTDamage = true;
    public float DOTDelayTime;
    public int RicochetNumberAtk;
    public bool Ricocheted;
    protected bool _isHaveBouncing;
    public int BouncingNumberAtk;
    public float BouncingRate;
    /// <summary>Bounces allowed before the attack is put away (the Bouncing values' slot 3).</summary>
    public float MostBounces => Slot(_bouncingEffectValues, 3);
    protected float[]? _bouncingEffectValues;
    protected bool _isHaveBoomerang;
    protected bool _isBoomerang;
    protected bool _isRotateToPlayer;
    protected int _numberBoomerang;
    protected float[]? _boomerangEffectValues;
    public Action? BoomerangComebackAction;
    protected bool _isHaveHook;
    protected float[]? _hookEffectValues;

    /// <summary>Plays a clip once on the effects source.</summary>
    public static void PlayClip(AudioClip clip) => SfxPlayer.PlayOneShot(clip);

    // The per-effect bonus added to the damage rate in this set-up; taken back before the next one.
    private float _bonusDamageAdded;
    private const float SpaceCheckSeconds = 0.1f;
    private static readonly WaitForSeconds s_spaceCheckWait = new(SpaceCheckSeconds);
    private float _lifeEnd = float.PositiveInfinity, _spaceLimit = float.PositiveInfinity, _nextSpaceCheck;
    private float _hideAt = float.PositiveInfinity;
    private Vector3 _spaceFrom;
    private bool _created;
    private bool _wasInView;
    private Action? _bounceTick;

    // ---- creation and activation ----------------------------------------------------------------------

    protected override void Awake() => EnsureCreated();

    /// <summary>The creation step; also run by the configuration calls, which come before the first show.</summary>
    protected void EnsureCreated()
    {
        if (_created) return;
        _created = true;
        OnCreate();
    }

    protected virtual void OnCreate()
    {
        ThisController = this;
        ThisCollider2D = GetComponent<Collider2D>();
        CharacterLayer = 0;
        foreach (var name in MaskCharacterLayer)
            if (Enum.TryParse<EnumBase.Layers>(name, out var layer)) CharacterLayer |= 1 << (int)layer;
    }

    protected override void OnEnable() => OnActive();

    /// <summary>The activation step, each time the object is shown.</summary>
    protected virtual void OnActive()
    {
        EnsureCreated();
        StartPos = transform.position;
        _wasInView = false;
        _hideAt = float.PositiveInfinity;
        UpdateManager.Instance.Register(this);
        EventBus.Emit(UseAttackEvent);
        InitMoveSpeed();
        ResetEffectData();
        CheckEffectData();
        ActiveDurationTime();
        BonusStats();
        SetSize();
        if (HasDotData()) StartCoroutine(DOTActive());
        IsModifyAtk = false;
        PlaySounds(SoundsController?.AppearProjectileSounds);
    }

    protected override void OnDisable() => OnDeactive();

    /// <summary>The deactivation step: the object is back in its pool.</summary>
    protected virtual void OnDeactive()
    {
        _effectAction = null;
        TakeBackBonusDamage();
        OnDisableAction?.Invoke();
        if (UpdateManager.IsRegistered(this)) UpdateManager.Instance.Unregister(this);
    }

    public void ResetEffectData()
    {
        BouncingNumberAtk = 0;
        RicochetNumberAtk = 0;
        _isHaveHook = false;
        _isRotateToPlayer = false;
        _isHaveBoomerang = false;
        _isBoomerang = false;
        Ricocheted = false;
        _isHaveBouncing = false;
    }

    protected void InitMoveSpeed()
    {
        var speed = WeaponDataValues.Get(EnumBase.MechanicTypes.objective_speed);
        if (speed is not { Length: > 0 } || AttackData is null) return;
        float v = speed[0];
        MoveSpeed = v + v * StatOf(RPGStatType.ProjectileSpeed) / 100f;
    }

    public virtual void CheckEffectData()
    {
        var effects = AttackData.EffectsAttack;
        _isHaveHook = effects.TryGetValue(EnumBase.EffectTypes.Hook, out _hookEffectValues);
        // Only a hook acts on stays: without one, a touch costs no call every step. Set once a show, here: a change
        // makes the physics read every collider's hooks again.
        hearsStays = _isHaveHook && _hookEffectValues is not null;
        _isHaveBoomerang = effects.TryGetValue(EnumBase.EffectTypes.Boomerang, out _boomerangEffectValues);
        _isHaveBouncing = effects.TryGetValue(EnumBase.EffectTypes.Bouncing, out _bouncingEffectValues);
        if (_isHaveBoomerang && _boomerangEffectValues is not null)
        {
            StartCoroutine(EffectBoomerangActive(_boomerangEffectValues));
            IsHideOnOutScreen = false;
            _numberBoomerang = (int)Slot(_boomerangEffectValues, 4);
        }
        if (Duration > 0f) IsHideOnOutScreen = false;
        if (_isHaveBouncing && _bouncingEffectValues is not null)
        {
            BouncingRate = Slot(_bouncingEffectValues, 5);
            // The bounce test of the Bouncing effect (attack, bounce-target kind), run every physics step.
            _bounceTick ??= () => Game.Bus.Battle.BouncingEffect.Active(this, (int)Slot(_bouncingEffectValues, 4));
            _effectAction += _bounceTick;
        }
    }

    /// <summary>
    /// The longest this attack stays up once shown with these values, in seconds of game time: its duration (a time,
    /// or a distance at its speed), the frame that notices its end, and its way out (<see cref="HideSeconds"/>);
    /// infinity when only a hit or the screen's edge ends it.
    /// </summary>
    public virtual float LongestLife(Dictionary<EnumBase.MechanicTypes, float[]> values)
    {
        var duration = values.Get(EnumBase.MechanicTypes.duration);
        if (duration is not { Length: >= 2 }) return float.PositiveInfinity;
        float life;
        switch ((EnumBase.DurationTypes)(int)duration[0])
        {
            case EnumBase.DurationTypes.time:
                life = duration[1] + duration[1] * StatManager.GetBattleStat(RPGStatType.SkillDuration) / 100f;
                break;
            case EnumBase.DurationTypes.space:
                var speed = values.Get(EnumBase.MechanicTypes.objective_speed);
                float v = speed is { Length: > 0 } ? speed[0] + speed[0] * StatManager.GetBattleStat(RPGStatType.ProjectileSpeed) / 100f : 0f;
                if (v <= 0f) return float.PositiveInfinity;
                life = duration[1] / v + SpaceCheckSeconds;
                break;
            default:
                return float.PositiveInfinity;
        }
        return life + Time.maximumDeltaTime + HideSeconds;
    }

    /// <summary>What the attack leaves where it ends, once a show (a missile's or a mine's explosion); null for nothing.</summary>
    public virtual GameObject? LeftOnce => null;

    /// <summary>How long the attack takes to go once its life has ended (a shrink or a fade); 0 when it hides at once.</summary>
    protected virtual float HideSeconds => 0f;

    /// <summary>
    /// The life-time rule of <c>duration</c>: kind time hides after Duration seconds of game time, kind space once
    /// the shot is that far from where it was shown (tested every 0.1 s). Both are kept by the per-frame tick,
    /// so showing a shot starts no routine.
    /// </summary>
    public virtual void ActiveDurationTime()
    {
        _lifeEnd = float.PositiveInfinity;
        _spaceLimit = float.PositiveInfinity;
        var duration = WeaponDataValues.Get(EnumBase.MechanicTypes.duration);
        if (duration is not { Length: >= 2 }) return;
        switch ((EnumBase.DurationTypes)(int)duration[0])
        {
            case EnumBase.DurationTypes.time:
                Duration = duration[1] + duration[1] * StatOf(RPGStatType.SkillDuration) / 100f;
                _lifeEnd = Time.time + Duration;
                break;
            case EnumBase.DurationTypes.space:
                _spaceFrom = transform.position;
                _spaceLimit = duration[1];
                _nextSpaceCheck = Time.time;
                break;
        }
    }

    /// <summary>Hides the shot when its life time or its distance has run out; false when it was hidden.</summary>
    protected bool TickLife()
    {
        float now = Time.time;
        if (now >= _hideAt)
        {
            _hideAt = float.PositiveInfinity;
            gameObject.SetActive(false);
            return false;
        }
        if (now >= _lifeEnd)
        {
            _lifeEnd = float.PositiveInfinity;
            OnLifeEnded();
            return false;
        }
        if (_spaceLimit != float.PositiveInfinity && now >= _nextSpaceCheck)
        {
            _nextSpaceCheck += SpaceCheckSeconds;
            var p = transform.position;
            float dx = p.X - _spaceFrom.X, dy = p.Y - _spaceFrom.Y;
            if (dx * dx + dy * dy >= _spaceLimit * _spaceLimit)
            {
                _spaceLimit = float.PositiveInfinity;
                SetActive(false);
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Deactivates the object after that many seconds of game time, kept by the per-frame tick (no routine), so
    /// a member that shrinks or fades out before it goes back to its pool allocates nothing for it.
    /// </summary>
    protected void HideAfter(float seconds) => _hideAt = MathF.Min(_hideAt, Time.time + seconds);

    /// <summary>The time-based life time has run out; hides the object unless a member ends it its own way.</summary>
    protected virtual void OnLifeEnded() => SetActive(false);

    public virtual IEnumerator LifeTimeDelay(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SetActive(false);
    }

    public virtual IEnumerator LifeTimeSpacingControl(float distance)
    {
        var from = transform.position;
        var wait = s_spaceCheckWait;
        while (true)
        {
            var p = transform.position;
            float dx = p.X - from.X, dy = p.Y - from.Y;
            if (dx * dx + dy * dy >= distance * distance)
            {
                SetActive(false);
                yield break;
            }
            yield return wait;
        }
    }

    /// <summary>Hands each stat line of the mechanic map to the attacker as a timed bonus, at every show.</summary>
    public virtual void BonusStats()
    {
        var stats = WeaponDataValues.Get(EnumBase.MechanicTypes.stats);
        var source = AttackData.SourceController;
        if (stats is not { Length: > 0 } || source is null) return;
        for (int i = 0; i < stats.Length; i++)
        {
            var values = WeaponDataValues.Get(StatsValuesKey(i));
            if (values is null) continue;
            source.BonusStats((RPGStatType)(int)stats[i], values);
        }
    }

    public virtual void GetStats()
    {
        var stats = WeaponDataValues.Get(EnumBase.MechanicTypes.stats);
        if (stats is null) return;
        StatsValue = new Dictionary<RPGStatType, float[]>();
        for (int i = 0; i < stats.Length; i++)
        {
            var values = WeaponDataValues.Get(StatsValuesKey(i));
            if (values is not null) StatsValue.TryAdd((RPGStatType)(int)stats[i], values);
        }
    }

    public virtual void SetSize()
    {
        var size = WeaponDataValues.Get(EnumBase.MechanicTypes.objective_size);
        ProjectileSize = size is { Length: > 0 } ? size[0] : 1f;
        SetBonusSize();
        SetScale(ProjectileSize);
    }

    public virtual void SetBonusSize() => ProjectileSize += ProjectileSize * StatOf(RPGStatType.ObjectiveSize) / 100f;

    // ---- configuration --------------------------------------------------------------------------------

    public virtual void SetAttackData(AttackModel? model)
    {
        EnsureCreated();
        if (model is null) return;
        TakeBackBonusDamage();
        AttackData = model;
    }

    public virtual void SetAttackData(RPGStatCollection? stats, ICharacterBase? source)
    {
        EnsureCreated();
        TakeBackBonusDamage();
        AttackData.AttackStats = stats;
        AttackData.SourceController = source;
        AttackData.BonusDmgEffect = source?.BonusDmgEffect;
    }

    public virtual void SetDataLevel(int level, Dictionary<EnumBase.MechanicTypes, float[]>? values)
    {
        EnsureCreated();
        WeaponDataValues = values;
        var speed = values.Get(EnumBase.MechanicTypes.objective_speed);
        MoveSpeed = speed is { Length: > 0 } ? speed[0] : 0f;
        var rotate = values.Get(EnumBase.MechanicTypes.rotate_speed);
        RotateSpeed = rotate is { Length: > 0 } ? rotate[0] : 0f;
        UpdateEffectData();
        if (level != _weaponLevel)
        {
            _weaponLevel = level;
            UpdateAttackData();
        }
    }

    protected void UpdateEffectData()
    {
        var types = WeaponDataValues.Get(EnumBase.MechanicTypes.effect_types);
        if (types is not { Length: > 0 }) return;
        var effects = AttackData.EffectsAttack;
        effects.Clear();
        for (int i = 0; i < types.Length; i++)
        {
            int id = (int)types[i];
            if (id == 0) continue;
            var values = WeaponDataValues.Get(EffectValuesKey(i));
            if (values is not null) effects[(EnumBase.EffectTypes)id] = values;
        }
    }

    /// <summary>
    /// The damage rate from <c>damage_value</c>. Without the entry only this attack's rate drops to 0 (its hits
    /// carry effects alone); the attacker's stat collection is shared and is never written.
    /// </summary>
    public virtual void UpdateAttackData()
    {
        TakeBackBonusDamage();
        var damage = WeaponDataValues.Get(EnumBase.MechanicTypes.damage_value);
        if (damage is { Length: > 0 })
        {
            // Kind 1 leaves the rate as it is; kind 2 sets it.
            if ((EnumBase.DamageTypes)(int)damage[0] == EnumBase.DamageTypes.DoT && damage.Length > 1)
                AttackData.AttackDamageRage = damage[1];
        }
        else
        {
            AttackData.AttackDamageRage = 0f;
        }
    }

    public virtual void SetSoundController(IWeaponSoundBase? controller) => SoundsController = controller;

    public virtual void ModifyData(Dictionary<EnumBase.MechanicTypes, float[]> data, bool isReplace)
    {
        if (isReplace)
        {
            WeaponDataValues = data;
            AttackData.EffectsAttack = new Dictionary<EnumBase.EffectTypes, float[]>();
            return;
        }
        WeaponDataValues ??= new Dictionary<EnumBase.MechanicTypes, float[]>();
        foreach (var (k, v) in data) WeaponDataValues[k] = v;
    }

    public virtual void AddEffect(EnumBase.EffectTypes effect, float[] values) => AttackData.EffectsAttack[effect] = values;

    public float[] GetDataValues(EnumBase.MechanicTypes key) => WeaponDataValues![key];

    public float GetMoveSpeed() => MoveSpeed;

    public void SetMoveSpeed(float value) => MoveSpeed = value;

    public Transform GetTransform() => transform;

    public void SetTargetPos(Vector3 pos) => TargetPos = pos;

    public virtual void SetScale(float value) => transform.localScale = new Vector3(value, value, value);

    public virtual void SetActive(bool isActive) => gameObject.SetActive(isActive);

    protected void GetRange()
    {
        var range = WeaponDataValues.Get(EnumBase.MechanicTypes.range);
        if (range is not { Length: > 0 } || AttackData is null) return;
        float v = range[0];
        Range = v + v * StatOf(RPGStatType.SkillRange) / 100f;
    }

    // ---- aiming ---------------------------------------------------------------------------------------

    /// <summary>Turns the salvo's i-th of n shots so the salvo fans out symmetrically around the launch direction.</summary>
    public virtual void UpdateAngle(float spread, int index, int count)
    {
        _spread = spread;
        _indexInList = index;
        _totalInList = count;
        transform.localAngle += (index + 1) * spread - (count + 1) * spread / 2f;
        SetFanDirection(1f);
    }

    /// <summary>After a fan turn: <c>Direction</c> is the unit travel vector of the new facing.</summary>
    protected void SetFanDirection(float targetSteps)
    {
        var right = transform.right;
        Direction = new Vector3(right.X, right.Y, 0f);
        var p = transform.position;
        Target = p + targetSteps * Direction;
        TargetPos = Target + Direction;
    }

    public virtual void RotateToTarget(Vector3 target)
    {
        Target = target;
        RotateToTarget();
    }

    public virtual void RotateToTarget()
    {
        AimFrom(transform.position, Target);
        TurnTo(transform);
    }

    public virtual void RotateToTarget(Transform other)
    {
        AimFrom(transform.position, Target);
        TurnTo(other);
    }

    public virtual void RotateToTarget(Vector3 from, Vector3 to)
    {
        Target = to;
        AimFrom(from, to);
        TurnTo(transform);
    }

    private void AimFrom(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        Direction = len > DirectionEpsilon ? d / len : Vector3.Zero;
        TargetPos = Target + Direction;
    }

    private void TurnTo(Transform t)
    {
        var p = transform.position;
        t.angle = MathF.Atan2(TargetPos.Y - p.Y, TargetPos.X - p.X) * (180f / MathF.PI);
    }

    public virtual void TargetToNearestEnemy(Transform? skip)
    {
        BattleTargets.Queries.TryGetNearestEnemy(transform.position, skip, out Target);
        AimFrom(transform.position, Target);
    }

    public virtual void TargetToNearestEnemyWithListForSkill37(List<Transform> list, float range)
    {
        var enemy = BattleTargets.Queries.GetNearestEnemyOnRangeExcept(transform.position, range, list);
        if (enemy is null)
        {
            SetActive(false);
            return;
        }
        Target = enemy.position;
        AimFrom(transform.position, Target);
    }

    // ---- per frame ------------------------------------------------------------------------------------

    public virtual void UpdateMe()
    {
        if (!TickLife()) return;
        BoomerangUpdate();
        CheckView();
    }

    protected override void FixedUpdate() => _effectAction?.Invoke();

    public virtual void BoomerangUpdate()
    {
        var hero = BattleContext.Player;
        if (_isRotateToPlayer && hero is not null) RotateToTarget(hero.position);
        if (!_isHaveBoomerang || !_isBoomerang || hero is null) return;
        var a = hero.position;
        var b = transform.position;
        float dx = a.X - b.X, dy = a.Y - b.Y;
        if (dx * dx + dy * dy >= 0.09f) return;
        _numberBoomerang--;
        if (_numberBoomerang <= 0)
        {
            SetActive(false);
            return;
        }
        _isBoomerang = false;
        _isRotateToPlayer = false;
        if (_boomerangEffectValues is not null) StartCoroutine(EffectBoomerangActive(_boomerangEffectValues));
    }

    /// <summary>When the throw turns back (after a time, or a distance from its start): this object's one kept routine.</summary>
    public virtual IEnumerator EffectBoomerangActive(float[] values)
    {
        var r = _boomerangTurn ??= new BoomerangTurnRoutine(this);
        r.Values = values;
        return r;
    }

    private BoomerangTurnRoutine? _boomerangTurn;

    private sealed class BoomerangTurnRoutine(AttackBaseController a) : ReusableRoutine
    {
        public float[] Values = [];
        private float _measure;
        private static readonly WaitForSeconds s_distancePoll = new(0.1f);

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    if (Slot(Values, 5) < Engine.Random.Range(0f, 100f)) return false;
                    switch ((int)Slot(Values, 2))
                    {
                        case 1:
                            Step = 2;
                            Current = Seconds(Slot(Values, 3));
                            return true;
                        case 5:
                            _measure = Slot(Values, 3);
                            Step = 1;
                            return MoveNext();
                        default:
                            Step = 9;
                            Current = null;
                            return true;
                    }
                case 1:
                {
                    var p = a.transform.position;
                    float dx = p.X - a.StartPos.X, dy = p.Y - a.StartPos.Y;
                    if (dx * dx + dy * dy < _measure * _measure)
                    {
                        Current = s_distancePoll;
                        return true;
                    }
                    goto case 2;
                }
                case 2:
                    a.BoomerangComebackAction?.Invoke();
                    a._isBoomerang = true;
                    a._isRotateToPlayer = true;
                    Step = 9;
                    Current = null;
                    return true;
                default:
                    return false;
            }
        }
    }

    // The leave-view hook: fires once the object, after having been inside the camera's view, is outside it.
    private void CheckView()
    {
        if (!ViewCache.TryGet(out var min, out var max)) return;
        var p = transform.position;
        bool inside = p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
        if (inside)
        {
            _wasInView = true;
            return;
        }
        if (!_wasInView) return;
        _wasInView = false;
        OnBecameInvisible();
    }

    /// <summary>The object left the camera's view.</summary>
    protected virtual void OnBecameInvisible()
    {
        if (IsHideOnOutScreen) SetActive(false);
    }

    // ---- sounds ---------------------------------------------------------------------------------------

    public virtual void PlaySounds(List<SoundPlayCustomModel>? sounds)
    {
        if (sounds is not { Count: > 0 } || Audio.EffectsVolume <= 0f) return;
        for (int i = 0; i < sounds.Count; i++)
        {
            var s = sounds[i];
            if (s.DelayStart == 0f) PlayNow(s);
            else PlayLater(s);
        }
    }

    private void PlayLater(SoundPlayCustomModel s) => (_delayedSounds ??= new DelayedCalls<SoundPlayCustomModel>(this, PlayNow)).After(s.DelayStart, s);

    private DelayedCalls<SoundPlayCustomModel>? _delayedSounds;

    private static void PlayNow(SoundPlayCustomModel sound)
    {
        var clip = sound.ResolveClip();
        if (clip is not null) PlayClip(clip);
    }

    // ---- helpers --------------------------------------------------------------------------------------

    protected float StatOf(RPGStatType type) => AttackData?.AttackStats?.GetStat(type)?.StatValue ?? 0f;

    protected static float Slot(float[]? values, int index) => values is not null && index < values.Length ? values[index] : 0f;

    /// <summary>The effect-values key of the i-th effect; the fifth and later share the fifth.</summary>
    public static EnumBase.MechanicTypes EffectValuesKey(int i) => EnumBase.MechanicTypes.effect_values_1 + Math.Min(i, 4);

    public static EnumBase.MechanicTypes StatsValuesKey(int i) => EnumBase.MechanicTypes.stats_values_1 + Math.Min(i, 4);

    private void TakeBackBonusDamage()
    {
        if (_bonusDamageAdded == 0f) return;
        AttackData.AttackDamageRage -= _bonusDamageAdded;
        _bonusDamageAdded = 0f;
    }

    private bool HasDotData()
    {
        var values = WeaponDataValues;
        return values is not null && values.ContainsKey(EnumBase.MechanicTypes.damage_type)
            && values.Get(EnumBase.MechanicTypes.damage_value) is { Length: >= 3 };
    }

    /// <summary>The main camera's view in world units, read once per frame.</summary>
    private static class ViewCache
    {
        private static int s_frame = -1;
        private static Runtime? s_runtime;
        private static bool s_has;
        private static Vector2 s_min, s_max;

        public static bool TryGet(out Vector2 min, out Vector2 max)
        {
            int frame = Time.frameCount;
            var rt = Runtime.Current;
            if (frame != s_frame || !ReferenceEquals(rt, s_runtime))
            {
                s_frame = frame;
                s_runtime = rt;
                var cam = Camera.main;
                s_has = cam is not null;
                if (cam is not null)
                {
                    var r = cam.viewRect;
                    s_min = new Vector2(r.xMin, r.yMin);
                    s_max = new Vector2(r.xMax, r.yMax);
                }
            }
            min = s_min;
            max = s_max;
            return s_has;
        }
    }
}
