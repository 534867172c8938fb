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
/// Interleaved rounds, medians. The windowed game is also measured published self-contained ReadyToRun and Native AOT
/// (each into a temporary folder, first starts) when asked with <c>--ready-to-run</c> and <c>--aot</c>, and always in
/// the report, held to the build in the tree's first start. Under Xvfb:
/// <c>dotnet bench/Quorvane.Bench/bin/Release/net10.0/Quorvane.Bench.dll memory [--runs N] [--frames N] [--app DLL|EXECUTABLE] [--ready-to-run] [--aot]</c>.
/// With <c>--minutes M</c> it measures one long session instead (the game's memory creeps over a session where a
/// short run cannot see it): the bare loop and the game side by side for M minutes at 60 Hz, compared at the same
/// frames.
/// </summary>
public static class MemoryBenchmark
{
    /// <summary>The game's memory line (its own peak, heaps and code) every this many frames of a session.</summary>
    private const int TraceEvery = 600;

    // Where a session's peaks are compared: the short run's length, a few minutes in, and 10 and 20 minutes at 60 Hz.
    private static readonly int[] Checkpoints = [600, 3_000, 36_000, 72_000];

    public static int Run(string[] args)
    {
        var minutes = SessionMinutes(args, fallback: 0);
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var figures = new List<Report.Figure>();
        if (minutes > 0)
        {
            if (!hasDisplay)
            {
                Console.Error.WriteLine("a session needs a display (run under xvfb-run)");
                return 1;
            }

            figures.AddRange(Session(AppUnderTest.Locate(args), minutes, verbose: true));
        }
        else
        {
            figures.AddRange(Measure(args, window: false, verbose: true, readyToRun: false, aot: false));
            if (hasDisplay)
            {
                figures.AddRange(Measure(args, window: true, verbose: true, readyToRun: args.Contains("--ready-to-run"), aot: args.Contains("--aot")));
            }
        }

        foreach (var f in figures)
        {
            Console.WriteLine(FormattableString.Invariant($"  {f.Name,-52} {f.Value,10:0.#} {f.Unit,-3} (target {f.Target:0.###})"));
        }

        return 0;
    }

    /// <summary>The windowed figures of the performance report.</summary>
    public static IReadOnlyList<Report.Figure> Figures() => Measure([], window: true, verbose: false, readyToRun: true, aot: true);

    /// <summary>The long-session figures of the performance report: <paramref name="minutes"/> of play beside the bare loop.</summary>
    public static IReadOnlyList<Report.Figure> SessionFigures(double minutes) => Session(AppUnderTest.Locate([]), minutes, verbose: false);

    /// <summary>The session length of <c>--minutes M</c> (fractions allowed), else <paramref name="fallback"/>.</summary>
    public static double SessionMinutes(string[] args, double fallback)
    {
        var i = Array.IndexOf(args, "--minutes");
        return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>The headless figure of the performance report.</summary>
    public static IReadOnlyList<Report.Figure> HeadlessFigures() => Measure([], window: false, verbose: false, readyToRun: false, aot: false);

    /// <summary>
    /// The bare loop in this process's window, for <paramref name="args"/>[0] frames; with <paramref name="args"/>[1]
    /// it prints its own peak every that many frames, as the game's memory line does.
    /// </summary>
    public static int BareChild(string[] args)
    {
        var frames = int.Parse(args[0], CultureInfo.InvariantCulture);
        var every = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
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
                if (every > 0 && (i + 1) % every == 0)
                {
                    Console.WriteLine(FormattableString.Invariant($"frame {i + 1} peak {OwnPeakKb() / 1024.0:0.0} MB"));
                }
            }
        }

