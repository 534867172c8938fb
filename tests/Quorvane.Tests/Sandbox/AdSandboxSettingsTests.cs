/*
 * Pins down how the ad sandbox's fill and latency texts are parsed, what the defaults are, and
 * that written fills survive a round trip. The parsers report through a result, an out value and
 * an error text, and the tests check all three together. Fill parsing starts from a given settings
 * object, so networks left out of the text keep that object's values.
 */
using Quorvane.Sandbox;

namespace Quorvane.Tests.Sandbox;

public sealed class AdSandboxSettingsTests
{
    /// <summary>
    /// The third row shows that names ignore case, that spaces around names and numbers are
    /// dropped, and that exponents are read: 1e-1 gives 0.1. FB is not named there and stays at
    /// 1.0.
    /// </summary>
    [Theory]
    [InlineData("admob=0.5,fb=0,ovanta=1", 0.5, 0.0, 1.0)]
    [InlineData("fb=0.25", 1.0, 0.25, 1.0)]
    [InlineData(" Ovanta = 0 , ADMOB=1e-1 ", 0.1, 1.0, 0.0)]
    [InlineData("admob=1,ovanta=.75", 1.0, 1.0, 0.75)]
    public void Fill_sets_the_networks_it_names_and_keeps_the_others(string text, double admob, double fb, double ovanta)
    {
        Assert.True(AdSandboxSettings.TryParseFill(text, new AdSandboxSettings(), out var s, out var error), error);
        Assert.Equal((admob, fb, ovanta), (s.AdmobFill, s.FbFill, s.OvantaFill));
    }

    /// <summary>
    /// In "admob=0,5" the comma separates entries, so "5" is left without a name. "ADMOB" repeats
    /// "admob" because case is ignored.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("admob", "not name=P")]
    [InlineData("admob=0,5", "not name=P")]
    [InlineData("unity=1", "Unknown ad network 'unity'")]
    [InlineData("admob=1.5", "from 0 to 1")]
    [InlineData("fb=-0.1", "from 0 to 1")]
    [InlineData("fb=NaN", "from 0 to 1")]
    [InlineData("fb=half", "from 0 to 1")]
    [InlineData("admob=1,ADMOB=0", "twice")]
    public void Fill_refuses_bad_text_with_a_one_line_reason_and_changes_nothing(string text, string reason)
    {
        // The non-default 0.3 makes this baseline differ from fresh settings, and the Same check
        // below requires this very object back, not an equal copy.
        var baseline = new AdSandboxSettings { FbFill = 0.3 };

        Assert.False(AdSandboxSettings.TryParseFill(text, baseline, out var s, out var error));
        Assert.Contains(reason, error);
        Assert.DoesNotContain('\n', error);
        Assert.Same(baseline, s);
    }

    /// <summary>
    /// Unlike a fill, a latency may exceed 1, but it has to be finite. Refused text yields 0
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData("0", true, 0.0)]
    [InlineData("0.8", true, 0.8)]
    [InlineData(" 2 ", true, 2.0)]
    [InlineData("-0.1", false, 0.0)]
    [InlineData("soon", false, 0.0)]
    [InlineData("", false, 0.0)]
    [InlineData("Infinity", false, 0.0)]
    public void Latency_is_a_number_of_seconds_not_below_zero(string text, bool ok, double expected)
    {
        Assert.Equal(ok, AdSandboxSettings.TryParseLatency(text, out var seconds, out var error));
        Assert.Equal(expected, seconds);
        // The error text is empty exactly when parsing succeeds.
        Assert.Equal(ok, error.Length == 0);
    }

    [Fact]
    public void The_defaults_fill_every_load_within_the_usual_latency_and_count_down_five_seconds()
    {
        var s = new AdSandboxSettings();

        Assert.Equal((1.0, 1.0, 1.0), (s.AdmobFill, s.FbFill, s.OvantaFill));
        Assert.Equal((0.3, 1.2), (s.MinLatency, s.MaxLatency));
        Assert.Null(s.FixedLatency);
        Assert.Equal(5.0, s.RewardedCountdown);
        Assert.Equal(("Interstitial_Android", "Rewarded_Android", "Banner_Android"), (s.OvantaInterstitialPlacement, s.OvantaRewardedPlacement, s.OvantaBannerPlacement));
    }

    /// <summary>
    /// One third and 0.7000000000000001 have no short decimal form, so text rounded to a few digits
    /// would fail the exact comparison.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.0, 0.5)]
    [InlineData(0.1, 1.0 / 3.0, 0.7000000000000001)]
    public void The_fills_written_out_read_back_exactly(double admob, double fb, double ovanta)
    {
        var settings = new AdSandboxSettings { AdmobFill = admob, FbFill = fb, OvantaFill = ovanta };
        Assert.True(AdSandboxSettings.TryParseFill(settings.FillText(), new AdSandboxSettings(), out var read, out var error), error);
        Assert.Equal((admob, fb, ovanta), (read.AdmobFill, read.FbFill, read.OvantaFill));
    }
}
