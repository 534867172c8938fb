/*
 * Writes D-Bus method calls by hand and sends them over one connection that showing and closing
 * share. Each public call first awaits ConnectAsync, then has a static builder write the message,
 * then awaits the server's reply. The connection field has no lock, so calls must come one at a
 * time, as they do from the worker of DesktopNotifications.
 */
using Tmds.DBus.Protocol;

namespace Quorvane.App.Notifications;

/// <summary>
/// The desktop's notification service on the session bus (<c>org.freedesktop.Notifications</c>): show one
/// notification, close one. Connects at the first call; a failure is thrown as a <see cref="DBusExceptionBase"/>.
/// </summary>
public sealed class NotificationBus : IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Quorvane";

    private readonly string? _address;
    private DBusConnection? _connection;

    public NotificationBus(string? address) => _address = address;

    /// <summary>
    /// Shows <paramref name="reminder"/> in place of notification <paramref name="replaces"/> (0 for none), with the
    /// server's own timeout; returns its id.
    /// </summary>
    public async Task<uint> NotifyAsync(PendingReminder reminder, uint replaces)
    {
        var connection = await ConnectAsync().ConfigureAwait(false);
        // The reply's body is a single uint32, the id that a later replace or close needs.
        return await connection.CallMethodAsync(NotifyMessage(connection, reminder, replaces), static (message, _) => message.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
    }

    public async Task CloseAsync(uint id)
    {
        var connection = await ConnectAsync().ConfigureAwait(false);
        // Awaiting the reply lets an error from the server reach the caller as an exception.
        await connection.CallMethodAsync(CloseMessage(connection, id)).ConfigureAwait(false);
    }

    public void Dispose() => _connection?.Dispose();

    private static MessageBuffer NotifyMessage(DBusConnection connection, PendingReminder reminder, uint replaces)
    {
        using var writer = connection.GetMessageWriter();
        // The signature must match the writes below in order and type: s app name, u replaced id,
        // sss icon, title and text, as actions, a{sv} hints, i timeout.
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(replaces);
        writer.WriteString(reminder.Icon);
        writer.WriteString(reminder.Title);
        writer.WriteString(reminder.Text);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(reminder.Urgency);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    private async Task<DBusConnection> ConnectAsync()
    {
        if (_connection is not null)
        {
            return _connection;
        }

        // An empty address counts as none; the exception type is one that the callers catch and
        // log.
        if (string.IsNullOrEmpty(_address))
        {
            throw new DBusConnectFailedException("no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
        }

        var connection = new DBusConnection(_address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        // Stored only once connected, so after a failed attempt the field stays null and the next
        // call tries again.
        _connection = connection;
        return connection;
    }
}
