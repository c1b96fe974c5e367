using System.Numerics;
using Parkour.Engine.Rendering;
using Raylib_cs;
using EColor = Parkour.Engine.Numerics.Color;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// The backdrop: the sky's gradient, a sun and soft clouds that slide sideways as "_Rotation" turns;
/// without a sky, the camera's background colour with a gentle fall-off. Opaque clouds are baked once and
/// stamped.
/// </summary>
internal sealed class SkyPainter : IDisposable
{
    // A cloud reaches 2.6 of its scale either side and from 1.55 above its centre to 1.04 below; a pixel to spare.
    private readonly Silhouette m_Cloud = new(new Vector2(5.3f, 2.7f), new Vector2(2.65f, 1.6f));

    /// <summary>Bakes what the sky stamps; call before the frame's drawing begins.</summary>
    public void Prepare(Skybox? sky)
    {
        if (sky == null || !Opaque(sky)) return;
        ulong key = Palette.Pack(sky.CloudColor, sky.HorizonColor);
        if (!m_Cloud.IsBakedFor(key))
            m_Cloud.Bake(key, Palette.ToRaylib(sky.CloudColor), (o, s) => Cloud(o.X, o.Y, s, sky.CloudColor, sky.HorizonColor));
    }

    private static bool Opaque(Skybox sky) => sky.CloudColor.a >= 0.999f && sky.HorizonColor.a >= 0.999f;

    public void Paint(Skybox? sky, EColor background, int width, int height, BackgroundFill fill, ScreenCover cover)
    {
        Span<(int x0, int x1, float from)> runs = stackalloc (int, int, float)[cover.Columns];
        runs = runs[..cover.Runs(runs)];
        // Everything here is plain colour but the baked clouds.
        bool flat = fill.Flat();
        if (sky == null)
        {
            foreach ((int x0, int x1, float from) in runs)
                Band(x0, x1, 0, height, Palette.Scale(background, 1.08f), Palette.Scale(background, 0.86f), from);
            if (flat) fill.End();
            return;
        }
        int horizon = (int)(height * 0.62f);
        using (OpaqueFill.Begin())
        {
            // Down to where the world's blocks hide the sky, and no further.
            foreach ((int x0, int x1, float from) in runs)
            {
                Band(x0, x1, 0, horizon, sky.TopColor, sky.HorizonColor, from);
                Band(x0, x1, horizon, height, sky.HorizonColor, sky.BottomColor, from);
            }
        }

        // One full turn of the sky moves the clouds across twice the screen width.
        float shift = sky.Rotation / 360f * width * 2f;
        if (sky.ShowSun) Sun(sky, shift, width, height);

        // Baked clouds are solid: stamped without blending, with the cutout program.
        bool stamped = Opaque(sky) && m_Cloud.IsBakedFor(Palette.Pack(sky.CloudColor, sky.HorizonColor)) && fill.Cutout();
        if (stamped) Rlgl.DisableColorBlend();
        float bandTop = height * Math.Clamp(sky.CloudBand.x, 0f, 1f);
        float bandHeight = height * Math.Clamp(sky.CloudBand.y - sky.CloudBand.x, 0f, 1f);
        for (int i = 0; i < sky.CloudCount; i++)
        {
            float seed = i * 0.618034f % 1f;
            float scale = height * (0.035f + 0.03f * ((i * 0.37f) % 1f));
            float span = width + scale * 8f;
            float x = Wrap(seed * span + shift * (0.6f + 0.4f * seed), span) - scale * 4f;
            // Bigger clouds are nearer: they drift faster and sit lower.
            float y = bandTop + bandHeight * ((i * 0.43f + 0.2f) % 1f);
            if (stamped) m_Cloud.Draw(new Vector2(x, y), scale, Raylib_cs.Color.White);
            else Cloud(x, y, scale, sky.CloudColor, sky.HorizonColor);
        }
        if (stamped)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        if (stamped || flat) fill.End();
    }

    /// <summary>A vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1, cut off at <paramref name="until"/>.</summary>
    private static void Band(int x0, int x1, int y0, int y1, EColor top, EColor bottom, float until)
    {
        int end = Math.Min(y1, (int)MathF.Ceiling(until));
        if (end <= y0 || x1 <= x0) return;
        EColor cut = EColor.Lerp(top, bottom, (end - y0) / (float)Math.Max(1, y1 - y0));
        Raylib.DrawRectangleGradientV(x0, y0, x1 - x0, end - y0, Palette.ToRaylib(top), Palette.ToRaylib(cut));
    }

    private static void Sun(Skybox sky, float shift, int width, int height)
    {
        float span = width * 1.2f;
        float sunX = Wrap(width * sky.SunPosition.x + shift * sky.SunDrift + width * 0.1f, span) - width * 0.1f;
        float sunY = height * sky.SunPosition.y;
        Raylib_cs.Color core = Palette.ToRaylib(sky.SunColor);
        Raylib_cs.Color glow = Palette.ToRaylib(sky.SunColor.WithAlpha(0.55f));
        Raylib_cs.Color none = Palette.ToRaylib(sky.SunColor.WithAlpha(0f));
        Raylib.DrawCircleGradient((int)sunX, (int)sunY, height * 0.2f, Palette.ToRaylib(sky.SunColor.WithAlpha(0.25f)), none);
        Raylib.DrawCircleGradient((int)sunX, (int)sunY, height * 0.1f, glow, none);
        Raylib.DrawCircle((int)sunX, (int)sunY, height * 0.055f, core);
    }

    private static void Cloud(float x, float y, float s, EColor color, EColor horizon)
    {
        // A flat, slightly darker underside reads as volume without any extra light work.
        Raylib_cs.Color under = Palette.ToRaylib(Palette.Scale(EColor.Lerp(color, horizon, 0.45f), 0.94f));
        Raylib_cs.Color top = Palette.ToRaylib(color);
        Raylib.DrawEllipse((int)x, (int)(y + s * 0.32f), s * 2.6f, s * 0.72f, under);
        Raylib.DrawCircle((int)(x - s * 1.1f), (int)y, s * 0.9f, top);
        Raylib.DrawCircle((int)(x + s * 0.1f), (int)(y - s * 0.35f), s * 1.2f, top);
        Raylib.DrawCircle((int)(x + s * 1.2f), (int)y, s * 0.85f, top);
        Raylib.DrawEllipse((int)x, (int)(y + s * 0.12f), s * 2.3f, s * 0.55f, top);
    }

    private static float Wrap(float v, float span) => ((v % span) + span) % span;

    public void Dispose() => m_Cloud.Dispose();
}
