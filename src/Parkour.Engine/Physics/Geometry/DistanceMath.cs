using System.Runtime.CompilerServices;
using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics.Geometry;

/// <summary>Closest points between a segment (a capsule's core, or a point) and the primitives colliders are made of.</summary>
internal static class DistanceMath
{
    /// <summary>Distance between segments p1-q1 and p2-q2; c1 and c2 are the closest points on each.</summary>
    public static float SegmentSegment(V3 p1, V3 q1, V3 p2, V3 q2, out V3 c1, out V3 c2)
    {
        const float eps = 1e-12f;
        V3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = V3.Dot(d1, d1), e = V3.Dot(d2, d2), f = V3.Dot(d2, r);
        float s, t;
        if (a <= eps && e <= eps) { s = t = 0f; }
        else if (a <= eps) { s = 0f; t = Clamp01(f / e); }
        else
        {
            float c = V3.Dot(d1, r);
            if (e <= eps) { t = 0f; s = Clamp01(-c / a); }
            else
            {
                float b = V3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps * a * e ? Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return V3.Distance(c1, c2);
    }

    /// <summary>
    /// Distance from a segment to the box [-h, h]; onBox is the closest point of the box (inside it when they cross).
    /// Edges farther than <paramref name="limit"/> from the segment's bounds are skipped, so the result is only exact below it.
    /// With <paramref name="stopBelow"/>, the first distance found below it is returned at once: then the result only tells
    /// that the distance is below it (the distance is the least of those found, so it is no more than that).
    /// </summary>
    public static float SegmentBox(V3 p1, V3 p2, V3 h, out V3 onBox, float limit = float.PositiveInfinity,
        float stopBelow = float.NegativeInfinity)
    {
        V3 e = p2 - p1;
        if (SweepMath.Slab(p1, e, h, out float te, out float tx, out _) && te <= 1f && tx >= 0f)
        {
            onBox = p1 + e * Clamp01(MathF.Max(te, 0f));
            return 0f;
        }
        onBox = V3.Clamp(p1, -h, h);
        float best = V3.Distance(p1, onBox);
        V3 q = V3.Clamp(p2, -h, h);
        float dq = V3.Distance(p2, q);
        if (dq < best) { best = dq; onBox = q; }
        if (e.LengthSquared() < 1e-12f || best < stopBelow) return best;
        float reach = MathF.Min(limit, best);
        V3 min = V3.Min(p1, p2) - new V3(reach), max = V3.Max(p1, p2) + new V3(reach);
        if (EdgeDistances(0, h.X, h.Y, h.Z, min.X, max.X, min.Y, max.Y, min.Z, max.Z, p1, p2, stopBelow, ref best, ref onBox)
            || EdgeDistances(1, h.Y, h.Z, h.X, min.Y, max.Y, min.Z, max.Z, min.X, max.X, p1, p2, stopBelow, ref best, ref onBox))
            return best;
        EdgeDistances(2, h.Z, h.X, h.Y, min.Z, max.Z, min.X, max.X, min.Y, max.Y, p1, p2, stopBelow, ref best, ref onBox);
        return best;
    }

    /// <summary>
    /// The segment against the box's four edges along axis k (half length hk), at ±hi on the next axis and ±hj on the
    /// one after it, that lie within the segment's grown bounds (given per axis in the same order).
    /// </summary>
    /// <summary>The box's four edges along axis k within reach; true once a distance below stopBelow is found.</summary>
    private static bool EdgeDistances(int k, float hk, float hi, float hj, float minK, float maxK, float minI, float maxI,
        float minJ, float maxJ, V3 p1, V3 p2, float stopBelow, ref float best, ref V3 onBox)
    {
        if (hk < minK || -hk > maxK) return false;
        for (int si = -1; si <= 1; si += 2)
        for (int sj = -1; sj <= 1; sj += 2)
        {
            float xi = si * hi, xj = sj * hj;
            if (xi < minI || xi > maxI || xj < minJ || xj > maxJ) continue;
            SweepMath.BoxEdge(k, xi, xj, hk, out V3 a, out V3 b);
            float dist = SegmentSegment(p1, p2, a, b, out _, out V3 c);
            if (dist < best)
            {
                best = dist;
                onBox = c;
                if (best < stopBelow) return true;
            }
        }
        return false;
    }

    public static V3 ClosestOnTriangle(V3 p, V3 a, V3 b, V3 c)
    {
        V3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = V3.Dot(ab, ap), d2 = V3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        V3 bp = p - b;
        float d3 = V3.Dot(ab, bp), d4 = V3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        V3 cp = p - c;
        float d5 = V3.Dot(ab, cp), d6 = V3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Distance from a segment to a triangle; onTri is the closest point of the triangle.</summary>
    public static float SegmentTriangle(V3 p1, V3 p2, V3 a, V3 b, V3 c, out V3 onTri)
    {
        V3 nr = V3.Cross(b - a, c - a);
        float w1 = V3.Dot(p1 - a, nr), w2 = V3.Dot(p2 - a, nr);
        if ((w1 <= 0f && w2 >= 0f) || (w1 >= 0f && w2 <= 0f))
        {
            float denom = w1 - w2;
            V3 x = MathF.Abs(denom) > 1e-20f ? p1 + (p2 - p1) * (w1 / denom) : p1;
            if (V3.Dot(V3.Cross(b - a, x - a), nr) >= 0f && V3.Dot(V3.Cross(c - b, x - b), nr) >= 0f && V3.Dot(V3.Cross(a - c, x - c), nr) >= 0f
                && nr.LengthSquared() > 1e-20f)
            {
                onTri = x;
                return 0f;
            }
        }
        onTri = ClosestOnTriangle(p1, a, b, c);
        float best = V3.Distance(p1, onTri);
        V3 q = ClosestOnTriangle(p2, a, b, c);
        float dq = V3.Distance(p2, q);
        if (dq < best) { best = dq; onTri = q; }
        Edge(p1, p2, a, b, ref best, ref onTri);
        Edge(p1, p2, b, c, ref best, ref onTri);
        Edge(p1, p2, c, a, ref best, ref onTri);
        return best;
    }

    private static void Edge(V3 p1, V3 p2, V3 a, V3 b, ref float best, ref V3 on)
    {
        float d = SegmentSegment(p1, p2, a, b, out _, out V3 c);
        if (d < best) { best = d; on = c; }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
