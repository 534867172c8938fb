using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>
/// One active interface object as laid out this frame: its rectangle in canvas units (scales included), the total
/// scale it is drawn at, and the drawable parts found on it.
/// </summary>
public readonly record struct UiNode(
    GameObject Object,
    Canvas Canvas,
    UiRect Rect,
    Vector2 Scale,
    int Depth,
    Image? Image,
    Label? Label,
    Outline? Outline,
    Button? Button)
{
    /// <summary>Catches presses: an enabled image or label marked as a raycast target.</summary>
    public bool IsRaycastTarget =>
        (Image is { Enabled: true, RaycastTarget: true }) || (Label is { Enabled: true, RaycastTarget: true });
}
