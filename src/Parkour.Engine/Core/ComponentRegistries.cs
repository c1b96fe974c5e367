using Parkour.Engine.Scene;

namespace Parkour.Engine.Core;

/// <summary>The live typed registries, by the type callers ask for; told of every enable and disable.</summary>
internal sealed class ComponentRegistries
{
    private readonly Dictionary<Type, ComponentRegistry> m_ByType = new();
    // For each concrete component class, the registries it belongs to; dropped when a new registry appears.
    private readonly Dictionary<Type, ComponentRegistry[]> m_ByClass = new();

    public ComponentRegistry<T> Get<T>(IReadOnlyList<Component> byCreation) where T : class
    {
        if (m_ByType.TryGetValue(typeof(T), out ComponentRegistry? found)) return (ComponentRegistry<T>)found;
        var registry = new ComponentRegistry<T>(Live(byCreation));
        m_ByType.Add(typeof(T), registry);
        m_ByClass.Clear();
        return registry;
    }

    private static IEnumerable<Component> Live(IReadOnlyList<Component> byCreation)
    {
        foreach (Component c in byCreation)
            if (c.EnabledCalled && !c.IsDestroyed) yield return c;
    }

    /// <summary>The component counts as live from now on (just before its OnEnable).</summary>
    public void Enabled(Component c)
    {
        if (m_ByType.Count == 0) return;
        foreach (ComponentRegistry r in Of(c)) r.Add(c);
    }

    /// <summary>The component is no longer live (just before its OnDisable).</summary>
    public void Disabled(Component c)
    {
        if (m_ByType.Count == 0) return;
        foreach (ComponentRegistry r in Of(c)) r.Remove(c);
    }

    private ComponentRegistry[] Of(Component c)
    {
        Type type = c.GetType();
        return m_ByClass.TryGetValue(type, out ComponentRegistry[]? list) ? list : Sort(type);
    }

    // Apart from Of, so that enabling a component of a class already sorted builds no closure.
    private ComponentRegistry[] Sort(Type type)
    {
        ComponentRegistry[] list = m_ByType.Values.Where(r => r.ItemType.IsAssignableFrom(type)).ToArray();
        m_ByClass.Add(type, list);
        return list;
    }
}
