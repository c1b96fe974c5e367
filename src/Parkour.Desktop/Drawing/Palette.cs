/*
 * Converts the engine's float colours to raylib's byte colours, packs them into comparable numbers
 * and scales them.
 */
using RColor = Raylib_cs.Color;

namespace Parkour.Desktop.Drawing;

internal static class Palette
{
    /// <summary>
    /// Clamping comes before the byte cast, so 1.2 becomes 306 and then 255 instead of wrapping to
    /// 50.
    /// </summary>
    public static RColor ToRaylib(Parkour.Engine.Numerics.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    /// <summary>Two colours as one number, for telling whether something baked in them is still current.</summary>
    public static ulong Pack(Parkour.Engine.Numerics.Color a, Parkour.Engine.Numerics.Color b) => ((ulong)Pack(a) << 32) | Pack(b);

    private static uint Pack(Parkour.Engine.Numerics.Color c)
    {
        // Packed after rounding to bytes, so colours that differ by less than a byte step can
        // compare equal.
        RColor r = ToRaylib(c);
        return (uint)(r.R << 24 | r.G << 16 | r.B << 8 | r.A);
    }

    public static Parkour.Engine.Numerics.Color Scale(Parkour.Engine.Numerics.Color c, float rgb, float alpha = 1f)
        => new(c.r * rgb, c.g * rgb, c.b * rgb, c.a * alpha);
}
