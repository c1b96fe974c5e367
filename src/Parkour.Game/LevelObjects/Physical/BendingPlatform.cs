/*
 * Holds a platform at its standby angle until Trigger swaps in the second angle and permits the
 * slide. FixedUpdate does the moving, in steps limited by the two speeds.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>Once touched, bends about z to a second angle and, with a target, slides there; it stays so.</summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class BendingPlatform : Component
{
    public Transform? platform;
    public float standbyAngle;
    public float onTriggerAngle;
    public float speed;
    public float moveSpeed;
    public bool returnToCenterWhenNobodyOn;
    public Transform? targetPosition;
    public float targetAngle;
    public Vec3 r;
    public Vec3 position;
    public bool movePosition;

    protected override void Start()
    {
        platform ??= Transform;
        // The goal is read once, so a target that moves later, such as a child of this platform,
        // does not shift it.
        if (targetPosition != null) position = targetPosition.Position;
        targetAngle = standbyAngle;
    }

    public void Trigger()
    {
        targetAngle = onTriggerAngle;
        movePosition = true;
    }

    protected override void FixedUpdate()
    {
        Transform p = platform ?? Transform;
        float dt = Clock.FixedDeltaTime;
        // The speed is in degrees per second: at 90 with a 0.02 s step, the platform turns at most
        // 1.8° per step.
        TiltStep.Toward(p, targetAngle, speed, dt, out _);
        r = p.EulerAngles;
        if (targetPosition != null && movePosition) p.Position = Vec3.MoveTowards(p.Position, position, moveSpeed * dt);
    }
}
