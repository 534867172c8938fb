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

    private static readonly UiPainter Painter = new();
    private static readonly Vector2[] Mapped = new Vector2[256];
    private static readonly Vector2[] OutlineBuffer = new Vector2[1024];

    // A label's line widths, measured once for all the passes of its effects.
    private static float[] _lineWidths = new float[16];
    private static float _scale = 1f;
    private static Vector2 _offset;

    // Finished labels, painted once and drawn as one quad until their look changes.
    private const long LabelBudgetBytes = 12L << 20;
    // Long enough that the next level's interface finds the last one's pictures; room is made earlier when needed.
    private const int IdleFrames = 60 * 60 * 5;

    // A destroyed element's picture waits this long for a new element that looks the same, then goes with it.
    private const int GoneIdleFrames = 180;
    private const int GoneSweepFrames = 60;
    private const int ResetFrames = 120;

    // Icons and glossy balls: many overlapping shapes (and eight more passes for an outline) painted once.
    private const long SpriteBudgetBytes = 8L << 20;
    private const int MaxPictureBytes = 2 << 20;
    private static readonly PictureCache<Label, CachedLook<LabelLook>> Labels = new(LabelBudgetBytes, IdleFrames, GiveBack);
    private static readonly PictureCache<Image, CachedLook<SpriteLook>> Sprites = new(SpriteBudgetBytes, IdleFrames, GiveBack);
    private static CachedLook<LabelLook>?[] _labelPlan = new CachedLook<LabelLook>?[128];
    private static CachedLook<SpriteLook>?[] _spritePlan = new CachedLook<SpriteLook>?[128];
    private static long _frame;
    private static readonly UiPictureAtlas Atlas = new();
    private static bool _premultiplied;

    // The canvas is clipped to this frame: bars show round it.
    private static bool _clipped;

    // The world whose interface this frame has planned already.
    private static World? _prepared;
    private static int _fontGeneration;
    private static bool _atlasFull;
    private static long _lastReset;

    /// <summary>
    /// Lays the interface out and paints the pictures whose look changed, before anything of the frame is drawn into
    /// the window: a picture painted while the window's own drawing waits in the software renderer leaves its
    /// texture one that every later frame waits on, for the whole 3D pass, before it can be sampled.
    /// <see cref="Draw"/> then only draws.
    /// </summary>
    public static void Prepare(World world, float scale, Vector2 offset)
    {
        _prepared = null;
        var nodes = world.Ui.Layout();
        if (nodes.Length == 0)
        {
            return;
        }

        Plan(nodes, scale, offset);
        Straight();
        Rlgl.EnableBackfaceCulling();
        _prepared = world;
    }

    public static void Draw(World world, float scale, Vector2 offset)
    {
        var prepared = ReferenceEquals(_prepared, world) && scale == _scale && offset == _offset;
        _prepared = null;
        var nodes = prepared ? world.Ui.LastLayout : world.Ui.Layout();
        if (nodes.Length == 0)
        {
            return;
        }

        if (!prepared)
        {
            Plan(nodes, scale, offset);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Premultiplied();

        // With no bars there is nothing to spill onto, and a scissor would only split the batch.
        _clipped = !RaylibRenderer.Covers(CanvasPixels(), Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        if (_clipped)
        {
            BeginClip(Canvas.ReferenceRect);
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(offset.X, offset.Y, 0f);
        Rlgl.Scalef(scale, scale, 1f);
        try
        {
            for (var i = 0; i < nodes.Length; i++)
            {
                DrawNode(in nodes[i], _spritePlan[i], _labelPlan[i]);
            }

            if (world.Ui.Focus.Target is { } focused)
            {
                DrawFocusRing(nodes, focused);
            }
        }
        finally
        {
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
        Array.Clear(_labelPlan, 0, nodes.Length);
        Array.Clear(_spritePlan, 0, nodes.Length);
        Labels.Trim(_frame);
        Sprites.Trim(_frame);
        if (_frame % GoneSweepFrames == 0)
        {
            Labels.DropWhere(_frame, static (owner, _, used, frame) => frame - used > GoneIdleFrames && !GameObject.Alive(owner));
            Sprites.DropWhere(_frame, static (owner, _, used, frame) => frame - used > GoneIdleFrames && !GameObject.Alive(owner));
        }
    }

    /// <summary>The frame's plan of every node: from its picture (painted now if its look changed) or drawn directly.</summary>
    private static void Plan(ReadOnlySpan<UiNode> nodes, float scale, Vector2 offset)
    {
        UiFonts.Load();
        if (_fontGeneration != UiFonts.Generation)
        {
            // Sharper faces took over: every picture of a label is painted again with them.
            _fontGeneration = UiFonts.Generation;
            Atlas.Reset();
        }

        _scale = scale;
        _offset = offset;
        _frame++;
        Painter.Begin(scale);
        if (_labelPlan.Length < nodes.Length)
        {
            _labelPlan = new CachedLook<LabelLook>?[nodes.Length * 2];
            _spritePlan = new CachedLook<SpriteLook>?[nodes.Length * 2];
        }

        // Our shapes come in either winding: no culling while they are in the batch. Nothing spills into the bars.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Premultiplied();
        var caching = Atlas.EnsureFor(Raylib_cs.Raylib.GetRenderWidth());
        if (_atlasFull && _frame - _lastReset > ResetFrames)
        {
            // Full: start over, and every picture still in use is painted again. Not more often than this, so a
            // screen whose pictures do not all fit draws the rest directly rather than painting every frame.
            Atlas.Reset();
            _atlasFull = false;
            _lastReset = _frame;
        }

        for (var i = 0; i < nodes.Length; i++)
        {
            _spritePlan[i] = caching ? PlanSprite(in nodes[i]) : null;
            _labelPlan[i] = caching ? PlanLabel(in nodes[i]) : null;
        }

        Atlas.Finish();
    }

    /// <summary>Lets every cached picture go; call before the window closes.</summary>
    public static void Unload()
    {
        Labels.Clear();
        Sprites.Clear();
        Atlas.Unload();
    }

    private static void DrawNode(in UiNode node, CachedLook<SpriteLook>? cachedSprite, CachedLook<LabelLook>? cachedLabel)
    {
        var image = node.Image is { Enabled: true } im ? im : null;
        var label = node.Label is { Enabled: true } lb ? lb : null;
        var outline = node.Outline is { Enabled: true } ol ? ol : null;
        var minScale = MathF.Min(MathF.Abs(node.Scale.X), MathF.Abs(node.Scale.Y));

        if (cachedSprite is not null)
        {
            DrawPicture(cachedSprite, image!.EffectiveColor.A);
        }
        else if (image is not null)
        {
            if (outline is not null)
            {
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
        if (method != FillMethod.None && amount <= 0f)
        {
            return;
        }

        var partial = method != FillMethod.None && amount < 1f;
        var box = sprite.PreserveAspect ? Square(rect) : rect;
        var rl = RaylibColors.ToRaylib(color);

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
                    var n = Painter.RoundedRectOutline(rect, radius, OutlineBuffer);
                    Radial(image, amount, out var start, out var sweep);
                    Painter.FillRadial(OutlineBuffer.AsSpan(0, n), rect.Center, start, sweep, rl);
                }
                else
                {
                    Painter.FillRoundedRect(Band(rect, image, amount), radius, rl);
                }

                return;
            }

            case SpriteKind.Circle when partial && method == FillMethod.Radial360:
            case SpriteKind.Ball when partial && method == FillMethod.Radial360:
            {
                Radial(image, amount, out var start, out var sweep);
                Painter.FillPie(box.Center, box.Width / 2f, start, sweep, rl);
                return;
            }

            case SpriteKind.Ring when partial && method == FillMethod.Radial360:
            {
                Radial(image, amount, out var start, out var sweep);
                var outer = box.Width / 2f;
                Painter.FillRing(box.Center, outer * (1f - sprite.RingThickness), outer, start, start + sweep, rl);
                return;
            }
        }

        // Everything else fills a band by clipping (a radial fill of an icon shows it whole).
        var clip = partial && method != FillMethod.Radial360;
        if (clip)
        {
            BeginClip(Band(rect, image, amount));
        }

        DrawSprite(sprite, rect, box, color, minScale);
        if (clip)
        {
            EndClip();
        }
    }

    private static void DrawSprite(Sprite sprite, UiRect rect, UiRect box, Color color, float minScale)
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
                    Mapped[0] = P(s.A);
                    Mapped[1] = P(s.B);
                    Mapped[2] = P(s.C);
                    Painter.FillFan(Mapped.AsSpan(0, 3), (Mapped[0] + Mapped[1] + Mapped[2]) / 3f, rl, Painter.PixelSize);
                    break;
                case ShapeKind.Line:
                    Painter.Line(P(s.A), P(s.B), s.Radius * unit, rl, s.RoundCaps);
                    break;
                case ShapeKind.Polygon when s.Points is { Length: >= 3 } pts:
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
                        Painter.FillShadedCircle(P(s.A), s.Radius * unit, SpriteShape.ShadeColor(color, s.Shade, 1f), s.Opacity);
                    }

                    break;
            }
        }
    }

    private static void DrawImageOutline(Image image, UiRect rect, float minScale, Outline outline, float alpha)
    {
        var color = outline.Color;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0f)
        {
            return;
        }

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
                Painter.FillRing(box.Center, r, r + width, 0f, 360f, rl);
                break;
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
        for (var i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].Button != focused)
            {
                continue;
            }

            var rect = nodes[i].Rect;
            var round = IsRound(in nodes[i]);
            var radius = CornerOf(in nodes[i]);
            for (var j = i + 1; j < nodes.Length && nodes[j].Depth > nodes[i].Depth; j++)
            {
                ref readonly var part = ref nodes[j];
                if (part.IsRaycastTarget && part.Button is null && (part.Rect.Width > rect.Width || part.Rect.Height > rect.Height))
                {
                    rect = Union(rect, part.Rect);
                    round = IsRound(in part);
                    radius = CornerOf(in part);
                }
            }

            if (round)
            {
                rect = Square(rect);
                radius = rect.Width / 2f;
            }

            var ring = rect.Inflate(RingGap, RingGap);
            Painter.StrokeRoundedRect(ring, radius + RingGap, RingWidth, RingColor);
            Painter.StrokeRoundedRect(ring.Inflate(RingWidth, RingWidth), radius + RingGap + RingWidth, RingEdge, RingEdgeColor);
            Painter.StrokeRoundedRect(ring.Inflate(-RingEdge, -RingEdge), MathF.Max(0f, radius + RingGap - RingEdge), RingEdge, RingEdgeColor);
            return;
        }
    }

    private static bool IsRound(in UiNode node) =>
        node.Image is { } image && (image.RaycastEllipse || image.Sprite?.Kind is SpriteKind.Circle or SpriteKind.Ring or SpriteKind.Ball);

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
        r = new UiRect(left, top, MathF.Max(0f, MathF.Min(r.Right, Canvas.ReferenceWidth) - left), MathF.Max(0f, MathF.Min(r.Bottom, Canvas.ReferenceHeight) - top));
        var x0 = (int)MathF.Floor(_offset.X + r.Left * _scale);
        var y0 = (int)MathF.Floor(_offset.Y + r.Top * _scale);
        var x1 = (int)MathF.Ceiling(_offset.X + r.Right * _scale);
        var y1 = (int)MathF.Ceiling(_offset.Y + r.Bottom * _scale);
        Raylib_cs.Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Back to the frame's own clip: the canvas when bars show, none when it fills the target.</summary>
    private static void EndClip()
    {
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
        var x0 = (int)MathF.Floor(_offset.X);
        var y0 = (int)MathF.Floor(_offset.Y);
        var x1 = (int)MathF.Ceiling(_offset.X + Canvas.ReferenceWidth * _scale);
        var y1 = (int)MathF.Ceiling(_offset.Y + Canvas.ReferenceHeight * _scale);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    private static UiRect Square(UiRect r)
    {
        var side = MathF.Min(r.Width, r.Height);
        return new UiRect(r.X + (r.Width - side) / 2f, r.Y + (r.Height - side) / 2f, side, side);
    }

    // ---------- labels ----------

    private static void DrawLabel(Label label, UiRect rect, float scale, Outline? outline)
    {
        if (LayOut(label, rect, scale, out var lines, out var top))
        {
            MeasureLines(label, lines, scale);
            DrawLabelPasses(label, lines, rect, top, scale, outline, label.Color.A);
        }
    }

    /// <summary>Breaks a label's lines and places the block; false when it shows nothing.</summary>
    private static bool LayOut(Label label, UiRect rect, float scale, out IReadOnlyList<RichTextLine> lines, out float top)
    {
        lines = label.WrappedFor(rect.Width) ?? Rewrap(label, rect.Width, scale);
        top = 0f;
        if (lines.Count == 0 || label.Color.A <= 0f)
        {
            return false;
        }

        var blockHeight = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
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
    private static void MeasureLines(Label label, IReadOnlyList<RichTextLine> lines, float scale)
    {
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
        return UiFonts.Face(label.Weight, size * _scale).Measure(text, size, size * label.LetterSpacing);
    }

    /// <summary>Where a line of <paramref name="width"/> starts under the label's alignment.</summary>
    private static float LineX(TextAlignment alignment, float left, float centre, float right, float width) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.MiddleLeft or TextAlignment.BottomLeft => left,
        TextAlignment.TopRight or TextAlignment.MiddleRight or TextAlignment.BottomRight => right - width,
        _ => centre - width / 2f,
    };

    /// <summary>The outline, shadow and rim passes and then the text, all faded by <paramref name="alpha"/>.</summary>
    private static void DrawLabelPasses(Label label, IReadOnlyList<RichTextLine> lines, UiRect rect, float top, float scale, Outline? outline, float alpha)
    {
        var d = label.EffectDistance * label.FontSize * scale;
        if (outline is not null)
        {
            var oc = outline.Color.WithAlpha(outline.Color.A * alpha);
            var od = MathF.Max(outline.Distance.X, outline.Distance.Y) * scale;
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
                DrawLines(label, lines, rect, top, scale, new Vector2(0f, d) + UiPainter.Dir(k * 45f) * (d * 0.5f), soft, alpha);
            }

            DrawLines(label, lines, rect, top, scale, new Vector2(0f, d), shadow, alpha);
        }

        if ((label.Effect & TextEffect.Outline) != 0)
        {
            var rim = label.EffectColor.WithAlpha(MathF.Min(1f, label.EffectColor.A * 2f) * alpha);
            for (var k = 0; k < 8; k++)
            {
                DrawLines(label, lines, rect, top, scale, UiPainter.Dir(k * 45f) * (d * 0.6f), rim, alpha);
            }
        }

        DrawLines(label, lines, rect, top, scale, Vector2.Zero, null, alpha);
    }

    // ---------- cached labels ----------

    /// <summary>
    /// Decides how a node's label is drawn this frame: from its picture (painted now if its look changed and then held
    /// still for a frame), or directly (null) while its look keeps changing or when it has no label.
    /// </summary>
    private static CachedLook<LabelLook>? PlanLabel(in UiNode node)
    {
        if (node.Label is not { Enabled: true } label)
        {
            return null;
        }

        var scale = MathF.Abs(node.Scale.Y);
        var rect = node.Rect;
        if (!LayOut(label, rect, scale, out var lines, out var top))
        {
            return null;
        }

        var outline = node.Image is { Enabled: true } ? null : node.Outline is { Enabled: true } ol ? ol : null;
        var key = new LabelLook(lines, label.Color.WithAlpha(1f), label.EffectColor, label.Effect, label.EffectDistance, label.FontSize, label.Weight,
            label.LetterSpacing, label.LineSpacing, label.Alignment, scale, _scale, outline?.Color ?? default, outline is null ? 0f : MathF.Max(outline.Distance.X, outline.Distance.Y));

        // The block's anchor: its top at the line's alignment point.
        var ax = LineX(label.Alignment, rect.Left, rect.Center.X, rect.Right, 0f);
        var anchor = _offset + new Vector2(ax, top) * _scale;
        var look = Plan(Labels, label, key, anchor, out var make);
        if (look is null || (make && !Paint(label, look, key, lines, rect, top, scale, outline, anchor)))
        {
            return null;
        }

        look.DrawAt = look.TopLeft + (anchor - look.Anchor);
        return look;
    }

    /// <summary>
    /// Decides how a node's image is drawn this frame: from its picture when it is an icon or a glossy ball shown
    /// whole (painted again when its look changed and then held for a frame), or directly (null).
    /// </summary>
    private static CachedLook<SpriteLook>? PlanSprite(in UiNode node)
    {
        if (node.Image is not { Enabled: true } image || image.Sprite is not { } sprite)
        {
            return null;
        }

        // Discs, pills and rings too: drawn directly each is a fan of thin fringe triangles the software renderer
        // sets up one by one, where its picture is one quad. Plain rectangles stay direct (a large panel would take
        // the atlas's room for two triangles' worth of work).
        var worth = sprite.Kind is SpriteKind.Ball or SpriteKind.RoundedRectangle or SpriteKind.Circle or SpriteKind.Ring
            || (sprite.Kind is not (SpriteKind.Rectangle or SpriteKind.Custom) && sprite.Shapes.Count > 0);
        var color = image.EffectiveColor;
        var rect = node.Rect;
        var partial = image.FillMethod != FillMethod.None && image.FillAmount < 1f;
        if (!worth || partial || color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return null;
        }

        var outline = node.Outline is { Enabled: true } ol ? ol : null;
        if (outline is not null && MathF.Abs(image.Color.A - color.A) > 1e-4f)
        {
            // The outline fades with the image's own alpha, the sprite with its tint too: one fade cannot do both.
            return null;
        }

        var minScale = MathF.Min(MathF.Abs(node.Scale.X), MathF.Abs(node.Scale.Y));
        var outlineWidth = outline is null ? 0f : MathF.Max(outline.Distance.X, outline.Distance.Y) * minScale;
        var key = new SpriteLook(sprite, color.WithAlpha(1f), rect.Width, rect.Height, minScale, _scale, outline?.Color ?? default, outlineWidth);
        var anchor = _offset + rect.Min * _scale;
        var look = Plan(Sprites, image, key, anchor, out var make);
        if (look is null)
        {
            return null;
        }

        if (make)
        {
            var reach = outlineWidth + MathF.Min(rect.Width, rect.Height) * 0.15f;
            var margin = reach * _scale + 2f;
            var x0 = (int)MathF.Floor(anchor.X - margin);
            var y0 = (int)MathF.Floor(anchor.Y - margin);
            var x1 = (int)MathF.Ceiling(anchor.X + rect.Width * _scale + margin);
            var y1 = (int)MathF.Ceiling(anchor.Y + rect.Height * _scale + margin);
            if (!BeginPaint(Sprites, image, look, x0, y0, x1 - x0, y1 - y0))
            {
                return null;
            }

            if (outline is not null)
            {
                DrawImageOutline(image, rect, minScale, outline, 1f);
            }

            var box = sprite.PreserveAspect ? Square(rect) : rect;
            DrawSprite(sprite, rect, box, key.Color, minScale);
            EndPaint(look, key, anchor);
        }

        look.DrawAt = look.TopLeft + (anchor - look.Anchor);
        return look;
    }

    /// <summary>
    /// The cached look of <paramref name="owner"/> if it is to be drawn from its picture, with <paramref name="make"/>
    /// set when the picture must be painted first; null while the look keeps changing.
    /// </summary>
    private static CachedLook<TKey>? Plan<TOwner, TKey>(PictureCache<TOwner, CachedLook<TKey>> cache, TOwner owner, in TKey key, Vector2 anchor, out bool make)
        where TOwner : notnull
        where TKey : struct, IEquatable<TKey>, ILook<TKey>
    {
        if (cache.TryGet(owner, _frame, out var look))
        {
            look.Changes = look.Seen.Equals(key) ? 0 : look.Changes + 1;
        }

        if (look is null && Adopt(cache, owner, key, anchor) is { } adopted)
        {
            look = adopted;
        }

        if (look is null)
        {
            look = new CachedLook<TKey> { LastAnchor = anchor };
            cache.Set(owner, look, 0, _frame);
            make = true;
        }
        else if (IsCurrent(look, key))
        {
            // Held still at another fraction of a pixel than it was painted at: paint again, so it stays sharp.
            var moved = look.LastAnchor != anchor;
            var shift = anchor - look.Anchor;
            make = !moved && (MathF.Abs(shift.X - MathF.Round(shift.X)) > 1e-3f || MathF.Abs(shift.Y - MathF.Round(shift.Y)) > 1e-3f);
        }
        else
        {
            // A change is painted at once; one that goes on frame after frame is drawn directly until it settles.
            make = look.Changes <= 1;
        }

        var changing = !make && !IsCurrent(look, key);
        look.Seen = key;
        look.LastAnchor = anchor;
        return changing ? null : look;
    }

    /// <summary>
    /// A picture painted for an element that is gone or has not been drawn for a while, that looks just as
    /// <paramref name="owner"/> does now and stands a whole number of pixels from it: handed over instead of painted
    /// again. A new level's interface is mostly the last one's, so its first frame paints little.
    /// </summary>
    private static CachedLook<TKey>? Adopt<TOwner, TKey>(PictureCache<TOwner, CachedLook<TKey>> cache, TOwner owner, in TKey key, Vector2 anchor)
        where TOwner : notnull
        where TKey : struct, IEquatable<TKey>, ILook<TKey>
    {
        // An element still on screen keeps its picture: only one that is gone, or was not drawn last frame, gives it up.
        if (!cache.TryFind((key, anchor), static (from, look, used, wanted) => used < _frame && (used < _frame - 1 || !GameObject.Alive(from))
                && look.Made && look.Generation == Atlas.Generation && WholePixels(wanted.anchor - look.Anchor) && look.Key.LooksLike(wanted.key),
                out var from, out var found))
        {
            return null;
        }

        cache.Move(from, owner, _frame);
        found.Key = key;
        found.Seen = key;
        found.Changes = 0;
        found.LastAnchor = anchor;
        return found;
    }

    private static bool WholePixels(Vector2 shift) => MathF.Abs(shift.X - MathF.Round(shift.X)) <= 1e-3f && MathF.Abs(shift.Y - MathF.Round(shift.Y)) <= 1e-3f;

    /// <summary>The picture holds <paramref name="key"/>'s look and lives in the atlas as it is now.</summary>
    private static bool IsCurrent<TKey>(CachedLook<TKey> look, in TKey key)
        where TKey : struct, IEquatable<TKey> => look.Made && look.Generation == Atlas.Generation && look.Key.Equals(key);

    /// <summary>Readies <paramref name="look"/>'s picture for the pixels given and starts painting; false when it cannot have one.</summary>
    private static bool BeginPaint<TOwner, TKey>(PictureCache<TOwner, CachedLook<TKey>> cache, TOwner owner, CachedLook<TKey> look, int x0, int y0, int width, int height)
        where TOwner : notnull
        where TKey : struct, IEquatable<TKey>
    {
        if (width <= 0 || height <= 0 || (long)width * height * 4 > MaxPictureBytes)
        {
            GiveBack(look);
            return false;
        }

        int slotWidth = UiPictureAtlas.Round(width), slotHeight = UiPictureAtlas.Round(height);
        var keep = look.Generation == Atlas.Generation && slotWidth <= look.SlotWidth && slotHeight <= look.SlotHeight;
        if (!keep)
        {
            GiveBack(look);
            if (!Allocate(slotWidth, slotHeight, out var sx, out var sy))
            {
                _atlasFull = true;
                return false;
            }

            (look.SlotX, look.SlotY, look.SlotWidth, look.SlotHeight) = (sx, sy, slotWidth, slotHeight);
            look.Generation = Atlas.Generation;
            cache.Set(owner, look, (long)slotWidth * slotHeight * 4, _frame);
        }

        Atlas.Begin(look.SlotX, look.SlotY, look.SlotWidth, look.SlotHeight);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Translatef(_offset.X - x0 + look.SlotX, _offset.Y - y0 + look.SlotY, 0f);
        Rlgl.Scalef(_scale, _scale, 1f);
        look.TopLeft = new Vector2(x0, y0);
        look.Width = width;
        look.Height = height;
        return true;
    }

    /// <summary>
    /// A slot in the atlas, making room first from the pictures not drawn this frame, the one drawn longest ago first;
    /// false when even that leaves none (the atlas then starts over).
    /// </summary>
    private static bool Allocate(int width, int height, out int x, out int y)
    {
        while (!Atlas.Allocate(width, height, out x, out y))
        {
            var label = Labels.TryGetOldest(_frame, out var labelUsed);
            var sprite = Sprites.TryGetOldest(_frame, out var spriteUsed);
            if (!label && !sprite)
            {
                return false;
            }

            if (label && (!sprite || labelUsed <= spriteUsed))
            {
                Labels.DropOldest(_frame);
            }
            else
            {
                Sprites.DropOldest(_frame);
            }
        }

        return true;
    }

    /// <summary>Hands a picture's slot back to the atlas.</summary>
    private static void GiveBack<TKey>(CachedLook<TKey> look)
        where TKey : struct, IEquatable<TKey>
    {
        Atlas.Free(look.Generation, look.SlotX, look.SlotY, look.SlotWidth, look.SlotHeight);
        look.Release();
    }

    private static void EndPaint<TKey>(CachedLook<TKey> look, in TKey key, Vector2 anchor)
        where TKey : struct, IEquatable<TKey>
    {
        Atlas.End();
        look.Key = key;
        look.Made = true;
        look.Anchor = anchor;
    }

    /// <summary>Paints a label's finished look at full opacity into its picture; false when it cannot have one.</summary>
    private static bool Paint(Label label, CachedLook<LabelLook> look, in LabelLook key, IReadOnlyList<RichTextLine> lines, UiRect rect, float top, float scale, Outline? outline, Vector2 anchor)
    {
        // The block's extent round the anchor, and room for the effects and the glyphs' overhang.
        MeasureLines(label, lines, scale);
        float left = float.MaxValue, right = float.MinValue, bottom = 0f, largest = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            var w = _lineWidths[i];
            var x = LineX(label.Alignment, 0f, 0f, 0f, w);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + w);
            var size = lines[i].Size * scale;
            largest = MathF.Max(largest, size);
            bottom += size * (i + 1 < lines.Count ? label.LineSpacing : 1f);
        }

        var d = label.EffectDistance * label.FontSize * scale;
        var reach = MathF.Max(key.OutlineDistance * scale, d * 1.5f) + largest * 0.25f;
        var margin = reach * _scale + 2f;
        var x0 = (int)MathF.Floor(anchor.X + left * _scale - margin);
        var y0 = (int)MathF.Floor(anchor.Y - margin);
        var x1 = (int)MathF.Ceiling(anchor.X + right * _scale + margin);
        var y1 = (int)MathF.Ceiling(anchor.Y + bottom * _scale + margin);
        if (!BeginPaint(Labels, label, look, x0, y0, x1 - x0, y1 - y0))
        {
            return false;
        }

        DrawLabelPasses(label, lines, rect, top, scale, outline, 1f);
        EndPaint(look, key, anchor);
        return true;
    }

    /// <summary>A cached picture as one quad, faded by <paramref name="alpha"/>.</summary>
    private static void DrawPicture<TKey>(CachedLook<TKey> look, float alpha)
        where TKey : struct, IEquatable<TKey>
    {
        var a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
        if (a == 0 || !look.Made || look.Generation != Atlas.Generation)
        {
            return;
        }

        var x0 = (look.DrawAt.X - _offset.X) / _scale;
        var y0 = (look.DrawAt.Y - _offset.Y) / _scale;
        var x1 = (look.DrawAt.X + look.Width - _offset.X) / _scale;
        var y1 = (look.DrawAt.Y + look.Height - _offset.Y) / _scale;

        // The slot's top row was painted first; GL rows run bottom up, so it is read flipped.
        var source = new Rectangle(look.SlotX, Atlas.Height - look.SlotY - look.Height, look.Width, -look.Height);
        Raylib_cs.Raylib.DrawTexturePro(Atlas.Texture, source, new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, new RColor(a, a, a, a));
    }

    private static void Premultiplied()
    {
        if (!_premultiplied)
        {
            Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _premultiplied = true;
        }
    }

    private static void Straight()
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
            var x = LineX(label.Alignment, rect.Left, rect.Center.X, rect.Right, _lineWidths[i]) + shift.X;

            for (var k = 0; k < runs.Count; k++)
            {
                var run = runs[k];
                var size = run.Size * scale;
                var color = solid ?? (run.ColorTagged ? run.Color.WithAlpha(run.Color.A * alpha) : run.Color.WithAlpha(alpha));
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
                    Premultiplied();
                }
            }

            y += lineSize * label.LineSpacing;
        }
    }
}
