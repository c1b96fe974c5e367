using System.Collections;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Game.Presentation;

/// <summary>A trigger volume that zooms the camera once, to a given size at a given speed.</summary>
public sealed class CameraDistanceChange : Component
{
    public float CameraSize;
    public float Speed = 2f;
    public bool HasStarted;

    protected override void OnTriggerEnter(Collider other)
    {
        if (HasStarted) return;
        Camera? camera = Runtime.FindObjectOfType<Camera>();
        if (camera == null) return;
        // Marked now, not at the routine's first step, so a second entry in the same step starts nothing.
        HasStarted = true;
        StartCoroutine(Zoom(camera));
    }

    private IEnumerator Zoom(Camera camera)
    {
        while (camera.IsAlive() && camera.OrthographicSize != CameraSize)
        {
            camera.OrthographicSize = GameMath.MoveTowards(camera.OrthographicSize, CameraSize, Speed * Clock.DeltaTime);
            yield return null;
        }
    }
}
