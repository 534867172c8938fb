/*
 * Turns a world's laid-out nodes into draw calls. Prepare can lay out and plan a frame early; Draw
 * uses that work once if world and mapping match, and otherwise does it itself. Each node's image
 * and label go out as cached pictures from the UiPlanner atlas, or as shapes and text painted
 * directly through Painter and UiFonts. The mapping, line widths, point buffers, blend flag and
 * clip flag are static state shared by these steps, so the mapping must be set before anything is
 * measured or clipped, and a label must be measured before its passes are drawn.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Raylib.Rendering;
using Quorvane.Engine.UI;
using Raylib_cs;
using Image = Quorvane.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using Color = Quorvane.Engine.Core.Color;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// Draws the interface of a world: every active canvas, in layout order, into the current render target. The window
/// backend calls <see cref="Draw"/> after the 3D pass, inside BeginDrawing, with the canvas-to-target mapping
/// target = offset + canvas × scale.
/// </summary>
public static class UiDrawer
{
    // Top of a run's box to its baseline, as a fraction of its size (Inter's ascent over its full height).
    private const float BaselineRatio = 0.8f;

    internal static readonly UiPainter Painter = new();
    private static readonly Vector2[] Mapped = new Vector2[256];
    private static readonly Vector2[] OutlineBuffer = new Vector2[1024];

    // A label's line widths, measured once for all the passes of its effects.
    private static float[] _lineWidths = new float[16];
    /// <summary>
    /// Written by Map alone. Font choice, clipping and picture placement read it, so a stale value
    /// shifts or blurs them without any error.
    /// </summary>
    private static float _scale = 1f;
    private static Vector2 _offset;

    /// <summary>The frame's mapping, canvas to target: target = offset + canvas × scale.</summary>
    internal static float Scale => _scale;

    internal static Vector2 Offset => _offset;

    internal static float[] LineWidths => _lineWidths;

    internal static void Map(float scale, Vector2 offset)
    {
        _scale = scale;
        _offset = offset;
    }

    /// <summary>
    /// Whether this class has premultiplied blending switched on. It tracks the calls of
    /// Premultiplied and Straight, not raylib's own state, so a blend mode changed elsewhere would
    /// put it out of step.
    /// </summary>
    private static bool _premultiplied;

    // The canvas is clipped to this frame: bars show round it.
    private static bool _clipped;

    // The world whose interface this frame has planned already.
    private static World? _prepared;

    /// <summary>
    /// Lays the interface out and paints the pictures whose look changed, before anything of the frame is drawn into
    /// the window: a picture painted while the window's own drawing waits in the software renderer leaves its
    /// texture one that every later frame waits on, for the whole 3D pass, before it can be sampled.
    /// <see cref="Draw"/> then only draws.
    /// </summary>
    public static void Prepare(World world, float scale, Vector2 offset)
    {
        // Cleared before the layout runs, so an exception or an empty interface cannot leave an
        // earlier frame's plan marked as ready.
        _prepared = null;
        var nodes = world.Ui.Layout();
        if (nodes.Length == 0)
        {
            return;
        }

        UiPlanner.Plan(nodes, scale, offset);
        // Planning may paint pictures, so the blend mode and culling are put back to what drawing
        // outside the interface expects. Straight does nothing if blending is already straight.
        Straight();
        Rlgl.EnableBackfaceCulling();
        _prepared = world;
    }

    public static void Draw(World world, float scale, Vector2 offset)
    {
        // The mapping is compared exactly, because pictures are planned for target pixels: a
        // window resized between Prepare and Draw changes scale or offset and forces a new plan.
        var prepared = ReferenceEquals(_prepared, world) && scale == _scale && offset == _offset;
        // A plan serves one Draw. A second call without a new Prepare lays out and plans again.
        _prepared = null;
        var nodes = prepared ? world.Ui.LastLayout : world.Ui.Layout();
        if (nodes.Length == 0)
        {
            return;
        }

        if (!prepared)
        {
            UiPlanner.Plan(nodes, scale, offset);
        }

        // rlgl collects geometry and applies render state when the batch goes out, so what is
        // already queued must be sent before culling changes under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Font atlases and cached pictures hold premultiplied texels, so this is the mode in force
        // for the whole walk over the nodes.
        Premultiplied();

        // With no bars there is nothing to spill onto, and a scissor would only split the batch.
        _clipped = !RaylibRenderer.Covers(CanvasPixels(), Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        if (_clipped)
        {
            // The scissor is given in target pixels and ignores the matrix pushed below, so
            // BeginClip applies the mapping itself.
            BeginClip(Canvas.ReferenceRect);
        }

        // From here on coordinates are canvas units. Translating before scaling gives offset +
        // point × scale: with offset 10 and scale 2, canvas x 50 lands on target x 110.
        Rlgl.PushMatrix();
        Rlgl.Translatef(offset.X, offset.Y, 0f);
        Rlgl.Scalef(scale, scale, 1f);
        try
        {
            // Later nodes cover earlier ones. The planner's pictures are looked up by the same
            // index, so nodes must be the very layout that was planned.
            for (var i = 0; i < nodes.Length; i++)
            {
                DrawNode(in nodes[i], UiPlanner.SpriteOf(i), UiPlanner.LabelOf(i));
            }

            if (world.Ui.Focus.Target is { } focused)
            {
                // Drawn after the loop, so no node can cover it.
                DrawFocusRing(nodes, focused);
            }
        }
        finally
        {
            // In a finally block because a custom sprite's painter runs foreign code that may
            // throw; blend mode, matrix, scissor and culling must be restored for whatever draws
            // next.
            Straight();
            Rlgl.PopMatrix();
            if (_clipped)
            {
                Raylib_cs.Raylib.EndScissorMode();
            }

            Rlgl.EnableBackfaceCulling();
        }

        // Pictures let go only once the batch that drew them is out.
        Rlgl.DrawRenderBatchActive();
        UiPlanner.EndFrame(nodes.Length);
    }

    /// <summary>Lets every cached picture go; call before the window closes.</summary>
    public static void Unload() => UiPlanner.Unload();

    /// <summary>
    /// Draws one node, image first and label over it. Each takes its cached picture if the planner
    /// supplied one and is painted directly otherwise.
    /// </summary>
    private static void DrawNode(in UiNode node, CachedLook<SpriteLook>? cachedSprite, CachedLook<LabelLook>? cachedLabel)
    {
        // A disabled component is treated exactly like a missing one.
        var image = node.Image is { Enabled: true } im ? im : null;
        var label = node.Label is { Enabled: true } lb ? lb : null;
        var outline = node.Outline is { Enabled: true } ol ? ol : null;
        // Corner radii and outline widths are single lengths, so they take the smaller of the two
        // axis scales. The absolute value keeps them positive for a mirrored node.
        var minScale = MathF.Min(MathF.Abs(node.Scale.X), MathF.Abs(node.Scale.Y));

        if (cachedSprite is not null)
        {
            // Relies on the planner giving a sprite picture only to a node whose image is enabled;
            // the null-forgiving operator would hide a breach until it throws here. The fade is
            // applied now because the picture's look leaves it out.
            DrawPicture(cachedSprite, image!.EffectiveColor.A);
        }
        else if (image is not null)
        {
            if (outline is not null)
            {
                // Painted before the image, so the image covers whatever part of the outline falls
                // inside it.
                DrawImageOutline(image, node.Rect, minScale, outline, image.Color.A);
            }

            DrawImage(image, node.Rect, minScale);
        }

        if (cachedLabel is not null)
        {
            DrawPicture(cachedLabel, label!.Color.A);
        }
        else if (label is not null)
        {
            // An outline belongs to the image when the node has one. The text gets it only on a
            // node without an enabled image.
            DrawLabel(label, node.Rect, MathF.Abs(node.Scale.Y), image is null ? outline : null);
        }
    }

    // ---------- images ----------

    private static void DrawImage(Image image, UiRect rect, float minScale)
    {
        var color = image.EffectiveColor;
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var sprite = image.Sprite ?? Sprite.Rectangle;
        var method = image.FillMethod;
        var amount = image.FillAmount;
        // An empty fill shows nothing. A full one is handled below as an unfilled image, which
        // avoids clipping and partial geometry.
        if (method != FillMethod.None && amount <= 0f)
        {
            return;
        }

        var partial = method != FillMethod.None && amount < 1f;
        var box = sprite.PreserveAspect ? Square(rect) : rect;
        var rl = RaylibColors.ToRaylib(color);

        // Shapes that can be cut by geometry are finished here and return. Sprites and fills
        // without a matching case fall through to the scissor below.
        switch (sprite.Kind)
        {
            case SpriteKind.Rectangle:
            case SpriteKind.RoundedRectangle:
            {
                var radius = sprite.Kind == SpriteKind.RoundedRectangle ? sprite.CornerRadius * minScale : 0f;
                if (!partial)
                {
                    Painter.FillRoundedRect(rect, radius, rl);
                }
                else if (method == FillMethod.Radial360)
                {
                    // The outline's corner points go into the shared buffer, and only the first n
                    // are valid for this shape. The sector is then cut from them around the
                    // rectangle's centre.
                    var n = Painter.RoundedRectOutline(rect, radius, OutlineBuffer);
                    Radial(image, amount, out var start, out var sweep);
                    Painter.FillRadial(OutlineBuffer.AsSpan(0, n), rect.Center, start, sweep, rl);
                }
                else
                {
                    // The band is rounded as a rectangle of its own, so a bar's moving end has
                    // round corners too, which a scissor would cut straight.
                    Painter.FillRoundedRect(Band(rect, image, amount), radius, rl);
                }

                return;
            }

            case SpriteKind.Circle when partial && method == FillMethod.Radial360:
            case SpriteKind.Ball when partial && method == FillMethod.Radial360:
            {
                Radial(image, amount, out var start, out var sweep);
                // A partly filled ball takes this path as well and is painted in one flat colour,
                // without its shading.
                Painter.FillPie(box.Center, box.Width / 2f, start, sweep, rl);
                return;
            }

            case SpriteKind.Ring when partial && method == FillMethod.Radial360:
            {
                Radial(image, amount, out var start, out var sweep);
                var outer = box.Width / 2f;
                // Thickness is a fraction of the outer radius: radius 50 with thickness 0.2 leaves
                // an inner radius of 40. FillRing takes an end angle where FillPie takes a sweep,
                // hence the sum.
                Painter.FillRing(box.Center, outer * (1f - sprite.RingThickness), outer, start, start + sweep, rl);
                return;
            }
        }

        // Everything else fills a band by clipping (a radial fill of an icon shows it whole).
        var clip = partial && method != FillMethod.Radial360;
        if (clip)
        {
            // The band is measured on the full rect, even when the sprite itself is drawn in the
            // centred square.
            BeginClip(Band(rect, image, amount));
        }

        DrawSprite(sprite, rect, box, color, minScale);
        if (clip)
        {
            EndClip();
        }
    }

    /// <summary>
    /// Paints a whole sprite without any fill. The round kinds use the square box, stretchable
    /// kinds the full rect, and custom or shape-built sprites choose by PreserveAspect. A custom
    /// sprite without a painter draws nothing.
    /// </summary>
    internal static void DrawSprite(Sprite sprite, UiRect rect, UiRect box, Color color, float minScale)
    {
        var rl = RaylibColors.ToRaylib(color);
        switch (sprite.Kind)
        {
            case SpriteKind.Rectangle:
                Painter.FillRect(rect, rl);
                break;
            case SpriteKind.RoundedRectangle:
                Painter.FillRoundedRect(rect, sprite.CornerRadius * minScale, rl);
                break;
            case SpriteKind.Circle:
                Painter.FillCircle(box.Center, box.Width / 2f, rl);
                break;
            case SpriteKind.Ring:
                var outer = box.Width / 2f;
                Painter.FillRing(box.Center, outer * (1f - sprite.RingThickness), outer, 0f, 360f, rl);
                break;
            case SpriteKind.Ball:
                Painter.FillShadedCircle(box.Center, box.Width / 2f, color, 1f);
                break;
            case SpriteKind.Custom:
                sprite.Painter?.Invoke(Painter, sprite.PreserveAspect ? box : rect, color);
                break;
            default:
                DrawShapes(sprite.Shapes, sprite.PreserveAspect ? box : rect, color, Vector2.Zero);
                break;
        }
    }

    /// <summary>
    /// Shape positions are fractions of the box, while radii are fractions of its shorter side, so
    /// circles stay round in a stretched box. In a 200 × 100 box, a circle at (0.5, 0.5) with
    /// radius 0.25 is centred 100 right and 50 down, 25 in radius. With flat set, every shape takes
    /// the given colour unchanged, which is how outlines are made.
    /// </summary>
    private static void DrawShapes(IReadOnlyList<SpriteShape> shapes, UiRect box, Color color, Vector2 shift, bool flat = false)
    {
        var unit = MathF.Min(box.Width, box.Height);
        var origin = box.Min + shift;
        var size = box.Size;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var tint = flat ? color : s.Tint(color);
            var rl = RaylibColors.ToRaylib(tint);
            Vector2 P(Vector2 v) => origin + v * size;
            switch (s.Kind)
            {
                case ShapeKind.Rectangle:
                    // For the rectangle kinds A is the top-left corner and B the size, not the
                    // opposite corner, so B is scaled without adding the origin.
                    Painter.FillRect(new UiRect(origin.X + s.A.X * size.X, origin.Y + s.A.Y * size.Y, s.B.X * size.X, s.B.Y * size.Y), rl);
                    break;
                case ShapeKind.RoundedRectangle:
                    Painter.FillRoundedRect(new UiRect(origin.X + s.A.X * size.X, origin.Y + s.A.Y * size.Y, s.B.X * size.X, s.B.Y * size.Y), s.Radius * unit, rl);
                    break;
                case ShapeKind.Circle:
                    Painter.FillCircle(P(s.A), s.Radius * unit, rl);
                    break;
                case ShapeKind.Ring:
                    Painter.FillRing(P(s.A), s.InnerRadius * unit, s.Radius * unit, s.StartAngle, s.EndAngle, rl, s.RoundCaps);
                    break;
                case ShapeKind.Triangle:
                    // Mapped is scratch space shared by triangles and polygons; its contents
                    // matter only until the fill call returns.
                    Mapped[0] = P(s.A);
                    Mapped[1] = P(s.B);
                    Mapped[2] = P(s.C);
                    Painter.FillFan(Mapped.AsSpan(0, 3), (Mapped[0] + Mapped[1] + Mapped[2]) / 3f, rl, Painter.PixelSize);
                    break;
                case ShapeKind.Line:
                    Painter.Line(P(s.A), P(s.B), s.Radius * unit, rl, s.RoundCaps);
                    break;
                // A polygon with no points or fewer than three matches no case and is skipped.
                case ShapeKind.Polygon when s.Points is { Length: >= 3 } pts:
                    // Points past the buffer's 256 entries are left out.
                    var n = Math.Min(pts.Length, Mapped.Length);
                    var centre = Vector2.Zero;
                    for (var k = 0; k < n; k++)
                    {
                        Mapped[k] = P(pts[k]);
                        centre += Mapped[k];
                    }

                    Painter.FillFan(Mapped.AsSpan(0, n), centre / n, rl, Painter.PixelSize);
                    break;
                case ShapeKind.ShadedCircle:
                    if (flat)
                    {
                        Painter.FillCircle(P(s.A), s.Radius * unit, rl);
                    }
                    else
                    {
                        // The shade is worked out from the image's colour rather than the tint,
                        // and opacity goes in separately.
                        Painter.FillShadedCircle(P(s.A), s.Radius * unit, SpriteShape.ShadeColor(color, s.Shade, 1f), s.Opacity);
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Paints the outline alone, so callers must draw the image after it. The outline's own alpha
    /// is multiplied by the image's, so both fade together.
    /// </summary>
    internal static void DrawImageOutline(Image image, UiRect rect, float minScale, Outline outline, float alpha)
    {
        var color = outline.Color;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0f)
        {
            return;
        }

        // One width serves all sides: the larger of the two distances, so (2, 3) at scale 2 gives
        // 6.
        var width = MathF.Max(outline.Distance.X, outline.Distance.Y) * minScale;
        var sprite = image.Sprite ?? Sprite.Rectangle;
        var box = sprite.PreserveAspect ? Square(rect) : rect;
        var rl = RaylibColors.ToRaylib(color);
        switch (sprite.Kind)
        {
            case SpriteKind.Rectangle:
                Painter.StrokeRoundedRect(rect, 0f, width, rl);
                break;
            case SpriteKind.RoundedRectangle:
                Painter.StrokeRoundedRect(rect, sprite.CornerRadius * minScale, width, rl);
                break;
            case SpriteKind.Circle:
            case SpriteKind.Ring:
            case SpriteKind.Ball:
                var r = box.Width / 2f;
                // The band starts at the disc's edge and grows outward, from r to r + width. A
                // ring is outlined on its outer edge only.
                Painter.FillRing(box.Center, r, r + width, 0f, 360f, rl);
                break;
            // A custom sprite's silhouette is known only to its painter, so there is nothing to
            // trace.
            case SpriteKind.Custom:
                break;
            default:
                // Icons: the shapes in the outline colour, shifted round the eight compass points.
                for (var k = 0; k < 8; k++)
                {
                    var shift = UiPainter.Dir(k * 45f) * width;
                    DrawShapes(sprite.Shapes, sprite.PreserveAspect ? box : rect, color, shift, flat: true);
                }

                break;
        }
    }

    // ---------- the focus ring ----------

    private const float RingGap = 10f;
    private const float RingWidth = 7f;
    private const float RingEdge = 3f;
    private static readonly Raylib_cs.Color RingColor = new(255, 255, 255, 255);
    private static readonly Raylib_cs.Color RingEdgeColor = new(20, 24, 48, 170);

    /// <summary>
    /// A white band with a dark rim around the focused button and the parts of it that take presses (a round
    /// button's hit disc), drawn over everything: two strokes, whatever the button looks like.
    /// </summary>
    private static void DrawFocusRing(ReadOnlySpan<UiNode> nodes, Button focused)
    {
        // Paints the ring for the first node carrying the focused button and stops there; if the
        // layout holds no such node, nothing is drawn.
        for (var i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].Button != focused)
            {
                continue;
            }

            var rect = nodes[i].Rect;
            var round = IsRound(in nodes[i]);
            var radius = CornerOf(in nodes[i]);
            // Descendants follow their parent directly in the layout with a greater depth, so the
            // first node at the same depth or less ends the button's subtree.
            for (var j = i + 1; j < nodes.Length && nodes[j].Depth > nodes[i].Depth; j++)
            {
                ref readonly var part = ref nodes[j];
                // A part counts if it takes presses, has no button of its own and is wider or
                // taller than the area found so far. The last part to enlarge the area also
                // decides whether the ring is round.
                if (part.IsRaycastTarget && part.Button is null && (part.Rect.Width > rect.Width || part.Rect.Height > rect.Height))
                {
                    rect = Union(rect, part.Rect);
                    round = IsRound(in part);
                    radius = CornerOf(in part);
                }
            }

            if (round)
            {
                // A circle needs a square, so the shorter side wins: an area of 120 × 100 gives a
                // ring built on radius 50.
                rect = Square(rect);
                radius = rect.Width / 2f;
            }

            // Strokes grow outward from the rectangle they are given. With the constants above,
            // the white band covers 10 to 17 units from the button, the outer rim 17 to 20 and the
            // inner rim 7 to 10, so the three meet without overlapping. Changing one constant
            // moves the others along.
            var ring = rect.Inflate(RingGap, RingGap);
            Painter.StrokeRoundedRect(ring, radius + RingGap, RingWidth, RingColor);
            Painter.StrokeRoundedRect(ring.Inflate(RingWidth, RingWidth), radius + RingGap + RingWidth, RingEdge, RingEdgeColor);
            Painter.StrokeRoundedRect(ring.Inflate(-RingEdge, -RingEdge), MathF.Max(0f, radius + RingGap - RingEdge), RingEdge, RingEdgeColor);
            return;
        }
    }

    /// <summary>
    /// An elliptical hit area counts as round whatever the sprite. A node without an image, or an
    /// image without a sprite or such a hit area, does not.
    /// </summary>
    private static bool IsRound(in UiNode node) =>
        node.Image is { } image && (image.RaycastEllipse || image.Sprite?.Kind is SpriteKind.Circle or SpriteKind.Ring or SpriteKind.Ball);

    /// <summary>
    /// The sprite's radius in canvas units, capped at half the shorter side: a radius of 40 on a
    /// 200 × 60 node becomes 30. Other sprites have square corners, so 0.
    /// </summary>
    private static float CornerOf(in UiNode node) =>
        node.Image?.Sprite is { Kind: SpriteKind.RoundedRectangle } sprite
            ? MathF.Min(sprite.CornerRadius * MathF.Abs(node.Scale.Y), MathF.Min(node.Rect.Width, node.Rect.Height) / 2f)
            : 0f;

    private static UiRect Union(UiRect a, UiRect b) =>
        UiRect.FromCorners(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    /// <summary>The shown band of a horizontal or vertical fill.</summary>
    private static UiRect Band(UiRect r, Image image, float amount) => image.FillMethod == FillMethod.Vertical
        ? image.ResolvedFillOrigin == FillOrigin.Top
            ? new UiRect(r.X, r.Y, r.Width, r.Height * amount)
            : new UiRect(r.X, r.Bottom - r.Height * amount, r.Width, r.Height * amount)
        : image.ResolvedFillOrigin == FillOrigin.Right
            ? new UiRect(r.Right - r.Width * amount, r.Y, r.Width * amount, r.Height)
            : new UiRect(r.X, r.Y, r.Width * amount, r.Height);

    /// <summary>
    /// Angles are in degrees, clockwise from the top, and the sweep is never turned negative. An
    /// anticlockwise fill moves the start back instead: origin right with amount 0.25 gives sweep
    /// 90 and start 90 − 90 = 0, covering the quarter between top and right.
    /// </summary>
    private static void Radial(Image image, float amount, out float start, out float sweep)
    {
        start = image.ResolvedFillOrigin switch
        {
            FillOrigin.Right => 90f,
            FillOrigin.Bottom => 180f,
            FillOrigin.Left => 270f,
            _ => 0f,
        };
        sweep = 360f * amount;
        if (!image.FillClockwise)
        {
            start -= sweep;
        }
    }

    /// <summary>Clips drawing to <paramref name="r"/> within the canvas.</summary>
    private static void BeginClip(UiRect r)
    {
        var left = MathF.Max(r.Left, 0f);
        var top = MathF.Max(r.Top, 0f);
        // The inner Max calls turn a rectangle wholly outside the canvas into an empty one instead
        // of one with negative size.
        r = new UiRect(left, top, MathF.Max(0f, MathF.Min(r.Right, Canvas.ReferenceWidth) - left), MathF.Max(0f, MathF.Min(r.Bottom, Canvas.ReferenceHeight) - top));
        // Edges round outward so a partly covered pixel is kept. With offset 10 and scale 1.5,
        // canvas 5 to 15 maps to 17.5 to 32.5, which becomes pixels 17 to 33.
        var x0 = (int)MathF.Floor(_offset.X + r.Left * _scale);
        var y0 = (int)MathF.Floor(_offset.Y + r.Top * _scale);
        var x1 = (int)MathF.Ceiling(_offset.X + r.Right * _scale);
        var y1 = (int)MathF.Ceiling(_offset.Y + r.Bottom * _scale);
        Raylib_cs.Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Back to the frame's own clip: the canvas when bars show, none when it fills the target.</summary>
    private static void EndClip()
    {
        // raylib's scissor does not nest: a sprite's clip replaced the canvas clip, so that one
        // has to be set again rather than popped.
        if (_clipped)
        {
            BeginClip(Canvas.ReferenceRect);
        }
        else
        {
            Raylib_cs.Raylib.EndScissorMode();
        }
    }

    /// <summary>The canvas in target pixels.</summary>
    private static (int X, int Y, int Width, int Height) CanvasPixels()
    {
        // Rounds outward just as BeginClip does, so the test for bars and the clip itself agree on
        // the canvas's edges.
        var x0 = (int)MathF.Floor(_offset.X);
        var y0 = (int)MathF.Floor(_offset.Y);
        var x1 = (int)MathF.Ceiling(_offset.X + Canvas.ReferenceWidth * _scale);
        var y1 = (int)MathF.Ceiling(_offset.Y + Canvas.ReferenceHeight * _scale);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The largest square centred in the rectangle: 200 × 100 at the origin becomes a square of
    /// side 100 at x 50.
    /// </summary>
    internal static UiRect Square(UiRect r)
    {
        var side = MathF.Min(r.Width, r.Height);
        return new UiRect(r.X + (r.Width - side) / 2f, r.Y + (r.Height - side) / 2f, side, side);
    }

    // ---------- labels ----------

    private static void DrawLabel(Label label, UiRect rect, float scale, Outline? outline)
    {
        if (LayOut(label, rect, scale, out var lines, out var top))
        {
            // Must run before the passes, which read each line's width from the shared array.
            // Measuring another label in between would overwrite them.
            MeasureLines(label, lines, scale);
            DrawLabelPasses(label, lines, rect, top, scale, outline, label.Color.A);
        }
    }

    /// <summary>Breaks a label's lines and places the block; false when it shows nothing.</summary>
    internal static bool LayOut(Label label, UiRect rect, float scale, out IReadOnlyList<RichTextLine> lines, out float top)
    {
        // Reuses the label's stored line breaks for this width if there are any; wrapping again
        // measures every candidate piece of text.
        lines = label.WrappedFor(rect.Width) ?? Rewrap(label, rect.Width, scale);
        top = 0f;
        if (lines.Count == 0 || label.Color.A <= 0f)
        {
            return false;
        }

        var blockHeight = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            // Spacing stretches every line but the last, so no empty strip skews the alignment.
            // Two lines of 20 with spacing 1.2 at scale 1 make 24 + 20 = 44.
            blockHeight += lines[i].Size * scale * (i + 1 < lines.Count ? label.LineSpacing : 1f);
        }

        top = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.TopCenter or TextAlignment.TopRight => rect.Top,
            TextAlignment.BottomLeft or TextAlignment.BottomCenter or TextAlignment.BottomRight => rect.Bottom - blockHeight,
            _ => rect.Center.Y - blockHeight / 2f,
        };

        return true;
    }

    /// <summary>
    /// The width of each line into the line widths, for the passes that draw them: only a label drawn or painted this
    /// frame is measured, never one whose picture is reused.
    /// </summary>
    internal static void MeasureLines(Label label, IReadOnlyList<RichTextLine> lines, float scale)
    {
        // The array grows and is never shrunk. Old widths need no copying since the loop refills
        // every entry in use; entries beyond the current line count are leftovers from other
        // labels.
        if (_lineWidths.Length < lines.Count)
        {
            _lineWidths = new float[lines.Count * 2];
        }

        for (var i = 0; i < lines.Count; i++)
        {
            var runs = lines[i].Runs;
            var width = 0f;
            for (var k = 0; k < runs.Count; k++)
            {
                width += MeasureRun(label, runs[k].Size, runs[k].Text, scale);
            }

            _lineWidths[i] = width;
        }
    }

    /// <summary>How wide <paramref name="text"/> is in canvas units, drawn in a run of <paramref name="runSize"/>.</summary>
    private static float MeasureRun(Label label, float runSize, string text, float scale)
    {
        var size = runSize * scale;
        // The face is chosen by size in target pixels but measured in canvas units: size 20 under
        // a frame scale of 1.5 picks the face for 30 and returns a width for 20. DrawLines makes
        // the same choice, which keeps measured and drawn widths in step.
        return UiFonts.Face(label.Weight, size * _scale).Measure(text, size, size * label.LetterSpacing);
    }

    /// <summary>Where a line of <paramref name="width"/> starts under the label's alignment.</summary>
    internal static float LineX(TextAlignment alignment, float left, float centre, float right, float width) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.MiddleLeft or TextAlignment.BottomLeft => left,
        TextAlignment.TopRight or TextAlignment.MiddleRight or TextAlignment.BottomRight => right - width,
        _ => centre - width / 2f,
    };

    /// <summary>The outline, shadow and rim passes and then the text, all faded by <paramref name="alpha"/>.</summary>
    internal static void DrawLabelPasses(Label label, IReadOnlyList<RichTextLine> lines, UiRect rect, float top, float scale, Outline? outline, float alpha)
    {
        // The effect distance is a fraction of the font size, so shadow and rim grow with the
        // text.
        var d = label.EffectDistance * label.FontSize * scale;
        if (outline is not null)
        {
            var oc = outline.Color.WithAlpha(outline.Color.A * alpha);
            var od = MathF.Max(outline.Distance.X, outline.Distance.Y) * scale;
            // Passes run back to front: the node's outline, the shadow, the rim, then the text.
            // Eight shifted copies of the text stand in for a real contour.
            for (var k = 0; k < 8; k++)
            {
                DrawLines(label, lines, rect, top, scale, UiPainter.Dir(k * 45f) * od, oc, alpha);
            }
        }

        if ((label.Effect & TextEffect.Shadow) != 0)
        {
            var shadow = label.EffectColor.WithAlpha(label.EffectColor.A * alpha);
            var soft = shadow.WithAlpha(shadow.A * 0.4f);
            for (var k = 0; k < 8; k++)
            {
                // A soft edge from eight faint copies circling the shadow's place at half its
                // distance. With d = 4 they sit 2 units around a point 4 below the text, and the
                // full shadow then goes on top.
                DrawLines(label, lines, rect, top, scale, new Vector2(0f, d) + UiPainter.Dir(k * 45f) * (d * 0.5f), soft, alpha);
            }

            DrawLines(label, lines, rect, top, scale, new Vector2(0f, d), shadow, alpha);
        }

        if ((label.Effect & TextEffect.Outline) != 0)
        {
            // The rim doubles the effect's alpha up to full, so 0.3 becomes 0.6 and 0.7 becomes 1.
            // The fade is multiplied in after the cap; otherwise a strong rim would stay opaque
            // while its label fades.
            var rim = label.EffectColor.WithAlpha(MathF.Min(1f, label.EffectColor.A * 2f) * alpha);
            for (var k = 0; k < 8; k++)
            {
                DrawLines(label, lines, rect, top, scale, UiPainter.Dir(k * 45f) * (d * 0.6f), rim, alpha);
            }
        }

        DrawLines(label, lines, rect, top, scale, Vector2.Zero, null, alpha);
    }

    /// <summary>A cached picture as one quad, faded by <paramref name="alpha"/>.</summary>
    private static void DrawPicture<TKey>(CachedLook<TKey> look, float alpha)
        where TKey : struct, IEquatable<TKey>
    {
        var a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
        // A picture not yet painted, or painted under another atlas generation, is skipped, since
        // its slot can no longer be trusted to hold its pixels.
        if (a == 0 || !look.Made || look.Generation != UiPlanner.Atlas.Generation)
        {
            return;
        }

        // DrawAt is in target pixels, so the mapping is undone here for the matrix to apply again.
        // With offset 10 and scale 2, pixel 110 becomes canvas 50 and returns to 110, which keeps
        // the picture at one texel per pixel.
        var x0 = (look.DrawAt.X - _offset.X) / _scale;
        var y0 = (look.DrawAt.Y - _offset.Y) / _scale;
        var x1 = (look.DrawAt.X + look.Width - _offset.X) / _scale;
        var y1 = (look.DrawAt.Y + look.Height - _offset.Y) / _scale;

        // The slot's top row was painted first; GL rows run bottom up, so it is read flipped.
        var source = new Rectangle(look.SlotX, UiPlanner.Atlas.Height - look.SlotY - look.Height, look.Width, -look.Height);
        // The tint carries the fade in all four channels because premultiplied colour must shrink
        // together with its alpha.
        Raylib_cs.Raylib.DrawTexturePro(UiPlanner.Atlas.Texture, source, new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, new RColor(a, a, a, a));
    }

    internal static void Premultiplied()
    {
        // Changing the blend mode sends the current batch out, so repeated requests are dropped
        // here.
        if (!_premultiplied)
        {
            Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _premultiplied = true;
        }
    }

    internal static void Straight()
    {
        if (_premultiplied)
        {
            Raylib_cs.Raylib.EndBlendMode();
            _premultiplied = false;
        }
    }

    // Only when the text, its style or the width changed: the measuring closure is made here, not every frame.
    private static IReadOnlyList<RichTextLine> Rewrap(Label label, float width, float scale) =>
        label.Rewrap(width, (run, text) => MeasureRun(label, run.Size, text, scale));

    /// <summary>One pass over the lines: in their own colours (<paramref name="solid"/> null) or all in one colour.</summary>
    private static void DrawLines(Label label, IReadOnlyList<RichTextLine> lines, UiRect rect, float top, float scale, Vector2 shift, Color? solid, float alpha)
    {
        var y = top + shift.Y;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var lineSize = line.Size * scale;
            var runs = line.Runs;
            // Only the line's start comes from the measured width; after that x runs on from one
            // run to the next through the value Draw returns.
            var x = LineX(label.Alignment, rect.Left, rect.Center.X, rect.Right, _lineWidths[i]) + shift.X;

            for (var k = 0; k < runs.Count; k++)
            {
                var run = runs[k];
                var size = run.Size * scale;
                // A colour set by a tag keeps its own alpha, multiplied by the fade; an untagged
                // run takes the fade as its alpha. At fade 0.5, a tagged run of alpha 0.5 ends at
                // 0.25 and an untagged one at 0.5. A solid colour arrives already faded.
                var color = solid ?? (run.ColorTagged ? run.Color.WithAlpha(run.Color.A * alpha) : run.Color.WithAlpha(alpha));
                // Lowers smaller runs so that all share one baseline. In a line of 40, a run of 20
                // starts 20 × 0.8 = 16 lower, and both baselines lie 32 below the line's top.
                var runTop = y + (lineSize - size) * BaselineRatio;
                var face = UiFonts.Face(label.Weight, size * _scale);
                var rl = RaylibColors.ToRaylib(color);
                if (face.Premultiplied)
                {
                    x = face.Draw(run.Text, new Vector2(x, runTop), size, size * label.LetterSpacing, RaylibColors.Premultiplied(rl));
                }
                else
                {
                    // raylib's own font has straight texels: blend it that way for the run.
                    Straight();
                    x = face.Draw(run.Text, new Vector2(x, runTop), size, size * label.LetterSpacing, rl);
                    // Switched back at once, since the remaining runs, labels and pictures count
                    // on premultiplied blending.
                    Premultiplied();
                }
            }

            // The same step LayOut uses for the block's height; the two must change together or
            // aligned text drifts.
            y += lineSize * label.LineSpacing;
        }
    }
}
