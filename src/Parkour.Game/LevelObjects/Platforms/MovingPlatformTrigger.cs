/*
 * Turns contact callbacks into a target angle and speed for a BalancingPlatform, which does the
 * turning in its own physics step.
 */
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Contact = Parkour.Engine.Physics.Collision;

namespace Parkour.Game.LevelObjects;

/// <summary>Tilts a balancing platform toward an angle while anything touches this body; it stops where it is when contact ends.</summary>
public sealed class MovingPlatformTrigger : Component
{
    public BalancingPlatform? platform;
    public float targetAngle;
    public float step;

    protected override void OnCollisionEnter(Contact collision) => Aim();
    /// <summary>
    /// When one of two touching bodies leaves, Hold stops the platform, and the other's next stay
    /// callback aims it again.
    /// </summary>
    protected override void OnCollisionStay(Contact collision) => Aim();
    protected override void OnTriggerEnter(Collider other) => Aim();
    protected override void OnTriggerStay(Collider other) => Aim();
    protected override void OnCollisionExit(Contact collision) => Hold();
    protected override void OnTriggerExit(Collider other) => Hold();

    private void Aim()
    {
        if (platform == null) return;
        platform.targetAngle = targetAngle;
        platform.speed = step;
    }

    private void Hold()
    {
        if (platform == null) return;
        // Making the present angle the target leaves no turn to do, so the speed can stay as it
        // was.
        platform.targetAngle = platform.PlatformTransform.EulerAngles.z;
    }
}
