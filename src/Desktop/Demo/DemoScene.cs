/*
 * Builds the demo world entirely in code. Start stores the extra enemy count, registers Build
 * under the scene's name and then requests the load, so the count must be set before Build runs.
 * Build creates the objects and attaches the components that move them from then on. The names
 * "Hero" and "Body" are looked up by those components and must not change alone.
 */
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Desktop.Demo;

/// <summary>
/// A stand-in scene for the host until the game's scenes exist: a hero circling over tiled ground,
/// enemies closing in, bolts, damage numbers, pick-ups and a HUD on the screen list.
/// </summary>
public static class DemoScene
{
    public const string Name = "DemoScene";

    /// <summary>Extra enemies for a load test ("--stress N").</summary>
    private static int s_extra;

    public static void Start(HostOptions options)
    {
        s_extra = options.Get(HostCommandLine.Stress) ?? 0;
        SceneManager.Register(Name, Build);
        SceneManager.LoadSceneAsync(Name);
    }

    private static void Build(Scene scene)
    {
        // The fixed seed repeats the layout on each run. Tiles, enemies and pick-ups draw from
        // this generator in turn, so one more draw shifts all that follows; extra stress enemies,
        // for example, also move the pick-ups.
        var rng = new System.Random(7);

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        cam.backgroundColor = Color.FromHex("#1f2630");
        camGo.transform.position = new Vector3(0, 0, -10);

        // 14 by 18 tiles at a spacing of 2, with centres from -13 to 13 across and -17 to 17 up,
        // so the ground is centred on the origin.
        for (int y = -9; y < 9; y++)
            for (int x = -7; x < 7; x++)
            {
                var tile = new GameObject("Tile");
                tile.transform.position = new Vector3(x * 2 + 1, y * 2 + 1, 0);
                var sr = tile.AddComponent<SpriteRenderer>();
                sr.SetSprite("Images/Tiles/Ground");
                sr.sortingLayerName = "Ground";
                // Varied orientation breaks up the repeat without more art.
                sr.flipX = rng.Next(2) == 0;
                sr.flipY = rng.Next(2) == 0;
            }

        var hero = new GameObject("Hero");
        hero.AddComponent<HeroMover>();
        AddShadow(hero.transform, 1.0f);
        var heroBody = Child(hero.transform, "Body", Vector3.Zero);
        var heroSr = heroBody.AddComponent<SpriteRenderer>();
        heroSr.SetSprite("Images/Heroes/Hero");
        heroSr.sortingLayerName = "Characters";
        heroBody.AddComponent<DepthSort>();
        var label = Child(hero.transform, "Label", new Vector3(0, 1.05f, 0));
        var text = label.AddComponent<WorldText>();
        text.text = "Lv. 7";
        text.fontSize = 0.42f;
        text.bold = true;
        text.outlineWidth = 0.035f;
        camGo.AddComponent<CameraFollow>().target = hero.transform;
        hero.AddComponent<Shooter>();

        for (int i = 0; i < 70 + s_extra; i++)
        {
            // Every third enemy is a bat: the basic 70 make 24 bats and 46 slimes.
            bool bat = i % 3 == 0;
            var p = RandomRing(rng, 5f, 11f);
            SpawnEnemy(bat, p, rng.Next());
        }

        string[] pickups = ["Images/Money/Gold", "Images/Money/Gem", "Images/Pickups/ExpOrb"];
        for (int i = 0; i < 90; i++)
        {
            // Multiples of 6 become gems, other even numbers gold and odd ones orbs: 15, 30 and 45
            // of the 90.
            var kind = i % 6 == 0 ? 1 : i % 2 == 0 ? 0 : 2;
            var p = RandomRing(rng, 1.5f, 10f);
            SpawnPickup(pickups[kind], new Vector3(p.X, p.Y, 0), (float)rng.NextDouble() * 6f);
        }

        var hud = new GameObject("HUD").AddComponent<DemoHud>();
        _ = hud;
    }

    internal static Vector2 RandomRing(System.Random rng, float min, float max)
    {
        // Angle and radius are drawn evenly, which is not even by area: points lie denser towards
        // the inner edge. With 5 and 11, a draw of 0.5 gives a radius of 8.
        float a = (float)rng.NextDouble() * MathF.Tau;
        float r = min + (float)rng.NextDouble() * (max - min);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    internal static GameObject Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        // Set after parenting, so the offset is relative to the parent.
        go.transform.localPosition = local;
        return go;
    }

    internal static void AddShadow(Transform parent, float width)
    {
        var s = Child(parent, "Shadow", new Vector3(0, -0.05f, 0));
        s.transform.localScale = new Vector3(width, width, 1);
        var sr = s.AddComponent<SpriteRenderer>();
        sr.SetSprite("Images/Fx/Shadow");
        sr.sortingLayerName = "Ground";
        // Shadows share the ground layer with the tiles, and the high order puts them on top.
        sr.sortingOrder = 100;
    }

    internal static Enemy SpawnEnemy(bool bat, Vector2 at, int seed)
    {
        var go = new GameObject(bat ? "Bat" : "Slime");
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var e = go.AddComponent<Enemy>();
        e.flying = bat;
        // Only the last three digits of the seed count: 1234567 gives 5.67, and the range is 0 to
        // 9.99.
        e.phase = seed % 1000 / 100f;
        e.speed = bat ? 1.6f : 0.9f;
        AddShadow(go.transform, bat ? 0.8f : 1.1f);
        var body = Child(go.transform, "Body", new Vector3(0, bat ? 0.55f : 0, 0));
        var sr = body.AddComponent<SpriteRenderer>();
        sr.SetSprite(bat ? "Images/Enemies/Bat" : "Images/Enemies/Slime");
        sr.sortingLayerName = "Characters";
        body.AddComponent<DepthSort>().reference = go.transform;
        // Until this is set, Enemy.Update returns early and the enemy neither moves nor animates.
        e.body = sr;
        return e;
    }

    internal static void SpawnPickup(string sprite, Vector3 at, float phase)
    {
        var go = new GameObject("Pickup");
        go.transform.position = at;
        // PickupBob overwrites the local position each frame, so the sprite sits on a child and
        // the root keeps the place.
        var body = Child(go.transform, "Body", Vector3.Zero);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.SetSprite(sprite);
        sr.sortingLayerName = "Pickups";
        var bob = go.AddComponent<PickupBob>();
        bob.body = body.transform;
        bob.phase = phase;
        // Decided by the end of the sprite path, so renaming the gold image would stop the spin.
        bob.spin = sprite.EndsWith("Gold", StringComparison.Ordinal);
    }
}
