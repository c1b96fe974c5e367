using Parkour.Engine.Core;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Game.Presentation;

/// <summary>Turns the sky backdrop slowly; the angle follows the time since start, it does not accumulate.</summary>
public sealed class SkyboxRotator : Component
{
    public float RotationPerSecond = 1f;
    public bool _rotate;

    public void ToggleSkyboxRotation() => _rotate = !_rotate;

    protected override void Update()
    {
        if (!_rotate) return;
        Skybox? sky = Runtime.FindObjectOfType<Skybox>();
        sky?.SetFloat(Skybox.RotationProperty, Clock.FrameTime * RotationPerSecond);
    }
}
