using System.Numerics;

namespace Engine.Art;

/// <summary>
/// Turns recipes into the one sprite atlas: packs them with padding, rasterises each into its place
/// and bleeds edge colours into the padding so filtered sampling never picks up a dark fringe.
/// </summary>
public static class AtlasBuilder
{
    /// <summary>Empty pixels around each sprite (keeps filtering and a few mip levels from mixing neighbours).</summary>
    public const int Padding = 4;

    /// <summary>Where the rasterised atlas is cached between runs (see <see cref="AtlasCache"/>); null draws every time.</summary>
    public static string? CachePath { get; set; }

    /// <summary>Whether the last content build took its pixels from the cache.</summary>
    public static bool LastFromCache { get; private set; }

    public static SpriteAtlas BuildFromContent(bool rasterize)
    {
        LastFromCache = false;
        var folder = FindArtFolder();
        var texts = folder is null ? new List<(string, string)>() : ReadFiles(folder);
        var cachePath = rasterize ? CachePath : null;
        List<SpriteRecipe> recipes = [];
        byte[] key = [];
        // The cache's key and the recipes come from the same texts and lie on the start's path: worked out side by side.
        if (cachePath is not null) Parallel.Invoke(() => recipes = ParseAll(texts), () => key = AtlasCache.Key(texts));
        else recipes = ParseAll(texts);
        if (folder is null) Log.Warning("No content/Art folder was found; only the built-in sprites exist");
        if (cachePath is null) return Build(recipes, rasterize);
        int errors = Log.ErrorCount;
        var atlas = Build(recipes, true, (w, h) => AtlasCache.TryLoad(cachePath, key, w, h));
        // A sheet drawn with failures is not kept: the next start must report them again.
        if (!LastFromCache && Log.ErrorCount == errors) AtlasCache.Save(cachePath, key, atlas.Image);
        return atlas;
    }

