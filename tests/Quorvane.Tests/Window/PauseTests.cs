/*
 * Checks how a window pause moves between states and what the game sees of it. Some tests step a
 * bare PauseGate by hand; others put a ResumeInput between the host's pointer and the game's
 * world, then run frames and read the world's input, the panels or the gate. The steps of going
 * away, coming back and pressing are always given to the gate by hand, while the move from
 * Resuming to Running can also come from a frame that reads the ResumeInput. Notifications are
 * recorded, so the focus tests can count what was sent, left pending or cancelled.
 */
using System.Numerics;
using Quorvane.Engine.Raylib.Window;
using Quorvane.Content;
using Quorvane.Platform;
using Quorvane.Tests.Notifications;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.Window;

/// <summary>The window's pause: its rule, the focus callbacks that run while no frame does, and the press that only resumes.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly RecordingNotifications _notifications = new();
    private readonly GameHost _game;

    /// <summary>
    /// The other services stay as given. The clock stands at a fixed instant with no zone offset,
    /// so nothing here depends on when or where the tests run.
    /// </summary>
    public PauseTests() => _game = new GameHost(services: (_, given) => given with { Notifications = _notifications, Clock = Notifications.ZonedClock.At(DateTimeOffset.UnixEpoch, TimeSpan.Zero) });

    // Each step: in front, pressed, held.
    public static TheoryData<string, (bool, bool, bool)[], PauseState> Steps => new()
    {
        { "in front and idle runs on", [(true, false, false), (true, false, true)], PauseState.Running },
        { "focus lost pauses", [(true, false, false), (false, false, false)], PauseState.Away },
        { "a press while away does nothing", [(false, false, false), (false, true, true)], PauseState.Away },
        { "back in front shows the veil", [(false, false, false), (true, false, false)], PauseState.Veiled },
        { "the click that brings it to the front does not resume", [(false, false, false), (true, true, true)], PauseState.Veiled },
        { "the first press under the veil resumes", [(false, false, false), (true, false, false), (true, true, true)], PauseState.Resuming },
        { "resuming holds while the press is held", [(false, false, false), (true, false, false), (true, true, true), (true, false, true)], PauseState.Resuming },
        { "let go, it runs", [(false, false, false), (true, false, false), (true, true, true), (true, false, false)], PauseState.Running },
        { "going away while resuming pauses again", [(false, false, false), (true, false, false), (true, true, true), (false, false, true)], PauseState.Away },
        { "going away under the veil", [(false, false, false), (true, false, false), (false, false, false)], PauseState.Away },
    };

    /// <summary>
    /// Only the state after the last step is checked. In the row where the first press resumes, the
    /// steps lead through Away, then Veiled, then Resuming, and Paused is already false there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void The_pause_follows_the_window_and_the_first_press(string name, (bool, bool, bool)[] steps, PauseState expected)
    {
        var gate = new PauseGate();
        foreach (var (inFront, pressed, held) in steps)
        {
            gate.Step(inFront, pressed, held);
        }

        Assert.True(expected == gate.State, $"{name}: {gate.State}");
        // Resuming counts as not paused, because frames have to run for the game to see the press
        // let go.
        Assert.Equal(expected is PauseState.Away or PauseState.Veiled, gate.Paused);
    }

    /// <summary>
    /// Calls FocusChanged directly with no frame between, so whatever changes must come from the
    /// callback itself: a reminder becomes pending on the way out and is gone on the way back.
    /// </summary>
    [Fact]
    public void While_paused_the_focus_callbacks_run_at_once_and_the_run_stands_exactly_where_it_was()
    {
        _game.RunFrames(5);
        _game.Drag(540, 700, frames: 8);
        _game.RunFrames(20);
        // The drag has to have started a run first, otherwise an unmoved ball would prove nothing.
        Assert.False(_game.PanelShown(DisplayPanel.HomePanel));
        var ball = _game.Ball.Transform.Position;
        var (gameTime, realTime, frames) = (_game.World.Time.GameTime, _game.World.Time.RealTime, _game.World.Time.FrameCount);

        // The window's pause runs no frame; it only tells of the focus, away and back.
        _game.World.FocusChanged(false);
        var (reminder, _) = Assert.Single(_notifications.Pending);
        _game.World.FocusChanged(true);
        Assert.Empty(_notifications.Pending);

        Assert.Equal(ball, _game.Ball.Transform.Position);
        Assert.Equal((gameTime, realTime, frames), (_game.World.Time.GameTime, _game.World.Time.RealTime, _game.World.Time.FrameCount));
        Assert.Equal(TimeSpan.FromDays(1), reminder.RepeatInterval);

        // The frames after tell nothing again: the pointer had focus all along.
        var cancels = _notifications.Cancellations;
        // The pointer's own focus flag was never changed, so these frames find no difference to
        // report. At most one notification has been sent in all, and the moving ball shows that
        // the run goes on.
        _game.RunFrames(3);
        Assert.Equal(cancels, _notifications.Cancellations);
        Assert.Empty(_notifications.Sent.Skip(1));
        Assert.NotEqual(ball, _game.Ball.Transform.Position);
    }

    [Fact]
    public void A_focus_change_told_between_frames_is_not_told_again_by_the_next_frame()
    {
        _game.RunFrames(2);
        // The flag is set as well as the callback called, so the next frames see the same focus
        // that was already told. The single notification then comes from the callback alone.
        _game.Host.Pointer.HasFocus = false;
        _game.World.FocusChanged(false);
        _game.RunFrames(2);

        Assert.Single(_notifications.Sent);
    }

    /// <summary>
    /// Tries a press that would open the settings row and one that would start a run by dragging.
    /// Both must be swallowed, and the same action must work once the press has been let go.
    /// </summary>
    [Theory]
    [InlineData("on the settings gear", true)]
    [InlineData("on the tower", false)]
    public void The_press_that_resumes_presses_nothing_beneath_and_the_next_one_does(string where, bool onGear)
    {
        var pointer = _game.Host.Pointer;
        _game.RunFrames(3);
        var at = onGear ? Centre(SceneNames.SettingsButton) : new Vector2(540, 1500);

        // The press seen under the veil resumes; it is still held in the first frames that run, as a player's click
        // held a moment (on the tower, dragged as well).
        pointer.Press(at);
        // The gate is handed over already in Resuming while the pointer is still down, so the
        // first frame starts in the middle of the resuming press.
        var gate = Resumed();
        _game.World.InputSource = new ResumeInput(pointer, gate, _game.World.Input, held: () => pointer.IsHeld);
        _game.Frame();
        // On the gear the pointer stays put, as a click would; on the tower it moves 120 to the
        // right, as a drag would.
        pointer.MoveTo(at + new Vector2(onGear ? 0 : 120, 0));
        _game.RunFrames(4);
        pointer.Release();
        // Nobody steps the gate here: the frames after the release bring it to Running, and there
        // are enough of them for a swallowed press to show its effect if it had leaked through.
        _game.RunFrames(40);

        Assert.True(PauseState.Running == gate.State, where);
        Assert.True(_game.PanelShown(DisplayPanel.HomePanel), $"{where}: the run started");
        Assert.False(_game.Ui.settingButtons.All(b => b.ActiveInHierarchy), $"{where}: the settings row opened");

        // Let go, the window's input passes again.
        if (onGear)
        {
            _game.OpenSettings();
            Assert.True(_game.Ui.settingButtons.All(b => b.ActiveInHierarchy), where);
        }
        else
        {
            _game.Drag(540, 700, frames: 8);
            Assert.False(_game.PanelShown(DisplayPanel.HomePanel), where);
        }
    }

    /// <summary>
    /// The release happens while no frame runs, so the world still believes the drag is held when
    /// play resumes. The ResumeInput has to end that hold, or the drag would go on without a
    /// finger.
    /// </summary>
    [Fact]
    public void A_drag_held_when_the_window_went_away_is_let_go_where_it_was()
    {
        var pointer = _game.Host.Pointer;
        var gate = new PauseGate();
        _game.World.InputSource = new ResumeInput(pointer, gate, _game.World.Input, held: () => pointer.IsHeld);
        _game.RunFrames(3);
        pointer.Press(new Vector2(540, 1500));
        _game.RunFrames(3);
        Assert.True(_game.World.Input.Held);

        // Away and back: the player lets go of the mouse elsewhere and clicks to resume.
        pointer.Release();
        gate.Step(inFront: false, pressed: false, held: false);
        gate.Step(inFront: true, pressed: false, held: false);
        gate.Step(inFront: true, pressed: true, held: true);
        _game.Frame();

        // The first frame may either report the release or already show no hold; by the second
        // frame the hold must be gone.
        Assert.True(_game.World.Input.Up || !_game.World.Input.Held);
        _game.Frame();
        Assert.False(_game.World.Input.Held);
    }

    /// <summary>
    /// A request takes a running gate straight to Veiled, without passing through Away, and only a
    /// fresh press leads on from there.
    /// </summary>
    [Fact]
    public void A_pause_asked_for_in_front_shows_the_veil_until_the_next_press()
    {
        var gate = new PauseGate();
        gate.Request();
        Assert.Equal(PauseState.Veiled, gate.State);

        // The Start button still held is no press; pressed again, the game resumes.
        gate.Step(inFront: true, pressed: false, held: true);
        Assert.Equal(PauseState.Veiled, gate.State);
        gate.Step(inFront: true, pressed: true, held: true);
        Assert.Equal(PauseState.Resuming, gate.State);

        // Asked while already paused, nothing changes.
        gate.Request();
        // Paused is false in Resuming, yet a request made there does not bring the veil back.
        Assert.Equal(PauseState.Resuming, gate.State);
    }

    /// <summary>
    /// The key goes up after the gate has entered Resuming but before a frame runs. Input is
    /// withheld in that state, yet the release must still arrive, or the world would keep the key
    /// held.
    /// </summary>
    [Fact]
    public void A_key_released_while_resuming_reaches_the_game_so_no_drag_stays_held()
    {
        var pointer = _game.Host.Pointer;
        var gate = new PauseGate();
        _game.World.InputSource = new ResumeInput(pointer, gate, _game.World.Input, held: () => pointer.IsHeld);
        _game.RunFrames(3);
        pointer.KeyDown(Quorvane.Engine.Input.Key.Right);
        _game.RunFrames(3);
        Assert.True(_game.World.Input.KeyHeld(Quorvane.Engine.Input.Key.Right));

        gate.Step(inFront: false, pressed: false, held: false);
        gate.Step(inFront: true, pressed: false, held: false);
        gate.Step(inFront: true, pressed: true, held: true);
        pointer.KeyUp(Quorvane.Engine.Input.Key.Right);
        _game.RunFrames(2);

        Assert.False(_game.World.Input.KeyHeld(Quorvane.Engine.Input.Key.Right));
        Assert.False(_game.World.Input.Held);
    }

    [Fact]
    public void A_key_still_held_after_resuming_keeps_the_input_blank()
    {
        // The predicate reads this variable anew at each call, so changing it later acts as
        // letting go of a key the pointer knows nothing of. Five frames with it held leave the
        // gate in Resuming, and one frame without it is enough to reach Running.
        var keyHeld = true;
        var gate = Resumed();
        _game.World.InputSource = new ResumeInput(_game.Host.Pointer, gate, _game.World.Input, held: () => keyHeld || _game.Host.Pointer.IsHeld);

        _game.RunFrames(5);
        Assert.Equal(PauseState.Resuming, gate.State);
        keyHeld = false;
        _game.Frame();
        Assert.Equal(PauseState.Running, gate.State);
    }

    /// <summary>
    /// Returns a gate in Resuming, not yet Running. The middle step is needed: a press in the same
    /// step that brings the window to the front would leave the gate Veiled.
    /// </summary>
    private static PauseGate Resumed()
    {
        var gate = new PauseGate();
        gate.Step(inFront: false, pressed: false, held: false);
        gate.Step(inFront: true, pressed: false, held: false);
        gate.Step(inFront: true, pressed: true, held: true);
        return gate;
    }

    /// <summary>
    /// Gives the point to press for a named object. The scene must hold that object with a
    /// RectTransform, otherwise the test stops with a null reference.
    /// </summary>
    private Vector2 Centre(string objectName) =>
        _game.World.Find(objectName)!.GetComponent<Quorvane.Engine.UI.RectTransform>()!.GetCanvasRect().Center;

    public void Dispose() => _game.Dispose();
}
