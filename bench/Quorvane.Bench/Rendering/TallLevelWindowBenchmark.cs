using System.Diagnostics;
using System.Globalization;
using Quorvane.Bench.Report;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.Window;
using Quorvane.Engine.Storage;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.UI;

namespace Quorvane.Bench.Rendering;

/// <summary>
/// The real game with every level that many rings, in a real window, the bot playing across several level starts:
/// <c>play [--rings 1000] [--size 540x960] [--starts 4] [--screenshots DIR]</c> under Xvfb. Each start's worst frame
/// (the frame that loads the level and the two that first draw it) and the worst frame of play, against the median
/// frame in play. Screenshots of the tower at a start, mid-fall and in power mode let a person look at it (a frame
/// that takes one is slower for it: with screenshots the first start's figures are not to be read).
/// </summary>
public static class TallLevelWindowBenchmark
{
    public const int DefaultRings = 1000;

    /// <summary>Frames after the load frame that still count as the level's start: the first draws of the new tower.</summary>
    private const int StartTail = 2;

    public static int Run(string[] args)
    {
        var rings = DefaultRings;
        var (width, height) = (540, 960);
        var starts = 4;
        string? shots = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--rings":
                    rings = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--starts":
                    starts = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--screenshots":
                    shots = args[i + 1];
                    break;
                case "--size":
                    var parts = args[i + 1].Split('x');
                    (width, height) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }

        var run = Measure(rings, width, height, starts, shots);
        Console.WriteLine(FormattableString.Invariant($"{rings} rings at {width}x{height}: median frame in play {run.Median:0.00} ms over {run.PlayFrames} frames, worst in play {run.WorstInPlay:0.00} ms ({run.WorstInPlay / run.Median:0.00} x)"));
        foreach (var s in run.Starts)
        {
            var frames = string.Join(" | ", s.Frames);
            Console.WriteLine(FormattableString.Invariant($"  level start at frame {s.At,6}: load + first draws {frames} ms, worst {s.Worst / run.Median:0.00} x"));
        }

        if (run.PowerMode is { } power)
        {
            Console.WriteLine($"  power mode first seen at frame {power}");
        }

        foreach (var shot in run.Screenshots)
        {
            Console.WriteLine($"  screenshot {shot}");
        }

