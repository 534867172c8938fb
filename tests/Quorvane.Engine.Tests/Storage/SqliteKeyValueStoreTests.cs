/*
 * Exercises SqliteKeyValueStore against a real database file in a temporary folder. Many tests
 * write through one store, let the end of its using block dispose it, then open a second store on
 * the same path, so the asserted values come from the file and not from memory. Others go around
 * the store with StoreFiles to read the file or plant rows in it. xUnit builds a new instance for
 * every test case, so the folder, log and captured lines are never shared between cases.
 */
using Microsoft.Data.Sqlite;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _sink = new();
    private readonly Log _log = new();

    /// <summary>
    /// The sink has to be attached before a test opens a store, or messages logged while opening
    /// would be missed by the assertions on it.
    /// </summary>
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
        // The key exists but holds only an int, so the string read still falls back to its
        // default.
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
            // Saving 3 first makes the second write an overwrite. A stale result reads 3 and a
            // lost row reads the default 7, and neither is among the tested values.
            store.SetInt("level", 3);
            store.SetInt("level", value);
        }

        using var reopened = Open();
        Assert.Equal(value, reopened.GetInt("level", 7));
        Assert.True(reopened.HasKey("level"));
    }

    [Theory]
    // Back to the saved value after a change in the same frame, or in a later one.
    [InlineData(new[] { 5, 9, 5 }, false)]
    [InlineData(new[] { 5, 9, 5 }, true)]
    // The saved value written again, alone or after a zero that an absent key would also read as.
    [InlineData(new[] { 5, 5 }, false)]
    [InlineData(new[] { 0, 5 }, true)]
    public void WritingTheStoredValueAgainNeverLosesTheNewestWrite(int[] writes, bool framePerWrite)
    {
        using (var store = Open())
        {
            // Puts 5 and "five" in the file first, so a later write of 5 equals what is already
            // saved. With 5, 9, 5 and a commit after each, a store that skipped the last write as
            // unchanged would leave 9 behind.
            store.SetInt("coins", 5);
            store.SetString("coins", "five");
            store.Flush();
            foreach (var value in writes)
            {
                store.SetInt("coins", value);
                store.SetString("coins", value == 5 ? "five" : "other");
                if (framePerWrite)
                {
                    // Ends the frame after each write. Without it the writes stay in one frame,
                    // and disposing the store has to save them.
                    store.Commit();
                }
            }
        }

        using var reopened = Open();
        Assert.Equal(writes[^1], reopened.GetInt("coins", -1));
        Assert.Equal(writes[^1] == 5 ? "five" : "other", reopened.GetString("coins", ""));
    }

    [Theory]
    // More keys in one frame than a batch has room for.
    [InlineData(40, 1, 1)]
    // Keys written over and over in a frame and again in the next ones, the file catching up in between.
    [InlineData(5, 6, 3)]
    // A batch that grew, handed over and refilled by frames of the same keys.
    [InlineData(24, 4, 2)]
    public void TheFileEndsWithEachKeysNewestValueHoweverTheFramesWroteThem(int keys, int frames, int writesPerFrame)
    {
        // These two hold the expected newest value per key, updated next to each store write.
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var store = Open())
        {
            for (var frame = 0; frame < frames; frame++)
            {
                for (var write = 0; write < writesPerFrame; write++)
                {
                    for (var k = 0; k < keys; k++)
                    {
                        // Later frames leave some keys alone, so a frame's batch holds only part of the keys.
                        if (frame > 0 && (k + frame) % 3 == 0)
                        {
                            // Frame 1 skips keys 2, 5, 8 and so on, so their expected value stays
                            // the one from frame 0. Frame 0 skips nothing, which gives every key
                            // an entry.
                            continue;
                        }

                        var key = "key" + k;
                        // The number tells which write it came from: frame 2, write 1, key 7 gives
                        // 2107. This stays unique while there are fewer than 100 keys and at most
                        // 10 writes per frame.
                        ints[key] = (frame * 1000) + (write * 100) + k;
                        strings[key] = $"{frame}/{write}/{k}";
                        store.SetInt(key, ints[key]);
                        store.SetString(key, strings[key]);
                    }
                }

                store.Commit();
                // Flushes after frames 1, 3 and 5 only, so the frame after an even one starts
                // without waiting for the file.
                if (frame % 2 == 1)
                {
                    store.Flush();
                }
            }

            store.Flush();
            // Compares the whole set of ints in the file while the store is still open, which is
            // why the Flush above is needed. The strings are checked through a reopened store
            // instead.
            Assert.Equal(ints, StoreFiles.Ints(DbPath));
        }

        using var reopened = Open();
        Assert.All(strings, p => Assert.Equal(p.Value, reopened.GetString(p.Key, "")));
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

    [Theory]
    [InlineData("5000000000", int.MaxValue, "5000000000")]
    [InlineData("-5000000000", int.MinValue, "-5000000000")]
    [InlineData("'12'", 12, "12")]
    [InlineData("42", 42, "42")]
    [InlineData("X'6869'", 0, "hi")]
    public void ValuesAnotherProgramWroteOpenAndTheRunStillSaves(string sqlValue, int asInt, string asText)
    {
        // Opening and disposing a store creates the kv table that the INSERT below needs.
        using (Open())
        {
        }

        using (var other = StoreFiles.Connect(DbPath))
        {
            // The literal goes into the SQL unquoted, so each case picks its own SQLite type:
            // 5000000000 is an integer, '12' is text and X'6869' is a blob with the bytes of "hi".
            StoreFiles.Execute(other, $"INSERT INTO kv (key, int_value, text_value) VALUES ('odd', {sqlValue}, {sqlValue})");
        }

        using (var store = Open())
        {
            Assert.Null(store.SaveProblem);
            // A number outside the int range is clamped to the nearest limit, and the blob reads
            // as 0. The default -7 would mean the value was treated as absent.
            Assert.Equal(asInt, store.GetInt("odd", -7));
            Assert.Equal(asText, store.GetString("odd", "default"));
            store.SetInt("level", 4);
        }

        using var reopened = Open();
        Assert.Equal(4, reopened.GetInt("level", 0));
        Assert.Equal(asText, reopened.GetString("odd", "default"));
    }

    [Fact]
    public void AnIntAndAStringShareAKeyWithoutTouchingEachOther()
    {
        using var store = Open();
        store.SetInt("slot", 5);
        store.SetString("slot", "five");
        // Overwrites the int after the string was set, so a write that replaced the whole entry
        // would lose "five".
        store.SetInt("slot", 6);

        Assert.Equal(6, store.GetInt("slot", 0));
        Assert.Equal("five", store.GetString("slot", ""));

        store.SetString("only-text", "x");
        Assert.Equal(-1, store.GetInt("only-text", -1));
        Assert.True(store.HasKey("only-text"));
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
            // With "neighbour" present, a key taken as a pattern, such as %_*, would already be
            // found here.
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
        // Both spellings look the same on screen, but this one ends in a single character and the
        // next in e plus a combining accent. If keys were normalised, the second write would
        // replace 3 with 4.
        store.SetInt("caf\u00e9", 3);
        store.SetInt("cafe\u0301", 4);

        Assert.Equal(1, store.GetInt("Key", 0));
        Assert.Equal(2, store.GetInt("key", 0));
        Assert.False(store.HasKey("KEY"));
        Assert.Equal(3, store.GetInt("caf\u00e9", 0));
        Assert.Equal(4, store.GetInt("cafe\u0301", 0));
    }

    [Fact]
    public void DisposeSavesWhatWasNeverCommittedAndLeavesOneCompleteFileBehind()
    {
        var store = Open();
        store.SetInt("stars", 12);
        store.Dispose();
        // A second Dispose must do no harm.
        store.Dispose();

        // No SQLite journal or other side file may remain, so progress.db alone holds the
        // progress.
        Assert.Equal(["progress.db"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        using (var reader = new SqliteKeyValueStore(DbPath, readOnly: true, _log))
        {
            Assert.Equal(12, reader.GetInt("stars", 0));
        }

        // A late call from the game after shutdown must not crash it, and is no longer saved.
        store.SetInt("stars", 13);
        store.Commit();
        store.Flush();
        Assert.Equal(13, store.GetInt("stars", 5));
        Assert.Equal(["progress.db"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        Assert.Equal(12, StoreFiles.Ints(DbPath)["stars"]);
    }

    [Fact]
    public void ReadsShowTheNewestWriteBeforeItIsSavedAndNeverTheFile()
    {
        using var store = Open();
        using var other = Open();
        store.SetInt("score", 1);
        Assert.Equal(1, store.GetInt("score", 0));
        store.Flush();

        // The file is read once, at open: a change behind the store's back shows only in a later run.
        other.SetInt("score", 2);
        // Without this Flush the third store could open before the 2 is in the file.
        other.Flush();
        Assert.Equal(1, store.GetInt("score", 0));
        using var third = Open();
        Assert.Equal(2, third.GetInt("score", 0));
    }

    [Fact]
    public void AReadOnlyStoreShowsTheProgressKeepsThisRunsValuesAndSavesNothing()
    {
        using (var writer = Open())
        {
            writer.SetInt("level", 1);
        }

        // Drops whatever the writer logged, so the single line expected below comes from the
        // read-only store.
        _sink.Clear();
        using (var store = new SqliteKeyValueStore(DbPath, readOnly: true, _log))
        {
            Assert.Equal(1, store.GetInt("level", 0));
            Assert.Equal(SaveProblems.ReadOnly, store.SaveProblem);
            // Four rounds of writes and commits must still give one warning in total, not one per
            // commit.
            for (var i = 2; i <= 5; i++)
            {
                store.SetInt("level", i);
                store.SetString("name", "n" + i);
                store.Commit();
            }

            store.Flush();
            Assert.Equal(5, store.GetInt("level", 0));
            Assert.Equal("n5", store.GetString("name", ""));
            Assert.Equal(SaveProblems.ReadOnly, store.SaveProblem);
        }

        var warning = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(DbPath, warning.Message);
        Assert.Equal(["progress.db"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        Assert.Equal(new Dictionary<string, int> { ["level"] = 1 }, StoreFiles.Ints(DbPath));
    }

    [Fact]
    public void RemovingTheFolderUnderAnOpenStoreDoesNotReachTheGame()
    {
        // Disposed by hand rather than by using, because the error checked at the end must cover
        // closing as well.
        var store = Open();
        store.SetInt("a", 1);
        store.Flush();
        Directory.Delete(_folder.Path, recursive: true);

        store.SetInt("a", 2);
        store.SetString("b", "x");
        store.Flush();
        Assert.Equal(2, store.GetInt("a", 0));
        Assert.Equal("x", store.GetString("b", ""));
        store.Dispose();

        // Closing gives up on what it could not save, and says so once.
        var error = Assert.Single(_sink.Errors);
        Assert.Contains("the last changes could not be saved", error.Message);
    }

    /// <summary>
    /// Every call opens the same file for writing, so a test can reopen it or hold several stores
    /// on it at once.
    /// </summary>
    private SqliteKeyValueStore Open() => new(DbPath, _log);
}
