using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// <see cref="ArrowRenderer"/>s (the dash's aim): a shaft and a head along the arrow object's depth axis, as long
/// as the arrow says, with a dark rim drawn behind. Arrows too short to show are skipped.
/// </summary>
internal sealed class ArrowDrawer : IWorldDrawer
{
    private const float Rim = 0.035f;

    public bool BlendsWhenOpaque => true;

    public void Collect(Runtime runtime, ViewBounds bounds, RenderList list)
    {
        foreach (ArrowRenderer arrow in runtime.Registry<ArrowRenderer>())
        {
            if (!arrow.IsActiveAndEnabled || !arrow.IsDrawn) continue;
            list.Add(RenderPass.Overlay, new RenderItem(arrow, this, DrawPose.Of(arrow.Transform), 0f, 0));
        }
    }

    public void Draw(in RenderItem item, DrawContext context)
    {
        var arrow = (ArrowRenderer)item.Source;
        Vec3 dir = arrow.Transform.Forward;
        Vec3 start = item.Pose.Position + dir * arrow.Clearance;
        Vec3 tip = item.Pose.Position + dir * arrow.Length;
        Vec3 neck = tip - dir * arrow.HeadLength;
        Raylib_cs.Color fill = Palette.ToRaylib(arrow.Color), outline = Palette.ToRaylib(arrow.OutlineColor);
        // Outline first, a little larger and set back by more than its extra radius, so the fill wins the depth test.
        Vec3 back = new(0f, 0f, 0.3f);
        Piece(start - dir * Rim + back, neck + back, arrow.ShaftRadius + Rim, arrow.ShaftRadius + Rim, outline);
        Piece(neck - dir * Rim + back, tip + dir * (Rim * 2f) + back, arrow.HeadRadius + Rim * 1.5f, 0f, outline);
        Piece(start, neck, arrow.ShaftRadius, arrow.ShaftRadius, fill);
        Piece(neck, tip, arrow.HeadRadius, 0f, fill);
    }

    private static void Piece(Vec3 from, Vec3 to, float fromRadius, float toRadius, Raylib_cs.Color color)
        => Raylib.DrawCylinderEx(DrawContext.Mirror(from), DrawContext.Mirror(to), fromRadius, toRadius, 12, color);
}
