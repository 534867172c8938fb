using Quorvane.App.Notifications;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Platform;
using Quorvane.Remote;
using Quorvane.Sandbox;

namespace Quorvane.App;

/// <summary>
/// The outside services of one run: the sandbox ad networks, the remote settings from the command line's source (or
/// the document shipped beside the executable), links, reachability and notifications of the desktop. Disposing
/// finishes the notifications' work, stops the networks' thread and drops a remote answer still on its way.
/// </summary>
public sealed class AppServices : IDisposable
{
    private readonly AdSandbox _ads;
    private readonly RemoteSettingsService _remote;
    private readonly DesktopNotifications? _notifications;
    private bool _disposed;

    public AppServices(World world, AppOptions options, IVibration vibration, string dataDirectory, string unitDirectory)
    {
        // Headless runs are reproducible: the networks' thread is waited for at fixed points of the frame.
        var adSettings = options.AdSettings with { Deterministic = options.Headless, Seed = options.AdSettings.Seed ^ (options.Seed ?? 0) };
        _ads = new AdSandbox(world, adSettings);
        var clock = TimeProvider.System;
        _remote = new RemoteSettingsService(RemoteSource(options), dataDirectory, world.Post, world.Log, clock);

        // Headless and showcase runs keep their reminders in memory: they never reach the user's desktop session.
        _notifications = !options.ReachesDesktop ? null : new DesktopNotifications(world.Log, NotificationSession.Desktop(dataDirectory, unitDirectory) with { Clock = clock });
        Services = new GameServices
        {
            Vibration = vibration,
            Links = options.ReachesDesktop ? new DesktopLinkOpener(world.Log) : null,
            Reachability = new DesktopReachability(),
            Clock = clock,
            RemoteSettings = _remote,
            Notifications = _notifications ?? (ILocalNotifications)new RecordingNotifications(),
        }.WithSandbox(_ads);
    }

    public GameServices Services { get; }

    /// <summary>Null fetches nothing.</summary>
    public static Uri? RemoteSource(AppOptions options)
    {
        if (options.NoRemoteSettings)
        {
            return null;
        }

        return options.RemoteSettings ?? new Uri(Path.Combine(AppContext.BaseDirectory, AppSettings.DefaultRemoteSettingsFile));
    }

    /// <summary>The game begins to close: the reminder's share of the close counts from here.</summary>
    public void BeginClose() => _notifications?.BeginClose();

    public void Dispose()
    {
        // A display gone away may finish the run before the usual disposal comes.
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // Last sends first: the reminder of a closing game is scheduled before the process ends.
        _notifications?.Dispose();
        _remote.Dispose();
        _ads.Dispose();
    }
}
