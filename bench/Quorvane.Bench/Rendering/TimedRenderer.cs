using System.Diagnostics;
using Quorvane.Engine.Core;

namespace Quorvane.Bench.Rendering;

/// <summary>Passes frames on to the real renderer and keeps how long the last one took to draw.</summary>
public sealed class TimedRenderer(IFrameRenderer inner) : IFrameRenderer
{
    public double LastMilliseconds { get; private set; }

    public void RenderFrame(World world)
    {
        var start = Stopwatch.GetTimestamp();
        inner.RenderFrame(world);
        LastMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
