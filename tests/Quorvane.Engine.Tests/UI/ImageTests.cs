/*
 * Checks an image's fill settings and the built-in icon sprites. The fill tests set a value on a
 * fresh image and read back what it resolves to, while the icon tests walk a range of SpriteKind
 * values and inspect the shapes each sprite is made of.
 */
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

public sealed class ImageTests
{
    /// <summary>
    /// NaN needs its own row because it compares false with both bounds, so a plain clamp would let
    /// it through. Here it must become 0, an empty bar.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmountIsClampedToZeroToOne(float set, float expected)
    {
        var image = new UiScene().AddImage("bar", new(540, 960), new(600, 40));

        image.FillAmount = set;

        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// Default is resolved from the method when read, whereas an explicit origin is kept, as the
    /// last row shows.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Default, FillOrigin.Left)]
    [InlineData(FillMethod.Vertical, FillOrigin.Default, FillOrigin.Bottom)]
    [InlineData(FillMethod.Radial360, FillOrigin.Default, FillOrigin.Top)]
    [InlineData(FillMethod.Radial360, FillOrigin.Right, FillOrigin.Right)]
    public void TheFillOriginDefaultsByMethod(FillMethod method, FillOrigin origin, FillOrigin expected)
    {
        var image = new UiScene().AddImage("timer", new(540, 960), new(200, 200));
        image.FillMethod = method;
        image.FillOrigin = origin;

        Assert.Equal(expected, image.ResolvedFillOrigin);
    }

    [Fact]
    public void EveryIconIsBuiltFromShapesInsideTheUnitBox()
    {
        // Walks the enum by value, so the icon kinds must stay contiguous from Play to Palette. A
        // kind placed outside that range would go unchecked.
        for (var kind = SpriteKind.Play; kind <= SpriteKind.Palette; kind++)
        {
            var sprite = Sprite.Icon(kind);
            Assert.NotEmpty(sprite.Shapes);
            // Asking twice must return the same instance, so callers can compare sprites by
            // reference.
            Assert.Same(sprite, Sprite.Icon(kind));
            foreach (var shape in sprite.Shapes)
            {
                // Points may be null for shapes described by A, B and C alone, hence the empty
                // fallback.
                foreach (var p in new[] { shape.A, shape.B, shape.C }.Concat(shape.Points ?? []))
                {
                    Assert.True(p.X is >= -0.01f and <= 1.01f && p.Y is >= -0.01f and <= 1.01f, $"{kind}: {shape.Kind} point {p} leaves the box");
                }
            }
        }
    }

    [Fact]
    public void OnlyIconKindsMakeIcons() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Icon(SpriteKind.Circle));
}
