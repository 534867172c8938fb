/*
 * Checks a sector collider's signed distance by brute force. Each theory case places one
 * SectorCollider in a fresh PhysicsScene, samples its surface into a list of points, then queries
 * 300 random points and compares distance, surface point and normal with that list. The sign is
 * checked apart from the samples, by the analytic test in Inside. Both helpers follow the angle
 * sense of PhysicsScene.Polar, where z is the negative sine, so a change of that sense has to
 * reach them all.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>
/// The sector's distance against a dense sampling of its surface: the point returned lies on the surface at the
/// returned distance, no sampled surface point is nearer, the sign says inside or out, and the normal points from the
/// surface toward the query.
/// </summary>
public sealed class SectorShapeTests
{
    [Theory]
    [InlineData(1f, 2f, 0f, 36f, 0.4f)]
    [InlineData(1f, 2.2f, 300f, 30f, 0.3f)] // wraps through 0°
    [InlineData(0.5f, 2f, 10f, 250f, 0.5f)] // more than half a turn: the missing wedge is convex
    [InlineData(0f, 1.5f, -45f, 45f, 1f)] // a pie slice reaching the axis
    [InlineData(1.2f, 2f, 0f, 360f, 0.4f)] // a full ring
    [InlineData(0.8f, 1f, 90f, 270f, 2f)] // exactly half a turn
    public void Distance_normal_and_point_match_a_sampled_surface(float inner, float outer, float start, float end, float height)
    {
        var scene = new PhysicsScene();
        var collider = scene.World.CreateObject("Sector").AddComponent<SectorCollider>();
        // The centre is lifted off the origin so that a height measured from the wrong place shows
        // up; the helpers get the same 0.3.
        collider.Set(inner, outer, start, end, height, centerY: 0.3f);
        Assert.True(Shape.TryPlace(collider, out var shape));

        var samples = SampleSurface(inner, outer, start, end, height, 0.3f);
        // A fixed seed repeats the same query points, so a failure can be reproduced.
        var random = new Random(7);
        for (var i = 0; i < 300; i++)
        {
            // The box reaches past every case on all sides (largest radius 2.2, heights from -0.7
            // to 1.3), so points land both inside and outside.
            var p = new Vector3(Next(random, -3f, 3f), Next(random, -1.5f, 2f), Next(random, -3f, 3f));
            var s = shape.SignedDistance(p, out var q, out var n);

            var nearest = float.MaxValue;
            foreach (var x in samples)
            {
                nearest = MathF.Min(nearest, Vector3.Distance(p, x));
            }

            Assert.True(MathF.Abs(Vector3.Distance(p, q) - MathF.Abs(s)) < 1e-4f, $"{p}: point {q} not at distance {s}");
            // Samples lie on the surface, so the true distance can't exceed the nearest one; 1e-4
            // only covers rounding.
            Assert.True(MathF.Abs(s) <= nearest + 1e-4f, $"{p}: distance {s} but a surface sample is {nearest} away");
            // The nearest sample may miss the true nearest point by half a grid diagonal, about
            // 0.014 at a spacing of 0.02, which 0.03 covers.
            Assert.True(MathF.Abs(s) >= nearest - 0.03f, $"{p}: distance {s} is shorter than the surface ({nearest})");
            Assert.True(MathF.Abs(shape.SignedDistance(q, out _, out _)) < 1e-4f, $"{p}: {q} is not on the surface");
            Assert.Equal(1f, n.Length(), 1e-4f);
            // Closer than this, p - q is too short to give a steady direction. The expected normal
            // points out of the solid on both sides: p - q outside, q - p inside.
            if (MathF.Abs(s) > 1e-3f)
            {
                var expected = Vector3.Normalize(s > 0 ? p - q : q - p);
                Assert.True(Vector3.Distance(expected, n) < 1e-3f, $"{p}: normal {n}, expected {expected}");
            }

            Assert.Equal(s < 0, Inside(p, inner, outer, start, end, height, 0.3f));
        }
    }

    private static float Next(Random r, float min, float max) => min + ((float)r.NextDouble() * (max - min));

    private static bool Inside(Vector3 p, float inner, float outer, float start, float end, float height, float cy)
    {
        var r = MathF.Sqrt((p.X * p.X) + (p.Z * p.Z));
        if (r < inner || r > outer || MathF.Abs(p.Y - cy) > height / 2)
        {
            return false;
        }

        // Brings the span into [0, 360): 300 to 30 gives -270, then 90. A full turn, 0 to 360,
        // comes out as 0, which is why zero means a whole ring.
        var span = ((end - start) % 360f + 360f) % 360f;
        if (span == 0f)
        {
            return true;
        }

        // Negating z undoes the sign in Polar, so the angle is in the same sense as start and end.
        var angle = MathF.Atan2(-p.Z, p.X) * MathUtil.Rad2Deg;
        // Measured from start, so a wrap needs no special case: with start 300, an angle of 10
        // becomes 70, within the span of 90.
        var rel = ((angle - start) % 360f + 360f) % 360f;
        return rel <= span;
    }

    private static List<Vector3> SampleSurface(float inner, float outer, float start, float end, float height, float cy)
    {
        var span = ((end - start) % 360f + 360f) % 360f;
        var full = span == 0f;
        if (full)
        {
            span = 360f;
        }

        const float Step = 0.02f;
        var list = new List<Vector3>();
        var hh = height / 2;
        // The extra one rounds up, so neighbouring samples on the outer arc are at most Step
        // apart, and closer on smaller radii.
        var angles = (int)(span * MathUtil.Deg2Rad * outer / Step) + 1;
        var radii = (int)((outer - inner) / Step) + 1;
        var heights = (int)(height / Step) + 1;
        for (var a = 0; a <= angles; a++)
        {
            var deg = start + (span * a / angles);
            for (var k = 0; k <= radii; k++)
            {
                var rr = inner + ((outer - inner) * k / radii);
                list.Add(PhysicsScene.Polar(deg, rr, cy + hh));
                list.Add(PhysicsScene.Polar(deg, rr, cy - hh));
            }

            for (var k = 0; k <= heights; k++)
            {
                var y = cy - hh + (height * k / heights);
                list.Add(PhysicsScene.Polar(deg, outer, y));
                // At radius zero the inner wall shrinks to the axis, which the end faces of a
                // slice already cover.
                if (inner > 0)
                {
                    list.Add(PhysicsScene.Polar(deg, inner, y));
                }
            }
        }

        // A full ring has no end faces; samples there would lie inside the solid and make the
        // nearest distance too small.
        if (!full)
        {
            foreach (var deg in new[] { start, start + span })
            {
                for (var k = 0; k <= radii; k++)
                {
                    for (var j = 0; j <= heights; j++)
                    {
                        list.Add(PhysicsScene.Polar(deg, inner + ((outer - inner) * k / radii), cy - hh + (height * j / heights)));
                    }
                }
            }
        }

        return list;
    }
}
