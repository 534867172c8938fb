/*
 * Turns an icon's kind into a list of primitives that Sprite.Icon stores in a sprite. Build picks
 * the recipe; simple icons are written in place and the rest have a method each, sharing helpers
 * for points on a circle, lines and rounded triangles. Coordinates run from 0 to 1 with y growing
 * downward, so a smaller y is higher. Nothing is kept between calls, since Sprite.Icon does the
 * caching. Order within a list matters: bodies come first, and the details that must lie over them
 * follow.
 */
using System.Numerics;

namespace Quorvane.Engine.UI;

/// <summary>The built-in icons, drawn from primitives in the unit box.</summary>
internal static class SpriteIcons
{
    /// <summary>
    /// Multiplies the element's colour through WithShade, so a detail keeps the tint and stays
    /// visible against a body of shade 1: a red of 0.8 becomes 0.44.
    /// </summary>
    private const float Dark = 0.55f;

    /// <summary>
    /// Makes a new array on each call. Sprite.Icon lets through only kinds from Play to Palette, so
    /// a new icon needs an enum member between those two as well as an arm here; without the arm it
    /// throws.
    /// </summary>
    public static SpriteShape[] Build(SpriteKind kind) => kind switch
    {
        SpriteKind.Play => RoundedTriangle(new(0.32f, 0.2f), new(0.32f, 0.8f), new(0.82f, 0.5f), 0.05f),
        SpriteKind.Triangle => RoundedTriangle(new(0.5f, 0.16f), new(0.86f, 0.8f), new(0.14f, 0.8f), 0.05f),
        SpriteKind.Star => [SpriteShape.Polygon(Star(new(0.5f, 0.53f), 0.47f, 0.2f, 5))],
        SpriteKind.Coin => Coin(),
        SpriteKind.MusicNote => MusicNote(),
        SpriteKind.Speaker => [.. Speaker(), Wave(0.15f), Wave(0.29f)],
        SpriteKind.SpeakerOff => [.. Speaker(), Line(0.64f, 0.39f, 0.86f, 0.61f, 0.075f), Line(0.86f, 0.39f, 0.64f, 0.61f, 0.075f)],
        SpriteKind.Vibrate => Vibrate(),
        SpriteKind.Lock => Lock(),
        SpriteKind.Cart => Cart(),
        SpriteKind.Restart => Restart(),
        SpriteKind.Close => [Line(0.24f, 0.24f, 0.76f, 0.76f, 0.14f), Line(0.76f, 0.24f, 0.24f, 0.76f, 0.14f)],
        SpriteKind.Check => [Line(0.2f, 0.52f, 0.41f, 0.73f, 0.14f), Line(0.41f, 0.73f, 0.81f, 0.29f, 0.14f)],
        SpriteKind.Heart => Heart(),
        SpriteKind.Gear => Gear(),
        SpriteKind.Pause => [SpriteShape.RoundedRect(0.24f, 0.18f, 0.18f, 0.64f, 0.05f), SpriteShape.RoundedRect(0.58f, 0.18f, 0.18f, 0.64f, 0.05f)],
        SpriteKind.Home => Home(),
        SpriteKind.ArrowLeft => Arrow(-1f),
        SpriteKind.ArrowRight => Arrow(1f),
        SpriteKind.Plus => [Line(0.5f, 0.18f, 0.5f, 0.82f, 0.16f), Line(0.18f, 0.5f, 0.82f, 0.5f, 0.16f)],
        SpriteKind.Video => [SpriteShape.RoundedRect(0.08f, 0.27f, 0.58f, 0.46f, 0.08f), .. RoundedTriangle(new(0.64f, 0.5f), new(0.92f, 0.3f), new(0.92f, 0.7f), 0.03f)],
        SpriteKind.Gift => Gift(),
        SpriteKind.Trophy => Trophy(),
        SpriteKind.Grid =>
        [
            SpriteShape.RoundedRect(0.12f, 0.12f, 0.34f, 0.34f, 0.08f), SpriteShape.RoundedRect(0.54f, 0.12f, 0.34f, 0.34f, 0.08f),
            SpriteShape.RoundedRect(0.12f, 0.54f, 0.34f, 0.34f, 0.08f), SpriteShape.RoundedRect(0.54f, 0.54f, 0.34f, 0.34f, 0.08f),
        ],
        SpriteKind.Palette =>
        [
            SpriteShape.Circle(0.5f, 0.5f, 0.44f),
            SpriteShape.Circle(0.66f, 0.68f, 0.1f).WithShade(1.7f),
            SpriteShape.Circle(0.3f, 0.42f, 0.08f).WithShade(Dark),
            SpriteShape.Circle(0.46f, 0.26f, 0.08f).WithShade(0.75f),
            SpriteShape.Circle(0.68f, 0.34f, 0.08f).WithShade(Dark),
            SpriteShape.Circle(0.34f, 0.66f, 0.08f).WithShade(0.75f),
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not an icon"),
    };

    /// <summary>A point at <paramref name="degrees"/> clockwise from up.</summary>
    internal static Vector2 Polar(Vector2 c, float r, float degrees)
    {
        // Sine drives x and cosine is subtracted from y, because y grows downward: 0 degrees gives
        // the point above the centre and 90 the point to its right, matching the angles of
        // SpriteShape.Ring.
        var a = degrees * MathF.PI / 180f;
        return new Vector2(c.X + r * MathF.Sin(a), c.Y - r * MathF.Cos(a));
    }

    private static SpriteShape Line(float x0, float y0, float x1, float y1, float t, bool round = true) =>
        SpriteShape.Line(new(x0, y0), new(x1, y1), t, round);

    // A filled triangle with its corners rounded: the triangle pulled in, then stroked with round ends.
    private static SpriteShape[] RoundedTriangle(Vector2 a, Vector2 b, Vector2 c, float r)
    {
        // Each corner moves 1.9 r toward the centroid and the strokes add r back on each side, so
        // the outline stays close to the given triangle. Corners must lie further than 1.9 r from
        // the centroid, or they would cross over it; Play, with r 0.05, moves them 0.095.
        var centre = (a + b + c) / 3f;
        Vector2 In(Vector2 p) => p + Vector2.Normalize(centre - p) * r * 1.9f;
        Vector2 ia = In(a), ib = In(b), ic = In(c);
        return
        [
            SpriteShape.Triangle(ia, ib, ic),
            SpriteShape.Line(ia, ib, 2 * r), SpriteShape.Line(ib, ic, 2 * r), SpriteShape.Line(ic, ia, 2 * r),
        ];
    }

    private static Vector2[] Star(Vector2 c, float outer, float inner, int points)
    {
        var pts = new Vector2[points * 2];
        // Even indices take the outer radius and odd ones the inner, starting straight up. Five
        // points give ten vertices 36 degrees apart.
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = Polar(c, i % 2 == 0 ? outer : inner, i * 180f / points);
        }

        return pts;
    }

