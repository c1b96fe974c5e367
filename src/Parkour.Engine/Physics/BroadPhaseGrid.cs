using System.Runtime.CompilerServices;
using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics;

/// <summary>
/// A hashed uniform grid of collider bounds. Each collider sits in the cells its padded bounds cover, so small moves of a
/// platform do not touch the grid; very large colliders are kept in a short list that every query checks.
/// </summary>
internal sealed class BroadPhaseGrid
{
    private const float CellSize = 4f;
    private const float Padding = 0.25f;
    private const int MaxCellsPerCollider = 512;
    private const int MaxCellsPerQuery = 4096;

    private readonly Dictionary<long, List<ColliderProxy>> m_Cells = new();
    // A cell left empty gives its list back, so a body moving into ground it never covered (a long fall, a runner
    // crossing the level) reuses old lists instead of adding cells for good.
    private readonly Stack<List<ColliderProxy>> m_FreeCells = new();
    private readonly List<ColliderProxy> m_Oversize = new();
    private readonly List<ColliderProxy> m_All = new();
    private int m_Stamp;
    // A step's probes (the move's sweeps, then the ground, wall and ledge tests) mostly cover the same few cells, so
    // the last few cell walks are kept and a repeat reads the answer. A collider entering or leaving cells (a runner
    // crossing into new ones every other step) is written into the kept answers where a new walk would put it.
    private const int CachedWalks = 8; // a power of two: the ring's index wraps by a mask
    private readonly CachedWalk[] m_Walks = new CachedWalk[CachedWalks];
    private int m_NextWalk;
    private int m_LastWalk;
    private long m_Version = 1;

    public int Count => m_All.Count;
    public IReadOnlyList<ColliderProxy> All => m_All;

    public void Add(ColliderProxy p)
    {
        m_All.Add(p);
        Insert(p);
    }

    public void Remove(ColliderProxy p)
    {
        if (!m_All.Remove(p)) return;
        Extract(p);
    }

    /// <summary>Call after the proxy's tight bounds changed.</summary>
    public void Moved(ColliderProxy p)
    {
        if (!p.InGrid) return;
        if (p.Min.X >= p.FatMin.X && p.Min.Y >= p.FatMin.Y && p.Min.Z >= p.FatMin.Z
            && p.Max.X <= p.FatMax.X && p.Max.Y <= p.FatMax.Y && p.Max.Z <= p.FatMax.Z) return;
        if (!p.Oversize && Refit(p)) return;
        Extract(p);
        Insert(p);
    }

