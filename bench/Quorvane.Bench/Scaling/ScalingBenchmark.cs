using Quorvane.Bench.Report;
using System.Diagnostics;
using Quorvane.Autoplay;
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Hosting;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.UI;

namespace Quorvane.Bench.Scaling;

/// <summary>
/// How the headless game scales with the tower: a whole scene reload (the old level destroyed and compacted, the
/// new one built) and the bytes it allocates, a frame with the ball bouncing, and the bytes frames allocate over a level with its landings and
/// while broken rings fly, at 50 and at 1,000 rings. <c>dotnet run -c Release --project bench/Quorvane.Bench -- scale</c>
/// <para>
/// A 1,000-ring tower stands built only so far below the ball, as the game builds it; the same tower built whole
/// runs beside it with no target, to show what the engine does with every ring in the world.
/// </para>
/// <para>
/// One game runs both sizes, switched by a scene reload, in interleaved rounds: a noisy neighbour or a late
/// recompilation then weighs on both sizes alike instead of on whichever was measured first. The figures are medians
/// over the rounds of each round's median. Before the first round both sizes run long enough, with a pause for the
/// background compiler, that the code measured is the optimised code a player runs a minute into a session.
/// </para>
/// </summary>
public static class ScalingBenchmark
{
    private const int Rounds = 7;
    private const int FramesPerRound = 600;

    /// <summary>Frames of a level measured for its allocation: about a minute of bouncing, some 80 landings.</summary>
    private const int LevelFrames = 3600;

    public static int Run(string[] args)
    {
        return Report.Figure.PrintAll(Figures());
    }

    /// <summary>A tower size and how much of it stands built below the ball.</summary>
    private readonly record struct Size(int Rings, int RingsAhead)
    {
        public TowerShape Shape => new(Rings, RingsAhead);
    }

    private static readonly Size Small = new(50, Steber.RingsBuiltAhead);
    private static readonly Size Tall = new(1000, Steber.RingsBuiltAhead);
    private static readonly Size TallWhole = new(1000, int.MaxValue);

    /// <summary>The figures of the performance report: reloads, frames and allocation at 50 and 1,000 rings.</summary>
    public static IReadOnlyList<Report.Figure> Figures()
    {
        var sizes = new[] { Small, Tall, TallWhole };
        var reloads = sizes.ToDictionary(s => s, _ => new List<double>());
        var reloadBytes = sizes.ToDictionary(s => s, _ => new List<double>());
        var frames = sizes.ToDictionary(s => s, _ => new List<double>());
        double steady, flying;
        using (var host = new HeadlessHost(seed: 5, memoryStore: true))
        {
            host.World.Services.Set(Small.Shape);
            GameSetup.Start(host.World, new NoVibration());

            Warm(host, sizes);

            var sample = new double[FramesPerRound];
            for (var round = 0; round < Rounds; round++)
            {
                foreach (var size in sizes)
                {
                    // The first reload also tears down the other size; the second is the one a player of this size sees.
                    Reload(host, size);
                    host.RunFrames(60);
                    var (ms, bytes) = Reload(host, size);
                    reloads[size].Add(ms);
                    reloadBytes[size].Add(bytes);

                    // The ball falls to the top ring and bounces from then on.
                    host.RunFrames(300);
                    for (var i = 0; i < FramesPerRound; i++)
                    {
                        var start = Stopwatch.GetTimestamp();
                        host.Frame();
                        sample[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000;
                    }

                    frames[size].Add(Stats.Median(sample));
                }
            }

            // A whole level of bouncing, landings and their splash marks included.
            Reload(host, Small);
            host.RunFrames(300);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(LevelFrames);
            steady = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)LevelFrames;

            // Three rings broken at once, then the frames while their pieces fly.
            foreach (var ring in host.World.FindObjectsOfType<Platfroms>().Take(3).ToList())
            {
                ring.DestoryObject(null);
            }

            // Frame by frame, and the median: a landing's splash mark within the window is not the pieces' doing.
            host.RunFrames(2);
            var perFrame = new double[100];
            for (var i = 0; i < perFrame.Length; i++)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            flying = Stats.Median(perFrame);
        }

        var (played, whole) = PlayedLevels();
        double M(Dictionary<Size, List<double>> values, Size size) => Stats.Median(values[size]);
        return new Report.Figure[]
        {
            new("scene reload, 50 rings", M(reloads, Small), "ms", double.PositiveInfinity),
            new("scene reload, 1,000 rings", M(reloads, Tall), "ms", double.PositiveInfinity),
            new("scene reload, 1,000 rings / 50 rings", M(reloads, Tall) / M(reloads, Small), "x", 10),
            new("scene reload, 1,000 rings built whole", M(reloads, TallWhole), "ms", double.PositiveInfinity),
            new("scene reload, 1,000 rings built whole / 50 rings", M(reloads, TallWhole) / M(reloads, Small), "x", double.PositiveInfinity),
            new("allocated by a scene reload after the first, 50 rings", M(reloadBytes, Small) / (1024 * 1024), "MB", 1.5),
            new("allocated by a scene reload after the first, 1,000 rings", M(reloadBytes, Tall) / (1024 * 1024), "MB", 1.5),
            new("allocated by a scene reload after the first, 1,000 rings built whole", M(reloadBytes, TallWhole) / (1024 * 1024), "MB", 1.5),
            new("headless frame, 50 rings, ball bouncing", M(frames, Small), "µs", 12),
            new("headless frame, 1,000 rings, ball bouncing", M(frames, Tall), "µs", double.PositiveInfinity),
            new("headless frame, 1,000 rings / 50 rings", M(frames, Tall) / M(frames, Small), "x", 3),
            new("headless frame, 1,000 rings built whole / 50 rings", M(frames, TallWhole) / M(frames, Small), "x", 3),
            new("allocated per frame over a 50-ring level, landings included", steady, "B", 0),
            new("allocated in a median frame while 3 broken rings fly", flying, "B", 0),
            new("allocated per frame in play, the bot's levels, breaks included", played, "B", 0),
            new("allocated per frame over the bot's whole levels", whole, "B", double.PositiveInfinity),
        };
    }

