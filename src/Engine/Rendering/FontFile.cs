using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// What text layout needs of a TrueType or OpenType file before anything is drawn: the characters it has a glyph
/// for (its character map), their advances and its vertical metrics. A file that is not one, or is cut short, throws
/// <see cref="InvalidDataException"/>.
/// </summary>
public sealed class FontFile
{
    private readonly int[] _codepoints;
    private readonly int[] _advances;

    private FontFile(int[] codepoints, int[] advances, int unitsPerEm, int ascender, int descender)
    {
        _codepoints = codepoints;
        _advances = advances;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
    }

    /// <summary>A face with no glyphs (a face whose file is not shipped because no text needs it).</summary>
    public static readonly FontFile Empty = new([], [], 1000, 800, -200);

    /// <summary>Every character with a glyph, ascending.</summary>
    public IReadOnlyList<int> Codepoints => _codepoints;

    public int UnitsPerEm { get; }

    /// <summary>Top and bottom of the face's line above and below the baseline (the horizontal header's), in font units.</summary>
    public int Ascender { get; }

    public int Descender { get; }

    public bool Has(int codepoint) => Array.BinarySearch(_codepoints, codepoint) >= 0;

    /// <summary>How far a character moves the pen, in font units (0 for a mark drawn over the one before; 0 when it has no glyph).</summary>
    public int Advance(int codepoint)
    {
        int i = Array.BinarySearch(_codepoints, codepoint);
        return i >= 0 ? _advances[i] : 0;
    }

    /// <summary>The file at <paramref name="path"/>; <see cref="Empty"/> when there is none.</summary>
    public static FontFile Load(string path)
    {
        if (!File.Exists(path)) return Empty;
        try { return Read(File.ReadAllBytes(path)); }
        catch (InvalidDataException e) { throw new InvalidDataException($"Font '{path}': {e.Message}", e); }
    }

    public static FontFile Read(ReadOnlySpan<byte> data)
    {
        var head = Table(data, "head");
        var hhea = Table(data, "hhea");
        var cmap = Table(data, "cmap");
        var hmtx = Table(data, "hmtx");
        if (head.Length < 54 || hhea.Length < 36) throw new InvalidDataException("its head or hhea table is cut short");
        int unitsPerEm = U16(head, 18);
        if (unitsPerEm == 0) throw new InvalidDataException("its em has no units");
        int metrics = U16(hhea, 34);
        if (metrics == 0) throw new InvalidDataException("its hmtx table is empty");
        var map = CharacterMap(cmap);
        var codepoints = new int[map.Count];
        var advances = new int[map.Count];
        for (int i = 0; i < map.Count; i++)
        {
            codepoints[i] = map[i].Codepoint;
            // Glyphs past the last full metric share its advance.
            advances[i] = U16(hmtx, Math.Min(map[i].Glyph, metrics - 1) * 4);
        }
        return new FontFile(codepoints, advances, unitsPerEm, I16(hhea, 4), I16(hhea, 6));
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, string tag)
    {
        if (data.Length < 12) throw new InvalidDataException("it is not a TrueType or OpenType file");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) throw new InvalidDataException("it is not a TrueType or OpenType file");
        int count = U16(data, 4);
        for (int i = 0; i < count; i++)
        {
            var record = Slice(data, 12 + i * 16, 16);
            if (record[0] != tag[0] || record[1] != tag[1] || record[2] != tag[2] || record[3] != tag[3]) continue;
            return Slice(data, (int)U32(record, 8), (int)U32(record, 12));
        }
        throw new InvalidDataException($"it has no {tag} table");
    }

    // The Unicode subtable: the full-range one (format 12) when there is one, else the basic-plane one (format 4).
    private static List<(int Codepoint, int Glyph)> CharacterMap(ReadOnlySpan<byte> cmap)
    {
        int count = U16(cmap, 2), basic = -1, full = -1;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + i * 8), encoding = U16(cmap, 6 + i * 8);
            int offset = (int)U32(cmap, 8 + i * 8);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int format = U16(cmap, offset);
            if (format == 12) full = offset;
            else if (format == 4 && basic < 0) basic = offset;
        }
        var list = new List<(int Codepoint, int Glyph)>();
        if (full >= 0) Format12(cmap[full..], list);
        else if (basic >= 0) Format4(cmap[basic..], list);
        else throw new InvalidDataException("it has no Unicode character map");
        list.Sort();
        // A character mapped twice keeps one glyph.
        for (int i = list.Count - 1; i > 0; i--)
            if (list[i].Codepoint == list[i - 1].Codepoint) list.RemoveAt(i);
        return list;
    }

    private static void Format4(ReadOnlySpan<byte> t, List<(int, int)> list)
    {
        int segments = U16(t, 6) / 2;
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(t, ends + s * 2), start = U16(t, starts + s * 2), delta = U16(t, deltas + s * 2), range = U16(t, ranges + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(t, ranges + s * 2 + range + (c - start) * 2);
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) list.Add((c, glyph));
            }
        }
    }

    private static void Format12(ReadOnlySpan<byte> t, List<(int, int)> list)
    {
        long groups = U32(t, 12);
        for (long g = 0; g < groups; g++)
        {
            int at = checked(16 + (int)g * 12);
            uint start = U32(t, at), end = U32(t, at + 4), glyph = U32(t, at + 8);
            if (end < start || end > 0x10FFFF) throw new InvalidDataException("its character map has a range out of Unicode");
            for (uint c = start; c <= end; c++)
                if (glyph + (c - start) is var id && id != 0) list.Add(((int)c, (int)id));
        }
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, int at, int length)
    {
        if (at < 0 || length < 0 || at > data.Length - length) throw new InvalidDataException("it is cut short");
        return data.Slice(at, length);
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(Slice(d, at, 2));

    private static int I16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(Slice(d, at, 2));

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(Slice(d, at, 4));
}
