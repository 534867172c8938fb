using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvane.Engine.Raylib.Window;

/// <summary>
/// The keys pressed since the last look at the window's events, read from the window library's queue of presses: a
/// tap whose press and release fall between two looks (a quick tap, a slow frame) still counts. Read once per look;
/// the window's own keys (F11, Alt+Enter, F12) are told apart from the game's.
/// </summary>
internal sealed class WindowKeys
{
    private readonly List<KeyboardKey> _keys = new(16);

    /// <summary>F11 or Alt+Enter: fullscreen on or off.</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>F12: a screenshot.</summary>
    public bool Screenshot { get; private set; }

    /// <summary>A key that is not one of the window's own.</summary>
    public bool Other { get; private set; }

    /// <summary>Empties the queue of presses of the last look at the events.</summary>
    public void Take()
    {
        _keys.Clear();
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            _keys.Add((KeyboardKey)key);
        }

        (Fullscreen, Screenshot, Other) = Classify(_keys, IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt));
    }

    /// <summary>
    /// What a batch of presses asks for, in the order they came; <paramref name="altHeld"/> is whether Alt is down
    /// now. An Alt pressed earlier in the batch counts as held for an Enter after it (a tap of Alt+Enter comes whole).
    /// </summary>
    public static (bool Fullscreen, bool Screenshot, bool Other) Classify(IReadOnlyList<KeyboardKey> keys, bool altHeld)
    {
        // Indexed, not foreach: read every frame, an interface's enumerator would be garbage.
        bool fullscreen = false, screenshot = false, other = false, alt = altHeld;
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            switch (key)
            {
                case KeyboardKey.LeftAlt or KeyboardKey.RightAlt:
                    alt = true;
                    break;
                case KeyboardKey.F11:
                    fullscreen = true;
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt:
                    fullscreen = true;
                    break;
                case KeyboardKey.F12:
                    screenshot = true;
                    break;
                default:
                    other = true;
                    break;
            }
        }

        return (fullscreen, screenshot, other);
    }
}
