using System.Runtime.InteropServices;
using System.Text;

namespace Quorvane.Engine.Logging;

/// <summary>
/// Appends timestamped lines to a file, each written whole as it comes, so a crash keeps the tail. On Linux the file
/// is opened for appending (<c>O_APPEND</c>): the game and its reminder's delivery may write one log at once, and each
/// line lands at the end as it is then, never over another process's line.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Append = 0x400;
    private const int CloseOnExec = 0x80000;
    private const int Interrupted = 4;
    private const int NoAccess = 13;

    private readonly object _gate = new();
    private readonly int _descriptor = -1;
    private readonly FileStream? _stream;
    private readonly TimeProvider _clock;
    private bool _disposed;

    /// <param name="clock">Stamps each line with its UTC time.</param>
    public FileLogSink(string path, TimeProvider clock)
    {
        _clock = clock;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (!OperatingSystem.IsLinux())
        {
            _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return;
        }

        _descriptor = Open(path, WriteOnly | Create | Append | CloseOnExec, Convert.ToInt32("644", 8));
        if (_descriptor < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            var message = $"{path}: {Marshal.GetPInvokeErrorMessage(error)}";
            throw error == NoAccess ? new UnauthorizedAccessException(message) : new IOException(message);
        }
    }

    public void Write(LogLevel level, string message)
    {
        var bytes = Encoding.UTF8.GetBytes($"{_clock.GetUtcNow().UtcDateTime:yyyy-MM-ddTHH:mm:ss.fffZ} {LogFormat.Line(level, message)}\n");
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            if (_stream is not null)
            {
                _stream.Write(bytes);
                _stream.Flush();
                return;
            }

            WriteAll(bytes);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _stream?.Dispose();
            if (_descriptor >= 0)
            {
                _ = CloseDescriptor(_descriptor);
            }
        }
    }

    // One call writes the line whole; a write cut short (a signal, a full disk) goes on from where it stopped, and a
    // log that cannot be written is given up for that line, never for the game.
    private void WriteAll(byte[] bytes)
    {
        var done = 0;
        while (done < bytes.Length)
        {
            var n = WriteBytes(_descriptor, ref bytes[done], (nuint)(bytes.Length - done));
            if (n > 0)
            {
                done += (int)n;
            }
            else if (n < 0 && Marshal.GetLastPInvokeError() == Interrupted)
            {
                continue;
            }
            else
            {
                return;
            }
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint WriteBytes(int descriptor, ref byte bytes, nuint count);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int CloseDescriptor(int descriptor);
}
