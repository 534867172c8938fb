/*
 * Plays whole runs through a GameHost and checks what the interface shows on the way: the level
 * bar, the progress bar, the panels, and the sounds, stored values and reloads around a loss or a
 * win. Each test builds its own host and steps at least one frame before it reads the interface or
 * acts on it. LoseRun and ReachGoal then end the run, and the test counts frames from there,
 * because the result panel follows only after a wait. A restart loads the scene again with a new
 * interface object, so game.Ui has to be read afresh after it.
 */
using System.Numerics;
using Quorvane.Ads;
using Quorvane.Audio;
using Quorvane.Content;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.UI;

public sealed class RunFlowTests
{
    /// <summary>Frames of 1/60 s before a 0.75 s real-time wait has run out.</summary>
    private const int FramesBeforePanel = 44;

    [Theory]
    [InlineData(1, "1", "2")]
    [InlineData(7, "7", "8")]
    [InlineData(41, "41", "42")]
    public void The_level_bar_shows_the_stored_level_and_the_next(int level, string current, string next)
    {
        // The level has to be in the store before the scene loads, so it goes in through
        // prepareStore rather than after construction.
        using var game = new GameHost(prepareStore: s => s.SetInt("Level", level));
        game.Frame();

        Assert.Equal(current, game.Ui.curentLevelText.Text);
        Assert.Equal(next, game.Ui.nextLevelText.Text);
    }

    /// <summary>
    /// The rows give the share of the way down, a shift in z and the expected fill. Half way down
    /// with a shift of 4 still fills 0.5, and a ball held above its start, at -0.3, is clamped to 0
    /// instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0f, 0.25f)]
    [InlineData(0.5f, 4f, 0.5f)]
    [InlineData(0.9f, -1f, 0.9f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-0.3f, 0f, 0f)]
    public void The_progress_bar_fills_with_the_way_down_to_the_goal(float wayDown, float sideways, float fill)
    {
        using var game = new GameHost();
        game.Frame();
        Assert.Equal(0f, game.Ui.progressFilImaeg.FillAmount);
        var start = game.Ball.Transform.Position;
        var goal = game.Tower.GetEndPosition();

        // The depth is measured in the x-y plane: a move toward or away from the camera changes nothing.
        Hold(game, new Vector3(start.X, start.Y + (goal.Y - start.Y) * wayDown, start.Z + sideways));
        // The bar follows the ball only when a frame runs, so the fill is read after this step.
        game.Frame();

        Assert.Equal(fill, game.Ui.progressFilImaeg.FillAmount, 3);
    }

    /// <summary>
    /// Start and goal coincide in the x-y plane here, so the distance the fill is measured against
    /// is zero. The bar must stay at 0 both at the goal and after the ball is moved 8 units above
    /// it.
    /// </summary>
    [Fact]
    public void A_ball_registered_at_the_goal_leaves_the_bar_empty()
    {
        using var game = new GameHost();
        game.Frame();
        var goal = game.Tower.GetEndPosition();
        Hold(game, new Vector3(goal.X, goal.Y, 1.95f));
        // Registering the ball again takes its present position as the start, which is why it is
        // held at the goal first.
        game.Ui.SetLevelData(game.Ball.GameObject);
        game.RunFrames(3);
        Assert.Equal(0f, game.Ui.progressFilImaeg.FillAmount);

        Hold(game, new Vector3(goal.X, goal.Y + 8, 1.95f));
        game.RunFrames(3);

        Assert.Equal(0f, game.Ui.progressFilImaeg.FillAmount);
    }

    /// <summary>
    /// The share is cut, not rounded: 0.999 is 99.9 percent and shows 99, and 0.427 shows 42. Only
    /// a full bar may read 100.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "Completed 99%")]
    [InlineData(0.427f, "Completed 42%")]
    [InlineData(0.5f, "Completed 50%")]
    [InlineData(1f, "Completed 100%")]
    public void A_loss_shows_the_completed_share_truncated(float fill, string shown)
    {
        using var game = new GameHost();
        game.RunFrames(3);

        // The fill is written by hand and the run lost with no frame between, since a frame would
        // compute the fill again from the ball's position.
        game.Ui.progressFilImaeg.FillAmount = fill;
        game.LoseRun();

        Assert.Equal(shown, game.Ui.gameOverPercentangeText.Text);
    }

