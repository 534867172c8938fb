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

    private readonly int _count;

    public DecalAtlas()
    {
        _count = Enum.GetValues<DecalShape>().Length;
        int w = Cell * _count, h = Cell;
        var pixels = new byte[w * h * 4];
        const int inner = Cell - 2 * Gutter;
        for (var s = 0; s < _count; s++)
        {
            for (var y = 0; y < inner; y++)
            {
                for (var x = 0; x < inner; x++)
                {
                    var a = DecalShapes.Coverage((DecalShape)s, (x + 0.5f) / inner, (y + 0.5f) / inner, 1.5f / inner);
                    var i = ((y + Gutter) * w + s * Cell + x + Gutter) * 4;
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                    pixels[i + 3] = RaylibColors.ToByte(a);
                }
            }
        }

        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture = LoadTextureFromImage(image);
        }

        var tex = Texture;
        GenTextureMipmaps(ref tex);
        Texture = tex;
        SetTextureFilter(Texture, TextureFilter.Trilinear);
        SetTextureWrap(Texture, TextureWrap.Clamp);
    }

    public Texture2D Texture { get; }

    /// <summary>Texture coordinates of a shape's cell: left, top, right, bottom.</summary>
    public Vector4 Uv(DecalShape shape)
    {
        var s = Math.Clamp((int)shape, 0, _count - 1);
        float du = 1f / _count;
        float g = (float)Gutter / Cell;
        return new Vector4((s + g) * du, g, (s + 1 - g) * du, 1 - g);
    }

    public void Dispose() => UnloadTexture(Texture);
}
