/*
 * Checks the goal at the foot of the tower: that it can't be mistaken for a ring, and that the
 * ball entering its trigger completes the level exactly once. Apart from the look test, which
 * inspects the tower's own goal, the tests place a copy off to the side and drop something into
 * it. StartedGame counts wins and losses through the game's events, while sounds, vibrations and
 * the stored level show what else the win set off.
 */
using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Gameplay;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.Gameplay;

public sealed class GoalTests
{
    private int _wins;
    private int _losses;

    [Theory]
    [MemberData(nameof(EveryTheme.Indexes), MemberType = typeof(EveryTheme))]
    public void The_goal_in_the_tower_looks_like_no_ring_in_any_theme(int theme)
    {
        // The theme goes into the store before the game is built, so the first frame already
        // starts with it.
        using var game = new GameHost(prepareStore: s => s.SetInt("CurentTheme", theme));
        game.Frame();
        var goal = game.World.FindObjectOfType<EndPoint>()!.GameObject;
        var surface = goal.Transform.Find("GoalSurface")!.GameObject.GetComponent<MeshRenderer>()!;
        var marks = goal.Transform.Find("GoalSurface")!.Find("GoalMarks")!.GameObject.GetComponent<MeshRenderer>()!;

        Assert.True(surface.Enabled && marks.Enabled && marks.GameObject.ActiveInHierarchy);
        // Both checks are needed: a separate material could still have the same colour as the
        // rings.
        Assert.NotSame(game.Ui.platformMaterial, surface.SharedMaterial);
        Assert.NotEqual(game.Ui.platformMaterial.Color, surface.SharedMaterial!.Color);
        Assert.Equal(RingFactory.GoalColor, surface.SharedMaterial.Color);

        // The chequered band lies on the top face, light and dark by turns.
        var top = surface.Transform.Position.Y + Tuning.RingThickness / 2;
        Assert.InRange(marks.Transform.Position.Y, top, top + 0.05f);
        Assert.Equal(2, marks.Mesh!.Colors.ToArray().Distinct().Count());
    }

    [Fact]
    public void The_ball_falling_into_the_goal_wins_once_and_stops_bouncing()
    {
        using var game = StartedGame();
        var ball = game.Ball;
        var goal = PlaceGoal(game);
        var vibrations = game.Vibration.Requests.Count;
        var jumps = game.JumpSounds();
        ball.Put(OverGoal(goal));

        Assert.True(game.RunUntil(() => _wins > 0, 60));
        Assert.True(ball.isLevelComplete);
        Assert.Equal(ball.originalScale, ball.Transform.LocalScale);
        Assert.Equal(vibrations + 1, game.Vibration.Requests.Count);
        // One sound comes with the goal itself and one with the interface; with the interface
        // destroyed, a single sound is left.
        Assert.Equal(2, game.LevelCompleteSounds());
        // The store is read with a default of 1, so 2 means that the win wrote the next level.
        Assert.Equal(2, game.Host.Store.GetInt("Level", 1));
        Assert.Equal(2, game.Host.Store.GetInt("stage", 1));

        // It drops onto the goal's floor and stays there: no bounce, no splash, no stretch.
        game.RunSeconds(1f);
        // Single also requires the goal to have just one direct child, the surface on which a
        // splash mark would appear.
        var surface = goal.Transform.Children.Single().GameObject;
        Assert.Equal(jumps, game.JumpSounds());
        Assert.Empty(PlayField.Marks(surface));
        Assert.True(MathF.Abs(ball.rb.Velocity.Y) < 1f, $"the ball moves at {ball.rb.Velocity}");
        Assert.Equal(ball.originalScale, ball.Transform.LocalScale);
        Assert.True(game.PanelShown(DisplayPanel.LevelCompletePanel));

        // Out and back in again: nothing more.
        ball.Put(OverGoal(goal));
        game.RunSeconds(1f);
        // The ball has entered the trigger a second time, so an unchanged count shows that the
        // goal ignores repeats.
        Assert.Equal(1, _wins);
        Assert.Equal(vibrations + 1, game.Vibration.Requests.Count);
        Assert.Equal(2, game.LevelCompleteSounds());
        Assert.Equal(2, game.Host.Store.GetInt("Level", 1));

        // The tower still turns, and the run was not lost.
        Assert.True(game.Tower.inputStatus);
        game.Drag(540, 810, y: 750);
        Assert.NotEqual(0, game.Tower.angel);
        Assert.Equal(0, _losses);
    }

