/*
 * Drives tweens through a world ticked by hand and checks the values they write, when they
 * complete and how they stop. Frames advances time in steps of a sixtieth of a second, so each
 * duration becomes a frame count: 0.5 s is 30 frames. The tests start a tween, advance to a chosen
 * point and compare the target's value with one worked out from the ease, the delay and the loops.
 * Start builds a fresh target for each kind of tween, so that one test can cover them all.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Tweening;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.Tweening;

public sealed class TweenTests
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(new MemoryKeyValueStore(), new Log());

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _world.Tick(Frame);
        }
    }

    /// <summary>A kind of tween with a way to read the value it drives, as a single number for the table.</summary>
    public enum Kind
    {
        Scale,
        Position,
        LocalPosition,
        AnchoredPosition,
        Fill,
        Alpha,
        Color,
    }

    /// <summary>
    /// Returns the tween with a reader for one component of what it drives, because the kinds write
    /// vectors, floats and colors that a single table could not compare otherwise.
    /// </summary>
    private (Tween Tween, Func<float> Read) Start(Kind kind, float to, float duration)
    {
        var canvas = UiFactory.CreateCanvas(_world);
        var image = UiFactory.CreateImage(canvas.GameObject, "img", new(0.5f, 0.5f), Vector2.Zero, new(100, 100), Color.White);
        var rt = image.GetComponent<RectTransform>()!;
        var parent = _world.CreateObject("parent");
        // The parent's offset makes world and local position differ, so a tween that wrote the
        // wrong one would miss its target.
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var t = parent.CreateChild("thing").Transform;
        // Fill and alpha start at 0, away from their targets of 0.75 and 0.6, so the halfway check
        // can tell movement from arrival.
        image.FillAmount = 0f;
        image.Alpha = 0f;
        return kind switch
        {
            Kind.Scale => (t.TweenScale(new Vector3(to), duration), () => t.LocalScale.Y),
            Kind.Position => (t.TweenPosition(new Vector3(to, 0, 0), duration), () => t.Position.X),
            Kind.LocalPosition => (t.TweenLocalPosition(new Vector3(0, to, 0), duration), () => t.LocalPosition.Y),
            Kind.AnchoredPosition => (rt.TweenAnchoredPosition(new Vector2(0, to), duration), () => rt.AnchoredPosition.Y),
            Kind.Fill => (image.TweenFill(to, duration), () => image.FillAmount),
            Kind.Alpha => (image.TweenAlpha(to, duration), () => image.Alpha),
            Kind.Color => (image.TweenColor(new Color(to, to, to, 1f), duration), () => image.Color.G),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    [Theory]
    [InlineData(Kind.Scale, 3f)]
    [InlineData(Kind.Position, 50f)]
    [InlineData(Kind.LocalPosition, -7f)]
    [InlineData(Kind.AnchoredPosition, 240f)]
    [InlineData(Kind.Fill, 0.75f)]
    [InlineData(Kind.Alpha, 0.6f)]
    [InlineData(Kind.Color, 0.25f)]
    public void ATweenEndsExactlyOnItsTargetAndThenCompletesOnce(Kind kind, float to)
    {
        var (tween, read) = Start(kind, to, 0.5f);
        var completions = 0;
        tween.OnComplete(() => completions++);

        Frames(15);
        Assert.True(tween.IsActive);
        // At 15 of 30 frames the value must still be short of the target. A scale from 1 to 3 is
        // at 2.5 under the default ease.
        Assert.NotEqual(to, read(), 3);

        Frames(15);
        Assert.Equal(to, read(), 4);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);

        // Extra frames give a finished tween the chance to complete a second time.
        Frames(10);
        Assert.Equal(1, completions);
        Assert.Equal(0, _world.Tweens.ActiveCount);
    }

    [Fact]
    public void WorldPositionTweensMoveTheWorldPositionUnderAParent()
    {
        var parent = _world.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("child").Transform;

        child.TweenPosition(new Vector3(110, 4, 0), 0.1f).SetEase(Ease.Linear);
        Frames(10);

        Assert.True(Vector3.Distance(new Vector3(110, 4, 0), child.Position) < 1e-3f);
        // The parent sits at x = 100 with a scale of 2, so world (110, 4) is local (5, 2): 100 + 2
        // × 5 = 110 and 2 × 2 = 4.
        Assert.True(Vector3.Distance(new Vector3(5, 2, 0), child.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void KillStopsWhereItIsWithoutTheCompletionUnlessAskedFor()
    {
        var a = _world.CreateObject("a").Transform;
        var b = _world.CreateObject("b").Transform;
        var done = new List<string>();
        var ta = a.TweenScale(new Vector3(2f), 1f).SetEase(Ease.Linear).OnComplete(() => done.Add("a"));
        var tb = b.TweenScale(new Vector3(2f), 1f).SetEase(Ease.Linear).OnComplete(() => done.Add("b"));
        // Thirty frames are half of the second, so both scales are at 1.5 when they are killed.
        Frames(30);

        ta.Kill();
        // Asking for completion jumps to the end value and runs the action; the plain Kill above
        // does neither.
        tb.Kill(complete: true);
        // These frames would carry a on to 2 if its tween were still running.
        Frames(60);

        Assert.Equal(1.5f, a.LocalScale.X, 3);
        Assert.Equal(2f, b.LocalScale.X, 5);
        Assert.Equal(["b"], done);
        Assert.False(ta.IsActive);
        Assert.False(ta.IsComplete);
    }

    [Fact]
    public void TheStartValueIsReadWhenTheDelayEnds()
    {
        var t = _world.CreateObject("t").Transform;
        var tween = t.TweenLocalPosition(new Vector3(10, 0, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);

        Frames(20);
        // Twenty frames are 0.33 s of a 0.5 s delay, so nothing may have moved yet.
        Assert.Equal(0f, t.LocalPosition.X);
        t.LocalPosition = new Vector3(4, 0, 0); // moved by the game during the wait
        // These ten frames bring the total to 30 and end the delay; the 15 after them are half of
        // the move.
        Frames(10);
        Frames(15);

        // Starting from 4, halfway to 10 is 7. A start value read when the tween was created would
        // give 5.
        Assert.Equal(7f, t.LocalPosition.X, 2);
        Assert.True(tween.IsActive);
        // One frame more than the 15 that remain allows for rounding in the summed frame times.
        Frames(16);
        Assert.Equal(10f, t.LocalPosition.X, 4);
    }

    [Fact]
    public void UnderATimeScaleOfZeroGameTimeTweensWaitAndRealTimeTweensGoOn()
    {
        var game = _world.CreateObject("game").Transform;
        var real = _world.CreateObject("real").Transform;
        game.TweenScale(new Vector3(3f), 0.5f);
        var realTween = real.TweenScale(new Vector3(3f), 0.5f).SetUpdate(realTime: true);
        // Time stops before the first tick, so the game-time tween must leave its scale exactly at
        // one.
        _world.Time.TimeScale = 0f;

        // Forty frames are more than the 30 that the real-time tween needs.
        Frames(40);

        Assert.Equal(Vector3.One, game.LocalScale);
        Assert.Equal(3f, real.LocalScale.X, 5);
        Assert.True(realTween.IsComplete);

        _world.Time.TimeScale = 1f;
        // The game-time tween still has its full 30 frames to run, as none of the stopped ones
        // counted; one more allows for rounding.
        Frames(31);
        Assert.Equal(3f, game.LocalScale.X, 5);
    }

    [Fact]
    public void ATweenOnADestroyedObjectStopsSilently()
    {
        var go = _world.CreateObject("ball");
        var image = UiFactory.CreateImage(UiFactory.CreateCanvas(_world).GameObject, "bar", default, default, new(10, 10), Color.White);
        var completions = 0;
        var scale = go.Transform.TweenScale(new Vector3(2f), 0.5f).OnComplete(() => completions++);
        // The delay lasts 12 frames, so after five this tween is still waiting while the scale
        // tween runs. The destroy below thus hits one of each.
        var fill = image.TweenFill(0f, 0.5f).SetDelay(0.2f).OnComplete(() => completions++);
        Frames(5);

        _world.Destroy(go);
        _world.Destroy(image.GameObject);
        // Both tweens would have finished within these frames had they survived.
        Frames(60);

        Assert.Equal(0, completions);
        Assert.False(scale.IsActive);
        Assert.False(fill.IsActive);
        Assert.Equal(0, _world.Tweens.ActiveCount);
    }

    [Fact]
    public void TweensOnTheSameTargetAreIndependent()
    {
        var t = _world.CreateObject("t").Transform;
        var grow = t.TweenScale(new Vector3(2f), 1f);
        var move = t.TweenLocalPosition(new Vector3(0, 5, 0), 1f);
        // This tween drives the same property of the same target as grow. Its delay is 120 frames
        // and the test runs 70, so it must still be active at the end, untouched by the kill.
        var regrow = t.TweenScale(new Vector3(4f), 0.2f).SetDelay(2f);
        Frames(10);

        grow.Kill();
        Frames(60);

        Assert.True(move.IsComplete);
        Assert.True(regrow.IsActive);
        Assert.Equal(5f, t.LocalPosition.Y, 4);
    }

    [Fact]
    public void KillingByTargetStopsOnlyThatObjectsTweens()
    {
        var a = _world.CreateObject("a");
        var b = _world.CreateObject("b");
        a.Transform.TweenScale(new Vector3(2f), 1f);
        a.Transform.TweenLocalPosition(Vector3.One, 1f);
        var other = b.Transform.TweenScale(new Vector3(2f), 1f);

        // The return value is the number of tweens stopped: the scale and the move, but not the
        // one on b.
        Assert.Equal(2, a.KillTweens());
        Assert.True(other.IsActive);
        Assert.Equal(1, _world.Tweens.ActiveCount);
    }

    [Fact]
    public void ACompletionActionCanChainTheNextTween()
    {
        var t = _world.CreateObject("t").Transform;
        var order = new List<string>();
        t.TweenScale(new Vector3(2f), 0.2f).OnComplete(() =>
        {
            order.Add("grown");
            // The second tween is started from inside the first one's completion, in the middle of
            // a tick, and must still run to its end.
            t.TweenScale(Vector3.One, 0.2f).OnComplete(() => order.Add("shrunk"));
        });

        // The two tweens take 12 frames each, so 30 are enough for both.
        Frames(30);

        Assert.Equal(["grown", "shrunk"], order);
        Assert.Equal(1f, t.LocalScale.X, 5);
    }

    [Theory]
    [InlineData(2, LoopType.Yoyo, 1f)]
    [InlineData(3, LoopType.Yoyo, 3f)]
    [InlineData(2, LoopType.Restart, 3f)]
    public void LoopsEndWhereTheirLastRoundEnds(int loops, LoopType type, float expected)
    {
        var t = _world.CreateObject("t").Transform;
        var done = false;
        t.TweenScale(new Vector3(3f), 0.25f).SetLoops(loops, type).OnComplete(() => done = true);

        // A round is 15 frames. Two rounds are checked at frame 28, just before their end, and
        // again at 32, which allows for rounding.
        Frames(15 * loops - 2);
        Assert.False(done);
        Frames(4);

        Assert.True(done);
        // Yoyo turns back on every second round, so two rounds go 1, 3, 1 and three end on 3.
        // Restart runs each round from 1 to 3 and ends on 3.
        Assert.Equal(expected, t.LocalScale.X, 4);
    }

    [Fact]
    public void ValueTweensHandEachFramesNumberToTheirCallback()
    {
        var seen = new List<float>();
        _world.Tweens.Value(10f, 20f, 0.1f, seen.Add).SetEase(Ease.Linear);

        Frames(8);

        // The tween lasts six frames and gives one call for each: none for the start value and
        // none in the two frames after the end.
        Assert.Equal(6, seen.Count);
        Assert.Equal(20f, seen[^1], 4);
        Assert.True(seen.SequenceEqual(seen.OrderBy(v => v)));
    }

    [Fact]
    public void TheDefaultEaseIsOutQuad()
    {
        var t = _world.CreateObject("t").Transform;
        var tween = t.TweenLocalPosition(new Vector3(100, 0, 0), 1f);

        Frames(30);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        // Halfway through, this ease gives 1 − (1 − 0.5)² = 0.75, so x is 75, where a linear move
        // would be at 50.
        Assert.Equal(75f, t.LocalPosition.X, 1);
    }

    /// <summary>
    /// The refusal is an exception at the call that asks for the tween, before any tick, not a
    /// tween that silently does nothing.
    /// </summary>
    [Fact]
    public void TemplatesCannotBeTweened() =>
        Assert.Throws<InvalidOperationException>(() => GameObject.CreateTemplate("t").Transform.TweenScale(Vector3.One, 1f));
}
