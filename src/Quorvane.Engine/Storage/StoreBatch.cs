namespace Quorvane.Engine.Storage;

/// <summary>The writes of one frame in write order; reused once the writer has taken them in.</summary>
internal sealed class StoreBatch
{
    /// <summary>Counts handed-over batches from 1, so a flush knows what it waits for.</summary>
    public long Sequence { get; set; }

    public List<StoreEntry> Entries { get; } = new();
}
