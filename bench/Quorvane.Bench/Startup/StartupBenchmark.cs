using Quorvane.Bench.Report;
using System.Globalization;

namespace Quorvane.Bench.Startup;

/// <summary>
/// From launching the game to its first drawn frame: the app started as a child with <c>--frames 1</c> under the
/// current display, timed from the launch to the time stamp of its "First frame drawn" log line. A first start
/// (fresh data folder, nothing cached) and the starts after it, interleaved, medians of <c>--runs</c> rounds.
/// The same for the app published ReadyToRun (into a temporary folder) when asked with <c>--ready-to-run</c>, and
/// always in the report.
/// <c>xvfb-run -a -s "-screen 0 1080x1920x24" dotnet bench/Quorvane.Bench/bin/Release/net10.0/Quorvane.Bench.dll startup [--runs N] [--app DLL] [--ready-to-run]</c>
/// </summary>
public static class StartupBenchmark
{
    private const string FirstFrame = "First frame drawn";
    private const string SceneBuilt = "First scene built in";

    public static int Run(string[] args)
    {
        return Report.Figure.PrintAll(Measure(args, verbose: true, readyToRun: args.Contains("--ready-to-run")));
    }

    /// <summary>The figures of the performance report.</summary>
    public static IReadOnlyList<Report.Figure> Figures() => Measure([], verbose: false, readyToRun: true);

    private static IReadOnlyList<Report.Figure> Measure(string[] args, bool verbose, bool readyToRun)
    {
        var runs = Option(args, "--runs", 7);
        var root = Directory.CreateTempSubdirectory("quorvane-startup-");
        try
        {
            var apps = new List<(AppUnderTest App, string Label)> { (AppUnderTest.Locate(args), "") };
            if (readyToRun)
            {
                apps.Add((AppUnderTest.PublishReadyToRun(Path.Combine(root.FullName, "published")), "r2r "));
            }

            var first = apps.Select(_ => new List<double>()).ToArray();
            var later = apps.Select(_ => new List<double>()).ToArray();
            var scene = apps.Select(_ => new List<double>()).ToArray();
            for (var round = 0; round < runs; round++)
            {
                // Interleaved, so a slower stretch of the machine weighs on both builds alike.
                for (var a = 0; a < apps.Count; a++)
                {
                    var (app, label) = apps[a];
                    var data = Path.Combine(root.FullName, $"data{round}-{a}");
                    first[a].Add(OneStart(app, data, Path.Combine(root.FullName, $"state{round}-{a}a"), verbose ? label + "first" : null).FirstFrame);
                    var (ms, built) = OneStart(app, data, Path.Combine(root.FullName, $"state{round}-{a}b"), verbose ? label + "again" : null);
                    later[a].Add(ms);
                    scene[a].Add(built);
                }
            }

            var figures = new List<Report.Figure>
            {
                new("start to first drawn frame", Stats.Median(later[0]), "ms", 600),
                new("start to first drawn frame, first start ever", Stats.Median(first[0]), "ms", double.PositiveInfinity),
                new("first scene built", Stats.Median(scene[0]), "ms", 100),
            };
            if (readyToRun)
            {
                figures.Add(new("start to first drawn frame, ReadyToRun publish", Stats.Median(later[1]), "ms", double.PositiveInfinity));
                figures.Add(new("first start ever, ReadyToRun publish", Stats.Median(first[1]), "ms", double.PositiveInfinity));
            }

            return figures;
        }
        finally
        {
            root.Delete(recursive: true);
        }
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
            Console.WriteLine(FormattableString.Invariant($"  {label,-10} first frame {ms,6:0} ms, scene {built,4:0} ms, {Phases(state, run.LaunchedUtc)}"));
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
