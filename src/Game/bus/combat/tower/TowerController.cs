/*
 * Runs the tower the hero has to defend, from its stats and weapons to the damage that ends the
 * battle. InitStats(int, int) fills the stat collection from a power row, and InitData turns those
 * stats into health and sets up the health bar. Collision callbacks keep a list of touching
 * enemies: each entry deals one hit at once, and a single async loop repeats the hits until the
 * list is empty. HealthChange is where the loss is decided, so a tower at zero health marks itself
 * dead, records the defeat and emits BattleEnd.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.Combat.Tower;

/// <summary>
/// The tower a stage makes the hero defend: a fighter on the hero's side with its own weapons, health from its
/// power row, contact damage from the enemies touching it and a hit toast at most every 2 s. Its fall loses.
/// </summary>
public class TowerController : CharacterBaseController, ITower
{
    public const string HpBarPath = "Prefabs/Objects/BattleTowerHpBar";
    public const string HitToastKey = "#tower_take_damage_noti";
    public const float ToastPause = 2f;
    public const float ContactTick = 0.1f;
    public const float ContactHitEvery = 0.5f;
    public const float RingTurnPerSecond = 5f;
    public const float RingDelay = 0.5f;

    public GameObject? _towerImage;
    public GameObject? _towerRange;
    /// <summary>
    /// False while a toast's pause runs; hits in that time show no toast, and none is queued for
    /// later.
    /// </summary>
    public bool _allowShowNoti = true;
    /// <summary>
    /// Weapons by id. InitWeapon only adds to it, so an id already here stops a later call at that
    /// id too.
    /// </summary>
    public Dictionary<string, IWeapon> _currentWeapons = new(StringComparer.Ordinal);
    /// <summary>
    /// Enemies now in contact, each held once. The contact loop runs for as long as this has
    /// entries.
    /// </summary>
    public readonly List<IHeroContact> _currentCollision = new();

    /// <summary>
    /// Looked up once, in Awake, and null if no image with a renderer was assigned by then.
    /// </summary>
    public SpriteRenderer? SpriteRenderer { get; private set; }

    /// <summary>Whether the contact-damage task is running (one serves every touching enemy).</summary>
    public bool IsContactTaskRunning { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        SpriteRenderer = _towerImage?.GetComponent<SpriteRenderer>();
        _currentWeapons = new Dictionary<string, IWeapon>(StringComparer.Ordinal);
    }

    public override void InitData()
    {
        // Health is set before the bar is initialised, which is why the steps before InitHpBar
        // reach _hpController through null checks.
        base.InitData();
        InitStats();
        ApplyData();
        InitHpBar(HpBarPath);
    }

    public override void InitStats()
    {
        MaxHealth = GetStat(RPGStatType.Health);
        CurrentHealth = MaxHealth;
        _hpController?.SetMaxValue(MaxHealth);
    }

    /// <summary>
    /// Keeps the health fraction when the maximum changes: 50 of 200 becomes 75 of 300. The old
    /// values are read before the base call so that nothing it does can disturb the ratio. With an
    /// old maximum of 0 there is no ratio, and this step leaves current health alone.
    /// </summary>
    public override void ApplyData()
    {
        float oldCurrent = CurrentHealth, oldMax = MaxHealth;
        base.ApplyData();
        MaxHealth = GetStat(RPGStatType.Health);
        if (oldMax > 0f) CurrentHealth = oldCurrent / oldMax * 100f * MaxHealth / 100f;
        _hpController?.SetMaxValue(MaxHealth);
        _hpController?.UpdateValue(CurrentHealth);
        AutoHealthRegen();
    }

    /// <summary>Stats from the power row at a level; the range ring grows to the detect range half a second later.</summary>
    public void InitStats(int powerId, int level)
    {
        // A missing table yields a default band, whose null Stats lead to the error branch, so the
        // tower still gets a stat collection. MaxHealth and CurrentHealth are not touched here;
        // they follow at the next InitStats() or ApplyData().
        var band = DataManager.StatsPower?.GetByLevel(powerId, level) ?? default;
        if (band.Stats is not { Length: > 0 })
        {
            Log.Error($"[Tower] power curve {powerId} has no stat block for level {level}");
            CharStats = StatManager.InitNewStatCollection(StatFormula.ConvertRPGStat(null));
        }
        else
        {
            CharStats = StatManager.InitNewStatCollection(StatFormula.ConvertRPGStat(band.Stats[0]));
            CalculatorStats(band, level);
        }
        InvokeFunction(RingDelay, ScaleRangeImage);
    }

    public void ScaleRangeImage()
    {
        if (_towerRange is null) return;
        _towerRange.transform.DOScale(GetStat(RPGStatType.DetectRange), 0.5f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// The tower's weapons, in order: "none" and empty ids are skipped and use no level; a repeated id ends the list.
    /// </summary>
    public void InitWeapon(string[]? skillId, int[]? skillLevel)
    {
        // Counts created weapons, not positions in skillId. With ids "none", "a", "b" and levels
        // 3, 5, "a" gets 3 and "b" gets 5. An id without a template uses no level either, so the
        // next weapon takes it.
        int k = 0;
        foreach (var id in skillId ?? [])
        {
            if (string.IsNullOrEmpty(id) || id == "none") continue;
            if (_currentWeapons.ContainsKey(id)) break;
            var path = DataManager.WeaponDetails?.GetById(id).weaponPrefab;
            var template = string.IsNullOrEmpty(path) ? null : Resources.Load<GameObject>(path);
            if (template is null)
            {
                Log.Error($"[Tower] weapon \"{id}\" has no template");
                continue;
            }
            if (skillLevel is null || k >= skillLevel.Length)
            {
                Log.Error($"[StageSpawnTower] weapon \"{id}\" has no level at position {k}");
                break;
            }
            var weapon = Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance.Show<WeaponBaseController>(template, Vector3.Zero);
            if (weapon is null) continue;
            _currentWeapons[id] = weapon;
            weapon.LoadWeaponData(id);
            weapon.SetWeaponDataLevel(skillLevel[k]);
            weapon.SetDefaultTransform(gameObject);
            weapon.SetCharController(this);
            // Activated last, once data, level, transform and owner are in place.
            weapon.ActiveWeapon();
            k++;
        }
    }

    public override void UpdateMe()
    {
        base.UpdateMe();
        _towerRange?.transform.Rotate(RingTurnPerSecond * Time.deltaTime);
    }

    public override void HealthChange(float value, bool isShowDmgText, EnumBase.HealChangeTypes type)
    {
        // Blocks every change made through here, whatever its type. The Live test also keeps
        // BattleEnd from being emitted again by hits that land after the fall.
        if (BattleCheatModel.Current.GodMode || BattleContext.BattleEnded || !States.Live) return;
        base.HealthChange(value, isShowDmgText, type);
        if (CurrentHealth > 0f) return;
        CurrentHealth = 0f;
        _hpController?.UpdateValue(0f);
        States.Live = false;
        // The result is recorded before the event, so BattleEnd handlers already find the loss.
        StageHooks.SetBattleWin(false);
        EventBus.Emit("BattleEnd");
    }

    public void ShowTakeDmgNoti()
    {
        if (!_allowShowNoti || BattleContext.BattleEnded) return;
        GameSystems.ShowSimpleMessage(HitToastKey);
        _allowShowNoti = false;
        InvokeFunction(ToastPause, () => _allowShowNoti = true);
    }

    // ---- contact damage -----------------------------------------------------------------------------------

    protected override void OnCollisionEnter2D(Collision2D collision) => OnEnemyContactEnter(collision.gameObject);

    protected override void OnCollisionExit2D(Collision2D collision) => OnEnemyContactExit(collision.gameObject);

    /// <summary>
    /// The first hit lands on touch, and the enemy's timer then starts from zero. DealDamageRemain
    /// holds seconds in contact here, not damage. The Contains test matters because a duplicate
    /// entry would advance the same timer twice per tick and double the hit rate.
    /// </summary>
    public void OnEnemyContactEnter(GameObject other)
    {
        if (ContactOf(other) is not { } enemy) return;
        bool wasEmpty = _currentCollision.Count == 0;
        TakeDamage(enemy.AttackData);
        ShowTakeDmgNoti();
        if (enemy.AttackData is { } data) data.DealDamageRemain = 0f;
        if (!_currentCollision.Contains(enemy)) _currentCollision.Add(enemy);
        // If the list empties and refills while the loop is waiting, the running loop carries on
        // with the new enemy, so no second one is started.
        if (wasEmpty && _currentCollision.Count > 0 && !IsContactTaskRunning) StartDetectCollision(BattleShell.BattleCancelToken()).Forget();
    }

    public void OnEnemyContactExit(GameObject other)
    {
        if (ContactOf(other) is not { } enemy) return;
        if (enemy.AttackData is { } data) data.DealDamageRemain = 0f;
        _currentCollision.Remove(enemy);
    }

    /// <summary>
    /// Gives null for whatever must not hurt by touch: objects not tagged Enemy, those without
    /// IHeroContact, and CubeBox enemies.
    /// </summary>
    private static IHeroContact? ContactOf(GameObject other)
    {
        if (!other.CompareTag("Enemy")) return null;
        var enemy = other.GetComponent<IHeroContact>();
        return enemy is null || enemy.EnemyType == EnumBase.EnemyTypes.CubeBox ? null : enemy;
    }

    /// <summary>Every 0.1 s each touching enemy's timer rises; at 0.5 s it hits again.</summary>
    public async Task StartDetectCollision(CancellationToken ct)
    {
        // Set before the first await, so it is already true when the starting call returns; the
        // finally block clears it on every way out.
        IsContactTaskRunning = true;
        try
        {
            while (_currentCollision.Count > 0)
            {
                await EngineTask.Delay(ContactTick, ct);
                // The tower may have been destroyed during the wait.
                if (!EngineObject.IsAlive(this)) return;
                // Runs backwards so that RemoveAt does not make the loop skip an entry.
                for (int i = _currentCollision.Count - 1; i >= 0; i--)
                {
                    var enemy = _currentCollision[i];
                    // A slain or hidden enemy hurts no more, even when no contact end reached the tower.
                    if (!enemy.IsLive || enemy is Component c && (!EngineObject.IsAlive(c) || !c.gameObject.activeInHierarchy))
                    {
                        if (enemy.AttackData is { } gone) gone.DealDamageRemain = 0f;
                        _currentCollision.RemoveAt(i);
                        continue;
                    }
                    var data = enemy.AttackData;
                    if (data is null) continue;
                    // Ticks are shared, so an enemy that touches halfway through one gets its
                    // first 0.1 after only 0.05 s and hits again about 0.45 s after contact.
                    data.DealDamageRemain += ContactTick;
                    // Five float steps of 0.1 sum to just under 0.5.
                    if (data.DealDamageRemain >= ContactHitEvery - 0.0001f)
                    {
                        TakeDamage(data);
                        ShowTakeDmgNoti();
                        data.DealDamageRemain = 0f;
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            IsContactTaskRunning = false;
        }
    }
}
