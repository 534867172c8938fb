/*
 * Measures the canvas rectangles of buttons in a running headless game and checks them against the
 * banner strip and against one another. Y grows downwards, so a control is clear of the strip when
 * its bottom edge is at most the canvas height minus the banner height.
 */
using Quorvane.Engine.UI;
using Quorvane.Platform.Ads;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.UI;

/// <summary>A banner takes the bottom strip of the canvas; no control of the game may lie under it.</summary>
public sealed class BannerLayoutTests
{
    [Theory]
    [InlineData(DisplayPanel.HomePanel)]
    [InlineData(DisplayPanel.ShopPanel)]
    [InlineData(DisplayPanel.GameOverPanel)]
    [InlineData(DisplayPanel.LevelCompletePanel)]
    public void Every_control_of_a_panel_lies_above_the_banner_strip(DisplayPanel panel)
    {
        using var game = new GameHost();
        game.Frame();
        // Opening the row presses a button of the home screen, so it comes before the switch to
        // another panel.
        game.OpenSettings();
        game.Ui.updatePanel!.SetActive(true);
        game.Ui.OnePanelON(panel);
        game.Frame();

        var strip = Canvas.ReferenceHeight - AdScreen.BannerHeight;
        var controls = game.World.FindObjectsOfType<Button>()
            .Where(b => b.GameObject.ActiveInHierarchy && b.GetComponent<RectTransform>() is not null)
            .Select(b => (b.GameObject.Name, Rect: b.GetComponent<RectTransform>()!.GetCanvasRect()))

            // Full-screen backdrops that only hold presses back are not controls.
            .Where(c => c.Rect.Height < Canvas.ReferenceHeight * 0.9f)
            .ToList();

        // Assert.All passes on an empty list, so a filter that dropped every button would
        // otherwise go unnoticed.
        Assert.NotEmpty(controls);
        Assert.All(controls, c => Assert.True(c.Rect.Bottom <= strip, $"{c.Name} reaches {c.Rect.Bottom:0} (strip from {strip:0})"));
    }

    [Fact]
    public void No_two_controls_of_the_home_screen_overlap_with_the_settings_row_open()
    {
        using var game = new GameHost();
        game.Frame();
        game.OpenSettings();
        var home = game.Ui.allPanels[(int)DisplayPanel.HomePanel];
        var controls = home.GetComponentsInChildren<Button>()
            .Select(b => (b.GameObject.Name, Rect: b.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.GetCanvasRect()))
            .ToList();
        Assert.True(controls.Count >= 8, string.Join(", ", controls.Select(c => c.Name)));
        foreach (var a in controls)
        {
            // The ordinal comparison visits a pair of differently named controls once and keeps a
            // control from being compared with itself.
            foreach (var b in controls.Where(c => string.CompareOrdinal(c.Name, a.Name) > 0))
            {
                // The comparisons are strict, so controls that only share an edge do not overlap.
                var overlap = a.Rect.Left < b.Rect.Right && b.Rect.Left < a.Rect.Right && a.Rect.Top < b.Rect.Bottom && b.Rect.Top < a.Rect.Bottom;
                Assert.False(overlap, $"{a.Name} overlaps {b.Name}");
            }
        }
    }
}
