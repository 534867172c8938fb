using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvane.Engine.Raylib.Window;

/// <summary>
/// The X server going away mid-run (it died, the session ended): Xlib calls its I/O error handler on the thread that
/// was in Xlib (the frame loop, inside the window's poll or swap) and ends the process as soon as the handler
/// returns. Ours runs the app's close path there, then ends the process itself: it never returns into Xlib, and
/// nothing after it touches the window or GL again.
/// </summary>
public static unsafe class DisplayLoss
{
    private static readonly object Gate = new();
    private static Action? _onLost;
    private static int _loopThread;
    private static int _closingThread;
    private static bool _installed;

    /// <summary>
    /// Runs <paramref name="onLost"/> when the display goes away, then ends the process with exit code 1. Call before
    /// the window opens, from the thread that runs the frame loop: only that thread closes the game. False when
    /// there is no X client library to install into.
    /// </summary>
    public static bool Install(Action onLost)
    {
        lock (Gate)
        {
            _onLost = onLost;
            _loopThread = Environment.CurrentManagedThreadId;
            if (_installed)
            {
                return true;
            }

            // The window library opens the same library later, so the handler it finds installed is this one.
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set))
            {
                return false;
            }

            // A static function pointer: nothing the collector could move or free stays with Xlib.
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)set)(&OnIOError);
            _installed = true;
            return true;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIOError(nint display)
    {
        var thread = Environment.CurrentManagedThreadId;

        // Another thread that used X (a window raise asked for from outside) waits here for the frame loop, which
        // meets the broken connection at its next poll, closes the game and ends the process.
        if (thread != _loopThread)
        {
            Thread.Sleep(Timeout.Infinite);
        }

        // Xlib may come back here from inside the close path (a second broken call): that one only ends the process.
        if (Interlocked.CompareExchange(ref _closingThread, thread, 0) == 0)
        {
            try
            {
                _onLost?.Invoke();
            }
            catch (Exception)
            {
                // An exception may not cross into native code; the process ends below either way.
            }
        }

        ExitNow(1);
        return 0;
    }

    // exit(3) would run the native libraries' exit handlers against the dead connection; everything of ours is
    // written and closed by now.
    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitNow(int code);
}
