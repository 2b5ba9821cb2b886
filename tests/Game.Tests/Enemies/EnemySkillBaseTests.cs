/*
 * Runs enemy skills on the simulated clock and checks when they fire, queue, pause, throw and
 * clean up, and whether the special enemies' content matches their skeletons. The probe tests
 * register a bare template, write its rows into DataManager, place the enemy through EnemyPlacer
 * and then advance Host; the rows must come before the placing, which looks the enemy up by id.
 * The shot tests use real enemies with their move speed set to zero and count the visible clones
 * of a template. Cooldowns, animation lengths and RunFor spans depend on each other and have to be
 * changed together.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.EnemySkills;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using Game.Tests.Stage;

namespace Game.Tests.Enemies;

/// <summary>The skill loop, the busy tail, the queue, loading rules and the pooled enemy's clean restart.</summary>
public class EnemySkillBaseTests : StageFixture
{
    private const string ProbePath = "Prefabs/Enemies/Probe";
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _sink;

    public EnemySkillBaseTests()
    {
        _sink = Log.AddSink(e => { lock (_log) _log.Add(e); });
        MakeSpawner("Stage1", spawnEnemy: false);
        // The 1 s length of Cast is part of the timelines below: a cast begun at 2.1 s completes
        // at 3.1 s. Run is the looping animation that the enemy is expected to return to
        // afterwards.
        TemplateRegistry.Register(ProbePath, static () =>
        {
            var go = new GameObject("Probe") { tag = "Enemy", layer = (int)EnumBase.Layers.Character };
            go.SetActive(false);
            var skel = go.AddComponent<SkeletonAnimation>();
            skel.Initialize(SkeletonData.Parse("Probe",
                """{ "animations": { "Run": { "duration": 0.6, "loop": true }, "Cast": { "duration": 1.0 } } }"""));
            var e = go.AddComponent<ProbeEnemy>();
            e.SkeletonAnimation = skel;
            e.Skill1.SkillAnims = ["Cast"];
            go.AddComponent<CircleCollider2D>().radius = 0.4f;
            return go;
        });
    }

    public override void Dispose()
    {
        // Removed before the base teardown, so messages logged while the stage is taken down no
        // longer reach _log.
        _sink.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Evaluated anew at each use, so an assertion sees what was logged up to that moment, and a
    /// failure prints the messages themselves.
    /// </summary>
    private IEnumerable<string> Errors => _log.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    /// <summary>
    /// Stops the enemy and plays its one animation. It never calls CanMove(true) itself, so when a
    /// test sees LockMove cleared after the cast, the release came from the base classes.
    /// </summary>
    private sealed class ProbeSkill : EnemySkillBaseController
    {
        public int Executes;
        public readonly List<string> Completed = new();

        public override void ExecuteSkill()
        {
            Executes++;
            CharController!.CanMove(false);
            PlaySkillAnim(0);
        }

        public override void EndAnimExecute(TrackEntry entry)
        {
            // One entry is added per callback, so a handler subscribed twice shows up as two
            // "Cast" entries for one cast. The check on slot 0 keeps other animations, such as
            // Run, out of the list.
            if (IsSkillAnim(entry, 0)) Completed.Add(entry.AnimationName);
        }
    }

    private sealed class ProbeEnemy : OneSkillEnemy<ProbeSkill> { }

    private sealed class TwoSlotEnemy : EnemyBaseController
    {
        public ProbeSkill Skill1 = new(), Skill2 = new();

        public override void LoadDataSkills()
        {
            base.LoadDataSkills();
            // The number is the skill's place in the row's skills array, which is how two skills
            // of the same type can read different ids.
            Skill1.SetupSlot(this, 0);
            Skill2.SetupSlot(this, 1);
        }
    }

    /// <summary>Gives the probe enemy a row with the skill ids, and the probe skill a row with these details.</summary>
    private static void ProbeRows(string[] skillIds, params (EnumBase.MechanicTypes Type, float[] Values)[] details)
    {
        var enemies = DataManager.EnemiesData!;
        // Everything but the id, prefab path and skill ids is taken over from Enemy1, so the probe
        // walks with that enemy's data.
        var row = enemies.GetById("Enemy1");
        row.id = "Probe";
        row.prefab = ProbePath;
        row.skills = skillIds;
        // Any earlier "Probe" row is filtered out before the new one is appended, so calling this
        // again replaces the row and leaves no duplicate. The skill rows below are handled the
        // same way.
        enemies.dataGroups = [.. enemies.dataGroups!.Where(r => r.id != "Probe"), row];
        var skills = DataManager.EnemySkills!;
        var skill = new EnemySkillModel { id = "ProbeSkill", dataDetails = details.Select(d => new EnemySkillDetailModel { types = d.Type, values = d.Values }).ToArray() };
        skills.dataGroups = [.. skills.dataGroups!.Where(r => r.id != "ProbeSkill"), skill];
    }

    /// <summary>
    /// ProbeRows has to run first, since it supplies the row that ties the id "Probe" to the
    /// registered template path.
    /// </summary>
    private static ProbeEnemy PlaceProbe(Vector3 at) =>
        (ProbeEnemy)EnemyPlacer.Place("Probe", EnumBase.EnemyTypes.MiniBoss, 1, 1, at)!;

    /// <summary>
    /// The checks fall 0.1 s to the side of each event, at 2.0, 2.2, 3.2, 4.2, 5.2 and 6.2 s, so
    /// that frame rounding cannot flip them. A change to the cooldown, the cast length or the tail
    /// shifts the whole series.
    /// </summary>
    [Fact]
    public void The_loop_fires_on_its_cooldown_and_a_busy_enemy_queues_the_pass()
    {
        ProbeRows(["ProbeSkill"], (EnumBase.MechanicTypes.cooldown, [2f]));
        var e = PlaceProbe(new Vector3(5, 0, 0));
        var skill = e.Skill1;

        // First pass at 0.1 + 2 s: the enemy becomes busy, stands and casts.
        Host.RunFor(2.0f);
        Assert.Equal(0, skill.Executes);
        Host.RunFor(0.2f);
        Assert.Equal(1, skill.Executes);
        Assert.True(e.States.IsKill);
        Assert.True(e.LockMove);
        Assert.Equal("ProbeSkill", e.SkillIdActive);
        Assert.Equal("Cast", e.SkeletonAnimation!.AnimationName);

        // The cast completes after 1 s: the enemy runs again but stays busy for the 2 s tail.
        Host.RunFor(1.0f);
        Assert.Equal(["Cast"], skill.Completed);
        Assert.False(e.LockMove);
        Assert.True(e.States.IsKill);
        Assert.Equal("Run", e.SkeletonAnimation.AnimationName);

        // The pass at 4.1 s finds it busy and queues the id; the tail ends at 5.1 s.
        Host.RunFor(1.0f);
        Assert.Equal(1, skill.Executes);
        Assert.Equal(["ProbeSkill"], e.SkillSequense!);
        Host.RunFor(1.0f);
        Assert.False(e.States.IsKill);

        // The pass at 6.1 s runs the skill directly; the queued id waits for a queue check.
        Host.RunFor(1.0f);
        Assert.Equal(2, skill.Executes);
        // Still a single id: this pass found the enemy free, so it neither added to the queue nor
        // took from it.
        Assert.Equal(["ProbeSkill"], e.SkillSequense!);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// With a cooldown of 1 s the passes fall at 1.1 and 2.1 s, and the checks at 1.2, 2.2 and 2.6
    /// s. The next pass is not due until 3.1 s, so the execution seen at 2.6 s must come from the
    /// thaw.
    /// </summary>
    [Fact]
    public void A_pass_during_a_freeze_is_queued_and_runs_when_the_freeze_ends()
    {
        StageHooks.FreezeTime = 2.5f;
        ProbeRows(["ProbeSkill"], (EnumBase.MechanicTypes.cooldown, [1f]));
        var e = PlaceProbe(new Vector3(5, 0, 0));
        e.StartCoroutine(e.PushFreezeAction());
        Host.RunFor(1.2f);
        // Frozen at the first pass: queued, not run; the second pass queues the id once more.
        Assert.Equal(0, e.Skill1.Executes);
        Assert.Equal(["ProbeSkill"], e.SkillSequense!);
        Host.RunFor(1.0f);
        Assert.Equal(["ProbeSkill", "ProbeSkill"], e.SkillSequense!);
        // The thaw at 2.5 s checks the queue: the head runs, the rest waits.
        Host.RunFor(0.4f);
        Assert.False(e.HasEffect(EnumBase.EffectTypes.Freeze));
        Assert.Equal(1, e.Skill1.Executes);
        Assert.True(e.States.IsKill);
        Assert.Single(e.SkillSequense!);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Null means that the skill has a row but no cooldown entry in it, which has to end in the
    /// same NeverSeconds value as an explicit zero. The 30 s run would expose a loop that treated
    /// either as "fire at once".
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0f)]
    public void A_missing_or_zero_cooldown_never_fires(float? cooldown)
    {
        if (cooldown is { } c) ProbeRows(["ProbeSkill"], (EnumBase.MechanicTypes.cooldown, [c]));
        else ProbeRows(["ProbeSkill"], (EnumBase.MechanicTypes.range, [1f]));
        var e = PlaceProbe(new Vector3(5, 0, 0));
        Host.RunFor(30f);
        Assert.Equal(0, e.Skill1.Executes);
        Assert.Equal(EnemySkillBaseController.NeverSeconds, e.Skill1.CooldownSeconds);
    }

    [Theory]
    [InlineData("NoSuchSkill")]
    [InlineData("none")]
    [InlineData("")]
    public void A_slot_without_a_skill_row_stays_idle_and_the_enemy_walks(string id)
    {
        // A zero-length id gives a row with no skill places at all, while the other cases have a
        // place whose id matches no skill row. Both must leave the loop stopped without logging an
        // error.
        string[] ids = id.Length == 0 ? [] : [id];
        ProbeRows(ids, (EnumBase.MechanicTypes.cooldown, [1f]));
        var e = PlaceProbe(new Vector3(5, 0, 0));
        Host.RunFor(3f);
        Assert.Equal(0, e.Skill1.Executes);
        Assert.False(e.Skill1.IsLoopRunning);
        Assert.False(e.LockMove);
        Assert.True(e.transform.position.X < 5f);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A null second id makes the array one element long, so slot 2 lies past its end; the other
    /// cases fill the place with an id that has no row. With a 1 s cooldown the first pass comes at
    /// 1.1 s, just before the check at 1.3 s.
    /// </summary>
    [Theory]
    [InlineData("none", "ProbeSkill", false, true)]
    [InlineData("ProbeSkill", "NoSuchSkill", true, false)]
    [InlineData("ProbeSkill", null, true, false)]
    public void Each_slot_reads_its_own_place_in_the_row_and_an_empty_place_stays_idle(string first, string? second, bool firstRuns, bool secondRuns)
    {
        TemplateRegistry.Register("Prefabs/Enemies/TwoSlot", static () =>
        {
            var go = new GameObject("TwoSlot") { tag = "Enemy", layer = (int)EnumBase.Layers.Character };
            go.SetActive(false);
            var skel = go.AddComponent<SkeletonAnimation>();
            skel.Initialize(SkeletonData.Parse("TwoSlot",
                """{ "animations": { "Run": { "duration": 0.6, "loop": true }, "Cast": { "duration": 0.2 } } }"""));
            var e = go.AddComponent<TwoSlotEnemy>();
            e.SkeletonAnimation = skel;
            e.Skill1.SkillAnims = ["Cast"];
            e.Skill2.SkillAnims = ["Cast"];
            return go;
        });
        ProbeRows(second is null ? [first] : [first, second], (EnumBase.MechanicTypes.cooldown, [1f]));
        // The row written by ProbeRows is reused under a second id and prefab path, which keeps
        // its skill ids.
        var enemies = DataManager.EnemiesData!;
        var row = enemies.GetById("Probe");
        row.id = "TwoSlot";
        row.prefab = "Prefabs/Enemies/TwoSlot";
        enemies.dataGroups = [.. enemies.dataGroups!, row];
        var e = (TwoSlotEnemy)EnemyPlacer.Place("TwoSlot", EnumBase.EnemyTypes.MiniBoss, 1, 1, new Vector3(5, 0, 0))!;
        Host.RunFor(1.3f);
        Assert.Equal(firstRuns, e.Skill1.Executes > 0);
        Assert.Equal(secondRuns, e.Skill2.Executes > 0);
        Assert.Equal(!firstRuns, e.Skill1.IsIdle);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The pause is attack speed × (1 − stat / 100), never below MinPauseSeconds. A stat of 50
    /// turns 0.4 into 0.2 and −50 turns it into 0.6, while a stat of 100 or a base of 0 would give
    /// no pause at all and falls back to the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f, 0.4f)]
    [InlineData(50f, 0.4f, 0.2f)]
    [InlineData(-50f, 0.4f, 0.6f)]
    [InlineData(0f, 0f, EnemySkillBaseController.MinPauseSeconds)]
    [InlineData(100f, 0.4f, EnemySkillBaseController.MinPauseSeconds)]
    public void An_attack_speed_buff_shortens_the_volley_pause(float attackSpeedStat, float attackSpeed, float pause)
    {
        // The stat limits another test may have installed would clamp the stat; this is about the rule alone.
        StatConfigs.Reset();
        ProbeRows(["ProbeSkill"], (EnumBase.MechanicTypes.cooldown, [5f]), (EnumBase.MechanicTypes.attack_speed, [attackSpeed]));
        var e = PlaceProbe(new Vector3(5, 0, 0));
        e.CharStats!.GetStat(RPGStatType.AttackSpeed)!.StatBaseValue = attackSpeedStat;
        // Loaded again after the stat is changed, so that PauseSeconds is worked out from the new
        // value.
        e.Skill1.LoadSkillData();
        Assert.Equal(pause, e.Skill1.PauseSeconds, 5);
    }

    /// <summary>
    /// A direction entry of 2 gives a spread of 90, and an entry of 4 takes the spread from its
    /// second value, here 25. With 1 or no entry there is no fan, and Spread just repeats the
    /// projectile number, 3. When that number is missing too, the count falls back to 1 but Spread
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(null, 3, 3f, false)]
    [InlineData("2", 3, 90f, true)]
    [InlineData("4 25", 3, 25f, true)]
    [InlineData("1", 3, 3f, false)]
    [InlineData(null, null, 0f, false)]
    public void The_fan_follows_the_direction_entry(string? direction, int? number, float spread, bool fanned)
    {
        var details = new List<(EnumBase.MechanicTypes, float[])> { (EnumBase.MechanicTypes.cooldown, [5f]) };
        if (direction is not null) details.Add((EnumBase.MechanicTypes.direction, [.. direction.Split(' ').Select(float.Parse)]));
        if (number is { } n) details.Add((EnumBase.MechanicTypes.number_objective, [n]));
        ProbeRows(["ProbeSkill"], [.. details]);
        var skill = PlaceProbe(new Vector3(5, 0, 0)).Skill1;
        Assert.Equal(number ?? 1, skill.NumberProjectile);
        Assert.Equal(spread, skill.Spread);
        Assert.Equal(fanned, skill.IsUpdateAngle);
    }

    /// <summary>
    /// Three short lives in the pool come first, each hidden after one step. If any of them left a
    /// handler or a running loop behind, the fourth life would show extra "Cast" entries or
    /// executions.
    /// </summary>
    [Fact]
    public void A_pooled_enemy_spawned_again_hears_each_completion_once_and_drops_its_callbacks_when_destroyed()
    {
        ProbeRows(["ProbeSkill"], (EnumBase.MechanicTypes.cooldown, [1f]));
        ProbeEnemy? e = null;
        for (int k = 0; k < 3; k++)
        {
            e = PlaceProbe(new Vector3(5, k, 0));
            Host.Step();
            e.gameObject.SetActive(false);
        }
        var again = PlaceProbe(new Vector3(5, 0, 0));
        Assert.Same(e, again);
        // The pass at 1.1 s casts until 2.1 s, so one completion is due by 2.3 s. The pass at
        // about 2.1 s meets the busy tail and is queued, which is why Executes stays at 1.
        Host.RunFor(2.3f);
        Assert.Equal(1, again.Skill1.Executes);
        Assert.Equal(["Cast"], again.Skill1.Completed);

        EngineObject.Destroy(again.gameObject);
        Host.Step();
        Assert.Null(again.ReActiveSkill);
        Assert.Null(again.SkillAction);
        Assert.Null(again.SkillEndAction);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_pooled_bat_spawned_again_mid_leap_starts_clean()
    {
        Hero.transform.position = Vector3.Zero;
        var bat = (MiniBoss_Bat)EnemyPlacer.Place("MiniBoss_Bat", EnumBase.EnemyTypes.MiniBoss, 2, 1, new Vector3(8, 0, 0))!;
        var collider = bat.GetComponent<Collider2D>()!;
        // Started by hand, so the leap does not depend on the cooldown.
        bat.Skill1.ActiveSkill();
        Host.RunFor(0.6f);
        // In the air: no collider, above the line to the hero.
        Assert.True(bat.Skill1.IsLeaping);
        Assert.False(collider.enabled);
        Assert.True(bat.transform.position.Y > 0.5f);

        // Back to the pool mid-leap, then placed again on the other side.
        bat.gameObject.SetActive(false);
        // Placed on the far side, so a leap carried over from the first life would pull the bat
        // out of the narrow ranges checked below.
        var again = (MiniBoss_Bat)EnemyPlacer.Place("MiniBoss_Bat", EnumBase.EnemyTypes.MiniBoss, 2, 1, new Vector3(-8, 0, 0))!;
        Assert.Same(bat, again);
        Host.RunFor(2f);

        // Only its own walk moved it: no leap carried on, no landing patch, a fresh pose and a free body.
        var p = again.transform.position;
        Assert.InRange(p.X, -8f, -4f);
        Assert.InRange(p.Y, -0.3f, 0.3f);
        Assert.False(again.Skill1.IsLeaping);
        Assert.True(collider.enabled);
        Assert.False(again.States.IsKill);
        Assert.False(again.LockMove);
        Assert.Equal("Run", again.SkeletonAnimation!.AnimationName);
        var patch = Resources.Load<GameObject>(EnemySkillTemplates.SlipPatchPath)!;
        // The pool may have no list for the patch if none was ever made, hence the empty fallback.
        // Pooled patches may exist, but none may be active.
        Assert.DoesNotContain(Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance.GetListObject<AttackBaseController>(patch) ?? [], g => g.activeSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_bat_lands_on_the_marked_spot_and_leaves_a_slip_patch_of_its_own()
    {
        Hero.transform.position = new Vector3(1, 1, 0);
        var bat = (MiniBoss_Bat)EnemyPlacer.Place("MiniBoss_Bat", EnumBase.EnemyTypes.MiniBoss, 2, 1, new Vector3(7, 1, 0))!;
        // With no walking speed the bat's position changes only through the leap, which keeps the
        // expected points exact. ApplyData must follow, so that the changed stat takes effect.
        bat.CharStats!.GetStat(RPGStatType.MoveSpeed)!.StatBaseValue = 0f;
        bat.ApplyData();
        bat.Skill1.ActiveSkill();
        // The top of the arc lies halfway between bat and hero, 4 units up: x = (7 + 1) / 2 = 4
        // and y = 1 + 4 = 5.
        Assert.Equal(new Vector2(4, 5), bat.Skill1._highPoint);
        Host.RunFor(0.3f + 1.6f + 0.1f);
        Assert.Equal(1f, bat.transform.position.X, 3);
        Assert.Equal(1f, bat.transform.position.Y, 3);
        var patch = Resources.Load<GameObject>(EnemySkillTemplates.SlipPatchPath)!;
        var shown = Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance.GetListObject<AttackBaseController>(patch)!.Single(g => g.activeSelf);
        var attack = shown.GetComponent<AttackBaseController>()!;
        Assert.True(attack.AttackData.EffectsAttack.ContainsKey(EnumBase.EffectTypes.Slip));
        // The patch needs attack data separate from the bat's. If the two shared one effects
        // table, adding Slip for the patch would also put it on the bat's own attack.
        Assert.False(bat.AttackData.EffectsAttack.ContainsKey(EnumBase.EffectTypes.Slip));
        Assert.Empty(Errors);
    }
}

/// <summary>The shots and feathers of the special enemies and mini-boss 3 on the headless clock.</summary>
public class EnemySkillShotTests : StageFixture
{
    public EnemySkillShotTests() => MakeSpawner("Stage1", spawnEnemy: false);

    /// <summary>
    /// Places a real enemy that stays where it is put, so aim angles and flight times can be
    /// computed from the position given.
    /// </summary>
    private static T Standing<T>(string id, Vector3 at) where T : EnemyBaseController
    {
        var e = (T)EnemyPlacer.Place(id, EnumBase.EnemyTypes.MiniBoss, 2, 1, at)!;
        e.CharStats!.GetStat(RPGStatType.MoveSpeed)!.StatBaseValue = 0f;
        e.ApplyData();
        return e;
    }

    /// <summary>
    /// Clones are matched by the last segment of the template path as a name prefix, "Probe" for
    /// "Prefabs/Enemies/Probe", so a suffix added to a clone's name does no harm. Objects that are
    /// hidden, or have a hidden parent, are left out.
    /// </summary>
    private static List<GameObject> Shown(string path) =>
        EngineObject.FindObjectsOfType<Transform>().Select(t => t.gameObject)
            .Where(g => g.activeInHierarchy && g.name.StartsWith(path[(path.LastIndexOf('/') + 1)..], StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void A_feather_sweeps_a_quarter_turn_across_the_aim_line_then_parks_and_hides(float rotateSpeed)
    {
        var boss = Standing<Game.Bus.Combat.Bosses.MiniBoss3Controller>("MiniBoss3", new Vector3(6, 0, 0));
        var skill = boss.Skill1;
        skill.SkillDataValues[EnumBase.MechanicTypes.rotate_speed] = [rotateSpeed];
        skill.NumberProjectile = 1;
        skill.ThrowProjectile();
        Host.Step();
        var feather = Assert.Single(Shown(EnemySkillTemplates.FeatherPath));
        // The hero lies along -x from the wing: the sweep starts 45 degrees to one side of that line.
        float aim = MathF.Atan2(-skill.TargetFromPos.Y, -skill.TargetFromPos.X) * 180f / MathF.PI;
        // Wraps the difference into −180 up to 180, because angles on either side of a full turn
        // would otherwise look far apart. A raw 315 becomes 855, then 135, then −45. Adding 540
        // rather than 180 keeps the value positive before the second remainder, as % keeps the
        // sign in C#.
        float Off() => ((feather.transform.angle - aim) % 360f + 540f) % 360f - 180f;
        Assert.Equal(-45f + rotateSpeed / 60f, Off(), 0);
        Host.RunFor(0.5f);
        // The start is −45 for both signs of the speed. After about 0.517 s, 90 degrees per second
        // has brought the feather to 1.5, just over the line, while −90 has turned it away to
        // −91.5.
        Assert.Equal(-45f + rotateSpeed * (0.5f + 1f / 60f), Off(), 0);
        // After its second in play it is parked out of reach, then hidden 0.3 s later.
        Host.RunFor(0.55f);
        Assert.Equal(new Vector3(1000, 1000, 0), feather.transform.position);
        Host.RunFor(0.3f);
        Assert.False(feather.activeSelf);
    }

    /// <summary>
    /// The first volley throws at 0, 0.1 and 0.2 s and the second at 0.05, 0.15 and 0.25 s, so all
    /// six are out by 0.4 s and none is old enough to be hidden. A shot counter shared between the
    /// volleys would lose some of them.
    /// </summary>
    [Fact]
    public void A_volley_started_during_another_s_gaps_throws_all_its_shots_alongside()
    {
        var boss = Standing<Game.Bus.Combat.Bosses.MiniBoss3Controller>("MiniBoss3", new Vector3(6, 0, 0));
        var skill = boss.Skill1;
        skill.NumberProjectile = 3;
        skill.AttackSpeed = 0.1f;
        // The gap is held both as a number and as a ready-made wait, so the two are set to the
        // same length.
        skill.AttackSpeedWaiting = new WaitForSeconds(0.1f);

        skill.ThrowProjectile();
        Assert.Single(Shown(EnemySkillTemplates.FeatherPath));
        Host.RunFor(0.05f);
        skill.ThrowProjectile(); // the first is in its first gap
        Assert.Equal(2, Shown(EnemySkillTemplates.FeatherPath).Count);
        Host.RunFor(0.35f);
        Assert.Equal(6, Shown(EnemySkillTemplates.FeatherPath).Count);

        // Both done: the next volley throws its three again.
        Host.RunFor(1.5f);
        Assert.Empty(Shown(EnemySkillTemplates.FeatherPath));
        skill.ThrowProjectile();
        Host.RunFor(0.35f);
        Assert.Equal(3, Shown(EnemySkillTemplates.FeatherPath).Count);
    }

    [Fact]
    public void The_alien_shots_land_as_areas_and_a_hidden_alien_takes_its_shots_and_areas_with_it()
    {
        var alien = Standing<Boss_Ailen>("Boss_Ailen", new Vector3(5, 0, 0));
        alien.Skill1.FireProjectile();
        Assert.Equal(4, Shown(EnemySkillTemplates.AlienShotPath).Count);
        // Shots fly at the cooldown's number of units per second (6) to spots within 3 units of the hero.
        Host.RunFor(1.6f);
        Assert.Empty(Shown(EnemySkillTemplates.AlienShotPath));
        var areas = Shown(EnemySkillTemplates.AlienAreaPath);
        Assert.Equal(4, areas.Count);
        foreach (var a in areas)
        {
            Assert.InRange(a.transform.position.X, -3f, 3f);
            Assert.InRange(a.transform.position.Y, -3f, 3f);
        }

        // A second volley, then the alien goes back to its pool while the shots fly.
        alien.Skill1.FireProjectile();
        // Even the nearest spot, about 2 units off, takes 0.33 s to reach, so these shots are
        // still in the air when the alien is hidden.
        Host.RunFor(0.2f);
        alien.gameObject.SetActive(false);
        Host.Step();
        Assert.Empty(Shown(EnemySkillTemplates.AlienShotPath));
        Assert.Empty(Shown(EnemySkillTemplates.AlienAreaPath));
        // Longer than the longest flight: a shot that had gone on unseen would have landed by now
        // and shown an area.
        Host.RunFor(2f);
        Assert.Empty(Shown(EnemySkillTemplates.AlienAreaPath));
    }

    [Fact]
    public void The_demon_throws_its_axes_in_a_fan_centred_on_the_hero()
    {
        var demon = Standing<Boss_Demon>("Boss_Demon", new Vector3(0, 6, 0));
        demon.Skill1.ThrowAxe();
        var axes = Shown(EnemySkillTemplates.AxePath);
        Assert.Equal(3, axes.Count);
        var angles = axes.Select(a => a.transform.angle).OrderBy(a => a).ToList();
        // The throw height shortens the vertical distance to 5.15, but with no horizontal offset
        // the angle is −90 whatever that height is. The sorted axes should therefore lie at −108,
        // −90 and −72.
        float toHero = MathF.Atan2(-6f + 0.5f * 1.7f, 0f) * 180f / MathF.PI;
        Assert.Equal(toHero, angles[1], 1);
        Assert.Equal(18f, angles[1] - angles[0], 2);
        Assert.Equal(18f, angles[2] - angles[1], 2);
    }
}

/// <summary>The special enemies' templates against their skeleton data and their rows.</summary>
public class EnemySkillContentTests : StageFixture
{
    [Theory]
    [InlineData("MiniBoss1", typeof(Game.Bus.Combat.Bosses.MiniBoss1Controller))]
    [InlineData("MiniBoss2", typeof(Game.Bus.Combat.Bosses.MiniBoss2Controller))]
    [InlineData("MiniBoss3", typeof(Game.Bus.Combat.Bosses.MiniBoss3Controller))]
    [InlineData("Boss_Demon", typeof(Boss_Demon))]
    [InlineData("Boss_Ailen", typeof(Boss_Ailen))]
    [InlineData("MiniBoss_Bat", typeof(MiniBoss_Bat))]
    [InlineData("Skeleton3", typeof(Enemy_Skeleton3))]
    public void Each_special_enemy_has_its_template_skeleton_and_skill_row(string id, Type controller)
    {
        var row = DataManager.EnemiesData!.GetById(id);
        Assert.Equal(id, row.id);
        // Exactly one skill id is required here; Assert.Single fails on none or several and
        // otherwise returns the id.
        var skillRow = DataManager.EnemySkills!.GetById(Assert.Single(row.skills!));
        Assert.NotNull(skillRow.id);

        var template = Resources.Load<GameObject>(row.prefab!)!;
        var enemy = Assert.IsAssignableFrom<EnemyBaseController>(template.GetComponent(controller));
        var skill = (EnemySkillBaseController)controller.GetField("Skill1")!.GetValue(enemy)!;
        // The animation data comes from the skeleton component if there is one, otherwise from the
        // animator view, so enemies drawn either way go through the same checks.
        var data = enemy.SkeletonAnimation?.SkeletonData ?? enemy.AnimatorView?.Data;
        Assert.NotNull(data);
        // The enemy's own animation names are checked along with the skill's, since both are
        // looked up in the same data.
        foreach (var name in skill.SkillAnims.Concat(enemy.AnimsName))
            Assert.True(data.FindAnimation(name) is not null, $"{id}: no animation '{name}'");
        var events = data.Animations.Values.SelectMany(a => a.Events).Select(e => e.Name).ToHashSet();
        foreach (var e in skill.SkillAnimEvents) Assert.Contains(e, events);
        foreach (var b in skill.Bones) Assert.True(data.HasBone(b), $"{id}: no bone '{b}'");
        // An empty list passes; only an entry that is null, such as a template that did not load,
        // fails.
        Assert.DoesNotContain(null, skill.Projectiles);
        Assert.DoesNotContain(null, skill.WarningObjects);
    }
}
