using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Platform;

namespace Quorvane.Notifications;

/// <summary>
/// The daily return reminder. Losing focus (switching away, closing) schedules it for the same time tomorrow,
/// repeating daily; gaining focus cancels every reminder, scheduled or shown, so a player who plays once a day never
/// sees one. Kept across scene loads, so leaving from any scene schedules it; the copy a reload brings goes at once.
/// The schedule lives in the system's service, not here.
/// </summary>
public sealed class NotifiacationManger : Behaviour
{
    public const string ChannelId = "channel_id";

    public const string Title = "Quorvane";

    public const string Text = "Hey, you haven't been in the game in a while! Don't miss a win!";

    public const string SmallIcon = Content.AppIcon.Name;

    public static readonly NotificationChannel Channel = new(ChannelId, "Default Channel", "Generic notifications", 3);

    public static NotifiacationManger? instance;

    /// <summary>
    /// The reminder for a loss of focus at <paramref name="now"/>: at the same wall time of <paramref name="zone"/>
    /// the next day, then every day.
    /// </summary>
    public static LocalNotification Reminder(DateTimeOffset now, TimeZoneInfo zone) =>
        new(Title, Text, SmallIcon, DailyTime.SameTimeNextDay(now, zone), TimeSpan.FromDays(1));

    // At creation rather than on the first frame: the window may lose focus in that frame, before any Start.
    protected override void Awake()
    {
        if (Singleton.RegisterKept(ref instance, this))
        {
            GameServices.Of(World).Notifications.RegisterChannel(Channel);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        GameLog.Info(hasFocus ? "Application focus gained" : "Application focus lost");
        var services = GameServices.Of(World);
        if (hasFocus)
        {
            services.Notifications.CancelAll();
            return;
        }

        var reminder = Reminder(services.Clock.GetUtcNow(), services.Clock.LocalTimeZone);
        services.Notifications.Send(reminder, ChannelId);

        // The service schedules it in the background and logs what it could not do.
        GameLog.Info($"Return reminder asked for {reminder.FireTime:yyyy-MM-dd HH:mm:ss zzz}");
    }

    internal static void ResetStatics() => instance = null;
}
