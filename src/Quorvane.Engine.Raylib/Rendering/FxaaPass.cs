using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvane.Engine.Raylib.Rendering;

/// <summary>
/// A full-screen anti-aliasing pass: the 3D picture is drawn into a texture of the window's size, then onto the
/// window through a small FXAA shader of our own (edges found from luma, blurred along their direction).
/// </summary>
public sealed class FxaaPass : IDisposable
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 resolution;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 px = 1.0 / resolution;
            vec2 uv = fragTexCoord;

            // The five taps that find edges land on texel centres: fetched whole, without filtering, which the
            // software renderer does at a fraction of a filtered sample's cost.
            ivec2 at = ivec2(uv * resolution);
            ivec2 last = ivec2(resolution) - 1;
            vec3 m = texelFetch(texture0, at, 0).rgb;
            float lm = luma(m);
            float nw = luma(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float ne = luma(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float sw = luma(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float se = luma(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.0312, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }

            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * px;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;

    private RenderTexture2D _target;
    private Shader _shader;
    private int _resolution;

    /// <summary>Starts drawing into the pass's texture, made or remade for a target of this size.</summary>
    public void Begin(int width, int height)
    {
        if (_shader.Id == 0)
        {
            _shader = LoadShaderFromMemory(null, Fragment);
            _resolution = GetShaderLocation(_shader, "resolution");
        }

        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                UnloadRenderTexture(_target);
            }

            _target = LoadRenderTexture(width, height);
            SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            SetShaderValue(_shader, _resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        }

        BeginTextureMode(_target);
    }

    /// <summary>Back to the window, and the picture drawn onto it through the pass.</summary>
    public void End()
    {
        EndTextureMode();
        BeginShaderMode(_shader);

        // Render textures are upside down in raylib: a negative height flips the copy.
        DrawTextureRec(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height), Vector2.Zero, Color.White);
        EndShaderMode();
    }

    public void Dispose()
    {
        if (_shader.Id != 0)
        {
            UnloadShader(_shader);
            _shader = default;
        }

        if (_target.Id != 0)
        {
            UnloadRenderTexture(_target);
            _target = default;
        }
    }
}
