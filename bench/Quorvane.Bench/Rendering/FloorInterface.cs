using System.Numerics;
using Quorvane.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvane.Bench.Rendering;

/// <summary>
/// The least any interface drawer can do: one textured quad per node that shows something, each the node's own
/// size, sampled from one premultiplied atlas-sized texture, blended in one state. An interface whose every look is
/// a finished picture costs this.
/// </summary>
internal sealed class FloorInterface : IDisposable
{
    private readonly Texture2D _texture;
    private readonly Rectangle[] _quads;

    public FloorInterface(ReadOnlySpan<UiNode> nodes, int screenWidth)
    {
        var (width, height) = screenWidth > 720 ? (2048, 1024) : (1024, 512);
        var image = GenImageColor(width, height, new Color(200, 200, 200, 200));
        _texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_texture, TextureFilter.Bilinear);
        var quads = new List<Rectangle>();
        foreach (var node in nodes)
        {
            var image1 = node.Image is { Enabled: true } im && im.EffectiveColor.A > 0f;
            var label = node.Label is { Enabled: true } lb && lb.Color.A > 0f && lb.Text.Length > 0;
            if ((image1 || label) && node.Rect.Width > 0f && node.Rect.Height > 0f)
            {
                quads.Add(new Rectangle(node.Rect.X, node.Rect.Y, node.Rect.Width, node.Rect.Height));
            }
        }

        _quads = quads.ToArray();
    }

    /// <summary>Quads drawn a frame.</summary>
    public int Count => _quads.Length;

    public void Draw(float scale, Vector2 offset)
    {
        BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var q in _quads)
        {
            var target = new Rectangle(offset.X + q.X * scale, offset.Y + q.Y * scale, q.Width * scale, q.Height * scale);
            var source = new Rectangle(0, 0, MathF.Min(target.Width, _texture.Width), MathF.Min(target.Height, _texture.Height));
            DrawTexturePro(_texture, source, target, Vector2.Zero, 0f, Color.White);
        }

        EndBlendMode();
    }

    public void Dispose() => UnloadTexture(_texture);
}
