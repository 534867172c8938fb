/*
 * Drives the settings row, the rate control and the more-games scene through a running GameHost,
 * by clicks, drags and direct calls on the UI. Time passes only as the tests run frames or
 * seconds, so animations are sampled partway and again after their end. Opened pages are collected
 * by a RecordingLinks service put in place before the click that uses it. The snapping rule is
 * also checked alone, through SnapScroller.SnapIndex.
 */
using System.Numerics;
using Quorvane.Audio;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;
using Quorvane.Platform;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.UI;

/// <summary>The home screen's settings row and rate control, and the more-games scene.</summary>
public sealed class SettingsAndMoreGamesTests
{
    /// <summary>
    /// An app id is appended to this prefix to give the whole address that a click must open.
    /// </summary>
    private const string Store = "https://apps.quorvane.example/store/apps/details?id=";

    [Fact]
    public void The_settings_row_starts_folded_and_pops_out_and_back_in_a_tenth_of_a_second()
    {
        using var game = new GameHost();
        game.RunFrames(2);
        var row = game.Ui.settingButtons;
        Assert.Equal(4, row.Length);
        Assert.All(row, b => Assert.False(b.ActiveInHierarchy));

        var sounds = game.Audio.Played.Count;
        // The handler is called directly instead of clicking the control, and the sound count
        // taken just before shows that the handler itself plays nothing.
        game.Ui.SettingButton();
        game.RunSeconds(0.05f);
        // Halfway through a pop of 0.1 seconds the scale is near 0.5; the wide range leaves room
        // for frames that do not land exactly on 0.05.
        Assert.All(row, b => Assert.InRange(b.Transform.LocalScale.X, 0.3f, 0.7f));
        game.RunSeconds(0.07f);
        Assert.All(row, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
        Assert.Equal(sounds, game.Audio.Played.Count);

        game.Ui.SettingButton();
        game.RunSeconds(0.05f);
        // The buttons must stay active while they shrink, and are switched off only at the end;
        // hiding them at once would lose the animation.
        Assert.All(row, b => Assert.True(b.ActiveInHierarchy));
        game.RunSeconds(0.07f);
        Assert.All(row, b => Assert.False(b.ActiveInHierarchy));
    }

    [Fact]
    public void A_second_press_within_the_pop_starts_another_shrink_and_the_row_ends_hidden()
    {
        using var game = new GameHost();
        game.RunFrames(2);
        game.OpenSettings();
        game.Ui.SettingButton();
        game.RunSeconds(0.04f);
        // At 0.04 seconds the first shrink is still running and the buttons are still active, so
        // this press reads the row as shown and hides it again. It does not reverse the motion.
        game.Ui.SettingButton();
        game.RunSeconds(0.2f);
        Assert.All(game.Ui.settingButtons, b => Assert.False(b.ActiveInHierarchy));
    }

    [Fact]
    public void A_row_button_under_a_hidden_parent_counts_as_hidden_and_grows_unseen()
    {
        using var game = new GameHost();
        game.RunFrames(2);
        game.OpenSettings();
        var home = game.Ui.allPanels[(int)DisplayPanel.HomePanel];
        // Hiding the parent leaves each button's own ActiveSelf true but makes ActiveInHierarchy
        // false. The press goes by the latter, so it opens the row instead of folding it: the
        // scale ends at one and the buttons are still unseen.
        home.SetActive(false);
        game.Ui.SettingButton();
        game.RunSeconds(0.15f);
        Assert.All(game.Ui.settingButtons, b => Assert.True(b.ActiveSelf));
        Assert.All(game.Ui.settingButtons, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
        Assert.All(game.Ui.settingButtons, b => Assert.False(b.ActiveInHierarchy));
    }

    [Fact]
    public void The_rate_control_clicks_and_opens_this_apps_store_page()
    {
        var opened = new List<Uri>();
        using var game = new GameHost(services: (_, s) => s with { Links = new RecordingLinks(opened) });
        game.RunFrames(2);
        game.Click(SceneNames.RateButton);
        Assert.Equal(new[] { Store + "com.quorvane.game" }, opened.Select(u => u.AbsoluteUri));
        Assert.Contains(game.Audio.Played, p => p.Clip == SoundManager.I.sounds[(int)SoundType.ButtonClickSound]);
    }

    [Fact]
    public void The_more_games_scene_hides_the_banner_shows_the_hint_once_and_opens_each_games_page()
    {
        var opened = new List<Uri>();
        using var ads = new AdGame();
        var game = ads.Game;
        // AdGame has already built its game here, so the link recorder is swapped into the
        // existing services, with the others kept by the with expression.
        game.World.Services.Replace(GameServices.Of(game.World) with { Links = new RecordingLinks(opened) });
        game.Frame();
        ads.AnswerShipped();
        Assert.Equal("Admob banner", ads.Banner);

        game.Click(SceneNames.MoreGamesButton);
        game.RunFrames(2);
        // The static reference can outlast the scene it came from, so a destroyed manager is
        // turned into null too and either state counts as gone.
        Assert.Null(UIManager.instance is { } ui && GameObject.Alive(ui) ? ui : null);
        Assert.Null(ads.Banner);
        Assert.NotNull(game.World.Find(SceneNames.SwipeHint));
        // This stored flag outlives the scene, and the later visit relies on it to leave the hint
        // out.
        Assert.Equal(1, game.World.Store.GetInt("MoreGameInteraction", 0));
        for (var i = 0; i < 3; i++)
        {
            game.Host.Click(game.World.Find(SceneNames.PromoButton(i))!.GetComponent<RectTransform>()!.GetCanvasRect().Center);
            if (i < 2)
            {
                // A leftward drag brings the next card under the pointer, and the half second lets
                // the list settle before its button is looked up. The third card has no successor,
                // so the last pass does not drag.
                game.Host.Drag(new Vector2(800, 900), new Vector2(200, 900), 8);
                game.RunSeconds(0.5f);
            }
        }

        Assert.Equal(AppSettings.PromotedGames.Select(id => Store + id), opened.Select(u => u.AbsoluteUri));

        game.Click(SceneNames.MoreGamesCloseButton);
        game.RunFrames(2);
        Assert.NotNull(UIManager.instance);
        Assert.Equal("Admob banner", ads.Banner);

        // The second visit has no hint.
        game.Click(SceneNames.MoreGamesButton);
        game.RunFrames(2);
        Assert.Null(game.World.Find(SceneNames.SwipeHint));
    }

    [Fact]
    public void The_list_follows_a_drag_snaps_to_a_game_and_a_drag_begun_on_a_control_clicks_nothing()
    {
        var opened = new List<Uri>();
        using var game = new GameHost(services: (_, s) => s with { Links = new RecordingLinks(opened) });
        game.Frame();
        game.World.LoadSceneNow(1);
        game.RunFrames(2);
        var list = game.World.Find(SceneNames.GameList)!.GetComponent<SnapScroller>()!;

        // Dragged a third of a card and let go slowly: back to the first.
        var get = game.World.Find(SceneNames.PromoButton(0))!.GetComponent<RectTransform>()!.GetCanvasRect().Center;
        game.Host.Pointer.Press(get);
        // The pointer moves in steps of 10 with a frame after each, so the list sees a real drag
        // and not one jump. The press began on a button, which must not click on release.
        for (var x = get.X; x > get.X - 270; x -= 10)
        {
            game.Host.Pointer.MoveTo(new Vector2(x, get.Y));
            game.Frame();
        }

        // Holding still for 20 frames lets the drag speed die away, so the release is judged by
        // position and not as a flick.
        game.RunFrames(20);
        game.Host.Pointer.MoveTo(new Vector2(get.X - 270, get.Y));
        game.Host.Pointer.Release();
        game.Frame();
        game.RunSeconds(0.5f);
        Assert.Equal(0, list.Page);
        Assert.Empty(opened);
        Assert.Equal(0, list.Content.AnchoredPosition.X, 1);

        // Past half a card: the next one.
        game.Host.Drag(new Vector2(800, 900), new Vector2(300, 900), 30);
        game.RunSeconds(0.5f);
        Assert.Equal(1, list.Page);
        Assert.Equal(-MoreGamesScene.PageWidth, list.Content.AnchoredPosition.X, 1);

        // Never past the last.
        for (var i = 0; i < 3; i++)
        {
            // The list is already on page 1 of 0 to 2, so three more forward drags ask for more
            // pages than remain.
            game.Host.Drag(new Vector2(900, 900), new Vector2(100, 900), 4);
        }

        game.RunSeconds(0.5f);
        Assert.Equal(2, list.Page);
        Assert.Equal(-2 * MoreGamesScene.PageWidth, list.Content.AnchoredPosition.X, 1);
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(-300f, 0f, 0)]
    [InlineData(-500f, 0f, 1)]
    [InlineData(-200f, -1500f, 1)]
    [InlineData(-1000f, 1500f, 0)]
    [InlineData(-5000f, 0f, 2)]
    [InlineData(300f, 0f, 0)]
    public void A_release_settles_on_the_nearest_page_or_one_on_after_a_flick(float offset, float velocity, int page)
    {
        // With pages 800 wide, -500 is 0.625 of a page and rounds to 1, while -300 is 0.375 and
        // rounds to 0. A flick of -1500 at -200 goes on to 1 although page 0 is nearer. At -1000
        // the drag counts as begun on page 1, so a flick of 1500 goes back to 0. Offsets of -5000
        // and 300 are held to the ends, 2 and 0.
        Assert.Equal(page, SnapScroller.SnapIndex(offset, velocity, 800f, 3, from: offset <= -800f ? 1 : 0));
    }

    [Fact]
    public void Leaving_the_more_games_scene_at_quit_with_no_ad_manager_logs_no_error()
    {
        using var game = new GameHost();
        game.Frame();
        game.World.LoadSceneNow(1);
        game.RunFrames(2);
        // Tearing the world down here runs the scene's leaving code without an ad manager, which
        // is when the message checked below could be logged.
        game.World.DestroyAll();
        Assert.DoesNotContain(game.Host.LogCapture.Lines, l => l.Message == "ADSManger is Null");
    }
}
