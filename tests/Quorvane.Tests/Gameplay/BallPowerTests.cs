/*
 * Covers the ball's power mode: a fall that reaches the speed cap switches it on, a landing on a
 * plain segment ends it, and a hazard then breaks instead of ending the run. The tests place
 * copies of the tower's rings off to the side with PlayField, drop the ball on them and step the
 * game frame by frame until a flag changes. Losses and broken rings are gathered through the
 * game's events, which StartedGame hooks up, so a test must start its game there for the counts to
 * mean anything.
 */
using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Gameplay;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.Gameplay;

public sealed class BallPowerTests
{
    private static readonly Vector3 Bounce = new(0, Tuning.Bounce, 0);

    // How far the ball must fall from rest to reach the cap, plus a margin.
    private const float PowerDrop = 11f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so both tallies start empty. The
    /// list keeps the score each break event carries, in order, which shows both how many rings
    /// broke and which came last.
    /// </summary>
    private int _losses;
    private readonly List<int> _breaks = new();

    public enum Approach
    {
        Above,
        Below,
        Side,
    }

    [Fact]
    public void A_long_fall_is_held_at_the_cap_and_the_first_capped_frame_turns_power_on()
    {
        using var game = StartedGame();
        var ball = game.Ball;
        // Despite its name this is a positive speed, the largest the ball may fall at; the
        // vertical velocity is compared with its negative.
        var cap = ball.minVelocity;
        Assert.Equal(Tuning.FallCap, cap);
        ball.Put(new Vector3(PlayField.AsideX, 40, 0));

        for (var frames = 0; !ball.isPowerOn; frames++)
        {
            // Checked before each frame while power is off, so power may not come later than the
            // first frame that ends at the cap: a capped speed without power would fail here on
            // the next turn.
            Assert.True(ball.rb.Velocity.Y > -cap);
            Assert.False(ball.trailFX.ActiveSelf);
            Assert.True(ball.trailRenderer.GameObject.ActiveSelf);
            Assert.True(frames < 120, "the fall never reached the cap");
            game.Frame();
        }

        Assert.Equal(new Vector3(0, -cap, 0), ball.rb.Velocity);
        Assert.True(ball.trailFX.ActiveSelf);
        Assert.False(ball.trailRenderer.GameObject.ActiveSelf);
        var stretched = ball.Transform.LocalScale;
        // The stretch replaces the height scale with 0.3 plus a fortieth of the fall speed; at a
        // speed of 10, for example, that is 0.3 + 0.25 = 0.55. Width and depth keep their original
        // scale.
        Assert.Equal(0.3f + cap / 40, stretched.Y, 5);
        Assert.Equal(ball.originalScale.X, stretched.X);
        Assert.Equal(ball.originalScale.Z, stretched.Z);

        // Every later frame finds the fall at the cap and sets it back to exactly the cap; no further stretch.
        for (var i = 0; i < 10; i++)
        {
            game.Frame();
            Assert.Equal(new Vector3(0, -cap, 0), ball.rb.Velocity);
            Assert.True(ball.isPowerOn);
            Assert.Equal(stretched, ball.Transform.LocalScale);
        }
    }

    [Fact]
    public void A_power_landing_breaks_the_ring_below_with_the_ball_material_then_power_ends()
    {
        using var game = StartedGame();
        var ball = game.Ball;
        var (name, slot) = PlayField.FirstSlot((s, k) => s[k] == 'G');
        var ring = game.PlaceRing(name, new Vector3(PlayField.AsideX, 0, 0));
        var segment = ring.Slot(slot)!;
        ball.DropOnto(segment, speed: 0, height: PowerDrop);
        Assert.True(game.RunUntil(() => ball.isPowerOn, 120));
        // Counted once power is on, just before the landing, so the differences below belong to
        // the landing alone.
        var vibrations = game.Vibration.Requests.Count;
        var jumps = game.JumpSounds();

        Assert.True(game.RunUntil(() => ring.isDestory, 60));

        // Holds exactly because the run stopped on the frame that broke the ring; another frame
        // would let gravity eat into the bounce speed.
        Assert.Equal(Bounce, ball.rb.Velocity);
        Assert.False(ball.isPowerOn);
        Assert.False(ball.trailFX.ActiveSelf);
        Assert.True(ball.trailRenderer.GameObject.ActiveSelf);
        Assert.Equal(vibrations + 1, game.Vibration.Requests.Count);
        Assert.Equal(jumps + 1, game.JumpSounds());
        Assert.Single(PlayField.Marks(segment));
        // Same instance, not merely the same colour: the broken segments share the ball's own
        // material.
        Assert.All(Segments(ring), s => Assert.Same(ball.material, s.GetComponent<MeshRenderer>()!.SharedMaterial));
        Assert.Equal(new[] { ring.maxScore }, _breaks);
        Assert.Equal(ring.maxScore, game.Ui.Score);
    }

