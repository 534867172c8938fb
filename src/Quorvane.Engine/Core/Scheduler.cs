using System.Collections.Concurrent;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Core;

/// <summary>Work for later: posted from any thread to run on the frame loop, and destroys due after some game time.</summary>
internal sealed class Scheduler
{
    private readonly Time _time;
    private readonly Log _log;
    private readonly Destroyer _destroyer;
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<(GameObject Target, int Life, double Due)> _destroyLater = new();

    internal Scheduler(Time time, Log log, Destroyer destroyer)
    {
        _time = time;
        _log = log;
        _destroyer = destroyer;
    }

    internal IPostedWorkPacing? Pacing { get; set; }

    internal void Post(Action work) => _posted.Enqueue(work);

    /// <summary>Destroys <paramref name="target"/> once <paramref name="seconds"/> of game time have passed.</summary>
    internal void DestroyLater(GameObject target, float seconds) =>
        _destroyLater.Add((target, target.Life, _time.GameTime + seconds));

    // The checks that find nothing to do are kept apart from the loops, small enough for the frame loop to take in.
    internal void RunPosted()
    {
        if (Pacing is { } pacing)
        {
            RunPaced(pacing);
        }
        else
        {
            RunAllPosted();
        }
    }

    /// <summary>Everything that has come, paced or not: the close's last look.</summary>
    internal void RunAllPosted()
    {
        if (!_posted.IsEmpty)
        {
            RunPostedNow(_posted.Count);
        }
    }

    internal void RunDueDestroys()
    {
        if (_destroyLater.Count > 0)
        {
            RunDueDestroysNow();
        }
    }

    /// <summary>Drops the timed destroys of objects already gone.</summary>
    internal void ForgetDeadDestroys() => _destroyLater.RemoveAll(d => !d.Target.IsAlive);

    internal void ForgetDestroys() => _destroyLater.Clear();

    private void RunPaced(IPostedWorkPacing pacing)
    {
        var count = pacing.ToRun(_posted.Count);
        if (count > _posted.Count)
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (_posted.Count < count && waited.Elapsed < pacing.Patience)
            {
                Thread.Sleep(1);
            }
        }

        pacing.Ran(count > 0 ? RunPostedNow(count) : 0);
    }

    // Only what was posted before this point: work posting more work runs it next frame, never in a loop.
    private int RunPostedNow(int count)
    {
        var ran = 0;
        for (; ran < count && _posted.TryDequeue(out var work); ran++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                _log.Error($"Posted work failed: {e}");
            }
        }

        return ran;
    }

    private void RunDueDestroysNow()
    {
        for (var i = 0; i < _destroyLater.Count; i++)
        {
            var (target, life, due) = _destroyLater[i];
            if (target.Life != life)
            {
                // Asked of an earlier life of a reused copy, which ended already.
                _destroyLater.RemoveAt(i);
                i--;
            }
            else if (_time.GameTime >= due - 1e-9)
            {
                _destroyer.DestroyImmediate(target);
                _destroyLater.RemoveAt(i);
                i--;
            }
        }
    }
}
