/*
 * Drives pick-ups, enemy drops, the floor grid and warning markers through the stage host and
 * checks what they leave behind. The constructor puts a fighter on the fixture's Hero and points
 * the experience hooks at two lists, so a test can tell a collected gem's credit from the
 * magnet's. Pick-up tests take an item from the pool, start its effect by contact, event or direct
 * call, and step the host where flight or expiry needs time. xUnit builds a new instance for each
 * test, so the lists start empty.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Tests.Stage;

/// <summary>Pick-ups (experience, magnet, expiry, flight, heal), enemy drops, the endless floor and warning markers.</summary>
public class PickupAndMapTests : StageFixture
{
    private readonly List<float> _exp = new(), _magnetExp = new();
    private readonly EnemyBaseController _heroFighter;

    public PickupAndMapTests()
    {
        _heroFighter = Hero.AddComponent<EnemyBaseController>();
        // The gain works as a percentage: a gem worth 10 credits 10 × 1.2 = 12, the figure
        // expected below.
        _heroFighter.CharStatsCached.expGain = 20;
        StageHooks.Hero = () => _heroFighter;
        StageHooks.BonusExp = _exp.Add;
        StageHooks.BonusExpFromMagnet = _magnetExp.Add;
    }

    /// <summary>
    /// The prefab is found by the enum member's name, so renaming a member without its prefab
    /// breaks the load.
    /// </summary>
    private ItemDropController Drop(EnumBase.ItemsDrop kind, Vector3 at)
    {
        var go = PoolingManager.Instance.Show(Resources.Load<GameObject>("Prefabs/Drops/" + kind)!, at);
        return go.GetComponent<ItemDropController>()!;
    }

    [Fact]
    public void A_collected_gem_credits_its_value_with_the_heros_experience_gain()
    {
        var gem = Drop(EnumBase.ItemsDrop.Exp1, new Vector3(3, 0, 0));
        gem.ThisValue = 10;
        gem.OnCollectorContact(Hero);
        // The collider must be off straight after contact, while the gem is still on its way to
        // the hero.
        Assert.False(gem.ColliderEnabled);
        Host.RunUntil(() => !gem.gameObject.activeSelf, 600);
        Assert.Equal([12f], _exp);
        Assert.Empty(_magnetExp);
    }

    [Fact]
    public void The_magnet_credits_every_lying_gem_at_once_and_nothing_again_on_arrival()
    {
        var gems = new[] { Drop(EnumBase.ItemsDrop.Exp1, new Vector3(30, 0, 0)), Drop(EnumBase.ItemsDrop.Exp2, new Vector3(-40, 5, 0)) };
        gems[0].ThisValue = 10;
        var gold = Drop(EnumBase.ItemsDrop.Gold1, new Vector3(2, 2, 0));
        int goldCredited = 0;
        StageHooks.BonusGold = g => goldCredited += g;
        EventBus.Emit("BattleMagnetItemActive");
        // No host step comes between the event and this check, so both gems must be credited
        // inside the emit, however far away they lie.
        Assert.Equal(2, _magnetExp.Count);
        Assert.Equal(12f, _magnetExp[0]);
        Host.RunUntil(() => gems.All(g => !g.gameObject.activeSelf), 2000);
        // The gems have arrived by now; a second credit on arrival would show up in this list.
        Assert.Empty(_exp);
        Assert.True(gold.gameObject.activeSelf, "gold is not pulled by the magnet");
        Assert.Equal(0, goldCredited);
    }

    [Fact]
    public void A_lying_gem_expires_after_sixty_seconds_but_a_flying_one_arrives()
    {
        var lying = Drop(EnumBase.ItemsDrop.Exp1, new Vector3(5, 0, 0));
        Host.FrameSeconds = 0.25f;
        // The first gem reaches 59.5 s here and passes 60 s with the next 0.6 s. The second,
        // dropped now, is about 59.5 s old when collected, so the extra second carries it past the
        // expiry age in mid-flight. Its distance of 500 keeps it from arriving before that is
        // checked.
        Host.RunFor(59.5f);
        var flying = Drop(EnumBase.ItemsDrop.Exp1, new Vector3(500, 0, 0));
        Host.RunFor(0.6f);
        Assert.False(lying.gameObject.activeSelf);
        Assert.Empty(_exp);
        Host.RunFor(58.9f);
        flying.OnCollectorContact(Hero);
        Host.RunFor(1f);
        Assert.True(flying.gameObject.activeSelf);
        Host.RunUntil(() => !flying.gameObject.activeSelf, 4000);
        Assert.Single(_exp);
    }

    [Fact]
    public void The_flight_takes_the_same_game_time_at_any_frame_rate()
    {
        float Arrival(float frame)
        {
            Host.FrameSeconds = frame;
            var gem = Drop(EnumBase.ItemsDrop.Exp1, new Vector3(12, 0, 0));
            float start = Time.time;
            gem.OnCollectorContact(Hero);
            Host.RunUntil(() => !gem.gameObject.activeSelf, 10_000);
            return Time.time - start;
        }
        float slow = Arrival(1f / 30f);
        float fast = Arrival(1f / 144f);
        // Growth per frame would make the slow run take about twice as long as the fast one.
        Assert.InRange(slow, 0.5f, 3f);
        // Arrival is noticed only at a whole frame, 0.033 s long in one run and 0.007 s in the
        // other, so the times need a tolerance.
        Assert.Equal(slow, fast, 0.15f);
    }

    [Fact]
    public void A_percent_heal_adds_its_bonuses_before_taking_the_percentage()
    {
        _heroFighter.MaxHealth = 500;
        _heroFighter.CurrentHealth = 100;
        StageHooks.HeroHealthConsumableBonus = () => 5;
        var heart = Drop(EnumBase.ItemsDrop.Health, Vector3.Zero);
        heart.ThisData.values = [20];
        heart.ActiveItem();
        // The bonus joins the percentage first: 20 + 5 = 25 percent of 500 is 125, giving 225.
        // Adding 5 as plain health after the percentage would give 205.
        Assert.Equal(100f + 25f * 500f / 100f, _heroFighter.CurrentHealth);
        // A heal must not bring back a hero whose health is already zero.
        _heroFighter.CurrentHealth = 0;
        heart.ActiveItem();
        Assert.Equal(0f, _heroFighter.CurrentHealth);
    }

    /// <summary>
    /// The expected shares are those of one draw taken through the rates in order: 50 and 50 use up
    /// the whole 100, so the third kind never drops.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 30, 30, 30 }, new[] { 0.30, 0.30, 0.30 })]
    [InlineData(new float[] { 50, 50, 50 }, new[] { 0.50, 0.50, 0.0 })]
    public void Enemy_drops_follow_their_rates(float[] rates, double[] expected)
    {
        MakeSpawner("Stage1", spawnEnemy: false);
        var kinds = new[] { EnumBase.ItemsDrop.Exp1, EnumBase.ItemsDrop.Gold1, EnumBase.ItemsDrop.Health };
        var dropped = new Dictionary<string, int>();
        // The hook only counts prefab paths and returns null, so thousands of rounds place no
        // items on the stage.
        StageHooks.DropItem = (_, path) => { dropped[path!] = dropped.GetValueOrDefault(path!) + 1; return null; };
        var go = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Enemies/Enemy1")!);
        var e = go.GetComponent<EnemyBaseController>()!;
        e.SetData("Enemy1", 1, 1);
        e.SetType(EnumBase.EnemyTypes.Enemy);
        // With 4000 rounds the standard error of a 0.5 share is about 0.008, so the 0.03 tolerance
        // leaves room for chance.
        const int n = 4000;
        for (int k = 0; k < n; k++)
        {
            e.SetExpType(kinds, rates);
            e.PushEventDropItems();
        }
        for (int i = 0; i < 3; i++)
            Assert.Equal(expected[i], dropped.GetValueOrDefault("Prefabs/Drops/" + kinds[i]) / (double)n, 0.03);
        // Kinds and rates stay as the last round set them; the change of type alone must bring the
        // chest.
        e.SetType(EnumBase.EnemyTypes.MiniBoss);
        dropped.Clear();
        e.PushEventDropItems();
        Assert.Equal(1, dropped["Prefabs/Drops/BossChest"]);
    }

    [Fact]
    public void The_floor_follows_the_hero_and_freezes_enlarged_for_the_final_boss()
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Maps/Map1")!);
        var grid = go.GetComponent<TileGrid>()!;
        Host.Step();
        // The window reaches 3 columns and 5 rows to each side of the hero's cell, hence 7 × 11 =
        // 77 tiles.
        Assert.Equal(7 * 11, grid.TileCount);
        Assert.True(grid.HasTile((-3, -5, 0)) && grid.HasTile((3, 5, 0)));
        Assert.False(grid.HasTile((4, 0, 0)) || grid.HasTile((-4, 0, 0)));

        var kept = grid.GetTile((0, 0, 0));
        // The move shifts the window to columns -2 to 4. Cell 0 lies in both windows and must keep
        // the same tile object, not get a new one.
        Hero.transform.position = new Vector3(1.5f * grid.cellSize, 0, 0);
        Host.RunFor(0.5f);
        Assert.False(grid.HasTile((-3, 0, 0)));
        Assert.True(grid.HasTile((4, 0, 0)));
        Assert.Same(kept, grid.GetTile((0, 0, 0)));

        EventBus.Emit("BattleFinalBossApper", EnumBase.EnemyTypes.FinalBoss);
        Assert.Equal(13 * 17, grid.TileCount);
        Hero.transform.position = new Vector3(40, 40, 0);
        Host.RunFor(2f);
        Assert.Equal(13 * 17, grid.TileCount);
        // The hero now stands on a cell without a tile, which shows that the enlarged floor stayed
        // where it was.
        Assert.False(grid.HasTile(grid.WorldToCell(Hero.transform.position)));
    }

    [Fact]
    public void The_floor_keeps_covering_the_view_and_stays_the_same_size_on_a_long_walk()
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Maps/Map1")!);
        var grid = go.GetComponent<TileGrid>()!;
        // The battle camera's view around the hero (orthographic size 10 on a 9:16 screen).
        var half = new Vector2(10f * 9f / 16f, 10f);
        // A fast hero (5 units a second) zigzagging for two minutes, far from the start.
        var walk = new[] { new Vector2(1, 0.3f), new Vector2(0.2f, 1), new Vector2(-1, 0.6f), new Vector2(0.7f, -1) };
        int checks = 0;
        for (int leg = 0; leg < 8; leg++)
        {
            var dir = Vector2.Normalize(walk[leg % walk.Length]);
            for (int f = 0; f < 15 * 60; f++)
            {
                var p = Hero.transform.position;
                Hero.transform.position = p + new Vector3(dir * (5f / 60f), 0);
                Host.Step();
                // Checks fall on every thirtieth frame, after the step that lets the floor follow:
                // 30 in each 900-frame leg, 240 in all.
                if (f % 30 != 29) continue;
                var at = Hero.transform.position;
                var lo = grid.WorldToCell(at - new Vector3(half, 0));
                var hi = grid.WorldToCell(at + new Vector3(half, 0));
                for (int x = lo.X; x <= hi.X; x++)
                    for (int y = lo.Y; y <= hi.Y; y++)
                        Assert.True(grid.HasTile((x, y, 0)), $"no floor at cell ({x}, {y}) with the hero at {at}");
                Assert.Equal(7 * 11, grid.TileCount);
                checks++;
            }
        }
        Assert.True(checks > 200);
        // The legs partly cancel out, yet their sum ends near 195 units from the start, so the
        // floor has been replaced many times over.
        Assert.True(Hero.transform.position.Length() > 100f);
    }

    [Fact]
    public void Warning_markers_size_face_their_target_and_hide_after_their_lifetime()
    {
        var arrow = EngineObject.Instantiate(Resources.Load<GameObject>(StageTemplates.WarningArrowPath)!).GetComponent<WarningArrowController>()!;
        var target = new GameObject("Target");
        target.transform.position = new Vector3(0, 5, 0);
        arrow.InitData(6f, target.transform, 1f, true);
        Assert.Equal(new Vector2(6, 1), arrow._thisRenderer!.size);
        Host.Step();
        // The target is straight above the arrow, so the angle is 90 degrees; once the target is
        // destroyed, the arrow must return to 0.
        Assert.Equal(90f, arrow.transform.angle, 3);
        EngineObject.Destroy(target);
        Host.Step();
        Host.Step();
        Assert.Equal(0f, arrow.transform.angle, 3);
        // The earlier steps already used part of the one-second lifetime, so another full second
        // takes the arrow past its end.
        Host.RunFor(1f);
        Assert.False(arrow.gameObject.activeSelf);

        var fan = EngineObject.Instantiate(Resources.Load<GameObject>(StageTemplates.WarningQuarterCirclePath)!).GetComponent<WarningQuarterCircleController>()!;
        fan.InitData(3.5f, new Vector3(-1, 0, 0), 0.5f, false);
        Assert.Equal(new Vector3(3.5f, 3.5f, 0), fan.transform.localScale);
        Host.Step();
        Assert.Equal(0f, fan.transform.angle);
    }
}
