namespace Parkour.Engine;

/// <summary>Something drawn in a UI rectangle. A raycast target takes pointer presses and hides what is below it.</summary>
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.white;
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>A filled rectangle, optionally with rounded corners and an outline.</summary>
public sealed class UIPanel : UIGraphic
{
    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; }
    public Color OutlineColor { get; set; } = Color.clear;
    public float OutlineWidth { get; set; }
}

/// <summary>
/// A picture: a texture file under content/ ("Sprites/heart.png"), tinted by the colour. Without a picture,
/// or when the file is missing, it draws as a plain rectangle of its colour.
/// </summary>
public sealed class UIImage : UIGraphic
{
    public string? Sprite { get; set; }
    public bool PreserveAspect { get; set; } = true;
}

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line or block of text in the game's font; lines break at "\n" and wrap to the rectangle's width.</summary>
public sealed class UIText : UIGraphic
{
    public UIText() { RaycastTarget = false; }

    public string Text { get; set; } = "";

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 32f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>A font file under content/; null uses the game's font.</summary>
    public string? Font { get; set; }
}
