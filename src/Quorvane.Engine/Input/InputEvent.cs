using System.Numerics;

namespace Quorvane.Engine.Input;

/// <summary>One thing the player did between two frames, in the order it happened.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key, PadButton Button, bool Shift, bool Repeat, float Value)
{
    /// <summary>The pointer moved to a canvas point.</summary>
    public static InputEvent PointerMove(Vector2 at) => new(InputEventKind.PointerMove, at, Key.None, default, false, false, 0f);

    public static InputEvent PointerDown(Vector2 at) => new(InputEventKind.PointerDown, at, Key.None, default, false, false, 0f);

    public static InputEvent PointerUp(Vector2 at) => new(InputEventKind.PointerUp, at, Key.None, default, false, false, 0f);

    /// <param name="repeat">Sent again by the keyboard while the key stays down.</param>
    public static InputEvent KeyDown(Key key, bool shift = false, bool repeat = false) => new(InputEventKind.KeyDown, default, key, default, shift, repeat, 0f);

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, default, key, default, false, false, 0f);

    public static InputEvent PadDown(PadButton button) => new(InputEventKind.PadButtonDown, default, Key.None, button, false, false, 0f);

    public static InputEvent PadUp(PadButton button) => new(InputEventKind.PadButtonUp, default, Key.None, button, false, false, 0f);

    /// <summary>The left stick's sideways tilt, −1 (left) to 1 (right).</summary>
    public static InputEvent PadStick(float tilt) => new(InputEventKind.PadStick, default, Key.None, default, false, false, tilt);

    public static InputEvent PadConnected() => new(InputEventKind.PadConnected, default, Key.None, default, false, false, 0f);

    public static InputEvent PadDisconnected() => new(InputEventKind.PadDisconnected, default, Key.None, default, false, false, 0f);
}
