using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>
/// A ball kept in its column (x and z frozen) meets the edge of a segment beside a gap. The ring has twelve segments
/// of 30° with slot 9 (270°..300°) left open; the ball stands on the +z axis, radius 1.95, so the edge's side faces
/// it across x, as in the game. Turning the tower by −θ puts the ball θ degrees inside the gap.
/// </summary>
public sealed class EdgeTests
{
    private const float R = 0.25f;
    private const float Column = 1.95f;
    private const float Top = 0.21f;
    private const float Thickness = 0.42f;

    public static TheoryData<float, string> Angles() => new()
    {
        { 6.5f, "lands" }, // the edge is met at |n.x| ≈ 0.88: a landing
        { 6.75f, "slides" }, // |n.x| ≈ 0.91 from here on: no landing, and too steep to hold the ball
        { 7f, "slides" },
        { 7.25f, "slides" },
        { 7.5f, "misses" }, // the ball's side stays clear of the edge
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void A_ball_coming_down_by_an_edge_bounces_or_falls_past_at_full_speed_and_never_rests(float degreesInside, string outcome)
    {
        var (scene, ball) = EdgeScene(degreesInside, height: Top + R + 1f);
        var bouncer = ball.Object.AddComponent<Bouncer>();
        bouncer.Speed = 5f;

        var still = 0;
        var longestStill = 0;
        var previous = ball.Object.Transform.Position.Y;
        for (var i = 0; i < 120; i++)
        {
            scene.World.Tick(PhysicsScene.Step);
            var y = ball.Object.Transform.Position.Y;
            still = MathF.Abs(y - previous) < 1e-5f ? still + 1 : 0;
            longestStill = Math.Max(longestStill, still);
            previous = y;
        }

        Assert.True(longestStill < 3, $"the ball stood still for {longestStill} steps at y = {previous}");
        if (outcome == "lands")
        {
            Assert.True(bouncer.Bounces >= 2, $"{bouncer.Bounces} bounces");
            Assert.True(previous > -Top, $"fell to {previous}");
            return;
        }

        // Past the ring, falling exactly as fast as a ball that met nothing.
        Assert.Equal(0, bouncer.Bounces);
        Assert.True(previous < -Top - R, $"still at {previous}");
        Assert.Equal(scene.World.Physics.Gravity.Y * 120 * PhysicsScene.Step, ball.Body.Velocity.Y, 1e-3f);
        Assert.Equal(Vector3.Zero, ball.Body.Velocity with { Y = 0 });

        // The edge was touched on the way past, once, and both sides heard the begin and the end.
        var touched = outcome == "slides" ? 1 : 0;
        Assert.Equal(touched, ball.Log.Count("enter"));
        Assert.Equal(touched, ball.Log.Count("exit"));
        if (touched == 1)
        {
            var edge = ball.Log.First("enter");
            Assert.True(MathF.Abs(edge.Contact.Normal.X) >= 0.9f, $"normal {edge.Contact.Normal}");
            Assert.Equal(["enter", "exit"], edge.Other.GetComponent<ContactLog>()!.Events.Select(e => e.Kind));
        }
    }

    [Fact]
    public void A_ball_resting_against_an_edge_hears_the_contact_stay_and_lands_once_the_tower_turns_a_face_under_it()
    {
        // Floating (no gravity) against the edge 7° inside the gap, a little into it, so nothing moves it.
        var d = Column * MathF.Sin(7f * MathUtil.Deg2Rad);
        var (scene, ball) = EdgeScene(7f, height: Top + MathF.Sqrt((R * R) - (d * d)) - 0.005f);
        ball.Body.UseGravity = false;
        var bouncer = ball.Object.AddComponent<Bouncer>();
        var rest = ball.Object.Transform.Position;
        scene.Steps(10);

        Assert.Equal(rest, ball.Object.Transform.Position);
        var edge = Assert.Single(ball.Log.Events);
        Assert.Equal("enter", edge.Kind);
        Assert.True(MathF.Abs(edge.Contact.Normal.X) >= 0.9f, $"normal {edge.Contact.Normal}");
        Assert.Equal(0, bouncer.Bounces);
        Assert.Equal(9, ball.Log.Stays.Count);
        Assert.All(ball.Log.Stays, s => Assert.Same(edge.Other, s.Other));
        Assert.Equal(9, edge.Other.GetComponent<ContactLog>()!.Stays.Count);

        // The face comes under the ball: the edge lifts it, and it bounces once the contact faces up enough to land.
        var turner = scene.Tower.AddComponent<Turner>();
        turner.Angle = -7f;
        turner.DegreesPerFrame = 2f;
        Assert.True(scene.StepUntil(() => bouncer.Bounces > 0, 20), "the ball never landed");

        var landing = ball.Log.Stays[^1];
        Assert.Same(edge.Other, landing.Other);
        Assert.True(MathF.Abs(landing.Contact.Normal.X) < 0.9f && landing.Contact.Normal.Y > 0.4f, $"normal {landing.Contact.Normal}");
        Assert.True(ball.Object.Transform.Position.Y > rest.Y, "the ball was not lifted");
        Assert.Equal(1, ball.Log.Count("enter"));
        Assert.Equal(new Vector3(0, bouncer.Speed, 0), ball.Body.Velocity);
        scene.Steps(5);
        Assert.Equal(1, bouncer.Bounces);
        Assert.Equal(["enter", "exit"], ball.Log.Events.Select(e => e.Kind));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_struck_solids_hear_a_steps_begins_before_the_ball_whichever_was_created_first(bool leftFirst)
    {
        var scene = new PhysicsScene();
        var heard = new List<string>();
        var names = leftFirst ? new[] { "L", "R" } : ["R", "L"];
        foreach (var name in names)
        {
            var go = scene.World.CreateObject(name);
            go.Transform.Position = new Vector3(name == "L" ? -0.5f : 0.5f, 0, 0);
            go.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.4f, 1f);
            go.AddComponent<ContactLog>().Entered = _ => heard.Add(name);
        }

        var ball = scene.Ball(new Vector3(0, 1f, 0), R);
        ball.Log.Entered = c => heard.Add("ball:" + c.GameObject.Name);

        Assert.True(scene.StepUntil(() => heard.Count > 0, 100));

        Assert.Equal([.. names, .. names.Select(n => "ball:" + n)], heard);
    }

    /// <summary>The ring at the origin turned by −θ and a ball frozen in x and z on the +z axis at a height.</summary>
    private static (PhysicsScene Scene, Ball Ball) EdgeScene(float degreesInside, float height)
    {
        var scene = new PhysicsScene();
        scene.Ring(0f, segments: 12, inner: 0.72f, outer: 2.9f, height: Thickness, gaps: [9]);
        scene.Tower.Transform.Rotation = MathUtil.Yaw(-degreesInside);
        var ball = scene.Ball(new Vector3(0, height, Column), R);
        ball.Body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        return (scene, ball);
    }
}
