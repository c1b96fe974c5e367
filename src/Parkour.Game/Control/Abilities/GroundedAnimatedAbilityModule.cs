using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;

namespace Parkour.Game.Control;

/// <summary>
/// An ability that plays a scripted capsule motion instead of steering by velocity: a subclass fills the path,
/// this base plays it in physics time, carries it along with a moving ledge, gives up when the capsule has no
/// room, and snaps to the end pose when the ability ends after the path has run its course.
/// </summary>
public abstract class GroundedAnimatedAbilityModule : GroundedControllerAbilityModule
{
    public CapsuleMovementPath m_Path = new();
    public float m_StartTime;
    public float m_TransitionStartTime;
    public bool m_WasInterrupted;
    /// <summary>
    /// The moving object the path rides on, or null for a path in world space. Its m_PointRelativeToThis is,
    /// as for every contact point, the reference position minus the capsule's centre.
    /// </summary>
    public MovingColPoint? m_ReferencePoint;

    private readonly CapsuleTransform m_CarriedCopy = new();

    protected float Now => Clock.FixedTime;

    protected override void Awake() => m_Path = new CapsuleMovementPath(Log);

    public override void ResetState()
    {
        base.ResetState();
        m_Path.Clear();
        m_StartTime = m_TransitionStartTime = Now;
        m_WasInterrupted = false;
    }

    public override void StartModuleImpl()
    {
        m_StartTime = m_TransitionStartTime = Now;
        m_WasInterrupted = false;
        m_ControlledColliderBase?.SetVelocity(Vec2.zero);
    }

    public override void EndModuleImpl()
    {
        ControlledCapsuleCollider? collider = m_ControlledCollider;
        // A blocked path leaves the runner where it stopped: its end may lie inside what blocked it. Its time is
        // judged as the abilities judge it (StepTime), so the step on which it ends always snaps to the end pose.
        if (collider != null && !m_WasInterrupted && (StepTime.HasPassed(Now, m_StartTime, m_Path.GetTotalTime()) || m_Path.IsDone()))
        {
            // The end pose follows the platform the path rides on.
            if (ReferenceObject() is { } reference)
            {
                Quat q = TurnSinceLastStep(reference);
                m_Path.Move(reference.Position - m_ReferencePoint!.m_PrevPoint);
                m_Path.Rotate(q, reference.Position);
            }
            m_Path.ApplyFinalNode(collider.GetCapsuleTransform());
            collider.UpdateContextInfo();
        }
        m_Path.Clear();
    }

    public override void FixedUpdateModule()
    {
        ControlledCapsuleCollider? collider = m_ControlledCollider;
        if (collider == null) return;
        float now = Now;

        if (ReferenceObject() is { } reference && !CarryAlong(collider, reference)) return;

        collider.SetVelocity(Vec2.zero);
        float elapsed = now - m_TransitionStartTime;
        CapsuleTransform capsule = collider.GetCapsuleTransform();
        while (!m_Path.IsDone() && m_Path.m_CurrentPathNode is { } node)
        {
            if (node.m_Duration != 0f && node.m_Duration > now - m_TransitionStartTime) break;
            if (!node.CanApplyEntireMovement(capsule))
            {
                m_WasInterrupted = true;
                return;
            }
            m_TransitionStartTime += node.m_Duration;
            node.ApplyEntireMovement(capsule);
            m_Path.IncrementCurrentNode();
            elapsed -= node.m_Duration;
        }

        // A path that has just run its course is finished, not blocked.
        if (m_Path.IsDone()) return;
        if (m_Path.CanApplyMotion(capsule, elapsed))
        {
            m_Path.ApplyMotion(capsule, elapsed);
            collider.UpdateContextInfo();
        }
        else
        {
            m_WasInterrupted = true;
        }
    }

    /// <summary>Fills <see cref="m_Path"/>; subclasses call it when they choose.</summary>
    public virtual void GeneratePath() { }

    // Moves the capsule and the path with the reference object since the last step; false when the carried
    // capsule would not fit, which interrupts the ability.
    private bool CarryAlong(ControlledCapsuleCollider a_Collider, Transform a_Reference)
    {
        MovingColPoint point = m_ReferencePoint!;
        a_Collider.GetCapsuleTransformCopy(m_CarriedCopy);

        Vec3 moved = a_Reference.Position - point.m_PrevPoint;
        m_CarriedCopy.Move(moved);
        m_Path.Move(moved);

        // Turn about where the reference stands now, after its move.
        Quat q = TurnSinceLastStep(a_Reference);
        Vec3 pivot = a_Reference.Position;
        m_CarriedCopy.Rotate(q * m_CarriedCopy.GetUpDirection(), RotateMethod.FromCenter);
        m_Path.Rotate(q, pivot);
        Vec3 relative = point.m_PointRelativeToThis;
        m_CarriedCopy.Move(relative - q * relative);

        point.m_PrevPoint = a_Reference.Position;
        point.m_PrevRot = a_Reference.Rotation;
        bool fits = m_CarriedCopy.CanExistHere();
        if (fits) a_Collider.ApplyCapsuleTransform(m_CarriedCopy);
        else m_WasInterrupted = true;
        point.m_PointRelativeToThis = a_Reference.Position - a_Collider.GetCapsuleTransform().GetPosition();
        return fits;
    }

    private Quat TurnSinceLastStep(Transform a_Reference)
        => Quat.FromToRotation(m_ReferencePoint!.m_PrevRot * Vec3.up, a_Reference.Rotation * Vec3.up);

    private Transform? ReferenceObject()
    {
        Transform? t = m_ReferencePoint?.m_Transform;
        return t.IsAlive() ? t : null;
    }
}
