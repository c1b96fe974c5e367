/*
 * Draws a ladder as boxes placed relative to its object: SizeOf turns a negative height into zero,
 * and Lay adds the rails and then the rungs.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.LevelObjects;

namespace Parkour.Game.Abilities;

/// <summary>Lays a ladder out from its height: two rails and evenly spaced rungs.</summary>
public sealed class LadderLayout : ClimbableLayout<Ladder>
{
    public float m_Width = 0.9f;
    public float m_RungSpacing = 0.45f;
    public Color m_RailColor = new(0.55f, 0.36f, 0.2f);
    public Color m_RungColor = new(0.72f, 0.5f, 0.3f);

    protected override Vec2 SizeOf(Ladder a_Ladder) => new(m_Width, MathF.Max(0f, a_Ladder.m_Height));

    protected override void Lay(Ladder a_Ladder, Vec2 a_Size)
    {
        float height = a_Size.y;
        float half = m_Width * 0.5f;
        var railSize = new Vec3(0.1f, height, 0.1f);
        LookParts.Box(Transform, "Left rail", new Vec3(-half, 0f, m_DrawDepth), railSize, m_RailColor);
        LookParts.Box(Transform, "Right rail", new Vec3(half, 0f, m_DrawDepth), railSize, m_RailColor);
        // A spacing this small leaves the rails alone, which also keeps zero out of the division
        // below.
        if (m_RungSpacing <= 0.05f) return;
        // Whole gaps only, centred: height 3 at 0.45 gives 6 gaps, so 7 rungs run from -1.35 to
        // 1.35, 0.15 short of each end.
        int rungs = (int)MathF.Floor(height / m_RungSpacing);
        float first = -rungs * m_RungSpacing * 0.5f;
        for (int i = 0; i <= rungs; i++)
            LookParts.Box(Transform, "Rung", new Vec3(0f, first + i * m_RungSpacing, m_DrawDepth + 0.02f),
                new Vec3(m_Width, 0.07f, 0.07f), m_RungColor);
    }
}
