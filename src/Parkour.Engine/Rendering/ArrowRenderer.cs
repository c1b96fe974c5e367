using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Rendering;

/// <summary>
/// An arrow drawn from its object along the object's depth axis (forward): a shaft and a head, with a rim so it
/// reads against sky and ground alike. Aim marks set its length; nothing under <see cref="Clearance"/> plus half
/// a head is drawn.
/// </summary>
public sealed class ArrowRenderer : Component
{
    /// <summary>From the object to the tip, in world units.</summary>
    public float Length { get; set; }
    /// <summary>The shaft starts this far out, clear of whatever the arrow points away from.</summary>
    public float Clearance { get; set; } = 0.45f;
    public float ShaftRadius { get; set; } = 0.07f;
    public float HeadRadius { get; set; } = 0.22f;
    public float HeadLength { get; set; } = 0.45f;
    public Color Color { get; set; } = new(1f, 0.84f, 0.29f, 0.92f);
    public Color OutlineColor { get; set; } = new(0.27f, 0.15f, 0.07f, 0.86f);

    /// <summary>Whether anything of the arrow shows: its shaft reaches past the clearance.</summary>
    public bool IsDrawn => Length > Clearance + HeadLength * 0.5f;
}
