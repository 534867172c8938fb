using System.Globalization;
using System.Numerics;
using Quorvane.Autoplay;
using Quorvane.Engine.Logging;
using Quorvane.Tests.Gameplay;
using Quorvane.UI;

namespace Quorvane.Tests.Autoplay;

public sealed class AutoPlayerTests
{
    [Fact]
    public void A_run_without_progress_is_reported_as_a_stall_with_the_ball_and_the_bot_turns_the_tower_again_and_again()
    {
        using var game = PlayField.StartedGame();
        var bot = new AutoPlayer(game.World);
        game.World.InputSource = bot;
        Assert.True(game.RunUntil(() => game.Tower.isStart, 60), "the bot never started the run");

        // Held in the air, the ball gets no lower whatever the bot turns.
        var ball = game.Ball;
        var held = ball.Transform.Position + new Vector3(0, 0.5f, 0);
        ball.Pin(held);
        game.RunSeconds(AutoPlayer.StallSeconds - 0.5f);
        Assert.Equal(0, bot.Stalls);

        Assert.True(game.RunUntil(() => bot.Stalls == 1, 60), "no stall was seen");
        var warning = Assert.Single(game.Host.LogCapture.Lines, l => l.Message.Contains("stall", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"position (0, {held.Y:0.###}, {held.Z:0.###})"), warning.Message);
        Assert.Contains("velocity (0, 0, 0)", warning.Message);

        // It acts: half a slot's turn (its steering may take the tower on from there), so another face or gap comes
        // under the ball.
        var before = game.Tower.Transform.Yaw();
        game.RunFrames(2);
        PlayField.SameYaw(before - 15, game.Tower.Transform.Yaw());

        // And again while nothing changes: the bot never waits for good.
        Assert.True(game.RunUntil(() => bot.Stalls == 2, (int)(60 * (AutoPlayer.StallSeconds + 0.5f))));
        Assert.Empty(game.Host.LogCapture.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_bot_told_to_lose_loses_even_from_power_mode_where_a_hazard_only_breaks(int seed)
    {
        using var game = PlayField.StartedGame(seed);
        var bot = new AutoPlayer(game.World, loseOnce: true);
        game.World.InputSource = bot;
        Assert.True(game.RunUntil(() => game.Tower.isStart, 60), "the bot never started the run");

        // Thrown down hard the ball is in power mode, and it stays in it while it only smashes hazards.
        var ball = game.Ball;
        ball.Put(ball.Transform.Position, new Vector3(0, -30, 0));
        game.Frame();
        Assert.True(ball.isPowerOn);

        Assert.True(game.RunUntil(() => game.PanelShown(DisplayPanel.GameOverPanel) || game.PanelShown(DisplayPanel.LevelCompletePanel), 60 * 60),
            "the run neither ended nor was lost");
        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel), "the bot finished the level instead of losing it");
        Assert.True(game.GameOverSounds() > 0);
    }
}
