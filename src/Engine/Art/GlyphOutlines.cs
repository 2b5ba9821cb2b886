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

    /// <summary>A sheet of red, green, blue and alpha pixels; <see cref="Cells"/>[b] is where each glyph stands in band b.</summary>
    public sealed record ColorSheet(byte[] Pixels, int Width, int Height, RectInt[][] Cells, int Padding);

    /// <summary>
    /// <paramref name="grown"/> (a sheet of <paramref name="glyphs"/>, <paramref name="glyphsHeight"/> rows high, with
    /// the outlines below) as colour pixels, with a band below for each of <paramref name="fills"/>: each glyph in
    /// that colour over its outline in <paramref name="outline"/>, as the outline quad and then the glyph quad would
    /// leave them over whatever is under them. A band's cells are laid out as the outlines' are.
    /// </summary>
    public static ColorSheet Composite(Sheet grown, int glyphsHeight, ReadOnlySpan<RectInt> glyphs, Color32 outline, ReadOnlySpan<Color32> fills)
    {
        if (glyphs.Length != grown.Cells.Length) throw new ArgumentException("The glyphs are not the grown sheet's", nameof(glyphs));
        if (glyphsHeight <= 0 || glyphsHeight > grown.Height) throw new ArgumentOutOfRangeException(nameof(glyphsHeight));
        int width = grown.Width, band = grown.Height - glyphsHeight, height = grown.Height + band * fills.Length, pad = grown.Padding;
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
        for (int f = 0; f < fills.Length; f++)
        {
            var fill = fills[f];
            var these = cells[f] = new RectInt[glyphs.Length];
            for (int i = 0; i < glyphs.Length; i++)
            {
                var g = glyphs[i];
                var o = grown.Cells[i];
                var c = these[i] = o with { Y = o.Y + band * (f + 1) };
                if (g.Width <= 0 || g.Height <= 0) continue;
                for (int oy = -pad; oy < g.Height + pad; oy++)
                    for (int ox = -pad; ox < g.Width + pad; ox++)
                    {
                        byte cover = (uint)ox < (uint)g.Width && (uint)oy < (uint)g.Height ? grown.Pixels[((g.Y + oy) * width + g.X + ox) * 2 + 1] : (byte)0;
                        byte ring = grown.Pixels[((o.Y + oy) * width + o.X + ox) * 2 + 1];
                        var (r, gr, b, a) = Over(cover, fill, ring, outline);
                        int at = ((c.Y + oy) * width + c.X + ox) * 4;
                        pixels[at] = r;
                        pixels[at + 1] = gr;
                        pixels[at + 2] = b;
                        pixels[at + 3] = a;
                    }
            }
        }
        return new ColorSheet(pixels, width, height, cells, pad);
    }

    /// <summary>
    /// A glyph pixel of coverage <paramref name="cover"/> in <paramref name="fill"/> (its alpha unused) over an outline
    /// pixel of coverage <paramref name="ring"/> in <paramref name="outline"/> (its alpha included), un-premultiplied;
    /// where neither covers, the outline's colour with no alpha.
    /// </summary>
    public static (byte R, byte G, byte B, byte A) Over(byte cover, Color32 fill, byte ring, Color32 outline)
    {
        float f = cover / 255f, o = ring / 255f * (outline.a / 255f);
        float a = f + o * (1f - f);
        if (a <= 0f) return (outline.r, outline.g, outline.b, 0);
        float under = o * (1f - f);
        byte Mix(byte top, byte bottom) => (byte)MathF.Round((f * top + under * bottom) / a);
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
