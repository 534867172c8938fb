namespace Quorvane.Engine.Core;

/// <summary>
/// Every listed behaviour in creation order, and the same behaviours cut down to those that override each per-frame
/// callback: a tower of rings that only look once per frame is not visited three times. Behaviours added during a
/// pass join after it; a sleeping one leaves the per-frame lists until it wakes.
/// </summary>
internal sealed class PhaseLists
{
    private readonly World _world;
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _addedDuringPhase = new();
    private bool _iterating;

    // The phase list being walked and the index of the behaviour being called, so a behaviour woken mid-phase
    // lands on the right side of it.
    private List<Behaviour>? _phaseList;
    private int _phaseIndex;
    private bool _sleepersListed;

    internal PhaseLists(World world) => _world = world;

    internal void FixedUpdate() => ForEachStarted(_fixedUpdaters, FrameCallbacks.FixedUpdate);

    internal void Update() => ForEachStarted(_updaters, FrameCallbacks.Update);

    internal void LateUpdate() => ForEachStarted(_lateUpdaters, FrameCallbacks.LateUpdate);

    /// <summary>Lists a behaviour just added to its object; during a pass it joins once the pass is over.</summary>
    internal void Add(Behaviour b)
    {
        b.Listed = true;
        if (_iterating)
        {
            _addedDuringPhase.Add(b);
        }
        else
        {
            InsertSorted(b);
        }
    }

    internal void Slept(Behaviour b)
    {
        // Taken out of the lists before the next phase, all at once: a tower of rings falling asleep while it is
        // built pays one sweep, not one shift of the lists per ring.
        if (b.Listed)
        {
            _sleepersListed = true;
        }
    }

    internal void Woken(Behaviour b)
    {
        if (b.Listed)
        {
            return; // not swept out yet
        }

        b.Listed = true;
        ListFrameCallbacks(b, duringPhase: true);
    }

    /// <summary>Calls <paramref name="call"/> on every enabled behaviour, started or not, in creation order.</summary>
    internal void ForEachActive<T>(Action<Behaviour, T> call, T arg)
    {
        _iterating = true;
        try
        {
            var list = _behaviours;
            for (var i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.EnabledCalled && !b.IsDestroyed)
                {
                    call(b, arg);
                }
            }
        }
        finally
        {
            _iterating = false;
            MergeAdded();
        }
    }

    /// <summary>Drops the destroyed behaviours from every list.</summary>
    internal void SweepDestroyed()
    {
        _behaviours.RemoveAll(static b => b.IsDestroyed);
        _fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
        _updaters.RemoveAll(static b => b.IsDestroyed);
        _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
    }

    private void ForEachStarted(List<Behaviour> list, FrameCallbacks phase)
    {
        if (_sleepersListed)
        {
            DropSleepers();
        }

        _iterating = true;
        _phaseList = list;
        _phaseIndex = 0;
        try
        {
            // One guarded region for the whole pass, entered again after a fault: the pass goes on with the next.
            while (true)
            {
                try
                {
                    for (; _phaseIndex < list.Count; _phaseIndex++)
                    {
                        var b = list[_phaseIndex];
                        if (b.Started && b.EnabledCalled && !b.IsDestroyed && !b.IsSleeping)
                        {
                            b.RunFrameCallback(phase);
                        }
                    }

                    break;
                }
                catch (Exception e) when (!_world.RethrowFaults)
                {
                    list[_phaseIndex].ReportFault(phase.ToString(), e);
                    _phaseIndex++;
                }
            }
        }
        finally
        {
            _iterating = false;
            _phaseList = null;
            MergeAdded();
        }
    }

    /// <summary>Puts <paramref name="b"/> in the list of each per-frame callback its type overrides.</summary>
    private void ListFrameCallbacks(Behaviour b, bool duringPhase)
    {
        var callbacks = ComponentKind.Of(b.GetType()).Callbacks;
        if ((callbacks & FrameCallbacks.FixedUpdate) != 0)
        {
            Insert(_fixedUpdaters, b, duringPhase);
        }

        if ((callbacks & FrameCallbacks.Update) != 0)
        {
            Insert(_updaters, b, duringPhase);
        }

        if ((callbacks & FrameCallbacks.LateUpdate) != 0)
        {
            Insert(_lateUpdaters, b, duringPhase);
        }
    }

    private void Insert(List<Behaviour> list, Behaviour b, bool duringPhase)
    {
        if (duringPhase)
        {
            InsertDuringPhase(list, b);
        }
        else
        {
            InsertSorted(list, b);
        }
    }

    private void InsertDuringPhase(List<Behaviour> list, Behaviour b)
    {
        var at = InsertSorted(list, b);
        if (list == _phaseList && at <= _phaseIndex)
        {
            // Its turn in this pass is over: the one being called moved up by one.
            _phaseIndex++;
        }
    }

    private void DropSleepers()
    {
        _sleepersListed = false;
        DropSleepers(_fixedUpdaters);
        DropSleepers(_updaters);
        DropSleepers(_lateUpdaters);
    }

    private static void DropSleepers(List<Behaviour> list)
    {
        list.RemoveAll(static b =>
        {
            if (!b.IsSleeping)
            {
                return false;
            }

            b.Listed = false;
            return true;
        });
    }

    private void MergeAdded()
    {
        if (_addedDuringPhase.Count == 0)
        {
            return;
        }

        foreach (var b in _addedDuringPhase)
        {
            InsertSorted(b);
        }

        _addedDuringPhase.Clear();
    }

    private void InsertSorted(Behaviour b)
    {
        InsertSorted(_behaviours, b);
        ListFrameCallbacks(b, duringPhase: false);
    }

    /// <summary>Puts <paramref name="b"/> after every behaviour of lower or equal order; returns where.</summary>
    private static int InsertSorted(List<Behaviour> list, Behaviour b)
    {
        if (list.Count == 0 || list[^1].Order <= b.Order)
        {
            list.Add(b);
            return list.Count - 1;
        }

        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (list[mid].Order <= b.Order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        list.Insert(lo, b);
        return lo;
    }
}
