/*
 * Sets the back input for a single frame while the shop is open, then checks that this one frame
 * hides the shop panel and leaves the home panel active.
 */
using Quorvane.Content;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.UI;

public sealed class BackKeyTests
{
    [Fact]
    public void Esc_closes_the_shop_and_leaves_the_home_panel()
    {
        using var game = new GameHost();
        game.RunFrames(2);
        game.Click(SceneNames.ShopButton);
        Assert.True(game.PanelShown(DisplayPanel.ShopPanel));

        game.World.Input.Back = true;
        game.Frame();

        Assert.False(game.PanelShown(DisplayPanel.ShopPanel));
        Assert.True(game.PanelShown(DisplayPanel.HomePanel));
    }
}
