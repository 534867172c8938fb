using System.Globalization;

namespace Quorvane.Sandbox;

/// <summary>
/// How the sandbox ad networks behave: the one place for their defaults. Times are seconds of real time.
/// </summary>
public sealed record AdSandboxSettings
{
    private static readonly string[] NetworkNames = ["admob", "fb", "ovanta"];

    /// <summary>The chance that an Admob load fills, 0 to 1.</summary>
    public double AdmobFill { get; init; } = 1.0;

    public double FbFill { get; init; } = 1.0;

    public double OvantaFill { get; init; } = 1.0;

    /// <summary>The shortest time a load takes.</summary>
    public double MinLatency { get; init; } = 0.3;

    /// <summary>The longest time a load takes.</summary>
    public double MaxLatency { get; init; } = 1.2;

    /// <summary>When set, every load takes exactly this long.</summary>
    public double? FixedLatency { get; init; }

    /// <summary>How long a rewarded video runs before it pays.</summary>
    public double RewardedCountdown { get; init; } = 5.0;

    /// <summary>How long after a banner press the player is back from its page.</summary>
    public double BannerReturnDelay { get; init; } = 1.0;

    /// <summary>How long Ovanta waits before it loads a placement again after its cache failed to fill.</summary>
    public double OvantaRetryDelay { get; init; } = 5.0;

    public string OvantaInterstitialPlacement { get; init; } = "Interstitial_Android";

    public string OvantaRewardedPlacement { get; init; } = "Rewarded_Android";

    public string OvantaBannerPlacement { get; init; } = "Banner_Android";

    /// <summary>Seeds each network's own draws of fill and latency.</summary>
    public int Seed { get; init; }

    /// <summary>
    /// The frame loop waits each frame until the Admob thread has raised the events due, so a run repeats frame for
    /// frame (headless runs and tests); the window leaves it off.
    /// </summary>
    public bool Deterministic { get; init; }

    /// <summary>
    /// Reads "admob=P,fb=P,ovanta=P" (any of the three, P from 0 to 1) onto <paramref name="baseline"/>; networks not
    /// named keep their fill.
    /// </summary>
    /// <summary>The three fills as <see cref="TryParseFill"/> reads them back, each exactly.</summary>
    public string FillText() =>
        string.Create(CultureInfo.InvariantCulture, $"admob={AdmobFill:R},fb={FbFill:R},ovanta={OvantaFill:R}");

    public static bool TryParseFill(string? text, AdSandboxSettings baseline, out AdSandboxSettings result, out string error)
    {
        ArgumentNullException.ThrowIfNull(baseline);
        result = baseline;
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "Ad fill is empty; expected admob=P,fb=P,ovanta=P with P from 0 to 1.";
            return false;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var updated = baseline;
        foreach (var part in text.Split(','))
        {
            var pair = part.Trim();
            var eq = pair.IndexOf('=');
            if (eq <= 0)
            {
                error = $"Ad fill '{pair}' is not name=P; expected admob=P,fb=P,ovanta=P with P from 0 to 1.";
                return false;
            }

            var name = pair[..eq].Trim().ToLowerInvariant();
            var value = pair[(eq + 1)..].Trim();
            if (Array.IndexOf(NetworkNames, name) < 0)
            {
                error = $"Unknown ad network '{pair[..eq].Trim()}' in ad fill; expected admob, fb or ovanta.";
                return false;
            }

            if (!seen.Add(name))
            {
                error = $"Ad network '{name}' is given twice in ad fill.";
                return false;
            }

            if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) || !(p >= 0 && p <= 1))
            {
                error = $"Ad fill of {name} must be a number from 0 to 1, got '{value}'.";
                return false;
            }

            updated = name switch
            {
                "admob" => updated with { AdmobFill = p },
                "fb" => updated with { FbFill = p },
                _ => updated with { OvantaFill = p },
            };
        }

        result = updated;
        return true;
    }

    /// <summary>Reads a fixed load latency in seconds, 0 or more.</summary>
    public static bool TryParseLatency(string? text, out double seconds, out string error)
    {
        error = "";
        if (double.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && double.IsFinite(seconds))
        {
            return true;
        }

        seconds = 0;
        error = $"Ad latency must be a number of seconds, 0 or more, got '{text}'.";
        return false;
    }

    /// <summary>The fill of one network.</summary>
    internal double FillOf(AdNetwork network) => network switch
    {
        AdNetwork.Admob => AdmobFill,
        AdNetwork.Fb => FbFill,
        _ => OvantaFill,
    };
}
