using System.Diagnostics;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.StoreCrashChild;

/// <summary>
/// Writes an endless stream of increasing ints to the store given on the command line and prints each number
/// once its write has been flushed to the file, so the crash test can kill it mid-stream and check that every printed write survived.
/// With `once` it makes a single short run instead, for tests that play another user or file mode between runs;
/// `opened` makes the same run through the factory, as the game opens its data folder.
/// </summary>
internal static class Program
{
    private const int Slots = 7;

    private static int Main(string[] args)
    {
        var log = new Log();
        log.AddSink(new StderrLogSink());
        if (args[0] == "once")
        {
            using var once = new SqliteKeyValueStore(args[1], log);
            return Once(once, args[2], int.Parse(args[3]));
        }

        if (args[0] == "opened")
        {
            using var opened = KeyValueStoreFactory.Open(args[1], log);
            return Once(opened, args[2], int.Parse(args[3]));
        }

        // The real store, not the factory: a file that cannot be opened must fail the test, not fall back to memory.
        using var store = new SqliteKeyValueStore(args[0], log);
        var stdout = Console.Out;

        // A child the test forgot to kill must not run forever.
        var stopwatch = Stopwatch.StartNew();
        for (var i = store.GetInt("counter", 0) + 1; stopwatch.Elapsed < TimeSpan.FromSeconds(30); i++)
        {
            store.SetInt("k" + (i % Slots), i);
            store.SetInt("counter", i);

            // A write is done once it is in the file: the two land together as one frame.
            store.Flush();
            stdout.WriteLine(i);
            stdout.Flush();
        }

        return 1;
    }

    /// <summary>
    /// One short run as another user might make it: prints what it finds under <paramref name="key"/> and the save
    /// problem at open, writes <paramref name="value"/>, and prints the save problem it has before closing.
    /// </summary>
    private static int Once(IKeyValueStore store, string key, int value)
    {
        Console.WriteLine(store.GetInt(key, -1));
        Console.WriteLine(store.SaveProblem ?? "none");
        store.SetInt(key, value);
        store.Flush();
        Console.WriteLine(store.SaveProblem ?? "none");
        return 0;
    }
}