        return run.Starts.Count >= starts ? 0 : 1;
    }

    /// <summary>
    /// The report's figures, at 540 × 960: the tall tower's level starts and its play, with the shipped levels played
    /// by the same bot in the same way beside them, the floor this machine's noise puts under a worst frame.
    /// </summary>
    public static IReadOnlyList<Figure> Figures()
    {
        var tall = Measure(DefaultRings, 540, 960, 4, shots: null);
        var shipped = Measure(0, 540, 960, 4, shots: null);
        if (tall.Starts.Count == 0 || shipped.Starts.Count == 0)
        {
            throw new InvalidOperationException("the bot started no level");
        }

        // The median over the starts, as for the shipped levels: one noisy frame of a shared machine does not decide it.
        var tallInPlay = tall.WorstInPlay / tall.Median;
        var shippedInPlay = shipped.WorstInPlay / shipped.Median;
        return new Figure[]
        {
            new("1,000-ring level start, worst frame / median in play, 540x960", Stats.Median(tall.Starts.Select(s => s.Worst)) / tall.Median, "x", 1.5),
            new("1,000-ring level, worst frame in play / median", tallInPlay, "x", double.PositiveInfinity),
            new("shipped levels, worst frame in play / median", shippedInPlay, "x", double.PositiveInfinity),
            new("worst frame in play, 1,000-ring level / shipped levels", tallInPlay / shippedInPlay, "x", 1.5),
        };
    }

    public sealed record LevelStart(int At, FrameSample[] Frames)
    {
        public double Worst => Frames.Max(f => f.Milliseconds);
    }

    public sealed record Result(double Median, int PlayFrames, double WorstInPlay, List<LevelStart> Starts, int? PowerMode, List<string> Screenshots);

    public static Result Measure(int rings, int width, int height, int starts, string? shots)
    {
        var log = new Log();
        log.AddSink(new StderrLogSink(LogLevel.Warning));
        var options = new DesktopOptions { Title = "Quorvane tall level bench", Width = width, Height = height, VSync = false, TargetFps = 0, ScaleWithScreen = false };
        using var host = new DesktopHost(options, log);
        var world = new World(new MemoryKeyValueStore(), log, 5);
        // 0 rings: the shipped levels, to compare with.
        if (rings > 0)
        {
            world.Services.Set(new TowerShape(rings));
        }

        try
        {
            GameSetup.Start(world, new NoVibration());
            var renderer = new TimedRenderer(host.Renderer);
            world.Renderer = renderer;
            var bot = new LevelCycler(world);
            world.InputSource = bot;
            if (shots is not null)
            {
                Directory.CreateDirectory(shots);
            }

            var play = new List<double>();
            var levelStarts = new List<LevelStart>();
            var screenshots = new List<string>();
            var samples = new List<FrameSample>();
            var skip = new HashSet<int>();
            int? powerAt = null;
            var midFallTaken = false;
            var frame = 0;

            // Enough frames for the asked starts, and a bound for a bot that somehow never ends a level.
            var limit = (starts + 1) * (LevelCycler.PlayFrames + 3000);
            while (levelStarts.Count < starts && frame < limit)
            {
                string? shot = null;
                if (shots is not null)
                {
                    if (frame == 30)
                    {
                        shot = "tower-at-start.png";
                    }
                    else if (!midFallTaken && bot.FramesInLevel == LevelCycler.PlayFrames / 2 && bot.Playing)
                    {
                        shot = "mid-fall.png";
                        midFallTaken = true;
                    }
                    else if (powerAt is null && PowerOn())
                    {
                        shot = "power-mode.png";
                    }
                    else if (levelStarts.Count == 1 && frame == levelStarts[0].At + 1)
                    {
                        shot = "level-start-first-draw.png";
                    }
                    else if (levelStarts.Count == 1 && frame == levelStarts[0].At + 20)
                    {
                        shot = "tower-after-restart.png";
                    }
                }

                if (powerAt is null && PowerOn())
                {
                    powerAt = frame;
                }

                if (shot is not null)
                {
                    var path = Path.GetFullPath(Path.Join(shots, shot));
                    host.Renderer.RequestScreenshot(path);
                    screenshots.Add(path);
                    skip.Add(frame);
                }

                var level = UIManager.instance;
                samples.Add(Timed(world, renderer));
                if (!ReferenceEquals(level, UIManager.instance) && frame > 0)
                {
                    levelStarts.Add(new LevelStart(frame, Array.Empty<FrameSample>()));
                }

                frame++;
            }

            // Let the last start's first draws happen before it is judged.
            for (var i = 0; i < StartTail; i++)
            {
                samples.Add(Timed(world, renderer));
            }

            var times = samples.Select(f => f.Milliseconds).ToList();

            var inStart = new HashSet<int>();
            for (var s = 0; s < levelStarts.Count; s++)
            {
                var at = levelStarts[s].At;
                levelStarts[s] = levelStarts[s] with { Frames = samples.Skip(at).Take(StartTail + 1).ToArray() };
                for (var i = at; i <= at + StartTail; i++)
                {
                    inStart.Add(i);
                }
            }

            // Play: every frame after the first level start's warm-up that is neither a start nor a screenshot.
            for (var i = 120; i < times.Count; i++)
            {
                if (!inStart.Contains(i) && !skip.Contains(i))
                {
                    play.Add(times[i]);
                }
            }

            return new Result(Stats.Median(play), play.Count, play.Count > 0 ? play.Max() : double.NaN, levelStarts, powerAt, screenshots);
        }
        finally
        {
            world.Renderer = null;
            world.InputSource = null;
        }
    }

    private static FrameSample Timed(World world, TimedRenderer renderer)
    {
        var (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        world.Tick(1f / 60f);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return new FrameSample(ms, renderer.LastMilliseconds, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
            GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private static bool PowerOn() => Platfroms.ball?.GetComponent<Ball>() is { isPowerOn: true };
}
