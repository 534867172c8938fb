namespace Quorvane.Engine.Input;

/// <summary>
/// The events waiting for the frame, oldest first: a fixed ring, so filling and draining it allocates nothing. When it
/// is full a move replaces the move before it (the pointer ends up where it went); anything else is dropped and
/// counted in <see cref="Dropped"/>.
/// </summary>
public sealed class InputEventQueue
{
    private readonly InputEvent[] _items;
    private readonly int _mask;
    private int _head;
    private int _count;

    /// <param name="capacity">Rounded up to a power of two.</param>
    public InputEventQueue(int capacity = 512)
    {
        var size = 1;
        while (size < Math.Max(capacity, 2))
        {
            size <<= 1;
        }

        _items = new InputEvent[size];
        _mask = size - 1;
    }

    public int Count => _count;

    public int Capacity => _items.Length;

    /// <summary>Events lost to a full queue since it was made.</summary>
    public long Dropped { get; private set; }

    public void Add(in InputEvent e)
    {
        if (_count == _items.Length)
        {
            ref var last = ref _items[(_head + _count - 1) & _mask];
            if (e.Kind == InputEventKind.PointerMove && last.Kind == InputEventKind.PointerMove)
            {
                last = e;
            }
            else
            {
                Dropped++;
            }

            return;
        }

        _items[(_head + _count) & _mask] = e;
        _count++;
    }

    /// <summary>The oldest event, left in the queue.</summary>
    public bool TryPeek(out InputEvent e)
    {
        if (_count == 0)
        {
            e = default;
            return false;
        }

        e = _items[_head];
        return true;
    }

    /// <summary>Drops the oldest event (the one <see cref="TryPeek"/> gave).</summary>
    public void Skip()
    {
        if (_count == 0)
        {
            return;
        }

        _head = (_head + 1) & _mask;
        _count--;
    }

    public bool TryTake(out InputEvent e)
    {
        if (!TryPeek(out e))
        {
            return false;
        }

        Skip();
        return true;
    }

    public void Clear()
    {
        _head = 0;
        _count = 0;
    }
}
