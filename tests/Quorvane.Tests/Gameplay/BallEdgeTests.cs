/*
 * Drops the ball on segment edges and on the seam between ground and hazard, and checks that it
 * lands, falls past or loses in one clear way. Each test takes a running game from StartedGame,
 * turns a ring so that a chosen slot boundary lies by the ball, then steps frames and reads
 * velocity, sounds and marks. StartedGame also hooks the static loss and ring-break events to
 * _losses and _breaks, which the seam test checks.
 */
using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Gameplay;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.Gameplay;

/// <summary>
/// The ball at a segment's edge and on the seam of a segment and a hazard. The ball stands on the +z side of the ring
/// it meets, 1.95 from the ring's axis, as in the tower, so an edge faces it across x.
/// </summary>
public sealed class BallEdgeTests
{
    private const float Column = 1.95f;

    /// <summary>
    /// The velocity a landing gives the ball; comparing it exactly picks out the frame in which it
    /// is set.
    /// </summary>
    private static readonly Vector3 Bounce = new(0, Tuning.Bounce, 0);

    private int _losses;
    private readonly List<int> _breaks = new();

    [Theory]
    [InlineData(6.5f, true)] // met at |n.x| ≈ 0.88: a landing
    [InlineData(6.75f, false)] // from here met too side-on to land
    [InlineData(7f, false)]
    [InlineData(7.25f, false)]
    [InlineData(7.5f, false)] // clear of the edge
    public void A_ball_coming_down_by_an_edge_inside_a_gap_bounces_or_falls_past_and_never_rests(float degreesInside, bool lands)
    {
        using var game = StartedGame();
        var ball = game.Ball;
        // Finds a ground slot followed by a gap; the modulo lets the last slot be followed by the
        // first.
        var (name, slot) = PlayField.FirstSlot((s, k) => s[k] == 'G' && s[(k + 1) % s.Length] == '_');
        var edge = (slot + 1) * RingLayout.SlotDegrees;
        // The ball stands at 270° around the ring, on +z. This yaw puts the edge degreesInside
        // short of that, so the ball is over the gap by that angle.
        var ring = game.PlaceRing(name, new Vector3(PlayField.AsideX, 0, 0), 270 - degreesInside - edge);
        var segment = ring.Slot(slot)!;
        ball.Put(new Vector3(PlayField.AsideX, PlayField.SegmentTop + PlayField.BallRadius + 2, Column));
        var jumps = game.JumpSounds();

        var bounced = false;
        var still = 0;
        var y = ball.Transform.Position.Y;
        for (var i = 0; i < 90; i++)
        {
            game.Frame();
            bounced |= ball.rb.Velocity == Bounce;
            var now = ball.Transform.Position.Y;
            // Counts frames in a row with almost no change in height. The top of a bounce may be
            // slow for a moment, but five such frames mean the ball hangs on the edge.
            still = MathF.Abs(now - y) < 1e-4f ? still + 1 : 0;
            Assert.True(still < 5, $"the ball rests at y = {now}");
            y = now;
        }

        Assert.Equal(lands, bounced);
        if (lands)
        {
            // Bounce after bounce on the same edge.
            Assert.True(game.JumpSounds() >= jumps + 2, $"{game.JumpSounds() - jumps} jump sounds");
            Assert.NotEmpty(PlayField.Marks(segment));
            Assert.True(y > 0, $"fell to {y}");
        }
        else
        {
            Assert.Equal(jumps, game.JumpSounds());
            Assert.Empty(PlayField.Marks(segment));
            Assert.True(y < -PlayField.SegmentTop - PlayField.BallRadius, $"still at {y}");
        }
    }

    [Fact]
    public void A_ball_on_an_edge_bounces_as_soon_as_the_tower_turns_a_face_under_it()
    {
        using var game = StartedGame();
        var ball = game.Ball;
        var tower = game.Tower;
        var pointer = game.Host.Pointer;

        // The start ring's gap spans slots 6 and 7; with the tower at 37° the ball stands 7° inside it, by slot 8.
        var startRing = game.TowerRings()[0];
        var segment = startRing.Slot(8)!;
        // Both the tower's angle field and its rotation are set, so they agree when the drag
        // begins.
        tower.angel = 37;
        tower.Transform.Rotation = MathUtil.Yaw(37);
        // Sideways distance from the ball's centre to the edge, about 0.238.
        var d = Column * MathF.Sin(7 * MathUtil.Deg2Rad);
        // Height at which a sphere that far aside just touches the edge, by Pythagoras; 0.004
        // lower makes it overlap a little, so it is in contact from the start.
        var onEdge = PlayField.SegmentTop + MathF.Sqrt((PlayField.BallRadius * PlayField.BallRadius) - (d * d)) - 0.004f;
        // The press gets a frame of its own before the move, so the drag is measured from x = 540.
        pointer.Press(new Vector2(540, 750));
        game.Frame();
        ball.Put(new Vector3(0, onEdge, Column));
        var jumps = game.JumpSounds();

        // A twelfth of a turn's drag turns slot 8 under the ball: 12° of 360° per screen width.
        pointer.MoveTo(new Vector2(540 + 1080 * 12 / 360f, 750));
        // The drag of 36 pixels turns the tower from 37° to 25°; the bounce must come within four
        // frames.
        var frames = 0;
        while (ball.rb.Velocity != Bounce)
        {
            Assert.True(++frames <= 4, $"no bounce; the ball is at {ball.Transform.Position} moving {ball.rb.Velocity}");
            game.Frame();
        }

        PlayField.SameYaw(25, tower.Transform.Yaw());
        Assert.Equal(jumps + 1, game.JumpSounds());
        Assert.Single(PlayField.Marks(segment));
        pointer.Release();
        game.RunFrames(30);
        Assert.True(ball.Transform.Position.Y > 1.5f, $"the bounce went no higher than {ball.Transform.Position.Y}");
    }

