/*
 * Drives a TrailRenderer through simulated frames and checks which points it holds, in what order
 * and for how long. Each test builds its own world, adds a trail through AddTrail, then sets the
 * position before each Tick, so a frame records where the object is at that moment. Index 0 is the
 * newest point, and higher indices go back in time.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Tests.Rendering;

public sealed class TrailRendererTests
{
    private static TrailRenderer AddTrail(World world)
    {
        var trail = world.CreateObject("Ball").AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        trail.MinVertexDistance = 0.05f;
        return trail;
    }

    [Fact]
    public void The_trail_keeps_only_its_seconds_of_history_newest_first()
    {
        var world = RenderFixture.NewWorld();
        var trail = AddTrail(world);

        // Each step of 0.2 exceeds the minimum vertex distance of 0.05, so distance never
        // suppresses a point and only age limits the count.
        for (var i = 0; i < 300; i++)
        {
            trail.Transform.Position = new Vector3(0, -0.2f * i, 0);
            world.Tick(RenderFixture.Frame);
        }

        // 0.3 s at 60 frames a second, one point a frame.
        Assert.InRange(trail.PointCount, 18, 20);
        Assert.Equal(trail.Transform.Position, trail.GetPosition(0));
        for (var i = 1; i < trail.PointCount; i++)
        {
            // The object falls, so an older point must lie higher than the one before it.
            Assert.True(trail.GetPosition(i).Y > trail.GetPosition(i - 1).Y);
            Assert.True(trail.GetAge(i) >= trail.GetAge(i - 1));
            Assert.InRange(trail.GetAge(i), 0f, trail.Time + 1e-4f);
        }
    }

    [Fact]
    public void A_long_trail_stays_within_its_buffer()
    {
        var world = RenderFixture.NewWorld();
        var trail = AddTrail(world);
        // 500 frames last about 8.3 s, far below 100 s, so no point expires and only the capacity
        // can drop any.
        trail.Time = 100f;

        for (var i = 0; i < 500; i++)
        {
            trail.Transform.Position = new Vector3(0.1f * i, 0, 0);
            world.Tick(RenderFixture.Frame);
        }

        Assert.Equal(TrailRenderer.Capacity, trail.PointCount);
        Assert.Equal(0.1f * 499, trail.GetPosition(0).X, 1e-4f);
        // The last step is i = 499, so with Capacity points kept the oldest comes from i = 500 -
        // Capacity.
        Assert.Equal(0.1f * (500 - TrailRenderer.Capacity), trail.GetPosition(TrailRenderer.Capacity - 1).X, 1e-3f);
    }

    [Fact]
    public void Standing_still_adds_no_points_and_a_stopped_trail_runs_out()
    {
        var world = RenderFixture.NewWorld();
        var trail = AddTrail(world);
        for (var i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(0, -0.5f * i, 0);
            world.Tick(RenderFixture.Frame);
        }

        var moving = trail.PointCount;
        for (var i = 0; i < 5; i++)
        {
            world.Tick(RenderFixture.Frame);
        }

        Assert.True(trail.PointCount <= moving);

        trail.Emitting = false;
        // 30 frames are about 0.5 s, longer than the 0.3 s lifetime, so even the newest point has
        // expired.
        for (var i = 0; i < 30; i++)
        {
            world.Tick(RenderFixture.Frame);
        }

        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Switching_the_trail_back_on_starts_it_afresh_where_the_object_is()
    {
        var world = RenderFixture.NewWorld();
        var trail = AddTrail(world);
        for (var i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(0, -0.5f * i, 0);
            world.Tick(RenderFixture.Frame);
        }

        trail.GameObject.SetActive(false);
        // The jump happens while the object is inactive; a single point afterwards proves that no
        // old point is left to join to the new place.
        trail.Transform.Position = new Vector3(0, 20, 0);
        trail.GameObject.SetActive(true);
        world.Tick(RenderFixture.Frame);

        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(0, 20, 0), trail.GetPosition(0));
    }
}
