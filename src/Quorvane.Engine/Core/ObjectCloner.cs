using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using Quorvane.Engine.Sequences;
using Quorvane.Engine.Tweening;

namespace Quorvane.Engine.Core;

/// <summary>
/// Deep copy of an object tree with every component's fields. References into the copied tree are remapped to the
/// copy; any other reference is kept. Running state (sequences, tweens) is not copied.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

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

    private static readonly Dictionary<object, object> NoMap = new(ReferenceEqualityComparer.Instance);

    /// <summary>A destroyed component of this kind can be given the whole state of a new one (see <see cref="MakeNew"/>).</summary>
    public static bool CanMakeNew(Component c) => KindOf(c).Renewable;

    /// <summary>Gives a kept component the state a new one of its kind has: a new one's fields, its engine state reset.</summary>
    public static void MakeNew(Component c)
    {
        var prototype = Prototypes.GetOrAdd(c.GetType(), static t => (Component)Activator.CreateInstance(t)!);
        CopyFields(prototype, c, NoMap);
        c.BeginNewLife();
        c.IsDestroyed = false;
        if (c is Behaviour b)
        {
            b.SetEnabledRaw(true);
        }
    }

    private static void Renew(GameObject src, GameObject dst, GameObject? parent, World world, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        world.Renew(dst, src, parent);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var from = src.ComponentList;
        var to = dst.ComponentList;
        for (var i = 0; i < to.Count; i++)
        {
            map[from[i]] = to[i];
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
        var copied = FieldsAllCopied(t);
        var inPlace = c.ReusedInPlace || copied;
        return new Kind(copied && c is not Behaviour, inPlace, inPlace && t.GetConstructor(Type.EmptyTypes) is not null);
    }, c);

    /// <summary>Every field a copy gets is set by copying (a behaviour's own engine state is reset apart).</summary>
    private static bool FieldsAllCopied(Type type)
    {
        for (var k = type; k is not null && k != typeof(Component) && k != typeof(Behaviour); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.GetCustomAttribute<NotCopiedAttribute>() is not null)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Source, Component Copy)> Pairs = new();
        public readonly Func<object?, object?> Remap;

        public Scratch() => Remap = value => Convert(value, Map);
    }

    private static GameObject CloneTree(GameObject src, GameObject? parent, World world, Dictionary<object, object> map, List<(Component, Component)> pairs)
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

        map[src] = copy;
        map[src.Transform] = copy.Transform;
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

            var dst = (Component)Activator.CreateInstance(c.GetType())!;
            if (dst is Behaviour db && c is Behaviour sb)
            {
                db.SetEnabledRaw(sb.Enabled);
            }

            map[c] = dst;
            copy.Attach(dst);
            pairs.Add((c, dst));
        }

        foreach (var child in src.Transform.Children)
        {
            CloneTree(child.GameObject, copy, world, map, pairs);
        }

        return copy;
    }

    private static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<object, object>>> Copiers = new();
    private static readonly MethodInfo ConvertMethod = typeof(ObjectCloner).GetMethod(nameof(Convert), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map) =>
        Copiers.GetOrAdd(src.GetType(), BuildCopier)(src, dst, map);

    /// <summary>
    /// One compiled copier per type: values and strings are assigned directly, references pass through
    /// <see cref="Convert"/>. A level copies some 600 objects, so reflection per field would dominate the build.
    /// </summary>
    private static Action<object, object, Dictionary<object, object>> BuildCopier(Type type)
    {
        // Emitted straight as IL: an expression tree would load and run a whole compiler for the same few opcodes.
        var method = new DynamicMethod($"Copy{type.Name}", null, [typeof(object), typeof(object), typeof(Dictionary<object, object>)], typeof(ObjectCloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in FieldsOf(type))
        {
            if (f.FieldType == typeof(Tween) || f.FieldType == typeof(Tween?))
            {
                // A copy runs none of its source's tweens: its handle starts as no tween.
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldflda, f);
                il.Emit(OpCodes.Initobj, f.FieldType);
                continue;
            }

            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, f);
            if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, ConvertMethod);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }

            il.Emit(OpCodes.Stfld, f);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object, Dictionary<object, object>>>();
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly && f.GetCustomAttribute<NotCopiedAttribute>() is null)
                {
                    list.Add(f);
                }
            }
        }

        return list.ToArray();
    });

    private static readonly ConcurrentDictionary<Type, bool> MayHoldTreeReferences = new();

    /// <summary>
    /// Elements of this type are always kept as they are by <see cref="Convert"/> (materials, meshes, strings): a
    /// sealed type that is none of the kinds it maps or copies.
    /// </summary>
    private static bool KeptAsIs(Type t) =>
        t == typeof(string) || typeof(Delegate).IsAssignableFrom(t) ||
        (t.IsSealed && !typeof(GameObject).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t) && !typeof(Transform).IsAssignableFrom(t) &&
         !typeof(Sequence).IsAssignableFrom(t) && !t.IsArray && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)));

    private static object? Convert(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
            case ValueType:
            case Delegate:
                return value;
            case Sequence:
                return null;
            case GameObject or Component or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                return ConvertArray(array, map);
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(Convert(item, map));
                }

                return copy;
            default:
                return value;
        }
    }

    private static Array ConvertArray(Array array, Dictionary<object, object> map)
    {
        var copy = (Array)array.Clone();
        if (!MayHoldTreeReferences.GetOrAdd(array.GetType().GetElementType()!, static t => !t.IsValueType && !KeptAsIs(t)))
        {
            return copy;
        }

        if (copy is object?[] items)
        {
            // Every array of references is an object?[] underneath: no reflection per element.
            for (var i = 0; i < items.Length; i++)
            {
                items[i] = Convert(items[i], map);
            }

            return copy;
        }

        for (var i = 0; i < copy.Length; i++)
        {
            copy.SetValue(Convert(array.GetValue(i), map), i);
        }

        return copy;
    }
}
