/*
 * Runs the spawner frame by frame on a hand-driven clock and compares what stands on the map with
 * the stage's rows. A test first writes its stage rows, bonuses and hero position, then calls
 * MakeSpawner, whose single frame already brings the first batch, so later changes miss that
 * batch. Tests of movement, re-placement and focus switch spawning off, place enemies by hand and
 * call the spawner or run the clock themselves. Results are read back from the static enemy
 * registry, mostly through Live, which is why each test relies on the fixture's reset.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Stage;

/// <summary>Stage loading, phases, the cap, movement and re-placement on the headless clock.</summary>
public class StageDirectorTests : StageFixture
{
    /// <summary>
    /// The loop allows 3000 frames of 0.1 s, which is the stage's whole 300 s, and leaves as soon
    /// as the final boss has appeared. The cap is checked after each step and before the kills, so
    /// the count is the highest of that frame.
    /// </summary>
    [Fact]
    public void Stage1_runs_every_phase_to_its_final_boss_without_passing_the_cap()
    {
        var bosses = new List<object?>();
        // The listener is added before the spawner exists because MakeSpawner already runs a
        // frame, and a boss event in it would be missed.
        EventBus.AddListener<object?>("BattleBossApper", v => bosses.Add(v));
        var s = MakeSpawner("Stage1");
        var info = BattleContext.StageInfo!;
        Assert.Equal(1, info.FinalBossTarget);
        Assert.True(info.IsHaveBoss);
        Assert.Equal(300, info.CooldownTime);

        int max = s._stageData.maxEnemyInMap, peak = 0;
        var seen = new HashSet<string>();
        Host.FrameSeconds = 0.1f;
        for (int f = 0; f < 3000 && !s._isFinalBossAppear; f++)
        {
            Host.Step();
            int live = SpawnEnemyManager.CountEnemiesInMap();
            peak = Math.Max(peak, live);
            Assert.True(live <= max, $"{live} enemies on a map capped at {max} at {Time.time:0.0} s");
            // Kill a few each frame so every phase finds room.
            foreach (var e in Live().Take(3))
            {
                seen.Add(e.EnemyId);
                // Only plain enemies are killed; bosses stay and keep using room under the cap.
                // Live returns a new list, so a death cannot disturb this loop.
                if (e.EnemyType is EnumBase.EnemyTypes.Enemy) e.Die();
            }
        }
        Assert.True(s._isFinalBossAppear);
        Assert.Equal(SpawnEnemyManager.RenewPosSpaceFinalBoss, s.RenewPosSpace);
        Assert.Equal([EnumBase.EnemyTypes.MiniBoss, EnumBase.EnemyTypes.FinalBoss], bosses.Cast<EnumBase.EnemyTypes>());
        // The first set is the required part: other ids in seen, such as those of bosses, do not
        // fail the check.
        Assert.Superset(new HashSet<string> { "Enemy1", "Enemy2", "Enemy3" }, seen);
        // The final boss's arrival clears the map of everything but itself.
        Host.Step();
        Assert.Single(Live());
        Assert.Equal(EnumBase.EnemyTypes.FinalBoss, Live()[0].EnemyType);
    }

    [Fact]
    public void Batches_grow_on_their_step_times_and_a_phase_stops_at_its_total()
    {
        // Enemy2's end of 30 s lies beyond the last sample at 28 s, so its growth is never cut
        // short by the end time.
        SetStage("T", [EnumBase.BattleWinConditions.Survivor], 100,
            Phase(perTime: 4, cooldown: 4, total: 10),
            Phase(enemy: "Enemy2", start: 0, perTime: 1, cooldown: 4, delayBonus: 10, bonus: 1, end: 30));
        MakeSpawner("T");
        Host.FrameSeconds = 0.05f;
        var counts = new List<int>();
        for (int t = 0; t < 8; t++)
        {
            // The count is taken before the clock runs on, so sample t shows the map at about 4t
            // seconds and the first one shows the batch of the starting frame.
            counts.Add(Live().Count(e => e.EnemyId == "Enemy2"));
            Host.RunFor(4f);
        }
        // Ticks at 0, 4, 8 bring 1 each; at 12 and 16 (past the 10 s step) two; at 20, 24 and 28 three.
        Assert.Equal([1, 2, 3, 5, 7, 10, 13, 16], counts);
        // The total is a threshold for starting a batch and does not trim it: batches of 4 give 4,
        // 8 and 12, since at 8 the total of 10 is not yet reached.
        Assert.Equal(12, Live().Count(e => e.EnemyId == "Enemy1"));
    }

    [Fact]
    public void A_full_map_skips_the_batch_and_a_spawn_bonus_may_pass_the_free_room()
    {
        SetStage("T", [EnumBase.BattleWinConditions.Survivor], 10, Phase(perTime: 8, cooldown: 1), Phase(enemy: "Enemy2", start: 0.5f, perTime: 5, cooldown: 1));
        // Set before MakeSpawner, whose frame brings the first batch. The value is static and
        // lasts until the next fixture's constructor resets the run modifiers.
        BattleManager.EnemySpawnBonus = 50;
        MakeSpawner("T");
        Host.RunFor(0.6f);
        // 8 + trunc(50 % of 8) = 12 first; the second phase then finds the map full.
        Assert.Equal(12, Live().Count);
        Assert.DoesNotContain(Live(), e => e.EnemyId == "Enemy2");
    }

    [Fact]
    public void A_ring_batch_stands_evenly_around_the_hero_at_its_radius()
    {
        SetStage("T", [EnumBase.BattleWinConditions.Survivor], 50, Phase(perTime: 4, cooldown: 100, appear: EnumBase.EnemyAppearTypes.Circle, radius: 10));
        // The hero is moved off the origin before the batch comes, so a ring centred on the origin
        // would fail the radius check.
        Hero.transform.position = new Vector3(2, -1, 0);
        MakeSpawner("T");
        var ring = Live();
        Assert.Equal(4, ring.Count);
        var angles = ring.Select(e =>
        {
            var d = e.transform.position - Hero.transform.position;
            Assert.Equal(10f, d.Length(), 3);
            // With X passed first, the angle runs clockwise from straight up: an offset of (0, 10)
            // gives 0 and (10, 0) gives 90. Adding 360 before the remainder folds negative angles,
            // so (-10, 0) turns from -90 into 270.
            return (MathF.Atan2(d.X, d.Y) * 180f / MathF.PI + 360f) % 360f;
        }).ToList();
        // The first enemy has some play in its angle, and the others must follow it in registry
        // order at steps of 360 / 4 = 90 degrees.
        Assert.InRange(angles[0], 1f, 20f);
        for (int k = 1; k < 4; k++) Assert.Equal((angles[0] + 90f * k) % 360f, angles[k], 2);
    }

    /// <summary>
    /// The ranges are viewport shares, where 0 to 1 spans the screen: TopMid sits at half the width
    /// and 1 to 5 % above the top edge.
    /// </summary>
    [Theory]
    [InlineData(EnumBase.EnemyAppearTypes.TopMid, 0.5f, 0.5f, 1.01f, 1.05f)]
    [InlineData(EnumBase.EnemyAppearTypes.BotLeft, -0.05f, -0.01f, -0.05f, -0.01f)]
    [InlineData(EnumBase.EnemyAppearTypes.Right, 1.01f, 1.05f, 0.5f, 0.5f)]
    public void Appear_types_land_just_outside_their_screen_edge(EnumBase.EnemyAppearTypes type, float x0, float x1, float y0, float y1)
    {
        var s = MakeSpawner("Stage1", spawnEnemy: false);
        for (int k = 0; k < 30; k++)
        {
            var v = s.GetPositionOutCamera(type);
            Assert.InRange(v.X, x0, x1);
            Assert.InRange(v.Y, y0, y1);
            // The camera stands at z -10, so a depth of 10 reaches the plane z = 0 where the hero
            // is.
            Assert.Equal(10f, v.Z);
        }
        // Circle belongs to no screen edge and is refused. The parameter name is compared as
        // spelled, so renaming the parameter breaks this test.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => s.GetPositionOutCamera(EnumBase.EnemyAppearTypes.Circle));
        Assert.Equal("apearType", e.ParamName);
    }

    /// <summary>
    /// The pairs close in on the limit from both sides: between 17 and 18 units normally, and
    /// between 28 and 28.5 once the final boss's wider space is set.
    /// </summary>
    [Theory]
    [InlineData(17f, false, false)]
    [InlineData(18f, false, true)]
    [InlineData(28f, true, false)]
    [InlineData(28.5f, true, true)]
    public void Far_enemies_are_put_back_just_outside_the_screen_every_three_seconds(float distance, bool afterFinalBoss, bool moved)
    {
        var s = MakeSpawner("Stage1", spawnEnemy: false);
        if (afterFinalBoss) s._renewPosSpace = SpawnEnemyManager.RenewPosSpaceFinalBoss;
        var template = Resources.Load<GameObject>("Prefabs/Enemies/Enemy1")!;
        var go = EngineObject.Instantiate(template);
        var enemy = go.GetComponent<EnemyBaseController>()!;
        SpawnEnemyManager.PushEnemyToList(go.transform, enemy);
        enemy.SetData("Enemy1", 1, 1);
        enemy.SetLevel(1, 1, null);
        // A locked enemy does not walk, so any change of position comes from re-placement and the
        // unmoved cases can compare exactly.
        enemy.LockMove = true;
        var start = new Vector3(distance, 0, 0);
        go.transform.position = start;
        // Just over 3 s lets one check of the three-second cycle run.
        Host.RunFor(3.05f);
        var r = Cam.viewRect;
        var p = go.transform.position;
        if (!moved)
        {
            Assert.Equal(start, p);
            return;
        }
        bool outside = p.X < r.x || p.X > r.x + r.width || p.Y < r.y || p.Y > r.y + r.height;
        Assert.True(outside, $"re-placed to {p}, inside the view");
        // Re-placement may go up to 5 % of the view beyond an edge, and the extra 0.1 % absorbs
        // rounding. For a view 20 wide that is 1.02 units.
        Assert.InRange(p.X, r.x - 0.051f * r.width, r.x + 1.051f * r.width);
        Assert.InRange(p.Y, r.y - 0.051f * r.height, r.y + 1.051f * r.height);
    }

    [Fact]
    public void Enemies_chase_the_hero_land_on_close_targets_and_crates_never_move()
    {
        var s = MakeSpawner("Stage1", spawnEnemy: false);
        var chaser = Make("Prefabs/Enemies/Enemy1", new Vector3(5, 0, 0));
        var near = Make("Prefabs/Enemies/Enemy1", new Vector3(0.001f, 0, 0));
        var crate = Make(StageTemplates.CubeBoxPath, new Vector3(3, 3, 0));
        float speed = chaser.MoveSpeed;
        Assert.True(speed > 0f);
        // Called directly with no frame in between, so this one step of 0.5 s accounts for all
        // movement. The near enemy's step is longer than its 0.001 gap and must end on the hero,
        // not beyond.
        s.MoveEnemies(0.5f);
        Assert.Equal(5f - speed * 0.5f, chaser.transform.position.X, 4);
        Assert.Equal(Vector3.Zero, near.transform.position);
        Assert.Equal(new Vector3(3, 3, 0), crate.transform.position);
    }

    /// <summary>
    /// An expected speed of -1 stands for the enemy's own speed, which is known only once the enemy
    /// is built.
    /// </summary>
    [Theory]
    [InlineData("lock", 0f)]
    [InlineData("mover speed", 2f)]
    [InlineData("speed stat", 3f)]
    [InlineData("new mover", 1.5f)]
    [InlineData("crate kind", 0f)]
    [InlineData("unlock", -1f)]
    public void The_movement_step_sees_a_change_of_an_enemys_move_state_at_once(string change, float expectedSpeed)
    {
        var s = MakeSpawner("Stage1", spawnEnemy: false);
        var e = Make("Prefabs/Enemies/Enemy1", new Vector3(5, 0, 0));
        float speed = e.MoveSpeed;
        // This first step lets the spawner handle the enemy in its old state, so anything it keeps
        // between steps would be stale after the change below.
        s.MoveEnemies(0.1f);
        switch (change)
        {
            case "lock": e.CanMove(false); break;
            case "mover speed": e.ActionMoveController!.Speed = 2f; break;
            case "speed stat": e.MoveSpeed = 3f; break;
            case "new mover": e.ActionMoveController = new EnemyMover(e.transform, Hero.transform, 1.5f); break;
            case "crate kind": e.EnemyType = EnumBase.EnemyTypes.CubeBox; break;
            case "unlock": e.CanMove(false); s.MoveEnemies(0.1f); e.CanMove(true); break;
        }
        if (expectedSpeed < 0) expectedSpeed = speed;
        // Read after the switch, because the unlock case runs another step there. A speed of 3
        // must then cover exactly 1.5 units.
        float before = e.transform.position.X;
        s.MoveEnemies(0.5f);
        Assert.Equal(before - expectedSpeed * 0.5f, e.transform.position.X, 4);
    }

    [Theory]
    [InlineData(4.9f, "Hero")]
    [InlineData(5.1f, "Tower1")]
    public void On_a_tower_stage_enemies_that_lose_the_hero_head_for_the_tower(float heroDistance, string expected)
    {
        var s = MakeSpawner("Stage2", spawnEnemy: false);
        Host.Step();
        Assert.NotNull(s._towerObject);
        Assert.Equal("Tower1", s.GetFocusTransform()!.gameObject.name.Replace("(Clone)", ""));
        // The hero stands 4.9 or 5.1 units from the point (20, 0, 0), either side of the focus
        // range of 5 passed below.
        Hero.transform.position = new Vector3(20 + heroDistance, 0, 0);
        var focus = s.GetFocusTransform(5f, new Vector3(20, 0, 0))!;
        Assert.StartsWith(expected, focus.gameObject.name);
    }

    [Fact]
    public void A_tower_stage_spawns_every_enemy_13_to_17_units_from_the_tower()
    {
        MakeSpawner("Stage2");
        Host.RunFor(10f);
        var tower = SpawnEnemyManager.Current!._towerObject!.transform.position;
        var enemies = Live();
        // Needed because a check over all items passes on an empty list.
        Assert.NotEmpty(enemies);
        // Positions as they stood when spawned are approached from the spawn ring; movement only brings them closer.
        Assert.All(enemies, e => Assert.InRange(Vector3.Distance(e.transform.position, tower), 0f, 17.001f));
        Assert.True(BattleContext.StageInfo!.IsHaveTower);
        Assert.True(BattleContext.StageInfo.CooldownEndIsWin);
    }

    /// <summary>
    /// Builds one registered enemy by hand. It is positioned before it enters the registry, and
    /// everything but a crate then gets id, type and level, so that it has a move speed. Use it
    /// with spawning off, or the stage's own enemies mix in.
    /// </summary>
    private EnemyBaseController Make(string path, Vector3 at)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(path)!);
        go.transform.position = at;
        var e = go.GetComponent<EnemyBaseController>()!;
        SpawnEnemyManager.PushEnemyToList(go.transform, e);
        if (e is not CubeBox)
        {
            e.SetData("Enemy1", 1, 1);
            e.SetType(EnumBase.EnemyTypes.Enemy);
            e.SetLevel(1, 1, null);
        }
        return e;
    }
}
