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
        var tile = new DrawCommand
        {
            Kind = kind,
            Source = new RectInt(0, 0, 144, 144),
            Size = new Vector2(3f, 3f),
            Rotation = rotation,
        };
        Assert.Equal(expected, FrameRenderer.TexelForPixel(in tile, pixelsPerUnit));
    }
}