    /// <summary>
    /// A time scale of 0 stops game time, so that row passes only if the wait before the panel
    /// counts real time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_loss_sounds_and_shows_the_share_at_once_and_the_panel_after_three_quarters_of_a_real_second(float timeScale)
    {
        using var game = new GameHost();
        game.Frame();
        var gameOverClip = SoundManager.I.sounds[(int)SoundType.GameOverSound];
        game.World.Time.TimeScale = timeScale;

        game.LoseRun();

        // The clip is counted twice within the one losing call, before any further frame has run.
        Assert.Equal(2, game.Audio.TimesPlayed(gameOverClip));
        Assert.Equal("Completed 0%", game.Ui.gameOverPercentangeText.Text);
        game.RunFrames(FramesBeforePanel);
        Assert.False(game.PanelShown(DisplayPanel.GameOverPanel));
        // Home is still up because this run was lost without being started; the game over panel
        // replaces it when the wait ends.
        Assert.True(game.PanelShown(DisplayPanel.HomePanel));

        game.Frame();

        AssertOnlyPanel(game, DisplayPanel.GameOverPanel);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Reaching_the_goal_stores_the_next_level_at_once_and_shows_the_panel_after_three_quarters_of_a_real_second(float timeScale)
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("Level", 7));
        game.Frame();
        // The first coin under parentObj serves as the sign that the coin display has begun: it is
        // inactive through the wait and active together with the panel.
        var firstCoin = game.Ui.parentObj.Transform.GetChild(0).GameObject;

        game.ReachGoal();
        // The scale changes only after the goal has fired, because ReachGoal needs the ball to
        // fall through running frames.
        game.World.Time.TimeScale = timeScale;

        Assert.Equal("Level 7\n Completed", game.Ui.levelCompleteHaderText.Text);
        // The fallback of -1 tells a missing key from a stored value. Both keys already hold 8
        // while the level bar keeps showing 7 and 8, and it still shows 7 once the panel is up.
        Assert.Equal(8, game.Host.Store.GetInt("Level", -1));
        Assert.Equal(8, game.Host.Store.GetInt("stage", -1));
        Assert.Equal("7", game.Ui.curentLevelText.Text);
        Assert.Equal("8", game.Ui.nextLevelText.Text);
        Assert.True(game.Audio.WasPlayed(SoundManager.I.sounds[(int)SoundType.LevelCompleteSound]));
        game.RunFrames(FramesBeforePanel);
        Assert.False(game.PanelShown(DisplayPanel.LevelCompletePanel));
        Assert.False(firstCoin.ActiveSelf);

        game.Frame();

