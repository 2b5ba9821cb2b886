using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Battle;

/// <summary>The mover of an enemy: the registry moves enemies together, so it only carries the speed.</summary>
public sealed class EnemyMover : ICharacterMover
{
    public EnemyMover(Transform self, Transform? target, float speed)
    {
        Self = self;
        Target = target;
        Speed = speed;
    }

    public Transform Self { get; }
    public Transform? Target { get; set; }

    public float Speed
    {
        get => _speed;
        set
        {
            _speed = value;
            Owner?.NotifyMoveState();
        }
    }
    private float _speed;

    /// <summary>The fighter this mover belongs to, told of every change of speed.</summary>
    internal CharacterBaseController? Owner { get; set; }
}

/// <summary>
/// Base of everything the hero fights (enemies, bosses, crates, ruins): set-up from the enemy and power tables at
/// a level, the kind and the move type, facing the focus, the freeze-all, death with its events and drops, the
/// final-boss announcement and the boss damage bonus. Objects are pooled and reconfigured on every spawn.
/// </summary>
public class EnemyBaseController : CharacterBaseController, IEnemy, IHeroContact
{
    public const float StraightLifetime = 20f;
    public const float StraightOvershoot = 50f;
    public const string EnemyHpBarPath = "Prefabs/Objects/BattleEnemyHpBar";
    public const string RuinHpBarPath = "Prefabs/Objects/BattleRuinHpBar";

    public GameObject? AnimObject;
    public GameObject? FxDie;
    public string EnemyId = "";
    public bool IsInitHpBar;
    public List<List<string>>? SkillAnims;
    private AttackModel _attackData;
    protected int _level;
    private EnumBase.EnemyTypes _enemyType;
    private EnumBase.EnemyMoveTypes _moveType;
    private Vector3 _moveTargetPos;
    protected EnumBase.ItemsDrop[]? _expType;
    protected float[]? _expDropRate;
    protected EnemyDataModel _thisData;
    private List<string>? _skillSequense;
    public List<EnemySkillModel>? Skills;
    public float AttackRange;
    public EnemyBaseController? ThisEnemyController;
    public bool HideWhenOutCamera
    {
        get => _hideWhenOutCamera;
        set
        {
            _hideWhenOutCamera = value;
            if (value) NeedsUpdate();
        }
    }
    private bool _hideWhenOutCamera;
    public bool IsLockFlip
    {
        get => _isLockFlip;
        set
        {
            _isLockFlip = value;
            if (value) NeedsUpdate();
        }
    }
    private bool _isLockFlip;
    protected bool _isSetData;
    private float _detectRange;
    protected int _powerId;
    public Action? ReActiveSkill;
    public Action? SkillEndAction;

    /// <summary>Run by <see cref="SkillActive"/>: the attack moment an animator-driven enemy's clip reports.</summary>
    public Action? SkillAction;

    /// <summary>The skeletal animation of a skeleton-driven enemy (absent for animator-driven ones).</summary>
    public SkeletonAnimation? SkeletonAnimation;

    /// <summary>The frame animator of an animator-driven enemy; its "State" integer is the animation kind.</summary>
    public Animator? AnimatorView;

    // The skills bound to this enemy by their set-up; they hear when the enemy is hidden or destroyed.
    private readonly List<IEnemySkillOwned> _boundSkills = new();

    /// <summary>The skills set up on this enemy, in slot order of their first set-up.</summary>
    public IReadOnlyList<IEnemySkillOwned> BoundSkills => _boundSkills;

    /// <summary>Mass of the body: light chasers give way to each other, heavy straight movers plough through.</summary>
    public float BodyMass
    {
        get => _bodyMass;
        set
        {
            _bodyMass = value;
            if (Body is { } body) body.mass = value;
        }
    }

    private float _bodyMass = 0.0001f;
    private Rigidbody2D? _body;

    /// <summary>The physics body that keeps the crowd apart, when the template gives one.</summary>
    public Rigidbody2D? Body => _body ??= GetComponent<Rigidbody2D>();

    /// <summary>The tester's health read-out, when shown.</summary>
    public string? CheatHpText { get; private set; }

