namespace Quorvane.Engine.Recording;

/// <summary>A recording that cannot be replayed as it stands: damaged, cut short, or of a newer format.</summary>
public sealed class RecordingException(string reason) : Exception(reason);
