/*
 * Opens progress stores through KeyValueStoreFactory.Open over folders that are new, damaged,
 * locked or not writable, and checks which store comes back, what it reports in Notice and
 * SaveProblem, what is logged and what is left on disk. MakeDamage plants a broken file where Open
 * looks and returns a Describe text, which is compared with the item found set aside afterwards.
 * xUnit builds a new instance for each test case, so folder, log and sink are shared only by the
 * opens within one case, and the counts of logged lines cover all of those opens.
 */
using Microsoft.Extensions.Time.Testing;
using System.Text;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

public sealed class KeyValueStoreFactoryTests : IDisposable
{
    /// <summary>
    /// Also matches the -wal and -shm files that go aside with a damaged file, so a test that
    /// counts damaged items filters those two endings out.
    /// </summary>
    private const string AsideGlob = KeyValueStoreFactory.FileName + ".damaged-*";

    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _sink = new();
    private readonly Log _log = new();

    public KeyValueStoreFactoryTests() => _log.AddSink(_sink);

    /// <summary>Each kind of damage, and the level 40 a salvage can still read from it (null: nothing of it can be read).</summary>
    public static TheoryData<string, int?> Damage => new()
    {
        { "text", null },
        { "random bytes", null },
        { "damaged header", null },
        { "truncated inside its first page", null },
        { "last page cut off", 40 },
        { "broken last page", 40 },
        { "another program's tables", null },
        { "a key table of another layout", 40 },
        { "a folder", null },
        { "a dangling link", null },
    };

