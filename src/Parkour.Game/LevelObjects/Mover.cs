using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Presentation;

namespace Parkour.Game.LevelObjects;

/// <summary>
/// Slides its object back and forth along a direction, once per physics step: the curve's output 0 puts it
/// at −max distance, 1 at +max distance, 0.5 at its start. Runners ride it through the moving-collider solver.
/// </summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public class Mover : Component
{
    public float m_MovementSpeed;
    public float m_MaxDistance;
    public Vec3 m_Direction;
    public Curve m_MoveCurve = new();
    public bool m_MoveAlignedToRotation;
    public float m_Time;
    public Vec3 m_StartPosition;

    protected override void Start()
    {
        m_StartPosition = Transform.Position;
        FixedUpdateRenderInterpolator.SmoothDrawingOf(Transform);
    }

    protected override void FixedUpdate()
    {
        m_Time += Clock.FixedDeltaTime * m_MovementSpeed;
        float a = m_MoveCurve.Evaluate(m_Time);
        Vec3 direction = m_Direction.normalized;
        if (m_MoveAlignedToRotation) direction = Transform.Rotation * direction;
        Transform.Position = m_StartPosition + direction.normalized * (2f * a * m_MaxDistance - m_MaxDistance);
    }
}
