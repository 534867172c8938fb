namespace Quorvane.Engine.Storage;

/// <summary>One kind of value of a batch: a slot per key written, the arrays kept when the batch is reused.</summary>
internal sealed class StoreColumn<T>
{
    private string[] _keys;
    private T[] _values;

    public StoreColumn(int room)
    {
        _keys = new string[room];
        _values = new T[room];
    }

    public int Count { get; private set; }

    /// <summary>Adds a key not yet in this batch; returns its slot.</summary>
    public int Add(string key, T value)
    {
        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, Count * 2);
            Array.Resize(ref _values, Count * 2);
        }

        _keys[Count] = key;
        _values[Count] = value;
        return Count++;
    }

    public void Set(int slot, T value) => _values[slot] = value;

    public (string Key, T Value) this[int slot] => (_keys[slot], _values[slot]);

    public void Clear()
    {
        // Keys and strings let go, so a long value written once is not kept alive by a spare batch.
        Array.Clear(_keys, 0, Count);
        Array.Clear(_values, 0, Count);
        Count = 0;
    }
}
