using System.Numerics;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Raylib_cs;
using ECamera = Parkour.Engine.Rendering.Camera;
using EColor = Parkour.Engine.Numerics.Color;
using RColor = Raylib_cs.Color;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// Draws a <see cref="Backdrop"/>'s silhouette bands in screen space, between the sky and the world. Each band
/// is laid out in world units and slides with a share of the camera's movement, so far bands barely move.
/// </summary>
internal sealed class BackdropPainter : IDisposable
{
    private const float Step = ScreenCover.ColumnWidth; // screen pixels per outline segment, one column of the cover

    // A tree crown, three balls, reaches 1.35 of its radius left, 1.3 right, 1 up and 1.2 down; a pixel to spare.
    private readonly Silhouette m_Crown = new(new Vector2(2.7f, 2.25f), new Vector2(1.37f, 1.02f));

    /// <summary>Bakes what the backdrop stamps; call before the frame's drawing begins.</summary>
    public void Prepare(Backdrop? backdrop)
    {
        if (backdrop == null || m_Crown.IsBakedFor(1) || !backdrop.Layers.Exists(l => l.Style == BackdropStyle.Trees)) return;
        m_Crown.Bake(1, RColor.White, (o, r) => Crown(o.X, o.Y, r, RColor.White));
    }

    public void Paint(Backdrop? backdrop, ECamera? camera, Vec3 eye, int width, int height, BackgroundFill fill, ScreenCover cover)
    {
        if (backdrop == null || camera == null) return;
        float pixelsPerUnit = height / (2f * MathF.Max(0.01f, camera.OrthographicSize));
        // Every band is opaque: drawn without blending, llvmpipe skips reading back what lies under it.
        using var opaque = OpaqueFill.Begin();
        // And plain colour, but for the baked crowns.
        bool flat = fill.Flat();
        List<BackdropLayer> layers = backdrop.Layers;
        for (int i = 0; i < layers.Count; i++)
        {
            var view = new LayerView(layers[i], eye, pixelsPerUnit, width, height, cover);
            // Below the next band's lowest point that band covers everything: filling on down is wasted work.
            float bottom = i + 1 < layers.Count ? MathF.Min(height, CoveredBelow(new LayerView(layers[i + 1], eye, pixelsPerUnit, width, height, cover)) + 2f) : height;
            switch (view.Layer.Style)
            {
                case BackdropStyle.Trees: Trees(view, bottom, fill, flat); break;
                case BackdropStyle.City: City(view, bottom); break;
                default: Outline(view, bottom); break;
            }
        }
        if (flat) fill.End();
    }

    /// <summary>The screen row from which a band hides everything beneath it.</summary>
    private static float CoveredBelow(LayerView v)
    {
        if (v.Layer.Style is BackdropStyle.Trees or BackdropStyle.City) return MathF.Max(0f, v.ScreenY(0f));
        float lowest = 0f;
        for (float sx = 0f; sx <= v.Width; sx += Step)
            lowest = MathF.Max(lowest, v.ScreenY(v.Layer.OutlineAt(v.LayerX(sx))));
        return lowest;
    }

