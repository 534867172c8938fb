/*
 * Checks what KeyValueStoreFactory.Open returns for a usable folder, a foreign file, a locked
 * database and an impossible path. A usable path gives a SqliteKeyValueStore whose values survive
 * reopening; the failures give a MemoryKeyValueStore and one logged error each. Every test works
 * in its own temporary folder and reads errors from the sink attached to the shared log. Tests
 * that need an existing database first open and dispose a store to create it.
 */
using System.Text;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

public sealed class KeyValueStoreFactoryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _sink = new();
    private readonly Log _log = new();

    public KeyValueStoreFactoryTests() => _log.AddSink(_sink);

    /// <summary>
    /// The last case has the genuine 16-byte SQLite signature followed by 4080 random bytes, 4096
    /// in all, so a check of the signature alone would accept it.
    /// </summary>
    public static TheoryData<string, byte[]> ForeignFiles => new()
    {
        { "text", Encoding.UTF8.GetBytes("level=3\nstars=12\n") },
        { "random bytes", RandomBytes(8192) },
        { "damaged header", [.. Encoding.ASCII.GetBytes("SQLite format 3\0"), .. RandomBytes(4080)] },
    };

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void CreatesTheFolderAndTheFileAndKeepsProgress()
    {
        var data = Path.Combine(_folder.Path, "nested", "data");
        using (var store = KeyValueStoreFactory.Open(data, _log))
        {
            Assert.IsType<SqliteKeyValueStore>(store);
            // There is no Commit or Flush here, so the value reaches the file only if disposing
            // the store saves it.
            store.SetInt("level", 4);
        }

        using var reopened = KeyValueStoreFactory.Open(data, _log);
        Assert.Equal(4, reopened.GetInt("level", 0));
        Assert.True(File.Exists(Path.Combine(data, KeyValueStoreFactory.FileName)));
        Assert.Empty(_sink.Errors);
    }

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void AFileThatIsNotADatabaseIsLeftAloneAndTheRunUsesMemory(string what, byte[] bytes)
    {
        var path = _folder.File(KeyValueStoreFactory.FileName);
        File.WriteAllBytes(path, bytes);

        using (var store = KeyValueStoreFactory.Open(_folder.Path, _log))
        {
            var memory = Assert.IsType<MemoryKeyValueStore>(store);
            memory.SetInt("level", 2);
            Assert.Equal(2, memory.GetInt("level", 0));
        }

        AssertOneOpenError(path);
        // Compared after the store is disposed, so a write during opening, use or closing would
        // show; the case name is the failure message.
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(path)), what);
    }

    [Fact]
    public void ALockedDatabaseFallsBackToMemoryWithoutWaitingForever()
    {
        var path = _folder.File(KeyValueStoreFactory.FileName);
        // Creates the table and a row, which the locker's UPDATE below needs.
        using (var store = KeyValueStoreFactory.Open(_folder.Path, _log))
        {
            store.SetInt("level", 3);
        }

        // Exclusive locking mode keeps even readers out for as long as the other connection lives.
        using var locker = StoreFiles.Connect(path);
        // The mode must be set before the transaction begins, so that the locks taken by it fall
        // under exclusive mode.
        StoreFiles.Execute(locker, "PRAGMA locking_mode = EXCLUSIVE");
        StoreFiles.Execute(locker, "BEGIN EXCLUSIVE");
        StoreFiles.Execute(locker, "UPDATE kv SET int_value = 4");

        using var fallback = KeyValueStoreFactory.Open(_folder.Path, _log);

        Assert.IsType<MemoryKeyValueStore>(fallback);
        AssertOneOpenError(path);
    }

    [Fact]
    public void AFileAnotherProgramIsWritingOpensAndSavesOnceItIsDone()
    {
        var path = _folder.File(KeyValueStoreFactory.FileName);
        using (var store = KeyValueStoreFactory.Open(_folder.Path, _log))
        {
            store.SetInt("level", 3);
        }

        using (var store = KeyValueStoreFactory.Open(_folder.Path, _log))
        {
            // The store is already open when the lock is taken. Reads still give 3, and the commit
            // of 4 is made while the file cannot be written.
            using (StoreFiles.HoldWriteLock(path))
            {
                Assert.IsType<SqliteKeyValueStore>(store);
                Assert.Equal(3, store.GetInt("level", 0));
                store.SetInt("level", 4);
                store.Commit();
            }

            // Runs after the lock is released, so the held-back commit can land; flushing inside
            // the block would meet the lock.
            store.Flush();
            Assert.Null(store.SaveProblem);
        }

        Assert.Equal(4, StoreFiles.Ints(path)["level"]);
        Assert.Empty(_sink.Errors);
    }

    [Fact]
    public void APathThatCannotHoldTheFileFallsBackToMemory()
    {
        var dataAsFile = _folder.File("data");
        File.WriteAllText(dataAsFile, "not a folder");
        // A directory takes the database's own file name, so the folder exists but the file cannot
        // be opened. The other case passes a plain file where a folder is expected.
        Directory.CreateDirectory(_folder.File(KeyValueStoreFactory.FileName));

        using var underAFile = KeyValueStoreFactory.Open(dataAsFile, _log);
        using var fileIsAFolder = KeyValueStoreFactory.Open(_folder.Path, _log);

        Assert.IsType<MemoryKeyValueStore>(underAFile);
        Assert.IsType<MemoryKeyValueStore>(fileIsAFolder);
        // One error for each failed open, both collected by the same sink.
        Assert.Equal(2, _sink.Errors.Count());
        Assert.Equal("not a folder", File.ReadAllText(dataAsFile));
    }

    /// <summary>
    /// Leaves the reason in parentheses unchecked, since it differs with the cause of the failure.
    /// </summary>
    private void AssertOneOpenError(string path)
    {
        var error = Assert.Single(_sink.Errors);
        Assert.StartsWith($"Progress store {path} could not be opened (", error.Message);
        Assert.EndsWith("); progress of this run will not be kept", error.Message);
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // Seeding with the length gives the same bytes on every run, so a failing case can be
        // repeated.
        new Random(count).NextBytes(bytes);
        return bytes;
    }
}
