using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tweening;

/// <summary>Tweens started from their target: <c>transform.TweenScale(Vector3.One * 1.2f, 0.3f).SetEase(Ease.OutBack)</c>.</summary>
public static class TweenExtensions
{
    public static Tween TweenScale(this Transform target, Vector3 to, float duration) =>
        RunnerOf(target.GameObject).Scale(target, to, duration);

    /// <summary>Moves to a world position.</summary>
    public static Tween TweenPosition(this Transform target, Vector3 to, float duration) =>
        RunnerOf(target.GameObject).Position(target, to, duration);

    public static Tween TweenLocalPosition(this Transform target, Vector3 to, float duration) =>
        RunnerOf(target.GameObject).LocalPosition(target, to, duration);

    public static Tween TweenAnchoredPosition(this RectTransform target, Vector2 to, float duration) =>
        RunnerOf(target.GameObject).AnchoredPosition(target, to, duration);

    public static Tween TweenFill(this Image target, float to, float duration) =>
        RunnerOf(target.GameObject).Fill(target, to, duration);

    public static Tween TweenColor(this Image target, Color to, float duration) =>
        RunnerOf(target.GameObject).ImageColor(target, to, duration);

    /// <summary>Fades an image, a label or a world sprite; the target must be a component of a live object.</summary>
    public static Tween TweenAlpha<T>(this T target, float to, float duration) where T : Component, IAlphaTarget =>
        RunnerOf(target.GameObject).Alpha(target, to, duration);

    /// <summary>Kills every tween on the object and its components; returns how many.</summary>
    public static int KillTweens(this GameObject target, bool complete = false) =>
        target.World?.Tweens.Kill(target, complete) ?? 0;

    private static TweenRunner RunnerOf(GameObject go) =>
        go.World?.Tweens ?? throw new InvalidOperationException($"'{go.Name}' is a template; tweens run only on live objects.");
}
