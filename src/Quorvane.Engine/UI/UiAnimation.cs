using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tweening;

namespace Quorvane.Engine.UI;

/// <summary>
/// A small looping animation on an interface object, in real time (it keeps moving while the game is paused).
/// Plays its clip, <see cref="UiAnimationClip.Pulse"/> by default, whenever the object becomes active; disabling
/// stops it and puts back the value it started from.
/// </summary>
public sealed class UiAnimation : Behaviour
{
    [NotCopied]
    private bool _playing;

    [NotCopied]
    private float _time;

    [NotCopied]
    private Vector3 _baseScale;

    [NotCopied]
    private Vector2 _basePosition;

    [NotCopied]
    private float _baseAlpha;

    [NotCopied]
    private UiAnimationClip _playingClip;

    public UiAnimationClip Clip { get; set; } = UiAnimationClip.Pulse;

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Repeats until stopped; without it, one period. Pop always plays once.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Seconds of one period.</summary>
    public float Period { get; set; } = 1f;

    /// <summary>How far the clip moves its value (see each clip).</summary>
    public float Amplitude { get; set; } = 0.08f;

    public bool IsPlaying => _playing;

    /// <summary>Seconds since the clip started.</summary>
    public float Time => _time;

    public void Play() => Play(Clip);

    public void Play(UiAnimationClip clip)
    {
        if (_playing)
        {
            Restore();
        }

        Clip = clip;
        _playingClip = clip;
        _playing = true;
        _time = 0f;
        _baseScale = Transform.LocalScale;
        _basePosition = GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
        _baseAlpha = AlphaTarget()?.Alpha ?? 1f;
        Apply();
    }

    /// <summary>Stops and puts back the value the clip started from.</summary>
    public void Stop()
    {
        if (!_playing)
        {
            return;
        }

        Restore();
        _playing = false;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (!_playing)
        {
            return;
        }

        _time += World.Time.UnscaledDeltaTime;
        var once = !Loop || _playingClip == UiAnimationClip.Pop;
        if (once && _time >= Period)
        {
            Restore();
            _playing = false;
            return;
        }

        Apply();
    }

    private void Apply()
    {
        var period = MathF.Max(Period, 1e-3f);
        var phase = (_time % period) / period;
        var wave = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau); // 0 → 1 → 0 over a period
        switch (_playingClip)
        {
            case UiAnimationClip.Pulse:
                Transform.LocalScale = _baseScale * (1f + Amplitude * wave);
                break;
            case UiAnimationClip.Pop:
                Transform.LocalScale = _baseScale * Easing.Evaluate(Ease.OutBack, MathF.Min(_time / period, 1f));
                break;
            case UiAnimationClip.Float:
                if (GetComponent<RectTransform>() is { } rt)
                {
                    rt.AnchoredPosition = _basePosition + new Vector2(0f, -Amplitude * 100f * MathF.Sin(phase * MathF.Tau));
                }

                break;
            case UiAnimationClip.Blink:
                if (AlphaTarget() is { } a)
                {
                    a.Alpha = _baseAlpha * (1f - Amplitude * wave);
                }

                break;
        }
    }

    private void Restore()
    {
        switch (_playingClip)
        {
            case UiAnimationClip.Pulse:
            case UiAnimationClip.Pop:
                Transform.LocalScale = _baseScale;
                break;
            case UiAnimationClip.Float:
                if (GetComponent<RectTransform>() is { } rt)
                {
                    rt.AnchoredPosition = _basePosition;
                }

                break;
            case UiAnimationClip.Blink:
                if (AlphaTarget() is { } a)
                {
                    a.Alpha = _baseAlpha;
                }

                break;
        }
    }

    private IAlphaTarget? AlphaTarget() => (IAlphaTarget?)GetComponent<Image>() ?? GetComponent<Label>();
}
