namespace Quorvane.Engine.Tweening;

/// <summary>
/// One running animation of a value toward a target over a duration. Made by <see cref="TweenRunner"/> (or the
/// <see cref="TweenExtensions"/>), configured with the chained setters before its first frame. Defaults: no delay,
/// <see cref="Ease.OutQuad"/>, game time, one round. The start value is read when the tween starts, after its delay.
/// A tween whose target is destroyed stops silently: no exception, no completion action.
/// <para>
/// A handle, not the tween itself: the runner uses an ended tween's state again for a later one, so a play allocates
/// nothing. A handle kept past its tween's end (a kill, a completion, its target's destruction) stays on that tween:
/// it reads as not active, its setters and kills change nothing, and it reads its last settings and end only until
/// the runner starts another tween on the same state. <c>default</c> is a handle to no tween.
/// </para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    /// <summary>The easing a tween gets unless it asks for another.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly TweenState? _state;
    private readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    /// <summary>The state this handle names, or null once it is on to a later tween.</summary>
    private TweenState? Live => _state is not null && _state.Version == _version ? _state : null;

    /// <summary>Running or waiting for its delay; false once completed, killed or stopped by its target's destruction.</summary>
    public bool IsActive => Live?.IsActive ?? false;

    /// <summary>Reached its end value (or was killed with completion).</summary>
    public bool IsComplete => Live?.IsComplete ?? false;

    /// <summary>The object it animates (a Transform, RectTransform, Image, alpha target), or null for a value tween.</summary>
    public object? Target => Live?.Target;

    public float Duration => Live?.Duration ?? 0f;

    public float Delay => Live?.Delay ?? 0f;

    public Ease Ease => Live?.Ease ?? DefaultEase;

    /// <summary>Runs on real (unscaled) time: it goes on while the game is paused with a time scale of 0.</summary>
    public bool IsRealTime => Live?.IsRealTime ?? false;

    /// <summary>Rounds to run; -1 loops forever.</summary>
    public int Loops => Live?.Loops ?? 1;

    public LoopType LoopType => Live?.LoopType ?? LoopType.Restart;

    /// <summary>Seconds to wait before starting; the start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        ActiveState?.SetDelay(seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        ActiveState?.SetEase(ease);
        return this;
    }

    /// <summary>True: real time, unaffected by the time scale. False (the default): game time.</summary>
    public Tween SetUpdate(bool realTime)
    {
        ActiveState?.SetUpdate(realTime);
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> rounds (-1: forever); the completion action runs after the last.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        ActiveState?.SetLoops(loops, type);
        return this;
    }

    /// <summary>Adds an action to run once when the tween reaches its end; not on a kill without completion, nor on a tween already ended.</summary>
    public Tween OnComplete(Action action)
    {
        ActiveState?.OnComplete(action);
        return this;
    }

    /// <summary>Stops the tween where it is. With <paramref name="complete"/> it first jumps to the end and runs its completion action.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>Jumps to the end value and completes, as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Both handles name lives of one kept state: the later tween took the earlier one's place.</summary>
    internal bool SharesStateWith(Tween other) => _state is not null && ReferenceEquals(_state, other._state);

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_state, _version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    // An ended tween takes no more settings: a late OnComplete would otherwise wait on the state's next life.
    private TweenState? ActiveState => Live is { IsActive: true } s ? s : null;
}
