using Parkour.Engine.Scene;

namespace Parkour.Engine.Core;

/// <summary>
/// Each component's way through Awake, OnEnable, Start, OnDisable and OnDestroy: batches that hold activation back
/// until a whole tree is wired, the queue of components owed a Start, and the hooks' error handling.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime m_Runtime;
    private readonly ComponentRegistries m_Registries;
    private readonly List<Component> m_PendingActivation = new();
    private readonly List<Component> m_StartQueue = new();
    private readonly List<Component> m_StartScratch = new();
    private int m_BatchDepth;

    public Lifecycle(Runtime runtime, ComponentRegistries registries)
    {
        m_Runtime = runtime;
        m_Registries = registries;
    }

    // ---- batches ----

    public IDisposable BeginBatch()
    {
        m_BatchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(Lifecycle lifecycle) : IDisposable
    {
        private bool m_Done;
        public void Dispose()
        {
            if (m_Done) return;
            m_Done = true;
            lifecycle.EndBatch();
        }
    }

    private readonly Stack<List<Component>> m_SpareComponentLists = new();

    private void EndBatch()
    {
        if (--m_BatchDepth > 0) return;
        while (m_PendingActivation.Count > 0)
        {
            Component[] pending = m_PendingActivation.ToArray();
            m_PendingActivation.Clear();
            foreach (Component c in pending) Activate(c);
        }
    }

    // ---- state changes ----

    public void Added(Component c)
    {
        if (m_BatchDepth > 0) m_PendingActivation.Add(c);
        else Activate(c);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake(), "Awake");
        }
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            MarkEnabled(c);
            Call(c, static x => x.OnEnable(), "OnEnable");
            QueueStart(c);
        }
    }

    private void MarkEnabled(Component c)
    {
        c.EnabledCalled = true;
        m_Registries.Enabled(c);
    }

    private void Disable(Component c)
    {
        c.EnabledCalled = false;
        m_Registries.Disabled(c);
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        m_StartQueue.Add(c);
    }

    public void OnEnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed) return;
        if (c.Enabled) Activate(c);
        else if (c.EnabledCalled) Disable(c);
    }

    public void OnActiveChanged(GameObject go, bool active)
    {
        // The components as they were, since their calls may add or remove some; the lists are kept for reuse
        // (an object switched on inside another's OnEnable takes a list of its own).
        List<Component> components = m_SpareComponentLists.Count > 0 ? m_SpareComponentLists.Pop() : new List<Component>();
        IReadOnlyList<Component> now = go.Components;
        for (int i = 0; i < now.Count; i++) components.Add(now[i]);
        try
        {
            foreach (Component c in components)
            {
                if (active)
                {
                    if (m_BatchDepth > 0) { if (!m_PendingActivation.Contains(c)) m_PendingActivation.Add(c); }
                    else Activate(c);
                }
                else
                {
                    if (c.EnabledCalled) Disable(c);
                    m_Runtime.Scheduler.Forget(c, delayedCallsToo: false);
                }
            }
        }
        finally
        {
            components.Clear();
            m_SpareComponentLists.Push(components);
        }
    }

    /// <summary>OnDisable and OnDestroy as owed, then the component is gone from every list.</summary>
    public void TearDown(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) Disable(c);
        if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.MarkDestroyed();
        m_Runtime.Scheduler.Forget(c, delayedCallsToo: true);
        m_Runtime.Forget(c);
        m_PendingActivation.Remove(c);
    }

    /// <summary>Runs Start for every enabled component that is owed one, including those enabled by a Start.</summary>
    public void FlushStarts()
    {
        while (m_StartQueue.Count > 0)
        {
            m_StartScratch.Clear();
            m_StartScratch.AddRange(m_StartQueue);
            m_StartQueue.Clear();
            foreach (Component c in m_StartScratch)
            {
                c.StartQueued = false;
                if (c.IsDestroyed || c.Started) continue;
                if (!c.EnabledCalled) continue; // starts when it is next enabled
                c.Started = true;
                Call(c, static x => x.Start(), "Start");
            }
        }
    }

    private void Call(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e)
        {
            m_Runtime.Log.Error($"{what} of {c} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
