/*
 * Checks what the render system gathers for a frame, without opening a window. A collecting test
 * makes a HeadlessHost, builds a camera and renderers, calls Collect on RenderSystem.Current and
 * inspects the World and Screen lists of the returned frame. The host comes first even where its
 * variable is not kept, since the test relies on the engine state behind the static members. Other
 * tests cover the camera's coordinate conversions, hex colour parsing and the headless text
 * measurer.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class RenderingTests
{
    /// <summary>
    /// At 100 pixels per unit this is a quad of 1 x 0.5 world units with its pivot in the middle;
    /// the expected sizes and edges below build on that.
    /// </summary>
    private static readonly Sprite s_sprite = new("Test/Quad", new RectInt(0, 0, 100, 50), new Vector2(0.5f, 0.5f), 100f);

    /// <summary>
    /// Carries the main camera tag unless told otherwise. The size is half the height of the view,
    /// in world units.
    /// </summary>
    private static Camera MakeCamera(Vector3 at, float size = 5f, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Cam") { tag = tag };
        go.transform.position = at;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    /// <summary>
    /// The parent is attached first and the world position set afterwards, so the given point is
    /// where the sprite stands, whatever the parent's transform.
    /// </summary>
    private static SpriteRenderer MakeSprite(string name, Vector2 at, int layer = 0, int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = s_sprite;
        sr.sortingLayer = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Positions identify the sprites in the drawn list, so a test that uses this must give each
    /// renderer its own spot.
    /// </summary>
    private static List<Vector2> DrawnPositions(RenderFrame f)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < f.World.Count; i++) list.Add(f.World[i].Position);
        return list;
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 0f)]
    [InlineData(12.5f, -3f, 9.6f, 0f, 0f)]
    [InlineData(-4f, 7f, 2f, 0.3f, -0.2f)]
    public void Camera_conversions_round_trip_and_map_the_view_to_the_screen(float cx, float cy, float size, float shakeX, float shakeY)
    {
        new HeadlessHost();
        var cam = MakeCamera(new Vector3(cx, cy, -10), size);
        cam.shakeOffset = new Vector2(shakeX, shakeY);
        // The shake offset moves the point the camera looks at, so the expected centre includes
        // it.
        var centre = new Vector3(cx + shakeX, cy + shakeY, 0);

        Assert.Equal(new Vector2(Screen.width / 2f, Screen.height / 2f), Flat(cam.WorldToScreenPoint(centre)), new Vec2Near());
        // The view reaches size upwards and size * aspect sideways from its centre; this corner
        // must land on the full screen size, and the opposite one on viewport (0, 0).
        var topRight = centre + new Vector3(size * Screen.aspect, size, 0);
        Assert.Equal(new Vector2(Screen.width, Screen.height), Flat(cam.WorldToScreenPoint(topRight)), new Vec2Near());
        Assert.Equal(new Vector2(0, 0), Flat(cam.WorldToViewportPoint(centre - new Vector3(size * Screen.aspect, size, 0))), new Vec2Near());

        // The points include one with z = 3 and one far from the origin: the screen and viewport
        // points must carry enough depth to restore z.
        foreach (var p in new[] { new Vector3(1.25f, -2.5f, 0), new Vector3(-30f, 40f, 3f), centre })
        {
            var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p));
            Assert.Equal(p, back, new Vec3Near());
            Assert.Equal(p, cam.ViewportToWorldPoint(cam.WorldToViewportPoint(p)), new Vec3Near());
        }
        // The camera stands at z = -10, so a point at z = 0 gets a depth of 10.
        Assert.Equal(10f, cam.WorldToScreenPoint(Vector3.Zero).Z, 3);
    }

    /// <summary>
    /// An enabled camera without the tag serves as a fallback. A tagged one takes over as soon as
    /// it exists, and disabling it hands the role back.
    /// </summary>
    [Fact]
    public void Main_camera_prefers_the_tagged_enabled_camera()
    {
        new HeadlessHost();
        Assert.Null(Camera.main);
        var plain = MakeCamera(Vector3.Zero, tag: "Untagged");
        Assert.Same(plain, Camera.main);
        var tagged = MakeCamera(Vector3.Zero);
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(plain, Camera.main);
    }

    /// <summary>
    /// Layer is compared first, so the order of 32767 on "e" cannot lift it out of layer 0. The
    /// sprites "b" and "d" tie on both layer and order, which leaves the earlier one first.
    /// </summary>
    [Fact]
    public void World_list_is_ordered_by_layer_then_order_then_enable_order()
    {
        new HeadlessHost();
        MakeCamera(Vector3.Zero, size: 20f);
        MakeSprite("a", new Vector2(1, 0), layer: 10, order: 0);
        MakeSprite("b", new Vector2(2, 0), layer: -5, order: 3);
        MakeSprite("c", new Vector2(3, 0), layer: 10, order: -2);
        MakeSprite("d", new Vector2(4, 0), layer: -5, order: 3);
        MakeSprite("e", new Vector2(5, 0), layer: 0, order: 32767);
        var text = new GameObject("t").AddComponent<WorldText>();
        text.text = "7";
        text.sortingLayer = 5;

        var f = RenderSystem.Current.Collect();

        // From the lowest layer up: b and d on -5, e on 0, the text on 5, then c and a on 10. The
        // text was never moved, so it appears at the origin.
        Assert.Equal([new(2, 0), new(4, 0), new(5, 0), Vector2.Zero, new(3, 0), new(1, 0)], DrawnPositions(f));
        Assert.Equal(DrawKind.Text, f.World[3].Kind);
        Assert.Equal("7", f.World[3].Text);
    }

    /// <summary>
    /// The ten "pile" texts between x = 1.1 and 1.37 share a square and draw three. The two at 1.6
    /// fall in another square and both draw. The larger "big" texts are counted apart from "pile"
    /// although they stand in the same place, and "neg" shows that the limit also holds below zero.
    /// </summary>
    [Fact]
    public void A_pile_of_limited_texts_draws_only_its_limit_per_square_and_unlimited_texts_all_draw()
    {
        new HeadlessHost();
        MakeCamera(Vector3.Zero, size: 20f);
        WorldText Text(string t, Vector2 at, float size = 0.5f, int limit = 3)
        {
            var w = new GameObject(t).AddComponent<WorldText>();
            w.text = t;
            w.fontSize = size;
            // A limit of 0 means no limit, which is why all five "free" texts are drawn.
            w.pileLimit = limit;
            w.transform.position = new Vector3(at, 0);
            return w;
        }
        for (int i = 0; i < 10; i++) Text("pile", new Vector2(1.1f + i * 0.03f, 1.2f));
        for (int i = 0; i < 5; i++) Text("free", new Vector2(1.1f, 1.2f), limit: 0);
        for (int i = 0; i < 2; i++) Text("next", new Vector2(1.6f, 1.2f));
        for (int i = 0; i < 5; i++) Text("big", new Vector2(1.1f, 1.2f), size: 2f);
        for (int i = 0; i < 4; i++) Text("neg", new Vector2(-0.2f, -0.2f));

        var f = RenderSystem.Current.Collect();
        // Reads the captured variable f, not a fixed frame, so after f is reassigned it counts in
        // the new one.
        int Drawn(string t) => Enumerable.Range(0, f.World.Count).Count(i => f.World[i].Text == t);

        Assert.Equal((3, 5, 2, 3, 3), (Drawn("pile"), Drawn("free"), Drawn("next"), Drawn("big"), Drawn("neg")));
        // Counted afresh each frame.
        f = RenderSystem.Current.Collect();
        Assert.Equal(3, Drawn("pile"));
    }

    [Fact]
    public void Disabled_inactive_destroyed_and_offscreen_renderers_are_not_drawn()
    {
        var host = new HeadlessHost();
        MakeCamera(Vector3.Zero, size: 5f);
        var parent = new GameObject("parent");
        var visible = MakeSprite("visible", new Vector2(1, 1));
        var disabled = MakeSprite("disabled", new Vector2(2, 2));
        var child = MakeSprite("child", new Vector2(3, 3), parent: parent.transform);
        var doomed = MakeSprite("doomed", new Vector2(-1, -1));
        var far = MakeSprite("far", new Vector2(500, 0));
        var noSprite = MakeSprite("none", new Vector2(0, 1));
        noSprite.sprite = null;

        // Each hidden sprite has its own cause: a disabled renderer, an inactive parent, a
        // destroyed object, a place outside the view or a missing sprite.
        disabled.enabled = false;
        parent.SetActive(false);
        EngineObject.Destroy(doomed.gameObject);
        // Gives Destroy a step in which to take effect before the frame is collected.
        host.Step();

        var f = RenderSystem.Current.Collect();
        Assert.Equal([new Vector2(1, 1)], DrawnPositions(f));
        Assert.True(visible.isVisible);
        Assert.False(far.isVisible);

        disabled.enabled = true;
        parent.SetActive(true);
        f = RenderSystem.Current.Collect();
        // The two that were switched back on return behind the one that stayed on, all three
        // sharing the same layer and order.
        Assert.Equal([new(1, 1), new(2, 2), new(3, 3)], DrawnPositions(f));
    }

    // A 1 x 0.5 quad by the view's left or bottom edge (x, y from the edge; NaN: the view's middle). Unturned, it is
    // left out only once all of it lies past the edge, wherever its pivot and whichever way it is flipped; turned, it
    // is kept while the disc round its pivot reaches the view.
    [Theory]
    [InlineData(0.5f, 0.5f, false, 0f, -0.45f, float.NaN, true)]
    [InlineData(0.5f, 0.5f, false, 0f, -0.55f, float.NaN, false)]
    [InlineData(1f, 0.5f, true, 0f, -0.95f, float.NaN, true)]
    [InlineData(1f, 0.5f, true, 0f, -1.05f, float.NaN, false)]
    [InlineData(0f, 0.5f, false, 0f, -0.05f, float.NaN, true)]
    [InlineData(0.5f, 0f, false, 0f, float.NaN, -0.45f, true)]
    [InlineData(0.5f, 0f, false, 0f, float.NaN, -0.55f, false)]
    [InlineData(0.5f, 0.5f, false, 45f, -0.55f, float.NaN, true)]
    public void A_sprite_past_the_view_is_left_out_once_none_of_its_quad_can_show(float pivotX, float pivotY, bool flip, float angle, float fromLeft, float fromBottom, bool drawn)
    {
        new HeadlessHost();
        // With a centred pivot the quad reaches 0.5 to the right, so at -0.45 a strip of 0.05
        // still shows and at -0.55 nothing does. With the pivot at the right edge and the sprite
        // flipped, it reaches a full 1, which moves the limit to -1. Turned by 45 degrees at -0.55
        // it is still kept, because the pivot's distance to a corner is about 0.559.
        var view = MakeCamera(Vector3.Zero).viewRect;
        var sr = MakeSprite("edge", new Vector2(float.IsNaN(fromLeft) ? view.center.X : view.xMin + fromLeft, float.IsNaN(fromBottom) ? view.center.Y : view.yMin + fromBottom));
        sr.sprite = new Sprite("Test/Pivot", new RectInt(0, 0, 100, 50), new Vector2(pivotX, pivotY), 100f);
        sr.flipX = flip;
        sr.transform.localAngle = angle;

        var f = RenderSystem.Current.Collect();

        Assert.Equal(drawn ? 1 : 0, f.World.Count);
    }

    [Fact]
    public void Transform_scale_rotation_and_negative_scale_reach_the_command()
    {
        new HeadlessHost();
        MakeCamera(Vector3.Zero);
        var parent = new GameObject("p");
        parent.transform.localScale = new Vector3(2, 2, 1);
        parent.transform.localAngle = 30;
        // Attached without keeping its world scale, so the sprite takes on the parent's doubling
        // and its turn of 30 degrees.
        var sr = MakeSprite("s", Vector2.Zero, parent: parent.transform);
        sr.transform.localScale = new Vector3(-1, 1, 1);
        sr.color = Color.red;

        var f = RenderSystem.Current.Collect();
        ref readonly var c = ref f.World[0];
        // A negative scale shows up as FlipX alone; the size stays positive and the rotation
        // unchanged.
        Assert.Equal(new Vector2(2, 1), c.Size); // 100x50 px at 100 ppu, doubled
        Assert.True(c.FlipX);
        Assert.False(c.FlipY);
        Assert.Equal(30f, c.Rotation, 3);
        Assert.Equal(Color.red, c.Color);
        Assert.Equal(s_sprite.rect, c.Source);
    }

    /// <summary>
    /// Notes its order in the shared list when called and draws one sprite. When asked to, it
    /// pushes a clip and never pops it.
    /// </summary>
    private sealed class Source(int order, List<int> calls, bool leaveClipOpen = false) : IScreenDrawSource
    {
        public int ScreenOrder => order;

        public void CollectScreen(DrawList screen)
        {
            calls.Add(order);
            if (leaveClipOpen) screen.PushClip(new Rect(0, 0, 10, 10));
            screen.AddSprite(s_sprite, new Vector2(order, 0), Vector2.One, Color.white);
        }
    }

    [Fact]
    public void Screen_sources_draw_in_their_order_and_open_clips_are_closed_after_each()
    {
        new HeadlessHost();
        var calls = new List<int>();
        var rs = RenderSystem.Current;
        rs.AddScreenSource(new Source(5, calls, leaveClipOpen: true));
        rs.AddScreenSource(new Source(-1, calls));
        rs.AddScreenSource(new Source(2, calls));

        var f = rs.Collect();

        Assert.Equal([-1, 2, 5], calls);
        var kinds = Enumerable.Range(0, f.Screen.Count).Select(i => f.Screen[i].Kind).ToArray();
        // The source with order 5 runs last and leaves its clip open, so the closing PopClip must
        // come from the render system.
        Assert.Equal([DrawKind.Sprite, DrawKind.Sprite, DrawKind.PushClip, DrawKind.Sprite, DrawKind.PopClip], kinds);
        Assert.Null(f.Camera); // no camera: an empty world, the screen still drawn
        Assert.Equal(0, f.World.Count);
    }

    [Fact]
    public void Collecting_ten_thousand_sprites_allocates_nothing_once_warm()
    {
        new HeadlessHost();
        MakeCamera(Vector3.Zero, size: 50f);
        var rng = new System.Random(1);
        // The fixed seed repeats the same scene, and the ranges keep the sprites inside a view
        // that reaches 50 up and down, so all 10,000 have to be counted.
        for (int i = 0; i < 10_000; i++) MakeSprite("s", new Vector2(rng.Next(-25, 25), rng.Next(-40, 40)), layer: rng.Next(3), order: rng.Next(100));
        var rs = RenderSystem.Current;
        // These frames let the lists reach their full size and the runtime compile the code before
        // anything is measured.
        for (int k = 0; k < 40; k++) rs.Collect();

        // A frame's own allocation shows in every frame. The runtime's work on one frame does not: its optimised code
        // comes in while the frames run, later on a loaded machine, and once allocated 7 KB in a frame of the loaded
        // run. So the least of a few frames counts.
        long least = long.MaxValue;
        RenderFrame? f = null;
        for (int k = 0; k < 3; k++)
        {
            // Counts this thread's allocations only, so work on other threads does not disturb the
            // figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            f = rs.Collect();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(10_000, f!.World.Count);
        Assert.Equal(0, least);
    }

    /// <summary>
    /// The leading # is optional and either case is accepted. Short forms double each digit, so 8
    /// becomes 0x88 = 136, not 128. Without alpha digits the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("#f808", 255, 136, 0, 136)]
    public void Hex_colours_parse(string hex, byte r, byte g, byte b, byte a)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal(new Color32(r, g, b, a), (Color32)c);
    }

    /// <summary>
    /// Five digits match none of the accepted lengths, and "GGHHII" has a valid length but no hex
    /// digits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGHHII")]
    public void Bad_hex_colours_are_refused(string hex) => Assert.False(Color.TryParseHex(hex, out _));

    /// <summary>
    /// "Go\nGold" is as wide as "Gold", its widest line. Its height is the font size for the first
    /// line plus one LineHeight for the second. Widths depend on the letters, as W must come out
    /// wider than i.
    /// </summary>
    [Fact]
    public void Headless_measurer_takes_the_widest_line_and_counts_lines()
    {
        var m = new HeadlessTextMeasurer();
        var one = m.Measure("Gold", 20);
        var two = m.Measure("Go\nGold", 20);
        Assert.Equal(one.X, two.X, 3);
        Assert.Equal(20f + m.LineHeight(20), two.Y, 3);
        Assert.True(m.Measure("WWW", 20).X > m.Measure("iii", 20).X);
        Assert.Equal(Vector2.Zero, m.Measure("", 20));
    }

    /// <summary>
    /// Drops the depth, so only the position on the screen is compared.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Accepts a distance below 0.01, which absorbs float rounding in the conversions.
    /// </summary>
    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-2f;
        /// <summary>
        /// Near values count as equal, so they must share a hash; a constant is the simple way to
        /// guarantee that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// Works like Vec2Near but with a limit of 0.001, for points that went to the screen or
    /// viewport and back.
    /// </summary>
    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
