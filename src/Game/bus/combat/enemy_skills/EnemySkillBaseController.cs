using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.EnemySkills;

/// <summary>What the enemy, the screens and the tester panel hold of an enemy skill.</summary>
public interface IEnemySkill
{
    string? SkillId { get; set; }
    EnemySkillModel SkillData { get; set; }
    void ActiveSkill();
    void LoadSkillData();
}

/// <summary>
/// Base of every skill of an enemy, a mini-boss or a boss. A skill is a plain object kept in a field of its enemy
/// (its template fills the editor lists below); at every spawn the enemy sets it up from a row of the enemy-skill
/// table and starts its loop.
/// <para>
/// The life of one use: the loop (a routine of the enemy) waits the cooldown and calls <see cref="ActiveSkill"/>;
/// a free enemy becomes busy and runs <see cref="ExecuteSkill"/>, a busy or frozen one queues the id. The skill
/// follows the skeleton: every completion reaches <see cref="EndAnimExecute"/> and every named event
/// <see cref="EventExecute"/> while this skill is the enemy's active one; the completion of the last name of
/// <see cref="SkillAnims"/> runs <see cref="EndSkill"/>, which hands the enemy back to running and clears the busy
/// flag 2 s later. Animator-driven enemies report their moments through <c>SkillActive</c> and <c>EndSkill</c>
/// of the enemy instead (override <see cref="RegisterSkillAction"/> and <see cref="RegisterSkillEndAnim"/>).
/// </para>
/// <para>
/// A subclass scripts itself through the hooks: <see cref="ClearData"/>, <see cref="GetCustomData"/>,
/// <see cref="InitTarget"/>, <see cref="ExecuteSkill"/>, <see cref="EndAnimExecute"/>, <see cref="EventExecute"/>
/// and <see cref="EndSkill"/>. What it places in the world that must not outlive the enemy (shots in flight,
/// areas, patches) it passes to <see cref="Track"/>: they are hidden when the enemy is hidden.
/// </para>
/// </summary>
public class EnemySkillBaseController : IEnemySkill, IEnemySkillOwned
{
    public const float NeverSeconds = 2147483648f;
    public const float MinPauseSeconds = 0.000001f;
    public const float FirstWaitSeconds = 0.1f;
    public const float UnitFrontDistance = 5000f;

    private static readonly WaitForSeconds s_firstWait = new(FirstWaitSeconds);

    // ---- editor data (set by the enemy's template) ---------------------------------------------------------

    /// <summary>Skeletal-animation names of the skill in play order; the completion of the last ends the skill.</summary>
    public List<string> SkillAnims = new();

    /// <summary>Names of the animation events the skill reacts to.</summary>
    public List<string> SkillAnimEvents = new();

    /// <summary>Bone names of the enemy's skeleton used as fire points.</summary>
    public List<string> Bones = new();

    /// <summary>Pooled objects the skill shows (projectiles, areas, effects); the base volley uses item 0.</summary>
    public List<GameObject?> Projectiles = new();

    /// <summary>Pooled warning markers.</summary>
    public List<GameObject?> WarningObjects = new();

    /// <summary>Warning and delay times in seconds.</summary>
    public List<float> WarningTime = new();

    /// <summary>A fixed fire point on the enemy.</summary>
    public Transform? FirePos;

    public float[]? WarningTimeConfig;

    // ---- run time ------------------------------------------------------------------------------------------

    public Dictionary<EnumBase.MechanicTypes, float[]> SkillDataValues = new();
    public WaitForSeconds SkillCooldown = new(NeverSeconds);
    public WaitForSeconds AttackSpeedWaiting = new(MinPauseSeconds);
    public float AttackSpeed;
    public int NumberProjectile = 1;
    public float Spread;
    public bool IsUpdateAngle;
    public EnemyBaseController? CharController;
    public float[]? TargetTo;
    public float Range;
    public float MoveSpeed;
    public Vector3 TargetFromPos;
    public Vector3 TargetToPos;

    private Coroutine? _loop;
    private readonly List<GameObject> _tracked = new();

    public string? SkillId { get; set; }

    public EnemySkillModel SkillData { get; set; }

    /// <summary>
    /// True when the skill has nothing to run: no id, or an id the enemy-skill table lacks. Such a slot stays
    /// loaded but never activates (the data check at start-up names the row).
    /// </summary>
    public bool IsIdle => string.IsNullOrEmpty(SkillId) || SkillData.id is null;

    /// <summary>The seconds between two activations (2^31 when the row gives none).</summary>
    public float CooldownSeconds { get; private set; } = NeverSeconds;

