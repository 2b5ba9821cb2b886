using Engine.Art;

namespace Engine.Tests;

public class GlyphOutlineTests
{
    // A 16x8 sheet: glyph 0 a single opaque dot at (2, 3) in a 3x3 box, glyph 1 a 4x2 half-covered bar, glyph 2 empty.
    private static (byte[] Pixels, GlyphOutlines.RectInt[] Boxes) Sheet()
    {
        var px = new byte[16 * 8 * 2];
        for (int i = 0; i < px.Length; i += 2) px[i] = 255;
        px[(3 * 16 + 2) * 2 + 1] = 255;
        for (int y = 4; y < 6; y++) for (int x = 8; x < 12; x++) px[(y * 16 + x) * 2 + 1] = 128;
        return (px, [new(1, 2, 3, 3), new(8, 4, 4, 2), new(13, 0, 0, 0)]);
    }

    private static byte Alpha(GlyphOutlines.Sheet s, int x, int y) => s.Pixels[(y * s.Width + x) * 2 + 1];

    private static (byte, byte, byte, byte) Rgba(GlyphOutlines.ColorSheet s, int x, int y)
    {
        int at = (y * s.Width + x) * 4;
        return (s.Pixels[at], s.Pixels[at + 1], s.Pixels[at + 2], s.Pixels[at + 3]);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(4f)]
    public void A_grown_glyph_is_its_dot_widened_to_a_disc_below_the_untouched_sheet(float radius)
    {
        var (px, boxes) = Sheet();
        var s = GlyphOutlines.Build(px, 16, 8, boxes, radius);

        Assert.Equal(px, s.Pixels[..px.Length]);
        Assert.True(s.Padding >= radius + 1);
        // The dot's centre in the grown cell, and the pixels round it by distance.
        var dot = s.Cells[0];
        int cx = dot.X + 1, cy = dot.Y + 1;
        for (int y = dot.Y - s.Padding; y < dot.Y + dot.Height + s.Padding; y++)
            for (int x = dot.X - s.Padding; x < dot.X + dot.Width + s.Padding; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (d <= radius - 0.5f) Assert.Equal(255, Alpha(s, x, y));
                else if (d >= radius + 0.5f) Assert.Equal(0, Alpha(s, x, y));
            }
        // A half-covered glyph grows at its own coverage, not to full (softened where its edge is within half a pixel).
        var bar = s.Cells[1];
        Assert.Equal(MathF.Round(128 * MathF.Min(1f, radius - 0.5f)), Alpha(s, bar.X + 1, bar.Y - 1));
        Assert.All(s.Pixels.Where((_, i) => i % 2 == 0), g => Assert.Equal(255, g));
    }

    [Fact]
    public void Cells_keep_their_glyph_sizes_and_never_overlap_however_many_shelves_they_take()
    {
        var px = new byte[32 * 4 * 2];
        var boxes = Enumerable.Range(0, 9).Select(i => new GlyphOutlines.RectInt(i * 3 % 30, 0, 1 + i % 3, 2 + i % 2)).ToArray();
        var s = GlyphOutlines.Build(px, 32, 4, boxes, 3f);

        for (int i = 0; i < boxes.Length; i++)
        {
            var c = s.Cells[i];
            Assert.Equal((boxes[i].Width, boxes[i].Height), (c.Width, c.Height));
            Assert.True(c.X - s.Padding >= 0 && c.X + c.Width + s.Padding <= s.Width);
            Assert.True(c.Y - s.Padding >= 4 && c.Y + c.Height + s.Padding <= s.Height);
            for (int j = 0; j < i; j++)
            {
                var o = s.Cells[j];
                bool apart = c.X - s.Padding >= o.X + o.Width + s.Padding || o.X - s.Padding >= c.X + c.Width + s.Padding
                    || c.Y - s.Padding >= o.Y + o.Height + s.Padding || o.Y - s.Padding >= c.Y + c.Height + s.Padding;
                Assert.True(apart, $"cells {j} and {i} overlap");
            }
        }
    }

