/*
 * Runs the game scene through GameHost and checks that the worn skin, the stored selection and the
 * ball in play stay in step. Tests that need a given state seed the store through prepareStore,
 * then run frames or open the shop, act by a click or CreateBall, and compare. AssertColours and
 * AssertInPlay hold the shared rules: one green item that matches the selection, and one live ball
 * that the interface, the platforms and the camera all refer to.
 */
using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Quorvane.Gameplay;
using Quorvane.Shop;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Shop;

public sealed class ShopBallTests
{
    [Fact]
    public void A_fresh_player_wears_the_free_skin_which_is_stored_unlocked_when_the_shop_first_shows()
    {
        using var game = new GameHost();
        game.RunFrames(2);
        var store = game.Host.Store;

        Assert.Equal(0, game.Shop().CurentBall);
        Assert.Equal(100, game.Shop().UnlockCoinValue);
        Assert.Equal("100", game.Shop().unlockCoinText.Text);
        Assert.Equal(0, store.GetInt("curentItem", -1));
        Assert.Equal(0, game.WornSkin());
        Assert.Single(game.Balls());
        // The default of -1 tells a missing key from a stored 0: skin 0 is worn from the start,
        // but its flag is written only once the shop has been shown.
        Assert.Equal(-1, store.GetInt(ShopScene.ItemName(0), -1));

        game.Click(SceneNames.ShopButton);
        game.Frame();

        Assert.Equal(1, store.GetInt(ShopScene.ItemName(0), -1));
        Assert.All(Enumerable.Range(1, ShopScene.SkinCount - 1), n => Assert.False(game.Stored(n)));
        Assert.Equal(ShopScene.Green, game.ColourOf(0));
        Assert.All(Enumerable.Range(1, ShopScene.SkinCount - 1), n => Assert.Equal(ShopScene.Grey, game.ColourOf(n)));
    }

    [Fact]
    public void Every_skin_has_its_own_look()
    {
        using var game = new GameHost();
        var meshes = game.Shop().shopItem.Select(t => t.GetComponent<MeshRenderer>()!.Mesh).ToArray();

        Assert.Equal(ShopScene.SkinCount, meshes.Distinct().Count());
        Assert.Equal(ShopScene.SkinCount, game.Items().Length);
        // Items sorts by num and ColourOf uses the skin number as an index into that array, so the
        // colour checks hold only while the numbers run from 0 without gaps.
        Assert.Equal(Enumerable.Range(0, ShopScene.SkinCount), game.Items().Select(i => i.num));
    }

    [Theory]
    [InlineData("", 0, -1)]
    [InlineData("2 5", 5, 2)]
    [InlineData("1 2 3 4 5 6 7 8 9", 4, 9)]
    public void Unlocked_items_are_white_locked_grey_and_only_the_selected_one_green(string unlocked, int current, int clickNext)
    {
        var nums = unlocked.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        using var game = new GameHost(prepareStore: s =>
        {
            s.Unlock(nums);
            s.SetInt("curentItem", current);
        });
        game.OpenShop();
        AssertColours(game, current);
        Assert.Equal(current, game.WornSkin());

        if (clickNext >= 0)
        {
            // With 2 and 5 unlocked and 5 worn, clicking 2 turns it green and 5 white; skin 0 is
            // white as well, since showing the shop stored it.
            game.Click(ShopScene.ItemName(clickNext));
            AssertColours(game, clickNext);
            Assert.Equal(clickNext, game.Host.Store.GetInt("curentItem", -1));
            Assert.Equal(clickNext, game.WornSkin());
        }
    }

    [Fact]
    public void A_locked_item_only_shows_the_notice()
    {
        using var game = new GameHost(prepareStore: s => s.Unlock(3));
        game.OpenShop();
        var ball = game.Ball.GameObject;

        // Only skin 3 was unlocked by the setup, so 6 is refused. The ball is compared by
        // reference afterwards, so making it anew with the same skin would fail too.
        game.Click(ShopScene.ItemName(6));

        Assert.Equal("This ball not active ", game.Ui.messageBox.messageText.Text);
        Assert.True(game.Ui.messageBox.messageBox.ActiveSelf);
        Assert.False(game.Stored(6));
        Assert.Equal(0, game.Host.Store.GetInt("curentItem", -1));
        Assert.Same(ball, game.Ball.GameObject);
        AssertColours(game, 0);
    }

