using System.Numerics;
using Quorvane.Engine.Input;
using Quorvane.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvane.Engine.Raylib.Input;

/// <summary>
/// The mouse as the pointer, in canvas units through the letterbox; the Left and Right arrows drag too: a key press
/// puts the pointer down at the canvas centre and holding the key slides it sideways at a steady rate until release.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private bool _keyDrag;
    private Vector2 _keyPointer;

    /// <summary>Canvas units per second the arrow keys slide the pointer.</summary>
    public float KeyDragSpeed { get; set; } = 900f;

    public bool HasFocus => IsWindowFocused();

    public void Poll(PointerInput pointer)
    {
        pointer.Back = IsKeyPressed(KeyboardKey.Escape);
        var lb = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
        var mouse = lb.WindowToCanvas(GetMousePosition());
        var mouseDown = IsMouseButtonPressed(MouseButton.Left);
        var mouseHeld = IsMouseButtonDown(MouseButton.Left);
        var mouseUp = IsMouseButtonReleased(MouseButton.Left);
        if (!_keyDrag && (mouseDown || mouseHeld || mouseUp))
        {
            pointer.Set(mouseDown, mouseHeld, mouseUp, mouse);
            return;
        }

        var direction = (IsKeyDown(KeyboardKey.Right) ? 1 : 0) - (IsKeyDown(KeyboardKey.Left) ? 1 : 0);
        var keyHeld = IsKeyDown(KeyboardKey.Right) || IsKeyDown(KeyboardKey.Left);
        if (keyHeld)
        {
            var first = !_keyDrag;
            if (first)
            {
                _keyDrag = true;
                _keyPointer = Letterbox.PortraitCanvas / 2;
            }
            else
            {
                _keyPointer.X += direction * KeyDragSpeed * GetFrameTime();
            }

            pointer.Set(first, true, false, _keyPointer);
            return;
        }

        if (_keyDrag)
        {
            _keyDrag = false;
            pointer.Set(false, false, true, _keyPointer);
            return;
        }

        pointer.Set(false, false, false, mouse);
    }
}
