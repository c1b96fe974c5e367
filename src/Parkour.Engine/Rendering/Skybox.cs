namespace Parkour.Engine;

/// <summary>
/// The sky behind the scene: a vertical gradient with clouds. The material value "_Rotation" (degrees)
/// turns the sky; the clouds drift with it.
/// </summary>
public sealed class Skybox : Component
{
    public const string RotationProperty = "_Rotation";

    private readonly Dictionary<string, float> m_Floats = new() { [RotationProperty] = 0f };

    public Color TopColor { get; set; } = new(0.32f, 0.55f, 0.86f);
    public Color HorizonColor { get; set; } = new(0.80f, 0.90f, 0.98f);
    public Color BottomColor { get; set; } = new(0.93f, 0.89f, 0.80f);
    public int CloudCount { get; set; } = 9;

    public float Rotation
    {
        get => GetFloat(RotationProperty);
        set => SetFloat(RotationProperty, value);
    }

    public void SetFloat(string name, float value) => m_Floats[name] = value;
    public float GetFloat(string name) => m_Floats.TryGetValue(name, out float v) ? v : 0f;
    public bool HasProperty(string name) => m_Floats.ContainsKey(name);
}
