/*
 * Times the message box through its growth, hold and shrink, and checks what a new notice does to
 * one already showing. Times are measured on the world's real-time clock from the moment of the
 * call, and RunTo steps frames until a given moment is reached. Scale and ActiveSelf together tell
 * the phase: growth ends at 0.25 s, the shrink starts at 1.5 s and the box is hidden by 1.75 s.
 * Messages come both from direct calls and from clicks in the shop.
 */
using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;
using Quorvane.Shop;
using Quorvane.Tests.Support;
using Quorvane.UI;

namespace Quorvane.Tests.UI;

public sealed class MessageBoxTests
{
    [Fact]
    public void A_notice_grows_in_a_quarter_second_stays_and_shrinks_away_at_one_and_a_half()
    {
        using var game = new GameHost();
        game.RunFrames(2);
        var box = Box(game);
        Assert.False(box.ActiveSelf);
        Assert.Equal(0f, Scale(box));

        game.Ui.ShowMessage("Hello", Vector3.Zero);
        Assert.Equal("Hello", game.Ui.messageBox.messageText.Text);
        Assert.True(box.ActiveSelf);
        var shownAt = game.World.Time.RealTime;

        // (seconds after the call, shown, lowest scale, highest scale): linear growth, a hold, linear shrink.
        var timeline = new (double At, bool Active, float Min, float Max)[]
        {
            (0.1, true, 0.38f, 0.42f),
            (0.2, true, 0.78f, 0.82f),
            (0.25, true, 1f, 1f),
            (1.0, true, 1f, 1f),
            (1.45, true, 1f, 1f),
            (1.55, true, 0.6f, 0.9f),
            (1.7, true, 0.01f, 0.3f),
            (1.75, false, 0f, 0f),
            (3.0, false, 0f, 0f),
        };
        foreach (var (at, active, min, max) in timeline)
        {
            // Growth covers 0 to 1 in 0.25 s, so 0.1 s gives about 0.4 and 0.2 s about 0.8. The
            // shrink starts at 1.5 s, so 1.55 s gives about 0.8 and 1.7 s about 0.2; the wider
            // ranges there leave room for a frame or so of delay.
            RunTo(game, shownAt + at);
            Assert.True(active == box.ActiveSelf, $"at {at}s the box should be {(active ? "shown" : "hidden")}");
            Assert.InRange(Scale(box), min - 1e-4f, max + 1e-4f);
        }

        Assert.Equal("Hello", game.Ui.messageBox.messageText.Text);
    }

    [Theory]
    [InlineData(0.1)] // growing
    [InlineData(1.0)] // fully shown
    [InlineData(1.6)] // shrinking: the pending hide is cancelled
    [InlineData(2.5)] // long gone: grows from nothing
    public void A_second_notice_replaces_the_first_at_once_and_restarts_the_timing(double secondAfter)
    {
        using var game = new GameHost();
        game.RunFrames(2);
        var box = Box(game);
        game.Ui.ShowMessage("first", Vector3.Zero);
        var firstAt = game.World.Time.RealTime;
        RunTo(game, firstAt + secondAfter);
        // The scale just before the second call is the starting point for its growth, so it has to
        // be read first.
        var before = Scale(box);

        game.Ui.ShowMessage("second", Vector3.Zero);
        var secondAt = game.World.Time.RealTime;
        Assert.Equal("second", game.Ui.messageBox.messageText.Text);
        Assert.True(box.ActiveSelf);

        // It grows on from where it was, over a quarter second.
        game.Frame();
        // A quarter second is 15 frames, so the first frame closes a fifteenth of the remaining
        // gap. From 0.4 the scale goes to 0.44, and from 0 to about 0.067.
        Assert.Equal(before + (1 - before) / 15f, Scale(box), 3);

        RunTo(game, secondAt + 0.25);
        Assert.Equal(1f, Scale(box), 4);
        RunTo(game, secondAt + 1.45);
        Assert.True(box.ActiveSelf);
        Assert.Equal(1f, Scale(box), 4);
        RunTo(game, secondAt + 1.75);
        Assert.False(box.ActiveSelf);
        Assert.Equal(0f, Scale(box));
        Assert.Equal("second", game.Ui.messageBox.messageText.Text);
    }