    private Coroutine? _straightTimer;
    private bool _seenInView;

    // The registry entry whose copy of the move state this enemy keeps current.
    private EnemyRegistry? _registry;
    private int _registryEntry = -1;

    internal void JoinRegistry(EnemyRegistry registry, int entry)
    {
        _registry = registry;
        _registryEntry = entry;
        // Shown before it was registered: its registry updates it from now on.
        if (UpdateManager.IsRegistered(this) && registry.StartTicking(entry, this)) UpdateManager.Instance.Unregister(this);
    }

    protected override void MoveStateChanged() => _registry?.RefreshMove(_registryEntry, this);

    protected override void NeedsUpdate() => _registry?.Wake(_registryEntry, this);

    // The registry's walk keeps when the flash ends, and updates the enemy then, not at every frame of the flash.
    protected override void HurtFlashStarted()
    {
        if (_registry is null || !_registry.FlashUntil(_registryEntry, this, HurtFlashEnd)) NeedsUpdate();
    }

    protected override void StartUpdates()
    {
        if (_registry is null || !_registry.StartTicking(_registryEntry, this)) base.StartUpdates();
    }

    protected override void StopUpdates()
    {
        _registry?.StopTicking(_registryEntry, this);
        base.StopUpdates();
    }

    /// <summary>Whether the enemy is updated every frame (by its registry or the update manager).</summary>
    public bool IsUpdated => UpdateManager.IsRegistered(this) || (_registry?.IsTicking(_registryEntry, this) ?? false);

    /// <summary>
    /// Whether this enemy's per-frame update can be left to its registry's walk: it does no more than the base one
    /// (face the focus, die at no health, clear a hurt flash, tick effects, leave the view), so the walk can face it
    /// from the crowd's positions and call it only when it has more to do.
    /// </summary>
    internal bool UpdatesPlainly => _plain ??= IsPlain(GetType());

    private bool? _plain;

    private static bool IsPlain(Type t) =>
        t.GetMethod(nameof(UpdateMe))!.DeclaringType == typeof(EnemyBaseController)
        && t.GetMethod(nameof(UpdateDirection))!.DeclaringType == typeof(EnemyBaseController);

    /// <summary>
    /// Whether the next frames' updates would only face the focus and clear a hurt flash at its end (see
    /// <see cref="NeedsUpdate"/>).
    /// </summary>
    internal bool OnlyFaces => !HasEffectCallbacks && States.Live && CurrentHealth > 0f && !_hideWhenOutCamera && !_isLockFlip;

    /// <summary>Which way the enemy looks now.</summary>
    internal bool FacesLeft => States.IsViewLeft;

    public EnemyBaseController()
    {
        _attackData = new AttackModel();
        CharType = EnumBase.CharacterType.Enemy;
    }

    public AttackModel AttackData { get => _attackData; set => _attackData = value; }
    public List<string>? SkillSequense { get => _skillSequense; set => _skillSequense = value; }
    public virtual EnumBase.EnemyTypes EnemyType
    {
        get => _enemyType;
        set
        {
            _enemyType = value;
            MoveStateChanged();
        }
    }

    public EnumBase.EnemyMoveTypes MoveType
    {
        get => _moveType;
        set
        {
            _moveType = value;
            MoveStateChanged();
        }
    }
    public Vector3 MoveTargetPos { get => _moveTargetPos; set => _moveTargetPos = value; }
    public float DetectRange => _detectRange;
    AttackModel? IHeroContact.AttackData => _attackData;
    public bool IsLive => States.Live;
    public int Level => _level;
    public EnemyDataModel ThisData => _thisData;
    public IReadOnlyList<EnumBase.ItemsDrop>? ExpTypes => _expType;

    public override EnumBase.CharacterType CharType { get => EnumBase.CharacterType.Enemy; set => base.CharType = value; }

    private bool IsShown => !_parked && gameObject.activeInHierarchy;

    // ---- pooling in the registry ----------------------------------------------------------------------------

    // Parked in the registry's pool: the object stays active, out of the physics, undrawn and not updated.
    private bool _parked;
    private SpriteRenderer? _image;

    /// <summary>Whether the enemy waits in its registry's pool for its next spawn.</summary>
    public bool IsParked => _parked;

