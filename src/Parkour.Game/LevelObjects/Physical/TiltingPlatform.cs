using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>
/// A platform that turns about z toward a target angle at a set speed, in physics steps. Who sets the target is
/// each platform's own: a contact sensor (<see cref="BalancingPlatform"/>) or the platform itself
/// (<see cref="AutomaticSwayingPlatform"/>).
/// </summary>
public abstract class TiltingPlatform : Component
{
    public float minAngle;
    public float maxAngle;
    public float targetAngle;
    public float speed;
    public Quat newRotation = Quat.identity;
    public float newz;
    public Transform? platform;

    public Transform PlatformTransform => platform ?? Transform;

    protected override void Start() => platform ??= Transform;

    protected override void FixedUpdate()
        => newz = TiltStep.Toward(PlatformTransform, targetAngle, speed, Clock.FixedDeltaTime, out newRotation);
}
