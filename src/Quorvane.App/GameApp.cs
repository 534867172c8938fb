using System.Diagnostics;
using System.Runtime.CompilerServices;
using Quorvane.Autoplay;
using Quorvane.Content;
using Quorvane.Content.Sounds;
using Quorvane.Engine.Audio;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.Audio;
using Quorvane.Engine.Raylib.UI;
using Quorvane.Engine.Raylib.Window;
using Quorvane.Engine.Storage;
using Quorvane.Platform;

namespace Quorvane.App;

/// <summary>Wires the engine, the desktop backend and the game together and runs them.</summary>
public static class GameApp
{
    public static int Run(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Complain(error!);
            return 2;
        }

        if (options.Help)
        {
            Print(AppOptions.Usage);
            return 0;
        }

        if (options.PrintVersion)
        {
            Print(AppSettings.Version);
            return 0;
        }

        if (options.DeliverReminder)
        {
            return DeliverReminder(options);
        }

        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Complain($"{noDisplay}; --headless runs without one");
            return 1;
        }

        var dataDirectory = DataFolders.Data(options.DataDirectory);
        string? noProfile = null;
        if (!options.Headless)
        {
            // First, so the methods of everything below are compiled ahead from the last start's profile.
            noProfile = JitProfile.Start(dataDirectory);

            // Synthesizing the sounds and making the meshes are a good part of the first scene's build: begin them,
            // each on its own core, while the store opens.
            _ = Task.Run(() => Array.ForEach(Enum.GetValues<SoundKind>(), kind => SoundBank.Get(kind)));
            _ = Task.Run(ContentMeshes.Prepare);
        }

        using var signals = new ShutdownSignals();
        var log = CreateLog(out var logFile);
        using var file = logFile;
        if (noProfile is not null)
        {
            log.Info(noProfile);
        }

        using var store = KeyValueStoreFactory.Open(dataDirectory, log);
        var world = new World(store, log, options.Seed);
        log.Info($"Quorvane starting; progress in {dataDirectory}");
        var code = options.Headless ? RunHeadless(world, options, dataDirectory, signals.Token) : RunWindow(world, options, log, dataDirectory, signals.Token);
        if (signals.Received is { } signal)
        {
            log.Info($"Closed on {signal}");
        }

        return code;
    }

    internal static int RunHeadless(World world, AppOptions options, string dataDirectory, CancellationToken stop = default)
    {
        if (options.Screenshot is not null)
        {
            world.Log.Warning("--screenshot needs a window; nothing is drawn with --headless");
        }

        using var services = new AppServices(world, options, new NoVibration(), dataDirectory);
        GameSetup.Start(world, services.Services);
        LevelMemory.Attach(world);
        MemoryTrace.Attach(world);
        if (options.Autoplay)
        {
            world.InputSource = new AutoPlayer(world, options.AutoplayLoses);
        }

        var frames = options.Frames ?? long.MaxValue;
        for (long i = 0; i < frames && !stop.IsCancellationRequested; i++)
        {
            world.Tick(1f / 60f);
        }

        LogSummary(world);
        return 0;
    }

    private static int RunWindow(World world, AppOptions options, Log log, string dataDirectory, CancellationToken stop)
    {
        // Rasterised (or read back) on a background thread while the window opens and the scene is built.
        UiFonts.Prepare(Path.Combine(dataDirectory, "font-cache"));
        using var audio = new RaylibAudioDevice(log);
        var shake = new ScreenShake();

        // The scene needs no window: it is built on another thread while this one opens the window. The world is
        // handed back before anything else touches it, and from then on only the frame loop does.
        using var services = new AppServices(world, options, shake, dataDirectory);
        var building = Task.Run(() => BuildFirstScene(world, services.Services, shake, log));
        DesktopHost host;
        try
        {
            host = new DesktopHost(
                new DesktopOptions { Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen, Frames = options.Frames, ScreenshotPath = options.Screenshot, ScreenshotFolder = Path.Combine(dataDirectory, "screenshots") },
                log);
        }
        catch (InvalidOperationException e)
        {
            building.Wait();
            Complain($"{e.Message}; --headless runs without one");
            return 1;
        }

        using (host)
        {
            building.GetAwaiter().GetResult();
            UiFonts.UploadAll();
            StartupMemory.Compact();

            // Sounds the scene started while it was built move over to the device.
            world.Audio.Device = audio;
            shake.Renderer = host.Renderer;
            host.FirstFrameShown = () =>
            {
                JitProfile.Stop();

                // Not before: the start's many threads allocating at once ran slower on two arenas.
                NativeHeap.Configure();
                StartupMemory.Compact();
            };
            host.Run(world, options.Frames, options.Screenshot, options.Autoplay ? new AutoPlayer(world, options.AutoplayLoses) : null, stop);

            // The close's own work (the teardown, the last save, the reminder) lands on pages the session hands back
            // now, not on top of what it holds.
            StartupMemory.Compact();
            LogSummary(world);

            // Every voice ends before the device closes, and the device closes before the window.
            world.Audio.Device = new NullAudioDevice();
            audio.Dispose();
        }

        return 0;
    }

    private static int DeliverReminder(AppOptions options)
    {
        var log = CreateLog(out var logFile);
        using var file = logFile;
        var session = Notifications.NotificationSession.Desktop(DataFolders.Data(options.DataDirectory));
        return Notifications.ReminderDelivery.Run(session.DataDirectory, session.BusAddress, log);
    }

    /// <summary>The log of a run: warnings to stderr, everything to the log file when it can be opened.</summary>
    private static Log CreateLog(out FileLogSink? file)
    {
        var log = new Log();
        log.AddSink(new StderrLogSink(LogLevel.Warning));
        file = OpenLogFile(log);
        return log;
    }

    private static void BuildFirstScene(World world, GameServices services, ScreenShake shake, Log log)
    {
        var start = Stopwatch.GetTimestamp();
        GameSetup.Start(world, services);
        var driver = world.CreateObject("ScreenShake");
        driver.AddComponent<ShakeDriver>().Shake = shake;
        world.DontDestroyOnLoad(driver);
        LevelMemory.Attach(world);
        MemoryTrace.Attach(world);
        log.Info($"First scene built in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms");
    }

    private static void LogSummary(World world)
    {
        // Closing loses focus (the reminder is scheduled) and ends the scene as a reload would, so whatever it still
        // owes the player is kept.
        world.Close();

        // Everything up to the last frame and the teardown is on disk before the closing line is logged.
        world.Store.Flush();
        if (world.Store.SaveProblem is { } problem)
        {
            world.Log.Warning($"Closing while {problem}");
        }

        world.Log.Info($"Quorvane stopping after {world.Time.FrameCount} frames; level {world.Store.GetInt("Level", 1)}, coins {world.Store.GetInt("PlayerCoin", 0)}");
    }

    private static FileLogSink? OpenLogFile(Log log)
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(DataFolders.Logs(), "quorvane.log"));
            log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Complain($"no log file ({e.Message})");
            return null;
        }
    }

    // The console is loaded only when something is said on it: a run that goes well never needs it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Complain(string message) => Console.Error.WriteLine($"Quorvane: {message}");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Print(string text) => Console.WriteLine(text);
}
