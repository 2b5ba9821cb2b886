using System.Numerics;
using System.Text;
using Engine;
using Engine.Art;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The text font: the glyphs a <see cref="GlyphPlan"/> names, from each of its faces, packed into one sheet a size
/// (regular and bold at a few sizes). Drawing and measuring pick the smallest size at or above the requested one, so
/// glyphs are only ever scaled down, but for the largest size, which is made on first use (a script language's
/// glyphs at that size are most of its sheets' memory and making, and most screens show no text that big) and drawn
/// from the size below until then. When the plan changes (another language) the new sheets are made on workers from
/// the old sheets' glyphs and the new ones; drawing waits for them only when the texts on show need them.
/// </summary>
internal sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    private static readonly int[] s_sizes = [32, 64, 128];
    private static readonly int Largest = s_sizes.Length - 1;

    // Where every face's em and baseline sit in a text's line, as fractions of the font size, whatever the face's
    // own line metrics: the faces of one text share a size and a baseline, and a Latin text keeps the size the
    // layouts were made for.
    private const float EmOfSize = 0.86f, BaselineOfSize = 0.8f;

    /// <summary>Pixels round each glyph of a sheet.</summary>
    private const int Padding = 4;

    private const float MaxOutlineRadius = 24f;

    private Loaded _loaded;
    private Outline?[] _outlines;
    private (GlyphPlan Plan, Task<Packed?[]> Task)? _building;
    private GlyphPlan? _failed;

    // The largest size of each weight: its build under way, and the last one made (its glyphs are kept for the next).
    private readonly (GlyphPlan Plan, Task<Packed> Task)?[] _late = new (GlyphPlan, Task<Packed>)?[2];
    private readonly Packed?[] _lastLarge = new Packed?[2];
    private readonly GlyphPlan?[] _lateFailed = new GlyphPlan?[2];

    /// <summary>Makes the textures of the sheets <see cref="Build"/> packs (this thread must own the window).</summary>
    public RaylibFonts(GlyphPlan plan, Task<Packed?[]> built)
    {
        _loaded = Upload(plan, built.GetAwaiter().GetResult());
        _outlines = new Outline?[_loaded.Sheets.Length];
    }

    /// <summary>
    /// Packs the plan's glyphs at every size but the largest on worker threads (TrueType rendering and packing need no
    /// window), regular sizes then bold ones; the largest sizes' places are empty.
    /// </summary>
    public static Task<Packed?[]> Build(GlyphPlan plan) => Build(plan, []);

    private static Task<Packed?[]> Build(GlyphPlan plan, Packed?[] reuse)
    {
        var files = new Dictionary<string, Task<byte[]>>();
        foreach (var (face, _) in plan.Parts)
            foreach (var path in new[] { face.RegularPath, BoldOf(face) })
                if (!files.ContainsKey(path)) files[path] = Task.Run(() => File.ReadAllBytes(path));
        var jobs = new[] { false, true }.SelectMany(bold => s_sizes.Select((size, i) => i == Largest ? Task.FromResult<Packed?>(null) : Task.Run<Packed?>(async () =>
        {
            var faces = new byte[plan.Parts.Count][];
            for (int f = 0; f < faces.Length; f++) faces[f] = await files[bold ? BoldOf(plan.Parts[f].Face) : plan.Parts[f].Face.RegularPath].ConfigureAwait(false);
            return Packed.Make(plan, faces, size, bold, reuse.FirstOrDefault(p => p is not null && p.Size == size && p.Bold == bold));
        }))).ToArray();
        return Task.WhenAll(jobs);
    }

    private static Task<Packed> BuildLarge(GlyphPlan plan, bool bold, Packed? reuse) => Task.Run(() =>
    {
        var faces = plan.Parts.Select(p => File.ReadAllBytes(bold ? BoldOf(p.Face) : p.Face.RegularPath)).ToArray();
        return Packed.Make(plan, faces, s_sizes[Largest], bold, reuse);
    });

    // A face without a bold file draws its bold texts regular.
    private static string BoldOf(FontFace face) => File.Exists(face.BoldPath) ? face.BoldPath : face.RegularPath;

    /// <summary>
    /// Moves to the glyphs of <paramref name="plan"/> (asked before each frame is laid out; the same plan costs
    /// nothing): a build under way that has finished is put to use, and a plan the sheets do not serve starts one.
    /// When the texts on show need glyphs the sheets lack, this waits for them, so no text is drawn without them.
    /// </summary>
    public void Follow(GlyphPlan plan)
    {
        if (_building is { Task.IsCompleted: true }) Install();
        if (ReferenceEquals(_loaded.Plan, plan) || ReferenceEquals(_failed, plan)) return;
        if (_loaded.Plan.SameGlyphs(plan))
        {
            _loaded = _loaded with { Plan = plan };
            return;
        }
        if (_building is null) _building = (plan, Build(plan, _loaded.Sheets));
        if (_loaded.Lacks(plan.Needed))
        {
            // A build for an older plan first ends; the wanted one then starts from its sheets.
            ((IAsyncResult)_building.Value.Task).AsyncWaitHandle.WaitOne();
            Install();
            if (!ReferenceEquals(_loaded.Plan, plan) && !ReferenceEquals(_failed, plan)) Follow(plan);
        }
    }

    private void Install()
    {
        var (plan, task) = _building!.Value;
        _building = null;
        if (!task.IsCompletedSuccessfully)
        {
            Log.Warning($"The glyphs of {plan.Name} could not be made: {task.Exception?.GetBaseException().Message}");
            _failed = plan;
            return;
        }
        var old = _loaded;
        _loaded = Upload(plan, task.Result);
        DisposeOutlines();
        _outlines = new Outline?[_loaded.Sheets.Length];
        for (int w = 0; w < 2; w++) _lastLarge[w] = old.Sheets[Slot(w == 1, Largest)] ?? _lastLarge[w];
        old.Unload();
        // Every label measured with the old glyphs lays itself out again.
        TextMeasure.Changed();
        StartupTimeline.Mark("language glyphs");
    }

    /// <summary>The sheets of one plan as textures, regular sizes then bold ones (the largest once made), and where each character is.</summary>
    private sealed record Loaded(GlyphPlan Plan, Packed?[] Sheets, GlyphSheet?[] Fonts, GlyphIndex Index)
    {
        public bool Lacks(IReadOnlySet<int> codepoints)
        {
            foreach (int cp in codepoints)
                if (!Index.Has(cp)) return true;
            return false;
        }

        public void Unload()
        {
            foreach (var f in Fonts) if (f is not null) Raylib.UnloadTexture(f.Texture);
        }
    }

    private static Loaded Upload(GlyphPlan plan, Packed?[] sheets)
    {
        var index = new GlyphIndex(sheets[0]!.Codepoints);
        return new Loaded(plan, sheets, sheets.Select(p => p is null ? null : Upload(p, index)).ToArray(), index);
    }

    private static GlyphSheet Upload(Packed p, GlyphIndex index)
    {
        var texture = p.Sheet.Upload();
        if (texture.Id == 0) throw new IOException("A font texture could not be made");
        SetGlyphFilter(texture);
        return new GlyphSheet(texture, p.Size, Padding, p.Cells, p.Metrics, index);
    }

    private static int Slot(bool bold, int size) => (bold ? s_sizes.Length : 0) + size;

    // The slot that draws a size: the smallest at or above it, or, while the largest is being made, the one below.
    private int Drawing(float pixelSize, bool bold)
    {
        int size = SizeIndex(pixelSize), slot = Slot(bold, size);
        if (_loaded.Fonts[slot] is not null) return slot;
        int weight = bold ? 1 : 0;
        bool asked = _late[weight] is { } late && ReferenceEquals(late.Plan, _loaded.Plan);
        if (!asked && !ReferenceEquals(_lateFailed[weight], _loaded.Plan)) _late[weight] = (_loaded.Plan, BuildLarge(_loaded.Plan, bold, _lastLarge[weight]));
        while (_loaded.Fonts[slot] is null) slot--;
        return slot;
    }

    /// <summary>
    /// One face and size's outline: its radius in sheet pixels, the build, and once installed the sheet that draws it.
    /// Settled once the build is over; usable only if it also made its texture.
    /// </summary>
    private sealed class Outline(float radius, Task<(GlyphOutlines.Sheet Sheet, MipChain Mips)> build)
    {
        public readonly float Radius = radius;
        public readonly Task<(GlyphOutlines.Sheet Sheet, MipChain Mips)> Build = build;
        public GlyphSheet? Font;
        public bool Settled, Usable;

        // The glyphs over their outline (in the first outline colour asked) in a few fill colours, built once the
        // outline is usable, a colour more at a time: the fills installed and their sheets, the build under way and
        // its fills. One that fails is not asked again.
        public Color32 FilledOutline;
        public Color32[] Fills = [];
        public GlyphSheet[] Filled = [];
        public Task<(GlyphOutlines.ColorSheet Sheet, MipChain Mips)>? Filling;
        public Color32[] Asked = [];
        public bool FillingFailed;
    }

    /// <summary>
    /// The sheet that draws the outline of <paramref name="outlinePx"/> round text of <paramref name="pixelSize"/>, once
    /// its sheet is grown (on a worker, asked for by the first call); until then, or for a second width on the same
    /// size, none, and the caller draws offset copies.
    /// </summary>
    public GlyphSheet? OutlineOf(float pixelSize, bool bold, float outlinePx) => OutlineAt(pixelSize, bold, outlinePx, out _)?.Font;

    /// <summary>
    /// The sheet that draws text of <paramref name="pixelSize"/> in <paramref name="fill"/> over its outline of
    /// <paramref name="outlinePx"/> in <paramref name="outline"/> as one quad a glyph (drawn untinted but for its
    /// alpha), once its outline is grown and the two are composited (on a worker, asked for by the first call after
    /// that); until then, for another outline colour or width on the same size, or past <see cref="MaxFills"/>
    /// colours, none, and the caller draws the outline and the text apart.
    /// </summary>
    public GlyphSheet? FilledOf(float pixelSize, bool bold, float outlinePx, Raylib_cs.Color outline, Raylib_cs.Color fill)
    {
        if (OutlineAt(pixelSize, bold, outlinePx, out int slot) is not { } o) return null;
        var ring = new Color32(outline.R, outline.G, outline.B, outline.A);
        var color = new Color32(fill.R, fill.G, fill.B);
        int at = Array.IndexOf(o.Fills, color);
        bool ours = o.Fills.Length == 0 || o.FilledOutline == ring;
        if (at < 0 && ours && o.Filling is null && !o.FillingFailed && o.Fills.Length < MaxFills)
        {
            var packed = _loaded.Sheets[slot]!;
            var grown = o.Build.Result.Sheet;
            Color32[] fills = [.. o.Fills, color];
            // A band a colour, each as tall as the outlines and the pairs (under twice the outlines), in four bytes a
            // pixel: a script language's thousands of glyphs stop at fewer bands, or none (32 MB at most; a Latin
            // sheet's four bands come to some 7 MB).
            long height = grown.Height + 2L * (grown.Height - packed.Sheet.Height) * fills.Length;
            if (height <= MaxFilledHeight && grown.Width * height <= MaxFilledPixels)
            {
                o.FilledOutline = ring;
                o.Asked = fills;
                o.Filling = StartFilling(grown, packed, ring, fills, PairsOf(packed, _loaded.Index));
            }
        }
        return at >= 0 && o.FilledOutline == ring ? o.Filled[at] : null;
    }

    /// <summary>Fill colours composited over one size's outline at most.</summary>
    public const int MaxFills = 4;

    private const int MaxFilledHeight = 8192, MaxFilledPixels = 2048 * 4096;

    // The slot's outline if it is usable at this width (its growing asked for by the first call).
    private Outline? OutlineAt(float pixelSize, bool bold, float outlinePx, out int slot)
    {
        slot = Drawing(pixelSize, bold);
        int size = slot % s_sizes.Length;
        // The outline in the sheet's pixels, to a quarter pixel: a text scaled as a whole keeps its radius.
        float radius = MathF.Round(outlinePx * s_sizes[size] / pixelSize * 4f) / 4f;
        var o = _outlines[slot];
        if (o is null)
        {
            if (!(radius > 0f) || radius > MaxOutlineRadius) return null;
            _outlines[slot] = o = new Outline(radius, StartGrowing(_loaded.Sheets[slot]!, radius));
        }
        return o.Usable && o.Radius == radius ? o : null;
    }

    /// <summary>Characters whose pairs have glyphs of their own in a composite: the damage numbers'.</summary>
    private const string Paired = "-+0123456789";

    // Each pair of the paired characters as a line lays them out.
    private static GlyphOutlines.Pair[] PairsOf(Packed p, GlyphIndex index)
    {
        var pairs = new List<GlyphOutlines.Pair>(Paired.Length * Paired.Length);
        foreach (char before in Paired)
            foreach (char next in Paired)
            {
                if (!index.Has(before) || !index.Has(next)) continue;
                int b = index.Of(before), g = index.Of(next);
                var (mb, mg) = (p.Metrics[b], p.Metrics[g]);
                pairs.Add(new GlyphOutlines.Pair(b, g, mb.OffsetX - mb.Advance - mg.OffsetX, mb.OffsetY - mg.OffsetY));
            }
        return [.. pairs];
    }

    private static Task<(GlyphOutlines.ColorSheet, MipChain)> StartFilling(GlyphOutlines.Sheet grown, Packed p, Color32 outline, Color32[] fills, GlyphOutlines.Pair[] pairs) => Task.Run(() =>
    {
        var sheet = GlyphOutlines.Composite(grown, p.Sheet.Height, p.Cells, outline, fills, pairs);
        return (sheet, MipChain.Build(sheet.Pixels, sheet.Width, sheet.Height, PixelFormat.UncompressedR8G8B8A8, byCoverage: true));
    });

    // Its own method: a lambda in the caller would make its captures a closure on every call, hit or miss.
    private static Task<(GlyphOutlines.Sheet, MipChain)> StartGrowing(Packed p, float radius) => Task.Run(() => Grow(p, radius));

    private static (GlyphOutlines.Sheet, MipChain) Grow(Packed p, float radius)
    {
        var level0 = new ReadOnlySpan<byte>(p.Sheet.Data, 0, p.Sheet.Width * p.Sheet.Height * 2);
        var sheet = GlyphOutlines.Build(level0, p.Sheet.Width, p.Sheet.Height, p.Cells, radius);
        return (sheet, MipChain.Build(sheet.Pixels, sheet.Width, sheet.Height, PixelFormat.UncompressedGrayAlpha));
    }

    /// <summary>
    /// Puts the largest sizes, outlines and composites made since the last frame to use: an outlined size's sheet moves
    /// to the texture with the outlines (and then the composite) below its glyphs, so a text and its outline share one
    /// texture and batch together.
    /// Call before drawing a frame.
    /// </summary>
    public void BeginFrame()
    {
        for (int w = 0; w < 2; w++)
        {
            if (_late[w] is not { Task.IsCompleted: true } late) continue;
            _late[w] = null;
            // One made for an earlier plan is dropped; the next use asks again.
            if (!ReferenceEquals(late.Plan, _loaded.Plan)) continue;
            if (!late.Task.IsCompletedSuccessfully)
            {
                // It stays drawn from the size below.
                Log.Warning($"Text at {s_sizes[Largest]} px could not be made: {late.Task.Exception?.GetBaseException().Message}");
                _lateFailed[w] = late.Plan;
                continue;
            }
            int slot = Slot(w == 1, Largest);
            _loaded.Sheets[slot] = late.Task.Result;
            _loaded.Fonts[slot] = Upload(late.Task.Result, _loaded.Index);
            _lastLarge[w] = null;
        }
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
            if (MoveGlyphs(slot, mips, "text outline") is not { } font) continue;
            o.Font = font with { Padding = sheet.Padding, Cells = sheet.Cells };
            o.Usable = true;
        }
        for (int slot = 0; slot < _outlines.Length; slot++)
        {
            var o = _outlines[slot];
            if (o is not { Filling.IsCompleted: true }) continue;
            var filling = o.Filling;
            o.Filling = null;
            // A size whose composite failed keeps drawing its outline and its text apart (or the fills it had).
            if (!filling.IsCompletedSuccessfully)
            {
                Log.Warning($"Outlined text at {s_sizes[slot % s_sizes.Length]} px could not be composited: {filling.Exception?.GetBaseException().Message}");
                o.FillingFailed = true;
                continue;
            }
            var (sheet, mips) = filling.Result;
            // The glyphs, their outlines and the composites move to one texture together, so all of them still batch.
            if (MoveGlyphs(slot, mips, "composited text") is not { } font)
            {
                o.FillingFailed = true;
                continue;
            }
            o.Font!.Texture = font.Texture;
            o.Fills = o.Asked;
            o.Filled = Bands(font, sheet);
        }
    }

    // The size's glyphs move to the texture of a sheet grown below them (the old one unloaded); none, the glyphs left
    // where they are, when no texture could be made.
    private GlyphSheet? MoveGlyphs(int slot, MipChain mips, string what)
    {
        var texture = mips.Upload();
        if (texture.Id == 0)
        {
            Log.Warning($"A {what} texture could not be made");
            return null;
        }
        SetGlyphFilter(texture);
        var font = _loaded.Fonts[slot]!;
        Raylib.UnloadTexture(font.Texture);
        font.Texture = texture;
        return font;
    }

    // Its own method: a lambda in the loop above would make its captures a closure for every slot of every frame.
    private static GlyphSheet[] Bands(GlyphSheet font, GlyphOutlines.ColorSheet sheet) =>
        [.. sheet.Cells.Select((cells, b) => font with { Padding = sheet.Padding, Cells = cells, Pairs = sheet.Pairs[b] })];

    // Bilinear within the nearest mip level: blending two levels makes no visible difference to a glyph, and a
    // software rasteriser pays about a third more for each glyph pixel when it does, which a crowd's damage
    // numbers multiply.
    private static void SetGlyphFilter(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
    }

    /// <summary>Where a glyph draws from its pen position, and how far it moves the pen, in sheet pixels.</summary>
    public readonly record struct GlyphMetrics(int OffsetX, int OffsetY, float Advance);

    /// <summary>
    /// One weight at one size: the plan's glyphs, in plan order, packed into a sheet (white, coverage in alpha) with
    /// its mipmaps, not yet a texture (any thread).
    /// </summary>
    public sealed class Packed
    {
        public required int Size { get; init; }
        public required bool Bold { get; init; }
        public required int[] Codepoints { get; init; }
        public required GlyphOutlines.RectInt[] Cells { get; init; }
        public required GlyphMetrics[] Metrics { get; init; }
        public required MipChain Sheet { get; init; }

        /// <summary>
        /// Renders what <paramref name="reuse"/> (the sheet of the same weight and size now drawn) lacks and packs it
        /// with what it has. <paramref name="files"/> are the parts' face files.
        /// </summary>
        public static Packed Make(GlyphPlan plan, byte[][] files, int size, bool bold, Packed? reuse)
        {
            var old = new Dictionary<int, int>();
            if (reuse is not null)
                for (int i = 0; i < reuse.Codepoints.Length; i++) old[reuse.Codepoints[i]] = i;
            var codepoints = new List<int>();
            var metrics = new List<GlyphMetrics>();
            var images = new List<(byte[] Alpha, int Width, int Height)>();
            for (int part = 0; part < plan.Parts.Count; part++)
            {
                var (face, cps) = plan.Parts[part];
                var fresh = cps.Where(cp => !old.ContainsKey(cp)).ToArray();
                var rendered = fresh.Length > 0 ? Render(files[part], face, size, fresh) : [];
                int next = 0;
                foreach (int cp in cps)
                {
                    codepoints.Add(cp);
                    if (old.TryGetValue(cp, out int at))
                    {
                        metrics.Add(reuse!.Metrics[at]);
                        images.Add(Cut(reuse, at));
                    }
                    else
                    {
                        var (m, image) = rendered[next++];
                        metrics.Add(m);
                        images.Add(image);
                    }
                }
            }
            var (cells, width, height) = Pack(images);
            var pixels = new byte[width * height * 2];
            for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
            for (int i = 0; i < images.Count; i++)
            {
                var (alpha, w, h) = images[i];
                var c = cells[i];
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++) pixels[((c.Y + y) * width + c.X + x) * 2 + 1] = alpha[y * w + x];
            }
            return new Packed
            {
                Size = size,
                Bold = bold,
                Codepoints = codepoints.ToArray(),
                Cells = cells,
                Metrics = metrics.ToArray(),
                Sheet = MipChain.Build(pixels, width, height, PixelFormat.UncompressedGrayAlpha),
            };
        }

        // The glyph's coverage as drawn in an earlier sheet.
        private static (byte[], int, int) Cut(Packed p, int i)
        {
            var c = p.Cells[i];
            var alpha = new byte[c.Width * c.Height];
            for (int y = 0; y < c.Height; y++)
                for (int x = 0; x < c.Width; x++) alpha[y * c.Width + x] = p.Sheet.Data[((c.Y + y) * p.Sheet.Width + c.X + x) * 2 + 1];
            return (alpha, c.Width, c.Height);
        }

        // The face drawn at the pixel size that gives its em the common share of the font size, its glyphs moved onto
        // the common baseline. Advances come from the file at exactly that share, unrounded, so every size of a sheet
        // measures a text alike whatever the rounding of its pixel size.
        private static unsafe (GlyphMetrics, (byte[], int, int))[] Render(byte[] file, FontFace of, int size, int[] codepoints)
        {
            var face = of.Regular;
            int span = Math.Max(1, face.Ascender - face.Descender);
            int pixels = Math.Max(1, (int)MathF.Round(EmOfSize * size * span / face.UnitsPerEm));
            // Raylib puts a glyph's top this far below the line's top: the face's own ascender at that pixel size.
            float scale = (float)pixels / span;
            int ownBaseline = (int)(face.Ascender * scale), baseline = (int)MathF.Round(BaselineOfSize * size);
            float emScale = EmOfSize * size / face.UnitsPerEm;
            GlyphInfo* info;
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                info = Raylib.LoadFontData(data, file.Length, pixels, cps, codepoints.Length, FontType.Default);
            if (info is null) throw new IOException($"The {of.Name} font could not be read");
            try
            {
                var result = new (GlyphMetrics, (byte[], int, int))[codepoints.Length];
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var g = info[i];
                    float advance = face.Advance(codepoints[i]) * emScale;
                    bool blank = g.Image.Data is null || codepoints[i] == ' ' || g.Image.Width <= 0 || g.Image.Height <= 0;
                    if (blank)
                    {
                        result[i] = (new GlyphMetrics(0, 0, advance), ([], 0, 0));
                        continue;
                    }
                    var alpha = new ReadOnlySpan<byte>(g.Image.Data, g.Image.Width * g.Image.Height).ToArray();
                    result[i] = (new GlyphMetrics(g.OffsetX, g.OffsetY - ownBaseline + baseline, advance), (alpha, g.Image.Width, g.Image.Height));
                }
                return result;
            }
            finally { Raylib.UnloadFontData(info, codepoints.Length); }
        }

        // Shelves, tallest glyphs first, in a sheet as wide as a square of their area would be (rounded up to a
        // power of two) and as tall as they need.
        private static (GlyphOutlines.RectInt[] Cells, int Width, int Height) Pack(List<(byte[] Alpha, int Width, int Height)> images)
        {
            long area = 0;
            int widest = 1;
            foreach (var (_, w, h) in images)
            {
                area += (long)(w + 2 * Padding) * (h + 2 * Padding);
                widest = Math.Max(widest, w + 2 * Padding);
            }
            int width = (int)Math.Max(widest, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(64, Math.Sqrt(area * 1.1))));
            var order = Enumerable.Range(0, images.Count).OrderByDescending(i => images[i].Height).ToArray();
            var cells = new GlyphOutlines.RectInt[images.Count];
            int x = 0, y = 0, shelf = 0;
            foreach (int i in order)
            {
                var (_, w, h) = images[i];
                int cw = w + 2 * Padding, ch = h + 2 * Padding;
                if (x + cw > width) { x = 0; y += shelf; shelf = 0; }
                cells[i] = new GlyphOutlines.RectInt(x + Padding, y + Padding, w, h);
                x += cw;
                shelf = Math.Max(shelf, ch);
            }
            return (cells, width, Math.Max(1, y + shelf));
        }
    }

    public GlyphSheet Pick(float pixelSize, bool bold) => _loaded.Fonts[Drawing(pixelSize, bold)]!;

    private static int SizeIndex(float pixelSize)
    {
        for (int i = 0; i < s_sizes.Length; i++) if (s_sizes[i] >= pixelSize) return i;
        return s_sizes.Length - 1;
    }

    public float LineHeight(float fontSize) => fontSize * HeadlessTextMeasurer.LineSpacing;

    // Every size advances alike in proportion, so the smallest sheet measures every size (and measuring a large text
    // does not make the largest size).
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false)
    {
        if (text.IsEmpty || fontSize <= 0) return Vector2.Zero;
        var font = _loaded.Fonts[Slot(bold, 0)]!;
        float widest = 0;
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            lines++;
            widest = MathF.Max(widest, MeasureLine(font, text[line], fontSize));
        }
        return new Vector2(widest, fontSize + (lines - 1) * LineHeight(fontSize));
    }

    public float MeasureLine(GlyphSheet font, ReadOnlySpan<char> line, float size)
    {
        float width = 0;
        for (int i = 0; i < line.Length; i++) width += font.Metrics[font.Index.Of(NextCodepoint(line, ref i))].Advance;
        return width * size / font.BaseSize;
    }

    /// <summary>One line of text: its top left at <paramref name="position"/> − <paramref name="origin"/>, turned by <paramref name="rotation"/> degrees round <paramref name="position"/>.</summary>
    public void DrawLine(QuadBatch batch, GlyphSheet font, ReadOnlySpan<char> line, Vector2 position, Vector2 origin, float rotation, float size, Raylib_cs.Color tint)
    {
        if (line.IsEmpty) return;
        bool turned = rotation != 0f;
        // A turned line's glyphs are laid out from its origin and turned as they are drawn.
        var pen = turned ? Vector2.Zero : position - origin;
        float scale = size / font.BaseSize, pad = font.Padding;
        for (int i = 0, before = -1; i < line.Length; i++)
        {
            int cp = NextCodepoint(line, ref i);
            int g = font.Index.Of(cp);
            var c = font.CellOf(before, g);
            var m = font.Metrics[g];
            before = c.Width > 0 && cp != ' ' ? g : -1;
            if (before >= 0)
            {
                var source = new Rectangle(c.X - pad, c.Y - pad, c.Width + 2 * pad, c.Height + 2 * pad);
                var target = new Rectangle(pen.X + (m.OffsetX - pad) * scale, pen.Y + (m.OffsetY - pad) * scale, source.Width * scale, source.Height * scale);
                if (turned) batch.TurnedGlyph(font.Texture, source, target, position, origin, rotation, tint);
                else batch.TexturePro(font.Texture, source, target, Vector2.Zero, 0f, tint);
            }
            pen.X += m.Advance * scale;
        }
    }

    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(c, s[++i]);
        return c;
    }

    private void DisposeOutlines()
    {
        // An outline's texture is its size's texture, unloaded with it.
        foreach (var o in _outlines)
            if (o is not null)
            {
                o.Font = null;
                o.Filled = [];
                o.Fills = [];
            }
    }

    public void Dispose()
    {
        DisposeOutlines();
        _loaded.Unload();
    }
}

