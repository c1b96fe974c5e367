using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics;

/// <summary>
/// The world's colliders in two grids: the colliders of layers that do not collide with themselves (runners, which pass
/// through each other) in a grid of their own, everything else in the main one. A query walks only the grids its mask
/// reaches, so a crowd of runners bunched in a few cells is never walked by probes that leave their layer out, and
/// their moves do not touch the main grid's kept walks that the level's probes reuse.
/// </summary>
internal sealed class CrowdedBroadPhase
{
    private readonly BroadPhaseGrid m_Main = new();
    private readonly BroadPhaseGrid m_Crowd = new();
    private readonly List<ColliderProxy> m_All = new();
    private readonly List<ColliderProxy> m_Second = new();
    private int m_CrowdLayers;

    public int Count => m_All.Count;
    public IReadOnlyList<ColliderProxy> All => m_All;

    private BroadPhaseGrid GridOf(int layer) => (m_CrowdLayers & (1 << layer)) != 0 ? m_Crowd : m_Main;

    public void Add(ColliderProxy p)
    {
        m_All.Add(p);
        GridOf(p.Layer).Add(p);
    }

    public void Remove(ColliderProxy p)
    {
        if (!m_All.Remove(p)) return;
        GridOf(p.Layer).Remove(p);
    }

    public void Moved(ColliderProxy p) => GridOf(p.Layer).Moved(p);

    /// <summary>Call before the proxy's layer is switched: it moves to the other grid when the new layer lives there.</summary>
    public void Relayer(ColliderProxy p, int layer)
    {
        BroadPhaseGrid from = GridOf(p.Layer), to = GridOf(layer);
        if (from == to) return;
        from.Remove(p);
        p.Layer = layer;
        to.Add(p);
    }

    /// <summary>The layers that collide with nothing of their own kind, from the layer collision matrix.</summary>
    public void SetCrowdLayers(int layers)
    {
        if (layers == m_CrowdLayers) return;
        m_CrowdLayers = layers;
        foreach (ColliderProxy p in m_All)
        {
            m_Main.Remove(p);
            m_Crowd.Remove(p);
            GridOf(p.Layer).Add(p);
        }
    }

    /// <summary>
    /// The candidates of a box for a mask, as one or two lists that hold until the next query or grid change: the main
    /// grid's, then the crowd grid's (<paramref name="second"/> is null when the mask reaches only one grid).
    /// </summary>
    public List<ColliderProxy> Near(V3 min, V3 max, int layerMask, List<ColliderProxy> scratch, out List<ColliderProxy>? second)
    {
        second = null;
        bool main = (layerMask & ~m_CrowdLayers) != 0 && m_Main.Count > 0;
        bool crowd = (layerMask & m_CrowdLayers) != 0 && m_Crowd.Count > 0;
        if (!crowd) return m_Main.Near(min, max, scratch);
        if (!main) return m_Crowd.Near(min, max, scratch);
        List<ColliderProxy> first = m_Main.Near(min, max, scratch);
        second = m_Crowd.Near(min, max, m_Second);
        return first;
    }

    /// <summary>Every collider whose padded bounds meet the box, each once, into one list.</summary>
    public void Query(V3 min, V3 max, List<ColliderProxy> results)
    {
        List<ColliderProxy> first = Near(min, max, ~0, results, out List<ColliderProxy>? second);
        if (first != results)
        {
            results.Clear();
            results.AddRange(first);
        }
        if (second != null) results.AddRange(second);
    }
}
