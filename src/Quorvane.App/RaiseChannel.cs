using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Quorvane.Engine.Logging;

namespace Quorvane.App;

/// <summary>
/// How a second start on a held data folder reaches the game already running there: a Unix socket (in
/// <c>$XDG_RUNTIME_DIR</c>, else in the data folder) that the running game listens on off the frame loop. The second
/// start sends one line asking for the window; the game answers whether it raised it. Only the same user is heard.
/// </summary>
public sealed class RaiseChannel : IDisposable
{
    public const string Request = "raise";
    public const string Raised = "raised";
    public const string NoWindow = "no-window";
    public const string NotRaised = "not-raised";

    private const int SocketLevel = 1; // SOL_SOCKET
    private const int PeerCredentials = 17; // SO_PEERCRED: pid, uid, gid of the connected process
    private const int MaxSocketPath = 107; // sun_path less its terminator

    private static readonly TimeSpan ReadBound = TimeSpan.FromSeconds(1);

    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Task<bool>?> _raise;
    private readonly Log _log;
    private readonly TimeSpan _raiseBound;
    private readonly Task _serving;
    private readonly TaskCompletionSource<bool> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Listens on <paramref name="path"/> from a background thread (the socket's making is no part of the start); the
    /// caller holds the folder's lock, so a socket file there is a dead run's. <paramref name="raise"/> raises the
    /// window on the frame loop (true once done) and is null while there is none. A socket that cannot be made is
    /// logged in one line: the game plays on, a second start only cannot raise it. A window that takes longer than
    /// <paramref name="raiseBound"/> (default <see cref="RaiseBound"/>) is answered as not raised.
    /// </summary>
    public RaiseChannel(string path, Func<Task<bool>?> raise, Log log, TimeSpan? raiseBound = null)
    {
        Path = path;
        _raise = raise;
        _log = log;
        _raiseBound = raiseBound ?? RaiseBound;
        _serving = Task.Run(Serve);
    }

    public string Path { get; }

    /// <summary>True once the socket listens, false if it could not be made.</summary>
    public Task<bool> Listening => _listening.Task;

    /// <summary>How long the window may take to come up; the second start waits a little longer.</summary>
    public static TimeSpan RaiseBound { get; } = TimeSpan.FromSeconds(2);

    /// <summary>The socket of <paramref name="dataDirectory"/>, or null when no short enough path exists for it.</summary>
    public static string? SocketPath(string dataDirectory, Func<string, string?> variable)
    {
        var runtime = variable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && System.IO.Path.IsPathFullyQualified(runtime) && Directory.Exists(runtime))
        {
            var inRuntime = System.IO.Path.Combine(runtime, $"quorvane-{NameHash(dataDirectory):x16}.sock");
            if (Encoding.UTF8.GetByteCount(inRuntime) <= MaxSocketPath)
            {
                return inRuntime;
            }
        }

        var inData = System.IO.Path.Combine(dataDirectory, "quorvane.sock");
        return Encoding.UTF8.GetByteCount(inData) <= MaxSocketPath ? inData : null;
    }

    /// <summary>Asks the game listening on <paramref name="path"/> to raise its window; its answer, or null when none came.</summary>
    public static string? Ask(string path, TimeSpan bound)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            using var timeout = new CancellationTokenSource(bound);
            socket.ConnectAsync(new UnixDomainSocketEndPoint(path), timeout.Token).AsTask().GetAwaiter().GetResult();
            socket.Send(Encoding.ASCII.GetBytes(Request + "\n"));
            return ReadLine(socket, timeout.Token);
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _serving.Wait(ReadBound);
        }
        catch (AggregateException)
        {
        }
    }

    // FNV-1a over the path's bytes: a short name per folder, with no cryptography library to load at the start.
    private static ulong NameHash(string text)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return hash;
    }

    private static string? ReadLine(Socket socket, CancellationToken token)
    {
        var buffer = new byte[64];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None, token).AsTask().GetAwaiter().GetResult();
            if (read == 0)
            {
                break;
            }

            filled += read;
            var end = Array.IndexOf(buffer, (byte)'\n', 0, filled);
            if (end >= 0)
            {
                return Encoding.ASCII.GetString(buffer, 0, end);
            }
        }

        return null;
    }

    private async Task Serve()
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            File.Delete(Path);
            socket.Bind(new UnixDomainSocketEndPoint(Path));
            socket.Listen(4);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            _log.Info($"A second start cannot reach this one ({e.Message})");
            _listening.SetResult(false);
            return;
        }

        _listening.SetResult(true);

        try
        {
            while (!_stop.IsCancellationRequested)
            {
                using var client = await socket.AcceptAsync(_stop.Token).ConfigureAwait(false);
                try
                {
                    await Answer(client).ConfigureAwait(false);
                }
                catch (Exception e) when (e is SocketException or IOException or OperationCanceledException)
                {
                }
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
        }
        finally
        {
            try
            {
                File.Delete(Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private async Task Answer(Socket client)
    {
        if (!SameUser(client))
        {
            return;
        }

        using var read = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        read.CancelAfter(ReadBound);
        if (ReadLine(client, read.Token) != Request)
        {
            return;
        }

        var answer = NoWindow;
        if (_raise() is { } raising)
        {
            var done = await Task.WhenAny(raising, Task.Delay(_raiseBound, _stop.Token)).ConfigureAwait(false) == raising;
            answer = done && await raising.ConfigureAwait(false) ? Raised : NotRaised;
        }

        _log.Info(answer == Raised ? "Another start on this data folder raised the window" : $"Another start on this data folder was told: {answer}");
        await client.SendAsync(Encoding.ASCII.GetBytes(answer + "\n"), SocketFlags.None, _stop.Token).ConfigureAwait(false);
    }

    private static bool SameUser(Socket client)
    {
        Span<byte> credentials = stackalloc byte[12];
        return client.GetRawSocketOption(SocketLevel, PeerCredentials, credentials) == credentials.Length &&
               BitConverter.ToUInt32(credentials[4..8]) == EffectiveUser();
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint EffectiveUser();
}
