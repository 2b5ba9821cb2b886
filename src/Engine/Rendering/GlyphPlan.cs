using System.Text;

namespace Engine;

/// <summary>One face of the text font: its regular and bold files (paths as the host opens them) and what they map.</summary>
public sealed record FontFace(string Name, string RegularPath, string BoldPath, FontFile Regular);

/// <summary>
/// The glyphs a host loads for the texts on show: for each face, the characters it draws. Every character comes
/// from one face only, so one sheet a size holds them all.
/// </summary>
public sealed class GlyphPlan
{
    internal GlyphPlan(string name, IReadOnlyList<(FontFace Face, int[] Codepoints)> parts, HashSet<int> needed, IReadOnlyList<(int Codepoint, string Where)> missing)
    {
        Name = name;
        Parts = parts;
        Needed = needed;
        Missing = missing;
    }

    /// <summary>What the plan is for (a language's name), for messages.</summary>
    public string Name { get; }

    /// <summary>The faces with the characters each draws, in packing order (the first texts' characters first).</summary>
    public IReadOnlyList<(FontFace Face, int[] Codepoints)> Parts { get; }

    /// <summary>The characters the texts on show need at once; the others may arrive a few frames later.</summary>
    public IReadOnlySet<int> Needed { get; }

    /// <summary>Characters no face has, each with where a text uses it.</summary>
    public IReadOnlyList<(int Codepoint, string Where)> Missing { get; }

    /// <summary>Whether both plans draw the same characters from the same files.</summary>
    public bool SameGlyphs(GlyphPlan other)
    {
        if (Parts.Count != other.Parts.Count) return false;
        for (int i = 0; i < Parts.Count; i++)
        {
            var (a, b) = (Parts[i], other.Parts[i]);
            if (a.Face.RegularPath != b.Face.RegularPath || a.Face.BoldPath != b.Face.BoldPath || !a.Codepoints.AsSpan().SequenceEqual(b.Codepoints)) return false;
        }
        return true;
    }

    /// <summary>
    /// Builds a plan: each character goes to the first face of the chain it is added with that has it, else of the
    /// fallback faces; a character already placed stays where it was first placed.
    /// </summary>
    public sealed class Builder(string name, IReadOnlyList<FontFace> fallback)
    {
        private readonly List<(FontFace Face, List<int> Codepoints)> _parts = [];
        private readonly HashSet<int> _placed = [];
        private readonly HashSet<int> _needed = [];
        private readonly HashSet<int> _unplaced = [];
        private readonly List<(int, string)> _missing = [];

        /// <param name="now">The text is on show as soon as the plan is used (not only on a screen opened later).</param>
        public Builder Add(string text, IReadOnlyList<FontFace> chain, string where, bool now = true)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp < 0x20) continue;
                if (_placed.Add(cp))
                {
                    var face = Find(chain, cp) ?? Find(fallback, cp);
                    if (face is not null) PartOf(face).Add(cp);
                    else if (_unplaced.Add(cp)) _missing.Add((cp, where));
                }
                if (now && !_unplaced.Contains(cp)) _needed.Add(cp);
            }
            return this;
        }

        private static FontFace? Find(IReadOnlyList<FontFace> faces, int cp)
        {
            foreach (var f in faces)
                if (f.Regular.Has(cp)) return f;
            return null;
        }

        private List<int> PartOf(FontFace face)
        {
            foreach (var (f, list) in _parts)
                if (ReferenceEquals(f, face)) return list;
            var added = new List<int>();
            _parts.Add((face, added));
            return added;
        }

        public GlyphPlan Build()
        {
            var parts = new (FontFace, int[])[_parts.Count];
            for (int i = 0; i < parts.Length; i++) parts[i] = (_parts[i].Face, _parts[i].Codepoints.ToArray());
            return new GlyphPlan(name, parts, _needed, _missing);
        }
    }

    /// <summary>"U+65E5 '日'" for messages.</summary>
    public static string Describe(int codepoint) => $"U+{codepoint:X4} '{new Rune(codepoint)}'";
}