    [Fact]
    public void Clicking_the_worn_item_makes_the_ball_anew_at_the_start()
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.Unlock(4);
            s.SetInt("curentItem", 4);
        });
        game.OpenShop();
        var old = game.Ball.GameObject;
        // Moving the ball well away first means that one found near ballPosition must be newly
        // made. Only its height gets a tolerance, 0.3 either way.
        old.Transform.Position = new Vector3(0, -7, 1.95f);

        game.Click(ShopScene.ItemName(4));

        Assert.False(GameObject.Alive(old));
        var ball = Assert.Single(game.Balls());
        var start = game.Shop().ballPosition;
        Assert.Equal(start.X, ball.Transform.Position.X, 3);
        Assert.Equal(start.Z, ball.Transform.Position.Z, 3);
        Assert.InRange(ball.Transform.Position.Y, start.Y - 0.3f, start.Y + 0.3f);
        Assert.Equal(4, game.WornSkin());
        Assert.Equal(ShopScene.Green, game.ColourOf(4));
    }

    [Theory]
    [InlineData(0, 3, 7)]
    [InlineData(3, 0, 9)]
    [InlineData(5, 8, 1)]
    public void A_new_ball_replaces_the_old_one_everywhere_and_wears_the_theme_colour(int theme, int skin, int next)
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("CurentTheme", theme);
            s.SetInt("curentItem", skin);
        });
        game.RunFrames(2);
        // The expected colour comes from the theme with the stored index, and it must outlast the
        // change of skin: with theme 5, skins 8 and 1 both wear the colour of theme 5.
        var themeBall = ThemeBook.Create()[theme].ballColor;
        Assert.Equal(themeBall, game.Ui.ballColor);
        AssertInPlay(game, skin, themeBall);

        var old = game.Ball.GameObject;
        game.Shop().CreateBall(next);
        game.Frame();

        Assert.False(GameObject.Alive(old));
        AssertInPlay(game, next, themeBall);
        Assert.Equal(next, game.Host.Store.GetInt("curentItem", -1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void Creating_a_skin_that_does_not_exist_changes_nothing(int num)
    {
        // Skins run from 0 to 9, so -1 and 10 lie just outside at either end. The same ball object
        // must survive, so the number has to be rejected before the old ball is destroyed.
        using var game = new GameHost(prepareStore: s => s.SetInt("curentItem", 2));
        game.RunFrames(2);
        var ball = game.Ball.GameObject;

        game.Shop().CreateBall(num);
        game.Frame();

        Assert.Same(ball, Assert.Single(game.Balls()));
        Assert.Same(ball, Platfroms.ball);
        Assert.Equal(2, game.Host.Store.GetInt("curentItem", -1));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(10)]
    [InlineData(-1)]
    public void A_stored_skin_outside_the_shop_falls_back_to_the_free_one(int stored)
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("curentItem", stored));
        game.RunFrames(2);

        // The fallback is written back as well as worn: a stored 99 reads as 0 after two frames,
        // before the shop has been opened.
        Assert.Equal(0, game.Host.Store.GetInt("curentItem", -1));
        Assert.Equal(0, game.WornSkin());
        Assert.Single(game.Balls());
        Assert.Empty(game.Host.LogCapture.Errors);

        game.Click(SceneNames.ShopButton);
        game.Frame();
        AssertColours(game, 0);
    }

    [Fact]
    public void With_no_shop_the_accessor_logs_and_yields_none()
    {
        using var game = new GameHost();
        game.RunFrames(2);
        game.World.DestroyImmediate(game.Shop().GameObject);

        Assert.Null(ShopManager.I);
        Assert.Equal(1, game.Host.LogCapture.Count(LogLevel.Error, "ShopManager is null"));
    }

    /// <summary>
    /// Call this only after a frame has run since the ball was made. References are compared by
    /// identity, so a holder that still points at the old ball fails even if both look alike.
    /// </summary>
    private static void AssertInPlay(GameHost game, int skin, Color colour)
    {
        var ball = Assert.Single(game.Balls());
        Assert.Equal(skin, game.WornSkin());
        Assert.Same(ball, game.Ui.startPoitionTransfrom);
        Assert.Same(ball, Platfroms.ball);
        Assert.Same(ball, game.CameraFollow().ballTarget);
        Assert.True(ball.GetComponent<MeshRenderer>()!.Material.Color.Approximately(colour));
        Assert.True(ball.GetComponent<Ball>()!.ballShadow.GetComponent<SpriteRenderer>()!.Color.Approximately(colour));

        // The progress bar measures from where the ball was made.
        var start = game.Shop().ballPosition;
        var end = game.Tower.GetEndPosition();
        // The distance is taken in X and Y only and from ballPosition, not from the ball, which
        // may have moved since it was made.
        Assert.Equal(Vector2.Distance(new(start.X, start.Y), new(end.X, end.Y)), game.Ui.newDistance, 3);
    }

    private static void AssertColours(GameHost game, int selected)
    {
        for (var num = 0; num < ShopScene.SkinCount; num++)
        {
            // Being selected wins over the stored flag, so the worn item is green rather than
            // white.
            var expected = num == selected ? ShopScene.Green : game.Stored(num) ? ShopScene.White : ShopScene.Grey;
            Assert.Equal(expected, game.ColourOf(num));
        }

        Assert.Single(Enumerable.Range(0, ShopScene.SkinCount), n => game.ColourOf(n) == ShopScene.Green);
    }
}
