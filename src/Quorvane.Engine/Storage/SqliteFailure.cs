namespace Quorvane.Engine.Storage;

/// <summary>A SQLite call that did not succeed: its extended result code and SQLite's own words for it.</summary>
internal sealed class SqliteFailure : Exception
{
    public SqliteFailure(int extendedCode, string message)
        : base($"SQLite error {extendedCode & 0xFF}: {message}")
    {
        ExtendedCode = extendedCode;
    }

    /// <summary>The extended result code; its low byte is the primary one (SQLITE_READONLY is 8, SQLITE_FULL 13).</summary>
    public int ExtendedCode { get; }

    public int Code => ExtendedCode & 0xFF;
}
