using System.Diagnostics;
using Quorvane.Autoplay;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.Window;
using Quorvane.Engine.Storage;
using Quorvane.Platform;

namespace Quorvane.Bench.Rendering;

/// <summary>
/// The real game scene rendered in a window, home screen and in play (the bot playing), at 540 × 960 and 1080 × 1920:
/// the median frame, and the worst frame in play against it (level starts included). Run under Xvfb:
/// <c>dotnet run -c Release --project bench/Quorvane.Bench -- gameframe</c>
/// </summary>
public static class GameFrameWindowBenchmark
{
    private const int HomeFrames = 300;
    private const int PlayFrames = 2400;

    public static int Run(string[] args)
    {
        foreach (var f in Figures())
        {
            Console.WriteLine(FormattableString.Invariant($"  {f.Name,-52} {f.Value,10:0.###} {f.Unit,-3} (target {f.Target:0.###})"));
        }

        return 0;
    }

    /// <summary>The figures of the performance report.</summary>
    public static IReadOnlyList<Report.Figure> Figures()
    {
        var figures = new List<Report.Figure>();
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            var (home, play, worst) = Measure(w, h);
            var size = FormattableString.Invariant($"{w}x{h}");
            figures.Add(new($"game frame, home screen, {size}", home, "ms", double.PositiveInfinity));
            figures.Add(new($"game frame, in play, {size}", play, "ms", double.PositiveInfinity));
            figures.Add(new($"worst frame in play (level starts) / median, {size}", worst / play, "x", 1.5));
        }

        return figures;
    }

    private static (double Home, double Play, double Worst) Measure(int width, int height)
    {
        var log = new Log();
        log.AddSink(new StderrLogSink(LogLevel.Warning));
        var options = new DesktopOptions { Title = "Quorvane frame bench", Width = width, Height = height, VSync = false, TargetFps = 0 };
        using var host = new DesktopHost(options, log);
        var world = new World(new MemoryKeyValueStore(), log, 5);
        GameSetup.Start(world, new RecordingVibration());
        world.Renderer = host.Renderer;
        world.InputSource = host.Input;
        try
        {
            Frames(world, 120);
            var home = Median(Frames(world, HomeFrames));
            world.InputSource = new AutoPlayer(world);
            Frames(world, 200);
            var play = Frames(world, PlayFrames);
            return (home, Median(play), play.Max());
        }
        finally
        {
            world.Renderer = null;
            world.InputSource = null;
        }
    }

    private static List<double> Frames(World world, int count)
    {
        var times = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Tick(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return times;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
