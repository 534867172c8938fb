using Quorvane.Engine.Logging;

namespace Quorvane.App.Notifications;

/// <summary>
/// Shows the pending reminder: in the game's delivery mode, which the timer starts while the game is closed, and in
/// the game itself when nothing else can. The shown notification replaces the one before it when the same server
/// still runs, and its id is kept with that server, so a cancel can close it.
/// </summary>
public static class ReminderDelivery
{
    /// <summary>Shows the pending reminder, if any; its id, or null when none is pending.</summary>
    public static async Task<uint?> DeliverAsync(NotificationBus bus, ReminderFiles files)
    {
        if (files.ReadPending() is not { } reminder)
        {
            return null;
        }

        // An id from another server (restarted, or another session) names someone else's notification or none.
        var server = await bus.ServerAsync().ConfigureAwait(false);
        var replaces = files.ReadShown() is { } shown && shown.ShownBy(server) ? shown.Id : 0;
        var id = await bus.NotifyAsync(reminder, replaces).ConfigureAwait(false);

        // A server started on demand by the call owns the name only now.
        server ??= await bus.ServerAsync().ConfigureAwait(false);
        files.WriteShown(new ShownNotification(id, server ?? string.Empty));
        return id;
    }

    /// <summary>The delivery mode: 0 when shown or nothing was pending, 1 when it could not be shown.</summary>
    public static int Run(string dataDirectory, string? busAddress, Log log, TimeSpan? busTimeout = null)
    {
        using var bus = new NotificationBus(busAddress, busTimeout ?? NotificationBus.DefaultTimeout, TimeProvider.System);
        try
        {
            var id = DeliverAsync(bus, new ReminderFiles(dataDirectory)).GetAwaiter().GetResult();
            log.Info(id is { } shown ? $"Return reminder shown (notification {shown})" : "No return reminder is pending");
            return 0;
        }
        catch (Exception e)
        {
            // Whatever failed, the run ends with one line and a failing code, never a trace.
            log.Warning($"Return reminder not shown: {e.Message}");
            return 1;
        }
    }
}
