using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorvane.Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvane.Engine.Raylib.Window;

/// <summary>Sends raylib's own lines (formatted from its C varargs) to our log.</summary>
internal static unsafe class RaylibLog
{
    private static Log? _log;
    private static TraceLogLevel _level = TraceLogLevel.Warning;

    public static void Attach(Log log, TraceLogLevel level)
    {
        _log = log;
        _level = level;
        SetTraceLogLevel(level);
        SetTraceLogCallback(&OnTrace);
    }

    /// <summary>The GL renderer's name as raylib reported it when the window opened (inside <see cref="ListenForDevice"/>).</summary>
    public static string? Renderer { get; private set; }

    /// <summary>
    /// While the window opens, raylib's informational lines are let through to read the renderer's name from; only
    /// those at the attached level reach the log.
    /// </summary>
    public static void ListenForDevice(bool on) => SetTraceLogLevel(on ? TraceLogLevel.Info : _level);

    /// <summary>Attaches unless a log already is: for what runs before the window opens.</summary>
    public static void AttachIfNone(Log log, TraceLogLevel level)
    {
        if (_log is null)
        {
            Attach(log, level);
        }
    }

    public static void Detach() => _log = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // An exception may not cross back into native code: swallow whatever formatting throws.
        try
        {
            var log = _log;
            if (log is null)
            {
                return;
            }

            var message = Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level < (int)_level)
            {
                var line = message.TrimStart();
                if (line.StartsWith("> Renderer:", StringComparison.Ordinal))
                {
                    Renderer = line["> Renderer:".Length..].Trim();
                }

                return;
            }

            var ours = (TraceLogLevel)level switch
            {
                // The audio device says it in one warning of its own, in the player's words.
                TraceLogLevel.Warning when message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal) => LogLevel.Information,
                // The font's tall '|' glyph is taller than its pixel size, which is harmless.
                TraceLogLevel.Warning when message.StartsWith("FONT: Character", StringComparison.Ordinal) && message.EndsWith("bigger than expected font size", StringComparison.Ordinal) => LogLevel.Information,
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Information,
            };
            log.Write(ours, "raylib: " + message);
        }
        catch (Exception)
        {
        }
    }
}
