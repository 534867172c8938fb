namespace Quorvane.Engine.UI;

/// <summary>An event with listeners, such as a button's click. Listeners added or removed while it runs take effect from the next call.</summary>
public sealed class UiEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>, if present.</summary>
    public void RemoveListener(Action listener)
    {
        var at = Array.LastIndexOf(_listeners, listener);
        if (at < 0)
        {
            return;
        }

        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, at);
        Array.Copy(_listeners, at + 1, next, at, _listeners.Length - at - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke()
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i]();
        }
    }

    internal void CopyListenersFrom(UiEvent other) => _listeners = other._listeners;
}
