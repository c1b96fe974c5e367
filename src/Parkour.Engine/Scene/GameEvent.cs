namespace Parkour.Engine.Scene;

/// <summary>
/// An event that content can wire: a button's onClick, a trigger's onEnter. Listeners are called in
/// the order they were added; content wiring adds its listeners once, when the file is loaded.
/// </summary>
public sealed class GameEvent
{
    private readonly List<Action> m_Listeners = new();
    // The listeners as they were at the last change, never written afterwards: a call under way keeps its own
    // list while listeners come and go, and calling allocates nothing (a jump is heard by dust and sound each time).
    private Action[]? m_Snapshot;

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener)
    {
        m_Listeners.Add(listener);
        m_Snapshot = null;
    }

    /// <summary>Removes the last added copy of the listener, if it is there.</summary>
    public void RemoveListener(Action listener)
    {
        int i = m_Listeners.LastIndexOf(listener);
        if (i < 0) return;
        m_Listeners.RemoveAt(i);
        m_Snapshot = null;
    }

    public void RemoveAllListeners()
    {
        m_Listeners.Clear();
        m_Snapshot = null;
    }

    /// <summary>Calls every listener. A listener added or removed while this runs takes effect next time.</summary>
    public void Invoke()
    {
        if (m_Listeners.Count == 0) return;
        if (m_Listeners.Count == 1) { m_Listeners[0](); return; }
        Action[] snapshot = m_Snapshot ??= m_Listeners.ToArray();
        foreach (Action a in snapshot) a();
    }
}

/// <summary>A wireable event carrying one value (a toggle's new state, a slider's value).</summary>
public sealed class GameEvent<T>
{
    private readonly List<Action<T>> m_Listeners = new();
    private Action<T>[]? m_Snapshot;

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action<T> listener)
    {
        m_Listeners.Add(listener);
        m_Snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = m_Listeners.LastIndexOf(listener);
        if (i < 0) return;
        m_Listeners.RemoveAt(i);
        m_Snapshot = null;
    }

    public void RemoveAllListeners()
    {
        m_Listeners.Clear();
        m_Snapshot = null;
    }

    public void Invoke(T value)
    {
        if (m_Listeners.Count == 0) return;
        if (m_Listeners.Count == 1) { m_Listeners[0](value); return; }
        Action<T>[] snapshot = m_Snapshot ??= m_Listeners.ToArray();
        foreach (Action<T> a in snapshot) a(value);
    }
}
