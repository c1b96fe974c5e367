using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Parkour.ContentTypes;

/// <summary>
/// Writes one class per assembly that registers every component class a content file can name and every value type
/// its settable members can hold (records, lists, arrays, typed events), the way the loader reads them.
/// </summary>
[Generator]
public sealed class ContentTypesGenerator : IIncrementalGenerator
{
    private const string ComponentName = "Parkour.Engine.Scene.Component";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        IncrementalValueProvider<string?> source = context.CompilationProvider.Select((c, _) => Generate(c));
        context.RegisterSourceOutput(source, (spc, text) =>
        {
            if (text != null) spc.AddSource("ContentTypes.g.cs", text);
        });
    }

    private static string? Generate(Compilation compilation)
    {
        INamedTypeSymbol? component = compilation.GetTypeByMetadataName(ComponentName);
        if (component == null) return null;
        var walk = new TypeWalk(compilation, component);
        foreach (INamedTypeSymbol t in AllTypes(compilation.Assembly.GlobalNamespace))
            if (!t.IsAbstract && !t.IsGenericType && t.TypeKind == TypeKind.Class && walk.DerivesFromComponent(t)
                && walk.Accessible(t) && HasPublicEmptyConstructor(t))
                walk.AddComponent(t);
        return walk.Write(compilation.AssemblyName ?? "Assembly");
    }

    private static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (INamespaceSymbol inner in ns.GetNamespaceMembers())
            foreach (INamedTypeSymbol t in AllTypes(inner)) yield return t;
        foreach (INamedTypeSymbol t in ns.GetTypeMembers())
            foreach (INamedTypeSymbol n in WithNested(t)) yield return n;
    }

    private static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol t)
    {
        yield return t;
        foreach (INamedTypeSymbol n in t.GetTypeMembers())
            foreach (INamedTypeSymbol nn in WithNested(n)) yield return nn;
    }

    internal static bool HasPublicEmptyConstructor(INamedTypeSymbol t)
        => t.TypeKind == TypeKind.Struct
           || t.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public);

    private sealed class TypeWalk
    {
        private static readonly SymbolDisplayFormat s_Format = SymbolDisplayFormat.FullyQualifiedFormat;
        private static readonly HashSet<string> s_Leaves = new()
        {
            "Parkour.Engine.Numerics.Vec2", "Parkour.Engine.Numerics.Vec3", "Parkour.Engine.Numerics.Quat", "Parkour.Engine.Numerics.Color",
            "Parkour.Engine.Numerics.Curve", "Parkour.Engine.Animation.AnimationClip", "Parkour.Engine.Audio.AudioClip", "Parkour.Engine.Numerics.Gradient",
            "Parkour.Engine.Scene.GameObject", "Parkour.Engine.Scene.Transform", "Parkour.Engine.Content.IObjectTemplate",
        };

        private readonly Compilation m_Compilation;
        private readonly INamedTypeSymbol m_Component;
        private readonly SortedSet<string> m_Components = new(System.StringComparer.Ordinal);
        private readonly SortedSet<string> m_Lines = new(System.StringComparer.Ordinal);
        private readonly HashSet<ITypeSymbol> m_Seen = new(SymbolEqualityComparer.Default);

        public TypeWalk(Compilation compilation, INamedTypeSymbol component)
        {
            m_Compilation = compilation;
            m_Component = component;
        }

        public bool DerivesFromComponent(ITypeSymbol t)
        {
            for (ITypeSymbol? b = t.BaseType; b != null; b = b.BaseType)
                if (SymbolEqualityComparer.Default.Equals(b, m_Component)) return true;
            return false;
        }

        public bool Accessible(ITypeSymbol t) => m_Compilation.IsSymbolAccessibleWithin(t, m_Compilation.Assembly);

        public void AddComponent(INamedTypeSymbol t)
        {
            m_Components.Add($"r.Component<{t.ToDisplayString(s_Format)}>();");
            Members(t);
            // a listener's constant argument is read like a member of the parameter's type
            foreach (ISymbol m in AllPublicInstance(t))
                if (m is IMethodSymbol { MethodKind: MethodKind.Ordinary, IsGenericMethod: false, Parameters.Length: 1 } method)
                    Value(method.Parameters[0].Type);
        }

        /// <summary>The members content may set: public fields and settable properties, and each class's own m_ fields.</summary>
        private void Members(INamedTypeSymbol type)
        {
            foreach (ISymbol m in AllPublicInstance(type))
            {
                if (m is IFieldSymbol f) Value(f.Type);
                else if (m is IPropertySymbol p && !p.IsIndexer && p.SetMethod is { DeclaredAccessibility: Accessibility.Public })
                    Value(p.Type);
            }
            for (INamedTypeSymbol? t = type; t != null && !SymbolEqualityComparer.Default.Equals(t, m_Component)
                 && t.SpecialType != SpecialType.System_Object && t.SpecialType != SpecialType.System_ValueType; t = t.BaseType)
            {
                if (!SymbolEqualityComparer.Default.Equals(t, type) && Accessible(t) && !t.IsGenericType)
                    m_Lines.Add($"r.Keep<{t.ToDisplayString(s_Format)}>();");
                foreach (IFieldSymbol f in t.GetMembers().OfType<IFieldSymbol>())
                    if (!f.IsStatic && f.DeclaredAccessibility != Accessibility.Public && f.Name.StartsWith("m_"))
                        Value(f.Type);
            }
        }

        private static IEnumerable<ISymbol> AllPublicInstance(INamedTypeSymbol type)
        {
            for (INamedTypeSymbol? t = type; t != null; t = t.BaseType)
                foreach (ISymbol m in t.GetMembers())
                    if (!m.IsStatic && m.DeclaredAccessibility == Accessibility.Public) yield return m;
        }

        private void Value(ITypeSymbol type)
        {
            if (!m_Seen.Add(type)) return;
            if (type is IArrayTypeSymbol array)
            {
                if (array.Rank == 1 && Accessible(array.ElementType))
                {
                    m_Lines.Add($"r.Array<{array.ElementType.ToDisplayString(s_Format)}>();");
                    Value(array.ElementType);
                }
                return;
            }
            if (type is not INamedTypeSymbol named || type.TypeKind == TypeKind.Enum || type.TypeKind == TypeKind.Interface
                || type.SpecialType != SpecialType.None || type.TypeKind == TypeKind.TypeParameter) return;
            string full = named.ConstructedFrom.ToDisplayString();
            if (s_Leaves.Contains(full) || DerivesFromComponent(named)) return;
            if (named.IsGenericType && named.TypeArguments.Length == 1)
            {
                ITypeSymbol arg = named.TypeArguments[0];
                if (!Accessible(arg)) return;
                string argName = arg.ToDisplayString(s_Format);
                switch (full)
                {
                    case "System.Nullable<T>": Value(arg); return;
                    case "System.Collections.Generic.List<T>": m_Lines.Add($"r.List<{argName}>();"); Value(arg); return;
                    case "Parkour.Engine.Scene.GameEvent<T>": m_Lines.Add($"r.Event<{argName}>();"); return;
                }
                return;
            }
            if (named.IsGenericType || named.IsAbstract || !Accessible(named) || !HasPublicEmptyConstructor(named)) return;
            string ns = named.ContainingNamespace?.ToDisplayString() ?? "";
            if (ns == "System" || ns.StartsWith("System.") || ns.StartsWith("Microsoft.")) return;
            m_Lines.Add($"r.Record<{named.ToDisplayString(s_Format)}>();");
            Members(named);
        }

        public string Write(string assemblyName)
        {
            string cls = "ContentTypesOf_" + new string(assemblyName.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
            var sb = new StringBuilder();
            sb.AppendLine("// <auto-generated/>");
            sb.AppendLine($"[assembly: global::Parkour.Engine.Content.ContentTypesAttribute(typeof(global::Parkour.Generated.{cls}))]");
            sb.AppendLine("namespace Parkour.Generated");
            sb.AppendLine("{");
            sb.AppendLine($"    internal sealed class {cls} : global::Parkour.Engine.Content.IContentTypes");
            sb.AppendLine("    {");
            sb.AppendLine("        public void Register(global::Parkour.Engine.Content.ContentTypeRegistry r)");
            sb.AppendLine("        {");
            foreach (string line in m_Components.Concat(m_Lines)) sb.Append("            ").AppendLine(line);
            sb.AppendLine("        }");
            sb.AppendLine("    }");
            sb.AppendLine("}");
            return sb.ToString();
        }
    }
}
