/*
 * Checks the coins paid by the shop's video button, first with a plain GameHost and then with
 * AdGame, which provides the ads. A video pays only after it has run and been closed, so each
 * check comes a second after CloseAd.
 */
using Quorvane.Ads;
using Quorvane.Content;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Shop;

public sealed class VideoCoinsTests
{
    [Fact]
    public void Without_an_ad_source_the_video_button_pays_nothing()
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("PlayerCoin", 40));
        game.OpenShop();

        game.Click(SceneNames.VideoButton);
        game.RunSeconds(1);

        Assert.Equal(40, game.Ui.Coin);
    }

    [Fact]
    public void Each_video_watched_to_its_end_adds_500_once_through_the_same_reward()
    {
        using var ads = new AdGame(prepareStore: s => s.SetInt("PlayerCoin", 40));
        var game = ads.Game;
        game.Frame();
        ads.AnswerShipped();
        game.OpenShop();

        game.Click(SceneNames.VideoButton);
        // The callback is kept to compare with the one after the second click: it must be the same
        // object, not one more added, so the second video pays 500 once, from 540 to 1040.
        var reward = ADSManager.I.OnGetReward;
        Assert.Equal("Admob / Rewarded video", ads.Card);
        game.RunSeconds(5.2f);
        ads.CloseAd();
        game.RunSeconds(1);
        Assert.Equal(540, game.Ui.Coin);
        Assert.Equal("540", game.Ui.coinText.Text);

        // The next video is loaded again once the first closed; a late second report pays nothing more.
        ADSManager.I.isRewarded = true;
        game.RunSeconds(1.5f);
        Assert.Equal(540, game.Ui.Coin);
        game.Click(SceneNames.VideoButton);
        Assert.Same(reward, ADSManager.I.OnGetReward);
        game.RunSeconds(5.2f);
        ads.CloseAd();
        game.RunSeconds(1);
        Assert.Equal(1040, game.Ui.Coin);
        Assert.Equal(1040, game.Host.Store.GetInt("PlayerCoin", 0));
    }
}
