using Quorvane.Bench.Report;
using System.Diagnostics;
using Quorvane.Autoplay;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.UI;
using Quorvane.Engine.Raylib.Window;
using Quorvane.Engine.Storage;
using Quorvane.Platform;
using Quorvane.UI;

namespace Quorvane.Bench.Rendering;

/// <summary>
/// The real game scene rendered in a window, home screen and in play (the bot playing), at 540 × 960 and 1080 × 1920:
/// the median frame, and a level start's worst frame against the median in play. And a whole frame against the
/// renderer's floor (<see cref="FloorBenchmark"/>). Run under Xvfb:
/// <c>dotnet run -c Release --project bench/Quorvane.Bench -- gameframe</c>
/// </summary>
public static class GameFrameWindowBenchmark
{
    private const int HomeFrames = 300;
    private const int PlayFrames = 2400;

    public static int Run(string[] args)
    {
        return Report.Figure.PrintAll(Figures());
    }

    /// <summary>The figures of the performance report.</summary>
    public static IReadOnlyList<Report.Figure> Figures()
    {
        var figures = new List<Report.Figure>();
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            var (home, bare, ui, play, start, whole) = Measure(w, h);
            var size = FormattableString.Invariant($"{w}x{h}");
            figures.Add(new($"game frame, home screen, {size}", home, "ms", double.PositiveInfinity));
            figures.Add(new($"interface pass, home screen, {size}", home - bare, "ms", double.PositiveInfinity));
            figures.Add(new($"interface alone, ours / bare Raylib-cs, {size}", ui, "x", 1.10));
            figures.Add(new($"floor: clear + sky + tower + a quad a node, {size}", whole.Floor, "ms", double.PositiveInfinity));
            figures.Add(new($"whole frame, tower + interface, ours, {size}", whole.Ours, "ms", double.PositiveInfinity));
            figures.Add(new($"whole frame, ours / floor, {size}", whole.Ratio, "x", 1.05));
            figures.Add(new($"  ours / floor, spread of rounds, {size}", whole.RatioHigh, "x", double.PositiveInfinity));
            figures.Add(new($"interface pass, floor, {size}", whole.Floor - whole.FloorTower, "ms", double.PositiveInfinity));
            figures.Add(new($"game frame, in play, {size}", play, "ms", double.PositiveInfinity));
            figures.Add(new($"level start, worst frame / median in play, {size}", start / play, "x", 1.5));
        }

        return figures;
    }

    private static (double Home, double WithoutInterface, double Interface, double Play, double LevelStart, FloorBenchmark.Result Whole) Measure(int width, int height)
    {
        var log = new Log();
        log.AddSink(new StderrLogSink(LogLevel.Warning));
        var options = new DesktopOptions { Title = "Quorvane frame bench", Width = width, Height = height, VSync = false, TargetFps = 0, ScaleWithScreen = false };
        using var host = new DesktopHost(options, log);
        var world = new World(new MemoryKeyValueStore(), log, 5);
        GameSetup.Start(world, new NoVibration());
        world.Renderer = host.Renderer;
        world.InputSource = host.Input;
        try
        {
            Frames(world, 120);
            // The interface's cost: the same frames with the canvases switched off, interleaved with them.
            var canvases = world.Ui.Canvases.Where(c => c.Enabled).ToList();
            var with = new List<double>();
            var without = new List<double>();
            for (var round = 0; round < 6; round++)
            {
                with.AddRange(Frames(world, HomeFrames / 6));
                canvases.ForEach(c => c.Enabled = false);
                without.AddRange(Frames(world, HomeFrames / 6));
                canvases.ForEach(c => c.Enabled = true);
            }

            var home = Stats.Median(with);
            var bare = Stats.Median(without);
            var ui = InterfaceRatio(world, host);
            world.Renderer = null;
            var whole = FloorBenchmark.Measure(world, host, log, 12);
            world.Renderer = host.Renderer;
            world.InputSource = new AutoPlayer(world);
            Frames(world, 200);
            var starts = new List<int>();
            var play = Frames(world, PlayFrames, starts);
            var median = Stats.Median(play);

            // A level start: the frame that loads it and the two after, which draw it first. The median over the
            // starts of the run keeps one noisy frame of a shared machine from deciding the figure.
            var worst = starts.Where(i => i + 2 < play.Count).Select(i => Math.Max(play[i], Math.Max(play[i + 1], play[i + 2]))).ToList();
            return (home, bare, ui, median, worst.Count > 0 ? Stats.Median(worst) : double.NaN, whole);
        }
        finally
        {
            world.Renderer = null;
            world.InputSource = null;
        }
    }

    // The home screen's interface alone over a plain clear, our drawer against the same nodes replayed bare.
    private static double InterfaceRatio(World world, DesktopHost host)
    {
        var letterbox = host.Renderer.Letterbox;
        var nodes = world.Ui.Layout().ToArray();
        var ours = new List<double>();
        var bare = new List<double>();
        for (var round = 0; round < 8; round++)
        {
            ours.AddRange(Drawn(60, () => UiDrawer.Prepare(world, letterbox.Scale, letterbox.Offset), () => UiDrawer.Draw(world, letterbox.Scale, letterbox.Offset)));
            bare.AddRange(Drawn(60, () => { }, () => BareInterface.Draw(nodes, letterbox.Scale, letterbox.Offset)));
        }

        return Stats.Median(ours) / Stats.Median(bare);
    }

    // The frame's planning runs before anything is drawn into the window, as the renderer runs it.
    private static List<double> Drawn(int count, Action plan, Action draw)
    {
        var times = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.BeginDrawing();
            plan();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
            draw();
            Raylib_cs.Raylib.EndDrawing();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return times;
    }

    private static List<double> Frames(World world, int count, List<int>? levelStarts = null)
    {
        var times = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var level = UIManager.instance;
            var start = Stopwatch.GetTimestamp();
            world.Tick(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (!ReferenceEquals(level, UIManager.instance))
            {
                levelStarts?.Add(i);
            }
        }

        return times;
    }

}
