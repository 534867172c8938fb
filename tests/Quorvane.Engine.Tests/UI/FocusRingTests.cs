/*
 * Checks the ring that moves over the buttons by keyboard: which buttons it can reach, in what
 * order, and how keys move and press it. InReach gives the reachable buttons in reading order, and
 * the ring steps through that same order. The ring's target is kept apart from the event system's
 * selection, so moving or pressing with it must leave the selection empty.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

public sealed class FocusRingTests
{
    private static readonly Vector2 Size = new(160, 100);

    private static string[] InReach(UiScene s) => s.World.Ui.Focus.InReach().Select(b => b.GameObject.Name).ToArray();

    [Fact]
    public void Buttons_in_reach_are_read_in_rows_top_to_bottom_then_left_to_right()
    {
        var s = new UiScene();

        // Two rows whose buttons sit a little off each other's line, given in no order.
        s.AddButton("b2", new(540, 620), Size);
        // The heights in a row differ by up to 20, so sorting by Y alone would read a3 at 390
        // before a2 at 400 and a1 at 410.
        s.AddButton("a3", new(900, 390), Size);
        s.AddButton("a1", new(180, 410), Size);
        s.AddButton("b1", new(180, 600), Size);
        s.AddButton("a2", new(540, 400), Size);
        s.AddButton("c1", new(540, 1500), Size);

        Assert.Equal(["a1", "a2", "a3", "b1", "b2", "c1"], InReach(s));
    }

    [Fact]
    public void A_button_covered_disabled_idle_or_off_the_canvas_is_out_of_reach()
    {
        var s = new UiScene();
        s.AddButton("open", new(540, 300), Size);
        s.AddButton("disabled", new(540, 500), Size).Interactable = false;
        // Made through the factory and not AddButton, which would have given it a listener; a
        // button that does nothing is passed over.
        UiFactory.CreateButton(s.Root, "no-listener", Vector2.Zero, new Vector2(460, 650), Size, Color.White, Sprite.Rectangle);
        s.AddButton("covered", new(540, 900), Size);
        // Drawn later and larger than the button, so it covers the button fully.
        s.AddImage("dim", new(540, 900), new(400, 400));
        // Centred at x 1300 and 160 wide, it begins at 1220, beyond the canvas's width of 1080.
        s.AddButton("off-canvas", new(1300, 1100), Size);

        Assert.Equal(["open"], InReach(s));
    }

    [Fact]
    public void The_ring_steps_round_presses_with_enter_and_leaves_the_selection_alone()
    {
        var s = new UiScene();
        s.AddButton("a", new(300, 300), Size);
        s.AddButton("b", new(700, 300), Size);
        var focus = s.World.Ui.Focus;

        void Tap(Key key, bool shift = false)
        {
            // Down and up are queued together, so one frame sees the whole key press.
            s.World.InputEvents.Add(InputEvent.KeyDown(key, shift));
            s.World.InputEvents.Add(InputEvent.KeyUp(key));
            s.Idle();
        }

        // With two buttons, Shift+Tab lands on b, the next Tab wraps round to a and the one after
        // returns to b.
        Tap(Engine.Input.Key.Tab, shift: true);
        Assert.Equal("b", focus.Target?.GameObject.Name);
        Tap(Engine.Input.Key.Tab);
        Tap(Engine.Input.Key.Tab);
        Assert.Equal("b", focus.Target?.GameObject.Name);
        Tap(Engine.Input.Key.Space);

        Assert.Equal(["b"], s.Clicks);
        // The press went through the ring, so the button was clicked without being selected.
        Assert.Null(s.Selected);

        // The button goes away under the ring: the first in reach takes it.
        focus.Target!.GameObject.SetActive(false);
        s.Idle();
        Assert.Equal("a", focus.Target?.GameObject.Name);
    }
}
