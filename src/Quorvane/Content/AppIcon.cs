using Quorvane.Engine.Core;

namespace Quorvane.Content;

/// <summary>
/// The app's icon ("icon_0"): the ball above a short tower of rings with their gaps, on a rounded tile of the first
/// theme's sky. Drawn pixel by pixel with 4×4 samples a pixel, so it needs no renderer.
/// </summary>
public static class AppIcon
{
    public const string Name = "icon_0";

    private const int Samples = 4;

    private static readonly Color SkyTop = ThemeBook.Hex("#6a5cff");
    private static readonly Color SkyBottom = ThemeBook.Hex("#ff7eb3");
    private static readonly Color Pole = ThemeBook.Hex("#f3f0ff");
    private static readonly Color RingTop = ThemeBook.Hex("#ffd23f");
    private static readonly Color RingSide = ThemeBook.Hex("#e0a100");
    private static readonly Color BallColor = ThemeBook.Hex("#ff3d6e");

    /// <summary>Straight (not premultiplied) RGBA bytes, row by row from the top.</summary>
    public static byte[] Rgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var c = Sample((px + (sx + 0.5f) / Samples) / size, (py + (sy + 0.5f) / Samples) / size);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }

                var i = (py * size + px) * 4;
                var n = Samples * Samples;
                pixels[i + 3] = ToByte(a / n);
                if (a > 0)
                {
                    pixels[i] = ToByte(r / a);
                    pixels[i + 1] = ToByte(g / a);
                    pixels[i + 2] = ToByte(b / a);
                }
            }
        }

        return pixels;
    }

    /// <summary>The colour at a point of the unit square, y down.</summary>
    private static Color Sample(float x, float y)
    {
        if (!InRoundedSquare(x, y, 0.2f))
        {
            return Color.Clear;
        }

        var colour = Color.Lerp(SkyTop, SkyBottom, y);
        if (MathF.Abs(x - 0.5f) < 0.06f && y > 0.3f)
        {
            colour = Pole;
        }

        // Lower rings first: each one above overlaps the one below it.
        for (var ring = 2; ring >= 0; ring--)
        {
            var top = 0.5f + ring * 0.16f;
            if (Ring(x, y, top, gapAt: 0.9f + ring * 1.7f) is { } part)
            {
                colour = part;
            }
        }

        var dx = x - 0.5f;
        var dy = y - 0.33f;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d < 0.11f)
        {
            // A highlight up and to the left gives the ball its roundness.
            var hx = x - 0.465f;
            var hy = y - 0.295f;
            var shine = MathF.Max(0f, 1f - MathF.Sqrt(hx * hx + hy * hy) / 0.07f);
            colour = Color.Lerp(BallColor, Color.White, shine * 0.55f);
        }

        return colour;
    }

    /// <summary>A ring seen from slightly above: an elliptic top face over a thin side band, with one gap.</summary>
    private static Color? Ring(float x, float y, float top, float gapAt)
    {
        const float Rx = 0.34f;
        const float Ry = 0.075f;
        const float Side = 0.05f;
        var u = (x - 0.5f) / Rx;
        var onTop = u * u + ((y - top) / Ry) * ((y - top) / Ry) <= 1f;
        var onSide = MathF.Abs(u) <= 1f && y > top && y - Side <= top + Ry * MathF.Sqrt(MathF.Max(0f, 1f - u * u));
        if (!onTop && !onSide)
        {
            return null;
        }

        var angle = MathF.Atan2((y - top) / Ry, u);
        var fromGap = MathF.Abs(MathF.IEEERemainder(angle - gapAt, MathF.Tau));
        if (fromGap < 0.45f)
        {
            return null;
        }

        return onTop ? RingTop : RingSide;
    }

    private static bool InRoundedSquare(float x, float y, float radius)
    {
        var qx = MathF.Max(MathF.Abs(x - 0.5f) - (0.5f - radius), 0f);
        var qy = MathF.Max(MathF.Abs(y - 0.5f) - (0.5f - radius), 0f);
        return qx * qx + qy * qy <= radius * radius;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
