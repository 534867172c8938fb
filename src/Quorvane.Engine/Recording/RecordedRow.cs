namespace Quorvane.Engine.Recording;

/// <summary>One key of the progress store as a run saw it: a number, a text, or both.</summary>
public readonly record struct RecordedRow(string Key, long? Int, string? Text);