        CloseWindow();
        return 0;
    }

    private static IReadOnlyList<Report.Figure> Measure(string[] args, bool window, bool verbose, bool readyToRun, bool aot)
    {
        var runs = StartupBenchmark.Option(args, "--runs", 3);
        var frames = StartupBenchmark.Option(args, "--frames", 600).ToString(CultureInfo.InvariantCulture);
        var app = AppUnderTest.Locate(args);
        var bare = new List<double>();
        var game = new List<double>();
        var later = new List<double>();
        var headless = new List<double>();
        var root = Directory.CreateTempSubdirectory("quorvane-memory-");
        var published = new List<(string Name, AppUnderTest App, List<double> Peaks)>();
        try
        {
            if (window && readyToRun)
            {
                published.Add(("ReadyToRun self-contained", AppUnderTest.PublishReadyToRun(Path.Combine(root.FullName, "r2r")), []));
            }

            if (window && aot)
            {
                published.Add(("Native AOT", AppUnderTest.PublishNativeAot(Path.Combine(root.FullName, "aot")), []));
            }

            for (var round = 0; round < runs; round++)
            {
                var data = Path.Combine(root.FullName, $"data{round}");
                var state = Path.Combine(root.FullName, $"state{round}");
                if (window)
                {
                    bare.Add(Peak(ChildRun.Start(ChildRun.Self("bare-child", frames)), "bare", verbose));
                    game.Add(Peak(app.Run(data, state, "--autoplay", "--frames", frames), "window", verbose));
                    later.Add(Peak(app.Run(data, state + "again", "--autoplay", "--frames", frames), "again", verbose));
                    for (var p = 0; p < published.Count; p++)
                    {
                        var (name, build, peaks) = published[p];
                        peaks.Add(Peak(build.Run($"{data}p{p}", $"{state}p{p}", "--autoplay", "--frames", frames), name.Split(' ')[0], verbose));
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
        foreach (var (name, _, peaks) in published)
        {
            // A bundle may take no more than the build it replaces took in the same run.
            figures.Add(new($"peak memory in the window, {name}", Report.Stats.Median(peaks), "MB", g));
        }

        return figures;
    }

    /// <summary>
    /// The bare loop and the game with the bot, side by side in two windows of the same display, for
    /// <paramref name="minutes"/> at 60 Hz each. Each reports its own peak every <see cref="TraceEvery"/> frames (the
    /// game in its memory line), so the two are compared at the same frame however fast the machine runs them; the
    /// whole run's peaks, read from outside, give the session's figure.
    /// </summary>
    private static IReadOnlyList<Report.Figure> Session(AppUnderTest app, double minutes, bool verbose)
    {
        var frames = (int)Math.Round(minutes * 60 * 60);
        var count = frames.ToString(CultureInfo.InvariantCulture);
        var root = Directory.CreateTempSubdirectory("quorvane-session-");
        try
        {
            var state = Path.Combine(root.FullName, "state");
            var game = app.StartInfo(Path.Combine(root.FullName, "data"), state, "--autoplay", "--frames", count);
            game.Environment["QUORVANE_MEMORY_TRACE"] = TraceEvery.ToString(CultureInfo.InvariantCulture);
            var bareRun = Task.Run(() => ChildRun.Start(ChildRun.Self("bare-child", count, TraceEvery.ToString(CultureInfo.InvariantCulture))));
            var gameRun = Task.Run(() => ChildRun.Start(game));
            var g = Peak(gameRun.Result, "session", verbose: false);
            var b = Peak(bareRun.Result, "bare", verbose: false);
            var gamePeaks = Peaks(AppUnderTest.LoggedLines(state, "Memory at frame "), "Memory at frame ");
            var barePeaks = Peaks(bareRun.Result.Stdout.Split('\n'), "frame ");
            var figures = new List<Report.Figure>();
            foreach (var at in Checkpoints.Where(c => c < frames))
            {
                if (gamePeaks.TryGetValue(at, out var gp) && barePeaks.TryGetValue(at, out var bp))
                {
                    figures.Add(new($"session peak above the bare loop at {Mark(at)}", gp - bp, "MB", 25));
                }
            }

            figures.Add(new($"session peak above the bare loop, whole {Mark(frames)}", g - b, "MB", 25));
            if (verbose)
            {
                foreach (var at in gamePeaks.Keys.Where(barePeaks.ContainsKey).Where(k => k % 3600 == 0 || Checkpoints.Contains(k)))
                {
                    Console.WriteLine(FormattableString.Invariant($"  frame {at,6}: game peak {gamePeaks[at],6:0.0} MB, bare {barePeaks[at],6:0.0} MB, above {gamePeaks[at] - barePeaks[at],5:0.0} MB"));
                }

                Console.WriteLine(FormattableString.Invariant($"  whole session: game peak {g:0.0} MB, bare {b:0.0} MB"));
                if (AppUnderTest.LoggedLines(state, "Memory at frame ").LastOrDefault() is { } last)
                {
                    Console.WriteLine($"  last memory line of the game: {last[(last.IndexOf("Memory at", StringComparison.Ordinal))..]}");
                }
            }

            return figures;
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>"3,000 frames", "10 min": a frame count at 60 Hz as the report names it.</summary>
    private static string Mark(int frames) =>
        frames % 3600 == 0 ? $"{frames / 3600} min" : string.Create(CultureInfo.InvariantCulture, $"{frames:N0} frames");

    /// <summary>The peaks of lines "PREFIX N...: peak X MB" (the game's memory lines, the bare loop's), by frame.</summary>
    private static Dictionary<int, double> Peaks(IEnumerable<string> lines, string prefix)
    {
        var peaks = new Dictionary<int, double>();
        foreach (var line in lines)
        {
            var at = line.IndexOf(prefix, StringComparison.Ordinal);
            var peak = line.IndexOf(" peak ", StringComparison.Ordinal);
            if (at < 0 || peak < 0)
            {
                continue;
            }

            var frame = line.AsSpan(at + prefix.Length);
            frame = frame[..frame.IndexOfAny(':', ' ')];
            var value = line.AsSpan(peak + 6);
            value = value[..value.IndexOf(' ')];
            if (int.TryParse(frame, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f)
                && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            {
                peaks[f] = v;
            }
        }

        return peaks;
    }

    private static long OwnPeakKb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
        }

        return 0;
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
