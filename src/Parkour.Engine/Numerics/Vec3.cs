/*
 * Supplies the 3D vector arithmetic that Quat builds its rotations on, with products, projections,
 * angles in degrees and stepping towards a target. Normalize, Project and Angle return zero for
 * inputs too short to divide by, so callers such as Quat.AngleAxis test for a zero vector rather
 * than NaN. Values convert implicitly to and from Vec2, and explicitly to the System.Numerics
 * type.
 */
namespace Parkour.Engine.Numerics;

/// <summary>A 3D vector of floats. Equality is approximate (squared length of the difference below 1e-10).</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float x, y, z;

    public Vec3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vec3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    public static readonly Vec3 zero = new(0, 0, 0);
    public static readonly Vec3 one = new(1, 1, 1);
    public static readonly Vec3 up = new(0, 1, 0);
    public static readonly Vec3 down = new(0, -1, 0);
    public static readonly Vec3 left = new(-1, 0, 0);
    public static readonly Vec3 right = new(1, 0, 0);
    public static readonly Vec3 forward = new(0, 0, 1);
    public static readonly Vec3 back = new(0, 0, -1);

    public float this[int i]
    {
        readonly get => i switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException() };
        set { switch (i) { case 0: x = value; break; case 1: y = value; break; case 2: z = value; break; default: throw new IndexOutOfRangeException(); } }
    }

    public readonly float sqrMagnitude => x * x + y * y + z * z;
    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);
    public readonly Vec3 normalized => Normalize(this);

    public void Normalize() => this = Normalize(this);

    public static Vec3 Normalize(Vec3 v)
    {
        float m = v.magnitude;
        // The result is either of unit length or exactly zero, the latter for lengths up to
        // 0.00001.
        return m > 1e-5f ? v / m : zero;
    }

    public static float Dot(Vec3 a, Vec3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// Order sets the sign: right × up is forward, up × right is back. Parallel inputs give zero,
    /// and the length is the product of both lengths and the sine of the angle between them.
    /// </summary>
    public static Vec3 Cross(Vec3 a, Vec3 b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
    public static float Distance(Vec3 a, Vec3 b) => (a - b).magnitude;
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    /// <summary>
    /// Works per component, so the result may equal neither input: (1, 5, 0) and (3, 2, 0) give (1,
    /// 2, 0).
    /// </summary>
    public static Vec3 Min(Vec3 a, Vec3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vec3 Max(Vec3 a, Vec3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => LerpUnclamped(a, b, GameMath.Clamp01(t));
    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    public static Vec3 Project(Vec3 v, Vec3 onNormal)
    {
        float sq = Dot(onNormal, onNormal);
        // Dividing by the squared length lets onNormal have any length: (3, 4, 0) onto (2, 0, 0)
        // is 6 / 4 = 1.5 times it, or (3, 0, 0).
        return sq < 1e-15f ? zero : onNormal * (Dot(v, onNormal) / sq);
    }
    /// <summary>
    /// Removes the part along the normal, so (3, 4, 0) with normal (2, 0, 0) leaves (0, 4, 0). A
    /// near-zero normal projects to zero and v comes back unchanged.
    /// </summary>
    public static Vec3 ProjectOnPlane(Vec3 v, Vec3 planeNormal) => v - Project(v, planeNormal);
    /// <summary>
    /// Unlike Project, this does not divide by the normal's length, so the normal must be a unit
    /// vector.
    /// </summary>
    public static Vec3 Reflect(Vec3 dir, Vec3 normal) => dir - 2f * Dot(dir, normal) * normal;

    /// <summary>Unsigned angle in degrees between two vectors.</summary>
    public static float Angle(Vec3 from, Vec3 to)
    {
        float denom = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        // A zero vector has no direction, so its angle to anything is reported as 0.
        if (denom < 1e-15f) return 0f;
        float dot = GameMath.Clamp(Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * GameMath.Rad2Deg;
    }

    /// <summary>Angle in degrees from one vector to another, signed by the turn about the given axis.</summary>
    public static float SignedAngle(Vec3 from, Vec3 to, Vec3 axis)
    {
        float angle = Angle(from, to);
        // The axis only chooses the sign; the size is the full angle between the vectors, not one
        // measured in the plane across the axis. Forward to right about up is +90, since their
        // cross is up. A dot of zero, as for opposite vectors, counts as positive.
        float sign = MathF.Sign(Dot(axis, Cross(from, to)));
        return sign < 0 ? -angle : angle;
    }

    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDelta)
    {
        Vec3 d = target - current;
        float dist = d.magnitude;
        // The target is returned exactly once it is within reach, so repeated steps end there; a
        // negative maxDelta moves away from it.
        if (dist <= maxDelta || dist < 1e-9f) return target;
        return current + d / dist * maxDelta;
    }

    public static Vec3 ClampMagnitude(Vec3 v, float max)
    {
        float sq = v.sqrMagnitude;
        // Comparing squares saves a square root for vectors already within the limit, which come
        // back untouched.
        return sq > max * max ? v.normalized * max : v;
    }

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vec3 operator -(Vec3 a) => new(-a.x, -a.y, -a.z);
    public static Vec3 operator *(Vec3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vec3 operator *(float d, Vec3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vec3 operator /(Vec3 a, float d) => new(a.x / d, a.y / d, a.z / d);
    public static bool operator ==(Vec3 a, Vec3 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    public static implicit operator Vec3(Vec2 v) => new(v.x, v.y, 0f);
    /// <summary>
    /// Drops z without a cast, so a Vec3 passed through a Vec2 comes back with z = 0.
    /// </summary>
    public static implicit operator Vec2(Vec3 v) => new(v.x, v.y);

    public readonly System.Numerics.Vector3 ToNumerics() => new(x, y, z);
    public static Vec3 FromNumerics(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public readonly bool Equals(Vec3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec3 v && this == v;
    // Approximate equality cannot give a consistent hash; hash the exact components.
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    /// <summary>
    /// Invariant formatting keeps the decimal point in every culture; three decimals are for
    /// reading, not for restoring the value.
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.###}, {y:0.###}, {z:0.###})");
}
