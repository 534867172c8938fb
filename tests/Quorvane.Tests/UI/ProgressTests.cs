/*
 * Checks how level, best score, coins and theme pass between the interface, the store and the
 * labels, and that a single interface lives at a time. Most tests seed the store or take its
 * defaults, run one frame so the interface reads it, write a property and then compare the stored
 * value with the texts. The three kinds of write differ: a coin write refreshes its labels, a
 * level write leaves them alone, and a score write touches the best only when it is beaten.
 */
using Quorvane.Engine.Logging;
using Quorvane.Engine.UI;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.UI;

public sealed class ProgressTests
{
    [Fact]
    public void A_first_launch_reads_the_defaults_and_shows_them()
    {
        using var game = new GameHost();
        game.Frame();
        var ui = game.Ui;

        Assert.Equal(1, ui.Level);
        Assert.Equal(0, ui.HighScore);
        Assert.Equal(0, ui.CurentTheme);
        Assert.Equal(0, ui.Coin);
        Assert.Equal("1", ui.curentLevelText.Text);
        // The next-level text is derived as the level plus one; it has no stored value of its own.
        Assert.Equal("2", ui.nextLevelText.Text);
        Assert.Equal("0", ui.bestScoreText.Text);
        Assert.Equal("0", ui.levelCompleteBestScoreText.Text);
        Assert.Equal("0", ui.coinText.Text);
        Assert.Equal("0", ui.levelCompleteCoinText.Text);
        Assert.Empty(game.Host.LogCapture.Errors);
    }

    [Theory]
    [InlineData(25, 25, false)]
    [InlineData(25, 26, true)]
    [InlineData(25, 3, false)]
    [InlineData(0, 1, true)]
    public void A_run_score_becomes_the_best_only_when_it_beats_it(int best, int score, bool beats)
    {
        // The store is filled through the constructor because the interface reads it while
        // starting up; a value set later would not reach the first texts.
        using var game = new GameHost(prepareStore: s => s.SetInt("HighScore", best));
        game.Frame();
        var ui = game.Ui;

        // Marks on the best texts show whether the write touched them at all.
        ui.bestScoreText.Text = "untouched";
        ui.levelCompleteBestScoreText.Text = "untouched";
        ui.Score = score;

        Assert.Equal(score, ui.Score);
        Assert.Equal(score.ToString(), ui.scoreText.Text);
        Assert.Equal(score.ToString(), ui.levelCompleteScoreText.Text);
        var expectedBest = beats ? score : best;
        // The fallback of -1 is a value no row expects, so a key missing from the store cannot
        // pass as a stored 0.
        Assert.Equal(expectedBest, game.Host.Store.GetInt("HighScore", -1));
        var expectedText = beats ? score.ToString() : "untouched";
        Assert.Equal(expectedText, ui.bestScoreText.Text);
        Assert.Equal(expectedText, ui.levelCompleteBestScoreText.Text);
    }

    [Fact]
    public void A_coin_write_stores_the_balance_and_refreshes_both_coin_texts()
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("PlayerCoin", 12));
        game.Frame();
        Assert.Equal("12", game.Ui.coinText.Text);

        game.Ui.Coin = 37;

        Assert.Equal(37, game.Host.Store.GetInt("PlayerCoin", -1));
        Assert.Equal("37", game.Ui.coinText.Text);
        Assert.Equal("37", game.Ui.levelCompleteCoinText.Text);
    }

    [Fact]
    public void A_level_write_stores_it_and_changes_no_text()
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("Level", 4));
        game.Frame();
        // Inactive labels are included so that a text changed on a hidden panel is caught as well.
        var labels = game.World.FindObjectsOfType<Label>(includeInactive: true);
        var before = labels.Select(l => l.Text).ToList();

        game.Ui.Level = 9;

        Assert.Equal(9, game.Host.Store.GetInt("Level", -1));
        Assert.Equal(before, labels.Select(l => l.Text).ToList());
        // The labels still show level 4 and its successor 5, although the store already holds 9.
        Assert.Equal("4", game.Ui.curentLevelText.Text);
        Assert.Equal("5", game.Ui.nextLevelText.Text);
    }

    /// <summary>
    /// This is not a remainder: 11 gives 0, where 11 modulo 6 would give 5. Anything past the last
    /// theme goes to the first, and anything below zero goes to the last, index 5.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(6, 0)]
    [InlineData(11, 0)]
    [InlineData(-1, 5)]
    [InlineData(-7, 5)]
    public void A_theme_write_wraps_into_the_six_themes(int written, int stored)
    {
        using var game = new GameHost();
        game.Frame();
        // The expected values in the rows hold only for six themes, so a changed count fails here
        // first with a clear cause.
        Assert.Equal(6, game.Ui.themes.Length);

        game.Ui.CurentTheme = written;

        Assert.Equal(stored, game.Host.Store.GetInt("CurentTheme", -1));
        Assert.Equal(stored, game.Ui.CurentTheme);
    }

    [Fact]
    public void A_second_interface_made_while_the_first_lives_is_destroyed_at_creation()
    {
        using var game = new GameHost();
        game.Frame();
        var first = game.Ui;

        var newcomer = game.World.CreateObject("UIManager");
        // No frame runs after this call, so the newcomer must be gone by the time AddComponent
        // returns.
        newcomer.AddComponent<UIManager>();

        Assert.False(newcomer.IsAlive);
        Assert.Same(first, UIManager.I);
        Assert.True(first.GameObject.IsAlive);
        Assert.Empty(game.Host.LogCapture.Errors);
    }

    [Fact]
    public void Asking_for_the_interface_when_none_lives_logs_an_error_and_yields_none()
    {
        using var game = new GameHost();
        game.Frame();
        // Destroyed immediately and without a frame, so nothing has a chance to build another
        // interface before the check.
        game.World.DestroyImmediate(game.Ui.GameObject);

        Assert.Null(UIManager.I);
        Assert.Equal(1, game.Host.LogCapture.Count(LogLevel.Error, "UIManager is null"));
    }
}
