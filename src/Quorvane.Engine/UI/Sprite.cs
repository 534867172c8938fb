namespace Quorvane.Engine.UI;

/// <summary>
/// A picture the interface draws with its own code: a basic shape, one of the built-in icons, a list of shapes or a
/// paint delegate from the game. Sprites are immutable and shared; the element's colour tints them.
/// </summary>
public sealed class Sprite
{
    private static readonly Sprite?[] IconCache = new Sprite?[(int)SpriteKind.Custom + 1];
    private static readonly SpriteShape[] NoShapes = Array.Empty<SpriteShape>();

    private Sprite(SpriteKind kind, string name, IReadOnlyList<SpriteShape> shapes, bool preserveAspect)
    {
        Kind = kind;
        Name = name;
        Shapes = shapes;
        PreserveAspect = preserveAspect;
    }

    public SpriteKind Kind { get; }

    public string Name { get; }

    /// <summary>Corner radius of a rounded rectangle in canvas units (capped at half the shorter side).</summary>
    public float CornerRadius { get; private init; }

    /// <summary>Width of a ring's band as a fraction of its radius.</summary>
    public float RingThickness { get; private init; }

    /// <summary>The primitives of an icon or a shape list, in the unit box.</summary>
    public IReadOnlyList<SpriteShape> Shapes { get; }

    public SpritePaint? Painter { get; private init; }

    /// <summary>Drawn in the largest centred square of the element (discs, rings, icons) instead of stretched over it.</summary>
    public bool PreserveAspect { get; }

    public static Sprite Rectangle { get; } = new(SpriteKind.Rectangle, "rectangle", NoShapes, false);

    public static Sprite Circle { get; } = new(SpriteKind.Circle, "circle", NoShapes, true);

    public static Sprite Ball { get; } = new(SpriteKind.Ball, "ball", NoShapes, true);

    /// <summary>A rectangle with fully round ends.</summary>
    public static Sprite Pill { get; } = RoundedRectangle(float.MaxValue);

    public static Sprite RoundedRectangle(float radius) =>
        new(SpriteKind.RoundedRectangle, "rounded-rectangle", NoShapes, false) { CornerRadius = MathF.Max(0f, radius) };

    public static Sprite Ring(float thickness = 0.2f) =>
        new(SpriteKind.Ring, "ring", NoShapes, true) { RingThickness = Math.Clamp(thickness, 0.01f, 1f) };

    /// <summary>A built-in icon (Play, Star, Coin, ...), drawn in the element's largest centred square.</summary>
    public static Sprite Icon(SpriteKind kind)
    {
        if (kind is < SpriteKind.Play or > SpriteKind.Palette)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "not an icon");
        }

        return IconCache[(int)kind] ??= new Sprite(kind, kind.ToString(), SpriteIcons.Build(kind), true);
    }

    /// <summary>A picture of the game's own, made of primitives in the unit box.</summary>
    public static Sprite FromShapes(string name, IReadOnlyList<SpriteShape> shapes, bool preserveAspect = true) =>
        new(SpriteKind.Shapes, name, shapes, preserveAspect);

    /// <summary>A picture painted by the game's own code each time it is drawn.</summary>
    public static Sprite FromPainter(string name, SpritePaint paint, bool preserveAspect = false) =>
        new(SpriteKind.Custom, name, NoShapes, preserveAspect) { Painter = paint };

    public override string ToString() => Name;
}
