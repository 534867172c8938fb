using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>
/// The drawing surface a custom sprite paints on, in canvas units (the window backend implements it). Edges are
/// smoothed. Angles are degrees clockwise from straight up.
/// </summary>
public interface ISpritePainter
{
    /// <summary>How many canvas units one screen pixel covers: lines thinner than this vanish.</summary>
    float PixelSize { get; }

    void FillRect(UiRect rect, Color color);

    void FillRoundedRect(UiRect rect, float radius, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>An arc band; a full turn when the angles are 360 apart.</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color, bool roundCaps = false);

    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>A polygon whose outline is visible from its centroid (any convex polygon, a star).</summary>
    void FillPolygon(ReadOnlySpan<Vector2> outline, Color color);

    void Line(Vector2 a, Vector2 b, float thickness, Color color, bool roundCaps = true);

    /// <summary>A disc shaded from a light centre to a darker rim, with a highlight.</summary>
    void FillShadedCircle(Vector2 center, float radius, Color color);
}