    /// <summary>The pause between two projectiles of a volley, as waited.</summary>
    public float PauseSeconds { get; private set; } = MinPauseSeconds;

    /// <summary>Whether the skill's loop is running on its enemy.</summary>
    public bool IsLoopRunning => _loop is not null;

    // ---- set-up and loading --------------------------------------------------------------------------------

    public virtual void ClearData() { }

    /// <summary>
    /// Sets the skill up from slot <paramref name="slot"/> of the enemy's row (its k-th listed id) and starts it.
    /// A slot past the end of the list, a "none" slot, or an id the skills table lacks leaves the skill bound but
    /// idle, so the enemy still spawns and walks; the data check at start-up names the row.
    /// </summary>
    public void SetupSlot(EnemyBaseController enemy, int slot)
    {
        var ids = enemy.ThisData.skills;
        string? id = ids is not null && slot < ids.Length && ids[slot] != "none" ? ids[slot] : null;
        if (id is not null && DataManager.EnemySkills?.GetById(id).id is null) id = null;
        SetupSkill(enemy, id);
        StartSkill();
    }

    // The handlers as delegates made once: a method group converted at every spawn's unhook and hook makes new ones.
    private Action<TrackEntry>? _onComplete;
    private Action<TrackEntry, AnimationEvent>? _onEvent;
    private Action? _onReActive;

    /// <summary>Binds the skill to the enemy and loads the row; safe to run again at every spawn.</summary>
    public virtual void SetupSkill(EnemyBaseController enemy, string? skillId)
    {
        ClearData();
        if (CharController is not null && !ReferenceEquals(CharController, enemy)) Unhook(CharController);
        CharController = enemy;
        SkillId = skillId;
        // Removing first leaves exactly one subscription, though the set-up runs at every spawn of a pooled enemy.
        Unhook(enemy);
        if (enemy.SkeletonAnimation is { } skel)
        {
            skel.AnimationState.Complete += _onComplete ??= CompleteAnim;
            skel.AnimationState.Event += _onEvent ??= HandleEvent;
        }
        enemy.ReActiveSkill += _onReActive ??= ReActiveSkill;
        enemy.BindSkill(this);
        LoadSkillData();
        AngleCalculator();
        // A crowd's pooled throwers each throw a first volley at some point of the battle: its routine is made here,
        // with the enemy's creation, not then.
        if (Projectiles.Count > 0) (_volley ??= new VolleyRoutine(this)).Prepare(enemy);
    }

    private void Unhook(EnemyBaseController enemy)
    {
        if (enemy.SkeletonAnimation is { } skel)
        {
            skel.AnimationState.Complete -= _onComplete ??= CompleteAnim;
            skel.AnimationState.Event -= _onEvent ??= HandleEvent;
        }
        enemy.ReActiveSkill -= _onReActive ??= ReActiveSkill;
    }

    public virtual Vector3 GetBonePosition(string boneName) =>
        CharController is null ? Vector3.Zero : CharController.GetBonePosition(boneName);

    /// <summary>Reads the skill's row into the mechanic map, the cooldown, the volley size and the speeds.</summary>
    public virtual void LoadSkillData()
    {
        SkillData = DataManager.EnemySkills?.GetById(SkillId) ?? default;
        // A pooled enemy shown again reads the same row into the map it already has.
        if (SkillDataValues is null) SkillDataValues = new Dictionary<EnumBase.MechanicTypes, float[]>();
        else SkillDataValues.Clear();
        foreach (var d in SkillData.dataDetails ?? [])
            SkillDataValues.TryAdd(d.types, d.values ?? []);

        float cd = First(EnumBase.MechanicTypes.cooldown);
        CooldownSeconds = cd > 0f ? cd : NeverSeconds;
        // Set, not made anew: a crowd's respawns read their rows hundreds of times a second.
        if (SkillCooldown is { } wait) wait.Seconds = CooldownSeconds;
        else SkillCooldown = new WaitForSeconds(CooldownSeconds);

        var number = Values(EnumBase.MechanicTypes.number_objective);
        NumberProjectile = number is { Length: > 0 } ? (int)number[0] : 1;
        Spread = number is { Length: > 0 } ? number[0] : 0f;

        GetSpeeds();
        GetCustomData();
        RegisterSkillAction(null);
        RegisterSkillEndAnim(null);
    }

