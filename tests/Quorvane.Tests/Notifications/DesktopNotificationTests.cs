/*
 * Drives the reminder through a DesktopSession and reads the outcome from the commands its service
 * manager recorded, the units it loaded, the notifications its server got and the warnings logged.
 * A request comes from a focus change, a close or a direct Send; after a direct Send or a close,
 * Settle or Dispose must run before the results are read, because a worker handles the queue.
 * RunAsTimer stands for the timer firing. Time is the session's own clock, which a test advances
 * or lets run with ClockMoving. A session has a bus unless told otherwise, so tests with the
 * default carry BusFact or BusTheory.
 */
using System.Buffers.Binary;
using Quorvane.App.Notifications;
using Quorvane.Notifications;
using Quorvane.Platform;

namespace Quorvane.Tests.Notifications;

/// <summary>
/// The reminder on a Linux desktop, end to end: the real game loses and gains focus, a fake service manager loads and
/// runs the user units, the game's own delivery mode shows the reminder to a fake notification server on a private bus.
/// </summary>
public sealed class DesktopNotificationTests
{
    private const string Text = "Hey, you haven't been in the game in a while! Don't miss a win!";
    /// <summary>
    /// A cancel is recognised by this exact text among the recorded verbs, so it must match the
    /// arguments the game passes to systemctl.
    /// </summary>
    private const string Disable = "disable --now quorvane-reminder.timer";
    /// <summary>
    /// Serves as the bound for commands, for the bus or for closing, whichever a test wants to
    /// reach. The expected messages print it as "0.2 s", so a new value here means new texts there.
    /// </summary>
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(200);

    [BusFact]
    public void A_focus_loss_writes_and_enables_a_daily_user_timer_whose_service_shows_the_reminder()
    {
        using var session = new DesktopSession();
        var game = session.Game();
        game.RunFrames(2);
        session.Focus(game, false);

        // Loaded before it is enabled, forgetting the last firing so nothing is caught up at once.
        Assert.Equal(["daemon-reload", "stop quorvane-reminder.timer", "clean --what=state quorvane-reminder.timer", "enable --now quorvane-reminder.timer"], session.Manager.Verbs);
        Assert.Equal("quorvane-reminder.timer", session.Manager.ActiveTimer);
        var timer = session.Manager.LoadedTimer!;
        // The date part matches every day, which makes the timer daily; only the wall time comes
        // from the request. The log line checked at the end shows the same moment with its date
        // and the offset +02:00.
        Assert.Equal(["*-*-* 11:26:53"], UnitFileReader.Values(timer, "Timer", "OnCalendar"));
        Assert.Equal(["true"], UnitFileReader.Values(timer, "Timer", "Persistent"));
        Assert.Equal(["timers.target"], UnitFileReader.Values(timer, "Install", "WantedBy"));
        var service = session.Manager.LoadedService!;
        // Comparing the parsed arguments one by one proves that the launch command and the data
        // folder survive the unit file's quoting.
        Assert.Equal(
            [.. session.Launch, "--deliver-reminder", "--data-dir", session.DataDirectory],
            UnitFileReader.CommandLine(Assert.Single(UnitFileReader.Values(service, "Service", "ExecStart"))));
        // The address is written into the unit, so the delivery reaches the same bus as the game
        // that asked for it.
        Assert.Equal(session.Bus!.Address, UnitFileReader.Environment(Assert.Single(UnitFileReader.Values(service, "Service", "Environment")))["DBUS_SESSION_BUS_ADDRESS"]);
        // Long enough for the delivery's whole wait for a click.
        Assert.Equal(["360"], UnitFileReader.Values(service, "Service", "RuntimeMaxSec"));
        // The manager's copy was taken at daemon-reload, so equal text means the file was complete
        // before the reload and was not changed after it.
        Assert.Equal(File.ReadAllText(Path.Combine(session.UnitDirectory, "quorvane-reminder.timer")), timer);
        Assert.Empty(Directory.GetFiles(session.UnitDirectory, "*.tmp"));
        Assert.Empty(session.Server!.ShownNotifications);

        Assert.Equal(0, session.RunAsTimer());

        var shown = Assert.Single(session.Server.ShownNotifications);
        var icon = session.Files.IconPath("icon_0");
        // Replaces is 0 because nothing was shown before, and a timeout of -1 leaves the display
        // time to the server.
        Assert.Equal(
            ("Quorvane", 0u, new Uri(icon).AbsoluteUri, "Quorvane", Text, (byte?)NotificationUrgency.Normal, -1),
            (shown.AppName, shown.Replaces, shown.Icon, shown.Summary, shown.Body, shown.Urgency, shown.Timeout));
        // The notification protocol lists actions as pairs of key and label: "default" is the key
        // for a click on the notification itself and "Play" is its label.
        Assert.Equal(["default", "Play"], shown.Actions);
        Assert.Equal(["desktop-entry", "urgency"], shown.HintNames);
        Assert.Equal("io.github.quorvane.Quorvane", shown.DesktopEntry);
        // The kept id is what a later delivery replaces and a later cancel closes.
        Assert.Equal(shown.Id, session.Files.ReadShownId());
        Assert.Equal((128u, 128u), PngSize(File.ReadAllBytes(icon)));
        Assert.Empty(session.Warnings);
        Assert.Contains(session.Lines.Lines, l => l.Message == "Return reminder set for 2026-03-15 11:26:53 +02:00 on the user timer quorvane-reminder.timer");
    }

