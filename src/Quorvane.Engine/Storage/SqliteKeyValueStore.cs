using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Storage;

/// <summary>
/// Ints and strings kept in one SQLite file. A key holds an int and a string side by side, as in
/// <see cref="MemoryKeyValueStore"/>: writing one kind leaves the other alone. The whole file is read into memory
/// at open; reads and writes then touch only memory, and <see cref="Commit"/> hands each frame's writes to a
/// background writer that saves them in one transaction, so no frame waits for the disk and the file never holds
/// half a frame. A committed frame's transaction starts at once when the writer sleeps, right after the one in
/// hand when it is writing, and within a millisecond (one look at its queue) in the 50 ms after a write, when the
/// writer looks for more without being woken. A file that cannot be written opens read-only: its progress shows
/// and nothing is saved; in a folder where SQLite cannot make its side files it is read as a file that never
/// changes. Closing is bounded: what cannot be saved in time is written to the log instead.
/// Nothing is thrown to the game after opening. Like the rest of the engine it belongs to the game thread.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    /// <summary>Seconds the open keeps trying, on the store's clock, while another process holds a lock on the file.</summary>
    public const int BusyTimeoutSeconds = 1;

    /// <summary>
    /// How long <see cref="Flush"/>, and closing without one, keep trying to save what is owed before they give up:
    /// the store's share of the at most 3 s the game takes to close.
    /// </summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(2);

    /// <summary>
    /// How long one attempt of the writer waits for another program's lock. Short, so closing can stop the writer at
    /// once; the writer's own retries do the longer waiting.
    /// </summary>
    internal static readonly TimeSpan WriteBusyTimeout = TimeSpan.FromMilliseconds(100);

    /// <summary>How long a wait for saving lasts before it looks at the clock again.</summary>
    private static readonly TimeSpan WaitSlice = TimeSpan.FromMilliseconds(50);

    /// <summary>The pause between a failed attempt and the next one a flush, or an open kept out by a lock, asks for.</summary>
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(20);

    /// <summary>How long closing waits for the writer to end; its lock waits are short, so it ends well within.</summary>
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(1);

    private const string Select = "SELECT key, int_value, text_value FROM kv";

    private const string IntUpsert = "INSERT INTO kv (key, int_value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value";
    private const string StringUpsert = "INSERT INTO kv (key, text_value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET text_value = excluded.text_value";

    private readonly string _path;
    private readonly Log _log;
    private readonly TimeProvider _time;
    // Each key's place among the held values, which keep their slot in the batch being filled beside them, so a
    // write is one lookup. A table of string to int is one the runtime ships compiled: the rare writes of a level's
    // end find their key fast before the JIT has optimised this store, where a table of a value type of our own
    // ran unoptimised code until then.
    private readonly Dictionary<string, int> _intIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stringIndex = new(StringComparer.Ordinal);
    private Held<int>[] _ints = new Held<int>[16];
    private Held<string>[] _strings = new Held<string>[16];
    // Two spares beside the batch being filled: one in the writer's hands, one back and waiting.
    private readonly ConcurrentQueue<StoreBatch> _pool = new([new StoreBatch(), new StoreBatch()]);
    private readonly StoreWriter? _writer;
    private readonly string? _readOnly;
    private StoreBatch _batch = new();
    // Tells the batch being filled from every earlier one: a held value whose mark differs has no slot in it yet.
    private long _batchMark = 1;
    private long _handedOver;
    // The newest hand-over a flush gave up on and wrote to the log; closing right after it does not wait again.
    private long _gaveUpThrough = -1;
    private bool _disposed;

    /// <summary>Opens or creates the database at <paramref name="path"/>; throws when it cannot be read.</summary>
    public SqliteKeyValueStore(string path, Log log)
        : this(path, readOnly: false, log)
    {
    }

    /// <summary>Lets tests open the file read-only whatever its permissions, and set the clock the flush and close bounds read.</summary>
    internal SqliteKeyValueStore(string path, bool readOnly, Log log, TimeProvider? time = null)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        _time = time ?? TimeProvider.System;
        string? why = readOnly ? "opened read-only" : WhyNotWritable(_path);
        if (why is null)
        {
            string? notWritable = null;
            _writer = WhenFree(() => OpenForWriting(out notWritable));
            why = notWritable;
        }

        if (_writer is null)
        {
            WhenFree(() =>
            {
                LoadReadOnly();
                return true;
            });
            _readOnly = SaveProblems.ReadOnly;
            log.Warning($"Progress store {_path} cannot be written ({why}); progress shows but nothing of this run is saved");
        }
    }

    public string? SaveProblem => _readOnly ?? _writer?.Problem;

    public string? Notice { get; internal set; }

    /// <summary>How many commits had to wake the writer (a system call each); the others found it awake.</summary>
    internal int WriterWakes => _writer?.WakesByBatches ?? 0;

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _intIndex.TryGetValue(key, out var i) ? _ints[i].Value : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _stringIndex.TryGetValue(key, out var i) ? _strings[i].Value : defaultValue;
    }

    public IReadOnlyList<(string Key, int? Int, string? Text)> Rows()
    {
        var rows = new SortedDictionary<string, (int? Int, string? Text)>(StringComparer.Ordinal);
        foreach (var (key, i) in _intIndex)
        {
            rows[key] = (_ints[i].Value, null);
        }

        foreach (var (key, i) in _stringIndex)
        {
            rows[key] = (rows.TryGetValue(key, out var row) ? row.Int : null, _strings[i].Value);
        }

        return rows.Select(r => (r.Key, r.Value.Int, r.Value.Text)).ToList();
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _intIndex.ContainsKey(key) || _stringIndex.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(_intIndex, ref _ints, _batch.Ints, key, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(_stringIndex, ref _strings, _batch.Strings, key, value);
    }

    public void Commit() => Commit(force: false);

    public void Flush()
    {
        Commit(force: true);
        if (_writer is null || _disposed)
        {
            return;
        }

        var saved = WaitUntilSaved(FlushTimeout);
        _writer.DrainMessages(_log);
        if (!saved)
        {
            _gaveUpThrough = _handedOver;
            LogUnsaved();
        }
    }

    /// <summary>
    /// Saves what is owed (trying for <see cref="FlushTimeout"/>, unless a flush has just given up on the same writes),
    /// merges the WAL into the file and closes it.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (_writer is null)
        {
            _disposed = true;
            return;
        }

        Commit(force: true);
        var toldAlready = _handedOver == _gaveUpThrough;
        var saved = toldAlready ? _writer.Landed >= _handedOver : WaitUntilSaved(FlushTimeout);
        _disposed = true;
        _writer.Stop(StopTimeout);
        _writer.DrainMessages(_log);
        if (!saved && !toldAlready)
        {
            LogUnsaved();
        }
        else if (saved && toldAlready)
        {
            _log.Info($"Progress store {_path}: the changes logged as not saved were saved after all");
        }
    }

    /// <summary>Asks for attempts until everything handed over has landed or <paramref name="bound"/> has passed on the store's clock.</summary>
    private bool WaitUntilSaved(TimeSpan bound)
    {
        var start = _time.GetTimestamp();
        while (true)
        {
            var left = bound - _time.GetElapsedTime(start);
            if (left <= TimeSpan.Zero)
            {
                return _writer!.Landed >= _handedOver;
            }

            if (_writer!.WaitFor(_handedOver, left < WaitSlice ? left : WaitSlice))
            {
                return true;
            }

            Thread.Sleep(RetryPause);
        }
    }

    /// <summary>
    /// Writes every value that has not reached the file to the log, the one place it is kept once the run ends. Each
    /// held value carries the hand-over it last went out with, so those after the newest landed one are the unsaved.
    /// </summary>
    private void LogUnsaved()
    {
        var landed = _writer!.Landed;
        var values = new StringBuilder();
        foreach (var (key, i) in _intIndex)
        {
            if (_ints[i].Mark > landed)
            {
                values.Append(values.Length == 0 ? "" : ", ").Append(Quote(key)).Append('=').Append(_ints[i].Value);
            }
        }

        foreach (var (key, i) in _stringIndex)
        {
            if (_strings[i].Mark > landed)
            {
                values.Append(values.Length == 0 ? "" : ", ").Append(Quote(key)).Append("=\"").Append(Quote(_strings[i].Value)).Append('"');
            }
        }

        _log.Error($"Progress store {_path}: the last changes could not be saved ({SaveProblem ?? SaveProblems.Generic}) and are kept only in this log: {values}");
    }

    /// <summary>Keys and texts escaped, so no value can break the log's line or forge another.</summary>
    private static string Quote(string text) => JsonEncodedText.Encode(text).ToString();

    /// <summary>
    /// Hands the frame's writes to the writer. With no spare batch back from it yet, the writer is still busy and would
    /// fold the writes together anyway, so they stay here and the next frames' writes join them; a flush or close
    /// hands them over whatever it costs.
    /// </summary>
    private void Commit(bool force)
    {
        if (_writer is null || _disposed)
        {
            _batch.Clear();
            _batchMark++;
            return;
        }

        _writer.DrainMessages(_log);
        if (_batch.IsEmpty)
        {
            return;
        }

        if (!_pool.TryDequeue(out var spare))
        {
            if (!force)
            {
                return;
            }

            spare = new StoreBatch();
        }

        _batch.Sequence = ++_handedOver;
        _writer.Enqueue(_batch);
        _batch = spare;
        _batchMark++;
    }

    /// <summary>Null when the file (if present) can be opened for writing; otherwise why not, said before SQLite makes side files.</summary>
    private static string? WhyNotWritable(string path)
    {
        // SQLite gives a -wal and -shm made next to a read-only file that file's permissions, and a later run
        // that may write finds them read-only; so a read-only file is opened read-only from the start.
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            return e.Message;
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }

    // SQLite's own busy wait sleeps on the real clock: the open fails at once on a lock, and WhenFree retries it.
    private SqliteFile Connect(bool readOnly, string? source = null) =>
        SqliteFile.Open(source ?? _path, readOnly, TimeSpan.Zero);

    /// <summary>
    /// Runs <paramref name="open"/> again while another process's lock makes it fail (SQLITE_BUSY, SQLITE_LOCKED), for
    /// up to <see cref="BusyTimeoutSeconds"/> on the store's clock; after that the lock's failure is thrown.
    /// </summary>
    private T WhenFree<T>(Func<T> open)
    {
        var start = _time.GetTimestamp();
        while (true)
        {
            try
            {
                return open();
            }
            catch (SqliteFailure e) when (e.Code is 5 or 6 && _time.GetElapsedTime(start) < TimeSpan.FromSeconds(BusyTimeoutSeconds))
            {
                ClearLoaded();
                Thread.Sleep(RetryPause);
            }
        }
    }

    /// <summary>The writer on an open, loaded file; null with the reason when the file turned out read-only.</summary>
    private StoreWriter? OpenForWriting(out string? why)
    {
        why = null;
        var connection = Connect(readOnly: false);
        SqliteStatement? setInt = null;
        SqliteStatement? setString = null;
        try
        {
            // The first touch of the file, before anything changes it: a damaged, foreign or locked file fails here.
            var empty = !HasOurTable(connection);
            if (!empty)
            {
                CheckLayout(connection);
            }

            var journal = connection.Execute("PRAGMA journal_mode = WAL");
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
            {
                _log.Warning($"Progress store {_path} runs in journal mode '{journal}' instead of WAL");
            }

            // FULL syncs the WAL on every commit, so a saved frame survives a power cut too; only the writer waits for it.
            connection.Execute("PRAGMA synchronous = FULL");

            // Keep the side file small: merge it back every 16 pages and cut it down to 64 KB after that.
            connection.Execute("PRAGMA wal_autocheckpoint = 16");
            connection.Execute("PRAGMA journal_size_limit = 65536");
            if (connection.IsReadOnly)
            {
                why = "the file system lets it be read only";
                connection.Dispose();
                return null;
            }

            if (empty)
            {
                connection.Execute("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID");
            }

            Load(connection);

            // Compiling now makes a table of another layout fail at open instead of on the first save.
            setInt = Compile(connection, IntUpsert);
            setString = Compile(connection, StringUpsert);
            connection.SetBusyTimeout(WriteBusyTimeout);
            return new StoreWriter(_path, connection, setInt, setString, _pool, _time);
        }
        catch (SqliteFailure e) when (File.Exists(_path) && e.Code is 8 or 14)
        {
            // SQLITE_READONLY, or SQLITE_CANTOPEN for a WAL that cannot be made in a folder that may not be written.
            setInt?.Dispose();
            setString?.Dispose();
            connection.Dispose();
            why = e.Message;
            return null;
        }
        catch
        {
            setInt?.Dispose();
            setString?.Dispose();
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Reads everything and closes at once, removing the side files this read made so none outlives the run.</summary>
    private void LoadReadOnly()
    {
        var wal = _path + "-wal";
        var shm = _path + "-shm";
        var hadWal = File.Exists(wal);
        var hadShm = File.Exists(shm);
        ClearLoaded();
        try
        {
            using var connection = Connect(readOnly: true);
            Load(connection);
        }
        catch (SqliteFailure e) when (e.Code is 8 or 14)
        {
            // A folder that cannot be written has no room for the -shm a WAL reader wants (SQLITE_READONLY, or
            // SQLITE_CANTOPEN from older builds), so the main file is read as one that never changes.
            if (hadWal && new FileInfo(wal).Length > 0)
            {
                _log.Warning($"Progress store {_path}: the saves still in its WAL cannot be read without writing beside it; showing the progress the file itself holds");
            }

            ClearLoaded();
            using var connection = Connect(readOnly: true, new Uri(_path).AbsoluteUri + "?mode=ro&immutable=1");
            Load(connection);
        }

        // Only an empty WAL is surely ours alone: one with frames in it belongs to a writer and must stay.
        if (!hadWal && File.Exists(wal) && new FileInfo(wal).Length == 0)
        {
            TryDelete(wal);
            if (!hadShm)
            {
                TryDelete(shm);
            }
        }
    }

    /// <summary>
    /// True when the file has our key table, false when it has nothing at all yet (new, or empty); throws for a file
    /// that holds other tables but not ours, which is another program's and is never changed.
    /// </summary>
    private static bool HasOurTable(SqliteFile connection)
    {
        var objects = connection.Execute("SELECT count(*) FROM sqlite_schema");
        if (connection.Execute("SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'kv'") == "1")
        {
            return true;
        }

        return objects == "0" ? false : throw new DamagedStoreException("it holds another program's tables");
    }

    /// <summary>Compiles every statement the store runs on its table, so a table of another layout is found before anything changes the file.</summary>
    private static void CheckLayout(SqliteFile connection)
    {
        foreach (var sql in (string[])[Select, IntUpsert, StringUpsert])
        {
            Compile(connection, sql).Dispose();
        }
    }

    /// <summary>Compiles a statement on the key table; a table of another layout is not ours.</summary>
    private static SqliteStatement Compile(SqliteFile connection, string sql)
    {
        try
        {
            return connection.Prepare(sql);
        }
        catch (SqliteFailure e) when (e.Code == 1)
        {
            throw new DamagedStoreException($"its key table has another layout ({e.Message})");
        }
    }

    private void Load(SqliteFile connection)
    {
        if (!HasOurTable(connection))
        {
            return;
        }

        using var rows = Compile(connection, Select);
        while (rows.Step())
        {
            var key = rows.Text(0);
            if (!rows.IsNull(1))
            {
                // Placed first: placing may swap the array for a larger one. A number no int holds (written by
                // another program) is kept as the nearest one rather than costing the run its saving.
                var i = Place(_intIndex, ref _ints, key);
                _ints[i].Value = (int)Math.Clamp(rows.Integer(1), int.MinValue, int.MaxValue);
            }

            if (!rows.IsNull(2))
            {
                var i = Place(_stringIndex, ref _strings, key);
                _strings[i].Value = rows.Text(2);
            }
        }
    }

    /// <summary>Forgets what a read that failed half-way had loaded, before the file is read again.</summary>
    private void ClearLoaded()
    {
        _intIndex.Clear();
        _stringIndex.Clear();
        Array.Clear(_ints);
        Array.Clear(_strings);
    }

    /// <summary>Gives a new key the next place among the held values, making room when they are full.</summary>
    private void Set<T>(Dictionary<string, int> index, ref Held<T>[] values, StoreColumn<T> column, string key, T value)
    {
        // A write of the value already there (in the file or on its way) changes nothing to save.
        var known = index.TryGetValue(key, out var i);
        if (!known)
        {
            i = Place(index, ref values, key);
        }

        ref var held = ref values[i];
        if (known && EqualityComparer<T>.Default.Equals(held.Value, value))
        {
            return;
        }

        held.Value = value;
        if (held.Mark == _batchMark)
        {
            column.Set(held.Slot, value);
        }
        else
        {
            held.Mark = _batchMark;
            held.Slot = column.Add(key, value);
        }
    }

    private static int Place<T>(Dictionary<string, int> index, ref T[] held, string key)
    {
        var i = index.Count;
        if (i == held.Length)
        {
            Array.Resize(ref held, i * 2);
        }

        index.Add(key, i);
        return i;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>A key's newest value, and where it sits in the batch being filled when its mark is that batch's.</summary>
    private struct Held<T>
    {
        public T Value;
        public int Slot;
        public long Mark;
    }
}