    [Fact]
    public void Only_the_ball_sets_the_goal_off()
    {
        using var game = StartedGame();
        var goal = PlaceGoal(game);
        // A body with the ball's size and physics but no Ball component, so it takes the same path
        // into the trigger.
        var pebble = game.World.CreateObject("Pebble");
        pebble.AddComponent<Rigidbody>();
        pebble.AddComponent<SphereCollider>().Radius = PlayField.BallRadius;
        var probe = pebble.AddComponent<ContactProbe>();
        pebble.Transform.Position = OverGoal(goal);
        var vibrations = game.Vibration.Requests.Count;

        game.RunSeconds(1f);

        // Proves that the pebble really entered the goal; without this, the zeros below could just
        // mean that it missed.
        Assert.Contains(goal.GetComponent<Collider>()!, probe.Triggers);
        Assert.Equal(0, _wins);
        Assert.False(goal.isLevelComplete);
        Assert.Equal(vibrations, game.Vibration.Requests.Count);
        Assert.Equal(0, game.LevelCompleteSounds());
        Assert.Equal(1, game.Host.Store.GetInt("Level", 1));

        // The goal is still armed for the ball.
        game.Ball.Put(OverGoal(goal));
        Assert.True(game.RunUntil(() => _wins == 1, 60));
    }

    [Fact]
    public void Without_an_interface_the_goal_still_vibrates_finishes_the_ball_and_raises_its_event()
    {
        using var game = StartedGame();
        var ball = game.Ball;
        var goal = PlaceGoal(game);
        // Removed at once, before the ball starts to fall, so the goal finds no interface when it
        // is entered.
        game.World.DestroyImmediate(game.Ui.GameObject);
        var vibrations = game.Vibration.Requests.Count;
        ball.Put(OverGoal(goal));

        Assert.True(game.RunUntil(() => _wins > 0, 60));

        Assert.True(ball.isLevelComplete);
        Assert.Equal(ball.originalScale, ball.Transform.LocalScale);
        Assert.Equal(vibrations + 1, game.Vibration.Requests.Count);
        Assert.Equal(1, game.LevelCompleteSounds());
        Assert.True(game.Host.LogCapture.Contains(LogLevel.Error, "UIManager is null"));
        // The level stays at 1: moving on to the next one depends on the interface, while the
        // vibration, the ball's finish and the event do not.
        Assert.Equal(1, game.Host.Store.GetInt("Level", 1));
    }

    private GameHost StartedGame()
    {
        var game = PlayField.StartedGame();
        EndPoint.OnLevelComplete += () => _wins++;
        Ball.OnGameOver += () => _losses++;
        return game;
    }

    /// <summary>
    /// Copies the tower's goal template to a spot beyond the reach of its rings, so nothing else
    /// can stop the fall.
    /// </summary>
    private static EndPoint PlaceGoal(GameHost game) =>
        game.World.Instantiate(game.Tower.endPoint, new Vector3(PlayField.AsideX, 3, 0), Quaternion.Identity).GetComponent<EndPoint>()!;

    /// <summary>
    /// Off the centre by 1.5 and three units up, so that the ball falls into the trigger from
    /// outside.
    /// </summary>
    private static Vector3 OverGoal(EndPoint goal) => goal.Transform.Position + new Vector3(1.5f, 3, 0);
}
