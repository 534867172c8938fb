using System.Collections.Concurrent;
using Quorvane.Engine.Logging;

namespace Quorvane.App.Notifications;

/// <summary>
/// One background thread that runs posted work in order: the frame loop posts and goes on, and the work never runs
/// two at a time, so it needs no locks. Disposing runs what is queued (for a bounded time) and stops.
/// </summary>
public sealed class SerialWorker : IDisposable
{
    private static readonly TimeSpan DefaultDrainLimit = TimeSpan.FromSeconds(2);

    private readonly BlockingCollection<Action> _queue = new();
    private readonly Log _log;
    private readonly Thread _thread;

    public SerialWorker(string name, Log log)
    {
        _log = log;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Queues <paramref name="work"/>; after disposal it is dropped.</summary>
    public void Post(Action work)
    {
        try
        {
            _queue.Add(work);
        }
        catch (InvalidOperationException)
        {
        }
    }

    /// <summary>Waits until everything posted before this call has run; false if <paramref name="timeout"/> passed first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        // Not disposed: the worker may still set it after a wait that timed out.
        var done = new ManualResetEventSlim();
        Post(done.Set);
        return done.Wait(timeout);
    }

    public void Dispose() => Drain(DefaultDrainLimit);

    /// <summary>
    /// Runs what is queued and stops, waiting at most <paramref name="limit"/>; false (logged) when the work was still
    /// running then: the thread is left to end with the process, and what it uses must stay usable.
    /// </summary>
    public bool Drain(TimeSpan limit)
    {
        try
        {
            _queue.CompleteAdding();
        }
        catch (ObjectDisposedException)
        {
        }

        if (_thread.Join(limit))
        {
            return true;
        }

        _log.Warning($"{_thread.Name} still busy after {limit.TotalSeconds:0.#} s; left behind");
        return false;
    }

    private void Loop()
    {
        foreach (var work in _queue.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                _log.Error($"{_thread.Name}: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
