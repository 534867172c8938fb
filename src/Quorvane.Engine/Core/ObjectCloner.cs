using System.Collections.Concurrent;

namespace Quorvane.Engine.Core;

/// <summary>
/// Deep copy of an object tree with every component's fields. References into the copied tree are remapped to the
/// copy; any other reference is kept. Running state (sequences, tweens) is not copied.
/// </summary>
internal static class ObjectCloner
{
    // The maps of earlier copies, kept for the next: a splash mark copied on every landing then costs no map.
    [ThreadStatic]
    private static Stack<Scratch>? _spare;

    public static GameObject Clone(GameObject source, World world)
    {
        var spare = _spare ??= new Stack<Scratch>();
        var scratch = spare.Count > 0 ? spare.Pop() : new Scratch();
        try
        {
            var map = scratch.Map;
            var root = CloneTree(source, null, world, map, scratch.Pairs);
            foreach (var (src, dst) in scratch.Pairs)
            {
                CopyFields(src, dst, map);
                dst.AfterCopy(src, scratch.Remap);
            }

            return root;
        }
        finally
        {
            scratch.Map.Clear();
            scratch.Pairs.Clear();
            spare.Push(scratch);
        }
    }

    /// <summary>
    /// Gives a destroyed copy of <paramref name="source"/>, one <see cref="CanReuse"/> or <see cref="CanReuseTree"/>
    /// allowed, the state a new copy would have: each object joins the world again in the order a copy's would,
    /// its components attached again in order, then each one given the source's fields.
    /// </summary>
    public static void Refill(GameObject source, GameObject copy, World world)
    {
        var spare = _spare ??= new Stack<Scratch>();
        var scratch = spare.Count > 0 ? spare.Pop() : new Scratch();
        try
        {
            Renew(source, copy, null, world, scratch.Map, scratch.Pairs);
            foreach (var (src, dst) in scratch.Pairs)
            {
                CopyFields(src, dst, scratch.Map);
                dst.AfterCopy(src, scratch.Remap);
            }
        }
        finally
        {
            scratch.Map.Clear();
            scratch.Pairs.Clear();
            spare.Push(scratch);
        }
    }

    /// <summary>Children a copy has room for beyond its template's, the first size a list grows to anyway.</summary>
    private const int CopyChildRoom = 4;

    private static readonly ConcurrentDictionary<Type, Component> Prototypes = new();

    /// <summary>A destroyed component of this kind can be given the whole state of a new one (see <see cref="MakeNew"/>).</summary>
    public static bool CanMakeNew(Component c) => KindOf(c).Renewable;

    /// <summary>Gives a kept component the state a new one of its kind has: a new one's fields, its engine state reset.</summary>
    public static void MakeNew(Component c)
    {
        var prototype = Prototypes.GetOrAdd(c.GetType(), static t => ComponentKind.Of(t).Create());
        CopyFields(prototype, c, CopyMap.Empty);
        c.BeginNewLife();
        c.IsDestroyed = false;
        if (c is Behaviour b)
        {
            b.SetEnabledRaw(true);
        }
    }

    private static void Renew(GameObject src, GameObject dst, GameObject? parent, World world, CopyMap map, List<(Component, Component)> pairs)
    {
        world.Renew(dst, src, parent);
        map.Add(src, dst);
        map.Add(src.Transform, dst.Transform);
        var from = src.ComponentList;
        var to = dst.ComponentList;
        for (var i = 0; i < to.Count; i++)
        {
            map.Add(from[i], to[i]);
        }

        for (var i = 0; i < to.Count; i++)
        {
            var c = to[i];
            c.IsDestroyed = false;
            c.BeginNewLife();
            if (c is Behaviour b)
            {
                b.SetEnabledRaw(((Behaviour)from[i]).Enabled);
            }

            world.ComponentAdded(c, i);
            pairs.Add((from[i], c));
        }

        var children = src.Transform.ChildCount;
        for (var i = 0; i < children; i++)
        {
            Renew(src.Transform.GetChild(i).GameObject, dst.Transform.GetChild(i).GameObject, dst, world, map, pairs);
        }
    }

