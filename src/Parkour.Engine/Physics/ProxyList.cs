namespace Parkour.Engine.Physics;

/// <summary>
/// A subset of the world's colliders kept in the order they joined the world, so that work done over the subset
/// runs in the same order as a walk over every collider would.
/// </summary>
internal sealed class ProxyList
{
    private readonly List<ColliderProxy> m_Items = new();

    public int Count => m_Items.Count;
    public ColliderProxy this[int index] => m_Items[index];

    public void Add(ColliderProxy p)
    {
        int at = IndexOf(p.Seq);
        if (at < 0) m_Items.Insert(~at, p);
    }

    public void Remove(ColliderProxy p)
    {
        int at = IndexOf(p.Seq);
        if (at >= 0) m_Items.RemoveAt(at);
    }

    public void Clear() => m_Items.Clear();

    private int IndexOf(long seq)
    {
        int lo = 0, hi = m_Items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long s = m_Items[mid].Seq;
            if (s == seq) return mid;
            if (s < seq) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
