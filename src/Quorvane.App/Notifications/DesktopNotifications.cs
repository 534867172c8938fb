using Quorvane.Engine.Logging;
using Quorvane.Platform;
using Tmds.DBus.Protocol;

namespace Quorvane.App.Notifications;

/// <summary>
/// Local notifications on a Linux desktop. A send keeps the reminder in the data folder and starts a user timer of
/// the service manager that runs the game's delivery mode at the fire time, so the reminder comes while the game is
/// closed; without a service manager the game shows a reminder that falls due while it runs. A cancel stops the
/// timer and closes the shown notification. Each send replaces the pending reminder: one at a time.
/// Everything runs in order on one background worker; what cannot be done is logged once and the game goes on.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    private readonly NotificationSession _session;
    private readonly Log _log;
    private readonly SerialWorker _worker;
    private readonly NotificationBus _bus;
    private readonly ReminderFiles _files;

    // Touched only on the worker.
    private readonly Dictionary<string, NotificationChannel> _channels = new();
    private ITimer? _inGame;
    private bool _noServiceManager;
    private bool _busReported;

    public DesktopNotifications(Log log, NotificationSession session)
    {
        _log = log;
        _session = session;
        _files = new ReminderFiles(session.DataDirectory);
        _bus = new NotificationBus(session.BusAddress);
        _worker = new SerialWorker("Notifications", log);
    }

    public void RegisterChannel(NotificationChannel channel) => _worker.Post(() => _channels[channel.Id] = channel);

    public void Send(LocalNotification notification, string channelId) => _worker.Post(() => Schedule(notification, channelId));

    public void CancelAll() => _worker.Post(Cancel);

    /// <summary>Waits until everything asked so far has been done; false if <paramref name="timeout"/> passed first.</summary>
    public bool WaitIdle(TimeSpan timeout) => _worker.WaitIdle(timeout);

    /// <summary>Finishes what was asked (the reminder of a closing game), then lets go of the bus.</summary>
    public void Dispose()
    {
        _worker.Post(() => _inGame?.Dispose());
        _worker.Dispose();
        _bus.Dispose();
    }

    private void Schedule(LocalNotification notification, string channelId)
    {
        if (!_channels.TryGetValue(channelId, out var channel))
        {
            _log.Warning($"Reminder not scheduled: no channel '{channelId}' is registered");
            return;
        }

        // Without its picture the reminder still goes out, with no icon.
        var icon = string.Empty;
        Attempt(() => icon = _files.Icon(notification.SmallIcon), "the icon cannot be written");
        var reminder = new PendingReminder(notification.Title, notification.Text, icon, NotificationUrgency.FromImportance(channel.Importance));
        if (!Attempt(() => _files.WritePending(reminder), "the reminder cannot be kept"))
        {
            return;
        }

        StopTimers();
        var now = _session.Clock.GetLocalNow();
        if (!_noServiceManager)
        {
            var started = CommandRunner.Run(ReminderTimer.SystemdRun, ReminderTimer.Start(notification, now, _session.Launch, _session.DataDirectory, _session.BusAddress), _session.SearchPath);
            if (started.Succeeded)
            {
                return;
            }

            _noServiceManager = true;
            _log.Warning($"Reminders cannot be scheduled while the game is closed: no user service manager ({FirstLine(started.Error)}); one due while the game runs is shown by the game");
        }

        var due = notification.FireTime - now;
        _inGame = _session.Clock.CreateTimer(
            _ => _worker.Post(ShowPending),
            null,
            due < TimeSpan.Zero ? TimeSpan.Zero : due,
            notification.RepeatInterval ?? Timeout.InfiniteTimeSpan);
    }

    private void Cancel()
    {
        StopTimers();
        Attempt(_files.DeletePending, "the pending reminder cannot be removed");
        if (_files.ReadShownId() is { } id)
        {
            Attempt(_files.DeleteShownId, "the shown reminder's id cannot be removed");
            OnBus(() => _bus.CloseAsync(id));
        }
    }

    private void StopTimers()
    {
        _inGame?.Dispose();
        _inGame = null;

        // A timer left from an earlier run is stopped too; with no service manager there is none to stop.
        if (!_noServiceManager)
        {
            CommandRunner.Run(ReminderTimer.Systemctl, ReminderTimer.Stop, _session.SearchPath);
        }
    }

    private void ShowPending() => OnBus(() => ReminderDelivery.DeliverAsync(_bus, _files));

    private void OnBus(Func<Task> call)
    {
        try
        {
            call().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or UnauthorizedAccessException)
        {
            if (!_busReported)
            {
                _busReported = true;
                _log.Warning($"Reminders cannot be shown or closed: {e.Message}");
            }
        }
    }

    private bool Attempt(Action work, string what)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Reminder: {what} ({e.Message})");
            return false;
        }
    }

    private static string FirstLine(string text)
    {
        var line = text.Split('\n', 2)[0].Trim();
        return line.Length == 0 ? "no reason given" : line;
    }
}
