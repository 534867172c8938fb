namespace Quorvane.Platform;

/// <summary>
/// The system's local notifications, with channels: the service schedules and shows them on its own, also while the
/// game is closed. The game never waits for an answer and never checks one.
/// </summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules <paramref name="notification"/> for its fire time on the channel registered as <paramref name="channelId"/>.</summary>
    void Send(LocalNotification notification, string channelId);

    /// <summary>Cancels every notification of the game, scheduled and shown.</summary>
    void CancelAll();
}
