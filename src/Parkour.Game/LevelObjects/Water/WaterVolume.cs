using Parkour.Engine;

namespace Parkour.Game.LevelObjects;

/// <summary>
/// A body of water of a given size, centred on the object: the trigger swimmers find on the "Water" layer, a
/// translucent volume that tints what is inside it, and a brighter surface line along its top.
/// </summary>
public sealed class WaterVolume : Component
{
    public Vec2 m_Size = new(8f, 4f);
    public float m_Depth = 2.4f;
    public Color m_WaterColor = new(0.2f, 0.5f, 0.85f, 0.45f);
    public Color m_SurfaceColor = new(0.75f, 0.92f, 1f, 0.8f);

    protected override void Awake()
    {
        Vec2 size = new(MathF.Max(0f, m_Size.x), MathF.Max(0f, m_Size.y));
        LookParts.TriggerBox(GameObject, new Vec3(size.x, size.y, m_Depth));
        LookParts.Box(Transform, "Water", Vec3.zero, new Vec3(size.x, size.y, m_Depth), m_WaterColor);
        ShapeRenderer surface = LookParts.Box(Transform, "Surface", new Vec3(0f, size.y * 0.5f - 0.06f, 0f),
            new Vec3(size.x, 0.12f, m_Depth + 0.02f), m_SurfaceColor);
        surface.Unlit = true;
        surface.SortOrder = 1;
    }
}
