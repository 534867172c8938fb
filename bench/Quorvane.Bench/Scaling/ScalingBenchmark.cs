using System.Diagnostics;
using System.Globalization;
using Quorvane.Content;
using Quorvane.Engine.Hosting;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.UI;

namespace Quorvane.Bench.Scaling;

/// <summary>
/// How the headless game scales with the tower: a whole scene reload (the old level destroyed and compacted, the
/// new one built), a frame with the ball bouncing, and the bytes a frame allocates while broken rings fly, at 50 and
/// at 1,000 rings. <c>dotnet run -c Release --project bench/Quorvane.Bench -- scale</c>
/// </summary>
public static class ScalingBenchmark
{
    public static int Run(string[] args)
    {
        foreach (var f in Figures())
        {
            Console.WriteLine(FormattableString.Invariant($"  {f.Name,-48} {f.Value,10:0.###} {f.Unit,-3} (target {f.Target:0.###})"));
        }

        return 0;
    }

    /// <summary>The figures of the performance report: reloads, frames and allocation at 50 and 1,000 rings.</summary>
    public static IReadOnlyList<Report.Figure> Figures()
    {
        var small = Measure(50);
        var large = Measure(1000);
        return new Report.Figure[]
        {
            new("scene reload, 50 rings", small.Reload, "ms", double.PositiveInfinity),
            new("scene reload, 1,000 rings / 50 rings", large.Reload / small.Reload, "x", 10),
            new("headless frame, 50 rings, ball bouncing", small.Frame, "µs", 12),
            new("headless frame, 1,000 rings / 50 rings", large.Frame / small.Frame, "x", 3),
            new("allocated per frame, 50 rings, ball bouncing", small.Steady, "B", 0),
            new("allocated per frame while 3 broken rings fly, above steady", Math.Max(0, small.Flying - small.Steady), "B", 0),
        };
    }

    private static (double Reload, double Frame, double Flying, double Steady) Measure(int rings)
    {
        Difficulty.RingCountOverride = rings;
        try
        {
            using var host = new HeadlessHost(seed: 5, memoryStore: true);
            GameSetup.Start(host.World, new RecordingVibration());
            host.RunFrames(120);

            var reloads = new List<double>();
            for (var i = 0; i < 12; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.World.LoadSceneNow(0);
                host.Frame();
                reloads.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                host.RunFrames(200);
            }

            reloads.RemoveRange(0, 4);

            // Long enough for the hot code to be recompiled optimised, as it is a minute into a session.
            host.RunFrames(6000);
            Thread.Sleep(300);
            host.RunFrames(3000);
            var frames = new List<double>();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 600; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.Frame();
                frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000);
            }

            var steady = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

            // Three rings broken at once, then the frames while their pieces fly.
            foreach (var ring in host.World.FindObjectsOfType<Platfroms>().Take(3).ToList())
            {
                ring.DestoryObject(null);
            }

            host.RunFrames(2);
            before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(60);
            var flying = (GC.GetAllocatedBytesForCurrentThread() - before) / 60.0;
            return (Median(reloads), Median(frames), flying, steady);
        }
        finally
        {
            Difficulty.RingCountOverride = null;
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
