using System.Numerics;
using Quorvane.Content;
using Quorvane.Gameplay;
using Quorvane.Tests.Gameplay;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.Shop;

/// <summary>The open shop keeps the pointer to itself: nothing done inside it reaches the tower behind.</summary>
public sealed class ShopPointerTests
{
    public static TheoryData<string, float, float, float, float> Gestures => new()
    {
        // (what, from x, from y, to x, to y) in canvas units; the card spans about y 310 to 1690.
        { "swipe across the card", 200, 1300, 900, 1300 },
        { "swipe across the backdrop below the card", 100, 1820, 1000, 1820 },
        { "swipe from the card onto the backdrop", 540, 1300, 1060, 1860 },
        { "click on the card", 540, 1300, 540, 1300 },
        { "click on the backdrop", 540, 1850, 540, 1850 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_press_inside_the_open_shop_never_turns_the_tower_nor_starts_a_run(string what, float x0, float y0, float x1, float y1)
    {
        using var game = new GameHost();
        game.OpenShop();
        var yaw = game.Tower.Transform.Yaw();

        game.Host.Drag(new Vector2(x0, y0), new Vector2(x1, y1), frames: 12);
        game.RunFrames(5);

        Assert.True(game.PanelShown(DisplayPanel.ShopPanel), what);
        Assert.False(game.Tower.isStart, what);
        PlayField.SameYaw(yaw, game.Tower.Transform.Yaw());

        // Closed again, the home screen still waits for the first drag, which starts the run.
        game.Click(SceneNames.CloseShopButton);
        Assert.True(game.PanelShown(DisplayPanel.HomePanel), what);
        game.Drag(200, 800);
        Assert.True(game.Tower.isStart, what);
    }
}
