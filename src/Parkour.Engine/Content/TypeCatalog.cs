using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Content;

/// <summary>A settable member of a component or record, found by the name a content file uses.</summary>
internal sealed class MemberSlot
{
    private readonly FieldInfo? m_Field;
    private readonly PropertyInfo? m_Property;

    public MemberSlot(FieldInfo field) { m_Field = field; Name = field.Name; ValueType = field.FieldType; }
    public MemberSlot(PropertyInfo property) { m_Property = property; Name = property.Name; ValueType = property.PropertyType; }

    public string Name { get; }
    public Type ValueType { get; }

    public void Set(object target, object? value)
    {
        if (m_Field != null) m_Field.SetValue(target, value);
        else m_Property!.SetValue(target, value);
    }

    public object? Get(object target) => m_Field != null ? m_Field.GetValue(target) : m_Property!.GetValue(target);
}

/// <summary>
/// Component classes by name across the engine's assembly and the ones a game names, and the members content may
/// set on a type: public fields, public settable properties, and the non-public <c>m_</c> settings fields.
/// The classes are the ones each assembly's build listed (<see cref="ContentTypeRegistry"/>), which also keeps
/// those members in a trimmed build.
/// </summary>
internal sealed class TypeCatalog
{
    private readonly Dictionary<Type, Dictionary<string, MemberSlot>> m_Members = new();
    private Dictionary<string, List<Type>>? m_ComponentsByName;

    /// <param name="componentAssemblies">The game's assemblies (tests add their own); the engine's is always in.</param>
    public TypeCatalog(IEnumerable<Assembly>? componentAssemblies)
    {
        Registry = ContentTypeRegistry.Of([typeof(Component).Assembly, .. componentAssemblies ?? []]);
    }

    public ContentTypeRegistry Registry { get; }

    /// <summary>The component class with this name (or full name), or null with the reason.</summary>
    public Type? FindComponent(string name, out string problem)
    {
        problem = "";
        Index().TryGetValue(name, out List<Type>? found);
        if (found == null || found.Count == 0)
        {
            problem = $"unknown component class '{name}'";
            return null;
        }
        if (found.Count > 1)
        {
            problem = $"component class name '{name}' is ambiguous ({string.Join(", ", found.Select(t => t.FullName))}); write the full name";
            return null;
        }
        return found[0];
    }

    private Dictionary<string, List<Type>> Index()
    {
        if (m_ComponentsByName != null) return m_ComponentsByName;
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (Type t in Registry.Components)
        {
            Add(index, t.Name, t);
            if (t.FullName != null && t.FullName != t.Name) Add(index, t.FullName.Replace('+', '.'), t);
        }
        m_ComponentsByName = index;
        return index;
    }

    private static void Add(Dictionary<string, List<Type>> index, string key, Type t)
    {
        if (!index.TryGetValue(key, out List<Type>? list)) index[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }

    public MemberSlot? FindMember(Type type, string name)
    {
        return Members(type).TryGetValue(name, out MemberSlot? slot) ? slot : null;
    }

    /// <summary>A near miss for an unknown name: same letters in another case, or with or without "m_".</summary>
    public string? Suggest(Type type, string name)
    {
        string bare = name.StartsWith("m_", StringComparison.Ordinal) ? name[2..] : name;
        foreach (string candidate in Members(type).Keys)
        {
            string cb = candidate.StartsWith("m_", StringComparison.Ordinal) ? candidate[2..] : candidate;
            if (string.Equals(cb, bare, StringComparison.OrdinalIgnoreCase)) return candidate;
        }
        return null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "content sets members only on the types its registry lists, which keeps them")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the registry keeps the base classes' settings fields too")]
    private Dictionary<string, MemberSlot> Members(Type type)
    {
        if (m_Members.TryGetValue(type, out Dictionary<string, MemberSlot>? known)) return known;
        var slots = new Dictionary<string, MemberSlot>(StringComparer.Ordinal);
        foreach (PropertyInfo p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }) continue;
            slots.TryAdd(p.Name, new MemberSlot(p));
        }
        foreach (FieldInfo f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            slots.TryAdd(f.Name, new MemberSlot(f));
        // Settings fields are private to the class that declares them, so each base class is asked in turn.
        // The component base keeps its own bookkeeping, and a private field behind a public property of the
        // same name (m_Size behind Size) is set through the property so that its setter runs.
        for (Type? t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (!f.Name.StartsWith("m_", StringComparison.Ordinal)) continue;
                if (slots.Keys.Any(k => string.Equals(k, f.Name[2..], StringComparison.OrdinalIgnoreCase))) continue;
                slots.TryAdd(f.Name, new MemberSlot(f));
            }
        }
        m_Members[type] = slots;
        return slots;
    }
}
