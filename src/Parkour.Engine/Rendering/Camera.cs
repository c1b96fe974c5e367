using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Rendering;

/// <summary>The view the scene is drawn from: orthographic, looking along its forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.45f, 0.65f, 0.85f);
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 200f;
}
