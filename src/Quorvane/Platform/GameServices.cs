using Quorvane.Engine.Core;

namespace Quorvane.Platform;

/// <summary>
/// The game's outside services, handed in by the host (the app, a headless run or a test) at start; the game
/// reaches them only through <see cref="Of"/>.
/// </summary>
public sealed class GameServices
{
    public required IVibration Vibration { get; init; }

    /// <summary>This build's identity, unless a host reports another (tests of the update check do).</summary>
    public AppIdentity App { get; init; } = new(Content.AppSettings.PackageId, Content.AppSettings.Version);

    /// <summary>Opens store pages; a host with no way to open links (a headless run) leaves it null and the pages are only logged.</summary>
    public ILinkOpener? Links { get; init; }

    public string StoreHost { get; init; } = Content.AppSettings.StoreHost;

    public static GameServices Of(World world) => world.Services.Get<GameServices>();
}
