using Tmds.DBus.Protocol;

namespace Quorvane.App.Notifications;

/// <summary>
/// The desktop's notification service on the session bus (<c>org.freedesktop.Notifications</c>): show one
/// notification, close one, tell which server answers. Connects at the first call. Every call is bounded: a bus or
/// server that does not answer in time fails the call with a <see cref="TimeoutException"/> and the connection is
/// dropped (the next call connects anew); any other failure is thrown as a <see cref="DBusExceptionBase"/>.
/// </summary>
public sealed class NotificationBus : IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Quorvane";

    public const string PlayLabel = "Play";

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(3);

    private const string Bus = "org.freedesktop.DBus";

    private readonly string? _address;
    private readonly TimeSpan _timeout;
    private readonly TimeProvider _clock;
    private readonly CancellationToken _closing;
    private DBusConnection? _connection;
    private string? _busId;

    /// <param name="timeout">The bound of each call, counted on <paramref name="clock"/>.</param>
    /// <param name="closing">Signalled when the game may wait no longer: a call still waiting then fails at once.</param>
    public NotificationBus(string? address, TimeSpan timeout, TimeProvider clock, CancellationToken closing = default)
    {
        _address = address;
        _timeout = timeout;
        _clock = clock;
        _closing = closing;
    }

    /// <summary>
    /// Shows <paramref name="reminder"/> in place of notification <paramref name="replaces"/> (0 for none), with the
    /// server's own timeout; returns its id.
    /// </summary>
    public Task<uint> NotifyAsync(PendingReminder reminder, uint replaces) =>
        BoundedAsync("Notify", connection => connection.CallMethodAsync(NotifyMessage(connection, reminder, replaces), static (message, _) => message.GetBodyReader().ReadUInt32(), null));

    /// <summary>
    /// Starts listening for the server's answers (<c>ActionInvoked</c>, <c>NotificationClosed</c>); listen before the
    /// <see cref="NotifyAsync"/> whose answer is awaited. They end with the connection.
    /// </summary>
    public Task<NotificationAnswers> ListenAsync() =>
        BoundedAsync("AddMatch", async connection =>
        {
            var answers = new NotificationAnswers();
            var rule = new MatchRule { Type = MessageType.Signal, Interface = Service, Path = ObjectPath };
            var subscription = await connection.AddMatchAsync(
                rule,
                static (message, _) =>
                {
                    var member = message.MemberAsString ?? string.Empty;
                    var reader = message.GetBodyReader();
                    return member switch
                    {
                        "ActionInvoked" when message.SignatureAsString == "us" => (member, reader.ReadUInt32(), (string?)reader.ReadString()),
                        "NotificationClosed" when message.SignatureAsString == "uu" => (member, reader.ReadUInt32(), null),
                        _ => (string.Empty, 0u, null),
                    };
                },
                static notification =>
                {
                    var listening = (NotificationAnswers)notification.State!;
                    if (notification.HasValue)
                    {
                        var (member, id, action) = notification.Value;
                        listening.Heard(id, member, action);
                    }
                    else if (notification.IsCompletion)
                    {
                        listening.Ended();
                    }
                },
                false,
                ObserverFlags.EmitOnConnectionClosed,
                answers).ConfigureAwait(false);
            answers.Attach(subscription);
            return answers;
        });

    public Task CloseAsync(uint id) =>
        BoundedAsync("CloseNotification", async connection =>
        {
            await connection.CallMethodAsync(CloseMessage(connection, id)).ConfigureAwait(false);
            return true;
        });

    /// <summary>
    /// Which notification server runs now: the bus's id and the unique name owning the service, so a server started
    /// anew (or a new session's bus) reads as another; null when none owns the name.
    /// </summary>
    public Task<string?> ServerAsync() =>
        BoundedAsync("GetNameOwner", async connection =>
        {
            _busId ??= await connection.CallMethodAsync(BusMessage(connection, "GetId", null), static (message, _) => message.GetBodyReader().ReadString(), null).ConfigureAwait(false);
            try
            {
                var owner = await connection.CallMethodAsync(BusMessage(connection, "GetNameOwner", Service), static (message, _) => message.GetBodyReader().ReadString(), null).ConfigureAwait(false);
                return (string?)$"{_busId} {owner}";
            }
            catch (DBusErrorReplyException e) when (e.ErrorName == "org.freedesktop.DBus.Error.NameHasNoOwner")
            {
                return null;
            }
        });

    public void Dispose() => Drop();

    private async Task<T> BoundedAsync<T>(string method, Func<DBusConnection, Task<T>> call)
    {
        var work = CallAsync(call);
        try
        {
            return await work.WaitAsync(_timeout, _clock, _closing).ConfigureAwait(false);
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException)
        {
            // The call stays pending on that connection: dropping it ends the call, and nothing waits for the reply.
            Drop();
            _ = work.ContinueWith(static t => t.Exception, TaskScheduler.Default);
            throw new TimeoutException(e is TimeoutException
                ? $"the session bus gave no answer to {method} in {_timeout.TotalSeconds:0.#} s"
                : $"the session bus had not answered {method} when the game closed");
        }
        catch (Exception e) when (e is not DBusErrorReplyException)
        {
            // A connection that failed or closed is not used again: the next call connects anew.
            Drop();
            throw;
        }
    }

    private async Task<T> CallAsync<T>(Func<DBusConnection, Task<T>> call)
    {
        var connection = await ConnectAsync().ConfigureAwait(false);
        return await call(connection).ConfigureAwait(false);
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, PendingReminder reminder, uint replaces)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(replaces);
        writer.WriteString(reminder.Icon);
        writer.WriteString(reminder.Title);
        writer.WriteString(reminder.Text);
        // A click on the notification itself is its default action; the label is what a server that lists actions shows.
        writer.WriteArray(new[] { NotificationAnswers.DefaultAction, PlayLabel });
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(reminder.Urgency);

        // The menu entry it comes from: the desktop shows the game's name and icon and groups it with the game.
        writer.WriteDictionaryEntryStart();
        writer.WriteString("desktop-entry");
        writer.WriteVariantString(DesktopEntry.Id);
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

    private static MessageBuffer BusMessage(DBusConnection connection, string method, string? name)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Bus, "/org/freedesktop/DBus", Bus, method, name is null ? null : "s");
        if (name is not null)
        {
            writer.WriteString(name);
        }

        return writer.CreateMessage();
    }

    private async Task<DBusConnection> ConnectAsync()
    {
        if (_connection is { } open)
        {
            return open;
        }

        if (string.IsNullOrEmpty(_address))
        {
            throw new DBusConnectFailedException("no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
        }

        // Kept before it is connected, so a connection that hangs is dropped by the bound like any call.
        var connection = new DBusConnection(_address);
        _connection = connection;
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch
        {
            if (ReferenceEquals(_connection, connection))
            {
                Drop();
            }
            else
            {
                connection.Dispose();
            }

            throw;
        }

        return connection;
    }

    private void Drop()
    {
        var connection = Interlocked.Exchange(ref _connection, null);
        _busId = null;
        connection?.Dispose();
    }
}
