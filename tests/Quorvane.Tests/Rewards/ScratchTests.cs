/*
 * Finishes a level with the score at zero and writes the level-complete panel, score text and
 * coins of the next 200 frames to the test output, followed by the captured log. It asserts
 * nothing, so it fails only when something throws.
 */
using Quorvane.Tests.Support;
using Quorvane.UI;
using Quorvane.Content;
using Xunit.Abstractions;

namespace Quorvane.Tests.Rewards;

public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var game = new GameHost();
        game.Ui.score = 0;
        game.FinishLevel();
        output.WriteLine($"pending {game.Ui.LevelCoinsPending} frame {game.World.Time.FrameCount} coin {game.Ui.Coin} level {game.Ui.Level}");
        var t0 = game.World.Time.RealTime;
        for (var i = 0; i < 200; i++)
        {
            game.Frame();
            output.WriteLine($"{game.World.Time.FrameCount} {game.World.Time.RealTime - t0:0.000} panel={game.PanelShown(DisplayPanel.LevelCompletePanel)} text={game.Ui.scoreText.Text} coin={game.Ui.Coin}");
        }
        foreach (var l in game.Host.LogCapture.Lines) output.WriteLine(l.ToString());
    }
}