        AssertOnlyPanel(game, DisplayPanel.LevelCompletePanel);
        Assert.True(firstCoin.ActiveSelf);
        Assert.Equal("7", game.Ui.curentLevelText.Text);
    }

    /// <summary>
    /// A win keeps its reward through the reload, 10 coins and level 2, while a loss comes back
    /// with 0 coins on level 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 10, 2)]
    public void A_restart_during_the_wait_loads_the_scene_without_the_pending_panel(bool won, int coins, int level)
    {
        using var game = new GameHost();
        game.Frame();
        if (won)
        {
            game.ReachGoal();
        }
        else
        {
            game.LoseRun();
        }

        // 40 frames are 0.667 s, so the panel is still pending when the restart comes. The two
        // seconds run afterwards are far longer than the rest of the wait and would reveal a panel
        // that outlived its scene.
        game.RunFrames(FramesBeforePanel - 4);
        var before = game.Ui;
        before.RestartButton();
        game.Frame();
        game.RunSeconds(2);

        Assert.NotSame(before, game.Ui);
        AssertOnlyPanel(game, DisplayPanel.HomePanel);
        Assert.False(game.Ui.parentObj.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(coins, game.Ui.Coin);
        Assert.Equal(level.ToString(), game.Ui.curentLevelText.Text);
    }

    [Fact]
    public void The_restart_controls_click_count_an_interstitial_occasion_and_reload_with_the_kept_ad_manager()
    {
        using var game = new GameHost();
        game.Frame();
        var ads = ADSManager.I;
        var click = SoundManager.I.sounds[(int)SoundType.ButtonClickSound];

        // A loss: the restart control shows once the revive countdown is over.
        game.LoseRun();
        game.RunSeconds(5.8f);
        var lost = game.Ui;
        // The slow time scale and the cleared sound record are set just before the click, so the
        // later checks show that the restart itself brings the scale back to 1 and plays nothing
        // but the click.
        game.World.Time.TimeScale = 0.25f;
        game.Audio.Clear();
        game.Click(SceneNames.RestartButton);

        Assert.Equal(new[] { click }, game.Audio.ClipsPlayedOn("Sound"));
        Assert.NotSame(lost, game.Ui);
        Assert.Equal(0, game.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Same(ads, ADSManager.I);
        Assert.Equal(1, ads.Occasions);
        // The ad manager outlives the scene, and the reloaded scene must not leave a second one
        // behind. Components are counted with inactive ones included, and objects by name among
        // those still alive.
        Assert.Single(game.World.FindObjectsOfType<ADSManager>(includeInactive: true));
        Assert.Single(game.World.Objects, o => o.IsAlive && o.Name == "ADSManager");

        // A win: the next-level control is the same restart.
        game.Frame();
        game.ReachGoal();
        // One second is longer than the 0.75 s wait, so the panel with the next-level control is
        // up.
        game.RunSeconds(1);
        var won = game.Ui;
        game.Click(SceneNames.NextLevelButton);

        Assert.NotSame(won, game.Ui);
        Assert.Equal("2", game.Ui.curentLevelText.Text);
        Assert.Same(ads, ADSManager.I);
        // The same manager counts on from the loss: one occasion then, a second for this win.
        Assert.Equal(2, ads.Occasions);
        Assert.Single(game.World.FindObjectsOfType<ADSManager>(includeInactive: true));
    }

    [Theory]
    [InlineData(DisplayPanel.HomePanel, SceneNames.HomePanel, true)]
    [InlineData(DisplayPanel.ShopPanel, SceneNames.ShopPanel, false)]
    [InlineData(DisplayPanel.GameOverPanel, SceneNames.GameOverPanel, false)]
    [InlineData(DisplayPanel.LevelCompletePanel, SceneNames.LevelCompletePanel, false)]
    public void The_scene_starts_on_the_home_panel_alone(DisplayPanel panel, string name, bool shown)
    {
        using var game = new GameHost();
        game.RunFrames(2);

        Assert.Equal(name, game.Ui.GetPanel(panel).Name);
        // A panel's enum value is also its index in allPanels, so the order of the two must stay
        // in step.
        Assert.Same(game.Ui.allPanels[(int)panel], game.Ui.GetPanel(panel));
        Assert.Equal(shown, game.PanelShown(panel));
    }

    [Theory]
    [InlineData(DisplayPanel.HomePanel)]
    [InlineData(DisplayPanel.ShopPanel)]
    [InlineData(DisplayPanel.GameOverPanel)]
    [InlineData(DisplayPanel.LevelCompletePanel)]
    public void Showing_a_panel_hides_every_other_one(DisplayPanel panel)
    {
        using var game = new GameHost();
        game.Frame();
        // Home, shop and level complete are all up before the call, so PanelON has several panels
        // to hide whichever one it is asked for.
        game.Click(SceneNames.ShopButton);
        game.Ui.OnePanelON(DisplayPanel.LevelCompletePanel);

        game.Ui.PanelON(panel);

        AssertOnlyPanel(game, panel);
    }

    [Fact]
    public void Showing_or_hiding_one_panel_leaves_the_others()
    {
        using var game = new GameHost();
        game.Frame();

        game.Ui.OnePanelON(DisplayPanel.GameOverPanel);
        Assert.True(game.PanelShown(DisplayPanel.HomePanel));
        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));

        game.Ui.OnePanelOFF(DisplayPanel.HomePanel);
        Assert.False(game.PanelShown(DisplayPanel.HomePanel));
        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));
        Assert.False(game.PanelShown(DisplayPanel.ShopPanel));
    }

    [Fact]
    public void The_shop_opens_over_home_with_a_click_and_closes_silently()
    {
        using var game = new GameHost();
        game.Frame();
        var click = SoundManager.I.sounds[(int)SoundType.ButtonClickSound];

        game.Click(SceneNames.ShopButton);
        Assert.True(game.PanelShown(DisplayPanel.ShopPanel));
        Assert.True(game.PanelShown(DisplayPanel.HomePanel));
        Assert.Equal(1, game.Audio.TimesPlayed(click));

        game.Click(SceneNames.CloseShopButton);
        Assert.False(game.PanelShown(DisplayPanel.ShopPanel));
        Assert.True(game.PanelShown(DisplayPanel.HomePanel));
        // The count is still the 1 from opening, which shows that closing made no click.
        Assert.Equal(1, game.Audio.TimesPlayed(click));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Starting_the_run_hides_the_home_panel(bool byDrag)
    {
        using var game = new GameHost();
        game.Frame();

        if (byDrag)
        {
            game.Drag(300, 600);
        }
        else
        {
            game.Ui.StartGame();
        }

        Assert.False(game.PanelShown(DisplayPanel.HomePanel));
        Assert.False(game.PanelShown(DisplayPanel.ShopPanel));
        Assert.False(game.PanelShown(DisplayPanel.GameOverPanel));
    }

    /// <summary>Holds the ball still at a point, out of the physics' reach.</summary>
    private static void Hold(GameHost game, Vector3 at)
    {
        var ball = game.Ball;
        // A kinematic body is not moved by gravity or contacts, so the next frames read exactly
        // the position set here.
        ball.rb.IsKinematic = true;
        ball.rb.Velocity = Vector3.Zero;
        ball.Transform.Position = at;
    }

    private static void AssertOnlyPanel(GameHost game, DisplayPanel shown)
    {
        // Goes through the whole enum, so a panel added later is checked too.
        foreach (var panel in Enum.GetValues<DisplayPanel>())
        {
            Assert.Equal(panel == shown, game.PanelShown(panel));
        }
    }
}
