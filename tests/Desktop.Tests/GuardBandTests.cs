using Desktop;

namespace Desktop.Tests;

public class GuardBandTests
{
    // A point of the original normalised coordinates must land on the same window pixel through the grown viewport
    // once scaled; the growth stays within the driver's largest viewport.
    [Theory]
    [InlineData(0, 0, 540, 960, 16384, 16384, GuardBand.Margin)]
    [InlineData(30, 12, 540, 800, 16384, 16384, GuardBand.Margin)]
    [InlineData(0, 0, 540, 960, 600, 1000, 20)]
    [InlineData(0, 0, 540, 960, 540, 16384, 0)]
    public void The_grown_viewport_keeps_every_point_on_its_pixel(int x, int y, int width, int height, int maxWidth, int maxHeight, int margin)
    {
        var window = new GuardBand.Viewport(x, y, width, height);
        var (grown, scale) = GuardBand.Grow(window, maxWidth, maxHeight);

        Assert.Equal(new GuardBand.Viewport(x - margin, y - margin, width + 2 * margin, height + 2 * margin), grown);
        Assert.True(grown.Width <= maxWidth && grown.Height <= maxHeight);
        foreach (float ndc in new[] { -1.5f, -1f, -0.25f, 0f, 0.6f, 1f, 2f })
        {
            Assert.Equal(x + (ndc + 1f) / 2f * width, grown.X + (ndc * scale.X + 1f) / 2f * grown.Width, 3);
            Assert.Equal(y + (ndc + 1f) / 2f * height, grown.Y + (ndc * scale.Y + 1f) / 2f * grown.Height, 3);
        }
    }
}
