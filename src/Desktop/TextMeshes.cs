using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The glyph quads of a line of text in one glyph sheet, laid out once and kept: a battle shows the same damage values
/// frame after frame, and laying a line out again looks every glyph up in the sheet's index and metrics and measures
/// the line. Quads are at the sheet's base size with the line's top left at the origin; a sheet made anew (another
/// language's glyphs, a grown outline) has meshes of its own. Bounded: past <see cref="MaxMeshes"/> it starts over.
/// A line from a reused buffer is looked up by its characters; one that changes from frame to frame (a counter) is laid
/// out again each time it is drawn and not kept, so neither its mesh nor a string of it is made.
/// </summary>
internal sealed class TextMeshes
{
    public const int MaxMeshes = 4096;

    public readonly record struct Quad(Rectangle Source, Vector2 Offset, Vector2 Size);

    /// <summary>A laid-out line: its quads (the first <see cref="Count"/>) and its advance (width), at the sheet's base size.</summary>
    public sealed class Mesh(Quad[] quads, float advance)
    {
        public Quad[] Quads { get; private set; } = quads;
        public int Count { get; private set; } = quads.Length;
        public float Advance { get; private set; } = advance;

        internal void Refill(List<Quad> quads, float advance)
        {
            if (Quads.Length < quads.Count) Quads = new Quad[Math.Max(quads.Count, Quads.Length * 2)];
            quads.CopyTo(Quads);
            Count = quads.Count;
            Advance = advance;
        }
    }

    [ThreadStatic] private static List<Quad>? t_scratch;

    // Sized for its bound from the start: filling it in a battle resized it a dozen times.
    private readonly Dictionary<(GlyphSheet Sheet, string Line), Mesh> _meshes = new(MaxMeshes, SheetAndLine.Instance);

    // A transient line's meshes: a text draws its outline's and its glyphs' meshes together, so two take turns.
    private readonly Mesh[] _transient = [new([], 0f), new([], 0f)];
    private int _nextTransient;

    public int Count => _meshes.Count;

    public Mesh Of(GlyphSheet sheet, string line)
    {
        if (_meshes.TryGetValue((sheet, line), out var mesh)) return mesh;
        if (_meshes.Count >= MaxMeshes) _meshes.Clear();
        return _meshes[(sheet, line)] = Build(sheet, line);
    }

    /// <summary>
    /// The mesh of the line <paramref name="line"/> of text command <paramref name="c"/>: kept by its string, or by its
    /// characters; a transient one is valid until the second call after this one.
    /// </summary>
    public Mesh Of(GlyphSheet sheet, in Engine.DrawCommand c, ReadOnlySpan<char> line)
    {
        if (c.Text is { } text) return Of(sheet, text);
        var byChars = _meshes.GetAlternateLookup<SheetChars>();
        if (byChars.TryGetValue(new SheetChars(sheet, line), out var mesh)) return mesh;
        if (c.Transient)
        {
            mesh = _transient[_nextTransient];
            _nextTransient ^= 1;
            float advance = Lay(sheet, line);
            mesh.Refill(t_scratch!, advance);
            return mesh;
        }
        if (_meshes.Count >= MaxMeshes) _meshes.Clear();
        return byChars[new SheetChars(sheet, line)] = Build(sheet, line);
    }

    /// <summary>The quads as <see cref="RaylibFonts.DrawLine"/> draws them, unturned.</summary>
    public static Mesh Build(GlyphSheet sheet, ReadOnlySpan<char> line)
    {
        float pen = Lay(sheet, line);
        return new Mesh([.. t_scratch!], pen);
    }

    // Lays the line out into the thread's scratch list; returns its advance.
    private static float Lay(GlyphSheet sheet, ReadOnlySpan<char> line)
    {
        // One scratch list for every line a thread lays out: a battle builds a mesh for each damage value shown for
        // the first time, and only the mesh's own array need be new.
        var quads = t_scratch ??= new List<Quad>();
        quads.Clear();
        float pen = 0f, pad = sheet.Padding;
        for (int i = 0, before = -1; i < line.Length; i++)
        {
            int cp = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1])) cp = char.ConvertToUtf32(line[i], line[++i]);
            int g = sheet.Index.Of(cp);
            var c = sheet.CellOf(before, g);
            var m = sheet.Metrics[g];
            before = c.Width > 0 && cp != ' ' ? g : -1;
            if (before >= 0)
            {
                var source = new Rectangle(c.X - pad, c.Y - pad, c.Width + 2 * pad, c.Height + 2 * pad);
                quads.Add(new Quad(source, new Vector2(pen + m.OffsetX - pad, m.OffsetY - pad), new Vector2(source.Width, source.Height)));
            }
            pen += m.Advance;
        }
        return pen;
    }

    /// <summary>Draws <paramref name="mesh"/> of <paramref name="sheet"/> with its top left at <paramref name="topLeft"/>, <paramref name="size"/> pixels high.</summary>
    public static void Draw(QuadBatch batch, GlyphSheet sheet, Mesh mesh, Vector2 topLeft, float size, Raylib_cs.Color tint)
    {
        float scale = size / sheet.BaseSize;
        foreach (var q in mesh.Quads.AsSpan(0, mesh.Count))
            batch.TexturePro(sheet.Texture, q.Source,
                new Rectangle(topLeft.X + q.Offset.X * scale, topLeft.Y + q.Offset.Y * scale, q.Size.X * scale, q.Size.Y * scale), Vector2.Zero, 0f, tint);
    }

    private readonly ref struct SheetChars(GlyphSheet sheet, ReadOnlySpan<char> line)
    {
        public readonly GlyphSheet Sheet = sheet;
        public readonly ReadOnlySpan<char> Line = line;
    }

    // A sheet is its own object (a record compares every field); a line compares as text, a string's or a buffer's.
    private sealed class SheetAndLine : IEqualityComparer<(GlyphSheet Sheet, string Line)>, IAlternateEqualityComparer<SheetChars, (GlyphSheet Sheet, string Line)>
    {
        public static readonly SheetAndLine Instance = new();

        public bool Equals((GlyphSheet Sheet, string Line) a, (GlyphSheet Sheet, string Line) b) =>
            ReferenceEquals(a.Sheet, b.Sheet) && string.Equals(a.Line, b.Line, StringComparison.Ordinal);

        public int GetHashCode((GlyphSheet Sheet, string Line) k) => Hash(k.Sheet, k.Line);

        public bool Equals(SheetChars a, (GlyphSheet Sheet, string Line) b) => ReferenceEquals(a.Sheet, b.Sheet) && a.Line.SequenceEqual(b.Line);

        public int GetHashCode(SheetChars k) => Hash(k.Sheet, k.Line);

        public (GlyphSheet Sheet, string Line) Create(SheetChars k) => (k.Sheet, new string(k.Line));

        private static int Hash(GlyphSheet sheet, ReadOnlySpan<char> line) => HashCode.Combine(RuntimeHelpers.GetHashCode(sheet), string.GetHashCode(line));
    }
}