    [Theory]
    [InlineData(0f, 16)]
    [InlineData(float.NaN, 16)]
    [InlineData(65f, 16)]
    [InlineData(2f, 8)] // a 3-wide glyph and its padding no longer fit
    public void Bad_radii_and_glyphs_wider_than_the_sheet_are_refused(float radius, int width)
    {
        var px = new byte[width * 8 * 2];
        Assert.ThrowsAny<ArgumentException>(() => GlyphOutlines.Build(px, width, 8, [new(0, 0, 3, 3)], radius));
    }

    // Over any ground, the composite pixel blended once leaves what the outline and then the glyph, blended in turn, leave.
    [Theory]
    [InlineData(255, 255, 255, 255)]
    [InlineData(255, 0, 255, 255)]
    [InlineData(0, 0, 255, 255)]
    [InlineData(128, 255, 255, 255)]
    [InlineData(128, 0, 255, 255)]
    [InlineData(64, 200, 255, 0)]
    [InlineData(0, 255, 128, 255)]
    [InlineData(200, 90, 40, 0)]
    public void A_composite_pixel_blends_as_the_outline_then_the_glyph_over_it(byte cover, byte ring, byte outlineAlpha, byte fillGreen)
    {
        var outline = new Color32(13, 13, 20, outlineAlpha);
        var fill = new Color32(255, fillGreen, 40);
        var (r, g, b, a) = GlyphOutlines.Over(cover, fill, ring, outline);
        foreach (float ground in new[] { 0f, 90f, 255f })
        {
            float Blend(float under, float over, float alpha) => over * alpha + under * (1f - alpha);
            float Apart(byte line, byte glyph) => Blend(Blend(ground, line, ring / 255f * outlineAlpha / 255f), glyph, cover / 255f);
            Assert.Equal(Apart(outline.r, fill.r), Blend(ground, r, a / 255f), 1f);
            Assert.Equal(Apart(outline.g, fill.g), Blend(ground, g, a / 255f), 1f);
            Assert.Equal(Apart(outline.b, fill.b), Blend(ground, b, a / 255f), 1f);
        }
        if (a == 0) Assert.Equal((outline.r, outline.g, outline.b), (r, g, b));
    }

    [Fact]
    public void The_composite_keeps_the_sheet_and_its_outlines_and_lays_each_glyph_over_its_outline_in_a_band_a_colour_below_them()
    {
        var (px, boxes) = Sheet();
        var grown = GlyphOutlines.Build(px, 16, 8, boxes, 2f);
        var outline = new Color32(10, 20, 30);
        Color32[] fills = [new(255, 255, 255), new(255, 0, 0)];
        var s = GlyphOutlines.Composite(grown, 8, boxes, outline, fills);

        int band = grown.Height - 8;
        Assert.Equal((grown.Width, grown.Height + 2 * band, grown.Padding), (s.Width, s.Height, s.Padding));
        for (int y = 0; y < grown.Height; y++)
            for (int x = 0; x < grown.Width; x++)
            {
                byte grey = grown.Pixels[(y * grown.Width + x) * 2];
                Assert.Equal((grey, grey, grey, Alpha(grown, x, y)), Rgba(s, x, y));
            }
        for (int f = 0; f < fills.Length; f++)
            for (int i = 0; i < boxes.Length; i++)
            {
                var (g, o, c) = (boxes[i], grown.Cells[i], s.Cells[f][i]);
                Assert.Equal(o with { Y = o.Y + band * (f + 1) }, c);
                for (int y = -s.Padding; y < c.Height + s.Padding; y++)
                    for (int x = -s.Padding; x < c.Width + s.Padding; x++)
                    {
                        bool inGlyph = (uint)x < (uint)g.Width && (uint)y < (uint)g.Height;
                        var want = GlyphOutlines.Over(inGlyph ? px[((g.Y + y) * 16 + g.X + x) * 2 + 1] : (byte)0, fills[f], Alpha(grown, o.X + x, o.Y + y), outline);
                        Assert.Equal(want, Rgba(s, c.X + x, c.Y + y));
                    }
            }
        // The dot glyph's centre is the glyph's colour; just past its outline, the outline's colour, clear.
        var dot = s.Cells[1][0];
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), Rgba(s, dot.X + 1, dot.Y + 1));
        Assert.Equal(((byte)10, (byte)20, (byte)30, (byte)0), Rgba(s, dot.X + 1, dot.Y - s.Padding));
    }
}
