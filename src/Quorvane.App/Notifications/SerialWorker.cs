using System.Collections.Concurrent;
using Quorvane.Engine.Logging;

namespace Quorvane.App.Notifications;

/// <summary>
/// One background thread that runs posted work in order: the frame loop posts and goes on, and the work never runs
/// two at a time, so it needs no locks. Disposing runs what is queued (for a bounded time) and stops.
/// </summary>
public sealed class SerialWorker : IDisposable
{
    private static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(20);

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

    public void Dispose()
    {
        _queue.CompleteAdding();
        if (!_thread.Join(DrainLimit))
        {
            _log.Warning($"{_thread.Name} still busy after {DrainLimit.TotalSeconds:0} s; left behind");
        }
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
