using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>Rocks by itself about z between two end angles, turning back at each end.</summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class AutomaticSwayingPlatform : TiltingPlatform
{
    public bool startAtEnd;

    protected override void Start()
    {
        base.Start();
        targetAngle = startAtEnd ? maxAngle : minAngle;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        // Read back through a rotation, 30° comes out as 30.000002: compare within a hair, and in either sign form.
        if (TiltStep.SameAngle(PlatformTransform.EulerAngles.z, targetAngle))
            targetAngle = TiltStep.SameAngle(targetAngle, minAngle) ? maxAngle : minAngle;
    }
}
