/*
 * Drops or throws a ball at trigger volumes in a small physics scene and counts what the contact
 * logs on both objects record. The cases cover a fast pass in each direction, a slow stay inside,
 * a trigger overlapping solid ground and a trigger hidden just beneath a solid face. Each test
 * builds its own scene, sets the velocity, runs a fixed number of steps and then reads the counts,
 * so the step counts and start heights belong together.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// These names select the arms of the switch in the test below. The sphere is its default arm,
    /// so a new name without an arm of its own would run the sphere case again.
    /// </summary>
    public static TheoryData<string> Shapes() => new() { "box", "cylinder", "sector", "sphere" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Entry_is_raised_once_per_overlap_on_both_objects_and_again_after_leaving(string shape)
    {
        var scene = new PhysicsScene();
        var volume = scene.World.CreateObject("Volume", scene.Tower.Transform);
        volume.Transform.LocalPosition = new Vector3(0, -1f, 0);
        Collider trigger = shape switch
        {
            "box" => Add<BoxCollider>(volume, b => b.Size = new Vector3(6, 0.2f, 6)),
            "cylinder" => Add<CylinderCollider>(volume, c => { c.Radius = 3; c.Height = 0.2f; }),
            "sector" => Add<SectorCollider>(volume, s => s.Set(1, 2.2f, 0, 360, 0.2f)),
            _ => Add<SphereCollider>(volume, s => { s.Radius = 0.5f; s.Center = PhysicsScene.Polar(18, 1.6f, 0); }),
        };
        trigger.IsTrigger = true;
        var volumeLog = volume.AddComponent<ContactLog>();
        // The box, cylinder and full ring still cover the ball's path at any yaw, so they can turn
        // while it passes. The sphere sits off the axis, directly under the ball, and would be
        // carried away.
        scene.Tower.AddComponent<Turner>().DegreesPerFrame = shape == "sphere" ? 0 : 3;

        var ball = scene.Ball(PhysicsScene.Polar(18, 1.6f, 1f), 0.25f, gravity: false);
        ball.Body.Velocity = new Vector3(0, -30, 0); // 0.6 a step: more than the whole volume is thick

        scene.Steps(20);
        Assert.Equal(1, ball.Log.Count("trigger"));
        Assert.Equal(1, volumeLog.Count("trigger"));
        Assert.Same(trigger, ball.Log.First("trigger").Other);
        Assert.Same(ball.Sphere, volumeLog.First("trigger").Other);
        Assert.True(ball.Object.Transform.Position.Y < -5f, "a trigger must not stop the ball");
        Assert.Equal(0, ball.Log.Count("enter"));

        // The first 20 steps took the ball 12 units down, from 1 to about -11. The same number
        // upward brings it back through the volume, which must count as a new entry.
        ball.Body.Velocity = new Vector3(0, 30, 0);
        scene.Steps(20);
        Assert.Equal(2, ball.Log.Count("trigger"));
        Assert.Equal(2, volumeLog.Count("trigger"));
    }

    [Fact]
    public void A_ball_lingering_inside_a_trigger_enters_only_once()
    {
        var scene = new PhysicsScene();
        var volume = scene.World.CreateObject("Goal");
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        var log = volume.AddComponent<ContactLog>();
        var ball = scene.Ball(new Vector3(0, 3f, 0), 0.25f, gravity: false);
        ball.Body.Velocity = new Vector3(0, -1f, 0);

        // The ball moves 0.02 a step and covers 4 units, from 3 to -1. It touches the box top at
        // 2.25 and is still inside at the end, so some 160 overlapping steps must give one entry.
        scene.Steps(200);

        Assert.Equal(1, log.Count("trigger"));
        Assert.Equal(1, ball.Log.Count("trigger"));
    }

    [Fact]
    public void A_trigger_inside_solid_ground_still_sees_the_ball_land()
    {
        var scene = new PhysicsScene();
        var goal = scene.World.CreateObject("Goal");
        goal.Transform.Position = new Vector3(0, -2f, 0);
        goal.AddComponent<CylinderCollider>().Set(radius: 3f, height: 0.5f);
        var zone = scene.World.CreateObject("Zone", goal.Transform);
        var trigger = zone.AddComponent<CylinderCollider>();
        trigger.Set(radius: 3f, height: 1f, center: new Vector3(0, 0.5f, 0));
        trigger.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = scene.Ball(new Vector3(1, 2f, 0), 0.25f);

        scene.Steps(100);

        Assert.Equal(1, zoneLog.Count("trigger"));
        Assert.Equal(1, ball.Log.Count("enter"));
        // Goal centre, plus half its height, plus the ball's radius: the ball rests on the solid
        // at -1.5 while the trigger around it leaves that unchanged.
        Assert.Equal(-2f + 0.25f + 0.25f, ball.Object.Transform.Position.Y, 1e-3f);
    }

    [Theory]
    [InlineData(30f, 0.01f)]
    [InlineData(30f, 0.04f)]
    [InlineData(12f, 0.02f)]
    public void A_trigger_just_under_a_landing_face_is_not_entered(float fallSpeed, float gapAbove)
    {
        var scene = new PhysicsScene();
        var ring = scene.Ring(0f);
        var volume = ring.AddComponent<CylinderCollider>();
        volume.Set(radius: 2.2f, height: 0.35f, center: new Vector3(0, -0.025f, 0)); // top 0.05 below the landing face
        volume.IsTrigger = true;
        var ringLog = ring.AddComponent<ContactLog>();
        // The ball's underside starts gapAbove over the landing face at 0.2. At speed 30 a whole
        // step would take it from 0.21 to -0.39, well past the trigger's top at 0.15, so the entry
        // test must respect where the solid face stops the ball.
        var ball = scene.Ball(PhysicsScene.Polar(18, 1.6f, 0.2f + 0.25f + gapAbove), 0.25f, gravity: false);
        ball.Body.Velocity = new Vector3(0, -fallSpeed, 0);

        scene.Steps(5);

        Assert.Equal(1, ball.Log.Count("enter"));
        Assert.Equal(0, ringLog.Count("trigger"));
        Assert.Equal(0, ball.Log.Count("trigger"));
    }

    private static T Add<T>(GameObject go, Action<T> setup) where T : Collider, new()
    {
        var c = go.AddComponent<T>();
        setup(c);
        return c;
    }
}
