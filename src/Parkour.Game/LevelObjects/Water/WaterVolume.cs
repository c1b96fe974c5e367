using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>
/// A body of water of a given size, centred on the object: the trigger swimmers find on the "Water" layer, a
/// translucent volume behind the runners' lane with a faint veil in front of it (so a swimmer keeps its own
/// colours against the water), and a brighter surface line along its top.
/// </summary>
public sealed class WaterVolume : Component
{
    public Vec2 m_Size = new(8f, 4f);
    public float m_Depth = 2.4f;
    public Color m_WaterColor = new(0.2f, 0.5f, 0.85f, 0.45f);
    public Color m_SurfaceColor = new(0.75f, 0.92f, 1f, 0.8f);
    /// <summary>How much of the water's tint the veil in front of the lane keeps.</summary>
    public float m_VeilShare = 0.3f;

    // The lane's half depth: runners' bodies lie within it, between the veil and the deep water.
    private const float LaneHalfDepth = 0.3f;

    protected override void Awake()
    {
        Vec2 size = new(MathF.Max(0f, m_Size.x), MathF.Max(0f, m_Size.y));
        LookParts.TriggerBox(GameObject, new Vec3(size.x, size.y, m_Depth));
        float half = MathF.Max(m_Depth * 0.5f, LaneHalfDepth + 0.05f), layer = half - LaneHalfDepth;
        float middle = LaneHalfDepth + layer * 0.5f;
        LookParts.Box(Transform, "Water", new Vec3(0f, 0f, middle), new Vec3(size.x, size.y, layer), m_WaterColor);
        LookParts.Box(Transform, "Veil", new Vec3(0f, 0f, -middle), new Vec3(size.x, size.y, layer),
            m_WaterColor.WithAlpha(m_WaterColor.a * GameMath.Clamp01(m_VeilShare)));
        ShapeRenderer surface = LookParts.Box(Transform, "Surface", new Vec3(0f, size.y * 0.5f - 0.06f, 0f),
            new Vec3(size.x, 0.12f, m_Depth + 0.02f), m_SurfaceColor);
        surface.Unlit = true;
        surface.SortOrder = 1;
    }
}