    [BusFact]
    public void Coming_back_disables_the_timer_and_closes_the_reminder_on_screen()
    {
        using var session = new DesktopSession();
        var game = session.Game();
        game.Frame();
        session.Focus(game, false);
        // The timer fires before the player returns, so the cancel has both a timer to stop and a
        // notification to close.
        Assert.Equal(0, session.RunAsTimer());
        var shown = Assert.Single(session.Server!.ShownNotifications);

        session.Focus(game, true);

        Assert.Null(session.Manager.ActiveTimer);
        Assert.Equal(Disable, session.Manager.Verbs[^1]);
        Assert.Equal([shown.Id], session.Server.Closed);
        Assert.Null(session.Files.ReadPending());
        Assert.Null(session.Files.ReadShownId());

        // A timer that fired anyway (stopped too late) finds nothing to show.
        Assert.Equal(0, session.RunAsTimer());
        Assert.Single(session.Server.ShownNotifications);
    }

    [BusFact]
    public void Two_sends_without_a_cancel_leave_one_timer_at_the_later_time()
    {
        using var session = new DesktopSession();
        var notifications = session.Notifications;
        notifications.RegisterChannel(NotifiacationManger.Channel);

        // Settling between the two sends lets both reach the manager, hence exactly two enables.
        // The second is 90 minutes later, which moves 11:26:53 to 12:56:53 in the one unit both
        // write.
        notifications.Send(Reminder(session.Clock.GetUtcNow()), "channel_id");
        session.Settle();
        notifications.Send(Reminder(session.Clock.GetUtcNow().AddMinutes(90)), "channel_id");
        session.Settle();

        Assert.Equal(2, session.Manager.Enables);
        Assert.Equal(["*-*-* 12:56:53"], UnitFileReader.Values(session.Manager.LoadedTimer!, "Timer", "OnCalendar"));
        Assert.Equal("quorvane-reminder.timer", session.Manager.ActiveTimer);
        Assert.Empty(session.Warnings);
    }

    [Fact]
    public void Requests_overtaken_in_the_queue_are_skipped_and_the_last_one_holds()
    {
        using var session = new DesktopSession(bus: false);
        var notifications = session.Notifications;
        notifications.RegisterChannel(NotifiacationManger.Channel);

        // Ten requests are queued without settling, so the worker falls behind. Their times lie
        // within four minutes of the start, far from the last one at 90 minutes, so the calendar
        // value tells which request won.
        for (var i = 0; i < 5; i++)
        {
            notifications.Send(Reminder(session.Clock.GetUtcNow().AddMinutes(i)), "channel_id");
            notifications.CancelAll();
        }

        notifications.Send(Reminder(session.Clock.GetUtcNow().AddMinutes(90)), "channel_id");
        session.Settle();

        // The worker may have begun the first before the rest came; all between it and the last are skipped.
        Assert.InRange(session.Manager.Enables, 1, 2);
        Assert.Equal(["*-*-* 12:56:53"], UnitFileReader.Values(session.Manager.LoadedTimer!, "Timer", "OnCalendar"));
        Assert.Equal("quorvane-reminder.timer", session.Manager.ActiveTimer);
    }

