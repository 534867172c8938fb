using System.Text;
using SQLitePCL;

namespace Quorvane.Engine.Storage;

/// <summary>A compiled statement of a <see cref="SqliteFile"/>: bound, run and run again.</summary>
internal sealed class SqliteStatement : IDisposable
{
    private readonly SqliteFile _file;
    private readonly sqlite3_stmt _stmt;

    internal SqliteStatement(SqliteFile file, sqlite3_stmt stmt)
    {
        _file = file;
        _stmt = stmt;
    }

    /// <summary>Binds text with its length, so a NUL inside is kept.</summary>
    public void Bind(int index, string value) => Check(raw.sqlite3_bind_text(_stmt, index, Encoding.UTF8.GetBytes(value)));

    public void Bind(int index, int value) => Check(raw.sqlite3_bind_int(_stmt, index, value));

    /// <summary>Steps to the end and resets; returns the first column of the first row as text, or null.</summary>
    public string? Run()
    {
        string? first = null;
        var rows = 0;
        try
        {
            while (Step())
            {
                if (rows++ == 0)
                {
                    first = IsNull(0) ? null : Text(0);
                }
            }
        }
        finally
        {
            raw.sqlite3_reset(_stmt);
        }

        return first;
    }

    /// <summary>Moves to the next row: false when there is none.</summary>
    public bool Step()
    {
        var rc = raw.sqlite3_step(_stmt);
        if (rc == raw.SQLITE_ROW)
        {
            return true;
        }

        if (rc == raw.SQLITE_DONE)
        {
            return false;
        }

        throw _file.Failure(rc);
    }

    public bool IsNull(int column) => raw.sqlite3_column_type(_stmt, column) == raw.SQLITE_NULL;

    /// <summary>The column as text, read with its length so a NUL inside is kept.</summary>
    public string Text(int column) => Encoding.UTF8.GetString(raw.sqlite3_column_blob(_stmt, column));

    public long Integer(int column) => raw.sqlite3_column_int64(_stmt, column);

    public void Dispose() => _stmt.Dispose();

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
        {
            throw _file.Failure(rc);
        }
    }
}