    /// <summary>
    /// The volley pause and the move speed. An attack-speed buff of the enemy shortens the pause by its percent
    /// (v − v·AS/100, the weapons' rule), so a faster enemy never fires slower.
    /// </summary>
    public void GetSpeeds()
    {
        var atk = Values(EnumBase.MechanicTypes.attack_speed);
        if (atk is { Length: > 0 })
        {
            float v = atk[0];
            float stat = CharController?.GetStat(RPGStatType.AttackSpeed) ?? 0f;
            AttackSpeed = v - v * stat / 100f;
        }
        else AttackSpeed = MinPauseSeconds;
        MoveSpeed = First(EnumBase.MechanicTypes.objective_speed);
        bool real = atk is { Length: > 0 } && atk[0] != 0f && AttackSpeed > 0f;
        PauseSeconds = real ? AttackSpeed : MinPauseSeconds;
        if (AttackSpeedWaiting is { } pause) pause.Seconds = PauseSeconds;
        else AttackSpeedWaiting = new WaitForSeconds(PauseSeconds);
    }

    public virtual void GetCustomData() { }

    /// <summary>The fan of the base volley from the row's <c>direction</c> entry.</summary>
    public virtual void AngleCalculator()
    {
        IsUpdateAngle = false;
        var dir = Values(EnumBase.MechanicTypes.direction);
        if (dir is not { Length: > 0 }) return;
        switch ((EnumBase.Directions)(int)dir[0])
        {
            case EnumBase.Directions.Diagonal:
                Spread = 90f;
                IsUpdateAngle = true;
                break;
            case EnumBase.Directions.CustomAngle:
                Spread = dir.Length > 1 ? dir[1] : 0f;
                IsUpdateAngle = true;
                break;
            case EnumBase.Directions.Random:
                Spread = Engine.Random.Range(0f, 180f);
                IsUpdateAngle = true;
                break;
        }
    }

    // ---- aiming --------------------------------------------------------------------------------------------

    /// <summary>Prepares the aim of one projectile; the base only fills the aim point.</summary>
    public virtual void InitTarget(int index) => InitTargetTo();

    public virtual void InitTargetTo()
    {
        TargetTo = Values(EnumBase.MechanicTypes.target_to);
        Range = First(EnumBase.MechanicTypes.range);
        TargetToPos = TargetTo is { Length: > 0 } ? SetTargetTo(TargetTo[0], Range) : HeroPosition();
    }

    /// <summary>The aim point of a <c>TargetTo</c> value with a range.</summary>
    public Vector3 SetTargetTo(float value, float range)
    {
        var hero = BattleContext.Player;
        switch ((EnumBase.TargetTo)(int)value)
        {
            case EnumBase.TargetTo.Top: return Viewport(0f, 50f);
            case EnumBase.TargetTo.Bot: return Viewport(0f, -50f);
            case EnumBase.TargetTo.Left: return Viewport(-50f, 0f);
            case EnumBase.TargetTo.Right: return Viewport(50f, 0f);
            case EnumBase.TargetTo.RandomEnemy:
                if (range <= 0f) return SpawnEnemyManager.GetRandomEnemy(CharController?.transform);
                return SpawnEnemyManager.Current is { } s && CharController is not null
                    ? s.GetRandomEnemyOnRange(CharController.transform, range, null)
                    : Vector3.Zero;
            case EnumBase.TargetTo.RandomLocation:
                if (range <= 0f) return Viewport(Engine.Random.Range(0f, 1f), Engine.Random.Range(0f, 1f));
                var h = HeroPosition();
                return new Vector3(Engine.Random.Range(h.X - range, h.X + range), Engine.Random.Range(h.Y - range, h.Y + range), 0f);
            case EnumBase.TargetTo.UnitFront:
            case EnumBase.TargetTo.Unitback:
                var p = HeroPosition();
                var j = StageHooks.JoystickDirection();
                return new Vector3(p.X + j.X * UnitFrontDistance, p.Y + j.Y * UnitFrontDistance, 0f);
            case EnumBase.TargetTo.Character:
                return HeroPosition();
            default:
                return hero is null ? Vector3.Zero : SpawnEnemyManager.GetNearestEnemy(hero, null);
        }
    }

    protected static Vector3 HeroPosition() => BattleContext.Player?.position ?? Vector3.Zero;

    private static Vector3 Viewport(float x, float y)
    {
        var cam = Camera.main;
        var world = cam is not null
            ? cam.ViewportToWorldPoint(new Vector3(x, y, -cam.transform.position.Z))
            : SpawnEnemyManager.Current?.ViewportToWorld(new Vector3(x, y, 0f)) ?? Vector3.Zero;
        return new Vector3(world.X, world.Y, 0f);
    }

    // ---- volley --------------------------------------------------------------------------------------------