    [BusFact]
    public void Starting_the_game_cancels_the_reminder_left_by_the_last_run()
    {
        using var session = new DesktopSession();
        var last = session.Game();
        last.Frame();
        // The close leaves a timer, and the delivery run below leaves a notification on screen and
        // its id on disk. The next game has to clear up all of these although it sent none of
        // them.
        last.Host.Close();
        session.Settle();
        Assert.Equal(0, session.RunAsTimer());
        var shown = Assert.Single(session.Server!.ShownNotifications);
        last.Dispose();
        session.Restart();

        var next = session.Game();
        // A single frame is enough for the cancel at start. Here it does send the disable command,
        // since a reminder was left behind.
        next.Frame();
        session.Settle();

        Assert.Null(session.Manager.ActiveTimer);
        Assert.Equal(Disable, session.Manager.Verbs[^1]);
        Assert.Equal([shown.Id], session.Server.Closed);
        Assert.Null(session.Files.ReadPending());
    }

    [BusFact]
    public void Closing_the_game_schedules_the_reminder()
    {
        using var session = new DesktopSession();
        var game = session.Game();
        game.RunFrames(3);

        // Focus is never lost in this run, so the single enable can only come from the close.
        game.Host.Close();
        session.Settle();

        Assert.Equal(1, session.Manager.Enables);
        Assert.Equal(["*-*-* 11:26:53"], UnitFileReader.Values(session.Manager.LoadedTimer!, "Timer", "OnCalendar"));
        Assert.Equal("quorvane-reminder.timer", session.Manager.ActiveTimer);
        Assert.Equal("Quorvane", session.Files.ReadPending()?.Title);
    }

    [Fact]
    public void A_focus_loss_in_the_very_first_frame_still_schedules()
    {
        using var session = new DesktopSession(bus: false);
        var game = session.Game();
        // No frame runs before the focus change, unlike in the other tests, so the loss must be
        // noticed without an earlier frame to compare with.
        session.Focus(game, false);

        Assert.Equal(1, session.Manager.Enables);
        Assert.Empty(session.Warnings);
    }

    [Fact]
    public void A_data_folder_given_relative_still_gives_the_icon_a_file_uri_and_the_timer_an_absolute_folder()
    {
        // The data folder goes in through the constructor, so the session's other values are
        // copied by hand; one left out would fall back to its default.
        using var session = new DesktopSession(bus: false, tune: s => new NotificationSession(Path.GetRelativePath(Environment.CurrentDirectory, s.DataDirectory))
        {
            SearchPath = s.SearchPath,
            UnitDirectory = s.UnitDirectory,
            Launch = s.Launch,
            Clock = s.Clock,
        });
        session.Notifications.RegisterChannel(NotifiacationManger.Channel);

        session.Notifications.Send(Reminder(session.Clock.GetUtcNow()), "channel_id");
        session.Settle();

        Assert.Empty(session.Warnings);
        // A Uri cannot be built as a file URI from a relative path, so the folder has to be made
        // absolute before the icon's address is formed.
        Assert.Equal(new Uri(session.Files.IconPath("icon_0")).AbsoluteUri, session.Files.ReadPending()?.Icon);
        // The folder is the last argument of the command line. It must be absolute because a
        // service does not start in the game's working directory.
        Assert.Equal(session.DataDirectory, UnitFileReader.CommandLine(UnitFileReader.Values(session.Manager.LoadedService!, "Service", "ExecStart")[0])[^1]);
    }

    [BusFact]
    public void Each_delivery_replaces_the_notification_shown_before_it_by_the_same_server()
    {
        using var session = new DesktopSession();
        session.Notifications.RegisterChannel(NotifiacationManger.Channel);
        session.Notifications.Send(Reminder(session.Clock.GetUtcNow()), "channel_id");
        session.Settle();

        // Two firings with no cancel between them, as when the player stays away for two days. The
        // first has nothing to replace, the second names the first one's id, and the kept id then
        // belongs to the second.
        Assert.Equal(0, session.RunAsTimer());
        Assert.Equal(0, session.RunAsTimer());

        var shown = session.Server!.ShownNotifications;
        Assert.Equal([0u, shown[0].Id], shown.Select(s => s.Replaces));
        Assert.Equal(shown[1].Id, session.Files.ReadShownId());
    }

