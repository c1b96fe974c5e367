/*
 * Puts each LineRenderer into the overlay pass as one item, then draws it point pair by point pair
 * when the list is drawn. A dashed line becomes a row of balls through DrawChain, any other a
 * cylinder per pair through DrawSegment. Points are read from the line in world space at draw
 * time, so the item's pose goes unused here.
 */
using System.Numerics;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using EColor = Parkour.Engine.Numerics.Color;

namespace Parkour.Desktop.Drawing;

/// <summary>Lines of <see cref="LineRenderer"/>s: solid strips, glowing beams with a halo, or chains of links.</summary>
internal sealed class LineDrawer : IWorldDrawer
{
    public bool BlendsWhenOpaque => true;

    public void Collect(Runtime runtime, ViewBounds bounds, RenderList list)
    {
        foreach (LineRenderer line in runtime.Registry<LineRenderer>())
            list.Add(RenderPass.Overlay, new RenderItem(line, this, DrawPose.Of(line.Transform), 0f, 0));
    }

    public void Draw(in RenderItem item, DrawContext c)
    {
        var line = (LineRenderer)item.Source;
        int n = line.PositionCount;
        // Fewer than two points draw nothing, as each step needs a point and its successor.
        for (int i = 0; i + 1 < n; i++)
        {
            Vec3 a = line.GetWorldPosition(i), b = line.GetWorldPosition(i + 1);
            if (line.Dashed) DrawChain(c, a, b, line.Width, line.Color);
            else
            {
                // Halo, beam and core share one axis: at width 0.1 they are 0.3, 0.1 and 0.04
                // thick, the core 70% of the way to white.
                if (line.Glow) DrawSegment(c, a, b, line.Width * 3f, line.Color.WithAlpha(line.Color.a * 0.25f), true);
                DrawSegment(c, a, b, line.Width, line.Color, line.Glow);
                if (line.Glow) DrawSegment(c, a, b, line.Width * 0.4f, EColor.Lerp(line.Color, EColor.white, 0.7f), true);
            }
        }
    }

    private static void DrawSegment(DrawContext c, Vec3 a, Vec3 b, float width, EColor color, bool unlit)
    {
        Vec3 d = b - a;
        float len = d.magnitude;
        // Stops before the division by len, which coinciding points would make zero.
        if (len < 1e-5f || width <= 0f) return;
        Quat q = Quat.FromToRotation(Vec3.up, d / len);
        Vec3 mid = (a + b) * 0.5f;
        // Row vectors apply left to right: centre the cylinder, stretch it along Y, turn Y onto
        // the segment, then move it to the midpoint.
        Matrix4x4 m = DrawContext.CylinderCenter * Matrix4x4.CreateScale(width, len, width)
                    * Matrix4x4.CreateFromQuaternion(new Quaternion(q.x, q.y, q.z, q.w))
                    * Matrix4x4.CreateTranslation(mid.x, mid.y, mid.z);
        c.DrawMesh(c.CylinderFor(width), m, color, unlit);
    }

    private static void DrawChain(DrawContext c, Vec3 a, Vec3 b, float width, EColor color)
    {
        Vec3 d = b - a;
        float len = d.magnitude;
        float pitch = MathF.Max(width * 1.6f, 0.02f);
        // At least one link keeps the division below off zero. Width 0.1 over length 1 gives pitch
        // 0.16 and 6 links, so 7 balls, both ends included.
        int links = Math.Max(1, (int)(len / pitch));
        for (int i = 0; i <= links; i++)
        {
            Vec3 p = a + d * (i / (float)links);
            c.DrawMesh(c.SphereFor(width * 1.1f), Matrix4x4.CreateScale(width * 1.1f) * Matrix4x4.CreateTranslation(p.x, p.y, p.z), color);
        }
    }
}