    public virtual void ThrowProjectile()
    {
        if (CharController is { } host && host.isActiveAndEnabled) host.StartCoroutine(ThrowProjectilesAction());
    }

    /// <summary>
    /// <see cref="NumberProjectile"/> shots of <see cref="Projectiles"/> item 0 from <see cref="TargetFromPos"/>
    /// toward <see cref="TargetToPos"/>, each aimed by <see cref="InitTarget"/> and fanned when the row asks.
    /// </summary>
    public virtual IEnumerator ThrowProjectilesAction() =>
        _volley is not { IsRunning: true } ? _volley ??= new VolleyRoutine(this)
            : (_moreVolleys ??= new RoutinePool<VolleyRoutine>(() => new VolleyRoutine(this))).Take();

    // A crowd's throwers start thousands of volleys a minute: one kept routine, and a pool only once a volley's gaps
    // outlast the next start (most throwers never need it, and each one's first volley should cost little).
    private VolleyRoutine? _volley;
    private RoutinePool<VolleyRoutine>? _moreVolleys;

    private void ThrowOne(int i, GameObject template, EnemyBaseController enemy)
    {
        InitTarget(i);
        var attack = AimedShot(template, TargetFromPos, TargetToPos, enemy);
        if (attack is null) return;
        attack.DisableBlock = enemy.EnemyType != EnumBase.EnemyTypes.Enemy;
        attack.SetActive(true);
        if (IsUpdateAngle) attack.UpdateAngle(Spread, i, NumberProjectile);
    }

    /// <summary>A pooled shot of <paramref name="template"/> at <paramref name="from"/> with the enemy's attack and this skill's values, aimed at <paramref name="to"/>; not yet shown.</summary>
    protected AttackBaseController? AimedShot(GameObject template, Vector3 from, Vector3 to, EnemyBaseController enemy)
    {
        var attack = PoolingManager.Instance.Show<AttackBaseController>(template, from, null, false);
        if (attack is null) return null;
        attack.SetAttackData(enemy.AttackData);
        attack.SetDataLevel(1, SkillDataValues);
        attack.RotateToTarget(from, to);
        attack.SetTargetPos(to);
        attack.UpdateAttackData();
        return attack;
    }

