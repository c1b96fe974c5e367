namespace Parkour.Engine;

/// <summary>
/// One look for a group of blocks: copies its paint onto every box drawn by this object and its children,
/// so a level's ground, written as plain "boxes", gets its grass strip and shading in one place.
/// </summary>
public sealed class BlockStyle : Component
{
    public float TopThickness { get; set; }
    public Color TopColor { get; set; } = Color.white;
    public float EdgeShade { get; set; }
    public float DepthShade { get; set; }
    public float Grain { get; set; }
    public SurfacePattern Pattern { get; set; }
    public Color PatternColor { get; set; } = Color.black;
    public float PatternScale { get; set; } = 0.5f;

    protected internal override void Awake() => Apply();

    /// <summary>Paints every box below this object, inactive ones too; other shapes keep their own look.</summary>
    public void Apply()
    {
        foreach (ShapeRenderer shape in GetComponentsInChildren<ShapeRenderer>(true))
        {
            if (shape.Shape != Shape.Box) continue;
            shape.TopThickness = TopThickness;
            shape.TopColor = TopColor;
            shape.EdgeShade = EdgeShade;
            shape.DepthShade = DepthShade;
            shape.Grain = Grain;
            shape.Pattern = Pattern;
            shape.PatternColor = PatternColor;
            shape.PatternScale = PatternScale;
        }
    }
}
