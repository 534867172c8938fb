/*
 * Checks the contact between a ball and the rings of a tower: steady bounces, paired begin and end
 * events, rest, falling through gaps, and no speed gained. Bouncer sends the ball up again on
 * landing and records the top of each flight, Turner rotates the tower, and the ContactLog on the
 * ball and on each segment records the events. Tests that tick by 1/60 s run frames out of line
 * with the 0.02 s fixed step, so some frames contain no step.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Physics;

public sealed class BounceTests
{
    private const float BallRadius = 0.25f;
    /// <summary>
    /// Height of a ring's top face above the ring itself, so a resting ball's centre is at Top +
    /// BallRadius = 0.45.
    /// </summary>
    private const float Top = 0.2f;

    [Theory]
    [InlineData(0f, 18f)]
    [InlineData(2f, 18f)]
    [InlineData(2f, 0f)] // dropped on a seam between two segments
    [InlineData(-3.5f, 100f)]
    public void A_bouncing_ball_reaches_the_same_apex_every_bounce(float degreesPerFrame, float ballAngle)
    {
        var scene = new PhysicsScene();
        scene.Ring(0f);
        scene.Tower.AddComponent<Turner>().DegreesPerFrame = degreesPerFrame;
        var ball = scene.Ball(PhysicsScene.Polar(ballAngle, 1.6f, 3f), BallRadius);
        var bouncer = ball.Object.AddComponent<Bouncer>();

        for (var i = 0; i < 600; i++)
        {
            scene.World.Tick(1f / 60f);
        }

        Assert.True(bouncer.Apexes.Count >= 8, $"only {bouncer.Apexes.Count} bounces");
        // The first entry is the height the ball was dropped from, so the comparison starts with
        // the second, the first real bounce.
        var expected = bouncer.Apexes[1];
        // Leaving at speed 5 under 9.81, the ball climbs 25 / 19.62, about 1.27; the range leaves
        // room for the stepping.
        Assert.InRange(expected, Top + BallRadius + 1.2f, Top + BallRadius + 1.4f);
        foreach (var apex in bouncer.Apexes.Skip(1))
        {
            Assert.Equal(expected, apex, 1e-4f);
        }

        // The ball stays in its column: turning the tower under it does not push it around.
        var p = ball.Object.Transform.Position;
        var start = PhysicsScene.Polar(ballAngle, 1.6f, 0f);
        Assert.True(new Vector2(p.X - start.X, p.Z - start.Z).Length() < 1e-3f);
        AssertBeginsAndEndsAlternate(ball.Log);
    }

    [Fact]
    public void Each_landing_raises_one_begin_and_one_end_on_both_objects()
    {
        var scene = new PhysicsScene();
        var ring = scene.Ring(0f);
        var ball = scene.Ball(PhysicsScene.Polar(18f, 1.6f, 3f), BallRadius);
        var bouncer = ball.Object.AddComponent<Bouncer>();
        scene.Steps(400);

        var segment = ring.Transform.GetChild(0).GameObject.GetComponent<ContactLog>()!;
        Assert.True(bouncer.Bounces >= 5);
        Assert.Equal(bouncer.Bounces, ball.Log.Count("enter"));
        Assert.Equal(bouncer.Bounces, segment.Count("enter"));
        // The run may stop during a contact, so the last begin can still lack its end.
        Assert.InRange(ball.Log.Count("exit"), bouncer.Bounces - 1, bouncer.Bounces);
        Assert.Equal(ball.Log.Count("exit"), segment.Count("exit"));
        AssertBeginsAndEndsAlternate(ball.Log);

        // Each end follows its begin by exactly one step: the ball leaves in the step after it was sent up.
        for (var i = 0; i + 1 < ball.Log.Events.Count; i += 2)
        {
            // Pairs events by position, which needs a log of begin, end, begin, end and nothing in
            // between.
            Assert.Equal(ball.Log.Events[i].Frame + 1, ball.Log.Events[i + 1].Frame);
        }
    }

    [Fact]
    public void A_ball_resting_on_a_top_face_stays_still_and_stays_in_contact()
    {
        var scene = new PhysicsScene();
        scene.Ring(0f);
        var ball = scene.Ball(PhysicsScene.Polar(18f, 1.6f, 1f), BallRadius);
        scene.Steps(100);
        var rest = ball.Object.Transform.Position;
        Assert.Equal(Top + BallRadius, rest.Y, 1e-4f);

        scene.Steps(300);

        // Exact equality, so even a tiny jitter or slow sinking over the 300 steps fails.
        Assert.Equal(rest, ball.Object.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Body.Velocity);
        Assert.Equal(1, ball.Log.Count("enter"));
        Assert.Equal(0, ball.Log.Count("exit"));
    }

    [Fact]
    public void The_ball_falls_through_a_gap_when_the_gap_turns_under_it_and_lands_on_the_next_ring()
    {
        var scene = new PhysicsScene();
        // Segments 4 and 5 leave 144° to 216° open. At 2° a frame the opening reaches the ball's
        // 18° after about 81 frames, by which time the ball has already bounced on solid ring.
        var upper = scene.Ring(0f, gaps: [4, 5]);
        var lower = scene.Ring(-3f);
        scene.Tower.AddComponent<Turner>().DegreesPerFrame = 2f;
        var ball = scene.Ball(PhysicsScene.Polar(18f, 1.6f, 2f), BallRadius);
        var bouncer = ball.Object.AddComponent<Bouncer>();

        var fell = false;
        for (var i = 0; i < 1200 && !fell; i++)
        {
            scene.World.Tick(1f / 60f);
            fell = ball.Object.Transform.Position.Y < -1f;
        }

        Assert.True(fell, "the ball never fell through the gap");
        Assert.True(bouncer.Bounces >= 1, "the ball fell before it ever bounced");

        // It lands on the ring below, whose segments now report the ball.
        Assert.True(scene.StepUntil(() => LogsOf(lower).Any(l => l.Count("enter") > 0), 200));
        Assert.True(ball.Object.Transform.Position.Y > -3f + Top);
        // With the ball gone from the upper ring, any begin there without an end would be a
        // contact left open.
        Assert.All(LogsOf(upper), l => Assert.Equal(l.Count("enter"), l.Count("exit")));
    }

    [Fact]
    public void A_sphere_never_gains_speed_from_a_contact()
    {
        var scene = new PhysicsScene();
        scene.Ring(0f);
        scene.Tower.AddComponent<Turner>().DegreesPerFrame = 7f;
        var ball = scene.Ball(PhysicsScene.Polar(36f, 2.2f, 1.5f), BallRadius); // over the outer rim and a seam

        var speed = 0f;
        var previous = ball.Object.Transform.Position;
        for (var i = 0; i < 300; i++)
        {
            scene.World.Tick(PhysicsScene.Step);
            var v = ball.Body.Velocity;
            // Gravity can add at most 9.81 * 0.02, about 0.196, in one step, so anything above
            // that must have come from the contact.
            var bound = speed + (9.81f * PhysicsScene.Step) + 1e-4f;
            Assert.True(v.Length() <= bound, $"step {i}: speed {v.Length()} above {bound}");
            speed = v.Length();
            // The ball is never sent up here, so a rise beyond the small tolerance would mean that
            // the contact lifted it.
            Assert.True(ball.Object.Transform.Position.Y <= previous.Y + 1e-3f, $"step {i}: the ball rose");
            previous = ball.Object.Transform.Position;
        }
    }

    /// <summary>
    /// Tracks contacts per collider, so a ball on a seam may touch two segments at once, but each
    /// must end before it begins again. A contact still open at the end of the log is accepted.
    /// </summary>
    internal static void AssertBeginsAndEndsAlternate(ContactLog log)
    {
        var touching = new HashSet<Collider>();
        foreach (var e in log.Events)
        {
            if (e.Kind == "enter")
            {
                Assert.True(touching.Add(e.Other), $"second begin with {e.Other.GameObject.Name} at frame {e.Frame}");
            }
            else if (e.Kind == "exit")
            {
                Assert.True(touching.Remove(e.Other), $"end without begin with {e.Other.GameObject.Name} at frame {e.Frame}");
            }
        }
    }

    /// <summary>
    /// Every child of the ring must carry a ContactLog, because a missing one would put a null in
    /// the list.
    /// </summary>
    private static List<ContactLog> LogsOf(GameObject ring)
    {
        var list = new List<ContactLog>();
        foreach (var child in ring.Transform.Children)
        {
            list.Add(child.GameObject.GetComponent<ContactLog>()!);
        }

        return list;
    }
}
