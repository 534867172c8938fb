/*
 * Loads scenes by name or build index, at once or as a sequence that runs a callback afterwards.
 * The LoadLevel overloads and LoadLevelAsync ask CanLoad first, and ReloadLevel gets the same
 * check by going through LoadLevel.
 */
using System.Collections;
using Quorvane.Common;
using Quorvane.Engine.Core;

namespace Quorvane.UI;

/// <summary>Scene changes with a validity check; an invalid scene is logged and nothing loads.</summary>
public static class LevelLoader
{
    public const string InvalidScene = "LEVELLOADER LoadLevel Error: invalid scene specified";

    public static void LoadLevel(World world, string levelName)
    {
        if (world.Scenes.CanLoad(levelName))
        {
            world.Scenes.LoadScene(levelName);
        }
        else
        {
            GameLog.Warning(InvalidScene);
        }
    }

    public static void LoadLevel(World world, int levelIndex)
    {
        if (!world.Scenes.CanLoad(levelIndex))
        {
            GameLog.Warning(InvalidScene);
            return;
        }

        world.Scenes.LoadScene(levelIndex);
    }

    /// <summary>
    /// As an iterator it does nothing, not even the check, until it is stepped. For an invalid
    /// index it yields once and ends without invoking the action.
    /// </summary>
    public static IEnumerator LoadLevelAsync(World world, int levelIndex, Action? action)
    {
        if (!world.Scenes.CanLoad(levelIndex))
        {
            GameLog.Warning(InvalidScene);
            yield return null;
            yield break;
        }

        yield return world.Scenes.LoadSceneAsync(levelIndex);
        action?.Invoke();
    }

    public static void ReloadLevel(World world) => LoadLevel(world, world.Scenes.ActiveScene.BuildIndex);

    /// <summary>
    /// The active scene's index goes straight to the load, without the CanLoad check.
    /// </summary>
    public static IEnumerator ReloadLevelAsync(World world, Action? action)
    {
        yield return world.Scenes.LoadSceneAsync(world.Scenes.ActiveScene.BuildIndex);
        action?.Invoke();
    }
}
