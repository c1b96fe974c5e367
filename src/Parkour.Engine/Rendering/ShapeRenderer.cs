namespace Parkour.Engine;

public enum Shape { Box, Sphere, Capsule, Cylinder, Quad, Star }

/// <summary>A painted pattern over a box's front face, in world units.</summary>
public enum SurfacePattern { None, Checker, Stripes, Bricks }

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

    // The look of a box's face towards the camera. All of it is paint: the shape's size and pose stay as they are.

    /// <summary>Height of a strip of <see cref="TopColor"/> along the top (grass, a painted edge); 0 draws none.</summary>
    public float TopThickness { get; set; }
    public Color TopColor { get; set; } = Color.white;
    /// <summary>How dark the outline of the face is, 0 (none) to 1 (black).</summary>
    public float EdgeShade { get; set; }
    /// <summary>Darkening per world unit below the top, so tall blocks fade into shadow towards their feet.</summary>
    public float DepthShade { get; set; }
    /// <summary>How much fine speckle breaks up a flat colour, 0 (none) to 1.</summary>
    public float Grain { get; set; }
    public SurfacePattern Pattern { get; set; }
    public Color PatternColor { get; set; } = Color.black;
    /// <summary>Size of one pattern cell or stripe in world units.</summary>
    public float PatternScale { get; set; } = 0.5f;

    /// <summary>Drawn in its flat colour, without light (glows, sunlit signs).</summary>
    public bool Unlit { get; set; }
    /// <summary>Fades towards its outline as seen from the camera: a round shape becomes a soft glow.</summary>
    public bool SoftEdge { get; set; }
    /// <summary>Rocks the drawing (not the object) to and fro about its up axis by up to this many degrees.</summary>
    public float Sway { get; set; }
    /// <summary>Seconds for one to-and-fro of <see cref="Sway"/>.</summary>
    public float SwayPeriod { get; set; } = 2f;
}
