/*
 * Holds each generated ComponentKind against the same facts worked out by reflection. Concrete
 * finds the component types, ComponentTypes hands them to both theories by name, and TypeOf turns
 * a name back into its type. FieldsOf is the shared rule for which fields a copy takes: one theory
 * compares its lists with the kind's, the other fills fields with values from Marker, copies, and
 * looks at what arrived. A new component type in these assemblies is covered without any change
 * here.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quorvane.Engine.Core;
using Quorvane.Engine.Sequences;
using Quorvane.Engine.Tweening;

namespace Quorvane.Tests.Components;

/// <summary>
/// The kinds the build writes, held against what reflection finds on each concrete component type of the engine,
/// the game, the app and these tests: the fields a copy takes, how it takes each, and the frame callbacks.
/// </summary>
public sealed class ComponentKindTests
{
    private static readonly Assembly[] Assemblies =
    [
        typeof(Component).Assembly, typeof(Quorvane.Gameplay.Ball).Assembly, typeof(Quorvane.App.GameApp).Assembly, typeof(ComponentKindTests).Assembly,
    ];

    private static IEnumerable<Type> Concrete() =>
        Assemblies.SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract).OrderBy(t => t.FullName);

    /// <summary>
    /// The assembly-qualified name is needed because Type.GetType looks up a bare name only in the
    /// calling assembly and the core library.
    /// </summary>
    public static TheoryData<string> ComponentTypes() => new(Concrete().Select(t => t.AssemblyQualifiedName!));

    private static Type TypeOf(string name) => Type.GetType(name, throwOnError: true)!;

    /// <summary>What the copier did before it was generated: the type's and its bases' fields, but readonly and [NotCopied].</summary>
    private static List<FieldInfo> FieldsOf(Type type, bool copied)
    {
        var list = new List<FieldInfo>();
        // Reflection does not return a base's private fields for a derived type, so each level is
        // read by itself. The walk stops at Behaviour or Component, whose own fields are not
        // listed.
        for (var k = type; k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType!)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Comparing with the flag makes the two lists exact complements: a field is in one
                // or the other.
                if ((!f.IsInitOnly && f.GetCustomAttribute<NotCopiedAttribute>() is null) == copied)
                {
                    list.Add(f);
                }
            }
        }

        return list;
    }

    /// <summary>
    /// The theories run on whatever Concrete finds, so this guards against the interesting types
    /// silently dropping out.
    /// </summary>
    [Fact]
    public void The_types_checked_include_every_kind_of_field_the_generator_handles()
    {
        var all = Concrete().ToList();

        Assert.Contains(typeof(Quorvane.UI.UIManager), all);
        Assert.Contains(typeof(Quorvane.Engine.UI.SnapScroller), all); // a field-like event
        Assert.Contains(typeof(Quorvane.Engine.Physics.SphereCollider), all); // fields of an abstract base
        Assert.Contains(typeof(Quorvane.Engine.Rendering.MeshBatch), all); // [field: NotCopied] auto-properties
    }

    [Theory]
    [MemberData(nameof(ComponentTypes))]
    public void The_built_kind_copies_the_fields_reflection_finds_and_knows_the_callbacks(string name)
    {
        var type = TypeOf(name);
        var kind = ComponentKind.Of(type);

        // Names carry their declaring type since a base and a derived class may each have a
        // private field of the same name. Both sides are sorted because order is not compared.
        var expected = FieldsOf(type, copied: true).Select(f => $"{f.DeclaringType!.FullName}.{f.Name}").Order(StringComparer.Ordinal);
        Assert.Equal(expected, kind.CopiedFields.Order(StringComparer.Ordinal));
        Assert.Equal(FieldsOf(type, copied: false).Count == 0, kind.CopiesEveryField);
        Assert.Equal(type.GetConstructor(Type.EmptyTypes) is not null, kind.CanCreate);
        Assert.Same(type, kind.Type);

        var callbacks = FrameCallbacks.None;
        foreach (var (callback, method) in new[] { (FrameCallbacks.FixedUpdate, "FixedUpdate"), (FrameCallbacks.Update, "Update"), (FrameCallbacks.LateUpdate, "LateUpdate") })
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            // The base definition rules out a method that merely shares the name, and the
            // declaring type rules out Behaviour's own version. An override inherited from a class
            // in between still counts.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
            {
                callbacks |= callback;
            }
        }

        Assert.Equal(callbacks, kind.Callbacks);
    }

    [Theory]
    [MemberData(nameof(ComponentTypes))]
    public void A_copy_takes_each_field_as_the_rules_say_and_leaves_the_others(string name)
    {
        var type = TypeOf(name);
        // No constructor or field initialiser runs, so the copy starts with zeros and nulls and
        // whatever it holds later came from Copy.
        var source = (Component)RuntimeHelpers.GetUninitializedObject(type);
        var copy = (Component)RuntimeHelpers.GetUninitializedObject(type);
        var copied = FieldsOf(type, copied: true);
        var marked = new List<(FieldInfo Field, object Marker)>();
        // Fields that must not be copied are marked too; otherwise a wrongly copied one would be
        // an unnoticed null.
        foreach (var f in copied.Concat(FieldsOf(type, copied: false)))
        {
            if (Marker(f.FieldType) is { } marker)
            {
                f.SetValue(source, marker);
                marked.Add((f, marker));
            }
        }

        ComponentKind.Of(type).Copy(source, copy, new CopyMap());

        foreach (var (f, marker) in marked)
        {
            var got = f.GetValue(copy);
            var where = $"{f.DeclaringType!.Name}.{f.Name}";
            // Tweens and sequences are among the copied fields, yet must arrive empty, as uncopied
            // fields do.
            if (!copied.Contains(f) || f.FieldType == typeof(Tween) || f.FieldType == typeof(Tween?) || marker is Sequence)
            {
                // The null test comes first, so CreateInstance is reached only when something is
                // there to compare with a default.
                Assert.True(got is null || got.Equals(Activator.CreateInstance(f.FieldType)), $"{where} should start as nothing in a copy, holds {got}");
            }
            else if (marker is Array or IList)
            {
                // The copy needs a container of its own; of the contents only the count is
                // checked.
                Assert.NotSame(marker, got);
                Assert.Equal(((ICollection)marker).Count, ((ICollection)got!).Count);
            }
            else if (f.FieldType.IsValueType)
            {
                // GetValue boxes the value anew, so it is compared by content, not by reference.
                Assert.True(marker.Equals(got), $"{where}: {got} copied, {marker} expected");
            }
            else
            {
                Assert.True(ReferenceEquals(marker, got), $"{where} should hold the source's own reference");
            }
        }
    }

    /// <summary>A value of the type no new component holds, or null where none can be made here.</summary>
    private static object? Marker(Type t)
    {
        if (t == typeof(string))
        {
            return "marker";
        }

        if (t == typeof(bool))
        {
            return true;
        }

        if (t.IsEnum)
        {
            return Enum.ToObject(t, 1);
        }

        if (t.IsPrimitive)
        {
            return System.Convert.ChangeType(7, t);
        }

        // Must come before the value type branch, which Nullable would also enter. A boxed
        // nullable is just its boxed inner value, so the inner marker fits the field.
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            return Marker(inner);
        }

        if (t.IsValueType)
        {
            // Kept boxed because SetValue on an unboxed struct would change a temporary copy. One
            // non-default field is enough: a Vector3 gets 7 in one component and 0 in the others.
            var boxed = Activator.CreateInstance(t)!;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.FieldType != t && Marker(f.FieldType) is { } value && !f.FieldType.IsByRefLike)
                {
                    f.SetValue(boxed, value);
                    return boxed;
                }
            }

            return null;
        }

        if (t.IsArray)
        {
            // Two elements, so that an empty array in the copy is noticed.
            return Array.CreateInstance(t.GetElementType()!, 2);
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            var element = t.GetGenericArguments()[0];
            // A list of value types refuses null, so it gets a default element instead.
            list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
            return list;
        }

        if (t == typeof(GameObject))
        {
            return GameObject.CreateTemplate("marker");
        }

        if (t == typeof(Transform))
        {
            return GameObject.CreateTemplate("marker").Transform;
        }

        // Only the identity of such an object is compared, so it needs no constructor. Null makes
        // the caller skip the field.
        return t.IsAbstract || t.IsInterface || typeof(Delegate).IsAssignableFrom(t) ? null : RuntimeHelpers.GetUninitializedObject(t);
    }
}
