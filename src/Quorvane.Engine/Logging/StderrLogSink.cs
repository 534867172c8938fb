using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Quorvane.Engine.Logging;

/// <summary>
/// Log lines at or above a level written to standard error, one whole line at a time. On Unix the descriptor is
/// written as a plain file: the console's writer brings its terminal handling along, which a log line never needs.
/// A standard error that is closed or gone takes nothing, as the console's would.
/// </summary>
public sealed class StderrLogSink : ILogSink
{
    private readonly LogLevel _minimum;
    private readonly object _gate = new();
    private TextWriter? _stderr;

    public StderrLogSink(LogLevel minimum = LogLevel.Information) => _minimum = minimum;

    public void Write(LogLevel level, string message)
    {
        if (level < _minimum)
        {
            return;
        }

        lock (_gate)
        {
            try
            {
                (_stderr ??= Open()).WriteLine(LogFormat.Line(level, message));
            }
            catch (IOException)
            {
                // Nobody reads it any more (a closed pipe): the log file still has the line.
            }
        }
    }

    private static TextWriter Open()
    {
        if (OperatingSystem.IsWindows())
        {
            return ConsoleError();
        }

        try
        {
            var stream = new FileStream(new SafeFileHandle(2, ownsHandle: false), FileAccess.Write, bufferSize: 0);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), bufferSize: 256) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return TextWriter.Null;
        }
    }

    // Kept apart so only Windows loads the console.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static TextWriter ConsoleError() => Console.Error;
}
