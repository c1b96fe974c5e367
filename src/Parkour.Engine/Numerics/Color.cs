/*
 * Holds colour values and ramps between them. Color offers blending, hex parsing and a comparison
 * with a small tolerance. Gradient keeps its colour and alpha keys in two arrays sorted by time;
 * Evaluate looks up each track on its own and joins the results, so the two may have different key
 * times and counts.
 */
namespace Parkour.Engine.Numerics;

/// <summary>A linear RGBA colour, each channel 0…1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color clear = new(0, 0, 0, 0);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = GameMath.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        // White is what the caller gets whenever parsing fails.
        color = white;
        string s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        // Six digits are moved up to make room for an opaque alpha, so both forms unpack alike:
        // FF8000 becomes FF8000FF, giving red 1, green 128/255 (about 0.502), blue 0 and alpha 1.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Channels less than 0.0001 apart count as equal, which absorbs rounding from blending: 0.5
    /// and 0.50005 match.
    /// </summary>
    public static bool operator ==(Color x, Color y) => MathF.Abs(x.r - y.r) < 1e-4f && MathF.Abs(x.g - y.g) < 1e-4f && MathF.Abs(x.b - y.b) < 1e-4f && MathF.Abs(x.a - y.a) < 1e-4f;
    public static bool operator !=(Color x, Color y) => !(x == y);
    public readonly bool Equals(Color other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Color c && this == c;
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}

/// <summary>A colour ramp over 0…1 with separate colour and alpha keys.</summary>
public sealed class Gradient
{
    public readonly record struct ColorKey(float time, Color color);
    public readonly record struct AlphaKey(float time, float alpha);

    private readonly ColorKey[] m_ColorKeys;
    private readonly AlphaKey[] m_AlphaKeys;

    public Gradient(ColorKey[] colorKeys, AlphaKey[] alphaKeys)
    {
        // Sorted copies, so later changes to the caller's arrays have no effect. OrderBy is
        // stable: keys sharing a time keep their given order, which allows a hard step between two
        // colours.
        m_ColorKeys = colorKeys.OrderBy(k => k.time).ToArray();
        m_AlphaKeys = alphaKeys.OrderBy(k => k.time).ToArray();
    }

    public Gradient(Color from, Color to)
        : this([new ColorKey(0, from), new ColorKey(1, to)], [new AlphaKey(0, from.a), new AlphaKey(1, to.a)]) { }

    public Color Evaluate(float t)
    {
        t = GameMath.Clamp01(t);
        Color c = EvaluateColor(t);
        // Replaces the alpha blended from the colour keys, which therefore never shows in the
        // result.
        c.a = EvaluateAlpha(t);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        if (m_ColorKeys.Length == 0) return Color.white;
        // Before the first key its colour holds, and after the last key that one does; there is no
        // wrapping.
        if (t <= m_ColorKeys[0].time) return m_ColorKeys[0].color;
        for (int i = 1; i < m_ColorKeys.Length; i++)
        {
            if (t <= m_ColorKeys[i].time)
            {
                ColorKey a = m_ColorKeys[i - 1], b = m_ColorKeys[i];
                // The position is rescaled to the segment: between keys at 0.2 and 0.6, t = 0.3
                // blends a quarter of the way.
                return Color.Lerp(a.color, b.color, GameMath.InverseLerp(a.time, b.time, t));
            }
        }
        return m_ColorKeys[^1].color;
    }

    private float EvaluateAlpha(float t)
    {
        // Without alpha keys the ramp is opaque, even if its colour keys are not.
        if (m_AlphaKeys.Length == 0) return 1f;
        if (t <= m_AlphaKeys[0].time) return m_AlphaKeys[0].alpha;
        for (int i = 1; i < m_AlphaKeys.Length; i++)
        {
            if (t <= m_AlphaKeys[i].time)
            {
                AlphaKey a = m_AlphaKeys[i - 1], b = m_AlphaKeys[i];
                return GameMath.Lerp(a.alpha, b.alpha, GameMath.InverseLerp(a.time, b.time, t));
            }
        }
        return m_AlphaKeys[^1].alpha;
    }
}
