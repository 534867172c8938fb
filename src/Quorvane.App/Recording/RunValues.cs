namespace Quorvane.App.Recording;

/// <summary>The names of the run's own values in a recording's header.</summary>
internal static class RunValues
{
    public const string Headless = "headless";
    public const string AdFill = "ad.fill";
    public const string AdLatency = "ad.latency";

    /// <summary>"native" or "jit": the two compile floating-point sums in ways that can differ in their last bits.</summary>
    public const string Build = "build";

    public static string ThisBuild => System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled ? "jit" : "native";
}
