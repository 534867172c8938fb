namespace Quorvane.Engine.Scenes;

/// <summary>A scene of the build: its index and name.</summary>
public readonly record struct Scene(int BuildIndex, string Name);
