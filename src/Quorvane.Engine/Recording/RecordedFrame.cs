namespace Quorvane.Engine.Recording;

/// <summary>
/// One frame of a recording: its real delta, the focus and window size when they changed, and where its input events
/// and marks lie in the recording's shared arrays, how many posted items it ran. <see cref="Digest"/> is the game's
/// state digest when one was taken.
/// </summary>
public readonly record struct RecordedFrame(
    float Delta,
    bool? Focus,
    (int Width, int Height)? Size,
    int FirstEvent,
    int EventCount,
    int FirstMark,
    int MarkCount,
    ulong? Digest,
    int Posted = 0);
