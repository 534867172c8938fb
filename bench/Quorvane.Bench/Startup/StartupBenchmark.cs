using Quorvane.Bench.Report;
using System.Globalization;

namespace Quorvane.Bench.Startup;

/// <summary>
/// From launching the game to its first drawn frame: the app started as a child with <c>--frames 1</c> under the
/// current display, timed from the launch to the time stamp of its "First frame drawn" log line. A first start
/// (fresh data folder, nothing cached) and the starts after it, interleaved, medians of <c>--runs</c> rounds.
/// The same for the app published self-contained, ReadyToRun and Native AOT (each into a temporary folder), when
/// asked with <c>--ready-to-run</c> and <c>--aot</c> and always in the report, with each bundle's compressed size.
/// <c>xvfb-run -a -s "-screen 0 1080x1920x24" dotnet bench/Quorvane.Bench/bin/Release/net10.0/Quorvane.Bench.dll startup [--runs N] [--app DLL] [--ready-to-run] [--aot]</c>
/// </summary>
public static class StartupBenchmark
{
    private const string FirstFrame = "First frame drawn";
    private const string SceneBuilt = "First scene built in";

    // What a bundle must do: its start to the first frame, later and first ever, and its download's weight.
    private const double BundleLaterStart = 150;
    private const double BundleFirstStart = 200;
    private const double BundleMegabytes = 30;

    public static int Run(string[] args)
    {
        return Report.Figure.PrintAll(Measure(args, verbose: true, readyToRun: args.Contains("--ready-to-run"), aot: args.Contains("--aot")));
    }

    /// <summary>The figures of the performance report.</summary>
    public static IReadOnlyList<Report.Figure> Figures() => Measure([], verbose: false, readyToRun: true, aot: true);

    private static IReadOnlyList<Report.Figure> Measure(string[] args, bool verbose, bool readyToRun, bool aot)
    {
        var runs = Option(args, "--runs", 7);
        var root = Directory.CreateTempSubdirectory("quorvane-startup-");
        try
        {
            var apps = new List<(AppUnderTest App, string Label)> { (AppUnderTest.Locate(args), "") };
            if (readyToRun)
            {
                apps.Add((AppUnderTest.PublishReadyToRun(Path.Combine(root.FullName, "r2r")), "r2r "));
            }

            if (aot)
            {
                apps.Add((AppUnderTest.PublishNativeAot(Path.Combine(root.FullName, "aot")), "aot "));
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
            for (var a = 1; a < apps.Count; a++)
            {
                // The bundle ships Native AOT: its targets are the bundle's; ReadyToRun is shown beside it.
                var (app, label) = apps[a];
                var (name, shipped) = label == "aot " ? ("Native AOT", true) : ("ReadyToRun self-contained", false);
                figures.Add(new($"start to first drawn frame, {name}", Stats.Median(later[a]), "ms", shipped ? BundleLaterStart : double.PositiveInfinity));
                figures.Add(new($"first start ever, {name}", Stats.Median(first[a]), "ms", shipped ? BundleFirstStart : double.PositiveInfinity));
                figures.Add(new($"bundle compressed (tar.gz), {name}", app.CompressedMegabytes(), "MB", shipped ? BundleMegabytes : double.PositiveInfinity));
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
