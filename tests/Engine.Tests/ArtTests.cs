/*
 * Exercises the sprite art path from packing to lookup: rectangles are packed, recipes are parsed
 * from JSON and rasterized, and an atlas places the results and hands out sprites by name. The
 * early tests take one stage each with small recipes made by Disc or inline. The last one runs the
 * recipes in the art folder through the whole chain and installs the catalog that Resources then
 * reads. Parse errors are observed through Log, not through exceptions.
 */
using System.Numerics;
using Engine;
using Engine.Art;

namespace Engine.Tests;

public class ArtTests
{
    [Theory]
    [InlineData(1, 40, 256)]
    [InlineData(2, 200, 512)]
    [InlineData(3, 500, 1024)]
    public void Packer_places_every_rect_inside_the_sheet_without_overlap(int seed, int count, int sheetWidth)
    {
        // A fixed seed repeats the same sizes on each run, so a failure can be reproduced. Sides
        // run from 1 to 119, since the upper bound of Next is exclusive.
        var rng = new System.Random(seed);
        var sizes = Enumerable.Range(0, count).Select(_ => (rng.Next(1, 120), rng.Next(1, 120))).ToArray();
        var rects = SkylinePacker.Pack(sizes, sheetWidth, out int used);

        for (int i = 0; i < rects.Length; i++)
        {
            // Results keep the order of the input and are not rotated: rect i has the width and
            // height of size i.
            Assert.Equal(sizes[i], (rects[i].width, rects[i].height));
            Assert.True(rects[i].x >= 0 && rects[i].y >= 0 && rects[i].xMax <= sheetWidth && rects[i].yMax <= used, $"rect {i} {rects[i]} outside {sheetWidth}x{used}");
            // Comparing with earlier rects only is enough, because overlap is symmetric.
            for (int j = 0; j < i; j++) Assert.False(rects[i].Overlaps(rects[j]), $"{rects[i]} overlaps {rects[j]}");
        }
        // Skyline packing of mixed sizes should not waste most of the sheet.
        long area = sizes.Sum(s => (long)s.Item1 * s.Item2);
        // The height actually used counts, not a fixed sheet height, so a packer that stacks too
        // loosely fails here.
        Assert.True(area > 0.5 * sheetWidth * used, $"fill {(double)area / (sheetWidth * used):P0}");
    }

    [Fact]
    public void Packer_rejects_an_item_wider_than_the_sheet()
    {
        Assert.Throws<ArgumentException>(() => SkylinePacker.Pack([(300, 10)], 256, out _));
    }

    /// <summary>
    /// The layer sets no position and the tests expect it in the middle, so with radius 20 the rim
    /// crosses row 32 near x = 12 and x = 52.
    /// </summary>
    private static SpriteRecipe Disc(Color fill, Color? outline = null, float outlineWidth = 0) => new()
    {
        Name = "Test/Disc", Width = 64, Height = 64,
        Layers = { new LayerRecipe { Shape = Engine.Art.ShapeKind.Circle, Radius = 20, Fill = Paint.Solid(fill), Outline = outline, OutlineWidth = outlineWidth } },
    };

