namespace Quorvane.Engine.Storage;

/// <summary>The progress file is readable as a database but is not ours to write: another program's tables, or a table of another layout.</summary>
internal sealed class DamagedStoreException : Exception
{
    public DamagedStoreException(string message)
        : base(message)
    {
    }
}
