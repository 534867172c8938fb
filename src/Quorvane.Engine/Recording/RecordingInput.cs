using Quorvane.Engine.Input;

namespace Quorvane.Engine.Recording;

/// <summary>
/// Puts an input source's events and focus changes into a recording on their way to the world. The source fills a
/// queue of the recording's own; each event then goes to the recording and to the world's queue in order, so a
/// replay that adds the same events leaves the world's queue exactly as it was.
/// </summary>
public sealed class RecordingInput : IInputSource
{
    private readonly IInputSource _inner;
    private readonly RunRecorder _recorder;
    private readonly InputEventQueue _staged;
    private bool? _lastFocus;

    public RecordingInput(IInputSource inner, RunRecorder recorder, int capacity = 512)
    {
        _inner = inner;
        _recorder = recorder;
        _staged = new InputEventQueue(capacity);
    }

    public bool HasFocus
    {
        get
        {
            var focus = _inner.HasFocus;
            if (focus != _lastFocus)
            {
                _lastFocus = focus;
                _recorder.Focus(focus);
            }

            return focus;
        }
    }

    public void Poll(InputEventQueue events)
    {
        _inner.Poll(_staged);
        while (_staged.TryPeek(out var e))
        {
            _staged.Skip();
            _recorder.Event(e);
            events.Add(e);
        }
    }
}
