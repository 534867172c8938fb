/*
 * Checks who receives a press of Back: one canvas handler, or the game's behaviours when no canvas
 * takes it. Stack builds a scene whose handlers write their canvas's name into Handled, and a
 * probe object that counts the frames in which Back still reaches an Update. PressBack sets the
 * input and then runs the scene on, so both results can be read right after it.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

public sealed class CanvasBackTests
{
    /// <summary>What a panel that closes on Back would see in its Update.</summary>
    internal sealed class BackProbe : Behaviour
    {
        public int BacksSeen { get; private set; }

        protected override void Update()
        {
            if (World.Input.Back)
            {
                BacksSeen++;
            }
        }
    }

    private sealed class Stack
    {
        public Stack()
        {
            // The probe sits on an object outside the canvases, like a game panel would, so it
            // sees Back only when the interface has left it.
            Probe = Scene.World.CreateObject("shop").AddComponent<BackProbe>();
        }

        public UiScene Scene { get; } = new();

        public BackProbe Probe { get; }

        public List<string> Handled { get; } = new();

        public Canvas Add(string name, int sortOrder, bool handlesBack = true)
        {
            var canvas = UiFactory.CreateCanvas(Scene.World, name, sortOrder);
            if (handlesBack)
            {
                canvas.OnBack = () => Handled.Add(name);
            }

            return canvas;
        }

        public void PressBack()
        {
            // The flag has to be set before the frame runs, because that frame is the one that
            // hands it out.
            Scene.World.Input.Back = true;
            Scene.Idle();
        }
    }

    [Fact]
    public void The_topmost_canvas_with_a_handler_takes_back_and_no_behaviour_sees_it()
    {
        var s = new Stack();
        s.Add("low", 10);
        // The highest order is added neither first nor last, so creation order cannot give the
        // right answer by chance.
        s.Add("ad", 500);
        s.Add("banner", 100);

        s.PressBack();

        Assert.Equal(["ad"], s.Handled);
        Assert.Equal(0, s.Probe.BacksSeen);
    }

    [Fact]
    public void Equal_sort_orders_go_to_the_canvas_drawn_last()
    {
        var s = new Stack();
        s.Add("first", 5);
        s.Add("second", 5);

        s.PressBack();

        Assert.Equal(["second"], s.Handled);
    }

    [Fact]
    public void Hidden_or_disabled_canvases_pass_back_on_and_without_any_handler_the_game_gets_it()
    {
        var s = new Stack();
        var under = s.Add("under", 1);
        var hidden = s.Add("hidden", 50);
        var disabled = s.Add("disabled", 60);
        // This has the highest order but no handler, so it must not swallow the press.
        s.Add("plain", 90, handlesBack: false);
        hidden.GameObject.SetActive(false);
        disabled.Enabled = false;

        s.PressBack();
        Assert.Equal(["under"], s.Handled);
        Assert.Equal(0, s.Probe.BacksSeen);

        under.GameObject.SetActive(false);
        s.PressBack();
        // Handled still holds the one entry from the first press; the second went to the probe
        // instead.
        Assert.Equal(["under"], s.Handled);
        Assert.Equal(1, s.Probe.BacksSeen);
    }

    [Fact]
    public void A_frame_without_back_calls_no_handler()
    {
        var s = new Stack();
        s.Add("ad", 500);

        s.Scene.Idle();
        s.Scene.Tap(new(540, 960));

        Assert.Empty(s.Handled);
    }
}
