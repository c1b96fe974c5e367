namespace Parkour.Engine;

/// <summary>
/// Where an object and everything below it are drawn this frame, when that differs from where the physics
/// has it (smoothing between physics steps). Drawing only: colliders, queries and children's own transforms
/// keep the object's real pose.
/// </summary>
public sealed class DrawnPose : Component
{
    public bool Active { get; set; }
    public Vec3 Position { get; set; }
    public Quat Rotation { get; set; } = Quat.identity;
}
