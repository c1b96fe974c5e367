using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Rendering;

public enum Shape { Box, Sphere, Capsule, Cylinder, Quad, Star }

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

    /// <summary>Paint on the face towards the camera (grass strip, outline, shade, pattern); boxes only.</summary>
    public SurfacePaint Paint { get; set; } = new();

    /// <summary>Drawn in its flat colour, without light (glows, sunlit signs).</summary>
    public bool Unlit { get; set; }
    /// <summary>Fades towards its outline as seen from the camera: a round shape becomes a soft glow.</summary>
    public bool SoftEdge { get; set; }
    /// <summary>Rocks the drawing (not the object) to and fro about its up axis by up to this many degrees.</summary>
    public float Sway { get; set; }
    /// <summary>Seconds for one to-and-fro of <see cref="Sway"/>.</summary>
    public float SwayPeriod { get; set; } = 2f;
}
