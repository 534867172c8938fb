using System.Numerics;

namespace Quorvane.Engine.Input;

/// <summary>
/// The input of this frame: the primary pointer in canvas units (1080 × 1920, origin top left, y down), the keys and
/// the pad, read from the ordered events a source collected since the last frame.
/// <para>
/// Events are taken in order, one pointer change per frame: a press ends what the frame takes of the pointer (its
/// moves and its release wait for the next frame), and a release that follows a move while held waits too. So a
/// click made between two frames is a press in one frame and a release in the next, and a drag whose moves all fell
/// in one frame is still held for a frame with its whole movement.
/// </para>
/// <para>
/// The Left and Right arrows, the pad's d-pad sideways and its left stick drag too: the pointer goes down at the
/// canvas centre and slides sideways while they are held, at <see cref="DragSpeed"/> (the stick by its tilt), and
/// stays held for at least one frame after its press, so even a tap starts a run. A pointer already held wins.
/// </para>
/// </summary>
public sealed class PointerInput
{
    private uint _keysHeld;
    private uint _keysPressed;
    private uint _padHeld;
    private uint _padPressed;
    private Vector2 _pointer;
    private bool _dragging;
    private int _dragHeldFrames;
    private Vector2 _dragAt;
    private bool _padDrag;
    private bool _heldMoveBefore;

    public bool Down { get; set; }

    public bool Held { get; set; }

    public bool Up { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>The back key (Esc, or the pad's B) went down this frame.</summary>
    public bool Back { get; set; }

    /// <summary>The press held now (or released this frame) is the keys' or the pad's drag, not a pointer's.</summary>
    public bool IsDrag { get; private set; }

    /// <summary>The pointer itself moved this frame.</summary>
    public bool Moved { get; private set; }

    /// <summary>Focus moves asked for this frame: one forward per Tab, Down or d-pad down; one back per Shift+Tab, Up or d-pad up.</summary>
    public int FocusSteps { get; set; }

    /// <summary>Enter or Space went down this frame.</summary>
    public bool Activate { get; set; }

    /// <summary>The pad's A went down this frame: it presses the focused button, or else drags (<see cref="StartPadDrag"/>).</summary>
    public bool PadActivate { get; set; }

    /// <summary>The pad's Start went down this frame: the player asks for a pause.</summary>
    public bool PauseRequested { get; private set; }

    /// <summary>Raised while the frame reads its input, when the pad's Start goes down.</summary>
    public event Action? PauseAsked;

    /// <summary>A pad is plugged in now.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The left stick's sideways tilt, −1 to 1.</summary>
    public float PadTilt { get; private set; }

    /// <summary>Canvas units per second the keys (and the stick at full tilt) slide the pointer.</summary>
    public float DragSpeed { get; set; } = 900f;

    /// <summary>Stick tilt that counts as none.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    public bool KeyHeld(Key key) => (_keysHeld & Bit((int)key)) != 0;

    /// <summary>The key went down this frame (released again in it or not).</summary>
    public bool KeyPressed(Key key) => (_keysPressed & Bit((int)key)) != 0;

    public bool PadHeld(PadButton button) => (_padHeld & Bit((int)button)) != 0;

    public bool PadPressed(PadButton button) => (_padPressed & Bit((int)button)) != 0;

    /// <summary>Set a pointer state for this frame.</summary>
    public void Set(bool down, bool held, bool up, Vector2 position)
    {
        Down = down;
        Held = held;
        Up = up;
        Position = position;
        _pointer = position;
    }

    /// <summary>The stick's share of the full drag speed: nothing inside the dead zone, growing with the tilt beyond it.</summary>
    public static float StickSpeed(float tilt, float deadZone)
    {
        var magnitude = MathF.Abs(tilt);
        if (magnitude <= deadZone || deadZone >= 1f)
        {
            return 0f;
        }

        var t = MathF.Min(1f, (magnitude - deadZone) / (1f - deadZone));
        return MathF.Sign(tilt) * t * t;
    }

    /// <summary>The pad's A found no focused button: it drags as a held arrow does, from the canvas centre, while it stays down.</summary>
    public void StartPadDrag()
    {
        _padDrag = true;
        if (!_dragging && !Held)
        {
            BeginDrag();
        }
    }

    /// <summary>Takes this frame's events from <paramref name="events"/>, leaving those that belong to the next frame.</summary>
    internal void Consume(InputEventQueue events, float realDelta)
    {
        if (!_dragging && IsDrag)
        {
            // The drag ended last frame: the pointer is back where the mouse is.
            IsDrag = false;
            Position = _pointer;
        }

        bool pressed = false, released = false, heldMove = false;
        while (events.TryPeek(out var e) && Takes(in e, pressed, released, heldMove))
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    if (e.Position != _pointer)
                    {
                        _pointer = e.Position;
                        Moved = true;
                        if (!_dragging)
                        {
                            heldMove |= Held;
                            Position = e.Position;
                        }
                    }

                    break;
                case InputEventKind.PointerDown:
                    pressed = true;
                    _pointer = e.Position;
                    if (!_dragging)
                    {
                        Down = true;
                        Held = true;
                        Position = e.Position;
                    }

                    break;
                case InputEventKind.PointerUp:
                    released = true;
                    _pointer = e.Position;
                    if (!_dragging && Held)
                    {
                        Up = true;
                        Held = false;
                        Position = e.Position;
                    }

                    break;
                default:
                    TakeKeyOrPad(in e);
                    break;
            }

            events.Skip();
        }

        _heldMoveBefore = heldMove;
        StepDrag(realDelta, released);
    }

