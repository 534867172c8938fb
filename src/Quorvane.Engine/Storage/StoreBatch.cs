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

    private string[] _intKeys = new string[Room];
    private int[] _intValues = new int[Room];
    private string[] _stringKeys = new string[Room];
    private string[] _stringValues = new string[Room];

    /// <summary>Counts handed-over batches from 1, so a flush knows what it waits for.</summary>
    public long Sequence { get; set; }

    public int IntCount { get; private set; }

    public int StringCount { get; private set; }

    public bool IsEmpty => IntCount == 0 && StringCount == 0;

    /// <summary>Adds a key not yet in this batch; returns its slot.</summary>
    public int AddInt(string key, int value)
    {
        if (IntCount == _intKeys.Length)
        {
            Array.Resize(ref _intKeys, IntCount * 2);
            Array.Resize(ref _intValues, IntCount * 2);
        }

        _intKeys[IntCount] = key;
        _intValues[IntCount] = value;
        return IntCount++;
    }

    public void SetInt(int slot, int value) => _intValues[slot] = value;

    public int AddString(string key, string value)
    {
        if (StringCount == _stringKeys.Length)
        {
            Array.Resize(ref _stringKeys, StringCount * 2);
            Array.Resize(ref _stringValues, StringCount * 2);
        }

        _stringKeys[StringCount] = key;
        _stringValues[StringCount] = value;
        return StringCount++;
    }

    public void SetString(int slot, string value) => _stringValues[slot] = value;

    public (string Key, int Value) Int(int slot) => (_intKeys[slot], _intValues[slot]);

    public (string Key, string Value) String(int slot) => (_stringKeys[slot], _stringValues[slot]);

    public void Clear()
    {
        // Strings let go, so a long value written once is not kept alive by a spare batch.
        Array.Clear(_intKeys, 0, IntCount);
        Array.Clear(_stringKeys, 0, StringCount);
        Array.Clear(_stringValues, 0, StringCount);
        IntCount = 0;
        StringCount = 0;
    }
}
