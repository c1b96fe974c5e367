using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Presentation;

/// <summary>A trigger volume that gives the camera a new target size and size step.</summary>
public sealed class CameraChange : Component
{
    public float distance;
    public Vec2 offset;
    public float distanceStep;
    public float offsetStep;
    public BasicCameraTracker? cam;

    protected override void Start() => cam ??= Runtime.FindObjectOfType<BasicCameraTracker>();

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("entered!");
        if (cam == null) return;
        cam.size = distance;
        cam.sizeStep = distanceStep;
    }
}
