/*
 * Holds the list of ball skins and draws their shop pictures. The shop builder walks All, places
 * an item button at each GridCell position and shows the skin's Picture, while
 * ContentMeshes.Prepare walks the same list to make the ball meshes. Picture is a flat drawing
 * with its own coordinates, separate from BallPatterns.IsBlack, so a change to a pattern has to be
 * made in both.
 */
using System.Numerics;
using Quorvane.Engine.UI;

namespace Quorvane.Content;

/// <summary>The ball skins of the shop, in item order; skin 0 is free.</summary>
public static class BallSkins
{
    public sealed record Skin(string ItemName, string Title, BallPattern Pattern);

    /// <summary>
    /// The position in this array is the number stored in ItemButton.num and also decides the place
    /// in the shop grid, so reordering gives skins other numbers.
    /// </summary>
    public static readonly Skin[] All =
    {
        new("Ball_Classic", "Classic", BallPattern.Plain),
        new("Ball_Band", "Band", BallPattern.Band),
        new("Ball_Eight", "Eight", BallPattern.Eight),
        new("Ball_Panda", "Panda", BallPattern.Panda),
        new("Ball_Stripes", "Stripes", BallPattern.Stripes),
        new("Ball_Dots", "Dots", BallPattern.Dots),
        new("Ball_Seam", "Seam", BallPattern.Seam),
        new("Ball_Cap", "Cap", BallPattern.Cap),
        new("Ball_Eyes", "Eyes", BallPattern.Eyes),
        new("Ball_Ring", "Ring", BallPattern.Ring),
    };

    /// <summary>The shop picture of a skin: a shaded ball with the skin's black details, drawn by our own code.</summary>
    public static Sprite Picture(BallPattern pattern)
    {
        // The shaded circle goes in first as the base and the details follow with Shade 0. Plain
        // matches no case and keeps the bare circle.
        var shapes = new List<SpriteShape> { SpriteShape.ShadedCircle(0.5f, 0.5f, 0.42f) };
        switch (pattern)
        {
            case BallPattern.Band:
                shapes.Add(SpriteShape.Rect(0.08f, 0.44f, 0.84f, 0.12f) with { Shade = 0 });
                break;
            case BallPattern.Eight:
                shapes.Add(SpriteShape.Rect(0.08f, 0.455f, 0.84f, 0.09f) with { Shade = 0 });
                shapes.Add(SpriteShape.Rect(0.46f, 0.08f, 0.08f, 0.84f) with { Shade = 0 });
                break;
            case BallPattern.Panda:
                shapes.Add(SpriteShape.Circle(0.34f, 0.4f, 0.1f) with { Shade = 0 });
                shapes.Add(SpriteShape.Circle(0.66f, 0.4f, 0.1f) with { Shade = 0 });
                shapes.Add(SpriteShape.Circle(0.5f, 0.64f, 0.06f) with { Shade = 0 });
                break;
            case BallPattern.Stripes:
                for (var i = 0; i < 3; i++)
                {
                    shapes.Add(SpriteShape.Rect(0.12f, 0.24f + i * 0.2f, 0.76f, 0.07f) with { Shade = 0 });
                }

                break;
            case BallPattern.Dots:
                foreach (var (x, y) in new[] { (0.35f, 0.35f), (0.65f, 0.4f), (0.45f, 0.66f), (0.7f, 0.68f), (0.28f, 0.58f) })
                {
                    shapes.Add(SpriteShape.Circle(x, y, 0.06f) with { Shade = 0 });
                }

                break;
            case BallPattern.Seam:
                shapes.Add(SpriteShape.Ring(0.5f, 0.5f, 0.26f, 0.31f, 200, 340) with { Shade = 0 });
                shapes.Add(SpriteShape.Ring(0.5f, 0.5f, 0.26f, 0.31f, 20, 160) with { Shade = 0 });
                break;
            case BallPattern.Cap:
                // An inner radius of 0 turns the ring into a filled wedge; 300 to 420 is one 120°
                // sweep that runs on past 360.
                shapes.Add(SpriteShape.Ring(0.5f, 0.5f, 0f, 0.42f, 300, 420) with { Shade = 0 });
                break;
            case BallPattern.Eyes:
                shapes.Add(SpriteShape.Circle(0.38f, 0.44f, 0.07f) with { Shade = 0 });
                shapes.Add(SpriteShape.Circle(0.62f, 0.44f, 0.07f) with { Shade = 0 });
                break;
            case BallPattern.Ring:
                shapes.Add(SpriteShape.Ring(0.5f, 0.5f, 0.3f, 0.36f) with { Shade = 0 });
                break;
        }

        return Sprite.FromShapes("ball-" + pattern, shapes);
    }

    /// <summary>Where item <paramref name="index"/> of <paramref name="count"/> sits in the shop grid; a short last row is centred.</summary>
    internal static Vector2 GridCell(int index, int count, int columns, float cell, float gap)
    {
        var col = index % columns;
        var row = index / columns;
        // The last row may be short: with 10 items in 4 columns, row 2 holds min(4, 10 - 8) = 2.
        var inRow = Math.Min(columns, count - row * columns);
        var width = inRow * cell + (inRow - 1) * gap;
        // x is the cell's centre measured from the row's middle, y the row's top. With cell 196
        // and gap 22, a row of two is 414 wide and its cells sit at x -109 and 109.
        return new Vector2(-width / 2 + cell / 2 + col * (cell + gap), row * (cell + gap));
    }
}
