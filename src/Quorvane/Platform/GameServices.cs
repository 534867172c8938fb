using Quorvane.Engine.Core;
using Quorvane.Platform.Ads;
using Quorvane.Sandbox;

namespace Quorvane.Platform;

/// <summary>
/// The game's outside services, handed in by the host (the app, a headless run or a test) at start; the game
/// reaches them only through <see cref="Of"/>. Ad networks, remote settings and notifications a host leaves out are
/// filled in at start with the sandbox networks, a service that fetches nothing and one that only records.
/// </summary>
public sealed record GameServices
{
    private readonly IAdmobSdk? _admob;
    private readonly IFbSdk? _fb;
    private readonly IOvantaSdk? _ovanta;
    private readonly IRemoteSettings? _remote;
    private readonly ILocalNotifications? _notifications;

    public required IVibration Vibration { get; init; }

    /// <summary>This build's identity, unless a host reports another (tests of the update check do).</summary>
    public AppIdentity App { get; init; } = new(Content.AppSettings.PackageId, Content.AppSettings.Version);

    /// <summary>Opens store pages; a host with no way to open links (a headless run) leaves it null and the pages are only logged.</summary>
    public ILinkOpener? Links { get; init; }

    public string StoreHost { get; init; } = Content.AppSettings.StoreHost;

    public INetworkReachability Reachability { get; init; } = new AlwaysReachable();

    /// <summary>The wall clock (the daily reminder's times).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public IAdmobSdk Admob { get => _admob ?? throw Missing("Admob"); init => _admob = value; }

    public IFbSdk Fb { get => _fb ?? throw Missing("Fb"); init => _fb = value; }

    public IOvantaSdk Ovanta { get => _ovanta ?? throw Missing("Ovanta"); init => _ovanta = value; }

    public IRemoteSettings RemoteSettings { get => _remote ?? throw Missing("remote settings"); init => _remote = value; }

    /// <summary>The daily return reminder's service; a host that gives none gets one that only records.</summary>
    public ILocalNotifications Notifications { get => _notifications ?? throw Missing("notifications"); init => _notifications = value; }

    /// <summary>The sandbox the three networks come from, when they do: the bot watches its screen, and its owner disposes of it.</summary>
    public AdSandbox? Sandbox { get; init; }

    internal bool HasAdNetworks => _admob is not null && _fb is not null && _ovanta is not null;

    internal bool HasRemoteSettings => _remote is not null;

    internal bool HasNotifications => _notifications is not null;

    public static GameServices Of(World world) => world.Services.Get<GameServices>();

    /// <summary>These services with the three networks of <paramref name="sandbox"/>.</summary>
    public GameServices WithSandbox(AdSandbox sandbox) =>
        this with { Sandbox = sandbox, Admob = sandbox.Admob, Fb = sandbox.Fb, Ovanta = sandbox.Ovanta };

    private static InvalidOperationException Missing(string what) => new($"No {what} service was handed in");
}
