using Raylib_cs;

namespace Desktop.Tests;

public class MipChainTests
{
    // A 2x2 of colour pixels halved: a white glyph pixel among clear pixels of a dark outline colour.
    [Theory]
    [InlineData(255, 0, true, new byte[] { 255, 255, 255, 64 })]
    [InlineData(255, 0, false, new byte[] { 74, 74, 79, 64 })]
    [InlineData(255, 255, true, new byte[] { 74, 74, 79, 255 })]
    [InlineData(0, 0, true, new byte[] { 74, 74, 79, 0 })]
    public void Halved_by_coverage_a_clear_pixel_lends_no_colour(byte glyphAlpha, byte othersAlpha, bool byCoverage, byte[] expected)
    {
        byte[] pixels =
        [
            255, 255, 255, glyphAlpha, 13, 13, 20, othersAlpha,
            13, 13, 20, othersAlpha, 13, 13, 20, othersAlpha,
        ];
        var chain = MipChain.Build(pixels, 2, 2, PixelFormat.UncompressedR8G8B8A8, byCoverage);

        Assert.Equal(expected, chain.Data[16..20]);
    }
}
