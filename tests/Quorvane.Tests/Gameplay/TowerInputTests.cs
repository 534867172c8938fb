/*
 * Drives the real game with a simulated pointer, frame by frame, to pin down how dragging turns
 * the tower. Each test gets a running game from StartedGame, then strings together Press, HoldAt
 * and Release, or Drag for all three. These helpers run the frames themselves, since a pointer
 * change has no effect until a frame reads it. Positions count as shares of a screen 1080 wide,
 * and a drag to the right gives a negative yaw. Tests compare the yaw shown while the pointer is
 * held with the yaw committed in angel at the release.
 */
using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Physics;
using Quorvane.Gameplay;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.Gameplay;

public sealed class TowerInputTests
{
    // A height of the screen with no control on any panel, so only the tower hears the pointer.
    private const float DragY = 750;

    /// <summary>
    /// Raised by the handler that StartedGame adds. xUnit makes a new instance of the class for
    /// each test, so the count starts at zero.
    /// </summary>
    private int _starts;

    [Fact]
    public void The_press_only_records_where_the_drag_began_and_the_first_held_frame_starts_the_run()
    {
        using var game = StartedGame();
        var tower = game.Tower;

        // 270 of 1080 is 0.25. The press frame stores that share but must leave the run unstarted
        // and the home panel up.
        Press(game, 270);
        Assert.Equal(0.25f, tower.startPosX, 5);
        Assert.False(tower.isStart);
        Assert.Equal(0, _starts);
        Assert.True(game.PanelShown(DisplayPanel.HomePanel));

        HoldAt(game, 540);
        Assert.True(tower.isStart);
        Assert.Equal(1, _starts);
        Assert.False(game.PanelShown(DisplayPanel.HomePanel));
        Assert.Equal(0.5f, tower.curentPosX, 5);
        Assert.Equal(0.25f, tower.deltaX, 5);

        // The tower follows the held pointer; the run starts only once.
        HoldAt(game, 540, frames: 3);
        PlayField.SameYaw(-90, tower.Transform.Yaw());
        Release(game);
        // The release commits the shown yaw: a share of 0.25 times 360 degrees, turned negative,
        // is -90.
        Assert.Equal(-90, tower.angel, 3);
        Drag(game, 540, 600);
        Assert.Equal(1, _starts);
    }

    /// <summary>
    /// Press and release fall on neighbouring frames with no held frame between them, so nothing is
    /// there to start the run or write the rotation.
    /// </summary>
    [Fact]
    public void A_tap_neither_starts_the_run_nor_turns_the_tower()
    {
        using var game = StartedGame();
        var tower = game.Tower;
        // A value other than zero shows that the tap keeps the committed yaw instead of resetting
        // it. The transform stays at identity because only a held frame would apply the 37.
        tower.angel = 37;
        game.Frame();

        Press(game, 540);
        Release(game);

        Assert.False(tower.isStart);
        Assert.Equal(0, _starts);
        Assert.True(game.PanelShown(DisplayPanel.HomePanel));
        Assert.Equal(37, tower.angel);
        Assert.Equal(37, tower.dAngel);
        Assert.Equal(0, tower.deltaX);
        Assert.Equal(0, tower.startPosX);
        Assert.Equal(Quaternion.Identity, tower.Transform.Rotation);
    }

    [Theory]
    [InlineData(0, 1080, -360)]
    [InlineData(1080, 0, 360)]
    [InlineData(540, 810, -90)]
    [InlineData(540, 270, 90)]
    [InlineData(100, 160, -20)]
    public void A_drag_turns_the_tower_by_its_share_of_the_screen_width_times_speed(float from, float to, float degrees)
    {
        using var game = StartedGame();
        var tower = game.Tower;

        // With our content a drag across the whole screen is one full turn.
        Assert.Equal(360, tower.speed);

        Press(game, from);
        for (var k = 1; k <= 4; k++)
        {
            // Each quarter of the way is held for two frames, so the yaw has caught up with the
            // pointer before it is read. From 0 to 1080, the first stop is 270, a share of 0.25,
            // and the yaw is -90.
            HoldAt(game, from + (to - from) * k / 4, frames: 2);
            PlayField.SameYaw(degrees * k / 4, tower.Transform.Yaw(), 1e-2f);
        }

        Release(game);
        // After the release the committed and the live yaw agree and the drag share is back to
        // zero, ready for the next drag to add to it.
        Assert.Equal(degrees, tower.angel, 2);
        Assert.Equal(degrees, tower.dAngel, 2);
        Assert.Equal(0, tower.deltaX);
    }

