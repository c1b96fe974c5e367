using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Rendering;

/// <summary>
/// The sky behind the scene: a vertical gradient with a sun and clouds. The material value "_Rotation"
/// (degrees) turns the sky; the clouds drift with it.
/// </summary>
public sealed class Skybox : Component
{
    public const string RotationProperty = "_Rotation";

    private readonly Dictionary<string, float> m_Floats = new() { [RotationProperty] = 0f };

    public Color TopColor { get; set; } = new(0.32f, 0.55f, 0.86f);
    public Color HorizonColor { get; set; } = new(0.80f, 0.90f, 0.98f);
    public Color BottomColor { get; set; } = new(0.93f, 0.89f, 0.80f);
    public int CloudCount { get; set; } = 9;
    public Color CloudColor { get; set; } = new(0.97f, 0.98f, 1f);
    /// <summary>The band of the screen the clouds keep to: top and bottom as fractions of its height (0 = top).</summary>
    public Vec2 CloudBand { get; set; } = new(0.08f, 0.46f);

    public bool ShowSun { get; set; } = true;
    public Color SunColor { get; set; } = new(1f, 0.98f, 0.91f);
    /// <summary>Where the sun stands on screen, as fractions of its width and height (0, 0 = top left).</summary>
    public Vec2 SunPosition { get; set; } = new(0.78f, 0.18f);
    /// <summary>How far the sun travels with a turn of the sky, against the clouds' one.</summary>
    public float SunDrift { get; set; } = 0.25f;

    public float Rotation
    {
        get => GetFloat(RotationProperty);
        set => SetFloat(RotationProperty, value);
    }

    public void SetFloat(string name, float value) => m_Floats[name] = value;
    public float GetFloat(string name) => m_Floats.TryGetValue(name, out float v) ? v : 0f;
}
