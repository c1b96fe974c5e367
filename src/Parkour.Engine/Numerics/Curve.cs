/*
 * Evaluates a float over time from sorted keyframes. Evaluate first brings a time outside the keys
 * back into range through Wrap, using preWrap before the first key and postWrap after the last,
 * then finds the segment and blends its two keys with their facing tangents. The static factories
 * build common two-key shapes by choosing those tangents.
 */
namespace Parkour.Engine.Numerics;

public enum CurveWrap { Clamp, Loop, PingPong }

public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>A keyframed float curve with cubic Hermite segments between keys.</summary>
public sealed class Curve
{
    private Keyframe[] m_Keys;

    public CurveWrap preWrap = CurveWrap.Clamp;
    public CurveWrap postWrap = CurveWrap.Clamp;

    public Curve(params Keyframe[] keys)
    {
        m_Keys = (Keyframe[])keys.Clone();
        // Evaluate relies on this order when it searches for a segment.
        Array.Sort(m_Keys, (a, b) => a.time.CompareTo(b.time));
    }

    public IReadOnlyList<Keyframe> keys => m_Keys;
    public int length => m_Keys.Length;

    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        // Equal slopes at both facing ends make the cubic a straight line: from (0, 0) to (2, 4)
        // both are 2.
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    public static Curve Constant(float t0, float t1, float v) => new(new Keyframe(t0, v), new Keyframe(t1, v));

    /// <summary>
    /// Zero tangents flatten both ends: from 0 to 1, a quarter of the way gives 0.15625.
    /// </summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public float Evaluate(float t)
    {
        Keyframe[] keys = m_Keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1) return keys[0].value;
        float start = keys[0].time, end = keys[n - 1].time, span = end - start;
        if (span <= 0f) return keys[0].value;
        if (t < start) t = Wrap(t, start, span, preWrap);
        else if (t > end) t = Wrap(t, start, span, postWrap);

        int i = 0;
        while (i < n - 2 && t > keys[i + 1].time) i++;
        ref readonly Keyframe a = ref keys[i];
        ref readonly Keyframe b = ref keys[i + 1];
        float dt = b.time - a.time;
        // Two keys at the same time would otherwise divide by zero below.
        if (dt <= 0f) return b.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        // Must come before the sum, where an infinite tangent times a zero weight would give NaN.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped key
        // Tangents are in value per unit of time, so dt scales them to the segment's 0…1 range.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>
    /// With keys from 1 to 3 and t = 3.5, Loop gives 1.5, PingPong 2.5 and Clamp 3.
    /// </summary>
    private static float Wrap(float t, float start, float span, CurveWrap mode) => mode switch
    {
        CurveWrap.Loop => start + GameMath.Repeat(t - start, span),
        CurveWrap.PingPong => start + GameMath.PingPong(t - start, span),
        _ => GameMath.Clamp(t, start, start + span),
    };
}
