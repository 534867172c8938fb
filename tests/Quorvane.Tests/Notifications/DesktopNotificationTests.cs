/*
 * Checks the return reminder from the focus change in the game to the notification on screen, with
 * DesktopSession supplying the bus, the fake servers and the clock. Losing focus or closing the
 * game stores a reminder and starts a timer, the timer's command line delivers it, and regaining
 * focus or starting anew cancels it. The work is done by a background worker, so a test calls
 * Settle before it looks at the results. The later tests cover sessions without a service manager
 * or bus, and the last ones check the mapping of urgency and timer arguments without a session.
 */
using System.Buffers.Binary;
using Quorvane.App.Notifications;
using Quorvane.Notifications;
using Quorvane.Platform;

namespace Quorvane.Tests.Notifications;

/// <summary>
/// The reminder on a Linux desktop, end to end: the real game loses and gains focus, a fake service manager keeps the
/// timer, the game's own delivery mode shows the reminder to a fake notification server on a private bus.
/// </summary>
public sealed class DesktopNotificationTests
{
    private const string Text = "Hey, you haven't been in the game in a while! Don't miss a win!";
    /// <summary>
    /// The arguments of a stop as the fake manager lists them, without the name of the program.
    /// </summary>
    private static readonly string[] Stop = ["--user", "stop", "quorvane-reminder.timer"];

    [BusFact]
    public void A_focus_loss_starts_one_daily_timer_for_the_same_time_tomorrow_whose_delivery_shows_the_reminder()
    {
        using var session = new DesktopSession();
        var game = session.Game();
        game.RunFrames(2);
        game.Host.Pointer.HasFocus = false;
        game.Frame();
        session.Settle();

        var start = Assert.Single(session.Manager.Starts);
        // The clock stands at 09:26:53 UTC, two hours behind local time, so the daily timer names
        // 11:26:53. The bus address is passed along because RunAsTimer removes the inherited one,
        // and all that follows "--" is the command to run.
        Assert.Equal(
            [
                "--user", "--unit=quorvane-reminder", "--description=Quorvane return reminder", "--collect", "--quiet",
                "--timer-property=AccuracySec=1s", "--on-calendar=*-*-* 11:26:53", "--timer-property=Persistent=true",
                $"--setenv=DBUS_SESSION_BUS_ADDRESS={session.Bus!.Address}",
                "--", .. session.Launch, "--deliver-reminder", "--data-dir", session.DataDirectory,
            ],
            start);
        Assert.Equal("quorvane-reminder", session.Manager.ActiveUnit);
        Assert.Empty(session.Server!.ShownNotifications);

        // Runs the recorded command line in a process of its own, so the delivery knows only what
        // the arguments, the environment and the data folder tell it.
        Assert.Equal(0, session.RunAsTimer(start));

        var shown = Assert.Single(session.Server.ShownNotifications);
        var icon = session.Files.IconPath("icon_0");
        Assert.Equal(
            ("Quorvane", 0u, new Uri(icon).AbsoluteUri, "Quorvane", Text, (byte?)NotificationUrgency.Normal, -1),
            (shown.AppName, shown.Replaces, shown.Icon, shown.Summary, shown.Body, shown.Urgency, shown.Timeout));
        Assert.Empty(shown.Actions);
        Assert.Equal(["urgency"], shown.HintNames);
        // The id is kept on disk so that a later run can close or replace this notification.
        Assert.Equal(shown.Id, session.Files.ReadShownId());
        Assert.Equal((128u, 128u), PngSize(File.ReadAllBytes(icon)));
        Assert.Empty(session.Warnings);
    }

