using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Rendering;

/// <summary>
/// A flat picture in the world facing the camera: a texture under content/ or, without one, a plain quad of
/// its colour. The colour's alpha makes it translucent (race bots draw at alpha 0.32).
/// </summary>
public sealed class SpriteRenderer : Component
{
    public string? Sprite { get; set; }
    /// <summary>Size in local units before the object's scale.</summary>
    public Vec2 Size { get; set; } = Vec2.one;
    public Vec3 Offset { get; set; }
    public Color Color { get; set; } = Color.white;
    public bool FlipX { get; set; }
    public int SortOrder { get; set; }
}
