/*
 * Listens on a Unix socket and accepts connections on a background task without reading or
 * writing, so a client connects and then waits for an answer in vain. Dispose closes the listener,
 * which ends the accept loop with an exception caught there, and then the connections held.
 */
using System.Net.Sockets;

namespace Quorvane.Tests.Notifications;

/// <summary>A socket that takes connections and never says a word: a session bus that hangs before the handshake.</summary>
public sealed class SilentBus : IDisposable
{
    private readonly Socket _listener;
    /// <summary>
    /// Holding the accepted sockets keeps them from being finalized and closed, which a client
    /// would see as a hang-up. Two threads use the list, hence the lock.
    /// </summary>
    private readonly List<Socket> _held = new();

    private SilentBus(Socket listener, string path)
    {
        _listener = listener;
        Address = "unix:path=" + path;
    }

    public string Address { get; }

    public static SilentBus Start(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(path));
        listener.Listen();
        var bus = new SilentBus(listener, path);
        _ = Task.Run(bus.AcceptAll);
        return bus;
    }

    public void Dispose()
    {
        _listener.Dispose();
        lock (_held)
        {
            _held.ForEach(s => s.Dispose());
        }
    }

    private async Task AcceptAll()
    {
        try
        {
            while (true)
            {
                var socket = await _listener.AcceptAsync();
                lock (_held)
                {
                    _held.Add(socket);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }
}
