using Quorvane.Engine.Input;

namespace Quorvane.Engine.Recording;

/// <summary>A recording's input, frame by frame: the events each frame had and the focus it ended on.</summary>
public sealed class ReplayInput : IInputSource
{
    private readonly RunRecording _run;
    private int _frame = -1;
    private bool _focus = true;
    private bool _polled;

    public ReplayInput(RunRecording run) => _run = run;

    public bool HasFocus => _focus;

    /// <summary>The frame about to run; its focus holds from now, its events come with the next poll.</summary>
    public void BeginFrame(int frame)
    {
        _frame = frame;
        _polled = false;
        if (_run.Frames[frame].Focus is { } focus)
        {
            _focus = focus;
        }
    }

    public void Poll(InputEventQueue events)
    {
        if (_frame < 0 || _polled)
        {
            return;
        }

        _polled = true;
        foreach (var e in _run.EventsOf(_run.Frames[_frame]))
        {
            events.Add(e);
        }
    }
}
