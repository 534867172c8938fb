using System.Globalization;

namespace Quorvane.Bench.Report;

/// <summary>
/// Every performance figure with its target in one table: <c>dotnet run -c Release --project bench/Quorvane.Bench -- report</c>
/// (under Xvfb for the windowed figures). Each section measures in its own way and hands back its figures.
/// The window's memory over a session is measured for <see cref="SessionMinutes"/> unless <c>--minutes M</c> says
/// otherwise (<c>--minutes 20</c> for the full session: it takes those 20 minutes).
/// </summary>
public static class PerformanceReport
{
    /// <summary>A session long enough to show the memory's creep without making the report long.</summary>
    public const double SessionMinutes = 3;

    /// <summary>The sections, in the order the table shows them; windowed ones are skipped without a display.</summary>
    private static (string Name, bool NeedsWindow, Func<IReadOnlyList<Figure>> Measure)[] Sections(double sessionMinutes) =>
    [
        ("headless scaling", false, Scaling.ScalingBenchmark.Figures),
        ("render list", false, Rendering.RenderListBenchmark.Figures),
        ("game frame", true, Rendering.GameFrameWindowBenchmark.Figures),
        ("anti-aliasing", true, Rendering.AntiAliasBenchmark.Figures),
        ("tall level", true, Rendering.TallLevelWindowBenchmark.Figures),
        ("frame pacing", true, Rendering.FramePacingBenchmark.Figures),
        ("start-up", true, Startup.StartupBenchmark.Figures),
        ("memory, window", true, Startup.MemoryBenchmark.Figures),
        ("memory, session", true, () => Startup.MemoryBenchmark.SessionFigures(sessionMinutes)),
        ("memory, headless", false, Startup.MemoryBenchmark.HeadlessFigures),
        ("storage", false, Storage.SavingFrameBenchmark.Figures),
        ("recording", false, Recording.RecordingBenchmark.Figures),
    ];

    public static int Run(string[] args)
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // --only NAME[,NAME...] measures the sections whose name starts with one of them, for a quick look.
        var at = Array.IndexOf(args, "--only");
        var only = at >= 0 && at + 1 < args.Length ? args[at + 1].Split(',') : null;
        var rows = new List<(string Section, Figure Figure)>();
        foreach (var (name, needsWindow, measure) in Sections(Startup.MemoryBenchmark.SessionMinutes(args, SessionMinutes)))
        {
            if (only is not null && !only.Any(o => name.StartsWith(o, StringComparison.Ordinal)))
            {
                continue;
            }

            if (needsWindow && !hasDisplay)
            {
                Console.Error.WriteLine($"{name}: skipped, no display (run under xvfb-run)");
                continue;
            }

            foreach (var figure in measure())
            {
                rows.Add((name, figure));
            }
        }

        Console.WriteLine($"| {"section",-18} | {"figure",-52} | {"value",12} | {"target",12} | {"value/target",12} | ok |");
        Console.WriteLine($"|{new string('-', 20)}|{new string('-', 54)}|{new string('-', 14)}|{new string('-', 14)}|{new string('-', 14)}|----|");
        foreach (var (section, f) in rows)
        {
            var target = double.IsInfinity(f.Target) ? "-" : string.Create(CultureInfo.InvariantCulture, $"{f.Target:0.###} {f.Unit}");
            var ratio = double.IsInfinity(f.Target) || f.Target == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{f.Ratio:0.00}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {section,-18} | {f.Name,-52} | {f.Value,9:0.###} {f.Unit,-2} | {target,12} | {ratio,12} | {(f.Passes ? "yes" : "NO "),-2} |"));
        }

        return 0;
    }
}
