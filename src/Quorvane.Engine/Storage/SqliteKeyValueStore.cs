using Microsoft.Data.Sqlite;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Storage;

/// <summary>
/// Ints and strings kept in one SQLite file. A key holds an int and a string side by side, as in
/// <see cref="MemoryKeyValueStore"/>: writing one kind leaves the other alone. Every write is a single
/// autocommitted statement and every read queries the file. Nothing is thrown to the game after opening:
/// failures are logged once per kind, and values whose write failed stay readable from memory for the run.
/// Like the rest of the engine it belongs to the game thread.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    /// <summary>Seconds to wait for a lock held by another process before a statement gives up.</summary>
    public const int BusyTimeoutSeconds = 1;

    private readonly string _path;
    private readonly Log _log;
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _getInt;
    private readonly SqliteCommand _getString;
    private readonly SqliteCommand _hasKey;
    private readonly SqliteCommand _setInt;
    private readonly SqliteCommand _setString;

    // Values whose write failed; they shadow the file until a later write of the same key succeeds.
    private readonly Dictionary<string, int> _unsavedInts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _unsavedStrings = new(StringComparer.Ordinal);

    private readonly HashSet<(bool Write, Type Type, int Code)> _reported = new();
    private bool _disposed;

    /// <summary>Opens or creates the database at <paramref name="path"/>; throws when it cannot be used.</summary>
    public SqliteKeyValueStore(string path, Log log)
        : this(path, SqliteOpenMode.ReadWriteCreate, log)
    {
    }

    /// <summary>Lets tests open the file read-only, so that every write fails for real.</summary>
    internal SqliteKeyValueStore(string path, SqliteOpenMode mode, Log log)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = mode,
            // A pooled connection would stay open after Dispose, keeping the file locked and the WAL unmerged.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();
        _connection = new SqliteConnection(connectionString);
        try
        {
            _connection.Open();
            // Reading the journal mode is the first touch of the file: a foreign or locked file fails here.
            var journal = Convert.ToString(Scalar("PRAGMA journal_mode = WAL"));
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
            {
                log.Warning($"Progress store {_path} runs in journal mode '{journal}' instead of WAL");
            }

            // FULL syncs the WAL on every commit, so a returned write survives a power cut too.
            Scalar("PRAGMA synchronous = FULL");
            Scalar("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID");

            _getInt = Prepare("SELECT int_value FROM kv WHERE key = $key");
            _getString = Prepare("SELECT text_value FROM kv WHERE key = $key");
            _hasKey = Prepare("SELECT 1 FROM kv WHERE key = $key");
            _setInt = Prepare("INSERT INTO kv (key, int_value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value", true);
            _setString = Prepare("INSERT INTO kv (key, text_value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET text_value = excluded.text_value", true);
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_unsavedInts.TryGetValue(key, out var unsaved))
        {
            return unsaved;
        }

        try
        {
            _getInt.Parameters[0].Value = key;
            using var reader = _getInt.ExecuteReader();
            return reader.Read() && !reader.IsDBNull(0) ? reader.GetInt32(0) : defaultValue;
        }
        catch (Exception e)
        {
            Report(false, e);
            return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_unsavedStrings.TryGetValue(key, out var unsaved))
        {
            return unsaved;
        }

        try
        {
            _getString.Parameters[0].Value = key;
            using var reader = _getString.ExecuteReader();
            return reader.Read() && !reader.IsDBNull(0) ? reader.GetString(0) : defaultValue;
        }
        catch (Exception e)
        {
            Report(false, e);
            return defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_unsavedInts.ContainsKey(key) || _unsavedStrings.ContainsKey(key))
        {
            return true;
        }

        try
        {
            _hasKey.Parameters[0].Value = key;
            using var reader = _hasKey.ExecuteReader();
            return reader.Read();
        }
        catch (Exception e)
        {
            Report(false, e);
            return false;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Write(_setInt, key, value))
        {
            _unsavedInts.Remove(key);
        }
        else
        {
            _unsavedInts[key] = value;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (Write(_setString, key, value))
        {
            _unsavedStrings.Remove(key);
        }
        else
        {
            _unsavedStrings[key] = value;
        }
    }

    /// <summary>Merges the WAL into the file and closes it, so the folder is left with one plain database.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            _getInt.Dispose();
            _getString.Dispose();
            _hasKey.Dispose();
            _setInt.Dispose();
            _setString.Dispose();
            Scalar("PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (Exception e)
        {
            // Closing still merges what it can; the WAL left behind is replayed on the next open.
            _log.Warning($"Progress store {_path} could not be checkpointed on close ({e.Message})");
        }
        finally
        {
            _connection.Dispose();
        }
    }

    private bool Write(SqliteCommand command, string key, object value)
    {
        try
        {
            command.Parameters[0].Value = key;
            command.Parameters[1].Value = value;
            command.ExecuteNonQuery();
        }
        catch (Exception e)
        {
            Report(true, e);
            return false;
        }

        // A removed file still takes writes through the open handle, but they vanish with the process.
        if (!File.Exists(_path))
        {
            Report(true, typeof(FileNotFoundException), 0, "the file was removed");
            return false;
        }

        return true;
    }

    private void Report(bool write, Exception e) =>
        Report(write, e.GetType(), e is SqliteException sqlite ? sqlite.SqliteExtendedErrorCode : 0, e.Message);

    private void Report(bool write, Type kind, int code, string reason)
    {
        if (!_reported.Add((write, kind, code)))
        {
            return;
        }

        _log.Error(write
            ? $"Progress store {_path}: a write failed ({reason}); values that cannot be saved are kept for this run only"
            : $"Progress store {_path}: a read failed ({reason}); using this run's values or defaults");
    }

    private object? Scalar(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private SqliteCommand Prepare(string sql, bool hasValue = false)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        if (hasValue)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        }

        // Compiling now makes a foreign schema fail at open instead of on the first frame that saves.
        command.Prepare();
        return command;
    }
}
