using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Emblema.Generators;

/// <summary>
/// Writes, for every component type and every class marked to be copied with its template, the code that re-points a
/// fresh copy's fields into the copied tree. Written at build time so that nothing is looked up by reflection and the
/// ahead-of-time compiler sees every field that is touched.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class TemplateCopyGenerator : IIncrementalGenerator
{
    private const string Platform = "Emblema.Platform";
    private const string MapType = "global::Emblema.Platform.TemplateMap";
    private const string OwnedInterface = "global::Emblema.Platform.ICopiedWithTemplate";

    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat;

    // Interfaces a List<T> implements: a field of one of these could hold a list the copy has no way to rebuild.
    private static readonly HashSet<string> ListInterfaces =
    [
        "System.Collections.IEnumerable", "System.Collections.ICollection", "System.Collections.IList",
        "System.Collections.Generic.IEnumerable<T>", "System.Collections.Generic.ICollection<T>",
        "System.Collections.Generic.IList<T>", "System.Collections.Generic.IReadOnlyCollection<T>",
        "System.Collections.Generic.IReadOnlyList<T>",
    ];

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var types = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax or RecordDeclarationSyntax
                    && ((TypeDeclarationSyntax)node) is { } t && (t.BaseList is not null || t.AttributeLists.Count > 0),
                static (ctx, ct) => ctx.SemanticModel.GetDeclaredSymbol((TypeDeclarationSyntax)ctx.Node, ct))
            .Where(static t => t is not null)
            .Collect();
        context.RegisterSourceOutput(types, static (spc, found) =>
        {
            var seen = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
            foreach (var type in found)
            {
                if (type is not null && seen.Add(type))
                    Write(spc, type);
            }
        });
    }

    private static void Write(SourceProductionContext spc, INamedTypeSymbol type)
    {
        bool owned = IsOwned(type);
        bool component = !owned && IsComponent(type) && !IsNamed(type, Platform, "Component");
        if (!owned && !component)
            return;

        var location = type.Locations.FirstOrDefault();
        if (owned && (type.TypeKind != TypeKind.Class || !type.IsSealed))
        {
            spc.ReportDiagnostic(Diagnostic.Create(CopyDiagnostics.NotSealed, location, type.Name));
            return;
        }

        string receiver = owned ? "copy" : "this";
        var statements = new List<string>();
        var accessors = new List<string>();
        var touched = new List<string>();
        foreach (var member in type.GetMembers())
        {
            if (member.IsStatic || member.IsImplicitlyDeclared && member is not IFieldSymbol)
                continue;
            switch (member)
            {
                case IFieldSymbol { IsConst: false, IsFixedSizeBuffer: false } field:
                    if (field.AssociatedSymbol is IEventSymbol)
                        break;
                    if (field.AssociatedSymbol is IPropertySymbol property)
                        AddBackingField(spc, type, property, field.Type, receiver, statements, accessors, touched);
                    else
                        AddField(spc, type, field, receiver, statements, touched);
                    break;
                case IEventSymbol evt when IsFieldLike(evt):
                    if (Classify(evt.Type) == CopyKind.Delegate)
                    {
                        statements.Add($"{receiver}.{Escape(evt.Name)} = map.RepointDelegate({receiver}.{Escape(evt.Name)});");
                        touched.Add(evt.Name);
                    }
                    break;
            }
        }

        if (!owned && statements.Count == 0)
            return;
        if (!IsPartialAll(type))
        {
            string what = touched.Count > 0 ? string.Join(", ", touched) : "it is copied with its template";
            spc.ReportDiagnostic(Diagnostic.Create(CopyDiagnostics.NotPartial, location, type.Name, what));
            return;
        }

        var body = new StringBuilder();
        string self = type.ToDisplayString(TypeFormat);
        if (owned)
        {
            body.AppendLine($"    object {OwnedInterface}.CopyForTemplate({MapType} map)");
            body.AppendLine("    {");
            body.AppendLine($"        var copy = ({self})MemberwiseClone();");
            body.AppendLine("        map.Remember(this, copy);");
            foreach (var s in statements)
                body.AppendLine("        " + s);
            body.AppendLine("        return copy;");
            body.AppendLine("    }");
        }
        else
        {
            // An override keeps "internal" only where the engine's internals are visible.
            bool seesInternals = FindComponent(type) is { } c && c.ContainingAssembly.GivesAccessTo(type.ContainingAssembly);
            string access = seesInternals ? "protected internal" : "protected";
            body.AppendLine($"    {access} override void RepointReferences({MapType} map)");
            body.AppendLine("    {");
            body.AppendLine("        base.RepointReferences(map);");
            foreach (var s in statements)
                body.AppendLine("        " + s);
            body.AppendLine("    }");
        }
        foreach (var a in accessors)
            body.AppendLine().Append(a);

        spc.AddSource(HintName(type), Wrap(type, owned, body.ToString()));
    }

    private static void AddField(SourceProductionContext spc, INamedTypeSymbol type, IFieldSymbol field, string receiver, List<string> statements, List<string> touched)
    {
        var kind = Classify(field.Type);
        if (kind == CopyKind.Unclear)
        {
            spc.ReportDiagnostic(Diagnostic.Create(CopyDiagnostics.UnclearField, field.Locations.FirstOrDefault(), field.Name, type.Name, field.Type.ToDisplayString()));
            return;
        }
        if (kind == CopyKind.Keep)
            return;
        string access = $"{receiver}.{Escape(field.Name)}";
        string target = field.IsReadOnly ? $"global::System.Runtime.CompilerServices.Unsafe.AsRef(in {access})" : access;
        statements.Add($"{target} = {Call(kind, field.Type, access)};");
        touched.Add(field.Name);
    }

    // An auto-property's field has no name the language can write, so it is reached the way the runtime allows.
    private static void AddBackingField(SourceProductionContext spc, INamedTypeSymbol type, IPropertySymbol property, ITypeSymbol fieldType, string receiver,
        List<string> statements, List<string> accessors, List<string> touched)
    {
        var kind = Classify(fieldType);
        if (kind == CopyKind.Unclear)
        {
            spc.ReportDiagnostic(Diagnostic.Create(CopyDiagnostics.UnclearField, property.Locations.FirstOrDefault(), property.Name, type.Name, fieldType.ToDisplayString()));
            return;
        }
        if (kind == CopyKind.Keep)
            return;
        string accessor = "FieldOf" + property.Name;
        string fieldTypeName = fieldType.ToDisplayString(TypeFormat);
        accessors.Add(
            $"    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"<{property.Name}>k__BackingField\")]\n" +
            $"    private static extern ref {fieldTypeName} {accessor}({type.ToDisplayString(TypeFormat)} owner);\n");
        statements.Add($"{accessor}({receiver}) = {Call(kind, fieldType, $"{accessor}({receiver})")};");
        touched.Add(property.Name);
    }

    private static string Call(CopyKind kind, ITypeSymbol type, string value) => kind switch
    {
        CopyKind.TreePart => $"map.Repoint({value})",
        CopyKind.Delegate => $"map.RepointDelegate({value})",
        CopyKind.Array => $"map.CopyArray({value})",
        CopyKind.List => $"map.CopyList({value})",
        CopyKind.Owned => $"map.CopyOwned({value})",
        _ => $"({type.ToDisplayString(TypeFormat)})map.RepointAny({value})",
    };

    internal static CopyKind Classify(ITypeSymbol type)
    {
        if (type.IsValueType || type is IPointerTypeSymbol or IFunctionPointerTypeSymbol)
            return CopyKind.Keep;
        if (type is IArrayTypeSymbol array)
            return array.Rank == 1 ? CopyKind.Array : CopyKind.ByValue;
        if (type is ITypeParameterSymbol)
            return CopyKind.ByValue;
        if (type.SpecialType == SpecialType.System_String)
            return CopyKind.Keep;
        if (type.SpecialType == SpecialType.System_Object)
            return CopyKind.Unclear;
        if (type.TypeKind == TypeKind.Delegate || type.SpecialType is SpecialType.System_Delegate or SpecialType.System_MulticastDelegate)
            return CopyKind.Delegate;
        if (type is not INamedTypeSymbol named)
            return CopyKind.ByValue;
        if (named.OriginalDefinition.ToDisplayString() == "System.Collections.Generic.List<T>")
            return CopyKind.List;
        if (IsComponent(named) || IsNamed(named, Platform, "SceneObject") || IsNamed(named, Platform, "LayoutRect"))
            return CopyKind.TreePart;
        if (IsOwned(named))
            return CopyKind.Owned;
        if (named.TypeKind == TypeKind.Interface)
            return ListInterfaces.Contains(named.OriginalDefinition.ToDisplayString()) ? CopyKind.Unclear : CopyKind.ByValue;
        return named.IsSealed ? CopyKind.Keep : CopyKind.ByValue;
    }

    private static bool IsNamed(INamedTypeSymbol type, string ns, string name) =>
        type.Name == name && type.ContainingType is null && type.ContainingNamespace?.ToDisplayString() == ns;

    private static INamedTypeSymbol? FindComponent(INamedTypeSymbol type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (IsNamed(t, Platform, "Component"))
                return t;
        }
        return null;
    }

    private static bool IsComponent(INamedTypeSymbol type) => FindComponent(type) is not null;

    // The marker is inherited, as the runtime reads it.
    private static bool IsOwned(INamedTypeSymbol type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var a in t.GetAttributes())
            {
                if (a.AttributeClass is { } c && IsNamed(c, Platform, "CopiedWithTemplateAttribute"))
                    return true;
            }
        }
        return false;
    }

    private static bool IsFieldLike(IEventSymbol evt) =>
        !evt.IsAbstract && evt.DeclaringSyntaxReferences.Any(r => r.GetSyntax() is VariableDeclaratorSyntax);

    private static bool IsPartialAll(INamedTypeSymbol type)
    {
        for (var t = type; t is not null; t = t.ContainingType)
        {
            bool partial = t.DeclaringSyntaxReferences.Any(r =>
                r.GetSyntax() is TypeDeclarationSyntax d && d.Modifiers.Any(m => m.IsKind(SyntaxKind.PartialKeyword)));
            if (!partial)
                return false;
        }
        return true;
    }

    private static string Escape(string name) => SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None ? "@" + name : name;

    private static string HintName(INamedTypeSymbol type)
    {
        var name = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat.WithGlobalNamespaceStyle(SymbolDisplayGlobalNamespaceStyle.Omitted));
        var safe = new StringBuilder();
        foreach (char ch in name)
            safe.Append(char.IsLetterOrDigit(ch) || ch == '.' ? ch : '_');
        return safe + ".TemplateCopy.g.cs";
    }

    private static string Wrap(INamedTypeSymbol type, bool owned, string body)
    {
        var chain = new List<INamedTypeSymbol>();
        for (var t = type; t is not null; t = t.ContainingType)
            chain.Insert(0, t);
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable disable");
        var ns = type.ContainingNamespace;
        bool hasNamespace = ns is { IsGlobalNamespace: false };
        if (hasNamespace)
            sb.AppendLine($"namespace {ns!.ToDisplayString()}").AppendLine("{");
        for (int i = 0; i < chain.Count; i++)
        {
            var t = chain[i];
            string keyword = t.IsRecord ? "record" : t.TypeKind == TypeKind.Struct ? "struct" : "class";
            string generics = t.TypeParameters.Length > 0 ? "<" + string.Join(", ", t.TypeParameters.Select(p => p.Name)) + ">" : "";
            string bases = owned && i == chain.Count - 1 ? " : " + OwnedInterface : "";
            sb.AppendLine($"partial {keyword} {t.Name}{generics}{bases}").AppendLine("{");
        }
        sb.Append(body);
        for (int i = 0; i < chain.Count; i++)
            sb.AppendLine("}");
        if (hasNamespace)
            sb.AppendLine("}");
        return sb.ToString();
    }
}