    /// <summary>
    /// The darker disc of radius 0.47 shows as a rim 0.08 wide around the 0.39 disc listed after
    /// it. The arc from 290 to 350 degrees is a highlight at the upper left.
    /// </summary>
    private static SpriteShape[] Coin() =>
    [
        SpriteShape.Circle(0.5f, 0.5f, 0.47f).WithShade(0.78f),
        SpriteShape.Circle(0.5f, 0.5f, 0.39f),
        SpriteShape.Ring(0.5f, 0.5f, 0.27f, 0.31f).WithShade(0.84f),
        SpriteShape.RoundedRect(0.45f, 0.36f, 0.1f, 0.28f, 0.05f).WithShade(0.84f),
        SpriteShape.Ring(0.5f, 0.5f, 0.34f, 0.37f, 290f, 350f, roundCaps: true).WithShade(1.6f).WithOpacity(0.8f),
    ];

    /// <summary>
    /// Each stem's right edge meets its head's: 0.375 + 0.035 equals 0.29 + 0.12. The flat stem
    /// tops end inside the slanted beam, which hides them.
    /// </summary>
    private static SpriteShape[] MusicNote() =>
    [
        SpriteShape.Circle(0.29f, 0.74f, 0.12f),
        SpriteShape.Circle(0.71f, 0.66f, 0.12f),
        Line(0.375f, 0.74f, 0.375f, 0.25f, 0.07f, round: false),
        Line(0.795f, 0.66f, 0.795f, 0.17f, 0.07f, round: false),
        SpriteShape.Polygon(new(0.34f, 0.22f), new(0.83f, 0.12f), new(0.83f, 0.27f), new(0.34f, 0.37f)),
    ];

