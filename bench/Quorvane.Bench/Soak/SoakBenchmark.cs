/*
 * Plays a range of seeds one after another, each through SoakRun.Play with a new temporary folder,
 * and judges each result against the level and coin rules. A failed seed doesn't stop the later
 * ones; it only turns the exit code to 1.
 */
using System.Diagnostics;
using System.Globalization;
using Quorvane.Autoplay;

namespace Quorvane.Bench.Soak;

/// <summary>
/// The long soak: the bot plays from an empty store on each seed until it has completed its levels
/// (`soak [--seeds 1-8] [--levels 125]`). Fails (exit 1) on a stuck ball, a stall, an error, or coins that
/// differ from 10 per completed level.
/// </summary>
public static class SoakBenchmark
{
    public static int Run(string[] args)
    {
        var (first, last, levels) = (1, 8, 125);
        // Arguments are read as flag and value pairs; an unknown pair is skipped and a last flag
        // without a value is ignored.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seeds":
                    var parts = args[i + 1].Split('-');
                    first = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    // A range such as 3-6 gives 3 and 6; a lone 4 has one part, which serves as
                    // both ends.
                    last = int.Parse(parts[^1], CultureInfo.InvariantCulture);
                    break;
                case "--levels":
                    levels = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
            }
        }

        var failed = false;
        var total = 0;
        var clock = Stopwatch.StartNew();
        for (var seed = first; seed <= last; seed++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "quorvane-soak-" + Guid.NewGuid().ToString("N"));
            try
            {
                // The frame budget grows with the levels: 125 levels allow 750,000 frames. The L
                // suffix makes the product a long.
                var run = SoakRun.Play(seed, levels, maxFrames: levels * 6_000L, folder);
                total += run.LevelsCompleted;
                // Coins are checked against the stored level: a stored level of 126 calls for
                // 1,250 coins.
                var ok = run.Problems.Count == 0 && run.StillBalls == 0 && run.LevelsCompleted == levels &&
                         run.StoredCoins == 10 * (run.StoredLevel - 1);
                failed |= !ok;
                Console.WriteLine(
                    $"seed {seed}: {run.LevelsCompleted} levels in {run.Frames} frames, coins {run.StoredCoins}, " +
                    $"still balls {run.StillBalls}, problems {run.Problems.Count} {(ok ? "ok" : "FAILED")}");
                foreach (var p in run.Problems.Take(5))
                {
                    Console.WriteLine("  " + p);
                }
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        Console.WriteLine($"{total} levels completed in {clock.Elapsed.TotalSeconds:0.0} s");
        return failed ? 1 : 0;
    }
}
