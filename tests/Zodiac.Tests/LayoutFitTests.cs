using Zodiac.Host.Screen;

namespace Zodiac.Tests;

public sealed class LayoutFitTests
{
    [Theory]
    // the reference size, and twice it: the page fills the window
    [InlineData(540, 960, 1f, 0, 0)]
    [InlineData(1080, 1920, 2f, 0, 0)]
    // landscape: scaled to the height, centred across
    [InlineData(800, 600, 0.625f, 231, 0)]
    [InlineData(1920, 1080, 1.125f, 656, 0)]
    [InlineData(3840, 2160, 2.25f, 1312, 0)]
    // narrower than the page's shape: scaled to the width, centred down
    [InlineData(360, 900, 0.6666667f, 0, 130)]
    [InlineData(540, 1200, 1f, 0, 120)]
    // an odd leftover: the page starts on a whole pixel
    [InlineData(541, 960, 1f, 0, 0)]
    [InlineData(1001, 960, 1f, 230, 0)]
    public void The_page_is_scaled_to_fit_and_centred(int width, int height, float scale, int x, int y)
    {
        var fit = PageFit.For(width, height, 540, 960);

        Assert.Equal(scale, fit.Scale, 5);
        Assert.Equal((x, y), (fit.X, fit.Y));
        Assert.True(fit.X + (540 * fit.Scale) <= width + 0.01f && fit.Y + (960 * fit.Scale) <= height + 0.01f, "the page is cut");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    public void An_empty_window_keeps_the_page_at_its_own_size(int width, int height)
    {
        Assert.Equal(new PageFit(1, 0, 0), PageFit.For(width, height, 540, 960));
    }
}
