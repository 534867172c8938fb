using Quorvane.Engine.Core;

namespace Quorvane.Engine.Recording;

/// <summary>
/// A replay's posted work: each frame runs as many items as its recording did, the world waiting for those still to
/// come. <see cref="FirstShortFrame"/> is the first frame whose work never came.
/// </summary>
public sealed class ReplayPacing(RunRecording run, TimeSpan? patience = null) : IPostedWorkPacing
{
    /// <summary>Long enough for a thread's answer on a busy machine; a replay that waits this long has gone astray.</summary>
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(10);

    private int _frame = -1;

    public TimeSpan Patience { get; } = patience ?? DefaultPatience;

    public int? FirstShortFrame { get; private set; }

    public void BeginFrame(int frame) => _frame = frame;

    public int ToRun(int waiting) => _frame >= 0 && _frame < run.Frames.Count ? run.Frames[_frame].Posted : 0;

    public void Ran(int count)
    {
        if (_frame >= 0 && _frame < run.Frames.Count && count < run.Frames[_frame].Posted)
        {
            FirstShortFrame ??= _frame;
        }
    }
}
