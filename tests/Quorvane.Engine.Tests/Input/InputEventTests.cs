/*
 * Checks how queued input events become the pointer, key and click state that a frame sees. Most
 * tests add events to a world's queue, tick it, and read the outcome from its input, from the
 * clicks a UiScene gathers, or from PointerProbe, which notes the pointer in each Update. A press
 * and a release take a frame each, so the number of ticks matters as much as the events. The last
 * two tests call the stick's speed function and a small queue directly, without a world.
 */
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Tests.UI;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.Input;

public sealed class InputEventTests
{
    private const float Y = 500;

    /// <summary>What a behaviour reads of the pointer in each Update: "D100" down at x 100, "H" held, "U" up, "-" nothing.</summary>
    internal sealed class PointerProbe : Behaviour
    {
        public List<string> Frames { get; } = new();

        protected override void Update()
        {
            var p = World.Input;
            var x = p.Position.X.ToString(CultureInfo.InvariantCulture);
            // Down and Up are asked before Held, so a frame in which the pointer changes is noted
            // as the change even if it also counts as held.
            Frames.Add(p.Down ? "D" + x : p.Up ? "U" + x : p.Held ? "H" + x : "-");
        }
    }

    /// <summary>"d100" press at x 100, "m200" move, "u" release where the pointer is.</summary>
    private static void Queue(World world, string script)
    {
        // Carried from step to step: a bare "u" releases at the last x given, so "d100 u" lets go
        // at 100.
        var x = 0f;
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.Length > 1)
            {
                x = float.Parse(step[1..], CultureInfo.InvariantCulture);
            }

