using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorvane.Engine.Input;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvane.Engine.Raylib.Input;

/// <summary>
/// The window's mouse, keys and first gamepad as ordered input events, the pointer in canvas units through the
/// letterbox.
/// <para>
/// Mouse buttons, moves and keys come from GLFW's own callbacks, set on raylib's window next to raylib's (which are
/// still called, so raylib's state stays right): raylib samples the mouse buttons once a frame, so a press and a
/// release between two frames would cancel out, and its key state loses a key tapped between two frames. Our raylib
/// build links GLFW in without exporting it, so the functions are found in the library's symbol table; where that
/// fails (a stripped build) the input falls back to raylib's sampled state, with its queue of pressed keys.
/// The pad is read from raylib's gamepad state once a frame (GLFW polls pads too); pads may come and go.
/// </para>
/// </summary>
public sealed unsafe class RaylibInput : IInputSource
{
    private const int GlfwRelease = 0;
    private const int GlfwPress = 1;
    private const int GlfwRepeat = 2;
    private const int GlfwShift = 0x0001;
    private const int GlfwAlt = 0x0004;
    private const int MaxPads = 4;

    /// <summary>What the input needs of raylib's library: the GLFW functions, raylib's own callbacks, an exported anchor.</summary>
    internal static readonly string[] Needed =
    {
        "GetWindowHandle", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback",
        "MouseButtonCallback", "MouseCursorPosCallback", "KeyCallback",
    };

