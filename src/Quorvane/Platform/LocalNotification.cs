namespace Quorvane.Platform;

/// <summary>
/// One notification: shown first at <paramref name="FireTime"/> (local time), then again every
/// <paramref name="RepeatInterval"/> when one is given. <paramref name="SmallIcon"/> names an icon of the app.
/// </summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, DateTimeOffset FireTime, TimeSpan? RepeatInterval = null);
