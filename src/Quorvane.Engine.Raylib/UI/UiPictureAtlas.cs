using Quorvane.Engine.UI;
using Raylib_cs;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// One offscreen colour texture the interface paints finished looks into, packed in shelves, each then drawn as one
/// quad. One texture for all of them: the software renderer pays for every distinct texture a frame samples. Painted
/// with premultiplied blending, it holds premultiplied colour and true coverage, so a picture lands as its passes
/// would have one by one. When full it starts over (<see cref="Generation"/> moves on and every picture is painted
/// again); its memory is fixed. Colour only: a depth buffer would double it for nothing.
/// </summary>
internal sealed unsafe class UiPictureAtlas
{
    // Slots grow in steps, so a label whose text changes length keeps its place.
    private const int Step = 16;

    private ShelfAllocator _slots = new(1, 1);
    private uint _framebuffer;
    private uint _texture;
    private bool _bound;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Moves on each time the atlas starts over: a slot of an older generation is gone.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Makes the texture, sized for a window of <paramref name="screenWidth"/> pixels (a screen's labels and icons
    /// take a small part of it: 2 MB at the default size, 8 MB at full size); false when the driver refuses.
    /// </summary>
    public bool EnsureFor(int screenWidth)
    {
        var (width, height) = screenWidth > 720 ? (2048, 1024) : (1024, 512);
        if (_texture != 0 && width == Width)
        {
            return true;
        }

        Unload();
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture == 0)
        {
            return false;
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
            return false;
        }

        // Pictures are drawn on whole pixels, one texel to a pixel.
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        _texture = texture;
        _framebuffer = framebuffer;
        Width = width;
        Height = height;
        _slots = new ShelfAllocator(width, height);
        Reset();
        return true;
    }

    public Texture2D Texture => new() { Id = _texture, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The slot size a picture of this size takes.</summary>
    public static int Round(int size) => (size + Step - 1) / Step * Step;

    /// <summary>Finds room for a <paramref name="width"/> × <paramref name="height"/> slot (already rounded); false when full.</summary>
    public bool Allocate(int width, int height, out int x, out int y) => _slots.Allocate(width, height, out x, out y);

    /// <summary>Takes back a slot of the current generation.</summary>
    public void Free(int generation, int x, int y, int width, int height)
    {
        if (generation == Generation)
        {
            _slots.Free(x, y, width, height);
        }
    }

    /// <summary>Forgets every slot.</summary>
    public void Reset()
    {
        _slots.Reset();
        Generation++;
    }

    /// <summary>
    /// Starts painting the slot at (<paramref name="x"/>, <paramref name="y"/>), cleared and clipped to it, with an
    /// identity transform in atlas pixels. The atlas stays the target until <see cref="Finish"/>, so a frame's
    /// paintings switch targets once.
    /// </summary>
    public void Begin(int x, int y, int width, int height)
    {
        if (!_bound)
        {
            Raylib_cs.Raylib.BeginTextureMode(new RenderTexture2D { Id = _framebuffer, Texture = Texture });
            _bound = true;
        }

        Raylib_cs.Raylib.BeginScissorMode(x, y, width, height);
        Raylib_cs.Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.LoadIdentity();
    }

    /// <summary>Ends one slot's painting; the blend state is the caller's, premultiplied while painting.</summary>
    public void End() => Raylib_cs.Raylib.EndScissorMode();

    /// <summary>Back to the screen after the frame's paintings.</summary>
    public void Finish()
    {
        if (_bound)
        {
            Raylib_cs.Raylib.EndTextureMode();
            _bound = false;
        }
    }

    public void Unload()
    {
        if (_framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(_framebuffer);
            _framebuffer = 0;
        }

        if (_texture != 0)
        {
            Rlgl.UnloadTexture(_texture);
            _texture = 0;
        }

        Width = Height = 0;
    }
}
