using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;

namespace Parkour.Engine.Rendering;

/// <summary>Text standing in the world, facing the camera: labels, the countdown, ability names.</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of one line in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.white;
    public TextAlignment Anchor { get; set; } = TextAlignment.MiddleCenter;
    public string? Font { get; set; }
}
