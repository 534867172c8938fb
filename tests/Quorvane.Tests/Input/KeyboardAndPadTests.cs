/*
 * Drives the whole game through queued pointer, key and pad input and checks what the UI and the
 * tower make of it. Input set on Host.Pointer takes effect at the next Frame, so a press and
 * release queued together reach the game within one frame. The focus has two readings: Focused is
 * the button remembered, Target is the one ringed now, and the second is null while the ring is
 * hidden. Open brings up a named panel for the tests that run over all of them, and its caller
 * must dispose what it returns.
 */
using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.UI;
using Quorvane.Platform.Ads;
using Quorvane.Tests.Gameplay;
using Quorvane.Tests.Support;
using Quorvane.Tests.UI;
using Quorvane.UI;

namespace Quorvane.Tests.Input;

/// <summary>The game played as from a desktop: clicks shorter than a frame, the keyboard alone, a pad.</summary>
public sealed class KeyboardAndPadTests
{
    // A height with no control on the home panel, so a drag there reaches only the tower.
    private const float DragY = 750;

    private static Vector2 CentreOf(GameHost game, string name) =>
        game.World.Find(name)!.GetComponent<RectTransform>()!.GetCanvasRect().Center;

    /// <summary>
    /// The remembered button, which outlives a hidden ring. Tests that ask whether the ring is
    /// showing read Focus.Target or Focus.Visible instead.
    /// </summary>
    private static string? Focused(GameHost game) => game.World.Ui.Focus.Focused?.GameObject.Name;

    private static void Tap(GameHost game, Key key, bool shift = false)
    {
        // Key down and key up are both queued before the one frame that follows, so each tap is
        // also a test of input shorter than a frame.
        game.Host.Pointer.Tap(key, shift);
        game.Frame();
    }

    private static void PadTap(GameHost game, PadButton button)
    {
        game.Host.Pointer.PadTap(button);
        game.Frame();
    }

    /// <summary>
    /// The static instance can still point to a destroyed manager after a scene change, so being
    /// non-null is not enough and the object must also be alive.
    /// </summary>
    private static bool GameSceneShown(GameHost game) => UIManager.instance is { } ui && GameObject.Alive(ui);

    [Theory]
    [InlineData(SceneNames.SettingsButton)]
    [InlineData(SceneNames.ShopButton)]
    [InlineData(SceneNames.MoreGamesButton)]
    public void A_click_whose_press_and_release_fall_between_two_frames_presses_the_button(string button)
    {
        using var game = PlayField.StartedGame();

        game.Host.Pointer.Press(CentreOf(game, button));
        game.Host.Pointer.Release();
        // Time for the click to take effect, including the change of scene behind the more games
        // button.
        game.RunSeconds(0.3f);

        switch (button)
        {
            case SceneNames.SettingsButton:
                Assert.All(game.Ui.settingButtons, b => Assert.True(b.ActiveSelf));
                break;
            case SceneNames.ShopButton:
                Assert.True(game.PanelShown(DisplayPanel.ShopPanel));
                break;
            default:
                // This button leaves the game scene altogether, so the sign of success is the
                // other scene's close button and not a panel.
                Assert.False(GameSceneShown(game));
                Assert.NotNull(game.World.Find(SceneNames.MoreGamesCloseButton));
                break;
        }
    }

    [Fact]
    public void A_drag_whose_moves_all_fall_in_one_frame_turns_the_tower_by_the_whole_movement()
    {
        using var game = PlayField.StartedGame();
        var tower = game.Tower;

        // A flick: press, thirty moves and the release, all before the next frame.
        game.Host.Pointer.Press(new Vector2(540, DragY));
        for (var i = 1; i <= 30; i++)
        {
            game.Host.Pointer.MoveTo(new Vector2(540 + 270 * i / 30f, DragY));
        }

        game.Host.Pointer.Release();
        game.RunFrames(5);

        Assert.True(tower.isStart);
        // The drag covers 270 of the 1080 units of width, a quarter, and so a quarter turn. Moving
        // right lowers the yaw, hence -90. Counting just the last move would give -3.
        Assert.Equal(-90, tower.angel, 2);
        PlayField.SameYaw(-90, tower.Transform.Yaw(), 1e-2f);
    }

