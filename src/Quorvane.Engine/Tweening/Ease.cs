/*
 * Names the curve a tween follows, chosen with Tween.SetEase and read back through Tween.Ease.
 */
namespace Quorvane.Engine.Tweening;

/// <summary>Easing curves; <see cref="Easing.Evaluate"/> maps progress 0..1 through them.</summary>
public enum Ease
{
    /// <summary>
    /// Has the value 0, so an unset Ease field is Linear, whereas Tween.DefaultEase is OutQuad.
    /// </summary>
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