    private static readonly (GamepadButton Raylib, PadButton Pad)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    };

    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
    };

    // The one hooked input: GLFW's callbacks are plain functions.
    private static RaylibInput? _hooked;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> _raylibCursor;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKey;

    private readonly InputEventQueue _pending = new(1024);
    private int _pad = -1;
    private float _tilt;
    private bool _wasDown;

    /// <param name="log">Says which way the input is read.</param>
    public RaylibInput(Log? log = null)
    {
        Ordered = Hook(this, out var why);
        if (log is not null)
        {
            if (Ordered)
            {
                log.Info("Input: mouse and keys as ordered events (GLFW callbacks)");
            }
            else
            {
                log.Warning($"Input: mouse and keys sampled once a frame ({why}); a click shorter than a frame may be lost");
            }
        }
    }

    /// <summary>True when the mouse and keys arrive as events; false when they are sampled each frame.</summary>
    public bool Ordered { get; }

    /// <summary>Events lost to a full queue (a source that nothing polls, as while the bot plays).</summary>
    public long Dropped => _pending.Dropped;

    public bool HasFocus => IsWindowFocused();

    public void Poll(InputEventQueue events)
    {
        if (!Ordered)
        {
            Sample();
        }

        PollPad();
        while (_pending.TryTake(out var e))
        {
            events.Add(e);
        }
    }

    /// <summary>
    /// Drops what came in since the last poll, for a host that does not run the game meanwhile (a pause): true when it
    /// held a press, a key or a pad button going down, the player's sign to go on. Releases stay, so nothing held
    /// before the pause stays held after it.
    /// </summary>
    public bool DiscardPending()
    {
        if (!Ordered)
        {
            Sample();
        }

        PollPad();
        var pressed = false;
        for (var n = _pending.Count; n > 0 && _pending.TryTake(out var e); n--)
        {
            pressed |= e.Kind is InputEventKind.PointerDown or InputEventKind.KeyDown or InputEventKind.PadButtonDown;
            if (e.Kind is InputEventKind.PointerUp or InputEventKind.KeyUp or InputEventKind.PadButtonUp or InputEventKind.PadStick or InputEventKind.PadDisconnected)
            {
                _pending.Add(e);
            }
        }

        return pressed;
    }

    /// <summary>A window point (as raylib reports the mouse) in canvas units.</summary>
    private static Vector2 ToCanvas(Vector2 window) => Letterbox.Fit(GetScreenWidth(), GetScreenHeight()).WindowToCanvas(window);

    private static Key KeyOf(int glfwKey)
    {
        foreach (var (raylib, key) in Keys)
        {
            if ((int)raylib == glfwKey)
            {
                return key;
            }
        }

        return Key.None;
    }

    private void Sample()
    {
        var at = ToCanvas(GetMousePosition());
        var delta = GetMouseDelta();
        if (delta.X != 0f || delta.Y != 0f)
        {
            _pending.Add(InputEvent.PointerMove(at));
        }

        var down = IsMouseButtonDown(MouseButton.Left);
        if (down != _wasDown)
        {
            _pending.Add(down ? InputEvent.PointerDown(at) : InputEvent.PointerUp(at));
            _wasDown = down;
        }

        // Presses come queued (a tap between frames counts); releases as sampled.
        var shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        var alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        for (var k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            if (KeyOf(k) is var key and not Key.None && !(key == Key.Enter && alt))
            {
                _pending.Add(InputEvent.KeyDown(key, shift));
            }
        }

        foreach (var (raylib, key) in Keys)
        {
            if (IsKeyReleased(raylib))
            {
                _pending.Add(InputEvent.KeyUp(key));
            }
        }
    }

    private void PollPad()
    {
        if (_pad >= 0 && !IsGamepadAvailable(_pad))
        {
            _pad = -1;
            _tilt = 0f;
            _pending.Add(InputEvent.PadDisconnected());
        }

        if (_pad < 0)
        {
            for (var i = 0; i < MaxPads && _pad < 0; i++)
            {
                if (IsGamepadAvailable(i))
                {
                    _pad = i;
                    _pending.Add(InputEvent.PadConnected());
                }
            }

            if (_pad < 0)
            {
                return;
            }
        }

        foreach (var (raylib, pad) in PadButtons)
        {
            if (IsGamepadButtonPressed(_pad, raylib))
            {
                _pending.Add(InputEvent.PadDown(pad));
            }
            else if (IsGamepadButtonReleased(_pad, raylib))
            {
                _pending.Add(InputEvent.PadUp(pad));
            }
        }

        var tilt = GetGamepadAxisMovement(_pad, GamepadAxis.LeftX);
        if (MathF.Abs(tilt - _tilt) > 0.01f)
        {
            _tilt = tilt;
            _pending.Add(InputEvent.PadStick(tilt));
        }
    }

    private static bool Hook(RaylibInput input, out string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            why = "GLFW is reached only on Linux";
            return false;
        }

        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, "GetWindowHandle");
            var path = ElfSymbols.MappedFile(anchor);
            if (path is null)
            {
                why = "the raylib library's file was not found";
                return false;
            }

            var symbols = ElfSymbols.Functions(path, Needed);
            foreach (var name in Needed)
            {
                if (!symbols.ContainsKey(name))
                {
                    why = $"{Path.GetFileName(path)} has no symbol {name}";
                    return false;
                }
            }

            var baseAddress = (nint)((ulong)anchor - symbols["GetWindowHandle"]);
            nint At(string name) => (nint)((ulong)baseAddress + symbols[name]);
            var currentContext = (delegate* unmanaged[Cdecl]<nint>)At("glfwGetCurrentContext");
            var window = currentContext();
            if (window == 0)
            {
                why = "no current GLFW window";
                return false;
            }

            var setButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)At("glfwSetMouseButtonCallback");
            var setCursor = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)At("glfwSetCursorPosCallback");
            var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)At("glfwSetKeyCallback");

            // Each set returns the callback it replaced: raylib's own, or the symbols were not what they say.
            var button = setButton(window, &OnButton);
            if ((nint)button != At("MouseButtonCallback"))
            {
                setButton(window, button);
                why = "the mouse button callback found was not raylib's";
                return false;
            }

            var cursor = setCursor(window, &OnCursor);
            var key = setKey(window, &OnKey);
            if ((nint)cursor != At("MouseCursorPosCallback") || (nint)key != At("KeyCallback"))
            {
                setButton(window, button);
                setCursor(window, cursor);
                setKey(window, key);
                why = "the cursor or key callback found was not raylib's";
                return false;
            }

            _raylibButton = button;
            _raylibCursor = cursor;
            _raylibKey = key;
            _hooked = input;
            why = "";
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or OverflowException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        _raylibButton(window, button, action, mods);
        if (_hooked is { } input && button == 0 && action is GlfwPress or GlfwRelease)
        {
            var at = ToCanvas(GetMousePosition());
            input._pending.Add(action == GlfwPress ? InputEvent.PointerDown(at) : InputEvent.PointerUp(at));
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCursor(nint window, double x, double y)
    {
        _raylibCursor(window, x, y);
        _hooked?._pending.Add(InputEvent.PointerMove(ToCanvas(GetMousePosition())));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        _raylibKey(window, key, scancode, action, mods);
        if (_hooked is not { } input || KeyOf(key) is not (var k and not Key.None))
        {
            return;
        }

        // Alt+Enter is the window's fullscreen key, never the game's Enter.
        if (k == Key.Enter && (mods & GlfwAlt) != 0 && action != GlfwRelease)
        {
            return;
        }

        input._pending.Add(action switch
        {
            GlfwPress => InputEvent.KeyDown(k, (mods & GlfwShift) != 0),
            GlfwRepeat => InputEvent.KeyDown(k, (mods & GlfwShift) != 0, repeat: true),
            _ => InputEvent.KeyUp(k),
        });
    }
}
