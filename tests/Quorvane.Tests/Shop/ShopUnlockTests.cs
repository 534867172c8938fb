/*
 * Plays the paid unlock from the press of the button to the ball wearing its new skin. Tests seed
 * coins, price and unlocked skins in the store, open the shop, press the button and step frames
 * until IsUnlocking is false. With several skins locked, a highlight hops over them in a fixed
 * cycle and the item after the last lit one is unlocked; with one locked, the press settles it at
 * once. The coins, the price raised by 500, the stored flags and the ball are then compared.
 */
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Shop;
using Quorvane.Tests.Support;
using Quorvane.Tests.UI;
using Quorvane.UI;

namespace Quorvane.Tests.Shop;

public sealed class ShopUnlockTests
{
    /// <summary>
    /// The third number is how many of the last skins start locked. With 750 coins, a price of 600
    /// and 5 locked, skins 0 to 4 are stored, 150 coins remain and the next price is 1100.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 9)] // exactly the price: goes ahead and leaves nothing
    [InlineData(750, 600, 5)]
    [InlineData(1600, 1600, 2)]
    [InlineData(9000, 1100, 3)]
    public void An_unlock_charges_the_old_price_raises_it_by_500_and_dresses_the_ball(int coins, int price, int locked)
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("PlayerCoin", coins);
            s.SetInt("UnlockValue", price);
            s.UnlockAllBut(locked);
        });
        game.OpenShop();
        var lockedBefore = Enumerable.Range(0, ShopScene.SkinCount).Where(n => !game.Stored(n)).ToArray();
        Assert.Equal(locked, lockedBefore.Length);

        game.Click(SceneNames.UnlockButton);
        // The frame limit turns a sequence that never ends into a failure instead of a hang.
        Assert.True(game.RunUntil(() => !game.Shop().IsUnlocking, maxFrames: 600));
        game.Frame();

        // Fails unless exactly one of the skins locked before the press is stored now, and returns
        // that one, so the test need not predict the choice.
        var unlocked = Assert.Single(lockedBefore, game.Stored);
        Assert.Equal(coins - price, game.Ui.Coin);
        Assert.Equal((coins - price).ToString(), game.Ui.coinText.Text);
        Assert.Equal(price + 500, game.Host.Store.GetInt("UnlockValue", 0));
        Assert.Equal((price + 500).ToString(), game.Shop().unlockCoinText.Text);
        Assert.Equal(unlocked, game.Host.Store.GetInt("curentItem", -1));
        Assert.Equal(unlocked, game.WornSkin());
        Assert.Single(game.Balls());
        Assert.Empty(game.Outlined());
        // The smallest case starts with 2 locked and leaves 1, so there is still something to buy
        // and the button stays.
        Assert.True(game.Shop().unlockButton.ActiveSelf);
        for (var num = 0; num < ShopScene.SkinCount; num++)
        {
            var expected = num == unlocked ? ShopScene.Green : game.Stored(num) ? ShopScene.White : ShopScene.Grey;
            Assert.Equal(expected, game.ColourOf(num));
        }
    }

    [Fact]
    public void The_last_locked_item_is_unlocked_worn_and_paid_for_in_the_frame_of_the_press()
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("PlayerCoin", 700);
            s.SetInt("UnlockValue", 600);
            s.UnlockAllBut(1);
        });
        game.OpenShop();
        // UnlockAllBut(1) leaves only the highest number locked, so the skin that will be chosen
        // is known beforehand.
        var last = ShopScene.SkinCount - 1;

        game.Click(SceneNames.UnlockButton);

        // Nothing is waited for here: with a single candidate there are no hops, and the sequence
        // must already be over when the click returns. The purse goes from 700 to 100 and the
        // price from 600 to 1100.
        Assert.False(game.Shop().IsUnlocking);
        Assert.True(game.Stored(last));
        Assert.Equal(100, game.Ui.Coin);
        Assert.Equal(1100, game.Host.Store.GetInt("UnlockValue", 0));
        Assert.Equal("1100", game.Shop().unlockCoinText.Text);
        Assert.Equal(last, game.Host.Store.GetInt("curentItem", -1));
        Assert.Equal(last, game.WornSkin());
        Assert.Equal(ShopScene.Green, game.ColourOf(last));
        Assert.Empty(game.Outlined());
        Assert.False(game.Shop().unlockButton.ActiveSelf);
        Assert.Null(game.World.Find(SceneNames.UnlockButton));
    }

    /// <summary>
    /// The last number is the expected count of hops, 0.5 divided by the scaled frame time: 1/60
    /// gives 30, 1/30 gives 15, and 1/60 at half speed is 1/120, which gives 60.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, 1f, 4, 30)]
    [InlineData(1 / 30f, 1f, 2, 15)]
    [InlineData(1 / 60f, 0.5f, 9, 60)] // the budget shrinks by scaled frame time, the hops last real time
    public void The_highlight_hops_every_tenth_of_a_real_second_and_the_next_item_after_it_is_unlocked(
        float frameTime, float timeScale, int locked, int frames)
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("PlayerCoin", 5000);
            s.UnlockAllBut(locked);
        });
        game.OpenShop();
        // Frame time and scale are set before the press, so the first hop already spends and waits
        // by them.
        game.Host.FrameTime = frameTime;
        game.World.Time.TimeScale = timeScale;

        game.Click(SceneNames.UnlockButton);

        // The first hop comes in the frame of the press; then one item is lit at a time.
        var hops = new List<(int Item, double At)>();
        for (var frame = 0; game.Shop().IsUnlocking; frame++)
        {
            Assert.True(frame < 1000, "the unlock never ended");
            var lit = Assert.Single(game.Outlined());
            // A hop is noted only when the lit item changes. At least two items are locked in
            // these cases, so consecutive hops light different items and none is missed.
            if (hops.Count == 0 || hops[^1].Item != lit)
            {
                hops.Add((lit, game.World.Time.RealTime));
            }

            game.Frame();
        }

        // A budget of 0.5 s spent one frame time per hop.
        Assert.InRange(hops.Count, frames, frames + 1);
        for (var j = 1; j < hops.Count; j++)
        {
            // A wait can end only on a frame, so a gap may overrun 0.1 s by up to one frame: at
            // 1/60 it lies between 0.1 and about 0.117 s. The 1e-6 absorbs rounding.
            Assert.InRange(hops[j].At - hops[j - 1].At, 0.1 - 1e-6, 0.1 + frameTime + 1e-6);
        }

        // The hops cycle through the locked items; the one after the last lit is chosen.
        var cycle = hops.Take(locked).Select(h => h.Item).ToArray();
        // The first hops must light each locked item once. That makes them the whole cycle,
        // whichever item it starts from, and the later hops are checked against it.
        Assert.Equal(locked, cycle.Distinct().Count());
        Assert.All(cycle, n => Assert.True(n >= ShopScene.SkinCount - locked));
        for (var j = 0; j < hops.Count; j++)
        {
            Assert.Equal(cycle[j % locked], hops[j].Item);
        }

        // Hops count from 0, so the index after the last one is the count itself. With 4 locked
        // and 30 hops, the last lit is 29 % 4 = 1 and the chosen is 30 % 4 = 2.
        var chosen = cycle[hops.Count % locked];
        Assert.True(game.Stored(chosen));
        Assert.Equal(locked - 1, Enumerable.Range(0, ShopScene.SkinCount).Count(n => !game.Stored(n)));
        Assert.Equal(chosen, game.Host.Store.GetInt("curentItem", -1));
        Assert.Empty(game.Outlined());
        game.Frame();
        Assert.Equal(chosen, game.WornSkin());
    }

    [Theory]
    [InlineData(100)] // enough for one unlock only
    [InlineData(5000)] // enough for two, still only one
    public void A_second_press_during_the_hops_does_nothing(int coins)
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("PlayerCoin", coins);
            s.UnlockAllBut(3);
        });
        game.OpenShop();

        game.Click(SceneNames.UnlockButton);
        var lit = new List<int> { game.Outlined().Single() };
        for (var frame = 0; game.Shop().IsUnlocking; frame++)
        {
            Assert.True(frame < 1000, "the unlock never ended");
            if (frame == 60)
            {
                // The click stands in for Frame in this pass, as a press runs frames of its own.
                // The notice must stay hidden: the press is ignored, not tested and refused.
                game.Click(SceneNames.UnlockButton);
                Assert.False(game.Ui.messageBox.messageBox.ActiveSelf);
            }
            else
            {
                game.Frame();
            }

            // The pattern matches only when exactly one item is lit, so the pass in which the
            // sequence ends and the highlight goes out adds nothing.
            if (game.Outlined() is [var now] && now != lit[^1])
            {
                lit.Add(now);
            }
        }

        // The extra second gives a wrongly started second sequence time to show. From 5000 coins,
        // one unlock leaves 4900; a second at 600 would leave 4300.
        game.RunSeconds(1);
        Assert.Equal(coins - 100, game.Ui.Coin);
        Assert.Equal(600, game.Host.Store.GetInt("UnlockValue", 0));
        Assert.Equal(2, Enumerable.Range(0, ShopScene.SkinCount).Count(n => !game.Stored(n)));
        Assert.InRange(lit.Count, 30, 31); // the hops of one sequence
        Assert.Empty(game.Outlined());
    }

    [Fact]
    public void Presses_after_an_unlock_has_ended_are_tested_again()
    {
        using var game = new GameHost(prepareStore: s =>
        {
            // 700 is exactly 100 plus 600, so two unlocks empty the purse and the third press, now
            // at 1100, is refused with one skin still locked.
            s.SetInt("PlayerCoin", 700);
            s.UnlockAllBut(3);
        });
        game.OpenShop();
        game.Click(SceneNames.UnlockButton);
        Assert.True(game.RunUntil(() => !game.Shop().IsUnlocking, maxFrames: 600));
        Assert.Equal(600, game.Ui.Coin);

        game.Click(SceneNames.UnlockButton);
        Assert.True(game.RunUntil(() => !game.Shop().IsUnlocking, maxFrames: 600));
        Assert.Equal(0, game.Ui.Coin);
        Assert.Equal(1100, game.Host.Store.GetInt("UnlockValue", 0));

        game.Click(SceneNames.UnlockButton);
        Assert.False(game.Shop().IsUnlocking);
        Assert.Equal(ShopManager.NotEnoughCoins, game.Ui.messageBox.messageText.Text);
        Assert.Equal(1, Enumerable.Range(0, ShopScene.SkinCount).Count(n => !game.Stored(n)));
    }

    [Fact]
    public void The_price_runs_100_600_1100_1600()
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("PlayerCoin", 10_000));
        game.OpenShop();
        Assert.Equal("100", game.Shop().unlockCoinText.Text);

        var paid = new List<int>();
        var shown = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            var before = game.Ui.Coin;
            game.Click(SceneNames.UnlockButton);
            Assert.True(game.RunUntil(() => !game.Shop().IsUnlocking, maxFrames: 600));
            paid.Add(before - game.Ui.Coin);
            shown.Add(game.Shop().unlockCoinText.Text);
        }

        Assert.Equal(new[] { 100, 600, 1100, 1600 }, paid);
        Assert.Equal(new[] { "600", "1100", "1600", "2100" }, shown);
        // Four skins were bought and skin 0 was stored when the shop opened, which makes five.
        Assert.Equal(5, Enumerable.Range(0, ShopScene.SkinCount).Count(game.Stored));
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(99, 100)]
    [InlineData(599, 600)]
    [InlineData(1099, 1100)]
    public void Too_few_coins_only_show_the_notice(int coins, int price)
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("PlayerCoin", coins);
            s.SetInt("UnlockValue", price);
            s.Unlock(2);
            s.SetInt("curentItem", 2);
        });
        game.OpenShop();
        var ball = game.Ball.GameObject;

        game.Click(SceneNames.UnlockButton);

        var box = game.Ui.messageBox;
        Assert.Equal("You have not enough coin ", box.messageText.Text);
        Assert.True(box.messageBox.ActiveSelf);
        // The wait would let hops or a late charge appear, so the checks below cover more than the
        // frame of the press.
        game.RunSeconds(1);
        Assert.False(game.Shop().IsUnlocking);
        Assert.Empty(game.Outlined());
        Assert.Equal(coins, game.Ui.Coin);
        Assert.Equal(price, game.Host.Store.GetInt("UnlockValue", 0));
        Assert.Equal(price.ToString(), game.Shop().unlockCoinText.Text);
        // Skin 2 comes from the setup and skin 0 from opening the shop; nothing else may be
        // stored.
        Assert.Equal(new[] { 0, 2 }, Enumerable.Range(0, ShopScene.SkinCount).Where(game.Stored));
        Assert.Equal(2, game.Host.Store.GetInt("curentItem", -1));
        Assert.True(GameObject.Alive(ball));
        Assert.Same(ball, game.Ball.GameObject);
    }

    [Fact]
    public void With_nothing_left_to_unlock_a_press_changes_nothing()
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("PlayerCoin", 5000);
            s.SetInt("UnlockValue", 4600);
            s.UnlockAllBut(0);
        });
        game.OpenShop();
        var ball = game.Ball.GameObject;
        // Opening the shop with every skin stored leaves the button active, so the press below
        // does land on it and must still cost nothing.
        Assert.True(game.Shop().unlockButton.ActiveSelf);

        game.Click(SceneNames.UnlockButton);
        game.RunSeconds(1);

        Assert.Equal(5000, game.Ui.Coin);
        Assert.Equal(4600, game.Host.Store.GetInt("UnlockValue", 0));
        Assert.Equal(0, game.Host.Store.GetInt("curentItem", -1));
        Assert.Same(ball, game.Ball.GameObject);
        Assert.False(game.Ui.messageBox.messageBox.ActiveSelf);
        Assert.Empty(game.Outlined());
    }

    [Theory]
    [InlineData("close button", 4)]
    [InlineData("close button", 2)]
    [InlineData("Esc", 4)]
    [InlineData("Esc", 2)]
    public void Closing_the_shop_while_the_highlight_hops_ends_the_unlock_as_if_it_stayed_open(string how, int locked)
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("PlayerCoin", 5000);
            s.UnlockAllBut(locked);
        });
        game.OpenShop();
        game.Click(SceneNames.UnlockButton);
        game.RunFrames(6);
        // Makes sure that closing really interrupts running hops; otherwise the test would pass
        // without testing anything.
        Assert.True(game.Shop().IsUnlocking);

        if (how == "Esc")
        {
            game.World.Input.Back = true;
            game.Frame();
        }
        else
        {
            game.Click(SceneNames.CloseShopButton);
        }

        Assert.False(game.PanelShown(DisplayPanel.ShopPanel));
        // The sequence has to run on with the panel closed, so frames alone must bring it to its
        // end.
        Assert.True(game.RunUntil(() => !game.Shop().IsUnlocking, maxFrames: 600));
        game.Frame();

        var stillLocked = Enumerable.Range(0, ShopScene.SkinCount).Where(n => !game.Stored(n)).ToArray();
        Assert.Equal(locked - 1, stillLocked.Length);
        var chosen = game.Host.Store.GetInt("curentItem", -1);
        Assert.True(game.Stored(chosen));
        Assert.Equal(5000 - 100, game.Ui.Coin);
        Assert.Equal(600, game.Host.Store.GetInt("UnlockValue", 0));
        Assert.Equal(chosen, game.WornSkin());

        // Opened again, the shop shows what it would have shown had it stayed open.
        game.Click(SceneNames.ShopButton);
        game.Frame();
        Assert.True(game.Shop().unlockButton.ActiveSelf);
        Assert.Empty(game.Outlined());
        // The selection changed while the shop was closed, so the items must have the right
        // colours one frame after it is opened again.
        Assert.Equal(new[] { chosen }, Enumerable.Range(0, ShopScene.SkinCount).Where(n => game.ColourOf(n) == ItemButton.SelectedColor));
    }

    [Fact]
    public void An_unlock_that_ends_after_a_lost_run_leaves_the_new_ball_hidden_and_frozen_behind_the_loss()
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("PlayerCoin", 5000);
            s.UnlockAllBut(4);
        });
        game.OpenShop();
        game.Click(SceneNames.UnlockButton);
        game.Frame();
        // Back closes the shop so that the drag can reach the tower and start a run. The steps are
        // kept short, because the run must be lost while the hops are still going.
        game.World.Input.Back = true;
        game.Frame();
        game.Drag(200, 800, frames: 4);
        Assert.True(game.Tower.isStart);
        game.LoseRun();
        var lost = game.Ball.GameObject;
        Assert.True(game.Shop().IsUnlocking);

        Assert.True(game.RunUntil(() => !game.Shop().IsUnlocking, maxFrames: 600));
        game.RunSeconds(1.5f);

        var ball = game.Ball;
        // The unlock still swaps the ball after the loss, but the new one must not be drawn or
        // fall, and the loss panel must stay up.
        Assert.NotSame(lost, ball.GameObject);
        Assert.False(ball.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(ball.rb.IsKinematic);
        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));
    }
}
