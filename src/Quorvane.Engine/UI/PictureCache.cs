namespace Quorvane.Engine.UI;

/// <summary>
/// Finished pictures kept between frames (a label's text with its shadow, a painted icon), each with its size in
/// bytes. A picture not used for <see cref="MaxIdleFrames"/> is let go, and while the total is over
/// <see cref="BudgetBytes"/> the one used longest ago goes first; a picture used in the current frame is never let go,
/// so the budget may be passed for a frame rather than thrash. Finding, adding and trimming allocate nothing once
/// the table has grown.
/// </summary>
public sealed class PictureCache<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, Slot> _slots = new();
    private readonly Action<TValue> _release;

    /// <param name="budgetBytes">The total the pictures may hold.</param>
    /// <param name="maxIdleFrames">Frames a picture may go unused before it is let go.</param>
    /// <param name="release">Frees a picture's resources when it is let go or replaced.</param>
    public PictureCache(long budgetBytes, int maxIdleFrames, Action<TValue> release)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(budgetBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(maxIdleFrames);
        BudgetBytes = budgetBytes;
        MaxIdleFrames = maxIdleFrames;
        _release = release;
    }

    public long BudgetBytes { get; }

    public int MaxIdleFrames { get; }

    /// <summary>Bytes held by all the pictures.</summary>
    public long Bytes { get; private set; }

    public int Count => _slots.Count;

    /// <summary>The picture of <paramref name="key"/>, marked as used in <paramref name="frame"/>.</summary>
    public bool TryGet(TKey key, long frame, out TValue value)
    {
        if (_slots.TryGetValue(key, out var slot))
        {
            slot.LastUsed = frame;
            value = slot.Value;
            return true;
        }

        value = default!;
        return false;
    }

    /// <summary>Keeps <paramref name="value"/> for <paramref name="key"/>, used in <paramref name="frame"/>; a picture it replaces is released.</summary>
    public void Set(TKey key, TValue value, long bytes, long frame)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        if (_slots.TryGetValue(key, out var slot))
        {
            Bytes -= slot.Bytes;
            if (!EqualityComparer<TValue>.Default.Equals(slot.Value, value))
            {
                _release(slot.Value);
            }
        }
        else
        {
            slot = new Slot();
            _slots[key] = slot;
        }

        slot.Value = value;
        slot.Bytes = bytes;
        slot.LastUsed = frame;
        Bytes += bytes;
    }

    /// <summary>
    /// The first picture that <paramref name="match"/> takes, given its key, the picture and the frame it was last used
    /// in; the state is passed through so a caller's test needs no closure.
    /// </summary>
    public bool TryFind<TState>(TState state, Func<TKey, TValue, long, TState, bool> match, out TKey key, out TValue value)
    {
        foreach (var (k, slot) in _slots)
        {
            if (match(k, slot.Value, slot.LastUsed, state))
            {
                key = k;
                value = slot.Value;
                return true;
            }
        }

        key = default!;
        value = default!;
        return false;
    }

    /// <summary>
    /// Hands the picture of <paramref name="from"/> to <paramref name="to"/>, used in <paramref name="frame"/>, without
    /// releasing it (a new element that looks as an old one did). A picture <paramref name="to"/> had is released.
    /// </summary>
    public bool Move(TKey from, TKey to, long frame)
    {
        if (!_slots.Remove(from, out var slot))
        {
            return false;
        }

        if (_slots.Remove(to, out var old))
        {
            Bytes -= old.Bytes;
            _release(old.Value);
        }

        slot.LastUsed = frame;
        _slots[to] = slot;
        return true;
    }

    /// <summary>Lets go the idle pictures, then the oldest until the budget holds; returns how many went.</summary>
    public int Trim(long frame)
    {
        var gone = 0;
        foreach (var (key, slot) in _slots)
        {
            if (frame - slot.LastUsed > MaxIdleFrames)
            {
                Drop(key, slot);
                gone++;
            }
        }

        while (Bytes > BudgetBytes && DropOldest(frame))
        {
            gone++;
        }

        return gone;
    }

    /// <summary>Lets go every picture <paramref name="match"/> takes (given its key, the picture and when it was last used); returns how many went.</summary>
    public int DropWhere<TState>(TState state, Func<TKey, TValue, long, TState, bool> match)
    {
        var gone = 0;
        foreach (var (key, slot) in _slots)
        {
            if (match(key, slot.Value, slot.LastUsed, state))
            {
                Drop(key, slot);
                gone++;
            }
        }

        return gone;
    }

    /// <summary>The frame the least recently used picture not used in <paramref name="frame"/> was last used in; false when there is none.</summary>
    public bool TryGetOldest(long frame, out long lastUsed)
    {
        var found = FindOldest(frame, out _, out var slot);
        lastUsed = found ? slot!.LastUsed : 0;
        return found;
    }

    /// <summary>Lets go the least recently used picture not used in <paramref name="frame"/>; false when every picture is.</summary>
    public bool DropOldest(long frame)
    {
        if (!FindOldest(frame, out var key, out var slot))
        {
            return false;
        }

        Drop(key, slot!);
        return true;
    }

    private bool FindOldest(long frame, out TKey key, out Slot? oldest)
    {
        key = default!;
        oldest = null;
        foreach (var (k, slot) in _slots)
        {
            if (slot.LastUsed < frame && (oldest is null || slot.LastUsed < oldest.LastUsed))
            {
                key = k;
                oldest = slot;
            }
        }

        return oldest is not null;
    }

    /// <summary>Releases every picture.</summary>
    public void Clear()
    {
        foreach (var slot in _slots.Values)
        {
            _release(slot.Value);
        }

        _slots.Clear();
        Bytes = 0;
    }

    private void Drop(TKey key, Slot slot)
    {
        _slots.Remove(key);
        Bytes -= slot.Bytes;
        _release(slot.Value);
    }

    private sealed class Slot
    {
        public TValue Value = default!;
        public long Bytes;
        public long LastUsed;
    }
}
