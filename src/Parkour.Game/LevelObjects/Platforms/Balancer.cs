using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Presentation;

namespace Parkour.Game.LevelObjects;

/// <summary>Rocks its object about the world forward axis, once per physics step: curve 0 → −max angle, 1 → +max angle.</summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public class Balancer : Component
{
    public float m_MovementSpeed;
    public float m_MaxAngle;
    public Curve m_RotationCurve = new();
    public float m_Time;

    protected override void Start() => FixedUpdateRenderInterpolator.SmoothDrawingOf(Transform);

    protected override void FixedUpdate()
    {
        m_Time += Clock.FixedDeltaTime * m_MovementSpeed;
        float a = m_RotationCurve.Evaluate(m_Time);
        Transform.Rotation = Quat.AngleAxis(2f * a * m_MaxAngle - m_MaxAngle, Vec3.forward);
    }
}
