/*
 * Adds extra ItemButton objects to a running game and checks what their lock flag and their
 * colours depend on. Each test starts its own GameHost, runs two frames, builds items with AddItem
 * and steps one more frame before it looks at them. The items share the store with the real shop,
 * so object names and skin numbers decide what is read and written.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;
using Quorvane.Shop;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Shop;

/// <summary>Item buttons added next to the real shop, to show how their lock flag is keyed.</summary>
public sealed class ItemButtonTests
{
    [Fact]
    public void Two_items_with_the_same_object_name_share_one_lock_flag()
    {
        using var game = new GameHost();
        game.RunFrames(2);
        var first = AddItem(game, "Twin", 7);
        var second = AddItem(game, "Twin", 8);
        var other = AddItem(game, "Single", 9);
        game.Frame();
        Assert.Equal((false, false, false), (first.Status, second.Status, other.Status));
        Assert.Equal(ShopScene.Grey, second.bgImage.Color);

        // Setting the flag writes 1 to the store under "Twin", so the second item reads as
        // unlocked too, while "Single" has its own key.
        first.Status = true;

        Assert.True(second.Status);
        Assert.False(other.Status);
        Assert.Equal(1, game.Host.Store.GetInt("Twin", 0));

        // The twin now counts as unlocked: its click selects and wears skin 8.
        second.OnClick();
        Assert.Equal(ShopScene.Green, second.bgImage.Color);
        Assert.Equal(ShopScene.White, first.bgImage.Color);
        Assert.Equal(ShopScene.Grey, other.bgImage.Color);
        Assert.Equal(8, game.Host.Store.GetInt("curentItem", -1));
    }

    [Fact]
    public void Only_enabled_items_repaint_when_another_is_selected()
    {
        using var game = new GameHost();
        game.RunFrames(2);
        var listening = AddItem(game, "Listening", 0);
        var disabled = AddItem(game, "Disabled", 5);
        game.Frame();
        listening.SelectItem();
        disabled.SelectItem();
        Assert.Equal(ShopScene.White, listening.bgImage.Color);

        // The item is switched off while green, so the next selection repaints only the other one
        // and this colour stays as it was.
        disabled.Enabled = false;
        listening.SelectItem();

        Assert.Equal(ShopScene.Green, listening.bgImage.Color);
        Assert.Equal(ShopScene.Green, disabled.bgImage.Color);
    }

    private static ItemButton AddItem(GameHost game, string name, int num)
    {
        // The return relies on Build running the callback before it comes back.
        ItemButton item = null!;
        game.World.Build(() =>
        {
            var go = game.World.CreateObject(name);
            go.AddComponent<RectTransform>();
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            item = go.AddComponent<ItemButton>();
            item.num = num;
        });
        return item;
    }
}
