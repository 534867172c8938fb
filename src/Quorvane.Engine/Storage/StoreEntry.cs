namespace Quorvane.Engine.Storage;

/// <summary>One write of a frame: an int, or a string when <see cref="Text"/> is set.</summary>
internal readonly record struct StoreEntry(string Key, string? Text, int Int);
