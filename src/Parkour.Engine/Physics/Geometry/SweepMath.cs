using System.Runtime.CompilerServices;
using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics.Geometry;

/// <summary>
/// Closed-form sweeps of a point moving along a unit direction into rounded primitives (spheres, cylinders,
/// rounded boxes, rounded parallelograms, rounded triangles). Swept spheres and capsules reduce to these through
/// the Minkowski sum, so every cast the runner makes is exact and allocation-free.
/// Each routine only reports an entry earlier than <c>best</c> and lowers <c>best</c> when it finds one.
/// Normals point from the obstacle towards the mover.
/// </summary>
internal static class SweepMath
{
    /// <summary>How far (in distance along the sweep) a start may sit inside a surface and still count as touching it.</summary>
    public const float Skin = 1e-5f;

    /// <summary>Slack of the bounds that skip out-of-reach edges and corners, far above rounding, so none that could be touched is skipped.</summary>
    private const float ReachPad = 1e-3f;

    public static bool Sphere(V3 o, V3 d, V3 c, float r, ref float best, out V3 normal)
    {
        normal = default;
        V3 m = o - c;
        float b = V3.Dot(m, d);
        if (b >= 0f) return false; // moving away (or out from inside)
        float cc = V3.Dot(m, m) - r * r;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < -Skin) return false; // started inside: overlaps are handled by the caller
        if (t < 0f) t = 0f;
        if (t >= best) return false;
        best = t;
        normal = SafeNormal(o + d * t - c, -d);
        return true;
    }

    /// <summary>Side of the cylinder of radius r around segment a-b (no caps); s is where along a-b it was hit.</summary>
    public static bool Cylinder(V3 o, V3 d, V3 a, V3 b, float r, ref float best, out V3 normal, out float s)
    {
        normal = default;
        s = 0f;
        V3 ab = b - a;
        float l2 = V3.Dot(ab, ab);
        if (l2 < 1e-12f) return false;
        V3 m = o - a;
        float md = V3.Dot(m, ab), nd = V3.Dot(d, ab);
        V3 mp = m - ab * (md / l2);
        V3 dp = d - ab * (nd / l2);
        float aa = V3.Dot(dp, dp);
        if (aa < 1e-12f) return false;
        float bb = V3.Dot(mp, dp);
        if (bb >= 0f) return false;
        float cc = V3.Dot(mp, mp) - r * r;
        float disc = bb * bb - aa * cc;
        if (disc < 0f) return false;
        float t = (-bb - MathF.Sqrt(disc)) / aa;
        if (t < -Skin) return false;
        if (t < 0f) t = 0f;
        if (t >= best) return false;
        float sp = (md + nd * t) / l2;
        if (sp < 0f || sp > 1f) return false;
        best = t;
        s = sp;
        normal = SafeNormal(o + d * t - (a + ab * sp), -d);
        return true;
    }

    public static bool Capsule(V3 o, V3 d, V3 a, V3 b, float r, ref float best, out V3 normal, out float s)
    {
        normal = default;
        s = 0f;
        bool hit = false;
        if (Sphere(o, d, a, r, ref best, out V3 n)) { hit = true; normal = n; s = 0f; }
        if (Sphere(o, d, b, r, ref best, out n)) { hit = true; normal = n; s = 1f; }
        if (Cylinder(o, d, a, b, r, ref best, out n, out float sc)) { hit = true; normal = n; s = sc; }
        return hit;
    }

    /// <summary>Slab test of a line o + d·t against the box [-h, h]; the entry axis is -1 when no slab limits the entry.</summary>
    public static bool Slab(V3 o, V3 d, V3 h, out float tEnter, out float tExit, out int axis)
        => Slab(new AxisSpan(o.X, d.X, h.X), new AxisSpan(o.Y, d.Y, h.Y), new AxisSpan(o.Z, d.Z, h.Z), out tEnter, out tExit, out axis);

    /// <summary>Where a line o + d·t is between the two planes ±h of one axis.</summary>
    private struct AxisSpan
    {
        public bool Parallel, Outside;
        public float T1, T2;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public AxisSpan(float oi, float di, float hi)
        {
            T1 = T2 = 0f;
            Parallel = MathF.Abs(di) < 1e-12f;
            Outside = Parallel && (oi < -hi || oi > hi);
            if (Parallel) return;
            float inv = 1f / di;
            T1 = (-hi - oi) * inv;
            T2 = (hi - oi) * inv;
            if (T1 > T2) (T1, T2) = (T2, T1);
        }
    }

    /// <summary>The slab test from spans already worked out, axis by axis, stopping at the first that leaves no overlap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(in AxisSpan x, in AxisSpan y, in AxisSpan z, out float tEnter, out float tExit, out int axis)
    {
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        axis = -1;
        return Meet(x, 0, ref tEnter, ref tExit, ref axis) && Meet(y, 1, ref tEnter, ref tExit, ref axis)
            && Meet(z, 2, ref tEnter, ref tExit, ref axis);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Meet(in AxisSpan s, int i, ref float tEnter, ref float tExit, ref int axis)
    {
        if (s.Parallel) return !s.Outside;
        if (s.T1 > tEnter) { tEnter = s.T1; axis = i; }
        if (s.T2 < tExit) tExit = s.T2;
        return !(tEnter > tExit);
    }

    /// <summary>A moving point against the box [-h, h] grown by r (rounded edges and corners). Core is the touched point of the box.</summary>
    public static bool RoundedBox(V3 o, V3 d, V3 h, float r, ref float best, out V3 normal, out V3 core)
    {
        normal = default;
        core = default;
        // Each axis's span between the box's faces and between the grown box's faces, worked out once: the grown box
        // and the three face slabs below (grown along one axis) are made of them.
        V3 g = h + new V3(r);
        var gx = new AxisSpan(o.X, d.X, g.X);
        var gy = new AxisSpan(o.Y, d.Y, g.Y);
        var gz = new AxisSpan(o.Z, d.Z, g.Z);
        if (!Slab(gx, gy, gz, out float te, out float tx, out int ax)) return false;
        if (tx < 0f || te >= best) return false;
        if (te >= -Skin && ax >= 0)
        {
            float t = MathF.Max(te, 0f);
            V3 p = o + d * t;
            int outside = 0;
            if (ax != 0 && MathF.Abs(p.X) > h.X) outside++;
            if (ax != 1 && MathF.Abs(p.Y) > h.Y) outside++;
            if (ax != 2 && MathF.Abs(p.Z) > h.Z) outside++;
            if (outside == 0 || r <= 0f)
            {
                best = t;
                normal = AxisNormal(ax, d[ax] > 0f ? -1f : 1f);
                core = p - normal * r;
                return true;
            }
        }
        if (r <= 0f) return false;

        // Near an edge or corner: the rounded box is the union of three face slabs, twelve edge cylinders and eight corner spheres.
        // Only edges and corners within r of the path up to the best entry so far can be touched first.
        float reach = float.IsPositiveInfinity(best) ? 1e6f : best;
        V3 grow = new(r + ReachPad);
        V3 near = V3.Min(o, o + d * reach) - grow, far = V3.Max(o, o + d * reach) + grow; // the path's bounds
        bool hit = false;
        var cx = new AxisSpan(o.X, d.X, h.X);
        var cy = new AxisSpan(o.Y, d.Y, h.Y);
        var cz = new AxisSpan(o.Z, d.Z, h.Z);
        for (int i = 0; i < 3; i++)
        {
            float t1, t2;
            int a1;
            bool met = i switch
            {
                0 => Slab(gx, cy, cz, out t1, out t2, out a1),
                1 => Slab(cx, gy, cz, out t1, out t2, out a1),
                _ => Slab(cx, cy, gz, out t1, out t2, out a1),
            };
            if (!met || a1 != i || t1 < -Skin || t2 < 0f) continue;
            float t = MathF.Max(t1, 0f);
            if (t >= best) continue;
            best = t;
            normal = AxisNormal(i, d[i] > 0f ? -1f : 1f);
            core = o + d * t - normal * r;
            hit = true;
        }
        RoundedEdges(0, h.X, h.Y, h.Z, near.X, far.X, near.Y, far.Y, near.Z, far.Z, o, d, r, ref best, ref hit, ref normal, ref core);
        RoundedEdges(1, h.Y, h.Z, h.X, near.Y, far.Y, near.Z, far.Z, near.X, far.X, o, d, r, ref best, ref hit, ref normal, ref core);
        RoundedEdges(2, h.Z, h.X, h.Y, near.Z, far.Z, near.X, far.X, near.Y, far.Y, o, d, r, ref best, ref hit, ref normal, ref core);
        // A corner is in reach when each of its coordinates is: told once per axis and side, not per corner.
        int inX = SidesInReach(h.X, near.X, far.X), inY = SidesInReach(h.Y, near.Y, far.Y), inZ = SidesInReach(h.Z, near.Z, far.Z);
        if (inX == 0 || inY == 0 || inZ == 0) return hit;
        for (int c = 0; c < 8; c++)
        {
            if ((inX & (1 << (c & 1))) == 0 || (inY & (1 << ((c >> 1) & 1))) == 0 || (inZ & (1 << ((c >> 2) & 1))) == 0) continue;
            var v = new V3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z);
            if (Sphere(o, d, v, r, ref best, out V3 n)) { hit = true; normal = n; core = v; }
        }
        return hit;
    }

    /// <summary>Bit 0: the side at -hk lies within [near, far] (or is not told apart from it, as a NaN); bit 1: the side at +hk.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int SidesInReach(float hk, float near, float far)
        => (-hk < near || -hk > far ? 0 : 1) | (hk < near || hk > far ? 0 : 2);

    /// <summary>
    /// The rounded box's four edge cylinders along axis k (half length hk), at ±hi on the next axis and ±hj on the one
    /// after it, that lie within the path's bounds (given per axis in the same order).
    /// </summary>
    private static void RoundedEdges(int k, float hk, float hi, float hj, float nearK, float farK, float nearI, float farI,
        float nearJ, float farJ, V3 o, V3 d, float r, ref float best, ref bool hit, ref V3 normal, ref V3 core)
    {
        if (hk < nearK || -hk > farK) return;
        for (int si = -1; si <= 1; si += 2)
        for (int sj = -1; sj <= 1; sj += 2)
        {
            float xi = si * hi, xj = sj * hj;
            if (xi < nearI || xi > farI || xj < nearJ || xj > farJ) continue;
            BoxEdge(k, xi, xj, hk, out V3 a, out V3 b);
            if (Cylinder(o, d, a, b, r, ref best, out V3 n, out float s)) { hit = true; normal = n; core = V3.Lerp(a, b, s); }
        }
    }

    /// <summary>
    /// A moving segment p1-p2 against a segment q1-q2, touching at distance r. Reduces to a point (the origin) moving into the
    /// parallelogram q - p grown by r. u tells where along q1-q2 the contact is.
    /// </summary>
    public static bool SegmentSegment(V3 p1, V3 p2, V3 q1, V3 q2, V3 d, float r, ref float best, out V3 normal, out float u)
    {
        normal = default;
        u = 0f;
        V3 c = q1 - p1, e1 = q2 - q1, e2 = p1 - p2;
        bool hit = false;

        float e11 = V3.Dot(e1, e1), e22 = V3.Dot(e2, e2), e12 = V3.Dot(e1, e2);
        V3 nr = V3.Cross(e1, e2);
        float nl2 = nr.LengthSquared();
        if (nl2 > 1e-8f * e11 * e22 && nl2 > 1e-16f)
        {
            V3 n = nr / MathF.Sqrt(nl2);
            float wo = -V3.Dot(c, n);
            float dn = V3.Dot(d, n);
            if (wo < 0f) { n = -n; wo = -wo; dn = -dn; }
            if (wo > r - Skin && dn < 0f)
            {
                float t = MathF.Max((wo - r) / -dn, 0f);
                if (t < best)
                {
                    V3 q = d * t - n * (wo + dn * t) - c; // foot on the parallelogram's plane, relative to its corner
                    float r1 = V3.Dot(q, e1), r2 = V3.Dot(q, e2);
                    float det = e11 * e22 - e12 * e12;
                    float uu = (e22 * r1 - e12 * r2) / det, vv = (e11 * r2 - e12 * r1) / det;
                    if (uu >= 0f && uu <= 1f && vv >= 0f && vv <= 1f)
                    {
                        best = t;
                        normal = n;
                        u = uu;
                        hit = true;
                    }
                }
            }
        }

        // The rims: only those within r of the path up to the best entry so far can be met first (any later entry
        // is nearer still, so these bounds hold for the whole list).
        V3 o = V3.Zero;
        float reach = float.IsPositiveInfinity(best) ? 1e6f : best;
        V3 grow = new(r + ReachPad);
        V3 near = V3.Min(o, d * reach) - grow, far = V3.Max(o, d * reach) + grow;
        V3 c1 = c + e1, c2 = c + e2, c12 = c + e1 + e2;
        // Each corner is placed against the path's bounds once, as bits per axis, and the rims read their ends' bits.
        int fc = NotBeyond(c, far), fc1 = NotBeyond(c1, far), fc2 = NotBeyond(c2, far), fc12 = NotBeyond(c12, far);
        int nc = NotShort(c, near), nc1 = NotShort(c1, near), nc2 = NotShort(c2, near), nc12 = NotShort(c12, near);
        float s;
        V3 nn;
        if (InReach(fc, nc, fc1, nc1) && Cylinder(o, d, c, c1, r, ref best, out nn, out s)) { hit = true; normal = nn; u = s; }
        if (InReach(fc2, nc2, fc12, nc12) && Cylinder(o, d, c2, c12, r, ref best, out nn, out s)) { hit = true; normal = nn; u = s; }
        if (InReach(fc, nc, fc2, nc2) && Cylinder(o, d, c, c2, r, ref best, out nn, out _)) { hit = true; normal = nn; u = 0f; }
        if (InReach(fc1, nc1, fc12, nc12) && Cylinder(o, d, c1, c12, r, ref best, out nn, out _)) { hit = true; normal = nn; u = 1f; }
        if ((fc & nc) == 7 && Sphere(o, d, c, r, ref best, out nn)) { hit = true; normal = nn; u = 0f; }
        if ((fc1 & nc1) == 7 && Sphere(o, d, c1, r, ref best, out nn)) { hit = true; normal = nn; u = 1f; }
        if ((fc2 & nc2) == 7 && Sphere(o, d, c2, r, ref best, out nn)) { hit = true; normal = nn; u = 0f; }
        if ((fc12 & nc12) == 7 && Sphere(o, d, c12, r, ref best, out nn)) { hit = true; normal = nn; u = 1f; }
        return hit;
    }

    /// <summary>Bits x, y, z of the axes on which the point is not beyond the far side of the bounds (clear for a NaN).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int NotBeyond(V3 p, V3 far) => (p.X <= far.X ? 1 : 0) | (p.Y <= far.Y ? 2 : 0) | (p.Z <= far.Z ? 4 : 0);

    /// <summary>Bits x, y, z of the axes on which the point is not short of the near side of the bounds (clear for a NaN).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int NotShort(V3 p, V3 near) => (p.X >= near.X ? 1 : 0) | (p.Y >= near.Y ? 2 : 0) | (p.Z >= near.Z ? 4 : 0);

    /// <summary>
    /// Whether the bounds of segment a-b meet the path's bounds, from its ends' bits: on every axis one end is not beyond
    /// the far side and one not short of the near side, and neither is a NaN (a number is always one or the other, as the
    /// near side is never past the far one), just as comparing the segment's own bounds would tell.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool InReach(int farA, int nearA, int farB, int nearB)
        => ((farA | farB) & (nearA | nearB) & (farA | nearA) & (farB | nearB)) == 7;

    /// <summary>A moving point against a triangle grown by r (both sides). Core is the touched point of the triangle.</summary>
    public static bool RoundedTriangle(V3 o, V3 d, V3 a, V3 b, V3 c, float r, ref float best, out V3 normal, out V3 core)
    {
        normal = default;
        core = default;
        bool hit = false;
        V3 nr = V3.Cross(b - a, c - a);
        float nl = nr.Length();
        if (nl < 1e-12f) return false;
        V3 n = nr / nl;
        float wo = V3.Dot(o - a, n);
        float dn = V3.Dot(d, n);
        if (wo < 0f) { n = -n; wo = -wo; dn = -dn; }
        if (wo > r - Skin && dn < 0f && (r > 0f || wo > 0f))
        {
            float t = MathF.Max((wo - r) / -dn, 0f);
            if (t < best)
            {
                V3 x = o + d * t - n * (wo + dn * t);
                if (InsideTriangle(x, a, b, c, nr))
                {
                    best = t;
                    normal = n;
                    core = x;
                    hit = true;
                }
            }
        }
        if (r <= 0f) return hit;
        hit |= EdgeCapsule(o, d, a, b, r, ref best, ref normal, ref core);
        hit |= EdgeCapsule(o, d, b, c, r, ref best, ref normal, ref core);
        hit |= EdgeCapsule(o, d, c, a, r, ref best, ref normal, ref core);
        return hit;
    }

    private static bool EdgeCapsule(V3 o, V3 d, V3 a, V3 b, float r, ref float best, ref V3 normal, ref V3 core)
    {
        if (!Capsule(o, d, a, b, r, ref best, out V3 n, out float s)) return false;
        normal = n;
        core = V3.Lerp(a, b, s);
        return true;
    }

    private static bool InsideTriangle(V3 p, V3 a, V3 b, V3 c, V3 nr)
    {
        return V3.Dot(V3.Cross(b - a, p - a), nr) >= 0f
            && V3.Dot(V3.Cross(c - b, p - b), nr) >= 0f
            && V3.Dot(V3.Cross(a - c, p - c), nr) >= 0f;
    }

    /// <summary>The ends of the edge of the box [-h, h] along axis k, at xi on the next axis and xj on the one after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void BoxEdge(int k, float xi, float xj, float hk, out V3 a, out V3 b)
    {
        switch (k)
        {
            case 0: a = new V3(-hk, xi, xj); b = new V3(hk, xi, xj); break;
            case 1: a = new V3(xj, -hk, xi); b = new V3(xj, hk, xi); break;
            default: a = new V3(xi, xj, -hk); b = new V3(xi, xj, hk); break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static V3 AxisNormal(int axis, float sign) => axis switch
    {
        0 => new V3(sign, 0f, 0f),
        1 => new V3(0f, sign, 0f),
        _ => new V3(0f, 0f, sign),
    };

    public static V3 SafeNormal(V3 v, V3 fallback)
    {
        float l = v.Length();
        return l > 1e-9f ? v / l : fallback;
    }
}
