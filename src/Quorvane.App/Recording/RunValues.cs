namespace Quorvane.App.Recording;

/// <summary>The names of the run's own values in a recording's header.</summary>
internal static class RunValues
{
    public const string Headless = "headless";
    public const string AdFill = "ad.fill";
    public const string AdLatency = "ad.latency";
}
