/*
 * Gives the UI tests a world with a canvas and, unless declined, an event system, and drives it
 * frame by frame. The pointer helpers all go through Step, which sets the input and then ticks the
 * world once, so one call is one frame. Buttons added here record their clicks by name in Clicks,
 * which tests can read after the frames have run.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

/// <summary>A world with a canvas and an event system, and the pointer driven one frame at a time.</summary>
internal sealed class UiScene
{
    /// <summary>
    /// Sixty steps make one second of world time, which lets tests count frames instead of waiting.
    /// </summary>
    public const float Frame = 1f / 60f;

    public UiScene(bool withEventSystem = true)
    {
        World = new World(new MemoryKeyValueStore(), new Log());
        Canvas = UiFactory.CreateCanvas(World);
        if (withEventSystem)
        {
            Events = UiFactory.CreateEventSystem(World);
        }
    }

    public World World { get; }

    public Canvas Canvas { get; }

    public EventSystem? Events { get; }

    public GameObject Root => Canvas.GameObject;

    /// <summary>
    /// Throws for a scene built without an event system, so a test that needs one stops with a
    /// clear message instead of a null reference.
    /// </summary>
    public EventSystem EventSystem => Events ?? throw new InvalidOperationException("scene built without an event system");

    public GameObject? Selected => EventSystem.SelectedGameObject;

    /// <summary>A button with a click counter in <see cref="Clicks"/>.</summary>
    public Button AddButton(string name, Vector2 center, Vector2 size, GameObject? parent = null)
    {
        // The factory takes a corner, so half the size comes off the centre: centre (540, 960)
        // with size (300, 120) gives (390, 900).
        var b = UiFactory.CreateButton(parent ?? Root, name, Vector2.Zero, center - size / 2, size, Color.White, Sprite.Rectangle);
        b.OnClick.AddListener(() => Clicks.Add(name));
        return b;
    }

    public Image AddImage(string name, Vector2 center, Vector2 size, GameObject? parent = null) =>
        UiFactory.CreateImage(parent ?? Root, name, Vector2.Zero, center - size / 2, size, Color.White);

    public List<string> Clicks { get; } = new();

    public void Press(Vector2 at) => Step(down: true, held: true, up: false, at);

    public void Hold(Vector2 at) => Step(down: false, held: true, up: false, at);

    public void Release(Vector2 at) => Step(down: false, held: false, up: true, at);

    /// <summary>
    /// Passes the current position back in, so an idle frame does not move the pointer.
    /// </summary>
    public void Idle() => Step(false, false, false, World.Input.Position);

    /// <summary>
    /// Takes two frames, since the press and the release must each be seen by a tick of their own.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    public void Step(bool down, bool held, bool up, Vector2 at)
    {
        // The input has to be set before the tick, or the frame would run on the previous pointer
        // state.
        World.Input.Set(down, held, up, at);
        World.Tick(Frame);
    }
}
