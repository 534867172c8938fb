using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Gameplay;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.UI;

/// <summary>The two ends of a run, reached the way gameplay reaches them.</summary>
internal static class RunSteps
{
    /// <summary>The ball touches a hazard without power mode: the run is lost in this call.</summary>
    public static void LoseRun(this GameHost game)
    {
        var ball = game.Ball;
        ball.isPowerOn = false;
        var hazard = game.World.FindObjectsOfType<Enemy>().FirstOrDefault()?.GetComponent<Collider>()
            ?? ball.GetComponent<Collider>()!;
        ball.CollideEnemy(hazard);
    }

    /// <summary>Drops the ball into the goal's trigger and runs frames until the goal has fired.</summary>
    public static void ReachGoal(this GameHost game)
    {
        var ball = game.Ball;
        var goal = game.Tower.GetEndPosition();
        var at = ball.Transform.Position;
        ball.Transform.Position = new Vector3(at.X, goal.Y + 0.9f, at.Z);
        ball.rb.Velocity = new Vector3(0, -1, 0);
        var endPoint = game.World.FindObjectOfType<EndPoint>()!;
        if (!game.RunUntil(() => endPoint.isLevelComplete, maxFrames: 30))
        {
            throw new InvalidOperationException("The ball never reached the goal.");
        }
    }
}
