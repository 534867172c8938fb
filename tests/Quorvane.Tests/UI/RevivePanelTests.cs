/*
 * Follows a lost run through the game-over panel: the five-second fill that brings up the restart
 * control, the rewarded video that revives the ball, and the cases where no revival may happen.
 * The usual path is a loss, FramesToPanel frames, a press on the revive button, the length of the
 * video and then closing the ad. Tests with ads use AdGame and call AnswerShipped before the loss;
 * the others use a plain GameHost. The last tests run the Timer sequence alone, on an object of
 * its own.
 */
using System.Numerics;
using Quorvane.Ads;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Sandbox;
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
        // Half of the five seconds has passed, so the fill stands at a half.
        Assert.Equal(0.5f, over.timerButton.FillAmount, 2);
        Assert.False(over.restartButton.ActiveSelf);

        var frames = 0;
        // The limit of 400 frames ends the loop if the control does not appear; the range check
        // after it then fails.
        while (!over.restartButton.ActiveSelf && frames < 400)
        {
            Assert.False(over.reviveButton_Aim.IsPlaying);
            Assert.True(over.timerButton.FillAmount < 1f);
            game.Frame();
            frames++;
        }

        // The 2.5 s already run are 150 frames, and the whole five seconds are 300, with one frame
        // of tolerance either way.
        Assert.InRange(150 + frames, 299, 301);
        Assert.Equal(1f, over.timerButton.FillAmount);
        Assert.True(over.reviveButton_Aim.IsPlaying);
    }

    /// <summary>
    /// The press comes 2 s into the fill, so the video ends roughly 3 s or 5 s into it. The second
    /// row therefore puts the reward close to the moment the fill completes.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(3.0)]
    public void A_video_watched_to_its_end_revives_the_ball_higher_in_power_mode(double countdown)
    {
        using var ads = new AdGame(new AdSandboxSettings { RewardedCountdown = countdown });
        var game = ads.Game;
        game.Frame();
        ads.AnswerShipped();
        game.LoseRun();
        var ball = game.Ball;
        var lostAt = ball.Transform.Position;
        game.RunFrames(FramesToPanel);
        game.RunSeconds(2);
        Assert.False(game.Tower.inputStatus);
        Assert.False(ball.renderer.Enabled);

        game.Click(SceneNames.ReviveButton);
        Assert.True(ads.AdOnScreen);
        Assert.Equal("Admob / Rewarded video", ads.Card);
        // Stops 0.2 s short of the video's end to show that the reward is not paid early.
        game.RunSeconds((float)countdown - 0.2f);
        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));

        // Paid in the frame after the video ends, beneath the ad still on screen.
        Assert.True(game.RunUntil(() => !game.PanelShown(DisplayPanel.GameOverPanel), maxFrames: 30));
        Assert.True(ads.AdOnScreen);
        Assert.True(ball.renderer.Enabled);
        // The ball returns 5 units above the place where it was lost.
        Assert.Equal(lostAt.Y + 5, ball.Transform.Position.Y, 3);
        Assert.True(game.Tower.inputStatus);
        Assert.True(ball.rb.IsKinematic);
        // The revived ball is held still for about a second: at 0.9 s it is still kinematic and
        // without power, and by 1.05 s it has been released with power on.
        game.RunSeconds(0.9f);
        Assert.True(ball.rb.IsKinematic);
        Assert.False(ball.isPowerOn);

        game.RunSeconds(0.15f);
        Assert.False(ball.rb.IsKinematic);
        Assert.True(ball.isPowerOn);
        Assert.Equal(1, game.Ui.Level);

        // The ad takes every press until it is closed; then the tower turns again.
        var turned = game.Tower.Transform.Rotation;
        game.Drag(300, 700);
        // Tower input is already enabled at this point, so an unchanged rotation shows that the ad
        // takes the drag. The same drag after closing must turn the tower.
        Assert.Equal(turned, game.Tower.Transform.Rotation);
        ads.CloseAd();
        Assert.False(ads.AdOnScreen);
        game.Drag(300, 700);
        Assert.NotEqual(turned, game.Tower.Transform.Rotation);
    }

    [Fact]
    public void A_revived_run_lost_again_gets_its_own_panel_three_quarters_of_a_second_later()
    {
        using var ads = new AdGame(new AdSandboxSettings { RewardedCountdown = 1.0 });
        var game = ads.Game;
        game.Frame();
        ads.AnswerShipped();
        game.LoseRun();
        game.RunFrames(FramesToPanel);
        game.Click(SceneNames.ReviveButton);
        Assert.True(game.RunUntil(() => !game.PanelShown(DisplayPanel.GameOverPanel), maxFrames: 120));
        ads.CloseAd();
        game.RunSeconds(1.5f);

        // Set just before the loss because the percentage text is written during it: 0.63 reads as
        // "Completed 63%".
        game.Ui.progressFilImaeg.FillAmount = 0.63f;
        game.LoseRun();
        Assert.Equal("Completed 63%", game.Ui.gameOverPercentangeText.Text);
        // After 43 frames the panel must still be hidden and after 45 it must be up, so a delay
        // left over from the first loss would show here.
        game.RunFrames(FramesToPanel - 2);
        Assert.False(game.PanelShown(DisplayPanel.GameOverPanel));
        game.RunFrames(2);
        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));
        Assert.False(game.PanelShown(DisplayPanel.LevelCompletePanel));
    }

    [Fact]
    public void A_video_closed_early_earns_nothing_and_the_countdown_goes_on()
    {
        using var ads = new AdGame();
        var game = ads.Game;
        game.Frame();
        ads.AnswerShipped();
        var over = GameOverPanelOf(game);
        game.LoseRun();
        game.RunFrames(FramesToPanel);
        game.Click(SceneNames.ReviveButton);
        game.RunSeconds(2);
        ads.CloseAd();
        // With the 2 s under the ad this makes 6 s, more than the five-second fill, so the restart
        // control shows that the fill was not stopped by the ad.
        game.RunSeconds(4);

        Assert.False(ads.AdOnScreen);
        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));
        Assert.False(game.Ball.renderer.Enabled);
        Assert.True(over.restartButton.ActiveSelf);
    }

    [Theory]
    [InlineData("the ball is gone")]
    [InlineData("the game-over panel is closed")]
    public void A_reward_that_lands_after_the_attempt_moved_on_revives_nothing(string why)
    {
        using var ads = new AdGame();
        var game = ads.Game;
        game.Frame();
        ads.AnswerShipped();
        game.LoseRun();
        game.RunFrames(FramesToPanel);
        var ball = game.Ball;
        var lostAt = ball.Transform.Position;
        game.Click(SceneNames.ReviveButton);
        // Both branches act after the press and before the reward, so the reward arrives to find
        // the ball destroyed or the panel closed. The same text ends the expected log line.
        if (why == "the ball is gone")
        {
            game.World.Destroy(ball.GameObject);
        }
        else
        {
            game.Ui.OnePanelOFF(DisplayPanel.GameOverPanel);
        }

        game.RunSeconds(5.3f);
        Assert.Contains(game.Host.LogCapture.Lines, l => l.Message == "Revive skipped: " + why);
        Assert.False(game.Tower.inputStatus);
        // A destroyed ball has no position to compare, so this check applies only to the
        // closed-panel case.
        if (GameObject.Alive(ball))
        {
            Assert.Equal(lostAt, ball.Transform.Position);
        }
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
        // The waits add up to 5.1 s since the panel appeared, so the control is due only if the
        // press neither paused nor restarted the fill.
        game.RunSeconds(2.1f);
        Assert.True(over.restartButton.ActiveSelf);
    }

    [Fact]
    public void A_second_loss_after_a_revive_starts_a_fresh_countdown()
    {
        using var ads = new AdGame();
        var game = ads.Game;
        game.Frame();
        var over = GameOverPanelOf(game);
        ads.AnswerShipped();
        game.LoseRun();
        game.RunFrames(FramesToPanel);
        game.Click(SceneNames.ReviveButton);

        // Revived as the video ends; the first fill runs on to its end on the hidden panel.
        game.RunSeconds(5.2f);
        ads.CloseAd();
        Assert.False(game.PanelShown(DisplayPanel.GameOverPanel));
        // The restart control is left active by the first fill, so the next loss has to hide it
        // and reset the fill; otherwise the new panel would open with both already complete.
        Assert.True(over.restartButton.ActiveSelf);
        game.LoseRun();
        game.RunFrames(FramesToPanel);

        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));
        Assert.False(over.restartButton.ActiveSelf);
        Assert.InRange(over.timerButton.FillAmount, 0f, 0.01f);
        // Checks at 4.9 s and 5.05 s enclose the five seconds, measured from the second panel and
        // not from the first.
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

        // StartCoroutine runs the sequence up to its first pause at once, so with no duration the
        // end is reported before any frame, and neither of the other callbacks is called.
        timer.StartCoroutine(timer.CalculateTimer(t => reports.Add("text " + t), a => reports.Add("amount " + a), () => ended++));

        Assert.Equal(1, ended);
        Assert.Empty(reports);
    }

    /// <summary>
    /// Remaining seconds are rounded up, so 4.2 starts at "5" and 0.5 at "1", while the amount
    /// starts at 1 whatever the duration.
    /// </summary>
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
        // Rounding up keeps the text at "1" through the last second; the end is announced by its
        // own callback and not by a "0".
        Assert.Equal("1", texts[^1]);
        Assert.DoesNotContain("0", texts);
        Assert.Equal(texts.Count, amounts.Count);
        Assert.All(amounts, a => Assert.InRange(a, 0f, 1f));
        // Sorting the amounts in descending order must change nothing, which means the share left
        // does not rise at any step.
        Assert.Equal(amounts.OrderByDescending(a => a), amounts);
        // There is about one report per frame: 3 s gives 180, accepted from 179 to 181.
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
        // Two more seconds carry the clock past the original 2 s end, so a countdown that was
        // still alive would have both reported and ended.
        game.RunSeconds(2);

        Assert.Equal(reported, texts.Count);
        Assert.Equal(0, ended);
    }

    /// <summary>
    /// Works while the panel is still hidden, which lets tests fetch it before the loss that opens
    /// it.
    /// </summary>
    private static GameOverPanel GameOverPanelOf(GameHost game) =>
        game.Ui.GetPanel(DisplayPanel.GameOverPanel).GetComponent<GameOverPanel>()!;
}
