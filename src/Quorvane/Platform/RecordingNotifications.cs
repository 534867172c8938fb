namespace Quorvane.Platform;

/// <summary>
/// Keeps the schedule in memory and shows nothing: headless runs, benchmarks and tests stay off the desktop's
/// session. <see cref="Pending"/> is what would still fire, <see cref="Sent"/> every send in order.
/// </summary>
public sealed class RecordingNotifications : ILocalNotifications
{
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<(LocalNotification Notification, string ChannelId)> _sent = new();
    private readonly List<(LocalNotification Notification, string ChannelId)> _pending = new();

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    public IReadOnlyList<(LocalNotification Notification, string ChannelId)> Sent => _sent;

    public IReadOnlyList<(LocalNotification Notification, string ChannelId)> Pending => _pending;

    public int Cancellations { get; private set; }

    public void RegisterChannel(NotificationChannel channel) => _channels.Add(channel);

    public void Send(LocalNotification notification, string channelId)
    {
        _sent.Add((notification, channelId));
        _pending.Add((notification, channelId));
    }

    public void CancelAll()
    {
        Cancellations++;
        _pending.Clear();
    }
}
