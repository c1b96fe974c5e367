namespace Parkour.Engine;

/// <summary>
/// An event that content can wire: a button's onClick, a trigger's onEnter. Listeners are called in
/// the order they were added; content wiring adds its listeners once, when the file is loaded.
/// </summary>
public sealed class GameEvent
{
    private readonly List<Action> m_Listeners = new();

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener) => m_Listeners.Add(listener);

    /// <summary>Removes the last added copy of the listener, if it is there.</summary>
    public void RemoveListener(Action listener)
    {
        int i = m_Listeners.LastIndexOf(listener);
        if (i >= 0) m_Listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => m_Listeners.Clear();

    /// <summary>Calls every listener. A listener added or removed while this runs takes effect next time.</summary>
    public void Invoke()
    {
        if (m_Listeners.Count == 0) return;
        if (m_Listeners.Count == 1) { m_Listeners[0](); return; }
        Action[] snapshot = m_Listeners.ToArray();
        foreach (Action a in snapshot) a();
    }
}

/// <summary>A wireable event carrying one value (a toggle's new state, a slider's value).</summary>
public sealed class GameEvent<T>
{
    private readonly List<Action<T>> m_Listeners = new();

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action<T> listener) => m_Listeners.Add(listener);

    public void RemoveListener(Action<T> listener)
    {
        int i = m_Listeners.LastIndexOf(listener);
        if (i >= 0) m_Listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke(T value)
    {
        if (m_Listeners.Count == 0) return;
        if (m_Listeners.Count == 1) { m_Listeners[0](value); return; }
        Action<T>[] snapshot = m_Listeners.ToArray();
        foreach (Action<T> a in snapshot) a(value);
    }
}
