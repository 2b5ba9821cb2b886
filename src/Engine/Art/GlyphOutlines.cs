namespace Engine.Art;

/// <summary>
/// Grows a glyph sheet's glyphs by an outline radius into cells below the sheet, so an outlined text draws one
/// outline quad a glyph instead of a ring of offset copies. The sheet is grey-alpha (white, coverage in alpha), as
/// fonts are packed; its own pixels are kept, so one texture serves both the text and its outline. A further copy
/// (<see cref="Composite"/>) has each glyph drawn over its outline, so a glyph and its outline draw as one quad.
/// </summary>
public static class GlyphOutlines
{
    /// <summary>The sheet with the grown glyphs below it.</summary>
    /// <param name="Pixels">Grey-alpha pixels, <see cref="Width"/> x <see cref="Height"/>.</param>
    /// <param name="Cells">Where each grown glyph stands: the glyph's own box, with <see cref="Padding"/> free round it.</param>
    public sealed record Sheet(byte[] Pixels, int Width, int Height, RectInt[] Cells, int Padding);

    /// <summary>A box of whole pixels.</summary>
    public readonly record struct RectInt(int X, int Y, int Width, int Height);

    /// <summary>
    /// Each glyph of <paramref name="glyphs"/> (boxes in the sheet) grown by <paramref name="radius"/> pixels: a pixel's
    /// alpha is the largest of the glyph's alphas within the radius, softened over the last half pixel.
    /// </summary>
    public static Sheet Build(ReadOnlySpan<byte> grayAlpha, int width, int height, ReadOnlySpan<RectInt> glyphs, float radius)
    {
        if (width <= 0 || height <= 0 || grayAlpha.Length < width * height * 2) throw new ArgumentException("The sheet is smaller than its size says", nameof(grayAlpha));
        if (!(radius > 0f) || radius > 64f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "An outline is between 0 and 64 pixels wide");
        int pad = (int)MathF.Ceiling(radius) + 2;

        // Shelves of cells, as wide as the sheet, so the grown glyphs stack under the sheet's own.
        var cells = new RectInt[glyphs.Length];
        int x = 0, y = 0, shelf = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            int cw = g.Width + 2 * pad, ch = g.Height + 2 * pad;
            if (cw > width) throw new ArgumentException($"Glyph {i} grown by its outline is wider than the sheet", nameof(glyphs));
            if (x + cw > width) { x = 0; y += shelf; shelf = 0; }
            cells[i] = new RectInt(x + pad, height + y + pad, g.Width, g.Height);
            x += cw;
            shelf = Math.Max(shelf, ch);
        }
        int total = height + y + shelf;
        var pixels = new byte[width * total * 2];
        grayAlpha[..(width * height * 2)].CopyTo(pixels);
        for (int i = height * width * 2; i < pixels.Length; i += 2) pixels[i] = 255;

