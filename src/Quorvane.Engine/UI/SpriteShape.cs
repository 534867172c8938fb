using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>
/// One primitive of a picture, in the picture's unit box: (0, 0) top left, (1, 1) bottom right. Angles are degrees
/// clockwise from straight up. <see cref="Shade"/> scales the element's colour: 1 keeps it, below 1 darkens toward
/// black, above 1 lightens toward white (2 is white); <see cref="Opacity"/> scales its alpha.
/// </summary>
public readonly record struct SpriteShape
{
    public ShapeKind Kind { get; init; }

    /// <summary>Rectangle corner, circle or ring centre, first point of a line or triangle.</summary>
    public Vector2 A { get; init; }

    /// <summary>Rectangle size, second point of a line or triangle.</summary>
    public Vector2 B { get; init; }

    /// <summary>Third point of a triangle.</summary>
    public Vector2 C { get; init; }

    /// <summary>Circle radius, ring outer radius, corner radius, line thickness.</summary>
    public float Radius { get; init; }

    /// <summary>Ring inner radius.</summary>
    public float InnerRadius { get; init; }

    public float StartAngle { get; init; }

    public float EndAngle { get; init; }

    /// <summary>Round caps on a line or an open ring.</summary>
    public bool RoundCaps { get; init; }

    public Vector2[]? Points { get; init; }

    public float Shade { get; init; }

    public float Opacity { get; init; }

    public static SpriteShape Rect(float x, float y, float w, float h) =>
        new() { Kind = ShapeKind.Rectangle, A = new(x, y), B = new(w, h), Shade = 1, Opacity = 1 };

    public static SpriteShape RoundedRect(float x, float y, float w, float h, float radius) =>
        new() { Kind = ShapeKind.RoundedRectangle, A = new(x, y), B = new(w, h), Radius = radius, Shade = 1, Opacity = 1 };

    public static SpriteShape Circle(float cx, float cy, float radius) =>
        new() { Kind = ShapeKind.Circle, A = new(cx, cy), Radius = radius, Shade = 1, Opacity = 1 };

    public static SpriteShape Ring(float cx, float cy, float inner, float outer, float startAngle = 0, float endAngle = 360, bool roundCaps = false) =>
        new()
        {
            Kind = ShapeKind.Ring, A = new(cx, cy), InnerRadius = inner, Radius = outer,
            StartAngle = startAngle, EndAngle = endAngle, RoundCaps = roundCaps, Shade = 1, Opacity = 1,
        };

    public static SpriteShape Triangle(Vector2 a, Vector2 b, Vector2 c) =>
        new() { Kind = ShapeKind.Triangle, A = a, B = b, C = c, Shade = 1, Opacity = 1 };

    public static SpriteShape Line(Vector2 a, Vector2 b, float thickness, bool roundCaps = true) =>
        new() { Kind = ShapeKind.Line, A = a, B = b, Radius = thickness, RoundCaps = roundCaps, Shade = 1, Opacity = 1 };

    public static SpriteShape Polygon(params Vector2[] points) =>
        new() { Kind = ShapeKind.Polygon, Points = points, Shade = 1, Opacity = 1 };

    public static SpriteShape ShadedCircle(float cx, float cy, float radius) =>
        new() { Kind = ShapeKind.ShadedCircle, A = new(cx, cy), Radius = radius, Shade = 1, Opacity = 1 };

    public SpriteShape WithShade(float shade) => this with { Shade = shade };

    public SpriteShape WithOpacity(float opacity) => this with { Opacity = opacity };

    /// <summary>The element colour as this shape shows it.</summary>
    public Color Tint(Color color) => ShadeColor(color, Shade, Opacity);

    internal static Color ShadeColor(Color c, float shade, float opacity)
    {
        if (shade <= 1f)
        {
            return new Color(c.R * shade, c.G * shade, c.B * shade, c.A * opacity);
        }

        var t = MathF.Min(shade - 1f, 1f);
        return new Color(c.R + (1 - c.R) * t, c.G + (1 - c.G) * t, c.B + (1 - c.B) * t, c.A * opacity);
    }
}
