using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Rollway.Generators;

/// <summary>
/// For every component type declared in the assembly being compiled, writes down what the engine would
/// otherwise have to find by name while the game runs: a way to make one (for clones), the parameterless
/// methods that messages and delayed calls can name, the copy of its public fields (for clones), and which
/// of the steps it overrides. The registrations run from a module initializer, so they are in place before
/// any of the assembly's components exists.
/// </summary>
/// <remarks>
/// Each type describes only what it declares itself; the engine walks up the base types at run time, as it
/// always has, so a game type built on an engine type needs nothing of the engine's internals here.
/// </remarks>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentTypesGenerator : IIncrementalGenerator
{
    private const string ComponentName = "Rollway.Platform.Core.Component";
    private const string Core = "global::Rollway.Platform.Core.";
    private static readonly string[] Steps = ["OnFrame", "OnFixedStep", "OnPostFrame"];
    private static readonly string[] StepFlags = ["Frame", "FixedStep", "PostFrame"];

    private static readonly DiagnosticDescriptor HiddenType = new(
        "RW0001", "A component type the engine cannot name",
        "{0} is a component nested out of reach of the rest of its assembly; make it internal, so that the engine can make it and call its methods",
        "Rollway", DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor HiddenList = new(
        "RW0002", "A public component field that may hide a list",
        "The public field {0}.{1} is declared as {2}, which can hold a List<T> that a clone has to copy; declare it as the list or array it holds",
        "Rollway", DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor GenericType = new(
        "RW0003", "A generic component type",
        "{0} is a generic component type, which the engine cannot register; make a non-generic type for each use",
        "Rollway", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var types = context.SyntaxProvider
            .CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax,
                static (ctx, ct) => Describe((INamedTypeSymbol?)ctx.SemanticModel.GetDeclaredSymbol(ctx.Node, ct)))
            .Where(static m => m is not null)
            .Collect();
        var assembly = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "Assembly");
        context.RegisterSourceOutput(types.Combine(assembly), static (spc, input) => Emit(spc, input.Left!, input.Right));
    }

    private sealed class TypeModel(string name, string code, string registration, ImmutableArray<Diagnostic> diagnostics)
    {
        public string Name { get; } = name;
        public string Code { get; } = code;
        public string Registration { get; } = registration;
        public ImmutableArray<Diagnostic> Diagnostics { get; } = diagnostics;

        public override bool Equals(object? obj)
            => obj is TypeModel o && o.Name == Name && o.Code == Code && o.Registration == Registration
               && o.Diagnostics.SequenceEqual(Diagnostics);

        public override int GetHashCode() => Code.GetHashCode();
    }

    private static bool IsComponent(INamedTypeSymbol type)
    {
        for (INamedTypeSymbol? t = type; t is not null; t = t.BaseType)
        {
            if (t.ToDisplayString() == ComponentName) return true;
        }
        return false;
    }

    /// <summary>Whether code at the top of the assembly can name the type.</summary>
    private static bool Reachable(INamedTypeSymbol type)
    {
        for (INamedTypeSymbol? t = type; t is not null; t = t.ContainingType)
        {
            if (t.IsFileLocal) return false;
            switch (t.DeclaredAccessibility)
            {
                case Accessibility.Private:
                case Accessibility.Protected:
                case Accessibility.ProtectedAndInternal:
                    return false;
            }
        }
        return true;
    }

    private static TypeModel? Describe(INamedTypeSymbol? type)
    {
        if (type is null || type.TypeKind != TypeKind.Class || !IsComponent(type)) return null;
        var name = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        var location = type.Locations.FirstOrDefault();
        if (type.IsGenericType)
        {
            return new TypeModel(name, "", "", [Diagnostic.Create(GenericType, location, type.ToDisplayString())]);
        }
        if (!Reachable(type))
        {
            return new TypeModel(name, "", "", [Diagnostic.Create(HiddenType, location, type.ToDisplayString())]);
        }

        var diagnostics = ImmutableArray.CreateBuilder<Diagnostic>();
        var code = new StringBuilder();
        var id = "T_" + Sanitize(type.ToDisplayString());
        code.Append("        /// <summary>").Append(Escape(type.ToDisplayString())).AppendLine("</summary>");
        code.Append("        private static class ").AppendLine(id);
        code.AppendLine("        {");

        // A clone is made as the engine always made it: through the public parameterless constructor.
        bool creatable = !type.IsAbstract && !type.IsStatic && type.InstanceConstructors.Any(
            static c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public);
        if (creatable)
        {
            code.Append("            internal static ").Append(Core).Append("Component Create() => new ").Append(name).AppendLine("();");
            code.AppendLine();
        }

        // Receivers: the type's own parameterless instance methods that return nothing, whatever their access.
        var receivers = type.GetMembers().OfType<IMethodSymbol>()
            .Where(static m => m.MethodKind == MethodKind.Ordinary && !m.IsStatic && !m.IsAbstract && !m.IsGenericMethod
                               && m.Parameters.Length == 0 && m.ReturnsVoid)
            .OrderBy(static m => m.Name, StringComparer.Ordinal)
            .ToList();
        var accessors = new StringBuilder();
        code.Append("            internal static global::System.Action<").Append(Core).AppendLine("Component> Receiver(string name) => name switch");
        code.AppendLine("            {");
        for (int i = 0; i < receivers.Count; i++)
        {
            var m = receivers[i];
            code.Append("                \"").Append(m.Name).Append("\" => static c => ");
            if (Callable(m))
            {
                code.Append("((").Append(name).Append(")c).").Append(m.Name).AppendLine("(),");
            }
            else
            {
                // Private and protected methods are reached through an accessor the runtime binds at compile
                // time: no look-up by name while the game runs, and nothing a trimmer can lose.
                code.Append("Call").Append(i).Append("((").Append(name).AppendLine(")c),");
                accessors.AppendLine();
                accessors.Append("            [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"")
                    .Append(m.Name).AppendLine("\")]");
                accessors.Append("            private static extern void Call").Append(i).Append('(').Append(name).AppendLine(" self);");
            }
        }
        code.AppendLine("                _ => null,");
        code.AppendLine("            };");

        // The public fields a clone copies, as CloneMap re-points them.
        var fields = type.GetMembers().OfType<IFieldSymbol>()
            .Where(static f => !f.IsStatic && !f.IsConst && !f.IsReadOnly && !f.IsImplicitlyDeclared
                               && f.DeclaredAccessibility == Accessibility.Public)
            .ToList();
        if (fields.Count > 0)
        {
            code.AppendLine();
            code.Append("            internal static void CopyFields(").Append(Core).Append("Component source, ").Append(Core)
                .Append("Component target, ").Append(Core).AppendLine("CloneMap map)");
            code.AppendLine("            {");
            code.Append("                var s = (").Append(name).AppendLine(")source;");
            code.Append("                var t = (").Append(name).AppendLine(")target;");
            foreach (var f in fields)
            {
                var field = "@" + f.Name;
                switch (Classify(f.Type))
                {
                    case FieldKind.Value:
                        code.Append("                t.").Append(field).Append(" = s.").Append(field).AppendLine(";");
                        break;
                    case FieldKind.List:
                        code.Append("                t.").Append(field).Append(" = map.RemapList(s.").Append(field).AppendLine(");");
                        break;
                    case FieldKind.Reference:
                        code.Append("                t.").Append(field).Append(" = map.RemapField(s.").Append(field).AppendLine(");");
                        break;
                    default:
                        diagnostics.Add(Diagnostic.Create(HiddenList, f.Locations.FirstOrDefault(), type.Name, f.Name, f.Type.ToDisplayString()));
                        break;
                }
            }
            code.AppendLine("            }");
        }
        code.Append(accessors);
        code.AppendLine("        }");

        var steps = new List<string>();
        for (int i = 0; i < Steps.Length; i++)
        {
            var step = Steps[i];
            if (type.GetMembers(step).OfType<IMethodSymbol>().Any(static m => !m.IsStatic && m.Parameters.Length == 0))
            {
                steps.Add(Core + "ComponentSteps." + StepFlags[i]);
            }
        }

        var registration = new StringBuilder();
        registration.Append("            ").Append(Core).Append("ComponentTypes.Register(typeof(").Append(name).Append("), new ").Append(Core)
            .Append("ComponentTypeEntry(")
            .Append(creatable ? id + ".Create" : "null").Append(", ")
            .Append("new string[] { ").Append(string.Join(", ", receivers.Select(static m => "\"" + m.Name + "\""))).Append(" }, ")
            .Append(id).Append(".Receiver, ")
            .Append(fields.Count > 0 ? id + ".CopyFields" : "null").Append(", ")
            .Append(steps.Count == 0 ? Core + "ComponentSteps.None" : string.Join(" | ", steps))
            .AppendLine("));");
        return new TypeModel(name, code.ToString(), registration.ToString(), diagnostics.ToImmutable());
    }

    /// <summary>Whether code elsewhere in the assembly can call the method directly.</summary>
    private static bool Callable(IMethodSymbol m) => m.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal
        or Accessibility.ProtectedOrInternal;

    private enum FieldKind { Value, List, Reference, HiddenList }

    private static FieldKind Classify(ITypeSymbol type)
    {
        if (type.IsValueType || type.TypeKind is TypeKind.Pointer or TypeKind.FunctionPointer) return FieldKind.Value;
        if (type.SpecialType == SpecialType.System_Object || type.TypeKind == TypeKind.Dynamic) return FieldKind.HiddenList;
        if (type is INamedTypeSymbol named)
        {
            var definition = named.OriginalDefinition.ToDisplayString();
            if (definition == "System.Collections.Generic.List<T>") return FieldKind.List;
            if (named.TypeKind == TypeKind.Interface && ListInterfaces.Contains(definition)) return FieldKind.HiddenList;
        }
        return FieldKind.Reference;
    }

    private static readonly HashSet<string> ListInterfaces =
    [
        "System.Collections.IEnumerable", "System.Collections.ICollection", "System.Collections.IList",
        "System.Collections.Generic.IEnumerable<T>", "System.Collections.Generic.ICollection<T>",
        "System.Collections.Generic.IList<T>", "System.Collections.Generic.IReadOnlyCollection<T>",
        "System.Collections.Generic.IReadOnlyList<T>",
    ];

    private static void Emit(SourceProductionContext context, ImmutableArray<TypeModel> models, string assembly)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var unique = new List<TypeModel>();
        foreach (var m in models.OrderBy(static m => m.Name, StringComparer.Ordinal))
        {
            // A partial type is met once per declaration.
            if (!seen.Add(m.Name)) continue;
            unique.Add(m);
            foreach (var d in m.Diagnostics) context.ReportDiagnostic(d);
        }
        var ready = unique.Where(static m => m.Registration.Length > 0).ToList();
        if (ready.Count == 0) return;

        var text = new StringBuilder();
        text.AppendLine("// <auto-generated>Written by Rollway.Generators from the component types of this assembly.</auto-generated>");
        text.AppendLine("#nullable disable");
        text.AppendLine("#pragma warning disable CS0612, CS0618, CA2255");
        text.AppendLine();
        text.AppendLine("namespace Rollway.Generated");
        text.AppendLine("{");
        text.AppendLine("    /// <summary>The component types of this assembly, registered with the engine as the assembly loads.</summary>");
        text.AppendLine("    [global::System.CodeDom.Compiler.GeneratedCode(\"Rollway.Generators\", \"1.0\")]");
        text.Append("    internal static class ComponentTypes_").AppendLine(Sanitize(assembly));
        text.AppendLine("    {");
        text.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        text.AppendLine("        internal static void Register()");
        text.AppendLine("        {");
        foreach (var m in ready) text.Append(m.Registration);
        text.AppendLine("        }");
        foreach (var m in ready)
        {
            text.AppendLine();
            text.Append(m.Code);
        }
        text.AppendLine("    }");
        text.AppendLine("}");
        context.AddSource("ComponentTypes.g.cs", text.ToString());
    }

    private static string Sanitize(string name)
    {
        var b = new StringBuilder(name.Length);
        foreach (var c in name) b.Append(char.IsLetterOrDigit(c) ? c : '_');
        return b.ToString();
    }

    private static string Escape(string text) => text.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");
}
