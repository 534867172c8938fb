using Quorvane.Bench.Report;
using System.Globalization;

namespace Quorvane.Bench.Startup;

/// <summary>
/// From launching the game to its first drawn frame: the app started as a child with <c>--frames 1</c> under the
/// current display, timed from the launch to the time stamp of its "First frame drawn" log line. A first start
/// (fresh data folder, nothing cached) and the starts after it, interleaved, medians of <c>--runs</c> rounds.
/// <c>xvfb-run -a -s "-screen 0 1080x1920x24" dotnet bench/Quorvane.Bench/bin/Release/net10.0/Quorvane.Bench.dll startup [--runs N] [--app DLL]</c>
/// </summary>
public static class StartupBenchmark
{
    private const string FirstFrame = "First frame drawn";
    private const string SceneBuilt = "First scene built in";

    public static int Run(string[] args)
    {
        foreach (var f in Measure(args, verbose: true))
        {
            Console.WriteLine(FormattableString.Invariant($"  {f.Name,-52} {f.Value,10:0.###} {f.Unit,-3} (target {f.Target:0.###})"));
        }

        return 0;
    }

    /// <summary>The figures of the performance report.</summary>
    public static IReadOnlyList<Report.Figure> Figures() => Measure([], verbose: false);

    private static IReadOnlyList<Report.Figure> Measure(string[] args, bool verbose)
    {
        var runs = Option(args, "--runs", 7);
        var app = AppUnderTest.Locate(args);
        var first = new List<double>();
        var later = new List<double>();
        var scene = new List<double>();
        var root = Directory.CreateTempSubdirectory("quorvane-startup-");
        try
        {
            for (var round = 0; round < runs; round++)
            {
                var data = Path.Combine(root.FullName, $"data{round}");
                first.Add(OneStart(app, data, Path.Combine(root.FullName, $"state{round}a"), verbose ? "first" : null).FirstFrame);
                var (ms, built) = OneStart(app, data, Path.Combine(root.FullName, $"state{round}b"), verbose ? "again" : null);
                later.Add(ms);
                scene.Add(built);
            }
        }
        finally
        {
            root.Delete(recursive: true);
        }

        return new Report.Figure[]
        {
            new("start to first drawn frame", Stats.Median(later), "ms", 600),
            new("start to first drawn frame, first start ever", Stats.Median(first), "ms", double.PositiveInfinity),
            new("first scene built", Stats.Median(scene), "ms", 100),
        };
    }

    private static (double FirstFrame, double SceneBuilt) OneStart(AppUnderTest app, string data, string state, string? label)
    {
        var run = app.Run(data, state, "--frames", "1");
        var drawn = AppUnderTest.LoggedAt(state, FirstFrame);
        if (run.ExitCode != 0 || drawn is null)
        {
            throw new InvalidOperationException($"the app did not draw a frame (exit {run.ExitCode}): {run.Stderr}");
        }

        var ms = (drawn.Value - run.LaunchedUtc).TotalMilliseconds;
        var built = AppUnderTest.LoggedNumber(state, SceneBuilt) ?? double.NaN;
        if (label is not null)
        {
            Console.WriteLine(FormattableString.Invariant($"  {label,-6} first frame {ms,6:0} ms, scene {built,4:0} ms, {Phases(state, run.LaunchedUtc)}"));
        }

        return (ms, built);
    }

    /// <summary>When each logged step happened, counted from the launch.</summary>
    private static string Phases(string state, DateTime launched)
    {
        var parts = new List<string>();
        foreach (var (name, text) in new[] { ("store", "Quorvane starting"), ("window", "Window "), ("scene", SceneBuilt), ("frame", FirstFrame) })
        {
            if (AppUnderTest.LoggedAt(state, text) is { } at)
            {
                parts.Add(FormattableString.Invariant($"{name} @{(at - launched).TotalMilliseconds:0}"));
            }
        }

        return string.Join(", ", parts);
    }

    internal static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

}
