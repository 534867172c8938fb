using System.Numerics;
using Quorvane.Content;

namespace Quorvane.Tests.Support;

/// <summary>Ends a level the way a player does: the ball drops into the goal platform.</summary>
public static class LevelFinishing
{
    /// <summary>Frames after the goal in which the last ring breaks and the ball comes to rest.</summary>
    public const int SettleFrames = 20;

    /// <summary>
    /// Starts the run, puts the ball just above the goal and lets it fall in, then lets the last ring break
    /// (<see cref="SettleFrames"/> frames). Returns the real time of the frame in which the goal fired.
    /// </summary>
    public static double FinishLevel(this GameHost game)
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

        var goalTime = game.World.Time.RealTime;
        game.RunFrames(SettleFrames);
        return goalTime;
    }
}
