using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvane.Bench.Rendering;

/// <summary>
/// A full-screen anti-aliasing pass: the frame is drawn into a texture, then onto the screen through a small FXAA
/// shader of our own (edges found from luma, blurred along their direction).
/// </summary>
internal sealed class PostPass : IDisposable
{
    // The game's own pass, so the bench measures what ships.
    private const string Fragment = Quorvane.Engine.Raylib.Rendering.FxaaPass.Fragment;

    private readonly RenderTexture2D _target;
    private readonly Shader _shader;

    public PostPass(int width, int height)
    {
        _target = LoadRenderTexture(width, height);
        // The shader samples at fractional pixel offsets, which need blending between texels.
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _shader = LoadShaderFromMemory(null, Fragment);
        // Set once, since the target's size is fixed; another size needs a new PostPass.
        SetShaderValue(_shader, GetShaderLocation(_shader, "resolution"), new Vector2(width, height), ShaderUniformDataType.Vec2);
    }

    public void Begin() => BeginTextureMode(_target);

    public void End()
    {
        // Must come before the copy, or the texture would still be the target being drawn to.
        EndTextureMode();
        BeginDrawing();
        BeginShaderMode(_shader);

        // Render textures are upside down in raylib: a negative height flips the copy.
        DrawTextureRec(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height), Vector2.Zero, Color.White);
        EndShaderMode();
        EndDrawing();
    }

    public void Dispose()
    {
        UnloadShader(_shader);
        UnloadRenderTexture(_target);
    }
}
