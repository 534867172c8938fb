using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvane.Bench.Rendering;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvane.Bench.Startup;

/// <summary>
/// Peak resident memory (VmHWM) of the game over a run of <c>--frames</c> frames with the bot playing: in a 540×960
/// window beside a bare Raylib-cs loop drawing the bench tower in a window of the same size, and headless.
/// The windowed game is measured on its first start ever (a fresh data folder) and on the start after it in the same
/// folder, which reads what the first one cached (the font atlases, the start-up method profile).
/// Interleaved rounds, medians. The windowed game is also measured published ReadyToRun (into a temporary folder)
/// when asked with <c>--ready-to-run</c>, and always in the report. Under Xvfb:
/// <c>dotnet bench/Quorvane.Bench/bin/Release/net10.0/Quorvane.Bench.dll memory [--runs N] [--frames N] [--app DLL] [--ready-to-run]</c>
/// </summary>
public static class MemoryBenchmark
{
    public static int Run(string[] args)
    {
        var figures = Measure(args, window: false, verbose: true, readyToRun: false).ToList();
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            figures.AddRange(Measure(args, window: true, verbose: true, readyToRun: args.Contains("--ready-to-run")));
        }

        foreach (var f in figures)
        {
            Console.WriteLine(FormattableString.Invariant($"  {f.Name,-52} {f.Value,10:0.#} {f.Unit,-3} (target {f.Target:0.###})"));
        }

        return 0;
    }

    /// <summary>The windowed figures of the performance report.</summary>
    public static IReadOnlyList<Report.Figure> Figures() => Measure([], window: true, verbose: false, readyToRun: true);

    /// <summary>The headless figure of the performance report.</summary>
    public static IReadOnlyList<Report.Figure> HeadlessFigures() => Measure([], window: false, verbose: false, readyToRun: false);

    /// <summary>The bare loop in this process's window, for <paramref name="args"/>[0] frames.</summary>
    public static int BareChild(string[] args)
    {
        var frames = int.Parse(args[0], CultureInfo.InvariantCulture);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        InitWindow(540, 960, "Quorvane bare loop");
        SetTargetFPS(60);
        var tower = new BenchTower();
        using (var bare = new BareRaylibLoop(tower))
        {
            var world = new World(new MemoryKeyValueStore(), new Log(), 1);
            tower.Build(world, batched: false);
            var view = Camera.GetMain(world)!.Frustum;
            for (var r = 0; r < BenchTower.Rings; r++)
            {
                bare.InView[r] = view.Intersects(new Vector3(0, -r * BenchTower.Spacing, 0), tower.Segment.Bounds.Max.Length());
            }

            for (var i = 0; i < frames && !WindowShouldClose(); i++)
            {
                bare.Frame(i * 0.5f, merged: true, culled: true);
            }
        }

        CloseWindow();
        return 0;
    }

    private static IReadOnlyList<Report.Figure> Measure(string[] args, bool window, bool verbose, bool readyToRun)
    {
        var runs = StartupBenchmark.Option(args, "--runs", 3);
        var frames = StartupBenchmark.Option(args, "--frames", 600).ToString(CultureInfo.InvariantCulture);
        var app = AppUnderTest.Locate(args);
        var bare = new List<double>();
        var game = new List<double>();
        var later = new List<double>();
        var published = new List<double>();
        var headless = new List<double>();
        var root = Directory.CreateTempSubdirectory("quorvane-memory-");
        AppUnderTest? r2r = null;
        try
        {
            r2r = readyToRun ? AppUnderTest.PublishReadyToRun(Path.Combine(root.FullName, "published")) : null;
            for (var round = 0; round < runs; round++)
            {
                var data = Path.Combine(root.FullName, $"data{round}");
                var state = Path.Combine(root.FullName, $"state{round}");
                if (window)
                {
                    bare.Add(Peak(ChildRun.Start(ChildRun.Self("bare-child", frames)), "bare", verbose));
                    game.Add(Peak(app.Run(data, state, "--autoplay", "--frames", frames), "window", verbose));
                    later.Add(Peak(app.Run(data, state + "again", "--autoplay", "--frames", frames), "again", verbose));
                    if (r2r is not null)
                    {
                        published.Add(Peak(r2r.Run(data + "r2r", state + "r2r", "--autoplay", "--frames", frames), "r2r", verbose));
                    }
                }
                else
                {
                    headless.Add(Peak(app.Run(data, state, "--headless", "--autoplay", "--frames", frames), "headless", verbose));
                }
            }
        }
        finally
        {
            root.Delete(recursive: true);
        }

        if (!window)
        {
            return new Report.Figure[] { new("peak memory, headless", Report.Stats.Median(headless), "MB", 80) };
        }

        var g = Report.Stats.Median(game);
        var l = Report.Stats.Median(later);
        var b = Report.Stats.Median(bare);
        var figures = new List<Report.Figure>
        {
            new("peak memory in the window", g, "MB", double.PositiveInfinity),
            new("peak memory in the window, a later start", l, "MB", double.PositiveInfinity),
            new("peak memory of the bare loop's window", b, "MB", double.PositiveInfinity),
            new("peak memory in the window above the bare loop", g - b, "MB", 25),
            new("peak memory in the window above the bare loop, a later start", l - b, "MB", 25),
        };
        if (r2r is not null)
        {
            figures.Add(new("peak memory in the window, ReadyToRun publish", Report.Stats.Median(published), "MB", double.PositiveInfinity));
        }

        return figures;
    }

    private static double Peak(ChildRun run, string label, bool verbose)
    {
        if (run.ExitCode != 0)
        {
            throw new InvalidOperationException($"the {label} run failed (exit {run.ExitCode}): {run.Stderr}");
        }

        if (verbose)
        {
            Console.WriteLine(FormattableString.Invariant($"  {label,-8} peak {run.PeakMegabytes,6:0.0} MB"));
        }

        return run.PeakMegabytes;
    }
}
