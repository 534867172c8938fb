/*
 * Turns float colour channels into raylib's byte channels.
 */
using RColor = Raylib_cs.Color;

namespace Quorvane.Engine.Raylib.UI;

internal static class RaylibColors
{
    public static RColor ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RColor WithAlpha(RColor c, byte a) => new(c.R, c.G, c.B, a);

    /// <summary>
    /// Clamps outside 0 to 1, else rounds to nearest: 0.5 becomes 128.
    /// </summary>
    private static byte Byte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}
