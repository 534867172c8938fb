using System.Numerics;
using Quorvane.Autoplay;
using Quorvane.Gameplay;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Gameplay;

/// <summary>
/// A tower taller than any shipped level stands built only so far below the ball and builds the rest as the ball
/// falls. Played by the bot, it must be the very level a tower built whole would have been.
/// </summary>
public sealed class TallTowerTests
{
    private const int Rings = 160;

    [Fact]
    public void A_tall_tower_built_as_the_ball_falls_plays_frame_for_frame_as_the_same_tower_built_whole()
    {
        var whole = Play(new TowerShape(Rings, RingsAhead: int.MaxValue), watch: null);
        var streamed = Play(new TowerShape(Rings), watch: Keeps_ahead_of_the_ball);

        Assert.True(whole.Won, "the bot did not finish the level built whole");
        Assert.Equal(whole.Layout, streamed.Layout);
        Assert.Equal(whole.BallPath, streamed.BallPath);
        Assert.Equal(whole.Breaks, streamed.Breaks);
        Assert.Equal(whole.Score, streamed.Score);
        Assert.Equal(whole.Coins, streamed.Coins);
        Assert.True(streamed.Won);
    }

    [Fact]
    public void A_tall_level_starts_with_only_the_rings_below_the_ball_and_the_goal_comes_with_the_last()
    {
        using var game = Started(new TowerShape(Rings));
        Assert.Equal(Steber.RingsBuiltAhead, game.Tower.RingsBuilt);
        Assert.Equal(Steber.RingsBuiltAhead, game.TowerRings().Count);
        Assert.Null(Goal(game));

        // The pole stands the whole height from the start: the player sees one tower.
        var goalY = game.Tower.GetEndPosition().Y;
        Assert.True(PoleBottom(game) <= goalY + 0.01f, $"the pole stops at {PoleBottom(game)}, short of the goal at {goalY}");

        game.World.InputSource = new AutoPlayer(game.World);
        Assert.True(game.RunUntil(() => game.Tower.RingsBuilt == Rings, 60 * 300), "the tower was never built to its foot");
        var goal = Goal(game);
        Assert.NotNull(goal);
        Assert.Equal(goalY, goal!.Transform.Position.Y, 3);
        Assert.Single(game.Tower.Transform.Children, c => c.GameObject.GetComponent<EndPoint>() is not null);
        Assert.Empty(game.Host.LogCapture.Errors);
    }

    // Every frame the ball has a full stack of rings built under it until the foot of the tower is built.
    private static void Keeps_ahead_of_the_ball(GameHost game)
    {
        var tower = game.Tower;
        if (tower.RingsBuilt == Rings)
        {
            return;
        }

        var ballY = game.Ball.Transform.Position.Y;
        var below = game.TowerRings().Count(r => !r.isDestory && r.Transform.Position.Y < ballY);
        Assert.True(below >= Steber.RingsBuiltAhead - 2, $"only {below} rings built below the ball with {tower.RingsBuilt} of {Rings} built");
    }

    private sealed record Run(bool Won, List<string> Layout, List<Vector3> BallPath, List<int> Breaks, int Score, int Coins);

    private static Run Play(TowerShape shape, Action<GameHost>? watch)
    {
        using var game = Started(shape);
        var won = false;
        var lost = false;
        var breaks = new List<int>();
        EndPoint.OnLevelComplete += () => won = true;
        Ball.OnGameOver += () => lost = true;
        Platfroms.OnObjectDestory += breaks.Add;

        // Each ring as the level placed it in the tower, recorded when it is built, since passed rings break and leave (and the
        // objects of a ring gone may come back as one further down).
        var layout = new List<string>();
        var seen = new HashSet<int>();
        void Record()
        {
            foreach (var ring in game.TowerRings())
            {
                if (seen.Add((int)MathF.Round(ring.Transform.LocalPosition.Y)))
                {
                    var at = ring.Transform.LocalPosition;
                    var yaw = ring.Transform.LocalRotation;
                    layout.Add(FormattableString.Invariant($"{ring.GameObject.Name} at ({at.X:0.###},{at.Y:0.###},{at.Z:0.###}) q=({yaw.X + 0:0.####},{yaw.Y + 0:0.####},{yaw.Z + 0:0.####},{yaw.W + 0:0.####})"));
                }
            }
        }

        game.World.InputSource = new AutoPlayer(game.World);
        var path = new List<Vector3>();
        for (var frame = 0; frame < 60 * 300 && !won && !lost; frame++)
        {
            Record();
            watch?.Invoke(game);
            game.Frame();
            path.Add(game.Ball.Transform.Position);
        }

        Record();
        Assert.Empty(game.Host.LogCapture.Errors);
        return new Run(won, layout, path, breaks, game.Ui.Score, game.Host.Store.GetInt("PlayerCoin", 0));
    }

    private static GameHost Started(TowerShape shape)
    {
        var game = new GameHost(seed: 3, services: (world, given) =>
        {
            world.Services.Set(shape);
            return given;
        });
        game.RunFrames(2);
        return game;
    }

    private static EndPoint? Goal(GameHost game) =>
        game.Tower.Transform.Children.Select(c => c.GameObject.GetComponent<EndPoint>()).OfType<EndPoint>().FirstOrDefault();

    private static float PoleBottom(GameHost game)
    {
        var pole = game.Tower.Transform.Children.Single(c => c.GameObject.Name == game.Tower.cylinder.Name);
        return pole.Position.Y - pole.LocalScale.Y;
    }
}
