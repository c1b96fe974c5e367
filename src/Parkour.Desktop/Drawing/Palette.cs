using RColor = Raylib_cs.Color;

namespace Parkour.Desktop;

internal static class Palette
{
    public static RColor ToRaylib(Parkour.Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public static Parkour.Engine.Color Scale(Parkour.Engine.Color c, float rgb, float alpha = 1f)
        => new(c.r * rgb, c.g * rgb, c.b * rgb, c.a * alpha);
}
