using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.Weapons;

/// <summary>
/// Base of every weapon: bound to a weapon id, it keeps the level's mechanic map (handed by reference to every
/// attack it fires), the derived numbers, and the evolved form that merges the last level row into the map.
/// The fire loop and targeting are in WeaponBaseController.Fire.cs.
/// </summary>
public partial class WeaponBaseController : Component, IWeapon
{
    /// <summary>Stands for "never again": a cooldown entry that is absent or 0.</summary>
    public const float NoCooldown = 2147483648f;
    private const float MinimumWait = 0.000001f;

    public string? Id { get; set; }
    public virtual WeaponBaseController? ThisController { get; set; }
    public List<PoolingDataModelList<AttackBaseController>> ProjectileCache = new();
    public WeaponDetailsModel WeaponDetail { get; set; }
    public WeaponStatsModel WeaponStats { get; set; }
    public WeaponStatsLevelModel WeaponLevelStats { get; set; }
    public int Level { get; set; }
    public int LevelMax { get; set; }
    public List<Action>? ActionStartFire { get; set; } = new();
    public GameObject? ProjectileObject, ProjectileObjectSpecial;
    public bool IsSpecialActive { get; set; }
    public bool IsLoadSpecial;
    protected List<Action> _levelUpAction = new();
    public WaitForSeconds AttackSpeedWaiting = new(MinimumWait);
    public int NumberProjectile = 1;
    public Vector3 TargetFromPos, TargetToPos;
    public float Angle;
    public bool AffectByDoubleShoot = true;
    public bool IsUpdateAngle, IsWaitFrame = true, IsDoubleShoot;
    public Dictionary<EnumBase.MechanicTypes, float[]>? WeaponDataValues, WeaponSpecialValues;
    public bool IsRotateToTarget = true, IsSetTargetPos;
    public GameObject? ParentProjectile;
    public float Range;
    public bool HaveDirection;
    public float CooldownTime = NoCooldown;
    public float AttackSpeed;
    public float[]? TargetTo;
    public IWeaponSoundBase? SoundController;
    public bool IsInitTarget;
    private GameObject? _defaultTransform;
    protected CharacterBaseController? _charController;
    private bool _ownerSet;
    public Dictionary<EnumBase.WeaponEvents, List<Action>> WeaponEventActions = new();
    public float _minLeftSpace = -0.05f, _minRightSpace = 1.05f, _maxLeftSpace = -0.05f, _maxRightSpace = 1.05f;

    private bool _created;

    /// <summary>The reference point of targeting: the hero unless an owner set another.</summary>
    public virtual GameObject? DefaultTransform
    {
        get => _defaultTransform != null ? _defaultTransform : BattleContext.Player?.gameObject;
        set => _defaultTransform = value;
    }

    /// <summary>The owner: the hero unless set.</summary>
    public CharacterBaseController? CharController =>
        _ownerSet ? _charController : _charController ??= BattleContext.Player?.GetComponent<CharacterBaseController>();

    public virtual Vector3 DefaultTargetFrom => DefaultTransform?.transform.position ?? Vector3.Zero;

    // ---- creation -------------------------------------------------------------------------------------

    protected override void Awake() => EnsureCreated();

    protected void EnsureCreated()
    {
        if (_created) return;
        _created = true;
        OnCreate();
    }

    protected virtual void OnCreate()
    {
        IsRotateToTarget = true;
        IsWaitFrame = true;
        AffectByDoubleShoot = true;
        ProjectileCache = new List<PoolingDataModelList<AttackBaseController>>();
        EventBus.AddListener("BattleUpdateStats_AtkSpeed", UpdateAttackSpeed, this);
        InitCollection();
        SoundController = GetComponent<IWeaponSoundBase>();
        WeaponEventActions = new Dictionary<EnumBase.WeaponEvents, List<Action>>
        {
            [EnumBase.WeaponEvents.StartSpawnProjectile] = new(),
            [EnumBase.WeaponEvents.StartSpawnOneProjectile] = new(),
        };
    }

    public virtual void InitCollection() { }

    public virtual void RegisterLevelUpAction(Action action) => _levelUpAction.Add(action);

    public void RegisterEventAction(EnumBase.WeaponEvents weaponEvent, Action action)
    {
        EnsureCreated();
        if (!WeaponEventActions.TryGetValue(weaponEvent, out var list)) WeaponEventActions[weaponEvent] = list = new List<Action>();
        list.Add(action);
    }