/// <summary>One weight at one size as a texture: where each glyph is in it and how it draws.</summary>
internal sealed record GlyphSheet(Texture2D Texture, int BaseSize, int Padding, GlyphOutlines.RectInt[] Cells, RaylibFonts.GlyphMetrics[] Metrics, GlyphIndex Index)
{
    public Texture2D Texture { get; set; } = Texture;

    /// <summary>Where a glyph drawn right after another stands, for the pairs that have glyphs of their own (a composite's).</summary>
    public IReadOnlyDictionary<(int Before, int Glyph), GlyphOutlines.RectInt>? Pairs { get; init; }

    /// <summary>Where glyph <paramref name="glyph"/> stands drawn right after <paramref name="before"/> (none: -1).</summary>
    public GlyphOutlines.RectInt CellOf(int before, int glyph) =>
        before >= 0 && Pairs is { } pairs && pairs.TryGetValue((before, glyph), out var cell) ? cell : Cells[glyph];
}

/// <summary>
/// Where a character's glyph is in a sheet's lists; a character without one draws as '?', but a space without one
/// (a narrow or ideographic space no face of the language has) keeps the room of a plain space.
/// </summary>
internal sealed class GlyphIndex
{
    private readonly int[] _low = new int[256];
    private readonly Dictionary<int, int> _high = new();
    private readonly int _fallback, _space;

    public GlyphIndex(int[] codepoints)
    {
        Array.Fill(_low, -1);
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if (cp < _low.Length) { if (_low[cp] < 0) _low[cp] = i; }
            else _high.TryAdd(cp, i);
        }
        _fallback = Math.Max(0, _low['?']);
        _space = _low[' '] >= 0 ? _low[' '] : _fallback;
    }

    public bool Has(int cp) => cp < _low.Length ? _low[cp] >= 0 : _high.ContainsKey(cp);

    public int Of(int cp)
    {
        if (cp < _low.Length) return _low[cp] is var i and >= 0 ? i : Missing(cp);
        return _high.TryGetValue(cp, out int j) ? j : Missing(cp);
    }

    private int Missing(int cp) =>
        Rune.IsValid(cp) && Rune.GetUnicodeCategory(new Rune(cp)) == System.Globalization.UnicodeCategory.SpaceSeparator ? _space : _fallback;
}
