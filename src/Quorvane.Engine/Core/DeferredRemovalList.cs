namespace Quorvane.Engine.Core;

/// <summary>
/// An ordered list whose removals wait until it is next read, so destroying thousands of members (a level's rings, their renderers) costs one pass,
/// not one search each. Adding or reading applies the waiting removals first, keeping the order of the rest.
/// </summary>
internal sealed class DeferredRemovalList<T>
    where T : class
{
    // Sets of waiting removals, handed back once applied: a new scene's tower then takes one of the last scene's at
    // its first broken ring instead of making its own. Per thread, as worlds on other threads have their own lists.
    [ThreadStatic]
    private static Stack<HashSet<T>>? _spareSets;

    private readonly List<T> _items = new();

    // A list that lives as long as its world (a registry a whole level joins and leaves at once) keeps a set of its
    // own; the many short-lived lists take pooled sets.
    private readonly bool _keepsSet;

    // Taken on the first removal that has to wait: most lists (a transform's children) never need one.
    private HashSet<T>? _leaving;

    /// <param name="room">Members and leaving members to make room for at once; above 0, the list keeps its set.</param>
    public DeferredRemovalList(int room = 0)
    {
        _keepsSet = room > 0;
        if (_keepsSet)
        {
            _items.Capacity = room;
            _leaving = new HashSet<T>(room, ReferenceEqualityComparer.Instance);
        }
    }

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

        (_leaving ??= TakeSet()).Add(item);
    }

    /// <summary>Room for <paramref name="count"/> members without growing.</summary>
    public void Reserve(int count)
    {
        if (_items.Capacity < count)
        {
            _items.Capacity = count;
        }
    }

    public void Clear()
    {
        _items.Clear();
        _leaving?.Clear();
    }

    private void Settle()
    {
        if (_leaving is not { Count: > 0 } leaving)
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
        if (_keepsSet)
        {
            return;
        }

        _leaving = null;
        (_spareSets ??= new Stack<HashSet<T>>()).Push(leaving);
    }

    private static HashSet<T> TakeSet() =>
        _spareSets is { Count: > 0 } spares ? spares.Pop() : new HashSet<T>(ReferenceEqualityComparer.Instance);
}