    /// <summary>
    /// Back to the pool after a death or a hide: an enemy its registry pools is parked there (see
    /// <see cref="EnemyRegistry.Retire"/>), anything else has its object hidden.
    /// </summary>
    private void HideToPool()
    {
        if (_registry is { } registry && registry.Retire(_registryEntry, this)) return;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// What hiding its object would do, without the walk over its tree: the enemy's own reset and routines (its
    /// skills' included), its collider out of the physics (touching attacks hear the exit at the next step), its
    /// image undrawn, and what hangs on it (a freeze effect, a warning) back to their pools.
    /// </summary>
    internal void Park()
    {
        _parked = true;
        OnHidden();
        StopAllCoroutines();
        _straightTimer = null;
        (_collider ??= GetComponent<Collider2D>())?.Park();
        if (Image is { } image) image.forceRenderingOff = true;
        HideAttached(FreezeEffectPrefix, WarningPrefix);
    }

    /// <summary>Takes the parked enemy back at <paramref name="position"/>: shown as an enabled object would be.</summary>
    internal void Revive(Vector3 position)
    {
        var t = transform;
        t.position = position;
        t.angle = 0f;
        OnShown();
    }

    private void Unpark()
    {
        _parked = false;
        if (Image is { } image) image.forceRenderingOff = false;
        _collider?.Unpark();
        _registry?.Revived(_registryEntry, this);
    }

    private SpriteRenderer? Image => _image ??= (AnimObject ?? gameObject).GetComponentInChildren<SpriteRenderer>(true);

    // ---- creation and activation ----------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        ThisEnemyController = this;
        EventBus.AddListener("BattleFreezeToAllEnemy", OnFreezeToAll, this);
        EventBus.AddListener("BattleFinalBossApper", ForceDieWhenSpawnFinalBoss, this);
        EventBus.AddListener("BattleCheatShowEnemyHP", Cheat_ShowHpText, this);
        EventBus.AddListener("BattleClearAllEnemy", HideEnemy, this);
    }

    // Its facing set directly: an updater that skips it must look again.
    public override void InitData()
    {
        base.InitData();
        NeedsUpdate();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (AnimatorView is not null) AnimatorView.Event -= _onAnimatorEvent ??= OnAnimatorEvent;
        foreach (var skill in _boundSkills) skill.OnOwnerDestroyed();
        _boundSkills.Clear();
        SkillAction = null;
        SkillEndAction = null;
        ReActiveSkill = null;
    }

    /// <summary>Binds a skill to this enemy's life (once per skill object, however often it is set up).</summary>
    public void BindSkill(IEnemySkillOwned skill)
    {
        if (!_boundSkills.Contains(skill)) _boundSkills.Add(skill);
    }

    protected override void OnShown()
    {
        // Taken back from the registry's pool: its park hid what hung on it, and nothing hangs on a parked enemy.
        bool parked = _parked;
        if (parked) Unpark();
        base.OnShown();
        _expDropRate = null;
        IsLockFlip = false;
        _isSetData = false;
        _seenInView = false;
        if (!parked) RemoveFreezeEffect();
        ActiveAnim(true);
        SetCollider(true);
        if (AnimatorView is not null)
        {
            // One delegate for the life of the enemy: a method group at every enable makes two new ones.
            AnimatorView.Event -= _onAnimatorEvent ??= OnAnimatorEvent;
            AnimatorView.Event += _onAnimatorEvent;
        }
    }

    // A pooled enemy hidden mid-skill (a leap, a lob, an area) must not carry that skill into its next life:
    // its routines stop with it; what its skills placed in the world goes too, and the pose is dropped.
    protected override void OnHidden()
    {
        base.OnHidden();
        TweenKill();
        if (AnimatorView is not null && _onAnimatorEvent is not null) AnimatorView.Event -= _onAnimatorEvent;
        foreach (var skill in _boundSkills) skill.OnOwnerDisabled();
        States.IsKill = false;
        SkillSequense?.Clear();
        SkeletonAnimation?.AnimationState.ClearTracks();
        CurrentAnim = EnumBase.Anims.Idle;
        SetCollider(true);
    }

