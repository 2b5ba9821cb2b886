using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>The mover a fighter drives: its speed is the fighter's move speed.</summary>
public interface ICharacterMover
{
    float Speed { get; set; }
}

/// <summary>
/// Base of every fighter (hero, enemies, crates, ruins, pets, the tower): stats and their cache, health and
/// regeneration, status-effect flags and the per-frame effect callback, hooks, timed stat bonuses, facing,
/// animation state and the health bar. The damage path is in the partial file CharacterBaseController.Damage.cs.
/// </summary>
public abstract partial class CharacterBaseController : Component, IUpdateManager, ICharacterBase
{
    public const string HurtFlashKey = "_Black";
    private const float HurtFlashSeconds = 0.1f;

    public List<string> AnimsName = new() { "Idle", "Run", "Attack", "Die" };

    private Action? _healthChangeAction;
    private Action? _levelUpAction;
    private Action? _dieAction;
    private Action? _dodgeAction;
    public Action? HitedAction { get; set; }
    public Action? CritDmgAction { get; set; }
    public Action? InstantKillAction { get; set; }
    private Dictionary<RPGStatType, Action>? _onChangeStatValue;
    protected string _dodgeText = "#dodgerate";
    private EnumBase.CharacterType _charType;
    public Dictionary<EnumBase.EffectTypes, float>? BonusDmgEffect { get; set; }
    public GameObject? CharacterObject;
    public Transform? _hpBarPos;
    protected HPBarController? _hpController;
    public Transform? ThisTransform;
    public ICharacterMover? ActionMoveController
    {
        get => _actionMove;
        set
        {
            _actionMove = value;
            if (value is EnemyMover mover) mover.Owner = this;
            MoveStateChanged();
        }
    }
    private ICharacterMover? _actionMove;
    public CancellationTokenSource AttackEffectCancelToken = new();
    public BattleState States { get; set; } = new();
    public string? SkillIdActive;
    public Dictionary<EnumBase.EffectTypes, bool>? EffectsAttack { get; set; }
    public CharacterBaseController? ThisController;
    private RPGStatCollection? _charStats;
    private Action? _effectAction;
    public EnumBase.Anims CurrentAnim;
    public bool LockMove
    {
        get => _lockMove;
        set
        {
            _lockMove = value;
            MoveStateChanged();
        }
    }
    private bool _lockMove;
    public bool IsAllowInstantKill;
    public CharacterStats CharStatsCached = new();
    public float CurrentHealth
    {
        get => _currentHealth;
        set
        {
            _currentHealth = value;
            if (value <= 0f) NeedsUpdate();
        }
    }
    private float _currentHealth = 1f;
    public float MaxHealth;
    public float HealthRegenValue;
    public bool IsAutoHealthRegen;
    public long TakeDamageCount;
    public long AtkCount { get; set; }
    private string[] _maskCharacterLayer = { "Character" };
    public int CharacterLayer;
    public Component[] HitCollider2Ds = new Component[50];

    /// <summary>Whether the animation plays (false while frozen or stunned).</summary>
    public bool IsAnimActive { get; private set; } = true;

    /// <summary>Whether the hurt flash shows; it clears itself 0.1 s of game time after the last hit.</summary>
    public bool IsHurtFlash { get; private set; }
    private float _hurtFlashUntil;

    /// <summary>The game time at which the hurt flash clears.</summary>
    internal float HurtFlashEnd => _hurtFlashUntil;

    public virtual EnumBase.CharacterType CharType { get => _charType; set => _charType = value; }

    public virtual RPGStatCollection? CharStats { get => _charStats; set => _charStats = value; }

    public virtual float MoveSpeed
    {
        get => ActionMoveController?.Speed ?? 0f;
        set { if (ActionMoveController is not null) ActionMoveController.Speed = value; }
    }

    /// <summary>
    /// Called whenever something the common movement step reads changes (kind, move type, lock, speed, mover,
    /// detect range), so a registry that keeps a copy of it can refresh the copy instead of reading every fighter
    /// every step.
    /// </summary>
    protected virtual void MoveStateChanged() { }

    internal void NotifyMoveState() => MoveStateChanged();

    /// <summary>
    /// Called whenever the per-frame update has work to do beyond facing its focus (a hurt flash to clear, a ticking
    /// effect, health at or below zero), so an updater that skips the fighters with none can wake this one.
    /// </summary>
    protected virtual void NeedsUpdate() { }

