using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>
/// Tall towers and shapes that change after the physics has seen them: the ball must still meet exactly what is in
/// its path, however far the rest of the tower reaches.
/// </summary>
public sealed class BroadphaseTests
{
    private const float Spacing = 3f;

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(97, 2.5f)]
    [InlineData(199, -4f)]
    public void A_ball_dropped_over_any_ring_of_a_tall_turning_tower_lands_on_that_ring(int ring, float degreesPerFrame)
    {
        var scene = new PhysicsScene();
        var rings = new List<GameObject>();
        for (var i = 0; i < 200; i++)
        {
            rings.Add(scene.Ring(-Spacing * i));
        }

        scene.Tower.AddComponent<Turner>().DegreesPerFrame = degreesPerFrame;
        var ball = scene.Ball(PhysicsScene.Polar(18f, 1.6f, (-Spacing * ring) + 1.5f));

        Assert.True(scene.StepUntil(() => ball.Log.Count("enter") > 0, 200), "the ball never landed");
        var hit = ball.Log.First("enter").Other.Transform.Parent!.GameObject;
        Assert.Same(rings[ring], hit);
        Assert.Equal(1f, ball.Log.First("enter").Contact.Normal.Y, 1e-3f);
    }

    public enum Change
    {
        RingMovedUnderBall,
        SegmentMovedUnderBall,
        SegmentMovedToNearRing,
        RingTurnedUnderBall,
        BoxGrownUnderBall,
        TowerRaisedUnderBall,
    }

    [Theory]
    [InlineData(Change.RingMovedUnderBall)]
    [InlineData(Change.SegmentMovedUnderBall)]
    [InlineData(Change.SegmentMovedToNearRing)]
    [InlineData(Change.RingTurnedUnderBall)]
    [InlineData(Change.BoxGrownUnderBall)]
    [InlineData(Change.TowerRaisedUnderBall)]
    public void A_shape_brought_into_the_path_after_the_bounds_were_built_is_met(Change change)
    {
        var scene = new PhysicsScene();

        // One segment, far below the ball's column of fall; and an empty ring near it.
        var far = scene.Ring(-60f, segments: 10, gaps: Enumerable.Range(1, 9).ToArray());
        var near = scene.World.CreateObject("Near", scene.Tower.Transform);
        near.Transform.LocalPosition = new Vector3(0, -3f, 0);
        var segment = far.Transform.GetChild(0);
        var box = scene.World.CreateObject("Box", scene.Tower.Transform);
        box.Transform.LocalPosition = new Vector3(0, -80f, 0);
        var boxCollider = box.AddComponent<BoxCollider>();
        boxCollider.Set(new Vector3(0.1f));
        box.AddComponent<ContactLog>();

        // The ball falls through the segment's column (18°) on the other side of the tower (198°), far from all.
        var ball = scene.Ball(PhysicsScene.Polar(198f, 1.6f, 2f), gravity: false);
        scene.Steps(5);
        ball.Body.Velocity = new Vector3(0, -8f, 0);

        switch (change)
        {
            case Change.RingMovedUnderBall:
                far.Transform.LocalPosition = new Vector3(0, -3f, 0);
                far.Transform.LocalRotation = MathUtil.Yaw(180f);
                break;
            case Change.SegmentMovedUnderBall:
                segment.LocalPosition = new Vector3(0, 57f, 0);
                segment.LocalRotation = MathUtil.Yaw(180f);
                break;
            case Change.SegmentMovedToNearRing:
                segment.SetParent(near.Transform, worldPositionStays: false);
                segment.LocalRotation = MathUtil.Yaw(180f);
                break;
            case Change.RingTurnedUnderBall:
                far.Transform.LocalPosition = new Vector3(0, -3f, 0);
                scene.Steps(1);
                far.Transform.LocalRotation = MathUtil.Yaw(180f);
                break;
            case Change.BoxGrownUnderBall:
                box.Transform.LocalPosition = new Vector3(0, -3f, 0);
                scene.Steps(1);
                boxCollider.Set(new Vector3(100f, 0.4f, 100f));
                break;
            case Change.TowerRaisedUnderBall:
                scene.Tower.Transform.LocalPosition = new Vector3(0, 57f, 0);
                scene.Tower.Transform.LocalRotation = MathUtil.Yaw(180f);
                break;
        }

        Assert.True(scene.StepUntil(() => ball.Log.Count("enter") > 0, 60), "the ball fell through");
        Assert.Equal(1f, ball.Log.First("enter").Contact.Normal.Y, 1e-3f);
        Assert.InRange(ball.Object.Transform.Position.Y, -3.5f, 1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void A_shape_moved_between_the_root_and_a_parent_is_met_where_it_ends(int moves)
    {
        var scene = new PhysicsScene();
        var box = scene.World.CreateObject("Box");
        box.AddComponent<BoxCollider>().Set(new Vector3(100f, 0.4f, 100f));
        box.Transform.Position = new Vector3(0, -80f, 0);
        var ball = scene.Ball(PhysicsScene.Polar(198f, 1.6f, 2f), gravity: false);
        scene.Steps(2);

        // Under the tower and back to the root, a step apart each time; an odd count ends under the tower.
        for (var i = 0; i < moves; i++)
        {
            box.Transform.SetParent(i % 2 == 0 ? scene.Tower.Transform : null);
            scene.Steps(1);
        }

        box.Transform.Position = new Vector3(0, -3f, 0);
        ball.Body.Velocity = new Vector3(0, -8f, 0);
        Assert.True(scene.StepUntil(() => ball.Log.Count("enter") > 0, 60), "the ball fell through");
        Assert.Equal(-3f + 0.2f + 0.25f, ball.Object.Transform.Position.Y, 1e-2f);
    }

    [Fact]
    public void A_level_rebuilt_many_times_leaves_no_stale_colliders_behind()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball(PhysicsScene.Polar(18f, 1.6f, 1.5f));
        for (var build = 0; build < 5; build++)
        {
            foreach (var child in scene.Tower.Transform.Children.ToList())
            {
                scene.World.DestroyImmediate(child.GameObject);
            }

            // Each build puts its top ring a little lower, so a stale bound of the last one would stop the ball early.
            scene.Ring(-build * 0.5f);
            ball.Object.Transform.Position = PhysicsScene.Polar(18f, 1.6f, 1.5f - (build * 0.5f));
            ball.Body.Velocity = Vector3.Zero;
            var before = ball.Log.Count("enter");
            Assert.True(scene.StepUntil(() => ball.Log.Count("enter") > before, 120), $"build {build}: no landing");
            var top = 0.2f - (build * 0.5f);
            Assert.Equal(top + 0.25f, ball.Object.Transform.Position.Y, 1e-2f);
        }

        Assert.Equal(10 + 1, scene.World.Physics.ColliderCount);
    }

    /// <summary>
    /// A ring broken and gone mid-level, and made again from its memory at the next load: its segments still name
    /// the group they had, which the physics has since dropped and may have handed to the new copy of that very ring.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_ring_made_again_from_a_destroyed_one_is_landed_on(int loads)
    {
        var world = new World(new MemoryKeyValueStore(), new Log());
        var template = GameObject.CreateTemplate("ring");
        template.RecyclesCopies = true;
        for (var i = 0; i < 10; i++)
        {
            var seg = template.CreateChild($"Seg{i}");
            seg.AddComponent<SectorCollider>().Set(1f, 2.2f, PhysicsScene.SegmentStart(i, 10), PhysicsScene.SegmentStart(i + 1, 10), 0.4f);
        }

        GameObject ring = null!;
        Rigidbody ball = null!;
        world.Scenes.Add("level", w =>
        {
            var tower = w.CreateObject("Tower");
            ring = w.Instantiate(template, tower.Transform);
            var go = w.CreateObject("Ball");
            go.Transform.Position = PhysicsScene.Polar(18f, 1.6f, 3f);
            go.AddComponent<SphereCollider>().Radius = 0.25f;
            ball = go.AddComponent<Rigidbody>();
        });

        world.LoadSceneNow(0);
        for (var load = 0; load < loads; load++)
        {
            // Broken mid-level: the physics drops its group before the next load makes the ring again.
            world.Tick(PhysicsScene.Step);
            world.DestroyImmediate(ring);
            for (var i = 0; i < 3; i++)
            {
                world.Tick(PhysicsScene.Step);
            }

            var before = ring;
            world.LoadSceneNow(0);
            Assert.Same(before, ring);
        }

        for (var i = 0; i < 120; i++)
        {
            world.Tick(PhysicsScene.Step);
        }

        Assert.Equal(0.2f + 0.25f, ball.Transform.Position.Y, 1e-2f);
    }

    /// <summary>
    /// A level built again in every frame, as a player restarting at once does: at 60 frames a second some frames run
    /// no step, so the rings destroyed in one are swept and kept and then made again, parentless at first, while the
    /// physics still lists their last lives under the tower. The ball must meet each ring's collider once, whether
    /// the rings are put under the tower again or left at the root.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_built_again_every_frame_is_met_once_per_collider(bool underTower)
    {
        var scene = new PhysicsScene();
        var template = GameObject.CreateTemplate("ring");
        template.RecyclesCopies = true;
        for (var i = 0; i < 10; i++)
        {
            var seg = template.CreateChild($"Seg{i}");
            seg.AddComponent<SectorCollider>().Set(1f, 2.2f, PhysicsScene.SegmentStart(i, 10), PhysicsScene.SegmentStart(i + 1, 10), 0.4f);
        }

        // A collider on the copy's own root too, as a ring's pass zone: the root is the part made again parentless.
        var zone = template.AddComponent<CylinderCollider>();
        zone.Set(radius: 2.2f, height: 1f);
        zone.IsTrigger = true;

        var ball = scene.Ball(PhysicsScene.Polar(18f, 1.6f, 0.45f));
        var rings = new List<GameObject>();
        var stepsSeen = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            foreach (var ring in rings)
            {
                scene.World.DestroyImmediate(ring);
            }

            rings.Clear();
            for (var r = 0; r < 10; r++)
            {
                var at = new Vector3(0, -r * Spacing, 0);
                rings.Add(underTower
                    ? scene.World.InstantiateLocal(template, at, Quaternion.Identity, scene.Tower.Transform)
                    : scene.World.Instantiate(template, at, Quaternion.Identity));
            }

            ball.Log.Events.Clear();
            ball.Log.Stays.Clear();
            scene.World.Tick(1 / 60f);

            var met = ball.Log.Events.Concat(ball.Log.Stays).Where(e => e.Kind is "enter" or "stay" or "trigger").Select(e => e.Other).ToList();
            Assert.Equal(met.Distinct().Count(), met.Count);
            stepsSeen += met.Count > 0 ? 1 : 0;
        }

        Assert.True(stepsSeen > 20, $"the ball met the top ring in only {stepsSeen} frames");
        Assert.Equal(0.2f + 0.25f, ball.Object.Transform.Position.Y, 1e-2f);
    }
}
