using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>
/// Routes the pointer to the interface and remembers the selected control. A scene has at most one (the first
/// enabled one counts: <see cref="UiSystem.Current"/>); without one, the interface takes no presses.
/// <para>
/// A press lands on the topmost raycast target under the pointer. If it or its nearest parent with a Button is an
/// interactable button, that button is pressed and becomes the selection; any other press (on nothing, on a plain
/// image, on a disabled button) clears the selection. Releasing over the pressed button clicks it. The selection
/// stays on the last pressed button after the click, until a press elsewhere. All of this happens when the frame
/// polls its input, before any Update: game code that ignores drags while <see cref="SelectedGameObject"/> is set
/// never sees a press on a button, and sees a press on empty space in the same frame.
/// </para>
/// </summary>
public sealed class EventSystem : Behaviour
{
    [NotCopied]
    private GameObject? _selected;

    [NotCopied]
    private Button? _pressed;

    [NotCopied]
    private GameObject? _pressTarget;

    /// <summary>The selected control, or null; a destroyed one reads as null.</summary>
    public GameObject? SelectedGameObject => _selected is { IsAlive: true } ? _selected : null;

    /// <summary>The button held down now, or null.</summary>
    public Button? PressedButton => _pressed is not null && GameObject.Alive(_pressed) ? _pressed : null;

    /// <summary>The raycast target the current press landed on (button or not), until it is released.</summary>
    public GameObject? PressTarget => _pressTarget is { IsAlive: true } ? _pressTarget : null;

    public void SetSelectedGameObject(GameObject? selected) => _selected = selected;

    /// <summary>True when a raycast target of the interface is under the pointer now.</summary>
    public bool IsPointerOverElement()
    {
        var world = GameObject.World;
        return world is not null && world.Ui.Raycast(world.Input.Position) is not null;
    }

    /// <summary>Takes the current press away from its button (a drag that scrolls a list): its release clicks nothing.</summary>
    public void CancelPress()
    {
        PressedButton?.SetPressState(false, false);
        EndPress();
    }

    internal void BeginPress(GameObject? target, Button? button)
    {
        _pressTarget = target;
        _pressed = button;
    }

    internal void EndPress()
    {
        _pressTarget = null;
        _pressed = null;
    }

    internal override void Attached(World world) => world.Ui.Register(this);

    internal override void Detached(World world) => world.Ui.Unregister(this);
}
