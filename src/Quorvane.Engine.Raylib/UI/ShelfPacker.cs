namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// Places glyph boxes in rows of an atlas just wide and tall enough for them (no power-of-two rounding), tallest
/// first, so the texture holds little but glyphs.
/// </summary>
internal static class ShelfPacker
{
    /// <summary>
    /// The atlas size and each box's top-left (inside its padding) for boxes of <paramref name="sizes"/>, every one
    /// with <paramref name="padding"/> empty pixels on each side that no other box's pixels or padding overlap.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)[] Places) Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding)
    {
        var places = new (int X, int Y)[sizes.Count];
        long area = 0;
        var widest = 1;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }

        // Rows of mixed heights waste about a tenth; a width a multiple of 4 keeps rows aligned for the upload.
        var width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area * 1.1)));
        width = (width + 3) & ~3;
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i).ToArray();
        int x = 0, y = 0, rowHeight = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            var cellW = w + 2 * padding;
            if (x + cellW > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }

            places[i] = (x + padding, y + padding);
            x += cellW;
            rowHeight = Math.Max(rowHeight, h + 2 * padding);
        }

        return (width, Math.Max(1, y + rowHeight), places);
    }
}
