/*
 * Sets up and tears down the battle ground that the stage tests share. The test framework builds a
 * new instance for each test, so the constructor and Dispose bracket every single test. Much of
 * the state is static (tables, battle context, run modifiers, registry), so a test that changes it
 * depends on the next constructor to restore it. The usual order in a test is SetStage with Phase
 * rows, then MakeSpawner, then steps of Host, then Live to read the result.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Stage;

/// <summary>A headless battle ground: shipped tables, stage templates, a hero, a camera; hooks and run modifiers reset.</summary>
public class StageFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly GameObject Hero;
    protected readonly Camera Cam;

    /// <summary>
    /// The reset comes before the tables are loaded, and loading undoes what SetStage replaced in
    /// an earlier test. Hero and camera exist before any spawner can start.
    /// </summary>
    public StageFixture()
    {
        Host = new HeadlessHost(1f / 60f);
        Game.Bus.Shell.GameRoot.ResetForTests();
        DataManager.LoadAllData();
        BattleManager.ResetRunModifiers();
        BattleContext.BattleEnded = false;
        BattleContext.StageInfo = null;
        Hero = new GameObject("Hero") { tag = "MainHero" };
        BattleContext.Player = Hero.transform;
        var camGo = new GameObject("Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 0, -10);
        Cam = camGo.AddComponent<Camera>();
    }

    /// <summary>A spawner for a stage; its Start (the scene start) runs on the next frame.</summary>
    protected SpawnEnemyManager MakeSpawner(string stageId, bool spawnEnemy = true, bool start = true)
    {
        // The fields are written between adding the component and the step, so they are in place
        // when Start runs. With start false the caller can still change tables and must step the
        // host itself.
        var go = new GameObject("Spawner");
        var s = go.AddComponent<SpawnEnemyManager>();
        s.StageIdOverride = stageId;
        s._spawnEnemy = spawnEnemy;
        s._cubeBoxTemplate = Resources.Load<GameObject>(StageTemplates.CubeBoxPath);
        if (start) Host.Step();
        return s;
    }

    /// <summary>Replaces one stage's rows for this test (the fixture reloads the shipped tables next time).</summary>
    protected static void SetStage(string stageId, EnumBase.BattleWinConditions[] wins, int maxEnemy, params StageSpawnDetailModel[] phases)
    {
        // Call this before the spawner starts. Box rows are emptied so that no scattered crates
        // join the counts, and the total time of -1 leaves the stage untimed.
        DataManager.StageInfo = new StageInfoCollection
        {
            dataGroups = [new StageInfoModel { stageId = stageId, mapId = "Map1", winConditions = wins, totalTime = -1, isActive = true }],
        };
        DataManager.StageSpawn = new StageSpawnCollection
        {
            dataGroups = [new StageSpawnModel { stageId = stageId, maxEnemyInMap = maxEnemy, details = phases }],
        };
        DataManager.StageBox = new StageBoxCollection { dataGroups = [] };
    }

    /// <summary>
    /// The defaults describe one Enemy1 each second from the start. An end of 0 and a total of -1
    /// set no limit: in the batch test a phase with end 0 still spawns at 8 s, and one with total
    /// -1 reaches 16 enemies.
    /// </summary>
    protected static StageSpawnDetailModel Phase(string enemy = "Enemy1", EnumBase.EnemyTypes type = EnumBase.EnemyTypes.Enemy,
        float start = 0, float end = 0, int perTime = 1, float cooldown = 1, int total = -1,
        EnumBase.EnemyAppearTypes appear = EnumBase.EnemyAppearTypes.Normal, float radius = 0, float delayBonus = 0, int bonus = 0) => new()
    {
        enemyId = enemy,
        enemyType = type,
        enemyLevel = 1,
        powerId = 1,
        statsModify = ["0"],
        appearType = appear,
        appearRadius = radius,
        startTimeSpawn = start,
        endTimeSpawn = end,
        enemyPerTime = perTime,
        cooldown = cooldown,
        delayBonusSpawn = delayBonus,
        enemyBonus = bonus,
        totalEnemy = total,
    };

    /// <summary>Active registry entries of a kind.</summary>
    protected static List<EnemyBaseController> Live(EnumBase.EnemyTypes? type = null)
    {
        // Entries come in registry order, which the ring test relies on. The list is a fresh copy,
        // so callers may kill or deactivate enemies while walking it.
        var list = new List<EnemyBaseController>();
        var reg = SpawnEnemyManager.EnemiesList;
        for (int i = 0; i < reg.Count; i++)
            if (reg.IsActive(i) && reg.EnemyAt(i) is EnemyBaseController e && (type is null || e.EnemyType == type)) list.Add(e);
        return list;
    }

    /// <summary>
    /// Clears the static battle context so nothing points at this test's hero. Replaced tables stay
    /// until the next constructor loads them again, and an override has to call this base version.
    /// </summary>
    public virtual void Dispose()
    {
        Game.Bus.Shell.GameRoot.ResetForTests();
        BattleContext.Player = null;
        BattleContext.StageInfo = null;
        BattleContext.BattleEnded = false;
    }
}
