using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Storage;

/// <summary>
/// Opens the player's progress file. A damaged one is set aside and replaced, keeping what can still be read of
/// it; when no file can be used the run plays from memory and says why, so a bad file never stops the game.
/// </summary>
public static class KeyValueStoreFactory
{
    /// <summary>Name of the progress file inside the data folder.</summary>
    public const string FileName = "progress.db";

    /// <summary>
    /// Opens <c>progress.db</c> in <paramref name="dataDirectory"/>, creating both when absent. A file that is not a
    /// database, holds another program's tables, or is a folder or a dangling link moves aside under a dated name
    /// (with its side files) and a new file starts with the rows that could be read from it; the store's
    /// <see cref="IKeyValueStore.Notice"/> tells the player once. A file that is locked, cannot be read, or is damaged
    /// in a folder that cannot be written is left untouched: an error is logged and a <see cref="MemoryKeyValueStore"/>
    /// whose save problem says so is returned. Never throws.
    /// </summary>
    public static IKeyValueStore Open(string dataDirectory, Log log, TimeProvider? time = null)
    {
        time ??= TimeProvider.System;

        // Join never throws, so even a bad folder name reaches the log below.
        var path = Path.Join(dataDirectory, FileName);
        string? damage;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            damage = DamagedFile.WhyNotAFile(path);
            if (damage is null)
            {
                var store = new SqliteKeyValueStore(path, readOnly: false, log, time);
                log.Info($"Progress store {path} opened");
                return store;
            }
        }
        catch (Exception e) when (DamagedFile.IsDamage(e))
        {
            damage = e.Message;
        }
        catch (Exception e)
        {
            log.Error($"Progress store {path} could not be opened ({e.Message}); progress of this run will not be kept");

            // A lock is another program's business and passes: the file is left for the next run.
            var locked = e is SqliteFailure { Code: 5 or 6 };
            return new MemoryKeyValueStore(locked ? SaveProblems.Locked : SaveProblems.Unusable);
        }

        return Replace(path, damage, log, time);
    }

    /// <summary>Moves the damaged file aside and starts a new one with what could be read of it.</summary>
    private static IKeyValueStore Replace(string path, string damage, Log log, TimeProvider time)
    {
        var rows = DamagedFile.Salvage(path);
        string aside;
        try
        {
            aside = DamagedFile.SetAside(path, time.GetLocalNow());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Progress store {path} is damaged ({damage}) and cannot be set aside ({e.Message}); {rows.Count} keys of it show, progress of this run will not be kept");
            return Fill(new MemoryKeyValueStore(SaveProblems.Damaged), rows);
        }

        log.Warning($"Progress store {path} was damaged ({damage}); set aside as {aside}, a new file starts with the {rows.Count} keys that could be read");
        try
        {
            var store = new SqliteKeyValueStore(path, readOnly: false, log, time) { Notice = SaveProblems.SetAside };
            Fill(store, rows).Flush();
            return store;
        }
        catch (Exception e)
        {
            log.Error($"Progress store {path}: no new file could be started ({e.Message}); progress of this run will not be kept");
            return Fill(new MemoryKeyValueStore(SaveProblems.Unusable), rows);
        }
    }

    private static IKeyValueStore Fill(IKeyValueStore store, List<StoredRow> rows)
    {
        foreach (var row in rows)
        {
            if (row.IntValue is { } number)
            {
                store.SetInt(row.Key, number);
            }

            if (row.Text is { } text)
            {
                store.SetString(row.Key, text);
            }
        }

        return store;
    }
}
