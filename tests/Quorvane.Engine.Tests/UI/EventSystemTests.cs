/*
 * Drives pointer and key input through a UiScene frame by frame and checks which button is
 * pressed, clicked and selected. Elements are given by their centre on a canvas 1080 wide and 1920
 * high, and each button made by AddButton writes its name into Clicks. SelectionProbe records what
 * a game behaviour sees during its Update, which matters because the game must know in the very
 * frame of a press whether the interface took it. Tap stands for a whole press and release, while
 * Press, Hold and Release let a test look at the frames between.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

public sealed class EventSystemTests
{
    private static readonly Vector2 Size = new(200, 100);

    /// <summary>What a tower-drag behaviour would see in its Update: is a control selected this frame?</summary>
    internal sealed class SelectionProbe : Behaviour
    {
        /// <summary>
        /// One entry is added per Update, so the last entry is the latest frame and entry 0 the
        /// first one after the probe was added.
        /// </summary>
        public List<(bool Down, GameObject? Selected)> Frames { get; } = new();

        protected override void Update()
        {
            var w = World!;
            // Current is null in a world with no event system, and the selection then reads as
            // null too.
            Frames.Add((w.Input.Down, w.Ui.Current?.SelectedGameObject));
        }
    }

    [Fact]
    public void APressOnAButtonSelectsItBeforeAnyUpdateOfThatFrame()
    {
        var s = new UiScene();
        var play = s.AddButton("play", new(540, 960), Size);
        var probe = s.World.CreateObject("tower").AddComponent<SelectionProbe>();

        s.Press(new(540, 960));

        Assert.Equal((true, play.GameObject), probe.Frames[^1]);
        Assert.True(play.IsPressed);
        // The press alone selects the button; a click also needs the release.
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void SelectionOutlivesTheClickUntilAPressOnEmptySpaceClearsItInThatSameFrame()
    {
        var s = new UiScene();
        var play = s.AddButton("play", new(540, 960), Size);
        var probe = s.World.CreateObject("tower").AddComponent<SelectionProbe>();

        s.Tap(new(540, 960));
        Assert.Equal(["play"], s.Clicks);
        s.Idle();
        // Holding over empty space is no new press, so the selection stays.
        s.Hold(new(100, 100));
        Assert.Equal(play.GameObject, s.Selected);

        // The button spans y 910 to 1010, so this press lands on nothing and clears the selection
        // before the probe's Update.
        s.Press(new(100, 1500));

        Assert.Equal((true, (GameObject?)null), probe.Frames[^1]);
        Assert.Null(s.Selected);
    }

    [Fact]
    public void AButtonThatHidesItsPanelOnClickLeavesTheNextPressFreeForTheGame()
    {
        var s = new UiScene();
        var panel = UiFactory.CreateStretched(s.Root, "start-panel").GameObject;
        var play = s.AddButton("play", new(540, 960), Size, panel);
        // AddButton's own listener records the click, and this second one hides the panel that the
        // button sits in, so the button goes inactive during its own click.
        play.OnClick.AddListener(() => panel.SetActive(false));
        var probe = s.World.CreateObject("tower").AddComponent<SelectionProbe>();

        s.Tap(new(540, 960));
        Assert.False(panel.ActiveSelf);

        // The same spot now shows the game: the press there is not the button's.
        s.Press(new(540, 960));
        Assert.Equal((true, (GameObject?)null), probe.Frames[^1]);
        s.Release(new(540, 960));
        Assert.Equal(["play"], s.Clicks);
    }

    public static TheoryData<string, float, float, string?> PressCases => new()
    {
        // name of the case, press point, the button that gets the press (null: none)
        { "later sibling drawn on top wins", 540, 960, "top" },
        { "only the lower button there", 400, 960, "bottom" },
        { "nothing under the pointer", 100, 300, null },
        { "child image of a button reaches the button", 540, 1400, "parent" },
        { "plain image over a button blocks it", 900, 1700, null },
        { "inactive button is not hit, the one below is", 200, 200, "under-inactive" },
        { "image that is no raycast target lets presses through", 900, 400, "under-ghost" },
        { "disabled image is no target", 900, 600, "under-disabled" },
        { "outside the canvas hits nothing", 540, -20, null },
        { "a later canvas of equal order lies on top", 540, 1850, "overlay" },
    };

    [Theory]
    [MemberData(nameof(PressCases))]
    public void APressGoesToTheTopmostActiveRaycastTarget(string why, float x, float y, string? expected)
    {
        var s = new UiScene();
        // With a width of 200 this covers x 350 to 550 and the next covers 460 to 660: a press at
        // 540 lies in both, one at 400 only in this one.
        s.AddButton("bottom", new(450, 960), Size);
        s.AddButton("top", new(560, 960), Size);

        var parent = s.AddButton("parent", new(540, 1400), new(300, 150));
        s.AddImage("icon", new(540, 1400), new(80, 80), parent.GameObject);

        s.AddButton("blocked", new(900, 1700), Size);
        // The cover is a later sibling and not a child of the button, so the press stops at the
        // image and reaches no button.
        s.AddImage("cover", new(900, 1700), Size);

        s.AddButton("under-inactive", new(200, 200), Size);
        s.AddButton("inactive", new(200, 200), Size).GameObject.SetActive(false);

        s.AddButton("under-ghost", new(900, 400), Size);
        // Drawn on top like the cover, but taken out of the raycast, so the button below gets the
        // press.
        s.AddImage("ghost", new(900, 400), Size).RaycastTarget = false;

        s.AddButton("under-disabled", new(900, 600), Size);
        s.AddImage("disabled", new(900, 600), Size).Enabled = false;

        // Spans y -50 to 50, so the press at y -20 falls inside its rectangle but off the canvas,
        // and must still miss.
        s.AddButton("edge", new(540, 0), Size);
        s.AddButton("underlay", new(540, 1850), Size);
        // Made with the default sort order after the scene's own canvas, so only the later
        // creation puts it on top.
        var overlay = UiFactory.CreateCanvas(s.World, "overlay-canvas");
        s.AddButton("overlay", new(540, 1850), Size, overlay.GameObject);

        s.Tap(new(x, y));

        Assert.True(expected is null ? s.Clicks.Count == 0 : s.Clicks.SequenceEqual([expected]), $"{why}: clicked [{string.Join(", ", s.Clicks)}]");
        // The selection has to agree with the click: the same button, or nothing when no button
        // was hit.
        Assert.Equal(expected, s.Selected?.Name);
    }

    [Fact]
    public void AHigherSortOrderCanvasIsHitFirstWhateverItsCreationOrder()
    {
        var s = new UiScene();
        var front = UiFactory.CreateCanvas(s.World, "front", sortOrder: 5);
        s.AddButton("front", new(540, 960), Size, front.GameObject);
        // Created after the front canvas but with a lower order, so hitting by creation order
        // would give the wrong button.
        var back = UiFactory.CreateCanvas(s.World, "back", sortOrder: -1);
        s.AddButton("back", new(540, 960), Size, back.GameObject);

        s.Tap(new(540, 960));

        Assert.Equal(["front"], s.Clicks);
    }

    /// <summary>
    /// The button covers x 440 to 640 and y 910 to 1010: (630, 1000) is just inside, y 1300 is
    /// outside, and y 700 is the middle of the other button.
    /// </summary>
    public static TheoryData<string, float, float, bool> ReleaseCases => new()
    {
        { "released where pressed", 540, 960, true },
        { "released elsewhere on the button", 630, 1000, true },
        { "dragged off and released outside", 540, 1300, false },
        { "released over another button", 540, 700, false },
    };

    [Theory]
    [MemberData(nameof(ReleaseCases))]
    public void AClickNeedsTheReleaseOverThePressedButton(string why, float x, float y, bool clicks)
    {
        var s = new UiScene();
        s.AddButton("play", new(540, 960), Size);
        s.AddButton("other", new(540, 700), Size);

        s.Press(new(540, 960));
        // In each case the pointer first leaves the button, so the clicking cases also show that
        // coming back before the release keeps the click.
        s.Hold(new(540, 1100));
        s.Hold(new(x, y));
        s.Release(new(x, y));

        Assert.True(clicks == s.Clicks.SequenceEqual(["play"]), $"{why}: clicked [{string.Join(", ", s.Clicks)}]");
        // A release over a button that was not pressed must not click it either.
        Assert.DoesNotContain("other", s.Clicks);
    }

    [Fact]
    public void APressAndReleaseInOneFrameStillClicks()
    {
        var s = new UiScene();
        s.AddButton("play", new(540, 960), Size);

        // Both edges arrive in one frame with nothing held, as a quick tap does between two
        // frames.
        s.Step(down: true, held: false, up: true, new(540, 960));

        Assert.Equal(["play"], s.Clicks);
    }

    public static TheoryData<string, InputEvent, InputEvent> KeyDragCases => new()
    {
        { "right arrow", InputEvent.KeyDown(Key.Right), InputEvent.KeyUp(Key.Right) },
        { "left arrow", InputEvent.KeyDown(Key.Left), InputEvent.KeyUp(Key.Left) },
        { "d-pad right", InputEvent.PadDown(PadButton.DpadRight), InputEvent.PadUp(PadButton.DpadRight) },
        { "pad A with no ring", InputEvent.PadDown(PadButton.A), InputEvent.PadUp(PadButton.A) },
    };

    // A key's drag starts at the middle of the canvas, where the revive button of the loss panel sits: turning the
    // tower must never press what happens to lie there.
    [Theory]
    [MemberData(nameof(KeyDragCases))]
    public void AKeyOrPadDragPressesNoButtonUnderTheMiddleOfTheCanvas(string why, InputEvent down, InputEvent up)
    {
        var s = new UiScene();
        s.AddButton("revive", new(540, 960), Size);
        var probe = s.World.CreateObject("probe").AddComponent<SelectionProbe>();

        s.World.InputEvents.Add(InputEvent.PadConnected());
        s.World.InputEvents.Add(down);
        s.World.Tick(UiScene.Frame);
        // A second frame with the key still down, so the drag lasts longer than the frame that
        // starts it.
        s.World.Tick(UiScene.Frame);
        s.World.InputEvents.Add(up);
        for (var i = 0; i < 3; i++)
        {
            s.World.Tick(UiScene.Frame);
        }

        // The key must really have started a drag, or the empty click list below would prove
        // nothing.
        Assert.True(probe.Frames[0].Down, why);
        Assert.Null(probe.Frames[0].Selected);
        Assert.Empty(s.Clicks);

        // A real tap at the same spot does click, so the button was there and able to take a press
        // all along.
        s.Tap(new(540, 960));
        Assert.Equal(["revive"], s.Clicks);
    }

    [Fact]
    public void TheTargetImageIsTintedOnlyWhileHeldOverTheButton()
    {
        var s = new UiScene();
        var b = s.AddButton("play", new(540, 960), Size);
        var image = b.GetComponent<Image>()!;
        image.Color = new Color(1f, 0.5f, 0.2f);

        s.Press(new(540, 960));
        // The pressed tint multiplies each channel by 0.78: 1 gives 0.78, 0.5 gives 0.39 and 0.2
        // gives 0.156.
        Assert.True(image.EffectiveColor.Approximately(new Color(0.78f, 0.39f, 0.156f)));

        s.Hold(new(540, 1500));
        Assert.False(b.IsPressed);
        Assert.True(image.EffectiveColor.Approximately(image.Color));

        // The pointer was held down throughout, so coming back over the button presses it again
        // without a new press.
        s.Hold(new(540, 960));
        Assert.True(b.IsPressed);

        s.Release(new(540, 960));
        Assert.True(image.EffectiveColor.Approximately(image.Color));
    }

    [Fact]
    public void ANonInteractableButtonTakesNoPressAndClearsTheSelection()
    {
        var s = new UiScene();
        s.AddButton("play", new(540, 960), Size);
        var locked = s.AddButton("locked", new(540, 700), Size);
        locked.Interactable = false;
        // This selects the first button, so the null at the end shows that the press on the locked
        // one cleared it.
        s.Tap(new(540, 960));

        s.Tap(new(540, 700));

        Assert.Equal(["play"], s.Clicks);
        Assert.Null(s.Selected);
        Assert.True(locked.GetComponent<Image>()!.EffectiveColor.Approximately(locked.DisabledColor));
    }

    [Fact]
    public void AButtonMadeNonInteractableWhileHeldDoesNotClick()
    {
        var s = new UiScene();
        var b = s.AddButton("play", new(540, 960), Size);

        s.Press(new(540, 960));
        // Switched off between press and release: the release must look at the button's present
        // state, not at the one it was pressed in.
        b.Interactable = false;
        s.Release(new(540, 960));

        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void ADestroyedSelectionReadsAsNothing()
    {
        var s = new UiScene();
        var b = s.AddButton("play", new(540, 960), Size);
        s.Tap(new(540, 960));

        s.World.Destroy(b.GameObject);
        // A destroy waits for the frame's end, so a frame is run before the selection is read.
        s.Idle();

        Assert.Null(s.Selected);
    }

    [Fact]
    public void WithoutAnEventSystemTheInterfaceTakesNoPresses()
    {
        // The button is there and in place, but nothing turns the pointer into presses.
        var s = new UiScene(withEventSystem: false);
        s.AddButton("play", new(540, 960), Size);

        s.Tap(new(540, 960));

        Assert.Null(s.World.Ui.Current);
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void PointerOverElementFollowsThePointer()
    {
        var s = new UiScene();
        // A plain image is enough to count as an element under the pointer; it needs no button and
        // no press.
        s.AddImage("panel", new(540, 960), Size);

        s.Hold(new(540, 960));
        Assert.True(s.EventSystem.IsPointerOverElement());
        s.Hold(new(540, 1500));
        Assert.False(s.EventSystem.IsPointerOverElement());
    }

    [Fact]
    public void ACopiedButtonHasItsOwnListeners()
    {
        var s = new UiScene();
        var template = s.AddButton("template", new(540, 300), Size);

        var copy = s.World.Instantiate(template.GameObject, s.Root.Transform).GetComponent<Button>()!;
        // The copy comes up on the template's own spot under the same parent, so it is moved away
        // for each tap to reach just one of the two.
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new(440, 1100);
        copy.GameObject.Name = "copy";
        copy.OnClick.AddListener(() => s.Clicks.Add("copy-only"));
        s.Tap(new(540, 1150));
        s.Tap(new(540, 300));

        // The template's listener came along with the copy; the copy's own listener stayed on the copy.
        Assert.Equal(["template", "copy-only", "template"], s.Clicks);
        Assert.Equal(1, template.OnClick.ListenerCount);
    }
}
