namespace Quorvane.Engine.Storage;

/// <summary>
/// The writes of one or more whole frames, one slot per key written; reused once the writer has taken them in, so
/// the arrays keep their room and a saving frame allocates nothing. The game keeps each key's slot beside its
/// value, so a second write of a key in the same batch overwrites its slot instead of looking the key up again.
/// </summary>
internal sealed class StoreBatch
{
    // Room for every key a frame of this game writes, so a reused batch never grows.
    private const int Room = 16;

    public StoreColumn<int> Ints { get; } = new(Room);

    public StoreColumn<string> Strings { get; } = new(Room);

    /// <summary>Counts handed-over batches from 1, so a flush knows what it waits for.</summary>
    public long Sequence { get; set; }

    public bool IsEmpty => Ints.Count == 0 && Strings.Count == 0;

    public void Clear()
    {
        Ints.Clear();
        Strings.Clear();
    }
}
