using System;

namespace Quorvane.Generators;

/// <summary>How a copy takes one field.</summary>
internal enum FieldCopy
{
    /// <summary>Assigned as it is: a value, a string, a delegate, a sealed type the copy never maps.</summary>
    Keep,

    /// <summary>A tween handle: the copy runs none of its source's tweens.</summary>
    Reset,

    /// <summary>A sequence: the copy runs none of its source's.</summary>
    Drop,

    /// <summary>An object, transform or component: the copy's own when it is in the copied tree.</summary>
    Map,

    /// <summary>An array, copied.</summary>
    Array,

    /// <summary>A list, copied.</summary>
    List,

    /// <summary>Known only by what it refers to at the time of the copy.</summary>
    Convert,
}

/// <summary>One copied field of a component type, as the generated code names it.</summary>
internal sealed class FieldModel : IEquatable<FieldModel>
{
    public FieldModel(string declaringType, string declaringFullName, string name, string type, string? elementType, bool direct, FieldCopy copy)
    {
        DeclaringType = declaringType;
        DeclaringFullName = declaringFullName;
        Name = name;
        Type = type;
        ElementType = elementType;
        Direct = direct;
        Copy = copy;
    }

    /// <summary>The declaring type as C# names it (global::...).</summary>
    public string DeclaringType { get; }

    /// <summary>The declaring type as reflection names it (Namespace.Outer+Inner).</summary>
    public string DeclaringFullName { get; }

    /// <summary>The field's name in metadata (an auto-property's backing field included).</summary>
    public string Name { get; }

    public string Type { get; }

    /// <summary>A list's element type.</summary>
    public string? ElementType { get; }

    /// <summary>The generated code can name the field; otherwise it reaches it through an unsafe accessor.</summary>
    public bool Direct { get; }

    public FieldCopy Copy { get; }

    public bool Equals(FieldModel? other) =>
        other is not null && DeclaringType == other.DeclaringType && DeclaringFullName == other.DeclaringFullName && Name == other.Name &&
        Type == other.Type && ElementType == other.ElementType && Direct == other.Direct && Copy == other.Copy;

    public override bool Equals(object? obj) => Equals(obj as FieldModel);

    public override int GetHashCode() => (DeclaringFullName.GetHashCode() * 31) + Name.GetHashCode();
}
