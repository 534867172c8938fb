using Microsoft.Data.Sqlite;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _sink = new();
    private readonly Log _log = new();

    public SqliteKeyValueStoreTests() => _log.AddSink(_sink);

    private string DbPath => _folder.File("progress.db");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AbsentKeysGiveTheDefault()
    {
        using var store = Open();
        store.SetInt("present", 1);

        Assert.Equal(42, store.GetInt("absent", 42));
        Assert.Equal("none", store.GetString("absent", "none"));
        Assert.False(store.HasKey("absent"));
        Assert.Equal("none", store.GetString("present", "none"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void IntsSurviveReopening(int value)
    {
        using (var store = Open())
        {
            store.SetInt("level", 3);
            store.SetInt("level", value);
        }

        using var reopened = Open();
        Assert.Equal(value, reopened.GetInt("level", 7));
        Assert.True(reopened.HasKey("level"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("é漢🙂")]
    [InlineData("nul\0inside")]
    [InlineData("line\nbreak\ttab")]
    public void StringsSurviveReopening(string value)
    {
        using (var store = Open())
        {
            store.SetString("name", "old");
            store.SetString("name", value);
        }

        using var reopened = Open();
        Assert.Equal(value, reopened.GetString("name", "default"));
    }

    [Fact]
    public void AnIntAndAStringShareAKeyWithoutTouchingEachOther()
    {
        using var store = Open();
        store.SetInt("slot", 5);
        store.SetString("slot", "five");
        store.SetInt("slot", 6);

        Assert.Equal(6, store.GetInt("slot", 0));
        Assert.Equal("five", store.GetString("slot", ""));

        store.SetString("only-text", "x");
        Assert.Equal(-1, store.GetInt("only-text", -1));
        Assert.True(store.HasKey("only-text"));
    }

    [Fact]
    public void ReadsSeeWhatAnotherStoreWroteSinceTheLastRead()
    {
        using var first = Open();
        using var second = Open();
        first.SetInt("score", 1);
        Assert.Equal(1, second.GetInt("score", 0));

        second.SetInt("score", 2);
        second.SetString("name", "b");
        Assert.Equal(2, first.GetInt("score", 0));
        Assert.Equal("b", first.GetString("name", ""));
        Assert.True(first.HasKey("name"));
    }

    [Theory]
    [InlineData("'; DROP TABLE kv; --")]
    [InlineData("a' OR '1'='1")]
    [InlineData("\"kv\"")]
    [InlineData("$key")]
    [InlineData("?1")]
    [InlineData("%_*")]
    [InlineData("")]
    public void KeysAreStoredLiterally(string key)
    {
        using (var store = Open())
        {
            store.SetInt("neighbour", 9);
            Assert.False(store.HasKey(key));
            store.SetInt(key, 1);
            store.SetString(key, key);
        }

        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt(key, 0));
        Assert.Equal(key, reopened.GetString(key, "missing"));
        Assert.Equal(9, reopened.GetInt("neighbour", 0));
    }

    [Fact]
    public void KeysCompareByteForByte()
    {
        using var store = Open();
        store.SetInt("Key", 1);
        store.SetInt("key", 2);
        store.SetInt("caf\u00e9", 3);
        store.SetInt("cafe\u0301", 4);

        Assert.Equal(1, store.GetInt("Key", 0));
        Assert.Equal(2, store.GetInt("key", 0));
        Assert.False(store.HasKey("KEY"));
        Assert.Equal(3, store.GetInt("caf\u00e9", 0));
        Assert.Equal(4, store.GetInt("cafe\u0301", 0));
    }

    [Fact]
    public void DisposeLeavesOneCompleteFileBehind()
    {
        var store = Open();
        store.SetInt("stars", 12);
        store.Dispose();
        store.Dispose();

        Assert.Equal(["progress.db"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        using (var reader = new SqliteKeyValueStore(DbPath, SqliteOpenMode.ReadOnly, _log))
        {
            Assert.Equal(12, reader.GetInt("stars", 0));
        }

        // A late call from the game after shutdown must not crash it.
        Assert.Equal(5, store.GetInt("stars", 5));
        store.SetInt("stars", 13);
        Assert.Equal(13, store.GetInt("stars", 5));
    }

    [Fact]
    public void WritesToAReadOnlyFileAreLoggedOnceAndStayReadableForTheRun()
    {
        using (var writer = Open())
        {
            writer.SetInt("level", 1);
        }

        using var store = new SqliteKeyValueStore(DbPath, SqliteOpenMode.ReadOnly, _log);
        for (var i = 2; i <= 5; i++)
        {
            store.SetInt("level", i);
            store.SetString("name", "n" + i);
        }

        var error = Assert.Single(_sink.Errors);
        Assert.Contains(DbPath, error.Message);
        Assert.Equal(5, store.GetInt("level", 0));
        Assert.Equal("n5", store.GetString("name", ""));
        Assert.True(store.HasKey("name"));

        using var other = Open();
        Assert.Equal(1, other.GetInt("level", 0));
        Assert.False(other.HasKey("name"));
    }

    [Fact]
    public void EachKindOfFailureIsLoggedOnceAndTheRunKeepsItsValues()
    {
        using var store = Open();
        store.SetInt("saved", 1);

        using (var locker = StoreFiles.HoldWriteLock(DbPath))
        {
            store.SetInt("a", 10);
            store.SetString("b", "locked");
            Assert.Single(_sink.Errors);
            Assert.Contains("locked", _sink.Errors.Single().Message);

            // The WAL lets the store read the file while another process writes.
            Assert.Equal(1, store.GetInt("saved", 0));

            StoreFiles.Execute(locker, "DROP TABLE kv");
            StoreFiles.Execute(locker, "COMMIT");
        }

        store.SetInt("a", 11);
        store.SetInt("c", 12);
        Assert.Equal(2, _sink.Errors.Count());

        Assert.Equal(-1, store.GetInt("saved", -1));
        Assert.Equal("gone", store.GetString("saved", "gone"));
        Assert.False(store.HasKey("saved"));
        Assert.Equal(3, _sink.Errors.Count());

        Assert.Equal(11, store.GetInt("a", 0));
        Assert.Equal("locked", store.GetString("b", ""));
        Assert.Equal(12, store.GetInt("c", 0));
        Assert.True(store.HasKey("b"));
        Assert.Equal(3, _sink.Errors.Count());
        Assert.All(_sink.Errors, e => Assert.Contains(DbPath, e.Message));
    }

    [Fact]
    public void AWriteThatSucceedsAgainReplacesTheKeptValue()
    {
        using var store = Open();
        using var other = Open();
        using (StoreFiles.HoldWriteLock(DbPath))
        {
            store.SetInt("a", 1);
        }

        Assert.Equal(1, store.GetInt("a", 0));
        store.SetInt("a", 2);
        other.SetInt("a", 3);

        // The file is authoritative again, so a write from elsewhere is seen.
        Assert.Equal(3, store.GetInt("a", 0));
        Assert.Single(_sink.Errors);
    }

    [Fact]
    public void RemovingTheFolderUnderAnOpenStoreDoesNotReachTheGame()
    {
        var store = Open();
        store.SetInt("a", 1);
        Directory.Delete(_folder.Path, recursive: true);

        store.SetInt("a", 2);
        store.SetString("b", "x");
        Assert.Equal(2, store.GetInt("a", 0));
        Assert.Equal("x", store.GetString("b", ""));
        store.Dispose();

        Assert.Single(_sink.Errors);
    }

    private SqliteKeyValueStore Open() => new(DbPath, _log);
}
