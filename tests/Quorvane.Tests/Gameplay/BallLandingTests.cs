/*
 * Checks what a ball contact does: which surface angles count as a landing, and what a landing
 * gives in velocity, sound, particles and marks. Three tests set up slabs or a ring off to the
 * side at PlayField.AsideX, send the ball down and run until a probe records the contact; the last
 * uses the tower's first ring and follows a mark through its life. Jump sounds are counted before
 * the contact and compared after it, so earlier ones do not matter.
 */
using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Gameplay;

namespace Quorvane.Tests.Gameplay;

public sealed class BallLandingTests
{
    private static readonly Vector3 Bounce = new(0, Tuning.Bounce, 0);

    /// <summary>
    /// Scaled to length 1, the rows tilted across x have |x| near 0.95 and fail, while the same
    /// slope across z passes; the last row faces down.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, true)]
    [InlineData(0.95f, 0.3f, 0, false)]
    [InlineData(-0.95f, 0.3f, 0, false)]
    [InlineData(0, 0.3f, 0.95f, true)]
    [InlineData(0, 0.3f, -0.95f, true)]
    [InlineData(0.3f, 0.95f, 0, true)]
    [InlineData(0, -0.5f, 0.866f, false)]
    public void Only_contacts_from_above_and_not_across_x_are_landings(float x, float y, float z, bool lands)
    {
        using var game = PlayField.StartedGame();
        var ball = game.Ball;
        var normal = Vector3.Normalize(new Vector3(x, y, z));
        var face = new Vector3(PlayField.AsideX, 5, 0);
        var slab = PlayField.Slab(game.World, face, normal);
        ball.FallOnto(face, normal);
        // Emptied so that the particles alive afterwards belong to this contact.
        ball.ballEffect.Clear();
        var jumps = game.JumpSounds();

        Assert.True(game.RunUntil(() => slab.BallNormals.Count > 0, 30));

        // Confirms that the slab met the ball at the angle meant, so the result belongs to that
        // normal.
        PlayField.Near(normal, slab.BallNormals[0], 1e-3f);
        var marks = PlayField.Marks(slab.GameObject);
        if (lands)
        {
            Assert.Equal(Bounce, ball.rb.Velocity);
            Assert.Single(marks);
            Assert.Equal(jumps + 1, game.JumpSounds());
            Assert.Equal(ball.ballEffect.BurstCount, ball.ballEffect.AliveCount);
        }
        else
        {
            Assert.NotEqual(Bounce, ball.rb.Velocity);
            Assert.Empty(marks);
            Assert.Equal(jumps, game.JumpSounds());
            Assert.Equal(0, ball.ballEffect.AliveCount);
        }
    }

    [Fact]
    public void Touching_two_segments_at_once_bounces_and_marks_twice_with_one_jump_sound_until_the_contact_ends()
    {
        using var game = PlayField.StartedGame();
        var ball = game.Ball;

        // A notch: two slabs leaning toward each other, meeting under the ball.
        var apex = new Vector3(PlayField.AsideX, 5, 0);
        var leftNormal = Vector3.Normalize(new Vector3(0.3f, 0.954f, 0));
        var rightNormal = leftNormal with { X = -leftNormal.X };
        // (Y, -X) runs along the slab's surface. Moving 0.9 back along it puts the left centre
        // about 0.86 left of the apex and 0.27 above it; the right one mirrors that, which makes a
        // V.
        var left = PlayField.Slab(game.World, apex - new Vector3(leftNormal.Y, -leftNormal.X, 0) * 0.9f, leftNormal);
        var right = PlayField.Slab(game.World, apex + new Vector3(rightNormal.Y, -rightNormal.X, 0) * 0.9f, rightNormal);
        // Dropped on the line of symmetry, so that both slabs are touched in the same step.
        ball.Put(apex + new Vector3(0, 0.6f, 0), new Vector3(0, -3, 0));
        ball.ballEffect.Clear();
        var jumps = game.JumpSounds();

        Assert.True(game.RunUntil(() => left.BallNormals.Count + right.BallNormals.Count > 0, 30));
        Assert.Single(left.BallNormals);
        Assert.Single(right.BallNormals);
        // Two contacts still leave the plain bounce velocity: it is not added up.
        Assert.Equal(Bounce, ball.rb.Velocity);
        Assert.Single(PlayField.Marks(left.GameObject));
        Assert.Single(PlayField.Marks(right.GameObject));
        // Particles and marks come per contact, the sound once for both.
        Assert.Equal(2 * ball.ballEffect.BurstCount, ball.ballEffect.AliveCount);
        Assert.Equal(jumps + 1, game.JumpSounds());

        // Leaving ends both contacts; the next landing sounds again.
        Assert.True(game.RunUntil(() => left.BallNormals.Count == 2, 120));
        // One exit each shows that the ball left both slabs before the second landing, which is
        // what lets the sound play again.
        Assert.Equal(1, left.Exits);
        Assert.Equal(1, right.Exits);
        Assert.Equal(2, right.BallNormals.Count);
        Assert.Equal(jumps + 2, game.JumpSounds());
        Assert.Equal(2, PlayField.Marks(left.GameObject).Count);
        Assert.Equal(2, PlayField.Marks(right.GameObject).Count);
    }

