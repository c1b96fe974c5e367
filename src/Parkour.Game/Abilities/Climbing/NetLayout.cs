/*
 * Draws a net as thin boxes around its object's origin. SizeOf turns negative sides into zero; Lay
 * adds the ropes, unless the mesh is too fine, and then frames the edges the net keeps closed.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.LevelObjects;

namespace Parkour.Game.Abilities;

/// <summary>Lays a climbing net out from its size: a grid of ropes, and a frame on the edges it holds a climber at.</summary>
public sealed class NetLayout : ClimbableLayout<Net>
{
    public float m_Mesh = 0.5f;
    public Color m_RopeColor = new(0.86f, 0.78f, 0.58f);
    public Color m_FrameColor = new(0.45f, 0.3f, 0.18f);

    protected override Vec2 SizeOf(Net a_Net) => new(MathF.Max(0f, a_Net.m_Width), MathF.Max(0f, a_Net.m_Height));

    protected override void Lay(Net a_Net, Vec2 a_Size)
    {
        float w = a_Size.x, h = a_Size.y;
        float z = m_DrawDepth;
        if (m_Mesh > 0.05f)
        {
            // The mesh stretches to fit, so the outer ropes land on the edges: width 3.2 at 0.5
            // rounds to 6 cells about 0.53 wide, with 7 ropes. The minimum of one keeps zero out
            // of the divisions below.
            int across = Math.Max(1, (int)MathF.Round(w / m_Mesh));
            int up = Math.Max(1, (int)MathF.Round(h / m_Mesh));
            for (int i = 0; i <= across; i++)
                LookParts.Box(Transform, "Rope", new Vec3(-w * 0.5f + w * i / across, 0f, z), new Vec3(0.05f, h, 0.05f), m_RopeColor);
            for (int j = 0; j <= up; j++)
                LookParts.Box(Transform, "Rope", new Vec3(0f, -h * 0.5f + h * j / up, z + 0.02f), new Vec3(w, 0.05f, 0.05f), m_RopeColor);
        }
        // A closed edge is framed: it holds the climber on.
        if (!a_Net.m_AllowExitTop) LookParts.Box(Transform, "Frame", new Vec3(0f, h * 0.5f, z - 0.03f), new Vec3(w + 0.16f, 0.16f, 0.16f), m_FrameColor);
        if (!a_Net.m_AllowExitBottom) LookParts.Box(Transform, "Frame", new Vec3(0f, -h * 0.5f, z - 0.03f), new Vec3(w + 0.16f, 0.16f, 0.16f), m_FrameColor);
        // The net's own flag decides the frame; NetClimbModule also holds the climber at an
        // unframed edge when the ability forbids leaving there.
        if (!a_Net.m_AllowExitSides)
        {
            LookParts.Box(Transform, "Frame", new Vec3(-w * 0.5f, 0f, z - 0.03f), new Vec3(0.16f, h + 0.16f, 0.16f), m_FrameColor);
            LookParts.Box(Transform, "Frame", new Vec3(w * 0.5f, 0f, z - 0.03f), new Vec3(0.16f, h + 0.16f, 0.16f), m_FrameColor);
        }
    }
}
