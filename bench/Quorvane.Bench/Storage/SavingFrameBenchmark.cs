using System.Diagnostics;
using System.Globalization;
using Quorvane.Content;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Storage;
using Quorvane.Bench.Report;
using Quorvane.Platform;

namespace Quorvane.Bench.Storage;

/// <summary>
/// What saving costs a frame (`store [--frames 20000] [--memory]`): the real game headless on a real progress file,
/// frames that write a few keys and commit interleaved with frames that write nothing, so both see the same machine.
/// Budget: no frame waits for the disk; a saving frame is within noise of a quiet one and allocates nothing.
/// </summary>
public static class SavingFrameBenchmark
{
    private const int Warmup = 600;
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(3);

    public static int Run(string[] args)
    {
        var frames = 20_000;
        var memory = args.Contains("--memory");
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        var result = Measure(frames, memory);
        if (result is null)
        {
            Console.Error.WriteLine("the progress file could not be opened");
            return 1;
        }

        var r = result.Value;
        Console.WriteLine($"{frames / 2} frame pairs on {r.Where}; save problem: {r.SaveProblem ?? "none"}");
        Print("writes 4 keys + commit", r.Saving, r.SavingBytes);
        Print("writes nothing", r.Quiet, r.QuietBytes);
        Console.WriteLine(FormattableString.Invariant(
            $"saving / quiet: median {Stats.Median(r.Saving) / Stats.Median(r.Quiet):0.000}x, mean of the middle 80 % {TrimmedMean(r.Saving) / TrimmedMean(r.Quiet):0.000}x"));
        return r.SaveProblem is null ? 0 : 1;
    }

    /// <summary>The figures of the performance report, on the real progress file.</summary>
    public static IReadOnlyList<Figure> Figures()
    {
        var r = Measure(20_000, memory: false) ?? throw new InvalidOperationException("the progress file could not be opened");
        if (r.SaveProblem is not null)
        {
            throw new InvalidOperationException($"saving failed during the store bench: {r.SaveProblem}");
        }

        Console.Error.WriteLine(FormattableString.Invariant($"storage: median saving frame {Stats.Median(r.Saving):0.0} µs, quiet frame {Stats.Median(r.Quiet):0.0} µs"));
        // The same frames on the in-memory store: what four writes into a plain table cost a headless frame, the
        // floor under any store.
        var floor = Measure(20_000, memory: true)!.Value;
        var extraBytes = (r.SavingBytes / (double)r.Saving.Length) - (r.QuietBytes / (double)r.Quiet.Length);
        return new Figure[]
        {
            new("saving frame / quiet frame, median", Stats.Median(r.Saving) / Stats.Median(r.Quiet), "x", 1.10),
            new("saving frame / quiet frame, mean of the middle 80 %", TrimmedMean(r.Saving) / TrimmedMean(r.Quiet), "x", 1.10),
            new("the same on the in-memory store, median", Stats.Median(floor.Saving) / Stats.Median(floor.Quiet), "x", double.PositiveInfinity),
            new("bytes a saving frame allocates beyond a quiet one", Math.Max(0, extraBytes), "B", 0),
        };
    }

    /// <summary>The mean without the fastest and slowest tenth: steadier than a median, blind to the odd preempted frame.</summary>
    private static double TrimmedMean(double[] values)
    {
        var sorted = values.Order().ToArray();
        var cut = sorted.Length / 10;
        return sorted[cut..^cut].Average();
    }

    private readonly record struct Result(string Where, double[] Saving, long SavingBytes, double[] Quiet, long QuietBytes, string? SaveProblem);

    private static Result? Measure(int frames, bool memory)
    {
        // --memory runs the same frames on the in-memory store, to tell the game's own cost from the file's.
        using var host = new HeadlessHost(seed: 5, memoryStore: memory);
        if (!memory && host.Store is not SqliteKeyValueStore)
        {
            return null;
        }

        GameSetup.Start(host.World, new NoVibration());
        var saving = new double[frames / 2];
        var quiet = new double[frames / 2];
        long savingBytes = 0;
        long quietBytes = 0;
        var store = host.Store;

        // Seconds of frames first, so the game runs the code the JIT settles on: a fresh process's first thousands
        // of frames run unoptimised code ten times slower, which would hide what a save costs. Every other one saves,
        // as the measured frames do: the JIT only optimises a method once it has been called for a while, and a
        // store first written in the last milliseconds before the count would be timed unoptimised.
        var clock = Stopwatch.StartNew();
        for (var i = 0; clock.Elapsed < WarmupTime; i++)
        {
            if ((i & 1) == 0)
            {
                Save(store, i);
            }

            host.Frame();
        }

        // The warm-up saves too, so the store's batches have seen the keys before anything is counted.
        for (var i = 0; i < Warmup; i++)
        {
            if ((i & 1) == 0)
            {
                Save(store, i);
            }

            host.Frame();
        }

        store.Flush();

        // Which frame of a pair saves is drawn at random: 60 frames against 50 fixed steps a second would
        // otherwise give the saving frames a different share of physics steps.
        var coin = new Random(7);
        var saveFirst = true;
        for (var i = 0; i < frames / 2 * 2; i++)
        {
            if ((i & 1) == 0)
            {
                saveFirst = coin.Next(2) == 0;
            }

            var save = ((i & 1) == 0) == saveFirst;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            if (save)
            {
                Save(store, i);
            }

            host.Frame();
            // Raw ticks: a TimeSpan rounds to 100 ns, which on frames of 1 to 2 µs moves a median by 5 to 10 %.
            var micros = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (save)
            {
                saving[i / 2] = micros;
                savingBytes += bytes;
            }
            else
            {
                quiet[i / 2] = micros;
                quietBytes += bytes;
            }
        }

        store.Flush();
        var where = memory ? "the in-memory store" : Path.Join(host.DataDirectory, KeyValueStoreFactory.FileName);
        return new Result(where, saving, savingBytes, quiet, quietBytes, store.SaveProblem);
    }

    // What a level end writes: coins, best score, level, a switch.
    private static void Save(IKeyValueStore store, int i)
    {
        store.SetInt("PlayerCoin", i);
        store.SetInt("HighScore", i);
        store.SetInt("Level", i & 1023);
        store.SetInt("Vaibrate", 1);
    }

    private static void Print(string what, double[] micros, long bytes)
    {
        var sorted = micros.Order().ToArray();
        double At(double q) => sorted[(int)Math.Min(sorted.Length - 1, q * sorted.Length)];
        Console.WriteLine(
            $"{what,-24} median {At(0.5),7:F2} µs  p90 {At(0.9),7:F1} µs  p99 {At(0.99),7:F1} µs  max {sorted[^1],8:F1} µs  " +
            $"mean {sorted.Average(),7:F2} µs  {bytes / (double)sorted.Length:F1} B/frame");
    }
}
