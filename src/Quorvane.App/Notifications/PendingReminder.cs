namespace Quorvane.App.Notifications;

/// <summary>
/// What the timer's delivery shows: kept in the data folder between the game's send and the firing.
/// <paramref name="Icon"/> is a file URI or an icon name; <paramref name="Urgency"/> is the desktop's (0 to 2).
/// </summary>
public sealed record PendingReminder(string Title, string Text, string Icon, byte Urgency);
