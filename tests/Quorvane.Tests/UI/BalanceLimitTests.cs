/*
 * Checks that coin and level totals saturate at int.MaxValue, first through the bare addition
 * helper and then through a finished level and a coin reward in a headless game. The game tests
 * seed the store through prepareStore, which runs before the game starts, so it opens with those
 * balances. Results are read back mainly from the store.
 */
using Quorvane.Common;
using Quorvane.Gameplay;
using Quorvane.Shop;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.UI;

/// <summary>Balances stop at the largest int instead of wrapping to a negative number.</summary>
public sealed class BalanceLimitTests
{
    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(int.MaxValue - 10, 10, int.MaxValue)]
    [InlineData(int.MaxValue - 9, 10, int.MaxValue)]
    [InlineData(int.MaxValue, 500, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(5, -10, -5)]
    public void Add_stops_at_the_limit(int balance, int amount, int expected) =>
        Assert.Equal(expected, Balance.Add(balance, amount));

    /// <summary>
    /// From int.MaxValue - 3 the ten coins of the level would overflow and are capped, while the
    /// level rises by one to int.MaxValue - 2. From int.MaxValue both stay put.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 3, int.MaxValue - 2)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_completed_level_near_the_limit_keeps_the_largest_balance_and_level(int stored, int level)
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("PlayerCoin", stored);
            s.SetInt("Level", stored);
        });
        game.RunFrames(2);
        game.Drag(200, 800, frames: 4);
        game.ReachGoal();
        game.RunSeconds(4);

        Assert.Equal(int.MaxValue, game.Host.Store.GetInt("PlayerCoin", 0));
        Assert.Equal(level, game.Host.Store.GetInt("Level", 0));
        Assert.Equal(level, game.Host.Store.GetInt("stage", 0));
        Assert.Equal(int.MaxValue, game.Ui.Coin);
    }

    [Fact]
    public void A_rewarded_video_near_the_limit_keeps_the_largest_balance()
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("PlayerCoin", int.MaxValue - 100));
        game.RunFrames(2);

        game.Ui.AddCoins(ShopManager.VideoReward);

        Assert.Equal(int.MaxValue, game.Host.Store.GetInt("PlayerCoin", 0));
    }
}
