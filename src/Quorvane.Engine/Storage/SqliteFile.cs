using SQLitePCL;

namespace Quorvane.Engine.Storage;

/// <summary>
/// One connection to a SQLite file, straight over the bundled SQLite: the store needs a handful of statements, so it
/// carries none of a general database layer. Every failure is a <see cref="SqliteFailure"/>. Used by one thread at a
/// time; dispose it to close the file.
/// </summary>
internal sealed class SqliteFile : IDisposable
{
    private readonly sqlite3 _db;

    static SqliteFile() => Batteries_V2.Init();

    private SqliteFile(sqlite3 db) => _db = db;

    /// <summary>
    /// Opens <paramref name="source"/> (a path, or a <c>file:</c> URI), creating it unless read-only, with lock waits
    /// of up to <paramref name="busyTimeout"/>.
    /// </summary>
    public static SqliteFile Open(string source, bool readOnly, TimeSpan busyTimeout)
    {
        var flags = readOnly ? raw.SQLITE_OPEN_READONLY : raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE;
        if (source.StartsWith("file:", StringComparison.Ordinal))
        {
            flags |= raw.SQLITE_OPEN_URI;
        }

        var rc = raw.sqlite3_open_v2(source, out var db, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            // A failed open still hands back a handle that holds the reason and must be closed.
            var failure = db is null || db.IsInvalid ? new SqliteFailure(rc, raw.sqlite3_errstr(rc).utf8_to_string()) : FailureOf(db, rc);
            db?.Dispose();
            throw failure;
        }

        raw.sqlite3_extended_result_codes(db, 1);
        var file = new SqliteFile(db);
        file.SetBusyTimeout(busyTimeout);
        return file;
    }

    /// <summary>How long a statement waits for a lock another connection holds before it fails with SQLITE_BUSY.</summary>
    public void SetBusyTimeout(TimeSpan timeout) => raw.sqlite3_busy_timeout(_db, (int)timeout.TotalMilliseconds);

    /// <summary>True when SQLite will only read the main database (the file system said so at open).</summary>
    public bool IsReadOnly => raw.sqlite3_db_readonly(_db, "main") == 1;

    /// <summary>True inside an open transaction.</summary>
    public bool InTransaction => raw.sqlite3_get_autocommit(_db) == 0;

    /// <summary>Runs <paramref name="sql"/> to the end; returns the first column of its first row as text, or null.</summary>
    public string? Execute(string sql)
    {
        using var statement = Prepare(sql);
        return statement.Run();
    }

    public SqliteStatement Prepare(string sql)
    {
        var rc = raw.sqlite3_prepare_v2(_db, sql, out var stmt);
        if (rc != raw.SQLITE_OK)
        {
            stmt?.Dispose();
            throw FailureOf(_db, rc);
        }

        return new SqliteStatement(this, stmt);
    }

    public void Dispose() => _db.Dispose();

    internal SqliteFailure Failure(int rc) => FailureOf(_db, rc);

    private static SqliteFailure FailureOf(sqlite3 db, int rc)
    {
        var extended = raw.sqlite3_extended_errcode(db);
        // The handle's code belongs to the last call that failed on it; a primary code that differs is the truer one.
        var code = (extended & 0xFF) == (rc & 0xFF) ? extended : rc;
        return new SqliteFailure(code, raw.sqlite3_errmsg(db).utf8_to_string());
    }
}