    private void OnFreezeToAll()
    {
        if (IsShown) StartCoroutine(PushFreezeAction());
    }

    // ---- set-up ---------------------------------------------------------------------------------------------

    public virtual void SetData(string enemyId, int powerId, int level)
    {
        EnemyId = enemyId;
        _thisData = DataManager.EnemiesData?.GetById(enemyId) ?? default;
        _powerId = powerId;
        BuildStats(powerId, level);
        _isSetData = true;
        SetActionMove();
        InitAttackData();
        CanMove(true);
    }

    private void BuildStats(int powerId, int level)
    {
        var band = DataManager.StatsPower?.GetByLevel(powerId, level) ?? default;
        if (band.Stats is not { Length: > 0 })
        {
            Log.Error($"[Enemy] \"{EnemyId}\": power curve {powerId} has no stat block for level {level}");
            CharStats = StatManager.InitNewStatCollection(StatFormula.ConvertRPGStat(null));
            _builtStats = default;
            return;
        }
        // Untouched since it was built from this band at this level: the reset and the band's stats would give it again.
        if (_ownStats is { } own && ReferenceEquals(CharStats, own) && _builtStats.Holds(own, band, level)) return;
        // A pooled enemy shown again keeps its own collection, reset to what a new one would hold.
        var values = t_baseValues ??= new float[StatManager.KindCount];
        StatFormula.FillRPGStat(band.Stats[0], values);
        if (_ownStats is null || !ReferenceEquals(CharStats, _ownStats) || !StatManager.TryResetStatCollection(_ownStats, values))
            _ownStats = CharStats = StatManager.InitNewStatCollection(StatFormula.FillRPGStat(band.Stats[0], t_bases ??= new Dictionary<RPGStatType, float>()));
        CalculatorStats(band, level);
        _builtStats = ReferenceEquals(CharStats, _ownStats) ? new BuiltStats(_ownStats, band, level) : default;
    }

    /// <summary>
    /// What the enemy's stats were last built from (the band's stat block and formula, the level and the stat
    /// limits) and the version of its collection that left: while both hold, building them again changes nothing.
    /// </summary>
    private readonly struct BuiltStats(RPGStatCollection stats, StatsPowerDetailModel band, int level)
    {
        private readonly CharacterStats? _block = band.Stats![0];
        private readonly string? _formula = band.formula;
        private readonly int _level = level, _limits = StatConfigs.Version;
        private readonly int _version = stats.Version;
        private readonly bool _tracked = stats.TracksChanges;

        public bool Holds(RPGStatCollection stats, StatsPowerDetailModel band, int level) =>
            _tracked && stats.TracksChanges && stats.Version == _version && level == _level && StatConfigs.Version == _limits
            && ReferenceEquals(band.Stats![0], _block) && ReferenceEquals(band.formula, _formula);
    }

    private BuiltStats _builtStats;

    // The collection this enemy built (reused while nothing else replaced it) and the bases scratches of the thread.
    private RPGStatCollection? _ownStats;
    [ThreadStatic] private static Dictionary<RPGStatType, float>? t_bases;
    [ThreadStatic] private static float[]? t_baseValues;

    public virtual void SetActionMove()
    {
        var focus = BattleContext.Player;
        ActionMoveController = new EnemyMover(transform, focus, GetStat(RPGStatType.MoveSpeed));
    }

    public void InitAttackData()
    {
        AttackData.AttackStats = CharStats;
        AttackData.SourceController = this;
        AttackData.IsSkill = false;
    }

    public void SetType(EnumBase.EnemyTypes type)
    {
        if (type == EnemyType)
        {
            ShowBossWarning();
            return;
        }
        EnemyType = type;
        IsAllowInstantKill = type == EnumBase.EnemyTypes.Enemy;
        InitCollection();
    }

    // The kill quest that counts from the first skeleton on.
    public override void InitCollection() => Progression.BattleQuests.EnemySetUp(EnemyId);

