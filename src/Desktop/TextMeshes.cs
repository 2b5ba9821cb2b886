using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The glyph quads of a line of text in one glyph sheet, laid out once and kept: a battle shows the same damage values
/// frame after frame, and laying a line out again looks every glyph up in the sheet's index and metrics and measures
/// the line. Quads are at the sheet's base size with the line's top left at the origin; a sheet made anew (another
/// language's glyphs, a grown outline) has meshes of its own. Bounded: past <see cref="MaxMeshes"/> it starts over.
/// </summary>
internal sealed class TextMeshes
{
    public const int MaxMeshes = 4096;

    public readonly record struct Quad(Rectangle Source, Vector2 Offset, Vector2 Size);

    /// <summary>A laid-out line: its quads and its advance (width), at the sheet's base size.</summary>
    public sealed class Mesh(Quad[] quads, float advance)
    {
        public readonly Quad[] Quads = quads;
        public readonly float Advance = advance;
    }

    [ThreadStatic] private static List<Quad>? t_scratch;

    // Sized for its bound from the start: filling it in a battle resized it a dozen times.
    private readonly Dictionary<(GlyphSheet Sheet, string Line), Mesh> _meshes = new(MaxMeshes, SheetAndLine.Instance);

    public int Count => _meshes.Count;

    public Mesh Of(GlyphSheet sheet, string line)
    {
        if (_meshes.TryGetValue((sheet, line), out var mesh)) return mesh;
        if (_meshes.Count >= MaxMeshes) _meshes.Clear();
        return _meshes[(sheet, line)] = Build(sheet, line);
    }

    /// <summary>The quads as <see cref="RaylibFonts.DrawLine"/> draws them, unturned.</summary>
    public static Mesh Build(GlyphSheet sheet, string line)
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
        return new Mesh([.. quads], pen);
    }

    /// <summary>Draws <paramref name="mesh"/> of <paramref name="sheet"/> with its top left at <paramref name="topLeft"/>, <paramref name="size"/> pixels high.</summary>
    public static void Draw(GlyphSheet sheet, Mesh mesh, Vector2 topLeft, float size, Raylib_cs.Color tint)
    {
        float scale = size / sheet.BaseSize;
        foreach (var q in mesh.Quads)
            Raylib.DrawTexturePro(sheet.Texture, q.Source,
                new Rectangle(topLeft.X + q.Offset.X * scale, topLeft.Y + q.Offset.Y * scale, q.Size.X * scale, q.Size.Y * scale), Vector2.Zero, 0f, tint);
    }

    // A sheet is its own object (a record compares every field); a line compares as text.
    private sealed class SheetAndLine : IEqualityComparer<(GlyphSheet Sheet, string Line)>
    {
        public static readonly SheetAndLine Instance = new();

        public bool Equals((GlyphSheet Sheet, string Line) a, (GlyphSheet Sheet, string Line) b) =>
            ReferenceEquals(a.Sheet, b.Sheet) && string.Equals(a.Line, b.Line, StringComparison.Ordinal);

        public int GetHashCode((GlyphSheet Sheet, string Line) k) => HashCode.Combine(RuntimeHelpers.GetHashCode(k.Sheet), string.GetHashCode(k.Line, StringComparison.Ordinal));
    }
}
