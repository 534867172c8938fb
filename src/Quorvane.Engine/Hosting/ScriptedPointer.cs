using System.Numerics;
using Quorvane.Engine.Input;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// The input a test drives: the pointer (press, move, release), keys and a pad. Each call adds its events, in order,
/// for the next frame to take; several calls before one frame make events that fell between two frames.
/// </summary>
public sealed class ScriptedPointer : IInputSource
{
    private readonly InputEventQueue _pending = new(4096);
    private Vector2 _position;

    public bool HasFocus { get; set; } = true;

    public bool IsHeld { get; private set; }

    /// <summary>Where the pointer is; setting it moves it there.</summary>
    public Vector2 Position
    {
        get => _position;
        set => MoveTo(value);
    }

    /// <summary>The pointer goes down at <paramref name="position"/>.</summary>
    public void Press(Vector2 position)
    {
        _position = position;
        _pending.Add(InputEvent.PointerDown(position));
        IsHeld = true;
    }

    public void MoveTo(Vector2 position)
    {
        _position = position;
        _pending.Add(InputEvent.PointerMove(position));
    }

    /// <summary>The pointer goes up where it is.</summary>
    public void Release()
    {
        if (IsHeld)
        {
            _pending.Add(InputEvent.PointerUp(_position));
            IsHeld = false;
        }
    }

    public void KeyDown(Key key, bool shift = false) => _pending.Add(InputEvent.KeyDown(key, shift));

    public void KeyUp(Key key) => _pending.Add(InputEvent.KeyUp(key));

    /// <summary>A key pressed and let go before the next frame.</summary>
    public void Tap(Key key, bool shift = false)
    {
        KeyDown(key, shift);
        KeyUp(key);
    }

    public void PadDown(PadButton button) => _pending.Add(InputEvent.PadDown(button));

    public void PadUp(PadButton button) => _pending.Add(InputEvent.PadUp(button));

    /// <summary>A pad button pressed and let go before the next frame.</summary>
    public void PadTap(PadButton button)
    {
        PadDown(button);
        PadUp(button);
    }

    /// <summary>The left stick tilted sideways, −1 to 1.</summary>
    public void PadStick(float tilt) => _pending.Add(InputEvent.PadStick(tilt));

    public void PadPlugged(bool connected) => _pending.Add(connected ? InputEvent.PadConnected() : InputEvent.PadDisconnected());

    /// <summary>Adds an event as it is.</summary>
    public void Add(in InputEvent e) => _pending.Add(e);

    public void Poll(InputEventQueue events)
    {
        while (_pending.TryTake(out var e))
        {
            events.Add(e);
        }
    }
}
