using Quorvane.Engine.Logging;
using Quorvane.Notifications;
using Quorvane.Platform;

namespace Quorvane.App.Notifications;

/// <summary>
/// Local notifications on a Linux desktop. A send keeps the reminder in the data folder and sets the user timer of
/// the service manager that runs the game's delivery mode at the fire time, so the reminder comes while the game is
/// closed, also after a restart; when the timer cannot be set the game shows a reminder that falls due while it
/// runs. A cancel stops the timer and closes the shown notification. Each send replaces the pending reminder: one at
/// a time. Everything runs in order on one background worker, every outside call bounded; what cannot be done is
/// logged in one line and the game goes on.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    private readonly NotificationSession _session;
    private readonly Log _log;
    private readonly SerialWorker _worker;
    private readonly NotificationBus _bus;
    private readonly ReminderFiles _files;
    private readonly ReminderTimer _timer;

    // Signalled the close limit after closing starts: an outside call still waiting then is cut.
    private readonly CancellationTokenSource _closing = new();
    private ITimer? _closeLimit;
    private int _closeBegun;
    private long _closeStarted;

    // The number of the last send or cancel asked for: one that a later one has overtaken in the queue is skipped,
    // so a slow manager never leaves a backlog of outdated schedules for the close to wait on.
    private int _latestRequest;

    // Touched only on the worker.
    private readonly Dictionary<string, NotificationChannel> _channels = new();
    private InGameReminder? _inGame;
    private string? _busProblem;

    public DesktopNotifications(Log log, NotificationSession session)
    {
        _log = log;
        _session = session;
        _files = new ReminderFiles(session.DataDirectory);
        _bus = new NotificationBus(session.BusAddress, session.BusTimeout, session.Clock, _closing.Token);
        _timer = new ReminderTimer(session, log, _closing.Token);
        _worker = new SerialWorker("Notifications", log);
    }

    public void RegisterChannel(NotificationChannel channel) => _worker.Post(() => _channels[channel.Id] = channel);

    public void Send(LocalNotification notification, string channelId)
    {
        var request = Interlocked.Increment(ref _latestRequest);
        _worker.Post(() => Guarded(() => Schedule(notification, channelId, Overtaken(request)), "Return reminder not scheduled"));
    }

    public void CancelAll()
    {
        var request = Interlocked.Increment(ref _latestRequest);
        _worker.Post(() => Guarded(() => Cancel(Overtaken(request)), "Return reminder not cancelled"));
    }

    /// <summary>Waits until everything asked so far has been done; false if <paramref name="timeout"/> passed first.</summary>
    public bool WaitIdle(TimeSpan timeout) => _worker.WaitIdle(timeout);

    /// <summary>
    /// Finishes what was asked (the reminder of a closing game) within the session's close limit, then lets go of the
    /// bus; work still running then is abandoned with one line.
    /// </summary>
    public void Dispose()
    {
        BeginClose();
        _worker.Post(StopInGame);

        // A little beyond the limit, so a call cut at the limit still logs its line.
        var left = _session.CloseLimit - _session.Clock.GetElapsedTime(_closeStarted);
        if (_worker.Drain((left > TimeSpan.Zero ? left : TimeSpan.Zero) + TimeSpan.FromMilliseconds(300)))
        {
            _bus.Dispose();
        }
    }

    /// <summary>
    /// The game begins to close: the close limit counts from now, so the reminder's work runs beside the store's last
    /// save rather than after it. Later calls (the disposal) keep the first moment.
    /// </summary>
    public void BeginClose()
    {
        if (Interlocked.Exchange(ref _closeBegun, 1) == 1)
        {
            return;
        }

        _closeStarted = _session.Clock.GetTimestamp();
        _closeLimit = _session.Clock.CreateTimer(static c => ((CancellationTokenSource)c!).Cancel(), _closing, _session.CloseLimit, Timeout.InfiniteTimeSpan);
    }

    private bool Overtaken(int request) => request != Volatile.Read(ref _latestRequest);

    private void Schedule(LocalNotification notification, string channelId, bool overtaken)
    {
        if (overtaken)
        {
            return;
        }

        if (!_channels.TryGetValue(channelId, out var channel))
        {
            _log.Warning($"Return reminder not scheduled: no channel '{channelId}' is registered");
            return;
        }

        // Without its picture the reminder still goes out, with no icon.
        var icon = string.Empty;
        try
        {
            icon = _files.Icon(notification.SmallIcon);
        }
        catch (Exception e)
        {
            _log.Warning($"Return reminder: the icon cannot be written ({e.Message})");
        }

        var reminder = new PendingReminder(notification.Title, notification.Text, icon, NotificationUrgency.FromImportance(channel.Importance));
        try
        {
            _files.WritePending(reminder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Return reminder not scheduled: the reminder cannot be kept ({e.Message})");
            return;
        }

        StopInGame();
        var when = $"{notification.FireTime:yyyy-MM-dd HH:mm:ss zzz}";
        if (_timer.Start(notification))
        {
            _log.Info($"Return reminder set for {when} on the user timer {ReminderUnits.TimerFile}");
            return;
        }

        StartInGame(notification);
        if (!_closing.IsCancellationRequested)
        {
            _log.Info($"Return reminder set for {when}, shown by the game if it still runs then");
        }
    }

    /// <param name="overtaken">A later send or cancel follows and sees to the timer itself: only the screen is cleared.</param>
    private void Cancel(bool overtaken)
    {
        StopInGame();
        if (!overtaken)
        {
            _timer.Cancel();
        }

        try
        {
            _files.DeletePending();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Return reminder: the pending reminder cannot be removed ({e.Message})");
        }

        if (_files.ReadShown() is not { } shown)
        {
            return;
        }

        try
        {
            _files.DeleteShownId();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Return reminder: the shown reminder's id cannot be removed ({e.Message})");
        }

        OnBus("closed", async () =>
        {
            // Closed only on the server that showed it: another one's id of that number is someone else's notification.
            if (shown.ShownBy(await _bus.ServerAsync().ConfigureAwait(false)))
            {
                await _bus.CloseAsync(shown.Id).ConfigureAwait(false);
            }
        });
    }

    private void StartInGame(LocalNotification notification)
    {
        var reminder = new InGameReminder(notification);
        _inGame = reminder;
        Arm(reminder, notification.FireTime);
    }

    private void Arm(InGameReminder reminder, DateTimeOffset fireTime)
    {
        var due = fireTime - _session.Clock.GetUtcNow();
        reminder.FireTime = fireTime;
        reminder.Timer?.Dispose();
        reminder.Timer = _session.Clock.CreateTimer(_ => _worker.Post(() => Guarded(() => Fire(reminder), "Return reminder not shown")), null, due < TimeSpan.Zero ? TimeSpan.Zero : due, Timeout.InfiniteTimeSpan);
    }

    private void Fire(InGameReminder reminder)
    {
        // A timer stopped while its firing was on its way shows nothing.
        if (!ReferenceEquals(reminder, _inGame))
        {
            return;
        }

        OnBus("shown", () => ReminderDelivery.DeliverAsync(_bus, _files));
        if (reminder.Notification.RepeatInterval is not { } interval)
        {
            return;
        }

        // Days the game slept through are not shown one after another: the next firing is the first still ahead.
        var now = _session.Clock.GetUtcNow();
        var next = reminder.FireTime;
        do
        {
            next = interval == TimeSpan.FromDays(1) ? DailyTime.SameTimeNextDay(next, _session.Clock.LocalTimeZone) : next + interval;
        }
        while (next <= now);

        Arm(reminder, next);
    }

    private void StopInGame()
    {
        _inGame?.Timer?.Dispose();
        _inGame = null;
    }

    private void OnBus(string outcome, Func<Task> call)
    {
        try
        {
            call().GetAwaiter().GetResult();
            _busProblem = null;
        }
        catch (Exception e)
        {
            // One line per problem: a bus that keeps failing the same way is said once.
            var line = $"Return reminder not {outcome}: {e.Message}";
            if (line != _busProblem)
            {
                _busProblem = line;
                _log.Warning(line);
            }
        }
    }

    // Nothing of the notifications' work may end the worker's item unreported, nor pass for done.
    private void Guarded(Action work, string failure)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            _log.Warning($"{failure}: {e.GetType().Name}: {e.Message}");
        }
    }

    private sealed class InGameReminder(LocalNotification notification)
    {
        public LocalNotification Notification { get; } = notification;

        public DateTimeOffset FireTime { get; set; }

        public ITimer? Timer { get; set; }
    }
}
