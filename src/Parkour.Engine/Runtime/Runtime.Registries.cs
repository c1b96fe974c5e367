namespace Parkour.Engine;

// Live typed registries: the components that are enabled right now, by the type callers ask for.
public sealed partial class Runtime
{
    private readonly Dictionary<Type, ComponentRegistry> m_Registries = new();
    // For each concrete component class, the registries it belongs to; dropped when a new registry appears.
    private readonly Dictionary<Type, ComponentRegistry[]> m_RegistriesByClass = new();

    /// <summary>
    /// Every enabled component assignable to <typeparamref name="T"/> on an active object, in creation order,
    /// kept current as components are enabled, disabled and destroyed. See <see cref="ComponentRegistry{T}"/>
    /// for what an enumeration sees when the members change under it.
    /// </summary>
    public ComponentRegistry<T> Registry<T>() where T : class
    {
        if (m_Registries.TryGetValue(typeof(T), out ComponentRegistry? found)) return (ComponentRegistry<T>)found;
        var registry = new ComponentRegistry<T>(LiveComponents());
        m_Registries.Add(typeof(T), registry);
        m_RegistriesByClass.Clear();
        return registry;
    }

    private IEnumerable<Component> LiveComponents()
    {
        foreach (Component c in m_ComponentsByCreation)
            if (c.EnabledCalled && !c.IsDestroyed) yield return c;
    }

    private ComponentRegistry[] RegistriesOf(Component c)
    {
        Type type = c.GetType();
        if (m_RegistriesByClass.TryGetValue(type, out ComponentRegistry[]? list)) return list;
        list = m_Registries.Values.Where(r => r.ItemType.IsAssignableFrom(type)).ToArray();
        m_RegistriesByClass.Add(type, list);
        return list;
    }

    // Called just before OnEnable: the component counts as live from here on.
    private void MarkEnabled(Component c)
    {
        c.EnabledCalled = true;
        if (m_Registries.Count == 0) return;
        foreach (ComponentRegistry r in RegistriesOf(c)) r.Add(c);
    }

    // Called just before OnDisable: the component is no longer live.
    private void MarkDisabled(Component c)
    {
        c.EnabledCalled = false;
        if (m_Registries.Count == 0) return;
        foreach (ComponentRegistry r in RegistriesOf(c)) r.Remove(c);
    }
}
