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
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Storage;
using Quorvane.Platform;

namespace Quorvane.App;

/// <summary>Wires the engine, the desktop backend and the game together and runs them.</summary>
public static class GameApp
{
    public static int Run(string[] args)
    {
        var commandLine = new AppCommandLine(AppSettings.Version);
        var parse = commandLine.Parse(args);
        if (parse.Errors.Count > 0)
        {
            Complain(AppCommandLine.Problem(parse));
            return 2;
        }

        // --help, --version and the shell's completion requests are the library's to answer.
        if (parse.Action is not null)
        {
            return parse.Invoke();
        }

        var options = commandLine.Read(parse);

        if (options.Showcase is not null)
        {
            return RunShowcase(options);
        }

        if (options.Replay is not null)
        {
            return Recording.RunReplay.Run(options.Replay, options.DataDirectory is { } dir ? Path.GetFullPath(dir) : null, options.Watch, Complain, options.Screenshot);
        }

        // A recorded run needs a seed it can name: every window run is recorded.
        if ((options.Record is not null || !options.Headless) && options.Seed is null)
        {
            options = options with { Seed = Random.Shared.Next() };
        }

        var folders = DataFolders.OfProcess(options.DataDirectory, out var noFolders);
        if (folders is null)
        {
            Complain(noFolders!);
            return 2;
        }

        return Play(options, folders);
    }

    /// <summary>The seed of the showcase's towers when none is given.</summary>
    public const int ShowcaseSeed = 7;

    /// <summary>The showcase's pictures are the canvas's own size unless --size asks for another.</summary>
    public const int ShowcaseWidth = 1080;

    public const int ShowcaseHeight = 1920;

    /// <summary>
    /// Plays the showcase in a window of the pictures' size, as a fresh player on a fresh temporary folder (progress,
    /// log and window settings alike), removed afterwards; 0 once every picture is written.
    /// </summary>
    private static int RunShowcase(AppOptions options)
    {
        // Before anything is made: without a window there is nothing to show.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Complain($"{noDisplay}; --showcase needs a window");
            return 1;
        }