    /// <summary>
    /// A destroyed copy can be made a new copy of <paramref name="source"/> in place: no children, the same components
    /// as the source, none a behaviour, and every field of each one copied (so nothing of its last life remains).
    /// </summary>
    public static bool CanReuse(GameObject copy, GameObject source)
    {
        if (copy.Transform.ChildCount != 0 || source.Transform.ChildCount != 0)
        {
            return false;
        }

        var from = source.ComponentList;
        var to = copy.ComponentList;
        if (from.Count != to.Count)
        {
            return false;
        }

        for (var i = 0; i < to.Count; i++)
        {
            var type = to[i].GetType();
            if (from[i].IsDestroyed || from[i].GetType() != type || !KindOf(from[i]).FullyCopied)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A destroyed copy tree can be made a new copy of <paramref name="source"/> in place, once nothing lists it: each
    /// of its objects still has its source's children first and its source's components first, in order, each of a
    /// kind whose state a copy fully sets, and none below the root is a recycled copy of its own.
    /// </summary>
    public static bool CanReuseTree(GameObject copy, GameObject source) => SameShape(copy, source, root: true);

    private static bool SameShape(GameObject copy, GameObject source, bool root)
    {
        if (!root && copy.CopiedFrom is not null)
        {
            return false;
        }

        var from = source.ComponentList;
        var to = copy.ComponentList;
        if (to.Count < from.Count)
        {
            return false;
        }

        if (!(source.KindsReusable ??= KindsReusable(from)))
        {
            return false;
        }

        for (var i = 0; i < from.Count; i++)
        {
            if (to[i].GetType() != from[i].GetType())
            {
                return false;
            }
        }

        var children = source.Transform.ChildCount;
        if (copy.Transform.ChildCount < children)
        {
            return false;
        }

        for (var i = 0; i < children; i++)
        {
            var child = copy.Transform.GetChild(i);
            if (child.GameObject.IsAlive || child.Parent != copy.Transform || !SameShape(child.GameObject, source.Transform.GetChild(i).GameObject, root: false))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every component of a source object is live and of a kind a copy can be made again in place from.</summary>
    private static bool KindsReusable(List<Component> components)
    {
        foreach (var c in components)
        {
            if (c.IsDestroyed || !KindOf(c).InPlace)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// What reuse a kind of component allows, found once per kind. <c>FullyCopied</c>: a copy's fields set its whole
    /// state and it is no behaviour (reused the moment it is destroyed). <c>InPlace</c>: a destroyed one can be made a
    /// new copy once nothing lists it. <c>Renewable</c>: besides, a new one can be made to copy its state from.
    /// </summary>
    private readonly record struct Kind(bool FullyCopied, bool InPlace, bool Renewable);

    private static readonly ConcurrentDictionary<Type, Kind> Kinds = new();

    private static Kind KindOf(Component c) => Kinds.GetOrAdd(c.GetType(), static (t, c) =>
    {
        var kind = ComponentKind.Of(t);
        var copied = kind.CopiesEveryField;
        var inPlace = c.ReusedInPlace || copied;
        return new Kind(copied && c is not Behaviour, inPlace, inPlace && kind.CanCreate);
    }, c);

    private sealed class Scratch
    {
        public readonly CopyMap Map = new();
        public readonly List<(Component Source, Component Copy)> Pairs = new();
        public readonly Func<object?, object?> Remap;

        public Scratch() => Remap = Map.Convert;
    }

    private static GameObject CloneTree(GameObject src, GameObject? parent, World world, CopyMap map, List<(Component, Component)> pairs)
    {
        var copy = world.CreateObject(src.Name);
        copy.Tag = src.Tag;
        if (src.RecyclesCopies)
        {
            copy.RecyclesCopies = true;
            copy.CopiedFrom = src;

            // Made with the first copy, which a level build makes, so the first one put away in play grows nothing.
            src.Recycled ??= new Stack<GameObject>(World.RecycledRoom);
        }

        map.Add(src, copy);
        map.Add(src.Transform, copy.Transform);
        if (parent is not null)
        {
            copy.Transform.SetParentRaw(parent.Transform);
        }

        // A copy's children list is made at its full size at once, and a leaf's with room for a few: the marks a
        // ring's segment takes in play then grow nothing.
        copy.Transform.ReserveChildren(Math.Max(src.Transform.ChildCount, CopyChildRoom));

        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        copy.SetActiveSelfRaw(src.ActiveSelf);
        copy.SetActiveInHierarchyRaw(src.ActiveSelf && (parent?.ActiveInHierarchy ?? true));

        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var dst = ComponentKind.Of(c.GetType()).Create();
            if (dst is Behaviour db && c is Behaviour sb)
            {
                db.SetEnabledRaw(sb.Enabled);
            }

            map.Add(c, dst);
            copy.Attach(dst);
            pairs.Add((c, dst));
        }

        foreach (var child in src.Transform.Children)
        {
            CloneTree(child.GameObject, copy, world, map, pairs);
        }

        return copy;
    }

    private static void CopyFields(Component src, Component dst, CopyMap map) => ComponentKind.Of(src.GetType()).Copy(src, dst, map);
}
