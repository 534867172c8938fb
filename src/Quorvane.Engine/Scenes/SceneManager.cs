using Quorvane.Engine.Core;

namespace Quorvane.Engine.Scenes;

/// <summary>The scenes of the build, each built by code, and the load waiting for the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly List<(string Name, Action<World> Build)> _scenes = new();

    internal SceneManager()
    {
    }

    public int SceneCount => _scenes.Count;

    public Scene ActiveScene { get; internal set; } = new(-1, string.Empty);

    /// <summary>Scenes loaded so far, reloads of the same scene included.</summary>
    public int LoadCount { get; internal set; }

    internal int? PendingIndex { get; private set; }

    /// <summary>Background loads asked for since the last load ran; a later request overtakes an earlier one, and
    /// every one of them completes once the scene that won is in.</summary>
    internal List<LoadOperation> PendingOperations { get; } = new();

    /// <summary>Adds a scene to the build; its index is the order of addition.</summary>
    public int Add(string name, Action<World> build)
    {
        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    public bool CanLoad(string name) => IndexOf(name) >= 0;

    /// <summary>True when <paramref name="buildIndex"/> names a scene of the build.</summary>
    public bool CanLoad(int buildIndex) => buildIndex >= 0 && buildIndex < _scenes.Count;

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        CheckIndex(buildIndex);
        PendingIndex = buildIndex;
    }

    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"No scene named '{name}' in the build.", nameof(name));
        }

        LoadScene(index);
    }

    /// <summary>Loads in the background: the scene replaces the current one at the end of this frame and the operation then reports completion.</summary>
    public LoadOperation LoadSceneAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        var op = new LoadOperation(buildIndex);
        PendingIndex = buildIndex;
        PendingOperations.Add(op);
        return op;
    }

    internal (string Name, Action<World> Build) Get(int index) => _scenes[index];

    /// <summary>Takes the pending load: its index, and the operations to complete into <paramref name="into"/>.</summary>
    internal int? TakePending(List<LoadOperation> into)
    {
        var index = PendingIndex;
        PendingIndex = null;
        into.AddRange(PendingOperations);
        PendingOperations.Clear();
        return index;
    }

    private void CheckIndex(int buildIndex)
    {
        if (!CanLoad(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build holds {_scenes.Count} scenes.");
        }
    }
}
