using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>The coverage of each <see cref="DecalShape"/> over its unit square; the backend bakes these into textures.</summary>
public static class DecalShapes
{
    // Droplets around the splash: angle (degrees), distance from the centre, radius; all in unit-square units.
    private static readonly (float Angle, float Distance, float Radius)[] Droplets =
    [
        (18, 0.41f, 0.045f), (71, 0.44f, 0.030f), (126, 0.40f, 0.050f), (170, 0.45f, 0.028f),
        (214, 0.42f, 0.040f), (262, 0.46f, 0.026f), (305, 0.40f, 0.048f), (342, 0.45f, 0.032f),
    ];

    /// <summary>
    /// Opacity 0..1 at (u, v) in the unit square (0, 0 a corner, 0.5, 0.5 the centre). <paramref name="edge"/> is the
    /// width of the soft edge in the same units, about one texel, so baked textures are smooth at any size.
    /// </summary>
    public static float Coverage(DecalShape shape, float u, float v, float edge = 0.01f)
    {
        var dx = u - 0.5f;
        var dy = v - 0.5f;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        switch (shape)
        {
            case DecalShape.Square:
                var inside = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
                return Smooth(-edge, edge, inside);
            case DecalShape.Disc:
                return Smooth(-edge, edge, 0.5f - edge - d);
            case DecalShape.SoftDisc:
                var t = Math.Clamp(d / 0.5f, 0f, 1f);
                return (1 - t * t) * (1 - t * t);
            case DecalShape.Splash:
                var a = MathF.Atan2(dy, dx);
                var radius = 0.29f + 0.030f * MathF.Sin(5 * a + 0.7f) + 0.022f * MathF.Sin(9 * a + 2.1f) + 0.014f * MathF.Sin(14 * a + 4.0f);
                var c = Smooth(-edge, edge, radius - d);
                foreach (var (angle, distance, r) in Droplets)
                {
                    var ar = angle * MathUtil.Deg2Rad;
                    var ex = dx - MathF.Cos(ar) * distance;
                    var ey = dy - MathF.Sin(ar) * distance;
                    c = MathF.Max(c, Smooth(-edge, edge, r - MathF.Sqrt(ex * ex + ey * ey)));
                }

                return c;
            default:
                return 0;
        }
    }

    private static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
