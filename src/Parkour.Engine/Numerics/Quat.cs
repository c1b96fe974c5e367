/*
 * Represents 3D rotations as four floats and converts them to and from axis and angle, Euler
 * angles, pairs of directions and orthonormal axes. Euler and AngleAxis meet in UnitAxisRotation,
 * while LookRotation builds three axes for FromBasis or falls back on FromToRotation. The formulas
 * hold for unit length: eulerAngles, Angle and SlerpUnclamped normalise their inputs, but the
 * constructor, the product and the vector rotation do not. A quaternion and its negation turn
 * vectors alike, so Angle, the interpolations and ToAngleAxis settle the sign first.
 */
using System.Runtime.CompilerServices;

namespace Parkour.Engine.Numerics;

/// <summary>A rotation quaternion of floats. Euler angles are degrees applied z, then x, then y.</summary>
public struct Quat : IEquatable<Quat>
{
    /// <summary>
    /// Stored unchecked. default(Quat) is all zeros, not identity; Normalize and Inverse turn that
    /// value into identity.
    /// </summary>
    public float x, y, z, w;

    public Quat(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static readonly Quat identity = new(0, 0, 0, 1);

    /// <summary>
    /// The right-hand rotation acts first: (a * b) * v equals a * (b * v), so swapping the operands
    /// changes the result. Lengths multiply and nothing is renormalised, so rounding can build up
    /// over a long chain.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quat operator *(Quat a, Quat b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>
    /// Needs a unit quaternion. A quarter turn about y, (0, 0.7071, 0, 0.7071), on (0, 0, 1) gives
    /// tx = 1.4142 and ty = tz = 0, so the result is (1, 0, 0).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator *(Quat q, Vec3 v)
    {
        // v' = v + 2w(u×v) + 2u×(u×v)
        float tx = 2f * (q.y * v.z - q.z * v.y);
        float ty = 2f * (q.z * v.x - q.x * v.z);
        float tz = 2f * (q.x * v.y - q.y * v.x);
        return new Vec3(
            v.x + q.w * tx + (q.y * tz - q.z * ty),
            v.y + q.w * ty + (q.z * tx - q.x * tz),
            v.z + q.w * tz + (q.x * ty - q.y * tx));
    }

    /// <summary>
    /// For unit quaternions the dot is the cosine of half the angle between them, so turns less
    /// than about 0.16 degrees apart count as equal. q and -q have a dot of -1 and compare unequal.
    /// </summary>
    public static bool operator ==(Quat a, Quat b) => Dot(a, b) > 1f - 1e-6f;
    public static bool operator !=(Quat a, Quat b) => !(a == b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Quat a, Quat b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quat Inverse(Quat q)
    {
        // Dividing the conjugate by the squared length gives a true inverse for any length, not
        // just one.
        float n = Dot(q, q);
        if (n < 1e-20f) return identity;
        return new Quat(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quat Normalize(Quat q)
    {
        float m = MathF.Sqrt(Dot(q, q));
        return m < 1e-10f ? identity : new Quat(q.x / m, q.y / m, q.z / m, q.w / m);
    }

    public readonly Quat normalized => Normalize(this);

    public static Quat AngleAxis(float degrees, Vec3 axis)
    {
        Vec3 n = axis.normalized;
        // Vec3 normalises a very short axis to zero, which names no direction, so no turn is made.
        if (n.sqrMagnitude < 1e-12f) return identity;
        return UnitAxisRotation(degrees, n.x, n.y, n.z);
    }

    /// <summary>Rotation applying z, then x, then y (degrees).</summary>
    public static Quat Euler(float xDeg, float yDeg, float zDeg)
        => UnitAxisRotation(yDeg, 0f, 1f, 0f) * UnitAxisRotation(xDeg, 1f, 0f, 0f) * UnitAxisRotation(zDeg, 0f, 0f, 1f);

    // The axis is of length one already (the world axes need no normalising: it would give them back unchanged).
    // sin(±0) is ±0 and cos(±0) is 1, so a zero angle (common in a side-view pose) skips both.
    private static Quat UnitAxisRotation(float degrees, float ax, float ay, float az)
    {
        // The vector product applies the quaternion on both sides, so each side carries half the
        // angle: 90 degrees about y gives y = w = 0.7071.
        float half = degrees * GameMath.Deg2Rad * 0.5f;
        if (half == 0f) return new Quat(ax * half, ay * half, az * half, 1f);
        float s = MathF.Sin(half);
        return new Quat(ax * s, ay * s, az * s, MathF.Cos(half));
    }

    public static Quat Euler(Vec3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>Euler angles in degrees, each normalised to 0…360.</summary>
    public readonly Vec3 eulerAngles
    {
        get
        {
            Quat q = normalized;
            // Matrix terms of R = Ry * Rx * Rz.
            float m12 = 2f * (q.y * q.z - q.w * q.x);
            // In this order -m12 is the sine of the x angle. Rounding can push it just past 1,
            // where Asin would return NaN.
            float sx = GameMath.Clamp(-m12, -1f, 1f);
            float ex, ey, ez;
            if (MathF.Abs(sx) < 0.99999f)
            {
                ex = MathF.Asin(sx);
                float m02 = 2f * (q.x * q.z + q.w * q.y);
                float m22 = 1f - 2f * (q.x * q.x + q.y * q.y);
                float m10 = 2f * (q.x * q.y + q.w * q.z);
                float m11 = 1f - 2f * (q.x * q.x + q.z * q.z);
                // m02 and m22 are the sine and cosine of y, both times cos x, which is positive
                // here and cancels in Atan2; z works likewise. As x stays within ±90, Euler(170,
                // 0, 0) reads back as (10, 180, 180), the same rotation.
                ey = MathF.Atan2(m02, m22);
                ez = MathF.Atan2(m10, m11);
            }
            else
            {
                // Gimbal lock: fold z into y.
                ex = MathF.PI / 2f * MathF.Sign(sx);
                float m20 = 2f * (q.x * q.z - q.w * q.y);
                float m00 = 1f - 2f * (q.y * q.y + q.z * q.z);
                // With x at ±90, y and z turn about the same line and only their difference (at
                // +90) or sum (at -90) can be recovered: Euler(90, 50, 20) reads back as (90, 30,
                // 0).
                ey = MathF.Atan2(-m20, m00);
                ez = 0f;
            }
            return new Vec3(Wrap360(ex * GameMath.Rad2Deg), Wrap360(ey * GameMath.Rad2Deg), Wrap360(ez * GameMath.Rad2Deg));
        }
    }

    private static float Wrap360(float deg)
    {
        // The remainder keeps the sign of its input: -370 gives -10, then 350 after the next step.
        float r = deg % 360f;
        if (r < 0f) r += 360f;
        // A tiny negative angle plus 360 can round to 360 itself; reading values this close as 0
        // keeps the result below 360.
        if (r >= 360f - 1e-4f) r = 0f;
        return r;
    }

    /// <summary>Rotation that turns one direction into another along the shortest arc.</summary>
    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        Vec3 f = from.normalized, t = to.normalized;
        if (f.sqrMagnitude < 1e-12f || t.sqrMagnitude < 1e-12f) return identity;
        float d = Vec3.Dot(f, t);
        if (d > 1f - 1e-7f) return identity;
        // Opposite directions have a zero cross product and infinitely many half turns between
        // them, so some perpendicular axis must be picked.
        if (d < -1f + 1e-7f)
        {
            Vec3 axis = Vec3.Cross(Vec3.right, f);
            // When f lies along x, the cross with right vanishes; up is then perpendicular to f
            // and gives a usable axis.
            if (axis.sqrMagnitude < 1e-6f) axis = Vec3.Cross(Vec3.up, f);
            return AngleAxis(180f, axis);
        }
        Vec3 c = Vec3.Cross(f, t);
        // The cross has length sin θ and 1 + d is 1 + cos θ, which stand in the ratio of sin to
        // cos of θ/2. Normalising thus yields the half-angle quaternion without trigonometry.
        return Normalize(new Quat(c.x, c.y, c.z, 1f + d));
    }

    /// <summary>Rotation whose forward (+z) is the given direction and whose up leans towards the hint.</summary>
    public static Quat LookRotation(Vec3 forward, Vec3 upHint)
    {
        Vec3 f = forward.normalized;
        if (f.sqrMagnitude < 1e-12f) return identity;
        Vec3 r = Vec3.Cross(upHint, f);
        // A hint that is zero or parallel to f gives no right axis, so the shortest arc from +z is
        // used and the hint has no say.
        if (r.sqrMagnitude < 1e-12f) return FromToRotation(Vec3.forward, f);
        r = r.normalized;
        Vec3 u = Vec3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.up);

    /// <summary>Rotation whose columns are the given orthonormal right, up and forward axes.</summary>
    public static Quat FromBasis(Vec3 r, Vec3 u, Vec3 f)
    {
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        float trace = m00 + m11 + m22;
        Quat q;
        // The trace is 4w² - 1, so a positive one means |w| is above one half and can be divided
        // by. Otherwise the largest diagonal term picks the largest of x, y and z, keeping s away
        // from zero. A half turn about y has diagonal (-1, 1, -1): s is 4 and y is 1.
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quat((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quat(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quat((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quat((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quat a, Quat b)
    {
        // The absolute value treats q and -q as one rotation, which limits the angle to 0…180. The
        // Min keeps rounding from sending Acos out of range.
        float d = MathF.Min(MathF.Abs(Dot(a.normalized, b.normalized)), 1f);
        return d > 1f - 1e-6f ? 0f : MathF.Acos(d) * 2f * GameMath.Rad2Deg;
    }

    public static Quat Slerp(Quat a, Quat b, float t) => SlerpUnclamped(a, b, GameMath.Clamp01(t));

    public static Quat SlerpUnclamped(Quat a, Quat b, float t)
    {
        a = a.normalized; b = b.normalized;
        float d = Dot(a, b);
        // Negating b keeps its rotation but takes the shorter way round.
        if (d < 0f) { b = new Quat(-b.x, -b.y, -b.z, -b.w); d = -d; }
        // Under about 1.8 degrees of arc the sine below nears zero, so a normalised straight blend
        // replaces the division.
        if (d > 0.9995f) return Normalize(new Quat(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
        float theta = MathF.Acos(d);
        float sinTheta = MathF.Sin(theta);
        // Halfway between rotations 90 degrees apart, θ is 45 degrees and both weights are 0.5412.
        // A t outside 0…1 extrapolates along the same arc.
        float wa = MathF.Sin((1f - t) * theta) / sinTheta;
        float wb = MathF.Sin(t * theta) / sinTheta;
        return new Quat(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    public static Quat Lerp(Quat a, Quat b, float t)
    {
        t = GameMath.Clamp01(t);
        // The inputs are not normalised, so unequal lengths skew the blend. It follows the chord
        // rather than the arc, so the turning speed varies with t.
        if (Dot(a, b) < 0f) b = new Quat(-b.x, -b.y, -b.z, -b.w);
        return Normalize(new Quat(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
    }

    public static Quat RotateTowards(Quat from, Quat to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Also keeps the division below from meeting zero. With 90 degrees to go and a limit of
        // 30, t is 1/3; a negative limit turns away from the target.
        if (angle < 1e-6f) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public readonly void ToAngleAxis(out float degrees, out Vec3 axis)
    {
        Quat q = normalized;
        // Choosing w ≥ 0 limits the angle to 0…180: 270 degrees about y comes out as 90 about -y.
        if (q.w < 0f) q = new Quat(-q.x, -q.y, -q.z, -q.w);
        degrees = 2f * MathF.Acos(GameMath.Clamp(q.w, -1f, 1f)) * GameMath.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.w * q.w));
        // With almost no turn the axis is undefined; right is returned so that callers still get a
        // unit vector.
        axis = s < 1e-6f ? Vec3.right : new Vec3(q.x / s, q.y / s, q.z / s);
    }

    public readonly System.Numerics.Quaternion ToNumerics() => new(x, y, z, w);
    public static Quat FromNumerics(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public readonly bool Equals(Quat other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Quat q && this == q;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.####}, {y:0.####}, {z:0.####}, {w:0.####})");
}
