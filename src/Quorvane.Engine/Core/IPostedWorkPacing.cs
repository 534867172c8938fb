namespace Quorvane.Engine.Core;

/// <summary>
/// How much of the work posted from other threads a frame runs: a recording notes each frame's count, a replay runs
/// the recorded count, waiting for work that has not come yet, so another thread's results land in the same frames.
/// </summary>
public interface IPostedWorkPacing
{
    /// <summary>How many items to run now, of the <paramref name="waiting"/> that have come.</summary>
    int ToRun(int waiting);

    /// <summary>How long the frame waits for items that are to run but have not come.</summary>
    TimeSpan Patience { get; }

    /// <summary>What the frame ran.</summary>
    void Ran(int count);
}
