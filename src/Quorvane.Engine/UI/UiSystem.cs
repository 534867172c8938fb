using System.Numerics;
using System.Runtime.InteropServices;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;

namespace Quorvane.Engine.UI;

/// <summary>
/// The interface of the world: its canvases, their layout in draw order, hit testing, and the pointer routing of the
/// current <see cref="EventSystem"/> (run when the frame polls its input, before Start and Update).
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<EventSystem> _eventSystems = new();
    private readonly List<UiNode> _nodes = new();

    internal UiSystem(World world)
    {
        _world = world;
        Focus = new FocusRing(this);
    }

    /// <summary>The keyboard and pad focus, kept across scene loads (a new scene's buttons take it in turn).</summary>
    public FocusRing Focus { get; }

    /// <summary>The first enabled event system on an active object, or null.</summary>
    public EventSystem? Current
    {
        get
        {
            for (var i = 0; i < _eventSystems.Count; i++)
            {
                var es = _eventSystems[i];
                if (!es.IsDestroyed && es.IsActiveAndEnabled)
                {
                    return es;
                }
            }

            return null;
        }
    }

    /// <summary>Every canvas of the world, active or not, in creation order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>
    /// Lays out every active canvas and returns its objects in draw order: canvases by sort order, each tree parent
    /// first, children in order, so what comes later is drawn on top. The span is valid until the next call.
    /// </summary>
    /// <summary>The nodes of the last <see cref="Layout"/>, not laid out again.</summary>
    public ReadOnlySpan<UiNode> LastLayout => CollectionsMarshal.AsSpan(_nodes);

    public ReadOnlySpan<UiNode> Layout()
    {
        _nodes.Clear();
        SortCanvases();
        for (var i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            Visit(canvas.Transform, canvas, Vector2.Zero, Vector2.One, Canvas.ReferenceSize, 0);
        }

        return CollectionsMarshal.AsSpan(_nodes);
    }

    /// <summary>The topmost raycast target under a canvas point, or null; points outside the canvas hit nothing.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        if (!Canvas.ReferenceRect.Contains(canvasPoint))
        {
            return null;
        }

        return Raycast(Layout(), canvasPoint);
    }

    /// <summary>The topmost raycast target of laid-out <paramref name="nodes"/> under a canvas point, or null.</summary>
    internal static GameObject? Raycast(ReadOnlySpan<UiNode> nodes, Vector2 canvasPoint)
    {
        if (!Canvas.ReferenceRect.Contains(canvasPoint))
        {
            return null;
        }

        for (var i = nodes.Length - 1; i >= 0; i--)
        {
            ref readonly var n = ref nodes[i];
            if (n.IsRaycastTarget && n.Rect.Contains(canvasPoint) && (n.Image is not { RaycastEllipse: true } || InEllipse(n.Rect, canvasPoint)))
            {
                return n.Object;
            }
        }

        return null;
    }

    /// <summary>True when <paramref name="p"/> lies inside the ellipse inscribed in <paramref name="rect"/>.</summary>
    private static bool InEllipse(UiRect rect, Vector2 p)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return false;
        }

        var dx = (p.X - rect.Center.X) / (rect.Width * 0.5f);
        var dy = (p.Y - rect.Center.Y) / (rect.Height * 0.5f);
        return dx * dx + dy * dy <= 1f;
    }

    /// <summary>The button a press on <paramref name="hit"/> goes to: the nearest enabled Button on it or a parent.</summary>
    public static Button? ButtonFor(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b is not null && b.Enabled)
            {
                return b;
            }
        }

        return null;
    }

    internal void Register(Canvas canvas) => _canvases.Add(canvas);

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(EventSystem es) => _eventSystems.Add(es);

    internal void Unregister(EventSystem es) => _eventSystems.Remove(es);

    internal void ProcessFocus(PointerInput input) => Focus.Process(input);

    internal void ProcessPointer(PointerInput pointer)
    {
        var es = Current;
        if (es is null || (!pointer.Down && !pointer.Up && !(pointer.Held && es.PressedButton is not null)))
        {
            return;
        }

        if (pointer.Down)
        {
            es.PressedButton?.SetPressState(false, false);
            // A key's or pad's drag starts at the middle of the canvas: it turns the tower and presses nothing there.
            var hit = pointer.IsDrag ? null : Raycast(pointer.Position);
            var button = ButtonFor(hit);
            if (button is { IsInteractable: true })
            {
                es.BeginPress(hit, button);
                es.SetSelectedGameObject(button.GameObject);
                button.SetPressState(true, true);
            }
            else
            {
                es.BeginPress(hit, null);
                es.SetSelectedGameObject(null);
            }
        }
        else if (pointer.Held && es.PressedButton is { } held)
        {
            held.SetPressState(true, ButtonFor(Raycast(pointer.Position)) == held);
        }

        if (pointer.Up)
        {
            var pressed = es.PressedButton;
            es.EndPress();
            if (pressed is not null)
            {
                var over = ButtonFor(Raycast(pointer.Position)) == pressed;
                pressed.SetPressState(false, false);
                if (over && pressed.IsInteractable)
                {
                    pressed.OnClick.Invoke();
                }
            }
        }
    }

    /// <summary>
    /// Hands the back key to the topmost active canvas with a back handler (highest sort order, then the latest made)
    /// and clears it, so no behaviour of the frame sees it too. Nothing happens while the key is up.
    /// </summary>
    internal void ProcessBack(PointerInput pointer)
    {
        if (!pointer.Back)
        {
            return;
        }

        Canvas? top = null;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.OnBack is not null && !c.IsDestroyed && c.IsActiveAndEnabled && (top is null || c.SortOrder >= top.SortOrder))
            {
                top = c;
            }
        }

        if (top is null)
        {
            return;
        }

        pointer.Back = false;
        try
        {
            top.OnBack!.Invoke();
        }
        catch (Exception e)
        {
            _world.Log.Error($"Back handler of '{top.GameObject.Name}' failed: {e}");
        }
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || HasCanvasAbove(c))
            {
                continue;
            }

            // Insertion sort: stable, so equal sort orders keep creation order, and no allocation.
            var at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortOrder > c.SortOrder)
            {
                at--;
            }

            _sorted.Insert(at, c);
        }
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    private void Visit(Transform t, Canvas canvas, Vector2 parentOffset, Vector2 parentScale, Vector2 parentSize, int depth)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || !go.IsAlive)
        {
            return;
        }

        Vector2 offset, scale, size;
        var nested = depth > 0 ? go.GetComponent<Canvas>() : null;
        if (depth == 0 || nested is not null)
        {
            // A canvas spans the reference area, nested or not.
            if (nested is { Enabled: false })
            {
                return;
            }

            canvas = nested ?? canvas;
            offset = Vector2.Zero;
            scale = Vector2.One;
            size = Canvas.ReferenceSize;
        }
        else
        {
            RectTransform.Child(t, parentOffset, parentScale, parentSize, out offset, out scale, out size);
        }

        Image? image = null;
        Label? label = null;
        Outline? outline = null;
        Button? button = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image im when !im.IsDestroyed && image is null:
                    image = im;
                    break;
                case Label l when !l.IsDestroyed && label is null:
                    label = l;
                    break;
                case Outline o when !o.IsDestroyed && outline is null:
                    outline = o;
                    break;
                case Button b when !b.IsDestroyed && button is null:
                    button = b;
                    break;
            }
        }

        button?.ApplyTint();
        _nodes.Add(new UiNode(go, canvas, UiRect.FromCorners(offset, offset + scale * size), scale, depth, image, label, outline, button));
        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), canvas, offset, scale, size, depth + 1);
        }
    }
}