    /// <summary>
    /// Stays left of x = 0.5, leaving the right half for the waves or the cross that Build adds.
    /// </summary>
    private static SpriteShape[] Speaker() =>
    [
        SpriteShape.RoundedRect(0.1f, 0.37f, 0.2f, 0.26f, 0.03f),
        SpriteShape.Polygon(new(0.26f, 0.37f), new(0.5f, 0.16f), new(0.5f, 0.84f), new(0.26f, 0.63f)),
    ];

    /// <summary>
    /// The arc spans 38 degrees either side of 90, so it opens to the right. Radii 0.15 and 0.29
    /// leave a gap of 0.07, as wide as the band.
    /// </summary>
    private static SpriteShape Wave(float r) => SpriteShape.Ring(0.5f, 0.5f, r, r + 0.07f, 52f, 128f, roundCaps: true);

    private static SpriteShape[] Vibrate() =>
    [
        SpriteShape.RoundedRect(0.32f, 0.14f, 0.36f, 0.72f, 0.07f),
        SpriteShape.RoundedRect(0.37f, 0.22f, 0.26f, 0.5f, 0.02f).WithShade(Dark),
        SpriteShape.Circle(0.5f, 0.79f, 0.03f).WithShade(Dark),
        Line(0.2f, 0.33f, 0.2f, 0.67f, 0.06f), Line(0.08f, 0.41f, 0.08f, 0.59f, 0.06f),
        Line(0.8f, 0.33f, 0.8f, 0.67f, 0.06f), Line(0.92f, 0.41f, 0.92f, 0.59f, 0.06f),
    ];

    /// <summary>
    /// The shackle's end angle is 450, not 90, so the arc runs from the left over the top to the
    /// right. The two legs match its band (0.29 to 0.37 on the left) and reach down into the body.
    /// </summary>
    private static SpriteShape[] Lock() =>
    [
        SpriteShape.Ring(0.5f, 0.4f, 0.13f, 0.21f, 270f, 450f),
        SpriteShape.Rect(0.29f, 0.39f, 0.08f, 0.1f),
        SpriteShape.Rect(0.63f, 0.39f, 0.08f, 0.1f),
        SpriteShape.RoundedRect(0.2f, 0.46f, 0.6f, 0.44f, 0.08f),
        SpriteShape.Circle(0.5f, 0.63f, 0.065f).WithShade(Dark),
        SpriteShape.Triangle(new(0.5f, 0.62f), new(0.55f, 0.78f), new(0.45f, 0.78f)).WithShade(Dark),
    ];

    private static SpriteShape[] Cart() =>
    [
        Line(0.06f, 0.19f, 0.17f, 0.19f, 0.07f),
        Line(0.17f, 0.19f, 0.3f, 0.67f, 0.07f),
        Line(0.3f, 0.67f, 0.8f, 0.67f, 0.07f),
        SpriteShape.Polygon(new(0.2f, 0.28f), new(0.9f, 0.28f), new(0.81f, 0.58f), new(0.28f, 0.58f)),
        SpriteShape.Circle(0.35f, 0.82f, 0.075f),
        SpriteShape.Circle(0.75f, 0.82f, 0.075f),
    ];

    private static SpriteShape[] Restart()
    {
        var c = new Vector2(0.5f, 0.54f);
        const float R = 0.3f;
        // The top of the circle, (0.5, 0.24), where the clockwise arc ends heading right. The
        // arrowhead points that way into the 75 degree gap, its base set back 0.02 to cover the
        // arc's end.
        var tip = Polar(c, R, 0f);
        return
        [
            SpriteShape.Ring(c.X, c.Y, R - 0.065f, R + 0.065f, 75f, 360f, roundCaps: true),
            SpriteShape.Triangle(new(tip.X + 0.2f, tip.Y), new(tip.X - 0.02f, tip.Y - 0.17f), new(tip.X - 0.02f, tip.Y + 0.17f)),
        ];
    }

