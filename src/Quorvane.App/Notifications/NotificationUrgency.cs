namespace Quorvane.App.Notifications;

/// <summary>A channel's importance (0 none … 3 default … 5 highest) as the desktop's urgency: 0 low, 1 normal, 2 critical.</summary>
public static class NotificationUrgency
{
    public const byte Low = 0;
    public const byte Normal = 1;
    public const byte Critical = 2;

    // Critical notifications stay until dismissed, so only the highest importance reaches it.
    public static byte FromImportance(int importance) => importance switch
    {
        <= 2 => Low,
        <= 4 => Normal,
        _ => Critical,
    };
}
