using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Content;

/// <summary>The breathing left-right arrows of the hints that say "drag" or "swipe".</summary>
public static class HintArrows
{
    private static readonly Sprite Picture = Sprite.FromShapes("drag", new[]
    {
        SpriteShape.Triangle(new(0.0f, 0.5f), new(0.14f, 0.15f), new(0.14f, 0.85f)),
        SpriteShape.Triangle(new(1.0f, 0.5f), new(0.86f, 0.15f), new(0.86f, 0.85f)),
        SpriteShape.RoundedRect(0.18f, 0.42f, 0.64f, 0.16f, 0.08f).WithOpacity(0.75f),
    }, preserveAspect: false);

    /// <summary>Puts the arrows at the top of <paramref name="hint"/>, <paramref name="size"/> large.</summary>
    public static Image Add(GameObject hint, Vector2 size)
    {
        var arrows = UiFactory.CreateImage(hint, "Arrows", new Vector2(0.5f, 0f), Vector2.Zero, size, Color.White, Picture);
        arrows.RaycastTarget = false;
        arrows.GameObject.AddComponent<UiAnimation>().Amplitude = 0.07f;
        return arrows;
    }
}