    /// <summary>
    /// A collider that left its padded bounds but still covers the same cells (the runner walking within a cell): takes
    /// it out and files it back as <see cref="Extract"/> and <see cref="Insert"/> would, at the end of each of its
    /// cells' lists and where a new walk would meet it in each kept walk, without looking its cells up twice.
    /// False, with nothing changed, when its cells differ.
    /// </summary>
    private bool Refit(ColliderProxy p)
    {
        var pad = new V3(Padding);
        V3 fatMin = p.Min - pad, fatMax = p.Max + pad;
        if (!IsFinite(fatMin) || !IsFinite(fatMax)) return false;
        Cell(fatMin, out int x0, out int y0, out int z0);
        Cell(fatMax, out int x1, out int y1, out int z1);
        if (x0 != p.CellX0 || y0 != p.CellY0 || z0 != p.CellZ0 || x1 != p.CellX1 || y1 != p.CellY1 || z1 != p.CellZ1) return false;
        p.FatMin = fatMin;
        p.FatMax = fatMax;
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            List<ColliderProxy> list = m_Cells[Key(x, y, z)];
            int last = list.Count - 1;
            if (list[last] == p) continue;
            list.RemoveAt(list.IndexOf(p));
            list.Add(p);
        }
        LeaveKeptWalks(p);
        EnterKeptWalks(p);
        return true;
    }

    /// <summary>Every collider whose padded bounds meet the box, each once.</summary>
    public void Query(V3 min, V3 max, List<ColliderProxy> results)
    {
        List<ColliderProxy> found = Near(min, max, results);
        if (found == results) return;
        results.Clear();
        results.AddRange(found);
    }

    /// <summary>
    /// What <see cref="Query"/> finds, as a list that holds until the next query or grid change: the scratch list
    /// filled, or a remembered walk's own list. For a caller that only reads the candidates before querying again.
    /// </summary>
    public List<ColliderProxy> Near(V3 min, V3 max, List<ColliderProxy> scratch)
    {
        int stamp = ++m_Stamp;
        if (!IsFinite(min) || !IsFinite(max))
        {
            scratch.Clear();
            foreach (ColliderProxy p in m_All) scratch.Add(p);
            return scratch;
        }
        Cell(min, out int x0, out int y0, out int z0);
        Cell(max, out int x1, out int y1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerQuery || cells > m_All.Count * 4L)
        {
            scratch.Clear();
            foreach (ColliderProxy p in m_All)
                if (p.BoundsOverlap(min, max)) scratch.Add(p);
            return scratch;
        }
        // Probes in a row often cover the same cells: the walk that answered last is tried first. A range is told
        // by its two corner cells' keys.
        long lo = Key(x0, y0, z0), hi = Key(x1, y1, z1);
        for (int n = 0, i = m_LastWalk; n < CachedWalks; n++, i = (i + 1) & (CachedWalks - 1))
        {
            ref CachedWalk w = ref m_Walks[i];
            if (w.Lo != lo || w.Hi != hi || w.Version != m_Version) continue;
            m_LastWalk = i;
            return w.Found!;
        }
        m_LastWalk = m_NextWalk;
        ref CachedWalk slot = ref m_Walks[m_NextWalk];
        m_NextWalk = (m_NextWalk + 1) & (CachedWalks - 1);
        slot.Found ??= new List<ColliderProxy>();
        slot.FirstCells ??= new List<int>();
        slot.Found.Clear();
        slot.FirstCells.Clear();
        Walk(x0, y0, z0, x1, y1, z1, stamp, slot.Found, slot.FirstCells);
        slot.Version = m_Version;
        slot.X0 = x0; slot.Y0 = y0; slot.Z0 = z0;
        slot.X1 = x1; slot.Y1 = y1; slot.Z1 = z1;
        slot.Lo = lo;
        slot.Hi = hi;
        return slot.Found;
    }

    /// <summary>
    /// The colliders of the cell range in walk order: the oversize ones, then cell by cell (x, then y, then z), each
    /// where it is first met. <paramref name="firstCells"/> gets, for each, the place in that order of the cell where
    /// it was met (-1 for the oversize ones), so a collider can later be written in where a new walk would meet it.
    /// </summary>
    private void Walk(int x0, int y0, int z0, int x1, int y1, int z1, int stamp, List<ColliderProxy> results, List<int> firstCells)
    {
        foreach (ColliderProxy p in m_Oversize)
        {
            p.QueryStamp = stamp;
            results.Add(p);
            firstCells.Add(-1);
        }
        int cell = 0;
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++, cell++)
        {
            if (!m_Cells.TryGetValue(Key(x, y, z), out List<ColliderProxy>? list)) continue;
            foreach (ColliderProxy p in list)
            {
                if (p.QueryStamp == stamp) continue;
                p.QueryStamp = stamp;
                results.Add(p);
                firstCells.Add(cell);
            }
        }
    }

    /// <summary>
    /// A collider just added at the end of the lists of its cells: in a kept walk over cells it shares, it is met in the
    /// first shared cell (the lowest corner of the overlap, in walk order), after everything met before or in that cell.
    /// </summary>
    private void EnterKeptWalks(ColliderProxy p)
    {
        for (int i = 0; i < CachedWalks; i++)
        {
            ref CachedWalk w = ref m_Walks[i];
            if (w.Version != m_Version || !w.Overlaps(p)) continue;
            int cell = w.FirstSharedCell(p);
            List<int> firstCells = w.FirstCells!;
            int at = firstCells.Count;
            while (at > 0 && firstCells[at - 1] > cell) at--;
            w.Found!.Insert(at, p);
            firstCells.Insert(at, cell);
        }
    }

    /// <summary>A collider just taken out of its cells leaves the kept walks; everything else is met where it was.</summary>
    private void LeaveKeptWalks(ColliderProxy p)
    {
        for (int i = 0; i < CachedWalks; i++)
        {
            ref CachedWalk w = ref m_Walks[i];
            if (w.Version != m_Version || !w.Overlaps(p)) continue;
            int at = w.Found!.IndexOf(p);
            if (at < 0) continue;
            w.Found.RemoveAt(at);
            w.FirstCells!.RemoveAt(at);
        }
    }

    private void Insert(ColliderProxy p)
    {
        var pad = new V3(Padding);
        p.FatMin = p.Min - pad;
        p.FatMax = p.Max + pad;
        p.InGrid = true;
        if (!IsFinite(p.FatMin) || !IsFinite(p.FatMax))
        {
            m_Version++; // every walk meets an oversize collider: the kept ones are dropped
            p.Oversize = true;
            m_Oversize.Add(p);
            return;
        }
        Cell(p.FatMin, out p.CellX0, out p.CellY0, out p.CellZ0);
        Cell(p.FatMax, out p.CellX1, out p.CellY1, out p.CellZ1);
        long cells = (long)(p.CellX1 - p.CellX0 + 1) * (p.CellY1 - p.CellY0 + 1) * (p.CellZ1 - p.CellZ0 + 1);
        p.Oversize = cells > MaxCellsPerCollider;
        if (p.Oversize)
        {
            m_Version++;
            m_Oversize.Add(p);
            return;
        }
        for (int x = p.CellX0; x <= p.CellX1; x++)
        for (int y = p.CellY0; y <= p.CellY1; y++)
        for (int z = p.CellZ0; z <= p.CellZ1; z++)
        {
            long key = Key(x, y, z);
            if (!m_Cells.TryGetValue(key, out List<ColliderProxy>? list))
            {
                list = m_FreeCells.Count > 0 ? m_FreeCells.Pop() : new List<ColliderProxy>(4);
                m_Cells[key] = list;
            }
            list.Add(p);
        }
        EnterKeptWalks(p);
    }

    private void Extract(ColliderProxy p)
    {
        if (!p.InGrid) return;
        p.InGrid = false;
        if (p.Oversize)
        {
            m_Version++;
            m_Oversize.Remove(p);
            return;
        }
        LeaveKeptWalks(p);
        for (int x = p.CellX0; x <= p.CellX1; x++)
        for (int y = p.CellY0; y <= p.CellY1; y++)
        for (int z = p.CellZ0; z <= p.CellZ1; z++)
        {
            long key = Key(x, y, z);
            if (!m_Cells.TryGetValue(key, out List<ColliderProxy>? list) || !list.Remove(p) || list.Count > 0) continue;
            m_Cells.Remove(key);
            m_FreeCells.Push(list);
        }
    }

    private struct CachedWalk
    {
        public long Version;
        public long Lo, Hi;
        public int X0, Y0, Z0, X1, Y1, Z1;
        public List<ColliderProxy>? Found;
        public List<int>? FirstCells;

        /// <summary>The place in walk order of the first cell the walk shares with the collider (the overlap's lowest corner).</summary>
        public readonly int FirstSharedCell(ColliderProxy p)
        {
            int x = Math.Max(X0, p.CellX0), y = Math.Max(Y0, p.CellY0), z = Math.Max(Z0, p.CellZ0);
            return ((x - X0) * (Y1 - Y0 + 1) + (y - Y0)) * (Z1 - Z0 + 1) + (z - Z0);
        }

        /// <summary>Whether the walk's cells and the collider's cells share one.</summary>
        public readonly bool Overlaps(ColliderProxy p)
            => p.CellX0 <= X1 && p.CellX1 >= X0 && p.CellY0 <= Y1 && p.CellY1 >= Y0 && p.CellZ0 <= Z1 && p.CellZ1 >= Z0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Cell(V3 v, out int x, out int y, out int z)
    {
        x = CellIndex(v.X);
        y = CellIndex(v.Y);
        z = CellIndex(v.Z);
    }

    // Times a quarter, not over four: a power of two's reciprocal is exact, so the product is the quotient to the bit.
    private const float PerCell = 1f / CellSize;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CellIndex(float f) => (int)MathF.Floor(Math.Clamp(f * PerCell, -1_000_000f, 1_000_000f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Key(int x, int y, int z)
        => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsFinite(V3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
