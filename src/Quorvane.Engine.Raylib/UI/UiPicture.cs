using Raylib_cs;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// An offscreen colour texture the interface paints a finished look into (premultiplied alpha) and then draws as one
/// quad. Colour only: a depth buffer would double its memory for nothing.
/// </summary>
internal sealed unsafe class UiPicture
{
    // Sizes grow in steps, so a label whose text changes length keeps its texture.
    private const int Step = 32;

    private UiPicture(uint framebuffer, uint texture, int width, int height)
    {
        Framebuffer = framebuffer;
        Texture = texture;
        Width = width;
        Height = height;
    }

    public uint Framebuffer { get; private set; }

    public uint Texture { get; private set; }

    /// <summary>The texture's size, at least the size it was made for.</summary>
    public int Width { get; }

    public int Height { get; }

    public long Bytes => (long)Width * Height * 4;

    public bool Fits(int width, int height) => width <= Width && height <= Height && Width * Height <= 2 * Round(width) * Round(height);

    /// <summary>A texture for at least <paramref name="width"/> × <paramref name="height"/> pixels, or null when the driver refuses one.</summary>
    public static UiPicture? Create(int width, int height)
    {
        width = Round(width);
        height = Round(height);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture == 0)
        {
            return null;
        }

        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            if (framebuffer != 0)
            {
                Rlgl.UnloadFramebuffer(framebuffer);
            }

            Rlgl.UnloadTexture(texture);
            return null;
        }

        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return new UiPicture(framebuffer, texture, width, height);
    }

    /// <summary>Starts painting into it, cleared; canvas drawing maps as on the screen, moved by <paramref name="shift"/> pixels.</summary>
    public void Begin()
    {
        var target = new RenderTexture2D
        {
            Id = Framebuffer,
            Texture = new Texture2D { Id = Texture, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(new Color(0, 0, 0, 0));

        // Straight colours in, premultiplied colours and true coverage out: drawn with premultiplied blending, the
        // picture lands exactly as its passes would have one by one.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void End()
    {
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
    }

    public void Release()
    {
        if (Framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(Framebuffer);
            Rlgl.UnloadTexture(Texture);
            Framebuffer = 0;
            Texture = 0;
        }
    }

    private static int Round(int size) => Math.Max(Step, (size + Step - 1) / Step * Step);
}
