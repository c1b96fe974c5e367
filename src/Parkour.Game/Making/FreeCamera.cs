using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Game.Presentation;

namespace Parkour.Game.Making;

/// <summary>
/// The maker's own view of a level: while it is in use the level's camera stops following the runner and shows
/// what the maker pans and zooms to; released, the camera follows the runner again from where it is.
/// </summary>
public sealed class FreeCamera
{
    public const float SmallestSize = 2f;
    public const float LargestSize = 250f;

    /// <summary>The view is the maker's, not the runner's.</summary>
    public bool InUse { get; private set; }

    /// <summary>The point at the middle of the view.</summary>
    public Vec2 Centre { get; private set; }

    /// <summary>Half the view's height in world units.</summary>
    public float Size { get; private set; } = 8f;

    /// <summary>Takes the view over where the level's camera is now; nothing when it is already the maker's.</summary>
    public void TakeOver(Runtime runtime)
    {
        if (InUse) return;
        if (runtime.FindObjectOfType<Camera>() is not { } camera) return;
        Vec3 at = camera.Transform.Position;
        Centre = new Vec2(at.x, at.y);
        Size = Math.Clamp(camera.OrthographicSize, SmallestSize, LargestSize);
        InUse = true;
    }

    public void Pan(Runtime runtime, Vec2 by)
    {
        TakeOver(runtime);
        Centre += by;
    }

    /// <summary>Zooms by a factor (above 1: closer) keeping <paramref name="fixedPoint"/> where it is on screen.</summary>
    public void Zoom(Runtime runtime, float factor, Vec2 fixedPoint)
    {
        TakeOver(runtime);
        float size = Math.Clamp(Size / factor, SmallestSize, LargestSize);
        float kept = size / Size;
        Centre = fixedPoint + (Centre - fixedPoint) * kept;
        Size = size;
    }

    /// <summary>Gives the view back to the runner.</summary>
    public void Release(Runtime runtime)
    {
        InUse = false;
        if (runtime.FindObjectOfType<BasicCameraTracker>() is { } tracker) tracker.Enabled = true;
        if (runtime.FindObjectOfType<CameraFraming>() is { } framing) framing.Enabled = true;
    }

    /// <summary>Once a frame after the game's own camera work: holds the level's camera on the maker's view.</summary>
    public void Apply(Runtime runtime)
    {
        if (!InUse || runtime.FindObjectOfType<Camera>() is not { } camera) return;
        // A level built again brings a new tracker, which would follow the runner.
        if (camera.GetComponent<BasicCameraTracker>() is { Enabled: true } tracker) tracker.Enabled = false;
        // The view is drawn from where the maker put it, not from the runner's framing.
        if (camera.GetComponent<CameraFraming>() is { Enabled: true } framing) framing.Enabled = false;
        if (camera.Transform.Drawn is { } drawn) drawn.Active = false;
        camera.Transform.Position = new Vec3(Centre.x, Centre.y, camera.Transform.Position.z);
        camera.OrthographicSize = Size;
    }
}