    /// <summary>
    /// Pixels are four bytes each, red first, row after row from the top: in a 64 wide image (1, 2)
    /// starts at byte (2 * 64 + 1) * 4 = 516.
    /// </summary>
    private static Color32 Pixel(byte[] px, int w, int x, int y)
    {
        int i = (y * w + x) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    [Fact]
    public void Circle_is_its_fill_inside_its_outline_on_the_rim_and_transparent_outside()
    {
        var fill = Color.FromHex("#3b82f6");
        var ink = Color.FromHex("#1a1c2c");
        var px = Rasterizer.Rasterize(Disc(fill, ink, 4));

        Assert.Equal((Color32)fill, Pixel(px, 64, 32, 32));
        // The pixel's centre is 15.5 px out, still short of the stroke.
        Assert.Equal((Color32)fill, Pixel(px, 64, 32 + 15, 32));
        Assert.Equal((Color32)ink, Pixel(px, 64, 32 + 21, 32)); // centre at 53.5 lies 21.5 px out: in the 4 px stroke
        // At 26.5 px out this is beyond the radius plus the whole outline width, 20 + 4.
        Assert.Equal(0, Pixel(px, 64, 32 + 26, 32).a);
        Assert.Equal(0, Pixel(px, 64, 0, 0).a);
        // The edge is anti-aliased: somewhere on the outer rim coverage is partial.
        var alphas = Enumerable.Range(50, 8).Select(x => Pixel(px, 64, x, 32).a).ToArray();
        Assert.Contains(alphas, a => a is > 0 and < 255);
    }

    [Fact]
    public void Mirrored_layer_appears_on_both_sides_and_y_is_up()
    {
        var r = new SpriteRecipe
        {
            Name = "Test/Eyes", Width = 64, Height = 64,
            Layers = { new LayerRecipe { Shape = Engine.Art.ShapeKind.Circle, At = new Vector2(16, 16), Radius = 4, Fill = Paint.Solid(Color.red), MirrorX = true } },
        };
        var px = Rasterizer.Rasterize(r);
        // (16, 16) from the centre, y up, is image pixel (48, 16); its mirror is (16, 16).
        Assert.Equal(255, Pixel(px, 64, 48, 16).a);
        // The mirrored disc covers the pixels on both sides of its centre at (16, 16), so 15
        // serves as well as 16.
        Assert.Equal(255, Pixel(px, 64, 15, 15).a);
        // This is where the disc would land if y ran downwards.
        Assert.Equal(0, Pixel(px, 64, 48, 48).a);
    }

    [Fact]
    public void Atlas_places_pixels_at_the_sprite_rect_and_keeps_sprites_apart()
    {
        var fill = Color.FromHex("#f472b6");
        var atlas = AtlasBuilder.Build([Disc(fill)], rasterize: true);
        var disc = atlas.Get("Test/Disc")!;
        Assert.Equal((Color32)fill, atlas.Image.GetPixel(disc.rect.x + 32, disc.rect.y + 32));
        // One recipe went in, yet the atlas also holds the two built-in sprites that the catalog
        // names.
        Assert.NotNull(atlas.Get(SpriteCatalog.WhiteName));
        Assert.NotNull(atlas.Get(SpriteCatalog.CircleName));
        var rects = atlas.Sprites.Values.Select(s => s.rect).ToArray();
        for (int i = 0; i < rects.Length; i++)
            for (int j = 0; j < i; j++)
            {
                var a = rects[i];
                // Growing one rect by the padding on each side and finding no overlap proves a gap
                // of at least that width, which keeps neighbouring sprites from bleeding into each
                // other when sampled.
                var grown = new RectInt(a.x - AtlasBuilder.Padding, a.y - AtlasBuilder.Padding, a.width + 2 * AtlasBuilder.Padding, a.height + 2 * AtlasBuilder.Padding);
                Assert.False(grown.Overlaps(rects[j]), $"{a} is within the padding of {rects[j]}");
            }
    }

    [Fact]
    public void Parser_reports_a_bad_layer_and_keeps_the_rest()
    {
        const string json = """
        { "palette": { "ink": "#101010" },
          "sprites": [
            { "name": "A", "size": [32, 32], "layers": [
                { "shape": "circle", "radius": 10, "fill": "@ink" },
                { "shape": "hexagon", "radius": 10, "fill": "#fff" },
                { "shape": "circle", "radius": 5, "fill": "@missing" },
                { "shape": "star", "points": 5, "radius": 8, "fill": { "linear": ["#000", "#fff"], "angle": 45 } } ] },
            { "size": [32, 32], "layers": [] },
            { "name": "B", "size": [16, 16], "border": [4, 4, 4, 4], "layers": [ { "shape": "rect", "size": [16, 16], "fill": "#ff0000" } ] }
          ] }
        """;
        var palette = new Dictionary<string, Color>();
        RecipeParser.ReadPalette(json, "test.json", palette);
        var errors = new List<string>();
        // The sink is removed when the block ends, so later log entries do not reach the list.
        using (Log.AddSink(e => { if (e.Level >= LogLevel.Error) errors.Add(e.Message); }))
        {
            var list = RecipeParser.Parse(json, "test.json", palette);
            Assert.Equal(["A", "B"], list.Select(r => r.Name));
            // Of the four layers in A, the unknown shape and the unknown colour are dropped, while
            // the star after them still loads.
            Assert.Equal([Engine.Art.ShapeKind.Circle, Engine.Art.ShapeKind.Star], list[0].Layers.Select(l => l.Shape));
            Assert.Equal((Color32)Color.FromHex("#101010"), (Color32)list[0].Layers[0].Fill!.Colors[0]);
            Assert.Equal(new Vector4(4, 4, 4, 4), list[1].Border);
        }
        // One error each for the unknown shape, the missing colour and the sprite without a name;
        // a follow-up error for the same fault would break the count.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, m => m.Contains("hexagon"));
        Assert.Contains(errors, m => m.Contains("missing"));
        Assert.Contains(errors, m => m.Contains("no name"));
    }

    [Fact]
    public void Broken_json_is_reported_not_thrown()
    {
        // The counter is static and may already be above zero, so only its growth is checked.
        int before = Log.ErrorCount;
        Assert.Empty(RecipeParser.Parse("{ \"sprites\": [ {", "broken.json"));
        Assert.True(Log.ErrorCount > before);
    }

    [Fact]
    public void Shipped_recipes_load_cleanly_and_resolve_through_resources()
    {
        var folder = AtlasBuilder.FindArtFolder();
        Assert.NotNull(folder);
        int before = Log.ErrorCount;
        var recipes = AtlasBuilder.LoadRecipes(folder!);
        var atlas = AtlasBuilder.Build(recipes, rasterize: true);
        // Loading and drawing must both stay free of errors, hence the comparison after the build.
        Assert.Equal(before, Log.ErrorCount);

        string[] demo = ["Images/Heroes/Hero", "Images/Enemies/Slime", "Images/Enemies/Bat", "Images/Projectiles/Bolt", "Images/Money/Gold",
            "Images/Money/Gem", "Images/Pickups/ExpOrb", "Images/Tiles/Ground", "Images/UI/Panel", "Images/UI/Button"];
        foreach (var name in demo)
        {
            var s = atlas.Get(name);
            // The name is passed as the message, so a failure tells which sprite is missing.
            Assert.True(s is not null, name);
            // Every sprite shows something at its middle.
            Assert.True(atlas.Image.GetPixel(s!.rect.x + s.rect.width / 2, s.rect.y + s.rect.height / 2).a > 0, name);
        }

        // The installed atlas is laid out without drawing, which is enough for lookups and sizes;
        // the size is compared with the drawn atlas below.
        SpriteCatalog.Install(AtlasBuilder.Build(recipes, rasterize: false));
        var hero = Resources.Load<Sprite>("Images/Heroes/Hero");
        Assert.NotNull(hero);
        Assert.Equal(atlas.Get("Images/Heroes/Hero")!.size, hero!.size);
        // An unknown path gives null and does not throw.
        Assert.Null(Resources.Load<Sprite>("Images/Nope/Nothing"));
    }
}
