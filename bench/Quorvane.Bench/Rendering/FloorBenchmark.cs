using System.Diagnostics;
using System.Globalization;
using Quorvane.Bench.Report;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.Window;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Storage;
using Quorvane.Platform;

namespace Quorvane.Bench.Rendering;

/// <summary>
/// Our whole frame against the renderer's floor: the bench tower through our renderer with the home screen's
/// interface over it, against clear + sky + the same tower drawn bare (merged rings in view, pole after the rings)
/// + one textured quad per interface node. Each is also timed without its interface, so the interface pass has a
/// floor of its own. Rounds interleave all four so a noisy spell of the shared machine spreads over each.
/// Run under Xvfb: <c>dotnet run -c Release --project bench/Quorvane.Bench -- floor [--rounds N]</c>.
/// </summary>
public static class FloorBenchmark
{
    private const int FramesPerTurn = 60;

    /// <summary>One size's figures: medians over rounds, and the spread of the per-round ratio.</summary>
    public readonly record struct Result(double Floor, double Ours, double FloorTower, double OursTower, double Ratio, double RatioLow, double RatioHigh, int Quads);

    public static int Run(string[] args)
    {
        var rounds = Option(args, "--rounds", 12);
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            var log = new Log();
            log.AddSink(new StderrLogSink(LogLevel.Warning));
            var options = new DesktopOptions { Title = "Quorvane floor bench", Width = w, Height = h, VSync = false, TargetFps = 0, ScaleWithScreen = false };
            using var host = new DesktopHost(options, log);
            var world = new World(new MemoryKeyValueStore(), log, 5);
            GameSetup.Start(world, new NoVibration());
            world.Renderer = host.Renderer;
            world.InputSource = host.Input;
            for (var i = 0; i < 120; i++)
            {
                world.Tick(1f / 60f);
            }

            world.Renderer = null;
            var r = Measure(world, host, log, rounds);
            world.InputSource = null;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{w}x{h}: floor {r.Floor:0.000} ms ({r.Quads} quads), ours {r.Ours:0.000} ms, ours/floor {r.Ratio:0.000} (rounds {r.RatioLow:0.000}-{r.RatioHigh:0.000}); interface pass: floor {r.Floor - r.FloorTower:0.000} ms, ours {r.Ours - r.OursTower:0.000} ms"));
        }

        return 0;
    }

    /// <summary>Measures at the window's present size with <paramref name="game"/>'s interface (its renderer unset).</summary>
    public static Result Measure(World game, DesktopHost host, Log log, int rounds)
    {
        var tower = new BenchTower();
        var scene = new World(new MemoryKeyValueStore(), log, 1);
        var root = tower.Build(scene, batched: true);
        scene.Renderer = host.Renderer;
        var nodes = game.Ui.Layout().ToArray();
        using var bareLoop = new BareRaylibLoop(tower);
        using var floor = new FloorInterface(nodes, Raylib_cs.Raylib.GetRenderWidth());
        var view = Camera.GetMain(scene)!.Frustum;
        for (var r = 0; r < BenchTower.Rings; r++)
        {
            bareLoop.InView[r] = view.Intersects(new System.Numerics.Vector3(0, -r * BenchTower.Spacing, 0), tower.Segment.Bounds.Max.Length());
        }

        var floors = new List<double>();
        var ours = new List<double>();
        var floorTowers = new List<double>();
        var ourTowers = new List<double>();
        var ratios = new List<double>();
        var frame = 0;
        void Ours(bool ui)
        {
            // The tower's own world has no interface: drawing it with that world's draws none.
            host.Renderer.InterfaceWorld = ui ? game : scene;
            root.LocalRotation = MathUtil.Yaw(frame++ * 0.5f);
            scene.Tick(1f / 60f);
        }

        try
        {
            // Pictures painted and meshes uploaded before anything counts.
            Timed(FramesPerTurn, () => Ours(true));
            for (var round = 0; round < rounds; round++)
            {
                var letterbox = host.Renderer.Letterbox;
                var o = Timed(FramesPerTurn, () => Ours(true));
                var f = Timed(FramesPerTurn, () => bareLoop.Frame(frame++ * 0.5f, merged: true, culled: true, post: null, () => floor.Draw(letterbox.Scale, letterbox.Offset)));
                ourTowers.AddRange(Timed(FramesPerTurn / 2, () => Ours(false)));
                floorTowers.AddRange(Timed(FramesPerTurn / 2, () => bareLoop.Frame(frame++ * 0.5f, merged: true, culled: true)));
                ours.AddRange(o);
                floors.AddRange(f);
                ratios.Add(Stats.Median(o) / Stats.Median(f));
            }
        }
        finally
        {
            host.Renderer.InterfaceWorld = null;
            scene.Renderer = null;
        }

        return new Result(Stats.Median(floors), Stats.Median(ours), Stats.Median(floorTowers), Stats.Median(ourTowers),
            Stats.Median(ratios), ratios.Min(), ratios.Max(), floor.Count);
    }

    private static List<double> Timed(int count, Action frame)
    {
        var times = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return times;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
