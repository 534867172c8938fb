/*
 * Tests how rigid bodies move and how their contacts begin and end, from forces and kinematic
 * bodies to removed, reactivated and copied objects. Each test builds a PhysicsScene, advances it
 * by fixed steps of 0.02 s (the last one by frames), then compares transforms and velocities with
 * hand-worked values. Contacts are read from the ContactLog on each side, so a test can tell which
 * object heard a begin or an end. A ball of radius 0.25 at rest on a ring at height 0 has its
 * centre at 0.45, a figure several tests rely on.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Physics;

public sealed class BodyTests
{
    private static readonly Vector3 G = new(0, -9.81f, 0);

    [Fact]
    public void A_broken_segment_flies_ballistically_and_spins_in_its_own_axes_and_the_ball_falls_through()
    {
        var scene = new PhysicsScene();
        scene.Tower.Transform.LocalRotation = MathUtil.Yaw(40f);
        var ring = scene.Ring(0f);
        var lower = scene.Ring(-3f);
        // 58° is the tower's turn of 40° plus 18°, the middle of a 36° segment, so the ball lands
        // well away from any edge.
        var ball = scene.Ball(PhysicsScene.Polar(58, 1.6f, 0.6f), 0.25f);
        scene.Steps(20);
        Assert.Equal(1, ball.Log.Count("enter"));
        var under = (SectorCollider)ball.Log.First("enter").Other;

        // The ring breaks as the game breaks it: off the tower, then a body on every segment with a push and a spin
        // in the segment's own axes. The segment is turned on the ring so its own axes differ from the ring's.
        var segment = under.GameObject;
        // Turning the segment by −90° while moving its angles by +90° leaves its shape where it
        // was in the world, so the ball's contact is not disturbed.
        segment.Transform.LocalRotation = MathUtil.Yaw(-90f);
        under.StartAngle += 90f;
        under.EndAngle += 90f;
        ring.Transform.SetParent(null, worldPositionStays: true);
        var rotation0 = segment.Transform.Rotation;
        var start = segment.Transform.Position;
        var body = segment.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.AddRelativeForce(new Vector3(0, 4, 6), ForceMode.Impulse);
        body.AddRelativeTorque(new Vector3(3, 0, 0), ForceMode.Impulse);
        // The impulse (0, 4, 6) over mass 2 gives (0, 2, 3), and a spin of 1.5 from an angular
        // impulse of 3 means an inertia of 2. Both are turned into world axes by the rotation
        // taken before the body was added.
        var v0 = Vector3.Transform(new Vector3(0, 2, 3), rotation0);
        var w0 = Vector3.Transform(new Vector3(1.5f, 0, 0), rotation0);
        Assert.True(Vector3.Distance(v0, body.Velocity) < 1e-5f);
        Assert.True(Vector3.Distance(w0, body.AngularVelocity) < 1e-5f);

        const int Steps = 50;
        scene.Steps(Steps);

        var t = Steps * PhysicsScene.Step;
        var expected = start + (v0 * t) + (0.5f * G * t * t);
        // Stepwise integration strays from the exact parabola by ½·g·step·t, here about 0.098 over
        // 50 steps (t = 1 s); the extra 1e-3 covers rounding.
        Assert.True(Vector3.Distance(expected, segment.Transform.Position) < 0.5f * 9.81f * PhysicsScene.Step * t + 1e-3f);
        // From height 0 the parabola ends at 2 − 4.905 = −2.905. Updating velocity before position
        // adds a further −0.098, giving about −3.003, so this line also depends on that order of
        // integration.
        Assert.True(segment.Transform.Position.Y < -3f, "the debris should pass the ring below without touching it");
        // The spin axis is fixed in the world, so the turn of 1.5 rad multiplies from the left.
        // The dot product is taken without its sign because q and −q are the same rotation.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w0), w0.Length() * t) * rotation0;
        Assert.True(MathF.Abs(Quaternion.Dot(turned, segment.Transform.Rotation)) > 0.9999f);
        Assert.True(Vector3.Distance(w0, body.AngularVelocity) < 1e-5f);

        // The ball lost its support: one end, then it fell to the next ring. Nothing ever touched the debris.
        Assert.Equal(1, ball.Log.Count("exit"));
        Assert.True(ball.Object.Transform.Position.Y < -2f);
        Assert.Equal(1, segment.GetComponent<ContactLog>()!.Count("enter"));
        foreach (var child in lower.Transform.Children)
        {
            Assert.All(child.GameObject.GetComponent<ContactLog>()!.Events, e => Assert.Same(ball.Sphere, e.Other));
        }
    }

    [Fact]
    public void Forces_apply_over_the_next_step_impulses_at_once()
    {
        var scene = new PhysicsScene();
        var go = scene.World.CreateObject("Body");
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 4f;
        body.Inertia = 0.5f;

        // With mass 4 and inertia 0.5, the force gives 2 per second on x and the torque 20 per
        // second on z, both spread over the step. The acceleration ignores mass, and the impulses
        // and velocity change show up before any step runs.
        body.AddForce(new Vector3(8, 0, 0));
        body.AddForce(new Vector3(0, 2, 0), ForceMode.Acceleration);
        body.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        body.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        body.AddTorque(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(1, 0, 1), body.Velocity);
        Assert.Equal(new Vector3(0, 2, 0), body.AngularVelocity);

        scene.Steps(1);
        Assert.Equal(new Vector3(1 + (2 * 0.02f), 2 * 0.02f, 1), body.Velocity);
        Assert.Equal(new Vector3(0, 2, 20 * 0.02f), body.AngularVelocity);

        scene.Steps(1); // forces do not carry over
        Assert.Equal(new Vector3(1 + (2 * 0.02f), 2 * 0.02f, 1), body.Velocity);
    }

    [Fact]
    public void A_kinematic_body_stays_put_and_its_collider_holds_the_ball()
    {
        var scene = new PhysicsScene();
        var platform = scene.World.CreateObject("Platform");
        var body = platform.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // The velocity, spin and force are there to be ignored: the platform must end exactly at
        // its starting pose.
        body.Velocity = new Vector3(3, 0, 0);
        body.AngularVelocity = new Vector3(0, 5, 0);
        body.AddForce(new Vector3(0, 100, 0), ForceMode.Force);
        platform.AddComponent<BoxCollider>().Set(new Vector3(2, 0.5f, 2));
        var ball = scene.Ball(new Vector3(0.2f, 2, 0), 0.25f);

        scene.Steps(100);

        Assert.Equal(Vector3.Zero, platform.Transform.Position);
        Assert.Equal(Quaternion.Identity, platform.Transform.Rotation);
        // Half the box's height, 0.25, plus the ball's radius, 0.25.
        Assert.Equal(0.5f, ball.Object.Transform.Position.Y, 1e-3f);
        Assert.Equal(1, ball.Log.Count("enter"));
    }

    [Fact]
    public void A_ball_made_kinematic_stops_and_its_contact_ends()
    {
        var scene = new PhysicsScene();
        scene.Ring(0f);
        var ball = scene.Ball(PhysicsScene.Polar(18, 1.6f, 1f), 0.25f);
        scene.Steps(50);
        var rest = ball.Object.Transform.Position;

        ball.Body.IsKinematic = true;
        // If it were obeyed, this velocity would carry the ball 8 units down in the 20 steps. The
        // contact must end even though the ball still sits on the ring, which has no body of its
        // own.
        ball.Body.Velocity = new Vector3(0, -20, 0);
        scene.Steps(20);

        Assert.Equal(rest, ball.Object.Transform.Position);
        Assert.Equal(1, ball.Log.Count("exit"));
    }

    /// <summary>
    /// These strings select the cases of the switch below, whose default destroys the ball, so a
    /// new name without its own case would run as "destroy ball".
    /// </summary>
    public static TheoryData<string> Removals() => new() { "deactivate segment", "disable collider", "destroy segment", "destroy collider", "deactivate ball", "destroy ball" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_contact_ends_once_when_either_side_stops_taking_part(string removal)
    {
        var scene = new PhysicsScene();
        var ring = scene.Ring(0f, segments: 1);
        var segment = ring.Transform.GetChild(0).GameObject;
        var segLog = segment.GetComponent<ContactLog>()!;
        var ball = scene.Ball(PhysicsScene.Polar(18, 1.6f, 1f), 0.25f);
        scene.Steps(50);
        Assert.Equal(1, segLog.Count("enter"));

        switch (removal)
        {
            case "deactivate segment": segment.SetActive(false); break;
            case "disable collider": segment.GetComponent<SectorCollider>()!.Enabled = false; break;
            case "destroy segment": scene.World.DestroyImmediate(segment); break;
            case "destroy collider": scene.World.DestroyImmediate(segment.GetComponent<SectorCollider>()!); break;
            case "deactivate ball": ball.Object.SetActive(false); break;
            default: scene.World.DestroyImmediate(ball.Object); break;
        }

        scene.Steps(30);

        // An object deactivated or destroyed whole hears no end itself; only the other side does.
        // Disabling or destroying just the collider leaves the segment's log active, so both sides
        // hear it.
        var ballAlive = removal is not ("deactivate ball" or "destroy ball");
        var segmentAlive = removal is not ("deactivate segment" or "destroy segment");
        Assert.Equal(ballAlive ? 1 : 0, ball.Log.Count("exit"));
        Assert.Equal(segmentAlive ? 1 : 0, segLog.Count("exit"));
        if (ballAlive)
        {
            // 30 steps are 0.6 s, a fall of about 1.77 from 0.45, which ends near −1.3.
            Assert.True(ball.Object.Transform.Position.Y < -1f, "the ball should fall once its support is gone");
        }
        else
        {
            // A ball taken out of play keeps its last resting position, and its transform can
            // still be read after it is destroyed.
            Assert.Equal(0.45f, ball.Object.Transform.Position.Y, 1e-3f);
        }

        Assert.Equal(1, segLog.Count("enter"));
    }

    [Fact]
    public void Colliders_on_inactive_objects_take_no_part_until_reactivated()
    {
        var scene = new PhysicsScene();
        var ring = scene.Ring(0f);
        ring.SetActive(false);
        scene.Ring(-3f);
        var ball = scene.Ball(PhysicsScene.Polar(18, 1.6f, 1f), 0.25f);
        scene.Steps(60);
        Assert.Equal(-3f + 0.45f, ball.Object.Transform.Position.Y, 1e-3f);

        ring.SetActive(true);
        // Put back above the upper ring, since it had come to rest on the lower one while the
        // upper was inactive.
        ball.Object.Transform.Position = PhysicsScene.Polar(18, 1.6f, 1f);
        scene.Steps(60);
        Assert.Equal(0.45f, ball.Object.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void A_copied_ball_gets_its_own_identity_in_the_physics()
    {
        var scene = new PhysicsScene();
        scene.Ring(0f);
        var ball = scene.Ball(PhysicsScene.Polar(18, 1.6f, 1f), 0.25f);
        scene.Steps(50);

        var copy = scene.World.Instantiate(ball.Object, PhysicsScene.Polar(200, 1.6f, 1f), Quaternion.Identity);
        var copyLog = copy.GetComponent<ContactLog>()!;
        // Cleared so that the count below covers only contacts the copy makes itself, whatever its
        // log held at the start.
        copyLog.Events.Clear();
        scene.Steps(50);

        Assert.Equal(0.45f, copy.Transform.Position.Y, 1e-3f);
        Assert.Equal(1, copyLog.Count("enter"));
        Assert.Equal(0, ball.Log.Count("exit"));
        // Just the two balls: the ring's segments have colliders but no bodies.
        Assert.Equal(2, scene.World.Physics.BodyCount);
    }

    [Fact]
    public void A_ball_frozen_in_x_and_z_keeps_its_column_through_edges_and_gaps()
    {
        var scene = new PhysicsScene();
        for (var i = 0; i < 5; i++)
        {
            // Each ring leaves three neighbouring slots of ten open, shifted by one slot from the
            // ring above; ring 4, for example, opens 4, 5 and 6.
            scene.Ring(-3f * i, gaps: [i, (i + 1) % 10, (i + 2) % 10]);
        }

        scene.Tower.AddComponent<Turner>().DegreesPerFrame = 3.3f;
        var start = PhysicsScene.Polar(18, 1.6f, 2f);
        var ball = scene.Ball(start, 0.25f);
        ball.Body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        ball.Object.AddComponent<Bouncer>().Speed = 4f;

        var lowest = float.MaxValue;
        for (var i = 0; i < 1500; i++)
        {
            // A frame of 1/60 s is shorter than a step, so some frames run no step; 1500 frames
            // make 25 s of play.
            scene.World.Tick(1f / 60f);
            var p = ball.Object.Transform.Position;
            // Compared without tolerance: a push from a segment's edge must not shift a frozen
            // axis at all.
            Assert.Equal(start.X, p.X);
            Assert.Equal(start.Z, p.Z);
            lowest = MathF.Min(lowest, p.Y);
        }

        Assert.True(lowest < -6f, "the ball should have dropped through gaps");
        BounceTests.AssertBeginsAndEndsAlternate(ball.Log);
    }
}