        var pictures = Path.GetFullPath(options.Showcase!);
        var home = Directory.CreateTempSubdirectory("quorvane-showcase-").FullName;
        try
        {
            Directory.CreateDirectory(pictures);
            var folders = new DataFolders(Path.Combine(home, "data"), Path.Combine(home, "state"), Path.Combine(home, "config"));
            var code = Play(
                options with
                {
                    Showcase = pictures, DataDirectory = folders.Data, Fullscreen = false, SizeGiven = true,
                    Width = options.SizeGiven ? options.Width : ShowcaseWidth, Height = options.SizeGiven ? options.Height : ShowcaseHeight,
                    Seed = options.Seed ?? ShowcaseSeed, NoRemoteSettings = true, RemoteSettings = null, Screenshot = null,
                },
                folders);
            var missing = Quorvane.Autoplay.Showcase.Pictures.Where(name => !File.Exists(ShowcaseFile(pictures, name))).ToList();
            if (code == 0 && missing.Count > 0)
            {
                Complain($"the showcase ended without {string.Join(", ", missing)}");
                return 1;
            }

            return code;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Complain($"no showcase in {pictures}: {e.Message}");
            return 1;
        }
        finally
        {
            try
            {
                Directory.Delete(home, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    public static string ShowcaseFile(string folder, string name) => Path.Combine(folder, name + ".png");

    private static int Play(AppOptions options, DataFolders folders)
    {
        // It only reads the reminder's files, beside a game that may be open: it takes no lock.
        if (options.DeliverReminder)
        {
            return DeliverReminder(folders);
        }

        folders.Create();
        var dataDirectory = folders.Data;

        // Before anything of the folder is read or written: a second game on it would overwrite this one's progress.
        using var instance = InstanceLock.TryAcquire(dataDirectory, out var busy, out var noLock);
        if (busy)
        {
            return AlreadyRunning(options, dataDirectory);
        }

        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Complain($"{noDisplay}; --headless runs without one");
            return 1;
        }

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
        var log = CreateLog(folders, out var logFile);
        using var file = logFile;
        if (noProfile is not null)
        {
            log.Info(noProfile);
        }

        if (noLock is not null)
        {
            // A folder that could not be made is the store's to report; a folder without locks is worth a warning.
            log.Write(Directory.Exists(dataDirectory) ? LogLevel.Warning : LogLevel.Information, $"Playing unlocked: {noLock}; another start on this folder would not be stopped");
        }

        // A second start on this folder asks for this window instead of playing.
        var window = new StrongBox<DesktopHost?>();
        using var channel = instance is not null && RaiseChannel.SocketPath(dataDirectory, Environment.GetEnvironmentVariable) is { } socket
            ? new RaiseChannel(socket, () => Volatile.Read(ref window.Value)?.RaiseWindow(), log)
            : null;

        using var store = KeyValueStoreFactory.Open(dataDirectory, log);
        var world = new World(store, log, options.Seed);
        log.Info($"Quorvane starting; progress in {dataDirectory}");
        var code = options.Headless ? RunHeadless(world, options, folders, signals.Token) : RunWindow(world, options, log, file, folders, window, signals.Token);
        if (signals.Received is { } signal)
        {
            log.Info($"Closed on {signal}");
        }

        return code;
    }

    /// <summary>A second start on a held folder: the window of the first is raised where it can be; nothing is opened.</summary>
    private static int AlreadyRunning(AppOptions options, string dataDirectory)
    {
        if (options.Headless)
        {
            Complain($"already running on {dataDirectory}; a --headless run needs a data folder of its own");
            return 1;
        }

        var answer = RaiseChannel.SocketPath(dataDirectory, Environment.GetEnvironmentVariable) is { } path
            ? RaiseChannel.Ask(path, RaiseChannel.RaiseBound + TimeSpan.FromSeconds(1))
            : null;
        Complain(answer switch
        {
            RaiseChannel.Raised => $"already running on {dataDirectory}; its window was raised",
            RaiseChannel.NoWindow => $"already running on {dataDirectory} (without a window)",
            _ => $"already running on {dataDirectory}",
        });
        return 0;
    }

    internal static int RunHeadless(World world, AppOptions options, DataFolders folders, CancellationToken stop = default)
    {
        if (options.Screenshot is not null)
        {
            world.Log.Warning("--screenshot needs a window; nothing is drawn with --headless");
        }

        // What the run starts from is taken before the game's first look at the store.
        var header = options.Record is null ? null : Recording.RunSession.HeaderOf(world, options, DateTimeOffset.Now, RemoteDocumentText(options));
        using var services = new AppServices(world, options, new NoVibration(), folders.Data, folders.UserUnits);
        GameSetup.Start(world, services.Services);
        LevelMemory.Attach(world);
        MemoryTrace.Attach(world);
        if (options.Autoplay)
        {
            world.InputSource = new AutoPlayer(world, options.AutoplayLoses);
        }

        string? noRecording = null;
        using var session = header is null ? null : Recording.RunSession.Start(world, Path.GetFullPath(options.Record!), header, out noRecording);
        if (noRecording is not null)
        {
            Complain(noRecording);
            return 1;
        }

        var frames = options.Frames ?? long.MaxValue;
        const float FrameTime = 1f / 60f;
        for (long i = 0; i < frames && !stop.IsCancellationRequested; i++)
        {
            world.Tick(FrameTime);
        }

        LogSummary(world);
        session?.Finish();
        return 0;
    }

    private static int RunWindow(World world, AppOptions options, Log log, FileLogSink? file, DataFolders folders, StrongBox<DesktopHost?> window, CancellationToken stop)
    {
        var dataDirectory = folders.Data;

        // The window's icon: a few milliseconds of drawing, done while the window opens.
        var icons = Task.Run(WindowIcons.Render);

        // Rasterised (or read back) on a background thread while the window opens and the scene is built, at the
        // size the window is likely to open at (the one it had last time).
        var preferences = folders.Config;
        var remembered = options.SizeGiven ? null : WindowPreferences.Read(preferences, log);
        var opening = remembered is { } r ? (r.Width, r.Height) : (options.Width, options.Height);
        UiFonts.Prepare(Path.Combine(dataDirectory, "font-cache"), Letterbox.Fit(opening.Item1, opening.Item2).Scale);
        using var audio = new RaylibAudioDevice(log);
        var shake = new ScreenShake();

        // The scene needs no window: it is built on another thread while this one opens the window. The world is
        // handed back before anything else touches it, and from then on only the frame loop does.
        // Every window run is recorded, to --record's file or else among the last few in the state folder.
        var recordTo = options.Record is { } asked ? Path.GetFullPath(asked) : options.Showcase is null ? Recording.RunFiles.Prepare(folders, log) : null;
        // The progress now, before the scene's first look; the settings document read beside the window's opening.
        var header = recordTo is null ? null : Recording.RunSession.HeaderOf(world, options, DateTimeOffset.Now, null);
        var remoteText = recordTo is null ? null : Task.Run(() => RemoteDocumentText(options));
        using var services = new AppServices(world, options, shake, dataDirectory, folders.UserUnits);
        var building = Task.Run(() => BuildFirstScene(world, services.Services, shake, log));
        var closing = new ClosePath(world, services, building, file);
        DisplayLoss.Install(closing.DisplayLost);
        DesktopHost host;
        try
        {
            host = new DesktopHost(
                new DesktopOptions
                {
                    Title = DesktopEntry.WindowClass,
                    Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen, TargetFps = options.Fps, AntiAlias = options.AntiAlias,
                    Remembered = remembered,
                    Frames = options.Frames, ScreenshotPath = options.Screenshot, ScreenshotFolder = Path.Combine(dataDirectory, "screenshots"),
                },
                log);
        }
        catch (InvalidOperationException e)
        {
            building.Wait();
            Complain($"{e.Message}; --headless runs without one");
            return 1;
        }

        host.SetIcons(icons.GetAwaiter().GetResult());

        // From now on a second start's request raises this window at the loop's next frame.
        Volatile.Write(ref window.Value, host);
        using (host)
        {
            building.GetAwaiter().GetResult();
            string? noRecording = null;
            using var session = header is null ? null : Recording.RunSession.Start(world, recordTo!, header with { RemoteDocument = remoteText!.GetAwaiter().GetResult() }, out noRecording);
            if (noRecording is not null)
            {
                log.Warning(noRecording);
            }

            // The window may have opened larger (a high-DPI screen): the fonts follow before any is uploaded.
            UiFonts.Follow(host.CanvasScale);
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
            host.PauseChanged = paused => audio.Paused = paused;
            using var showcaseDone = CancellationTokenSource.CreateLinkedTokenSource(stop);
            var input = options.Showcase is { } pictures
                ? (Engine.Input.IInputSource)ShowcaseInput(world, host, pictures, showcaseDone)
                : options.Autoplay ? new AutoPlayer(world, options.AutoplayLoses) : null;
            host.Run(world, options.Frames, options.Screenshot, input, showcaseDone.Token);
            var placement = host.Placement();
            Volatile.Write(ref window.Value, null);

            // The close's own work (the teardown, the last save, the reminder) lands on pages the session hands back
            // now, not on top of what it holds.
            StartupMemory.Compact();
            closing.CloseWorld();
            session?.Finish();
            WindowPreferences.Write(preferences, placement, log);

            // Every voice ends before the device closes, and the device closes before the window.
            world.Audio.Device = new NullAudioDevice();
            audio.Dispose();
        }

        return 0;
    }

    /// <summary>The showcase's player: each moment's frame is written as it is drawn; the loop ends after the last.</summary>
    private static Showcase ShowcaseInput(World world, DesktopHost host, string folder, CancellationTokenSource done)
    {
        var last = Quorvane.Autoplay.Showcase.Pictures[^1];
        return new Showcase(world)
        {
            Capture = name =>
            {
                host.Renderer.RequestScreenshot(ShowcaseFile(folder, name));
                if (name == last)
                {
                    done.Cancel();
                }
            },
        };
    }

    private static int DeliverReminder(DataFolders folders)
    {
        var log = CreateLog(folders, out var logFile);
        using var file = logFile;
        var session = Notifications.NotificationSession.Desktop(folders.Data, folders.UserUnits);
        // A unit of the service manager has its invocation's id in its environment.
        var click = new Notifications.ReminderClick(session.Launch, session.SearchPath, !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("INVOCATION_ID")), Notifications.ReminderClick.DefaultWait);
        return Notifications.ReminderDelivery.Run(session.DataDirectory, session.BusAddress, log, click: click);
    }

    /// <summary>The log of a run: warnings to stderr, everything to the log file when it can be opened.</summary>
    private static Log CreateLog(DataFolders folders, out FileLogSink? file)
    {
        var log = new Log();
        log.AddSink(new StderrLogSink(LogLevel.Warning));
        file = OpenLogFile(log, folders.State);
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

    /// <summary>The settings document a recorded run will read, when it is a file; a server's answer is not known ahead.</summary>
    private static string? RemoteDocumentText(AppOptions options)
    {
        if (AppServices.RemoteSource(options) is not { IsFile: true } source)
        {
            return null;
        }

        try
        {
            return File.ReadAllText(source.LocalPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static void LogSummary(World world)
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

    private static FileLogSink? OpenLogFile(Log log, string folder)
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(folder, "quorvane.log"), TimeProvider.System);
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
}
