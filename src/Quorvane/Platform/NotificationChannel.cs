namespace Quorvane.Platform;

/// <summary>A channel notifications are sent on; <paramref name="Importance"/> 3 is the service's default level.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);
