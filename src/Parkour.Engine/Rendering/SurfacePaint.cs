using Parkour.Engine.Numerics;

namespace Parkour.Engine.Rendering;

/// <summary>A painted pattern over a box's front face, in world units.</summary>
public enum SurfacePattern { None, Checker, Stripes, Bricks }

/// <summary>
/// The look of a box's face towards the camera. All of it is paint: the shape's size and pose stay as they are.
/// A shape carries its own; a <see cref="BlockStyle"/> hands one to every box under it.
/// </summary>
public sealed class SurfacePaint
{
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

    /// <summary>False for plain paint, which the renderer can skip.</summary>
    public bool IsPainted => TopThickness > 0f || EdgeShade > 0f || DepthShade > 0f || Grain > 0f || Pattern != SurfacePattern.None;

    public SurfacePaint Copy() => (SurfacePaint)MemberwiseClone();
}
