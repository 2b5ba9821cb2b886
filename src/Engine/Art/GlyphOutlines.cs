namespace Engine.Art;

/// <summary>
/// Grows a glyph sheet's glyphs by an outline radius into cells below the sheet, so an outlined text draws one
/// outline quad a glyph instead of a ring of offset copies. The sheet is grey-alpha (white, coverage in alpha), as
/// fonts are packed; its own pixels are kept, so one texture serves both the text and its outline.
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
