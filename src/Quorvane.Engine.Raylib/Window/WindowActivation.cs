using System.Runtime.InteropServices;

namespace Quorvane.Engine.Raylib.Window;

/// <summary>
/// Asks the window manager to bring this process's window to the front, from any thread, as a taskbar does
/// (the desktop's <c>_NET_ACTIVE_WINDOW</c> request): it restores a minimised window and focuses it. Needed because
/// the window library sleeps in its event wait while the window is minimised, so the frame loop cannot raise it
/// itself until something wakes it; the manager's answer does. Works on a connection of its own (the display probe's),
/// never the window library's.
/// </summary>
internal static unsafe class WindowActivation
{
    private const int ClientMessage = 33;
    private const nint SubstructureMasks = (1 << 19) | (1 << 20); // SubstructureNotifyMask | SubstructureRedirectMask
    private const nint AnyPropertyType = 0;
    private const nint FromPager = 2; // the source of the request: a pager, which managers always honour

    private static readonly object Gate = new();

    /// <summary>True when the request was sent: a window manager lists this process's window.</summary>
    public static bool Request()
    {
        lock (Gate)
        {
            var display = DisplayCheck.Connection;
            if (display == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
            {
                return false;
            }

            var internAtom = (delegate* unmanaged[Cdecl]<nint, byte*, int, nint>)NativeLibrary.GetExport(x11, "XInternAtom");
            var rootOf = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var sendEvent = (delegate* unmanaged[Cdecl]<nint, nint, int, nint, nint*, int>)NativeLibrary.GetExport(x11, "XSendEvent");
            var flush = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFlush");

            nint Atom(string name)
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* text = bytes)
                {
                    return internAtom(display, text, 1);
                }
            }

            var clientList = Atom("_NET_CLIENT_LIST");
            var pidAtom = Atom("_NET_WM_PID");
            var activeWindow = Atom("_NET_ACTIVE_WINDOW");
            if (clientList == 0 || pidAtom == 0 || activeWindow == 0)
            {
                return false;
            }

            var root = rootOf(display);
            var window = OwnWindow(x11, display, root, clientList, pidAtom);
            if (window == 0)
            {
                return false;
            }

            // An XClientMessageEvent in the 24 longs of an XEvent.
            var message = stackalloc nint[24];
            new Span<nint>(message, 24).Clear();
            message[0] = ClientMessage;
            message[3] = display;
            message[4] = window;
            message[5] = activeWindow;
            message[6] = 32;
            message[7] = FromPager;
            var sent = sendEvent(display, root, 0, SubstructureMasks, message) != 0;
            flush(display);
            return sent;
        }
    }

    /// <summary>The managed window whose <c>_NET_WM_PID</c> is this process; 0 when none is listed.</summary>
    private static nint OwnWindow(nint x11, nint display, nint root, nint clientList, nint pidAtom)
    {
        var getProperty = (delegate* unmanaged[Cdecl]<nint, nint, nint, nint, nint, int, nint, nint*, int*, nuint*, nuint*, byte**, int>)NativeLibrary.GetExport(x11, "XGetWindowProperty");
        var free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(x11, "XFree");

        nint type;
        int format;
        nuint count;
        nuint after;
        byte* data;
        if (getProperty(display, root, clientList, 0, 4096, 0, AnyPropertyType, &type, &format, &count, &after, &data) != 0 || data == null)
        {
            return 0;
        }

        try
        {
            // Format-32 properties come as longs.
            var windows = new ReadOnlySpan<nint>(data, format == 32 ? (int)count : 0);
            foreach (var window in windows)
            {
                byte* pid;
                if (getProperty(display, window, pidAtom, 0, 1, 0, AnyPropertyType, &type, &format, &count, &after, &pid) != 0 || pid == null)
                {
                    continue;
                }

                var owner = format == 32 && count == 1 ? *(nint*)pid : -1;
                _ = free(pid);
                if (owner == Environment.ProcessId)
                {
                    return window;
                }
            }

            return 0;
        }
        finally
        {
            _ = free(data);
        }
    }
}
