using Quorvane.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvane.Engine.Raylib.Window;

/// <summary>
/// The window's input as the game sees it around a pause: while the press that resumed is held, the window's input is
/// still read (so whatever it queued is used up) and the game is handed an idle pointer instead; a frame after
/// everything is let go, the window's input passes through again.
/// </summary>
internal sealed class ResumeInput : IInputSource
{
    // Keys that do something in the game: held after resuming, they must not start a drag or press a button later.
    private static readonly KeyboardKey[] GameKeys =
    {
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Enter, KeyboardKey.KpEnter,
        KeyboardKey.Space, KeyboardKey.Escape, KeyboardKey.Tab,
    };

    private readonly IInputSource _window;
    private readonly PauseGate _gate;
    private readonly Func<bool> _othersHeld;
    private readonly PointerInput _dropped = new();

    /// <param name="othersHeld">Whether anything besides the pointer is held (keys, pad buttons); the window's own by default.</param>
    public ResumeInput(IInputSource window, PauseGate gate, Func<bool>? othersHeld = null)
    {
        _window = window;
        _gate = gate;
        _othersHeld = othersHeld ?? AnyHeld;
    }

    public bool HasFocus => _window.HasFocus;

    public void Poll(PointerInput pointer)
    {
        if (!_gate.BlanksInput)
        {
            _window.Poll(pointer);
            return;
        }

        _window.Poll(_dropped);
        _gate.Step(inFront: true, pressed: false, held: _dropped.Held || _dropped.Down || _othersHeld());
        // A drag that was held when the window went away ends here, as if let go where it was.
        pointer.Set(false, false, pointer.Held, pointer.Position);
        pointer.Back = false;
    }

    /// <summary>A mouse button, a game key or a pad button is down.</summary>
    public static bool AnyHeld()
    {
        if (IsMouseButtonDown(MouseButton.Left) || IsMouseButtonDown(MouseButton.Right) || IsMouseButtonDown(MouseButton.Middle))
        {
            return true;
        }

        foreach (var key in GameKeys)
        {
            if (IsKeyDown(key))
            {
                return true;
            }
        }

        for (var pad = 0; pad < 4; pad++)
        {
            if (!IsGamepadAvailable(pad))
            {
                continue;
            }

            for (var button = GamepadButton.LeftFaceUp; button <= GamepadButton.RightThumb; button++)
            {
                if (IsGamepadButtonDown(pad, button))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The player pressed a mouse button or a pad button since the last look at the events (keys: <see cref="WindowKeys"/>).</summary>
    public static bool AnyButtonPressed()
    {
        if (IsMouseButtonPressed(MouseButton.Left) || IsMouseButtonPressed(MouseButton.Right) || IsMouseButtonPressed(MouseButton.Middle))
        {
            return true;
        }

        for (var pad = 0; pad < 4; pad++)
        {
            if (!IsGamepadAvailable(pad))
            {
                continue;
            }

            for (var button = GamepadButton.LeftFaceUp; button <= GamepadButton.RightThumb; button++)
            {
                if (IsGamepadButtonPressed(pad, button))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
