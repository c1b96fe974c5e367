using Parkour.Engine;
using Raylib_cs;
using EColor = Parkour.Engine.Color;

namespace Parkour.Desktop;

/// <summary>
/// The backdrop: the sky's gradient, a sun and soft clouds that slide sideways as "_Rotation" turns;
/// without a sky, the camera's background colour with a gentle fall-off.
/// </summary>
internal static class SkyPainter
{
    public static void Paint(Skybox? sky, EColor background, int width, int height)
    {
        if (sky == null)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, Palette.ToRaylib(Palette.Scale(background, 1.08f)), Palette.ToRaylib(Palette.Scale(background, 0.86f)));
            return;
        }
        int horizon = (int)(height * 0.62f);
        Raylib.DrawRectangleGradientV(0, 0, width, horizon, Palette.ToRaylib(sky.TopColor), Palette.ToRaylib(sky.HorizonColor));
        Raylib.DrawRectangleGradientV(0, horizon, width, height - horizon, Palette.ToRaylib(sky.HorizonColor), Palette.ToRaylib(sky.BottomColor));

        // One full turn of the sky moves the clouds across twice the screen width.
        float shift = sky.Rotation / 360f * width * 2f;
        float sunX = Wrap(width * 0.78f + shift * 0.25f, width * 1.2f) - width * 0.1f;
        Raylib.DrawCircleGradient((int)sunX, (int)(height * 0.18f), height * 0.16f, new Raylib_cs.Color(255, 248, 220, 140), new Raylib_cs.Color(255, 248, 220, 0));
        Raylib.DrawCircle((int)sunX, (int)(height * 0.18f), height * 0.055f, new Raylib_cs.Color(255, 250, 232, 255));

        for (int i = 0; i < sky.CloudCount; i++)
        {
            float seed = i * 0.618034f % 1f;
            float scale = height * (0.035f + 0.03f * ((i * 0.37f) % 1f));
            float span = width + scale * 8f;
            float x = Wrap(seed * span + shift * (0.6f + 0.4f * seed), span) - scale * 4f;
            float y = height * (0.08f + 0.38f * ((i * 0.43f + 0.2f) % 1f));
            Cloud(x, y, scale);
        }
    }

    private static void Cloud(float x, float y, float s)
    {
        var shade = new Raylib_cs.Color(247, 250, 255, 255);
        Raylib.DrawEllipse((int)x, (int)(y + s * 0.25f), s * 2.6f, s * 0.75f, shade);
        Raylib.DrawCircle((int)(x - s * 1.1f), (int)y, s * 0.9f, shade);
        Raylib.DrawCircle((int)(x + s * 0.1f), (int)(y - s * 0.35f), s * 1.2f, shade);
        Raylib.DrawCircle((int)(x + s * 1.2f), (int)y, s * 0.85f, shade);
    }

    private static float Wrap(float v, float span) => ((v % span) + span) % span;
}
