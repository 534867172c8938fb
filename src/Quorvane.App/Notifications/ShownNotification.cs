namespace Quorvane.App.Notifications;

/// <summary>
/// The reminder on screen: its id and the server that showed it (see <see cref="NotificationBus.ServerAsync"/>); an id
/// means nothing to another server, so it is used only while <paramref name="Server"/> is the one running.
/// </summary>
public sealed record ShownNotification(uint Id, string Server)
{
    /// <summary>Whether the server running now (<paramref name="current"/>, null for none) is the one that showed it.</summary>
    public bool ShownBy(string? current) => Server.Length > 0 && current == Server;
}
