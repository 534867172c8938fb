/*
 * Runs one scripted scene twice in fresh worlds and requires identical results down to the last
 * bit of each recorded float. Play drives the tower, ball and debris for 900 frames and returns
 * the trace as integers, which the test compares as whole lists. A fixed random seed makes the
 * input repeat, so a difference can only come from the simulation.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void The_same_play_gives_the_same_motion_bit_for_bit()
    {
        var first = Play();
        var second = Play();

        // Keeps two empty or cut-short traces from passing as equal. A full run gives 900 × 6 ball
        // values, 700 × 6 debris values and one event count, 9601 in all.
        Assert.True(first.Count > 1000);
        Assert.Equal(first, second);
    }

    /// <summary>
    /// A drag that turns the tower by a seeded, uneven amount each frame, a bouncing ball over rings with gaps, and
    /// a ring broken part way through; every frame's ball and debris positions as raw bits.
    /// </summary>
    private static List<int> Play()
    {
        var scene = new PhysicsScene();
        var rings = new List<GameObject>();
        for (var i = 0; i < 6; i++)
        {
            // The gaps shift by one slot per ring: ring 0 leaves out 0 and 3, ring 5 leaves out 5
            // and 8.
            rings.Add(scene.Ring(-3f * i, gaps: [i % 10, (i + 3) % 10]));
        }

        var ball = scene.Ball(PhysicsScene.Polar(18, 1.6f, 2f), 0.25f);
        ball.Object.AddComponent<Bouncer>();
        var drag = new Random(1234);
        var angle = 0f;
        var bits = new List<int>();
        GameObject? debris = null;
        for (var frame = 0; frame < 900; frame++)
        {
            // One frame's turn lies between −1.8° and just under 4.2°, so the tower drifts forward
            // but sometimes reverses.
            angle += ((float)drag.NextDouble() - 0.3f) * 6f;
            scene.Tower.Transform.LocalRotation = MathUtil.Yaw(angle);
            if (frame == 200)
            {
                var ring = rings[0];
                ring.Transform.SetParent(null);
                foreach (var child in ring.Transform.Children)
                {
                    var body = child.GameObject.AddComponent<Rigidbody>();
                    body.AddRelativeForce(new Vector3(0, 3, 5), ForceMode.Impulse);
                    body.AddRelativeTorque(new Vector3(2, 1, 0), ForceMode.Impulse);
                    // Only the first child is traced, from frame 200 onwards.
                    debris ??= child.GameObject;
                }
            }

            scene.World.Tick(1f / 60f);
            Add(bits, ball.Object.Transform.Position);
            Add(bits, ball.Body.Velocity);
            if (debris is not null)
            {
                Add(bits, debris.Transform.Position);
                var q = debris.Transform.Rotation;
                Add(bits, new Vector3(q.X, q.Y, q.Z));
            }
        }

        bits.Add(ball.Log.Events.Count);
        return bits;
    }

    /// <summary>
    /// Raw bits make the comparison stricter than float equality: 0 and −0 count as different.
    /// </summary>
    private static void Add(List<int> bits, Vector3 v)
    {
        bits.Add(BitConverter.SingleToInt32Bits(v.X));
        bits.Add(BitConverter.SingleToInt32Bits(v.Y));
        bits.Add(BitConverter.SingleToInt32Bits(v.Z));
    }
}
