using Quorvane.Bench.Report;
using System.Diagnostics;
using Quorvane.Content;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Rendering;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.UI;

namespace Quorvane.Bench.Rendering;

/// <summary>
/// The render list of the real game scene, built headless from its main camera: a steady frame and the first frame of
/// a new level, at 50 and 1,000 rings. <c>dotnet run -c Release --project bench/Quorvane.Bench -- renderlist</c>
/// </summary>
public static class RenderListBenchmark
{
    public static int Run(string[] args)
    {
        return Report.Figure.PrintAll(Figures());
    }

    /// <summary>The figures of the performance report.</summary>
    public static IReadOnlyList<Report.Figure> Figures()
    {
        var small = Measure(50);
        var large = Measure(1000);
        return new Report.Figure[]
        {
            new("render list, 50 rings", small.Steady, "ms", 0.5),
            new("render list, 1,000 rings built whole", large.Steady, "ms", 0.5),
            new("first render list of a level, 50 rings", small.First, "ms", 5),
            new("first render list of a level, 1,000 rings built whole", large.First, "ms", 5),
        };
    }

    private static (double Steady, double First) Measure(int rings)
    {
        // Built whole: the list is to be measured with every ring in the world, not the few a tall level stands.
        using var host = new HeadlessHost(seed: 5, memoryStore: true);
        host.World.Services.Set(new TowerShape(rings, RingsAhead: int.MaxValue));
        GameSetup.Start(host.World, new NoVibration());
        var queue = new RenderQueue();
        host.RunFrames(120);

        var firsts = new List<double>();
        for (var i = 0; i < 9; i++)
        {
            host.World.LoadSceneNow(0);
            host.Frame();
            var start = Stopwatch.GetTimestamp();
            queue.Build(host.World);
            firsts.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            for (var f = 0; f < 30; f++)
            {
                host.Frame();
                queue.Build(host.World);
            }
        }

        firsts.RemoveRange(0, 3);

        // Warm, as a minute into a session: the list built after every frame, timed alone.
        for (var i = 0; i < 3000; i++)
        {
            host.Frame();
            queue.Build(host.World);
        }

        var steady = new List<double>();
        for (var i = 0; i < 600; i++)
        {
            host.Frame();
            var start = Stopwatch.GetTimestamp();
            queue.Build(host.World);
            steady.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return (Stats.Median(steady), Stats.Median(firsts));
    }

}
