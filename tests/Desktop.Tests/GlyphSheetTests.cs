using Engine;
using Game.Bus.Config;
using Game.Core;

namespace Desktop.Tests;

public class GlyphSheetTests
{
    private static GlyphPlan Plan(string text) =>
        new GlyphPlan.Builder("test", LanguageFonts.AllFaces).Add(text, LanguageFonts.Chain(EnumBase.Languages.English), "test").Build();

    private static RaylibFonts.Packed Make(GlyphPlan plan, int size, RaylibFonts.Packed? reuse = null) =>
        RaylibFonts.Packed.Make(plan, plan.Parts.Select(p => File.ReadAllBytes(p.Face.RegularPath)).ToArray(), size, bold: false, reuse);

    private static (RaylibFonts.GlyphMetrics Metrics, Engine.Art.GlyphOutlines.RectInt Cell) Glyph(RaylibFonts.Packed sheet, char c)
    {
        int i = Array.IndexOf(sheet.Codepoints, (int)c);
        Assert.True(i >= 0, $"'{c}' is not in the sheet");
        return (sheet.Metrics[i], sheet.Cells[i]);
    }

    [Theory]
    [InlineData(32)]
    [InlineData(128)]
    public void Glyphs_of_different_faces_share_the_font_size_and_the_baseline(int size)
    {
        // A Latin capital and an ideograph of the Japanese face, which has other line metrics.
        var sheet = Make(Plan("H日"), size);
        var (h, hCell) = Glyph(sheet, 'H');
        var (ideograph, iCell) = Glyph(sheet, '日');

        // Both sit on the line's baseline, four fifths down the font size; the ideograph's foot goes a little below it.
        float baseline = 0.8f * size, em = 0.86f * size;
        Assert.InRange(h.OffsetY + hCell.Height, baseline - 1.5f, baseline + 1.5f);
        Assert.InRange(ideograph.OffsetY + iCell.Height, baseline - 1.5f, baseline + 0.12f * em);
        // Drawn at one em: the capital is about 0.71 em tall, the ideograph about 0.8 em and one em wide.
        Assert.InRange(hCell.Height, 0.66f * em, 0.76f * em);
        Assert.InRange(iCell.Height, 0.7f * em, 0.92f * em);
        Assert.InRange(ideograph.Advance, 0.97f * em, 1.03f * em);
        Assert.True(ideograph.OffsetY >= 0, "the ideograph stays inside the line");
    }

    [Fact]
    public void A_sheet_made_from_the_sheet_drawn_before_keeps_its_glyphs_and_adds_the_new_ones_as_if_made_afresh()
    {
        var before = Make(Plan("AB Tiếng"), 64);
        var plan = Plan("AB Tiếng 한국어");

        var grown = Make(plan, 64, reuse: before);
        var fresh = Make(plan, 64);

        Assert.Equal(fresh.Codepoints, grown.Codepoints);
        Assert.Equal(fresh.Metrics, grown.Metrics);
        for (int i = 0; i < fresh.Codepoints.Length; i++)
            Assert.True(Alpha(fresh, i).SequenceEqual(Alpha(grown, i)), $"U+{fresh.Codepoints[i]:X4} differs");
        // Every glyph has a cell of its own, inside the sheet, with the padding free round it.
        var cells = grown.Cells.Where(c => c.Width > 0).ToArray();
        Assert.All(cells, c => Assert.True(c.X >= 4 && c.Y >= 4 && c.X + c.Width + 4 <= grown.Sheet.Width && c.Y + c.Height + 4 <= grown.Sheet.Height));
        for (int a = 0; a < cells.Length; a++)
            for (int b = a + 1; b < cells.Length; b++)
                Assert.False(Overlap(cells[a], cells[b], 4), $"cells {a} and {b} overlap");
    }

    [Theory]
    [InlineData('\u00A0')] // the no-break space, which the Latin face has
    [InlineData('\u202F')] // the narrow no-break space, which no text uses yet
    [InlineData('\u3000')] // the ideographic space, which the Latin chain lacks
    public void Every_space_takes_room_in_a_line_and_draws_nothing(char space)
    {
        var plan = Plan(LanguageFonts.Always + space);
        var packed = Make(plan, 32);
        var sheet = new GlyphSheet(default, packed.Size, 4, packed.Cells, packed.Metrics, new GlyphIndex(packed.Codepoints));

        var spaced = TextMeshes.Build(sheet, "a" + space + "b");
        var plain = TextMeshes.Build(sheet, "ab");
        float room = spaced.Advance - plain.Advance, em = 0.86f * packed.Size;
        Assert.Equal(2, spaced.Quads.Length);
        Assert.InRange(room, 0.1f * em, 1.01f * em);
        if (space == '\u00A0') Assert.Equal(TextMeshes.Build(sheet, "a b").Advance, spaced.Advance, 3);
    }

    private static byte[] Alpha(RaylibFonts.Packed p, int i)
    {
        var c = p.Cells[i];
        var alpha = new byte[c.Width * c.Height];
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++) alpha[y * c.Width + x] = p.Sheet.Data[((c.Y + y) * p.Sheet.Width + c.X + x) * 2 + 1];
        return alpha;
    }

    private static bool Overlap(Engine.Art.GlyphOutlines.RectInt a, Engine.Art.GlyphOutlines.RectInt b, int pad) =>
        a.X - pad < b.X + b.Width + pad && b.X - pad < a.X + a.Width + pad && a.Y - pad < b.Y + b.Height + pad && b.Y - pad < a.Y + a.Height + pad;
}
