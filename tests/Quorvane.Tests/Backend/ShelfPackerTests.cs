/*
 * Checks that the shelf packer places padded boxes inside the size it reports, without overlap and
 * without much waste. One test goes over the box sets in Boxes, the other measures density on a
 * font-like set.
 */
using Quorvane.Engine.Raylib.UI;

namespace Quorvane.Tests.Backend;

public sealed class ShelfPackerTests
{
    /// <summary>
    /// The remainders spread sizes without randomness, so a failure repeats: in "mixed heights",
    /// box 1 is 42 by 63.
    /// </summary>
    public static TheoryData<string, (int, int)[]> Boxes => new()
    {
        { "one box", [(30, 40)] },
        { "equal boxes", Enumerable.Repeat((20, 30), 50).ToArray() },
        { "mixed heights", Enumerable.Range(0, 200).Select(i => (5 + (i * 37 % 60), 10 + (i * 53 % 80))).ToArray() },
        { "one box far wider than the rest", [(400, 10), .. Enumerable.Repeat((8, 8), 30)] },
        { "empty glyphs among them", [(0, 0), (12, 20), (0, 0), (30, 5)] },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Every_box_and_its_padding_fits_and_none_overlap(string name, (int, int)[] sizes)
    {
        const int Padding = 4;
        var (width, height, places) = ShelfPacker.Pack(sizes, Padding);

        // A place is the box's own corner, inside its padding. With padding 4, a 30 by 40 box owns
        // a 38 by 48 cell, and an empty glyph still owns 8 by 8.
        var cells = sizes.Select((s, i) => (X: places[i].X - Padding, Y: places[i].Y - Padding, W: s.Item1 + 2 * Padding, H: s.Item2 + 2 * Padding)).ToArray();
        foreach (var c in cells)
        {
            Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.W <= width && c.Y + c.H <= height, $"{name}: a cell sticks out of {width}x{height}");
        }

        for (var i = 0; i < cells.Length; i++)
        {
            for (var j = i + 1; j < cells.Length; j++)
            {
                var (a, b) = (cells[i], cells[j]);
                // Cells may share an edge, hence <= and not <.
                var apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{name}: boxes {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void A_font_worth_of_glyphs_packs_into_little_more_than_their_area()
    {
        // The sizes of a 96-pixel face: a power-of-two atlas would be over twice their area.
        var sizes = Enumerable.Range(0, 205).Select(i => (20 + (i * 31 % 50), 40 + (i * 17 % 50))).ToArray();
        var (width, height, _) = ShelfPacker.Pack(sizes, 4);

        var area = sizes.Sum(s => (long)(s.Item1 + 8) * (s.Item2 + 8));
        // The area includes padding, so a ratio below 1.0 would mean that cells overlap or stick
        // out.
        Assert.InRange((double)width * height / area, 1.0, 1.35);
    }
}
