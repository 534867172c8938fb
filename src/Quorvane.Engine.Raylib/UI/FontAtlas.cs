using Quorvane.Engine.Raylib.Rendering;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// A rasterised font still in main memory: one coverage byte per atlas pixel and the glyphs' metrics. Built on any
/// thread and uploaded as a texture on the window's.
/// </summary>
internal sealed class FontAtlas
{
    public FontAtlas(int baseSize, int padding, int width, int height, byte[] coverage, GlyphMetrics[] glyphs)
    {
        if (coverage.Length != width * height)
        {
            throw new ArgumentException($"{coverage.Length} coverage bytes for a {width}x{height} atlas", nameof(coverage));
        }

        BaseSize = baseSize;
        Padding = padding;
        Width = width;
        Height = height;
        Coverage = coverage;
        Glyphs = glyphs;
    }

    /// <summary>The pixel height it was rasterised at.</summary>
    public int BaseSize { get; }

    /// <summary>Empty pixels around every glyph, so sampling and mip levels never pick up a neighbour.</summary>
    public int Padding { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row after row, top first.</summary>
    public byte[] Coverage { get; private set; }

    public GlyphMetrics[] Glyphs { get; }

    /// <summary>
    /// Writes the texture's texels with every mip level into <paramref name="texels"/>, which holds
    /// <see cref="TexelBytes"/> of <paramref name="channels"/>: the coverage alone (1), or grey and alpha both the
    /// coverage (2), white premultiplied by it as the interface blends; returns the levels.
    /// </summary>
    public int WriteTexels(Span<byte> texels, int channels)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "one or two bytes a texel");
        }

        var top = texels[..(Coverage.Length * channels)];
        if (channels == 1)
        {
            Coverage.CopyTo(top);
        }
        else
        {
            for (int i = 0, k = 0; i < Coverage.Length; i++, k += 2)
            {
                top[k] = Coverage[i];
                top[k + 1] = Coverage[i];
            }
        }

        MipChain.Fill(texels, Width, Height, channels);
        return MipChain.LevelCount(Width, Height);
    }

    /// <summary>Bytes of the mipmapped texels at <paramref name="channels"/> bytes a texel.</summary>
    public int TexelBytes(int channels) => MipChain.Bytes(Width, Height, channels);

    /// <summary>Lets the coverage go once the GPU has its copy.</summary>
    public void ReleaseCoverage() => Coverage = [];
}
