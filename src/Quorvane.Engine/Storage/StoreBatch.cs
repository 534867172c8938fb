namespace Quorvane.Engine.Storage;

/// <summary>
/// The writes of one or more whole frames, newest value per key; reused once the writer has taken them in, so the
/// dictionaries keep their room and a saving frame allocates nothing.
/// </summary>
internal sealed class StoreBatch
{
    // Room for every key a frame of this game writes, so a reused batch never grows.
    private const int Room = 16;

    /// <summary>Counts handed-over batches from 1, so a flush knows what it waits for.</summary>
    public long Sequence { get; set; }

    public Dictionary<string, int> Ints { get; } = new(Room, StringComparer.Ordinal);

    public Dictionary<string, string> Strings { get; } = new(Room, StringComparer.Ordinal);

    public bool IsEmpty => Ints.Count == 0 && Strings.Count == 0;

    public void Clear()
    {
        Ints.Clear();
        Strings.Clear();
    }
}
