using Quorvane.App;

namespace Quorvane.Tests.App;

public sealed class AppOptionsTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        var o = AppOptions.Parse(
            new[] { "--data-dir", "/tmp/q", "--seed", "42", "--size", "720x1280", "--fullscreen", "--frames", "600", "--screenshot", "out.png", "--autoplay", "--headless" },
            out var error);

        Assert.Null(error);
        Assert.Equal(
            new AppOptions { DataDirectory = "/tmp/q", Seed = 42, Width = 720, Height = 1280, Fullscreen = true, Frames = 600, Screenshot = "out.png", Autoplay = true, Headless = true },
            o);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot", "--headless")]
    public void A_bad_argument_gives_one_line(params string[] args)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }
}
