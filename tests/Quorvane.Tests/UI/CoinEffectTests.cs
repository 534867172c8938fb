/*
 * Follows the coin effect after a level is completed: the panel appears, ten coins spread while
 * the score counts up, they pause, fly to the counter, and the counter then shows the payment. The
 * ten coins enter the balance at the goal; only the labels wait for the landing, and
 * LevelCoinsPending stays true until then. Tests call FinishLevel first and step frame by frame
 * from there, checking labels, positions, sounds and timing. Others leave midway to show that the
 * level is still paid once.
 */
using System.Numerics;
using Quorvane.Content;
using Quorvane.Content.Sounds;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.UI;

public sealed class CoinEffectTests
{
    /// <summary>
    /// A balance other than zero shows that the payment is added to what was stored; the literals
    /// "35" and "45" below depend on it.
    /// </summary>
    private const int StartCoins = 35;

    /// <summary>
    /// A step is the score divided by ten in whole numbers: 47 gives 4, so the label runs 4, 8 up
    /// to 40 and then jumps to the exact 47. A score of 7 gives steps of 0, and only the last frame
    /// shows it.
    /// </summary>
    [Theory]
    [InlineData(47, "4 8 12 16 20 24 28 32 36 40", "47")]
    [InlineData(7, "0 0 0 0 0 0 0 0 0 0", "7")]
    [InlineData(0, "0 0 0 0 0 0 0 0 0 0", "0")]
    [InlineData(1234, "123 246 369 492 615 738 861 984 1107 1230", "1234")]
    public void The_score_counts_up_in_ten_steps_and_the_level_always_pays_ten(int score, string steps, string exact)
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("PlayerCoin", StartCoins));
        game.FinishLevel();
        // FinishLevel returns before the panel appears, so the score set here is the one the
        // count-up uses.
        game.Ui.Score = score;

        Assert.True(game.RunUntil(() => game.PanelShown(DisplayPanel.LevelCompletePanel), maxFrames: 60));
        // The frame that shows the panel already carries the first step, so this entry plus ten
        // more frames makes ten steps and the exact score.
        var shown = new List<string> { game.Ui.scoreText.Text };
        for (var i = 0; i < 10; i++)
        {
            game.Frame();
            shown.Add(game.Ui.scoreText.Text);
        }

        Assert.Equal(steps.Split(' ').Append(exact), shown);

        // Stored with the level at the goal; the counters wait for the coins to land.
        Assert.Equal(StartCoins + 10, game.Ui.Coin);
        Assert.Equal("35", game.Ui.coinText.Text);
        Assert.Equal("35", game.Ui.levelCompleteCoinText.Text);

        Assert.True(game.RunUntil(() => !game.Ui.LevelCoinsPending, maxFrames: 200));
        Assert.Equal(exact, game.Ui.scoreText.Text);
        Assert.Equal(StartCoins + 10, game.Ui.Coin);
        Assert.Equal("45", game.Ui.coinText.Text);
        Assert.Equal("45", game.Ui.levelCompleteCoinText.Text);
        Assert.All(Coins(game), c => Assert.False(c.ActiveSelf));

        // Nothing more is paid while the panel stays up.
        game.RunSeconds(3);
        Assert.Equal(StartCoins + 10, game.Ui.Coin);
    }

    [Fact]
    public void The_spread_coins_never_cover_a_number_and_a_plus_ten_rises_from_the_counter_when_they_land()
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("PlayerCoin", StartCoins));
        game.FinishLevel();
        game.Ui.Score = 47;
        Assert.True(game.RunUntil(() => game.PanelShown(DisplayPanel.LevelCompletePanel), maxFrames: 60));
        var ui = game.Ui;
        var numbers = new[] { ui.scoreText, ui.levelCompleteScoreText, ui.levelCompleteBestScoreText, ui.levelCompleteCoinText, ui.levelCompleteHaderText };

        // Through the spread and the pause before the flight.
        for (var frame = 0; frame < 40; frame++)
        {
            game.Frame();
            foreach (var coin in Coins(game).Where(c => c.ActiveSelf))
            {
                var c = RectOf(coin);
                foreach (var label in numbers)
                {
                    Assert.False(Overlap(c, RectOf(label.GameObject)), $"frame {frame}: {coin.Name} covers {label.GameObject.Name}");
                }
            }
        }

        // The count-up is not under the panel's dim.
        var dim = game.World.FindObjectsOfType<Image>().First(i => i.GameObject.Name == "Dim" && i.GameObject.Transform.Parent!.GameObject.Name == SceneNames.LevelCompletePanel);
        Assert.False(Overlap(RectOf(dim.GameObject), RectOf(ui.scoreText.GameObject)));

        Assert.False(ui.coinGainText!.GameObject.ActiveInHierarchy);
        Assert.True(game.RunUntil(() => !ui.LevelCoinsPending, maxFrames: 200));
        Assert.True(ui.coinGainText.GameObject.ActiveInHierarchy);
        Assert.Equal("+10", ui.coinGainText.Text);
        Assert.Equal(1f, ui.coinGainText.Alpha, 2);
        game.RunSeconds(1.2f);
        Assert.False(ui.coinGainText.GameObject.ActiveInHierarchy);
    }

    private static UiRect RectOf(GameObject o) => o.GetComponent<RectTransform>()!.GetCanvasRect();

    private static bool Overlap(UiRect a, UiRect b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_effect_runs_its_frames_and_real_time_waits_whatever_the_time_scale(float timeScale)
    {
        using var game = new GameHost();
        var goalTime = game.FinishLevel();
        // Set only after the goal, because the ball has to fall in normal time. At scale 0 a wait
        // in scaled time would never end, so finishing at all shows that the effect runs on real
        // time.
        game.World.Time.TimeScale = timeScale;
        game.Ui.Score = 47;
        var coinClip = SoundBank.Get(SoundKind.Coin);
        game.Audio.Clear();

        var frames = new List<FrameRecord>();
        // The frame that ends the wait is still recorded, so the last record is the one in which
        // the counter is credited. The cap of 400 keeps a stuck effect from looping forever.
        while (game.Ui.LevelCoinsPending && frames.Count < 400)
        {
            game.Frame();
            var now = game.World.Time.FrameCount;
            frames.Add(new FrameRecord(
                game.World.Time.RealTime,
                game.PanelShown(DisplayPanel.LevelCompletePanel),
                Coins(game).Count(c => c.ActiveSelf),
                game.Ui.scoreText.Text,
                game.Audio.Played.Count(p => p.Clip == coinClip && p.Frame == now),
                int.Parse(game.Ui.coinText.Text)));
        }

        // The panel and the first spread coin come 0.75 s of real time after the goal.
        var panel = frames.FindIndex(f => f.Panel);
        Assert.Equal(FirstAtOrAfter(frames, goalTime + 0.75), panel);
        Assert.Equal(1, frames[panel].ActiveCoins);

        // One coin spreads per frame; the exact score follows in the next frame.
        for (var k = 0; k < 10; k++)
        {
            Assert.Equal(k + 1, frames[panel + k].ActiveCoins);
            Assert.Equal(((k + 1) * 4).ToString(), frames[panel + k].Text);
        }

        // Steps occupy records panel to panel + 9, so the exact score is in panel + 10, and the
        // next wait is measured from that frame.
        var exact = panel + 10;
        Assert.Equal("47", frames[exact].Text);

        // 0.65 s later, one launch with its coin sound per frame for ten frames.
        var launch = FirstAtOrAfter(frames, frames[exact].RealTime + 0.65);
        Assert.Equal(launch, frames.FindIndex(f => f.CoinSounds > 0));
        Assert.All(frames.Skip(launch).Take(10), f => Assert.Equal(1, f.CoinSounds));
        Assert.Equal(10, frames.Sum(f => f.CoinSounds));

        // 0.5 s after the launches the counter shows the ten coins, all at once.
        var credit = FirstAtOrAfter(frames, frames[launch + 10].RealTime + 0.5);
        Assert.Equal(credit, frames.Count - 1);
        Assert.All(frames.Take(credit), f => Assert.Equal(0, f.Coin));
        Assert.Equal(10, frames[credit].Coin);
        Assert.Equal(0, frames[credit].ActiveCoins);
    }

    [Fact]
    public void The_coins_spread_to_their_places_then_land_on_the_counter()
    {
        using var game = new GameHost();
        game.FinishLevel();
        Assert.True(game.RunUntil(() => game.PanelShown(DisplayPanel.LevelCompletePanel), maxFrames: 60));
        var coins = Coins(game).Select(c => c.GetComponent<RectTransform>()!).ToArray();

        // Spread and settled before the first launch.
        var coinClip = SoundBank.Get(SoundKind.Coin);
        Assert.True(game.RunUntil(() => game.Audio.TimesPlayed(coinClip) > 0, maxFrames: 120));
        // Starts at 1 because the wait above ends in the frame of the first launch, when coin 0
        // may already have left its place.
        for (var k = 1; k < 10; k++)
        {
            Assert.Equal(game.Ui.coinRandomPos[k], coins[k].AnchoredPosition);
        }

        // Just before they are paid and hidden, every coin sits on the coin counter.
        var counter = RectTransform.CanvasRectOf(game.Ui.target.Transform).Center;
        var pending = true;
        for (var frame = 0; pending; frame++)
        {
            Assert.True(frame < 300, "the coins were never paid");
            // Centres are taken before the frame runs, because the frame that clears
            // LevelCoinsPending also hides the coins. The last set taken therefore shows where
            // they were just before payment.
            var centres = coins.Select(c => c.GetCanvasRect().Center).ToArray();
            game.Frame();
            pending = game.Ui.LevelCoinsPending;
            if (!pending)
            {
                Assert.All(centres, c => Assert.True(Vector2.Distance(c, counter) < 1f, $"coin at {c}, counter at {counter}"));
            }
        }
    }

    [Theory]
    [InlineData(0.4, false)] // still waiting for the panel
    [InlineData(0.8, true)] // coins spreading
    [InlineData(1.2, true)] // the 0.65 s pause
    [InlineData(1.65, true)] // coins flying
    [InlineData(2.0, true)] // the last 0.5 s
    [InlineData(3.0, true)] // already paid
    public void A_restart_at_any_moment_after_the_goal_pays_the_level_exactly_once(double secondsAfterGoal, bool panelUp)
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("PlayerCoin", StartCoins));
        var goalTime = game.FinishLevel();
        Assert.True(game.RunUntil(() => game.World.Time.RealTime >= goalTime + secondsAfterGoal - 1e-6, maxFrames: 400));
        var oldUi = game.Ui;

        Assert.Equal(panelUp, game.PanelShown(DisplayPanel.LevelCompletePanel));
        if (panelUp)
        {
            game.Click(SceneNames.NextLevelButton);
        }
        else
        {
            // At 0.4 s the panel, due at 0.75 s, is not up and its next-level button cannot be
            // pressed, so the restart is called directly and given a frame to take effect.
            game.Ui.RestartButton();
            game.Frame();
        }

        // A different UIManager proves that the scene was rebuilt, so the balance below is not
        // just the old interface's value.
        Assert.NotSame(oldUi, game.Ui);
        Assert.Equal(StartCoins + 10, game.Ui.Coin);
        Assert.Equal("45", game.Ui.coinText.Text);

        // The next attempt pays nothing more on its own.
        game.RunSeconds(4);
        Assert.Equal(StartCoins + 10, game.Host.Store.GetInt("PlayerCoin", 0));
    }

    [Fact]
    public void Leaving_for_another_scene_during_the_effect_still_pays_once()
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("PlayerCoin", StartCoins));
        var goalTime = game.FinishLevel();
        // At 1.2 s the coins have spread but not launched, so the scene changes while the counter
        // is still waiting for them.
        Assert.True(game.RunUntil(() => game.World.Time.RealTime >= goalTime + 1.2, maxFrames: 200));

        game.World.Scenes.LoadScene(1);
        game.RunSeconds(3);

        Assert.Equal(1, game.World.Scenes.ActiveScene.BuildIndex);
        // Read from the store, so the check does not depend on an interface existing in the new
        // scene.
        Assert.Equal(StartCoins + 10, game.Host.Store.GetInt("PlayerCoin", 0));
    }

    /// <summary>
    /// Takes the first ten children of the holder, active or not, in child order; index k therefore
    /// matches entry k of coinRandomPos.
    /// </summary>
    private static List<GameObject> Coins(GameHost game)
    {
        var holder = game.Ui.parentObj.Transform;
        var list = new List<GameObject>();
        for (var k = 0; k < 10; k++)
        {
            list.Add(holder.GetChild(k).GameObject);
        }

        return list;
    }

    /// <summary>
    /// The slack of 1e-6 keeps a frame that falls on the deadline from being missed through
    /// rounding. Returns -1 when no frame is late enough.
    /// </summary>
    private static int FirstAtOrAfter(List<FrameRecord> frames, double realTime) =>
        frames.FindIndex(f => f.RealTime >= realTime - 1e-6);

    /// <summary>
    /// State after one frame. Text is the score label and Coin the number shown by the counter,
    /// which lags behind the balance in Ui.Coin.
    /// </summary>
    private readonly record struct FrameRecord(double RealTime, bool Panel, int ActiveCoins, string Text, int CoinSounds, int Coin);
}