    [Fact]
    public void A_short_flick_released_with_its_last_move_still_turns_the_more_games_page()
    {
        var (game, _) = Open("more");
        using var owned = game;
        var pointer = game.Host.Pointer;

        // Four frames of 20 units each, quick enough for a flick; the release comes with the last move.
        pointer.Press(new Vector2(700, 900));
        game.Frame();
        for (var i = 1; i <= 4; i++)
        {
            // The whole movement is 80 units, a small share of the width, so it is the speed at
            // release that has to turn the page.
            pointer.MoveTo(new Vector2(700 - 20 * i, 900));
            if (i == 4)
            {
                pointer.Release();
            }

            game.Frame();
        }

        // Lets the page finish sliding before asking which buttons can be reached.
        game.RunSeconds(0.6f);
        Assert.Contains(SceneNames.PromoButton(1), game.World.Ui.Focus.InReach().Select(b => b.GameObject.Name));
    }

    /// <summary>Opens a panel as a player gets to it; the ad case needs the remote settings and a video.</summary>
    private static (GameHost Game, AdGame? Ads) Open(string panel)
    {
        // Stays null except for the ad panel. When set, it owns the game, so callers dispose it in
        // place of the game.
        AdGame? ads = null;
        GameHost game;
        if (panel == "ad")
        {
            ads = new AdGame();
            game = ads.Game;
            game.Frame();
            // The remote settings have to be answered before the run is lost, or there would be no
            // ad to open.
            ads.AnswerShipped();
        }
        else
        {
            game = PlayField.StartedGame();
        }

        game.Frame();
        switch (panel)
        {
            case "settings":
                game.OpenSettings();
                break;
            case "shop":
                game.Click(SceneNames.ShopButton);
                break;
            case "update":
                game.Ui.CheckUpdateAvialable("9.9.9");
                break;
            case "lost":
                game.LoseRun();
                // The restart control comes some seconds after the loss. After 2 seconds Esc still
                // does nothing, and by 6.2 both buttons are there.
                game.RunSeconds(6.2f);
                break;
            case "complete":
                game.ReachGoal();
                game.RunSeconds(1f);
                break;
            case "more":
                game.Click(SceneNames.MoreGamesButton);
                game.RunFrames(2);
                break;
            case "ad":
                game.LoseRun();
                // Long enough for the revive button to be usable, which comes well before restart.
                game.RunSeconds(1.5f);
                game.Click(SceneNames.ReviveButton);
                game.Frame();
                break;
        }

        return (game, ads);
    }

