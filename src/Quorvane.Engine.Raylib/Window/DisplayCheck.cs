using System.Runtime.InteropServices;

namespace Quorvane.Engine.Raylib.Window;

/// <summary>
/// Looks for a display before the window library does: with none, that library crashes the process instead of
/// failing. Its window system here is X11 (a Wayland session serves it through XWayland's DISPLAY).
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>Null when an X display can be opened; otherwise why not, in a few words.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY and WAYLAND_DISPLAY are unset)"
                : "no X display (DISPLAY is unset; under Wayland the game needs XWayland)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "no display: the X11 client library (libX11.so.6) is not installed";
        }

        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(0);
            if (connection == 0)
            {
                return $"no display: the X display '{display}' cannot be opened";
            }

            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
