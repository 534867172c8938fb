/*
 * Ends one tween in different ways, starts another in the same world and checks that the second
 * takes over the first's state but none of its settings, callbacks or target. The world's clock
 * moves only through Frames, so frame counts stand for seconds: 60 frames are one second.
 * SharesStateWith is the hinge of the reuse tests, since it shows that the two handles do name the
 * same state. The last two tests cover handles with no tween behind them: the fields of a copied
 * component and the default value.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Tweening;

namespace Quorvane.Engine.Tests.Tweening;

/// <summary>An ended tween's state runs the next tween: nothing of the old one may reach the new one.</summary>
public sealed class TweenReuseTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each one begins with its own
    /// world and no tween left over.
    /// </summary>
    private readonly World _world = new(new MemoryKeyValueStore(), new Log());

    public enum Ending
    {
        Completed,
        Killed,
        KilledWithCompletion,
        TargetDestroyed,
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _world.Tick(Frame);
        }
    }

    [Theory]
    [InlineData(Ending.Completed, 1)]
    [InlineData(Ending.Killed, 0)]
    [InlineData(Ending.KilledWithCompletion, 1)]
    [InlineData(Ending.TargetDestroyed, 0)]
    public void AHandleKeptPastItsEndNeitherReachesNorInheritsIntoTheNextTween(Ending ending, int oldCompletions)
    {
        var a = _world.CreateObject("a").Transform;
        var b = _world.CreateObject("b").Transform;
        var oldDone = 0;
        var old = a.TweenScale(new Vector3(3f), 0.2f).SetDelay(0.1f).SetLoops(2, LoopType.Yoyo).SetUpdate(realTime: true)
            .SetEase(Ease.InCubic).OnComplete(() => oldDone++);
        // Three frames are 0.05 s, still inside the 0.1 s delay, so the kill, complete and destroy
        // cases end a tween that has not yet begun to scale.
        Frames(3);
        switch (ending)
        {
            case Ending.Completed:
                // The delay and two passes of 0.2 s need 0.5 s in all; a full second ends the
                // tween with room to spare.
                Frames(60);
                break;
            case Ending.Killed:
                old.Kill();
                break;
            case Ending.KilledWithCompletion:
                old.Complete();
                break;
            case Ending.TargetDestroyed:
                _world.Destroy(a.GameObject);
                break;
        }

        // A destroy waits for the frame's end; the next frame's tween pass lets go of the state.
        Frames(2);
        // A destroyed target's scale is not read: zero stands in for it, and the comparison at the
        // end is skipped under the same condition.
        var aScale = GameObject.Alive(a.GameObject) ? a.LocalScale : Vector3.Zero;
        var newDone = 0;
        var next = b.TweenLocalPosition(new Vector3(0, 4, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => newDone++);
        // The rest proves something only if the state really was taken over, so this must hold
        // first.
        Assert.True(next.SharesStateWith(old));

        // Every call through the stale handle is one the new tween must not feel.
        var lateActions = 0;
        old.SetDelay(5f).SetLoops(-1).SetUpdate(realTime: true).SetEase(Ease.OutBack).OnComplete(() => lateActions++);
        Assert.False(old.IsActive);
        // These are the new tween's own values. The old one had a 0.1 s delay, two loops, real
        // time and InCubic, and the late calls set others again, so a leak from either set shows
        // here.
        Assert.Equal(0f, next.Delay);
        Assert.Equal(1, next.Loops);
        Assert.False(next.IsRealTime);
        Assert.Equal(Ease.Linear, next.Ease);
        Assert.Same(b, next.Target);

        Frames(15);
        old.Kill();
        old.Complete();
        Assert.True(next.IsActive);
        // 15 frames are 0.25 s, half of the linear 0.5 s, so Y is halfway from 0 to 4.
        Assert.Equal(2f, b.LocalPosition.Y, 1);

        // Under a time scale of 0 a game-time tween holds: the old real-time setting did not carry over.
        _world.Time.TimeScale = 0;
        Frames(10);
        Assert.Equal(2f, b.LocalPosition.Y, 1);
        _world.Time.TimeScale = 1;
        // 0.25 s were done before the hold, and 30 more frames add 0.5 s, so the tween passes its
        // end.
        Frames(30);

        Assert.Equal(4f, b.LocalPosition.Y, 4);
        Assert.True(next.IsComplete);
        Assert.Equal(1, newDone);
        Assert.Equal(oldCompletions, oldDone);
        Assert.Equal(0, lateActions);
        if (GameObject.Alive(a.GameObject))
        {
            Assert.Equal(aScale, a.LocalScale);
        }
    }

    [Fact]
    public void AValueTweensCallbackIsNotCalledForTheTweenThatTakesItsPlace()
    {
        var calls = 0;
        var value = _world.Tweens.Value(0f, 1f, 0.1f, _ => calls++);
        // The value tween lasts 0.1 s, or 6 frames; 20 make sure it has ended and its count is
        // final.
        Frames(20);
        var callsWhenDone = calls;

        var t = _world.CreateObject("t").Transform;
        var grow = t.TweenScale(new Vector3(2f), 0.3f);
        Assert.True(grow.SharesStateWith(value));
        Frames(30);

        Assert.Equal(callsWhenDone, calls);
        // The old handle must not report the transform that its former state now drives.
        Assert.Null(value.Target);
        Assert.Equal(2f, t.LocalScale.X, 4);
    }

    [Fact]
    public void ACopyOfAnObjectHoldingATweenHoldsNone()
    {
        var source = _world.CreateObject("toast");
        var holder = source.AddComponent<TweenHolder>();
        holder.Tween = source.Transform.TweenScale(new Vector3(2f), 0.5f).SetEase(Ease.Linear);
        holder.Maybe = holder.Tween;

        var copy = _world.Instantiate(source).GetComponent<TweenHolder>()!;
        // Both kills go through the copy's fields. If either still named the source's tween, the
        // source would stop short of scale 2.
        copy.Tween.Kill();
        copy.Maybe?.Kill();
        Frames(40);

        Assert.Equal(default, copy.Tween);
        Assert.Null(copy.Maybe);
        Assert.True(holder.Tween.IsComplete);
        Assert.Equal(2f, source.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void TheDefaultHandleIsNoTweenAndHarmless()
    {
        var none = default(Tween);
        var running = _world.CreateObject("t").Transform.TweenScale(new Vector3(2f), 0.2f);
        // The callback throws, so the test fails if any call on the empty handle runs it.
        none.SetDelay(1f).OnComplete(() => throw new InvalidOperationException("no tween to complete")).Kill();
        none.Complete();

        Assert.False(none.IsActive);
        Assert.Null(none.Target);
        Assert.True(running.IsActive);
        Assert.NotEqual(none, running);
    }

    /// <summary>
    /// Holds a handle both plain and nullable, since a copy must clear the one to default and the
    /// other to null.
    /// </summary>
    internal sealed class TweenHolder : Behaviour
    {
        public Tween Tween;
        public Tween? Maybe;
    }
}
