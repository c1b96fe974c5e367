/*
 * Keeps the runner fixed to a ledge until input or lost contact ends the hang. StartModuleImpl and
 * each FixedUpdateModule place the capsule through HangFromEdge, using the collider's latest edge
 * probe, and the update then closes any gap to the wall. EndModuleImpl stamps the time that
 * IsApplicable compares with the cooldown before a new hang.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>Holds the airborne runner hanging from a ledge beside its head; down or crouch lets go.</summary>
public sealed class LedgeHangModule : GroundedControllerAbilityModule
{
    public bool m_DisableWhenGoingUpwards;
    public float m_LedgeHangCoolDown;
    /// <summary>When the last hang ended; "never" at the start, so the first ledge of a level can be taken at once.</summary>
    public float m_LastLedgeHangTime = float.NegativeInfinity;

    public override void ResetState()
    {
        base.ResetState();
        m_LastLedgeHangTime = float.NegativeInfinity;
    }

    public override bool IsApplicable()
    {
        var collider = m_ControlledCollider;
        if (collider == null || collider.IsGrounded()) return false;
        if (AbilityInputs.CrouchPressed(this) || AbilityInputs.MoveDirection(this) == DirectionInput.Direction.Down) return false;
        if (m_DisableWhenGoingUpwards && collider.GetVelocity().y > 0f) return false;
        // The cooldown bars only a new hang, never a running one. After a hang that ended at 10, a
        // cooldown of 0.5 still refuses at 10.3.
        if (!m_IsActive && !StepTime.HasPassed(Clock.FixedTime, m_LastLedgeHangTime, m_LedgeHangCoolDown)) return false;
        return collider.IsTouchingEdge();
    }

    public override void StartModuleImpl()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        HangFromEdge(collider);
        // The capsule has just been moved, so contacts are probed again from the hanging pose.
        collider.UpdateContextInfo();
    }

    public override void FixedUpdateModule()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        HangFromEdge(collider);
        CSideCastInfo side = collider.GetSideCastInfo();
        // A single wall hit is not enough to pull the capsule in. With normal (-1, 0) and distance
        // 0.05, it moves 0.05 to the right.
        if (side.m_WallCastCount >= 2)
        {
            Vec2 n = side.GetSideNormal();
            collider.GetCapsuleTransform().Move(-new Vec3(n.x, n.y, 0f) * side.GetDistance());
        }
        // Zero velocity every step keeps a fall from building up while hanging.
        collider.UpdateWithVelocity(Vec2.zero);
    }

    public override void EndModuleImpl() => m_LastLedgeHangTime = Clock.FixedTime;

    public override void PlaceMovingColPoint()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        CEdgeCastInfo edge = collider.GetEdgeCastInfo();
        // Registers the ledge as a contact point, so the hang can follow a moving ledge.
        if (edge.GetEdgeTransform() is { } ledge) collider.AddColPoint(ledge, edge.GetEdgePoint(), edge.GetEdgeNormal());
    }

    public override string GetSpriteState()
    {
        var collider = m_ControlledCollider;
        if (collider != null && collider.IsPartiallyTouchingWall() && AbilityInputs.MovesTowards(this, collider.GetEdgeCastInfo().GetWallNormal()))
            return "LedgeHangSideReach";
        return "LedgeHang";
    }

    private static void HangFromEdge(ControlledCapsuleCollider a_Collider)
    {
        CEdgeCastInfo edge = a_Collider.GetEdgeCastInfo();
        // The head is placed first and the turn pivots about the top, so turning leaves the head
        // at the ledge.
        a_Collider.SetUpCenter(edge.GetProposedHeadPoint());
        a_Collider.RotateToAlignWithNormal(edge.GetUpDirection(), RotateMethod.FromTop);
    }
}
