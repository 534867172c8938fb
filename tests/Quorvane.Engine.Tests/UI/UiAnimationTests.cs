/*
 * Checks UiAnimation's default pulse: its timing, its use of real time, and the restoring of the
 * scale when it ends. Build makes a scene with one animated button, and each Idle call then
 * advances the world by one sixtieth of a second, so frame counts stand for durations. The
 * animation starts on being enabled, without a call to Play.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

public sealed class UiAnimationTests
{
    private static (UiScene Scene, UiAnimation Anim) Build()
    {
        var s = new UiScene();
        var button = s.AddButton("play", new(540, 960), new(300, 120));
        // A starting scale other than 1 shows that the pulse multiplies the object's own scale and
        // returns to it, not to 1.
        button.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var anim = button.GameObject.AddComponent<UiAnimation>();
        return (s, anim);
    }

    [Fact]
    public void ByDefaultItPulsesTheScaleUpAndBackEachSecondFromWhenItIsEnabled()
    {
        var (s, anim) = Build();
        var t = anim.Transform;

        Assert.Equal(UiAnimationClip.Pulse, anim.Clip);
        Assert.True(anim.IsPlaying);
        var peak = 0f;
        for (var i = 0; i < 60; i++)
        {
            s.Idle();
            peak = MathF.Max(peak, t.LocalScale.X);
            // Index 29 is the thirtieth frame, half a second in, where the one-second pulse peaks
            // at 2 times (1 + Amplitude).
            if (i == 29)
            {
                Assert.Equal(2f * (1f + anim.Amplitude), t.LocalScale.X, 0.01f);
            }
        }

        Assert.Equal(2f * (1f + anim.Amplitude), peak, 0.01f);
        Assert.Equal(2f, t.LocalScale.X, 0.01f);
        Assert.True(anim.IsPlaying);
    }

    [Fact]
    public void ItRunsInRealTimeWhileTheGameIsPaused()
    {
        var (s, anim) = Build();
        // A time scale of zero stops game time, so any growth must come from unscaled time.
        s.World.Time.TimeScale = 0f;

        for (var i = 0; i < 15; i++)
        {
            s.Idle();
        }

        Assert.True(anim.Transform.LocalScale.X > 2.05f);
    }

    [Fact]
    public void StoppingOrHidingPutsTheScaleBack()
    {
        var (s, anim) = Build();
        for (var i = 0; i < 20; i++)
        {
            s.Idle();
        }

        anim.Stop();
        Assert.False(anim.IsPlaying);
        Assert.Equal(new Vector3(2f, 2f, 1f), anim.Transform.LocalScale);

        anim.Play();
        // One frame moves the scale off its base, so that hiding the object has something to put
        // back.
        s.Idle();
        anim.GameObject.SetActive(false);
        Assert.False(anim.IsPlaying);
        Assert.Equal(new Vector3(2f, 2f, 1f), anim.Transform.LocalScale);

        anim.GameObject.SetActive(true);
        Assert.True(anim.IsPlaying);
    }

    [Fact]
    public void WithoutLoopItPlaysOnePeriodThenStops()
    {
        var (s, anim) = Build();
        anim.Loop = false;
        anim.Period = 0.5f;
        // The animation is already running from Build, so Play starts it afresh with the new
        // settings. Half a second is 30 frames, and the 40 run below go past its end.
        anim.Play();

        for (var i = 0; i < 40; i++)
        {
            s.Idle();
        }

        Assert.False(anim.IsPlaying);
        Assert.Equal(2f, anim.Transform.LocalScale.X, 1e-4f);
    }
}
