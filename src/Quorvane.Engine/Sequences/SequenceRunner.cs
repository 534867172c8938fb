/*
 * Drives iterator routines across frames, parking each at whatever it last yielded. Starting a
 * routine runs it at once up to its first wait; after that, the update pass and the end-of-frame
 * pass each collect the sequences that are due, advance them and then sweep out the ended ones.
 * Stopping only clears IsRunning, so an ended sequence stays listed until a pass sweeps it. Swept
 * unheld sequences go to a small spare stack for reuse; held ones are just dropped.
 */
using System.Collections;
using Quorvane.Engine.Core;
using Quorvane.Engine.Scenes;

namespace Quorvane.Engine.Sequences;

/// <summary>Advances every running sequence at the point of the frame its wait names.</summary>
public sealed class SequenceRunner
{
    private readonly Time _time;
    private readonly List<Sequence> _running = new();
    /// <summary>
    /// Snapshot of the due sequences: a routine may start others while it runs, and adding to
    /// _running during its own enumeration would throw.
    /// </summary>
    private readonly List<Sequence> _batch = new();

    // Ended sequences nobody holds, for the next unheld start.
    private readonly Stack<Sequence> _spare = new();

    /// <summary>Ended unheld sequences kept at most.</summary>
    private const int MaxSpare = 32;

    internal SequenceRunner(Time time) => _time = time;

    /// <summary>
    /// Includes sequences that have ended but have not been swept yet.
    /// </summary>
    public int Count => _running.Count;

    /// <summary>
    /// The returned sequence may already have ended, when its routine finishes, stops itself or
    /// faults before the first wait.
    /// </summary>
    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine, held: true);
        _running.Add(s);
        Advance(s);
        return s;
    }

    /// <summary>As <see cref="Start"/>, with no handle to give out: an ended one's state runs it.</summary>
    internal void Run(Behaviour owner, IEnumerator routine)
    {
        if (_spare.TryPop(out var s))
        {
            s.Restart(owner, routine);
        }
        else
        {
            s = new Sequence(owner, routine, held: false);
        }

        _running.Add(s);
        Advance(s);
    }

    internal void Stop(Sequence s)
    {
        s.IsRunning = false;
    }

    /// <summary>Stops every sequence of a destroyed behaviour at once, before destroyed behaviours may live again.</summary>
    internal void StopDestroyed()
    {
        foreach (var s in _running)
        {
            if (s.Owner.IsDestroyed)
            {
                s.IsRunning = false;
            }
        }
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in _running)
        {
            if (s.Owner == owner)
            {
                s.IsRunning = false;
            }
        }
    }

    /// <summary>Runs the sequences that wait for the next frame, for seconds, a load or a condition.</summary>
    internal void RunUpdateWaits() => RunWhere(endOfFrame: false);

    internal void RunEndOfFrame() => RunWhere(endOfFrame: true);

    private void RunWhere(bool endOfFrame)
    {
        _batch.Clear();
        foreach (var s in _running)
        {
            if (s.Owner.IsDestroyed)
            {
                s.IsRunning = false;
            }
            else if (s.IsRunning && Due(s, endOfFrame))
            {
                _batch.Add(s);
            }
        }

        foreach (var s in _batch)
        {
            // Checked again because a routine advanced earlier in this batch may have stopped this
            // one or destroyed its owner.
            if (s.IsRunning && !s.Owner.IsDestroyed)
            {
                Advance(s);
            }
        }

        // Compacts in place and keeps the start order: with A, an ended B and C, C moves to slot
        // 1, kept ends at 2 and the last slot is cut off.
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning && !s.Owner.IsDestroyed)
            {
                _running[kept++] = s;
            }
            else if (!s.Held && _spare.Count < MaxSpare)
            {
                s.Release();
                _spare.Push(s);
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }

    private bool Due(Sequence s, bool endOfFrame)
    {
        if (s.Owner.IsDestroyed)
        {
            return false;
        }

        if (endOfFrame)
        {
            // Needs no frame test: a routine that yields end-of-frame again during this pass is
            // not in the batch twice, so it resumes in the next such pass.
            return s.Kind == WaitKind.EndOfFrame;
        }

        // The frame test keeps a wait from ending in the frame it began: yielded in frame 7, due
        // from frame 8. The 1e-9 absorbs rounding in summed times: ten steps of 0.1 give
        // 0.9999999999999999, which still meets 1.
        return s.Kind switch
        {
            WaitKind.NextFrame => _time.FrameCount > s.FrameYielded,
            WaitKind.GameSeconds => _time.GameTime >= s.Until - 1e-9,
            WaitKind.RealSeconds => _time.RealTime >= s.Until - 1e-9,
            WaitKind.Load => ((LoadOperation)s.Waiting!).IsDone && _time.FrameCount > s.FrameYielded,
            WaitKind.Condition => _time.FrameCount > s.FrameYielded && ((WaitUntil)s.Waiting!).Condition(),
            WaitKind.Sequence => !((Sequence)s.Waiting!).IsRunning,
            _ => false,
        };
    }

    private void Advance(Sequence s)
    {
        while (s.IsRunning)
        {
            var top = s.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (s.Owner.GameObject.World is { RethrowFaults: false })
            {
                // A fault in a nested routine ends the whole sequence, not only the iterator that
                // threw.
                s.IsRunning = false;
                s.Owner.ReportFault("sequence", e);
                return;
            }
            catch
            {
                s.IsRunning = false;
                throw;
            }

            // The routine may have stopped its own sequence, directly or through StopAll; what it
            // yielded is then ignored.
            if (!s.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                // The routine that yielded the finished one goes on in this same frame, through
                // the next turn of the loop.
                s.Stack.Pop();
                if (s.Stack.Count == 0)
                {
                    s.IsRunning = false;
                    return;
                }

                continue;
            }

            var current = top.Current;
            if (current is IEnumerator nested)
            {
                s.Stack.Push(nested);
                continue;
            }

            SetWait(s, current);
            return;
        }
    }

    private void SetWait(Sequence s, object? wait)
    {
        s.FrameYielded = _time.FrameCount;
        s.Waiting = wait;
        switch (wait)
        {
            case WaitForEndOfFrame:
                s.Kind = WaitKind.EndOfFrame;
                break;
            case WaitForSeconds w:
                s.Kind = WaitKind.GameSeconds;
                s.Until = _time.GameTime + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                s.Kind = WaitKind.RealSeconds;
                s.Until = _time.RealTime + w.Seconds;
                break;
            case LoadOperation:
                s.Kind = WaitKind.Load;
                break;
            case WaitUntil:
                s.Kind = WaitKind.Condition;
                break;
            case Sequence:
                s.Kind = WaitKind.Sequence;
                break;
            default:
                // Null, WaitForNextFrame and any unrecognised object end up here.
                s.Kind = WaitKind.NextFrame;
                break;
        }
    }
}
