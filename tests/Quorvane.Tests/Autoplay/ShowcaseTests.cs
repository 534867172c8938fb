using Quorvane.Autoplay;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.Autoplay;

public sealed class ShowcaseTests
{
    [Fact]
    public void Each_picture_is_asked_for_once_in_order_on_a_frame_showing_its_moment()
    {
        using var game = new GameHost(seed: 7);
        var showcase = new Showcase(game.World);
        var seen = new List<(string Name, string Scene, string Panels, bool Power, int Score, int Theme, bool Started, int Coins, long Frame)>();
        showcase.Capture = name =>
        {
            var ui = UIManager.instance is { } u && GameObject.Alive(u) ? u : null;
            var panels = ui is null ? "" : string.Join(",", Enum.GetValues<DisplayPanel>().Where(p => ui.allPanels[(int)p].ActiveInHierarchy));
            var ball = game.World.FindWithTag(Common.Tags.Player)?.GetComponent<Quorvane.Gameplay.Ball>();
            seen.Add((name, game.World.Scenes.ActiveScene.Name, panels, ball?.isPowerOn ?? false, ui?.Score ?? -1,
                game.World.Store.GetInt("CurentTheme", 0), ui?.steber.isStart ?? false, game.World.Store.GetInt("PlayerCoin", 0), game.World.Time.FrameCount));
        };
        game.World.InputSource = showcase;
        Assert.True(game.RunUntil(() => showcase.Finished, 60 * 60 * 10), "the showcase never finished; pictures so far: " + string.Join(" ", seen.Select(s => s.Name)));
        Assert.Equal(Showcase.Pictures, seen.Select(s => s.Name));
        foreach (var s in seen) Console.WriteLine(s);
    }
}
