using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics;

// Footprints of query runs: every change a query could see (a collider joining, leaving, moving, changing shape,
// trigger flag or layer) is logged against the layers it touches with the box it touched, so a run whose layers saw no
// change within its box would read the same world again: a platform sliding at the far end of the level leaves the
// runner's probes standing. A layer switch counts once some footprint's box holds the collider, or it moves.
public sealed partial class PhysicsWorld
{
    // The last changes of each layer, newest last, in a ring; a footprint older than a layer's oldest kept change
    // cannot tell where the lost ones fell, so it no longer holds once its layers have seen that many.
    private const int ChangeLogRoom = 64;
    private readonly LayerChange[]?[] m_Changes = new LayerChange[32][];
    private readonly long[] m_ChangeTotals = new long[32];
    private long m_ChangeSeq;

    private struct LayerChange
    {
        public long Seq;
        public V3 Min, Max;
    }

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
        footprint.Version = m_ChangeSeq;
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
        for (uint m = (uint)footprint.Mask; m != 0; m &= m - 1)
            if (ChangedWithin(System.Numerics.BitOperations.TrailingZeroCount(m), footprint)) return false;
        return true;
    }

    private bool ChangedWithin(int layer, QueryFootprint footprint)
    {
        LayerChange[]? log = m_Changes[layer];
        if (log == null) return false;
        long total = m_ChangeTotals[layer];
        for (long i = total - 1; i >= 0; i--)
        {
            if (i < total - ChangeLogRoom) return true; // lost past the ring: it may have fallen anywhere
            ref LayerChange c = ref log[i % ChangeLogRoom];
            if (c.Seq <= footprint.Version) return false;
            if (c.Min.X <= footprint.Max.X && c.Max.X >= footprint.Min.X && c.Min.Y <= footprint.Max.Y && c.Max.Y >= footprint.Min.Y
                && c.Min.Z <= footprint.Max.Z && c.Max.Z >= footprint.Min.Z) return true;
        }
        return false;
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
    private void Changed(ColliderProxy p) => Changed(p, p.Min, p.Max);

    /// <summary>A change of the collider that touched the box (where it was and where it is now, for a move).</summary>
    private void Changed(ColliderProxy p, V3 min, V3 max)
    {
        NoteFlags(p);
        Log(p.Layer, min, max);
    }

    private void Log(int layer, V3 min, V3 max)
    {
        // A box that cannot be compared (not-a-number, no shape yet) covers everything.
        if (!(Finite(min) && Finite(max) && min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z))
        {
            min = new V3(float.NegativeInfinity);
            max = new V3(float.PositiveInfinity);
        }
        LayerChange[] log = m_Changes[layer] ??= new LayerChange[ChangeLogRoom];
        ref LayerChange c = ref log[m_ChangeTotals[layer]++ % ChangeLogRoom];
        c.Seq = ++m_ChangeSeq;
        c.Min = min;
        c.Max = max;
    }

    /// <summary>Counts a layer switch or trigger flag change not counted yet.</summary>
    private void NoteFlags(ColliderProxy p)
    {
        bool trigger = p.Collider.IsTrigger;
        if (trigger != p.SeenTrigger)
        {
            Log(p.Layer, p.Min, p.Max);
            p.SeenTrigger = trigger;
        }
        if (p.SwitchedLayers == 0) return;
        for (uint m = p.SwitchedLayers; m != 0; m &= m - 1) Log(System.Numerics.BitOperations.TrailingZeroCount(m), p.Min, p.Max);
        p.SwitchedLayers = 0;
        m_LayerSwitched.Remove(p);
    }
}
