namespace Quorvane.App.Notifications;

/// <summary>
/// What the delivery does with a click: how long it waits for one, and the game it starts then (the command line of
/// <see cref="NotificationSession.Launch"/>, given the reminder's data folder).
/// </summary>
/// <param name="InService">The delivery runs as a unit of the user's service manager, which ends whatever the unit
/// started when the delivery exits: the game then starts in a scope of its own.</param>
public sealed record ReminderClick(IReadOnlyList<string> Launch, string? SearchPath, bool InService, TimeSpan Wait)
{
    /// <summary>How long a delivery waits for a click or a close by default; the service's run limit allows it.</summary>
    public static readonly TimeSpan DefaultWait = TimeSpan.FromMinutes(5);

    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
