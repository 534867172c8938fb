namespace Quorvane.Engine.Core;

/// <summary>
/// An ordered list whose removals wait until it is next read, so destroying thousands of members (a level's rings, their renderers) costs one pass,
/// not one search each. Adding or reading applies the waiting removals first, keeping the order of the rest.
/// </summary>
internal sealed class DeferredRemovalList<T>
    where T : class
{
    private static readonly List<T> None = new();

    // Lists given back by released owners, for the next that needs one: a splash mark on a fresh segment then
    // costs no list. One store per thread, as each world runs on one.
    [ThreadStatic]
    private static Stack<List<T>>? _spare;

    // Made on the first add: most lists (a leaf transform's children) never get a member.
    private List<T>? _items;

    // Made on the first removal that has to wait: most lists (a transform's children) never need one.
    private HashSet<T>? _leaving;

    /// <summary>The members now, in the order they joined. Read only: it may be a shared empty list.</summary>
    public List<T> Items
    {
        get
        {
            Settle();
            return _items ?? None;
        }
    }

    public void Add(T item)
    {
        Settle();
        _items ??= _spare is { Count: > 0 } spare ? spare.Pop() : new List<T>();
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (_items is null)
        {
            return;
        }

        // The last one leaves at once: a lone renderer or a burst of the newest costs nothing to keep. So does one
        // of a few (the splash marks on a segment), which a search finds as soon as a set would.
        if (_leaving is not { Count: > 0 })
        {
            if (_items.Count > 0 && ReferenceEquals(_items[^1], item))
            {
                _items.RemoveAt(_items.Count - 1);
                return;
            }

            if (_items.Count <= 8)
            {
                _items.Remove(item);
                return;
            }
        }

        (_leaving ??= new HashSet<T>(ReferenceEqualityComparer.Instance)).Add(item);
    }

    /// <summary>Empties the list and gives its storage back for another list to use.</summary>
    public void Release()
    {
        if (_items is null)
        {
            return;
        }

        _items.Clear();
        _leaving?.Clear();
        var spare = _spare ??= new Stack<List<T>>();
        if (spare.Count < 256)
        {
            spare.Push(_items);
        }

        _items = null;
    }

    private void Settle()
    {
        if (_leaving is not { Count: > 0 } leaving || _items is null)
        {
            return;
        }

        var k = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!leaving.Remove(item))
            {
                _items[k++] = item;
            }
        }

        _items.RemoveRange(k, _items.Count - k);
        leaving.Clear();
    }
}