    private sealed class VolleyRoutine(EnemySkillBaseController s) : ReusableRoutine
    {
        private int _i;
        private GameObject? _template;
        private EnemyBaseController? _enemy;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    _template = Item(s.Projectiles, 0);
                    _enemy = s.CharController;
                    if (_template is null || _enemy is null) return Done();
                    _i = 0;
                    Step = 1;
                    break;
                case 1: // after a gap
                    _i++;
                    break;
                default:
                    return false;
            }
            if (_i >= s.NumberProjectile) return Done();
            s.ThrowOne(_i, _template!, _enemy!);
            if (s.NumberProjectile >= 2 && s.AttackSpeed > 0f)
            {
                Current = s.AttackSpeedWaiting;
                return true;
            }
            // No gap: the rest of the volley goes out at once, as the loop ran on without yielding.
            while (++_i < s.NumberProjectile) s.ThrowOne(_i, _template!, _enemy!);
            return Done();
        }

        private bool Done()
        {
            Step = 2;
            _template = null;
            _enemy = null;
            return false;
        }
    }

    // ---- loop and activation -------------------------------------------------------------------------------

    /// <summary>Starts the skill loop on the enemy (a previous loop of the same skill is stopped first).</summary>
    public virtual void StartSkill()
    {
        var host = CharController;
        if (host is null || IsIdle || !host.isActiveAndEnabled) return;
        if (_loop is not null) host.StopCoroutine(_loop);
        _loop = host.StartCoroutine(LoopToSkillActive());
    }

    // The first wait, then the skill at every cooldown while the enemy is shown: one kept routine per skill, as a
    // pooled enemy starts its skills again at every respawn.
    private IEnumerator LoopToSkillActive() => _loopRoutine ??= new SkillLoop(this);

    private SkillLoop? _loopRoutine;

    private sealed class SkillLoop(EnemySkillBaseController skill) : ReusableRoutine
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Step = 1;
                    Current = s_firstWait;
                    return true;
                case 1:
                    Step = 2;
                    Current = skill.SkillCooldown;
                    return true;
                case 2:
                    if (skill.CharController is null || !skill.CharController.gameObject.activeInHierarchy)
                    {
                        skill._loop = null;
                        Step = 3;
                        return false;
                    }
                    skill.ActiveSkill();
                    Current = skill.SkillCooldown;
                    return true;
                default:
                    return false;
            }
        }
    }

    /// <summary>Runs the head of the enemy's queue when it names this skill and the enemy is free.</summary>
    public virtual void ReActiveSkill()
    {
        var enemy = CharController;
        if (enemy is null || enemy.States.IsKill) return;
        var queue = enemy.SkillSequense;
        if (queue is not { Count: > 0 } || queue[0] != SkillId) return;
        queue.RemoveAt(0);
        ActiveSkill();
    }

    /// <summary>Runs the skill now on a free, unfrozen enemy; otherwise queues its id.</summary>
    public virtual void ActiveSkill()
    {
        var enemy = CharController;
        if (enemy is null || IsIdle) return;
        if (!enemy.States.IsKill && !enemy.HasEffect(EnumBase.EffectTypes.Freeze))
        {
            enemy.States.IsKill = true;
            enemy.SkillIdActive = SkillId;
            ExecuteSkill();
            return;
        }
        enemy.SkillSequense ??= new List<string>();
        enemy.SkillSequense.Add(SkillId!);
    }

    /// <summary>The skill's own script.</summary>
    public virtual void ExecuteSkill() { }

    public virtual void RegisterSkillAction(Action? callback)
    {
        if (callback is null || CharController is null) return;
        CharController.SkillAction -= callback;
        CharController.SkillAction += callback;
    }

    public virtual void RegisterSkillEndAnim(Action? callback)
    {
        if (callback is null || CharController is null) return;
        CharController.SkillEndAction -= callback;
        CharController.SkillEndAction += callback;
    }

    // ---- animation -----------------------------------------------------------------------------------------

    public virtual void CompleteAnim(TrackEntry entry)
    {
        var enemy = CharController;
        if (enemy is null || IsIdle || enemy.SkillIdActive != SkillId) return;
        EndAnimExecute(entry);
        if (SkillAnims.Count > 0 && entry.AnimationName == SkillAnims[^1])
        {
            EndSkill();
            enemy.CheckSkillQueue();
        }
    }

    public virtual void EndAnimExecute(TrackEntry entry) { }

    public virtual void HandleEvent(TrackEntry entry, AnimationEvent e)
    {
        if (CharController is null || IsIdle || CharController.SkillIdActive != SkillId) return;
        EventExecute(entry, e);
    }

    public virtual void EventExecute(TrackEntry entry, AnimationEvent e) { }

    /// <summary>Hands the enemy back to running; the busy flag clears 2 s later.</summary>
    public virtual void EndSkill()
    {
        var enemy = CharController;
        if (enemy is null) return;
        enemy.ChangeAnimSkel(EnumBase.Anims.Run, true);
        if (!enemy.HasEffect(EnumBase.EffectTypes.Freeze)) enemy.CanMove(true);
        enemy.SetStateEndSkill();
    }

    // ---- the enemy's life ----------------------------------------------------------------------------------

    /// <summary>Keeps an object the skill placed so that it goes when the enemy is hidden.</summary>
    protected void Track(GameObject go)
    {
        _tracked.RemoveAll(static g => g == null || !g.activeSelf);
        _tracked.Add(go);
    }

    /// <summary>The enemy was hidden: its routines have stopped with it; the objects it left in play go too.</summary>
    public virtual void OnOwnerDisabled()
    {
        _loop = null;
        foreach (var go in _tracked)
            if (go != null && go.activeSelf) go.SetActive(false);
        _tracked.Clear();
    }

    public virtual void OnOwnerDestroyed()
    {
        if (CharController is { } enemy) Unhook(enemy);
        _tracked.Clear();
        _loop = null;
    }

    /// <summary>Plays one of <see cref="SkillAnims"/> once on track 0 (nothing when the list lacks it).</summary>
    protected void PlaySkillAnim(int index)
    {
        if (index < SkillAnims.Count) CharController?.PlayAnimOnce(SkillAnims[index]);
    }

    protected bool IsSkillAnim(TrackEntry entry, int index) => index < SkillAnims.Count && entry.AnimationName == SkillAnims[index];

    protected bool IsSkillEvent(AnimationEvent e, int index) => index < SkillAnimEvents.Count && e.Name == SkillAnimEvents[index];

    protected float[]? Values(EnumBase.MechanicTypes key) => SkillDataValues.TryGetValue(key, out var v) ? v : null;

    protected float First(EnumBase.MechanicTypes key) => Values(key) is { Length: > 0 } v ? v[0] : 0f;

    protected static GameObject? Item(List<GameObject?> list, int index) => index < list.Count ? list[index] : null;

    protected float WarningTimeAt(int index, float fallback) => index < WarningTime.Count ? WarningTime[index] : fallback;
}
