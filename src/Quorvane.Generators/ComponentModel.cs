using System;

namespace Quorvane.Generators;

/// <summary>What the build knows of one component type declared in the compilation.</summary>
internal sealed class ComponentModel : IEquatable<ComponentModel>
{
    public ComponentModel(
        string typeName, string fullName, string id, bool isAbstract, bool exported, bool canCreate,
        bool fixedUpdate, bool update, bool lateUpdate, bool copiesEveryField,
        EquatableArray<FieldModel> fields, string? baseHelper, EquatableArray<ProblemModel> problems)
    {
        TypeName = typeName;
        FullName = fullName;
        Id = id;
        IsAbstract = isAbstract;
        Exported = exported;
        CanCreate = canCreate;
        FixedUpdate = fixedUpdate;
        Update = update;
        LateUpdate = lateUpdate;
        CopiesEveryField = copiesEveryField;
        Fields = fields;
        BaseHelper = baseHelper;
        Problems = problems;
    }

    /// <summary>The type as C# names it (global::...).</summary>
    public string TypeName { get; }

    /// <summary>The type as reflection names it.</summary>
    public string FullName { get; }

    /// <summary>The type's name made an identifier, for the generated members.</summary>
    public string Id { get; }

    public bool IsAbstract { get; }

    /// <summary>Other assemblies may derive from it: its fields' copier is public.</summary>
    public bool Exported { get; }

    public bool CanCreate { get; }

    public bool FixedUpdate { get; }

    public bool Update { get; }

    public bool LateUpdate { get; }

    /// <summary>No field of the type or its bases in this assembly is readonly or not copied.</summary>
    public bool CopiesEveryField { get; }

    /// <summary>The copied fields of the type and its bases declared in this assembly, the type's own first.</summary>
    public EquatableArray<FieldModel> Fields { get; }

    /// <summary>The public copier of the first base declared in another assembly ("Class.Member" stem), if any.</summary>
    public string? BaseHelper { get; }

    public EquatableArray<ProblemModel> Problems { get; }

    public bool Equals(ComponentModel? other) =>
        other is not null && TypeName == other.TypeName && FullName == other.FullName && IsAbstract == other.IsAbstract &&
        Exported == other.Exported && CanCreate == other.CanCreate && FixedUpdate == other.FixedUpdate && Update == other.Update &&
        LateUpdate == other.LateUpdate && CopiesEveryField == other.CopiesEveryField && Fields.Equals(other.Fields) &&
        BaseHelper == other.BaseHelper && Problems.Equals(other.Problems);

    public override bool Equals(object? obj) => Equals(obj as ComponentModel);

    public override int GetHashCode() => FullName.GetHashCode();
}
