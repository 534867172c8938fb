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
    public void Each_paid_video_adds_500_once_through_the_same_reward()
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("PlayerCoin", 40));
        game.OpenShop();
        ADSManager.I.UseSources(null, () => ADSManager.I.isRewarded = true);

        game.Click(SceneNames.VideoButton);
        game.RunSeconds(1);
        Assert.Equal(540, game.Ui.Coin);
        Assert.Equal("540", game.Ui.coinText.Text);
        var reward = ADSManager.I.OnGetReward;

        game.Click(SceneNames.VideoButton);
        game.RunSeconds(1);
        Assert.Equal(1040, game.Ui.Coin);
        Assert.Same(reward, ADSManager.I.OnGetReward);
    }
}
