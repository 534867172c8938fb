/*
 * Holds the data behind the promotion cards, with each picture composed from simple shapes instead
 * of loaded from an image. Shape coordinates are fractions of the picture's square with y growing
 * downwards, so the first EMBERVALE triangle stands on 0.9 and peaks at 0.35. Ring angles may run
 * past 360: 270 to 450 is a half turn through zero.
 */
using System.Numerics;
using Quorvane.Engine.UI;

namespace Quorvane.Content;

/// <summary>The three games the more-games scene shows, in the order of their store identifiers, with pictures drawn here.</summary>
public static class PromotedGames
{
    /// <summary>
    /// The index decides more than the order on screen: MoreGamesScene uses it to choose the click
    /// handler and the name of the store button, so moving an entry also changes which handler it
    /// opens. The array reference is read-only but its elements are not, so treat them as
    /// constants.
    /// </summary>
    public static readonly PromotedGame[] All =
    {
        new("TIDEWELL", "Ride the swell, one tap at a time", ThemeBook.Hex("#2f80ed"), Sprite.FromShapes("promo-tidewell", new[]
        {
            SpriteShape.Circle(0.7f, 0.3f, 0.14f).WithShade(1.9f),
            SpriteShape.Ring(0.3f, 0.62f, 0.16f, 0.24f, 270f, 450f, roundCaps: true).WithShade(1.6f),
            SpriteShape.Ring(0.7f, 0.62f, 0.16f, 0.24f, 270f, 450f, roundCaps: true).WithShade(1.6f),
            SpriteShape.Ring(0.5f, 0.86f, 0.16f, 0.24f, 270f, 450f, roundCaps: true).WithShade(1.35f),
        })),
        new("EMBERVALE", "Keep the last fire burning", ThemeBook.Hex("#f2994a"), Sprite.FromShapes("promo-embervale", new[]
        {
            SpriteShape.Triangle(new(0.05f, 0.9f), new(0.38f, 0.35f), new(0.7f, 0.9f)).WithShade(0.7f),
            SpriteShape.Triangle(new(0.35f, 0.9f), new(0.68f, 0.45f), new(0.98f, 0.9f)).WithShade(0.55f),
            SpriteShape.Triangle(new(0.4f, 0.72f), new(0.52f, 0.2f), new(0.66f, 0.72f)).WithShade(1.8f),
            SpriteShape.Circle(0.53f, 0.64f, 0.1f).WithShade(1.95f),
        })),
        new("LUMEN PATH", "Light the stars to find the way", ThemeBook.Hex("#9b51e0"), Sprite.FromShapes("promo-lumen", new[]
        {
            SpriteShape.Line(new(0.15f, 0.8f), new(0.38f, 0.55f), 0.04f).WithShade(1.5f),
            SpriteShape.Line(new(0.38f, 0.55f), new(0.6f, 0.68f), 0.04f).WithShade(1.5f),
            SpriteShape.Line(new(0.6f, 0.68f), new(0.82f, 0.3f), 0.04f).WithShade(1.5f),
            SpriteShape.Circle(0.15f, 0.8f, 0.07f).WithShade(1.9f),
            SpriteShape.Circle(0.38f, 0.55f, 0.07f).WithShade(1.9f),
            SpriteShape.Circle(0.6f, 0.68f, 0.07f).WithShade(1.9f),
            SpriteShape.Line(new(0.82f, 0.1f), new(0.82f, 0.46f), 0.05f).WithShade(1.95f),
            SpriteShape.Line(new(0.64f, 0.28f), new(1.0f, 0.28f), 0.05f).WithShade(1.95f),
            SpriteShape.Circle(0.82f, 0.28f, 0.09f).WithShade(1.95f),
        })),
    };
}
