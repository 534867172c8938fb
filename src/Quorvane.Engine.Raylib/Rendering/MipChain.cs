namespace Quorvane.Engine.Raylib.Rendering;

/// <summary>
/// A texture's whole mip chain built on the CPU, each level a 2×2 box average of the one above (edge texels of an
/// odd size repeat), down to 1×1, levels one after the other as raylib uploads them. Built off the window's thread,
/// it spares the GPU driver's first mipmap pass, which costs a software renderer over 100 ms to set up.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a <paramref name="width"/>×<paramref name="height"/> texture, 1×1 included.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of every level of a texture with <paramref name="channels"/> bytes a texel.</summary>
    public static int Bytes(int width, int height, int channels)
    {
        long total = 0;
        for (int w = width, h = height, i = 0, n = LevelCount(width, height); i < n; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * channels;
        }

        return checked((int)total);
    }

    /// <summary>Every level of <paramref name="top"/> (<paramref name="channels"/> bytes a texel), the top level first.</summary>
    public static byte[] Build(ReadOnlySpan<byte> top, int width, int height, int channels)
    {
        if (top.Length != width * height * channels)
        {
            throw new ArgumentException($"{top.Length} bytes for {width}x{height}x{channels}", nameof(top));
        }

        var data = new byte[Bytes(width, height, channels)];
        top.CopyTo(data);
        Fill(data, width, height, channels);
        return data;
    }

    /// <summary>Fills the levels below the top one, which <paramref name="data"/> already holds.</summary>
    public static void Fill(Span<byte> data, int width, int height, int channels)
    {
        if (data.Length != Bytes(width, height, channels))
        {
            throw new ArgumentException($"{data.Length} bytes for the mip chain of {width}x{height}x{channels}", nameof(data));
        }

        int srcAt = 0, srcW = width, srcH = height, dstAt = width * height * channels;
        while (srcW > 1 || srcH > 1)
        {
            int dstW = Math.Max(1, srcW / 2), dstH = Math.Max(1, srcH / 2);
            for (var y = 0; y < dstH; y++)
            {
                int y0 = Math.Min(2 * y, srcH - 1), y1 = Math.Min(2 * y + 1, srcH - 1);
                for (var x = 0; x < dstW; x++)
                {
                    int x0 = Math.Min(2 * x, srcW - 1), x1 = Math.Min(2 * x + 1, srcW - 1);
                    for (var c = 0; c < channels; c++)
                    {
                        var sum = data[srcAt + ((y0 * srcW + x0) * channels) + c] + data[srcAt + ((y0 * srcW + x1) * channels) + c]
                            + data[srcAt + ((y1 * srcW + x0) * channels) + c] + data[srcAt + ((y1 * srcW + x1) * channels) + c];
                        data[dstAt + ((y * dstW + x) * channels) + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }

            srcAt = dstAt;
            dstAt += dstW * dstH * channels;
            srcW = dstW;
            srcH = dstH;
        }
    }
}
