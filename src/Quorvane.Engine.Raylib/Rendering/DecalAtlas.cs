using System.Numerics;
using Quorvane.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvane.Engine.Raylib.Rendering;

/// <summary>Every <see cref="DecalShape"/> baked side by side into one mipmapped texture, so all sprites draw in one batch.</summary>
internal sealed unsafe class DecalAtlas : IDisposable
{
    private const int Cell = 128;

    // Transparent border around each picture so mip levels do not bleed one into the next.
    private const int Gutter = 6;

    private static readonly int Count = Enum.GetValues<DecalShape>().Length;
    private static Task<byte[]>? _baking;

    public DecalAtlas()
    {
        int w = Cell * Count, h = Cell;
        var pixels = StartBaking().GetAwaiter().GetResult();
        _baking = null;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = MipChain.LevelCount(w, h), Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture = LoadTextureFromImage(image);
        }

        SetTextureFilter(Texture, TextureFilter.Trilinear);
        SetTextureWrap(Texture, TextureWrap.Clamp);
    }

    /// <summary>Starts baking the pictures and their mip levels on a background thread; needs no window.</summary>
    public static Task<byte[]> StartBaking() => _baking ??= Task.Run(Bake);

    private static byte[] Bake()
    {
        int w = Cell * Count, h = Cell;
        var pixels = new byte[w * h * 4];
        const int Inner = Cell - 2 * Gutter;
        for (var s = 0; s < Count; s++)
        {
            for (var y = 0; y < Inner; y++)
            {
                for (var x = 0; x < Inner; x++)
                {
                    var a = DecalShapes.Coverage((DecalShape)s, (x + 0.5f) / Inner, (y + 0.5f) / Inner, 1.5f / Inner);
                    var i = ((y + Gutter) * w + s * Cell + x + Gutter) * 4;
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                    pixels[i + 3] = RaylibColors.ToByte(a);
                }
            }
        }

        return MipChain.Build(pixels, w, h, 4);
    }

    public Texture2D Texture { get; }

    /// <summary>Texture coordinates of a shape's cell: left, top, right, bottom.</summary>
    public Vector4 Uv(DecalShape shape)
    {
        var s = Math.Clamp((int)shape, 0, Count - 1);
        float du = 1f / Count;
        float g = (float)Gutter / Cell;
        return new Vector4((s + g) * du, g, (s + 1 - g) * du, 1 - g);
    }

    public void Dispose() => UnloadTexture(Texture);
}
