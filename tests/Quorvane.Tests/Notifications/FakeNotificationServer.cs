using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Quorvane.Tests.Notifications;

/// <summary>
/// Owns <c>org.freedesktop.Notifications</c> on a private bus and records what it is asked: each Notify with its
/// arguments (answered with ids from 1 up) and each CloseNotification's id. It can be made to answer nothing at all
/// or to answer every call with an error (<see cref="Behaviour"/>). Its notifications expire as soon as they are
/// shown unless <see cref="KeepShown"/> is set; then <see cref="Click"/> and <see cref="Dismiss"/> answer for the player.
/// </summary>
public sealed class FakeNotificationServer : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection _connection;
    private readonly ConcurrentQueue<Shown> _shown = new();
    private readonly ConcurrentQueue<uint> _closed = new();
    private readonly ConcurrentQueue<MethodContext> _unanswered = new();
    private uint _nextId;

    private FakeNotificationServer(DBusConnection connection) => _connection = connection;

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public IReadOnlyList<Shown> ShownNotifications => _shown.ToArray();

    public IReadOnlyList<uint> Closed => _closed.ToArray();

    public ServerBehaviour Behaviour { get; set; } = ServerBehaviour.Answers;

    /// <summary>Shown notifications stay until clicked or dismissed; otherwise each closes (expires) right after its reply.</summary>
    public bool KeepShown { get; set; }

    /// <summary>Calls it was asked and never answered.</summary>
    public int Unanswered => _unanswered.Count;

    /// <summary>
    /// Made on a pool thread: a connection keeps the synchronization context it was made on, and the test's context
    /// is blocked while it waits for the game's worker, which waits for this server.
    /// </summary>
    public static FakeNotificationServer Start(string address) => System.Threading.Tasks.Task.Run(async () =>
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var server = new FakeNotificationServer(connection);
        // The handler goes on before the name is claimed, so a client that finds the name owned
        // also finds an object at this path.
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync("org.freedesktop.Notifications");
        return server;
    }).GetAwaiter().GetResult();

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.Notifications")
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }

        switch (Behaviour)
        {
            case ServerBehaviour.Silent:
                // Held, never disposed: no reply ever goes back.
                context.DisposesAsynchronously = true;
                _unanswered.Enqueue(context);
                return ValueTask.CompletedTask;
            case ServerBehaviour.Errors:
                context.ReplyError("org.freedesktop.DBus.Error.Failed", "the notification server is broken");
                return ValueTask.CompletedTask;
        }

        switch (request.MemberAsString, request.SignatureAsString)
        {
            case ("Notify", "susssasa{sv}i"):
                var reader = request.GetBodyReader();
                var appName = reader.ReadString();
                var replaces = reader.ReadUInt32();
                var icon = reader.ReadString();
                var summary = reader.ReadString();
                var body = reader.ReadString();
                var actions = reader.ReadArrayOfString();
                var hints = reader.ReadDictionaryOfStringToVariantValue();
                var timeout = reader.ReadInt32();
                var urgency = hints.TryGetValue("urgency", out var u) ? u.GetByte() : (byte?)null;
                var entry = hints.TryGetValue("desktop-entry", out var e) ? e.GetString() : null;
                var id = Interlocked.Increment(ref _nextId);
                _shown.Enqueue(new Shown(id, appName, replaces, icon, summary, body, actions, hints.Keys.Order().ToArray(), urgency, entry, timeout));
                using (var writer = context.CreateReplyWriter("u"))
                {
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                }

                if (!KeepShown)
                {
                    Dismiss(id, ExpiredReason);
                }

                break;
            case ("CloseNotification", "u"):
                var closed = request.GetBodyReader().ReadUInt32();
                _closed.Enqueue(closed);
                using (var writer = context.CreateReplyWriter(null))
                {
                    context.Reply(writer.CreateMessage());
                }

                Dismiss(closed, ClosedByCallReason);

                break;
            default:
                context.ReplyUnknownMethodError();
                break;
        }

        return ValueTask.CompletedTask;
    }

    public const uint ExpiredReason = 1;

    public const uint DismissedReason = 2;

    public const uint ClosedByCallReason = 3;

    /// <summary>The player clicks action <paramref name="key"/> of notification <paramref name="id"/> (a click on its body is "default").</summary>
    public void Click(uint id, string key = "default")
    {
        // As a server does: a broadcast every client of the bus may hear, naming the notification by its id.
        using (var writer = _connection.GetMessageWriter())
        {
            writer.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "ActionInvoked", "us");
            writer.WriteUInt32(id);
            writer.WriteString(key);
            _connection.TrySendMessage(writer.CreateMessage());
        }

        Dismiss(id, DismissedReason);
    }

    public void Dismiss(uint id, uint reason = DismissedReason)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "NotificationClosed", "uu");
        writer.WriteUInt32(id);
        writer.WriteUInt32(reason);
        _connection.TrySendMessage(writer.CreateMessage());
    }

    public void Dispose() => _connection.Dispose();

    public sealed record Shown(uint Id, string AppName, uint Replaces, string Icon, string Summary, string Body, string[] Actions, string[] HintNames, byte? Urgency, string? DesktopEntry, int Timeout);
}
