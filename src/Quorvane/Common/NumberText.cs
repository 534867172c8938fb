using System.Globalization;

namespace Quorvane.Common;

/// <summary>
/// Whole numbers as the interface shows them. The counters change on every ring break and every frame of the coin
/// count, so the usual range is made once and kept; only the rare larger number is formatted each time.
/// </summary>
public static class NumberText
{
    public const int Kept = 10_000;

    private static readonly string?[] Texts = new string?[Kept];

    /// <summary>Makes the texts of <paramref name="from"/>..<paramref name="to"/> now, within the kept range.</summary>
    public static void Prepare(int from, int to)
    {
        for (var v = Math.Max(0, from); v <= to && v < Kept; v++)
        {
            _ = Of(v);
        }
    }

    public static string Of(int value) =>
        (uint)value < Kept
            ? Texts[value] ??= value.ToString(CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.InvariantCulture);
}
