/*
 * Checks two drawing decisions of FrameRenderer on plain values. TexelForPixel gets a draw command
 * and a scale, and OneQuad gets a text tint and an outline colour. Both sets of rows hold values
 * close to either side of a limit, so a changed tolerance is likely to turn one of them. For the
 * outline, a tint of 128 takes 6 to about 3 and still passes, while it takes 8 to about 4 and is
 * refused.
 */
using System.Numerics;
using Desktop;
using Engine;

namespace Desktop.Tests;

public class FrameRendererTests
{
    // A 144 px tile of 3 units, drawn at the given window pixels a unit.
    [Theory]
    [InlineData(48f, 0f, DrawKind.Sprite, true)]
    [InlineData(48.05f, 0f, DrawKind.Sprite, true)]
    [InlineData(48.2f, 0f, DrawKind.Sprite, false)]
    [InlineData(47.8f, 0f, DrawKind.Sprite, false)]
    [InlineData(96f, 0f, DrawKind.Sprite, false)]
    [InlineData(48f, 90f, DrawKind.Sprite, false)]
    [InlineData(48f, 0f, DrawKind.SlicedSprite, false)]
    public void Only_an_unturned_sprite_drawn_texel_for_pixel_is_sampled_nearest(float pixelsPerUnit, float rotation, DrawKind kind, bool expected)
    {
        // Three units at 48 pixels make 144 pixels for 144 texels; 48.05 gives 144.15 and still
        // passes, 48.2 gives 144.6 and does not.
        var tile = new DrawCommand
        {
            Kind = kind,
            Source = new RectInt(0, 0, 144, 144),
            Size = new Vector2(3f, 3f),
            Rotation = rotation,
        };
        Assert.Equal(expected, FrameRenderer.TexelForPixel(in tile, pixelsPerUnit));
    }

    // The damage numbers' outline is (13, 13, 20); their tints are white, a critical hit's red, a heal's green.
    [Theory]
    [InlineData(255, 255, 255, 255, 13, 13, 20, true)]
    [InlineData(250, 252, 255, 255, 13, 13, 20, true)]
    [InlineData(255, 0, 0, 255, 13, 13, 20, false)]
    [InlineData(0, 255, 0, 255, 13, 13, 20, false)]
    [InlineData(255, 0, 0, 255, 3, 2, 0, true)]
    [InlineData(128, 128, 128, 255, 6, 6, 6, true)]
    [InlineData(128, 128, 128, 255, 8, 6, 6, false)]
    [InlineData(250, 250, 250, 255, 200, 200, 200, false)]
    [InlineData(255, 255, 255, 254, 13, 13, 20, false)]
    public void An_outlined_text_draws_as_one_quad_a_glyph_only_where_its_tint_keeps_the_outline_colour(byte r, byte g, byte b, byte a, byte or, byte og, byte ob, bool expected) =>
        Assert.Equal(expected, FrameRenderer.OneQuad(new Raylib_cs.Color(r, g, b, a), new Raylib_cs.Color(or, og, ob, (byte)255)));
}
