/*
 * Plays the automatic showcase through in a game host and checks which pictures it asks for and
 * what the game holds at each request. Showcase is both the world's InputSource, so it steers the
 * game, and the caller of Capture, which receives a picture's name. One test answers Capture with
 * Read, storing a Moment to judge once the run is over; the other pins the ball so the moments of
 * play cannot happen. Capture and InputSource must be set before frames are run.
 */
using Quorvane.Autoplay;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Gameplay;
using Quorvane.Tests.Gameplay;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.Autoplay;

public sealed class ShowcaseTests
{
    /// <summary>What a picture would show, read on the frame it is asked for.</summary>
    private sealed record Moment(string Name, string Scene, DisplayPanel[] Panels, bool Started, bool Power, int Score, int Coins, int Theme, Color Sky, int PopupsShowing);

    [Theory]
    [InlineData(7)]
    [InlineData(2)]
    public void Each_picture_is_asked_for_once_in_order_on_a_frame_that_shows_its_moment(int seed)
    {
        using var game = new GameHost(seed);
        var showcase = new Showcase(game.World);
        var seen = new List<Moment>();
        // The state is read inside the callback because the game runs on afterwards; read after
        // the run, all moments would show the last frame.
        showcase.Capture = name => seen.Add(Read(game, name));
        game.World.InputSource = showcase;

        // The cap is 36,000 frames, so a stuck showcase fails instead of hanging, and the message
        // tells how far it got.
        Assert.True(game.RunUntil(() => showcase.Finished, 60 * 60 * 10), "the showcase never finished; pictures so far: " + string.Join(" ", seen.Select(s => s.Name)));
        Assert.Equal(Showcase.Pictures, seen.Select(s => s.Name));
        var at = seen.ToDictionary(s => s.Name);

        Assert.True(at["home"] is { Scene: SceneNames.GameScene, Panels: [DisplayPanel.HomePanel], Started: false }, at["home"].ToString());
        // The order is that of the enum's values, since Read walks the enum, not the order in
        // which panels opened.
        Assert.Equal(new[] { DisplayPanel.HomePanel, DisplayPanel.ShopPanel }, at["shop"].Panels);
        Assert.Equal(SceneNames.MoreGamesScene, at["more-games"].Scene);

        // A ring broken under a running ball, its "+N" on screen.
        Assert.True(at["fall"] is { Started: true, Score: > 0, PopupsShowing: > 0, Panels: [] }, at["fall"].ToString());
        Assert.True(at["power"] is { Started: true, Power: true, Panels: [] }, at["power"].ToString());

        // The panel with its reward paid.
        Assert.Equal(new[] { DisplayPanel.LevelCompletePanel }, at["level-complete"].Panels);
        // Equality holds only if the purse contains exactly one reward, so a second payout or
        // coins from elsewhere would fail here.
        Assert.Equal(UIManager.LevelReward, at["level-complete"].Coins);

        // Every theme once, in play, its own sky behind the tower.
        var themes = ThemeBook.Create();
        // Picture names count themes from 1 while the stored theme counts from 0: ThemeName(1)
        // must show theme 0.
        for (var t = 0; t < themes.Length; t++)
        {
            var shot = at[Showcase.ThemeName(t + 1)];
            Assert.True(shot is { Started: true, Panels: [], Scene: SceneNames.GameScene }, shot.ToString());
            Assert.Equal(t, shot.Theme);
            Assert.Equal(themes[t].backGroundColor[0], shot.Sky);
        }

        Assert.Empty(game.Host.LogCapture.Errors);
    }

    [Fact]
    public void A_run_that_never_reaches_its_moments_is_given_up_after_the_limit_and_the_themes_still_follow()
    {
        using var game = new GameHost(7);
        var showcase = new Showcase(game.World);
        var seen = new List<string>();
        showcase.Capture = seen.Add;
        game.World.InputSource = showcase;
        Assert.True(game.RunUntil(() => seen.Contains("more-games"), 60 * 60));
        // The more-games picture is taken in another scene, so the game scene's UI and ball must
        // exist before a ball can be pinned.
        Assert.True(game.RunUntil(() => GameObject.Alive(UIManager.instance) && game.World.FindWithTag(Common.Tags.Player) is not null, 600));

        // Held in the air above the first ring, the ball breaks nothing, so no moment of the run ever shows.
        var ball = game.Ball;
        ball.Pin(ball.Transform.Position + new System.Numerics.Vector3(0, 0.5f, 0));

        // PlayLimit is turned into frames at 60 a second, with 120 seconds more for the themes
        // that follow.
        Assert.True(game.RunUntil(() => showcase.Finished, (int)(60 * (Showcase.PlayLimit + 120))), "the showcase played on for good");
        Assert.Equal(Showcase.Pictures.Where(p => p is not ("fall" or "power" or "level-complete")), seen);
        Assert.Contains(game.Host.LogCapture.Lines, l => l.Level == Engine.Logging.LogLevel.Warning && l.Message.Contains("no fall, power, level-complete", StringComparison.Ordinal));
    }

    private static Moment Read(GameHost game, string name)
    {
        var world = game.World;
        // The static instance can refer to a destroyed manager, so it counts only while alive.
        var ui = UIManager.instance is { } u && GameObject.Alive(u) ? u : null;
        var ball = world.FindWithTag(Common.Tags.Player)?.GetComponent<Ball>();
        // Without a UI the panel list is empty, just as in play; Started false and Score -1 tell
        // the two apart.
        return new Moment(
            name,
            world.Scenes.ActiveScene.Name,
            ui is null ? [] : Enum.GetValues<DisplayPanel>().Where(p => ui.allPanels[(int)p].ActiveInHierarchy).ToArray(),
            ui?.steber.isStart ?? false,
            ball?.isPowerOn ?? false,
            ui?.Score ?? -1,
            world.Store.GetInt("PlayerCoin", 0),
            world.Store.GetInt("CurentTheme", 0),
            ui?.skyBoxMaterial.GetColor(Material.SkyTop) ?? default,
            world.FindObjectOfType<ScorePopups>()?.labels.Count(l => l.GameObject.ActiveInHierarchy) ?? 0);
    }
}
