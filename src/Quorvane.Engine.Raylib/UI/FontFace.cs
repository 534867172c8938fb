using System.Runtime.InteropServices;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>A loaded font with a quick codepoint-to-glyph table, measuring and drawing runs without strings crossing to native code.</summary>
internal sealed unsafe class FontFace
{
    private const int TableSize = 0x2200;

    private readonly int[] _glyphOf = new int[TableSize];
    private readonly bool _owned;
    private readonly int _fallbackGlyph;

    public FontFace(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
        Array.Fill(_glyphOf, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < TableSize && _glyphOf[cp] < 0)
            {
                _glyphOf[cp] = i;
            }
        }

        _fallbackGlyph = _glyphOf['?'] >= 0 ? _glyphOf['?'] : 0;
    }

    public Font Font { get; }

    /// <summary>True for our atlases, whose texels are premultiplied; raylib's own font is not.</summary>
    public bool Premultiplied => _owned;

    /// <summary>Uploads <paramref name="atlas"/> as a mipmapped texture; needs the window's OpenGL context.</summary>
    public static FontFace FromAtlas(FontAtlas atlas)
    {
        // One byte a texel when the driver can hand that byte out as all four channels: half the memory of grey-alpha
        // for the very same samples.
        var single = CoverageSwizzle.Available;
        var channels = single ? 1 : 2;

        // Native memory, handed back to the system as soon as the GPU has its copy.
        var bytes = atlas.TexelBytes(channels);
        var texels = (byte*)NativeMemory.Alloc((nuint)bytes);
        Texture2D texture;
        try
        {
            var levels = atlas.WriteTexels(new Span<byte>(texels, bytes), channels);
            var format = single ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha;
            var image = new Image { Data = texels, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = format };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            NativeMemory.Free(texels);
        }

        if (single)
        {
            CoverageSwizzle.Apply(texture.Id);
        }

        atlas.ReleaseCoverage();
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);

        // raylib's allocator, so UnloadFont frees these as its own; glyph images stay empty (the texture has them).
        var count = atlas.Glyphs.Length;
        var recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var glyphs = (GlyphInfo*)Raylib_cs.Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (var i = 0; i < count; i++)
        {
            var g = atlas.Glyphs[i];
            recs[i] = new Rectangle(g.X, g.Y, g.Width, g.Height);
            glyphs[i] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.AdvanceX };
        }

        var font = new Font { BaseSize = atlas.BaseSize, GlyphCount = count, GlyphPadding = atlas.Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        return new FontFace(font, owned: true);
    }

    public void Unload()
    {
        if (_owned)
        {
            Raylib_cs.Raylib.UnloadFont(Font);
        }
    }

    /// <summary>Width of <paramref name="text"/> drawn at <paramref name="size"/> with extra <paramref name="spacing"/> after each letter but the last.</summary>
    public float Measure(string text, float size, float spacing)
    {
        var scale = size / Font.BaseSize;
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += Advance(Glyph(text[i])) * scale + (i + 1 < text.Length ? spacing : 0f);
        }

        return width;
    }

    /// <summary>Draws <paramref name="text"/> with its top-left at <paramref name="at"/>; returns the x after it.</summary>
    public float Draw(string text, Vector2 at, float size, float spacing, RColor color)
    {
        var scale = size / Font.BaseSize;
        var x = at.X;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            var g = Glyph(ch);
            if (ch != ' ' && ch != '\t')
            {
                Raylib_cs.Raylib.DrawTextCodepoint(Font, Font.Glyphs[g].Value, new Vector2(x, at.Y), size, color);
            }

            x += Advance(g) * scale + spacing;
        }

        return x;
    }

    private int Glyph(char ch)
    {
        var g = ch < TableSize ? _glyphOf[ch] : -1;
        return g >= 0 ? g : _fallbackGlyph;
    }

    private float Advance(int g)
    {
        var adv = Font.Glyphs[g].AdvanceX;
        // raylib's built-in font has no advances: its glyphs sit one pixel apart.
        return adv != 0 ? adv : Font.Recs[g].Width + 1f;
    }

    /// <summary>The glyphs every face holds: printable Latin-1 and the punctuation and arrows the interface uses.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212]);
        return list.ToArray();
    }
}
