using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>
/// Frames that save while the file is locked, full or read-only: no frame waits, the game reads its newest values,
/// and the file only ever holds the state at the end of some frame, however the writes were held up.
/// </summary>
public sealed class BackgroundSavingTests : IDisposable
{
    // Far below the writer's busy timeout, far above a frame: a frame that waited for the lock would show.
    private static readonly TimeSpan NoWait = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(8);

    private static readonly string[] Keys = ["PlayerCoin", "skin3", "Level"];

    private readonly TempFolder _folder = new();

    private string DbPath => _folder.File(KeyValueStoreFactory.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ALockHeldByAnotherProgramNeverHoldsUpAFrameAndEverythingLandsOnceItGoes()
    {
        using var host = new HeadlessHost(dataDirectory: _folder.Path);
        var store = host.Store;
        store.SetInt("PlayerCoin", 100);
        host.Frame();
        store.Flush();

        var slowest = TimeSpan.Zero;
        using (StoreFiles.HoldWriteLock(DbPath))
        {
            var clock = Stopwatch.StartNew();
            for (var i = 1; clock.Elapsed < TimeSpan.FromSeconds(1.5) || i <= 30; i++)
            {
                var frame = Stopwatch.StartNew();
                store.SetInt("PlayerCoin", 100 - i);
                store.SetInt("skin" + (i % 5), i);
                host.Frame();
                slowest = frame.Elapsed > slowest ? frame.Elapsed : slowest;

                Assert.Equal(100 - i, store.GetInt("PlayerCoin", 0));
                Assert.Equal(i, store.GetInt("skin" + (i % 5), 0));
                Thread.Sleep(10);
            }

            Assert.True(slowest < NoWait, $"a frame took {slowest.TotalMilliseconds:F0} ms");
            Assert.True(RunUntil(host, () => store.SaveProblem is not null), "the lock was never reported");
            Assert.Equal(SaveProblems.Locked, store.SaveProblem);

            // The other program's lock keeps the file at the last frame that landed.
            Assert.Equal(new Dictionary<string, int> { ["PlayerCoin"] = 100 }, StoreFiles.Ints(DbPath));
        }

        var expected = Keys.Concat(Enumerable.Range(0, 5).Select(s => "skin" + s)).Distinct().Where(store.HasKey).ToDictionary(k => k, k => store.GetInt(k, 0));
        Assert.True(RunUntil(host, () => store.SaveProblem is null), "saving did not resume");
        store.Flush();
        Assert.Equal(expected, StoreFiles.Ints(DbPath));

        var warning = Assert.Single(host.LogCapture.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(SaveProblems.Locked, warning.Message);
        Assert.Single(host.LogCapture.Lines, l => l.Level == LogLevel.Information && l.Message.EndsWith("saving again", StringComparison.Ordinal));
        Assert.Empty(host.LogCapture.Errors);
    }

    [Fact]
    public void AFrameThatCouldNotBeSavedIsNeverOvertakenByALaterOne()
    {
        using var host = new HeadlessHost(dataDirectory: _folder.Path);
        var store = host.Store;
        var frameEnds = new HashSet<string>();
        void Frame()
        {
            host.Frame();
            frameEnds.Add(Snapshot(Keys.Where(store.HasKey).ToDictionary(k => k, k => store.GetInt(k, 0))));
        }

        store.SetInt("PlayerCoin", 100);
        store.SetInt("skin3", 0);
        store.SetInt("Level", 1);
        Frame();
        store.Flush();

        using var watcher = new FileWatcher(DbPath);
        using (StoreFiles.HoldWriteLock(DbPath))
        {
            // The purchase charges the coins in one frame and unlocks the skin in the next.
            store.SetInt("PlayerCoin", 0);
            Frame();
            Assert.True(RunUntil(host, () => store.SaveProblem is not null), "the charge never failed");
            store.SetInt("skin3", 1);
            Frame();
            store.SetInt("Level", 2);
            Frame();
        }

        Assert.True(RunUntil(host, () => store.SaveProblem is null), "saving did not resume");
        store.Flush();
        var seen = watcher.Stop();

        Assert.Equal("Level=2;PlayerCoin=0;skin3=1", Snapshot(StoreFiles.Ints(DbPath)));
        Assert.All(seen, state => Assert.Contains(state, frameEnds));
    }

    [Fact]
    public void WritesMadeWhileTheWriterIsStuckLandWithoutAnotherWriteOrAFlush()
    {
        using var host = new HeadlessHost(dataDirectory: _folder.Path);
        var store = host.Store;
        store.SetInt("PlayerCoin", 1);
        host.Frame();
        store.Flush();

        using (StoreFiles.HoldWriteLock(DbPath))
        {
            // The writer waits on the lock with the first of these frames in hand; the later ones have nowhere to go.
            for (var coins = 2; coins <= 6; coins++)
            {
                store.SetInt("PlayerCoin", coins);
                store.SetString("skin", "skin" + coins);
                host.Frame();
            }
        }

        // Quiet frames only: what was held back still has to reach the file.
        var clock = Stopwatch.StartNew();
        while (StoreFiles.Ints(DbPath).GetValueOrDefault("PlayerCoin") != 6 && clock.Elapsed < Patience)
        {
            host.Frame();
            Thread.Sleep(5);
        }

        Assert.Equal(new Dictionary<string, int> { ["PlayerCoin"] = 6 }, StoreFiles.Ints(DbPath));
        store.Dispose();
        using var reopened = new HeadlessHost(dataDirectory: _folder.Path);
        Assert.Equal("skin6", reopened.Store.GetString("skin", ""));
    }

    [Theory]
    // Hard on the last save, while the writer looks for more without being woken.
    [InlineData(0, 0)]
    [InlineData(-30, -20)]
    // About when it stops looking and goes to sleep: a commit in between must still wake it or be seen.
    [InlineData(-5, 5)]
    // Long after, when it sleeps with nothing due and the side file merged back.
    [InlineData(300, 400)]
    public void ACommitLandsWithoutAFlushOrAnotherFrameWhateverTheWriterWasDoing(int fromMs, int toMs)
    {
        // Gaps from the end of the writer's look-out after a save.
        var linger = (int)StoreWriter.Linger.TotalMilliseconds;
        var gaps = new Random(fromMs + toMs);
        using var host = new HeadlessHost(dataDirectory: _folder.Path);
        var store = host.Store;
        for (var level = 1; level <= 6; level++)
        {
            store.SetInt("Level", level);
            host.Frame();

            var clock = Stopwatch.StartNew();
            while (StoreFiles.Ints(DbPath).GetValueOrDefault("Level") != level && clock.Elapsed < Patience)
            {
                Thread.Sleep(1);
            }

            Assert.Equal(level, StoreFiles.Ints(DbPath).GetValueOrDefault("Level"));
            Thread.Sleep(fromMs == 0 && toMs == 0 ? 0 : Math.Max(0, linger + gaps.Next(fromMs, toMs + 1)));
        }

        Assert.Null(store.SaveProblem);
        Assert.Empty(host.LogCapture.Errors);
    }

    [Fact]
    public void FramesThatSaveOneAfterAnotherDoNotEachWakeTheWriter()
    {
        using var host = new HeadlessHost(dataDirectory: _folder.Path);
        var store = (SqliteKeyValueStore)host.Store;
        // Paced so that most saves find the writer done with the one before.
        for (var i = 1; i <= 200; i++)
        {
            store.SetInt("PlayerCoin", i);
            store.SetInt("HighScore", i * 2);
            host.Frame();
            Thread.Sleep(2);
        }

        store.Flush();
        Assert.Equal(new Dictionary<string, int> { ["HighScore"] = 400, ["PlayerCoin"] = 200 }, StoreFiles.Ints(DbPath));

        // The first save may wake it; the next ones find it writing or looking out for them. A few spare for a
        // test thread held up longer than the look-out on a busy machine.
        Assert.InRange(store.WriterWakes, 0, 8);
    }

    [SmallDiskFact]
    public void AFullDiskKeepsTheFileWholeAndSavingResumesOnceSpaceIsFreed()
    {
        using var disk = new SmallDisk();
        var path = disk.File(KeyValueStoreFactory.FileName);
        var frameEnds = new HashSet<string>();
        using (var host = new HeadlessHost(dataDirectory: disk.Path))
        {
            var store = host.Store;
            var frame = 0;
            void Frame()
            {
                frame++;
                store.SetInt("PlayerCoin", frame);
                store.SetInt("Level", frame / 10);

                // A long value needs fresh pages in the WAL on every save.
                store.SetString("note", new string((char)('a' + frame % 26), 3000));
                host.Frame();
                frameEnds.Add(Snapshot(new Dictionary<string, int> { ["Level"] = frame / 10, ["PlayerCoin"] = frame }));
            }

            Frame();
            store.Flush();
            var filler = disk.Fill();

            var clock = Stopwatch.StartNew();
            while (store.SaveProblem is null && clock.Elapsed < Patience)
            {
                Frame();
                Thread.Sleep(10);
            }

            Assert.Equal(SaveProblems.DiskFull, store.SaveProblem);
            Assert.Contains(Snapshot(StoreFiles.Ints(path)), frameEnds);

            File.Delete(filler);
            clock.Restart();
            while (store.SaveProblem is not null && clock.Elapsed < Patience)
            {
                Frame();
                Thread.Sleep(10);
            }

            Assert.Null(store.SaveProblem);
            Frame();
            store.Flush();
            Assert.Equal(Snapshot(new Dictionary<string, int> { ["Level"] = frame / 10, ["PlayerCoin"] = frame }), Snapshot(StoreFiles.Ints(path)));

            // Once the writer is idle the side file is merged back and cut down.
            Thread.Sleep(600);
            Assert.True(new FileInfo(path + "-wal").Length <= 64 * 1024, $"WAL of {new FileInfo(path + "-wal").Length} bytes");
            Assert.Single(host.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(SaveProblems.DiskFull));
            Assert.Empty(host.LogCapture.Errors);
        }

        using var reopened = new HeadlessHost(dataDirectory: disk.Path);
        Assert.Equal(3000, reopened.Store.GetString("note", "").Length);
    }

    [SmallDiskFact]
    public void AFolderThatCannotBeWrittenShowsTheProgressAndALaterWritableRunSaves()
    {
        using var disk = new SmallDisk();
        using (var first = new HeadlessHost(dataDirectory: disk.Path))
        {
            first.Store.SetInt("Level", 4);
        }

        disk.ReadOnly();
        using (var readOnly = new HeadlessHost(dataDirectory: disk.Path))
        {
            Assert.Equal(4, readOnly.Store.GetInt("Level", 1));
            Assert.Equal(SaveProblems.ReadOnly, readOnly.Store.SaveProblem);
            readOnly.Store.SetInt("Level", 5);
            readOnly.Frame();
            readOnly.Store.Flush();
            Assert.Equal(5, readOnly.Store.GetInt("Level", 1));
            Assert.Single(readOnly.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be written"));
            Assert.Empty(readOnly.LogCapture.Errors);
        }

        disk.Writable();
        using (var writable = new HeadlessHost(dataDirectory: disk.Path))
        {
            Assert.Equal(4, writable.Store.GetInt("Level", 1));
            Assert.Null(writable.Store.SaveProblem);
            writable.Store.SetInt("Level", 6);
            writable.Frame();
        }

        using var third = new HeadlessHost(dataDirectory: disk.Path);
        Assert.Equal(6, third.Store.GetInt("Level", 1));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AReadOnlyFileLeavesNothingBehindThatStopsALaterRunFromSaving()
    {
        if (StoreChild.IsRoot)
        {
            // The runs below play an ordinary user, who needs the folder.
            File.SetUnixFileMode(_folder.Path, (UnixFileMode)0b111_111_111);
        }

        var path = DbPath;
        Assert.Equal(["-1", "none", "none"], StoreChild.Run(StoreChild.IsRoot, "once", path, "Level", "1"));

        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Assert.Equal(["1", SaveProblems.ReadOnly, SaveProblems.ReadOnly], StoreChild.Run(StoreChild.IsRoot, "once", path, "Level", "2"));
        Assert.Equal([KeyValueStoreFactory.FileName], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));

        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Assert.Equal(["1", "none", "none"], StoreChild.Run(StoreChild.IsRoot, "once", path, "Level", "3"));
        Assert.Equal(["3", "none", "none"], StoreChild.Run(StoreChild.IsRoot, "once", path, "Level", "4"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFolderThatCannotBeWrittenStillShowsTheStoredProgress()
    {
        // File modes do not stop root, so the runs play an ordinary user then; the folder must let them in first.
        File.SetUnixFileMode(_folder.Path, (UnixFileMode)0b111_111_111);
        var path = DbPath;
        Assert.Equal(["-1", "none", "none"], StoreChild.Run(StoreChild.IsRoot, "once", path, "Level", "40"));

        File.SetUnixFileMode(_folder.Path, (UnixFileMode)0b101_101_101);
        try
        {
            // No side file can be made beside it: the file is read as one that never changes, and nothing is saved.
            Assert.Equal(["40", SaveProblems.ReadOnly, SaveProblems.ReadOnly], StoreChild.Run(StoreChild.IsRoot, "once", path, "Level", "41"));
            Assert.Equal(["40", SaveProblems.ReadOnly, SaveProblems.ReadOnly], StoreChild.Run(StoreChild.IsRoot, "opened", _folder.Path, "Level", "42"));
        }
        finally
        {
            File.SetUnixFileMode(_folder.Path, (UnixFileMode)0b111_111_111);
        }

        Assert.Equal([KeyValueStoreFactory.FileName], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        Assert.Equal(["40", "none", "none"], StoreChild.Run(StoreChild.IsRoot, "once", path, "Level", "43"));
        Assert.Equal(43, StoreFiles.Ints(path)["Level"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingUnderAnotherProgramsLockGivesUpInTimeAndLogsWhatItCouldNotSave(bool flushFirst)
    {
        var log = new Log();
        var sink = new CaptureLogSink();
        log.AddSink(sink);

        var clock = new FakeTimeProvider();
        var store = new SqliteKeyValueStore(DbPath, readOnly: false, log, clock);
        store.SetInt("Level", 40);
        store.SetInt("PlayerCoin", 300);
        store.Flush();

        using (StoreFiles.HoldWriteLock(DbPath))
        {
            store.SetInt("Level", 41);
            store.SetString("skin", "red\nline");
            store.SetInt("PlayerCoin", 300);
            store.Commit();
            if (flushFirst)
            {
                GivesUpAtTheBound(clock, store.Flush);
            }

            // After a flush that gave up, closing does not wait again; without one, closing waits its own bound once.
            if (flushFirst)
            {
                var closing = new Thread(store.Dispose);
                closing.Start();
                Assert.True(closing.Join(Patience), "closing waited again");
            }
            else
            {
                GivesUpAtTheBound(clock, store.Dispose);
            }
        }

        var error = Assert.Single(sink.Errors);
        Assert.Contains("the last changes could not be saved", error.Message);
        Assert.EndsWith("kept only in this log: Level=41, skin=\"red\\nline\"", error.Message);

        // Nothing of the changes is anywhere but in the log.
        Assert.Equal(new Dictionary<string, int> { ["Level"] = 40, ["PlayerCoin"] = 300 }, StoreFiles.Ints(DbPath));
    }

    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 100)]
    [InlineData(6, 1600)]
    [InlineData(7, 2000)]
    [InlineData(1000, 2000)]
    public void RetriesBackOffFromFiftyMillisecondsToTwoSeconds(int failures, int milliseconds) =>
        Assert.Equal(TimeSpan.FromMilliseconds(milliseconds), SaveProblems.RetryDelay(failures));

    /// <summary>Runs <paramref name="wait"/> while the clock moves up to the flush bound: it waits until the bound, and not a moment longer.</summary>
    private static void GivesUpAtTheBound(FakeTimeProvider clock, Action wait)
    {
        var waiting = new Thread(() => wait());
        waiting.Start();

        // Blocked only once it has read the clock for its start: moving the clock before that would move the bound too.
        var started = Stopwatch.StartNew();
        while ((waiting.ThreadState & System.Threading.ThreadState.WaitSleepJoin) == 0 && started.Elapsed < Patience)
        {
            Thread.Yield();
        }

        clock.Advance(SqliteKeyValueStore.FlushTimeout - TimeSpan.FromMilliseconds(10));
        Assert.False(waiting.Join(TimeSpan.FromMilliseconds(300)), "it gave up before the bound");
        clock.Advance(TimeSpan.FromMilliseconds(10));
        Assert.True(waiting.Join(Patience), "it kept waiting past the bound");
    }

    /// <summary>Runs frames for a few seconds of real time until the condition holds.</summary>
    private static bool RunUntil(HeadlessHost host, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
            {
                return false;
            }

            host.Frame();
            Thread.Sleep(5);
        }

        return true;
    }

    private static string Snapshot(Dictionary<string, int> ints) =>
        string.Join(';', ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));

    /// <summary>Reads the file over and over from a thread of its own and keeps every distinct state it saw.</summary>
    private sealed class FileWatcher : IDisposable
    {
        private readonly HashSet<string> _seen = new();
        private readonly Thread _thread;
        private volatile bool _stop;

        public FileWatcher(string path)
        {
            _thread = new Thread(() =>
            {
                while (!_stop)
                {
                    _seen.Add(Snapshot(StoreFiles.Ints(path)));
                    Thread.Sleep(1);
                }
            });
            _thread.Start();
        }

        public HashSet<string> Stop()
        {
            _stop = true;
            _thread.Join();
            return _seen;
        }

        public void Dispose() => Stop();
    }
}