    [BusFact]
    public void Coming_back_stops_the_timer_and_closes_the_reminder_on_screen()
    {
        using var session = new DesktopSession();
        var game = session.Game();
        game.Frame();
        game.Host.Pointer.HasFocus = false;
        game.Frame();
        session.Settle();
        // The delivery is called within the test process here, which does for a test about what
        // happens afterwards.
        Assert.Equal(0, ReminderDelivery.Run(session.DataDirectory, session.Bus!.Address, session.Log));
        var shown = Assert.Single(session.Server!.ShownNotifications);

        game.Host.Pointer.HasFocus = true;
        game.Frame();
        session.Settle();

        Assert.Null(session.Manager.ActiveUnit);
        // Looks at the last stop alone, because starting the timer had already stopped the unit
        // once.
        Assert.Equal(Stop, session.Manager.Stops[^1]);
        Assert.Equal([shown.Id], session.Server.Closed);
        Assert.Null(session.Files.ReadPending());
        Assert.Null(session.Files.ReadShownId());

        // A timer that fired anyway (stopped too late) finds nothing to show.
        Assert.Equal(0, ReminderDelivery.Run(session.DataDirectory, session.Bus.Address, session.Log));
        Assert.Single(session.Server.ShownNotifications);
    }

    [BusFact]
    public void Two_sends_without_a_cancel_leave_one_timer_at_the_later_time()
    {
        using var session = new DesktopSession();
        var notifications = session.Notifications;
        // A send on a channel that is not registered is refused with a warning and starts no
        // timer, so this comes first.
        notifications.RegisterChannel(NotifiacationManger.Channel);

        notifications.Send(NotifiacationManger.Reminder(session.Clock.GetLocalNow()), "channel_id");
        // Ninety minutes after 11:26:53 is 12:56:53, the time the second timer must carry.
        notifications.Send(NotifiacationManger.Reminder(session.Clock.GetLocalNow().AddMinutes(90)), "channel_id");
        session.Settle();

        // Each start is preceded by a stop of the same unit, or the manager would refuse the second.
        Assert.Equal(["systemctl", "systemd-run", "systemctl", "systemd-run"], session.Manager.Calls.Select(c => c[0]));
        Assert.Contains("--on-calendar=*-*-* 12:56:53", session.Manager.Starts[1]);
        Assert.Equal("quorvane-reminder", session.Manager.ActiveUnit);
        Assert.Empty(session.Warnings);
    }

    [BusFact]
    public void Starting_the_game_cancels_the_reminder_left_by_the_last_run()
    {
        using var session = new DesktopSession();
        var last = session.Game();
        last.Frame();
        last.Host.Close();
        session.Settle();
        Assert.Equal(0, session.RunAsTimer(session.Manager.Starts[^1]));
        var shown = Assert.Single(session.Server!.ShownNotifications);
        last.Dispose();
        // Makes the notification service anew before the next game takes it. The new service holds
        // nothing in memory from the last run, so it can find the shown notification only through
        // the data folder.
        session.Restart();

        var next = session.Game();
        next.Frame();
        session.Settle();

        Assert.Null(session.Manager.ActiveUnit);
        Assert.Equal([shown.Id], session.Server.Closed);
        Assert.Null(session.Files.ReadPending());
    }

    /// <summary>
    /// Closing counts as leaving even though the focus was never lost: it starts the same daily
    /// timer and keeps the pending reminder on disk.
    /// </summary>
    [BusFact]
    public void Closing_the_game_schedules_the_reminder()
    {
        using var session = new DesktopSession();
        var game = session.Game();
        game.RunFrames(3);

        game.Host.Close();
        session.Settle();

        var start = Assert.Single(session.Manager.Starts);
        Assert.Contains("--on-calendar=*-*-* 11:26:53", start);
        Assert.Equal("quorvane-reminder", session.Manager.ActiveUnit);
        Assert.Equal("Quorvane", session.Files.ReadPending()?.Title);
    }

