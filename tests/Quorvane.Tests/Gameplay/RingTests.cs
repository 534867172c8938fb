/*
 * Checks how tower rings break, score, shrink and leave when the ball passes below them or lands
 * on them with power. Each test gets a running game from StartedGame, which also hooks _breaks to
 * the static break event, then places the ball with Pin, Put or DropOnto and advances frames until
 * the effect is due. Rings stand 3 apart going down from y = 0 and break once the ball is more
 * than 2 below them, so most heights used here are chosen around -2 for ring 0 and -5 for ring 1.
 */
using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Gameplay;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Gameplay;

public sealed class RingTests
{
    /// <summary>
    /// Points reported by each break, in order. xUnit makes a new instance of the class for every
    /// test case, so the list starts empty each time.
    /// </summary>
    private readonly List<int> _breaks = new();

    /// <summary>
    /// Ring 1 stands at -3 with an offset of 2, so its line is -5. At exactly -5.0 it holds and at
    /// -5.01 it breaks, which makes the comparison strict. Ring 0 (line -2) is passed in both cases
    /// and ring 2 (line -8) in neither, hence two breaks or one.
    /// </summary>
    [Theory]
    [InlineData(-5.0f, false)]
    [InlineData(-5.01f, true)]
    public void A_ring_counts_as_passed_once_the_ball_is_more_than_its_offset_below_it(float ballY, bool passed)
    {
        using var game = StartedGame();
        var rings = game.TowerRings();
        var ring = rings[1];
        Assert.Equal(-3, ring.Transform.Position.Y);
        Assert.Equal(2, ring.ballOffSet);

        game.Ball.Pin(new Vector3(0, ballY, 1.95f));
        game.Frame();

        Assert.Equal(passed, ring.isAlreadyDestroy);
        Assert.Equal(passed, ring.isDestory);
        Assert.True(rings[0].isDestory);
        Assert.False(rings[2].isDestory);
        Assert.Equal(passed ? 2 : 1, _breaks.Count);
    }

