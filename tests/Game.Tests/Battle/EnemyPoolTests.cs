using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;

namespace Game.Tests.Battle;

/// <summary>Ordinary enemies pooled in the battle's registry: parked at their death, revived by the next spawn of their kind.</summary>
public class EnemyPoolTests : BattleSceneFixture
{
    private const string EnemyTemplate = "Prefabs/Enemies/Enemy1";

    public EnemyPoolTests() => NoWaves = true;

    /// <summary>An attack's side of a touch: hears when an enemy's body stops touching it.</summary>
    private sealed class TouchLog : Component
    {
        public readonly List<string> Lines = new();

        protected override void OnTriggerEnter2D(Collider2D other) => Lines.Add("enter " + other.name);

        protected override void OnTriggerExit2D(Collider2D other) => Lines.Add("exit " + other.name);
    }

    private static EnemyBaseController Spawn(GameObject template, Vector3 at)
    {
        var detail = SpawnEnemyManager.TakeEnemy(template, at);
        var enemy = (EnemyBaseController)detail.Controller!;
        if (detail.IsNewCreate) enemy.SetData("Enemy1", 1, 1);
        enemy.SetType(EnumBase.EnemyTypes.Enemy);
        enemy.SetLevel(1, 1, null);
        enemy.SetMoveType(EnumBase.EnemyMoveTypes.Normal);
        enemy.SetExpType([EnumBase.ItemsDrop.Exp1], [100f]);
        return enemy;
    }