    [BusFact]
    public void Each_delivery_replaces_the_notification_shown_before_it()
    {
        using var session = new DesktopSession();
        session.Notifications.RegisterChannel(NotifiacationManger.Channel);
        session.Notifications.Send(NotifiacationManger.Reminder(session.Clock.GetLocalNow()), "channel_id");
        session.Settle();

        Assert.Equal(0, session.RunAsTimer(session.Manager.Starts[0]));
        // The same daily timer fires a second time. The first notification replaces nothing, hence
        // 0, and the second names the first one's id, so only one stays on screen.
        Assert.Equal(0, session.RunAsTimer(session.Manager.Starts[0]));

        var shown = session.Server!.ShownNotifications;
        Assert.Equal([0u, shown[0].Id], shown.Select(s => s.Replaces));
        Assert.Equal(shown[1].Id, session.Files.ReadShownId());
    }

    /// <summary>
    /// A manager that fails and one that is not there must end the same way: the game keeps the
    /// time itself.
    /// </summary>
    [BusTheory]
    [InlineData(ServiceManagerKind.Failing)]
    [InlineData(ServiceManagerKind.Missing)]
    public void Without_a_user_service_manager_a_reminder_due_while_the_game_runs_is_shown_by_the_game(ServiceManagerKind kind)
    {
        using var session = new DesktopSession(kind);
        var game = session.Game();
        game.Frame();
        game.Host.Pointer.HasFocus = false;
        game.Frame();
        session.Settle();
        Assert.Empty(session.Server!.ShownNotifications);

        // The reminder is due after 24 hours: at 23 nothing may show, and one hour more brings it
        // up.
        session.Clock.Advance(TimeSpan.FromHours(23));
        session.Settle();
        Assert.Empty(session.Server.ShownNotifications);
        session.Clock.Advance(TimeSpan.FromHours(1));
        session.Settle();
        var first = Assert.Single(session.Server.ShownNotifications);
        Assert.Equal(("Quorvane", Text, 0u), (first.Summary, first.Body, first.Replaces));

        // Two days away: shown again a day later, in place of the first.
        session.Clock.Advance(TimeSpan.FromDays(1));
        session.Settle();
        Assert.Equal([0u, first.Id], session.Server.ShownNotifications.Select(s => s.Replaces));

        game.Host.Pointer.HasFocus = true;
        game.Frame();
        session.Settle();
        // Three days with the focus back would bring three more reminders if the cancel had left
        // the repeat running.
        session.Clock.Advance(TimeSpan.FromDays(3));
        session.Settle();
        Assert.Equal(2, session.Server.ShownNotifications.Count);
        // One close is enough, since the second notification had taken the place of the first.
        Assert.Equal([session.Server.ShownNotifications[1].Id], session.Server.Closed);

        // A second focus loss meets the same missing manager, yet the single warning from the
        // first must not be repeated.
        game.Host.Pointer.HasFocus = false;
        game.Frame();
        session.Settle();
        var warnings = session.Warnings.ToArray();
        Assert.True(warnings.Length == 1, string.Join("\n", warnings));
        var warning = warnings[0];
        Assert.Contains("no user service manager", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_session_bus_or_a_service_manager_each_is_logged_once_and_the_game_goes_on()
    {
        using var session = new DesktopSession(ServiceManagerKind.Missing, bus: false);
        var game = session.Game();
        game.Frame();
        // Each round stays away for a day and a half, past the 24 hours at which the reminder is
        // due, so the lack of a bus is met three times as well. Two warnings in all, one for each
        // lack, prove that repeats are kept quiet.
        for (var day = 0; day < 3; day++)
        {
            game.Host.Pointer.HasFocus = false;
            game.Frame();
            session.Settle();
            session.Clock.Advance(TimeSpan.FromDays(1.5));
            session.Settle();
            game.Host.Pointer.HasFocus = true;
            game.RunFrames(2);
            session.Settle();
        }

        game.Host.Close();
        session.Settle();

        var warnings = session.Warnings.ToArray();
        Assert.True(warnings.Length == 2, string.Join("\n", warnings));
        Assert.Contains(warnings, w => w.Contains("systemd-run is not installed", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("no session bus", StringComparison.Ordinal));
        Assert.Empty(game.Host.LogCapture.Errors);
        Assert.Empty(session.Manager.Calls);
    }

    [Theory]
    [InlineData("unregistered channel", "no channel 'other' is registered")]
    [InlineData("data folder is a file", "the reminder cannot be kept")]
    public void A_reminder_that_cannot_be_kept_starts_no_timer_and_says_why(string fault, string warning)
    {
        using var session = new DesktopSession(bus: false);
        session.Notifications.RegisterChannel(NotifiacationManger.Channel);
        var channel = "channel_id";
        if (fault == "unregistered channel")
        {
            channel = "other";
        }
        else
        {
            Directory.CreateDirectory(session.DataDirectory);
            // A file where the reminder folder belongs keeps the folder from being created, so the
            // reminder cannot be stored. No timer may then start, as it would have nothing to
            // deliver.
            File.WriteAllText(session.Files.Folder, "not a folder");
        }

        session.Notifications.Send(NotifiacationManger.Reminder(session.Clock.GetLocalNow()), channel);
        session.Settle();

        Assert.Empty(session.Manager.Starts);
        Assert.Contains(session.Warnings, w => w.Contains(warning, StringComparison.Ordinal));
    }

    /// <summary>
    /// Importance 0 and 2 map to low, 3 and 4 to normal, and 5 to critical.
    /// </summary>
    [Theory]
    [InlineData(0, NotificationUrgency.Low)]
    [InlineData(2, NotificationUrgency.Low)]
    [InlineData(3, NotificationUrgency.Normal)]
    [InlineData(4, NotificationUrgency.Normal)]
    [InlineData(5, NotificationUrgency.Critical)]
    public void A_channels_importance_sets_the_desktops_urgency(int importance, byte urgency) =>
        Assert.Equal(urgency, NotificationUrgency.FromImportance(importance));

    /// <summary>
    /// No repeat gives one full date. A repeat of 24 hours fits a daily calendar time, which is
    /// also made persistent. Six hours fits neither, so both times are counted in seconds: 86400
    /// for the first day, then 6 times 3600, or 21600.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "--on-calendar=2026-03-15 11:26:53" })]
    [InlineData(24.0, new[] { "--on-calendar=*-*-* 11:26:53", "--timer-property=Persistent=true" })]
    [InlineData(6.0, new[] { "--on-active=86400s", "--on-unit-active=21600s" })]
    public void The_timer_fires_first_at_the_fire_time_then_after_each_repeat(double? repeatHours, string[] timing)
    {
        // Local time decides the calendar text: a day after the start is 11:26:53 on the 15th with
        // this offset, not 09:26:53.
        var now = DesktopSession.Start.ToOffset(TimeSpan.FromHours(2));
        var reminder = new LocalNotification("t", "x", "icon_0", now.AddDays(1), repeatHours is { } h ? TimeSpan.FromHours(h) : null);

        var arguments = ReminderTimer.Start(reminder, now, ["/opt/q"], "/data", null);

        // The options before "--" belong to the timer and the rest is the command, so each side is
        // checked alone. No bus address was given, so no --setenv may appear.
        var before = arguments.TakeWhile(a => a != "--").ToArray();
        Assert.Equal(timing, before.Where(a => a.StartsWith("--on-", StringComparison.Ordinal) || a.Contains("Persistent", StringComparison.Ordinal)));
        Assert.DoesNotContain(before, a => a.StartsWith("--setenv", StringComparison.Ordinal));
        Assert.Equal(["/opt/q", "--deliver-reminder", "--data-dir", "/data"], arguments.SkipWhile(a => a != "--").Skip(1));
    }

    /// <summary>
    /// Reads the size straight from the file header: 8 signature bytes, 4 for the chunk length,
    /// then the type IHDR at 12. Width and height follow at 16 and 20, high byte first. The
    /// signature and type are asserted first, so another format fails there instead of giving a
    /// meaningless size.
    /// </summary>
    private static (uint Width, uint Height) PngSize(byte[] png)
    {
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        Assert.Equal("IHDR"u8.ToArray(), png[12..16]);
        return (BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20)));
    }
}
