using System.Collections;
using Quorvane.Engine.Sequences;

namespace Quorvane.Common;

/// <summary>
/// A sequence that waits some seconds of real time, then runs one action: kept and run again for each wait, where
/// an iterator method would make a new object every time. <see cref="Begin"/> gives this one when it is free and a
/// new one while it still runs, so two waits never share one.
/// </summary>
public sealed class RealtimeDelay : IEnumerator
{
    private const int Fresh = 0;
    private const int Waiting = 1;
    private const int Done = 2;

    private readonly WaitForSecondsRealtime _wait;
    private readonly Action _then;
    private int _step = Done;

    public RealtimeDelay(float seconds, Action then)
        : this(new WaitForSecondsRealtime(seconds), then)
    {
    }

    private RealtimeDelay(WaitForSecondsRealtime wait, Action then)
    {
        _wait = wait;
        _then = then;
    }

    public object? Current => _step == Waiting ? _wait : null;

    /// <summary>The wait from its start, for one sequence to run.</summary>
    public IEnumerator Begin()
    {
        var run = _step == Done ? this : new RealtimeDelay(_wait, _then);
        run._step = Fresh;
        return run;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case Fresh:
                _step = Waiting;
                return true;
            case Waiting:
                _step = Done;
                _then();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => _step = Fresh;
}