    public virtual void RunEventAction(EnumBase.WeaponEvents weaponEvent)
    {
        if (!WeaponEventActions.TryGetValue(weaponEvent, out var list)) return;
        for (int i = 0; i < list.Count; i++) list[i]();
    }

    public virtual GameObject? GetProjectileTemplate(bool isSpecial) => isSpecial ? ProjectileObjectSpecial : ProjectileObject;

    public Dictionary<EnumBase.MechanicTypes, float[]>? GetData(bool isSpecial) => isSpecial ? WeaponSpecialValues : WeaponDataValues;

    public WeaponBaseController GetWeaponController() => this;

    public float GetCooldownTime() => CooldownTime;

    public void SetDefaultTransform(GameObject? reference) => _defaultTransform = reference;

    /// <summary>The owner must be a fighter; none clears it.</summary>
    public void SetCharController(Component? owner)
    {
        _ownerSet = true;
        _charController = owner is null ? null : (CharacterBaseController)owner;
    }

    // ---- sounds ---------------------------------------------------------------------------------------

    public virtual void PlaySounds(List<SoundPlayCustomModel>? sounds)
    {
        if (sounds is not { Count: > 0 } || Audio.EffectsVolume <= 0f) return;
        for (int i = 0; i < sounds.Count; i++)
        {
            var s = sounds[i];
            if (s.DelayStart == 0f) Play(s);
            else PlayLater(s);
        }
    }

    private void PlayLater(SoundPlayCustomModel s) => (_delayedSounds ??= new DelayedCalls<SoundPlayCustomModel>(this, Play)).After(s.DelayStart, s);

    private DelayedCalls<SoundPlayCustomModel>? _delayedSounds;

    private static void Play(SoundPlayCustomModel s)
    {
        var clip = s.ResolveClip();
        if (clip is not null) AttackBaseController.PlayClip(clip);
    }

    // ---- data and levels ------------------------------------------------------------------------------

    public virtual void LoadWeaponData(string id)
    {
        EnsureCreated();
        if (Id == id) return;
        Id = id;
        WeaponDetail = DataManager.WeaponDetails?.GetById(id) ?? default;
        var stats = DataManager.WeaponStats.FirstOrDefault(s => s.id == id);
        if (stats.id is null)
        {
            Log.Error($"[Weapon] no WeaponsStats row for weapon \"{id}\"");
            return;
        }
        WeaponStats = stats;
        LevelMax = (stats.dataLevel?.Length ?? 0) - 1;
        ProjectileObject = LoadTemplate(WeaponDetail.projectilePrefab);
        ProjectileObjectSpecial = LoadTemplate(WeaponDetail.projectilePrefabUltimate);
    }

    private static GameObject? LoadTemplate(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var template = Resources.Load<GameObject>(path);
        if (template is null) Log.Warning($"[Weapon] template \"{path}\" not found");
        return template;
    }

    public virtual void SetWeaponDataLevel(int level)
    {
        if (level == Level) return;
        Level = level;
        var rows = WeaponStats.dataLevel ?? throw new InvalidOperationException($"Weapon \"{Id}\" has no level rows");
        WeaponLevelStats = rows[level - 1];
        UpdateWeaponData(null);
        for (int i = 0; i < _levelUpAction.Count; i++) _levelUpAction[i]();
    }

    /// <summary>A mechanic map from a level row, in row order; a repeated type is reported and the first kept.</summary>
    public Dictionary<EnumBase.MechanicTypes, float[]> BuildMap(WeaponStatsLevelModel row)
    {
        var map = new Dictionary<EnumBase.MechanicTypes, float[]>();
        foreach (var entry in row.levelDetail ?? [])
            if (!map.TryAdd(entry.types, entry.values ?? []))
                Log.Error($"[Weapon] \"{Id}\" level {row.level} repeats \"{entry.types}\"; the first entry counts");
        return map;
    }

    public virtual void UpdateWeaponData(Dictionary<EnumBase.MechanicTypes, float[]>? data = null)
    {
        if (data is not null)
        {
            WeaponDataValues = data;
        }
        else
        {
            WeaponDataValues = BuildMap(WeaponLevelStats);
            if (!IsLoadSpecial)
            {
                var rows = WeaponStats.dataLevel;
                WeaponSpecialValues = rows is { Length: > 0 } ? BuildMap(rows[^1]) : new();
                IsLoadSpecial = true;
            }
        }
        if (IsSpecialActive) ActiveSpecial();
        UpdateAttackSpeed();
        HaveDirection = WeaponDataValues.ContainsKey(EnumBase.MechanicTypes.direction);
        var cd = WeaponDataValues.Get(EnumBase.MechanicTypes.cooldown);
        float c = cd is { Length: > 0 } && cd[0] != 0f ? cd[0] : NoCooldown;
        CooldownTime = c + c * StatManager.GetBattleStat(RPGStatType.Cooldown) / 100f;
        InitNumberProjectile();
        AngleCalculator();
        ApplySkillUpgrade();
        // The merge above ran with the last level's cooldown and attack speed.
        if (IsSpecialActive) ReserveEvolvedShots();
    }

