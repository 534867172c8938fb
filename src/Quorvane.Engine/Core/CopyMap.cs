using System.Collections;
using System.Collections.Concurrent;
using Quorvane.Engine.Sequences;

namespace Quorvane.Engine.Core;

/// <summary>
/// The objects of a tree being copied, each to its copy. A copied field that refers into the tree refers to the copy;
/// any other reference is kept, except that arrays and lists are copied and sequences are not carried over.
/// </summary>
public sealed class CopyMap
{
    private static readonly ConcurrentDictionary<Type, bool> MayReferToTree = new();

    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    /// <summary>A map of nothing: every reference is kept.</summary>
    internal static readonly CopyMap Empty = new();

    internal void Add(object source, object copy) => _map[source] = copy;

    internal void Clear() => _map.Clear();

    /// <summary>The copy of an object, transform or component of the tree, else the reference itself.</summary>
    public T? Mapped<T>(T? value)
        where T : class =>
        value is not null && _map.TryGetValue(value, out var mapped) ? (T)mapped : value;

    /// <summary>A list's copy, each element converted; a list of a type derived from List is kept as it is.</summary>
    public List<T>? CopyList<T>(List<T>? list)
    {
        if (list is null || list.GetType() != typeof(List<T>))
        {
            return list;
        }

        var copy = new List<T>(list.Count);
        foreach (var item in list)
        {
            copy.Add(item is null or ValueType or string ? item : (T)Convert(item)!);
        }

        return copy;
    }

    /// <summary>An array's copy, its elements converted when they can refer into the tree.</summary>
    public T[]? CopyArray<T>(T[]? array) => array is null ? null : (T[])ConvertArray(array);

    /// <summary>
    /// A reference as a copy holds it, by what it refers to now: tree objects mapped, arrays and lists copied, a
    /// sequence dropped, anything else kept.
    /// </summary>
    public object? Convert(object? value)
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
                return _map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                return ConvertArray(array);
            case IList when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                // Making a list of an element type known only now needs code made at run time. The build types
                // every copied list field as a List, so a list only gets here held where its type was not known.
                throw new NotSupportedException(
                    $"A {value.GetType()} held behind a field, array or list of another type cannot be copied; type the field as the list itself.");
            default:
                return value;
        }
    }

    private Array ConvertArray(Array array)
    {
        var copy = (Array)array.Clone();
        if (!MayReferToTree.GetOrAdd(array.GetType().GetElementType()!, ElementsMayReferToTree))
        {
            return copy;
        }

        if (copy is object?[] items)
        {
            // Every array of references is an object?[] underneath: no reflection per element.
            for (var i = 0; i < items.Length; i++)
            {
                items[i] = Convert(items[i]);
            }

            return copy;
        }

        for (var i = 0; i < copy.Length; i++)
        {
            copy.SetValue(Convert(array.GetValue(i)), i);
        }

        return copy;
    }

    /// <summary>
    /// Elements of this type can refer into a tree: not values, nor a sealed type that is none of the kinds
    /// <see cref="Convert"/> maps or copies (materials, meshes, strings).
    /// </summary>
    private static bool ElementsMayReferToTree(Type t) =>
        !t.IsValueType && t != typeof(string) && !typeof(Delegate).IsAssignableFrom(t) &&
        !(t.IsSealed && !typeof(GameObject).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t) && !typeof(Transform).IsAssignableFrom(t) &&
          !typeof(Sequence).IsAssignableFrom(t) && !t.IsArray && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)));
}