    [Fact]
    public void Two_notices_in_one_frame_show_only_the_second_and_leave_one_sequence()
    {
        using var game = new GameHost();
        game.RunFrames(2);
        var box = Box(game);

        game.Ui.ShowMessage("one", Vector3.Zero);
        game.Ui.ShowMessage("two", Vector3.Zero);
        Assert.Equal("two", game.Ui.messageBox.messageText.Text);
        // No frame has run since either call, so this one time stands for the start of both
        // notices.
        var firstAt = game.World.Time.RealTime;

        // A third notice keeps the box up; a leftover first sequence would shrink it at 1.5 s.
        RunTo(game, firstAt + 1.0);
        game.Ui.ShowMessage("three", Vector3.Zero);
        var thirdAt = game.World.Time.RealTime;
        // At 1.8 s a surviving first sequence would have hidden the box already, while the third
        // notice, begun at about 1.0 s, holds until about 2.5 s.
        RunTo(game, firstAt + 1.8);
        Assert.True(box.ActiveSelf);
        Assert.Equal(1f, Scale(box), 4);
        RunTo(game, thirdAt + 1.75);
        Assert.False(box.ActiveSelf);
    }

    [Fact]
    public void The_box_goes_where_the_caller_puts_it_and_the_depth_is_dropped()
    {
        using var game = new GameHost();
        game.RunFrames(2);
        var rect = Box(game).GetComponent<RectTransform>()!;
        // Measured before the notice moves the box, so the later comparison tests a shift on the
        // canvas and not an absolute place.
        var centre = rect.GetCanvasRect().Center;

        game.Ui.ShowMessage("here", new Vector3(120, -40, 7));
        game.Frame();

        Assert.Equal(new Vector2(120, -40), rect.AnchoredPosition);
        var moved = rect.GetCanvasRect().Center - centre;
        Assert.Equal(120f, moved.X, 2);
        Assert.Equal(-40f, moved.Y, 2);

        // The shop's notices go back to the zero position.
        game.Click(SceneNames.ShopButton);
        game.Click(SceneNames.UnlockButton);
        Assert.Equal(ShopManager.NotEnoughCoins, game.Ui.messageBox.messageText.Text);
        // The box keeps its last position between notices, so a shop notice has to set zero itself
        // to undo the earlier (120, -40).
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void A_shop_notice_replaces_the_one_on_screen()
    {
        using var game = new GameHost();
        game.RunFrames(2);
        var box = Box(game);
        game.Click(SceneNames.ShopButton);

        game.Click(SceneNames.UnlockButton);
        Assert.Equal("You have not enough coin ", game.Ui.messageBox.messageText.Text);
        var firstAt = game.World.Time.RealTime;
        RunTo(game, firstAt + 1.0);

        game.Click(BallSkins.All[1].ItemName);
        Assert.Equal("This ball not active ", game.Ui.messageBox.messageText.Text);
        var secondAt = game.World.Time.RealTime;

        // Two seconds is past the 1.75 s at which the first notice would be gone, but only about
        // one second into the second, so a full-size box proves the timing restarted.
        RunTo(game, firstAt + 2.0);
        Assert.True(box.ActiveSelf);
        Assert.Equal(1f, Scale(box), 4);
        RunTo(game, secondAt + 1.75);
        Assert.False(box.ActiveSelf);
        Assert.Equal(0f, Scale(box));
    }

    private static GameObject Box(GameHost game) => game.Ui.messageBox.messageBox;

    /// <summary>
    /// Returns one number for both axes and fails if they differ, so every caller also checks that
    /// the box scales evenly.
    /// </summary>
    private static float Scale(GameObject box)
    {
        var s = box.Transform.LocalScale;
        Assert.Equal(s.X, s.Y);
        return s.X;
    }

    /// <summary>
    /// The small allowance keeps rounding in the summed frame times from costing an extra frame.
    /// The frame limit makes a clock that stops advancing fail the test instead of hanging it.
    /// </summary>
    private static void RunTo(GameHost game, double realTime) =>
        Assert.True(game.RunUntil(() => game.World.Time.RealTime >= realTime - 1e-6, maxFrames: 1000));
}
