using Microsoft.Data.Sqlite;
using Quorvane.Content;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Shop;

/// <summary>A video's reward earned just before the window closes is kept: the next run has the coins.</summary>
public sealed class RewardAtCloseTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-close-reward-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(1, "Admob", true, 0)]
    [InlineData(1, "Admob", false, 0)]
    [InlineData(2, "Fb", true, 0)]
    [InlineData(3, "Ovanta", true, 0)]
    [InlineData(3, "Ovanta", true, 45)]
    public void A_reward_earned_in_the_last_frames_before_the_close_is_paid_and_kept(int source, string network, bool deterministic, int framesAfter)
    {
        using (var ads = new AdGame(prepareStore: s => s.SetInt("PlayerCoin", 40), dataDirectory: _folder, deterministic: deterministic))
        {
            var game = ads.Game;
            game.Frame();
            var from = ads.LogIndex;
            ads.AnswerShipped(d => d["ADS_Source"] = source);
            if (!deterministic)
            {
                // Admob's thread hands its "loaded" over in its own time: on a busy machine after the frames above.
                Assert.True(game.RunUntil(() => ads.LinesSince(from).Any(l => l.Contains("Rw_HandleRewardedAdLoaded", StringComparison.Ordinal)), 20_000));
            }

            game.OpenShop();
            game.Click(SceneNames.VideoButton);
            Assert.Equal(network + " / Rewarded video", ads.Card);

            // Up to the frame whose countdown reaches zero (the card now says "Reward earned"), then a few more.
            Assert.True(game.RunUntil(() => game.World.Find("AdRewardEarned") is not null, 600));
            game.RunFrames(framesAfter);
            Assert.Equal(40, game.Ui.Coin);
            game.Host.Close();
        }

        using var next = new GameHost(dataDirectory: _folder);
        Assert.Equal(540, next.Ui.Coin);
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
