using System.Globalization;

namespace Quorvane.Bench.Rendering;

/// <summary>One timed frame: its whole time, the part spent drawing, and what the collector did during it.</summary>
public readonly record struct FrameSample(double Milliseconds, double RenderMilliseconds, int Gen0, int Gen1, int Gen2, long AllocatedBytes)
{
    public override string ToString()
    {
        var gc = Gen2 > 0 ? " gen2" : Gen1 > 0 ? " gen1" : Gen0 > 0 ? " gen0" : "";
        return string.Create(CultureInfo.InvariantCulture, $"{Milliseconds:0.00} (draw {RenderMilliseconds:0.00}, {AllocatedBytes / 1e6:0.0} MB{gc})");
    }
}
