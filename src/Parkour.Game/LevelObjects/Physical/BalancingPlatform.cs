using Parkour.Engine;

namespace Parkour.Game.LevelObjects;

/// <summary>Turns about z toward the angle its contact sensor chose, at the sensor's speed.</summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class BalancingPlatform : Component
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