    /// <summary>
    /// A notification id means something only to the server that gave it, so the kept record has to
    /// tell which server that was. A restarted server does not match the record, and a bare number
    /// names no server; both must count as no id at all.
    /// </summary>
    [BusTheory]
    [InlineData("the server was started anew")]
    [InlineData("an earlier version kept the id alone")]
    public void An_id_kept_from_another_server_is_neither_replaced_nor_closed(string how)
    {
        using var session = new DesktopSession();
        var game = session.Game();
        game.Frame();
        session.Focus(game, false);
        Assert.Equal(0, session.RunAsTimer());
        var first = Assert.Single(session.Server!.ShownNotifications);
        var server = session.Server;
        if (how == "the server was started anew")
        {
            server = session.RestartServer();
        }
        else
        {
            // Overwrites the record with the bare number, the form that names no server, while the
            // same server keeps running.
            File.WriteAllText(session.Files.ShownPath, first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(0, session.RunAsTimer());
        var second = server.ShownNotifications[^1];
        // Zero asks for a new notification. Sending the kept id instead could replace an unrelated
        // one that the server had given the same number.
        Assert.Equal(0u, second.Replaces);

        if (how == "the server was started anew")
        {
            // What this server showed it may close; ids of the server before it name nothing here.
            session.RestartServer();
        }
        else
        {
            File.WriteAllText(session.Files.ShownPath, second.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        session.Focus(game, true);
        Assert.Empty(session.Server.Closed);
        // The record is dropped even though nothing was closed, so the stale id does not come up
        // again at the next cancel.
        Assert.Null(session.Files.ReadShownId());
        Assert.Empty(session.Warnings);
    }

    [BusTheory]
    [InlineData(ServiceManagerKind.Failing)]
    [InlineData(ServiceManagerKind.Missing)]
    public void Without_a_user_service_manager_a_reminder_due_while_the_game_runs_is_shown_by_the_game(ServiceManagerKind kind)
    {
        using var session = new DesktopSession(kind);
        var game = session.Game();
        game.Frame();
        session.Focus(game, false);
        Assert.Empty(session.Server!.ShownNotifications);

        // The reminder is due 24 hours after the focus loss: nothing may show at 23 hours, and one
        // more hour brings the first.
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

        // The return must also stop the game's own timer: three more days pass and the count stays
        // at two.
        session.Focus(game, true);
        session.Clock.Advance(TimeSpan.FromDays(3));
        session.Settle();
        Assert.Equal(2, session.Server.ShownNotifications.Count);
        Assert.Equal([session.Server.ShownNotifications[1].Id], session.Server.Closed);

        session.Focus(game, false);
        var warnings = session.Warnings.ToArray();
        Assert.True(warnings.Length == 1, string.Join("\n", warnings));
        Assert.Contains("no user service manager", warnings[0], StringComparison.Ordinal);
        // Once the manager is known to be absent it is not asked again, not even at the second
        // focus loss. A failing systemctl is called once to find that out, a missing one not at
        // all.
        Assert.True(session.Manager.Calls.Count <= 1, string.Join("\n", session.Manager.Verbs));
    }

    [Fact]
    public void Without_a_session_bus_or_a_service_manager_each_is_logged_once_and_the_game_goes_on()
    {
        using var session = new DesktopSession(ServiceManagerKind.Missing, bus: false);
        var game = session.Game();
        game.Frame();
        for (var day = 0; day < 3; day++)
        {
            session.Focus(game, false);
            // A day and a half passes the 24-hour mark once, so in each round the game tries to
            // show the reminder and meets the missing bus.
            session.Clock.Advance(TimeSpan.FromDays(1.5));
            session.Settle();
            game.Host.Pointer.HasFocus = true;
            game.RunFrames(2);
            session.Settle();
        }

        game.Host.Close();
        session.Settle();

        var warnings = session.Warnings.ToArray();
        // Three rounds and a close would repeat both complaints; the count of two shows that each
        // is logged the first time only.
        Assert.True(warnings.Length == 2, string.Join("\n", warnings));
        Assert.Contains(warnings, w => w.Contains("systemctl is not installed", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("no session bus", StringComparison.Ordinal));
        Assert.Empty(game.Host.LogCapture.Errors);
        Assert.Empty(session.Manager.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_or_slow_service_manager_is_said_in_one_line_and_tried_again_at_the_next_focus_change(bool slow)
    {
        using var session = new DesktopSession(bus: false, tune: s => s with { CommandTimeout = Short });
        var game = session.Game();
        game.Frame();
        session.Manager.Broken = !slow;
        session.Manager.Slow = slow;

        // The command's bound runs on the session's clock, so a slow manager is given up only
        // while that clock moves. A using statement accepts null and then disposes nothing, which
        // suits the failing case, where the answer comes at once.
        using (slow ? session.ClockMoving(Short, () => session.Manager.Calls.Count) : null)
        {
            // The second round repeats both failures, so that a line logged twice would show up in
            // the count below.
            for (var loss = 0; loss < 2; loss++)
            {
                session.Focus(game, false);
                session.Focus(game, true);
            }
        }

        // One line for the start that failed, one for the stop; neither takes the manager for absent.
        var warnings = session.Warnings.ToArray();
        Assert.True(warnings.Length == 2, string.Join("\n", warnings));
        Assert.StartsWith("Return reminder timer not set: systemctl --user daemon-reload: ", warnings[0], StringComparison.Ordinal);
        Assert.StartsWith("Return reminder timer not stopped: systemctl --user disable --now quorvane-reminder.timer: ", warnings[1], StringComparison.Ordinal);
        Assert.All(warnings, w => Assert.Contains(slow ? "systemctl did not finish in 0.2 s" : "Access denied (exit 1)", w, StringComparison.Ordinal));
        Assert.All(warnings, w => Assert.DoesNotContain("no user service manager", w, StringComparison.Ordinal));

        // Each cancel still tries to stop the timer a failed start may have left.
        Assert.Equal(2, session.Manager.Verbs.Count(v => v == Disable));

        // A failure does not switch the game over to its own timer for good: once the manager
        // works again, the next focus loss sets the user timer, with no further warning.
        session.Manager.Broken = false;
        session.Manager.Slow = false;
        session.Focus(game, false);
        Assert.Equal("quorvane-reminder.timer", session.Manager.ActiveTimer);
        Assert.Equal(2, session.Warnings.Count());
    }

    [Fact]
    public void A_slow_service_manager_at_close_is_cut_at_the_close_limit_and_said_in_one_line()
    {
        using var session = new DesktopSession(bus: false, tune: s => s with { CloseLimit = Short });
        var game = session.Game();
        game.Frame();
        // The work of the game's start has to be finished before the manager turns slow, or the
        // cut could hit that instead of the request made at close.
        session.Settle();
        session.Manager.Slow = true;

        using (session.ClockMoving(Short))
        {
            game.Host.Close();
            // Dispose waits for the worker until the close limit, so it has to run while the clock
            // still moves.
            session.Notifications.Dispose();
        }

        var warning = Assert.Single(session.Warnings);
        // This is the text for a command stopped from outside. Had the command's own bound ended
        // it, the message would say "did not finish in" instead.
        Assert.Contains("systemctl was still running when the game closed", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(session.Lines.Lines, l => l.Level >= Engine.Logging.LogLevel.Error);
    }

    [BusTheory]
    [InlineData(ServerBehaviour.Silent, "gave no answer to CloseNotification in 0.2 s")]
    [InlineData(ServerBehaviour.Errors, "the notification server is broken")]
    public void A_hung_or_failing_notification_server_costs_one_line_and_the_reminder_is_scheduled_again(ServerBehaviour behaviour, string said)
    {
        // Only the bus's bound is short enough to reach while the clock moves.
        using var session = new DesktopSession(tune: s => s with { BusTimeout = Short, CommandTimeout = TimeSpan.FromHours(1) });
        var game = session.Game();
        game.Frame();
        session.Focus(game, false);
        // Puts a notification on screen first; without one the return would have nothing to close
        // and would not meet the broken server.
        Assert.Equal(0, session.RunAsTimer());
        session.Server!.Behaviour = behaviour;

        // Only the silent server needs the clock to move, to reach the bound; the other one
        // answers with an error straight away.
        using (behaviour == ServerBehaviour.Silent ? session.ClockMoving(Short, () => session.Server.Unanswered) : null)
        {
            session.Focus(game, true);
        }

        session.Focus(game, false);
        game.Host.Close();
        session.Notifications.Dispose();

        var warning = Assert.Single(session.Warnings);
        Assert.Contains("Return reminder not closed", warning, StringComparison.Ordinal);
        Assert.Contains(said, warning, StringComparison.Ordinal);
        // One enable for each of the two focus losses. The failed close did not block the second,
        // and closing the game while focus was already lost added no third.
        Assert.Equal(2, session.Manager.Enables);
        Assert.DoesNotContain(session.Lines.Lines, l => l.Level >= Engine.Logging.LogLevel.Error);
    }

    [BusTheory]
    [InlineData(ServerBehaviour.Silent, "gave no answer to Notify in 0.2 s")]
    [InlineData(ServerBehaviour.Errors, "the notification server is broken")]
    public void The_delivery_mode_ends_with_one_line_when_the_server_hangs_or_fails(ServerBehaviour behaviour, string said)
    {
        using var session = new DesktopSession();
        session.Files.WritePending(new PendingReminder("Quorvane", Text, "icon_0", 1));
        session.Server!.Behaviour = behaviour;

        // Calls the delivery directly to give it the short bound. The exit code 1 reports that
        // nothing was shown, and no id may be kept, since a later cancel would try to close it.
        Assert.Equal(1, ReminderDelivery.Run(session.DataDirectory, session.Bus!.Address, session.Log, Short));

        var warning = Assert.Single(session.Warnings);
        Assert.StartsWith("Return reminder not shown", warning, StringComparison.Ordinal);
        Assert.Contains(said, warning, StringComparison.Ordinal);
        Assert.Null(session.Files.ReadShownId());
    }

    [Fact]
    public void A_bus_that_never_answers_the_connection_is_given_up_in_one_line()
    {
        using var session = new DesktopSession(bus: false);
        using var silent = SilentBus.Start(Path.Combine(session.Folder, "silent-bus"));
        session.Files.WritePending(new PendingReminder("Quorvane", Text, "icon_0", 1));

        // Here the wait is for the connection itself, before any notification could be sent, so
        // the bound has to cover that step too.
        Assert.Equal(1, ReminderDelivery.Run(session.DataDirectory, silent.Address, session.Log, Short));

        Assert.Contains("gave no answer", Assert.Single(session.Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_with_a_line_break_writes_no_unit_says_so_once_and_the_game_shows_the_reminder()
    {
        // A unit file is read line by line, so the text after the break would become a directive
        // of its own and add a command to the service.
        using var session = new DesktopSession(bus: false, tune: s => new NotificationSession(s.DataDirectory + "\nExecStartPre=/bin/false")
        {
            SearchPath = s.SearchPath,
            UnitDirectory = s.UnitDirectory,
            Launch = s.Launch,
            Clock = s.Clock,
        });
        var game = session.Game();
        game.Frame();
        for (var loss = 0; loss < 2; loss++)
        {
            session.Focus(game, false);
            session.Focus(game, true);
        }

        session.Focus(game, false);

        Assert.Contains("line break", Assert.Single(session.Warnings), StringComparison.Ordinal);
        // The missing folder shows that the name was refused before anything was written, not
        // removed afterwards.
        Assert.False(Directory.Exists(session.UnitDirectory));
        Assert.Equal(0, session.Manager.Enables);
        Assert.Contains(session.Lines.Lines, l => l.Message.EndsWith("shown by the game if it still runs then", StringComparison.Ordinal));
    }

    [BusFact]
    public void On_the_games_own_timer_a_daily_reminder_keeps_the_wall_time_across_a_clock_change()
    {
        // 18:05:31 in Berlin the evening before the clocks go forward.
        var berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        using var session = new DesktopSession(ServiceManagerKind.Missing, clock: ZonedClock.At(new DateTimeOffset(2026, 3, 28, 17, 5, 31, TimeSpan.Zero), berlin));
        var game = session.Game();
        game.Frame();
        session.Focus(game, false);

        var fired = new List<DateTimeOffset>();
        // 864 steps of five minutes make 72 hours. The reminders fall after 23, 47 and 71 hours,
        // so the third still lies inside the loop.
        for (var step = 0; step < 3 * 24 * 12; step++)
        {
            session.Clock.Advance(TimeSpan.FromMinutes(5));
            session.Settle();
            if (session.Server!.ShownNotifications.Count > fired.Count)
            {
                fired.Add(session.Clock.GetUtcNow());
            }
        }

        Assert.Contains(game.Host.LogCapture.Lines, l => l.Message == "Return reminder asked for 2026-03-29 18:05:31 +02:00");
        Assert.Contains(session.Lines.Lines, l => l.Message == "Return reminder set for 2026-03-29 18:05:31 +02:00, shown by the game if it still runs then");

        // 23 hours, then 24: the same wall time each day (the clock's steps land on those moments).
        Assert.Equal(
            [new DateTimeOffset(2026, 3, 29, 16, 5, 31, TimeSpan.Zero), new DateTimeOffset(2026, 3, 30, 16, 5, 31, TimeSpan.Zero), new DateTimeOffset(2026, 3, 31, 16, 5, 31, TimeSpan.Zero)],
            fired);
    }

    [BusFact]
    public void In_a_named_time_zone_the_timer_keeps_the_wall_time_there()
    {
        var berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        using var session = new DesktopSession(clock: ZonedClock.At(new DateTimeOffset(2026, 3, 28, 17, 5, 31, TimeSpan.Zero), berlin));
        var game = session.Game();
        game.Frame();
        session.Focus(game, false);

        // The zone's name, not an offset, goes into the unit, so the service manager works out
        // each day's offset itself and follows the clock change.
        Assert.Equal(["*-*-* 18:05:31 Europe/Berlin"], UnitFileReader.Values(session.Manager.LoadedTimer!, "Timer", "OnCalendar"));
        Assert.Contains(game.Host.LogCapture.Lines, l => l.Message == "Return reminder asked for 2026-03-29 18:05:31 +02:00");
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
            // The data folder must exist before a file can be written in it. That file then takes
            // the name the reminder folder needs, so creating the folder fails.
            Directory.CreateDirectory(session.DataDirectory);
            File.WriteAllText(session.Files.Folder, "not a folder");
        }

        session.Notifications.Send(Reminder(session.Clock.GetUtcNow()), channel);
        session.Settle();

        Assert.Equal(0, session.Manager.Enables);
        Assert.Contains(session.Warnings, w => w.Contains(warning, StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases sit on both sides of each step: up to 2 is low, 3 and 4 are normal, 5 is critical.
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
    /// The exit code alone cannot decide, since 1 appears with both answers; the error text does. A
    /// true answer makes the game use its own timer and stop asking, so a passing failure such as a
    /// timeout must give false.
    /// </summary>
    [Theory]
    [InlineData(true, 1, "Failed to connect to bus: No medium found", true)]
    [InlineData(true, 1, "Failed to connect to user scope bus via local transport: $DBUS_SESSION_BUS_ADDRESS and $XDG_RUNTIME_DIR not defined", true)]
    [InlineData(false, -1, "systemctl is not installed", true)]
    [InlineData(true, 1, "Failed to enable unit: Access denied", false)]
    [InlineData(true, -1, "systemctl did not finish in 3 s", false)]
    [InlineData(true, 5, "Failed to stop quorvane-reminder.timer: Unit quorvane-reminder.timer not loaded.", false)]
    public void Only_a_missing_command_or_an_unreachable_manager_means_there_is_none(bool started, int exitCode, string error, bool none) =>
        Assert.Equal(none, ReminderTimer.MeansNoManager(new CommandResult(started, exitCode, error)));

    /// <summary>
    /// A custom zone two hours ahead of UTC, without clock changes, keeps the expected times the
    /// same on every machine: 09:26:53 UTC becomes 11:26:53.
    /// </summary>
    private static LocalNotification Reminder(DateTimeOffset now) => NotifiacationManger.Reminder(now, TimeZoneInfo.CreateCustomTimeZone("Test", TimeSpan.FromHours(2), "Test", "Test"));

    /// <summary>
    /// Reads the size from the PNG header: eight signature bytes, a four-byte chunk length, the
    /// type IHDR at 12, then width at 16 and height at 20, both big-endian.
    /// </summary>
    private static (uint Width, uint Height) PngSize(byte[] png)
    {
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        Assert.Equal("IHDR"u8.ToArray(), png[12..16]);
        return (BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20)));
    }
}