    public virtual void SetLevel(int level, int powerId, Dictionary<RPGStatType, float>? statsModify)
    {
        _level = level;
        ResetData();
        if (!_isSetData)
        {
            _powerId = powerId;
            BuildStats(powerId, level);
            InitAttackData();
        }
        if (statsModify is not null && CharStats is { } stats)
            foreach (var (type, value) in statsModify)
                if (stats.GetStat(type) is { } stat) stat.StatBaseValue = value;
        ApplyData();
        SetMaxHealth();
        CurrentHealth = MaxHealth;
        HpBar?.InitData(MaxHealth);
        if (IsInitHpBar) InitHpBar(EnemyType == EnumBase.EnemyTypes.Ruin ? RuinHpBarPath : EnemyHpBarPath);
        ShowBossWarning();
        Cheat_UpdateHpText();
    }

    public void ResetData()
    {
        if (CharStats is null) return;
        States.Live = true;
        FaceFocus(true);
        AutoHealthRegen();
        LoadDataSkills();
    }

    public virtual void LoadDataSkills()
    {
        States.IsKill = false;
        var ids = _thisData.skills;
        if (ids is not { Length: > 0 }) return;
        // Shown again, a pooled enemy refills its own lists.
        if (Skills is null) Skills = new List<EnemySkillModel>();
        else Skills.Clear();
        foreach (var id in ids)
        {
            if (id == "none") continue;
            // A missing row comes back without an id: the slot it fills stays idle (the data check names it).
            Skills.Add(DataManager.EnemySkills?.GetById(id) ?? default);
        }
        if (Skills.Count > 0)
        {
            if (SkillSequense is null) SkillSequense = new List<string>();
            else SkillSequense.Clear();
        }
    }

    public override void ApplyData()
    {
        float oldMax = MaxHealth, oldCurrent = CurrentHealth;
        base.ApplyData();
        _detectRange = CharStatsCached.detectRange;
        MoveStateChanged();
        LoadRangeAttack();
        if (oldMax > 0f)
        {
            SetMaxHealth();
            CurrentHealth = oldCurrent / oldMax * MaxHealth;
        }
        Cheat_ShowHpText();
        HpBar?.InitData(MaxHealth);
    }

    public void LoadRangeAttack() => AttackRange = GetStat(RPGStatType.AttackRange);

    public override void SetMaxHealth()
    {
        base.SetMaxHealth();
        if (BattleManager.EnemyHealthBonus != 0f) MaxHealth += MaxHealth * BattleManager.EnemyHealthBonus / 100f;
    }

    public virtual void SetMoveType(EnumBase.EnemyMoveTypes moveType)
    {
        MoveType = moveType;
        HideWhenOutCamera = false;
        IsLockFlip = false;
        BodyMass = 0.0001f;
        if (_straightTimer is not null)
        {
            StopCoroutine(_straightTimer);
            _straightTimer = null;
        }
        if (moveType != EnumBase.EnemyMoveTypes.Straight) return;
        BodyMass = 1000f;
        HideWhenOutCamera = true;
        IsLockFlip = true;
        var focus = FocusTransform()?.position ?? transform.position;
        var dir = focus - transform.position;
        float len = dir.Length();
        var unit = len > 0f ? dir / len : Vector3.Zero;
        MoveTargetPos = focus + StraightOvershoot * unit;
        _straightTimer = StartCoroutine(StraightExpire());
    }

    private IEnumerator StraightExpire()
    {
        yield return new WaitForSeconds(StraightLifetime);
        _straightTimer = null;
        States.Live = false;
        HideToPool();
    }

    public void SetExpType(EnumBase.ItemsDrop[]? types, float[]? rates)
    {
        _expType = types;
        _expDropRate = rates;
    }

    public void LockFlip(bool isLock) => IsLockFlip = isLock;

    // ---- facing ---------------------------------------------------------------------------------------------

    protected Transform? FocusTransform() =>
        SpawnEnemyManager.Current is { } spawner ? spawner.GetFocusTransform(DetectRange, transform.position) : BattleContext.Player;

    private void FaceFocus(bool force)
    {
        var focus = FocusTransform();
        if (focus is null) return;
        UpdateDirection(focus.position.X < transform.position.X, force);
    }

