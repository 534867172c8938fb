using System.Collections.Concurrent;
using System.Diagnostics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.Input;
using Quorvane.Engine.Raylib.Rendering;
using Quorvane.Engine.Raylib.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvane.Engine.Raylib.Window;

/// <summary>
/// The open desktop window with its renderer and input. Open it, build the first scene, then <see cref="Run"/>;
/// dispose it to close the window (after which the caller disposes its store).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly Log _log;
    private readonly ConcurrentQueue<TaskCompletionSource<bool>> _raises = new();
    private volatile bool _disposed;

    public DesktopHost(DesktopOptions options, Log log)
    {
        _log = log;
        Options = options;
        if (DisplayCheck.Problem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        RaylibLog.Attach(log, options.RaylibLogLevel);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        SetConfigFlags(flags);
        RaylibRenderer.Prepare();
        InitWindow(Math.Max(options.Width, options.MinWidth), Math.Max(options.Height, options.MinHeight), options.Title);
        if (!IsWindowReady())
        {
            RaylibLog.Detach();
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }

        SetWindowMinSize(options.MinWidth, options.MinHeight);
        SetExitKey(KeyboardKey.Null); // Esc is the game's back key, never quit
        SetTargetFPS(options.TargetFps);
        if (options.Fullscreen)
        {
            var monitor = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            ToggleFullscreen();
        }

        Renderer = new RaylibRenderer(log);
        Input = new RaylibInput(log);
        log.Info($"Window {GetScreenWidth()}x{GetScreenHeight()}, {Rlgl.GetVersion()}");
    }

    public DesktopOptions Options { get; }

    public RaylibRenderer Renderer { get; }

    public RaylibInput Input { get; }

    /// <summary>Called once, right after the first frame is shown (the app collects what it left behind).</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>
    /// Brings the window to the front (restored if minimised, focused), from any thread: the window manager is asked
    /// at once (a minimised window's loop sleeps until it answers), and the loop raises it at its next frame. The task
    /// is true once done, false if the window closed first.
    /// </summary>
    public Task<bool> RaiseWindow()
    {
        var raise = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _raises.Enqueue(raise);
        if (_disposed)
        {
            CancelRaises();
        }
        else if (!WindowActivation.Request())
        {
            _log.Info("No window manager lists the window; the game raises it itself");
        }

        return raise.Task;
    }

    /// <summary>The player closed the window.</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>
    /// Runs frames until the window closes or <paramref name="frames"/> have run, each <see cref="World.Tick"/> given
    /// the real time since the last. Writes <paramref name="screenshot"/> from the last frame. <paramref name="input"/>
    /// replaces the window's mouse and keys (a bot). <paramref name="stop"/> ends the loop as closing the window does
    /// (a signal from the system). Returns the frames run.
    /// </summary>
    public long Run(World world, long? frames = null, string? screenshot = null, IInputSource? input = null, CancellationToken stop = default)
    {
        world.Renderer = Renderer;
        world.InputSource = input ?? Input;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        long count = 0;
        try
        {
            while (!WindowShouldClose() && !stop.IsCancellationRequested && (frames is not { } max || count < max))
            {
                if (screenshot is not null && frames is { } n && count == n - 1)
                {
                    Renderer.RequestScreenshot(screenshot);
                }
                else if (Options.ScreenshotFolder is { } folder && IsKeyPressed(KeyboardKey.F12))
                {
                    SaveScreenshot(folder);
                }

                if (!_raises.IsEmpty)
                {
                    Raise();
                }

                var now = clock.Elapsed.TotalSeconds;
                // The first frame has no previous one: give it one frame's worth.
                var dt = count == 0 ? 1f / 60f : (float)(now - last);
                last = now;
                world.Tick(dt);
                count++;
                if (count == 1)
                {
                    // The start-up benchmark reads this line's time stamp.
                    _log.Info("First frame drawn");
                    FirstFrameShown?.Invoke();
                }
            }

            if (screenshot is not null && Renderer.LastScreenshot is null)
            {
                _log.Warning($"No screenshot written to {screenshot}: the game closed after {count} frames");
            }
        }
        finally
        {
            world.Renderer = null;
            world.InputSource = null;
        }

        return count;
    }

    private void Raise()
    {
        if (IsWindowMinimized())
        {
            RestoreWindow();
        }

        SetWindowFocused();
        _log.Info("Window raised");
        while (_raises.TryDequeue(out var raise))
        {
            raise.TrySetResult(true);
        }
    }

    private void CancelRaises()
    {
        while (_raises.TryDequeue(out var raise))
        {
            raise.TrySetResult(false);
        }
    }

    private void SaveScreenshot(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, $"quorvane-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            Renderer.RequestScreenshot(path);
            _log.Info($"Screenshot: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"No screenshot: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        CancelRaises();
        Renderer.Dispose();
        UiDrawer.Unload();
        UiFonts.Unload();
        CloseWindow();
        RaylibLog.Detach();
    }
}
