using System.Numerics;
using Quorvane.Engine.Input;

namespace Quorvane.Engine.UI;

/// <summary>
/// Keyboard and pad focus: which button Enter, Space or the pad's A presses, shown by a ring around it.
/// <para>
/// The buttons in reach are the active, interactable ones with something to do, each the topmost control at its own
/// centre (so a panel over another takes the focus to itself), in reading order: top to bottom, then left to right.
/// Tab, Down and the d-pad's down move to the next, Shift+Tab, Up and d-pad up to the one before, round the ends.
/// The ring shows once such a key is used and hides when the pointer moves; a press of the pointer also drops the
/// focus. When the focused button goes out of reach while the ring shows (its panel closed), the first in reach
/// takes the focus. The focus is not the event system's selection: it never keeps a drag from the game.
/// </para>
/// </summary>
public sealed class FocusRing
{
    private readonly UiSystem _ui;
    private readonly List<Entry> _entries = new();
    private readonly List<Button> _order = new();
    private Button? _focused;
    private bool _visible;

    internal FocusRing(UiSystem ui) => _ui = ui;

    /// <summary>The focused button, or null; one gone or no longer interactable reads as null.</summary>
    public Button? Focused => Core.GameObject.Alive(_focused) && _focused!.IsInteractable ? _focused : null;

    /// <summary>The ring shows (on <see cref="Focused"/>).</summary>
    public bool Visible => _visible && Focused is not null;

    /// <summary>The button the ring is drawn around this frame, or null.</summary>
    public Button? Target => _visible ? Focused : null;

    /// <summary>The buttons in reach now, in the order focus moves through them.</summary>
    public IReadOnlyList<Button> InReach()
    {
        Collect();
        return _order;
    }

    /// <summary>Puts the focus on <paramref name="button"/> and shows the ring (null clears it).</summary>
    public void Focus(Button? button)
    {
        _focused = button;
        _visible = button is not null;
    }

    internal void Process(PointerInput input)
    {
        // Playing (a drag of the keys or the pad too) hides the ring until a panel's key is used again.
        if (input.Moved || input.Down)
        {
            _visible = false;
            if (input.Down && !input.IsDrag)
            {
                _focused = null;
            }
        }

        var steps = input.FocusSteps;
        if (steps == 0 && !input.Activate && !input.PadActivate && !_visible)
        {
            return;
        }

        if (_ui.Current is null)
        {
            // No event system: the interface takes nothing, the pad's A still drags.
            if (input.PadActivate)
            {
                input.StartPadDrag();
            }

            return;
        }

        Collect();
        var at = _focused is null ? -1 : _order.IndexOf(_focused);
        if (steps != 0)
        {
            if (_order.Count == 0)
            {
                Focus(null);
            }
            else
            {
                at = at < 0 ? (steps > 0 ? steps - 1 : _order.Count + steps) : at + steps;
                at %= _order.Count;
                if (at < 0)
                {
                    at += _order.Count;
                }

                Focus(_order[at]);
            }
        }
        else if (_visible && at < 0)
        {
            Focus(_order.Count > 0 ? _order[0] : null);
            at = _order.Count > 0 ? 0 : -1;
        }

        if (!input.Activate && !input.PadActivate)
        {
            return;
        }

        if (_visible && at >= 0)
        {
            input.Activate = false;
            input.PadActivate = false;
            _order[at].OnClick.Invoke();
            return;
        }

        if (input.Activate && _order.Count > 0)
        {
            // Enter with no ring shows it on the first button; the next Enter presses.
            Focus(_order[0]);
        }

        if (input.PadActivate)
        {
            input.StartPadDrag();
        }
    }

    private void Collect()
    {
        _entries.Clear();
        _order.Clear();
        var nodes = _ui.Layout();
        for (var i = 0; i < nodes.Length; i++)
        {
            ref readonly var n = ref nodes[i];
            if (n.Button is not { IsInteractable: true, IsDestroyed: false } b || b.OnClick.ListenerCount == 0)
            {
                continue;
            }

            var centre = n.Rect.Center;
            if (UiSystem.ButtonFor(UiSystem.Raycast(nodes, centre)) == b)
            {
                _entries.Add(new Entry(b, centre, n.Rect.Height));
            }
        }

        SortReadingOrder(_entries);
        for (var i = 0; i < _entries.Count; i++)
        {
            _order.Add(_entries[i].Button);
        }
    }

    /// <summary>Top to bottom; centres less than half a button's height apart share a row, read left to right.</summary>
    private static void SortReadingOrder(List<Entry> entries)
    {
        // Insertion sorts: a panel holds a handful of buttons, and nothing is allocated.
        for (var i = 1; i < entries.Count; i++)
        {
            var e = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].Centre.Y > e.Centre.Y)
            {
                entries[j + 1] = entries[j];
                j--;
            }

            entries[j + 1] = e;
        }

        for (var start = 0; start < entries.Count;)
        {
            var end = start + 1;
            var rowTop = entries[start];
            while (end < entries.Count && entries[end].Centre.Y - rowTop.Centre.Y <= MathF.Min(rowTop.Height, entries[end].Height) / 2f)
            {
                end++;
            }

            for (var i = start + 1; i < end; i++)
            {
                var e = entries[i];
                var j = i - 1;
                while (j >= start && entries[j].Centre.X > e.Centre.X)
                {
                    entries[j + 1] = entries[j];
                    j--;
                }

                entries[j + 1] = e;
            }

            start = end;
        }
    }

    private readonly record struct Entry(Button Button, Vector2 Centre, float Height);
}
