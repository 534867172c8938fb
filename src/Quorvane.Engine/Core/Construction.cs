namespace Quorvane.Engine.Core;

/// <summary>
/// How objects come to life: inside a build every object and component exists before any Awake runs, then Awake and
/// OnEnable run object by object in creation order; Start waits for the next frame's start pass. Also enabling and
/// disabling as objects and behaviours are switched.
/// </summary>
internal sealed class Construction
{
    private readonly World _world;
    private readonly PhaseLists _phases;
    private readonly List<GameObject> _awakeQueue = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private int _buildDepth;

    internal Construction(World world, PhaseLists phases)
    {
        _world = world;
        _phases = phases;
    }

    internal void Build(Action build)
    {
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            _buildDepth--;
        }

        AwakeIfOutermost();
    }

    // Build without a closure, for copies made every landing: Enter, the work, Leave in a finally, AwakeIfOutermost.
    internal void Enter() => _buildDepth++;

    internal void Leave() => _buildDepth--;

    internal void AwakeIfOutermost()
    {
        if (_buildDepth == 0)
        {
            AwakeQueued();
        }
    }

    internal void ComponentAdded(Component c, int indexOnObject)
    {
        var go = c.GameObject;
        c.Attached(_world);
        if (c is not Behaviour b)
        {
            return;
        }

        b.Order = (go.Id << 8) + Math.Min(indexOnObject, 255);
        _phases.Add(b);

        if (_buildDepth > 0)
        {
            if (!go.DestroyQueued && (_awakeQueue.Count == 0 || _awakeQueue[^1] != go))
            {
                _awakeQueue.Add(go);
            }
        }
        else if (go.ActiveInHierarchy)
        {
            WakeAndEnable(b);
        }
    }

    internal void ActiveChanged(GameObject go, bool active)
    {
        if (_buildDepth > 0 && active)
        {
            return; // the build's awake pass handles it
        }

        foreach (var c in go.ComponentList)
        {
            if (c is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }

            if (active)
            {
                WakeAndEnable(b);
            }
            else if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                b.InvokeOnDisable();
            }
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.Awoken || !b.GameObject.ActiveInHierarchy || b.IsDestroyed)
        {
            return;
        }

        if (b.Enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            b.InvokeOnEnable();
            QueueStart(b);
        }
        else if (!b.Enabled && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            b.InvokeOnDisable();
        }
    }

    /// <summary>Start for every enabled behaviour not yet started, also for those created while starting.</summary>
    internal void RunStarts()
    {
        // Apart from the loop, so the frame loop takes the check in.
        if (_startQueue.Count > 0)
        {
            RunStartsNow();
        }
    }

    private void RunStartsNow()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            _startBatch.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            foreach (var b in _startBatch)
            {
                if (!b.Started && b.IsActiveAndEnabled && b.EnabledCalled)
                {
                    b.Started = true;
                    b.InvokeStart();
                }
            }
        }
    }

    private void WakeAndEnable(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            b.InvokeAwake();
        }

        if (b.Enabled && !b.EnabledCalled && b.GameObject.ActiveInHierarchy && !b.IsDestroyed)
        {
            b.EnabledCalled = true;
            b.InvokeOnEnable();
            QueueStart(b);
        }
    }

    private void QueueStart(Behaviour b)
    {
        if (!b.Started)
        {
            _startQueue.Add(b);
        }
    }

    private void AwakeQueued()
    {
        // Awake may create more objects; they join the queue and wake in turn.
        for (var i = 0; i < _awakeQueue.Count; i++)
        {
            var go = _awakeQueue[i];
            if (!go.IsAlive || !go.ActiveInHierarchy)
            {
                continue;
            }

            for (var k = 0; k < go.Components.Count; k++)
            {
                if (go.Components[k] is Behaviour b && !b.IsDestroyed && go.ActiveInHierarchy)
                {
                    WakeAndEnable(b);
                }
            }
        }

        _awakeQueue.Clear();
    }
}
