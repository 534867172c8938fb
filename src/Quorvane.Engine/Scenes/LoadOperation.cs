namespace Quorvane.Engine.Scenes;

/// <summary>A scene load in the background; <see cref="IsDone"/> turns true when the new scene is in.</summary>
public sealed class LoadOperation
{
    internal LoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised once, right after the new scene has been built and awoken.</summary>
    public event Action<LoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
