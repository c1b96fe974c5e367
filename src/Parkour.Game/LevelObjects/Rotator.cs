using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Presentation;

namespace Parkour.Game.LevelObjects;

/// <summary>Spins its object about its own forward axis, once per physics step.</summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public class Rotator : Component
{
    /// <summary>Degrees per second.</summary>
    public float m_MovementSpeed;

    public float getMovementSpeed() => m_MovementSpeed;
    public void setMovementSpeed(float f) => m_MovementSpeed = f;

    protected override void Start() => FixedUpdateRenderInterpolator.SmoothDrawingOf(Transform);

    protected override void FixedUpdate()
        => Transform.LocalRotation *= Quat.AngleAxis(Clock.FixedDeltaTime * m_MovementSpeed, Vec3.forward);
}
