/*
 * Checks how a line of text becomes a mesh of quads, and how those meshes are cached. The tests
 * share a small sheet whose cells and advances are known, so source positions can be worked out by
 * hand. One test calls the static Build directly; the other goes through Of, by string and by
 * character buffer, and watches Count to see what was kept.
 */
using Engine.Art;
using Raylib_cs;

namespace Desktop.Tests;

public class TextMeshesTests
{
    // Glyphs '1' and '2' of 4x6 side by side, advancing 5; the composite has a cell of its own for '2' right after '1'.
    private static GlyphSheet Sheet(bool paired)
    {
        // The position in this list is the glyph's index, so '1' is 1 and '2' is 2; the cells, the
        // metrics and the pair key (1, 2) follow that order.
        var index = new GlyphIndex([' ', '1', '2']);
        GlyphOutlines.RectInt[] cells = [new(0, 0, 0, 0), new(10, 10, 4, 6), new(20, 10, 4, 6)];
        RaylibFonts.GlyphMetrics[] metrics = [new(0, 0, 3f), new(1, 2, 5f), new(1, 2, 5f)];
        var sheet = new GlyphSheet(default(Texture2D), 32, 2, cells, metrics, index);
        return paired ? sheet with { Pairs = new Dictionary<(int, int), GlyphOutlines.RectInt> { [(1, 2)] = new(40, 30, 4, 6) } } : sheet;
    }

    [Theory]
    [InlineData("12", true, new[] { 8f, 38f })]
    [InlineData("21", true, new[] { 18f, 8f })]
    [InlineData("1 2", true, new[] { 8f, 18f })]
    [InlineData("122", true, new[] { 8f, 38f, 18f })]
    [InlineData("12", false, new[] { 8f, 18f })]
    public void A_glyph_right_after_the_glyph_of_its_pair_is_cut_from_the_pair_s_cell_at_its_own_place(string line, bool paired, float[] sourceX)
    {
        var mesh = TextMeshes.Build(Sheet(paired), line);

        // The sheet's 2 is taken off a cell's x, so 10 gives 8, 20 gives 18 and the pair cell at
        // 40 gives 38.
        Assert.Equal(sourceX, mesh.Quads.Select(q => q.Source.X));
        // Wherever it is cut from, each glyph stands where its advance puts it.
        float pen = 0f;
        int i = 0;
        foreach (char c in line)
        {
            if (c != ' ') Assert.Equal(pen + 1 - 2, mesh.Quads[i++].Offset.X);
            pen += c == ' ' ? 3f : 5f;
        }
    }

    [Fact]
    public void A_line_from_a_buffer_finds_the_mesh_of_its_string_and_a_transient_one_is_laid_out_without_being_kept()
    {
        var sheet = Sheet(paired: true);
        var meshes = new TextMeshes();
        var kept = meshes.Of(sheet, "212");
        char[] buffer = ['2', '1', '2', '1'];

        var fromBuffer = new Engine.DrawCommand { Chars = buffer.AsMemory(0, 3) };
        Assert.Same(kept, meshes.Of(sheet, in fromBuffer, fromBuffer.Characters));
        var counter = new Engine.DrawCommand { Chars = buffer, Transient = true };
        var laid = meshes.Of(sheet, in counter, counter.Characters);
        var built = TextMeshes.Build(sheet, "2121");

        // Only the first Count quads belong to the line.
        Assert.Equal(built.Quads, laid.Quads.Take(laid.Count));
        Assert.Equal(built.Advance, laid.Advance);
        // Neither the transient line nor the direct Build added an entry.
        Assert.Equal(1, meshes.Count);
        // A new line from a buffer that is not transient is kept, by its characters.
        buffer[0] = '1';
        Assert.Same(meshes.Of(sheet, in fromBuffer, fromBuffer.Characters), meshes.Of(sheet, "112"));
        Assert.Equal(2, meshes.Count);
    }
}
