using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Core;

/// <summary>
/// Copies of templates, and what destroyed copies leave for the next ones: whole copies and trees recycled per
/// source, copies and bodies kept ready ahead of a burst, spare components. A recycled copy is indistinguishable
/// from a new one.
/// </summary>
internal sealed class CopyPool
{
    /// <summary>Destroyed copies kept for reuse per source: more than a few seconds' worth of splash marks.</summary>
    internal const int MaxRecycled = 32;

    /// <summary>Destroyed trees kept per source: a whole level's rings of one kind, the tallest a test builds.</summary>
    internal const int MaxRecycledTrees = 2048;

    /// <summary>Room for the destroyed copies of a template at first: a level's copies of one ring template, about.</summary>
    internal const int RecycledRoom = 32;

    /// <summary>Spare components per kind, the most kept of one kind: a few levels' worth of broken rings' bodies.</summary>
    private const int MaxSpareComponents = 512;

    private readonly World _world;
    private readonly ObjectRegistry _registry;
    private readonly Dictionary<Type, Stack<Component>> _spareComponents = new();

    // Destroyed trees wait here until the next sweep: until then the per-frame lists may still hold their behaviours.
    // At its full size at once: a level load hands it every ring, and growing it would allocate in play.
    private readonly List<(GameObject Copy, GameObject Source)> _treesToRecycle = new(MaxRecycledTrees);

    internal CopyPool(World world, ObjectRegistry registry)
    {
        _world = world;
        _registry = registry;
    }

    /// <summary>A copy of the template's tree: a recycled one when there is one, otherwise a new one.</summary>
    internal GameObject Copy(GameObject template) =>
        template.Recycled is { Count: > 0 } recycled ? Reuse(recycled.Pop(), template) : ObjectCloner.Clone(template, _world);

    /// <summary>Keeps what can be reused of objects just destroyed: a whole copy at once, a tree after the next sweep.</summary>
    internal void TakeBack(List<GameObject> destroyed)
    {
        foreach (var go in destroyed)
        {
            if (go.CopiedFrom is not { IsAlive: true } source)
            {
                continue;
            }

            if (ObjectCloner.CanReuse(go, source))
            {
                Recycle(go, source);
            }
            else if (ObjectCloner.CanReuseTree(go, source))
            {
                _treesToRecycle.Add((go, source));
            }
        }
    }

    /// <summary>Once a sweep has left nothing listing them, the destroyed trees are kept for their sources.</summary>
    internal void KeepSweptTrees()
    {
        if (_treesToRecycle.Count == 0)
        {
            return;
        }

        // What they started must not go on: they may be copies again.
        _world.Physics.DropRemoved();
        _world.Tweens.ForgetDead();
        _world.Sequences.StopDestroyed();
        foreach (var (copy, source) in _treesToRecycle)
        {
            var recycled = source.Recycled!;
            if (recycled.Count < MaxRecycledTrees && source.IsAlive)
            {
                LetGoOfExtras(copy, source);
                recycled.Push(copy);
            }
        }

        _treesToRecycle.Clear();
    }

    internal void KeepCopiesReady(GameObject template, int copies)
    {
        ArgumentNullException.ThrowIfNull(template);
        copies = Math.Min(copies, MaxRecycled);
        var ready = template.Recycled?.Count ?? 0;
        if (ready >= copies)
        {
            return;
        }

        if (!template.RecyclesCopies || template.GetComponentsInChildren<Behaviour>(includeInactive: true).Count > 0)
        {
            throw new ArgumentException($"'{template.Name}' does not recycle its copies, or has behaviours to wake", nameof(template));
        }

        for (var i = ready; i < copies; i++)
        {
            _world.DestroyImmediate(ObjectCloner.Clone(template, _world));
        }
    }

    internal void KeepBodiesReady(int count)
    {
        var spares = SparesOf(typeof(Rigidbody));
        count = Math.Min(count, MaxSpareComponents);
        while (spares.Count < count)
        {
            spares.Push(new Rigidbody { IsDestroyed = true });
        }

        _world.Motion.Reserve(_world.Motion.Count + spares.Count);
    }

    /// <summary>
    /// Keeps a destroyed component that nothing lists any more (one let go by a reused tree) for the next
    /// <see cref="GameObject.AddComponent{T}"/> of its kind, when a new one's state can be given to it in full.
    /// </summary>
    internal void KeepSpare(Component c)
    {
        if (!c.IsDestroyed || !ObjectCloner.CanMakeNew(c))
        {
            return;
        }

        var spares = SparesOf(c.GetType());
        if (spares.Count < MaxSpareComponents)
        {
            spares.Push(c);
        }
    }

    /// <summary>A kept component of kind <typeparamref name="T"/> with a new one's state, or null.</summary>
    internal T? TakeSpare<T>()
        where T : Component, new()
    {
        if (_spareComponents.Count == 0 || !_spareComponents.TryGetValue(typeof(T), out var spares) || spares.Count == 0)
        {
            return null;
        }

        var c = (T)spares.Pop();
        ObjectCloner.MakeNew(c);
        return c;
    }

    private void Recycle(GameObject go, GameObject source)
    {
        // Made with the first copy (see ObjectCloner), so a copy's source always has one.
        var recycled = source.Recycled!;
        if (recycled.Count >= MaxRecycled)
        {
            return;
        }

        // A new copy has no tweens; this one's must not come back to life with it.
        _world.Tweens.Forget(go);
        recycled.Push(go);
    }

    private GameObject Reuse(GameObject go, GameObject source)
    {
        _registry.TakeOut(go);
        ObjectCloner.Refill(source, go, _world);
        return go;
    }

    private Stack<Component> SparesOf(Type type)
    {
        if (!_spareComponents.TryGetValue(type, out var spares))
        {
            spares = new Stack<Component>();
            _spareComponents[type] = spares;
        }

        return spares;
    }

    private static void LetGoOfExtras(GameObject copy, GameObject source)
    {
        copy.LetGoOfExtras(source);
        var children = source.Transform.ChildCount;
        for (var i = 0; i < children; i++)
        {
            LetGoOfExtras(copy.Transform.GetChild(i).GameObject, source.Transform.GetChild(i).GameObject);
        }
    }
}
