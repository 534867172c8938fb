using System.Numerics;
using Quorvane.Ads;
using Quorvane.Content;
using Quorvane.Tests.Support;
using Quorvane.UI;
using Timer = Quorvane.UI.Timer;

namespace Quorvane.Tests.UI;

public sealed class RevivePanelTests
{
    /// <summary>Frames of 1/60 s from a loss to the game-over panel (0.75 s).</summary>
    private const int FramesToPanel = 45;

    [Fact]
    public void The_restart_control_appears_when_the_five_second_fill_completes()
    {
        using var game = new GameHost();
        game.Frame();
        var over = GameOverPanelOf(game);
        game.LoseRun();
        game.RunFrames(FramesToPanel);
        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));
        Assert.False(over.restartButton.ActiveSelf);
        Assert.InRange(over.timerButton.FillAmount, 0f, 0.01f);

        game.RunSeconds(2.5f);
        Assert.Equal(0.5f, over.timerButton.FillAmount, 2);
        Assert.False(over.restartButton.ActiveSelf);

        var frames = 0;
        while (!over.restartButton.ActiveSelf && frames < 400)
        {
            Assert.False(over.reviveButton_Aim.IsPlaying);
            Assert.True(over.timerButton.FillAmount < 1f);
            game.Frame();
            frames++;
        }

        Assert.InRange(150 + frames, 299, 301);
        Assert.Equal(1f, over.timerButton.FillAmount);
        Assert.True(over.reviveButton_Aim.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_paid_revive_closes_the_panel_and_drops_the_ball_from_higher_in_power_mode(bool paidAtThePress)
    {
        using var game = new GameHost();
        game.Frame();
        var ads = ADSManager.I;
        if (paidAtThePress)
        {
            ads.UseSources(null, () => ads.isRewarded = true);
        }

        game.LoseRun();
        var ball = game.Ball;
        var lostAt = ball.Transform.Position;
        game.RunFrames(FramesToPanel);
        game.RunSeconds(2);
        Assert.False(game.Tower.inputStatus);
        Assert.False(ball.renderer.Enabled);

        game.Click(SceneNames.ReviveButton);
        if (!paidAtThePress)
        {
            game.RunFrames(10);
            Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));
            ads.isRewarded = true;
            game.Frame();
        }

        Assert.False(game.PanelShown(DisplayPanel.GameOverPanel));
        Assert.True(ball.renderer.Enabled);
        Assert.Equal(lostAt.Y + 5, ball.Transform.Position.Y, 3);
        Assert.True(game.Tower.inputStatus);
        Assert.True(ball.rb.IsKinematic);
        game.RunSeconds(0.9f);
        Assert.True(ball.rb.IsKinematic);
        Assert.False(ball.isPowerOn);

        game.RunSeconds(0.15f);
        Assert.False(ball.rb.IsKinematic);
        Assert.True(ball.isPowerOn);
        Assert.Equal(1, game.Ui.Level);

        var turned = game.Tower.Transform.Rotation;
        game.Drag(300, 700);
        Assert.NotEqual(turned, game.Tower.Transform.Rotation);
    }

    [Fact]
    public void Without_an_ad_source_a_revive_press_changes_nothing()
    {
        using var game = new GameHost();
        game.Frame();
        var over = GameOverPanelOf(game);
        game.LoseRun();
        var ball = game.Ball;
        var lostAt = ball.Transform.Position;
        game.RunFrames(FramesToPanel);
        game.RunSeconds(1);

        game.Click(SceneNames.ReviveButton);
        game.RunSeconds(2);

        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));
        Assert.False(ball.renderer.Enabled);
        Assert.True(ball.rb.IsKinematic);
        Assert.Equal(lostAt, ball.Transform.Position);
        Assert.False(game.Tower.inputStatus);
        game.RunSeconds(2.1f);
        Assert.True(over.restartButton.ActiveSelf);
    }

    [Fact]
    public void A_second_loss_after_a_revive_starts_a_fresh_countdown()
    {
        using var game = new GameHost();
        game.Frame();
        var over = GameOverPanelOf(game);
        var ads = ADSManager.I;
        ads.UseSources(null, () => ads.isRewarded = true);
        game.LoseRun();
        game.RunFrames(FramesToPanel);
        game.RunSeconds(2);
        game.Click(SceneNames.ReviveButton);

        // The first fill runs on to its end on the hidden panel.
        game.RunSeconds(4);
        Assert.True(over.restartButton.ActiveSelf);
        game.LoseRun();
        game.RunFrames(FramesToPanel);

        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));
        Assert.False(over.restartButton.ActiveSelf);
        Assert.InRange(over.timerButton.FillAmount, 0f, 0.01f);
        game.RunSeconds(4.9f);
        Assert.False(over.restartButton.ActiveSelf);
        game.RunSeconds(0.15f);
        Assert.True(over.restartButton.ActiveSelf);
    }

    [Fact]
    public void A_countdown_of_no_length_ends_at_once_without_reporting()
    {
        using var game = new GameHost();
        game.Frame();
        var timer = game.World.CreateObject("Countdown").AddComponent<Timer>();
        timer._duration = 0;
        var reports = new List<string>();
        var ended = 0;

        timer.StartCoroutine(timer.CalculateTimer(t => reports.Add("text " + t), a => reports.Add("amount " + a), () => ended++));

        Assert.Equal(1, ended);
        Assert.Empty(reports);
    }

    [Theory]
    [InlineData(3f, "3")]
    [InlineData(4.2f, "5")]
    [InlineData(0.5f, "1")]
    public void A_countdown_reports_whole_seconds_up_and_the_share_left_down_to_its_end(float duration, string first)
    {
        using var game = new GameHost();
        game.Frame();
        var timer = game.World.CreateObject("Countdown").AddComponent<Timer>();
        timer._duration = duration;
        var texts = new List<string>();
        var amounts = new List<float>();
        var ended = 0;

        timer.StartCoroutine(timer.CalculateTimer(texts.Add, amounts.Add, () => ended++));
        Assert.Equal(first, texts[0]);
        Assert.Equal(1f, amounts[0]);
        game.RunSeconds(duration + 0.1f);

        Assert.Equal(1, ended);
        Assert.Equal("1", texts[^1]);
        Assert.DoesNotContain("0", texts);
        Assert.Equal(texts.Count, amounts.Count);
        Assert.All(amounts, a => Assert.InRange(a, 0f, 1f));
        Assert.Equal(amounts.OrderByDescending(a => a), amounts);
        Assert.InRange(texts.Count, MathF.Floor(duration * 60) - 1, MathF.Ceiling(duration * 60) + 1);
    }

    [Fact]
    public void A_stopped_countdown_never_ends()
    {
        using var game = new GameHost();
        game.Frame();
        var timer = game.World.CreateObject("Countdown").AddComponent<Timer>();
        timer._duration = 2;
        var texts = new List<string>();
        var ended = 0;
        timer.StartCoroutine(timer.CalculateTimer(texts.Add, _ => { }, () => ended++));
        game.RunSeconds(0.5f);

        timer.StopTimer();
        var reported = texts.Count;
        game.RunSeconds(2);

        Assert.Equal(reported, texts.Count);
        Assert.Equal(0, ended);
    }

    private static GameOverPanel GameOverPanelOf(GameHost game) =>
        game.Ui.GetPanel(DisplayPanel.GameOverPanel).GetComponent<GameOverPanel>()!;
}
