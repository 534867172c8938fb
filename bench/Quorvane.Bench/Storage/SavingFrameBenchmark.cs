using System.Diagnostics;
using System.Globalization;
using Quorvane.Content;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Storage;
using Quorvane.Platform;

namespace Quorvane.Bench.Storage;

/// <summary>
/// What saving costs a frame (`store [--frames 20000]`): the real game headless on a real progress file, frames
/// that write a few keys and commit interleaved with frames that write nothing, so both see the same machine.
/// Budget: no frame waits for the disk; a saving frame costs a few µs more and allocates nothing.
/// </summary>
public static class SavingFrameBenchmark
{
    private const int Warmup = 600;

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

        // --memory runs the same frames on the in-memory store, to tell the game's own cost from the file's.
        using var host = new HeadlessHost(seed: 5, memoryStore: memory);
        if (!memory && host.Store is not SqliteKeyValueStore)
        {
            Console.Error.WriteLine("the progress file could not be opened");
            return 1;
        }

        GameSetup.Start(host.World, new RecordingVibration());
        host.RunFrames(Warmup);

        var saving = new double[frames / 2];
        var quiet = new double[frames / 2];
        long savingBytes = 0;
        long quietBytes = 0;
        var store = host.Store;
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
                // What a level end writes: coins, best score, level, a switch.
                store.SetInt("PlayerCoin", i);
                store.SetInt("HighScore", i);
                store.SetInt("Level", i & 1023);
                store.SetInt("Vaibrate", 1);
            }

            host.Frame();
            var micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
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
        Console.WriteLine($"{frames / 2} frame pairs on {Path.Join(host.DataDirectory, KeyValueStoreFactory.FileName)}; save problem: {store.SaveProblem ?? "none"}");
        Report("writes 4 keys + commit", saving, savingBytes);
        Report("writes nothing", quiet, quietBytes);
        return store.SaveProblem is null ? 0 : 1;
    }

    private static void Report(string what, double[] micros, long bytes)
    {
        Array.Sort(micros);
        double At(double q) => micros[(int)Math.Min(micros.Length - 1, q * micros.Length)];
        Console.WriteLine(
            $"{what,-24} median {At(0.5),7:F1} µs  p90 {At(0.9),7:F1} µs  p99 {At(0.99),7:F1} µs  max {micros[^1],8:F1} µs  " +
            $"mean {micros.Average(),7:F1} µs  {bytes / (double)micros.Length:F1} B/frame");
    }
}
