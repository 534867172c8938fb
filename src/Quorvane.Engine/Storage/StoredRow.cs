namespace Quorvane.Engine.Storage;

/// <summary>One key of the progress file as read back from it: either side may be absent.</summary>
internal readonly record struct StoredRow(string Key, long? Int, string? Text)
{
    /// <summary>A number no int holds (written by another program) is kept as the nearest one.</summary>
    public int? IntValue => Int is { } v ? (int)Math.Clamp(v, int.MinValue, int.MaxValue) : null;
}
