using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Physics;
using Game.Core;
using Game.Tests.Battle;
using M = Game.Core.EnumBase.MechanicTypes;

namespace Game.Tests.Weapons;

/// <summary>Shots carrying Bouncing against the screen line and against enemies.</summary>
public sealed class BouncingTests : IDisposable
{
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _sink;

    public BouncingTests() => _sink = Log.AddSink(e => { lock (_log) _log.Add(e); });

    public void Dispose() => _sink.Dispose();

    private List<string> Errors => _log.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();

    private const float Speed = 5f;

    /// <summary>A main camera of that size at the origin with the battle's screen line under it; returns the view's size.</summary>
    private static Vector2 View(float size)
    {
        var camObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camObject.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = size;
        var line = ScreenLine.Build();
        line.transform.SetParent(camObject.transform, false);
        ScreenLine.KeepOutOfContacts();
        ScreenLine.Resize(line.GetComponent<EdgeCollider2D>()!, cam.viewSize, new Vector2[ScreenLine.PointCount]);
        return cam.viewSize;
    }

    /// <summary>A straight shot with Bouncing (most bounces, target kind, chance), facing that many degrees, shown.</summary>
    private static TestShot Shot(WeaponWorld w, Vector3 at, float degrees, float most, float kind, float chance, bool pierce = false, float speed = Speed)
    {
        var shot = WeaponWorld.Attack<TestShot>(at);
        shot.SetAttackData(StatManager.PlayerBattleStats, w.Hero);
        float[] types = pierce ? [(float)EnumBase.EffectTypes.Bouncing, (float)EnumBase.EffectTypes.Slip] : [(float)EnumBase.EffectTypes.Bouncing];
        shot.SetDataLevel(1, WeaponWorld.Map((M.objective_speed, [speed]), (M.damage_value, [1f, 10f]), (M.effect_types, types),
            (M.effect_values_1, [0f, 0f, 0f, most, kind, chance]), (M.effect_values_2, [0f])));
        shot.UpdateAttackData();
        float a = degrees * MathF.PI / 180f;
        shot.transform.angle = degrees;
        shot.Direction = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        shot.SetActive(true);
        return shot;
    }

    private static void AssertHeading(AttackBaseController shot, float x, float y)
    {
        Assert.Equal(x, shot.Direction.X, 3);
        Assert.Equal(y, shot.Direction.Y, 3);
        // It faces its new target, a step along the mirrored direction from the point where it met the collider.
        var right = shot.transform.right;
        Assert.InRange(right.X, x - 0.02f, x + 0.02f);
        Assert.InRange(right.Y, y - 0.02f, y + 0.02f);
    }

    [Theory]
    // Up-right at the right edge, mirrored to up-left; then at the top edge, mirrored to down-left.
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_shot_at_the_screen_edge_is_mirrored_on_it_until_its_bounces_are_spent(float most)
    {
        var w = new WeaponWorld();
        var view = View(3f);
        float h = MathF.Sqrt(0.5f);
        var shot = Shot(w, new Vector3(view.X / 2f - 1f, 0f, 0f), 45f, most, 2f, 100f);

        w.Host.RunFor(0.3f);
        Assert.Equal(most >= 1f, shot.gameObject.activeSelf);
        Assert.Equal(1, shot.BouncingNumberAtk);
        if (most < 1f) return;
        AssertHeading(shot, -h, h);
        Assert.InRange(shot.transform.position.X, 0f, view.X / 2f);

        // The top edge is the same collider: the second bounce waits until the first is forgotten, then counts.
        w.Host.RunFor(0.45f);
        Assert.Equal(2, shot.BouncingNumberAtk);
        Assert.Equal(most >= 2f, shot.gameObject.activeSelf);
        if (most >= 2f) AssertHeading(shot, -h, -h);
        Assert.Empty(Errors);
    }

