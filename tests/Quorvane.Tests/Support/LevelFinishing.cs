using System.Numerics;
using Quorvane.Content;

namespace Quorvane.Tests.Support;

/// <summary>Ends a level the way a player does: the ball drops into the goal platform.</summary>
public static class LevelFinishing
{
    /// <summary>
    /// Starts the run, puts the ball just above the goal and lets it fall in; returns once the goal has fired.
    /// </summary>
    public static void FinishLevel(this GameHost game)
    {
        game.RunFrames(2);
        game.Drag(540, 560, frames: 2);
        var goal = game.Tower.GetEndPosition();
        var ball = game.Ball;
        ball.Transform.Position = new Vector3(0, goal.Y + 2.2f, Tuning.BallStart.Z);
        ball.rb.Velocity = Vector3.Zero;
        if (!game.RunUntil(() => game.Ui.LevelCoinsPending || ball.isLevelComplete, maxFrames: 120))
        {
            throw new InvalidOperationException("The ball never reached the goal.");
        }
    }
}