    [Theory]
    [InlineData("home", "MoreGamesButton ThemeButton ShopButton SettingsButton")]
    [InlineData("settings", "RateButton MusicButton MoreGamesButton SoundButton ThemeButton VibrateButton ShopButton SettingsButton")]
    [InlineData("shop", "CloseShopButton Ball_Classic Ball_Band Ball_Eight Ball_Panda Ball_Stripes Ball_Dots Ball_Seam Ball_Cap Ball_Eyes Ball_Ring UnlockButton VideoButton")]
    [InlineData("update", "CloseUpdateButton UpdateButton")]
    [InlineData("lost", "ReviveButton RestartButton")]
    [InlineData("complete", "NextLevelButton")]
    [InlineData("more", "MoreGamesCloseButton PromoGame1")]
    [InlineData("ad", "AdCloseButton AdCard")]
    public void Tab_moves_the_ring_through_the_panels_buttons_in_reading_order_and_round(string panel, string order)
    {
        var (game, ads) = Open(panel);
        // Disposes the AdGame when there is one and the bare game otherwise, so exactly one owner
        // is released.
        using var _ = (IDisposable?)ads ?? game;
        var expected = order.Split(' ');
        Assert.Null(game.World.Ui.Focus.Target);

        var seen = new List<string?>();
        // One tap more than there are buttons, so the last one has to wrap. With the four home
        // buttons, the fifth Tab lands on MoreGamesButton again.
        for (var i = 0; i <= expected.Length; i++)
        {
            Tap(game, Key.Tab);
            seen.Add(Focused(game));
        }

        // Round the end back to the first; Shift+Tab and Up go the other way.
        Assert.Equal(expected.Append(expected[0]), seen);
        Assert.True(game.World.Ui.Focus.Visible);
        Tap(game, Key.Tab, shift: true);
        Assert.Equal(expected[^1], Focused(game));
        Tap(game, Key.Up);
        // The ring is on the last button here, so Up goes to the one before it. The win panel has
        // a single button, where Up wraps onto itself; Min then gives 1 and not an index out of
        // range.
        Assert.Equal(expected[^Math.Min(2, expected.Length)], Focused(game));
        Tap(game, Key.Down);
        Assert.Equal(expected[^1], Focused(game));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_Space_press_the_focused_button_and_the_ring_moves_into_the_panel_it_opens(Key key)
    {
        using var game = PlayField.StartedGame();
        // Three Tabs from no focus pass MoreGamesButton and ThemeButton and stop on ShopButton.
        for (var i = 0; i < 3; i++)
        {
            Tap(game, Key.Tab);
        }

        Assert.Equal(SceneNames.ShopButton, Focused(game));
        Tap(game, key);
        Assert.True(game.PanelShown(DisplayPanel.ShopPanel));
        // A key press must leave the UI's own selection empty, since the focus ring is kept apart
        // from it.
        Assert.Null(game.World.Ui.Current!.SelectedGameObject);

        // The ring moves one frame after the panel opens or closes, once the new set of buttons is
        // up.
        game.Frame();
        Assert.Equal(SceneNames.CloseShopButton, Focused(game));
        Tap(game, key);
        Assert.False(game.PanelShown(DisplayPanel.ShopPanel));
        game.Frame();
        // Closing the shop puts the ring on the first home button, not back on the shop button
        // that opened it.
        Assert.Equal(SceneNames.MoreGamesButton, Focused(game));
    }

    [Fact]
    public void Enter_with_no_ring_shows_it_first_and_presses_nothing()
    {
        using var game = PlayField.StartedGame();

        Tap(game, Key.Enter);

        Assert.Equal(SceneNames.MoreGamesButton, Focused(game));
        Assert.True(GameSceneShown(game));
        Tap(game, Key.Enter);
        // The press asks for the other scene, and the change shows after one more frame.
        game.Frame();
        Assert.False(GameSceneShown(game));
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("shop")]
    [InlineData("update")]
    [InlineData("lost")]
    [InlineData("complete")]
    [InlineData("more")]
    [InlineData("ad")]
    public void Esc_tapped_between_two_frames_goes_back_from_every_panel_and_scene(string panel)
    {
        var (game, ads) = Open(panel);
        using var _ = (IDisposable?)ads ?? game;
        // Keeps the manager of the present attempt, so that a reload can be told by a new object.
        // It is null in the more games scene, which has none alive.
        var before = GameSceneShown(game) ? game.Ui : null;

        Tap(game, Key.Escape);
        game.RunSeconds(0.3f);

        switch (panel)
        {
            case "settings":
                Assert.All(game.Ui.settingButtons, b => Assert.False(b.ActiveSelf));
                break;
            case "shop":
                Assert.False(game.PanelShown(DisplayPanel.ShopPanel));
                Assert.True(game.PanelShown(DisplayPanel.HomePanel));
                break;
            case "update":
                Assert.False(game.Ui.updatePanel!.ActiveSelf);
                break;
            case "lost" or "complete":
                // The panel's own way on: a fresh attempt (the next level after a win).
                Assert.NotSame(before, game.Ui);
                // A win moves on to level 2, while a loss starts level 1 again.
                Assert.Equal(panel == "complete" ? 2 : 1, game.Ui.Level);
                break;
            case "more":
                Assert.True(GameSceneShown(game));
                break;
            case "ad":
                Assert.False(ads!.AdOnScreen);
                Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));
                break;
        }
    }

    [Fact]
    public void Esc_on_the_loss_panel_waits_for_its_restart_control()
    {
        using var game = PlayField.StartedGame();
        game.LoseRun();
        // Inside the wait before the restart control comes up, so Esc has no control to stand in
        // for yet.
        game.RunSeconds(2f);
        var ui = game.Ui;

        Tap(game, Key.Escape);
        game.RunFrames(2);

        // The same manager object means the scene was not reloaded.
        Assert.Same(ui, game.Ui);
        Assert.True(game.PanelShown(DisplayPanel.GameOverPanel));
    }

    [Fact]
    public void A_focused_button_never_keeps_a_drag_from_the_tower()
    {
        using var game = PlayField.StartedGame();
        Tap(game, Key.Tab);
        Assert.True(game.World.Ui.Focus.Visible);
        // The ring shows while the UI's selection stays empty, so the drag below begins as if no
        // button were focused.
        Assert.Null(game.World.Ui.Current!.SelectedGameObject);

        game.Drag(540, 810, y: DragY);

        Assert.True(game.Tower.isStart);
        // The same 270 units and quarter turn as without a focus, so none of the movement is lost.
        Assert.Equal(-90, game.Tower.angel, 2);
    }

    [Fact]
    public void A_pointer_move_hides_the_ring_and_a_press_drops_the_focus()
    {
        using var game = PlayField.StartedGame();
        Tap(game, Key.Tab);
        Tap(game, Key.Tab);
        Assert.Equal(SceneNames.ThemeButton, Focused(game));

        game.Host.Pointer.MoveTo(new Vector2(300, 300));
        game.Frame();
        Assert.Null(game.World.Ui.Focus.Target);
        // Moving the pointer hides the ring but keeps its place, so the next Tab goes on from
        // ThemeButton to ShopButton and does not start over.
        Assert.Equal(SceneNames.ThemeButton, Focused(game));
        Tap(game, Key.Tab);
        Assert.Equal(SceneNames.ShopButton, game.World.Ui.Focus.Target?.GameObject.Name);

        // The press lands where there is no control and forgets the place as well, so the next key
        // starts from the first button.
        game.Host.Pointer.Press(new Vector2(540, DragY));
        game.Frame();
        Assert.Null(Focused(game));
        game.Host.Pointer.Release();
        game.Frame();

        // Enter now presses nothing: the ring comes back first.
        Tap(game, Key.Enter);
        Assert.Equal(SceneNames.MoreGamesButton, Focused(game));
        Assert.False(game.PanelShown(DisplayPanel.ShopPanel));
    }

    [Fact]
    public void The_arrows_starting_a_run_hide_the_ring_and_the_loss_panel_takes_it_at_the_next_key()
    {
        using var ads = new AdGame();
        var game = ads.Game;
        game.Frame();
        ads.AnswerShipped();
        Tap(game, Key.Tab);
        Assert.NotNull(game.World.Ui.Focus.Target);

        // The ring is showing, yet a sideways arrow goes to the tower and not to the focus; Tab,
        // Up and Down are the keys that walk the buttons.
        Tap(game, Key.Right);
        game.RunFrames(3);

        // In play nothing is ringed, the banner included.
        Assert.True(game.Tower.isStart);
        Assert.Null(game.World.Ui.Focus.Target);
        game.LoseRun();
        game.RunSeconds(1.5f);
        // The loss panel is up by now but shows no ring by itself. The first navigation key puts
        // it on the first button.
        Assert.Null(game.World.Ui.Focus.Target);
        Tap(game, Key.Down);
        Assert.Equal(SceneNames.ReviveButton, Focused(game));
    }

    [Fact]
    public void In_the_more_games_scene_the_arrows_page_through_the_games_and_the_ring_reaches_each()
    {
        var (game, _) = Open("more");
        using var owned = game;
        var opened = new List<Uri>();
        // Copies the game's services with the link opener alone exchanged, so a pressed promo
        // button adds to the list and opens no browser.
        game.World.Services.Replace(Platform.GameServices.Of(game.World) with { Links = new RecordingLinks(opened) });

        for (var page = 1; page <= 2; page++)
        {
            game.Host.Pointer.KeyDown(Key.Left);
            // Holding the key acts as a drag that pages on release, and the second wait lets the
            // page settle.
            game.RunSeconds(0.5f);
            game.Host.Pointer.KeyUp(Key.Left);
            game.RunSeconds(0.6f);
            // Just the close button and the current page's game are in reach; games on the other
            // pages must not take the focus.
            Assert.Equal(new[] { SceneNames.MoreGamesCloseButton, SceneNames.PromoButton(page) }, game.World.Ui.Focus.InReach().Select(b => b.GameObject.Name));
        }

        // The first Tab rings the close button and the second the game on the current page, so
        // Enter opens one link.
        Tap(game, Key.Tab);
        Tap(game, Key.Tab);
        Tap(game, Key.Enter);
        Assert.Single(opened);
    }

    [Fact]
    public void A_tapped_arrow_starts_the_run_and_a_held_one_turns_the_tower()
    {
        using var game = PlayField.StartedGame();
        var tower = game.Tower;

        Tap(game, Key.Right);
        game.RunFrames(2);
        Assert.True(tower.isStart);
        // The key is already up when the frame runs, so the tap starts the run without any turn.
        Assert.Equal(0, tower.angel, 3);

        game.Host.Pointer.KeyDown(Key.Left);
        game.RunSeconds(0.5f);
        game.Host.Pointer.KeyUp(Key.Left);
        game.RunFrames(2);

        // Half a second at the drag speed (less the press frame), its share of the width times a turn; left raises the yaw.
        var expected = 0.5f * game.World.Input.DragSpeed / 1080f * tower.speed;
        // The full half second is the upper bound, and the lower one leaves a tenth for the frame
        // in which the key goes down.
        Assert.InRange(tower.angel, expected * 0.9f, expected);
    }

    [Fact]
    public void The_pads_stick_turns_the_tower_by_its_tilt_past_a_dead_zone()
    {
        using var game = PlayField.StartedGame();
        var tower = game.Tower;
        var pad = game.Host.Pointer;
        pad.PadPlugged(true);

        // A tilt of 0.15 lies inside the dead zone, so even half a second of it must not start the
        // run.
        pad.PadStick(0.15f);
        game.RunSeconds(0.5f);
        Assert.False(tower.isStart);

        float Turn(float tilt)
        {
            var before = tower.angel;
            pad.PadStick(tilt);
            game.RunSeconds(0.5f);
            pad.PadStick(0f);
            // The stick goes back to rest and a few frames pass, so the turn is committed to angel
            // before it is read. Taking the difference makes each turn independent of the last.
            game.RunFrames(3);
            return tower.angel - before;
        }

        var half = Turn(0.6f);
        var full = Turn(1f);
        var left = Turn(-1f);
        Assert.True(tower.isStart);
        Assert.True(half < 0 && full < half, $"tilted right the yaw lowers, more at full tilt: {half} then {full}");
        // Equal tilts to either side give equal turns with opposite signs, to one decimal.
        Assert.Equal(-full, left, 1);
    }

    [Fact]
    public void A_pad_pulled_out_mid_turn_lets_go_of_the_tower()
    {
        using var game = PlayField.StartedGame();
        var pad = game.Host.Pointer;
        pad.PadPlugged(true);
        pad.PadStick(1f);
        game.RunSeconds(0.25f);
        Assert.True(game.World.Input.Held);

        // The stick is still at full tilt when the pad goes, so the unplugging itself must end the
        // drag.
        pad.PadPlugged(false);
        game.RunFrames(2);

        Assert.False(game.World.Input.Held);
        var committed = game.Tower.angel;
        Assert.True(committed < -10f);
        game.RunSeconds(0.5f);
        // Exact equality after another half second shows that the last tilt is not still being
        // applied.
        Assert.Equal(committed, game.Tower.angel);
    }

    [Fact]
    public void The_pads_A_starts_a_run_with_no_focus_and_presses_the_focused_button_B_goes_back_and_Start_asks_to_pause()
    {
        using var game = PlayField.StartedGame();
        game.Host.Pointer.PadPlugged(true);
        var pauses = 0;
        // Counts the requests, so a Start press that raised the event twice would show as well.
        game.World.Input.PauseAsked += () => pauses++;

        // The d-pad down walks the home panel to the shop; A opens it, B closes it.
        for (var i = 0; i < 3; i++)
        {
            PadTap(game, PadButton.DpadDown);
        }

        Assert.Equal(SceneNames.ShopButton, Focused(game));
        PadTap(game, PadButton.A);
        Assert.True(game.PanelShown(DisplayPanel.ShopPanel));
        // With a button ringed, A is spent on that button and must not start a run behind the
        // panel.
        Assert.False(game.Tower.isStart);
        PadTap(game, PadButton.B);
        Assert.False(game.PanelShown(DisplayPanel.ShopPanel));

        PadTap(game, PadButton.Start);
        Assert.Equal(1, pauses);

        // With the ring gone (the pointer moved), A is a drag: the run starts.
        game.Host.Pointer.MoveTo(new Vector2(10, 10));
        game.Frame();
        PadTap(game, PadButton.A);
        game.RunFrames(2);
        Assert.True(game.Tower.isStart);
        Assert.False(game.PanelShown(DisplayPanel.HomePanel));
    }
}
