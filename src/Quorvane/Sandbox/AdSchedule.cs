namespace Quorvane.Sandbox;

/// <summary>
/// The networks' pending work, by due time on the real clock and then in the order it was scheduled. Any thread may
/// add (the Admob thread does); the frame loop takes what is due.
/// </summary>
internal sealed class AdSchedule
{
    private readonly object _gate = new();
    private readonly List<Entry> _entries = new();

    /// <summary>Adds work due at <paramref name="due"/>; <paramref name="onAdmobThread"/> work is raised there, the rest on the frame loop.</summary>
    public void Add(double due, bool onAdmobThread, Action work)
    {
        lock (_gate)
        {
            var entry = new Entry(due, onAdmobThread, work);
            var at = _entries.Count;
            while (at > 0 && _entries[at - 1].Due > due)
            {
                at--;
            }

            _entries.Insert(at, entry);
        }
    }

    /// <summary>Moves everything due by <paramref name="now"/> into the two batches, in order; false when nothing was due.</summary>
    public bool TakeDue(double now, List<Action> frameLoop, List<Action> admobThread)
    {
        lock (_gate)
        {
            var n = 0;
            while (n < _entries.Count && _entries[n].Due <= now + 1e-9)
            {
                var e = _entries[n];
                (e.OnAdmobThread ? admobThread : frameLoop).Add(e.Work);
                n++;
            }

            if (n == 0)
            {
                return false;
            }

            _entries.RemoveRange(0, n);
            return true;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    private readonly record struct Entry(double Due, bool OnAdmobThread, Action Work);
}