    [Fact]
    public void Landing_across_the_seam_of_two_level_segments_touches_both()
    {
        using var game = PlayField.StartedGame();
        var ball = game.Ball;
        var (name, slot) = PlayField.FirstSlot((s, k) => s[k] == 'G' && s[(k + 1) % s.Length] == 'G');
        var ring = game.PlaceRing(name, new Vector3(PlayField.AsideX, 0, 0));
        var first = ring.Slot(slot)!.AddComponent<ContactProbe>();
        var second = ring.Slot(slot + 1)!.AddComponent<ContactProbe>();
        // Points from the ring's centre to the boundary between the two slots, at the segments'
        // radius; slot n ends at (n + 1) × SlotDegrees.
        var seam = Vector3.Transform(Vector3.UnitX, MathUtil.Yaw((slot + 1) * RingLayout.SlotDegrees)) * PlayField.SegmentRadius;
        ball.Put(ring.Transform.Position + seam + new Vector3(0, PlayField.SegmentTop + PlayField.BallRadius + 0.3f, 0), new Vector3(0, -4, 0));
        var jumps = game.JumpSounds();

        Assert.True(game.RunUntil(() => first.BallNormals.Count + second.BallNormals.Count > 0, 30));

        Assert.Single(first.BallNormals);
        Assert.Single(second.BallNormals);
        Assert.Single(PlayField.Marks(first.GameObject));
        Assert.Single(PlayField.Marks(second.GameObject));
        Assert.Equal(jumps + 1, game.JumpSounds());
    }

    [Fact]
    public void A_landing_on_a_ring_leaves_a_splash_on_the_segment_that_fades_after_a_second_and_goes_after_three()
    {
        using var game = PlayField.StartedGame();
        var ball = game.Ball;
        var ring = game.TowerRings()[0];
        var segment = ring.Slot(3)!;
        ball.DropOnto(segment);

        Assert.True(game.RunUntil(() => PlayField.Marks(segment).Count > 0, 30));
        var mark = Assert.Single(PlayField.Marks(segment));
        var sprite = mark.GetComponent<SpriteRenderer>()!;
        var landedAt = ball.Transform.Position;

        Assert.Same(segment.Transform, mark.Transform.Parent);
        Assert.Equal(segment.Transform.Position.Y + 0.18f, mark.Transform.Position.Y, 5);
        Assert.Equal(landedAt.X, mark.Transform.Position.X, 3);
        Assert.Equal(landedAt.Z, mark.Transform.Position.Z, 3);
        Assert.Equal(1, sprite.Alpha);

        // Hold the ball away so no further mark comes.
        ball.Pin(new Vector3(PlayField.AsideX, 1.6f, 0));
        game.RunSeconds(0.9f);
        Assert.Equal(1, sprite.Alpha);
        game.RunSeconds(0.6f);
        // Now 1.5 s after the landing, between the start of the fade at one second and the removal
        // at three.
        Assert.InRange(sprite.Alpha, 0.01f, 0.99f);

        // It turns with the tower, since it hangs on the segment.
        game.Tower.Transform.Rotation = MathUtil.Yaw(90);
        // The last argument rounds to one decimal, so a tiny drift would not count as having
        // turned.
        Assert.NotEqual(landedAt.X, mark.Transform.Position.X, 1);
        Assert.Equal(0.18f, mark.Transform.Position.Y, 5);

        game.RunSeconds(1.4f);
        // At 2.9 s the mark still exists; 0.15 s more makes 3.05 and it is gone.
        Assert.True(mark.IsAlive);
        game.RunSeconds(0.15f);
        Assert.False(mark.IsAlive);
        Assert.Empty(PlayField.Marks(segment));
    }
}
