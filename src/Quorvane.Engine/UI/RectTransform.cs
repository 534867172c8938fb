using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle. Every normalized value here (anchors, pivot)
/// measures from the parent's TOP-LEFT corner, x right and y DOWN, the same way as canvas units and the pointer:
/// (0, 0) is the top left, (1, 1) the bottom right, and a positive <see cref="AnchoredPosition"/>.Y moves the element down.
/// <para>
/// The anchors mark a reference area in the parent (equal anchors: a point; different anchors: a stretched area).
/// The element's size is that area's size plus <see cref="SizeDelta"/>; its pivot lands on the point of the area
/// given by <see cref="Pivot"/>, shifted by <see cref="AnchoredPosition"/>. The object's Transform.LocalScale scales the
/// element and its children about the pivot; the Transform's position and rotation are not used by the interface.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Both anchors at one point of the parent.</summary>
    public Vector2 Anchor
    {
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>Anchored at a point with the pivot there too, at an offset and a fixed size: the usual way to place a control.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>The element's rectangle in canvas units, parents and scales included.</summary>
    public UiRect GetCanvasRect() => CanvasRectOf(Transform);

    /// <summary>The element's size before any scale, from its parent's size.</summary>
    public Vector2 GetSize()
    {
        Map(Transform.Parent, out _, out _, out var parentSize);
        Local(this, parentSize, out _, out var size);
        return size;
    }

    /// <summary>True when a canvas point falls inside the element's rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) => GetCanvasRect().Contains(canvasPoint);

    /// <summary>The rectangle of any interface object; one without a RectTransform fills its parent.</summary>
    public static UiRect CanvasRectOf(Transform t)
    {
        Map(t, out var offset, out var scale, out var size);
        return UiRect.FromCorners(offset, offset + scale * size);
    }

    /// <summary>
    /// An element's frame: canvas point = offset + scale × local point, local (0, 0) being its rectangle's top left.
    /// A canvas (or an object outside any canvas) spans the reference area.
    /// </summary>
    internal static void Map(Transform? t, out Vector2 offset, out Vector2 scale, out Vector2 size)
    {
        if (t is null || t.GameObject.GetComponent<Canvas>() is not null)
        {
            offset = Vector2.Zero;
            scale = Vector2.One;
            size = Canvas.ReferenceSize;
            return;
        }

        Map(t.Parent, out var parentOffset, out var parentScale, out var parentSize);
        Child(t, parentOffset, parentScale, parentSize, out offset, out scale, out size);
    }

    /// <summary>One step down the tree: the frame of <paramref name="t"/> from its parent's frame.</summary>
    internal static void Child(Transform t, Vector2 parentOffset, Vector2 parentScale, Vector2 parentSize, out Vector2 offset, out Vector2 scale, out Vector2 size)
    {
        var rt = t.GameObject.GetComponent<RectTransform>();
        var pivotPoint = Local(rt, parentSize, out var pivot, out size);
        var s = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        scale = parentScale * s;
        offset = parentOffset + parentScale * (pivotPoint - s * size * pivot);
    }

    /// <summary>The pivot's place in the parent's unscaled frame, and the element's pivot and size.</summary>
    private static Vector2 Local(RectTransform? rt, Vector2 parentSize, out Vector2 pivot, out Vector2 size)
    {
        if (rt is null)
        {
            pivot = new Vector2(0.5f, 0.5f);
            size = parentSize;
            return parentSize * 0.5f;
        }

        var min = rt.AnchorMin * parentSize;
        var max = rt.AnchorMax * parentSize;
        pivot = rt.Pivot;
        size = Vector2.Max(max - min + rt.SizeDelta, Vector2.Zero);
        return min + (max - min) * pivot + rt.AnchoredPosition;
    }
}
