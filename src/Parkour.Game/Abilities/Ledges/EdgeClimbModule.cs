/*
 * Climbs a ledge by planning a path of capsule poses and checking it before the climb starts.
 * While inactive, IsApplicable reads ledge and input, has GeneratePath fill m_Path, and accepts
 * only if the path is possible. StartModuleImpl then ties an anchor object to the ledge and
 * records it in m_ReferencePoint, against which the ledge's movement is measured. While active,
 * IsApplicable instead watches that anchor, the interruption flag and the path's progress.
 * EndModuleImpl stops a finished runner and frees the anchor.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>Pulls the runner up and over a ledge along a scripted path that follows the ledge if it moves.</summary>
public sealed class EdgeClimbModule : GroundedAnimatedAbilityModule
{
    private const string AnchorName = "Ledge anchor";

    public float m_MoveUpTime;
    public float m_MoveSideTime;
    /// <summary>Clearance between the capsule's bottom and the ledge top at the end of the pull-up.</summary>
    public float m_MoveUpMargin;
    public float m_MoveSideDistance;

    // One anchor for every climb, moved to each new ledge: a climb must not leave an object behind.
    private GameObject? m_Anchor;
    /// <summary>
    /// Scratch capsule on which GeneratePath plays the climb through, so planning does not move the
    /// runner.
    /// </summary>
    private readonly CapsuleTransform m_Working = new();

    public override bool IsApplicable()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return false;
        if (m_IsActive)
        {
            Transform? reference = m_ReferencePoint?.m_Transform;
            // The anchor starts each climb with identity rotation, so this measures how far the
            // ledge has tilted since the start, not its own slope, which is tested before the
            // climb.
            if (reference.IsAlive() && Vec3.Angle(reference!.Up, Vec3.up) >= collider.GetMaxGroundedAngle()) return false;
            if (m_WasInterrupted) return false;
            if (StepTime.HasPassed(Now, m_StartTime, m_Path.GetTotalTime())) return false;
            return !m_Path.IsDone();
        }

        if (collider.IsGrounded() || !collider.IsTouchingEdge()) return false;
        CEdgeCastInfo edge = collider.GetEdgeCastInfo();
        Vec2 wallNormal = edge.GetWallNormal();
        bool climbInput = AbilityInputs.MoveDirection(this) == DirectionInput.Direction.Up || AbilityInputs.MovesTowards(this, -wallNormal);
        if (!climbInput)
        {
            // With no stick input towards the climb, a pressed jump also starts it, unless the
            // stick points away from the wall.
            bool jump = GetButtonInput(GameControls.Jump)?.m_IsPressed ?? false;
            if (!jump || AbilityInputs.MovesTowards(this, wallNormal)) return false;
        }
        if (Vec3.Angle(edge.GetEdgeNormal(), Vec3.up) >= collider.GetMaxGroundedAngle()) return false;
        // Planning is part of the test, so m_Path is rewritten even when the answer turns out to
        // be false. The active branch returns earlier and leaves a running path alone.
        GeneratePath();
        return m_Path.IsPossible(collider.GetCapsuleTransform());
    }

    public override void GeneratePath()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        CEdgeCastInfo edge = collider.GetEdgeCastInfo();
        CapsuleTransform t = m_Working;
        collider.GetCapsuleTransformCopy(t);
        Vec3 edgeNormal = edge.GetEdgeNormal();
        Vec3 wallNormal = edge.GetWallNormal();

        m_Path.CreateFirstNode(t);

        // Hang pose, at once.
        t.SetUpCenter(edge.GetProposedHeadPoint() + wallNormal * 0.03f);
        t.Rotate(edge.GetUpDirection(), RotateMethod.FromTop);
        m_Path.DuplicateAndAddLastNode().CopyFromTransform(t);

        // Pull up until the feet clear the ledge top by the margin.
        CapsuleMovementPathNode up = m_Path.DuplicateAndAddLastNode();
        up.m_Duration = m_MoveUpTime;
        float a = Vec3.Dot(edgeNormal, edge.GetEdgePoint());
        // Solves for the travel along the capsule's up direction, with heights measured along the
        // ledge normal. With the ledge at 5, lower centre at 3.5, radius 0.5, margin 0.1 and the
        // capsule upright, b is 2.9 and the travel 2.1: the lower centre ends at 5.6 and the
        // bottom at 5.1.
        float b = Vec3.Dot(edgeNormal, t.GetDownCenter(false)) - collider.GetRadius() - m_MoveUpMargin;
        float c = Vec3.Dot(edgeNormal, t.GetUpDirection());
        // A capsule lying along the ledge surface gains no height by moving along itself, so the
        // division is skipped.
        if (c != 0f) up.m_Position += t.GetUpDirection() * ((a - b) / c);
        up.ApplyEntireMovement(t);

        // Stand up on the ledge, at once.
        CapsuleMovementPathNode stand = m_Path.DuplicateAndAddLastNode();
        stand.m_Duration = 0f;
        stand.m_UpDirection = m_CharacterController != null && m_CharacterController.GetAlignsToGround() ? edgeNormal : Vec3.up;
        stand.m_RotateMethod = RotateMethod.FromBottom;
        stand.ApplyEntireMovement(t);
        // Turning about the bottom can shift the capsule's position, so the node takes the result
        // back from t; the step node copies it.
        stand.m_Position = t.GetPosition();

        // Step onto the ledge.
        CapsuleMovementPathNode step = m_Path.DuplicateAndAddLastNode();
        step.m_Duration = m_MoveSideTime;
        // Heads into the wall side but along the ledge surface, so a sloped top is followed.
        step.m_Position += CState.GetDirectionAlongNormal(-wallNormal, edgeNormal) * m_MoveSideDistance;
        step.ApplyEntireMovement(t);
    }

    public override void StartModuleImpl()
    {
        base.StartModuleImpl();
        var collider = m_ControlledCollider;
        if (collider == null) return;
        CEdgeCastInfo edge = collider.GetEdgeCastInfo();

        if (!m_Anchor.IsAlive()) m_Anchor = Runtime.CreateObject(AnchorName);
        Transform anchor = m_Anchor!.Transform;
        anchor.SetParent(null, false);
        // Posed while unparented and only then attached, so it begins at the ledge point. If the
        // ledge has no live transform, the anchor simply stays there.
        anchor.Position = edge.GetEdgePoint();
        anchor.Rotation = Quat.identity;
        Transform? ledge = edge.GetEdgeTransform();
        if (ledge.IsAlive()) anchor.SetParent(ledge, true);

        m_ReferencePoint ??= new MovingColPoint();
        m_ReferencePoint.m_Transform = anchor;
        m_ReferencePoint.m_PrevPoint = anchor.Position;
        m_ReferencePoint.m_PrevRot = anchor.Rotation;
        m_ReferencePoint.m_Normal = edge.GetEdgeNormal();
        m_ReferencePoint.m_PointRelativeToThis = edge.GetEdgePoint() - collider.GetCapsuleTransform().GetPosition();
    }

    public override void EndModuleImpl()
    {
        // Both results are taken before the base call, so they do not depend on what it does to
        // the module's state.
        bool finished = StepTime.HasPassed(Now, m_StartTime, m_Path.GetTotalTime()) || m_Path.IsDone();
        bool interrupted = m_WasInterrupted;
        base.EndModuleImpl();
        // Only a completed climb ends at rest; an interrupted one keeps its velocity.
        if (!interrupted && finished) m_ControlledCollider?.SetVelocity(Vec2.zero);
        // The anchor waits unparented for the next climb, so it never goes down with a destroyed ledge.
        if (m_Anchor.IsAlive()) m_Anchor!.Transform.SetParent(null, true);
    }

    protected override void OnDestroy()
    {
        if (m_Anchor.IsAlive()) Runtime.Destroy(m_Anchor!);
    }

    public override string GetSpriteState() => "ClimbUp";
}
