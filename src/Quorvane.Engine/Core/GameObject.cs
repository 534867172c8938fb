using System.Numerics;

namespace Quorvane.Engine.Core;

/// <summary>
/// An object of the scene graph, or a template kept to be copied (a template has no world and runs no callbacks).
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(string name, World? world, long id)
    {
        Name = name;
        World = world;
        Id = id;
        Transform = new Transform(this);
        ActiveInHierarchy = world is not null;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    /// <summary>The world this object lives in; null for a template.</summary>
    public World? World { get; internal set; }

    public bool IsTemplate => World is null;

    /// <summary>False once destroyed; single-instance managers and callers use it as the "is it still there" test.</summary>
    public bool IsAlive { get; private set; } = true;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents; always false for a template.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Creation order within the world.</summary>
    internal long Id { get; set; }

    internal bool KeptAcrossLoads { get; set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>
    /// Copies of this object, once destroyed, lend their memory to the next copies (a splash mark made on every
    /// landing then costs nothing). Each copy is still a new object to the world and everything that asks it; only a
    /// reference kept past a copy's destruction could see it come back, so keep none, nor one to a tween of it.
    /// Copies inherit the setting. An object without children or behaviours is reused as soon as it is destroyed;
    /// a whole tree (a ring with its segments and behaviours) once the world has next swept out what was destroyed,
    /// and only when its template's shape still holds: the same children, the same components first, each one a
    /// kind whose whole state a copy sets (see <see cref="Component.ReusedInPlace"/>). Children and components added
    /// during its life are let go. A tree that does not qualify is left to the collector, and the next copy is new.
    /// </summary>
    public bool RecyclesCopies { get; set; }

    /// <summary>In the world's object list (a destroyed object stays there until the list is next compacted).</summary>
    internal bool InObjectList { get; set; }

    /// <summary>What this object was copied from, when that recycles its copies.</summary>
    internal GameObject? CopiedFrom { get; set; }

    /// <summary>Whether every component here is of a kind a copy can be made again from; unknown after a change.</summary>
    internal bool? KindsReusable { get; set; }

    /// <summary>Destroyed copies of this object waiting to be reused.</summary>
    internal Stack<GameObject>? Recycled { get; set; }

    /// <summary>Counts the lives of a reused object, so what was asked of an earlier life does not touch this one.</summary>
    internal int Life { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same list, typed so the engine's loops over it allocate no enumerator.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>Creates a template: an object outside every world, to be copied with <see cref="World.Instantiate(GameObject)"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, 0);

    /// <summary>True when <paramref name="o"/> is a live object or a component of one.</summary>
    public static bool Alive(object? o) => o switch
    {
        null => false,
        GameObject g => g.IsAlive,
        Component c => !c.IsDestroyed && c.GameObject.IsAlive,
        _ => true,
    };

    /// <summary>A new child of this object, in the same world (or a template child of a template).</summary>
    public GameObject CreateChild(string name)
    {
        var child = World is null ? CreateTemplate(name) : World.CreateObject(name);
        child.Transform.SetParent(Transform, false);
        return child;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = World?.TakeSpare<T>() ?? new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = ComponentKind.Of(type).Create();
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.GameObject = this;
        _components.Add(c);
        KindsReusable = null;
        World?.ComponentAdded(c, _components.Count - 1);
    }

    internal void RemoveComponentLink(Component c)
    {
        _components.Remove(c);
        KindsReusable = null;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }

        GetComponents(list);
        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    internal void OnParentChanged()
    {
        var parentWorld = Transform.Parent?.GameObject.World;
        if (Transform.Parent is not null && parentWorld != World)
        {
            throw new InvalidOperationException($"'{Name}' and its new parent '{Transform.Parent.GameObject.Name}' live in different worlds.");
        }

        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        if (World is null || !IsAlive)
        {
            return;
        }

        var now = _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        World.ActiveChanged(this, now);
        foreach (var child in Transform.Children)
        {
            child.GameObject.RefreshActiveInHierarchy();
        }
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    internal void SetActiveInHierarchyRaw(bool value) => ActiveInHierarchy = value;

    internal void MarkDestroyed() => IsAlive = false;

    /// <summary>
    /// A destroyed copy, or a node of a reused tree, begins a new life as a fresh copy of <paramref name="source"/>
    /// under <paramref name="parent"/> (none for the root), keeping the children its source has. Components its last
    /// life added were let go when it was kept (<see cref="LetGoOfExtras"/>).
    /// </summary>
    internal void BeginNewTreeLife(GameObject source, long id, GameObject? parent)
    {
        BeginNewLife(source, id, parent);
        Transform.BeginNewLife(source.Transform, parent?.Transform, source.Transform.ChildCount);
    }

    /// <summary>
    /// A destroyed node of a kept tree drops what its last life added beyond its source's components; those (a broken
    /// ring's bodies) serve the next AddComponent of their kind at once, whenever the tree itself is reused.
    /// </summary>
    internal void LetGoOfExtras(GameObject source)
    {
        var kept = source._components.Count;
        if (_components.Count <= kept)
        {
            return;
        }

        for (var i = kept; i < _components.Count; i++)
        {
            World?.KeepSpare(_components[i]);
        }

        _components.RemoveRange(kept, _components.Count - kept);
        KindsReusable = null;
    }

    private void BeginNewLife(GameObject source, long id, GameObject? parent)
    {
        Life++;
        Id = id;
        Name = source.Name;
        Tag = source.Tag;
        IsAlive = true;
        DestroyQueued = false;
        KeptAcrossLoads = false;
        _activeSelf = source.ActiveSelf;
        ActiveInHierarchy = source.ActiveSelf && (parent?.ActiveInHierarchy ?? true);
    }

    /// <summary>Position in the world, a shorthand for Transform.Position.</summary>
    public Vector3 Position => Transform.Position;
}
