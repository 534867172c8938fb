using Quorvane.Engine.Logging;

namespace Quorvane.App.Notifications;

/// <summary>
/// Shows the pending reminder: in the game's delivery mode, which the timer starts while the game is closed, and in
/// the game itself when nothing else can. The shown notification replaces the one before it and its id is kept, so
/// a cancel can close it.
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

        var id = await bus.NotifyAsync(reminder, files.ReadShownId() ?? 0).ConfigureAwait(false);
        files.WriteShownId(id);
        return id;
    }

    /// <summary>The delivery mode: 0 when shown or nothing was pending, 1 when it could not be shown.</summary>
    public static int Run(string dataDirectory, string? busAddress, Log log)
    {
        using var bus = new NotificationBus(busAddress);
        try
        {
            var id = DeliverAsync(bus, new ReminderFiles(dataDirectory)).GetAwaiter().GetResult();
            log.Info(id is { } shown ? $"Return reminder shown (notification {shown})" : "No return reminder is pending");
            return 0;
        }
        catch (Exception e) when (e is Tmds.DBus.Protocol.DBusExceptionBase or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Return reminder not shown: {e.Message}");
            return 1;
        }
    }
}
