using System.Numerics;
using Quorvane.Engine.Input;

namespace Quorvane.Engine.Hosting;

/// <summary>A pointer driven by a test: press, hold, move and release, one frame at a time.</summary>
public sealed class ScriptedPointer : IInputSource
{
    private bool _downNext;
    private bool _upNext;

    public bool HasFocus { get; set; } = true;

    public bool IsHeld { get; private set; }

    public Vector2 Position { get; set; }

    /// <summary>The pointer goes down at <paramref name="position"/> in the next frame.</summary>
    public void Press(Vector2 position)
    {
        Position = position;
        _downNext = true;
        IsHeld = true;
    }

    public void MoveTo(Vector2 position) => Position = position;

    /// <summary>The pointer goes up in the next frame.</summary>
    public void Release()
    {
        if (IsHeld)
        {
            _upNext = true;
            IsHeld = false;
        }
    }

    public void Poll(PointerInput pointer)
    {
        // A press comes first; its release no earlier than the frame after, as on a real device.
        var down = _downNext;
        _downNext = false;
        var up = !down && _upNext;
        if (up)
        {
            _upNext = false;
        }

        pointer.Set(down, IsHeld, up, Position);
    }
}
