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

        Assert.Equal(codepoints, atlas.Glyphs.Select(g => g.Value));
        var letter = atlas.Glyphs[Array.IndexOf(codepoints, 'W')];
        Assert.InRange(letter.Height, size / 2, size);
        Assert.True(letter.AdvanceX > 0);
        Assert.Contains(Enumerable.Range(0, letter.Height), y => Row(atlas, letter.X, letter.Y + y, letter.Width).Any(b => b > 200));

        // Nothing of any glyph may lie in another's padding, or sampling at small sizes bleeds.
        var owner = new int[atlas.Width * atlas.Height];
        Array.Fill(owner, -1);
        for (var i = 0; i < atlas.Glyphs.Length; i++)
        {
            var g = atlas.Glyphs[i];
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

    private static byte[] Row(FontAtlas atlas, int x, int y, int width) => atlas.Coverage.AsSpan(y * atlas.Width + x, width).ToArray();
}
