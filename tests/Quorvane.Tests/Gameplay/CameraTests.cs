/*
 * Checks that the camera follows the lowest point the ball has reached rather than the ball
 * itself. A marker object records that point, and the camera eases down to a fixed height above
 * it, so bounces leave the view still and a fall draws it down. Rig fetches the camera and marker
 * and confirms that they are wired to this game's ball.
 */
using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Gameplay;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Gameplay;

public sealed class CameraTests
{
    [Fact]
    public void Bouncing_on_the_top_ring_moves_neither_the_marker_nor_the_settled_camera()
    {
        using var game = PlayField.StartedGame();
        var (camera, marker) = Rig(game);
        var start = camera.Transform.Position;
        var startRotation = camera.Transform.Rotation;
        var markedAt = marker.Transform.Position;
        var ball = game.Ball;
        // Gives the camera time to finish easing, so that the movement measured below is due to
        // bouncing alone.
        game.RunSeconds(2);
        Assert.True(game.JumpSounds() >= 2, "the ball is not bouncing");

        var heights = new List<float>();
        for (var i = 0; i < 180; i++)
        {
            game.Frame();
            Assert.True(ball.Transform.Position.Y > markedAt.Y);
            heights.Add(camera.Transform.Position.Y);
        }

        Assert.Equal(markedAt, marker.Transform.Position);
        Assert.True(heights.Max() - heights.Min() < 1e-4f, $"the camera moved by {heights.Max() - heights.Min()}");
        Assert.Equal(markedAt.Y + Tuning.CameraOffsetY, heights[^1], 4);
        Assert.Equal(start.X, camera.Transform.Position.X);
        Assert.Equal(start.Z, camera.Transform.Position.Z);
        Assert.Equal(startRotation, camera.Transform.Rotation);
    }

    [Fact]
    public void After_a_fall_through_a_gap_the_camera_follows_down_smoothly_without_passing_its_target()
    {
        using var game = PlayField.StartedGame();
        var (camera, marker) = Rig(game);
        var start = camera.Transform.Position;
        game.RunSeconds(2);
        var settled = camera.Transform.Position.Y;

        // Turn the start ring's gap under the ball.
        var ball = game.Ball;
        var slots = RingLayouts.Start.Slots;
        var first = slots.IndexOf('_');
        var width = slots.Skip(first).TakeWhile(c => c == '_').Count();
        // Middle of the first run of gap slots, as an angle on the unturned ring: a gap starting
        // at slot 4 and two slots wide gives 5 slots, or 150 degrees at 30 a slot.
        var gap = (first + width / 2f) * RingLayout.SlotDegrees;
        var p = ball.Transform.Position;
        // Z is negated because a positive yaw turns the X axis towards negative Z.
        var ballAngle = MathUtil.Rad2Deg * MathF.Atan2(-p.Z, p.X);
        var turn = ballAngle - gap;
        // Brings the turn into -180 up to but not including 180, so the drag takes the short way
        // round: 270 becomes (270 + 540) % 360 - 180 = -90.
        turn = ((turn % 360) + 540) % 360 - 180;
        // A drag of 1080 pixels turns the tower by its speed in degrees, and dragging left turns
        // it the positive way, hence the minus sign.
        game.Drag(540, 540 - turn / game.Tower.speed * 1080, frames: 4, y: 750);

        var previous = camera.Transform.Position.Y;
        var largestStep = 0f;
        var lowest = ball.Transform.Position;
        for (var i = 0; i < 180; i++)
        {
            var markerBefore = marker.Transform.Position.Y;
            game.Frame();
            Assert.True(marker.Transform.Position.Y <= markerBefore, "the marker moved up");
            if (ball.Transform.Position.Y < lowest.Y)
            {
                lowest = ball.Transform.Position;
            }

            var y = camera.Transform.Position.Y;
            Assert.True(y <= previous + 1e-5f, "the camera moved up");
            Assert.True(y >= marker.Transform.Position.Y + Tuning.CameraOffsetY - 1e-4f, "the camera went below its target");
            largestStep = MathF.Max(largestStep, previous - y);
            previous = y;
        }

        Assert.True(lowest.Y < -2, "the ball did not fall through the gap");
        // The marker takes over the ball's whole position at its lowest frame, not just the
        // height.
        Assert.Equal(lowest, marker.Transform.Position);
        Assert.Equal(lowest.Y + Tuning.CameraOffsetY, camera.Transform.Position.Y, 2);
        Assert.True(settled - camera.Transform.Position.Y > 2.5f);

        // No jump: each frame covers a small part of the way.
        Assert.True(largestStep < (settled - camera.Transform.Position.Y) / 4, $"a frame moved the camera {largestStep}");
        Assert.Equal(start.X, camera.Transform.Position.X);
        Assert.Equal(start.Z, camera.Transform.Position.Z);

        // Wherever the ball now bounces or lies, the view holds still.
        var settledLow = camera.Transform.Position.Y;
        game.RunSeconds(2);
        Assert.Equal(settledLow, camera.Transform.Position.Y, 3);
    }

    private static (CameraController Camera, GameObject Marker) Rig(GameHost game)
    {
        var camera = game.World.Find(SceneNames.MainCamera)!.GetComponent<CameraController>()!;
        Assert.Same(game.Ball.GameObject, camera.ballTarget);
        Assert.Same(game.World.Find(SceneNames.CameraTarget), camera.platfromTarget);
        return (camera, camera.platfromTarget);
    }
}
