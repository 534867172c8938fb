namespace Quorvane.Engine.Core;

/// <summary>
/// Every destroy: now, at the end of the frame, of one component, of whole scenes' roots; and the sweep that drops
/// what was destroyed from the lists and hands recyclable trees back to their sources.
/// </summary>
internal sealed class Destroyer
{
    // Room for a whole ring with its marks, so a break never grows one in play.
    private const int SpareListSize = 256;

    private readonly World _world;
    private readonly ObjectRegistry _registry;
    private readonly PhaseLists _phases;
    private readonly CopyPool _pool;
    private readonly List<(GameObject Target, int Life)> _destroyAtFrameEnd = new();
    private readonly Stack<List<GameObject>> _spareLists = new();

    internal Destroyer(World world, ObjectRegistry registry, PhaseLists phases, CopyPool pool)
    {
        _world = world;
        _registry = registry;
        _phases = phases;
        _pool = pool;
    }

    /// <summary>Destroys at the end of this frame.</summary>
    internal void Destroy(GameObject? target)
    {
        if (target is null || !target.IsAlive || target.DestroyQueued)
        {
            return;
        }

        if (target.IsTemplate)
        {
            target.MarkDestroyed();
            return;
        }

        target.DestroyQueued = true;
        _destroyAtFrameEnd.Add((target, target.Life));
    }

    /// <summary>Destroys now: OnDisable and OnDestroy run before this returns.</summary>
    internal void DestroyImmediate(GameObject? target)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }

        // Callbacks may destroy more in turn, so each pass takes its own list from the spares.
        var all = _spareLists.Count > 0 ? _spareLists.Pop() : new List<GameObject>(SpareListSize);
        Collect(target, all);

        // Everything becomes inactive first, so no callback sees a half-destroyed tree as active.
        foreach (var go in all)
        {
            foreach (var c in go.ComponentList)
            {
                if (c is Behaviour b && b.EnabledCalled)
                {
                    b.EnabledCalled = false;
                    b.InvokeOnDisable();
                }
            }
        }

        foreach (var go in all)
        {
            foreach (var c in go.ComponentList)
            {
                if (c is Behaviour b && b.Awoken && !b.IsDestroyed)
                {
                    b.InvokeOnDestroy();
                }
            }
        }

        foreach (var go in all)
        {
            foreach (var c in go.ComponentList)
            {
                if (!c.IsDestroyed)
                {
                    c.IsDestroyed = true;
                    c.Detached(_world);
                }
            }

            go.SetActiveInHierarchyRaw(false);
            go.MarkDestroyed();
        }

        target.Transform.Parent?.Unlink(target.Transform);
        _pool.TakeBack(all);

        _registry.DestroyedSinceCompact += all.Count;
        all.Clear();
        _spareLists.Push(all);
    }

    /// <summary>Destroys one component now (not its object).</summary>
    internal void DestroyImmediate(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Behaviour b)
        {
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                b.InvokeOnDisable();
            }

            if (b.Awoken)
            {
                b.InvokeOnDestroy();
            }
        }

        component.IsDestroyed = true;
        component.Detached(_world);
        component.GameObject.RemoveComponentLink(component);
        _registry.DestroyedSinceCompact++;
    }

    /// <summary>The destroys asked for during the frame; those asked by OnDestroy run in the same pass.</summary>
    internal void RunDeferred()
    {
        // Apart from the loop, so the frame loop takes the check in.
        if (_destroyAtFrameEnd.Count > 0)
        {
            RunDeferredNow();
        }
    }

    internal void ForgetDeferred() => _destroyAtFrameEnd.Clear();

    /// <summary>Destroys every root, or every root not kept across loads.</summary>
    internal void DestroyRoots(bool keepKept)
    {
        foreach (var root in _registry.Roots(keepKept))
        {
            DestroyImmediate(root);
        }
    }

    /// <summary>Drops what was destroyed from every list; then the trees it leaves are kept for reuse.</summary>
    internal void Compact()
    {
        _registry.SweepDead();
        _phases.SweepDestroyed();
        _pool.KeepSweptTrees();
    }

    private void RunDeferredNow()
    {
        for (var i = 0; i < _destroyAtFrameEnd.Count; i++)
        {
            var (target, life) = _destroyAtFrameEnd[i];
            if (target.Life == life)
            {
                DestroyImmediate(target);
            }
        }

        _destroyAtFrameEnd.Clear();
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.Children)
        {
            Collect(child.GameObject, into);
        }
    }
}