    /// <summary>content/Art beside the assemblies, or in a folder above (running from a source tree).</summary>
    public static string? FindArtFolder()
    {
        var direct = Path.Combine(Resources.ContentRoot, "Art");
        if (Directory.Exists(direct)) return direct;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Art");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Every recipe of the *.json files of a folder; palettes of all files are shared.</summary>
    public static List<SpriteRecipe> LoadRecipes(string folder) => ParseAll(ReadFiles(folder));

    private static List<(string Name, string Text)> ReadFiles(string folder)
    {
        var files = Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        var texts = new List<(string name, string text)>();
        foreach (var f in files)
        {
            try { texts.Add((Path.GetFileName(f), File.ReadAllText(f))); }
            catch (IOException e) { Log.Error($"Art file '{f}' could not be read: {e.Message}"); }
        }
        return texts;
    }

    private static List<SpriteRecipe> ParseAll(List<(string Name, string Text)> texts)
    {
        var palette = new Dictionary<string, Color>(StringComparer.Ordinal);
        foreach (var (name, text) in texts) RecipeParser.ReadPalette(text, name, palette);
        // Each file on a worker once the palettes are known (a parse only reads them), kept in file order.
        var parsed = new List<SpriteRecipe>[texts.Count];
        Parallel.For(0, texts.Count, k => parsed[k] = RecipeParser.Parse(texts[k].Text, texts[k].Name, palette));
        var list = new List<SpriteRecipe>();
        foreach (var recipes in parsed) list.AddRange(recipes);
        return list;
    }

    /// <summary>
    /// Packs the recipes and, when <paramref name="rasterize"/>, draws them; <paramref name="cached"/> may hand
    /// over the pixels of a sheet of the packed size instead (the drawing is then skipped).
    /// </summary>
    public static SpriteAtlas Build(IReadOnlyList<SpriteRecipe> recipes, bool rasterize, Func<int, int, byte[]?>? cached = null)
    {
        var all = new List<SpriteRecipe>(BuiltIns());
        var seen = new HashSet<string>(all.Select(r => r.Name), StringComparer.Ordinal);
        foreach (var r in recipes)
        {
            if (seen.Add(r.Name)) all.Add(r);
            else Log.Error($"Sprite '{r.Name}' is defined twice; the first definition is kept");
        }

        var sizes = all.Select(r => (r.Width + Padding * 2, r.Height + Padding * 2)).ToArray();
        long area = sizes.Sum(s => (long)s.Item1 * s.Item2);
        int sheetWidth = 256;
        while ((long)sheetWidth * sheetWidth < area * 1.2 && sheetWidth < 8192) sheetWidth *= 2;
        sheetWidth = Math.Max(sheetWidth, sizes.Max(s => s.Item1));
        var slots = SkylinePacker.Pack(sizes, sheetWidth, out int used);
        int sheetHeight = Math.Max(4, (used + 3) / 4 * 4);

        byte[]? fromCache = rasterize ? cached?.Invoke(sheetWidth, sheetHeight) : null;
        if (fromCache is not null) LastFromCache = true;
        byte[]? pixels = fromCache ?? (rasterize ? new byte[sheetWidth * sheetHeight * 4] : null);
        var sprites = new List<Sprite>(all.Count);
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            var slot = slots[i];
            var rect = new RectInt(slot.x + Padding, slot.y + Padding, r.Width, r.Height);
            sprites.Add(new Sprite(r.Name, rect, r.Pivot, r.PixelsPerUnit, r.Border));
            if (pixels is null || fromCache is not null) continue;
            try
            {
                Blit(pixels, sheetWidth, Rasterizer.Rasterize(r), rect);
                Bleed(pixels, sheetWidth, slot);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"rasterising sprite '{r.Name}'");
            }
        }
        return new SpriteAtlas(new AtlasImage(sheetWidth, sheetHeight, pixels), sprites);
    }

    private static void Blit(byte[] dst, int dstWidth, byte[] src, RectInt at)
    {
        for (int y = 0; y < at.height; y++)
            Buffer.BlockCopy(src, y * at.width * 4, dst, ((at.y + y) * dstWidth + at.x) * 4, at.width * 4);
    }

    // Fully transparent pixels take the mean colour of their opaque neighbours, a ring per pass.
    private static void Bleed(byte[] px, int stride, RectInt area)
    {
        var copy = new byte[area.width * area.height * 4];
        for (int pass = 0; pass < Padding; pass++)
        {
            for (int y = 0; y < area.height; y++)
                Buffer.BlockCopy(px, ((area.y + y) * stride + area.x) * 4, copy, y * area.width * 4, area.width * 4);
            bool changed = false;
            for (int y = 0; y < area.height; y++)
                for (int x = 0; x < area.width; x++)
                {
                    int ci = (y * area.width + x) * 4;
                    if (copy[ci + 3] != 0 || (copy[ci] | copy[ci + 1] | copy[ci + 2]) != 0) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int oy = -1; oy <= 1; oy++)
                        for (int ox = -1; ox <= 1; ox++)
                        {
                            int nx = x + ox, ny = y + oy;
                            if ((uint)nx >= (uint)area.width || (uint)ny >= (uint)area.height) continue;
                            int ni = (ny * area.width + nx) * 4;
                            if (copy[ni + 3] == 0 && (copy[ni] | copy[ni + 1] | copy[ni + 2]) == 0) continue;
                            r += copy[ni]; g += copy[ni + 1]; b += copy[ni + 2]; n++;
                        }
                    if (n == 0) continue;
                    int di = ((area.y + y) * stride + area.x + x) * 4;
                    px[di] = (byte)(r / n); px[di + 1] = (byte)(g / n); px[di + 2] = (byte)(b / n);
                    if (px[di] + px[di + 1] + px[di + 2] == 0) px[di + 2] = 1; // mark as bled even when black
                    changed = true;
                }
            if (!changed) break;
        }
    }

    /// <summary>Plain white shapes every host and the UI toolkit can tint.</summary>
    private static IEnumerable<SpriteRecipe> BuiltIns()
    {
        yield return new SpriteRecipe
        {
            Name = SpriteCatalog.WhiteName, Width = 8, Height = 8, PixelsPerUnit = 8,
            Border = new Vector4(2, 2, 2, 2),
            Layers = { new LayerRecipe { Shape = ShapeKind.Rect, Size = new Vector2(10, 10), Fill = Paint.Solid(Color.white) } },
        };
        yield return new SpriteRecipe
        {
            Name = SpriteCatalog.CircleName, Width = 64, Height = 64, PixelsPerUnit = 64,
            Layers = { new LayerRecipe { Shape = ShapeKind.Circle, Radius = 31, Fill = Paint.Solid(Color.white) } },
        };
        yield return new SpriteRecipe
        {
            Name = "Builtin/RoundedRect", Width = 64, Height = 64, PixelsPerUnit = 64,
            Border = new Vector4(24, 24, 24, 24),
            Layers = { new LayerRecipe { Shape = ShapeKind.RoundRect, Size = new Vector2(62, 62), Radius = 20, Fill = Paint.Solid(Color.white) } },
        };
    }
}
