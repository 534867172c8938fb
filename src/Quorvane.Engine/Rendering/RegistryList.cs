namespace Quorvane.Engine.Rendering;

/// <summary>
/// An ordered list whose removals wait until it is next read, so destroying thousands of members costs one pass,
/// not one search each. Adding or reading applies the waiting removals first, keeping the order of the rest.
/// </summary>
internal sealed class RegistryList<T>
    where T : class
{
    private readonly List<T> _items = new();
    private readonly HashSet<T> _leaving = new(ReferenceEqualityComparer.Instance);

    /// <summary>The members now, in the order they joined.</summary>
    public List<T> Items
    {
        get
        {
            Settle();
            return _items;
        }
    }

    public void Add(T item)
    {
        Settle();
        _items.Add(item);
    }

    public void Remove(T item)
    {
        // The last one leaves at once: a lone renderer or a burst of the newest costs nothing to keep.
        if (_leaving.Count == 0 && _items.Count > 0 && ReferenceEquals(_items[^1], item))
        {
            _items.RemoveAt(_items.Count - 1);
            return;
        }

        _leaving.Add(item);
    }

    private void Settle()
    {
        if (_leaving.Count == 0)
        {
            return;
        }

        var k = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!_leaving.Remove(item))
            {
                _items[k++] = item;
            }
        }

        _items.RemoveRange(k, _items.Count - k);
        _leaving.Clear();
    }
}
