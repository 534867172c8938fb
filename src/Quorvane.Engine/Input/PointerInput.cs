using System.Numerics;

namespace Quorvane.Engine.Input;

/// <summary>The primary pointer this frame, in canvas units (1080 × 1920, origin top left, y down).</summary>
public sealed class PointerInput
{
    public bool Down { get; set; }

    public bool Held { get; set; }

    public bool Up { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>The back key (Esc) went down this frame.</summary>
    public bool Back { get; set; }

    /// <summary>Set a pointer state for this frame.</summary>
    public void Set(bool down, bool held, bool up, Vector2 position)
    {
        Down = down;
        Held = held;
        Up = up;
        Position = position;
    }

    internal void EndFrame()
    {
        Down = false;
        Up = false;
        Back = false;
    }
}
