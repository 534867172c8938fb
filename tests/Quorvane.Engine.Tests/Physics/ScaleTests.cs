/*
 * Checks that collider sizes follow the object's scale, first by asking shapes for closest points
 * and then by letting balls come to rest against them. The closest-point theory works in tower
 * space and converts query and answer to world space with the same matrix. The resting tests turn
 * a radius into a height or distance that can be read from the ball's final position. They also
 * cover spheres that ignore scale, both their own and a parent's.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>Shapes follow their object's scale: radii by the larger of x and z, heights by y, box sides per axis.</summary>
public sealed class ScaleTests
{
    /// <summary>
    /// The object sits at y = −5, which is part of each expected point. The unscaled pole has
    /// radius 0.5 and half height 1, so a scale of (1.75, 10, 1.75) gives radius 0.875 and a top at
    /// −5 + 10 = 5. For the query (3, −30, 4) the sideways direction is (0.6, 0.8), giving 0.525
    /// and 0.7 at the bottom, −15. A sphere also counts y: 0.5 × 3 puts its top at −3.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Cases() => new()
    {
        // shape, object scale, query point (tower space), expected closest point (tower space)
        { "pole", new Vector3(1.75f, 10, 1.75f), new Vector3(5, 0, 0), new Vector3(0.875f, 0, 0) },
        { "pole", new Vector3(1.75f, 10, 1.75f), new Vector3(0, 20, 0), new Vector3(0, 5, 0) },
        { "pole", new Vector3(1.75f, 10, 1.75f), new Vector3(3, -30, 4), new Vector3(0.525f, -15, 0.7f) },
        { "box", new Vector3(2, 0.5f, 4), new Vector3(10, 10, 10), new Vector3(1, -4.75f, 2) },
        { "sector", new Vector3(2, 2, 2), PhysicsScene.Polar(30, 10, -5), PhysicsScene.Polar(30, 4, -5) },
        { "sector", new Vector3(2, 2, 2), PhysicsScene.Polar(30, 3, 1), PhysicsScene.Polar(30, 3, -4.6f) },
        { "sector", new Vector3(1, 3, 1), PhysicsScene.Polar(30, 1.5f, 1), PhysicsScene.Polar(30, 1.5f, -4.4f) },
        { "sphere", new Vector3(1, 3, 1), new Vector3(0, 10, 0), new Vector3(0, -3.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Closest_points_follow_the_object_scale(string shape, Vector3 scale, Vector3 query, Vector3 expected)
    {
        var scene = new PhysicsScene();
        scene.Tower.Transform.LocalRotation = MathUtil.Yaw(33f);
        var go = scene.World.CreateObject(shape, scene.Tower.Transform);
        go.Transform.LocalPosition = new Vector3(0, -5, 0);
        go.Transform.LocalScale = scale;
        Collider c = shape switch
        {
            "pole" => go.AddComponent<CylinderCollider>(),
            "box" => go.AddComponent<BoxCollider>(),
            "sector" => go.AddComponent<SectorCollider>(),
            _ => go.AddComponent<SphereCollider>(),
        };
        // Only the sector gets explicit dimensions; the other rows rely on their collider's
        // default size.
        if (c is SectorCollider s)
        {
            s.Set(1, 2, 0, 60, 0.4f);
        }

        // This is the tower's matrix, not the scaled object's, so the scale under test reaches the
        // result only through the collider.
        var toWorld = scene.Tower.Transform.LocalToWorld;
        var actual = c.ClosestPoint(Vector3.Transform(query, toWorld));

        Assert.True(Vector3.Distance(Vector3.Transform(expected, toWorld), actual) < 1e-4f, $"got {actual}");
    }

    [Fact]
    public void A_ball_thrown_at_the_scaled_pole_stops_at_its_side()
    {
        var scene = new PhysicsScene();
        var pole = scene.World.CreateObject("Pole", scene.Tower.Transform);
        // The scaled pole reaches from y = −50 to y = 10, so a ball at y = 0 meets its side well
        // away from both caps.
        pole.Transform.LocalScale = new Vector3(1.75f, 30, 1.75f);
        pole.Transform.LocalPosition = new Vector3(0, -20, 0);
        pole.AddComponent<CylinderCollider>();
        var ball = scene.Ball(new Vector3(3, 0, 0), 0.25f, gravity: false);
        ball.Body.Velocity = new Vector3(-20, 0, 0);

        scene.Steps(10);

        // Pole radius plus ball radius, 1.125: the ball has to cover 1.875 units within the ten
        // steps and then stay there.
        Assert.Equal(0.875f + 0.25f, ball.Object.Transform.Position.X, 1e-3f);
        Assert.Equal(Vector3.UnitX, ball.Log.First("enter").Contact.Normal);
    }

    /// <summary>
    /// A scaled radius is the collider's radius times the largest axis: 0.4 × max(0.5, 0.3, 0.5) =
    /// 0.2. With IgnoreScale the radius is used as it stands, so the stretched last row still rests
    /// at 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, false, 0.25f)]
    [InlineData(0.5f, 0.3f, 0.5f, 0.4f, false, 0.2f)] // squashed: the largest axis sets the radius
    [InlineData(0.5f, 0.3f, 0.5f, 0.3f, true, 0.3f)] // squashed for show only
    [InlineData(0.5f, 1.4f, 0.5f, 0.3f, true, 0.3f)]
    public void A_scaled_ball_rests_at_its_scaled_radius(float sx, float sy, float sz, float radius, bool ignoreScale, float expectedRadius)
    {
        var scene = new PhysicsScene();
        scene.Ring(0f);
        var ball = scene.Ball(PhysicsScene.Polar(18, 1.6f, 1f), radius);
        ball.Sphere.IgnoreScale = ignoreScale;
        ball.Object.Transform.LocalScale = new Vector3(sx, sy, sz);

        scene.Steps(60);

        // The ring's top is at half its height, 0.2, so the centre rests one effective radius
        // above that.
        Assert.Equal(0.2f + expectedRadius, ball.Object.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void A_sphere_that_ignores_scale_keeps_its_world_size_under_a_shrunk_parent()
    {
        var scene = new PhysicsScene();
        scene.Tower.Transform.LocalScale = new Vector3(0.2f);
        var bump = scene.World.CreateObject("Bump", scene.Tower.Transform);
        bump.Transform.LocalPosition = new Vector3(0, -5, 0); // 1 unit down in the world
        var sphere = bump.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        sphere.IgnoreScale = true;
        // Dropped exactly over the sphere's highest point, so the contact has no sideways part to
        // roll the ball off.
        var ball = scene.Ball(new Vector3(0, 3, 0), 0.25f);

        scene.Steps(80);

        // The sphere's centre is at −1 and its radius stays 1, so its top is at 0 and the ball
        // rests at 0.25. If the parent's 0.2 were applied, the top would be at −0.8 and the ball
        // at −0.55.
        Assert.Equal(-1f + 1f + 0.25f, ball.Object.Transform.Position.Y, 1e-3f);
        Assert.Equal(new Vector3(0, 0, 0), sphere.ClosestPoint(new Vector3(0, 4, 0)));
    }
}
