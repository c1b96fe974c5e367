using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Game.Presentation;

/// <summary>
/// Draws a visual that follows a physics-driven object (<see cref="m_ActualMover"/>) between its last two
/// physics poses, or ahead of the latest along the last step's motion, so that motion in physics steps looks
/// smooth at any frame rate. Put on the moving object itself (mover = ".") it moves nothing: the object and
/// its children are only drawn at the smoothed pose.
/// </summary>
[ExecutionOrder(ExecutionOrders.Late)] // takes each step's pose after every mover has moved
public sealed class FixedUpdateRenderInterpolator : Component
{
    public const string NoMover = "Render interpolator has no mover to follow";
    public const float TeleportDistance = 1f;

    public Transform? m_ActualMover;
    public SpriteInterpolation m_SpriteInterpolation = SpriteInterpolation.Interpolate;
    public Vec3 m_LastFixedUpdatePosition;
    public Vec3 m_CurrentFixedUpdatePosition;
    public Vec3 m_LastDisplacement;
    public Quat m_LastFixedUpdateRotation = Quat.identity;
    public Quat m_CurrentFixedUpdateRotation = Quat.identity;
    public Quat m_LastRotation = Quat.identity;

    private DrawnPose? m_DrawnPose;

    /// <summary>
    /// Draws an object that is moved once a physics step between its last two step poses, unless the object
    /// already carries an interpolator (a scene may choose its own mode).
    /// </summary>
    public static void SmoothDrawingOf(Transform a_Mover)
    {
        GameObject go = a_Mover.GameObject;
        if (go.GetComponent<FixedUpdateRenderInterpolator>() != null) return;
        go.AddComponent<FixedUpdateRenderInterpolator>().m_ActualMover = a_Mover;
    }

    protected override void Start()
    {
        if (m_ActualMover == null)
        {
            Log.Error(NoMover);
            Enabled = false;
            return;
        }
        // Both poses start as the mover's own, so nothing sweeps in from the origin or turns in from zero.
        m_LastFixedUpdatePosition = m_CurrentFixedUpdatePosition = m_ActualMover.Position;
        m_LastFixedUpdateRotation = m_CurrentFixedUpdateRotation = m_ActualMover.Rotation;
        if (m_ActualMover == Transform) m_DrawnPose = GetComponent<DrawnPose>() ?? GameObject.AddComponent<DrawnPose>();
    }

    protected override void FixedUpdate()
    {
        if (m_ActualMover == null) return;
        m_LastFixedUpdatePosition = m_CurrentFixedUpdatePosition;
        m_CurrentFixedUpdatePosition = m_ActualMover.Position;
        if (Vec3.Distance(m_LastFixedUpdatePosition, m_CurrentFixedUpdatePosition) > TeleportDistance)
            m_LastFixedUpdatePosition = m_CurrentFixedUpdatePosition;
        m_LastFixedUpdateRotation = m_CurrentFixedUpdateRotation;
        m_CurrentFixedUpdateRotation = m_ActualMover.Rotation;
        m_LastDisplacement = m_CurrentFixedUpdatePosition - m_LastFixedUpdatePosition;
        m_LastRotation = Quat.Inverse(m_LastFixedUpdateRotation) * m_CurrentFixedUpdateRotation;
    }

    protected override void LateUpdate()
    {
        if (m_ActualMover == null) return;
        float t = Clock.StepFraction;
        Vec3 position = DrawnPose.Between(m_SpriteInterpolation, m_LastFixedUpdatePosition, m_CurrentFixedUpdatePosition, m_LastDisplacement, t);
        Quat rotation = DrawnPose.Between(m_SpriteInterpolation, m_LastFixedUpdateRotation, m_CurrentFixedUpdateRotation, m_LastRotation, t);
        if (m_SpriteInterpolation == SpriteInterpolation.None)
        {
            position = m_ActualMover.Position;
            rotation = m_ActualMover.Rotation;
        }
        if (m_DrawnPose != null)
        {
            m_DrawnPose.Active = true;
            m_DrawnPose.Position = position;
            m_DrawnPose.Rotation = rotation;
        }
        else Transform.SetPositionAndRotation(position, rotation);
    }

    protected override void OnDisable()
    {
        if (m_DrawnPose != null) m_DrawnPose.Active = false;
    }
}