    /// <summary>
    /// The expected points are 4 less one per entry, never under 1: three entries leave 1, and five
    /// still leave 1.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 3)]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    public void Each_pass_of_the_ball_through_the_ring_costs_a_point_down_to_one(int entries, int points)
    {
        using var game = StartedGame();
        var ball = game.Ball;
        var ring = game.TowerRings()[0];
        // Without gravity the ball stays where it is put, so the loop below alone decides how
        // often it enters the ring.
        ball.rb.UseGravity = false;
        var inside = new Vector3(0, PlayField.SegmentTop + 0.6f, 1.95f);
        var outside = inside + new Vector3(0, 3, 0);

        // Something that is not the ball passing through costs nothing.
        var pebble = game.World.CreateObject("Pebble");
        pebble.AddComponent<Rigidbody>().UseGravity = false;
        pebble.AddComponent<SphereCollider>().Radius = PlayField.BallRadius;
        var probe = pebble.AddComponent<ContactProbe>();
        pebble.Transform.Position = inside with { Z = -1.95f };
        // The ball waits outside while the pebble is tried, so that only the pebble is in the
        // ring.
        ball.Put(outside);
        game.RunFrames(3);
        // Proves the pebble really touched the ring's trigger; without this, the unchanged score
        // in the case of no entries would show nothing.
        Assert.Contains(ring.GetComponent<Collider>()!, probe.Triggers);
        game.World.DestroyImmediate(pebble);

        for (var i = 0; i < entries; i++)
        {
            // One round is one entry and one exit. Three frames at each place give the physics
            // step time to notice the change before the next move.
            ball.Put(inside);
            game.RunFrames(3);
            ball.Put(outside);
            game.RunFrames(3);
        }

        Assert.Equal(points, ring.maxScore);
        // At -2.5 the ball is past ring 0's line of -2 but well above ring 1's line of -5, so
        // exactly one break is reported.
        ball.Pin(new Vector3(0, -2.5f, 1.95f));
        game.Frame();
        Assert.True(ring.isDestory);
        Assert.Equal(new[] { points }, _breaks);
        Assert.Equal(points, game.Ui.Score);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_break_reports_its_points_once_and_plays_one_break_sound(bool byPower)
    {
        using var game = StartedGame();
        var ball = game.Ball;
        var ring = game.TowerRings()[0];
        var segments = Segments(ring);
        // Taken before the break, because a power break gives the segments the ball's material
        // while a plain pass must leave them as they were.
        var ownMaterials = segments.Select(s => s.GetComponent<MeshRenderer>()!.SharedMaterial).ToList();
        var placedAt = ring.Transform.Position;
        // A score that does not start at zero tells adding the points apart from overwriting the
        // score.
        game.Ui.Score = 10;

        if (byPower)
        {
            ball.DropOnto(ring.Slot(RingLayouts.Start.Slots.IndexOf('G'))!, speed: 0, height: 11);
        }
        else
        {
            ball.Pin(new Vector3(0, -2.01f, 1.95f));
        }

        Assert.True(game.RunUntil(() => ring.isDestory, 120));
        // Read from the ring after the break rather than assumed to be 4, since the ball entering
        // the ring on its way may have cost points.
        var points = ring.maxScore;
        Assert.Equal(new[] { points }, _breaks);
        Assert.Equal(10 + points, game.Ui.Score);
        Assert.Equal(1, game.BreakSounds());
        // The broken ring is detached from the tower, yet must keep its world position.
        Assert.Null(ring.Transform.Parent);
        Assert.Equal(placedAt, ring.Transform.Position);
        var materials = segments.Select(s => s.GetComponent<MeshRenderer>()!.SharedMaterial).ToList();
        Assert.Equal(byPower ? segments.Select(_ => (Material?)ball.material).ToList() : ownMaterials, materials);

        // The pass rule comes later and adds nothing.
        ball.Pin(new Vector3(0, -2.5f, 1.95f));
        game.Frame();
        Assert.True(ring.isAlreadyDestroy);
        Assert.Single(_breaks);
        Assert.Equal(10 + points, game.Ui.Score);
        Assert.Equal(1, game.BreakSounds());
    }

    [Fact]
    public void A_broken_ring_goes_with_its_segments_and_splash_marks_after_its_countdown()
    {
        using var game = StartedGame();
        var ball = game.Ball;
        var ring = game.TowerRings()[0];
        var segment = ring.Slot(RingLayouts.Start.Slots.IndexOf('G'))!;
        ball.DropOnto(segment);
        Assert.True(game.RunUntil(() => PlayField.Marks(segment).Count > 0, 30));
        var mark = PlayField.Marks(segment)[0];
        // Collected while the ring still stands, so that the same objects can be checked once it
        // has gone.
        var segments = Segments(ring);

        ball.Pin(new Vector3(0, -2.5f, 1.95f));
        game.Frame();
        Assert.True(ring.isDestory);
        // The countdown is still whole after the frame of the break. The checks at 1.9 and 2.05
        // seconds therefore lie just either side of its end.
        Assert.Equal(2, ring.destroyConuter);

        game.RunSeconds(1.9f);
        Assert.True(ring.GameObject.IsAlive);
        Assert.True(mark.IsAlive);
        game.RunSeconds(0.15f);
        Assert.False(ring.GameObject.IsAlive);
        Assert.All(segments, s => Assert.False(s.IsAlive));

        // Well before its own three seconds were up.
        Assert.False(mark.IsAlive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_broken_rings_pieces_shrink_away_counted_from_the_frame_of_the_break(bool byPower)
    {
        using var game = StartedGame();
        var ball = game.Ball;
        var ring = game.TowerRings()[0];
        var debris = ring.GetComponent<RingDebris>()!;
        var pieces = Segments(ring);
        if (byPower)
        {
            ball.DropOnto(ring.Slot(RingLayouts.Start.Slots.IndexOf('G'))!, speed: 0, height: 11);
        }
        else
        {
            ball.Pin(new Vector3(0, -2.01f, 1.95f));
        }

        Assert.True(game.RunUntil(() => ring.isDestory, 120));

        // A power landing breaks the ring in the physics step, ahead of this frame's Update, so the pieces age in
        // the frame of the break; a ring found passed in LateUpdate begins aging in the next frame.
        var aged = byPower ? 1 : 0;
        var dt = game.World.Time.DeltaTime;
        for (var frame = 0; frame < 50; frame++, aged++)
        {
            // The scale follows 1 - t², where t runs from 0 at the end of the delay to 1 after
            // shrinkTime. Halfway through, t = 0.5 and the scale is 0.75. The clamp keeps the
            // scale at 1 during the delay and at 0 afterwards.
            var t = Math.Clamp((aged * dt - debris.delay) / debris.shrinkTime, 0, 1);
            Assert.All(pieces, p => Assert.Equal(1 - t * t, p.Transform.LocalScale.X, 3));

            // Drawn while there is anything to see.
            Assert.All(pieces, p => Assert.Equal(p.Transform.LocalScale.X > 0, p.GetComponent<Engine.Rendering.MeshRenderer>()!.Enabled));
            game.Frame();
        }

        // This holds only while delay plus shrinkTime fits into the 50 frames of the loop; longer
        // settings need a longer loop.
        Assert.All(pieces, p => Assert.Equal(0, p.Transform.LocalScale.X, 3));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    public void A_ball_dropped_far_down_the_tower_breaks_every_ring_above_it_top_first_in_one_frame(int passed)
    {
        using var game = StartedGame();
        // Keep this list for the whole test: broken rings leave the tower, so fetching it again
        // later would shift the indexes.
        var rings = game.TowerRings();
        game.Frame();
        var order = new List<Platfroms>();
        // The event carries only points, so the ring is found as the one that is broken but not
        // yet listed. Single throws if two qualify, so each ring must raise its event before the
        // next is marked broken.
        Platfroms.OnObjectDestory += _ => order.Add(rings.Single(r => r.isDestory && !order.Contains(r)));

        // Just over the break line of ring number `passed`, well clear of the one below it.
        var lowest = rings[passed - 1];
        // With passed = 4 the lowest ring is at -9 and its line at -11, so the ball goes to -11.5.
        // The next ring, at -12, has its line at -14 and stays whole.
        game.Ball.Pin(new Vector3(0, lowest.Transform.Position.Y - lowest.ballOffSet - 0.5f, 1.95f));
        game.Frame();

        Assert.Equal(rings.Take(passed), order);
        Assert.All(rings.Skip(passed), r => Assert.False(r.isDestory));

        // Those below still break when the ball reaches them.
        game.Ball.Pin(new Vector3(0, rings[passed].Transform.Position.Y - 2.5f, 1.95f));
        game.Frame();
        Assert.True(rings[passed].isDestory);
        Assert.Equal(passed + 1, _breaks.Count);
    }

    [Fact]
    public void A_mark_made_after_others_went_with_their_ring_fades_and_goes_on_its_own_time()
    {
        using var game = StartedGame();
        var ball = game.Ball;
        var rings = game.TowerRings();
        var top = rings[0].Slot(RingLayouts.Start.Slots.IndexOf('G'))!;
        for (var i = 0; i < 3; i++)
        {
            ball.DropOnto(top);
            // Waits for mark number i + 1 before dropping again, so three separate marks lie on
            // the segment when the ring breaks.
            Assert.True(game.RunUntil(() => PlayField.Marks(top).Count > i, 30));
        }

        // The ring breaks and goes, its marks with it, long before their own time is up.
        ball.Pin(new Vector3(0, -2.5f, 1.95f));
        game.RunSeconds(2.1f);
        Assert.False(rings[0].GameObject.IsAlive);

        // A kinematic body ignores gravity, so this must be undone before the ball can fall onto
        // the next ring.
        ball.rb.IsKinematic = false;
        var next = rings[1].Transform.Children.Select(c => c.GameObject).First(g => g.CompareTag(Common.Tags.Ground));
        ball.DropOnto(next);
        Assert.True(game.RunUntil(() => PlayField.Marks(next).Count > 0, 30));
        var mark = PlayField.Marks(next)[0];
        var sprite = mark.GetComponent<SpriteRenderer>()!;
        // Moves the ball out of the way so that it cannot leave further marks while this one ages.
        ball.Pin(new Vector3(PlayField.AsideX, 0, 0));

        // The waits add up: at 0.9 seconds the mark is fully opaque, at 2.0 partly faded, at 2.9
        // still there and at 3.1 gone.
        game.RunSeconds(0.9f);
        Assert.True(sprite.Enabled);
        Assert.Equal(1f, sprite.Alpha, 3);
        game.RunSeconds(1.1f);
        Assert.True(sprite.Alpha is > 0f and < 1f);
        game.RunSeconds(0.9f);
        Assert.True(mark.IsAlive);
        Assert.Single(PlayField.Marks(next));
        game.RunSeconds(0.2f);
        Assert.Empty(PlayField.Marks(next));
    }

    [Fact]
    public void The_segments_of_a_broken_ring_fly_apart_in_different_directions_and_spin()
    {
        using var game = StartedGame();
        var ring = game.TowerRings()[1];
        var segments = Segments(ring);
        var before = segments.Select(s => (s.Transform.Position, s.Transform.Rotation)).ToList();

        game.Ball.Pin(new Vector3(0, -5.5f, 1.95f));
        game.RunSeconds(0.25f);

        Assert.True(ring.isDestory);
        var directions = new List<Vector3>();
        var spins = new List<Vector3>();
        for (var i = 0; i < segments.Count; i++)
        {
            var body = segments[i].GetComponent<Rigidbody>();
            Assert.NotNull(body);
            Assert.True(body!.AngularVelocity.Length() > 0.1f, "a segment does not spin");
            spins.Add(Vector3.Normalize(body.AngularVelocity));
            Assert.NotEqual(before[i].Rotation, segments[i].Transform.Rotation);
            var moved = segments[i].Transform.Position - before[i].Position;
            // Height is left out because falling is common to all segments and would make their
            // directions look more alike than they are.
            var flat = moved with { Y = 0 };
            Assert.True(flat.Length() > 0.1f, "a segment did not fly off");
            // The length check above also guards this step, as normalizing a zero vector gives
            // NaN.
            directions.Add(Vector3.Normalize(flat));
        }

        for (var i = 0; i < directions.Count; i++)
        {
            for (var k = i + 1; k < directions.Count; k++)
            {
                // A dot product of 0.99 between unit vectors is an angle of about 8 degrees, so
                // every pair must differ by more than that.
                Assert.True(Vector3.Dot(directions[i], directions[k]) < 0.99f, $"segments {i} and {k} fly the same way");
                Assert.True(Vector3.Dot(spins[i], spins[k]) < 0.99f, $"segments {i} and {k} spin about the same axis");
            }
        }
    }

    private GameHost StartedGame()
    {
        var game = PlayField.StartedGame();
        // Subscribed once the game has started, so nothing raised during start-up reaches _breaks.
        Platfroms.OnObjectDestory += _breaks.Add;
        return game;
    }

    /// <summary>
    /// Picks the direct children that have a SectorCollider, which leaves out anything else under
    /// the ring. The list is a snapshot and stays usable after the ring breaks.
    /// </summary>
    private static List<GameObject> Segments(Platfroms ring) =>
        ring.Transform.Children.Select(c => c.GameObject).Where(g => g.GetComponent<SectorCollider>() is not null).ToList();
}
