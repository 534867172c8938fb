using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tweening;

/// <summary>
/// Makes tweens and runs every live one once per frame, after Update and the timed sequences. Tweens on the same
/// target are independent: starting one does not stop another. An ended tween's state is kept for the next tween
/// asked for (its handles go stale, see <see cref="Tween"/>), so neither making tweens nor running them allocates
/// once a play has made as many at once as it ever needs.
/// </summary>
public sealed class TweenRunner
{
    /// <summary>Ended states kept at most: more than a scene ever runs at once.</summary>
    private const int MaxSpare = 256;

    // Room for the most tweens a level runs at once (the splash marks fading, the coins flying) from the start.
    private readonly List<TweenState> _tweens = new(128);

    // Ended tweens' states, for the next tweens.
    private readonly Stack<TweenState> _spare = new();

    // Each frame's deltas come from the world's Update call, not from Time.
    internal TweenRunner(Time time) => _ = time;

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The object's local scale to <paramref name="to"/>.</summary>
    public Tween Scale(Transform target, Vector3 to, float duration) =>
        Make(TweenKind.Scale, target, target.GameObject, new Vector4(to, 0f), duration);

    /// <summary>The object's world position to <paramref name="to"/>.</summary>
    public Tween Position(Transform target, Vector3 to, float duration) =>
        Make(TweenKind.Position, target, target.GameObject, new Vector4(to, 0f), duration);

    public Tween LocalPosition(Transform target, Vector3 to, float duration) =>
        Make(TweenKind.LocalPosition, target, target.GameObject, new Vector4(to, 0f), duration);

    public Tween AnchoredPosition(RectTransform target, Vector2 to, float duration) =>
        Make(TweenKind.AnchoredPosition, target, target, new Vector4(to.X, to.Y, 0f, 0f), duration);

    /// <summary>An image's fill amount to <paramref name="to"/> (clamped to 0..1 by the image).</summary>
    public Tween Fill(Image target, float to, float duration) =>
        Make(TweenKind.Fill, target, target, new Vector4(to, 0f, 0f, 0f), duration);

    public Tween Alpha(IAlphaTarget target, float to, float duration) =>
        Make(TweenKind.Alpha, target, target, new Vector4(to, 0f, 0f, 0f), duration);

    public Tween ImageColor(Image target, Color to, float duration) =>
        Make(TweenKind.Color, target, target, new Vector4(to.R, to.G, to.B, to.A), duration);

    /// <summary>
    /// A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> every frame.
    /// <paramref name="owner"/> (an object or component) stops it silently when destroyed.
    /// </summary>
    public Tween Value(float from, float to, float duration, Action<float> onUpdate, object? owner = null) =>
        Make(TweenKind.Value, onUpdate, owner ?? onUpdate, new Vector4(to, 0f, 0f, 0f), duration, onUpdate, new Vector4(from, 0f, 0f, 0f));

    /// <summary>Kills every tween of <paramref name="target"/> (for a Transform also accepted: its GameObject); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && Matches(t, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public void KillAll(bool complete = false)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            _tweens[i].Kill(complete);
        }
    }

    internal void Update(float gameDelta, float realDelta)
    {
        // Tweens made by completion actions join the list and start next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            _tweens[i].Step(gameDelta, realDelta);
        }

        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                _tweens[kept++] = t;
            }
            else if (_spare.Count < MaxSpare)
            {
                t.Release();
                _spare.Push(t);
            }
        }

        if (kept < _tweens.Count)
        {
            _tweens.RemoveRange(kept, _tweens.Count - kept);
        }
    }

    private static bool Matches(TweenState t, object target)
    {
        var own = t.Target;
        if (own is null)
        {
            return false;
        }

        if (ReferenceEquals(own, target))
        {
            return true;
        }

        return target is GameObject go && own switch
        {
            Transform tr => tr.GameObject == go,
            Component c => c.GameObject == go,
            _ => false,
        };
    }

    private Tween Make(TweenKind kind, object target, object liveness, Vector4 to, float duration, Action<float>? setter = null, Vector4 from = default)
    {
        if (_spare.TryPop(out var t))
        {
            t.Begin(kind, target, liveness, to, duration, setter, from);
        }
        else
        {
            t = new TweenState(kind, target, liveness, to, duration, setter, from);
        }

        _tweens.Add(t);
        return new Tween(t);
    }

    /// <summary>Kills every tween of a destroyed object at once, before destroyed objects may live again.</summary>
    internal void ForgetDead()
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Liveness switch { GameObject g => !g.IsAlive, Component c => c.IsDestroyed || !c.GameObject.IsAlive, _ => false })
            {
                t.Kill();
            }
        }
    }

    /// <summary>Stops every tween of the object or its components, as its destruction would, now.</summary>
    internal void Forget(GameObject go)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && (ReferenceEquals(t.Liveness, go) || t.Liveness is Component c && ReferenceEquals(c.GameObject, go)))
            {
                t.Kill();
            }
        }
    }
}
