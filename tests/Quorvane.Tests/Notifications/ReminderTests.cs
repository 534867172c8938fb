/*
 * Drives a whole game in a GameHost frame by frame, with its notifications recorded and its clock
 * faked, and checks what gets scheduled and cancelled. A focus change is made by setting
 * Pointer.HasFocus and then running a frame, after which the game's reaction is checked; a close
 * goes through Host.Close. The recorder tells apart what was ever sent (Sent) from what is still
 * waiting (Pending), and counts the cancellations. Time moves only when a test advances the clock,
 * so the expected fire times are exact to the second.
 */
using Microsoft.Extensions.Time.Testing;
using Quorvane.Platform;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Notifications;

/// <summary>The return reminder as the real game schedules it: on its own first frame, at each focus change, at close.</summary>
public sealed class ReminderTests : IDisposable
{
    // 11:26:53 local time, two hours east of UTC: the reminder must follow the local clock, not UTC.
    private static readonly DateTimeOffset Start = new(2026, 3, 14, 9, 26, 53, TimeSpan.Zero);

    private readonly FakeTimeProvider _clock = ZonedClock.At(Start, TimeSpan.FromHours(2));
    private readonly RecordingNotifications _notifications = new();
    private readonly GameHost _game;

    /// <summary>
    /// Only the notifications and the clock are replaced; the host's other services stay as given.
    /// </summary>
    public ReminderTests() => _game = new GameHost(services: (_, given) => given with { Notifications = _notifications, Clock = _clock });

    [Fact]
    public void The_first_frame_cancels_what_the_last_run_left_and_registers_the_default_channel()
    {
        _game.Frame();

        Assert.Equal(new[] { new NotificationChannel("channel_id", "Default Channel", "Generic notifications", 3) }, _notifications.Channels);
        // The cancellation comes although this run has sent nothing: a reminder from an earlier
        // run may still be waiting, and the game cannot see that here.
        Assert.Equal(1, _notifications.Cancellations);
        Assert.Empty(_notifications.Sent);
        Assert.Contains(_game.Host.LogCapture.Lines, l => l.Message.Contains("focus gained", StringComparison.Ordinal));
    }

    [Fact]
    public void Losing_focus_schedules_the_reminder_for_the_same_local_time_tomorrow_repeating_daily()
    {
        _game.RunFrames(3);

        _game.Host.Pointer.HasFocus = false;
        _game.Frame();

        var (reminder, channel) = Assert.Single(_notifications.Pending);
        Assert.Equal("channel_id", channel);
        Assert.Equal("Quorvane", reminder.Title);
        Assert.Equal("Hey, you haven't been in the game in a while! Don't miss a win!", reminder.Text);
        Assert.Equal("icon_0", reminder.SmallIcon);
        Assert.Equal(new DateTimeOffset(2026, 3, 15, 11, 26, 53, TimeSpan.FromHours(2)), reminder.FireTime);
        // Two DateTimeOffset values are equal when they mean the same instant, so the check above
        // would also pass for 09:26:53 UTC. The offset is compared on its own to show that the
        // time is kept as local time.
        Assert.Equal(TimeSpan.FromHours(2), reminder.FireTime.Offset);
        Assert.Equal(TimeSpan.FromDays(1), reminder.RepeatInterval);
        var lines = _game.Host.LogCapture.Lines.Select(l => l.Message).ToArray();
        Assert.Contains(lines, l => l.Contains("focus lost", StringComparison.Ordinal));
        Assert.Contains("Return reminder asked for 2026-03-15 11:26:53 +02:00", lines);
    }

    [Fact]
    public void Coming_back_cancels_the_reminder_and_the_next_loss_schedules_a_day_after_that_moment()
    {
        _game.Frame();
        _game.Host.Pointer.HasFocus = false;
        _game.Frame();

        // The clock moves before the focus does, so the frame that sees the return already reads
        // 16:26:53 local time.
        _clock.Advance(TimeSpan.FromHours(5));
        _game.Host.Pointer.HasFocus = true;
        _game.Frame();
        Assert.Empty(_notifications.Pending);
        // One cancellation from the first frame and one from the return.
        Assert.Equal(2, _notifications.Cancellations);

        _clock.Advance(TimeSpan.FromMinutes(30));
        _game.Host.Pointer.HasFocus = false;
        _game.Frame();

        var (reminder, _) = Assert.Single(_notifications.Pending);
        // 11:26:53 plus 5 hours and 30 minutes is 16:56:53, a day later: the time counts from the
        // second loss, not from the first.
        Assert.Equal(new DateTimeOffset(2026, 3, 15, 16, 56, 53, TimeSpan.FromHours(2)), reminder.FireTime);
        // Both reminders were sent, but the first was cancelled, so only the second is still
        // pending.
        Assert.Equal(2, _notifications.Sent.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_game_schedules_one_reminder_even_when_it_had_already_lost_focus(bool switchedAwayFirst)
    {
        _game.RunFrames(2);
        if (switchedAwayFirst)
        {
            _game.Host.Pointer.HasFocus = false;
            _game.Frame();
        }

        _game.Host.Close();

        // A loss followed by a close must not send twice, so the count is 1 in both cases.
        Assert.Single(_notifications.Sent);
        var (reminder, _) = Assert.Single(_notifications.Pending);
        // The clock has not moved, and the comparison is by instant, so the UTC start plus a day
        // matches a fire time written at +02:00.
        Assert.Equal(Start.AddDays(1), reminder.FireTime);
    }

    [Fact]
    public void A_reload_keeps_the_one_manager_so_the_channel_is_registered_once_and_a_loss_schedules_once()
    {
        _game.Frame();

        // Loads the first scene again in the same world; a second manager born here would register
        // the channel and schedule once more.
        _game.World.LoadSceneNow(0);
        _game.Frame();
        _game.Host.Pointer.HasFocus = false;
        _game.Frame();

        Assert.Single(_notifications.Channels);
        Assert.Single(_notifications.Sent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_from_the_more_games_scene_schedules_the_reminder(bool closing)
    {
        _game.Frame();
        _game.Click(Quorvane.Content.SceneNames.MoreGamesButton);
        _game.RunFrames(2);
        // Proves that the click really led to the other scene; otherwise the rest would only
        // repeat the test of the main scene.
        Assert.Equal(1, _game.World.Scenes.ActiveScene.BuildIndex);

        if (closing)
        {
            _game.Host.Close();
        }
        else
        {
            _game.Host.Pointer.HasFocus = false;
            _game.Frame();
        }

        var (reminder, channel) = Assert.Single(_notifications.Pending);
        Assert.Equal(("channel_id", Start.AddDays(1)), (channel, reminder.FireTime));
    }

    [Fact]
    public void Coming_back_from_the_more_games_scene_brings_no_second_manager()
    {
        _game.Frame();
        _game.Click(Quorvane.Content.SceneNames.MoreGamesButton);
        _game.RunFrames(2);
        _game.Click(Quorvane.Content.SceneNames.MoreGamesCloseButton);
        _game.RunFrames(2);
        Assert.Equal(0, _game.World.Scenes.ActiveScene.BuildIndex);

        _game.Host.Pointer.HasFocus = false;
        _game.Frame();
        _game.Host.Pointer.HasFocus = true;
        _game.Frame();

        Assert.Single(_notifications.Sent);
        // The first frame and the return of focus give one each; the two scene changes add none.
        Assert.Equal(2, _notifications.Cancellations);
        Assert.Single(_game.World.FindObjectsOfType<Quorvane.Notifications.NotifiacationManger>());
    }

    public void Dispose() => _game.Dispose();
}
