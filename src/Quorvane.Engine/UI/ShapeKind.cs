namespace Quorvane.Engine.UI;

/// <summary>The primitives pictures are made of.</summary>
public enum ShapeKind
{
    Rectangle,
    RoundedRectangle,
    Circle,

    /// <summary>An arc band between two radii over an angle range; round caps optional.</summary>
    Ring,
    Triangle,

    /// <summary>A thick segment, with round or square ends.</summary>
    Line,

    /// <summary>A polygon that every point of its outline can see from its centroid (convex shapes, stars).</summary>
    Polygon,

    /// <summary>A disc shaded from a light centre to a darker rim, with a highlight.</summary>
    ShadedCircle,
}
