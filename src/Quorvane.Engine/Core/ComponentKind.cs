using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Quorvane.Engine.Core;

/// <summary>
/// What the engine knows of one component type before the game runs: how to make one, how a copy takes its fields,
/// and which per-frame callbacks it overrides. The build writes one for every concrete component type (the
/// Quorvane.Generators analyzer) and registers it as its assembly loads, so nothing is looked up by reflection or
/// compiled at run time.
/// </summary>
public abstract class ComponentKind
{
    private static readonly ConcurrentDictionary<Type, ComponentKind> Kinds = new();

    protected ComponentKind(Type type, bool fixedUpdate, bool update, bool lateUpdate, bool copiesEveryField, string[] copiedFields)
    {
        Type = type;
        Callbacks = (fixedUpdate ? FrameCallbacks.FixedUpdate : FrameCallbacks.None) |
                    (update ? FrameCallbacks.Update : FrameCallbacks.None) |
                    (lateUpdate ? FrameCallbacks.LateUpdate : FrameCallbacks.None);
        CopiesEveryField = copiesEveryField;
        CopiedFields = copiedFields;
    }

    public Type Type { get; }

    /// <summary>The per-frame callbacks the type overrides; the frame visits a behaviour only for those.</summary>
    public FrameCallbacks Callbacks { get; }

    /// <summary>A copy sets every field the type and its bases declare: none is readonly or <see cref="NotCopiedAttribute"/>.</summary>
    public bool CopiesEveryField { get; }

    /// <summary>The fields a copy sets (or resets), each as "declaring type's full name.field name".</summary>
    public IReadOnlyList<string> CopiedFields { get; }

    /// <summary>The type has a parameterless constructor, so <see cref="Create"/> can make one.</summary>
    public abstract bool CanCreate { get; }

    /// <summary>A new component of this type, made with its parameterless constructor.</summary>
    public abstract Component Create();

    /// <summary>
    /// Gives <paramref name="copy"/> the fields of <paramref name="source"/>: values and strings as they are, tweens
    /// reset, references through <paramref name="map"/> (see <see cref="CopyMap.Convert"/>).
    /// </summary>
    public abstract void Copy(Component source, Component copy, CopyMap map);

    /// <summary>Adds the kind the build wrote for a type; a second one for the same type is ignored.</summary>
    public static void Register(ComponentKind kind) => Kinds.TryAdd(kind.Type, kind);

    /// <summary>The kind of <paramref name="type"/>; a type its build wrote none for is a setup fault, and throws.</summary>
    public static ComponentKind Of(Type type)
    {
        if (Kinds.TryGetValue(type, out var kind))
        {
            return kind;
        }

        // A type can be named before any code of its assembly has run, and so before that assembly registered.
        RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        return Kinds.TryGetValue(type, out kind)
            ? kind
            : throw new InvalidOperationException(
                $"No component kind was built for {type.FullName}: the project defining it must reference Quorvane.Generators as an analyzer, and the type be concrete and visible to its assembly.");
    }

    /// <summary>For a type with no parameterless constructor: what <see cref="Create"/> says.</summary>
    protected Component CannotCreate() =>
        throw new InvalidOperationException($"{Type.FullName} has no parameterless constructor, so no copy or new one can be made.");
}