    [Fact]
    public void A_killed_enemy_is_parked_with_its_rewards_and_its_touches_ended_and_the_next_spawn_of_its_kind_takes_it_back()
    {
        StartAndLand();
        var template = Resources.Load<GameObject>(EnemyTemplate)!;
        var render = Host.Runtime.GetSystem<RenderSystem>();
        var hero = Hero.transform.position;
        var enemy = Spawn(template, hero + new Vector3(4f, 0f, 0f));
        enemy.LockMove = true;
        var image = enemy.AnimObject!.GetComponent<SpriteRenderer>()!;
        int hidden = 0, kills = 0, drops = 0;
        enemy.gameObject.Deactivated += _ => hidden++;
        EventBus.AddListener("BattleEnemyKilled", () => kills++, Scene);
        var drop = StageHooks.DropItem;
        StageHooks.DropItem = (at, path) => { drops++; return drop(at, path); };
        // An attack standing over the enemy, as an aura does.
        var area = new GameObject("area") { layer = (int)EnumBase.Layers.Attack };
        area.transform.position = enemy.transform.position;
        area.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var circle = area.AddComponent<CircleCollider2D>();
        circle.isTrigger = true;
        circle.radius = 1f;
        var touches = area.AddComponent<TouchLog>();
        Host.Step(2);
        render.Collect();
        Assert.Contains("enter " + enemy.name, touches.Lines);
        Assert.True(image.isVisible);
        int live = SpawnEnemyManager.CountEnemiesInMap();
        float maxHealth = enemy.MaxHealth, speed = enemy.MoveSpeed;
        var statsAtFirst = enemy.CharStats!.StatDict.ToDictionary(kv => kv.Key, kv => kv.Value.StatValue);

        // Killed: the kill counts and drops, the attack hears the body leave, and the enemy waits in the pool, undrawn
        // and not updated, its object never hidden.
        enemy.HealthChange(-enemy.CurrentHealth - 1f, false, EnumBase.HealChangeTypes.Normal);
        Host.Step(2);
        render.Collect();
        Assert.Equal((1, 1), (kills, drops));
        Assert.Contains("exit " + enemy.name, touches.Lines);
        Assert.True(enemy.IsParked && enemy.gameObject.activeSelf);
        Assert.Equal(0, hidden);
        Assert.False(image.isVisible);
        Assert.False(enemy.IsUpdated);
        Assert.Equal(live - 1, SpawnEnemyManager.CountEnemiesInMap());

        // The next spawn of its kind takes the same object back where it is asked, at full health, drawn and touched.
        touches.Lines.Clear();
        var at = hero + new Vector3(-4f, 1f, 0f);
        area.transform.position = at;
        var again = Spawn(template, at);
        Host.Step(2);
        render.Collect();
        Assert.Same(enemy, again);
        Assert.False(enemy.IsParked);
        Assert.Equal(0, hidden);
        Assert.True(Vector3.Distance(at, enemy.transform.position) < 0.5f, $"at {enemy.transform.position}");
        Assert.Equal((maxHealth, maxHealth, speed), (enemy.MaxHealth, enemy.CurrentHealth, enemy.MoveSpeed));
        Assert.Equal(statsAtFirst, enemy.CharStats!.StatDict.ToDictionary(kv => kv.Key, kv => kv.Value.StatValue));
        Assert.True(enemy.IsLive && image.isVisible && enemy.IsUpdated);
        Assert.Equal(["enter " + enemy.name], touches.Lines);
        Assert.Equal(live, SpawnEnemyManager.CountEnemiesInMap());
        StageHooks.DropItem = drop;
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_parked_enemy_hidden_and_shown_again_by_the_object_pool_is_shown_whole_and_left_out_of_the_registry_pool()
    {
        StartAndLand();
        var template = Resources.Load<GameObject>(EnemyTemplate)!;
        var enemy = Spawn(template, Hero.transform.position + new Vector3(4f, 0f, 0f));
        enemy.Die();
        Assert.True(enemy.IsParked);

        // Every pooled object hidden (as the battle's end does), then a take of the object pool: shown as an enable
        // does, and set up by its spawner.
        enemy.gameObject.SetActive(false);
        enemy.gameObject.SetActive(true);
        enemy.SetLevel(1, 1, null);
        Host.Step();
        Host.Runtime.GetSystem<RenderSystem>().Collect();
        Assert.False(enemy.IsParked);
        Assert.True(enemy.AnimObject!.GetComponent<SpriteRenderer>()!.isVisible);
        Assert.Equal(0, SpawnEnemyManager.EnemiesList.ParkedCount);

        // Its pool entry went with it: the next spawn makes a new enemy rather than taking the shown one twice.
        var next = Spawn(template, Hero.transform.position + new Vector3(-4f, 0f, 0f));
        Assert.NotSame(enemy, next);
        Assert.Empty(Errors);
    }

    [Fact]
    public void What_hangs_on_a_killed_enemy_goes_with_its_death_and_its_revival_shows_its_own_image_only()
    {
        StartAndLand();
        var template = Resources.Load<GameObject>(EnemyTemplate)!;
        var enemy = Spawn(template, Hero.transform.position + new Vector3(4f, 0f, 0f));
        var hung = new[] { "FreezeEffect(Clone)", "WarningArrow", "FreezeEffect", "Trail" }.Select(name =>
        {
            var go = new GameObject(name);
            go.transform.SetParent(enemy.transform, false);
            return go;
        }).ToList();

        enemy.Die();
        Assert.True(enemy.IsParked);
        Assert.Equal([false, false, false, true], hung.Select(go => go.activeSelf));
        Assert.True(enemy.AnimObject!.activeSelf);

        var again = Spawn(template, Hero.transform.position + new Vector3(-4f, 0f, 0f));
        Assert.Same(enemy, again);
        Assert.Equal([false, false, false, true], hung.Select(go => go.activeSelf));
        Assert.True(enemy.AnimObject!.activeSelf);
        Assert.Empty(Errors);
    }

    // A revival skips the reset of stats nothing touched since the last one: whatever touched them must bring it back.
    public static TheoryData<string, Action<EnemyBaseController>> LifeChanges => new()
    {
        { "nothing", _ => { } },
        { "a bonus", e => e.BonusStatsAction(RPGStatType.Damage, 1, 50f, 0f) },
        { "a base set", e => e.CharStats!.GetStat(RPGStatType.MoveSpeed)!.StatBaseValue = 0f },
        { "a level", e => e.CharStats!.ScaleStat(RPGStatType.Health, 5) },
    };

    [Theory]
    [MemberData(nameof(LifeChanges))]
    public void A_revived_enemy_has_the_stats_of_a_new_one_whatever_its_last_life_did_to_them(string change, Action<EnemyBaseController> apply)
    {
        StartAndLand();
        var template = Resources.Load<GameObject>(EnemyTemplate)!;
        var at = Hero.transform.position + new Vector3(4f, 0f, 0f);
        var enemy = Spawn(template, at);
        var fresh = StatsOf(enemy);
        apply(enemy);
        Host.Step();
        enemy.Die();
        Assert.True(enemy.IsParked, change);

        var again = Spawn(template, at);
        Assert.Same(enemy, again);
        Assert.Equal(fresh, StatsOf(again));
        Assert.Empty(Errors);
    }

    private static List<string> StatsOf(EnemyBaseController enemy)
    {
        var lines = Enum.GetValues<RPGStatType>().Select(t => $"{t}={enemy.GetStat(t)}").ToList();
        lines.Add($"health={enemy.CurrentHealth}/{enemy.MaxHealth} speed={enemy.MoveSpeed} range={enemy.DetectRange}");
        return lines;
    }

    [Fact]
    public void A_quiet_enemys_hurt_flash_ends_at_the_first_frame_past_its_tenth_of_a_second_and_a_new_hit_extends_it()
    {
        StartAndLand();
        var template = Resources.Load<GameObject>(EnemyTemplate)!;
        // Out of the hero's weapons' reach: only the test's hits flash it.
        var enemy = Spawn(template, Hero.transform.position + new Vector3(9f, 0f, 0f));
        enemy.LockMove = true;
        Host.Step(3);
        for (int hit = 0; hit < 2; hit++)
        {
            enemy.SetMaterial(false);
            float end = Time.time + 0.1f;
            for (int frame = 0; frame < 12; frame++)
            {
                if (hit == 1 && frame == 3)
                {
                    enemy.SetMaterial(false);
                    end = Time.time + 0.1f;
                }
                Host.Step();
                Assert.Equal(Time.time < end, enemy.IsHurtFlash);
            }
            Assert.False(enemy.IsHurtFlash);
        }
        Assert.True(enemy.IsUpdated && !enemy.IsParked);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_enemy_updated_by_its_registry_turns_to_the_hero_clears_its_hurt_flash_and_dies_when_its_health_runs_out()
    {
        StartAndLand();
        var template = Resources.Load<GameObject>(EnemyTemplate)!;
        var enemy = Spawn(template, Hero.transform.position + new Vector3(4f, 0f, 0f));
        enemy.LockMove = true;
        var image = enemy.AnimObject!.GetComponent<SpriteRenderer>()!;
        int kills = 0;
        EventBus.AddListener("BattleEnemyKilled", () => kills++, Scene);
        Host.Step(3);
        Assert.True(enemy.IsUpdated && !UpdateManager.IsRegistered(enemy));
        Assert.False(image.flipX);

        // The hero crosses to its other side, and back: it turns each time, however long it had nothing else to do.
        var at = enemy.transform.position;
        Hero.transform.position = at + new Vector3(5f, 0f, 0f);
        Host.Step(2);
        Assert.True(image.flipX);
        Hero.transform.position = at - new Vector3(5f, 0f, 0f);
        Host.Step(2);
        Assert.False(image.flipX);

        enemy.SetMaterial(false);
        Host.Step(30);
        Assert.False(enemy.IsHurtFlash);

        // Health set straight to none (not through a hit): it dies at its next update.
        enemy.CurrentHealth = 0f;
        Host.Step();
        Assert.True(enemy.IsParked);
        Assert.Equal(1, kills);
        Assert.Empty(Errors);
    }
}