    /// <summary>
    /// Attempts as the bot plays them, rings breaking, power mode, the panel after and all, after two that fill the
    /// spares: the bytes per frame from each attempt's first bounce to the frame that loads the next scene, and over
    /// the whole attempts with their first frames (the new scene's first Start calls, the physics' first look at its
    /// rings, its first splash mark). The loading frame itself is the reload's own figure.
    /// </summary>
    private static (double InPlay, double Whole) PlayedLevels()
    {
        const int Warmup = 2;
        const int Attempts = 12;
        using var host = new HeadlessHost(seed: 3, memoryStore: true);
        GameSetup.Start(host.World, new NoVibration());
        host.World.InputSource = new AutoPlayer(host.World);
        long playBytes = 0, playFrames = 0, wholeBytes = 0, wholeFrames = 0;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            // One scene: the attempt, its goal or loss, the panel after it, up to the frame that loads the next.
            var scene = UIManager.instance;
            var bounced = false;
            for (var frame = 0; frame < 60 * 300; frame++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (scene != UIManager.instance)
                {
                    break;
                }

                if (attempt < Warmup)
                {
                    continue;
                }

                wholeBytes += bytes;
                wholeFrames++;
                if (bounced)
                {
                    playBytes += bytes;
                    playFrames++;
                }
                else
                {
                    bounced = host.World.FindWithTag(Tags.Player)?.GetComponent<Ball>() is { } ball && ball.rb.Velocity.Y > 0;
                }
            }
        }

        return (playBytes / (double)Math.Max(1, playFrames), wholeBytes / (double)Math.Max(1, wholeFrames));
    }

    /// <summary>
    /// Runs both sizes, with pauses, until the runtime compiles no more methods between two passes. A headless frame
    /// lasts microseconds, so thousands of frames pass in well under a second of wall time: too soon for the tiered
    /// compiler, which waits for a quiet spell before it counts calls and then recompiles in the background. Measured
    /// that early, a 50-ring frame runs its first, unoptimised code and reads ten times slower than it does a minute
    /// into a session, while a 1,000-ring frame, whose loops run long enough to be swapped for optimised code on the
    /// spot, does not: the ratio of the two then says little.
    /// </summary>
    private static void Warm(HeadlessHost host, Size[] sizes)
    {
        var last = -1L;
        for (var pass = 0; pass < 30; pass++)
        {
            foreach (var size in sizes)
            {
                Reload(host, size);
                host.RunFrames(600);
            }

            Thread.Sleep(250);
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (compiled == last && pass >= 3)
            {
                return;
            }

            last = compiled;
        }
    }

    /// <summary>A scene reload the way the game makes one: old level destroyed and compacted, new one built, one frame.</summary>
    private static (double Milliseconds, double Bytes) Reload(HeadlessHost host, Size size)
    {
        host.World.Services.Replace(size.Shape);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        host.World.LoadSceneNow(0);
        host.Frame();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return (ms, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

}
