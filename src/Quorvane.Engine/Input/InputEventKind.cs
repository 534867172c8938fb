namespace Quorvane.Engine.Input;

/// <summary>What one input event says happened.</summary>
public enum InputEventKind : byte
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
    PadButtonDown,
    PadButtonUp,

    /// <summary>The pad's left stick moved sideways; its tilt from −1 to 1 is in <see cref="InputEvent.Value"/>.</summary>
    PadStick,
    PadConnected,
    PadDisconnected,
}