    private static SpriteShape[] Heart()
    {
        const float R = 0.215f;
        var left = new Vector2(0.295f, 0.37f);
        var right = new Vector2(0.705f, 0.37f);
        var tip = new Vector2(0.5f, 0.88f);

        // The sides run from the tip along tangents of the two lobes.
        Vector2 Tangent(Vector2 centre, float side)
        {
            // Tip, lobe centre and touching point form a right triangle: asin(R / len) is the
            // angle at the tip and t the tangent's length. The tip must lie outside the lobe, or
            // Asin returns NaN.
            var d = centre - tip;
            var len = d.Length();
            var baseAngle = MathF.Atan2(d.Y, d.X);
            var off = MathF.Asin(R / len);
            var a = baseAngle + side * off;
            var t = MathF.Sqrt(len * len - R * R);
            return tip + new Vector2(MathF.Cos(a), MathF.Sin(a)) * t;
        }

        // The signs choose the outer tangent of each lobe. The left one touches near (0.143,
        // 0.522), the right one at its mirror image.
        var tl = Tangent(left, -1f);
        var tr = Tangent(right, 1f);
        return
        [
            SpriteShape.Circle(left.X, left.Y, R),
            SpriteShape.Circle(right.X, right.Y, R),
            SpriteShape.Polygon(tl, left, new(0.5f, 0.4f), right, tr, tip),
            SpriteShape.Circle(0.25f, 0.3f, 0.06f).WithShade(1.5f).WithOpacity(0.6f),
        ];
    }

    private static SpriteShape[] Gear()
    {
        var c = new Vector2(0.5f, 0.5f);
        var list = new List<SpriteShape> { SpriteShape.Ring(c.X, c.Y, 0.15f, 0.36f) };
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f;
            // Teeth start at radius 0.32, inside the ring's outer 0.36, so no seam shows, and
            // narrow from 26 degrees wide to 16 at the tip.
            list.Add(SpriteShape.Polygon(Polar(c, 0.32f, a - 13f), Polar(c, 0.47f, a - 8f), Polar(c, 0.47f, a + 8f), Polar(c, 0.32f, a + 13f)));
        }

        return [.. list];
    }

    private static SpriteShape[] Home() =>
    [
        .. RoundedTriangle(new(0.5f, 0.1f), new(0.93f, 0.5f), new(0.07f, 0.5f), 0.035f),
        SpriteShape.Rect(0.22f, 0.44f, 0.56f, 0.44f),
        SpriteShape.RoundedRect(0.42f, 0.6f, 0.16f, 0.28f, 0.03f).WithShade(Dark),
    ];

    private static SpriteShape[] Arrow(float dir)
    {
        // Coordinates are written for the left arrow; any dir not below zero mirrors them, so the
        // point at 0.22 lands at 0.78.
        float X(float x) => dir < 0 ? x : 1f - x;
        return
        [
            Line(X(0.8f), 0.5f, X(0.26f), 0.5f, 0.14f),
            Line(X(0.22f), 0.5f, X(0.48f), 0.24f, 0.14f),
            Line(X(0.22f), 0.5f, X(0.48f), 0.76f, 0.14f),
        ];
    }

    private static SpriteShape[] Gift() =>
    [
        SpriteShape.Rect(0.15f, 0.45f, 0.7f, 0.44f),
        SpriteShape.RoundedRect(0.1f, 0.31f, 0.8f, 0.16f, 0.03f),
        SpriteShape.Rect(0.44f, 0.31f, 0.12f, 0.58f).WithShade(Dark),
        SpriteShape.Ring(0.37f, 0.22f, 0.04f, 0.1f).WithShade(Dark),
        SpriteShape.Ring(0.63f, 0.22f, 0.04f, 0.1f).WithShade(Dark),
    ];

    private static SpriteShape[] Trophy()
    {
        // The cup: half an ellipse hanging from a flat rim.
        var cup = new Vector2[13];
        for (var i = 0; i < cup.Length; i++)
        {
            // Angles run from 90 to 270 in 15 degree steps: right rim (0.75, 0.12), bottom (0.5,
            // 0.54), left rim (0.25, 0.12). Polar does not fit because the two radii differ; the
            // polygon's closing edge makes the rim.
            var a = (90f + i * 15f) * MathF.PI / 180f;
            cup[i] = new Vector2(0.5f + 0.25f * MathF.Sin(a), 0.12f - 0.42f * MathF.Cos(a));
        }

        return
        [
            SpriteShape.Ring(0.26f, 0.27f, 0.07f, 0.12f, 180f, 360f),
            SpriteShape.Ring(0.74f, 0.27f, 0.07f, 0.12f, 0f, 180f),
            SpriteShape.Polygon(cup),
            SpriteShape.Rect(0.45f, 0.52f, 0.1f, 0.2f),
            SpriteShape.RoundedRect(0.3f, 0.7f, 0.4f, 0.09f, 0.03f),
            SpriteShape.RoundedRect(0.24f, 0.79f, 0.52f, 0.09f, 0.03f),
            SpriteShape.Circle(0.4f, 0.22f, 0.05f).WithShade(1.5f).WithOpacity(0.6f),
        ];
    }
}
