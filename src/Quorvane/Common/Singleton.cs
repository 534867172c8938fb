using Quorvane.Engine.Core;

namespace Quorvane.Common;

/// <summary>The single-instance rules shared by the game's managers.</summary>
public static class Singleton
{
    /// <summary>The registered instance when it is still alive; otherwise logs <paramref name="missingText"/> and yields null.</summary>
    public static T Get<T>(T? instance, string missingText) where T : Component
    {
        if (GameObject.Alive(instance))
        {
            return instance!;
        }

        GameLog.Error(missingText);
        return null!;
    }

    /// <summary>
    /// Registers <paramref name="candidate"/> when no live instance is registered; otherwise destroys the
    /// candidate's object at once and returns false.
    /// </summary>
    public static bool Register<T>(ref T? instance, T candidate) where T : Behaviour => Register(ref instance, candidate, deactivateCopy: false);

    /// <summary>
    /// <see cref="Register{T}"/> for a manager that lives for the whole run: the first one is kept across scene
    /// loads, and the copy each later load brings is destroyed.
    /// </summary>
    public static bool RegisterKept<T>(ref T? instance, T candidate) where T : Behaviour
    {
        if (!Register(ref instance, candidate, deactivateCopy: true))
        {
            return false;
        }

        candidate.World.DontDestroyOnLoad(candidate.GameObject);
        return true;
    }

    private static bool Register<T>(ref T? instance, T candidate, bool deactivateCopy) where T : Behaviour
    {
        if (GameObject.Alive(instance) && !ReferenceEquals(instance, candidate))
        {
            // A kept manager's copy is deactivated first, so its object never takes part in a frame.
            if (deactivateCopy)
            {
                candidate.GameObject.SetActive(false);
            }

            candidate.World.DestroyImmediate(candidate.GameObject);
            return false;
        }

        instance = candidate;
        return true;
    }
}