            world.InputEvents.Add(step[0] switch
            {
                'd' => InputEvent.PointerDown(new Vector2(x, Y)),
                'm' => InputEvent.PointerMove(new Vector2(x, Y)),
                _ => InputEvent.PointerUp(new Vector2(x, Y)),
            });
        }
    }

    /// <summary>
    /// Moves before a press share its frame, and moves after it merge into one: m200 m300 m400
    /// shows only as H400. A release after such moves waits for the next frame, but a move to the
    /// same place, as in "d100 m100 u", costs no frame. A release with no press before it shows as
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("d100 u", "D100 U100 -")]
    [InlineData("d100 u d300 u", "D100 U100 D300 U300 -")]
    [InlineData("m50 m80 d100 m200 m300 m400", "D100 H400 H400")]
    [InlineData("d100 m200 m300 m400 u", "D100 H400 H400 U400 -")]
    [InlineData("d100 m100 u", "D100 U100 -")]
    [InlineData("u m300", "- - -")]
    public void Events_between_two_frames_are_taken_in_order_one_pointer_change_a_frame(string between, string frames)
    {
        var s = new UiScene();
        var probe = s.World.CreateObject("probe").AddComponent<PointerProbe>();

        Queue(s.World, between);
        var expected = frames.Split(' ');
        // One tick for each expected entry; a closing "-" shows that the release lasts a single
        // frame.
        for (var i = 0; i < expected.Length; i++)
        {
            s.World.Tick(UiScene.Frame);
        }

        Assert.Equal(expected, probe.Frames);
        Assert.Equal(0, s.World.InputEvents.Count);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_clicks_the_button_it_lands_on()
    {
        var s = new UiScene();
        s.AddButton("play", new(540, 960), new(200, 100));

        s.World.InputEvents.Add(InputEvent.PointerDown(new(540, 960)));
        s.World.InputEvents.Add(InputEvent.PointerUp(new(540, 960)));
        s.World.Tick(UiScene.Frame);
        // Only the press has been taken so far; the click comes with the release, one frame later.
        Assert.Empty(s.Clicks);
        s.World.Tick(UiScene.Frame);

        Assert.Equal(["play"], s.Clicks);
    }

    [Fact]
    public void A_key_tapped_between_two_frames_counts_once()
    {
        var s = new UiScene();
        var backs = 0;
        s.Canvas.OnBack = () => backs++;

        s.World.InputEvents.Add(InputEvent.KeyDown(Key.Escape));
        s.World.InputEvents.Add(InputEvent.KeyUp(Key.Escape));
        s.World.Tick(UiScene.Frame);
        s.World.Tick(UiScene.Frame);

        Assert.Equal(1, backs);
        Assert.False(s.World.Input.KeyHeld(Key.Escape));

        // A key held down repeats: the back key does not.
        s.World.InputEvents.Add(InputEvent.KeyDown(Key.Escape));
        s.World.InputEvents.Add(InputEvent.KeyDown(Key.Escape, repeat: true));
        s.World.Tick(UiScene.Frame);
        // One from the tap above and one from this press; the repeat adds none.
        Assert.Equal(2, backs);
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.Left, -1)]
    public void A_held_arrow_drags_from_the_centre_and_a_tap_still_holds_for_a_frame(Key key, int sign)
    {
        var s = new UiScene(withEventSystem: false);
        var probe = s.World.CreateObject("probe").AddComponent<PointerProbe>();
        var input = s.World.Input;

        s.World.InputEvents.Add(InputEvent.KeyDown(key));
        s.World.InputEvents.Add(InputEvent.KeyUp(key));
        s.World.Tick(UiScene.Frame);
        s.World.Tick(UiScene.Frame);
        s.World.Tick(UiScene.Frame);
        // The key is already up in the queue when the first frame runs, yet the drag gets a press,
        // a held frame and a release, all at the centre, x 540.
        Assert.Equal(["D540", "H540", "U540"], probe.Frames);

        s.World.InputEvents.Add(InputEvent.KeyDown(key));
        s.World.Tick(UiScene.Frame);
        Assert.Equal("D540", probe.Frames[^1]);
        Assert.True(input.IsDrag);
        // Thirty frames make up the half second by which DragSpeed is multiplied below.
        for (var i = 0; i < 30; i++)
        {
            // The mouse moving meanwhile does not move the drag.
            s.World.InputEvents.Add(InputEvent.PointerMove(new(700 + i, Y)));
            s.World.Tick(UiScene.Frame);
        }

        Assert.Equal(540 + sign * input.DragSpeed * 0.5f, input.Position.X, 1);
        s.World.InputEvents.Add(InputEvent.KeyUp(key));
        s.World.Tick(UiScene.Frame);
        Assert.StartsWith("U", probe.Frames[^1]);

        // Back to where the mouse last was.
        s.World.Tick(UiScene.Frame);
        Assert.False(input.IsDrag);
        // The last move in the loop went to 700 + 29.
        Assert.Equal(729, input.Position.X);
    }

    [Fact]
    public void A_held_mouse_keeps_the_arrows_from_dragging_until_it_lets_go()
    {
        var s = new UiScene(withEventSystem: false);
        var probe = s.World.CreateObject("probe").AddComponent<PointerProbe>();
        var input = s.World.Input;
        s.World.InputEvents.Add(InputEvent.PointerDown(new(100, Y)));
        s.World.Tick(UiScene.Frame);

        s.World.InputEvents.Add(InputEvent.KeyDown(Key.Right));
        s.World.Tick(UiScene.Frame);
        // The arrow is down, but the pointer stays with the mouse at 100.
        Assert.Equal((true, false, 100f), (input.Held, input.IsDrag, input.Position.X));

        s.World.InputEvents.Add(InputEvent.PointerUp(new(100, Y)));
        s.World.Tick(UiScene.Frame);
        s.World.Tick(UiScene.Frame);
        // The arrow was never let go, so its drag starts from the centre in the frame after the
        // mouse's release, with no new key event.
        Assert.Equal(["D100", "H100", "U100", "D540"], probe.Frames);
        Assert.True(input.IsDrag);
    }

    /// <summary>
    /// The shares fit the square of the tilt beyond the dead zone, with its sign kept: 0.6 gives
    /// (0.6 - 0.2) / (1 - 0.2) = 0.5, squared 0.25. The edge of the zone, 0.2, still gives 0, and a
    /// tilt past 1 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.6f, -0.25f)]
    [InlineData(0.6f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    public void The_stick_does_nothing_inside_its_dead_zone_and_speeds_up_with_the_tilt(float tilt, float share) =>
        Assert.Equal(share, PointerInput.StickSpeed(tilt, deadZone: 0.2f), 4);

    [Fact]
    public void A_full_queue_keeps_where_the_pointer_went_and_counts_what_it_dropped()
    {
        var queue = new InputEventQueue(4);
        queue.Add(InputEvent.PointerDown(new(1, 1)));
        queue.Add(InputEvent.PointerMove(new(2, 2)));
        queue.Add(InputEvent.PointerMove(new(3, 3)));
        queue.Add(InputEvent.PointerMove(new(4, 4)));
        queue.Add(InputEvent.PointerMove(new(5, 5)));
        queue.Add(InputEvent.PointerUp(new(5, 5)));

        // Six events went into four places: the move to (5, 5) ends up last, the release is
        // missing from what is taken, and only one event counts as dropped.
        Assert.Equal(1, queue.Dropped);
        var taken = new List<InputEvent>();
        while (queue.TryTake(out var e))
        {
            taken.Add(e);
        }

        Assert.Equal([InputEventKind.PointerDown, InputEventKind.PointerMove, InputEventKind.PointerMove, InputEventKind.PointerMove], taken.Select(e => e.Kind));
        Assert.Equal(new Vector2(5, 5), taken[^1].Position);

        // Round the ring again, in order.
        for (var i = 0; i < 3; i++)
        {
            // Three rounds of two events exceed the capacity of 4, so the places in the ring are
            // used again. The queue was emptied above, so each take must return the event just
            // added.
            queue.Add(InputEvent.KeyDown(Key.Tab));
            queue.Add(InputEvent.KeyUp(Key.Tab));
            Assert.True(queue.TryTake(out var down) && down.Kind == InputEventKind.KeyDown);
            Assert.True(queue.TryTake(out var up) && up.Kind == InputEventKind.KeyUp);
        }
    }
}
