using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Platform;

namespace Quorvane.Content;

/// <summary>Puts the game into a world: its scenes, its log and store, its outside services.</summary>
public static class GameSetup
{
    /// <summary>Adds the build's scenes (0 the game, 1 more games) and loads the first one.</summary>
    public static void Start(World world, IVibration vibration)
    {
        GameStatics.Reset();
        GameLog.Current = world.Log;
        PlatformServices.Vibration = vibration;
        world.Scenes.Add(SceneNames.GameScene, GameScene.Build);
        world.Scenes.Add(SceneNames.MoreGamesScene, MoreGamesScene.Build);
        world.LoadSceneNow(0);
    }
}
