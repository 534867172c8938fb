/*
 * Exercises a coin animator that keeps hidden coins in a queue, sends them flying to a target and
 * pays one through the interface as each lands. AddCoinManager builds it with known positions and
 * durations, and a frame must then run, because the pool does not exist before it. AddCoins takes
 * coins out of the queue; a landing pays, hides the coin and puts it back. Tests read the queue
 * for idle coins and the pile's children for the whole pool.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Tweening;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.UI;

/// <summary>The pooled coin animator, placed into the game scene next to the interface it pays through.</summary>
public sealed class CoinManagerTests
{
    /// <summary>
    /// Matched word for word against the log: the first message is expected once per
    /// AddCoins(amount) call, the second once per coin that takes off.
    /// </summary>
    private const string Animate = "Animate jaychhe";
    private const string AnimateOne = "if Animate jaychhe";
    private const int StartCoins = 20;
    private static readonly Vector3 Pile = new(2, -1, 0.5f);
    private static readonly Vector3 Counter = new(-4, 6, 0);

    [Fact]
    public void The_pool_is_made_on_the_first_frame_as_idle_copies_under_the_pile()
    {
        using var game = new GameHost();
        var manager = AddCoinManager(game, maxCoins: 4);
        Assert.Empty(manager.coinsQueue);

        game.Frame();

        var pile = manager.collectedCoinPosition.Transform;
        Assert.Equal(4, pile.ChildCount);
        Assert.Equal(4, manager.coinsQueue.Count);
        Assert.All(manager.coinsQueue, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.Same(pile, c.Transform.Parent);
            Assert.Equal("Coin", c.Name);
        });
        Assert.Equal(4, manager.coinsQueue.Distinct().Count());
    }

    /// <summary>
    /// Flights are the smaller of the amount and the pool size: 5 asked from a pool of 3 gives 3
    /// flights and 3 coins paid.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3)] // more asked than idle: the extra coins are neither shown nor paid
    [InlineData(3, 2, 2)]
    [InlineData(0, 4, 0)] // an empty pool shows and pays nothing
    [InlineData(3, 0, 0)]
    public void Each_idle_coin_flies_and_pays_one_when_it_lands(int maxCoins, int amount, int flights)
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("PlayerCoin", StartCoins));
        var manager = AddCoinManager(game, maxCoins);
        game.Frame();
        var logs = game.Host.LogCapture;
        logs.Clear();

        manager.AddCoins(amount);

        Assert.Equal(1, logs.Count(LogLevel.Information, Animate));
        Assert.Equal(flights, logs.Count(LogLevel.Information, AnimateOne));
        // Flying coins have left the queue but remain children of the pile, so they are found
        // through the pool and not through coinsQueue.
        var flying = Pool(manager).Where(c => c.ActiveSelf).ToList();
        Assert.Equal(flights, flying.Count);
        Assert.Equal(maxCoins - flights, manager.coinsQueue.Count);
        Assert.All(flying, c =>
        {
            // Only X is scattered, by at most the spread of 0.5 either way; Y and Z stay those of
            // the pile.
            Assert.InRange(c.Transform.Position.X, Pile.X - 0.5f, Pile.X + 0.5f);
            Assert.Equal(Pile.Y, c.Transform.Position.Y);
            Assert.Equal(Pile.Z, c.Transform.Position.Z);
        });
        Assert.Equal(StartCoins, game.Ui.Coin);

        // Every landing pays one coin and puts the coin back, hidden, at the world origin.
        var realStart = game.World.Time.RealTime;
        // Runs until the queue is full again, so it is skipped when nothing took off. The limits
        // are the default durations of 0.3 and 0.6 s, with 0.02 s allowed for frame steps.
        while (manager.coinsQueue.Count < maxCoins)
        {
            game.Frame();
            Assert.True(game.World.Time.RealTime - realStart < 0.6 + 0.02, "a flight outlasted the longest duration");
            var landed = flying.Where(c => !c.ActiveSelf).ToList();
            // Payment must come in the same frame as the landing, so the balance is compared with
            // the hidden coins after each frame.
            Assert.Equal(StartCoins + landed.Count, game.Ui.Coin);
            Assert.All(landed, c => Assert.Equal(Vector3.Zero, c.Transform.Position));
            if (landed.Count > 0)
            {
                Assert.True(game.World.Time.RealTime - realStart >= 0.3 - 0.02, "a flight was shorter than the shortest duration");
            }
        }

        Assert.Equal(StartCoins + flights, game.Ui.Coin);
        Assert.Equal(Number(StartCoins + flights), game.Ui.coinText.Text);
        // The extra second would reveal a payment made after the coins are back.
        game.RunSeconds(1);
        Assert.Equal(StartCoins + flights, game.Ui.Coin);
    }

    [Fact]
    public void A_flight_ends_on_the_target()
    {
        using var game = new GameHost();
        // Equal bounds leave no choice of duration, so the flight takes 0.5 s.
        var manager = AddCoinManager(game, maxCoins: 1, minDuration: 0.5f, maxDuration: 0.5f);
        game.Frame();
        var coin = manager.coinsQueue.Peek();
        manager.AddCoins(1);

        var last = coin.Transform.Position;
        for (var frame = 0; coin.ActiveSelf; frame++)
        {
            Assert.True(frame < 60, "the coin never landed");
            // Stored before the frame runs, because a landing coin is moved to the world origin as
            // it is hidden. The last value is thus one step short of the target: the path is about
            // 9.2 units long, so a linear flight of 0.5 s covers about 0.3 in a sixtieth of a
            // second, within the tolerance of 0.5.
            last = coin.Transform.Position;
            game.Frame();
        }

        Assert.True(Vector3.Distance(last, Counter) < 0.5f, $"last seen at {last}");
        Assert.Equal(1, game.Ui.Coin);
    }

    /// <summary>
    /// Zero and negative amounts launch nothing, and 6 is cut to the pool size of 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(2, 2)]
    [InlineData(6, 3)]
    public void Coins_from_a_point_start_there_and_log_nothing(int amount, int flights)
    {
        using var game = new GameHost();
        var manager = AddCoinManager(game, maxCoins: 3);
        game.Frame();
        game.Host.LogCapture.Clear();
        var point = new Vector3(-1, 3, 2);

        manager.AddCoins(point, amount);

        Assert.Empty(game.Host.LogCapture.Lines);
        var flying = Pool(manager).Where(c => c.ActiveSelf).ToList();
        Assert.Equal(flights, flying.Count);
        Assert.All(flying, c =>
        {
            Assert.InRange(c.Transform.Position.X, point.X - 0.5f, point.X + 0.5f);
            Assert.Equal(point.Y, c.Transform.Position.Y);
        });

        game.RunSeconds(1);
        Assert.Equal(flights, game.Ui.Coin);
        Assert.Equal(3, manager.coinsQueue.Count);
    }

    [Fact]
    public void A_second_call_while_the_pool_is_out_pays_nothing_more()
    {
        using var game = new GameHost();
        var manager = AddCoinManager(game, maxCoins: 3);
        game.Frame();

        manager.AddCoins(3);
        game.Frame();
        // The queue is empty here, so these two are dropped and not held back for later; the total
        // stays 3 until the next call brings it to 5.
        manager.AddCoins(2);
        game.RunSeconds(1);

        Assert.Equal(3, game.Ui.Coin);

        // Once back in the pool the coins fly again.
        manager.AddCoins(2);
        game.RunSeconds(1);
        Assert.Equal(5, game.Ui.Coin);
    }

    private static CoinManager AddCoinManager(GameHost game, int maxCoins, float minDuration = 0.3f, float maxDuration = 0.6f)
    {
        var world = game.World;
        CoinManager manager = null!;
        // The fields are filled inside the build step, so pool size, prefab and pile are in place
        // when the first frame makes the pool.
        world.Build(() =>
        {
            var prefab = GameObject.CreateTemplate("Coin");
            var target = world.CreateObject("CoinCounter");
            target.Transform.Position = Counter;
            var pile = world.CreateObject("CoinPile");
            pile.Transform.Position = Pile;
            manager = world.CreateObject("CoinManager").AddComponent<CoinManager>();
            manager.animatedCoinPrefab = prefab;
            manager.target = target;
            manager.maxCoins = maxCoins;
            manager.minAnimDuration = minDuration;
            manager.maxAnimDuration = maxDuration;
            manager.easeType = Ease.Linear;
            manager.spread = 0.5f;
            manager.collectedCoinPosition = pile;
        });
        return manager;
    }

    /// <summary>
    /// Includes idle and flying coins alike, since both stay under the pile.
    /// </summary>
    private static IEnumerable<GameObject> Pool(CoinManager manager) =>
        manager.collectedCoinPosition.Transform.Children.Select(t => t.GameObject);

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