    /// <summary>Where a band's world units land on this frame's screen.</summary>
    private readonly struct LayerView(BackdropLayer layer, Vec3 eye, float pixelsPerUnit, int width, int height, ScreenCover cover)
    {
        public readonly BackdropLayer Layer = layer;
        /// <summary>Where the world's blocks hide the screen: nothing needs filling below it.</summary>
        public readonly ScreenCover Cover = cover;
        public readonly float PixelsPerUnit = pixelsPerUnit;
        public readonly int Width = width, Height = height;

        public float ScreenX(float x) => Width * 0.5f + (x - eye.x * Layer.Parallax) * PixelsPerUnit;
        public float LayerX(float screenX) => (screenX - Width * 0.5f) / PixelsPerUnit + eye.x * Layer.Parallax;
        public float ScreenY(float y) => Height * 0.5f - (y + Layer.BaseY - eye.y * Layer.Parallax) * PixelsPerUnit;

        public RColor ColorAt(float screenY)
        {
            float foot = ScreenY(0f);
            float t = Math.Clamp((screenY - foot) / MathF.Max(1f, Height - foot), 0f, 1f);
            return Palette.ToRaylib(EColor.Lerp(Layer.Color, Layer.BottomColor, t));
        }

        /// <summary>Cell width and the cells (one a side to spare) that reach the screen, for layers drawn cell by cell.</summary>
        public (float width, int first, int last) VisibleCells()
        {
            float w = MathF.Max(0.01f, Layer.Wavelength);
            return (w, (int)MathF.Floor(LayerX(0f) / w) - 1, (int)MathF.Ceiling(LayerX(Width) / w) + 1);
        }

        /// <summary>Fills the band from the layer's foot line down to the bottom; returns the foot's screen height.</summary>
        public float FillBelowFoot(float bottom)
        {
            float foot = ScreenY(0f);
            Span<(int x0, int x1, float from)> runs = stackalloc (int, int, float)[Cover.Columns];
            runs = runs[..Cover.Runs(runs)];
            foreach ((int x0, int x1, float from) in runs)
            {
                float end = MathF.Min(bottom, from);
                if (foot < end) Raylib.DrawRectangleGradientV(x0, (int)foot, x1 - x0, (int)(end - foot) + 1, ColorAt(foot), ColorAt(end));
            }
            return foot;
        }
    }

    private static void Outline(LayerView v, float layerBottom)
    {
        Rlgl.Begin(DrawMode.Triangles);
        for (float sx = 0f; sx < v.Width; sx += Step)
        {
            float x1 = sx + Step;
            float bottom = MathF.Min(layerBottom, v.Cover.At(sx));
            RColor low = v.ColorAt(bottom);
            float y0 = v.ScreenY(v.Layer.OutlineAt(v.LayerX(sx)));
            float y1 = v.ScreenY(v.Layer.OutlineAt(v.LayerX(x1)));
            if (y0 >= bottom && y1 >= bottom) continue;
            y0 = MathF.Min(y0, bottom);
            y1 = MathF.Min(y1, bottom);
            RColor top = v.ColorAt(MathF.Min(y0, y1));
            // Counter-clockwise on screen, so the triangles survive face culling.
            Vertex(sx, y0, top); Vertex(sx, bottom, low); Vertex(x1, bottom, low);
            Vertex(sx, y0, top); Vertex(x1, bottom, low); Vertex(x1, y1, top);
        }
        Rlgl.End();
    }

    private void Trees(LayerView v, float bottom, BackgroundFill fill, bool flat)
    {
        BackdropLayer layer = v.Layer;
        (float w, int first, int last) = v.VisibleCells();
        float foot = v.FillBelowFoot(bottom);
        // The woods' mass under the crowns first, then every crown: stamped when baked, else drawn ball by ball.
        for (int cell = first; cell <= last; cell++)
        {
            (float cx, float cy, float radius, RColor c) = Tree(v, cell, w);
            float left = cx - radius * 1.3f, right = cx + radius * 1.3f, top = cy + radius * 0.5f;
            float end = MathF.Min(foot, v.Cover.Below(left, right));
            if (end > top) Raylib.DrawRectangleGradientV((int)left, (int)top, (int)(radius * 2.6f), (int)(end - top), c, v.ColorAt(end));
        }
        bool stamped = m_Crown.IsBakedFor(1) && fill.Cutout();
        for (int cell = first; cell <= last; cell++)
        {
            (float cx, float cy, float radius, RColor c) = Tree(v, cell, w);
            // A crown wholly behind the world's blocks is not drawn at all.
            if (cy - radius >= v.Cover.Below(cx - radius * 1.35f, cx + radius * 1.3f)) continue;
            if (stamped) m_Crown.Draw(new Vector2(cx, cy), radius, c);
            else Crown(cx, cy, radius, c);
        }
        if (!stamped) return;
        if (!flat || !fill.Flat()) fill.End();
    }

