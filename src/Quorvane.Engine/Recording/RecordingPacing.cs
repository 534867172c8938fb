using Quorvane.Engine.Core;

namespace Quorvane.Engine.Recording;

/// <summary>A recorded run's posted work: every item that has come runs, and the recording notes how many.</summary>
public sealed class RecordingPacing(RunRecorder recorder) : IPostedWorkPacing
{
    public int ToRun(int waiting) => waiting;

    public TimeSpan Patience => TimeSpan.Zero;

    public void Ran(int count) => recorder.Posted(count);
}
