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

    /// <summary>
    /// The delivery mode: shows the pending reminder, then, with <paramref name="click"/>, waits for the player's click
    /// (the game starts) or the reminder's close, at most its wait. 0 when shown or nothing was pending, 1 when it
    /// could not be shown.
    /// </summary>
    public static int Run(string dataDirectory, string? busAddress, Log log, TimeSpan? busTimeout = null, ReminderClick? click = null)
    {
        var files = new ReminderFiles(dataDirectory);
        if (files.ReadPending() is null)
        {
            log.Info("No return reminder is pending");
            return 0;
        }

        using var bus = new NotificationBus(busAddress, busTimeout ?? NotificationBus.DefaultTimeout, TimeProvider.System);
        uint? id;
        NotificationAnswers? answers = null;
        try
        {
            // Listening before the reminder is shown: a click or a close that comes at once is not missed.
            answers = click is null ? null : bus.ListenAsync().GetAwaiter().GetResult();
            id = DeliverAsync(bus, files).GetAwaiter().GetResult();
            log.Info(id is { } shown ? $"Return reminder shown (notification {shown})" : "No return reminder is pending");
        }
        catch (Exception e)
        {
            // Whatever failed, the run ends with one line and a failing code, never a trace.
            answers?.Dispose();
            log.Warning($"Return reminder not shown: {e.Message}");
            return 1;
        }

        using (answers)
        {
            if (answers is null || id is not { } waitingFor)
            {
                return 0;
            }

            switch (answers.WaitAsync(waitingFor, click!.Wait, click.Clock).GetAwaiter().GetResult())
            {
                case ReminderAnswer.Clicked:
                    if (GameLauncher.Start(click, dataDirectory, log))
                    {
                        log.Info("Return reminder clicked: the game starts");
                    }

                    break;
                case ReminderAnswer.Closed:
                    log.Info("Return reminder closed");
                    break;
                default:
                    log.Info($"Return reminder neither clicked nor closed in {click.Wait.TotalMinutes:0.#} min; the delivery ends");
                    break;
            }
        }

        return 0;
    }
}
