namespace Quorvane.Engine.Core;

/// <summary>
/// Every object of the world in creation order, the ids that keep that order, and the lookups over them. Destroyed
/// objects stay listed until the next sweep; every lookup skips them.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly List<GameObject> _objects = new();
    private long _nextId = 1;

    internal IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Objects and components destroyed since the last sweep.</summary>
    internal int DestroyedSinceCompact { get; set; }

    /// <summary>
    /// Every list skips what was destroyed, so a few leftovers wait: a splash mark gone does not sweep a tall
    /// tower's thousands of objects.
    /// </summary>
    internal bool NeedsCompacting => DestroyedSinceCompact > 64 + (_objects.Count >> 4);

    internal GameObject Create(string name, World world)
    {
        var go = new GameObject(name, world, _nextId++);
        go.InObjectList = true;
        _objects.Add(go);
        return go;
    }

    /// <summary>One object of a reused tree joins the world again, as <see cref="Create"/> would add it.</summary>
    internal void Renew(GameObject go, GameObject source, GameObject? parent)
    {
        go.BeginNewTreeLife(source, _nextId++, parent);
        go.InObjectList = true;
        _objects.Add(go);
    }

    /// <summary>
    /// A recycled copy leaves the list at once, to join it again at the end: creation order is the list's order. A
    /// recent copy sits near the end, so the search is short. A reused tree was swept out of it before it was kept.
    /// </summary>
    internal void TakeOut(GameObject go)
    {
        if (go.InObjectList && _objects.LastIndexOf(go) is var at and >= 0)
        {
            _objects.RemoveAt(at);
            DestroyedSinceCompact--;
        }
    }

    /// <summary>Drops the destroyed objects from the list.</summary>
    internal void SweepDead()
    {
        _objects.RemoveAll(static g =>
        {
            if (g.IsAlive)
            {
                return false;
            }

            g.InObjectList = false;
            return true;
        });
        DestroyedSinceCompact = 0;
    }

    /// <summary>The live roots, kept ones left out when <paramref name="keepKept"/>.</summary>
    internal List<GameObject> Roots(bool keepKept)
    {
        var roots = new List<GameObject>();
        foreach (var go in _objects)
        {
            if (go.IsAlive && go.Transform.Parent is null && !(keepKept && go.KeptAcrossLoads))
            {
                roots.Add(go);
            }
        }

        return roots;
    }

    /// <summary>The first active live object with this tag, in creation order.</summary>
    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
        {
            if (go.IsAlive && go.ActiveInHierarchy && go.Tag == tag)
            {
                return go;
            }
        }

        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsAlive && (includeInactive || go.ActiveInHierarchy))
            {
                var c = go.GetComponent<T>();
                if (c is not null && (includeInactive || c is not Behaviour b || b.Enabled))
                {
                    return c;
                }
            }
        }

        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.IsAlive && (includeInactive || go.ActiveInHierarchy))
            {
                foreach (var c in go.ComponentList)
                {
                    if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled))
                    {
                        list.Add(t);
                    }
                }
            }
        }

        return list;
    }

    internal GameObject? Find(string name)
    {
        foreach (var go in _objects)
        {
            if (go.IsAlive && go.ActiveInHierarchy && go.Name == name)
            {
                return go;
            }
        }

        return null;
    }
}
