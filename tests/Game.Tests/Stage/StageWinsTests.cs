/*
 * Checks the ways a battle is won (last ruin, final boss kills, cleared map) and the blast and
 * crate rules around them. Each win is observed through the BattleEnd event, counted in _ends, so
 * the tests can tell one win from none or from a repeated one. Most tests write their table rows
 * first, start a spawner, then kill enemies or emit events and step the clock up to and past the
 * moment of the win. Crate tests also drive the scatterer and a single crate directly.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Stage;

/// <summary>Ruins, final bosses and the clear-all win; the screen-wide blast; crates and their scatterer.</summary>
public class StageWinsTests : StageFixture
{
    private int _ends;

    /// <summary>
    /// The base constructor, with its reset, has finished before this body runs, so the listener is
    /// added to the state the test will use.
    /// </summary>
    public StageWinsTests() => EventBus.AddListener("BattleEnd", () => _ends++);

    [Fact]
    public void Every_timed_stage_brings_its_final_boss_at_least_a_minute_before_its_time_runs_out()
    {
        // Reads the shipped tables, so a change of stage data can fail this test. A stage of 300 s
        // needs its final boss at 240 s or earlier.
        var timed = DataManager.StageInfo!.dataGroups!.Where(s => s.totalTime > 0).ToList();
        Assert.NotEmpty(timed);
        foreach (var stage in timed)
        {
            var bosses = DataManager.StageSpawn!.GetById(stage.stageId).details!.Where(d => d.enemyType == EnumBase.EnemyTypes.FinalBoss).ToList();
            Assert.All(bosses, b => Assert.True(b.startTimeSpawn <= stage.totalTime - 60,
                $"{stage.stageId}: {b.enemyId} comes at {b.startTimeSpawn} s of {stage.totalTime} s"));
        }
    }

    [Fact]
    public void Ruins_stand_one_at_a_time_and_the_last_one_wins()
    {
        var s = MakeSpawner("Stage3", spawnEnemy: false);
        var info = BattleContext.StageInfo!;
        Assert.True(info.IsHaveRuin);
        Assert.False(info.CooldownEndIsWin);
        Assert.Equal(3, info.RuinTarget);
        Assert.Equal("3", s.RuinRemainingText);
        var rows = DataManager.StageSpawnRuin!.GetById("Stage3").detail!;

        for (int k = 0; k < 3; k++)
        {
            // Exactly one ruin is alive on each round, so the next one may appear only after the
            // current one has fallen.
            var ruin = Assert.Single(Live(EnumBase.EnemyTypes.Ruin));
            Assert.Equal(new Vector3(rows[k].vectorSpawn![0], rows[k].vectorSpawn![1], 0), ruin.transform.position);
            Assert.Equal(0, _ends);
            int dropsBefore = UnityLikeCount<ItemDropController>();
            // Zero health and one frame must be enough for the whole chain: the ruin falls, its
            // items drop, the text counts down and the next ruin stands.
            ruin.CurrentHealth = 0;
            Host.Step();
            int expectedDrops = rows[k].itemsDrop!.Sum(d => d.itemDropNumber);
            // Compared as a difference, because drops of earlier ruins are still lying on the map.
            Assert.Equal(expectedDrops, UnityLikeCount<ItemDropController>() - dropsBefore);
            // After rounds 0, 1 and 2 the text reads 2, 1 and 0.
            Assert.Equal((3 - k - 1).ToString(), s.RuinRemainingText);
        }
        Assert.Equal(1, _ends);
        Assert.True(info.IsWin);
        Assert.Empty(Live(EnumBase.EnemyTypes.Ruin));
    }

    [Fact]
    public void A_ruin_stage_without_ruins_never_wins_by_ruins()
    {
        // Replaced before the spawner starts. With no rows the remaining count is 0 from the
        // beginning, and that must not be taken for a last ruin destroyed.
        DataManager.StageSpawnRuin = new StageSpawnRuinCollection { dataGroups = [new StageSpawnRuinModel { stageId = "Stage3", detail = [] }] };
        var s = MakeSpawner("Stage3", spawnEnemy: false);
        Host.RunFor(5f);
        Assert.Equal("0", s.RuinRemainingText);
        Assert.Equal(0, _ends);
    }

    [Fact]
    public void Final_boss_kills_win_once_they_reach_the_number_of_final_boss_rows()
    {
        // The first row brings two bosses per batch but still counts once: two rows make a target
        // of 2, not 3.
        SetStage("T", [EnumBase.BattleWinConditions.Survivor], 10,
            Phase("Boss1", EnumBase.EnemyTypes.FinalBoss, start: 100, total: 1, perTime: 2),
            Phase("Boss1", EnumBase.EnemyTypes.FinalBoss, start: 200, total: 1));
        MakeSpawner("T", spawnEnemy: false);
        var info = BattleContext.StageInfo!;
        Assert.Equal(2, info.FinalBossTarget);
        // Spawning is off, so the kills are reported by event alone. The first leaves the battle
        // open at 1 of 2 and the second ends it.
        EventBus.Emit("BattleFinalBossKilled");
        Assert.Equal(1, info.FinalBossKillded);
        Assert.Equal(0, _ends);
        EventBus.Emit("BattleFinalBossKilled");
        Assert.Equal(1, _ends);
        Assert.True(info.IsWin);
    }

    [Fact]
    public void Clear_all_wins_two_seconds_after_the_last_phase_once_only_crates_are_left()
    {
        // The cooldown of 100 s outlasts the phase's end at 10 s, so one batch of 3 is all that
        // comes.
        SetStage("T", [EnumBase.BattleWinConditions.Survivor], 10, Phase(perTime: 3, cooldown: 100, end: 10));
        MakeSpawner("T");
        // A registered crate stays alive throughout and must not hold back the win.
        var crate = EngineObject.Instantiate(Resources.Load<GameObject>(StageTemplates.CubeBoxPath)!);
        SpawnEnemyManager.PushEnemyToList(crate.transform, crate.GetComponent<IEnemy>()!);
        Host.FrameSeconds = 0.05f;
        // Stops at about 13 s, after the 12 s check has found three enemies alive. The kills then
        // wait for the 14 s check: nothing at 13.85 s, a win at 14.05 s.
        Host.RunFor(13f);
        Assert.Equal(0, _ends);
        var enemies = Live(EnumBase.EnemyTypes.Enemy);
        Assert.Equal(3, enemies.Count);
        foreach (var e in enemies) e.Die();
        // Checks run at 12 s, 14 s, ...: the next one after the kills wins.
        Host.RunFor(0.85f);
        Assert.Equal(0, _ends);
        Host.RunFor(0.2f);
        Assert.Equal(1, _ends);
        Assert.True(BattleContext.StageInfo!.IsWin);
    }

    [Fact]
    public void Clear_all_check_stops_when_its_battle_ends()
    {
        SetStage("T", [EnumBase.BattleWinConditions.Survivor], 10, Phase(perTime: 1, cooldown: 100, end: 4));
        var s = MakeSpawner("T");
        // The phase ends at 4 s and the check starts two seconds later, so at 7 s it is running.
        Host.RunFor(7f);
        Assert.True(s.IsClearAllCheckRunning);
        BattleContext.BattleEnded = true;
        // With the enemies dead the map meets the win condition, so only the ended battle keeps a
        // win from being reported.
        foreach (var e in Live()) e.Die();
        Host.RunFor(6f);
        Assert.False(s.IsClearAllCheckRunning);
        // Taking the flag back must not revive the stopped check, or it would win on the empty
        // map.
        BattleContext.BattleEnded = false;
        Host.RunFor(6f);
        Assert.Equal(0, _ends);
    }

    [Fact]
    public void The_blast_reports_the_enemies_it_killed_not_every_one_it_touched()
    {
        SetStage("T", [EnumBase.BattleWinConditions.Survivor], 100,
            Phase(perTime: 12, cooldown: 100), Phase("MiniBoss1", EnumBase.EnemyTypes.MiniBoss, perTime: 1, cooldown: 100, total: 1));
        MakeSpawner("T");
        Host.RunFor(3.5f);
        for (int k = 0; k < 2; k++)
        {
            var crate = EngineObject.Instantiate(Resources.Load<GameObject>(StageTemplates.CubeBoxPath)!);
            SpawnEnemyManager.PushEnemyToList(crate.transform, crate.GetComponent<IEnemy>()!);
        }
        Assert.Single(Live(EnumBase.EnemyTypes.MiniBoss));
        // An inactive entry stays in the registry but must not count as a kill.
        Live(EnumBase.EnemyTypes.Enemy)[0].gameObject.SetActive(false);
        var reported = new List<int>();
        EventBus.AddListener<int>("BattleEnemyKilledByExplode", reported.Add);
        EventBus.Emit("BattleExplodeToAllEnemy");
        Host.Step(2);
        // One report only, of 12 enemies less the inactive one. The mini boss and both crates
        // survive and are left out of the number.
        Assert.Equal([11], reported);
        Assert.Single(Live(EnumBase.EnemyTypes.MiniBoss));
        Assert.Equal(2, Live(EnumBase.EnemyTypes.CubeBox).Count);
    }

    [Fact]
    public void Each_crate_gets_the_full_retry_budget()
    {
        MakeSpawner("Stage1", spawnEnemy: false);
        var scatter = new SpawnCubeBoxController();
        // A scatter radius of 0 makes every try land on the requested point, and the 2 is the
        // spacing that a standing crate blocks.
        scatter.InitData(Resources.Load<GameObject>(StageTemplates.CubeBoxPath), 0f, 2f);
        var first = scatter.SpawnObject(Vector3.Zero);
        Assert.NotNull(first);
        // With no scatter radius every candidate is the blocked point itself.
        Assert.Null(scatter.SpawnObject(Vector3.Zero));
        Assert.Equal(scatter.maxAttempts, scatter.currentAttempt);
        // This point is 20 units from the first crate and therefore free. The call succeeds only
        // if the attempt count starts again after the exhausted one before it.
        Assert.NotNull(scatter.SpawnObject(new Vector3(20, 0, 0)));
        Assert.Null(scatter.SpawnObject(new Vector3(20, 0, 0)));
        Assert.Equal(scatter.maxAttempts, scatter.currentAttempt);
        // The two failed calls must leave no crate behind.
        Assert.Equal(2, Live(EnumBase.EnemyTypes.CubeBox).Count);
    }

    /// <summary>
    /// The 16 is four drops of 4: after 12 crates the budget of 10 plus 50 %, or 15, is not yet
    /// spent, and the last drop is not trimmed.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 16)]
    public void Crates_drop_only_while_the_hero_is_steered_until_the_budget_is_spent(bool steering, int expected)
    {
        DataManager.BoxDrop = new BoxDropCollection { dataGroups = [new BoxDropModel { quantity = 4, rate = 1 }] };
        BattleManager.CubeBoxQuantityBonus = 50;
        StageHooks.IsJoystickHeld = () => steering;
        StageHooks.JoystickDirection = () => Vector2.UnitX;
        // Start is held back so that the box row below is in place before the step that runs it.
        MakeSpawner("Stage1", spawnEnemy: false, start: false);
        DataManager.StageBox = new StageBoxCollection
        {
            dataGroups = [new StageBoxModel { stageId = "Stage1", totalCubeBox = 10, cubeBoxStartTime = 1, moveDistance = 8, spawnDistance = 3, boxSpacing = 0.1f }],
        };
        Host.Step();
        Host.FrameSeconds = 0.1f;
        // The hero covers 120 units in 12 s, far more than four drops at a move distance of 8
        // need, so the budget is what stops them.
        for (int t = 0; t < 120; t++)
        {
            Hero.transform.position += new Vector3(1f, 0, 0);
            Host.Step();
        }
        Assert.Equal(expected, Live(EnumBase.EnemyTypes.CubeBox).Count);
    }

    [Fact]
    public void A_crate_breaks_on_its_hit_count_and_drops_once()
    {
        // With a bonus of 1 the crate stands after two hits and breaks on the third.
        BattleManager.HitToBreakCubeBoxBonus = 1;
        MakeSpawner("Stage1", spawnEnemy: false);
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(StageTemplates.CubeBoxPath)!);
        var crate = go.GetComponent<CubeBox>()!;
        int before = UnityLikeCount<ItemDropController>();
        crate.TakeDamage(new AttackModel());
        crate.TakeDamage(new AttackModel());
        Assert.True(go.activeSelf);
        crate.TakeDamage(new AttackModel());
        Assert.False(go.activeSelf);
        // A hit on the broken crate must not drop a second item.
        crate.TakeDamage(new AttackModel());
        Assert.Equal(1, UnityLikeCount<ItemDropController>() - before);
    }

    /// <summary>
    /// Use it as a difference of two calls, since it counts every component of the type in the
    /// scene.
    /// </summary>
    private static int UnityLikeCount<T>() where T : Component => EngineObject.FindObjectsOfType<T>().Length;
}
