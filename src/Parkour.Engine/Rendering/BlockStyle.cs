using Parkour.Engine.Scene;

namespace Parkour.Engine.Rendering;

/// <summary>
/// One look for a group of blocks: copies its paint onto every box drawn by this object and its children,
/// so a level's ground, written as plain "boxes", gets its grass strip and shading in one place.
/// </summary>
public sealed class BlockStyle : Component
{
    public SurfacePaint Paint { get; set; } = new();

    protected internal override void Awake() => Apply();

    /// <summary>Paints every box below this object, inactive ones too; other shapes keep their own look.</summary>
    public void Apply()
    {
        foreach (ShapeRenderer shape in GetComponentsInChildren<ShapeRenderer>(true))
        {
            if (shape.Shape != Shape.Box) continue;
            shape.Paint = Paint.Copy();
        }
    }
}
