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
/// How evenly the window paces its frames: the time from one frame to the next (the wait included) over 3,000 frames
/// of the bot playing, through the window's own loop, as the game runs. The pacing the loop had before (the frame
/// limiter at a fixed 60 with the vsync hint), the pacing now (vsync where the driver offers it, the limiter at the
/// monitor's rate), and a cap of --fps 30. Run under Xvfb:
/// <c>dotnet run -c Release --project bench/Quorvane.Bench -- pacing</c>
/// </summary>
public static class FramePacingBenchmark
{
    private const int Frames = 3000;

    public static int Run(string[] args)
    {
        return Report.Figure.PrintAll(Figures());
    }

    /// <summary>The figures of the performance report.</summary>
    public static IReadOnlyList<Report.Figure> Figures()
    {
        var figures = new List<Report.Figure>();
        foreach (var (name, fps, period) in new (string, int?, double)[] { ("before: limiter at 60", 60, 1000.0 / 60), ("now: paced to the monitor", null, 1000.0 / 60), ("now: --fps 30", 30, 1000.0 / 30) })
        {
            var (p50, p99, rate) = Measure(fps);
            var expected = fps is null ? 1000.0 / rate : period;
            figures.Add(new($"frame to frame p50, {name}", p50, "ms", expected * 1.05));
            figures.Add(new($"frame to frame p99, {name}", p99, "ms", expected * 2));
        }

        return figures;
    }

    private static (double P50, double P99, int MonitorRate) Measure(int? fps)
    {
        var log = new Log();
        log.AddSink(new StderrLogSink(LogLevel.Warning));
        using var host = new DesktopHost(new DesktopOptions { Title = "Quorvane pacing bench", TargetFps = fps }, log);
        var rate = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
        var world = new World(new MemoryKeyValueStore(), log, 5);
        GameSetup.Start(world, new NoVibration());
        var clock = world.CreateObject("PacingClock");
        var recorder = clock.AddComponent<FrameClock>();
        world.DontDestroyOnLoad(clock);

        // The first frames fill caches and compile: they are not the pace.
        host.Run(world, 120, input: new AutoPlayer(world));
        recorder.Begin(Frames);
        host.Run(world, Frames, input: new AutoPlayer(world));
        var gaps = recorder.Gaps();
        gaps.Sort();
        return (Percentile(gaps, 0.50), Percentile(gaps, 0.99), rate is >= 20 and <= 500 ? rate : 60);
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    /// <summary>Notes the moment of every frame's Update, into room made before the frames run.</summary>
    internal sealed class FrameClock : Behaviour
    {
        private long[] _stamps = [];
        private int _count;

        public void Begin(int frames)
        {
            _stamps = new long[frames];
            _count = 0;
        }

        public List<double> Gaps()
        {
            var gaps = new List<double>(_count);
            for (var i = 1; i < _count; i++)
            {
                gaps.Add(Stopwatch.GetElapsedTime(_stamps[i - 1], _stamps[i]).TotalMilliseconds);
            }

            return gaps;
        }

        protected override void Update()
        {
            if (_count < _stamps.Length)
            {
                _stamps[_count++] = Stopwatch.GetTimestamp();
            }
        }
    }
}
