using Quorvane.Engine.Core;
using Quorvane.Engine.Tweening;

namespace Quorvane.Engine.UI;

/// <summary>
/// A coloured picture filling the element's rectangle: a plain rectangle without a <see cref="Sprite"/>, or a
/// procedural sprite. A raycast target catches presses, so what lies below it does not.
/// </summary>
public sealed class Image : Behaviour, IAlphaTarget
{
    private float _fillAmount = 1f;

    [NotCopied]
    private Color _stateTint = Color.White;

    public Color Color { get; set; } = Color.White;

    /// <summary>Null draws a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>A radial fill sweeps clockwise (the default) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The shown part, 0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Takes presses (the default).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Takes presses only inside the ellipse its rectangle bounds, so a round control ignores its corners.</summary>
    public bool RaycastEllipse { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The colour as drawn: <see cref="Color"/> times the tint of a button that uses this image.</summary>
    public Color EffectiveColor => UiColor.Multiply(Color, _stateTint);

    internal Color StateTint
    {
        get => _stateTint;
        set => _stateTint = value;
    }

    /// <summary>The fill origin with the default resolved for the fill method.</summary>
    public FillOrigin ResolvedFillOrigin => FillOrigin != FillOrigin.Default
        ? FillOrigin
        : FillMethod switch
        {
            FillMethod.Vertical => FillOrigin.Bottom,
            FillMethod.Radial360 => FillOrigin.Top,
            _ => FillOrigin.Left,
        };
}
