/*
 * Checks the glyph atlas that FontAtlasBuilder makes from the Inter font files, working on its
 * byte arrays alone. The tests look at the placement and padding of glyphs, at the one-byte and
 * two-byte texel layouts, and at the refusal of other channel counts. The first two need the font
 * package to be found on the machine and fail when it is not.
 */
using Quorvane.Engine.Raylib.UI;

namespace Quorvane.Tests.Backend;

/// <summary>The real Inter TTF rasterised without a window, as the background preparation does.</summary>
public sealed class FontAtlasBuilderTests
{
    [Theory]
    [InlineData("/Assets/Inter-Regular.ttf", 48)]
    [InlineData("/Assets/Inter-Bold.ttf", 96)]
    public void Every_glyph_sits_in_its_own_cell_with_empty_padding_around_it(string resource, int size)
    {
        var package = InterFontPackage.Locate();
        Assert.NotNull(package);
        var ttf = InterFontPackage.Read(package, resource);
        Assert.NotNull(ttf);
        var codepoints = FontFace.Codepoints();

        var atlas = FontAtlasBuilder.Build(ttf, size, codepoints);

        // Glyphs come back in the order of the codepoints asked for, which lets the next line find
        // W by its index.
        Assert.Equal(codepoints, atlas.Glyphs.Select(g => g.Value));
        var letter = atlas.Glyphs[Array.IndexOf(codepoints, 'W')];
        Assert.InRange(letter.Height, size / 2, size);
        Assert.True(letter.AdvanceX > 0);
        // One pixel above 200 is enough to show that the letter was drawn and not just measured.
        Assert.Contains(Enumerable.Range(0, letter.Height), y => Row(atlas, letter.X, letter.Y + y, letter.Width).Any(b => b > 200));

        // Nothing of any glyph may lie in another's padding, or sampling at small sizes bleeds.
        var owner = new int[atlas.Width * atlas.Height];
        // Each pixel holds the index of the glyph that claimed it. The empty mark is -1 because 0
        // is the first glyph's index.
        Array.Fill(owner, -1);
        for (var i = 0; i < atlas.Glyphs.Length; i++)
        {
            var g = atlas.Glyphs[i];
            // The walk covers the glyph's box grown by the padding on all sides, and a pixel can
            // be claimed only once, so even two paddings may not overlap.
            for (var y = g.Y - atlas.Padding; y < g.Y + g.Height + atlas.Padding; y++)
            {
                for (var x = g.X - atlas.Padding; x < g.X + g.Width + atlas.Padding; x++)
                {
                    Assert.True(x >= 0 && y >= 0 && x < atlas.Width && y < atlas.Height);
                    Assert.Equal(-1, owner[y * atlas.Width + x]);
                    owner[y * atlas.Width + x] = i;
                    var inside = x >= g.X && x < g.X + g.Width && y >= g.Y && y < g.Y + g.Height;
                    if (!inside)
                    {
                        Assert.Equal(0, atlas.Coverage[y * atlas.Width + x]);
                    }
                }
            }
        }
    }

    [Fact]
    public void One_byte_texels_sample_as_the_grey_alpha_ones_at_every_mip_level()
    {
        // The texture either way: a one-channel texel read as all four channels must be the grey-alpha texel's grey
        // and its alpha, or text drawn through the smaller texture would not look the same.
        var package = InterFontPackage.Locate();
        Assert.NotNull(package);
        var atlas = FontAtlasBuilder.Build(InterFontPackage.Read(package, "/Assets/Inter-Bold.ttf")!, 48, FontFace.Codepoints());
        var single = new byte[atlas.TexelBytes(1)];
        var pairs = new byte[atlas.TexelBytes(2)];

        var levels = atlas.WriteTexels(single, 1);

        Assert.Equal(levels, atlas.WriteTexels(pairs, 2));
        Assert.Equal(pairs.Length, single.Length * 2);
        // The full-size level comes first in the buffer and is the coverage unchanged.
        Assert.Equal(atlas.Coverage, single.AsSpan(0, atlas.Coverage.Length).ToArray());
        // Texel i is compared with the pair at 2i and 2i + 1, so texel 5 with bytes 10 and 11,
        // through all the levels in one run.
        for (var i = 0; i < single.Length; i++)
        {
            Assert.True(single[i] == pairs[2 * i] && single[i] == pairs[(2 * i) + 1], $"texel {i} of {single.Length}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    public void Texels_come_in_one_or_two_bytes_only(int channels)
    {
        var atlas = new FontAtlas(8, 1, 4, 2, new byte[8], []);

        // The 64 bytes leave room even for four channels of the 8 coverage bytes, which take 32,
        // so the exception comes from the channel count and not from a short buffer.
        Assert.Throws<ArgumentOutOfRangeException>(() => atlas.WriteTexels(new byte[64], channels));
    }

    /// <summary>
    /// Coverage is stored row by row, so a run starts at y * Width + x.
    /// </summary>
    private static byte[] Row(FontAtlas atlas, int x, int y, int width) => atlas.Coverage.AsSpan(y * atlas.Width + x, width).ToArray();
}