    [Fact]
    public void Two_drags_add_up()
    {
        using var game = StartedGame();
        var tower = game.Tower;

        // The first drag covers 270 of 1080, which is 90 degrees, and the second 135, which is 45.
        // Together they commit -135.
        Drag(game, 540, 810);
        Drag(game, 540, 675);

        Assert.Equal(-135, tower.angel, 2);
        PlayField.SameYaw(-135, tower.Transform.Yaw(), 1e-2f);
    }

    [Fact]
    public void A_drag_begun_on_a_control_is_not_read()
    {
        using var game = StartedGame();
        var tower = game.Tower;
        game.OpenSettings();
        var button = game.World.Find(SceneNames.SoundButton)!;
        var at = button.GetComponent<Engine.UI.RectTransform>()!.GetCanvasRect().Center;

        // Pressing on the button selects it, and the selection outlasts the move off the button.
        // The held frames at 900 are therefore ignored although no control lies there.
        game.Host.Pointer.Press(at);
        game.Frame();
        Assert.Same(button, game.World.Ui.Current!.SelectedGameObject);
        game.Host.Pointer.MoveTo(new Vector2(900, DragY));
        game.RunFrames(5);
        game.Host.Pointer.Release();
        game.Frame();

        Assert.False(tower.isStart);
        Assert.Equal(0, _starts);
        Assert.True(game.PanelShown(DisplayPanel.HomePanel));
        Assert.Equal(0, tower.startPosX);
        Assert.Equal(0, tower.angel);
        Assert.Equal(Quaternion.Identity, tower.Transform.Rotation);

        // A press elsewhere takes the selection away, and drags are read again.
        Drag(game, 540, 810);
        Assert.True(tower.isStart);
        Assert.Equal(-90, tower.angel, 2);
    }

    [Fact]
    public void The_release_is_ignored_while_a_control_holds_the_selection()
    {
        using var game = StartedGame();
        var tower = game.Tower;
        var control = game.World.Find(SceneNames.ThemeButton);
        Press(game, 540);
        HoldAt(game, 810, frames: 2);

        // The selection arrives in mid drag, after 540 to 810 has already given a share of 0.25
        // and a yaw of -90. From here neither the move to 1000 nor the release is read, so nothing
        // is committed and the share and start position keep their values.
        game.World.Ui.Current!.SetSelectedGameObject(control);
        HoldAt(game, 1000, frames: 2);
        Release(game);

        Assert.Equal(0, tower.angel);
        Assert.Equal(0.25f, tower.deltaX, 5);
        Assert.Equal(0.5f, tower.startPosX, 5);
        PlayField.SameYaw(-90, tower.Transform.Yaw(), 1e-2f);
    }

