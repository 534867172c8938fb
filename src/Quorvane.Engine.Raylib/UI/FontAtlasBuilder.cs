/*
 * Turns font bytes into a managed atlas in three steps: raylib rasterises each codepoint into
 * native glyph images, ShelfPacker assigns each image a place, and the pixels are copied there.
 * Sizes, places and metrics share the index of the codepoints array, so the atlas keeps the
 * caller's glyph order.
 */
using Raylib_cs;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>Rasterises a TTF into a <see cref="FontAtlas"/>. Touches no GPU state, so it runs on any thread.</summary>
internal static unsafe class FontAtlasBuilder
{
    /// <summary>Empty pixels around each glyph, as raylib pads its own atlases.</summary>
    public const int Padding = 4;

    public static FontAtlas Build(byte[] ttf, int pixelSize, int[] codepoints)
    {
        // Declared outside the pinned block because the native glyph array is used after the
        // managed inputs are unpinned.
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(data, ttf.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            throw new InvalidOperationException("the font could not be rasterised");
        }

        try
        {
            var sizes = new (int, int)[codepoints.Length];
            for (var i = 0; i < codepoints.Length; i++)
            {
                sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
            }

            var (width, height, places) = ShelfPacker.Pack(sizes, Padding);
            var coverage = new byte[width * height];
            var metrics = new GlyphMetrics[codepoints.Length];
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                int w = g.Image.Width, h = g.Image.Height;
                var (x, y) = places[i];
                // Rasterised glyphs are one coverage byte per pixel.
                var source = new ReadOnlySpan<byte>(g.Image.Data, w * h);
                for (var row = 0; row < h; row++)
                {
                    // Copied row by row because the atlas is wider than the glyph: with width 256
                    // and a place of (4, 4), row 2 starts at (4 + 2) * 256 + 4 = 1540.
                    source.Slice(row * w, w).CopyTo(coverage.AsSpan(((y + row) * width) + x, w));
                }

                metrics[i] = new GlyphMetrics(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, x, y, w, h);
            }

            return new FontAtlas(pixelSize, Padding, width, height, coverage, metrics);
        }
        finally
        {
            // Runs on failure too; the atlas holds only managed copies, so it outlives the native
            // glyphs.
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
