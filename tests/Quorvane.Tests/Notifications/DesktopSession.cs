using Microsoft.Extensions.Time.Testing;
using System.Diagnostics;
using Quorvane.App.Notifications;
using Quorvane.Engine.Logging;
using Quorvane.Platform;
using Quorvane.Tests.App;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Notifications;

/// <summary>
/// The desktop's notifications against a session of the test's own: a private bus with a fake notification server
/// (or no bus at all), a fake service manager, a manual clock and a data folder in a temporary folder.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 3, 14, 9, 26, 53, TimeSpan.Zero);

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly List<IDisposable> _owned = new();
    private readonly Func<NotificationSession, NotificationSession> _tune;

    /// <param name="tune">Changes to the session the service is made with (shorter bounds, another data folder).</param>
    public DesktopSession(ServiceManagerKind manager = ServiceManagerKind.Working, bool bus = true, Func<NotificationSession, NotificationSession>? tune = null, FakeTimeProvider? clock = null)
    {
        Directory.CreateDirectory(Folder);
        _tune = tune ?? (s => s);
        Clock = clock ?? ZonedClock.At(Start, TimeSpan.FromHours(2));
        if (bus)
        {
            Bus = new PrivateBus(Path.Combine(Folder, "bus"));
            Server = FakeNotificationServer.Start(Bus.Address);
        }

        Manager = new FakeServiceManager(Path.Combine(Folder, "manager"), UnitDirectory, manager);
        Log.AddSink(Lines);
        Notifications = Open();
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "quorvane-notify-" + Guid.NewGuid().ToString("N"));

    public string DataDirectory => Path.Combine(Folder, "data");

    public PrivateBus? Bus { get; }

    public FakeNotificationServer? Server { get; private set; }

    public FakeServiceManager Manager { get; }

    /// <summary>Unless given, 11:26:53 local time, two hours east of UTC.</summary>
    public FakeTimeProvider Clock { get; }

    /// <summary>The user's unit folder of this session.</summary>
    public string UnitDirectory => Path.Combine(Folder, "config", "systemd", "user");

    public Log Log { get; } = new();

    public CaptureLogSink Lines { get; } = new();

    public DesktopNotifications Notifications { get; private set; }

    public ReminderFiles Files => new(Session.DataDirectory);

    /// <summary>The game as the timer starts it: the dotnet host and the app built beside these tests.</summary>
    public IReadOnlyList<string> Launch { get; } = [AppProcess.DotnetHost(), Path.Combine(AppContext.BaseDirectory, "Quorvane.App.dll")];

    public NotificationSession Session => _tune(new NotificationSession(DataDirectory)
    {
        BusAddress = Bus?.Address,
        SearchPath = Manager.SearchPath,
        UnitDirectory = UnitDirectory,
        Launch = Launch,
        Clock = Clock,
    });

    public IEnumerable<string> Warnings => Lines.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message);

    /// <summary>The real game with these notifications and this clock.</summary>
    public GameHost Game()
    {
        var game = new GameHost(services: (_, given) => given with { Notifications = Notifications, Clock = Clock });
        _owned.Add(game);
        return game;
    }

    /// <summary>The next run of the game: the same session and data folder, the service made anew.</summary>
    public void Restart()
    {
        Notifications.Dispose();
        Notifications = Open();
    }

    public void Settle() => Assert.True(Notifications.WaitIdle(Patience), "the notifications' worker did not finish");

    /// <summary>The window gains or loses focus for one frame of <paramref name="game"/>, and its reminder work settles.</summary>
    public void Focus(GameHost game, bool focused)
    {
        game.Host.Pointer.HasFocus = focused;
        game.Frame();
        Settle();
    }

    /// <summary>
    /// Moves the clock on by <paramref name="step"/> every few milliseconds until disposed, so a call the test keeps
    /// waiting (a hung server, a slow manager) reaches its bound; outside such a stretch no bound can pass. With
    /// <paramref name="progress"/>, it moves only after that count has grown (each call of the manager recorded
    /// before the call is cut).
    /// </summary>
    public IDisposable ClockMoving(TimeSpan step, Func<int>? progress = null) => new Ticker(Clock, step, progress);

    /// <summary>A notification server started anew on the same bus: another unique name, so another server.</summary>
    public FakeNotificationServer RestartServer()
    {
        Server!.Dispose();
        Server = FakeNotificationServer.Start(Bus!.Address);
        return Server;
    }

    /// <summary>Runs the service the fake manager loaded, as the user manager would run it at the fire time.</summary>
    public int RunAsTimer()
    {
        using var process = StartAsTimer();
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(Patience), "the delivery did not finish");
        process.WaitForExit();
        Assert.True(stderr.Result.Length == 0 || process.ExitCode == 0, stderr.Result);
        return process.ExitCode;
    }

    /// <summary>
    /// Runs the loaded service, and clicks the reminder it shows as the player would; its exit code and what it and
    /// the game it started wrote to stderr (the game's is the delivery's, inherited).
    /// </summary>
    public (int Code, string Stderr) RunAsTimerAndClick()
    {
        Server!.KeepShown = true;
        var before = Server.ShownNotifications.Count;
        using var process = StartAsTimer(info =>
        {
            // The game it starts finds no display and says so in one line: no window opens on the test's desktop.
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        });
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(SpinWait.SpinUntil(() => Server.ShownNotifications.Count > before, Patience), "the delivery showed nothing");
        Server.Click(Server.ShownNotifications[^1].Id);
        Assert.True(process.WaitForExit(Patience), "the delivery did not finish");
        process.WaitForExit();
        Assert.True(stderr.Wait(Patience), "the started game kept the delivery's stderr open");
        return (process.ExitCode, stderr.Result);
    }

    private Process StartAsTimer(Action<ProcessStartInfo>? tune = null)
    {
        var service = Manager.LoadedService;
        Assert.NotNull(service);
        var command = UnitFileReader.CommandLine(Assert.Single(UnitFileReader.Values(service, "Service", "ExecStart")));
        var info = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in command[1..])
        {
            info.ArgumentList.Add(a);
        }

        info.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        foreach (var line in UnitFileReader.Values(service, "Service", "Environment"))
        {
            foreach (var (name, value) in UnitFileReader.Environment(line))
            {
                info.Environment[name] = value;
            }
        }

        info.Environment["XDG_STATE_HOME"] = Path.Combine(Folder, "state");
        tune?.Invoke(info);
        return Process.Start(info)!;
    }

    public void Dispose()
    {
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }

        Notifications.Dispose();
        Server?.Dispose();
        Bus?.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private DesktopNotifications Open() => new(Log, Session);

    private sealed class Ticker : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread _thread;

        public Ticker(FakeTimeProvider clock, TimeSpan step, Func<int>? progress)
        {
            _thread = new Thread(() =>
            {
                var seen = 0;
                while (!_stop.Token.WaitHandle.WaitOne(10))
                {
                    if (progress is null || progress() > seen)
                    {
                        seen = progress?.Invoke() ?? 0;
                        clock.Advance(step);
                    }
                }
            }) { IsBackground = true, Name = "test clock" };
            _thread.Start();
        }

        public void Dispose()
        {
            _stop.Cancel();
            _thread.Join();
            _stop.Dispose();
        }
    }
}
