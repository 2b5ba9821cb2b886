/*
 * Runs a stage's enemy waves as coroutines that share one battle record and one static registry.
 * Awake replaces the registry and publishes the instance; Start loads the stage rows first,
 * because the map, phase, crate and win-watcher steps come after the record exists. Each phase
 * waits for its start time, then loops: test for the end, count live enemies, size a batch to the
 * free room, place and configure each enemy, sleep for the cooldown. Phases affect one another
 * through the shared live count, the reserved boss slots and the final-boss and final-wave flags.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Battle;

/// <summary>
/// The stage director of a battle: reads the selected stage's tables into the battle's record, starts one
/// phase routine per spawn row that brings enemies in timed batches from just outside the view, and keeps the
/// live-enemy count. The registry and the queries are in SpawnEnemyManager.Registry.cs; towers, ruins, crates,
/// the win watchers and the screen-wide effects in SpawnEnemyManager.Specials.cs.
/// </summary>
public partial class SpawnEnemyManager : Component, IUpdateManager
{
    /// <summary>
    /// Delay between a boss's appear event and the boss itself. It applies to each boss in a batch,
    /// so two bosses in one batch arrive 3 s and 6 s after the batch begins.
    /// </summary>
    public const float BossAnnounceSeconds = 3f;

    /// <summary>Whether the phases run (on in play; a test may place a spawner without waves).</summary>
    public bool _spawnEnemy = true;
    public WorldText? _enemyCount;
    public GameObject? _cubeBoxTemplate;
    public GameObject? _iconRuinObject;
    public WorldText? _ruinRemainingText;
    /// <summary>
    /// Replaced by RenewPosSpaceFinalBoss when a final boss spawns.
    /// </summary>
    public float _renewPosSpace = RenewPosSpaceDefault;
    /// <summary>
    /// These bounds are fractions of the view, where 0 and 1 are its edges. The "min" value lies
    /// nearer the edge and the "max" value farther out, so -0.01 to -0.05 is a strip 1% to 5%
    /// outside the view. The same numbers serve the vertical axis.
    /// </summary>
    public float _minLeftSpace = -0.01f;
    public float _minRightSpace = 1.01f;
    public float _maxLeftSpace = -0.05f;
    public float _maxRightSpace = 1.05f;
    public float _maxCubeBoxRightSpace = 2.05f;

    /// <summary>
    /// Stays a default row when the stage is missing from its table, leaving its arrays null; that
    /// is why readers write "details ?? []".
    /// </summary>
    public StageSpawnModel _stageData;
    public StageBoxModel _stageBox;
    public StageSpawnRuinModel _ruinData;
    public StageInfoModel _stageInfoRow;

    /// <summary>
    /// Set by the phase that spawns a final boss and tested by every phase at the top of its loop,
    /// so one final boss ends all the regular waves.
    /// </summary>
    public bool _isFinalBossAppear;
    /// <summary>
    /// Shared by the phases so that several rows with the same latest start time announce the final
    /// wave once.
    /// </summary>
    public bool _isShowFinalWave;
    /// <summary>
    /// Besides marking a tower stage, this makes SpawnPosition ignore the screen-edge appear types
    /// and place enemies on a ring around the focus.
    /// </summary>
    public bool _isHaveTower;
    public GameObject? _towerObject;
    public SpawnCubeBoxController? _spawnCubeBoxController;

    /// <summary>The stage this battle loads; the player's selected stage unless a test sets it.</summary>
    public string? StageIdOverride;

    /// <summary>The text the live-enemy counter shows.</summary>
    public string EnemyCountText { get; private set; } = "0";

    /// <summary>The text the ruin counter shows (ruin stages only).</summary>
    public string RuinRemainingText { get; private set; } = "";

    /// <summary>
    /// The icon object's own active state wins when one is assigned; without it the answer comes
    /// from the stage record, which is false until a stage is loaded.
    /// </summary>
    public bool IsRuinIconShown => _iconRuinObject is not null ? _iconRuinObject.activeSelf : IsRuinStage;

    private bool IsRuinStage => BattleContext.StageInfo?.IsHaveRuin ?? false;

    private readonly List<Coroutine> _phaseRoutines = new();

    // Room held for bosses during their announcement, so other phases cannot fill the map meanwhile.
    private int _reservedBossSlots;
    private Coroutine? _cubeBoxRoutine;

    // ---- lifecycle ------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        // The registry is static and would outlive the previous spawner, so each new spawner
        // starts with an empty one before it becomes Current.
        s_enemies = new EnemyRegistry();
        Current = this;
        EventBus.AddListener("BattleExplodeToAllEnemy", OnExplodeToAll, this);
        EventBus.AddListener("BattleExplodeRevivalToAllEnemy", OnExplodeRevivalToAll, this);
        EventBus.AddListener("BattleFreezeToAllEnemy", OnFreezeToAll, this);
    }

    protected override void OnEnable() => UpdateManager.Instance.Register(this);

    protected override void OnDisable()
    {
        if (UpdateManager.IsRegistered(this)) UpdateManager.Instance.Unregister(this);
    }

    protected override void OnDestroy()
    {
        // A newer spawner may already have taken Current in its Awake; the identity test keeps the
        // old one's destruction from clearing it.
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void Start()
    {
        // Must come first: the phases read _stageData and dereference BattleContext.StageInfo
        // without a null check, and both are filled here.
        LoadStageData();
        StageHooks.LoadMap();
        _cubeBoxRoutine = StartCoroutine(SpawnCubeBox());
        // Turning the flag off skips the phase rows alone; crates, the renew routine and the win
        // watcher still start.
        if (_spawnEnemy)
            foreach (var row in _stageData.details ?? [])
                _phaseRoutines.Add(StartCoroutine(SpawnEnemyByPhase(row)));
        StartCoroutine(RenewEnemyRoutine());
        ChooseWinWatcher();
    }

    public void UpdateMe()
    {
        // Shows the number last stored in the record, which each phase refreshes on its own
        // passes; nothing is counted here, so the text can lag behind the registry by up to a
        // phase's cooldown.
        int total = BattleContext.StageInfo?.TotalEnemyInMap ?? 0;
        string text = total.ToString(CultureInfo.InvariantCulture);
        if (text != EnemyCountText) EnemyCountText = text;
        if (_enemyCount is not null) _enemyCount.text = EnemyCountText;
    }

    // ---- stage loading --------------------------------------------------------------------------------------

    /// <summary>Makes the battle's record and reads the stage's rows; starts the tower and places the first ruin.</summary>
    public virtual void LoadStageData()
    {
        var battle = PlayerData.BattleData;
        string stageId = StageIdOverride ?? battle.ChapterIdSelected ?? "";
        if (GameSettings.Settings is not null)
        {
            // The upgrade adds one free refresh per level: a base of 1 with level 2 gives 3. A
            // player without the upgrade counts as level 0.
            int upg8 = PlayerData.UpgradeData.Upgrades.TryGetValue("Upg_8", out int level) ? level : 0;
            battle.FreeRefreshSkillPerStage = GameSettings.Data.battleRerollFree + upg8;
        }

        var info = new StageInfo(battle)
        {
            BattleId = Guid.NewGuid().ToString("D"),
            ReviveRemaining = ReviveAllowance(),
            ReviveAdsRemaining = ReviveAdsAllowance(),
            RevivedTime = 0,
            StageId = stageId,
        };
        // Published before it is complete; the lines below keep filling the same object, so code
        // reading it through BattleContext sees those values as they are set.
        BattleContext.StageInfo = info;

        _stageInfoRow = DataManager.StageInfo?.GetById(stageId) ?? default;
        _stageData = DataManager.StageSpawn?.GetById(stageId) ?? default;
        _stageBox = DataManager.StageBox?.GetById(stageId) ?? default;
        // A missing row is logged and loading goes on with empty values, as it does for a stage
        // without phases.
        if (_stageInfoRow.stageId is null) Log.Error($"[Stage] stage \"{stageId}\" has no StageInfo row");
        if (_stageData.details is not { Length: > 0 }) Log.Error($"[Stage] stage \"{stageId}\" has no spawn phases");
        info.MapId = _stageInfoRow.mapId ?? "";
        info.StageIndex = _stageInfoRow.index;
        info.StageName = _stageInfoRow.stageName ?? "";

        var wins = _stageInfoRow.winConditions ?? [];
        bool tower = Array.IndexOf(wins, EnumBase.BattleWinConditions.TowerDefense) >= 0;
        bool ruin = Array.IndexOf(wins, EnumBase.BattleWinConditions.DestroyTheRuins) >= 0;
        if (tower)
        {
            var towerRow = DataManager.StageSpawnTower?.GetById(stageId) ?? default;
            StartCoroutine(SpawnTowerByPhase(towerRow));
            // Set before Start launches the phases, so their first positions already use the tower
            // ring.
            _isHaveTower = true;
        }
        if (ruin)
        {
            _ruinData = DataManager.StageSpawnRuin?.GetById(stageId) ?? default;
            var ruins = _ruinData.detail ?? [];
            // Only the first ruin is placed here, while RuinTarget below counts all the rows.
            if (ruins.Length > 0) SpawnRuinByPhase(ruins[0]);
            info.RuinTarget = ruins.Length;
        }
        info.CooldownTime = _stageInfoRow.totalTime;
        // A total time of -1 means the stage has no countdown.
        info.IsCooldownTime = _stageInfoRow.totalTime != -1;
        // Running out of time wins a stage unless it asks for ruins to be destroyed.
        info.CooldownEndIsWin = !ruin;
        info.IsHaveRuin = ruin;
        info.IsHaveTower = tower;

        _iconRuinObject?.SetActive(ruin);
        if (ruin) SetRuinRemaining(info.RuinTarget);

        // Counts rows, not enemies, and only those of type FinalBoss; a stage with mini-bosses
        // alone keeps IsHaveBoss false and so still gets its final-wave announcement.
        foreach (var row in _stageData.details ?? [])
            if (row.enemyType == EnumBase.EnemyTypes.FinalBoss) info.FinalBossTarget++;
        info.IsHaveBoss = info.FinalBossTarget > 0;
    }

    /// <summary>The battle's paid and video revive allowances, from the settings (1 each without settings).</summary>
    public static int ReviveAllowance() =>
        GameSettings.Settings is null ? 1 : CharacterManager.Instance.GetMaxBattleReveiveNumber();

    public static int ReviveAdsAllowance() =>
        GameSettings.Settings is null ? 1 : CharacterManager.Instance.GetMaxBattleReveiveByAdsNumber();

    private void SetRuinRemaining(int remaining)
    {
        RuinRemainingText = remaining.ToString(CultureInfo.InvariantCulture);
        if (_ruinRemainingText is not null) _ruinRemainingText.text = RuinRemainingText;
    }

    /// <summary>The stat overrides of a row: the first value of each stat over the listed rows; none for an empty list or "0".</summary>
    public static Dictionary<RPGStatType, float>? BuildStatsModify(string[]? ids)
    {
        // A first id of "0" switches overrides off for the whole list, whatever follows it.
        if (ids is not { Length: > 0 } || ids[0] == "0") return null;
        var map = new Dictionary<RPGStatType, float>();
        foreach (var id in ids)
        {
            var row = DataManager.StatsModify?.GetById(id) ?? default;
            foreach (var d in row.details ?? [])
                map.TryAdd(d.statsType, d.statsValue);
        }
        return map;
    }

    // ---- phases ---------------------------------------------------------------------------------------------

    private float LargestStartTime()
    {
        float max = float.NegativeInfinity;
        foreach (var r in _stageData.details ?? []) max = MathF.Max(max, r.startTimeSpawn);
        return max;
    }

    /// <summary>The largest end time of the stage's phases (the clear-all check's first wait).</summary>
    public float LargestEndTime()
    {
        // Endless phases have an end time of 0 and do not raise the maximum; a stage made only of
        // them returns 0.
        float max = 0f;
        foreach (var r in _stageData.details ?? []) max = MathF.Max(max, r.endTimeSpawn);
        return max;
    }

    private IEnumerator SpawnEnemyByPhase(StageSpawnDetailModel data)
    {
        // Built once per phase and handed to every enemy it spawns, so the dictionary should be
        // treated as read-only.
        var statsModify = BuildStatsModify(data.statsModify);
        if (data.startTimeSpawn > 0f) yield return new WaitForSeconds(data.startTimeSpawn);

        var delayPerTime = new WaitForSeconds(data.cooldown);
        // Taken after the start wait, so the end is measured from here: a row running from 10 to
        // 40 lasts 30 s from this moment. An end time of 0 pushes the end about 2.1 billion
        // seconds away, in effect endless.
        float t = Time.time;
        float endTime = data.endTimeSpawn == 0f ? t + 2147483648f : t + (data.endTimeSpawn - data.startTimeSpawn);
        int enemyCount = 0;
        var enemyRow = DataManager.EnemiesData?.GetById(data.enemyId) ?? default;
        var enemyObject = string.IsNullOrEmpty(enemyRow.prefab) ? null : Resources.Load<GameObject>(enemyRow.prefab);
        if (enemyObject is null)
        {
            Log.Error($"[Stage] enemy \"{data.enemyId}\" has no template; its phase does not spawn");
            yield break;
        }
        int enemyBonus = 0;
        float bonusTime = t;

        var info = BattleContext.StageInfo!;
        // Reached after the start wait, so the announcement falls when the latest-starting phase
        // begins. Stages with a final boss skip it.
        if (!info.IsHaveBoss && data.startTimeSpawn >= LargestStartTime() && !_isShowFinalWave)
        {
            _isShowFinalWave = true;
            EventBus.Emit("BattleFinalWaveApper");
        }

        while (true)
        {
            // Tested once per pass, so a batch already under way is finished before the phase
            // ends.
            if (Time.time > endTime || _isFinalBossAppear) yield break;
            info.TotalEnemyInMap = CountEnemiesInMap();
            int max = _stageData.maxEnemyInMap;
            // Bosses still being announced are not in the registry yet, so their held slots are
            // added to the live count.
            int occupied = info.TotalEnemyInMap + _reservedBossSlots;
            if (occupied < max)
            {
                // Each pass adds at most one bonus step, and bonusTime advances by the fixed delay
                // rather than to the current time, so a late pass does not shift the later steps.
                if (Time.time >= bonusTime + data.delayBonusSpawn)
                {
                    bonusTime += data.delayBonusSpawn;
                    enemyBonus += data.enemyBonus;
                }
                int want = data.enemyPerTime + enemyBonus;
                int free = max - occupied;
                // With a cap of 30, 25 places occupied and 8 wanted, 5 are free and 5 spawn; the
                // missing 3 are not carried over.
                int enemiesSpawn = free >= want ? want : Math.Max(free, 0);
                // The percentage applies to the batch already cut to the free room, for ordinary
                // enemies only, and is truncated: 25% of 10 adds 2.
                if (data.enemyType == EnumBase.EnemyTypes.Enemy && BattleManager.EnemySpawnBonus != 0f)
                    enemiesSpawn += (int)(BattleManager.EnemySpawnBonus * enemiesSpawn / 100f);
                // Drawn once per batch, so a circle keeps even spacing while its starting angle
                // varies between batches.
                float randomCircleAngle = Engine.Random.Range(1f, 20f);
                bool boss = data.enemyType is EnumBase.EnemyTypes.MiniBoss or EnumBase.EnemyTypes.FinalBoss;
                int reserved = boss ? enemiesSpawn : 0;
                _reservedBossSlots += reserved;

                for (int i = 0; i < enemiesSpawn; i++)
                {
                    if (BattleContext.BattleEnded) yield return null;
                    if (boss)
                    {
                        StageHooks.PlaySound(EnumBase.Sounds.sfx_ingame_boss_appear);
                        EventBus.Emit("BattleBossApper", data.enemyType);
                        yield return new WaitForSeconds(BossAnnounceSeconds);
                    }
                    Vector3 position = SpawnPosition(data, enemiesSpawn, i, randomCircleAngle);
                    SpawnOne(enemyObject, data, statsModify, position);
                    // The slot is given back right after the enemy is taken, with no yield
                    // between, so other phases never see the place as free.
                    if (reserved > 0)
                    {
                        reserved--;
                        _reservedBossSlots--;
                    }
                    if (data.enemyType == EnumBase.EnemyTypes.FinalBoss)
                    {
                        StageHooks.PlayBossMusic();
                        _isFinalBossAppear = true;
                        _renewPosSpace = RenewPosSpaceFinalBoss;
                    }
                    enemyCount++;
                }
                // The limit is tested after a whole batch, and -1 means no limit. With a limit of
                // 5 and batches of 3, the phase stops after 6.
                if (data.totalEnemy != -1 && enemyCount >= data.totalEnemy) yield break;
            }
            // Also reached when the map was full, so a blocked phase tries again after its normal
            // cooldown.
            yield return delayPerTime;
        }
    }

    /// <summary>Active registry entries that are not crates (ruins and bosses count).</summary>
    public static int CountEnemiesInMap() => s_enemies.CountInBattle();

    private Vector3 SpawnPosition(StageSpawnDetailModel data, int batch, int i, float randomCircleAngle)
    {
        if (data.appearType == EnumBase.EnemyAppearTypes.Circle)
        {
            var focus = FocusPoint();
            // Splits the full turn evenly over the batch: 4 enemies starting at 10 degrees stand
            // at 10, 100, 190 and 280. With sine on X, angle 0 points straight up.
            float theta = (randomCircleAngle + 360f / batch * i) * (MathF.PI / 180f);
            return new Vector3(focus.X + data.appearRadius * MathF.Sin(theta), focus.Y + data.appearRadius * MathF.Cos(theta), focus.Z);
        }
        if (_isHaveTower)
        {
            var focus = FocusPoint();
            int d = Engine.Random.Range(13, 18);
            float phi = Engine.Random.Range(0, 360) * (MathF.PI / 180f);
            return new Vector3(focus.X + d * MathF.Sin(phi), focus.Y + d * MathF.Cos(phi), focus.Z);
        }
        return ViewportToWorld(GetPositionOutCamera(data.appearType));
    }

    /// <summary>
    /// Falls back to the world origin when there is nothing to focus on.
    /// </summary>
    private Vector3 FocusPoint() => GetFocusTransform()?.position ?? Vector3.Zero;

    private void SpawnOne(GameObject template, StageSpawnDetailModel data, Dictionary<RPGStatType, float>? statsModify, Vector3 position)
    {
        var detail = TakeEnemy(template, position);
        var enemy = detail.Controller;
        // The unusable object is hidden instead of left in view, but the caller still counts it
        // toward the phase's total.
        if (enemy is null)
        {
            Log.Error($"[Stage] template of \"{data.enemyId}\" has no enemy component");
            detail.GObject.SetActive(false);
            return;
        }
        // Only a newly created enemy receives its identity; a pooled one keeps it, while type,
        // level, stats, movement and experience are set again below because they depend on the
        // row.
        if (detail.IsNewCreate) enemy.SetData(data.enemyId ?? "", data.powerId, data.enemyLevel);
        enemy.SetType(data.enemyType);
        enemy.SetLevel(data.enemyLevel, data.powerId, statsModify);
        enemy.SetMoveType(data.moveType);
        enemy.SetExpType(data.expType, data.expDropRate);
        s_enemies.MarkDirty();
    }

    // ---- positions ------------------------------------------------------------------------------------------

    /// <summary>A viewport point just outside the screen for an appear type (Circle is placed by the phase itself).</summary>
    public Vector3 GetPositionOutCamera(EnumBase.EnemyAppearTypes apearType)
    {
        // L gives a coordinate just below 0, R one just above 1, and F any point along a side,
        // slightly past both corners. L serves for left and bottom, R for right and top.
        float L() => Engine.Random.Range(_minLeftSpace, _maxLeftSpace);
        float R() => Engine.Random.Range(_minRightSpace, _maxRightSpace);
        float F() => Engine.Random.Range(_maxLeftSpace, _maxRightSpace);
        // Turns the camera's z into a viewport depth: a camera at z = -10 gives 10, the distance
        // to the z = 0 plane.
        float z = -(Camera.main?.transform.position.Z ?? 0f);
        switch (apearType)
        {
            case EnumBase.EnemyAppearTypes.Normal:
                // Picks a side at random, in the order left, bottom, right, top, then a random
                // point along it.
                switch (Engine.Random.Range(0, 4))
                {
                    case 0: { float x = L(); return new Vector3(x, F(), z); }
                    case 1: { float x = F(); return new Vector3(x, L(), z); }
                    case 2: { float x = R(); return new Vector3(x, F(), z); }
                    default: { float x = F(); return new Vector3(x, R(), z); }
                }
            case EnumBase.EnemyAppearTypes.TopLeft: { float x = L(); return new Vector3(x, R(), z); }
            case EnumBase.EnemyAppearTypes.TopMid: return new Vector3(0.5f, R(), z);
            case EnumBase.EnemyAppearTypes.TopRight: { float x = R(); return new Vector3(x, R(), z); }
            case EnumBase.EnemyAppearTypes.Right: return new Vector3(R(), 0.5f, z);
            case EnumBase.EnemyAppearTypes.BotRight: { float x = R(); return new Vector3(x, L(), z); }
            case EnumBase.EnemyAppearTypes.BotMid: return new Vector3(0.5f, L(), z);
            case EnumBase.EnemyAppearTypes.BotLeft: { float x = L(); return new Vector3(x, L(), z); }
            case EnumBase.EnemyAppearTypes.Left: return new Vector3(L(), 0.5f, z);
            // Circle ends up here too, so a caller must handle it beforehand, as SpawnPosition
            // does.
            default: throw new ArgumentOutOfRangeException(nameof(apearType), apearType, "appear type has no screen edge");
        }
    }

    /// <summary>
    /// The main camera's viewport-to-world conversion; with no camera (a bare headless run) a portrait view of
    /// the default size centred on the focus stands in.
    /// </summary>
    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        var cam = Camera.main;
        if (cam is not null) return cam.ViewportToWorldPoint(viewport);
        var c = FocusPoint();
        // The width works out at 10.8, so a viewport x of -0.05 lands 0.55 × 10.8 = 5.94 units
        // left of the focus.
        const float height = 19.2f, width = height * 9f / 16f;
        return new Vector3(c.X + (viewport.X - 0.5f) * width, c.Y + (viewport.Y - 0.5f) * height, 0f);
    }

    /// <summary>The point <paramref name="center"/> + (radius·sin θ, radius·cos θ) with θ in degrees.</summary>
    public static Vector3 RandomCircle(Vector3 center, float radius, float angel)
    {
        // Angles run clockwise from straight up: 0 is above the center and 90 is to its right.
        float a = angel * (MathF.PI / 180f);
        return new Vector3(center.X + radius * MathF.Sin(a), center.Y + radius * MathF.Cos(a), center.Z);
    }
}
