/*
 * Follows the top edge of the bouncing ball for 360 frames, about six seconds, and compares its
 * highest point with the lower edge of the best score text. Three seeds repeat the check.
 */
using System.Numerics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.UI;

/// <summary>What the home screen shows while the ball bounces and waits for the first drag.</summary>
public sealed class HomeScreenTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bouncing_ball_never_passes_over_the_best_score(int seed)
    {
        using var game = new GameHost(seed);
        game.RunFrames(2);
        var best = game.Ui.bestScoreText.GetComponent<RectTransform>()!.GetCanvasRect();
        var camera = Camera.GetMain(game.World)!;
        var radius = game.Ball.Transform.LocalScale.Y * 0.5f;

        var highest = float.MaxValue;
        for (var frame = 0; frame < 360; frame++)
        {
            game.Frame();
            var top = camera.WorldToScreenPoint(game.Ball.Transform.Position + new Vector3(0, radius, 0));
            // Screen Y grows downwards, so the smallest value is the highest point reached, and a
            // larger Y than the text's bottom means the ball stayed below it.
            highest = MathF.Min(highest, top.Y);
        }

        Assert.True(highest > best.Bottom, $"the ball's top reaches canvas y {highest:0}, the best score ends at {best.Bottom:0}");
    }
}
