using System.Runtime.InteropServices;

namespace Quorvane.Engine.Raylib.Window;

/// <summary>
/// Looks for a display before the window library does: with none, that library crashes the process instead of
/// failing. Its window system here is X11 (a Wayland session serves it through XWayland's DISPLAY).
/// </summary>
public static unsafe class DisplayCheck
{
    private static readonly object Gate = new();
    private static bool _checked;
    private static string? _problem;

    // The probe's connection stays open for the whole run: an X server with no client left resets itself, and a
    // window opened during that reset fails (and takes the window library down with it).
    private static nint _connection;

    /// <summary>The probe's open connection (an X <c>Display*</c>), 0 when none; only one thread at a time may use it.</summary>
    internal static nint Connection => _connection;

    /// <summary>Null when an X display can be opened; otherwise why not, in a few words. Probes once per process.</summary>
    public static string? Problem()
    {
        lock (Gate)
        {
            if (!_checked)
            {
                _problem = Probe();
                _checked = true;
            }

            return _problem;
        }
    }

    private static string? Probe()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY and WAYLAND_DISPLAY are unset)"
                : "no X display (DISPLAY is unset; under Wayland the game needs XWayland)";
        }

        // The library stays loaded: the window library opens it next, and unloading it under X's own state is unsafe.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "no display: the X11 client library (libX11.so.6) is not installed";
        }

        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        _connection = open(0);
        return _connection == 0 ? $"no display: the X display '{display}' cannot be opened" : null;
    }
}