    /// <summary>Whether <paramref name="e"/> still belongs to this frame, after what the frame took of the pointer so far.</summary>
    private bool Takes(in InputEvent e, bool pressed, bool released, bool heldMove) => e.Kind switch
    {
        InputEventKind.PointerMove => !pressed,
        InputEventKind.PointerDown => !pressed && !released,
        InputEventKind.PointerUp => !pressed && !(Held && !_dragging && (heldMove || _heldMoveBefore)),
        _ => true,
    };

    private void TakeKeyOrPad(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if (!e.Repeat)
                {
                    _keysHeld |= Bit((int)e.Key);
                    _keysPressed |= Bit((int)e.Key);
                }

                switch (e.Key)
                {
                    case Key.Tab:
                        FocusSteps += e.Shift ? -1 : 1;
                        break;
                    case Key.Up:
                        FocusSteps--;
                        break;
                    case Key.Down:
                        FocusSteps++;
                        break;
                    case Key.Enter or Key.Space:
                        Activate |= !e.Repeat;
                        break;
                    case Key.Escape:
                        Back |= !e.Repeat;
                        break;
                }

                break;
            case InputEventKind.KeyUp:
                _keysHeld &= ~Bit((int)e.Key);
                break;
            case InputEventKind.PadButtonDown:
                _padHeld |= Bit((int)e.Button);
                _padPressed |= Bit((int)e.Button);
                switch (e.Button)
                {
                    case PadButton.A:
                        PadActivate = true;
                        break;
                    case PadButton.B:
                        Back = true;
                        break;
                    case PadButton.Start:
                        PauseRequested = true;
                        PauseAsked?.Invoke();
                        break;
                    case PadButton.DpadUp:
                        FocusSteps--;
                        break;
                    case PadButton.DpadDown:
                        FocusSteps++;
                        break;
                }

                break;
            case InputEventKind.PadButtonUp:
                _padHeld &= ~Bit((int)e.Button);
                break;
            case InputEventKind.PadStick:
                PadTilt = Math.Clamp(e.Value, -1f, 1f);
                break;
            case InputEventKind.PadConnected:
                PadConnected = true;
                break;
            case InputEventKind.PadDisconnected:
                // A pad pulled out lets go of everything it held.
                PadConnected = false;
                _padHeld = 0;
                PadTilt = 0f;
                break;
        }
    }

    private void StepDrag(float realDelta, bool pointerReleased)
    {
        var right = Sideways(Key.Right, PadButton.DpadRight);
        var left = Sideways(Key.Left, PadButton.DpadLeft);
        var stick = StickSpeed(PadTilt, StickDeadZone);
        var padDrag = _padDrag && (PadHeld(PadButton.A) || PadPressed(PadButton.A));
        var wanted = right || left || stick != 0f || padDrag;
        if (!padDrag && !_dragging)
        {
            _padDrag = false;
        }

        if (_dragging)
        {
            if (wanted || _dragHeldFrames < 1)
            {
                var direction = Math.Clamp(((right && KeyOrPadHeld(Key.Right, PadButton.DpadRight)) ? 1f : 0f) - ((left && KeyOrPadHeld(Key.Left, PadButton.DpadLeft)) ? 1f : 0f) + stick, -1f, 1f);
                _dragAt.X += direction * DragSpeed * realDelta;
                _dragHeldFrames++;
                Held = true;
                Position = _dragAt;
            }
            else
            {
                _dragging = false;
                _padDrag = false;
                Up = true;
                Held = false;
                Position = _dragAt;
            }
        }
        else if (wanted && !Held && !pointerReleased)
        {
            BeginDrag();
        }
    }

    private void BeginDrag()
    {
        _dragging = true;
        _dragHeldFrames = 0;
        _dragAt = UI.Canvas.ReferenceSize / 2;
        IsDrag = true;
        Down = true;
        Held = true;
        Position = _dragAt;
    }

    private bool Sideways(Key key, PadButton button) =>
        KeyHeld(key) || KeyPressed(key) || PadHeld(button) || PadPressed(button);

    private bool KeyOrPadHeld(Key key, PadButton button) => KeyHeld(key) || PadHeld(button);

    private static uint Bit(int index) => 1u << index;

    internal void EndFrame()
    {
        Down = false;
        Up = false;
        Back = false;
        Moved = false;
        FocusSteps = 0;
        Activate = false;
        PadActivate = false;
        PauseRequested = false;
        _keysPressed = 0;
        _padPressed = 0;
    }
}
