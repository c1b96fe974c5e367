using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Physics;

/// <summary>
/// Pins this object's rigid body to another body (or to the world when none is set) so that it can only turn about
/// one axis through the anchor, like a wrecking ball on its chain. Anchor and axis are in this object's local space.
/// </summary>
public sealed class HingeJoint : Component
{
    internal Jitter2.Dynamics.Constraints.HingeJoint? Constraint;

    public Rigidbody? ConnectedBody { get; set; }
    public Vec3 Anchor { get; set; }
    public Vec3 Axis { get; set; } = Vec3.forward;

    /// <summary>When set, the swing is kept between MinAngle and MaxAngle degrees from the pose it started in.</summary>
    public bool UseLimits { get; set; }
    public float MinAngle { get; set; } = -180f;
    public float MaxAngle { get; set; } = 180f;

    internal Rigidbody? Owner => GetComponent<Rigidbody>();

    /// <summary>The current swing in degrees from the starting pose (0 before the joint is simulated).</summary>
    public float Angle => Constraint == null ? 0f : (float)Constraint.HingeAngle.Angle.Degree;

    protected internal override void OnEnable()
    {
        if (GetComponent<Rigidbody>() == null)
        {
            Log.Error($"HingeJoint on {GameObject.Name} needs a Rigidbody on the same object");
            return;
        }
        Physics.AddJoint(this);
    }

    protected internal override void OnDisable() => Physics.RemoveJoint(this);
}