    private string DbPath => _folder.File(KeyValueStoreFactory.FileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Two folder levels are missing, so Open has to make the parent as well. There is no Commit or
    /// Flush: closing the store alone must bring level 4 to the file.
    /// </summary>
    [Fact]
    public void CreatesTheFolderAndTheFileAndKeepsProgress()
    {
        var data = Path.Combine(_folder.Path, "nested", "data");
        using (var store = KeyValueStoreFactory.Open(data, _log))
        {
            Assert.IsType<SqliteKeyValueStore>(store);
            Assert.Null(store.Notice);
            store.SetInt("level", 4);
        }

        using var reopened = KeyValueStoreFactory.Open(data, _log);
        Assert.Equal(4, reopened.GetInt("level", 0));
        Assert.True(File.Exists(Path.Combine(data, KeyValueStoreFactory.FileName)));
        Assert.Empty(_sink.Errors);
    }

    /// <summary>
    /// Where salvaged is null, Level falls back to the 1 passed as default, which shows that
    /// nothing was made up from the damage. PlayerCoin goes 280 in the first run, then 281 and 282
    /// in the two later ones, so each run has to read what the run before it saved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsSetAsideUntouchedWhatCanBeReadIsKeptAndEveryLaterRunSaves(string kind, int? salvaged)
    {
        // Taken before Open, which moves the item away from this path.
        var before = MakeDamage(kind);

        using (var store = KeyValueStoreFactory.Open(_folder.Path, _log))
        {
            // A fall back to memory fails here with the logged lines as the message, so the reason
            // is visible.
            Assert.True(store is SqliteKeyValueStore, string.Join("\n", _sink.Lines.Select(l => l.Message)));
            Assert.Null(store.SaveProblem);
            Assert.Equal(SaveProblems.SetAside, store.Notice);
            Assert.Equal(salvaged ?? 1, store.GetInt("Level", 1));
            store.SetInt("PlayerCoin", 280);
        }

        // GetFileSystemEntries rather than GetFiles, because the item set aside may be a folder.
        var aside = Assert.Single(Directory.GetFileSystemEntries(_folder.Path, AsideGlob), p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Matches(@"\.damaged-\d{8}-\d{6}$", aside);
        Assert.Equal(before, Describe(aside));
        Assert.Single(_sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("was damaged") && l.Message.Contains(aside));
        Assert.Empty(_sink.Errors);

        // The next runs find a good file: they say nothing, keep what the first saved and save again.
        for (var run = 0; run < 2; run++)
        {
            using var next = KeyValueStoreFactory.Open(_folder.Path, _log);
            Assert.IsType<SqliteKeyValueStore>(next);
            Assert.Null(next.Notice);
            Assert.Equal(280 + run, next.GetInt("PlayerCoin", 0));
            // Read from a fresh store, so a salvaged 40 must have been written to the new file and
            // not just held in memory by the first run.
            Assert.Equal(salvaged ?? 1, next.GetInt("Level", 1));
            next.SetInt("PlayerCoin", 281 + run);
        }

        // Still the same single item: the later runs did not set the good file aside.
        Assert.Single(Directory.GetFileSystemEntries(_folder.Path, AsideGlob), p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(282, StoreFiles.Ints(DbPath)["PlayerCoin"]);
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("damaged header")]
    public void TheSideFilesOfADamagedFileGoAsideWithIt(string kind)
    {
        MakeDamage(kind);
        File.WriteAllText(DbPath + "-wal", "their wal");
        File.WriteAllText(DbPath + "-shm", "their shm");

        using (KeyValueStoreFactory.Open(_folder.Path, _log))
        {
        }

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, AsideGlob), p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal("their wal", File.ReadAllText(aside + "-wal"));
        Assert.Equal("their shm", File.ReadAllText(aside + "-shm"));
        // Ordinal order puts a name before longer names that begin with it, and -shm before -wal.
        // The full list also shows that the new store left no side files of its own once closed.
        Assert.Equal([KeyValueStoreFactory.FileName, Path.GetFileName(aside), Path.GetFileName(aside) + "-shm", Path.GetFileName(aside) + "-wal"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The fake clock stands still unless advanced, so both opens arrive at the same time stamp and
    /// the second name needs the ending -2. The shorter name sorts first, which is why asides[0] is
    /// the first file.
    /// </summary>
    [Fact]
    public void DamageFoundTwiceInOneSecondKeepsBothDamagedFiles()
    {
        File.WriteAllText(DbPath, "first");
        var time = new FakeTimeProvider();
        using (KeyValueStoreFactory.Open(_folder.Path, _log, time))
        {
        }

        // The first open left a good file here; it has to go before the second damage is planted.
        File.Delete(DbPath);
        File.WriteAllText(DbPath, "second");
        using (KeyValueStoreFactory.Open(_folder.Path, _log, time))
        {
        }

        var asides = Directory.GetFiles(_folder.Path, AsideGlob).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["first", "second"], asides.Select(File.ReadAllText));
        Assert.EndsWith("-2", asides[1]);
    }

    [Fact]
    public void ALockedDatabaseIsNeverTakenForADamagedOneAndTheRunSaysItCannotSave()
    {
        using (var store = KeyValueStoreFactory.Open(_folder.Path, _log))
        {
            store.SetInt("level", 3);
        }

        // Exclusive locking mode keeps even readers out for as long as the other connection lives.
        using (var locker = StoreFiles.Connect(DbPath))
        {
            StoreFiles.Execute(locker, "PRAGMA locking_mode = EXCLUSIVE");
            StoreFiles.Execute(locker, "BEGIN EXCLUSIVE");
            // Left uncommitted while the factory tries to open. The 4 read at the end shows that
            // the other program's transaction survived the attempt.
            StoreFiles.Execute(locker, "UPDATE kv SET int_value = 4");

            // Each look at the clock moves it on: the open gives up once its second has passed on the store's clock.
            var clock = new FakeTimeProvider { AutoAdvanceAmount = TimeSpan.FromMilliseconds(100) };
            using var fallback = KeyValueStoreFactory.Open(_folder.Path, _log, clock);

            // The lower bound shows that the open really waited out the busy timeout; the extra
            // second above it leaves room for the clock's 100 ms steps.
            Assert.InRange(clock.GetUtcNow() - clock.Start, TimeSpan.FromSeconds(SqliteKeyValueStore.BusyTimeoutSeconds), TimeSpan.FromSeconds(SqliteKeyValueStore.BusyTimeoutSeconds + 1));
            Assert.IsType<MemoryKeyValueStore>(fallback);
            Assert.Equal(SaveProblems.Locked, fallback.SaveProblem);
            AssertOneOpenError(DbPath);
            Assert.Empty(Directory.GetFileSystemEntries(_folder.Path, AsideGlob));
            StoreFiles.Execute(locker, "COMMIT");
        }

        Assert.Equal(4, StoreFiles.Ints(DbPath)["level"]);
    }

    /// <summary>
    /// The store is open before the lock is taken, and level 4 is committed while the lock is held.
    /// Flush comes only after the lock is released, as it could not finish before that.
    /// </summary>
    [Fact]
    public void AFileAnotherProgramIsWritingOpensAndSavesOnceItIsDone()
    {
        using (var store = KeyValueStoreFactory.Open(_folder.Path, _log))
        {
            store.SetInt("level", 3);
        }

        using (var store = KeyValueStoreFactory.Open(_folder.Path, _log))
        {
            using (StoreFiles.HoldWriteLock(DbPath))
            {
                Assert.IsType<SqliteKeyValueStore>(store);
                Assert.Equal(3, store.GetInt("level", 0));
                store.SetInt("level", 4);
                store.Commit();
            }

            store.Flush();
            Assert.Null(store.SaveProblem);
        }

        Assert.Equal(4, StoreFiles.Ints(DbPath)["level"]);
        Assert.Empty(_sink.Errors);
    }

    /// <summary>
    /// A plain file stands where the data folder should be, so no folder can be made there. The
    /// sink collects over both runs, hence two errors, one for each.
    /// </summary>
    [Fact]
    public void AFolderThatCannotBeMadeLeavesTheRunInMemoryAndSaysSoEveryRun()
    {
        var dataAsFile = _folder.File("data");
        File.WriteAllText(dataAsFile, "not a folder");

        for (var run = 0; run < 2; run++)
        {
            using var store = KeyValueStoreFactory.Open(dataAsFile, _log);
            Assert.IsType<MemoryKeyValueStore>(store);
            Assert.Equal(SaveProblems.Unusable, store.SaveProblem);
        }

        Assert.Equal(2, _sink.Errors.Count());
        Assert.Equal("not a folder", File.ReadAllText(dataAsFile));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ADamagedFileInAFolderThatCannotBeWrittenShowsWhatCanBeReadAndSaysSoEveryRun()
    {
        // File modes do not stop root, so the runs play an ordinary user then.
        File.SetUnixFileMode(_folder.Path, (UnixFileMode)0b111_111_111);
        // Planted while the folder is still writable. This kind is used because level 40 can still
        // be read from it.
        MakeDamage("broken last page");
        var before = File.ReadAllBytes(DbPath);
        // Everyone may list and enter the folder, but no name in it can be added or changed, so
        // the damaged file cannot be set aside.
        File.SetUnixFileMode(_folder.Path, (UnixFileMode)0b101_101_101);
        try
        {
            for (var run = 0; run < 2; run++)
            {
                // The first string is the level that was read. The second run gets 40 again, so
                // the 41 of the first was not kept.
                Assert.Equal(["40", SaveProblems.Damaged, SaveProblems.Damaged], StoreChild.Run(StoreChild.IsRoot, "opened", _folder.Path, "Level", "41"));
            }
        }
        finally
        {
            // Write access must come back even after a failed assert, or the temporary folder's
            // contents could not be deleted.
            File.SetUnixFileMode(_folder.Path, (UnixFileMode)0b111_111_111);
        }

        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Equal([KeyValueStoreFactory.FileName], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Checks the text on both sides of the brackets and leaves the reason inside them free.
    /// </summary>
    private void AssertOneOpenError(string path)
    {
        var error = Assert.Single(_sink.Errors);
        Assert.StartsWith($"Progress store {path} could not be opened (", error.Message);
        Assert.EndsWith("); progress of this run will not be kept", error.Message);
    }

    /// <summary>Puts one kind of damage where the progress file belongs; returns a description of it to compare later.</summary>
    private string MakeDamage(string kind)
    {
        var path = DbPath;
        switch (kind)
        {
            case "text":
                File.WriteAllText(path, "level=3\nstars=12\n");
                break;
            case "random bytes":
                File.WriteAllBytes(path, RandomBytes(8192));
                break;
            case "damaged header":
                // The 16 bytes of the genuine file signature plus 4080 random ones make 4096, so a
                // check of the signature alone would let this file through.
                File.WriteAllBytes(path, [.. Encoding.ASCII.GetBytes("SQLite format 3\0"), .. RandomBytes(4080)]);
                break;
            case "truncated inside its first page":
                WriteProgress(path);
                using (var file = new FileStream(path, FileMode.Open))
                {
                    file.SetLength(1000);
                }

                break;
            case "last page cut off":
                WriteProgress(path);
                using (var file = new FileStream(path, FileMode.Open))
                {
                    // Takes off exactly one page of 4096 bytes, so the pages before it, with
                    // "Level" among them, stay whole.
                    file.SetLength(file.Length - 4096);
                }

                break;
            case "broken last page":
                // The key table's pages come after the schema's; "Level" sorts before the padding keys, so only
                // the last leaf, full of padding, is lost.
                WriteProgress(path);
                using (var file = new FileStream(path, FileMode.Open))
                {
                    file.Seek(-4096, SeekOrigin.End);
                    file.Write(RandomBytes(4096));
                }

                break;
            case "another program's tables":
                using (var other = StoreFiles.Connect(path))
                {
                    // The 40 stored here must not be taken for progress, as it is not in a kv
                    // table; the expected level is the default 1.
                    StoreFiles.Execute(other, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('Level', 40)");
                }

                break;
            case "a key table of another layout":
                using (var other = StoreFiles.Connect(path))
                {
                    // The extra owner column makes the layout a foreign one, but key and int_value
                    // are there to read, so 40 is salvaged.
                    StoreFiles.Execute(other, "CREATE TABLE kv (key TEXT, int_value INTEGER, text_value TEXT, owner TEXT); INSERT INTO kv VALUES ('Level', 40, NULL, 'them')");
                }

                break;
            case "a folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                break;
            case "a dangling link":
                File.CreateSymbolicLink(path, Path.Combine(_folder.Path, "gone", "progress.db"));
                break;
            default:
                // A misspelt kind fails here instead of leaving the test with no damage at all.
                throw new ArgumentException(kind);
        }

        return Describe(path);
    }

    /// <summary>A store's file with level 40 and enough padding for several pages of keys, all merged into the main file.</summary>
    private void WriteProgress(string path)
    {
        // A log of its own keeps the setup out of _sink, whose lines the tests count.
        var quiet = new Log();
        using var store = new SqliteKeyValueStore(path, quiet);
        store.SetInt("Level", 40);
        for (var i = 0; i < 60; i++)
        {
            // 60 values of 300 characters are 18000 bytes, more than four pages of 4096, which
            // keeps "Level" away from the last page.
            store.SetString($"pad{i:00}", new string('x', 300));
        }
    }

    /// <summary>What stands at a path: a link's target, a folder's files, or a file's bytes.</summary>
    private static string Describe(string path)
    {
        // Links are checked first: the calls below follow a link, and reading a dangling one would
        // throw.
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
        {
            return "link to " + target;
        }

        if (Directory.Exists(path))
        {
            return "folder with " + string.Join(",", Directory.GetFiles(path).Select(f => $"{Path.GetFileName(f)}={File.ReadAllText(f)}"));
        }

        return "file " + Convert.ToHexString(File.ReadAllBytes(path));
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // Seeded with the count, so a given size yields the same bytes on each run and a failure
        // can be repeated.
        new Random(count).NextBytes(bytes);
        return bytes;
    }
}