    protected void InitNumberProjectile()
    {
        var n = WeaponDataValues.Get(EnumBase.MechanicTypes.number_objective);
        NumberProjectile = n is { Length: > 0 } ? (int)n[0] : 1;
    }

    public virtual void AngleCalculator()
    {
        var direction = WeaponDataValues.Get(EnumBase.MechanicTypes.direction);
        if (direction is not { Length: > 0 })
        {
            IsUpdateAngle = false;
            return;
        }
        switch ((EnumBase.Directions)(int)direction[0])
        {
            case EnumBase.Directions.Diagonal: IsUpdateAngle = true; Angle = 90f; break;
            case EnumBase.Directions.CustomAngle: IsUpdateAngle = true; Angle = direction.Length > 1 ? direction[1] : 0f; break;
            case EnumBase.Directions.Random: IsUpdateAngle = true; Angle = Engine.Random.Range(0f, 180f); break;
            case EnumBase.Directions.Auto: IsUpdateAngle = true; Angle = -1f; break;
            default: IsUpdateAngle = false; break;
        }
    }

    // The table's array is never written, so each rebuild adds the bonus once.
    private void ApplySkillUpgrade()
    {
        if (Id is null || WeaponDataValues is null) return;
        float bonus = WeaponServices.SkillUpgradeBonus(Id);
        if (bonus == 0f) return;
        if (!WeaponDataValues.TryGetValue(EnumBase.MechanicTypes.damage_value, out var damage)) return;
        if (damage.Length < 2)
        {
            Log.Error($"[Weapon] \"{Id}\" damage_value has no rate to upgrade");
            return;
        }
        var copy = (float[])damage.Clone();
        copy[1] += bonus;
        WeaponDataValues[EnumBase.MechanicTypes.damage_value] = copy;
    }

    /// <summary>Re-reads the projectile interval from the attack-speed modifiers of the hero's battle stats.</summary>
    public void UpdateAttackSpeed()
    {
        float wait = MinimumWait;
        var a = WeaponDataValues.Get(EnumBase.MechanicTypes.attack_speed);
        if (a is { Length: > 0 } && a[0] != 0f)
        {
            float sum = 0f;
            var mods = StatManager.PlayerBattleStats.GetStatModifiers(RPGStatType.AttackSpeed);
            if (mods is not null) foreach (var m in mods) sum += m.Value;
            AttackSpeed = a[0] - a[0] * sum / 100f;
            wait = AttackSpeed <= 0f ? MinimumWait : AttackSpeed;
        }
        AttackSpeedWaiting = new WaitForSeconds(wait);
    }

    // ---- evolved form ---------------------------------------------------------------------------------

    public virtual void ActiveSpecial()
    {
        IsSpecialActive = true;
        MergeSpecialValues();
        ReserveEvolvedShots();
    }

    /// <summary>Merges the evolved row into the level's map: new keys added, effects matched by id, the rest replaced.</summary>
    protected void MergeSpecialValues()
    {
        var special = WeaponSpecialValues;
        var values = WeaponDataValues;
        if (special is not { Count: > 0 } || values is null) return;
        bool effectsMerged = false;
        foreach (var (k, v) in special)
        {
            if (k == EnumBase.MechanicTypes.effect_types && values.TryGetValue(k, out var own))
            {
                var merged = own;
                for (int c = 0; c < v.Length; c++)
                {
                    int b = Array.IndexOf(merged, v[c]);
                    if (b < 0)
                    {
                        merged = [.. merged, v[c]];
                        b = merged.Length - 1;
                    }
                    if (special.TryGetValue(AttackBaseController.EffectValuesKey(c), out var ev))
                        values[AttackBaseController.EffectValuesKey(b)] = ev;
                }
                values[k] = merged;
                effectsMerged = true;
            }
            else if (!values.ContainsKey(k))
            {
                values.Add(k, v);
            }
            else if (!(effectsMerged && k.ToString().StartsWith("effect_values", StringComparison.Ordinal)))
            {
                values[k] = v;
            }
        }
        InitNumberProjectile();
    }