    [Fact]
    public void A_hazard_in_power_mode_breaks_its_ring_and_power_stays_on_for_the_next_landing()
    {
        using var game = StartedGame();
        var ball = game.Ball;
        var (hazardName, slot) = PlayField.FirstSlot((s, k) => s[k] == 'H');
        var hazardRing = game.PlaceRing(hazardName, new Vector3(PlayField.AsideX, 26, 0));
        var hazard = hazardRing.Slot(slot)!;

        // Far below it, a plain ring turned so that one of its segments lies under the hazard.
        var plain = PlayField.SlotsOf("StartRing").IndexOf('G');
        // A slot spans 30 degrees, so the turn is the difference between the two slots: a hazard
        // in slot 5 and a plain segment in slot 2 need 90 degrees. The ball keeps its column and
        // so meets both.
        var lower = game.PlaceRing("StartRing", new Vector3(PlayField.AsideX, 11, 0), (slot - plain) * 30f);
        var ground = lower.Slot(plain)!;

        ball.DropOnto(hazard, speed: 0, height: PowerDrop);
        Assert.True(game.RunUntil(() => ball.isPowerOn, 120));
        // Emptied so that the zero checked after the hazard breaks proves that this landing sets
        // off no burst.
        ball.ballEffect.Clear();
        var vibrations = game.Vibration.Requests.Count;
        var jumps = game.JumpSounds();

        Assert.True(game.RunUntil(() => hazardRing.isDestory, 60));
        Assert.Equal(new[] { hazardRing.maxScore }, _breaks);

        Assert.Equal(Bounce, ball.rb.Velocity);
        Assert.True(ball.isPowerOn);
        Assert.False(ball.trailFX.ActiveSelf);
        Assert.True(ball.trailRenderer.GameObject.ActiveSelf);
        // Breaking a hazard ring asks for two vibrations but leaves no jump sound and no mark,
        // where a plain landing gives one of each. The later total of three is these two plus the
        // plain landing's one.
        Assert.Equal(vibrations + 2, game.Vibration.Requests.Count);
        Assert.Equal(jumps, game.JumpSounds());
        Assert.Equal(0, ball.ballEffect.AliveCount);
        Assert.Empty(PlayField.Marks(hazard));
        Assert.All(Segments(hazardRing), s => Assert.Same(ball.material, s.GetComponent<MeshRenderer>()!.SharedMaterial));
        Assert.Equal(0, _losses);
        Assert.True(ball.renderer.Enabled);

        // Up, and down through where the hazard ring was, onto the ring below. The fall reaches the cap again,
        // yet the power trail stays hidden.
        var capped = false;
        for (var i = 0; i < 180 && !lower.isDestory; i++)
        {
            game.Frame();
            // Exact equality is fair here, since a capped fall is set to precisely the cap.
            capped |= ball.rb.Velocity.Y == -ball.minVelocity;
            Assert.False(ball.trailFX.ActiveSelf);
        }

        Assert.True(capped);
        Assert.True(lower.isDestory);
        Assert.False(ball.isPowerOn);
        Assert.Equal(Bounce, ball.rb.Velocity);
        Assert.Equal(vibrations + 3, game.Vibration.Requests.Count);
        Assert.Equal(jumps + 1, game.JumpSounds());
        Assert.Single(PlayField.Marks(ground));
        Assert.All(Segments(lower), s => Assert.Same(ball.material, s.GetComponent<MeshRenderer>()!.SharedMaterial));
        Assert.Equal(lower.maxScore, _breaks[^1]);
        Assert.Equal(2, _breaks.Count);
    }

