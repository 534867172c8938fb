using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Recording;
using Quorvane.Replay;

namespace Quorvane.App.Recording;

/// <summary>
/// Steps a replay along its recording, whichever host runs the frames: each frame gets its recorded input and posted
/// work, and ends compared with the recording's digest. <see cref="Difference"/> names the first frame that differs.
/// </summary>
internal sealed class ReplayCheck : IFrameWatcher
{
    private readonly RunRecording _run;
    private readonly World _world;
    private readonly ReplayPacing _pacing;
    private int _frame = -1;

    public ReplayCheck(RunRecording run, World world)
    {
        _run = run;
        _world = world;
        Input = new ReplayInput(run);
        _pacing = new ReplayPacing(run);
        world.PostedWorkPacing = _pacing;
        world.FrameWatcher = this;
    }

    public ReplayInput Input { get; }

    /// <summary>Null while every frame so far matches; else what differs, from which frame.</summary>
    public string? Difference { get; private set; }

    public int FramesRun => _frame + 1;

    public void FrameStarting(float realDelta)
    {
        _frame++;
        if (_frame < _run.Frames.Count)
        {
            Input.BeginFrame(_frame);
            _pacing.BeginFrame(_frame);
        }
    }

    public void FrameEnded()
    {
        if (Difference is not null || _frame >= _run.Frames.Count)
        {
            return;
        }

        if (_pacing.FirstShortFrame is { } missing)
        {
            Difference = $"differs at frame {missing}: work from another thread that it ran never came";
        }
        else if (_run.Frames[_frame].Digest is { } digest && RunDigest.Of(_world) is var replayed && replayed != digest)
        {
            Difference = string.Create(CultureInfo.InvariantCulture, $"differs at frame {_frame}: its state digest is {replayed:x16}, the recording's {digest:x16}");
        }
    }
}