        var disc = Disc(radius);
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            if (g.Width <= 0 || g.Height <= 0) continue;
            var c = cells[i];
            for (int oy = -pad; oy < g.Height + pad; oy++)
                for (int ox = -pad; ox < g.Width + pad; ox++)
                {
                    float best = 0f;
                    foreach (var (dx, dy, weight) in disc)
                    {
                        if (weight * 255f <= best) break;
                        int sx = ox + dx, sy = oy + dy;
                        if ((uint)sx >= (uint)g.Width || (uint)sy >= (uint)g.Height) continue;
                        float a = grayAlpha[((g.Y + sy) * width + g.X + sx) * 2 + 1] * weight;
                        if (a > best) best = a;
                    }
                    pixels[((c.Y + oy) * width + c.X + ox) * 2 + 1] = (byte)MathF.Round(best);
                }
        }
        return new Sheet(pixels, width, total, cells, pad);
    }

    /// <summary>
    /// A sheet of red, green, blue and alpha pixels: <see cref="Cells"/>[b] is where each glyph stands in band b, and
    /// <see cref="Pairs"/>[b] where a glyph drawn after another stands, for the pairs that need one of their own.
    /// </summary>
    public sealed record ColorSheet(byte[] Pixels, int Width, int Height, RectInt[][] Cells, Dictionary<(int Before, int Glyph), RectInt>[] Pairs, int Padding);

    /// <summary>
    /// Glyph <see cref="Glyph"/> drawn right after <see cref="Before"/> in a line: the box of the glyph before stands
    /// <see cref="Dx"/>, <see cref="Dy"/> sheet pixels from its own.
    /// </summary>
    public readonly record struct Pair(int Before, int Glyph, float Dx, int Dy);

    /// <summary>
    /// <paramref name="grown"/> (a sheet of <paramref name="glyphs"/>, <paramref name="glyphsHeight"/> rows high, with
    /// the outlines below) as colour pixels, with a band below for each of <paramref name="fills"/>: each glyph in
    /// that colour over its outline in <paramref name="outline"/>, as the outline quad and then the glyph quad would
    /// leave them over whatever is under them, laid out as the outlines are. Two quads a glyph draw every outline of a
    /// line under every glyph; one quad a glyph would draw a glyph's outline over the glyph before where it reaches
    /// it, so each of <paramref name="pairs"/> where it does has a copy of its glyph whose outline takes the fill's
    /// colour over the glyph before, below the glyphs of its band.
    /// </summary>
    public static ColorSheet Composite(Sheet grown, int glyphsHeight, ReadOnlySpan<RectInt> glyphs, Color32 outline, ReadOnlySpan<Color32> fills, ReadOnlySpan<Pair> pairs = default)
    {
        if (glyphs.Length != grown.Cells.Length) throw new ArgumentException("The glyphs are not the grown sheet's", nameof(glyphs));
        if (glyphsHeight <= 0 || glyphsHeight > grown.Height) throw new ArgumentOutOfRangeException(nameof(glyphsHeight));
        int width = grown.Width, pad = grown.Padding, glyphBand = grown.Height - glyphsHeight;

        // The pairs whose glyph's outline meets the glyph before, in shelves below a band's glyphs.
        var touching = new List<(Pair Pair, RectInt At)>();
        int x = 0, y = 0, shelf = 0;
        foreach (var p in pairs)
        {
            var g = glyphs[p.Glyph];
            if (!Touches(grown, glyphs, p)) continue;
            int cw = g.Width + 2 * pad, ch = g.Height + 2 * pad;
            if (x + cw > width) { x = 0; y += shelf; shelf = 0; }
            touching.Add((p, new RectInt(x + pad, glyphBand + y + pad, g.Width, g.Height)));
            x += cw;
            shelf = Math.Max(shelf, ch);
        }
        // Bands a whole number of 8 rows apart keep their cells where the outlines' fall in the coarser mipmap levels'
        // pixels, so a glyph drawn small filters as its outline does.
        int band = (glyphBand + y + shelf + 7) / 8 * 8, height = grown.Height + band * fills.Length;

        var pixels = new byte[width * height * 4];
        for (int i = 0, j = 0; i < width * grown.Height * 2; i += 2, j += 4)
        {
            byte grey = grown.Pixels[i];
            pixels[j] = pixels[j + 1] = pixels[j + 2] = grey;
            pixels[j + 3] = grown.Pixels[i + 1];
        }
        // The bands' empty pixels take the outline's colour, so filtering at a glyph's edge pulls in no other.
        for (int j = width * grown.Height * 4; j < pixels.Length; j += 4)
        {
            pixels[j] = outline.r;
            pixels[j + 1] = outline.g;
            pixels[j + 2] = outline.b;
        }

        var cells = new RectInt[fills.Length][];
        var paired = new Dictionary<(int, int), RectInt>[fills.Length];
        for (int f = 0; f < fills.Length; f++)
        {
            int top = grown.Height + band * f;
            var these = cells[f] = new RectInt[glyphs.Length];
            for (int i = 0; i < glyphs.Length; i++)
            {
                var o = grown.Cells[i];
                these[i] = o with { Y = o.Y - glyphsHeight + top };
                Paint(pixels, width, grown, glyphs, i, these[i], fills[f], outline, null);
            }
            var mine = paired[f] = new Dictionary<(int, int), RectInt>(touching.Count);
            foreach (var (p, at) in touching)
            {
                var c = mine[(p.Before, p.Glyph)] = at with { Y = at.Y + top };
                Paint(pixels, width, grown, glyphs, p.Glyph, c, fills[f], outline, p);
            }
        }
        return new ColorSheet(pixels, width, height, cells, paired, pad);
    }

    // Glyph i over its outline into cell c, over the glyph before of a pair.
    private static void Paint(byte[] pixels, int width, Sheet grown, ReadOnlySpan<RectInt> glyphs, int i, RectInt c, Color32 fill, Color32 outline, Pair? pair)
    {
        var g = glyphs[i];
        var o = grown.Cells[i];
        int pad = grown.Padding;
        if (g.Width <= 0 || g.Height <= 0) return;
        for (int oy = -pad; oy < g.Height + pad; oy++)
            for (int ox = -pad; ox < g.Width + pad; ox++)
            {
                byte cover = Cover(grown, g, ox, oy);
                byte ring = grown.Pixels[((o.Y + oy) * grown.Width + o.X + ox) * 2 + 1];
                byte before = pair is { } p ? CoverBefore(grown, glyphs, p, ox, oy) : (byte)0;
                var (r, gr, b, a) = Over(cover, fill, ring, outline, before);
                int at = ((c.Y + oy) * width + c.X + ox) * 4;
                pixels[at] = r;
                pixels[at + 1] = gr;
                pixels[at + 2] = b;
                pixels[at + 3] = a;
            }
    }

    private static byte Cover(Sheet grown, RectInt g, int x, int y) =>
        (uint)x < (uint)g.Width && (uint)y < (uint)g.Height ? grown.Pixels[((g.Y + y) * grown.Width + g.X + x) * 2 + 1] : (byte)0;

    // The glyph before's coverage at a pixel of the pair's glyph, filtered across its fraction of a pixel.
    private static byte CoverBefore(Sheet grown, ReadOnlySpan<RectInt> glyphs, Pair p, int ox, int oy)
    {
        var g = glyphs[p.Before];
        float u = ox - p.Dx;
        int u0 = (int)MathF.Floor(u), v = oy - p.Dy;
        float t = u - u0;
        return (byte)MathF.Round(Cover(grown, g, u0, v) * (1f - t) + Cover(grown, g, u0 + 1, v) * t);
    }

    private static bool Touches(Sheet grown, ReadOnlySpan<RectInt> glyphs, Pair p)
    {
        var g = glyphs[p.Glyph];
        var o = grown.Cells[p.Glyph];
        int pad = grown.Padding;
        if (g.Width <= 0 || g.Height <= 0 || glyphs[p.Before].Width <= 0) return false;
        for (int oy = -pad; oy < g.Height + pad; oy++)
            for (int ox = -pad; ox < g.Width + pad; ox++)
                if (grown.Pixels[((o.Y + oy) * grown.Width + o.X + ox) * 2 + 1] > 0 && Cover(grown, g, ox, oy) < 255 && CoverBefore(grown, glyphs, p, ox, oy) > 0) return true;
        return false;
    }

    /// <summary>
    /// A glyph pixel of coverage <paramref name="cover"/> in <paramref name="fill"/> (its alpha unused) over an outline
    /// pixel of coverage <paramref name="ring"/> in <paramref name="outline"/> (its alpha included), un-premultiplied;
    /// where neither covers, the outline's colour with no alpha. Where a glyph drawn before in the same colour covers
    /// <paramref name="before"/> of the pixel, that share of the outline takes the fill's colour: blended over the
    /// glyph before, the pixel leaves what the two outlines and then the two glyphs would.
    /// </summary>
    public static (byte R, byte G, byte B, byte A) Over(byte cover, Color32 fill, byte ring, Color32 outline, byte before = 0)
    {
        float f = cover / 255f, o = ring / 255f * (outline.a / 255f), k = before / 255f;
        float a = f + o * (1f - f);
        if (a <= 0f) return (outline.r, outline.g, outline.b, 0);
        float top = 1f - (1f - f) * (1f - o * k), under = (1f - k) * (1f - f) * o;
        byte Mix(byte glyph, byte line) => (byte)MathF.Round((top * glyph + under * line) / a);
        return (Mix(fill.r, outline.r), Mix(fill.g, outline.g), Mix(fill.b, outline.b), (byte)MathF.Round(a * 255f));
    }

    // The offsets within the radius, each with how much of it the outline covers; the fully covered first.
    private static (int Dx, int Dy, float Weight)[] Disc(float radius)
    {
        int r = (int)MathF.Ceiling(radius + 0.5f);
        var list = new List<(int, int, float)>();
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                float w = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (w > 0f) list.Add((dx, dy, w));
            }
        list.Sort(static (a, b) => b.Item3.CompareTo(a.Item3));
        return list.ToArray();
    }
}
