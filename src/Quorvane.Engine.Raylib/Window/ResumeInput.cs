using Quorvane.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvane.Engine.Raylib.Window;

/// <summary>
/// The window's input as the game sees it around a pause: while the press that resumed is held, the window's events
/// are still taken (so nothing they queued reaches the game later) and only the releases among them are handed on, so
/// nothing held before the pause stays held after it; a frame after everything is let go, the events pass again.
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
    private readonly PointerInput _game;
    private readonly Func<bool> _held;
    private readonly InputEventQueue _taken = new(1024);

    /// <param name="game">The pointer as the game last saw it: one still held is let go where it was.</param>
    /// <param name="held">Whether anything is held (mouse buttons, keys, pad buttons); the window's own by default.</param>
    public ResumeInput(IInputSource window, PauseGate gate, PointerInput game, Func<bool>? held = null)
    {
        _window = window;
        _gate = gate;
        _game = game;
        _held = held ?? AnyHeld;
    }

    public bool HasFocus => _window.HasFocus;

    public void Poll(InputEventQueue events)
    {
        if (!_gate.BlanksInput)
        {
            _window.Poll(events);
            return;
        }

        _taken.Clear();
        _window.Poll(_taken);
        while (_taken.TryTake(out var e))
        {
            if (e.Kind is InputEventKind.PointerUp or InputEventKind.KeyUp or InputEventKind.PadButtonUp or InputEventKind.PadDisconnected)
            {
                events.Add(e);
            }
        }

        // A drag that was held when the window went away ends here, as if let go where it was.
        if (_game.Held)
        {
            events.Add(InputEvent.PointerUp(_game.Position));
        }

        _gate.Step(inFront: true, pressed: false, held: _held());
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

        return AnyPadButton(pressed: false);
    }

    /// <summary>The player pressed a mouse button or a pad button since the last look at the events (keys: <see cref="WindowKeys"/>).</summary>
    public static bool AnyButtonPressed()
    {
        if (IsMouseButtonPressed(MouseButton.Left) || IsMouseButtonPressed(MouseButton.Right) || IsMouseButtonPressed(MouseButton.Middle))
        {
            return true;
        }

        return AnyPadButton(pressed: true);
    }

    // A button of any pad plugged in: down now, or gone down since the last look.
    private static bool AnyPadButton(bool pressed)
    {
        for (var pad = 0; pad < 4; pad++)
        {
            if (!IsGamepadAvailable(pad))
            {
                continue;
            }

            for (var button = GamepadButton.LeftFaceUp; button <= GamepadButton.RightThumb; button++)
            {
                if (pressed ? IsGamepadButtonPressed(pad, button) : IsGamepadButtonDown(pad, button))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
