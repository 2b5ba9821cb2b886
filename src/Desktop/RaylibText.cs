using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using Engine.Art;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The TTF loaded at a few sizes (regular and bold). Drawing and measuring pick the smallest loaded
/// size at or above the requested one, so glyphs are only ever scaled down.
/// </summary>
internal sealed unsafe class RaylibFonts : ITextMeasurer, IDisposable
{
    private static readonly int[] s_sizes = [32, 64, 128];
    private readonly Font[] _regular;
    private readonly Font[] _bold;
    private byte[] _utf8 = new byte[256];

    public const float Spacing = 0f;

    /// <summary>Makes the textures of glyphs rasterised by <see cref="Rasterize"/> (this thread must own the window).</summary>
    public RaylibFonts(Task<Glyphs[]> rasterized)
    {
        var all = rasterized.GetAwaiter().GetResult();
        _sheets = all;
        _regular = all.Take(s_sizes.Length).Select(Upload).ToArray();
        _bold = all.Skip(s_sizes.Length).Select(Upload).ToArray();
        _outlines = new Outline?[all.Length];
    }

    // The sheets as packed, kept for growing their outlines when a size is first drawn outlined.
    private readonly Glyphs[] _sheets;
    private readonly Outline?[] _outlines;

    /// <summary>
    /// One face and size's outline: its radius in sheet pixels, the build, and once installed the font that draws it.
    /// Settled once the build is over; usable only if it also made its texture.
    /// </summary>
    private sealed class Outline(float radius, Task<(GlyphOutlines.Sheet Sheet, MipChain Mips)> build)
    {
        public readonly float Radius = radius;
        public readonly Task<(GlyphOutlines.Sheet Sheet, MipChain Mips)> Build = build;
        public Font Font;
        public bool Settled, Usable;
    }

    /// <summary>
    /// The font that draws the outline of <paramref name="outlinePx"/> round text of <paramref name="pixelSize"/>, once
    /// its sheet is grown (on a worker, asked for by the first call); until then, or for a second width on the same
    /// size, none, and the caller draws offset copies.
    /// </summary>
    public Font? OutlineOf(float pixelSize, bool bold, float outlinePx)
    {
        int size = SizeIndex(pixelSize);
        int slot = (bold ? s_sizes.Length : 0) + size;
        // The outline in the sheet's pixels, to a quarter pixel: a text scaled as a whole keeps its radius.
        float radius = MathF.Round(outlinePx * s_sizes[size] / pixelSize * 4f) / 4f;
        var o = _outlines[slot];
        if (o is null)
        {
            if (!(radius > 0f) || radius > MaxOutlineRadius) return null;
            _outlines[slot] = o = new Outline(radius, StartGrowing(_sheets[slot], radius));
        }
        return o.Usable && o.Radius == radius ? o.Font : null;
    }

    private const float MaxOutlineRadius = 24f;

    // Its own method: a lambda in the caller would make its captures a closure on every call, hit or miss.
    private static Task<(GlyphOutlines.Sheet, MipChain)> StartGrowing(Glyphs g, float radius) => Task.Run(() => Grow(g, radius));

