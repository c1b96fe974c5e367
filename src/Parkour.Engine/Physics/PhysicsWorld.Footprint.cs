using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics;

// Footprints of query runs: every change a query could see (a collider joining, leaving, moving, changing shape,
// trigger flag or layer) counts against the layers it touches, so a run whose layers saw no change within its box
// would read the same world again. A layer switch counts once some footprint's box holds the collider, or it moves.
public sealed partial class PhysicsWorld
{
    private readonly long[] m_LayerVersions = new long[32];
    private QueryFootprint? m_Recording;
    // Colliders whose layer was switched since the switch was last counted: game code switches layers without
    // moving anything (one-way platforms, arrows), and a switch counts only where a footprint could have seen it.
    private readonly List<ColliderProxy> m_LayerSwitched = new();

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

    /// <summary>
    /// Records the queries of a block into the footprint: <c>using (physics.RecordFootprint(f)) { … }</c> ends the
    /// recording however the block is left.
    /// </summary>
    public FootprintRecording RecordFootprint(QueryFootprint footprint)
    {
        BeginFootprint(footprint);
        return new FootprintRecording(this, footprint);
    }

    /// <summary>A footprint being recorded until disposed; a struct, so a step's recordings allocate nothing.</summary>
    public readonly struct FootprintRecording(PhysicsWorld world, QueryFootprint footprint) : IDisposable
    {
        public void Dispose() => world.EndFootprint(footprint);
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
        // A switched layer counts as a change here when the collider lies within the box: only there could the run
        // have met it (had it moved since, its move would have counted the switch already).
        if (!footprint.Empty)
            for (int i = m_LayerSwitched.Count - 1; i >= 0; i--)
            {
                ColliderProxy p = m_LayerSwitched[i];
                if (p.BoundsOverlap(footprint.Min, footprint.Max)) NoteFlags(p);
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

    /// <summary>A change of the collider as queries see it: counts against its layer (and the ones it had, if it switched).</summary>
    private void Changed(ColliderProxy p)
    {
        NoteFlags(p);
        m_LayerVersions[p.Layer]++;
    }

    /// <summary>Counts a layer switch or trigger flag change not counted yet.</summary>
    private void NoteFlags(ColliderProxy p)
    {
        bool trigger = p.Collider.IsTrigger;
        if (trigger != p.SeenTrigger)
        {
            m_LayerVersions[p.Layer]++;
            p.SeenTrigger = trigger;
        }
        if (p.SwitchedLayers == 0) return;
        for (uint m = p.SwitchedLayers; m != 0; m &= m - 1) m_LayerVersions[System.Numerics.BitOperations.TrailingZeroCount(m)]++;
        p.SwitchedLayers = 0;
        m_LayerSwitched.Remove(p);
    }

    private long LayerVersion(int mask)
    {
        long sum = 0;
        for (uint m = (uint)mask; m != 0; m &= m - 1) sum += m_LayerVersions[System.Numerics.BitOperations.TrailingZeroCount(m)];
        return sum;
    }
}
