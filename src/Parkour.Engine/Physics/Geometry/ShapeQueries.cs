using System.Numerics;
using System.Runtime.CompilerServices;
using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics.Geometry;

/// <summary>
/// Sweeps and distances of a query capsule (core segment p1-p2, radius r; a sphere when p1 = p2, a ray when also r = 0)
/// against one collider's world shape.
/// </summary>
internal static class ShapeQueries
{
    /// <summary>
    /// First contact of the query moving along unit d within maxDist. A start that already overlaps reports t = 0 and
    /// normal -d; a ray that starts inside the shape reports nothing.
    /// </summary>
    public static bool Sweep(ColliderProxy s, V3 p1, V3 p2, float r, V3 d, float maxDist, bool isRay, out float t, out V3 normal, out V3 point)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return SweepRound(s.Center, s.Center, s.Radius, p1, p2, r, d, maxDist, isRay, out t, out normal, out point);
            case ShapeKind.Capsule: return SweepRound(s.A, s.B, s.Radius, p1, p2, r, d, maxDist, isRay, out t, out normal, out point);
            case ShapeKind.Box: return SweepBox(s, p1, p2, r, d, maxDist, isRay, out t, out normal, out point);
            default: return SweepMesh(s, p1, p2, r, d, maxDist, isRay, out t, out normal, out point);
        }
    }

    /// <summary>Distance from the query core segment to the shape's surface (zero or less when the segment is inside).</summary>
    public static float Distance(ColliderProxy s, V3 p1, V3 p2, out V3 onShape)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                V3 q1 = s.Kind == ShapeKind.Sphere ? s.Center : s.A, q2 = s.Kind == ShapeKind.Sphere ? s.Center : s.B;
                float dist = DistanceMath.SegmentSegment(p1, p2, q1, q2, out V3 c1, out V3 c2);
                onShape = c2 + SweepMath.SafeNormal(c1 - c2, V3.Zero) * MathF.Min(s.Radius, dist);
                return dist - s.Radius;
            }
            case ShapeKind.Box:
            {
                Quaternion inv = Quaternion.Conjugate(s.Rotation);
                float dist = DistanceMath.SegmentBox(Turn(s, p1 - s.Center, inv), Turn(s, p2 - s.Center, inv), s.Half, out V3 local);
                onShape = s.Center + Turn(s, local, s.Rotation);
                return dist;
            }
            default:
            {
                float best = float.PositiveInfinity;
                onShape = s.Center;
                V3[] tri = s.Triangles;
                for (int i = 0; i < s.TriangleCount; i++)
                {
                    float dist = DistanceMath.SegmentTriangle(p1, p2, tri[3 * i], tri[3 * i + 1], tri[3 * i + 2], out V3 on);
                    if (dist < best) { best = dist; onShape = on; }
                }
                return best;
            }
        }
    }

    /// <summary>
    /// <see cref="Distance"/> for a caller that only compares it with <paramref name="stopBelow"/>: no closest point, and
    /// the first distance found below it comes back at once (the distance is no more than that), else the distance itself.
    /// </summary>
    public static float DistanceUpTo(ColliderProxy s, V3 p1, V3 p2, float stopBelow)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                V3 q1 = s.Kind == ShapeKind.Sphere ? s.Center : s.A, q2 = s.Kind == ShapeKind.Sphere ? s.Center : s.B;
                return DistanceMath.SegmentSegment(p1, p2, q1, q2, out _, out _) - s.Radius;
            }
            case ShapeKind.Box:
            {
                Quaternion inv = Quaternion.Conjugate(s.Rotation);
                return DistanceMath.SegmentBox(Turn(s, p1 - s.Center, inv), Turn(s, p2 - s.Center, inv), s.Half, out _,
                    stopBelow: stopBelow);
            }
            default:
            {
                float best = float.PositiveInfinity;
                V3[] tri = s.Triangles;
                for (int i = 0; i < s.TriangleCount; i++)
                {
                    float dist = DistanceMath.SegmentTriangle(p1, p2, tri[3 * i], tri[3 * i + 1], tri[3 * i + 2], out _);
                    if (!(dist < best)) continue;
                    best = dist;
                    if (best < stopBelow) return best;
                }
                return best;
            }
        }
    }

    private static bool SweepRound(V3 q1, V3 q2, float rt, V3 p1, V3 p2, float r, V3 d, float maxDist, bool isRay,
        out float t, out V3 normal, out V3 point)
    {
        float rr = r + rt;
        float dist = DistanceMath.SegmentSegment(p1, p2, q1, q2, out V3 c1, out V3 c2);
        if (dist < rr - SweepMath.Skin)
        {
            t = 0f;
            normal = -d;
            point = c2 + SweepMath.SafeNormal(c1 - c2, V3.Zero) * MathF.Min(rt, dist);
            return !isRay;
        }
        float best = maxDist;
        if (SweepMath.SegmentSegment(p1, p2, q1, q2, d, rr, ref best, out normal, out float u))
        {
            t = best;
            point = V3.Lerp(q1, q2, u) + normal * rt;
            return true;
        }
        t = 0f;
        point = default;
        return false;
    }

    private static bool SweepBox(ColliderProxy s, V3 p1, V3 p2, float r, V3 d, float maxDist, bool isRay,
        out float t, out V3 normal, out V3 point)
    {
        Quaternion inv = Quaternion.Conjugate(s.Rotation);
        V3 l1 = Turn(s, p1 - s.Center, inv), l2 = Turn(s, p2 - s.Center, inv), ld = Turn(s, d, inv);
        V3 h = s.Half;
        t = 0f;
        normal = default;
        point = default;
        if (!MayTouchBox(l1, l2, r, ld, maxDist, h)) return false;
        // Only a start whose bounds, grown by r, meet the box can overlap it.
        if (!isRay && r > 0f && BoundsMeetBox(l1, l2, r + c_MissPad, h))
        {
            float dist = DistanceMath.SegmentBox(l1, l2, h, out V3 onBox, r);
            if (dist < r - SweepMath.Skin)
            {
                normal = -d;
                point = s.Center + Turn(s, onBox, s.Rotation);
                return true;
            }
        }

        float best = maxDist;
        bool hit = false;
        V3 nl = default, core = default;
        if (SweepMath.RoundedBox(l1, ld, h, r, ref best, out V3 n, out V3 c)) { hit = true; nl = n; core = c; }
        bool segment = (l2 - l1).LengthSquared() > 1e-12f;
        if (segment)
        {
            if (SweepMath.RoundedBox(l2, ld, h, r, ref best, out n, out c)) { hit = true; nl = n; core = c; }

            // The capsule's side against the box edges. Only edges inside the swept bounds can be touched first.
            float reach = float.IsPositiveInfinity(best) ? 1e6f : best;
            V3 min = V3.Min(V3.Min(l1, l2), V3.Min(l1 + ld * reach, l2 + ld * reach)) - new V3(r);
            V3 max = V3.Max(V3.Max(l1, l2), V3.Max(l1 + ld * reach, l2 + ld * reach)) + new V3(r);
            var side = new SideSweep(l1, l2, ld, r);
            side.Edges(0, h.X, h.Y, h.Z, min.X, max.X, min.Y, max.Y, min.Z, max.Z, ref best, ref hit, ref nl, ref core);
            side.Edges(1, h.Y, h.Z, h.X, min.Y, max.Y, min.Z, max.Z, min.X, max.X, ref best, ref hit, ref nl, ref core);
            side.Edges(2, h.Z, h.X, h.Y, min.Z, max.Z, min.X, max.X, min.Y, max.Y, ref best, ref hit, ref nl, ref core);
        }
        if (!hit) return false;
        t = best;
        normal = Turn(s, nl, s.Rotation);
        point = s.Center + Turn(s, core, s.Rotation);
        return true;
    }

    /// <summary>The capsule's side (core l1-l2, radius r) swept along ld against a box's edges.</summary>
    private readonly struct SideSweep(V3 l1, V3 l2, V3 ld, float r)
    {
        /// <summary>
        /// The four edges along axis k (half length hk), at ±hi on the next axis and ±hj on the one after it, that lie
        /// inside the swept bounds given per axis in the same order.
        /// </summary>
        public void Edges(int k, float hk, float hi, float hj, float minK, float maxK, float minI, float maxI, float minJ, float maxJ,
            ref float best, ref bool hit, ref V3 normal, ref V3 core)
        {
            if (hk < minK || -hk > maxK) return;
            for (int si = -1; si <= 1; si += 2)
            {
                float xi = si * hi;
                if (xi < minI || xi > maxI) continue;
                for (int sj = -1; sj <= 1; sj += 2)
                {
                    float xj = sj * hj;
                    if (xj < minJ || xj > maxJ) continue;
                    SweepMath.BoxEdge(k, xi, xj, hk, out V3 a, out V3 b);
                    if (SweepMath.SegmentSegment(l1, l2, a, b, ld, r, ref best, out V3 n, out float u))
                    {
                        hit = true;
                        normal = n;
                        core = V3.Lerp(a, b, u);
                    }
                }
            }
        }
    }

    /// <summary>
    /// A vector turned between the world and a box's frame. Most boxes are not turned at all, and a turn by the
    /// identity changes nothing but a negative zero, which becomes positive: exactly what adding zero does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static V3 Turn(ColliderProxy s, V3 v, Quaternion q) => s.Unturned ? v + V3.Zero : V3.Transform(v, q);

    /// <summary>Pad of the early test, far above the rounding of the exact one, so it never turns away a touch.</summary>
    private const float c_MissPad = 1e-3f;

    /// <summary>
    /// Whether the query swept along ld may reach the box [-h, h] at all: a separating-axis test on the sweep direction
    /// and two axes across it (on those the sweep moves nothing, so the query's shadow stays put). Most misses and grazes
    /// end here, before any of the exact work; a false answer is always right.
    /// </summary>
    private static bool MayTouchBox(V3 l1, V3 l2, float r, V3 ld, float maxDist, V3 h)
    {
        float grow = r + c_MissPad;
        float a1 = V3.Dot(l1, ld), a2 = V3.Dot(l2, ld);
        float extent = BoxExtent(ld, h);
        if (MathF.Min(a1, a2) - grow > extent) return false; // the box lies behind the start
        if (MathF.Max(a1, a2) + maxDist + grow < -extent) return false; // or beyond the reach

        V3 across = V3.Cross(ld, l2 - l1);
        if (across.LengthSquared() < 1e-8f)
            across = V3.Cross(ld, MathF.Abs(ld.X) < 0.6f ? V3.UnitX : V3.UnitY);
        across = V3.Normalize(across);
        if (Separated(across, l1, l2, grow, h)) return false;
        return !Separated(V3.Cross(across, ld), l1, l2, grow, h);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool BoundsMeetBox(V3 l1, V3 l2, float grow, V3 h)
    {
        V3 lo = V3.Min(l1, l2) - new V3(grow), hi = V3.Max(l1, l2) + new V3(grow);
        return lo.X <= h.X && hi.X >= -h.X && lo.Y <= h.Y && hi.Y >= -h.Y && lo.Z <= h.Z && hi.Z >= -h.Z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Separated(V3 axis, V3 l1, V3 l2, float grow, V3 h)
    {
        float a1 = V3.Dot(l1, axis), a2 = V3.Dot(l2, axis);
        float extent = BoxExtent(axis, h);
        return MathF.Max(a1, a2) + grow < -extent || MathF.Min(a1, a2) - grow > extent;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float BoxExtent(V3 axis, V3 h) => MathF.Abs(axis.X) * h.X + MathF.Abs(axis.Y) * h.Y + MathF.Abs(axis.Z) * h.Z;

    private static bool SweepMesh(ColliderProxy s, V3 p1, V3 p2, float r, V3 d, float maxDist, bool isRay,
        out float t, out V3 normal, out V3 point)
    {
        t = 0f;
        normal = default;
        point = default;
        V3[] tri = s.Triangles;
        float reach = float.IsPositiveInfinity(maxDist) ? 1e6f : maxDist;
        V3 min = V3.Min(V3.Min(p1, p2), V3.Min(p1 + d * reach, p2 + d * reach)) - new V3(r + SweepMath.Skin);
        V3 max = V3.Max(V3.Max(p1, p2), V3.Max(p1 + d * reach, p2 + d * reach)) + new V3(r + SweepMath.Skin);
        // From inside a solid mesh a ray sees nothing of it and a sweep overlaps it, as with every other shape.
        if (s.MeshClosed && InsideClosedMesh(s, p1))
        {
            if (isRay) return false;
            normal = -d;
            point = p1;
            return true;
        }
        if (!isRay && r > 0f)
        {
            for (int i = 0; i < s.TriangleCount; i++)
            {
                V3 a = tri[3 * i], b = tri[3 * i + 1], c = tri[3 * i + 2];
                if (!TriangleInBounds(a, b, c, min, max)) continue;
                if (DistanceMath.SegmentTriangle(p1, p2, a, b, c, out V3 on) < r - SweepMath.Skin)
                {
                    normal = -d;
                    point = on;
                    return true;
                }
            }
        }

        float best = maxDist;
        bool hit = false;
        bool segment = (p2 - p1).LengthSquared() > 1e-12f;
        for (int i = 0; i < s.TriangleCount; i++)
        {
            V3 a = tri[3 * i], b = tri[3 * i + 1], c = tri[3 * i + 2];
            if (!TriangleInBounds(a, b, c, min, max)) continue;
            if (SweepMath.RoundedTriangle(p1, d, a, b, c, r, ref best, out V3 n, out V3 core)) { hit = true; normal = n; point = core; }
            if (!segment) continue;
            if (SweepMath.RoundedTriangle(p2, d, a, b, c, r, ref best, out n, out core)) { hit = true; normal = n; point = core; }
            hit |= EdgeSweep(p1, p2, a, b, d, r, ref best, ref normal, ref point);
            hit |= EdgeSweep(p1, p2, b, c, d, r, ref best, ref normal, ref point);
            hit |= EdgeSweep(p1, p2, c, a, d, r, ref best, ref normal, ref point);
        }
        if (hit) t = best;
        return hit;
    }

    /// <summary>The winding number of the surface round the point, from the solid angles of its triangles: ±1 inside, 0 outside.</summary>
    private static bool InsideClosedMesh(ColliderProxy s, V3 point)
    {
        if (point.X < s.Min.X || point.Y < s.Min.Y || point.Z < s.Min.Z || point.X > s.Max.X || point.Y > s.Max.Y || point.Z > s.Max.Z) return false;
        V3[] tri = s.Triangles;
        double solid = 0.0;
        for (int i = 0; i < s.TriangleCount; i++)
        {
            V3 a = tri[3 * i] - point, b = tri[3 * i + 1] - point, c = tri[3 * i + 2] - point;
            float la = a.Length(), lb = b.Length(), lc = c.Length();
            double num = V3.Dot(a, V3.Cross(b, c));
            double den = la * lb * lc + V3.Dot(a, b) * lc + V3.Dot(a, c) * lb + V3.Dot(b, c) * la;
            solid += 2.0 * Math.Atan2(num, den);
        }
        return Math.Abs(solid) > 2.0 * Math.PI;
    }

    private static bool EdgeSweep(V3 p1, V3 p2, V3 a, V3 b, V3 d, float r, ref float best, ref V3 normal, ref V3 point)
    {
        if (!SweepMath.SegmentSegment(p1, p2, a, b, d, r, ref best, out V3 n, out float u)) return false;
        normal = n;
        point = V3.Lerp(a, b, u);
        return true;
    }

    private static bool TriangleInBounds(V3 a, V3 b, V3 c, V3 min, V3 max)
    {
        V3 tmin = V3.Min(V3.Min(a, b), c), tmax = V3.Max(V3.Max(a, b), c);
        return tmin.X <= max.X && tmax.X >= min.X && tmin.Y <= max.Y && tmax.Y >= min.Y && tmin.Z <= max.Z && tmax.Z >= min.Z;
    }
}
