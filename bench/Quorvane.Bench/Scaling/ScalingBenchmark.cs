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
        Console.WriteLine($"  {"rings",6} {"reload ms",10} {"frame µs",9} {"flying B/frame",15} {"steady B/frame",15}");
        var rows = new List<(int Rings, double Reload, double Frame)>();
        foreach (var rings in new[] { 50, 1000 })
        {
            var row = Measure(rings);
            rows.Add((rings, row.Reload, row.Frame));
            Console.WriteLine(FormattableString.Invariant($"  {rings,6} {row.Reload,10:F2} {row.Frame,9:F1} {row.Flying,15:F1} {row.Steady,15:F1}"));
        }

        Console.WriteLine(FormattableString.Invariant($"  reload 1000 / 50: {rows[1].Reload / rows[0].Reload:F1} (target <= 10); frame 1000 / 50: {rows[1].Frame / rows[0].Frame:F1} (target <= 3)"));
        return 0;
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
