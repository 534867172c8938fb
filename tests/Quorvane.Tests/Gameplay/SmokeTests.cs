/*
 * Starts the game scene and checks that it comes up on the home panel without logged errors.
 */
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.Gameplay;

public sealed class SmokeTests
{
    [Fact]
    public void The_game_scene_starts_on_the_home_panel_with_a_ball_and_a_tower()
    {
        using var game = new GameHost();
        game.RunFrames(2);

        Assert.True(game.PanelShown(DisplayPanel.HomePanel));
        Assert.False(game.PanelShown(DisplayPanel.GameOverPanel));
        Assert.NotNull(game.Ball);
        // Twenty rings, the goal and the pole.
        Assert.Equal(20 + 1 + 1, game.Tower.Transform.ChildCount);
        Assert.Empty(game.Host.LogCapture.Errors);
    }
}
