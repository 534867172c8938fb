using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tweening;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// A flat picture in the world (a splash mark, a shadow): it lies on its object's local x-z plane facing +y, so an
/// unrotated sprite lies flat on a ring top. Drawn after the solid geometry, blended, without writing depth.
/// </summary>
public sealed class SpriteRenderer : Renderer, IAlphaTarget
{
    public DecalShape Shape { get; set; } = DecalShape.Splash;

    /// <summary>Colour and opacity; the colour of a splash is usually the ball's.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width along local x and depth along local z, in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }
}