    private static (GlyphOutlines.Sheet, MipChain) Grow(Glyphs g, float radius)
    {
        var boxes = new GlyphOutlines.RectInt[g.Count];
        for (int i = 0; i < g.Count; i++)
        {
            var r = g.Recs[i];
            boxes[i] = new GlyphOutlines.RectInt((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        }
        var level0 = new ReadOnlySpan<byte>(g.Sheet.Data, 0, g.Sheet.Width * g.Sheet.Height * 2);
        var sheet = GlyphOutlines.Build(level0, g.Sheet.Width, g.Sheet.Height, boxes, radius);
        return (sheet, MipChain.Build(sheet.Pixels, sheet.Width, sheet.Height, PixelFormat.UncompressedGrayAlpha));
    }

    /// <summary>
    /// Puts outlines grown since the last frame to use: the size's font moves to the sheet with the outlines below
    /// its glyphs, so a text and its outline share one texture and batch together. Call before drawing a frame.
    /// </summary>
    public void BeginFrame()
    {
        for (int slot = 0; slot < _outlines.Length; slot++)
        {
            var o = _outlines[slot];
            if (o is null || o.Settled || !o.Build.IsCompleted) continue;
            // A size whose outline failed keeps drawing offset copies.
            o.Settled = true;
            if (!o.Build.IsCompletedSuccessfully)
            {
                Log.Warning($"Text outlines at {s_sizes[slot % s_sizes.Length]} px could not be made: {o.Build.Exception?.GetBaseException().Message}");
                continue;
            }
            var (sheet, mips) = o.Build.Result;
            var texture = mips.Upload();
            if (texture.Id == 0)
            {
                Log.Warning("A text outline texture could not be made");
                continue;
            }
            SetGlyphFilter(texture);
            ref var font = ref (slot < s_sizes.Length ? ref _regular[slot] : ref _bold[slot - s_sizes.Length]);
            Raylib.UnloadTexture(font.Texture);
            font.Texture = texture;
            var recs = (Rectangle*)NativeMemory.Alloc((nuint)sheet.Cells.Length, (nuint)sizeof(Rectangle));
            for (int i = 0; i < sheet.Cells.Length; i++)
            {
                var c = sheet.Cells[i];
                recs[i] = new Rectangle(c.X, c.Y, c.Width, c.Height);
            }
            o.Font = font with { GlyphPadding = sheet.Padding, Recs = recs };
            o.Usable = true;
        }
    }

    /// <summary>
    /// Rasterises every face and size on worker threads (TrueType rendering and packing need no window), so the
    /// fonts cost the start almost nothing once the window is up: regular sizes first, then bold.
    /// </summary>
    public static Task<Glyphs[]> Rasterize(string regularPath, string boldPath)
    {
        var codepoints = Codepoints();
        var regular = Task.Run(() => File.ReadAllBytes(regularPath));
        var bold = File.Exists(boldPath) ? Task.Run(() => File.ReadAllBytes(boldPath)) : regular;
        var jobs = s_sizes.Select(size => regular.ContinueWith(t => Glyphs.Rasterize(t.Result, size, codepoints, regularPath), TaskScheduler.Default))
            .Concat(s_sizes.Select(size => bold.ContinueWith(t => Glyphs.Rasterize(t.Result, size, codepoints, boldPath), TaskScheduler.Default)))
            .ToArray();
        return Task.WhenAll(jobs);
    }

    private static Font Upload(Glyphs g)
    {
        var f = new Font
        {
            BaseSize = g.Size,
            GlyphCount = g.Count,
            GlyphPadding = Glyphs.Padding,
            Glyphs = g.Info,
            Recs = g.Recs,
            Texture = g.Sheet.Upload(),
        };
        if (f.Texture.Id == 0) throw new IOException("A font texture could not be made");
        SetGlyphFilter(f.Texture);
        return f;
    }

    // Bilinear within the nearest mip level: blending two levels makes no visible difference to a glyph, and a
    // software rasteriser pays about a third more for each glyph pixel when it does, which a crowd's damage
    // numbers multiply.
    private static void SetGlyphFilter(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
    }

    /// <summary>One face at one size, rasterised and packed into a sheet with its mipmaps, not yet a texture.</summary>
    public readonly struct Glyphs
    {
        /// <summary>Pixels round each glyph of the sheet (raylib's own default for TrueType).</summary>
        public const int Padding = 4;

        public int Size { get; init; }
        public int Count { get; init; }
        public GlyphInfo* Info { get; init; }
        public Rectangle* Recs { get; init; }
        public MipChain Sheet { get; init; }

        // The same steps as raylib's own font load, without the texture: the glyph images are kept as cut-outs
        // of the packed sheet, so unloading the font later frees what raylib expects.
        public static Glyphs Rasterize(byte[] file, int size, int[] codepoints, string path)
        {
            GlyphInfo* info;
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                info = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (info is null) throw new IOException($"Font '{path}' could not be loaded");
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(info, &recs, codepoints.Length, size, Padding, 0);
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(info[i].Image);
                info[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            try
            {
                var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
                var sheet = MipChain.Build(pixels, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayAlpha);
                return new Glyphs { Size = size, Count = codepoints.Length, Info = info, Recs = recs, Sheet = sheet };
            }
            finally { Raylib.UnloadImage(atlas); }
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x221E]);
        return list.ToArray();
    }

    public Font Pick(float pixelSize, bool bold) => (bold ? _bold : _regular)[SizeIndex(pixelSize)];

    private static int SizeIndex(float pixelSize)
    {
        for (int i = 0; i < s_sizes.Length; i++) if (s_sizes[i] >= pixelSize) return i;
        return s_sizes.Length - 1;
    }

    public float LineHeight(float fontSize) => fontSize * HeadlessTextMeasurer.LineSpacing;

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false)
    {
        if (text.IsEmpty || fontSize <= 0) return Vector2.Zero;
        var font = Pick(fontSize, bold);
        float widest = 0;
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            lines++;
            widest = MathF.Max(widest, MeasureLine(font, text[line], fontSize));
        }
        return new Vector2(widest, fontSize + (lines - 1) * LineHeight(fontSize));
    }

    public float MeasureLine(Font font, ReadOnlySpan<char> line, float size)
    {
        if (line.IsEmpty) return 0;
        fixed (byte* p = Encode(line)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing).X;
    }

    public void DrawLine(Font font, ReadOnlySpan<char> line, Vector2 position, Vector2 origin, float rotation, float size, Raylib_cs.Color tint)
    {
        if (line.IsEmpty) return;
        fixed (byte* p = Encode(line)) Raylib.DrawTextPro(font, (sbyte*)p, position, origin, rotation, size, Spacing, tint);
    }

    // Zero-terminated UTF-8 in a reused buffer: no per-draw allocation.
    private byte[] Encode(ReadOnlySpan<char> s)
    {
        int need = Encoding.UTF8.GetMaxByteCount(s.Length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(s, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    public void Dispose()
    {
        // An outline font shares its size's texture and glyphs; only its boxes are its own.
        foreach (var o in _outlines)
            if (o is { Usable: true }) NativeMemory.Free(o.Font.Recs);
        foreach (var f in _regular) Raylib.UnloadFont(f);
        foreach (var f in _bold) Raylib.UnloadFont(f);
    }
}
