using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Quorvane.Generators;

/// <summary>
/// Writes, for every concrete component type of the compilation, the engine's <c>ComponentKind</c>: a constructor
/// call, a field-by-field copy and the per-frame callbacks it overrides, registered by a module initializer. The
/// fields copied are those of the type and its bases up to <c>Behaviour</c> or <c>Component</c>: instance fields
/// (auto-properties' and events' backing fields too) neither readonly nor marked <c>[NotCopied]</c>. Fields the
/// generated code cannot name are reached through unsafe accessors; a base from another assembly is copied by the
/// public copier that assembly's build wrote for it.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentKindGenerator : IIncrementalGenerator
{
    private const string ComponentName = "Quorvane.Engine.Core.Component";
    private const string BehaviourName = "Quorvane.Engine.Core.Behaviour";
    private const string NotCopiedName = "Quorvane.Engine.Core.NotCopiedAttribute";
    private const string TweenName = "Quorvane.Engine.Tweening.Tween";
    private const string SequenceName = "Quorvane.Engine.Sequences.Sequence";
    private const string GameObjectName = "Quorvane.Engine.Core.GameObject";
    private const string TransformName = "Quorvane.Engine.Core.Transform";

    private static readonly DiagnosticDescriptor NoCopier = new(
        "QVG001", "A component type gets no copier", "{0}", "Quorvane.Generators", DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly string[] FrameCallbackNames = ["FixedUpdate", "Update", "LateUpdate"];

    // Types that may hold a List<T> the copy would have to make without knowing T.
    private static readonly string[] ListHolders =
    [
        "System.Collections.IEnumerable", "System.Collections.ICollection", "System.Collections.IList",
        "System.Collections.Generic.IEnumerable`1", "System.Collections.Generic.ICollection`1", "System.Collections.Generic.IList`1",
        "System.Collections.Generic.IReadOnlyCollection`1", "System.Collections.Generic.IReadOnlyList`1", "System.Collections.Generic.List`1",
    ];

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var components = context.SyntaxProvider
            .CreateSyntaxProvider(static (node, _) => node is ClassDeclarationSyntax, static (ctx, ct) => Describe(ctx, ct))
            .Where(static m => m is not null)
            .Collect();
        var assembly = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "Assembly");
        context.RegisterSourceOutput(components.Combine(assembly), static (spc, input) => Emit(spc, input.Left!, input.Right));
    }

    private static ComponentModel? Describe(GeneratorSyntaxContext ctx, CancellationToken ct)
    {
        var declaration = (ClassDeclarationSyntax)ctx.Node;
        if (ctx.SemanticModel.GetDeclaredSymbol(declaration, ct) is not INamedTypeSymbol type ||
            type.DeclaringSyntaxReferences[0].GetSyntax(ct) != declaration)
        {
            return null; // one model per type, from its first part
        }

        var compilation = ctx.SemanticModel.Compilation;
        var component = compilation.GetTypeByMetadataName(ComponentName);
        var behaviour = compilation.GetTypeByMetadataName(BehaviourName);
        if (component is null || behaviour is null || Same(type, component) || Same(type, behaviour) || !DerivesFrom(type, component))
        {
            return null;
        }

        var exported = !type.IsSealed && IsPublic(type);
        if (type.IsAbstract && !exported)
        {
            return null; // its concrete types copy its fields themselves
        }

        var problems = ImmutableArray.CreateBuilder<ProblemModel>();
        var location = declaration.Identifier.GetLocation();
        void Problem(string message, Location? at = null)
        {
            var l = at is { IsInSource: true } ? at : location;
            problems.Add(new ProblemModel(message, l.SourceTree?.FilePath ?? "", l.SourceSpan, l.GetLineSpan().Span));
        }

        var assembly = compilation.Assembly;
        for (var t = type; t is not null; t = t.ContainingType)
        {
            if (t.IsGenericType)
            {
                Problem($"'{type.Name}' is generic or nested in a generic type: the build writes copiers for plain component types only");
            }
        }

        if (!compilation.IsSymbolAccessibleWithin(type, assembly))
        {
            Problem($"'{type.Name}' must be visible to its assembly (internal, not private) for its copier to name it");
        }

        var fields = ImmutableArray.CreateBuilder<FieldModel>();
        var copiesEveryField = true;
        string? baseHelper = null;
        for (var k = type; k is not null && !Same(k, component) && !Same(k, behaviour); k = k.BaseType)
        {
            if (!SymbolEqualityComparer.Default.Equals(k.ContainingAssembly, assembly))
            {
                var helperClass = $"{k.ContainingAssembly.Name}.Generated.ComponentFields";
                var helper = compilation.GetTypeByMetadataName(helperClass);
                if (helper is null || helper.GetMembers("Copy" + Id(k)).IsEmpty)
                {
                    Problem($"'{type.Name}' derives from '{k.Name}' of {k.ContainingAssembly.Name}, whose build wrote no copier of its fields: that project must reference Quorvane.Generators");
                }

                baseHelper = $"global::{helperClass}.{{0}}{Id(k)}";
                break;
            }

            var named = new HashSet<string>();
            foreach (var member in k.GetMembers())
            {
                if (member is not IFieldSymbol { IsStatic: false, IsConst: false } f)
                {
                    continue;
                }

                named.Add(f.Name);
                if (f.IsReadOnly || f.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == NotCopiedName))
                {
                    copiesEveryField = false;
                    continue;
                }

                var model = Field(compilation, k, f.Name, f.Type, !f.IsImplicitlyDeclared && f.CanBeReferencedByName && compilation.IsSymbolAccessibleWithin(f, assembly), Problem, f.Locations.FirstOrDefault());
                if (model is not null)
                {
                    fields.Add(model);
                }
            }

            // A field-like event's backing field, where the compiler lists only the event.
            foreach (var member in k.GetMembers())
            {
                if (member is IEventSymbol { IsStatic: false, IsAbstract: false, AddMethod.IsImplicitlyDeclared: true } e && !named.Contains(e.Name))
                {
                    var model = Field(compilation, k, e.Name, e.Type, direct: false, Problem, e.Locations.FirstOrDefault());
                    if (model is not null)
                    {
                        fields.Add(model);
                    }
                }
            }
        }

        var callbacks = new bool[FrameCallbackNames.Length];
        for (var k = type; k is not null && !Same(k, behaviour) && !Same(k, component); k = k.BaseType)
        {
            for (var i = 0; i < FrameCallbackNames.Length; i++)
            {
                callbacks[i] |= k.GetMembers(FrameCallbackNames[i]).Any(m => m is IMethodSymbol { IsStatic: false, IsOverride: true, Parameters.Length: 0 });
            }
        }

        var canCreate = !type.IsAbstract && type.InstanceConstructors.Any(c => c.Parameters.IsEmpty && compilation.IsSymbolAccessibleWithin(c, assembly));
        return new ComponentModel(
            type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), FullName(type), Id(type), type.IsAbstract, exported, canCreate,
            callbacks[0], callbacks[1], callbacks[2], copiesEveryField,
            new EquatableArray<FieldModel>(fields.ToImmutable()), baseHelper, new EquatableArray<ProblemModel>(problems.ToImmutable()));
    }

    private static FieldModel? Field(Compilation compilation, INamedTypeSymbol declaring, string name, ITypeSymbol type, bool direct, System.Action<string, Location?> problem, Location? at)
    {
        if (type is IPointerTypeSymbol or IFunctionPointerTypeSymbol || type.IsRefLikeType)
        {
            problem($"'{declaring.Name}.{name}' is a pointer or ref struct, which a copy cannot take; mark it [NotCopied]", at);
            return null;
        }

        if (!compilation.IsSymbolAccessibleWithin(type, compilation.Assembly))
        {
            problem($"the type of '{declaring.Name}.{name}' must be visible to its assembly (internal, not private) for the copier to name it, or the field be [NotCopied]", at);
            return null;
        }

        var copy = HowCopied(compilation, type, out var element);
        if (copy == FieldCopy.Convert && IsListHolder(type) || element is not null && IsListHolder(element))
        {
            problem($"'{declaring.Name}.{name}' could hold a list whose copy would need code made at run time: type it as the List<T> or array itself, or mark it [NotCopied]", at);
            return null;
        }

        return new FieldModel(
            declaring.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), FullName(declaring), name,
            type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), element?.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), direct, copy);
    }

    private static FieldCopy HowCopied(Compilation compilation, ITypeSymbol type, out ITypeSymbol? element)
    {
        element = null;
        var tween = compilation.GetTypeByMetadataName(TweenName);
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable && Same(nullable.TypeArguments[0], tween) || Same(type, tween))
        {
            return FieldCopy.Reset;
        }

        if (type.IsValueType || type.SpecialType == SpecialType.System_String || type.TypeKind == TypeKind.Delegate ||
            type.SpecialType is SpecialType.System_Delegate or SpecialType.System_MulticastDelegate)
        {
            return FieldCopy.Keep;
        }

        if (type is IArrayTypeSymbol array)
        {
            element = array.ElementType;
            return FieldCopy.Array;
        }

        if (Same(type, compilation.GetTypeByMetadataName(SequenceName)))
        {
            return FieldCopy.Drop;
        }

        if (Same(type, compilation.GetTypeByMetadataName(GameObjectName)) || DerivesFrom(type, compilation.GetTypeByMetadataName(TransformName)) ||
            DerivesFrom(type, compilation.GetTypeByMetadataName(ComponentName)))
        {
            return FieldCopy.Map;
        }

        if (type is INamedTypeSymbol { IsGenericType: true } generic && generic.OriginalDefinition.ToDisplayString() == "System.Collections.Generic.List<T>")
        {
            element = generic.TypeArguments[0];
            return FieldCopy.List;
        }

        // A sealed class none of the above: what a copy holds is what the source holds.
        return type is { TypeKind: TypeKind.Class, IsSealed: true } ? FieldCopy.Keep : FieldCopy.Convert;
    }

    private static bool IsListHolder(ITypeSymbol type)
    {
        if (type.SpecialType == SpecialType.System_Object)
        {
            return true;
        }

        if (type is not INamedTypeSymbol named)
        {
            return false;
        }

        var definition = named.OriginalDefinition;
        var name = (definition.ContainingNamespace.IsGlobalNamespace ? "" : definition.ContainingNamespace.ToDisplayString() + ".") + definition.MetadataName;
        return ListHolders.Contains(name);
    }

    private static void Emit(SourceProductionContext spc, ImmutableArray<ComponentModel?> components, string assemblyName)
    {
        var models = new List<ComponentModel>();
        foreach (var m in components)
        {
            if (m is null)
            {
                continue;
            }

            if (m.Problems.Length > 0)
            {
                foreach (var p in m.Problems)
                {
                    spc.ReportDiagnostic(Diagnostic.Create(NoCopier, p.Location, p.Message));
                }

                continue;
            }

            models.Add(m);
        }

        if (models.Count == 0)
        {
            return;
        }

        models.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        const string Core = "global::Quorvane.Engine.Core";
        var ns = assemblyName + ".Generated";
        var exported = models.Any(m => m.Exported);
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable");
        sb.AppendLine($"namespace {ns}");
        sb.AppendLine("{");
        sb.AppendLine("    /// <summary>The fields' copiers of this assembly's component types, written by the build.</summary>");
        sb.AppendLine("    [global::System.ComponentModel.EditorBrowsable(global::System.ComponentModel.EditorBrowsableState.Never)]");
        sb.AppendLine($"    {(exported ? "public" : "internal")} static class ComponentFields");
        sb.AppendLine("    {");
        var accessors = new StringBuilder();
        var accessorCount = 0;
        foreach (var m in models)
        {
            var access = m.Exported ? "public" : "internal";
            string Helper(string member) => string.Format(m.BaseHelper!, member);
            var names = string.Join(", ", m.Fields.Select(f => Literal(f.DeclaringFullName + "." + f.Name)));
            var every = m.CopiesEveryField ? "true" : "false";
            if (m.BaseHelper is not null)
            {
                every = m.CopiesEveryField ? Helper("Every") : "false";
                sb.AppendLine($"        {access} static readonly string[] Names{m.Id} = global::System.Linq.Enumerable.ToArray(global::System.Linq.Enumerable.Concat(new string[] {{ {names} }}, {Helper("Names")}));");
            }
            else
            {
                sb.AppendLine($"        {access} static readonly string[] Names{m.Id} = new string[] {{ {names} }};");
            }

            sb.AppendLine($"        {access} const bool Every{m.Id} = {every};");
            sb.AppendLine($"        {access} static void Copy{m.Id}({m.TypeName} s, {m.TypeName} d, {Core}.CopyMap m)");
            sb.AppendLine("        {");
            foreach (var f in m.Fields)
            {
                string src, dst;
                if (f.Direct)
                {
                    src = f.DeclaringType == m.TypeName ? $"s.{f.Name}" : $"(({f.DeclaringType})s).{f.Name}";
                    dst = f.DeclaringType == m.TypeName ? $"d.{f.Name}" : $"(({f.DeclaringType})d).{f.Name}";
                }
                else
                {
                    var accessor = $"F{accessorCount++}";
                    accessors.AppendLine($"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = {Literal(f.Name)})]");
                    accessors.AppendLine($"        private static extern ref {f.Type} {accessor}({f.DeclaringType} o);");
                    src = $"{accessor}(s)";
                    dst = $"{accessor}(d)";
                }

                var value = f.Copy switch
                {
                    FieldCopy.Keep => src,
                    FieldCopy.Reset => "default",
                    FieldCopy.Drop => "null",
                    FieldCopy.Map => $"m.Mapped({src})",
                    FieldCopy.Array => $"m.CopyArray({src})",
                    FieldCopy.List => $"m.CopyList({src})",
                    _ => $"({f.Type})m.Convert({src})",
                };
                sb.AppendLine($"            {dst} = {value};");
            }

            if (m.BaseHelper is not null)
            {
                sb.AppendLine($"            {Helper("Copy")}(s, d, m);");
            }

            sb.AppendLine("        }");
            sb.AppendLine();
        }

        sb.Append(accessors);
        sb.AppendLine("    }");
        sb.AppendLine();
        foreach (var m in models.Where(m => !m.IsAbstract))
        {
            sb.AppendLine($"    file sealed class Kind{m.Id} : {Core}.ComponentKind");
            sb.AppendLine("    {");
            sb.AppendLine($"        public Kind{m.Id}() : base(typeof({m.TypeName}), {Bool(m.FixedUpdate)}, {Bool(m.Update)}, {Bool(m.LateUpdate)}, ComponentFields.Every{m.Id}, ComponentFields.Names{m.Id}) {{ }}");
            sb.AppendLine($"        public override bool CanCreate => {Bool(m.CanCreate)};");
            sb.AppendLine($"        public override {Core}.Component Create() => {(m.CanCreate ? $"new {m.TypeName}()" : "CannotCreate()")};");
            sb.AppendLine($"        public override void Copy({Core}.Component source, {Core}.Component copy, {Core}.CopyMap map) => ComponentFields.Copy{m.Id}(({m.TypeName})source, ({m.TypeName})copy, map);");
            sb.AppendLine("    }");
            sb.AppendLine();
        }

        sb.AppendLine("    internal static class ComponentKindRegistration");
        sb.AppendLine("    {");
        sb.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        sb.AppendLine("        internal static void Register()");
        sb.AppendLine("        {");
        foreach (var m in models.Where(m => !m.IsAbstract))
        {
            sb.AppendLine($"            {Core}.ComponentKind.Register(new Kind{m.Id}());");
        }

        sb.AppendLine("        }");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        spc.AddSource("ComponentKinds.g.cs", sb.ToString());
    }

    private static string Bool(bool b) => b ? "true" : "false";

    private static string Literal(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    private static bool Same(ITypeSymbol? a, ITypeSymbol? b) => SymbolEqualityComparer.Default.Equals(a, b);

    private static bool DerivesFrom(ITypeSymbol type, ITypeSymbol? ancestor)
    {
        for (var k = type; k is not null; k = k.BaseType)
        {
            if (Same(k, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsPublic(INamedTypeSymbol type)
    {
        for (var t = type; t is not null; t = t.ContainingType)
        {
            if (t.DeclaredAccessibility != Accessibility.Public)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The name reflection gives the type: Namespace.Outer+Inner.</summary>
    private static string FullName(INamedTypeSymbol type) =>
        type.ContainingType is { } outer ? FullName(outer) + "+" + type.MetadataName
        : type.ContainingNamespace.IsGlobalNamespace ? type.MetadataName
        : type.ContainingNamespace.ToDisplayString() + "." + type.MetadataName;

    private static string Id(INamedTypeSymbol type)
    {
        var name = FullName(type);
        var sb = new StringBuilder(name.Length + 1).Append('_');
        foreach (var c in name)
        {
            sb.Append(char.IsLetterOrDigit(c) ? c : '_');
        }

        return sb.ToString();
    }
}
