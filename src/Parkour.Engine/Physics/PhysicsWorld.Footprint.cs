using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using V3 = System.Numerics.Vector3;

namespace Parkour.Engine;

// Footprints of query runs: every change a query could see (a collider joining, leaving, moving, changing shape,
// trigger flag or layer) counts against the layers it touches, so a run whose layers saw no change within its box
// would read the same world again.
public sealed partial class PhysicsWorld
{
    private readonly long[] m_LayerVersions = new long[32];
    private QueryFootprint? m_Recording;

    /// <summary>
    /// Starts recording the queries that follow into the footprint. One recording at a time: one begun inside another
    /// records nothing and never holds, and the outer one goes on recording.
    /// </summary>
    public void BeginFootprint(QueryFootprint footprint)
    {
        footprint.Clear();
        if (m_Recording == null) m_Recording = footprint;
        else footprint.Unbounded = true;
    }

    /// <summary>Ends the recording; the footprint holds from now until something it covers changes.</summary>
    public void EndFootprint(QueryFootprint footprint)
    {
        if (m_Recording == footprint) m_Recording = null;
        footprint.Version = LayerVersion(footprint.Mask);
        footprint.Recorded = true;
    }

    /// <summary>Whether every query of the recorded run would read the same world now.</summary>
    public bool Holds(QueryFootprint footprint)
    {
        if (!footprint.Recorded || footprint.Unbounded || m_Recording != null) return false;
        SyncPoses();
        if (!footprint.Empty)
        {
            // A layer or trigger flag is read live by the queries, and changing either tells the world nothing:
            // compare them for every collider the run could have met.
            foreach (ColliderProxy p in CollectionsMarshal.AsSpan(m_Grid.Near(footprint.Min, footprint.Max, m_Candidates))) NoteFlags(p);
        }
        return LayerVersion(footprint.Mask) == footprint.Version;
    }

    private void Record(V3 min, V3 max, int layerMask)
    {
        QueryFootprint? f = m_Recording;
        if (f == null) return;
        if (m_Grid.Count == 0 || !Finite(min) || !Finite(max)) f.Unbounded = true;
        else f.Extend(min, max, layerMask);
    }

    private void RecordUnbounded()
    {
        if (m_Recording != null) m_Recording.Unbounded = true;
    }

    /// <summary>A change of the collider as queries see it: counts against its layer (and the one it had, if it changed).</summary>
    private void Changed(ColliderProxy p)
    {
        NoteFlags(p);
        m_LayerVersions[p.SeenLayer]++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void NoteFlags(ColliderProxy p)
    {
        Collider c = p.Collider;
        int layer = c.GameObject.Layer;
        bool trigger = c.IsTrigger;
        if (layer == p.SeenLayer && trigger == p.SeenTrigger) return;
        m_LayerVersions[p.SeenLayer]++;
        m_LayerVersions[layer]++;
        p.SeenLayer = layer;
        p.SeenTrigger = trigger;
    }

    private long LayerVersion(int mask)
    {
        long sum = 0;
        for (uint m = (uint)mask; m != 0; m &= m - 1) sum += m_LayerVersions[System.Numerics.BitOperations.TrailingZeroCount(m)];
        return sum;
    }
}