    public static TheoryData<bool, bool, float> SeamCases()
    {
        var data = new TheoryData<bool, bool, float>();
        foreach (var groundFirst in new[] { true, false })
        {
            foreach (var power in new[] { true, false })
            {
                // Within 0.65° of the seam the ball touches both segments in the same step.
                foreach (var offset in new[] { -0.5f, 0f, 0.5f })
                {
                    data.Add(groundFirst, power, offset);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SeamCases))]
    public void A_landing_on_a_seam_of_ground_and_hazard_has_one_outcome_whichever_segment_was_created_first(bool groundFirst, bool power, float offsetDegrees)
    {
        using var game = StartedGame();
        var ball = game.Ball;
        // A pair across the last and first slot is left out, since its creation order would be the
        // reverse of what groundFirst says.
        var (name, slot) = PlayField.FirstSlot((s, k) => k + 1 < s.Length && s[k] == (groundFirst ? 'G' : 'H') && s[k + 1] == (groundFirst ? 'H' : 'G'));
        var seam = (slot + 1) * RingLayout.SlotDegrees;
        // A positive offset puts the ball over the earlier slot, a negative one over the later.
        var ring = game.PlaceRing(name, new Vector3(PlayField.AsideX, 0, 0), 270 - seam + offsetDegrees);
        var ground = ring.Slot(groundFirst ? slot : slot + 1)!;
        var hazard = ring.Slot(groundFirst ? slot + 1 : slot)!;
        var order = ring.Transform.Children.Select(c => c.GameObject).ToList();
        Assert.Equal(groundFirst, order.IndexOf(ground) < order.IndexOf(hazard));
        var groundProbe = ground.AddComponent<ContactProbe>();
        var hazardProbe = hazard.AddComponent<ContactProbe>();

        var above = new Vector3(PlayField.AsideX, PlayField.SegmentTop + PlayField.BallRadius, Column);
        if (power)
        {
            // The fall from 11 units up is long enough to switch the power on before the landing;
            // the plain case starts just above the ring.
            ball.Put(above + new Vector3(0, 11, 0));
            Assert.True(game.RunUntil(() => ball.isPowerOn, 120));
        }
        else
        {
            ball.Put(above + new Vector3(0, 0.05f, 0), new Vector3(0, -4, 0));
        }

        game.Audio.Clear();
        Assert.True(game.RunUntil(() => groundProbe.BallNormals.Count + hazardProbe.BallNormals.Count > 0, 60), "no landing");

        // Both were touched in the one step.
        Assert.Single(groundProbe.BallNormals);
        Assert.Single(hazardProbe.BallNormals);
        if (power)
        {
            Assert.True(ring.isDestory);
            // One break with one score, although two segments were hit.
            Assert.Equal(new[] { ring.maxScore }, _breaks);
            Assert.Equal(Bounce, ball.rb.Velocity);
            Assert.False(ball.isPowerOn);
            Assert.False(ball.isLevelComplete);
            Assert.Equal(1, game.JumpSounds());
            Assert.Single(PlayField.Marks(ground));
        }
        else
        {
            Assert.False(ring.isDestory);
            // Without power the hazard wins: the ball is frozen as kinematic, and isLevelComplete
            // is set although this is a loss.
            Assert.True(ball.isLevelComplete);
            Assert.True(ball.rb.IsKinematic);
            Assert.Equal(0, game.JumpSounds());
            Assert.Empty(PlayField.Marks(ground));
        }

        // A further second gives a late or repeated outcome time to show up.
        game.RunSeconds(1f);
        Assert.Equal(power ? 0 : 1, _losses);
        // A loss is expected to give two game-over sounds for its single event.
        Assert.Equal(power ? 0 : 2, game.GameOverSounds());
        Assert.Equal(!power, game.PanelShown(DisplayPanel.GameOverPanel));
    }

    private GameHost StartedGame()
    {
        var game = PlayField.StartedGame();
        Ball.OnGameOver += () => _losses++;
        Platfroms.OnObjectDestory += _breaks.Add;
        return game;
    }
}
