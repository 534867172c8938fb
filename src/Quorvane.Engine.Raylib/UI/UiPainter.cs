/*
 * Turns interface shapes into triangles in raylib's batch, with a fade around their borders that
 * stands in for antialiasing. Begin sets the frame's scale, which decides both how wide one screen
 * pixel is in canvas units and how many segments a curve gets, so it has to run before the frame's
 * shapes. Simple shapes write an outline into a shared buffer and pass it to FillFan, which fills
 * it from a centre point and asks Normals which way to fade; rings, strokes and shaded discs emit
 * their own quads. As the buffers belong to the instance, shapes must be drawn one after another,
 * never from two threads at once.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Raylib.Rendering;
using Quorvane.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Color = Quorvane.Engine.Core.Color;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// Fills shapes in canvas units through raylib's batch, each edge faded out over one screen pixel so curves look
/// smooth without multisampling. Colours go out premultiplied: the interface is blended that way, so cached pictures
/// and shapes share one blend state. Reuses its buffers: drawing allocates nothing.
/// </summary>
internal sealed class UiPainter : ISpritePainter
{
    /// <summary>
    /// Length of each shared buffer. FillPolygon drops points past it, FillRadial stops two short
    /// to leave room for its closing point, and Segments stays four below it.
    /// </summary>
    private const int MaxPoints = 1024;

    /// <summary>
    /// Holds the outline being filled. A method that calls another shape method must be done with
    /// its contents first.
    /// </summary>
    private readonly Vector2[] _points = new Vector2[MaxPoints];
    /// <summary>
    /// Second outline buffer, used where _points may already be taken: the inner edge of a stroke,
    /// the half discs, copied polygons and the radial sweep.
    /// </summary>
    private readonly Vector2[] _inner = new Vector2[MaxPoints];
    /// <summary>
    /// Filled by Normals, but also scratch space for RoundedRectOutline, so an outline must be
    /// built before its normals are computed and must never live here.
    /// </summary>
    private readonly Vector2[] _normals = new Vector2[MaxPoints];
    /// <summary>
    /// Stays at 1 until Begin is called, and Begin keeps it above zero so that PixelSize can divide
    /// by it.
    /// </summary>
    private float _scale = 1f;

    /// <summary>Canvas units per screen pixel.</summary>
    public float PixelSize => 1f / _scale;

    /// <summary>The screen pixels per canvas unit of the frame being drawn.</summary>
    public void Begin(float scale) => _scale = MathF.Max(scale, 1e-4f);

    // ---------- ISpritePainter ----------

    public void FillRect(UiRect rect, Color color) => FillRect(rect, RaylibColors.ToRaylib(color));

    public void FillRoundedRect(UiRect rect, float radius, Color color) => FillRoundedRect(rect, radius, RaylibColors.ToRaylib(color));

    public void FillCircle(Vector2 center, float radius, Color color) => FillCircle(center, radius, RaylibColors.ToRaylib(color));

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color, bool roundCaps = false) =>
        FillRing(center, innerRadius, outerRadius, startAngle, endAngle, RaylibColors.ToRaylib(color), roundCaps);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        _points[0] = a;
        _points[1] = b;
        _points[2] = c;
        // The mean of the corners lies inside any triangle, so it sees the whole border as FillFan
        // requires.
        FillFan(_points.AsSpan(0, 3), (a + b + c) / 3f, RaylibColors.ToRaylib(color), PixelSize);
    }

    /// <summary>
    /// The fan starts from the mean of the vertices, so the outline has to be fully visible from
    /// that point; a convex one always is. Fewer than three points draw nothing.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> outline, Color color)
    {
        var n = Math.Min(outline.Length, MaxPoints);
        if (n < 3)
        {
            return;
        }

        var centre = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            centre += outline[i];
        }

        outline[..n].CopyTo(_inner);
        FillFan(_inner.AsSpan(0, n), centre / n, RaylibColors.ToRaylib(color), PixelSize);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color, bool roundCaps = true) =>
        Line(a, b, thickness, RaylibColors.ToRaylib(color), roundCaps);

    public void FillShadedCircle(Vector2 center, float radius, Color color) => FillShadedCircle(center, radius, color, 1f);

    // ---------- shapes ----------

    public void FillRect(UiRect r, RColor color)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0)
        {
            return;
        }

        _points[0] = new Vector2(r.Left, r.Top);
        _points[1] = new Vector2(r.Right, r.Top);
        _points[2] = new Vector2(r.Right, r.Bottom);
        _points[3] = new Vector2(r.Left, r.Bottom);
        FillFan(_points.AsSpan(0, 4), r.Center, color, PixelSize);
    }

    /// <summary>
    /// A negative feather means one screen pixel and zero gives a hard edge; a larger value gives a
    /// soft, blurred border that spreads outside the rectangle.
    /// </summary>
    public void FillRoundedRect(UiRect r, float radius, RColor color, float feather = -1f)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0)
        {
            return;
        }

        var n = RoundedRectOutline(r, radius, _points);
        FillFan(_points.AsSpan(0, n), r.Center, color, feather < 0f ? PixelSize : feather);
    }

    public void FillCircle(Vector2 c, float radius, RColor color, float feather = -1f)
    {
        if (radius <= 0f || color.A == 0)
        {
            return;
        }

        var n = Segments(radius, 360f);
        for (var i = 0; i < n; i++)
        {
            // Dividing by n leaves out the 360-degree point, which would repeat the first; FillFan
            // closes the loop itself.
            _points[i] = Polar(c, radius, i * 360f / n);
        }

        FillFan(_points.AsSpan(0, n), c, color, feather < 0f ? PixelSize : feather);
    }

    /// <summary>A pie wedge from <paramref name="start"/> sweeping <paramref name="sweep"/> degrees clockwise.</summary>
    public void FillPie(Vector2 c, float radius, float start, float sweep, RColor color)
    {
        if (sweep >= 359.999f)
        {
            FillCircle(c, radius, color);
            return;
        }

        if (radius <= 0f || sweep <= 0f || color.A == 0)
        {
            return;
        }

        var n = Math.Max(2, Segments(radius, sweep));
        // The centre is part of the outline as well as the fan's hub. Its two fan triangles have
        // no area, but its two edges are the straight sides of the wedge, which get their fade
        // this way.
        _points[0] = c;
        for (var i = 0; i <= n; i++)
        {
            _points[i + 1] = Polar(c, radius, start + sweep * i / n);
        }

        FillFan(_points.AsSpan(0, n + 2), c, color, PixelSize);
    }

    /// <summary>
    /// The part of a convex outline (a rectangle, a rounded rectangle) swept from its centre, clockwise from
    /// <paramref name="start"/> over <paramref name="sweep"/> degrees.
    /// </summary>
    public void FillRadial(ReadOnlySpan<Vector2> outline, Vector2 c, float start, float sweep, RColor color)
    {
        // The result is built in _inner, so the outline passed in may sit in _points but not in
        // _inner. For a square with start 0 and sweep 90 the points are the centre, the middle of
        // the top edge, the top-right corner (45 degrees) and the middle of the right edge.
        if (sweep <= 0f || color.A == 0)
        {
            return;
        }

        var n = outline.Length;
        var count = 0;
        _inner[count++] = c;
        _inner[count++] = RayHit(outline, c, start);

        // The outline runs clockwise; walk it from the edge the start ray crosses and keep the corners inside the sweep.
        var first = EdgeHit(outline, c, start);
        for (var k = 1; k <= n && count < MaxPoints - 2; k++)
        {
            var p = outline[(first + k) % n];
            var rel = Wrap(AngleOf(p - c) - start);
            // Angles are measured from the start ray, so the walk ends at the first corner past
            // the sweep, or when it comes round to the start again. On the first step a near-zero
            // angle means the ray passes through that corner; it is skipped below because RayHit
            // has already added the point.
            if (rel >= sweep || (k > 1 && rel < 1e-3f))
            {
                break;
            }

            if (rel > 1e-3f)
            {
                _inner[count++] = p;
            }
        }

        _inner[count++] = RayHit(outline, c, start + sweep);
        FillFan(_inner.AsSpan(0, count), c, color, PixelSize);
    }

    /// <summary>
    /// Angles are in degrees clockwise from up and may come in either order. With an inner radius
    /// of zero, a partial sweep becomes a wedge and a full one a plain disc.
    /// </summary>
    public void FillRing(Vector2 c, float inner, float outer, float start, float end, RColor color, bool roundCaps = false)
    {
        if (outer <= 0f || color.A == 0)
        {
            return;
        }

        inner = Math.Clamp(inner, 0f, outer);
        var sweep = end - start;
        var full = MathF.Abs(sweep) >= 359.999f;
        if (full && inner <= 0f)
        {
            FillCircle(c, outer, color);
            return;
        }

        // From here on start comes before end clockwise, which the end fades and caps rely on to
        // point away from the band.
        if (sweep < 0f)
        {
            (start, end) = (end, start);
            sweep = -sweep;
        }

        var n = Math.Max(2, Segments(outer, sweep));
        var f = PixelSize;
        var clear = RaylibColors.WithAlpha(color, 0);
        // Room is reserved before Begin: each step draws up to three quads of six vertices, which
        // makes 18, and the two cut ends need 12 of the extra 24.
        Rlgl.CheckRenderBatchLimit(n * 18 + 24);
        Rlgl.Begin(DrawMode.Triangles);
        var prevDir = Dir(start);
        for (var i = 1; i <= n; i++)
        {
            var dir = Dir(start + sweep * i / n);
            Vector2 i0 = c + prevDir * inner, o0 = c + prevDir * outer, i1 = c + dir * inner, o1 = c + dir * outer;
            Quad(i0, o0, o1, i1, color, color, color, color);
            Quad(o0, o0 + prevDir * f, o1 + dir * f, o1, color, clear, clear, color);
            // The inner fade reaches one pixel towards the centre, so it is left out when the hole
            // is too small to hold it and the quads would cross over the centre.
            if (inner > f)
            {
                Quad(i0, i1, i1 - dir * f, i0 - prevDir * f, color, color, clear, clear);
            }

            prevDir = dir;
        }

        if (!full && !roundCaps)
        {
            // Fade the two cut ends too.
            var d0 = Dir(start);
            var t0 = -Tangent(start) * f;
            Quad(c + d0 * inner, c + d0 * outer, c + d0 * outer + t0, c + d0 * inner + t0, color, color, clear, clear);
            var d1 = Dir(end);
            var t1 = Tangent(end) * f;
            Quad(c + d1 * inner, c + d1 * outer, c + d1 * outer + t1, c + d1 * inner + t1, color, color, clear, clear);
        }

        Rlgl.End();
        // The caps come after End because HalfDisc goes through FillFan, which opens a Begin of
        // its own. For radii 8 and 12 each cap is centred at 10 with radius 2.
        if (!full && roundCaps)
        {
            var mid = (inner + outer) / 2f;
            var capRadius = (outer - inner) / 2f;
            HalfDisc(c + Dir(start) * mid, Dir(start), -Tangent(start), capRadius, color);
            HalfDisc(c + Dir(end) * mid, Dir(end), Tangent(end), capRadius, color);
        }
    }

    /// <summary>A band of <paramref name="width"/> around a rounded rectangle, outside it.</summary>
    public void StrokeRoundedRect(UiRect r, float radius, float width, RColor color)
    {
        if (width <= 0f || color.A == 0)
        {
            return;
        }

        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);
        var outer = r.Inflate(width, width);
        // Both outlines share one segment count, taken from the larger radius, so point i of one
        // faces point i of the other. A radius of 8 and width of 2 at scale 1 gives 6 segments,
        // hence 28 points in each.
        var segments = CornerSegments(radius + width);
        var n = RoundedRectOutline(r, radius, _inner, segments);
        RoundedRectOutline(outer, radius + width, _points, segments);
        var f = PixelSize;
        var clear = RaylibColors.WithAlpha(color, 0);
        // Must follow both outline calls, since a nearly square outline uses _normals as scratch.
        // Only the outer border is faded; the inner one meets the rectangle with a hard edge.
        Normals(_points.AsSpan(0, n));
        Rlgl.CheckRenderBatchLimit(n * 12);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Quad(_inner[i], _points[i], _points[j], _inner[j], color, color, color, color);
            Quad(_points[i], _points[i] + _normals[i] * f, _points[j] + _normals[j] * f, _points[j], color, clear, clear, color);
        }

        Rlgl.End();
    }

    public void Line(Vector2 a, Vector2 b, float thickness, RColor color, bool roundCaps)
    {
        var d = b - a;
        var len = d.Length();
        if (thickness <= 0f || color.A == 0)
        {
            return;
        }

        // Too short to have a direction: with round caps it is a dot, otherwise nothing.
        if (len < 1e-5f)
        {
            if (roundCaps)
            {
                FillCircle(a, thickness / 2f, color);
            }

            return;
        }

        var fwd = d / len;
        var side = new Vector2(-fwd.Y, fwd.X) * (thickness / 2f);
        if (!roundCaps)
        {
            _points[0] = a + side;
            _points[1] = b + side;
            _points[2] = b - side;
            _points[3] = a - side;
            FillFan(_points.AsSpan(0, 4), (a + b) / 2f, color, PixelSize);
            return;
        }

        // A capsule: half a circle round each end.
        var r = thickness / 2f;
        var half = Math.Max(4, Segments(r, 180f));
        var count = 0;
        // These angles are plain radians from Atan2, not the clockwise-from-up degrees used
        // elsewhere. The first half circle runs from the side offset through the forward
        // direction, the second goes on round the back of a, and the long sides are the joins
        // between them. The order is opposite to the other outlines, which Normals allows for.
        var baseAngle = MathF.Atan2(side.Y, side.X);
        for (var i = 0; i <= half; i++)
        {
            var a1 = baseAngle - MathF.PI * i / half;
            _points[count++] = b + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
        }

        for (var i = 0; i <= half; i++)
        {
            var a1 = baseAngle + MathF.PI - MathF.PI * i / half;
            _points[count++] = a + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
        }

        FillFan(_points.AsSpan(0, count), (a + b) / 2f, color, PixelSize);
    }

    /// <summary>A glossy disc: a light spot up and to the left, the base colour, a darker rim, a soft highlight.</summary>
    public void FillShadedCircle(Vector2 c, float radius, Color color, float opacity)
    {
        if (radius <= 0f)
        {
            return;
        }

        var baseColor = color.WithAlpha(color.A * opacity);
        var light = RaylibColors.ToRaylib(SpriteShape.ShadeColor(baseColor, 1.35f, 1f));
        var mid = RaylibColors.ToRaylib(baseColor);
        var rim = RaylibColors.ToRaylib(SpriteShape.ShadeColor(baseColor, 0.62f, 1f));
        var clear = RaylibColors.WithAlpha(rim, 0);
        var spot = c + new Vector2(-0.32f, -0.36f) * radius;
        var n = Segments(radius, 360f);
        var f = PixelSize;
        // Each step draws one triangle and two quads, 3 + 12 = 15 vertices.
        Rlgl.CheckRenderBatchLimit(n * 15);
        Rlgl.Begin(DrawMode.Triangles);
        var prev = Polar(c, radius, 0f);
        for (var i = 1; i <= n; i++)
        {
            var p = Polar(c, radius, i * 360f / n);
            // The middle colour sits 55% of the way from the light spot to the rim, so the shading
            // is off centre while the edge stays a true circle around c.
            var m0 = spot + (prev - spot) * 0.55f;
            var m1 = spot + (p - spot) * 0.55f;
            Tri(spot, light, m0, mid, m1, mid);
            Quad(m0, prev, p, m1, mid, rim, rim, mid);
            // On a circle the outward normal is the radius itself, so the fade needs no call to
            // Normals.
            var n0 = Vector2.Normalize(prev - c) * f;
            var n1 = Vector2.Normalize(p - c) * f;
            Quad(prev, prev + n0, p + n1, p, rim, clear, clear, rim);
            prev = p;
        }

        Rlgl.End();
        var gloss = RaylibColors.ToRaylib(new Color(1f, 1f, 1f, 0.55f * color.A * opacity));
        // The highlight's centre is about 0.525 radii from c, and its radius plus feather adds
        // 0.32, so it ends near 0.845 and stays within the disc.
        FillCircle(c + new Vector2(-0.34f, -0.4f) * radius, radius * 0.2f, gloss, radius * 0.12f);
    }

    // ---------- outlines ----------

    /// <summary>The outline of a rounded rectangle, clockwise from the top-left corner; returns the point count.</summary>
    public int RoundedRectOutline(UiRect r, float radius, Vector2[] into, int segments = -1)
    {
        // Width and height must not be negative, because Math.Clamp throws when its upper bound is
        // below its lower one.
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);
        // Under half a screen pixel the rounding would not show, so plain corners are used.
        if (radius * _scale < 0.5f)
        {
            into[0] = new Vector2(r.Left, r.Top);
            into[1] = new Vector2(r.Right, r.Top);
            into[2] = new Vector2(r.Right, r.Bottom);
            into[3] = new Vector2(r.Left, r.Bottom);
            if (segments > 0)
            {
                // Match a rounded partner point for point: repeat each corner.
                var k = 0;
                // The copies go through _normals because the corners are read from the same array
                // they end up in; writing in place would overwrite corner 1 before it was read.
                // With 3 segments the result is 16 points.
                for (var corner = 0; corner < 4; corner++)
                {
                    var p = into[corner];
                    for (var s = 0; s <= segments; s++)
                    {
                        _normals[k++] = p;
                    }
                }

                Array.Copy(_normals, into, k);
                return k;
            }

            return 4;
        }

        if (segments <= 0)
        {
            segments = CornerSegments(radius);
        }

        var count = 0;
        Corner(new Vector2(r.Left + radius, r.Top + radius), 270f);
        Corner(new Vector2(r.Right - radius, r.Top + radius), 0f);
        Corner(new Vector2(r.Right - radius, r.Bottom - radius), 90f);
        Corner(new Vector2(r.Left + radius, r.Bottom - radius), 180f);
        return count;

        // Adds a quarter circle with both its ends, segments + 1 points. The straight sides need
        // no points of their own, as they join the end of one corner to the start of the next.
        void Corner(Vector2 centre, float from)
        {
            for (var s = 0; s <= segments; s++)
            {
                into[count++] = Polar(centre, radius, from + 90f * s / segments);
            }
        }
    }

    // ---------- core ----------

    /// <summary>
    /// Fills a polygon that <paramref name="centre"/> sees whole, as a fan, and fades its border out over
    /// <paramref name="feather"/> canvas units.
    /// </summary>
    public void FillFan(ReadOnlySpan<Vector2> pts, Vector2 centre, RColor color, float feather, bool skipClosingEdge = false)
    {
        var n = pts.Length;
        if (n < 3 || color.A == 0)
        {
            return;
        }

        var clear = RaylibColors.WithAlpha(color, 0);
        var pm = RaylibColors.Premultiplied(color);
        // Each edge costs three vertices for its fan triangle and six for its fade quad.
        Rlgl.CheckRenderBatchLimit(n * 9);
        Rlgl.Begin(DrawMode.Triangles);
        // One colour serves the whole fan, so it is premultiplied here once; the fade quads below
        // take the straight colour because Vertex premultiplies it.
        Rlgl.Color4ub(pm.R, pm.G, pm.B, pm.A);
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Vertex2f(pts[i].X, pts[i].Y);
            Rlgl.Vertex2f(pts[j].X, pts[j].Y);
        }

        if (feather > 0f)
        {
            Normals(pts);
            // Skipping the last edge leaves the side from the last point to the first hard, for
            // shapes that join another there.
            var edges = skipClosingEdge ? n - 1 : n;
            for (var i = 0; i < edges; i++)
            {
                var j = i + 1 == n ? 0 : i + 1;
                Quad(pts[i], pts[i] + _normals[i] * feather, pts[j] + _normals[j] * feather, pts[j], color, clear, clear, color);
            }
        }

        Rlgl.End();
    }

    /// <summary>Outward vertex normals of a simple polygon (either winding), mitred and capped, into the normal buffer.</summary>
    private void Normals(ReadOnlySpan<Vector2> pts)
    {
        var n = pts.Length;
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            area += pts[i].X * pts[j].Y - pts[j].X * pts[i].Y;
        }

        // With y pointing down, a clockwise outline has a positive area. The sign flips the edge
        // normals for the other winding so that they still point outward.
        var sign = area >= 0f ? 1f : -1f;
        var last = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            // Normal of the edge into vertex i, found by looking back past repeated points.
            Vector2 prevEdge = Vector2.Zero, nextEdge = Vector2.Zero;
            for (var k = 1; k < n && prevEdge == Vector2.Zero; k++)
            {
                prevEdge = EdgeNormal(pts[(i - k + n) % n], pts[i], sign);
            }

            for (var k = 1; k < n && nextEdge == Vector2.Zero; k++)
            {
                nextEdge = EdgeNormal(pts[i], pts[(i + k) % n], sign);
            }

            var m = prevEdge + nextEdge;
            // The two normals cancel at a spike that folds back on itself, or both are zero when
            // all points coincide; there is no direction to average, so one edge's normal or the
            // previous result is used.
            if (m.LengthSquared() < 1e-8f)
            {
                _normals[i] = nextEdge != Vector2.Zero ? nextEdge : last;
                continue;
            }

            m = Vector2.Normalize(m);
            var cos = Vector2.Dot(m, nextEdge == Vector2.Zero ? prevEdge : nextEdge);
            // Lengthening the averaged normal keeps the fade equally wide along both edges: at a
            // square corner cos is about 0.707 and the length 1.414, which moves the point one
            // feather along each axis. The floor of 0.5 caps the length at 2, so corners sharper
            // than 60 degrees do not shoot out.
            _normals[i] = m / MathF.Max(cos, 0.5f);
            last = _normals[i];
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
    {
        var d = b - a;
        var len = d.Length();
        // A zero vector marks points too close to form an edge; Normals keeps searching past it.
        return len < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) * (sign / len);
    }

    /// <summary>
    /// Runs from one end of the diameter over the outward side to the other. The diameter lies
    /// against the ring's cut end, so its edge is not faded; a fade there would draw over the band.
    /// </summary>
    private void HalfDisc(Vector2 centre, Vector2 across, Vector2 outward, float radius, RColor color)
    {
        var n = Math.Max(4, Segments(radius, 180f));
        for (var i = 0; i <= n; i++)
        {
            var a = MathF.PI * i / n;
            _inner[i] = centre + (-across * MathF.Cos(a) + outward * MathF.Sin(a)) * radius;
        }

        FillFan(_inner.AsSpan(0, n + 1), centre, color, PixelSize, skipClosingEdge: true);
    }

    /// <summary>
    /// More segments for larger arcs on screen, in proportion to the angle. A radius of 26 units at
    /// scale 2 is 52 pixels: 46 + 12 = 58 segments for a full circle and 15 for 90 degrees.
    /// </summary>
    private int Segments(float radius, float degrees)
    {
        var px = radius * _scale;
        var full = Math.Clamp((int)(px * 0.9f) + 12, 16, 180);
        return Math.Clamp((int)MathF.Ceiling(full * degrees / 360f), 1, MaxPoints - 4);
    }

    /// <summary>
    /// Segments for one quarter corner: 10 pixels give 3 + 3 = 6.
    /// </summary>
    private int CornerSegments(float radius) => Math.Clamp((int)(radius * _scale * 0.35f) + 3, 3, 48);

    /// <summary>The point of the convex outline hit by the ray from <paramref name="c"/> at <paramref name="angle"/>.</summary>
    private static Vector2 RayHit(ReadOnlySpan<Vector2> outline, Vector2 c, float angle)
    {
        EdgeHit(outline, c, angle, out var t);
        return c + Dir(angle) * t;
    }

    private static int EdgeHit(ReadOnlySpan<Vector2> outline, Vector2 c, float angle) => EdgeHit(outline, c, angle, out _);

    /// <summary>
    /// Solves c + d·t = a + e·u for each edge with cross products; t is the distance along the ray
    /// and u the position on the edge. From the centre of a square reaching 10 units each way, a
    /// ray at 90 degrees meets the right edge at t = 10, u = 0.5.
    /// </summary>
    private static int EdgeHit(ReadOnlySpan<Vector2> outline, Vector2 c, float angle, out float distance)
    {
        var d = Dir(angle);
        var n = outline.Length;
        var best = float.MaxValue;
        var bestEdge = 0;
        for (var i = 0; i < n; i++)
        {
            var a = outline[i] - c;
            var b = outline[(i + 1) % n] - c;
            var e = b - a;
            var den = d.X * e.Y - d.Y * e.X;
            if (MathF.Abs(den) < 1e-9f)
            {
                continue;
            }

            var t = (a.X * e.Y - a.Y * e.X) / den;
            var u = (a.X * d.Y - a.Y * d.X) / den;
            // The small margin on u keeps a ray through a corner from slipping between two edges.
            // The nearest hit ahead wins.
            if (t > 0f && u >= -1e-5f && u <= 1f + 1e-5f && t < best)
            {
                best = t;
                bestEdge = i;
            }
        }

        // A ray that hits nothing reports distance 0 and edge 0, so RayHit then returns c itself.
        distance = best == float.MaxValue ? 0f : best;
        return bestEdge;
    }

    /// <summary>
    /// The corners must go round the quad in order, as it is split along a to c. Colours blend
    /// between corners, which is what makes a fade from the shape's colour to a clear one.
    /// </summary>
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor ca, RColor cb, RColor cc, RColor cd)
    {
        Tri(a, ca, b, cb, c, cc);
        Tri(a, ca, c, cc, d, cd);
    }

    private static void Tri(Vector2 a, RColor ca, Vector2 b, RColor cb, Vector2 c, RColor cc)
    {
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
    }

    /// <summary>
    /// Takes straight colours; passing a premultiplied one would darken it twice.
    /// </summary>
    private static void Vertex(Vector2 at, RColor color)
    {
        var pm = RaylibColors.Premultiplied(color);
        Rlgl.Color4ub(pm.R, pm.G, pm.B, pm.A);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    /// <summary>Unit vector at <paramref name="degrees"/> clockwise from up (y down).</summary>
    public static Vector2 Dir(float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    /// <summary>
    /// The clockwise direction of travel at that angle: at 0 degrees, the top, it points right.
    /// </summary>
    private static Vector2 Tangent(float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    public static Vector2 Polar(Vector2 c, float r, float degrees) => c + Dir(degrees) * r;

    /// <summary>Angle of a direction in degrees clockwise from up, 0..360.</summary>
    private static float AngleOf(Vector2 d) => Wrap(MathF.Atan2(d.X, -d.Y) * (180f / MathF.PI));

    /// <summary>
    /// The remainder keeps the sign of its input in C#, so negatives are moved up: -30 becomes 330,
    /// and 725 becomes 5.
    /// </summary>
    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
