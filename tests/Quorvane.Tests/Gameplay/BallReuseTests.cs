using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Gameplay;
using Quorvane.Shop;
using Quorvane.Tests.Shop;
using Quorvane.Tests.Support;
using Quorvane.Tests.UI;
using Quorvane.UI;

namespace Quorvane.Tests.Gameplay;

/// <summary>The next scene's ball is made again from the last scene's: it must start as a new ball would.</summary>
public sealed class BallReuseTests
{
    private const int FramesIn = 6;

    [Fact]
    public void A_restarted_scenes_ball_is_the_lost_one_made_again_and_starts_as_a_first_ball_does()
    {
        using var fresh = new GameHost();
        fresh.Frame();
        fresh.RunFrames(FramesIn);
        var expected = Look(fresh.Ball);

        using var game = new GameHost();
        game.Frame();
        var first = game.Ball;

        // A run that leaves all it can on the ball: power mode lit, a trail drawn, recoloured, shattered, lost.
        var segment = game.TowerRings()[0].Slot(PlayField.SlotsOf("StartRing").IndexOf('G'))!;
        first.DropOnto(segment, speed: 0, height: 11f);
        Assert.True(game.RunUntil(() => first.isPowerOn, 120));
        game.RunFrames(5);
        first.ballEffect.Material.Color = new Color(0.1f, 0.9f, 0.2f, 1f);
        first.Transform.LocalScale = new Vector3(3f);
        game.LoseRun();
        game.RunFrames(3);
        Assert.True(first.shatter!.IsPlaying);

        var ui = game.Ui;
        ui.RestartButton();
        Assert.True(game.RunUntil(() => game.Ui != ui, maxFrames: 10));
        game.Frame();
        game.RunFrames(FramesIn);
        var second = game.Ball;

        Assert.Same(first, second);
        Assert.Equal(expected, Look(second));

        // Its colours are its own again: the template it was made from keeps the colours it was built with.
        var template = game.Shop().shopItem[game.Shop().CurentBall].GetComponent<Ball>()!;
        Assert.NotSame(template.ballEffect.SharedMaterial, second.ballEffect.SharedMaterial);
        Assert.Equal(Color.White, template.ballEffect.SharedMaterial!.Color);
    }

    /// <summary>
    /// What the player can see of a ball and what the next landing depends on; not its height or speed, which
    /// follow where in a fixed step each game's frames fall.
    /// </summary>
    private static string Look(Ball ball)
    {
        var fire = ball.trailFX.GetComponent<ParticleSystem>()!;
        var parts = new object[]
        {
            ball.isPowerOn, ball.isLevelComplete, ball.stopCollidingTwice, ball.renderer.Enabled, ball.rb.IsKinematic,
            ball.Transform.Position.X, ball.Transform.Position.Z, ball.Transform.LocalScale.X, ball.Transform.LocalScale.Z, ball.trailFX.ActiveSelf,
            ball.trailRenderer.GameObject.ActiveSelf, ball.trailRenderer.PointCount, fire.IsEmitting, fire.AliveCount,
            ball.shatter!.AliveCount, ball.ballEffect.AliveCount, ball.powerBurst!.AliveCount,
            ball.ballEffect.Material.Color, ball.trailRenderer.Material.Color, ball.ballShadow.GetComponent<SpriteRenderer>()!.Color,
        };
        return string.Join(" | ", parts);
    }
}
