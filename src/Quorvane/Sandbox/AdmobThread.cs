namespace Quorvane.Sandbox;

/// <summary>
/// The Admob network's own thread: it raises the events handed to it, in order. The frame loop may wait until a
/// handed batch has been raised, so a run repeats frame for frame.
/// </summary>
internal sealed class AdmobThread : IDisposable
{
    private readonly object _gate = new();
    private readonly Queue<Action> _queue = new();
    private readonly Action<Exception> _onFault;
    private readonly TimeProvider _clock;
    private Thread? _thread;
    private long _handed;
    private long _raised;
    private bool _stopping;

    public AdmobThread(Action<Exception> onFault, TimeProvider clock)
    {
        _onFault = onFault;
        _clock = clock;
    }

    /// <summary>True when called on this thread (from one of its handlers).</summary>
    public bool IsCurrent => Volatile.Read(ref _thread) == Thread.CurrentThread;

    /// <summary>Hands over a batch of events; with <paramref name="wait"/>, returns once all of them have been raised.</summary>
    public void Raise(List<Action> batch, bool wait)
    {
        long target;
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            EnsureStarted();
            foreach (var work in batch)
            {
                _queue.Enqueue(work);
            }

            _handed += batch.Count;
            target = _handed;
            Monitor.PulseAll(_gate);
            if (!wait)
            {
                return;
            }

            while (_raised < target && !_stopping)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Waits, up to <paramref name="timeout"/>, until every event handed over has been raised; false if some were not.</summary>
    public bool Drain(TimeSpan timeout)
    {
        // Counted on a steady clock: a wall clock set back mid-wait would stretch it.
        var start = _clock.GetTimestamp();
        lock (_gate)
        {
            while (_raised < _handed && !_stopping)
            {
                var left = timeout - _clock.GetElapsedTime(start);
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }

                Monitor.Wait(_gate, left);
            }

            return true;
        }
    }

    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            _stopping = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
            thread = _thread;
        }

        if (thread is not null && thread != Thread.CurrentThread)
        {
            thread.Join(TimeSpan.FromSeconds(5));
        }
    }

    private void EnsureStarted()
    {
        if (_thread is not null)
        {
            return;
        }

        var thread = new Thread(Run) { IsBackground = true, Name = "Admob sandbox" };
        Volatile.Write(ref _thread, thread);
        thread.Start();
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_stopping)
                {
                    return;
                }

                work = _queue.Dequeue();
            }

            try
            {
                work();
            }
            catch (Exception e)
            {
                _onFault(e);
            }

            lock (_gate)
            {
                _raised++;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
