/*
 * Supplies 2D vector arithmetic, interpolation and angle measurement in degrees. Operators and
 * static methods return new values; only the field writes, the indexer's setter and the instance
 * Normalize change a vector in place. Lengths come from sqrMagnitude, and the guarded divisions
 * return a plain fallback for very short vectors, while the division operator itself has no guard.
 */
namespace Parkour.Engine.Numerics;

/// <summary>A 2D vector of floats. Equality is approximate (squared length of the difference below 1e-10).</summary>
public struct Vec2 : IEquatable<Vec2>
{
    public float x, y;

    public Vec2(float x, float y) { this.x = x; this.y = y; }

    public static readonly Vec2 zero = new(0, 0);
    public static readonly Vec2 one = new(1, 1);
    public static readonly Vec2 up = new(0, 1);
    public static readonly Vec2 down = new(0, -1);
    public static readonly Vec2 left = new(-1, 0);
    public static readonly Vec2 right = new(1, 0);

    public float this[int i]
    {
        readonly get => i switch { 0 => x, 1 => y, _ => throw new IndexOutOfRangeException() };
        set { switch (i) { case 0: x = value; break; case 1: y = value; break; default: throw new IndexOutOfRangeException(); } }
    }

    public readonly float sqrMagnitude => x * x + y * y;
    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);
    public readonly Vec2 normalized => Normalize(this);

    public void Normalize() => this = Normalize(this);

    public static Vec2 Normalize(Vec2 v)
    {
        float m = v.magnitude;
        // Vectors no longer than 0.00001 become zero instead of being divided by a vanishing
        // length, so callers can test the result for zero.
        return m > 1e-5f ? v / m : zero;
    }

    public static float Dot(Vec2 a, Vec2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vec2 a, Vec2 b) => (a - b).magnitude;
    public static Vec2 Scale(Vec2 a, Vec2 b) => new(a.x * b.x, a.y * b.y);
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) => LerpUnclamped(a, b, GameMath.Clamp01(t));
    public static Vec2 LerpUnclamped(Vec2 a, Vec2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    /// <summary>
    /// A quarter turn counter-clockwise with y up: (1, 0) becomes (0, 1).
    /// </summary>
    public static Vec2 Perpendicular(Vec2 v) => new(-v.y, v.x);
    /// <summary>
    /// The normal must be of unit length. (1, -1) off (0, 1) has a dot of -1 and leaves as (1, 1).
    /// </summary>
    public static Vec2 Reflect(Vec2 dir, Vec2 normal) => dir - 2f * Dot(dir, normal) * normal;

    public static float Angle(Vec2 from, Vec2 to)
    {
        float denom = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denom < 1e-15f) return 0f;
        // Rounding can take the cosine of parallel vectors past ±1, where Acos returns NaN.
        return MathF.Acos(GameMath.Clamp(Dot(from, to) / denom, -1f, 1f)) * GameMath.Rad2Deg;
    }

    public static float SignedAngle(Vec2 from, Vec2 to)
    {
        float angle = Angle(from, to);
        // The 2D cross product is positive for a counter-clockwise turn: right to up gives 90,
        // right to down -90. Exactly opposite vectors have a cross of zero and give +180.
        return from.x * to.y - from.y * to.x < 0 ? -angle : angle;
    }

    public static Vec2 MoveTowards(Vec2 current, Vec2 target, float maxDelta)
    {
        Vec2 d = target - current;
        float dist = d.magnitude;
        // Returning the target itself avoids overshoot and leaves no rounding remainder; the
        // second test prevents a division by zero when maxDelta is zero or negative.
        if (dist <= maxDelta || dist < 1e-9f) return target;
        return current + d / dist * maxDelta;
    }

    public static Vec2 ClampMagnitude(Vec2 v, float max)
    {
        float sq = v.sqrMagnitude;
        return sq > max * max ? v.normalized * max : v;
    }

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator -(Vec2 a) => new(-a.x, -a.y);
    public static Vec2 operator *(Vec2 a, float d) => new(a.x * d, a.y * d);
    public static Vec2 operator *(float d, Vec2 a) => new(a.x * d, a.y * d);
    public static Vec2 operator /(Vec2 a, float d) => new(a.x / d, a.y / d);
    /// <summary>
    /// Equal means less than 0.00001 apart, and this does not chain: x values 0, 0.000008 and
    /// 0.000016 match their neighbours, but the first and last differ.
    /// </summary>
    public static bool operator ==(Vec2 a, Vec2 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);

    public readonly bool Equals(Vec2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec2 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.###}, {y:0.###})");
}