    [Theory]
    // chance 100: turned back off the enemy, from its centre; chance 0: the roll fails and the shot flies on through.
    [InlineData(100f, true)]
    [InlineData(0f, false)]
    public void A_shot_into_an_enemy_bounces_off_it_when_the_chance_roll_allows(float chance, bool bounces)
    {
        var w = new WeaponWorld();
        var enemy = w.Enemy(new Vector3(2f, 3f, 0f));
        var shot = Shot(w, new Vector3(0f, 3f, 0f), 0f, 5f, 0f, chance, pierce: true);

        w.Host.RunFor(0.5f);
        Assert.True(shot.gameObject.activeSelf);
        Assert.Contains(enemy.Trace, t => t.StartsWith("health:-", StringComparison.Ordinal));
        if (bounces)
        {
            Assert.Equal(1, shot.BouncingNumberAtk);
            AssertHeading(shot, -1f, 0f);
            Assert.InRange(shot.transform.position.X, 0f, 2f);
        }
        else
        {
            Assert.Equal(0, shot.BouncingNumberAtk);
            AssertHeading(shot, 1f, 0f);
            Assert.True(shot.transform.position.X > 2.4f);
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void Of_two_shots_meeting_one_enemy_within_a_fifth_of_a_second_only_the_first_bounces()
    {
        var w = new WeaponWorld();
        w.Enemy(new Vector3(2f, 3f, 0f));
        var first = Shot(w, new Vector3(0f, 3f, 0f), 0f, 5f, 0f, 100f, pierce: true, speed: 10f);
        // Fast enough that the second is through the enemy before the first's bounce is forgotten.
        var second = Shot(w, new Vector3(-0.2f, 3f, 0f), 0f, 5f, 0f, 100f, pierce: true, speed: 10f);
        w.Host.RunFor(0.5f);
        Assert.Equal(1, first.BouncingNumberAtk);
        Assert.Equal(0, second.BouncingNumberAtk);
        Assert.True(second.transform.position.X > 2f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Bouncing_around_the_screen_allocates_nothing_once_warmed_up()
    {
        var w = new WeaponWorld();
        View(3f);
        // Across the view and back, clear of the corners (two edges met within a fifth of a second are one bounce).
        var shot = Shot(w, Vector3.Zero, 0f, 10_000f, 2f, 100f, speed: 10f);
        w.Host.Step(30);
        int bounces = shot.BouncingNumberAtk;
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(shot.BouncingNumberAtk >= bounces + 3, $"{shot.BouncingNumberAtk - bounces} bounces");
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_screen_line_is_seen_only_by_object_rays_and_makes_no_contacts()
    {
        var w = new WeaponWorld();
        var view = View(3f);
        var from = new Vector2(view.X / 2f - 0.3f, 0f);
        Assert.True(Physics2D.Raycast(from, Vector2.UnitX, BouncingEffect.RayLength, BouncingEffect.MaskFor(1)));
        Assert.True(Physics2D.Raycast(from, Vector2.UnitX, BouncingEffect.RayLength, BouncingEffect.MaskFor(2)));
        Assert.False(Physics2D.Raycast(from, Vector2.UnitX, BouncingEffect.RayLength, BouncingEffect.MaskFor(0)));
        foreach (var layer in new[] { EnumBase.Layers.Character, EnumBase.Layers.Attack, EnumBase.Layers.BattleItemDrop, EnumBase.Layers.Magnet })
            Assert.True(Physics2D.GetIgnoreLayerCollision((int)EnumBase.Layers.Object, (int)layer));
        w.Host.Step();
    }
}

/// <summary>The battle scene's screen line along the camera's view.</summary>
public sealed class ScreenLineSceneTests : BattleSceneFixture
{
    private static void AssertFitsTheView(EdgeCollider2D line)
    {
        var s = Camera.main!.viewSize;
        float w = s.X / 2f, h = s.Y / 2f;
        Vector2[] expected = [new(-w, -h), new(-w, h), new(w, h), new(w, -h), new(-w, -h)];
        Assert.Equal(expected.Length, line.pointCount);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, line.GetPoint(i).X, 3);
            Assert.Equal(expected[i].Y, line.GetPoint(i).Y, 3);
        }
    }

    [Fact]
    public void The_screen_line_follows_the_camera_and_is_resized_by_a_zoom_step()
    {
        QuietStage = true;
        StartAndLand();
        var line = Scene._screenLineCollider!;
        Assert.NotNull(line);
        Assert.Equal(ScreenLine.Tag, line.gameObject.tag);
        Assert.Same(Camera.main!.transform, line.transform.parent);
        AssertFitsTheView(line);

        float before = Camera.main!.viewSize.Y;
        Scene.StartCoroutine(Scene.FOVCamChanging(0f, 14f, 0.5f, false));
        Host.RunFor(1f);
        Assert.Equal(28f, Camera.main!.viewSize.Y, 3);
        Assert.NotEqual(before, Camera.main!.viewSize.Y);
        AssertFitsTheView(line);
        Assert.Empty(Errors);
    }
}
