using Parkour.Engine.Logging;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Core;

/// <summary>
/// The components that have one per-step or per-frame hook, in execution order and, within an order, creation order.
/// A run walks the members as they were when it began; a component disabled or destroyed meanwhile is skipped.
/// </summary>
internal sealed class PhaseList
{
    private readonly List<Component> m_Members = new();
    private readonly string m_Name;
    private readonly FrameHooks m_Hook;
    private Component[] m_Snapshot = new Component[16];
    private int m_SnapshotCount;
    private bool m_Dirty;

    /// <summary>The members of one hook: FixedUpdate, Update or LateUpdate.</summary>
    public PhaseList(FrameHooks hook)
    {
        m_Name = hook.ToString();
        m_Hook = hook;
    }

    public int Count => m_Members.Count;

    public void Add(Component c)
    {
        int i = m_Members.Count;
        while (i > 0 && m_Members[i - 1].Order > c.Order) i--;
        m_Members.Insert(i, c);
        m_Dirty = true;
    }

    public void Remove(Component c)
    {
        if (m_Members.Remove(c)) m_Dirty = true;
    }

    public void Run(Logger log) => Run(log, int.MaxValue, null);

    /// <summary>Runs the members, calling <paramref name="between"/> once before the first member ordered at or after <paramref name="betweenOrder"/> (or at the end).</summary>
    public void Run(Logger log, int betweenOrder, Action? between)
    {
        if (m_Dirty) TakeSnapshot();
        bool done = between == null;
        for (int i = 0; i < m_SnapshotCount; i++)
        {
            Component c = m_Snapshot[i];
            if (!done && c.Order >= betweenOrder)
            {
                done = true;
                between!();
            }
            if (!c.Started || !c.EnabledCalled || c.IsDestroyed) continue;
            try
            {
                // One virtual call per member, not a delegate around it.
                switch (m_Hook)
                {
                    case FrameHooks.FixedUpdate: c.FixedUpdate(); break;
                    case FrameHooks.Update: c.Update(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                log.Error($"{m_Name} of {c} failed: {e.GetType().Name}: {e.Message}");
            }
        }
        if (!done) between!();
    }

    private void TakeSnapshot()
    {
        int count = m_Members.Count;
        if (m_Snapshot.Length < count) m_Snapshot = new Component[Math.Max(count, m_Snapshot.Length * 2)];
        m_Members.CopyTo(m_Snapshot);
        if (m_SnapshotCount > count) Array.Clear(m_Snapshot, count, m_SnapshotCount - count);
        m_SnapshotCount = count;
        m_Dirty = false;
    }
}