    /// <summary>
    /// Fills the evolved shot's pool with the most the weapon's stats can have up at once (the shots shown within
    /// one shot's longest life), and the pool of what each shot leaves once (up from the shots shown within a shot's
    /// and its own life), while the evolution's card screen holds the battle, so that no fight copies one. A shot
    /// with no bound on its life is left to grow.
    /// </summary>
    protected virtual void ReserveEvolvedShots()
    {
        if (WeaponDataValues is null || GetProjectileTemplate(true) is not { } template) return;
        if (template.GetComponent<AttackBaseController>() is not { } shot) return;
        float life = shot.LongestLife(WeaponDataValues);
        ReserveLst<AttackBaseController>(template, ShotsShownWithin(life));
        if (shot.LeftOnce is { } left && left.GetComponent<AutoHideVfx>() is { } hide)
            Reserve<AttackBaseController>(left, ShotsShownWithin(life + hide.Seconds + Time.maximumDeltaTime));
    }

    /// <summary>Has an evolved weapon make room again for what its stats allow now (a passive may add shots or life).</summary>
    public void ReserveEvolvedPools()
    {
        if (IsSpecialActive) ReserveEvolvedShots();
    }

    // What this weapon has reserved in each pool: two weapons may fire one template (the hero's own ring is weapon
    // 17's), so each adds what it needs beyond its own earlier reserve to the pool as it stands.
    private Dictionary<GameObject, int>? _reserved;

    /// <summary>Makes room in the list-kept pool of <paramref name="template"/> for <paramref name="most"/> of this weapon's objects up at once.</summary>
    protected void ReserveLst<T>(GameObject template, int most) where T : class
    {
        int more = MoreToReserve(template, most);
        if (more > 0) PoolingManager.Instance.ReserveLst<T>(template, PoolingManager.Instance.CountLst<T>(template) + more);
    }

    /// <summary>Makes room in the typed pool of <paramref name="template"/> for <paramref name="most"/> of this weapon's objects up at once.</summary>
    protected void Reserve<T>(GameObject template, int most) where T : class
    {
        int more = MoreToReserve(template, most);
        if (more > 0) PoolingManager.Instance.Reserve<T>(template, (PoolingManager.Instance.GetListObject<T>(template)?.Count ?? 0) + more);
    }

    private int MoreToReserve(GameObject template, int most)
    {
        _reserved ??= new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        int more = most - _reserved.GetValueOrDefault(template);
        if (more > 0) _reserved[template] = most;
        return more;
    }

    /// <summary>
    /// The most shots this weapon can show within any <paramref name="seconds"/> of game time, by its stats: the
    /// salvos that can start then (one a cooldown, and with the double-shot passive a second one after each), each
    /// of all its shots, the last its attack-speed gaps (each a frame late at most) after the first. None for an
    /// unbounded span or a weapon that fires every frame.
    /// </summary>
    public int ShotsShownWithin(float seconds)
    {
        if (!float.IsFinite(seconds) || CooldownTime <= 0f) return 0;
        int shots = Math.Max(0, GetNumberProjectile());
        float span = Math.Max(0, shots - 1) * (Math.Max(AttackSpeed, 0f) + Time.maximumDeltaTime);
        int salvos = CooldownTime >= NoCooldown ? 1 : (int)((seconds + span) / CooldownTime) + 1;
        int perCooldown = AffectByDoubleShoot && BattleManager.Passive22Activated ? 2 : 1;
        return shots * salvos * perCooldown;
    }

    public virtual void DeActiveSpecial() { }

    public virtual void RemoveSpecial() { }

    /// <summary>After a delay of game time, destroys the normal template's pool so normal shots still flying vanish.</summary>
    public virtual void DestroyNormalProjectile(float delay)
    {
        if (!gameObject.activeInHierarchy || ProjectileObject is null) return;
        var template = ProjectileObject;
        this.DelayMethod(delay, () => PoolingManager.Instance.DestroyLst<AttackBaseController>(template));
    }

    public virtual void DestroyNormalProjectile<T>(float delay) where T : class
    {
        if (!gameObject.activeInHierarchy || ProjectileObject is null) return;
        var template = ProjectileObject;
        this.DelayMethod(delay, () => PoolingManager.Instance.DestroyLst<T>(template));
    }

    // ---- showing --------------------------------------------------------------------------------------

    public virtual void SetActive(bool isActive) => gameObject.SetActive(isActive);
}
