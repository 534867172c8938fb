namespace Quorvane.Engine.UI;

/// <summary>The clips a <see cref="UiAnimation"/> can play.</summary>
public enum UiAnimationClip
{
    /// <summary>Scale swells by <see cref="UiAnimation.Amplitude"/> (a fraction) and settles back, each period.</summary>
    Pulse,

    /// <summary>Scale pops from zero past full size and settles, once.</summary>
    Pop,

    /// <summary>The anchored position bobs up and down by <see cref="UiAnimation.Amplitude"/> × 100 canvas units.</summary>
    Float,

    /// <summary>The image or label fades down by <see cref="UiAnimation.Amplitude"/> (a fraction) and back, each period.</summary>
    Blink,
}