    private static (float cx, float cy, float radius, RColor color) Tree(LayerView v, int cell, float w)
    {
        BackdropLayer layer = v.Layer;
        float h = layer.OutlineAt(cell * w + w * 0.5f);
        float cx = v.ScreenX((cell + 0.25f + 0.5f * layer.Hash(cell + 7)) * w);
        float radius = w * (0.45f + 0.25f * layer.Hash(cell + 3)) * v.PixelsPerUnit;
        float cy = v.ScreenY(h) + radius * 0.6f;
        return (cx, cy, radius, v.ColorAt(cy - radius));
    }

    private static void Crown(float cx, float cy, float radius, RColor c)
    {
        Raylib.DrawCircleV(new Vector2(cx, cy), radius, c);
        Raylib.DrawCircleV(new Vector2(cx - radius * 0.6f, cy + radius * 0.45f), radius * 0.75f, c);
        Raylib.DrawCircleV(new Vector2(cx + radius * 0.6f, cy + radius * 0.5f), radius * 0.7f, c);
    }

    private static void City(LayerView v, float bottom)
    {
        BackdropLayer layer = v.Layer;
        (float w, int first, int last) = v.VisibleCells();
        float foot = v.FillBelowFoot(bottom);
        bool windows = layer.WindowColor.a > 0.003f;
        // Blending is off here: mix the window's light with the wall ourselves.
        RColor lit = Palette.ToRaylib(EColor.Lerp(layer.Color, layer.WindowColor.WithAlpha(1f), layer.WindowColor.a));
        for (int cell = first; cell <= last; cell++)
        {
            float h = layer.OutlineAt(cell * w);
            float inset = w * 0.08f * layer.Hash(cell + 11);
            float left = v.ScreenX(cell * w + inset), right = v.ScreenX((cell + 1) * w - inset);
            float top = v.ScreenY(h);
            // The tower stops where the band below or the world's blocks hide it.
            float end = MathF.Min(MathF.Min(bottom, foot), v.Cover.Below(left, right));
            if (top >= end) continue;
            Raylib.DrawRectangleGradientV((int)left, (int)top, (int)(right - left), (int)(end - top) + 1, v.ColorAt(top), v.ColorAt(end));
            if (layer.Hash(cell + 5) > 0.6f)
            {
                // A roof box on some of the towers breaks up the skyline.
                float rw = (right - left) * 0.35f;
                Raylib.DrawRectangle((int)(left + (right - left) * 0.3f), (int)(top - rw * 0.5f), (int)rw, (int)(rw * 0.5f) + 1, v.ColorAt(top));
            }
            if (!windows) continue;
            // Windows sit on a grid of the band's own units, so they slide with the building and never flicker.
            const float pitch = 0.8f;
            float size = pitch * v.PixelsPerUnit;
            float x0 = cell * w + inset + pitch * 0.4f, x1 = (cell + 1) * w - inset - pitch * 0.5f;
            for (int row = 0; h - pitch * (row + 0.8f) > 0.3f; row++)
            {
                float wy = v.ScreenY(h - pitch * (row + 0.8f));
                if (wy > end) break;
                int col = 0;
                for (float wx = x0; wx < x1; wx += pitch, col++)
                    if (layer.Hash(cell * 131 + col * 17 + row * 7919) > 0.62f)
                        Raylib.DrawRectangle((int)v.ScreenX(wx), (int)wy, (int)(size * 0.3f) + 1, (int)(size * 0.4f) + 1, lit);
            }
        }
    }

    private static void Vertex(float x, float y, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(x, y);
    }

    public void Dispose() => m_Crown.Dispose();
}
