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

    // Over any ground, the composite pixel blended once leaves what the outline and then the glyph, blended in turn,
    // leave; drawn after a glyph before it of the same colour (its own composite already down), what both outlines and
    // then both glyphs leave.
    [Theory]
    [InlineData(255, 255, 255, 255, 0, 0)]
    [InlineData(255, 0, 255, 255, 0, 0)]
    [InlineData(0, 0, 255, 255, 0, 0)]
    [InlineData(128, 255, 255, 255, 0, 0)]
    [InlineData(128, 0, 255, 255, 0, 0)]
    [InlineData(64, 200, 255, 0, 0, 0)]
    [InlineData(0, 255, 128, 255, 0, 0)]
    [InlineData(200, 90, 40, 0, 0, 0)]
    [InlineData(0, 255, 255, 255, 255, 255)]
    [InlineData(0, 255, 255, 0, 128, 255)]
    [InlineData(60, 180, 200, 255, 200, 255)]
    [InlineData(0, 120, 255, 255, 40, 90)]
    public void A_composite_pixel_blends_as_the_outlines_then_the_glyphs_over_it(byte cover, byte ring, byte outlineAlpha, byte fillGreen, byte before, byte beforeRing)
    {
        var outline = new Color32(13, 13, 20, outlineAlpha);
        var fill = new Color32(255, fillGreen, 40);
        var (r, g, b, a) = GlyphOutlines.Over(cover, fill, ring, outline, before);
        foreach (float ground in new[] { 0f, 90f, 255f })
        {
            float Blend(float under, float over, float alpha) => over * alpha + under * (1f - alpha);
            float Ring(float under, byte line, byte coverage) => Blend(under, line, coverage / 255f * outlineAlpha / 255f);
            float Apart(byte line, byte glyph) => Blend(Blend(Ring(Ring(ground, line, beforeRing), line, ring), glyph, before / 255f), glyph, cover / 255f);
            float Composited(byte line, byte glyph, byte mine) => Blend(Blend(Ring(ground, line, beforeRing), glyph, before / 255f), mine, a / 255f);
            Assert.Equal(Apart(outline.r, fill.r), Composited(outline.r, fill.r, r), 1f);
            Assert.Equal(Apart(outline.g, fill.g), Composited(outline.g, fill.g, g), 1f);
            Assert.Equal(Apart(outline.b, fill.b), Composited(outline.b, fill.b, b), 1f);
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
        // The dot right before the bar, its box half a pixel into the bar's outline, and far before it.
        GlyphOutlines.Pair near = new(0, 1, -3.5f, -1), far = new(0, 1, -20f, 0);
        var s = GlyphOutlines.Composite(grown, 8, boxes, outline, fills, [near, far]);

        int band = s.Cells[1][0].Y - s.Cells[0][0].Y;
        Assert.True(band >= grown.Height - 8 && band % 8 == 0);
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
                Assert.Equal(o with { Y = o.Y - 8 + grown.Height + band * f }, c);
                for (int y = -s.Padding; y < c.Height + s.Padding; y++)
                    for (int x = -s.Padding; x < c.Width + s.Padding; x++)
                    {
                        bool inGlyph = (uint)x < (uint)g.Width && (uint)y < (uint)g.Height;
                        var want = GlyphOutlines.Over(inGlyph ? px[((g.Y + y) * 16 + g.X + x) * 2 + 1] : (byte)0, fills[f], Alpha(grown, o.X + x, o.Y + y), outline);
                        Assert.Equal(want, Rgba(s, c.X + x, c.Y + y));
                    }
            }
        // Only the pair that meets has a glyph of its own: the bar's outline where the dot covers it takes the fill's colour.
        for (int f = 0; f < fills.Length; f++)
        {
            var pair = Assert.Single(s.Pairs[f]);
            Assert.Equal((0, 1), pair.Key);
            var (plain, own) = (s.Cells[f][1], pair.Value);
            Assert.Equal((plain.Width, plain.Height), (own.Width, own.Height));
            Assert.True(own.Y - s.Padding >= grown.Height + band * f && own.Y + own.Height + s.Padding <= grown.Height + band * (f + 1));
            // The dot's pixel sits at (-2.5, 0) from the bar's box: half of it in each of two of the bar's pixels.
            Assert.Equal(GlyphOutlines.Over(0, fills[f], Alpha(grown, grown.Cells[1].X - 2, grown.Cells[1].Y), outline, 128), Rgba(s, own.X - 2, own.Y));
            Assert.Equal(Rgba(s, plain.X - 2, plain.Y + 1), Rgba(s, own.X - 2, own.Y + 1));
            Assert.NotEqual(Rgba(s, plain.X - 2, plain.Y), Rgba(s, own.X - 2, own.Y));
        }

        // The dot glyph's centre is the glyph's colour; just past its outline, the outline's colour, clear.
        var dot = s.Cells[1][0];
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), Rgba(s, dot.X + 1, dot.Y + 1));
        Assert.Equal(((byte)10, (byte)20, (byte)30, (byte)0), Rgba(s, dot.X + 1, dot.Y - s.Padding));
    }
}