    /// <summary>A hurt flash began that its update clears at <see cref="HurtFlashEnd"/>.</summary>
    protected virtual void HurtFlashStarted() => NeedsUpdate();

    /// <summary>Starts the per-frame update (<see cref="UpdateMe"/>) of a shown fighter.</summary>
    protected virtual void StartUpdates() => UpdateManager.Instance.Register(this);

    /// <summary>Stops the per-frame update of a hidden fighter.</summary>
    protected virtual void StopUpdates()
    {
        if (UpdateManager.IsRegistered(this)) UpdateManager.Instance.Unregister(this);
    }

    public virtual string[] MaskCharacterLayer { get => _maskCharacterLayer; set => _maskCharacterLayer = value; }

    /// <summary>The fighter's ticking status effects (read by tests and the tester panel).</summary>
    public bool HasEffectCallbacks => _effectAction is not null;

    // ---- set-up -------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        ThisController = this;
        CharStatsCached = new CharacterStats();
        CharacterObject ??= gameObject;
        ThisTransform = CharacterObject.transform;
        _dodgeText = BattleServices.Localize("#dodgerate");
        CharacterLayer = LayerMaskOf(MaskCharacterLayer);
        HitCollider2Ds = new Component[50];
        // A hit finds this fighter from the collider it touched (see AttackBaseController.FighterOf).
        foreach (var c in GetComponents<Collider2D>()) c.receiver ??= this;
    }

    protected override void Start() => InitData();

    protected override void OnEnable() => OnShown();

    protected override void OnDisable() => OnHidden();

    /// <summary>What showing does to a fighter: its object enabled, or a pooled enemy taken back from its registry.</summary>
    protected virtual void OnShown()
    {
        StartUpdates();
        CanMove(true);
        TakeDamageCount = 0;
        AtkCount = 0;
        InitDmgEffect();
        SetMaterial(true);
    }

    /// <summary>What hiding does to a fighter: its object disabled, or a pooled enemy parked in its registry.</summary>
    protected virtual void OnHidden()
    {
        _effectAction = null;
        StopUpdates();
    }

    public virtual void InitData()
    {
        States.IsViewLeft = true;
        States.Live = true;
        AttackEffectCancelToken = new CancellationTokenSource();
    }

    public virtual void InitStats() { }

    public virtual void InitCollection() { }

    public virtual void SetMaxHealth() => MaxHealth = GetStat(RPGStatType.Health);

    /// <summary>Caches the stats read on every hit and pushes the move speed to the mover.</summary>
    public virtual void ApplyData()
    {
        var stats = CharStats;
        if (stats is null) return;
        CharStatsCached.skillRange = Value(stats, RPGStatType.SkillRange);
        CharStatsCached.dodgeRate = Value(stats, RPGStatType.DodgeRate);
        CharStatsCached.expGain = Value(stats, RPGStatType.ExpGain);
        CharStatsCached.damageReduction = Value(stats, RPGStatType.DamageReduction);
        CharStatsCached.cooldown = Value(stats, RPGStatType.Cooldown);
        CharStatsCached.effectResistance = Value(stats, RPGStatType.EffectResistance);
        CharStatsCached.detectRange = Value(stats, RPGStatType.DetectRange);
        CharStatsCached.moveSpeed = Value(stats, RPGStatType.MoveSpeed);
        if (ActionMoveController is not null) ActionMoveController.Speed = MathF.Max(0f, CharStatsCached.moveSpeed);
    }

    /// <summary>Makes the health bar once, from a template path ("Prefabs/Objects/..." or a bare template name).</summary>
    public virtual void InitHpBar(string templateName)
    {
        if (_hpController is not null) return;
        string path = templateName.StartsWith("Prefabs/", StringComparison.Ordinal) ? templateName : "Prefabs/Objects/" + templateName;
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Warning($"[Battle] health bar template \"{path}\" not found");
            return;
        }
        var bar = Instantiate(template, transform);
        bar.transform.position = (_hpBarPos ?? transform).position;
        _hpController = bar.GetComponent<HPBarController>();
        _hpController?.InitData(MaxHealth);
    }

    /// <summary>Base Damage and Health from a power band's formula at a level (a = value, b = per level, c = level).</summary>
    public virtual void CalculatorStats(StatsPowerDetailModel powerRow, int level)
    {
        var stats = CharStats;
        if (stats is null) return;
        var (damage, health) = StatFormula.BandStats(powerRow, level);
        var dmg = stats.GetStat(RPGStatType.Damage);
        if (dmg is not null) dmg.StatBaseValue = damage;
        var hp = stats.GetStat(RPGStatType.Health);
        if (hp is not null) hp.StatBaseValue = health;
    }

    public HPBarController? HpBar => _hpController;

    // ---- queries ------------------------------------------------------------------------------------------

    public float GetStat(RPGStatType type) => CharStats?.GetStat(type)?.StatValue ?? 0f;

    public float GetMaxHealth() => GetStat(RPGStatType.Health);

    public virtual void CanMove(bool isMove) => LockMove = !isMove;

    public Transform GetTransform() => transform;

    public Vector2 Position2D
    {
        get
        {
            var p = (ThisTransform ?? transform).position;
            return new Vector2(p.X, p.Y);
        }
    }

    public bool HasEffect(EnumBase.EffectTypes effect) => EffectsAttack is not null && EffectsAttack.TryGetValue(effect, out bool on) && on;

    public void SetEffectFlag(EnumBase.EffectTypes effect, bool on)
    {
        if (EffectsAttack is not null) EffectsAttack[effect] = on;
    }

    // ---- per frame ----------------------------------------------------------------------------------------

    public virtual void UpdateMe()
    {
        if (IsHurtFlash && Time.time >= _hurtFlashUntil) IsHurtFlash = false;
        _effectAction?.Invoke();
    }

    internal void AddEffectCallback(Action callback)
    {
        _effectAction += callback;
        NeedsUpdate();
    }

    internal void RemoveEffectCallback(Action callback) => _effectAction -= callback;

    public virtual void Die() => _dieAction?.Invoke();

    public virtual void UpdateDirection(bool isViewLeft, bool isForceUpdate)
    {
        if (States.IsViewLeft == isViewLeft && !isForceUpdate) return;
        States.IsViewLeft = isViewLeft;
        var t = ThisTransform ?? transform;
        var s = t.localScale;
        float x = MathF.Abs(s.X);
        t.localScale = new Vector3(isViewLeft ? x : -x, s.Y, s.Z);
    }

    public virtual void SetCollider(bool active) { }

    /// <summary>Sets the hurt flash or the normal look; a hurt flash returns to normal after 0.1 s of game time.</summary>
    public void SetMaterial(bool isNormal)
    {
        IsHurtFlash = !isNormal;
        if (isNormal) return;
        _hurtFlashUntil = Time.time + HurtFlashSeconds;
        HurtFlashStarted();
    }

    // ---- animation ----------------------------------------------------------------------------------------

    public virtual void ChangeAnim(EnumBase.Anims anim, bool forceChange = false)
    {
        if (anim == CurrentAnim && !forceChange) return;
        CurrentAnim = anim;
        States.IsAttacking = anim == EnumBase.Anims.Attack;
    }

    public virtual void ActiveAnim(bool isActive) => IsAnimActive = isActive;

    public virtual void EndFreeze() => ActiveAnim(true);

    public virtual void EndAnim() { }

    public virtual void CompleteAnim(int track) { }

    // ---- hooks --------------------------------------------------------------------------------------------

    public void RegisterHealthChangeAction(Action action) => _healthChangeAction += action;

    public void RegisterLevelUpAction(Action action, bool isReg = true)
    {
        if (isReg) _levelUpAction += action;
        else _levelUpAction -= action;
    }

    public void ActiveActionLevelUp() => _levelUpAction?.Invoke();

    public void RegisterDieAction(Action action) => _dieAction += action;

    public void UnregisterDieAction(Action action) => _dieAction -= action;

    public void RegisterDodgeAction(Action action) => _dodgeAction += action;

    public void RegisterHitedAction(Action action) => HitedAction += action;

    public void RegisterCritDmgAction(Action action) => CritDmgAction += action;

    public void RegisterInstantKillAction(Action action) => InstantKillAction += action;

    public void RegisterOnChangeStatValue(RPGStatType type, Action action)
    {
        _onChangeStatValue ??= new Dictionary<RPGStatType, Action>();
        _onChangeStatValue[type] = _onChangeStatValue.TryGetValue(type, out var existing) ? existing + action : action;
    }

    /// <summary>Runs the callbacks registered for a stat (the subclass reports its stat changes).</summary>
    protected void RaiseStatValueChange(RPGStatType type)
    {
        if (_onChangeStatValue is not null && _onChangeStatValue.TryGetValue(type, out var action)) action();
    }

    public void RegiterBonusDmgEffect(EnumBase.EffectTypes effect, float value)
    {
        BonusDmgEffect ??= new Dictionary<EnumBase.EffectTypes, float>();
        BonusDmgEffect[effect] = BonusDmgEffect.TryGetValue(effect, out float old) ? old + value : value;
    }

    // ---- timed stat bonuses -------------------------------------------------------------------------------

    /// <summary>values: [0] kind (1 flat, else percent), [1] value, [2] duration in seconds (absent or 0: for good).</summary>
    public virtual void BonusStats(RPGStatType type, float[] values)
    {
        int kind = (int)values[0];
        float value = values[1];
        float duration = values.Length >= 3 ? values[2] : 0f;
        BonusStatsAction(type, kind, value, duration);
    }

    public virtual void BonusStats(RPGStatType type, RPGStatModifier statMod, float duration, bool update) =>
        BonusStatsAction(type, statMod, duration, update);

    public virtual void RemoveStat(RPGStatType type, RPGStatModifier statMod, bool update)
    {
        CharStats?.RemoveStatModifier(type, statMod, update);
        ApplyData();
        if (type == RPGStatType.AttackSpeed) EventBus.Emit("BattleUpdateStats_AtkSpeed");
    }

    public virtual void BonusStatsAction(RPGStatType type, int kind, float value, float duration)
    {
        RPGStatModifier mod = kind == 1 ? new RPGStatModTotalAdd(value) : new RPGStatModTotalPercent(value);
        CharStats?.AddStatModifier(type, mod, true);
        ApplyData();
        if (type == RPGStatType.AttackSpeed) EventBus.Emit("BattleUpdateStats_AtkSpeed");
        if (duration != 0f) StartCoroutine(RemoveAfter(type, mod, duration, true));
    }

    public virtual void BonusStatsAction(RPGStatType type, RPGStatModifier statMod, float duration, bool update)
    {
        CharStats?.AddStatModifier(type, statMod, update);
        ApplyData();
        if (type == RPGStatType.AttackSpeed) EventBus.Emit("BattleUpdateStats_AtkSpeed");
        if (duration != 0f) StartCoroutine(RemoveAfter(type, statMod, duration, update));
    }

    private IEnumerator RemoveAfter(RPGStatType type, RPGStatModifier mod, float duration, bool update)
    {
        yield return new WaitForSeconds(duration);
        RemoveStat(type, mod, update);
    }

    /// <summary>Runs the action after a delay of game time, on this fighter's routines.</summary>
    public Coroutine InvokeFunction(float delay, Action action) => StartCoroutine(DelayThen(delay, action));

    private static IEnumerator DelayThen(float delay, Action action)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    // ---- health regeneration ------------------------------------------------------------------------------

    /// <summary>Regeneration from the HealthRegen modifiers only (flat ones plus percent ones of the maximum health).</summary>
    public virtual void AutoHealthRegen()
    {
        float flat = 0f, percent = 0f;
        if (CharStats?.GetStat(RPGStatType.HealthRegen) is IStatModifiable regen)
        {
            foreach (var mod in regen.GetStatModifiers())
            {
                if (mod is RPGStatModBaseAdd or RPGStatModTotalAdd) flat += mod.Value;
                else if (mod is RPGStatModBasePercent or RPGStatModTotalPercent) percent += mod.Value;
            }
        }
        HealthRegenValue = flat + MaxHealth * percent / 100f;
        if (IsAutoHealthRegen) return;
        // Without regeneration the loop would end at its first step: skip making it (every enemy shown again comes here).
        if (HealthRegenValue <= 0f && isActiveAndEnabled) IsAutoHealthRegen = false;
        else StartCoroutine(HealthRegenLoop());
    }

    private IEnumerator HealthRegenLoop()
    {
        if (HealthRegenValue <= 0f)
        {
            IsAutoHealthRegen = false;
            yield break;
        }
        IsAutoHealthRegen = true;
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            HealthChange(HealthRegenValue / 5f, false, EnumBase.HealChangeTypes.Normal);
            yield return wait;
        }
    }

    // ---- helpers ------------------------------------------------------------------------------------------

    private static float Value(RPGStatCollection stats, RPGStatType type) => stats.GetStat(type)?.StatValue ?? 0f;

    private static int LayerMaskOf(string[] names)
    {
        int mask = 0;
        foreach (var name in names)
            if (Enum.TryParse<EnumBase.Layers>(name, out var layer)) mask |= 1 << (int)layer;
        return mask;
    }
}
