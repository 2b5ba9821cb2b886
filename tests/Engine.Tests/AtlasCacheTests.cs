/*
 * Covers saving atlas pixels to disk and reading them back under a key made from the recipe names
 * and texts. Each caching test computes a key, saves a small patterned sheet and then loads with
 * the same or a changed key, size or file; whatever does not match must come back as null. The
 * last test leaves the disk out and hands AtlasBuilder the cached pixels through its callback.
 */
using Engine;
using Engine.Art;

namespace Engine.Tests;

/// <summary>The on-disk atlas: used only for the same recipes and an intact file.</summary>
public sealed class AtlasCacheTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance per test, so each test gets a folder of its own
    /// and Dispose removes it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "atlas-cache-" + Guid.NewGuid().ToString("N"));
    private string Path1 => Path.Combine(_dir, "atlas.bin");

    public void Dispose()
    {
        // A test that saves nothing has no folder to delete.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static AtlasImage Sheet(int w, int h)
    {
        var px = new byte[w * h * 4];
        // The cast wraps, so byte 37 holds 259 - 256 = 3; the varied values expose shifted or
        // swapped data.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 7);
        return new AtlasImage(w, h, px);
    }

    private static readonly (string, string)[] Recipes = [("a.json", "{\"sprites\":[1]}"), ("b.json", "{}")];

    [Fact]
    public void The_same_recipes_read_back_the_same_pixels_and_any_recipe_change_misses()
    {
        var key = AtlasCache.Key(Recipes);
        var sheet = Sheet(16, 8);
        Assert.True(AtlasCache.Save(Path1, key, sheet));
        Assert.Equal(sheet.Pixels, AtlasCache.TryLoad(Path1, key, 16, 8));

        var edited = AtlasCache.Key([("a.json", "{\"sprites\":[2]}"), ("b.json", "{}")]);
        // The contents are unchanged here, so the name alone must alter the key.
        var renamed = AtlasCache.Key([("c.json", "{\"sprites\":[1]}"), ("b.json", "{}")]);
        Assert.NotEqual(key, edited);
        Assert.NotEqual(key, renamed);
        Assert.Null(AtlasCache.TryLoad(Path1, edited, 16, 8));
        // A sheet of another size (the packing changed) is not used either.
        Assert.Null(AtlasCache.TryLoad(Path1, key, 16, 16));
    }

    [Fact]
    public void A_cache_of_other_recipes_packed_to_another_size_is_a_miss_not_damage()
    {
        var warnings = new List<string>();
        // Log entries may arrive from other threads, and List is not made for concurrent writes.
        using var sink = Log.AddSink(e => { if (e.Level >= LogLevel.Warning) lock (warnings) warnings.Add(e.Message); });
        AtlasCache.Save(Path1, AtlasCache.Key([("other.json", "{}")]), Sheet(32, 8));
        Assert.Null(AtlasCache.TryLoad(Path1, AtlasCache.Key(Recipes), 16, 8));
        Assert.DoesNotContain(warnings, w => w.Contains("damaged"));
    }

    [Theory]
    [InlineData("flipped pixel")]
    [InlineData("truncated")]
    [InlineData("foreign file")]
    [InlineData("empty")]
    public void A_damaged_cache_is_never_used(string damage)
    {
        var key = AtlasCache.Key(Recipes);
        AtlasCache.Save(Path1, key, Sheet(16, 8));
        var bytes = File.ReadAllBytes(Path1);
        switch (damage)
        {
            // One bit changes near the end while the length stays the same, so a length check
            // alone would not notice it.
            case "flipped pixel": bytes[^5] ^= 0x10; break;
            case "truncated": bytes = bytes[..^100]; break;
            case "foreign file": bytes[0] = (byte)'X'; break;
            default: bytes = []; break;
        }
        File.WriteAllBytes(Path1, bytes);
        Assert.Null(AtlasCache.TryLoad(Path1, key, 16, 8));
    }

    [Fact]
    public void A_build_takes_cached_pixels_of_its_packed_size_instead_of_drawing()
    {
        var recipes = new List<SpriteRecipe> { new() { Name = "dot", Width = 4, Height = 4, PixelsPerUnit = 4 } };
        var drawn = AtlasBuilder.Build(recipes, rasterize: true);
        var stand = new byte[drawn.Image.Pixels!.Length];
        Array.Fill(stand, (byte)9);
        int askedW = 0, askedH = 0;
        // The callback receives the packed size, which is known before any pixels are needed.
        var cached = AtlasBuilder.Build(recipes, rasterize: true, (w, h) => { askedW = w; askedH = h; return stand; });
        Assert.Equal((drawn.Image.Width, drawn.Image.Height), (askedW, askedH));
        // The very array from the callback is used, neither copied nor redrawn.
        Assert.Same(stand, cached.Image.Pixels);
        Assert.Equal(drawn.Get("dot")!.rect, cached.Get("dot")!.rect);
    }
}
