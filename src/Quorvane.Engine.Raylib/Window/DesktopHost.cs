using System.Collections.Concurrent;
using System.Diagnostics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.Input;
using Quorvane.Engine.Raylib.Rendering;
using Quorvane.Engine.Raylib.UI;
using Quorvane.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvane.Engine.Raylib.Window;

/// <summary>
/// The open desktop window with its renderer and input. Open it, build the first scene, then <see cref="Run"/>;
/// dispose it to close the window (after which the caller disposes its store).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>How often a paused window looks at its events: a press that resumes is seen this soon.</summary>
    private static readonly TimeSpan PausedLook = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// How often a paused window shows its still picture again, for a window system that lost it (uncovered without a
    /// compositor). Under software GL each showing costs about 10 ms of a core, so seldom.
    /// </summary>
    private const double PausedRedrawSeconds = 1.0;

    private readonly Log _log;
    private readonly ConcurrentQueue<TaskCompletionSource<bool>> _raises = new();
    private readonly PauseGate _pause = new();
    private readonly WindowKeys _keys = new();
    private volatile bool _disposed;

    // The windowed rectangle while the window fills its monitor, to go back to.
    private WindowPlacement _windowed;

    // When the paused window last showed its picture, and whether something was held at its last look.
    private double _shownAt;
    private bool _heldUnderVeil;
    private bool _showNow;
    private bool _pauseAsked;

    public DesktopHost(DesktopOptions options, Log log)
    {
        _log = log;
        Options = options;
        if (DisplayCheck.Problem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        RaylibLog.Attach(log, options.RaylibLogLevel);
        // Always run: minimised, the library would otherwise wait inside its frame for the next event, deaf to a
        // signal to close and before the pause has seen the window go; the pause does the waiting instead.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // Multisampling is the window surface's: it is asked for before the renderer is known.
        var multisampled = AntiAliasChoice.WantsMultisampledWindow(options.AntiAlias, SoftwareForced(), GpuDeviceNode());
        if (multisampled)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        SetConfigFlags(flags);
        RaylibRenderer.Prepare();
        RaylibLog.ListenForDevice(true);
        InitWindow(Math.Max(options.Width, options.MinWidth), Math.Max(options.Height, options.MinHeight), options.Title);
        RaylibLog.ListenForDevice(false);
        if (!IsWindowReady())
        {
            RaylibLog.Detach();
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }

        SetWindowMinSize(options.MinWidth, options.MinHeight);
        SetExitKey(KeyboardKey.Null); // Esc is the game's back key, never quit
        var monitor = GetCurrentMonitor();
        var refresh = GetMonitorRefreshRate(monitor);
        SetTargetFPS(options.TargetFps ?? (refresh is >= 20 and <= 500 ? refresh : 60));
        Place(options);
        if (options.Fullscreen || options.Remembered is { Fullscreen: true })
        {
            ToggleFullscreenWindow();
        }

        Renderer = new RaylibRenderer(log);
        Renderer.ChooseAntiAlias(options.AntiAlias, RaylibLog.Renderer, multisampled);
        Input = new RaylibInput(log);
        log.Info($"Window {GetScreenWidth()}x{GetScreenHeight()} at content scale {ContentScale:0.##}, {Rlgl.GetVersion()}");
    }

    public DesktopOptions Options { get; }

    // Mesa's switch to its software rasterizer.
    private static bool SoftwareForced() =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } v && v != "0"
        || Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe";

    // Where a GPU's render node lives on Linux; elsewhere a hardware driver is the rule.
    private static bool GpuDeviceNode() =>
        !OperatingSystem.IsLinux() || (Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any());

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

    /// <summary>
    /// Gives the window its icon, in every size given: the window manager, the dock and the task switcher each take
    /// the one that fits them best. The library copies the pixels.
    /// </summary>
    public unsafe void SetIcons(IReadOnlyList<WindowIcon> icons)
    {
        var images = new Image[icons.Count];
        var pins = new System.Runtime.InteropServices.GCHandle[icons.Count];
        try
        {
            for (var i = 0; i < icons.Count; i++)
            {
                var icon = icons[i];
                if (icon.Rgba.Length != icon.Size * icon.Size * 4)
                {
                    throw new ArgumentException($"a {icon.Size}×{icon.Size} icon needs {icon.Size * icon.Size * 4} bytes, not {icon.Rgba.Length}", nameof(icons));
                }

                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(icon.Rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = icon.Size,
                    Height = icon.Size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            fixed (Image* first = images)
            {
                SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var pin in pins)
            {
                if (pin.IsAllocated)
                {
                    pin.Free();
                }
            }
        }
    }

    /// <summary>How much larger than 1:1 the screen asks content to be drawn (2 on a high-DPI screen).</summary>
    public float ContentScale { get; private set; } = 1f;

    /// <summary>Window pixels per canvas unit at the window's present size.</summary>
    public float CanvasScale => Letterbox.Fit(GetRenderWidth(), GetRenderHeight()).Scale;

    /// <summary>The window fills its monitor, without borders.</summary>
    public bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The game paused (true) or went on (false) because the window went away and came back: music follows.</summary>
    public Action<bool>? PauseChanged { get; set; }

    /// <summary>Where the pause stands.</summary>
    public PauseState Pause => _pause.State;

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

        // A bot plays on behind other windows (a demo, the window checks); only the player's own input pauses.
        var pausing = input is null && Options.PauseWhenAway;
        world.InputSource = input ?? (pausing ? new ResumeInput(Input, _pause, world.Input) : Input);
        Action askPause = () => _pauseAsked = true;
        if (pausing)
        {
            world.Input.PauseAsked += askPause;
        }

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var fresh = true;
        long count = 0;
        try
        {
            while (!WindowShouldClose() && !stop.IsCancellationRequested && (frames is not { } max || count < max))
            {
                if (!_pause.Paused)
                {
                    // The frame's look at the events was at the end of the last one. Under the veil the pause
                    // looks at them itself.
                    _keys.Take();
                    DoWindowKeys();
                }

                // A second start's raise is answered under the veil too: it brings the window up, the veil stays.
                if (!_raises.IsEmpty)
                {
                    Raise();
                }

                if (pausing && StayPaused(world, clock))
                {
                    // A frame after a pause is a normal step: the time away is not run through.
                    fresh = true;
                    continue;
                }

                if (screenshot is not null && frames is { } n && count == n - 1)
                {
                    Renderer.RequestScreenshot(screenshot);
                }

                var now = clock.Elapsed.TotalSeconds;
                // The first frame has no previous one: give it one frame's worth. Whole microseconds, which a
                // recording keeps in two bytes or so: the clock's finer digits are noise anyway.
                var dt = Options.FrameDelta is { } recorded ? recorded(count)
                    : fresh ? 1f / 60f : Engine.Recording.FrameDeltas.FromMicros((long)Math.Round((now - last) * 1e6));
                fresh = false;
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
            world.Input.PauseAsked -= askPause;
            Renderer.Veiled = false;
            Renderer.DropStill();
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

    /// <summary>Where the window is now, to open there next time (its windowed rectangle when it fills its monitor).</summary>
    public WindowPlacement Placement()
    {
        if (IsFullscreen)
        {
            return _windowed with { Fullscreen = true };
        }

        var at = GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight(), false);
    }

    /// <summary>Fills the monitor the window is on, without borders; or back to the window it was.</summary>
    public void ToggleFullscreenWindow()
    {
        if (!IsFullscreen)
        {
            _windowed = Placement();
            ToggleBorderlessWindowed();
            // The monitor's size: the window's own follows only once the window manager has answered.
            var monitor = GetCurrentMonitor();
            _log.Info($"Fullscreen {GetMonitorWidth(monitor)}x{GetMonitorHeight(monitor)}");
            return;
        }

        ToggleBorderlessWindowed();
        // Back to our own record of the window: the library's may predate a move.
        SetWindowSize(_windowed.Width, _windowed.Height);
        SetWindowPosition(_windowed.X, _windowed.Y);
        _log.Info($"Windowed {_windowed.Width}x{_windowed.Height}");
    }

    // F11, Alt+Enter and F12, paused or not.
    private void DoWindowKeys()
    {
        if (_keys.Fullscreen)
        {
            ToggleFullscreenWindow();
        }

        if (_keys.Screenshot && Options.ScreenshotFolder is { } folder)
        {
            SaveScreenshot(folder);
        }
    }

    /// <summary>
    /// The pause's part of one pass of the loop. Returns true while the game stays paused: then no frame runs, the
    /// window looks at its events a few times a second and shows its still picture again now and then.
    /// </summary>
    private bool StayPaused(World world, Stopwatch clock)
    {
        var inFront = IsWindowFocused() && !IsWindowMinimized();
        if (!_pause.Paused)
        {
            var asked = _pauseAsked;
            _pauseAsked = false;
            if (asked && inFront)
            {
                _pause.Request();
            }
            else if (_pause.Step(inFront, pressed: false, held: true) != PauseState.Away)
            {
                return false;
            }
            else
            {
                world.FocusChanged(IsWindowFocused());
            }

            PauseChanged?.Invoke(true);
            Renderer.Veiled = true;
            Renderer.DrawStill(world);
            _shownAt = clock.Elapsed.TotalSeconds;
            _heldUnderVeil = true;
            _log.Info(asked ? "Paused at the player's asking" : "Paused: the window went away");
            return true;
        }

        // One look at the events a pass, and the keys read straight after it (each look empties the queue of
        // presses): a showing of the picture looks at them itself.
        Thread.Sleep(PausedLook);
        var now = clock.Elapsed.TotalSeconds;
        if (Renderer.ScreenshotPending)
        {
            // F12 under the veil: the picture is drawn once more to be written.
            _shownAt = now;
            Renderer.DrawStill(world);
        }
        else if (_showNow || now - _shownAt >= PausedRedrawSeconds)
        {
            _shownAt = now;
            if (!Renderer.ShowStill())
            {
                // The window changed size (fullscreen under the veil): draw the world once more as it stands.
                Renderer.DrawStill(world);
            }
        }
        else
        {
            PollInputEvents();
        }

        _showNow = false;
        inFront = IsWindowFocused() && !IsWindowMinimized();
        world.FocusChanged(IsWindowFocused());

        // F11, Alt+Enter and F12 do their work under the veil without resuming. A press is a button or key going
        // down: one held since before the veil counts only once let go and pressed again.
        _keys.Take();

        // What the window queued meanwhile goes (releases stay); a press among it resumes, however short it was.
        var queuedPress = Input.DiscardPending();
        var held = ResumeInput.AnyHeld();
        var pressed = !_keys.Fullscreen && (_keys.Other || queuedPress || ResumeInput.AnyButtonPressed() || (held && !_heldUnderVeil));
        _heldUnderVeil = held;
        var before = _pause.State;
        if (_pause.Step(inFront, pressed, held) == PauseState.Resuming)
        {
            Renderer.Veiled = false;
            Renderer.DropStill();
            PauseChanged?.Invoke(false);
            _log.Info("Resumed");
            return false;
        }

        DoWindowKeys();
        _showNow = _pause.State != before;
        if (_keys.Fullscreen)
        {
            // Shown again at the new size once the next looks have seen the window change.
            _shownAt = now - PausedRedrawSeconds + 0.2;
        }

        return true;
    }

    // The remembered rectangle when it still fits a monitor; else the asked size, larger on a high-DPI screen.
    private void Place(DesktopOptions options)
    {
        var dpi = GetWindowScaleDPI();
        ContentScale = dpi.X is > 0.5f and < 8f ? dpi.X : 1f;
        if (options.Remembered is { } remembered && remembered.FitsOn(Monitors()))
        {
            SetWindowSize(remembered.Width, remembered.Height);
            SetWindowPosition(remembered.X, remembered.Y);
            return;
        }

        if (options.Remembered is not null)
        {
            _log.Info("The remembered window does not fit a monitor now; opening at the usual size");
        }

        if (options.ScaleWithScreen && ContentScale > 1.01f)
        {
            var monitor = GetCurrentMonitor();
            int w = (int)MathF.Round(Math.Max(options.Width, options.MinWidth) * ContentScale);
            int h = (int)MathF.Round(Math.Max(options.Height, options.MinHeight) * ContentScale);
            SetWindowMinSize((int)(options.MinWidth * ContentScale), (int)(options.MinHeight * ContentScale));
            w = Math.Min(w, GetMonitorWidth(monitor));
            h = Math.Min(h, GetMonitorHeight(monitor));
            SetWindowSize(w, h);

            // Centred again, as it opened: grown in place it would hang off the monitor.
            var at = GetMonitorPosition(monitor);
            SetWindowPosition((int)at.X + ((GetMonitorWidth(monitor) - w) / 2), (int)at.Y + ((GetMonitorHeight(monitor) - h) / 2));
        }
    }

    private static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }

        return monitors;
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
