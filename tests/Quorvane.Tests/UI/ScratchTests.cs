/*
 * Prints the state of a level 7 run at several moments to the test output: at the start, after 30
 * frames, at the goal and after the wait for the panel. It asserts nothing, so it fails only when
 * a step throws, as ReachGoal does if the goal never fires.
 */
using Quorvane.Tests.Support;
using Quorvane.UI;
using Xunit.Abstractions;

namespace Quorvane.Tests.UI;

public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Explore()
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("Level", 7));
        game.Frame();
        output.WriteLine($"fill {game.Ui.progressFilImaeg.FillAmount} ball {game.Ball.Transform.Position} D {game.Ui.newDistance}");
        game.RunFrames(30);
        output.WriteLine($"fill {game.Ui.progressFilImaeg.FillAmount} ball {game.Ball.Transform.Position}");
        var seg = game.Tower.GameObject.GetComponentsInChildren<Quorvane.Engine.Rendering.MeshRenderer>();
        // Compares by reference, so only renderers that share the very same material object are
        // counted.
        output.WriteLine($"renderers {seg.Count} same {seg.Count(r => ReferenceEquals(r.SharedMaterial, game.Ui.platformMaterial))}");
        game.ReachGoal();
        output.WriteLine($"level {game.Ui.Level} head {game.Ui.levelCompleteHaderText.Text} score {game.Ui.Score}");
        game.RunFrames(45);
        output.WriteLine($"panel {game.PanelShown(DisplayPanel.LevelCompletePanel)}");
        foreach (var l in game.Host.LogCapture.Lines) output.WriteLine(l.ToString());
    }
}
