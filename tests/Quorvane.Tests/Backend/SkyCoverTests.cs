using Quorvane.Engine.Raylib.Rendering;

namespace Quorvane.Tests.Backend;

public sealed class SkyCoverTests
{
    // Only a canvas over every pixel may skip the colour clear: a bar left uncleared shows the last frame's picture.
    [Theory]
    [InlineData(0, 0, 540, 960, 540, 960, true)]
    [InlineData(0, 0, 1080, 1920, 1080, 1920, true)]
    [InlineData(60, 0, 540, 960, 660, 960, false)]
    [InlineData(0, 20, 540, 960, 540, 1000, false)]
    [InlineData(0, 0, 539, 960, 540, 960, false)]
    [InlineData(0, 0, 0, 0, 540, 960, false)]
    public void The_colour_clear_is_skipped_only_when_the_canvas_fills_the_window(int x, int y, int w, int h, int windowW, int windowH, bool covers)
    {
        Assert.Equal(covers, RaylibRenderer.Covers((x, y, w, h), windowW, windowH));
    }
}
