namespace Quorvane.Engine.Recording;

/// <summary>
/// A frame's real delta as whole microseconds: a window clock that hands the world such deltas records them in two
/// bytes or so a frame, where a float's raw bits would take three that never deflate.
/// </summary>
public static class FrameDeltas
{
    /// <summary>The delta as whole microseconds, when <see cref="FromMicros"/> gives back exactly its float.</summary>
    public static long? Micros(float delta)
    {
        if (!(delta >= 0f && delta < 3600f))
        {
            return null;
        }

        var micros = (long)Math.Round(delta * 1e6);
        return BitConverter.SingleToInt32Bits(FromMicros(micros)) == BitConverter.SingleToInt32Bits(delta) ? micros : null;
    }

    /// <summary>The one way a whole number of microseconds becomes a frame's delta, for the window's clock and the replay alike.</summary>
    public static float FromMicros(long micros) => (float)(micros / 1e6);
}
