using Parkour.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Parkour.Desktop;

/// <summary>
/// The aim arrows (<see cref="IAimArrow"/>), such as the dash's: a shaft and a head along the arrow object's depth axis, as
/// long as its depth scale, with a dark rim so it reads against sky and ground alike. Hidden arrows are skipped.
/// </summary>
internal sealed class DashArrowDrawer : IWorldDrawer
{
    // The arrow starts clear of the runner's body, so it reads as pointing away from it.
    private const float BodyClearance = 0.45f;
    private const float ShaftRadius = 0.07f;
    private const float HeadRadius = 0.22f;
    private const float HeadLength = 0.45f;
    private const float Rim = 0.035f;
    private static readonly Color s_Fill = new(255, 214, 74, 235);
    private static readonly Color s_Outline = new(70, 38, 18, 220);

    public bool BlendsWhenOpaque => true;

    public void Collect(Runtime runtime, ViewBounds bounds, RenderList list)
    {
        foreach (IAimArrow arrow in runtime.Registry<IAimArrow>())
        {
            Parkour.Engine.Transform? t = arrow.ArrowTransform;
            if (arrow is not Component { IsActiveAndEnabled: true } source || !t.IsAlive() || !t!.GameObject.ActiveInHierarchy) continue;
            list.Add(RenderPass.Overlay, new RenderItem(source, this, DrawPose.Of(t), 0f, 0));
        }
    }

    public void Draw(in RenderItem item, DrawContext context)
    {
        Parkour.Engine.Transform? t = ((IAimArrow)item.Source).ArrowTransform;
        if (!t.IsAlive()) return;
        float length = item.Pose.Scale.z;
        if (length <= BodyClearance + HeadLength * 0.5f) return;
        Vec3 dir = t!.Forward;
        Vec3 start = item.Pose.Position + dir * BodyClearance;
        Vec3 tip = item.Pose.Position + dir * length;
        Vec3 neck = tip - dir * HeadLength;
        // Outline first, a little larger and set back by more than its extra radius, so the fill wins the depth test.
        Vec3 back = new(0f, 0f, 0.3f);
        Piece(start - dir * Rim + back, neck + back, ShaftRadius + Rim, ShaftRadius + Rim, s_Outline);
        Piece(neck - dir * Rim + back, tip + dir * (Rim * 2f) + back, HeadRadius + Rim * 1.5f, 0f, s_Outline);
        Piece(start, neck, ShaftRadius, ShaftRadius, s_Fill);
        Piece(neck, tip, HeadRadius, 0f, s_Fill);
    }

    private static void Piece(Vec3 from, Vec3 to, float fromRadius, float toRadius, Color color)
        => Raylib.DrawCylinderEx(DrawContext.Mirror(from), DrawContext.Mirror(to), fromRadius, toRadius, 12, color);
}
