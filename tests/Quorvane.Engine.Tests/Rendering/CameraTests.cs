/*
 * Checks the camera's conversions between world, viewport and canvas, its choice of main camera
 * and its frustum test. Viewport coordinates run from 0 to 1 with y up, while the canvas is 1080
 * by 1920 with y down, so the tests watch for the flip between them. Each test builds a new world,
 * in most cases with a camera from the shared fixture, and projects points whose place on screen
 * is known beforehand.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Tests.Rendering;

public sealed class CameraTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(1080f, 1920f, 1f, 0f)]
    [InlineData(540f, 960f, 0.5f, 0.5f)]
    [InlineData(270f, 1440f, 0.25f, 0.25f)]
    [InlineData(-108f, 2112f, -0.1f, -0.1f)]
    public void Canvas_points_map_to_the_viewport_with_y_up(float sx, float sy, float vx, float vy)
    {
        var world = RenderFixture.NewWorld();
        var cam = RenderFixture.AddCamera(world);

        // Y is flipped as 1 - sy / 1920, so 1440 gives 0.25. The last case lies off the canvas and
        // must come out as -0.1 on both axes, not clamped to the edge.
        var v = cam.ScreenToViewportPoint(new Vector2(sx, sy));

        Assert.Equal(vx, v.X, 1e-5f);
        Assert.Equal(vy, v.Y, 1e-5f);
        var back = cam.ViewportToScreenPoint(v);
        Assert.Equal(sx, back.X, 1e-3f);
        Assert.Equal(sy, back.Y, 1e-3f);
    }

    [Fact]
    public void An_unrotated_camera_looks_along_minus_z_and_sees_what_it_faces_in_the_middle()
    {
        var world = RenderFixture.NewWorld();
        var go = world.CreateObject("cam");
        go.Transform.Position = new Vector3(0, 5, 12);
        var cam = go.AddComponent<Camera>();

        Assert.True(Vector3.Distance(-Vector3.UnitZ, cam.Forward) < 1e-5f);
        var centre = cam.WorldToViewportPoint(new Vector3(0, 5, 0));
        Assert.Equal(0.5f, centre.X, 1e-4f);
        Assert.Equal(0.5f, centre.Y, 1e-4f);
        // Z holds the depth along the view direction in world units: the camera stands at z = 12
        // and the point at 0.
        Assert.Equal(12f, centre.Z, 1e-3f);

        // Up in the world is up on screen, +x is right.
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 6, 0)).Y > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(1, 5, 0)).X > 0.5f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 6, 0)).Y < 960f);
    }

    [Fact]
    public void Looking_at_a_point_below_pitches_the_camera_down_and_centres_the_point()
    {
        var world = RenderFixture.NewWorld();
        var cam = RenderFixture.AddCamera(world, y: 4f);

        Assert.True(cam.Forward.Y < 0);
        var p = cam.WorldToViewportPoint(new Vector3(0, 1, 0));
        Assert.Equal(0.5f, p.X, 1e-4f);
        Assert.Equal(0.5f, p.Y, 1e-4f);
        Assert.True(Vector3.Dot(cam.Up, Vector3.UnitY) > 0.9f);
    }

    [Fact]
    public void The_ray_through_a_canvas_point_hits_what_is_drawn_there()
    {
        var world = RenderFixture.NewWorld();
        var cam = RenderFixture.AddCamera(world);
        var target = new Vector3(1.5f, 0.5f, 0.7f);
        var screen = cam.WorldToScreenPoint(target);

        var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        var toTarget = Vector3.Normalize(target - origin);
        // The projected depth was dropped, so only directions can be compared. This bound allows
        // about a quarter of a degree.
        Assert.True(Vector3.Dot(dir, toTarget) > 0.99999f);
    }

    [Fact]
    public void The_main_camera_is_the_first_active_tagged_one()
    {
        var world = RenderFixture.NewWorld();
        // Created first and left enabled, so it would win if creation order alone decided.
        var untagged = world.CreateObject("other").AddComponent<Camera>();
        var disabled = RenderFixture.AddCamera(world);
        disabled.Enabled = false;
        var main = RenderFixture.AddCamera(world);

        Assert.Same(main, Camera.GetMain(world));

        main.GameObject.SetActive(false);
        // With the tagged camera inactive, the choice falls back to an enabled untagged one and
        // still passes over the disabled camera, although that one was created by the same fixture
        // call.
        Assert.Same(untagged, Camera.GetMain(world));

        world.DestroyImmediate(untagged.GameObject);
        // The disabled and the inactive camera still exist here, but neither qualifies.
        Assert.Null(Camera.GetMain(world));
    }

    [Fact]
    public void The_frustum_keeps_what_the_camera_sees_and_drops_what_is_behind_or_far_below()
    {
        var world = RenderFixture.NewWorld();
        var cam = RenderFixture.AddCamera(world, y: 4f, fov: 50f);
        var f = cam.Frustum;

        Assert.True(f.Intersects(new Vector3(0, 1, 0), 0.1f));
        Assert.False(f.Intersects(new Vector3(0, 4, 20), 1f));
        Assert.False(f.Intersects(new Vector3(0, -40, 0), 3f));
        // Same centre as the rejected sphere, but a radius of 60 reaches the visible point 41
        // units above, so the radius must count and not just the centre.
        Assert.True(f.Intersects(new Vector3(0, -40, 0), 60f));
    }
}
