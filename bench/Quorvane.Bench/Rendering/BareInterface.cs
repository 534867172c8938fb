/*
 * Draws a list of already laid-out interface nodes with immediate raylib calls. Draw sets one
 * transform for the whole list, then paints the nodes in order, each node's image before its
 * label, so later nodes cover earlier ones. DrawImage picks a raylib primitive by sprite kind and
 * leaves the remaining kinds to DrawShapes, which scales a sprite's shape list to the node's box.
 * DrawLabel places text run by run and repeats it for effects. Nothing is kept between calls.
 */
using System.Numerics;
using Quorvane.Engine.Raylib.Rendering;
using Quorvane.Engine.Raylib.UI;
using Quorvane.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Quorvane.Engine.Core.Color;
using Image = Quorvane.Engine.UI.Image;

namespace Quorvane.Bench.Rendering;

/// <summary>
/// The reference for the interface: one laid-out list of nodes replayed through plain Raylib-cs calls with the same
/// font, the text passes a plain program would draw (a shadow once beneath the text, an outline round eight offsets),
/// and raylib's own rounded rectangles, circles, rings and lines.
/// </summary>
internal static class BareInterface
{
    public static void Draw(ReadOnlySpan<UiNode> nodes, float scale, Vector2 offset)
    {
        // raylib queues geometry and draws it later, so what is already waiting is flushed here,
        // before the render state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        // The scale, though called second, reaches the points first, so the offset is not scaled.
        // With scale 2 and offset 10, x = 5 lands at 20.
        Rlgl.Translatef(offset.X, offset.Y, 0f);
        Rlgl.Scalef(scale, scale, 1f);
        foreach (var node in nodes)
        {
            if (node.Image is { Enabled: true } image)
            {
                DrawImage(image, node.Rect, node.Outline is { Enabled: true } o ? o : null);
            }

            if (node.Label is { Enabled: true } label)
            {
                DrawLabel(label, node.Rect);
            }
        }

        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawImage(Image image, UiRect r, Outline? outline)
    {
        var color = image.EffectiveColor;
        // Skips invisible and empty images, which also keeps the division by the shorter side
        // below from meeting zero.
        if (color.A <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var rl = RaylibColors.ToRaylib(color);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var sprite = image.Sprite ?? Sprite.Rectangle;
        var side = MathF.Min(r.Width, r.Height);
        switch (sprite.Kind)
        {
            case SpriteKind.Rectangle:
                DrawRectangleRec(rect, rl);
                break;
            case SpriteKind.RoundedRectangle:
                // raylib wants the corner as a fraction of half the shorter side. A radius of 12
                // in an 80×40 box gives 24 / 40 = 0.6, and a radius of 30 would give 1.5 and is
                // capped at 1, fully round ends.
                var roundness = MathF.Min(1f, 2f * sprite.CornerRadius / side);
                if (outline is not null)
                {
                    // One line width stands for both axes, so a distance of (2, 3) gives 3. The
                    // fill comes after it and covers whatever the line lays inside the box.
                    DrawRectangleRoundedLinesEx(rect, roundness, 12, MathF.Max(outline.Distance.X, outline.Distance.Y), RaylibColors.ToRaylib(outline.Color));
                }

                DrawRectangleRounded(rect, roundness, 12, rl);
                break;
            case SpriteKind.Circle:
            case SpriteKind.Ball:
                // A ball is painted as the same flat disc as a circle, fitted to the shorter side
                // and centred.
                DrawCircleV(r.Center, side / 2f, rl);
                break;
            case SpriteKind.Ring:
                // RingThickness is a fraction of the outer radius: a side of 100 with thickness
                // 0.2 gives radii 40 and 50.
                DrawRing(r.Center, side / 2f * (1f - sprite.RingThickness), side / 2f, 0f, 360f, 48, rl);
                break;
            default:
                DrawShapes(sprite.Shapes, r, color);
                break;
        }
    }

    /// <summary>
    /// Shape points are fractions of the box on each axis, while radii are fractions of its shorter
    /// side, so circles stay round in a wide box. In a 200×100 box at (10, 20), point (0.5, 0.5)
    /// maps to (110, 70) and radius 0.1 to 10.
    /// </summary>
    private static void DrawShapes(IReadOnlyList<SpriteShape> shapes, UiRect box, EngineColor color)
    {
        var unit = MathF.Min(box.Width, box.Height);
        foreach (var s in shapes)
        {
            var rl = RaylibColors.ToRaylib(s.Tint(color));
            Vector2 P(Vector2 v) => box.Min + v * box.Size;
            switch (s.Kind)
            {
                case ShapeKind.Rectangle:
                    DrawRectangleV(P(s.A), s.B * box.Size, rl);
                    break;
                case ShapeKind.RoundedRectangle:
                    var size = s.B * box.Size;
                    // The radius is measured against the box but the roundness against this
                    // shape's own shorter side. The 1e-3 floor avoids dividing by zero for a flat
                    // shape.
                    DrawRectangleRounded(new Rectangle(P(s.A), size), MathF.Min(1f, 2f * s.Radius * unit / MathF.Max(1e-3f, MathF.Min(size.X, size.Y))), 8, rl);
                    break;
                case ShapeKind.Circle:
                case ShapeKind.ShadedCircle:
                    DrawCircleV(P(s.A), s.Radius * unit, rl);
                    break;
                case ShapeKind.Ring:
                    // raylib's angle 0 points right, so taking off 90 puts the shape's angle 0 at
                    // the top.
                    DrawRing(P(s.A), s.InnerRadius * unit, s.Radius * unit, s.StartAngle - 90f, s.EndAngle - 90f, 32, rl);
                    break;
                case ShapeKind.Triangle:
                    DrawTriangle(P(s.A), P(s.B), P(s.C), rl);
                    break;
                case ShapeKind.Line:
                    DrawLineEx(P(s.A), P(s.B), s.Radius * unit, rl);
                    break;
                // Fills the polygon as a fan from its first point: five points give triangles
                // 0-1-2, 0-2-3 and 0-3-4. With null or fewer than three points no case matches and
                // nothing is drawn.
                case ShapeKind.Polygon when s.Points is { Length: >= 3 } pts:
                    for (var k = 1; k + 1 < pts.Length; k++)
                    {
                        DrawTriangle(P(pts[0]), P(pts[k]), P(pts[k + 1]), rl);
                    }

                    break;
            }
        }
    }

    private static void DrawLabel(Label label, UiRect rect)
    {
        var lines = label.Lines;
        if (lines.Count == 0 || label.Color.A <= 0f)
        {
            return;
        }

        // A shadow drawn once beneath, an outline round eight offsets, then the text.
        var passes = 1 + ((label.Effect & TextEffect.Shadow) != 0 ? 1 : 0) + ((label.Effect & TextEffect.Outline) != 0 ? 8 : 0);
        var d = label.EffectDistance * label.FontSize;
        var font = UiFonts.Get(label.Weight);
        for (var p = 0; p < passes; p++)
        {
            // The last pass is the text itself, unshifted. Earlier passes move by half the
            // distance in 45° steps, so an outline alone takes nine passes: eight round the circle
            // in the effect colour, then the text.
            var shift = p + 1 == passes ? Vector2.Zero : new Vector2(MathF.Cos(p * MathF.PI / 4f), MathF.Sin(p * MathF.PI / 4f)) * d * 0.5f;
            var y = rect.Top + shift.Y;
            foreach (var line in lines)
            {
                var x = rect.Left + shift.X;
                foreach (var run in line.Runs)
                {
                    var size = run.Size;
                    // Lowers a smaller run so that it sits near the baseline of its line: a run of
                    // 20 in a line of 40 starts 16 lower.
                    var at = new Vector2(x, y + (line.Size - size) * 0.8f);
                    DrawTextEx(font, run.Text, at, size, size * label.LetterSpacing, p + 1 == passes ? RaylibColors.ToRaylib(run.Color) : RaylibColors.ToRaylib(label.EffectColor));
                    // Must measure with the same font, size and spacing as the draw above, or the
                    // next run would overlap or leave a gap.
                    x += MeasureTextEx(font, run.Text, size, size * label.LetterSpacing).X;
                }

                y += line.Size * label.LineSpacing;
            }
        }
    }
}
