using Parkour.Engine;

namespace Parkour.Game.LevelObjects;

/// <summary>Rocks by itself about z between two end angles, turning back at each end.</summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class AutomaticSwayingPlatform : Component
{
    public float minAngle;
    public float maxAngle;
    public float targetAngle;
    public float speed;
    public Quat newRotation = Quat.identity;
    public float newz;
    public Transform? platform;
    public bool startAtEnd;

    protected override void Start()
    {
        platform ??= Transform;
        targetAngle = startAtEnd ? maxAngle : minAngle;
    }

    protected override void FixedUpdate()
    {
        Transform p = platform ?? Transform;
        newz = TiltStep.Toward(p, targetAngle, speed, Clock.FixedDeltaTime, out newRotation);
        // Read back through a rotation, 30° comes out as 30.000002: compare within a hair, and in either sign form.
        if (TiltStep.SameAngle(p.EulerAngles.z, targetAngle))
            targetAngle = TiltStep.SameAngle(targetAngle, minAngle) ? maxAngle : minAngle;
    }
}
