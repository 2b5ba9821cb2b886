/*
 * Places the defended tower, the ruins and the crates of a stage, decides how the stage is won,
 * and applies blasts and freezes to enemies. ChooseWinWatcher reads BattleContext.StageInfo, so
 * that must be set first; it then registers the listeners or starts the polling check that lead to
 * RecordWin. The ruin and final boss handlers keep their progress in StageInfo. The polling check
 * and the screen-wide effects instead walk the shared registry s_enemies. Crates sit outside both:
 * they don't hold up a win, and the effects pass over them.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Battle;

/// <summary>The defended tower's set-up (its behaviour is the tower's own).</summary>
public interface ITower
{
    void InitWeapon(string[]? skillId, int[]? skillLevel);
    void InitStats(int powerId, int level);
}

/// <summary>An off-screen pointer that shows where an object is.</summary>
public interface ITargetPointer
{
    void SetTargetObject(GameObject target);
}

// Towers, ruins and crates, the three wins decided here and the hero's screen-wide effects on every enemy.
public partial class SpawnEnemyManager
{
    public const string ArrowViewToTowerPath = "Prefabs/Objects/ArrowViewToTower";
    public const string ArrowViewToRuinPath = "Prefabs/Objects/ArrowViewToRuin";
    public const float ClearAllCheckPeriod = 2f;
    public const float CubeBoxCheckPeriod = 1f;

    /// <summary>Whether the clear-all check is running (tests and the tester panel read it).</summary>
    public bool IsClearAllCheckRunning { get; private set; }

    // ---- tower ----------------------------------------------------------------------------------------------

    private IEnumerator SpawnTowerByPhase(StageSpawnTowerModel row)
    {
        if (row.startTimeSpawn > 0f) yield return new WaitForSeconds(row.startTimeSpawn);
        // A missing table gives a default row, and an empty prefab skips the load, so both end at
        // the logged exit below with nothing placed.
        var towerRow = DataManager.TowerData?.GetById(row.towerId) ?? default;
        var template = string.IsNullOrEmpty(towerRow.prefab) ? null : Resources.Load<GameObject>(towerRow.prefab);
        if (template is null)
        {
            Log.Error($"[Stage] tower {row.towerId} has no template");
            yield break;
        }
        var at = new Vector3(Coord(row.vectorSpawn, 0), Coord(row.vectorSpawn, 1), 0f);
        var tower = PoolingManager.Instance.Show(template, at);
        // An object without an ITower component is still kept as the tower and pointed at; it just
        // gets no weapon or stats.
        if (tower.GetComponent<ITower>() is { } t)
        {
            t.InitWeapon(row.skillId, row.skillLevel);
            t.InitStats(row.powerId, row.level);
        }
        _towerObject = tower;
        ShowPointer(ArrowViewToTowerPath, tower);
    }

    /// <summary>
    /// A null or short array reads as 0 instead of throwing, so [3] places an object at (3, 0).
    /// </summary>
    private static float Coord(float[]? v, int i) => v is not null && i < v.Length ? v[i] : 0f;

    /// <summary>
    /// The pointer starts at the hero, or at the origin when there is no player. A missing pointer
    /// template is skipped without a log, as the target works without it.
    /// </summary>
    private static void ShowPointer(string path, GameObject target)
    {
        var template = Resources.Load<GameObject>(path);
        if (template is null) return;
        var at = BattleContext.Player?.position ?? Vector3.Zero;
        PoolingManager.Instance.Show(template, at).GetComponent<ITargetPointer>()?.SetTargetObject(target);
    }

    // ---- ruins ----------------------------------------------------------------------------------------------

    /// <summary>Places one ruin of the stage at its own point.</summary>
    public void SpawnRuinByPhase(StageSpawnRuinDetailModel row)
    {
        var statsModify = BuildStatsModify(row.statsModify);
        var enemyRow = DataManager.EnemiesData?.GetById(row.ruinId) ?? default;
        var template = string.IsNullOrEmpty(enemyRow.prefab) ? null : Resources.Load<GameObject>(enemyRow.prefab);
        if (template is null)
        {
            Log.Error($"[Stage] ruin \"{row.ruinId}\" has no template");
            return;
        }
        var at = new Vector3(Coord(row.vectorSpawn, 0), Coord(row.vectorSpawn, 1), 0f);
        var detail = PoolingManager.Instance.ShowReturnDetail<IEnemy>(template, at);
        ShowPointer(ArrowViewToRuinPath, detail.GObject);
        var enemy = detail.Controller;
        if (enemy is null)
        {
            Log.Error($"[Stage] ruin template of \"{row.ruinId}\" has no enemy component");
            return;
        }
        // A reused pooled instance skips this block, so anything that must be renewed on each
        // spawn belongs after it, as type, level and locks do.
        if (detail.IsNewCreate)
        {
            PushEnemyToList(detail.GObject.transform, enemy);
            enemy.SetData(row.ruinId ?? "", row.powerId, row.level);
        }
        if (enemy is IRuin ruin)
        {
            // The ruin gets a list of its own, so adding or removing drops there leaves the stage
            // row's array alone. Null stays null.
            ruin.SetItemDrop(row.itemsDrop is null ? null : new List<StageSpawnRuinDetailItemDropModel>(row.itemsDrop));
            ruin.SetMoveType(row.moveType);
        }
        enemy.SetType(EnumBase.EnemyTypes.Ruin);
        enemy.SetLevel(row.level, row.powerId, statsModify);
        // Assigned for both outcomes, so a reused ruin doesn't keep the lock of its previous
        // spawn.
        enemy.LockMove = row.moveType == EnumBase.TowerMoveTypes.None;
        enemy.LockFlip(true);
        s_enemies.MarkDirty();
    }

    // ---- wins -----------------------------------------------------------------------------------------------

    private void ChooseWinWatcher()
    {
        // The order of the tests sets the priority: a stage with both ruins and a tower is won by
        // its ruins. A stage with only a tower registers no win here. Otherwise the final boss
        // listener is added, and the clear-all check joins it only when the stage has no boss.
        var info = BattleContext.StageInfo!;
        if (info.IsHaveRuin)
        {
            EventBus.AddListener("BattleDestroyRuin", OnRuinDestroyed, this);
            return;
        }
        if (info.IsHaveTower) return;
        EventBus.AddListener("BattleFinalBossKilled", OnFinalBossKilled, this);
        if (!info.IsHaveBoss) ValidClearAllEnemy(LargestEndTime()).Forget();
    }

    /// <summary>
    /// The count of destroyed ruins is also the index of the next one to place. With a target of 3,
    /// the first loss places ruins[1], the second ruins[2], and the third records the win and shows
    /// 0 remaining. Index 0 is not placed by this handler. If the array is shorter than the target,
    /// no further ruin appears.
    /// </summary>
    private void OnRuinDestroyed()
    {
        var info = BattleContext.StageInfo;
        if (info is null) return;
        info.RuinDestroyed++;
        var ruins = _ruinData.detail ?? [];
        if (info.RuinDestroyed < info.RuinTarget)
        {
            if (info.RuinDestroyed < ruins.Length) SpawnRuinByPhase(ruins[info.RuinDestroyed]);
        }
        else
        {
            RecordWin();
        }
        SetRuinRemaining(info.RuinTarget - info.RuinDestroyed);
    }

    private void OnFinalBossKilled()
    {
        var info = BattleContext.StageInfo;
        if (info is null) return;
        info.FinalBossKillded++;
        if (info.FinalBossKillded >= info.FinalBossTarget) RecordWin();
    }

    /// <summary>
    /// The result is set before the event goes out, so a BattleEnd listener that reads it finds the
    /// win.
    /// </summary>
    private static void RecordWin()
    {
        StageHooks.SetBattleWin(true);
        EventBus.Emit("BattleEnd");
    }

    /// <summary>
    /// After the first wait, every 2 s: win once no live enemy (crates aside) is left. The check ends when its
    /// battle ends or its spawner is gone, so it never records a win for a battle that is over or was left.
    /// </summary>
    public async Task ValidClearAllEnemy(float battleTimeDelay)
    {
        var token = StageHooks.BattleToken();
        // Kept for the whole check, so that BelongsHere can tell when s_enemies has been replaced
        // by another battle's registry.
        var registry = s_enemies;
        IsClearAllCheckRunning = true;
        try
        {
            // With a delay of 60 s the first look at the enemies comes at about 62 s, because each
            // round waits before it looks.
            await EngineTask.Delay(RoundToMs(battleTimeDelay), token);
            while (true)
            {
                if (!BelongsHere(registry)) return;
                await EngineTask.Delay(ClearAllCheckPeriod, token);
                // Tested again because the battle may have ended or been replaced during the wait;
                // without this, an emptied field could count as a win.
                if (!BelongsHere(registry)) return;
                if (!AnyLiveEnemy(registry))
                {
                    RecordWin();
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The next battle was entered.
        }
        finally
        {
            // Runs on a win, an early return and a cancellation alike, so the flag can't stay set
            // after the check stops.
            IsClearAllCheckRunning = false;
        }
    }

    private bool BelongsHere(EnemyRegistry registry) =>
        !BattleContext.BattleEnded && this != null && ReferenceEquals(Current, this) && ReferenceEquals(s_enemies, registry);

    /// <summary>
    /// Returns seconds, not milliseconds, rounded to three decimals: 1.23456 becomes 1.235.
    /// </summary>
    private static float RoundToMs(float seconds) => MathF.Round(seconds * 1000f) / 1000f;

    /// <summary>
    /// An empty registry gives false, which the caller treats as cleared. Dead enemies still
    /// registered don't count.
    /// </summary>
    private static bool AnyLiveEnemy(EnemyRegistry registry)
    {
        for (int i = 0; i < registry.Count; i++)
        {
            var e = registry.EnemyAt(i);
            if (e.States.Live && e.EnemyType != EnumBase.EnemyTypes.CubeBox) return true;
        }
        return false;
    }

    // ---- crates ---------------------------------------------------------------------------------------------

    private IEnumerator SpawnCubeBox()
    {
        _spawnCubeBoxController = new SpawnCubeBoxController();
        _spawnCubeBoxController.InitData(_cubeBoxTemplate, _stageBox.spawnDistance, _stageBox.boxSpacing);
        var listBoxRate = DataManager.BoxDrop?.GetAll() ?? [];
        var listRate = new List<float>(listBoxRate.Length);
        // Rates are added in row order, because the index picked from this list is used on
        // listBoxRate as well.
        foreach (var row in listBoxRate) listRate.Add(row.rate);

        if (_stageBox.cubeBoxStartTime > 0) yield return new WaitForSeconds(_stageBox.cubeBoxStartTime);
        if (listBoxRate.Length == 0 || _cubeBoxTemplate is null) yield break;

        var delayTimeChecked = new WaitForSeconds(CubeBoxCheckPeriod);
        // Read after the start delay, so ground covered during that delay doesn't count towards
        // the first drop.
        Vector2 lastPosSpawn = HeroXY();
        int boxSpawned = 0;
        // The bonus is a percentage and the fraction is cut off: 10 crates with a bonus of 15 give
        // 11.5, so 11.
        int totalCubeBox = (int)(_stageBox.totalCubeBox + BattleManager.CubeBoxQuantityBonus * _stageBox.totalCubeBox / 100f);
        // The total is tested between batches, not inside one: with 24 of 25 spawned, a batch of 3
        // ends at 27. The final boss's appearance ends the drops for good.
        while (!_isFinalBossAppear && boxSpawned < totalCubeBox)
        {
            // Distance is a straight line from the hero's position at the last drop, so circling
            // near that spot earns nothing.
            if (StageHooks.IsJoystickHeld() && Vector2.Distance(lastPosSpawn, HeroXY()) > _stageBox.moveDistance)
            {
                int pick = listRate.GetIndexInRate();
                int quantity = listBoxRate[pick].quantity;
                for (int q = 0; q < quantity; q++)
                {
                    _spawnCubeBoxController.SpawnObject(GetRandomCubeBoxPositionOutCamera());
                    lastPosSpawn = HeroXY();
                    boxSpawned++;
                }
            }
            yield return delayTimeChecked;
        }
    }

    private static Vector2 HeroXY()
    {
        var p = BattleContext.Player?.position ?? Vector3.Zero;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A drop point about 12 units ahead of where the player steers.</summary>
    public Vector3 GetRandomCubeBoxPositionOutCamera()
    {
        var focus = FocusPoint();
        var dir = StageHooks.JoystickDirection() * (_maxCubeBoxRightSpace + 10f);
        // Drawn anew on each call, so the crates of one batch land up to 1 unit around the aimed
        // point instead of on top of each other.
        var jitter = Engine.Random.insideUnitCircle;
        return new Vector3(focus.X + dir.X + jitter.X, focus.Y + dir.Y + jitter.Y, 0f);
    }

    // ---- screen-wide effects --------------------------------------------------------------------------------

    private void OnExplodeToAll() => StartCoroutine(PushDamageByExplode());

    private void OnExplodeRevivalToAll() => StartCoroutine(PushDamageRevivalByExplode());

    private void OnFreezeToAll() => StartCoroutine(PushFreezeByExplode());

    /// <summary>
    /// Blasts every active enemy that is not a crate, then reports how many of them died (the kill counter
    /// counts deaths, not every enemy the blast touched).
    /// </summary>
    public IEnumerator PushDamageByExplode()
    {
        // Filled before the first hit, so changes to the registry during the blast can't shift the
        // loop.
        var snapshot = new List<IEnemy>();
        var list = s_enemies;
        for (int i = 0; i < list.Count; i++)
            if (list.IsActive(i) && list.EnemyAt(i).EnemyType != EnumBase.EnemyTypes.CubeBox) snapshot.Add(list.EnemyAt(i));
        int killed = 0;
        foreach (var e in snapshot)
        {
            // An enemy that was already dead but still active is hit without being counted: of 10
            // hit with 2 already dead, 5 new deaths report 5.
            bool wasLive = e.States.Live;
            e.PushDamageByExplode();
            if (wasLive && !e.States.Live) killed++;
        }
        EventBus.Emit("BattleEnemyKilledByExplode", killed);
        yield return null;
    }

    public IEnumerator PushDamageRevivalByExplode()
    {
        // The copy holds inactive entries too; activity is tested just before each hit, so an
        // enemy switched off by an earlier hit is skipped. No kill count is sent here.
        var snapshot = Snapshot();
        foreach (var (go, e) in snapshot)
            if (go != null && go.activeInHierarchy && e.EnemyType != EnumBase.EnemyTypes.CubeBox) e.PushDamageRevivalByExplode();
        yield return null;
    }

    /// <summary>Freezes the active enemies one per frame, in registry order.</summary>
    public IEnumerator PushFreezeByExplode()
    {
        var snapshot = Snapshot();
        foreach (var (go, e) in snapshot)
        {
            // Tested on the enemy's own turn, since frames have passed since the copy was made.
            // Each freeze runs as its own coroutine, so the loop doesn't wait for it to end.
            if (go != null && go.activeInHierarchy && e.EnemyType != EnumBase.EnemyTypes.CubeBox) StartCoroutine(e.PushFreezeAction());
            // Skipped entries use up a frame too, so 30 registered entries take 30 frames.
            yield return null;
        }
    }

    private static List<(GameObject, IEnemy)> Snapshot()
    {
        var list = s_enemies;
        var snapshot = new List<(GameObject, IEnemy)>(list.Count);
        for (int i = 0; i < list.Count; i++) snapshot.Add((list.ObjectAt(i), list.EnemyAt(i)));
        return snapshot;
    }
}
