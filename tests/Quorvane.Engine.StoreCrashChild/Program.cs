using System.Diagnostics;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.StoreCrashChild;

/// <summary>
/// Writes an endless stream of increasing ints to the store given on the command line and prints each number
/// once its write has returned, so the crash test can kill it mid-stream and check that every printed write survived.
/// </summary>
internal static class Program
{
    private const int Slots = 7;

    private static int Main(string[] args)
    {
        var log = new Log();
        log.AddSink(new StderrLogSink());

        // The real store, not the factory: a file that cannot be opened must fail the test, not fall back to memory.
        using var store = new SqliteKeyValueStore(args[0], log);
        var stdout = Console.Out;

        // A child the test forgot to kill must not run forever.
        var stopwatch = Stopwatch.StartNew();
        for (var i = store.GetInt("counter", 0) + 1; stopwatch.Elapsed < TimeSpan.FromSeconds(30); i++)
        {
            store.SetInt("k" + (i % Slots), i);
            store.SetInt("counter", i);
            stdout.WriteLine(i);
            stdout.Flush();
        }

        return 1;
    }
}
