using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Rendering;

/// <summary>How a drawn thing stands between two physics steps.</summary>
public enum SpriteInterpolation
{
    /// <summary>At its latest physics pose.</summary>
    None = 0,
    /// <summary>Between its last two physics poses, up to one step behind.</summary>
    Interpolate = 1,
    /// <summary>Ahead of its latest physics pose, along the last step's motion.</summary>
    Extrapolate = 2,
}

/// <summary>
/// Where an object and everything below it are drawn this frame, when that differs from where the physics
/// has it (smoothing between physics steps, the camera's framing). Drawing only: colliders, queries and
/// children's own transforms keep the object's real pose.
/// </summary>
public sealed class DrawnPose : Component
{
    public bool Active { get; set; }
    public Vec3 Position { get; set; }
    public Quat Rotation { get; set; } = Quat.identity;

    protected internal override void Awake() => Transform.Drawn = this;

    protected internal override void OnDestroy()
    {
        if (Transform.Drawn == this) Transform.Drawn = null;
    }

    /// <summary>Where an object is drawn: its drawn pose while one is active, else its own position.</summary>
    public static Vec3 PositionOf(Transform t) => t.Drawn is { Active: true } d ? d.Position : t.Position;

    /// <summary>The pose a stepped mover is drawn at, a share <paramref name="a_T"/> (0…1) into the current physics step.</summary>
    public static Vec3 Between(SpriteInterpolation a_Mode, Vec3 a_Last, Vec3 a_Current, Vec3 a_Ahead, float a_T) => a_Mode switch
    {
        SpriteInterpolation.Interpolate => a_Last + (a_Current - a_Last) * a_T,
        SpriteInterpolation.Extrapolate => a_Current + a_Ahead * a_T,
        _ => a_Current,
    };

    /// <summary>The turn a stepped mover is drawn at; extrapolated, <paramref name="a_Turn"/> is the last step's turn applied once more.</summary>
    public static Quat Between(SpriteInterpolation a_Mode, Quat a_Last, Quat a_Current, Quat a_Turn, float a_T) => a_Mode switch
    {
        SpriteInterpolation.Interpolate => Quat.Slerp(a_Last, a_Current, a_T),
        SpriteInterpolation.Extrapolate => Quat.Slerp(a_Current, a_Current * a_Turn, a_T),
        _ => a_Current,
    };
}
