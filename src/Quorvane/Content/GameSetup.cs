using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Platform;

namespace Quorvane.Content;

/// <summary>Puts the game into a world: its scenes, its log and store, its outside services.</summary>
public static class GameSetup
{
    /// <summary>Hands the game its services, adds the build's scenes (0 the game, 1 more games) and loads the first one.</summary>
    public static void Start(World world, GameServices services)
    {
        GameStatics.Reset();
        GameLog.Current = world.Log;
        world.Services.Set(services);
        world.Scenes.Add(SceneNames.GameScene, GameScene.Build);
        world.Scenes.Add(SceneNames.MoreGamesScene, MoreGamesScene.Build);
        world.LoadSceneNow(0);
    }

    /// <summary>Starts with vibration as the only outside service (headless runs, benchmarks, most tests).</summary>
    public static void Start(World world, IVibration vibration) => Start(world, new GameServices { Vibration = vibration });
}
