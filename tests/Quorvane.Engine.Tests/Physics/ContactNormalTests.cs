/*
 * Throws a ball at a known surface point, straight against that point's outward normal, and checks
 * what the collision callbacks report to both sides. The theory works out the target in the
 * segment's frame, carries it to world space with the tower's matrix, and steps the scene until
 * the ball's log holds a begin. The other two tests use whole rings, one for a landing under
 * gravity and one for the data a Collision carries while its callback runs. The tower has to be
 * posed before its matrix is read, because the ball's start and the expected values come from that
 * matrix.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>
/// A ball thrown without gravity at one face, edge or corner of a segment (inner radius 1, outer 2, angles 0°..60°,
/// 0.4 tall) on a turned tower: the begin carries the exact normal and the surface point, flipped for the segment.
/// </summary>
public sealed class ContactNormalTests
{
    private const float R = 0.25f;

    /// <summary>
    /// Pairs ten targets with three tower yaws, so 30 rows; a name that the test's switch doesn't
    /// list falls to its default arm, the end-inner edge.
    /// </summary>
    public static TheoryData<string, float> Cases()
    {
        var data = new TheoryData<string, float>();
        foreach (var face in new[] { "top", "bottom", "outer", "inner", "start", "end", "top-outer edge", "bottom-inner edge", "start-top-outer corner", "end-inner edge" })
        {
            foreach (var yaw in new[] { 0f, 37f, -123f })
            {
                data.Add(face, yaw);
            }
        }

        return data;
    }

    /// <summary>
    /// An edge's or corner's normal is the normalised sum of the adjoining face normals. At angle 0
    /// the radial direction is +x and the start face looks along +z, so the start-top-outer corner
    /// gives (1, 1, 1) / √3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_begin_reports_the_face_normal_and_surface_point(string face, float towerYaw)
    {
        // Target surface point and its outward normal, in the segment's own frame.
        var (point, normal) = face switch
        {
            "top" => (PhysicsScene.Polar(30, 1.5f, 0.2f), Vector3.UnitY),
            "bottom" => (PhysicsScene.Polar(30, 1.5f, -0.2f), -Vector3.UnitY),
            "outer" => (PhysicsScene.Polar(30, 2f, 0f), PhysicsScene.Polar(30, 1, 0)),
            "inner" => (PhysicsScene.Polar(30, 1f, 0f), -PhysicsScene.Polar(30, 1, 0)),
            "start" => (PhysicsScene.Polar(0, 1.5f, 0.05f), Vector3.UnitZ),
            "end" => (PhysicsScene.Polar(60, 1.5f, -0.05f), PhysicsScene.Polar(150, 1, 0)),
            "top-outer edge" => (PhysicsScene.Polar(30, 2f, 0.2f), Vector3.Normalize(PhysicsScene.Polar(30, 1, 1))),
            "bottom-inner edge" => (PhysicsScene.Polar(45, 1f, -0.2f), Vector3.Normalize(-PhysicsScene.Polar(45, 1, 1))),
            "start-top-outer corner" => (PhysicsScene.Polar(0, 2f, 0.2f), Vector3.Normalize(new Vector3(1, 1, 1))),
            _ => (PhysicsScene.Polar(60, 1f, 0f), Vector3.Normalize(PhysicsScene.Polar(150, 1, 0) - PhysicsScene.Polar(60, 1, 0))),
        };

        var scene = new PhysicsScene();
        scene.Tower.Transform.LocalRotation = MathUtil.Yaw(towerYaw);
        scene.Tower.Transform.LocalPosition = new Vector3(0.5f, -2f, 0.25f);
        // Ring and segment keep their default local pose, so the tower's matrix also maps the
        // segment's own frame to the world.
        var ring = scene.World.CreateObject("Ring", scene.Tower.Transform);
        var seg = scene.World.CreateObject("Seg", ring.Transform);
        seg.AddComponent<SectorCollider>().Set(1f, 2f, 0f, 60f, 0.4f);
        var segLog = seg.AddComponent<ContactLog>();

        var toWorld = scene.Tower.Transform.LocalToWorld;
        var worldPoint = Vector3.Transform(point, toWorld);
        var worldNormal = Vector3.TransformNormal(normal, toWorld);
        // The centre starts R + 0.8 from the surface, leaving a gap of 0.8 that closes in about
        // 0.067 s at 12 units per second. Without gravity the path stays on the normal, so the
        // ball meets the chosen point first.
        var ball = scene.Ball(worldPoint + (worldNormal * (R + 0.8f)), R, gravity: false);
        ball.Body.Velocity = -worldNormal * 12f;

        Assert.True(scene.StepUntil(() => ball.Log.Count("enter") > 0, 50), "no contact");

        var seen = ball.Log.First("enter").Contact;
        AssertClose(worldNormal, seen.Normal, 1e-4f);
        AssertClose(worldPoint, seen.Point, 1e-3f);
        // The range is lopsided: the reported separation may lie 0.001 below zero but only 0.0001
        // above it.
        Assert.InRange(seen.Separation, -1e-3f, 1e-4f);
        Assert.Same(seg.GetComponent<SectorCollider>(), ball.Log.First("enter").Other);

        var other = segLog.First("enter");
        // The segment's log must hold the same point with the opposite normal, since a receiver's
        // normal points towards itself.
        AssertClose(-worldNormal, other.Contact.Normal, 1e-4f);
        AssertClose(worldPoint, other.Contact.Point, 1e-3f);
        Assert.Same(ball.Sphere, other.Other);

        // Head-on, the approach is stopped dead at the first touch.
        Assert.True(ball.Body.Velocity.Length() < 1e-3f);
        // A ball stopped in touch has its centre exactly one radius from the surface point, along
        // the normal.
        AssertClose(worldPoint + (worldNormal * R), ball.Object.Transform.Position, 1e-3f);
    }

    [Fact]
    public void A_top_landing_normal_is_exactly_up_on_a_turned_tower()
    {
        var scene = new PhysicsScene();
        scene.Tower.Transform.LocalRotation = MathUtil.Yaw(77.7f);
        scene.Ring(-1f);
        var ball = scene.Ball(PhysicsScene.Polar(200, 1.7f, 1f), R);
        Assert.True(scene.StepUntil(() => ball.Log.Count("enter") > 0, 100));

        // Compared without a tolerance, so the turn of 77.7° may not leave any rounding in the
        // normal of a level face.
        Assert.Equal(Vector3.UnitY, ball.Log.First("enter").Contact.Normal);
    }

    [Fact]
    public void Collision_reports_the_other_collider_and_the_velocity_it_stopped()
    {
        var scene = new PhysicsScene();
        var ring = scene.Ring(0f);
        var ball = scene.Ball(PhysicsScene.Polar(18, 1.6f, 2f), R, gravity: false);
        ball.Body.Velocity = new Vector3(0, -10, 0);
        Collision? seen = null;
        Vector3 relative = default;
        // The checks run inside the callback, which the log invokes after it has recorded the
        // begin. At 18° the ball is over the middle of segment 0 (0° to 36°), hence child 0, and
        // the segment has no Rigidbody, hence the null.
        ball.Log.Entered = c =>
        {
            seen = c;
            relative = c.RelativeVelocity;
            Assert.Equal(1, c.ContactCount);
            Assert.Equal(c.GetContact(0), c.Contacts[0]);
            Assert.Null(c.Rigidbody);
            Assert.Same(ring.Transform.GetChild(0), c.Transform);
            Assert.Equal("Ground", c.GameObject.Tag);
        };

        Assert.True(scene.StepUntil(() => seen is not null, 50));
        // Relative velocity is the other side's minus the ball's: 0 − (−10) = 10 upwards.
        Assert.Equal(new Vector3(0, 10, 0), relative);
    }

    /// <summary>
    /// A distance equal to the tolerance passes, while a NaN component fails because its comparison
    /// is false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