    [Theory]
    [InlineData(Approach.Above)]
    [InlineData(Approach.Below)]
    [InlineData(Approach.Side)]
    public void A_hazard_touched_without_power_loses_the_run_once(Approach approach)
    {
        using var game = StartedGame();
        var ball = game.Ball;
        // The side case needs a gap right after the hazard for the ball to float in. The remainder
        // makes slot 0 the neighbour of the last slot.
        var (name, slot) = approach == Approach.Side
            ? PlayField.FirstSlot((s, k) => s[k] == 'H' && s[(k + 1) % s.Length] == '_')
            : PlayField.FirstSlot((s, k) => s[k] == 'H');
        var ring = game.PlaceRing(name, new Vector3(PlayField.AsideX, 3, 0));
        var hazard = ring.Slot(slot)!;
        var probe = hazard.AddComponent<ContactProbe>();
        var overHazard = PlayField.Above(hazard, 0.05f);
        switch (approach)
        {
            case Approach.Above:
                ball.Put(overHazard, new Vector3(0, -4, 0));
                break;
            case Approach.Below:
                // Mirrors the start point through the segment's middle. With h = SegmentTop +
                // BallRadius + 0.05, the point above lies at +h, and taking away 2h leaves -h, so
                // the ball rises into the underside across the same small space.
                ball.Put(overHazard - new Vector3(0, 2 * (PlayField.SegmentTop + PlayField.BallRadius) + 0.1f, 0), new Vector3(0, 5, 0));
                break;
            case Approach.Side:
                // Floating in the gap next to the hazard while the ring turns the hazard's side into it.
                ball.rb.UseGravity = false;
                // The gap is slot + 1, and its middle is half a slot further: for a hazard in slot
                // 2 that is 3.5 slots, or 105 degrees at 30 a slot.
                var gapCentre = (slot + 1.5f) * RingLayout.SlotDegrees;
                ball.Put(ring.Transform.Position + Vector3.Transform(Vector3.UnitX, MathUtil.Yaw(gapCentre)) * PlayField.SegmentRadius);
                break;
        }

        ball.ballEffect.Clear();
        game.Audio.Clear();
        var vibrations = game.Vibration.Requests.Count;
        for (var i = 1; i <= 60 && _losses == 0; i++)
        {
            if (approach == Approach.Side)
            {
                // One degree more each frame carries the hazard towards higher slot angles, which
                // is where the ball floats.
                ring.Transform.Rotation = MathUtil.Yaw(i);
            }

            game.Frame();
        }

        Assert.Equal(1, _losses);
        var normal = Assert.Single(probe.BallNormals);
        // The probe reports the normal as the ball sees it: up when it lands on top, down when it
        // hits from below, level when touched from the side. A single entry means that contact
        // began once.
        Assert.Equal(approach switch { Approach.Above => 1f, Approach.Below => -1f, _ => 0f }, normal.Y, 3);

        // A lost run sets this flag too, so it marks the run as over rather than won.
        Assert.True(ball.isLevelComplete);
        Assert.False(game.Tower.inputStatus);
        Assert.False(ball.renderer.Enabled);
        Assert.True(ball.rb.IsKinematic);
        Assert.Equal(ball.ballEffect.BurstCount, ball.ballEffect.AliveCount);
        Assert.Equal(vibrations + 1, game.Vibration.Requests.Count);

        // The interface and then the ball each ask for the game-over sound.
        Assert.Equal(2, game.GameOverSounds());
        Assert.StartsWith("Completed ", game.Ui.gameOverPercentangeText.Text);
        Assert.False(ring.isDestory);

        // A second contact changes nothing.
        var at = ball.Transform.Position;
        // Calls the handler directly, because the ball is now kinematic and hidden and would not
        // meet the hazard again by itself.
        ball.CollideEnemy(hazard.GetComponent<Collider>()!);
        game.RunSeconds(0.8f);
        Assert.Equal(1, _losses);
        Assert.Equal(2, game.GameOverSounds());
        Assert.Equal(at, ball.Transform.Position);
        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));
    }

    [Fact]
    public void A_revive_lifts_the_ball_five_units_holds_it_a_second_then_drops_it_in_power_mode()
    {
        using var game = StartedGame();
        var ball = game.Ball;
        var (name, slot) = PlayField.FirstSlot((s, k) => s[k] == 'H');
        var ring = game.PlaceRing(name, new Vector3(PlayField.AsideX, 3, 0));
        ball.DropOnto(ring.Slot(slot)!);
        Assert.True(game.RunUntil(() => _losses == 1, 30));
        var lostAt = ball.Transform.Position;

        ball.watchVideoToContinue();

        PlayField.Near(lostAt + new Vector3(0, 5, 0), ball.Transform.Position);
        Assert.True(ball.renderer.Enabled);
        Assert.False(ball.isLevelComplete);
        Assert.False(ball.trailRenderer.GameObject.ActiveSelf);
        Assert.True(ball.rb.IsKinematic);
        // The two waits bracket the one-second hold: still held after 0.95 seconds, released by
        // 1.05.
        game.RunSeconds(0.95f);
        PlayField.Near(lostAt + new Vector3(0, 5, 0), ball.Transform.Position);
        Assert.True(ball.rb.IsKinematic);
        Assert.False(ball.isPowerOn);

        game.RunSeconds(0.1f);
        Assert.False(ball.rb.IsKinematic);
        Assert.True(ball.isPowerOn);
        Assert.True(ball.trailFX.ActiveSelf);

        // It falls back onto the hazard that lost the run, and this time breaks its ring.
        Assert.True(game.RunUntil(() => ring.isDestory, 60));
        Assert.Equal(Bounce, ball.rb.Velocity);
        Assert.Equal(1, _losses);
        Assert.True(ball.renderer.Enabled);
    }

    /// <summary>
    /// Hooks the events after the first frame, when the ball exists but has touched nothing.
    /// </summary>
    private GameHost StartedGame()
    {
        var game = PlayField.StartedGame();
        Ball.OnGameOver += () => _losses++;
        Platfroms.OnObjectDestory += _breaks.Add;
        return game;
    }

    /// <summary>
    /// Picks out the ring's direct children that have a sector collider, so children of another
    /// kind are left out of the material checks.
    /// </summary>
    private static List<GameObject> Segments(Platfroms ring) =>
        ring.Transform.Children.Select(c => c.GameObject).Where(g => g.GetComponent<SectorCollider>() is not null).ToList();
}
