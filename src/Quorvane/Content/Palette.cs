/*
 * Holds the fixed interface colours, given as red, green, blue and opacity fractions or as hex
 * strings that ThemeBook.Hex converts once, when the class is first initialised.
 */
using Quorvane.Engine.Core;

namespace Quorvane.Content;

/// <summary>The colours of the interface.</summary>
public static class Palette
{
    public static readonly Color Text = new(1, 1, 1, 1);
    /// <summary>
    /// Same tint as BarBack but more opaque, 0.55 against 0.35.
    /// </summary>
    public static readonly Color Dim = new(0.05f, 0.06f, 0.16f, 0.55f);
    public static readonly Color Card = new(0.12f, 0.13f, 0.27f, 0.94f);
    public static readonly Color CardLight = new(1, 1, 1, 0.16f);
    public static readonly Color Accent = ThemeBook.Hex("#ffb21e");
    public static readonly Color Green = ThemeBook.Hex("#2ecc71");
    public static readonly Color Blue = ThemeBook.Hex("#3d8bfd");
    public static readonly Color Pink = ThemeBook.Hex("#ff4f81");
    public static readonly Color Coin = ThemeBook.Hex("#ffc93c");
    public static readonly Color BarBack = new(0.05f, 0.06f, 0.16f, 0.35f);
    public static readonly Color Toast = new(0.1f, 0.1f, 0.18f, 0.92f);
}
