using Quorvane.Engine.Raylib.UI;
using Quorvane.Engine.Rendering;

namespace Quorvane.Tests.Window;

/// <summary>The interface fonts' atlas sizes follow the scale the canvas is drawn at, so no label is upscaled.</summary>
public sealed class FontTierTests
{
    // The largest label of the game's screens, in canvas units.
    private const float LargestLabel = 150f;

    [Theory]
    [InlineData(270, 480, 1f)]
    [InlineData(540, 960, 1f)]
    [InlineData(720, 1280, 1.5f)]
    [InlineData(1080, 1920, 2f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2160, 3840, 4f)]
    [InlineData(8192, 8192, 4f)]
    public void The_atlas_sizes_follow_the_drawn_canvas(int width, int height, float tier)
    {
        var scale = Letterbox.Fit(width, height).Scale;
        Assert.Equal(tier, UiFonts.TierFor(scale));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1440, 2560)]
    public void The_largest_label_is_drawn_from_an_atlas_at_least_its_pixel_size(int width, int height)
    {
        var scale = Letterbox.Fit(width, height).Scale;
        Assert.True(UiFonts.SizeAt(small: false, UiFonts.TierFor(scale)) >= LargestLabel * scale);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_scale_of_no_window_keeps_the_smallest_atlases(float scale)
    {
        Assert.Equal(1f, UiFonts.TierFor(scale));
    }
}
