/*
 * Checks how Letterbox.Fit places a canvas of 1080 by 1920 units in a window. The smaller of the
 * two window-to-canvas ratios becomes the scale, and the space left over is halved into the
 * offset. The tests share no state: each fits its own window size, then compares the pixel
 * rectangle or sends points through the mapping in both directions.
 */
using System.Numerics;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Tests.Rendering;

public sealed class LetterboxTests
{
    /// <summary>
    /// At 1920 by 1080 the height decides: 1080 / 1920 = 0.5625. The width 607.5 rounds to 608, and
    /// (1920 - 608) / 2 gives the offset 656.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1080, 1920, 1f, 0, 0)]
    [InlineData(1000, 960, 0.5f, 230, 0)] // wide window: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)] // tall window: bars top and bottom
    [InlineData(1920, 1080, 0.5625f, 656, 0)]
    [InlineData(271, 480, 0.25f, 0, 0)] // odd leftover pixel stays on the right
    public void The_canvas_fills_the_window_at_one_scale_centred_on_whole_pixels(int w, int h, float scale, float ox, float oy)
    {
        var lb = Letterbox.Fit(w, h);

        Assert.Equal(scale, lb.Scale, 1e-5f);
        Assert.Equal(new Vector2(ox, oy), lb.Offset);
        var (x, y, pw, ph) = lb.PixelRect;
        Assert.Equal(((int)ox, (int)oy), (x, y));
        Assert.True(x + pw <= w && y + ph <= h);
        Assert.Equal(MathF.Round(1080 * scale), pw);
    }

    /// <summary>
    /// For the second row, (500 - 230) / 0.5 = 540.
    /// </summary>
    [Theory]
    [InlineData(1000, 960, 230f, 0f, 0f, 0f)]
    [InlineData(1000, 960, 500f, 480f, 540f, 960f)]
    [InlineData(1000, 960, 770f, 960f, 1080f, 1920f)]
    [InlineData(1000, 960, 100f, 480f, -260f, 960f)] // on the left bar
    public void Window_points_map_back_to_canvas_units(int w, int h, float px, float py, float cx, float cy)
    {
        var lb = Letterbox.Fit(w, h);

        var c = lb.WindowToCanvas(new Vector2(px, py));

        Assert.Equal(cx, c.X, 1e-3f);
        Assert.Equal(cy, c.Y, 1e-3f);
        // Every row keeps y inside the canvas, so x alone decides the expected answer.
        Assert.Equal(cx is >= 0 and <= 1080, lb.ContainsWindowPoint(new Vector2(px, py)));
        var back = lb.CanvasToWindow(c);
        Assert.Equal(px, back.X, 1e-3f);
        Assert.Equal(py, back.Y, 1e-3f);
    }

    [Fact]
    public void A_minimised_window_maps_every_point_to_the_canvas_centre()
    {
        var lb = Letterbox.Fit(0, 0);

        Assert.Equal(0f, lb.Scale);
        Assert.Equal(new Vector2(540, 960), lb.WindowToCanvas(new Vector2(10, 10)));
        Assert.Equal((0, 0, 0, 0), lb.PixelRect);
    }
}