    public override void UpdateDirection(bool isViewLeft, bool isForceUpdate)
    {
        if (IsLockFlip) return;
        if (States.IsViewLeft == isViewLeft && !isForceUpdate) return;
        States.IsViewLeft = isViewLeft;
        if (Image is { } sr) sr.flipX = !isViewLeft;
        _registry?.Faced(_registryEntry, this, isViewLeft);
    }

    public override void ActiveAnim(bool isActive)
    {
        IsLockFlip = !isActive;
        base.ActiveAnim(isActive);
        if (SkeletonAnimation is not null) SkeletonAnimation.timeScale = isActive ? 1f : 0f;
        if (AnimatorView is not null) AnimatorView.speed = isActive ? 1f : 0f;
    }

    // ---- animation ------------------------------------------------------------------------------------------

    public override void ChangeAnim(EnumBase.Anims anim, bool forceChange = false)
    {
        if (SkeletonAnimation is not null)
        {
            ChangeAnimSkel(anim, forceChange);
            return;
        }
        if (anim == CurrentAnim && !forceChange) return;
        base.ChangeAnim(anim, forceChange);
        AnimatorView?.SetInteger(Animator.StateParameter, (int)anim);
    }

    /// <summary>Plays the kind's name from <see cref="CharacterBaseController.AnimsName"/> on track 0, looping unless it is Die.</summary>
    public void ChangeAnimSkel(EnumBase.Anims anim, bool forceChange = false)
    {
        if (anim == CurrentAnim && !forceChange) return;
        CurrentAnim = anim;
        States.IsAttacking = anim == EnumBase.Anims.Attack;
        int i = (int)anim;
        if (SkeletonAnimation is null || i >= AnimsName.Count) return;
        SkeletonAnimation.AnimationState.SetAnimation(0, AnimsName[i], anim != EnumBase.Anims.Die);
    }

    /// <summary>Plays a named animation once on track 0 (the text form: the name in lower case).</summary>
    public void ChangeAnimSkel(string animName) => PlayAnimOnce(animName.ToLowerInvariant());

    /// <summary>Plays an animation by its exact name once on track 0; the skills' own steps use it.</summary>
    public TrackEntry? PlayAnimOnce(string animName) => SkeletonAnimation?.AnimationState.SetAnimation(0, animName, false);

    /// <summary>World position of a bone of the skeleton (the enemy's own position without one).</summary>
    public Vector3 GetBonePosition(string bone) =>
        SkeletonAnimation is not null ? SkeletonAnimation.GetBonePosition(bone) : transform.position;

    /// <summary>Switches the enemy's contact and body collider on or off (a leaping enemy touches nothing).</summary>
    public override void SetCollider(bool active)
    {
        var c = _collider ??= GetComponent<Collider2D>();
        if (c is not null && c.enabled != active) c.enabled = active;
    }

    private Collider2D? _collider;

    private Action<AnimationEvent, string>? _onAnimatorEvent;

    private void OnAnimatorEvent(AnimationEvent e, string clip)
    {
        switch (e.Name)
        {
            case nameof(SkillActive): SkillActive(); break;
            case nameof(EndSkill): EndSkill(); break;
        }
    }

    /// <summary>The attack moment of an animator-driven skill: runs <see cref="SkillAction"/>.</summary>
    public void SkillActive() => SkillAction?.Invoke();

    // ---- per frame ------------------------------------------------------------------------------------------

    public override void UpdateMe()
    {
        base.UpdateMe();
        if (!States.Live) return;
        FaceFocus(false);
        if (CurrentHealth <= 0f)
        {
            Die();
            return;
        }
        if (HideWhenOutCamera) CheckLeaveView();
    }

