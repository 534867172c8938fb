/*
 * Multiplies two colours per channel, alpha included; opaque white changes nothing.
 */
using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

internal static class UiColor
{
    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
