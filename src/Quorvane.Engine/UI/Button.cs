using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>
/// A pressable control. A press that starts on it and is released over it clicks it and runs <see cref="OnClick"/>;
/// while held on it, its target image takes <see cref="PressedColor"/>. The image (its own by default) must be a
/// raycast target for presses to reach the button; presses on its children's raycast targets reach it too.
/// </summary>
public sealed class Button : Behaviour
{
    private readonly UiEvent _onClick = new();
    private bool _interactable = true;

    [NotCopied]
    private bool _pressed;

    [NotCopied]
    private bool _pointerInside;

    public UiEvent OnClick => _onClick;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The image tinted by the button's state; null uses the Image on the same object.</summary>
    public Image? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down by the pointer, which is over it now.</summary>
    public bool IsPressed => _pressed && _pointerInside;

    /// <summary>Takes presses now: enabled, active and interactable.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    /// <summary>The tint its state gives the target image.</summary>
    public Color CurrentTint => !_interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    internal Image? ResolvedGraphic => TargetGraphic ?? GameObject.GetComponent<Image>();

    internal void SetPressState(bool pressed, bool inside)
    {
        _pressed = pressed;
        _pointerInside = inside;
        ApplyTint();
    }

    internal void ApplyTint()
    {
        var g = ResolvedGraphic;
        if (g is not null)
        {
            g.StateTint = CurrentTint;
        }
    }

    protected override void OnDisable() => SetPressState(false, false);

    internal override void Detached(World world)
    {
        // A removed button leaves its image untinted.
        if (ResolvedGraphic is { } g)
        {
            g.StateTint = Color.White;
        }
    }

    internal override void AfterCopy(Component source, Func<object?, object?> remap)
    {
        // The event object is made fresh for the copy; it starts with the template's listeners.
        _onClick.CopyListenersFrom(((Button)source)._onClick);
    }
}
