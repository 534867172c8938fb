using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Platform;
using Quorvane.Remote;
using Quorvane.Sandbox;

namespace Quorvane.App;

/// <summary>
/// The outside services of one run: the sandbox ad networks, the remote settings from the command line's source (or
/// the document shipped beside the executable), links and reachability of the desktop. Disposing stops the networks'
/// thread and drops a remote answer still on its way.
/// </summary>
public sealed class AppServices : IDisposable
{
    private readonly AdSandbox _ads;
    private readonly RemoteSettingsService _remote;

    public AppServices(World world, AppOptions options, IVibration vibration, string dataDirectory)
    {
        // Headless runs are reproducible: the networks' thread is waited for at fixed points of the frame.
        var adSettings = options.AdSettings with { Deterministic = options.Headless, Seed = options.AdSettings.Seed ^ (options.Seed ?? 0) };
        _ads = new AdSandbox(world, adSettings);
        _remote = new RemoteSettingsService(RemoteSource(options), dataDirectory, world.Post, world.Log);
        Services = new GameServices
        {
            Vibration = vibration,
            Links = options.Headless ? null : new DesktopLinkOpener(world.Log),
            Reachability = new DesktopReachability(),
            Admob = _ads.Admob,
            Fb = _ads.Fb,
            Ovanta = _ads.Ovanta,
            RemoteSettings = _remote,
        };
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

    public void Dispose()
    {
        _remote.Dispose();
        _ads.Dispose();
    }
}
