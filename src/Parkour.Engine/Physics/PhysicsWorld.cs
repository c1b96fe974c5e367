using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics.Geometry;
using Parkour.Engine.Scene;
using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics;

/// <summary>
/// Collision queries and rigid-body simulation over the scene's colliders. Every query takes a layer mask
/// and skips trigger colliders unless asked to include them; results are written into caller-owned lists
/// so that per-step movement allocates nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime m_Runtime;
    private readonly CrowdedBroadPhase m_Grid = new();
    private readonly List<ColliderProxy> m_Candidates = new();
    private readonly List<Transform> m_DirtyTransforms = new();
    private readonly HashSet<(long, long)> m_IgnoredPairs = new();
    private readonly int[] m_LayerCollides = Enumerable.Repeat(~0, 32).ToArray();

    internal PhysicsWorld(Runtime runtime)
    {
        m_Runtime = runtime;
        m_Simulation = new PhysicsSimulation(this);
    }

    public Vec3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    // ---- casts ----

    /// <summary>Every hit of a capsule (sphere centres p1, p2) swept along a direction, unsorted. Returns the count.</summary>
    public int CapsuleCastAll(Vec3 point1, Vec3 point2, float radius, Vec3 direction, float maxDistance, List<CastHit> results,
        int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        return Cast(point1, point2, radius, direction, maxDistance, results, layerMask, triggers, false, out _);
    }

    /// <summary>Whether a swept capsule hits anything; the nearest hit comes out.</summary>
    public bool CapsuleCast(Vec3 point1, Vec3 point2, float radius, Vec3 direction, out CastHit hit, float maxDistance,
        int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore)
        => Cast(point1, point2, radius, direction, maxDistance, null, layerMask, triggers, false, out hit) > 0;

    public int SphereCastAll(Vec3 origin, float radius, Vec3 direction, float maxDistance, List<CastHit> results,
        int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        return Cast(origin, origin, radius, direction, maxDistance, results, layerMask, triggers, false, out _);
    }

    public bool SphereCast(Vec3 origin, float radius, Vec3 direction, out CastHit hit, float maxDistance,
        int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore)
        => Cast(origin, origin, radius, direction, maxDistance, null, layerMask, triggers, false, out hit) > 0;

    /// <summary>The first hit of a ray. A ray that starts inside a collider does not report that collider.</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out CastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Ignore)
        => Cast(origin, origin, 0f, direction, maxDistance, null, layerMask, triggers, true, out hit) > 0;

    /// <summary>
    /// The first hit of a ray on one collider alone, whatever its layer; as <see cref="Raycast(Vec3, Vec3, out CastHit, float, int, QueryTriggers)"/>
    /// a ray that starts inside it does not report it. Nothing else in the world is walked.
    /// </summary>
    public bool Raycast(Collider collider, Vec3 origin, Vec3 direction, out CastHit hit, float maxDistance)
    {
        hit = default;
        V3 d = direction.ToNumerics();
        float len = d.Length();
        V3 a = origin.ToNumerics();
        if (!(len > 1e-9f) || !float.IsFinite(len) || !(maxDistance >= 0f) || !Finite(a)) return false;
        SyncPoses();
        ColliderProxy? p = collider.Proxy;
        if (p == null) return false;
        d /= len;
        if (!ShapeQueries.Sweep(p, a, a, 0f, d, maxDistance, true, out float t, out V3 n, out V3 point)) return false;
        hit = new CastHit { point = Vec3.FromNumerics(point), normal = Vec3.FromNumerics(n), distance = t, collider = collider };
        return true;
    }

    public int RaycastAll(Vec3 origin, Vec3 direction, float maxDistance, List<CastHit> results,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        return Cast(origin, origin, 0f, direction, maxDistance, results, layerMask, triggers, true, out _);
    }

    // ---- overlaps ----

    public bool CheckCapsule(Vec3 point1, Vec3 point2, float radius, int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore)
        => Overlap(point1, point2, radius, null, layerMask, triggers) > 0;

    public bool CheckSphere(Vec3 center, float radius, int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore)
        => Overlap(center, center, radius, null, layerMask, triggers) > 0;

    public int OverlapCapsule(Vec3 point1, Vec3 point2, float radius, List<Collider> results, int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        return Overlap(point1, point2, radius, results, layerMask, triggers);
    }

    /// <summary>
    /// Whether no collider is on any of the mask's layers, so every query on them finds nothing; false while a footprint
    /// is being recorded, as the recording must still see the ask.
    /// </summary>
    public bool NothingOn(int layerMask) => m_Recording == null && !m_Census.AnyIn(layerMask);

    public int OverlapSphere(Vec3 center, float radius, List<Collider> results, int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        return Overlap(center, center, radius, results, layerMask, triggers);
    }

    /// <summary>The point of a collider nearest to a world position; the position itself when it lies inside.</summary>
    public Vec3 ClosestPoint(Collider collider, Vec3 position)
    {
        RecordUnbounded();
        if (collider.Proxy == null) return position;
        SyncPoses();
        V3 p = position.ToNumerics();
        float dist = ShapeQueries.Distance(collider.Proxy, p, p, out V3 on);
        return dist <= 0f ? position : Vec3.FromNumerics(on);
    }

    // ---- collision switches ----

    /// <summary>Switches contacts and triggers between two colliders off (or back on); queries are unaffected.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        var key = PairKey(a, b);
        if (ignore)
        {
            if (m_IgnoredPairs.Add(key)) m_Simulation.OnIgnoreChanged(a, b);
        }
        else m_IgnoredPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a != null && b != null && m_IgnoredPairs.Contains(PairKey(a, b));

    internal bool IsPairIgnored(Collider a, Collider b)
        => m_IgnoredPairs.Count > 0 && m_IgnoredPairs.Contains(PairKey(a, b));

    /// <summary>Switches contacts and triggers between two layers off (or back on); queries are unaffected.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "layers are 0…31");
        if (ignore)
        {
            m_LayerCollides[layerA] &= ~(1 << layerB);
            m_LayerCollides[layerB] &= ~(1 << layerA);
        }
        else
        {
            m_LayerCollides[layerA] |= 1 << layerB;
            m_LayerCollides[layerB] |= 1 << layerA;
        }
        int apart = 0;
        for (int l = 0; l < 32; l++)
            if ((m_LayerCollides[l] & (1 << l)) == 0) apart |= 1 << l;
        m_Grid.SetCrowdLayers(apart);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (m_LayerCollides[layerA & 31] & (1 << (layerB & 31))) == 0;

    /// <summary>Whether two colliders may touch: their layers (read now) collide and the pair is not ignored.</summary>
    internal bool ShouldCollide(Collider a, Collider b)
        => (m_LayerCollides[a.GameObject.Layer] & (1 << b.GameObject.Layer)) != 0 && !IsPairIgnored(a, b);

    private static (long, long) PairKey(Collider a, Collider b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    // ---- the query core ----

    /// <summary>How far past the nearest hit so far a nearest-only cast still sweeps: far above rounding, so the early
    /// rejections of a sweep never turn away a touch that would have come nearer.</summary>
    private const float NearestSlack = 1e-3f;

    private int Cast(Vec3 point1, Vec3 point2, float radius, Vec3 direction, float maxDistance, List<CastHit>? all,
        int layerMask, QueryTriggers triggers, bool isRay, out CastHit nearest)
    {
        nearest = default;
        V3 d = direction.ToNumerics();
        float len = d.Length();
        V3 a = point1.ToNumerics(), b = point2.ToNumerics();
        if (!(len > 1e-9f) || !float.IsFinite(len) || !(maxDistance >= 0f) || !(radius >= 0f) || !float.IsFinite(radius)
            || !Finite(a) || !Finite(b)) return 0;
        d /= len;
        SyncPoses();
        if (m_Grid.Count == 0)
        {
            RecordUnbounded();
            return 0;
        }

        // Nothing on the mask's layers: nothing to hit. A run being recorded still notes the box, for a collider may come.
        bool none = !m_Census.AnyIn(layerMask);
        if (none && m_Recording == null) return 0;
        float reach = maxDistance;
        if (float.IsPositiveInfinity(maxDistance))
        {
            // Out to the world's edge: a collider added beyond its box today would be met too.
            RecordUnbounded();
            reach = WorldReach(a, b, radius);
        }
        V3 pad = new(radius + SweepMath.Skin);
        V3 min = V3.Min(V3.Min(a, b), V3.Min(a + d * reach, b + d * reach)) - pad;
        V3 max = V3.Max(V3.Max(a, b), V3.Max(a + d * reach, b + d * reach)) + pad;
        Record(min, max, layerMask);
        if (none) return 0;
        List<ColliderProxy>? candidates = m_Grid.Near(min, max, layerMask, m_Candidates, out List<ColliderProxy>? more);

        int count = 0;
        float nearestT = float.PositiveInfinity;
        float reachLeft = maxDistance;
        for (; candidates != null; candidates = more, more = null)
        foreach (ColliderProxy p in CollectionsMarshal.AsSpan(candidates))
        {
            if (!p.BoundsOverlap(min, max) || !Passes(p, layerMask, triggers)) continue;
            // Asked for the nearest hit only, a candidate is swept little further than the nearest hit so far: a sweep
            // finds the same first touch within any reach beyond it, and nothing at or past that hit can take its place.
            if (!ShapeQueries.Sweep(p, a, b, radius, d, reachLeft, isRay, out float t, out V3 n, out V3 point)) continue;
            var hit = new CastHit
            {
                point = Vec3.FromNumerics(point),
                normal = Vec3.FromNumerics(n),
                distance = t,
                collider = p.Collider,
            };
            count++;
            all?.Add(hit);
            if (t < nearestT)
            {
                nearestT = t;
                nearest = hit;
                if (all == null)
                {
                    if (t <= 0f) return count; // nothing comes nearer than a touch at the start
                    reachLeft = MathF.Min(maxDistance, t + NearestSlack);
                }
            }
        }
        return count;
    }

    private int Overlap(Vec3 point1, Vec3 point2, float radius, List<Collider>? results, int layerMask, QueryTriggers triggers)
    {
        V3 a = point1.ToNumerics(), b = point2.ToNumerics();
        if (!(radius >= 0f) || !float.IsFinite(radius) || !Finite(a) || !Finite(b)) return 0;
        SyncPoses();
        if (m_Grid.Count == 0)
        {
            RecordUnbounded();
            return 0;
        }
        bool none = !m_Census.AnyIn(layerMask);
        if (none && m_Recording == null) return 0;
        V3 min = V3.Min(a, b) - new V3(radius), max = V3.Max(a, b) + new V3(radius);
        Record(min, max, layerMask);
        if (none) return 0;
        List<ColliderProxy>? candidates = m_Grid.Near(min, max, layerMask, m_Candidates, out List<ColliderProxy>? more);
        int count = 0;
        for (; candidates != null; candidates = more, more = null)
        foreach (ColliderProxy p in CollectionsMarshal.AsSpan(candidates))
        {
            if (!p.BoundsOverlap(min, max) || !Passes(p, layerMask, triggers)) continue;
            if (ShapeQueries.DistanceUpTo(p, a, b, radius) >= radius) continue;
            count++;
            if (results == null) return count;
            results.Add(p.Collider);
        }
        return count;
    }

    // The layer as the object told the world at its last switch: always its object's layer now.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Passes(ColliderProxy p, int layerMask, QueryTriggers triggers)
    {
        if ((layerMask & (1 << p.Layer)) == 0) return false;
        return triggers == QueryTriggers.Collide || !p.Collider.IsTrigger;
    }

    private float WorldReach(V3 a, V3 b, float radius)
    {
        V3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (ColliderProxy p in m_Grid.All)
        {
            min = V3.Min(min, p.Min);
            max = V3.Max(max, p.Max);
        }
        V3 far = V3.Max(V3.Abs(max - a), V3.Abs(min - a));
        V3 farB = V3.Max(V3.Abs(max - b), V3.Abs(min - b));
        return V3.Max(far, farB).Length() + radius + 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Finite(V3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
