/*
 * Fires balls at thin sectors so fast that a step can carry them right past, and checks that they
 * stop on the face they meet. The three tests approach from above, from below and from the side.
 * Each compares the resting coordinate with the face plus the ball's radius, and the first contact
 * normal with the direction that face points.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Physics;

public sealed class TunnellingTests
{
    [Theory]
    [InlineData(15f, 0.3f, 0.25f, 0f)]
    [InlineData(30f, 0.3f, 0.25f, 0.37f)]
    [InlineData(30f, 0.5f, 0.2f, 0.11f)]
    [InlineData(60f, 0.3f, 0.15f, 0.05f)]
    [InlineData(120f, 0.3f, 0.25f, 0.29f)]
    [InlineData(250f, 0.3f, 0.1f, 0.5f)]
    public void A_fast_falling_ball_lands_on_a_thin_segment(float speed, float thickness, float radius, float phase)
    {
        var scene = new PhysicsScene();
        scene.Tower.Transform.LocalRotation = MathUtil.Yaw(13f);
        scene.Ring(0f, height: thickness);
        // At speed 250 a step covers 5 units, while ball and segment together are only 0.5 thick.
        // The phase shifts where within a step the crossing falls.
        var ball = scene.Ball(PhysicsScene.Polar(100f, 1.6f, 8f + phase), radius);
        ball.Body.Velocity = new Vector3(0, -speed, 0);

        scene.Steps(60);

        var top = thickness * 0.5f;
        Assert.Equal(top + radius, ball.Object.Transform.Position.Y, 1e-3f);
        Assert.Equal(1, ball.Log.Count("enter"));
        Assert.Equal(Vector3.UnitY, ball.Log.First("enter").Contact.Normal);
    }

    [Theory]
    [InlineData(30f, 0.2f)]
    [InlineData(80f, 0.15f)]
    public void A_fast_ball_thrown_up_hits_the_underside(float speed, float radius)
    {
        var scene = new PhysicsScene();
        scene.Ring(0f, height: 0.3f);
        var ball = scene.Ball(PhysicsScene.Polar(50f, 1.6f, -6f), radius, gravity: false);
        ball.Body.Velocity = new Vector3(0, speed, 0);

        // Contact comes at -0.35 in the slower case, 5.65 units away at 0.6 a step, so it falls in
        // the tenth step and fewer would miss it.
        scene.Steps(10);

        Assert.Equal(-0.15f - radius, ball.Object.Transform.Position.Y, 1e-3f);
        Assert.Equal(-Vector3.UnitY, ball.Log.First("enter").Contact.Normal);
    }

    [Fact]
    public void A_fast_sideways_ball_stops_at_a_radial_face()
    {
        var scene = new PhysicsScene();
        var ring = scene.World.CreateObject("Ring", scene.Tower.Transform);
        var seg = scene.World.CreateObject("Seg", ring.Transform);
        // The sector's 0° face lies in the plane z = 0 and faces +Z, toward the ball.
        seg.AddComponent<SectorCollider>().Set(1f, 2f, 0f, 30f, 0.3f);
        var ball = scene.Ball(new Vector3(1.5f, 0f, 5f), 0.15f, gravity: false);
        ball.Body.Velocity = new Vector3(0, 0, -40f);

        scene.Steps(10);

        Assert.Equal(0.15f, ball.Object.Transform.Position.Z, 1e-3f);
        Assert.Equal(Vector3.UnitZ, ball.Log.First("enter").Contact.Normal);
    }
}
