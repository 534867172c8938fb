using Quorvane.Engine.Scenes;

namespace Quorvane.Engine.Core;

/// <summary>Replacing the scene: the old one's roots destroyed and swept (kept objects aside), then the new one built.</summary>
internal sealed class SceneLoading
{
    private readonly World _world;
    private readonly Construction _construction;
    private readonly Destroyer _destroyer;
    private readonly Scheduler _scheduler;
    private readonly List<LoadOperation> _loadsDone = new();

    internal SceneLoading(World world, Construction construction, Destroyer destroyer, Scheduler scheduler)
    {
        _world = world;
        _construction = construction;
        _destroyer = destroyer;
        _scheduler = scheduler;
    }

    internal void LoadNow(int buildIndex)
    {
        var scenes = _world.Scenes;
        var (name, build) = scenes.Get(buildIndex);
        _destroyer.DestroyRoots(keepKept: true);
        _scheduler.ForgetDeadDestroys();
        _destroyer.Compact();
        scenes.ActiveScene = new Scene(buildIndex, name);
        scenes.LoadCount++;
        var world = _world;
        _construction.Build(() => build(world));
    }

    /// <summary>Loads the scene asked for during the frame, if any, and completes the operations waiting on it.</summary>
    internal void RunPending()
    {
        // Apart from the load, so the frame loop takes the check in.
        if (_world.Scenes.TakePending(_loadsDone) is { } index)
        {
            LoadPending(index);
        }
    }

    /// <summary>Keeps the root of <paramref name="target"/> when the next scenes load.</summary>
    internal static void KeepAcrossLoads(GameObject target)
    {
        var root = target.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.GameObject.KeptAcrossLoads = true;
    }

    private void LoadPending(int index)
    {
        LoadNow(index);
        foreach (var op in _loadsDone)
        {
            op.Complete();
        }

        _loadsDone.Clear();
    }
}
