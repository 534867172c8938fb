using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tweening;

/// <summary>
/// The state of one animation, kept by <see cref="TweenRunner"/> and used again for a later tween once this one has
/// ended. Game code sees it only through a <see cref="Tween"/> handle, which names one life of it: each new start
/// moves <see cref="Version"/> on, so a handle kept past its tween's end reads as ended and changes nothing.
/// </summary>
internal sealed class TweenState
{
    // Sums of float frame times land a hair short of round durations.
    private const float EndTolerance = 1e-5f;

    private TweenKind _kind;
    private object _target;
    private object _liveness;
    private Action<float>? _setter;
    private Vector4 _from;
    private Vector4 _to;
    private float _delayLeft;
    private float _elapsed;
    private int _loopsDone;
    private bool _started;
    private Action? _onComplete;

    internal TweenState(TweenKind kind, object target, object liveness, Vector4 to, float duration, Action<float>? setter = null, Vector4 from = default)
    {
        _target = target;
        _liveness = liveness;
        Begin(kind, target, liveness, to, duration, setter, from);
    }

    /// <summary>Which life of this state a handle names; moved on by every <see cref="Begin"/>.</summary>
    internal int Version { get; private set; }

    internal object Liveness => _liveness;

    /// <summary>Ended and kept for a later tween: lets go of the actions, which may hold a whole scene.</summary>
    internal void Release()
    {
        _setter = null;
        _onComplete = null;
    }

    /// <summary>Starts over as a new tween would, for a new handle: the old life's handles go stale.</summary>
    internal void Begin(TweenKind kind, object target, object liveness, Vector4 to, float duration, Action<float>? setter = null, Vector4 from = default)
    {
        Version++;
        _kind = kind;
        _target = target;
        _liveness = liveness;
        _to = to;
        _from = from;
        _setter = setter;
        _delayLeft = 0f;
        _elapsed = 0f;
        _loopsDone = 0;
        _started = false;
        _onComplete = null;
        Duration = MathF.Max(0f, duration);
        Delay = 0f;
        Ease = Tween.DefaultEase;
        IsRealTime = false;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsComplete = false;
        IsActive = true;
    }

    /// <summary>Running or waiting for its delay; false once completed, killed or stopped by its target's destruction.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Reached its end value (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    public object? Target => _kind == TweenKind.Value ? null : _target;

    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Tween.DefaultEase;

    /// <summary>Runs on real (unscaled) time: it goes on while the game is paused with a time scale of 0.</summary>
    public bool IsRealTime { get; private set; }

    /// <summary>Rounds to run; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Seconds to wait before starting; the start value is read when the wait ends.</summary>
    public void SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        if (!_started)
        {
            _delayLeft = Delay;
        }

    }

    public void SetEase(Ease ease)
    {
        Ease = ease;
    }

    /// <summary>True: real time, unaffected by the time scale. False (the default): game time.</summary>
    public void SetUpdate(bool realTime)
    {
        IsRealTime = realTime;
    }

    /// <summary>Runs <paramref name="loops"/> rounds (-1: forever); the completion action runs after the last.</summary>
    public void SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
    }

    /// <summary>Adds an action to run once when the tween reaches its end; not on a kill without completion.</summary>
    public void OnComplete(Action action)
    {
        _onComplete += action;
    }

    /// <summary>Stops the tween where it is. With <paramref name="complete"/> it first jumps to the end and runs its completion action.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && GameObject.Alive(_liveness))
        {
            Finish();
            return;
        }

        IsActive = false;
    }

    /// <summary>Advances by one frame; false when the tween is done and can leave the runner.</summary>
    internal bool Step(float gameDelta, float realDelta)
    {
        if (!IsActive)
        {
            return false;
        }

        if (!GameObject.Alive(_liveness))
        {
            IsActive = false;
            return false;
        }

        var dt = IsRealTime ? realDelta : gameDelta;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return true;
            }

            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        if (!_started)
        {
            _started = true;
            _from = Read();
        }

        _elapsed += dt;
        while (_elapsed >= Duration - EndTolerance)
        {
            var last = Loops > 0 && _loopsDone + 1 >= Loops;
            if (last)
            {
                Finish();
                return false;
            }

            _loopsDone++;
            _elapsed = Duration > 0f ? _elapsed - Duration : 0f;
            if (Duration <= 0f)
            {
                // A zero-length endless loop would spin here; hold it at its end instead.
                Apply(EndProgress());
                return true;
            }
        }

        var p = Easing.Evaluate(Ease, _elapsed / Duration);
        Apply(Backwards ? 1f - p : p);
        return true;
    }

    private bool Backwards => LoopType == LoopType.Yoyo && (_loopsDone & 1) == 1;

    private float EndProgress() => LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0 ? 0f : 1f;

    private void Finish()
    {
        if (!_started)
        {
            _started = true;
            _from = Read();
        }

        Apply(EndProgress());
        IsActive = false;
        IsComplete = true;
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }

    private Vector4 Read()
    {
        switch (_kind)
        {
            case TweenKind.Scale:
                var s = ((Transform)_target).LocalScale;
                return new Vector4(s, 0f);
            case TweenKind.Position:
                return new Vector4(((Transform)_target).Position, 0f);
            case TweenKind.LocalPosition:
                return new Vector4(((Transform)_target).LocalPosition, 0f);
            case TweenKind.AnchoredPosition:
                var a = ((RectTransform)_target).AnchoredPosition;
                return new Vector4(a.X, a.Y, 0f, 0f);
            case TweenKind.Fill:
                return new Vector4(((Image)_target).FillAmount, 0f, 0f, 0f);
            case TweenKind.Alpha:
                return new Vector4(((IAlphaTarget)_target).Alpha, 0f, 0f, 0f);
            case TweenKind.Color:
                var c = ((Image)_target).Color;
                return new Vector4(c.R, c.G, c.B, c.A);
            default:
                return _from;
        }
    }

    private void Apply(float p)
    {
        var v = _from + (_to - _from) * p;
        switch (_kind)
        {
            case TweenKind.Scale:
                ((Transform)_target).LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.Position:
                ((Transform)_target).Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalPosition:
                ((Transform)_target).LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.AnchoredPosition:
                ((RectTransform)_target).AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenKind.Fill:
                ((Image)_target).FillAmount = v.X;
                break;
            case TweenKind.Alpha:
                ((IAlphaTarget)_target).Alpha = v.X;
                break;
            case TweenKind.Color:
                ((Image)_target).Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenKind.Value:
                _setter!(v.X);
                break;
        }
    }
}
