/*
 * Checks the quads that QuadBatch gathers, by reading them back through Runs, QuadCount and
 * Corner. Begin comes first and starts an empty batch; TexturePro then adds a quad, and Runs
 * reports each stretch as texture id, first quad and number of quads. Nothing is drawn here, so a
 * texture needs no more than an id and a size.
 */
using System.Numerics;
using Desktop;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop.Tests;

public class QuadBatchTests
{
    /// <summary>
    /// Width and height turn source pixels into texture coordinates: 10 / 100 = 0.1 across and 5 /
    /// 50 = 0.1 down.
    /// </summary>
    private static readonly Texture2D Sheet = new() { Id = 7, Width = 100, Height = 50, Mipmaps = 1 };

    [Fact]
    public void A_run_is_broken_by_a_texture_a_state_change_or_the_end_of_what_one_index_buffer_addresses()
    {
        var batch = new QuadBatch();
        batch.Begin();
        var other = Sheet with { Id = 8 };
        for (int i = 0; i < 3; i++) batch.TexturePro(Sheet, new Rectangle(0, 0, 4, 4), new Rectangle(i, 0, 4, 4), Vector2.Zero, 0f, RColor.White);
        for (int i = 0; i < 2; i++) batch.TexturePro(other, new Rectangle(0, 0, 4, 4), new Rectangle(i, 0, 4, 4), Vector2.Zero, 0f, RColor.White);
        // The texture stays 8 across this call, so the third run can come only from the blend
        // change.
        batch.Blend(false);
        batch.TexturePro(other, new Rectangle(0, 0, 4, 4), default, Vector2.Zero, 0f, RColor.White);
        Assert.Equal([(7u, 0, 3), (8u, 3, 2), (8u, 5, 1)], batch.Runs());

        batch.Begin();
        // Two quads more than a chunk holds, with one texture and one state, so nothing but the
        // chunk limit can split the run.
        for (int i = 0; i < QuadBatch.QuadsPerChunk + 2; i++) batch.TexturePro(Sheet, new Rectangle(0, 0, 4, 4), default, Vector2.Zero, 0f, RColor.White);
        Assert.Equal([(7u, 0, QuadBatch.QuadsPerChunk), (7u, QuadBatch.QuadsPerChunk, 2)], batch.Runs());
        Assert.Equal(QuadBatch.QuadsPerChunk + 2, batch.QuadCount);
    }

    // Source (10, 5, 20, 10) of a 100 x 50 sheet into (10, 20, 4, 2) round (1, 1); corners in drawing order:
    // top left, bottom left, bottom right, top right.
    [Theory]
    [InlineData(false, false, 0f, "9,19 9,21 13,21 13,19", "0.1,0.1 0.1,0.3 0.3,0.3 0.3,0.1")]
    [InlineData(true, false, 0f, "9,19 9,21 13,21 13,19", "0.3,0.1 0.3,0.3 0.1,0.3 0.1,0.1")]
    [InlineData(false, true, 0f, "9,19 9,21 13,21 13,19", "0.1,0.3 0.1,0.1 0.3,0.1 0.3,0.3")]
    [InlineData(false, false, 90f, "11,19 9,19 9,23 11,23", "0.1,0.1 0.1,0.3 0.3,0.3 0.3,0.1")]
    public void A_quad_is_laid_out_with_the_corners_and_texture_coordinates_of_the_drawn_sprite(bool flipX, bool flipY, float rotation, string corners, string texCoords)
    {
        var batch = new QuadBatch();
        batch.Begin();
        // A negative size mirrors the same region: u then runs from 0.3 to 0.1 while the corners
        // stay where they were.
        var source = new Rectangle(10, 5, flipX ? -20 : 20, flipY ? -10 : 10);
        var tint = new RColor(200, 100, 50, 128);
        batch.TexturePro(Sheet, source, new Rectangle(10, 20, 4, 2), new Vector2(1, 1), rotation, tint);

        // Unturned, the first corner is (10 - 1, 20 - 1) = 9,19; at 90 degrees its offset (-1,-1)
        // from (10, 20) becomes (1,-1), which gives 11,19.
        var wantAt = Points(corners);
        var wantUv = Points(texCoords);
        for (int c = 0; c < 4; c++)
        {
            var (at, uv, color) = batch.Corner(0, c);
            Assert.True(Vector2.Distance(wantAt[c], at) < 1e-4f, $"corner {c}: {at}");
            Assert.True(Vector2.Distance(wantUv[c], uv) < 1e-6f, $"texture coordinate {c}: {uv}");
            Assert.Equal(tint, color);
        }

        static Vector2[] Points(string s) => s.Split(' ').Select(p => p.Split(',')).Select(p => new Vector2(float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
    }
}
