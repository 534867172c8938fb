using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Platform;

namespace Quorvane.Notifications;

/// <summary>
/// The daily return reminder. Losing focus (switching away, closing) schedules it for the same time tomorrow,
/// repeating daily; gaining focus cancels every reminder, scheduled or shown, so a player who plays once a day never
/// sees one. The schedule lives in the system's service, not here.
/// </summary>
public sealed class NotifiacationManger : Behaviour
{
    public const string ChannelId = "channel_id";

    public const string Title = "Quorvane";

    public const string Text = "Hey, you haven't been in the game in a while! Don't miss a win!";

    public const string SmallIcon = Content.AppIcon.Name;

    public static readonly NotificationChannel Channel = new(ChannelId, "Default Channel", "Generic notifications", 3);

    /// <summary>The reminder for a loss of focus at <paramref name="now"/> (local time): a day later, then every day.</summary>
    public static LocalNotification Reminder(DateTimeOffset now) => new(Title, Text, SmallIcon, now.AddDays(1), TimeSpan.FromDays(1));

    protected override void Start() => GameServices.Of(World).Notifications.RegisterChannel(Channel);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        GameLog.Info(hasFocus ? "Application focus gained" : "Application focus lost");
        var services = GameServices.Of(World);
        if (hasFocus)
        {
            services.Notifications.CancelAll();
            return;
        }

        var reminder = Reminder(services.Clock.GetLocalNow());
        services.Notifications.Send(reminder, ChannelId);
        GameLog.Info($"Return reminder sent for {reminder.FireTime:yyyy-MM-dd HH:mm:ss}");
    }
}