    [Fact]
    public void A_loss_switches_input_off_mid_drag_and_activating_it_again_resumes_from_the_committed_yaw()
    {
        using var game = StartedGame();
        var tower = game.Tower;
        // 90 of 1080 is 30 degrees, so -30 is committed. The next drag adds 90 degrees on screen
        // only, which makes the shown yaw -120 while angel stays at -30.
        Drag(game, 540, 630);
        Assert.Equal(-30, tower.angel, 2);

        Press(game, 540);
        HoldAt(game, 810, frames: 2);
        PlayField.SameYaw(-120, tower.Transform.Yaw(), 1e-2f);

        // The ball is handed a hazard's collider directly, so the loss comes at a known point of
        // the drag.
        var hazard = game.World.FindObjectOfType<Enemy>()!.GetComponent<Collider>()!;
        game.Ball.CollideEnemy(hazard);
        Assert.False(tower.inputStatus);

        // The rest of the interrupted drag and a whole new one change nothing.
        HoldAt(game, 1000, frames: 2);
        Release(game);
        Drag(game, 100, 1000);
        Assert.Equal(-30, tower.angel, 2);
        Assert.Equal(-120, tower.dAngel, 2);
        Assert.Equal(0.25f, tower.deltaX, 5);
        PlayField.SameYaw(-120, tower.Transform.Yaw(), 1e-2f);

        // Switching input on again changes no yaw by itself: the live value stays at -120 until a
        // held frame works it out anew.
        tower.ActiveInput();
        game.Frame();
        Assert.Equal(-120, tower.dAngel, 2);

        // The next drag starts from the yaw committed before the interrupted one.
        Press(game, 540);
        // Holding at the press point gives a share of zero, so the tower goes back to the
        // committed -30. Moving on to 720 adds 180 of 1080, or 60 degrees, and the release commits
        // -90.
        HoldAt(game, 540, frames: 2);
        PlayField.SameYaw(-30, tower.Transform.Yaw(), 1e-2f);
        HoldAt(game, 720, frames: 2);
        Release(game);
        Assert.Equal(-90, tower.angel, 2);
        Assert.Equal(1, _starts);
    }

    [Fact]
    public void A_held_frame_sets_the_yaw_absolutely_and_levels_the_tower()
    {
        using var game = StartedGame();
        var tower = game.Tower;
        Drag(game, 540, 630);
        // Tilts the tower on all axes behind the input's back. A held frame with no movement must
        // overwrite the whole rotation, leaving the up axis upright and the yaw at the committed
        // -30.
        tower.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, -0.2f);

        Press(game, 540);
        HoldAt(game, 540);

        PlayField.Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, tower.Transform.Rotation));
        PlayField.SameYaw(-30, tower.Transform.Yaw(), 1e-2f);
    }

    [Fact]
    public void Without_an_event_system_every_frame_logs_Return_and_drags_do_nothing()
    {
        using var game = StartedGame();
        game.World.DestroyImmediate(game.World.Ui.Current!.GameObject);
        // Clearing after the event system is gone, and before any further frame, makes the count
        // below cover just the frames of this test.
        game.Host.LogCapture.Clear();

        Drag(game, 540, 900);
        game.RunFrames(3);

        // The drag is a press, two held frames and a release: seven frames in all.
        Assert.Equal(7, game.Host.LogCapture.Count(LogLevel.Information, "Return"));
        Assert.False(game.Tower.isStart);
        Assert.Equal(0, game.Tower.angel);
        Assert.True(game.PanelShown(DisplayPanel.HomePanel));
    }

    private GameHost StartedGame()
    {
        var game = PlayField.StartedGame();
        Steber.OnGameStart += () => _starts++;
        return game;
    }

    private static void Press(GameHost game, float x)
    {
        game.Host.Pointer.Press(new Vector2(x, DragY));
        game.Frame();
    }

    /// <summary>
    /// Moves the pointer without pressing it, so it counts as a drag only after Press. Further
    /// frames keep the pointer still.
    /// </summary>
    private static void HoldAt(GameHost game, float x, int frames = 1)
    {
        game.Host.Pointer.MoveTo(new Vector2(x, DragY));
        game.RunFrames(frames);
    }

    private static void Release(GameHost game)
    {
        game.Host.Pointer.Release();
        game.Frame();
    }

    /// <summary>Press, move, hold still a frame so the tower shows the end of the drag, release.</summary>
    private static void Drag(GameHost game, float from, float to)
    {
        Press(game, from);
        HoldAt(game, to, frames: 2);
        Release(game);
    }
}
