using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.PhysicsGeometry;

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
    {
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) { tEnter = t1; axis = i; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    /// <summary>A moving point against the box [-h, h] grown by r (rounded edges and corners). Core is the touched point of the box.</summary>
    public static bool RoundedBox(V3 o, V3 d, V3 h, float r, ref float best, out V3 normal, out V3 core)
    {
        normal = default;
        core = default;
        if (!Slab(o, d, h + new V3(r), out float te, out float tx, out int ax)) return false;
        if (tx < 0f || te >= best) return false;
        if (te >= -Skin && ax >= 0)
        {
            float t = MathF.Max(te, 0f);
            V3 p = o + d * t;
            int outside = 0;
            for (int i = 0; i < 3; i++)
                if (i != ax && MathF.Abs(p[i]) > h[i]) outside++;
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
        for (int i = 0; i < 3; i++)
        {
            V3 slab = h;
            slab[i] += r;
            if (!Slab(o, d, slab, out float t1, out float t2, out int a1) || a1 != i || t1 < -Skin || t2 < 0f) continue;
            float t = MathF.Max(t1, 0f);
            if (t >= best) continue;
            best = t;
            normal = AxisNormal(i, d[i] > 0f ? -1f : 1f);
            core = o + d * t - normal * r;
            hit = true;
        }
        for (int k = 0; k < 3; k++)
        {
            int i = (k + 1) % 3, j = (k + 2) % 3;
            if (h[k] < near[k] || -h[k] > far[k]) continue;
            for (int si = -1; si <= 1; si += 2)
            for (int sj = -1; sj <= 1; sj += 2)
            {
                float xi = si * h[i], xj = sj * h[j];
                if (xi < near[i] || xi > far[i] || xj < near[j] || xj > far[j]) continue;
                V3 a = default, b = default;
                a[i] = b[i] = xi;
                a[j] = b[j] = xj;
                a[k] = -h[k];
                b[k] = h[k];
                if (Cylinder(o, d, a, b, r, ref best, out V3 n, out float s)) { hit = true; normal = n; core = V3.Lerp(a, b, s); }
            }
        }
        for (int c = 0; c < 8; c++)
        {
            var v = new V3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z);
            if (v.X < near.X || v.Y < near.Y || v.Z < near.Z || v.X > far.X || v.Y > far.Y || v.Z > far.Z) continue;
            if (Sphere(o, d, v, r, ref best, out V3 n)) { hit = true; normal = n; core = v; }
        }
        return hit;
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

        V3 o = V3.Zero;
        float s;
        V3 nn;
        if (Cylinder(o, d, c, c + e1, r, ref best, out nn, out s)) { hit = true; normal = nn; u = s; }
        if (Cylinder(o, d, c + e2, c + e1 + e2, r, ref best, out nn, out s)) { hit = true; normal = nn; u = s; }
        if (Cylinder(o, d, c, c + e2, r, ref best, out nn, out _)) { hit = true; normal = nn; u = 0f; }
        if (Cylinder(o, d, c + e1, c + e1 + e2, r, ref best, out nn, out _)) { hit = true; normal = nn; u = 1f; }
        if (Sphere(o, d, c, r, ref best, out nn)) { hit = true; normal = nn; u = 0f; }
        if (Sphere(o, d, c + e1, r, ref best, out nn)) { hit = true; normal = nn; u = 1f; }
        if (Sphere(o, d, c + e2, r, ref best, out nn)) { hit = true; normal = nn; u = 0f; }
        if (Sphere(o, d, c + e1 + e2, r, ref best, out nn)) { hit = true; normal = nn; u = 1f; }
        return hit;
    }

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
