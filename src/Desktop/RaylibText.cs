using System.Numerics;
using System.Text;
using Engine;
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
        _regular = all.Take(s_sizes.Length).Select(Upload).ToArray();
        _bold = all.Skip(s_sizes.Length).Select(Upload).ToArray();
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
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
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

    public Font Pick(float pixelSize, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (int i = 0; i < s_sizes.Length; i++) if (s_sizes[i] >= pixelSize) return set[i];
        return set[^1];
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
        foreach (var f in _regular) Raylib.UnloadFont(f);
        foreach (var f in _bold) Raylib.UnloadFont(f);
    }
}
