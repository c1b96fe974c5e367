namespace Parkour.Engine;

public enum Shape { Box, Sphere, Capsule, Cylinder, Quad }

/// <summary>Draws a primitive shape at its object's pose, scaled by the object's scale and its own size.</summary>
public sealed class ShapeRenderer : Component
{
    public Shape Shape { get; set; } = Shape.Box;
    /// <summary>Size in local units before the object's scale: box extents, or diameter and height for round shapes.</summary>
    public Vec3 Size { get; set; } = Vec3.one;
    public Vec3 Offset { get; set; }
    public Color Color { get; set; } = Color.white;
    /// <summary>Later draws of equal depth go over earlier ones.</summary>
    public int SortOrder { get; set; }
}
