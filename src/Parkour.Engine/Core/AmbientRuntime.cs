namespace Parkour.Engine.Core;

// The runtime a thread or async flow is driving, for the few game-wide handles that are reached without one.
public sealed partial class Runtime
{
    private static readonly AsyncLocal<Runtime?> s_Current = new();

    /// <summary>
    /// The runtime last driven on this thread or async flow: it becomes current when it runs a frame, loads a scene
    /// or gets a component, and stays so until another runtime is driven there. Two games on two flows (tests in
    /// parallel) each see their own.
    /// </summary>
    public static Runtime? Current => s_Current.Value;

    /// <summary>One object per type for this runtime, such as the game's controller.</summary>
    public RuntimeSingletons Singletons { get; } = new();

    internal void MakeCurrent()
    {
        // Setting the value costs a context copy, so only a change of runtime pays it.
        if (s_Current.Value != this) s_Current.Value = this;
    }
}

/// <summary>One registered object per type, owned by a runtime.</summary>
public sealed class RuntimeSingletons
{
    private readonly Dictionary<Type, object> m_ByType = new();

    public T? Get<T>() where T : class => m_ByType.TryGetValue(typeof(T), out object? o) ? (T)o : null;

    public void Set<T>(T value) where T : class => m_ByType[typeof(T)] = value;

    /// <summary>Drops the registration only if it is still this object.</summary>
    public void Clear<T>(T value) where T : class
    {
        if (m_ByType.TryGetValue(typeof(T), out object? o) && ReferenceEquals(o, value)) m_ByType.Remove(typeof(T));
    }
}
