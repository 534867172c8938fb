using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Platform;
using Quorvane.Remote;
using Quorvane.Sandbox;

namespace Quorvane.Content;

/// <summary>Puts the game into a world: its scenes, its log and store, its outside services.</summary>
public static class GameSetup
{
    /// <summary>
    /// Hands the game its services, adds the build's scenes (0 the game, 1 more games) and loads the first one. Ad
    /// networks the host left out are the sandbox's, reproducible frame for frame; remote settings left out fetch
    /// nothing. A sandbox made here is kept in <see cref="GameServices.Sandbox"/>, for the world's owner to dispose of.
    /// </summary>
    public static void Start(World world, GameServices services)
    {
        GameStatics.Reset();
        GameLog.Current = world.Log;
        world.Services.Set(WithDefaults(world, services));
        world.Scenes.Add(SceneNames.GameScene, GameScene.Build);
        world.Scenes.Add(SceneNames.MoreGamesScene, MoreGamesScene.Build);
        world.LoadSceneNow(0);
    }

    /// <summary><paramref name="services"/> with the sandbox networks and a fetch of nothing where the host gave none.</summary>
    public static GameServices WithDefaults(World world, GameServices services)
    {
        if (!services.HasAdNetworks)
        {
            services = services.WithSandbox(new AdSandbox(world, new AdSandboxSettings { Deterministic = true }));
        }

        if (!services.HasRemoteSettings)
        {
            services = services with { RemoteSettings = new RemoteSettingsService(null, null, world.Post, world.Log, services.Clock) };
        }

        if (!services.HasNotifications)
        {
            services = services with { Notifications = new RecordingNotifications() };
        }

        return services;
    }

    /// <summary>Starts with vibration as the only outside service given (headless runs, benchmarks, most tests).</summary>
    public static void Start(World world, IVibration vibration) => Start(world, new GameServices { Vibration = vibration });
}