    // A straight mover starts outside the view; it hides once it has crossed the view and left it.
    private void CheckLeaveView()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var r = cam.viewRect;
        var p = transform.position;
        bool inView = p.X >= r.x && p.X <= r.x + r.width && p.Y >= r.y && p.Y <= r.y + r.height;
        if (inView) _seenInView = true;
        else if (_seenInView) OnLeaveView();
    }

    protected virtual void OnLeaveView()
    {
        States.Live = false;
        HideToPool();
    }

    // ---- freeze ---------------------------------------------------------------------------------------------

    public virtual IEnumerator PushFreezeAction()
    {
        if (HasEffect(EnumBase.EffectTypes.Freeze)) yield break;
        SetEffectFlag(EnumBase.EffectTypes.Freeze, true);
        ActiveAnim(false);
        var fx = StageHooks.FreezeEffectTemplate;
        if (fx is not null) PoolingManager.Instance.Show(fx, transform.position, transform);
        CanMove(false);
        yield return new WaitForSeconds(StageHooks.FreezeTime);
        if (!IsShown) yield break;
        ActiveAnim(true);
        SetEffectFlag(EnumBase.EffectTypes.Freeze, false);
        CanMove(true);
        if (fx is not null) PoolingManager.Instance.HideAll(fx);
        CheckSkillQueue();
    }

    private const string FreezeEffectPrefix = "FreezeEffect", WarningPrefix = "Warning";

    private void RemoveFreezeEffect() => HideAttached(FreezeEffectPrefix, null);

    public void HideWarningObject() => HideAttached(WarningPrefix, null);

    /// <summary>
    /// Hides the children whose names start with either prefix, in one walk: a kill wave parks thousands of enemies
    /// a second, each far in memory from the last. The enemy's own image holder is known without a look at its name.
    /// </summary>
    private void HideAttached(string prefix, string? orPrefix)
    {
        var t = transform;
        var own = AnimObject;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (ReferenceEquals(child, own)) continue;
            var name = child.name;
            if (name.StartsWith(prefix, StringComparison.Ordinal) || (orPrefix is not null && name.StartsWith(orPrefix, StringComparison.Ordinal)))
                child.SetActive(false);
        }
    }

    // ---- skills ---------------------------------------------------------------------------------------------

    public virtual bool CheckConditionAttack() => States.IsAllowAttack;

    public override void EndAnim()
    {
        if (CheckConditionAttack()) ChangeAnim(EnumBase.Anims.Attack, true);
    }

    public virtual void EndSkill()
    {
        States.IsKill = false;
        SkillEndAction?.Invoke();
    }

    public void SetStateEndSkill() => StartCoroutine(ClearSkillBusyLater());

    private IEnumerator ClearSkillBusyLater()
    {
        yield return new WaitForSeconds(2f);
        States.IsKill = false;
    }

    public virtual void CheckSkillQueue()
    {
        if (SkillSequense is { Count: > 0 } && ReActiveSkill is not null) ReActiveSkill();
    }

    public override void EndFreeze()
    {
        ActiveAnim(true);
        CheckSkillQueue();
    }

    // ---- damage ---------------------------------------------------------------------------------------------

    public override float DamgeModify(float dmg) =>
        EnemyType is EnumBase.EnemyTypes.MiniBoss or EnumBase.EnemyTypes.FinalBoss
            ? dmg + dmg * StageHooks.HeroDamageBonusToBoss() / 100f
            : dmg;

    public override void HealthChange(float value, bool isShowDmgText, EnumBase.HealChangeTypes type)
    {
        var cheat = BattleCheatModel.Current;
        if (cheat.OneHit) value = -CurrentHealth;
        else if ((cheat.EnemyGodMode && EnemyType == EnumBase.EnemyTypes.Enemy)
                 || (cheat.MinibossGodMode && EnemyType == EnumBase.EnemyTypes.MiniBoss)
                 || (cheat.BossGodMode && EnemyType == EnumBase.EnemyTypes.FinalBoss)) return;
        base.HealthChange(value, isShowDmgText, type);
        if (EnemyType == EnumBase.EnemyTypes.FinalBoss) StageHooks.UpdateBossHealth(CurrentHealth);
        Cheat_UpdateHpText();
    }

    public void ShowBossWarning()
    {
        if (EnemyType != EnumBase.EnemyTypes.FinalBoss) return;
        HideWarningObject();
        StageHooks.SetupBossHealth(MaxHealth, _thisData.id);
        EventBus.Emit("BattleFinalBossApper", EnemyType);
    }

    // ---- death ----------------------------------------------------------------------------------------------

    public override void Die()
    {
        if (!IsShown)
        {
            States.Live = false;
            return;
        }
        TweenKill();
        base.Die();
        ShowDieFx();
        CurrentHealth = 0f;
        States.Live = false;
        EventBus.Emit("BattleEnemyKilled");
        if (EnemyType == EnumBase.EnemyTypes.Enemy) CountQuestKill();
        if (EnemyType == EnumBase.EnemyTypes.Ruin) EventBus.Emit("BattleDestroyRuin");
        else if (EnemyType == EnumBase.EnemyTypes.FinalBoss) EventBus.Emit("BattleFinalBossKilled");
        PushEventDropItems();
        BattleManager.Passive18Active(transform.position);
        if (EnemyType == EnumBase.EnemyTypes.FinalBoss) ChangeAnim(EnumBase.Anims.Die, true);
        else HideToPool();
    }

    // A running tween on the transform would fight the pool's next placement.
    private void TweenKill() => transform.DOKill();

    private void ShowDieFx()
    {
        var path = _thisData.dieVfx;
        if (string.IsNullOrEmpty(path)) return;
        var fx = Resources.Load<GameObject>(path);
        if (fx is not null) PoolingManager.Instance.Show(fx, transform.position);
    }

    private static void CountQuestKill()
    {
        BattleManager.Collection4_Active();
        BattleManager.Collection18_Active();
        BattleManager.DailyQuest3_Active();
    }

    public void PushDamageByExplode() => DieFromExplode();

    public void PushDamageRevivalByExplode() => DieFromExplode();

    public void ForceDieWithEnemy() => DieFromExplode();

    /// <summary>A blast kills an ordinary enemy outright: drops, no kill event, no die effect.</summary>
    private void DieFromExplode()
    {
        if (EnemyType != EnumBase.EnemyTypes.Enemy) return;
        if (!IsShown)
        {
            States.Live = false;
            return;
        }
        CurrentHealth = 0f;
        States.Live = false;
        CountQuestKill();
        PushEventDropItems();
        BattleManager.Passive18Active(transform.position);
        HideToPool();
    }

    /// <summary>The final boss's arrival clears every other shown enemy except ruins, without drops or events.</summary>
    public void ForceDieWhenSpawnFinalBoss()
    {
        if (!IsShown || EnemyType is EnumBase.EnemyTypes.FinalBoss or EnumBase.EnemyTypes.Ruin) return;
        CurrentHealth = 0f;
        States.Live = false;
        HideToPool();
    }

    public void HideEnemy()
    {
        if (!IsShown)
        {
            States.Live = false;
            return;
        }
        ShowDieFx();
        HideToPool();
    }

    public virtual void PushEventDropItems()
    {
        if (BattleCheatModel.Current.NoDropExp) return;
        if (EnemyType == EnumBase.EnemyTypes.MiniBoss)
        {
            Drop(EnumBase.ItemsDrop.BossChest);
            return;
        }
        if (_expDropRate is null || _expType is null) return;
        float remaining = 100f;
        int n = Math.Min(_expDropRate.Length, _expType.Length);
        for (int i = 0; i < n; i++)
        {
            float r = Engine.Random.Range(0f, remaining);
            remaining -= _expDropRate[i];
            if (_expDropRate[i] >= r)
            {
                Drop(_expType[i]);
                return;
            }
        }
    }

    protected void Drop(EnumBase.ItemsDrop item)
    {
        var table = DataManager.ItemsDrop;
        if (table is null) return;
        try
        {
            StageHooks.DropItem(transform.position, table.GetById(item).prefab);
        }
        catch (KeyNotFoundException e)
        {
            Log.Error("[Enemy] " + e.Message);
        }
    }

    // ---- tester read-out ------------------------------------------------------------------------------------

    public void Cheat_UpdateHpText()
    {
        if (!BattleCheatModel.Current.ShowEnemyHP) return;
        CheatHpText = CurrentHealth.ToString("0", CultureInfo.InvariantCulture) + "/" + MaxHealth.ToString("0", CultureInfo.InvariantCulture);
    }

    public void Cheat_ShowHpText()
    {
        if (EnemyType == EnumBase.EnemyTypes.CubeBox) return;
        if (BattleCheatModel.Current.ShowEnemyHP) Cheat_UpdateHpText();
        else CheatHpText = null;
    }
}
