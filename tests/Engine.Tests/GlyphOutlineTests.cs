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
}
