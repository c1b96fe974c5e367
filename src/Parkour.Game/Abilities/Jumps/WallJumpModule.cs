/*
 * Launches an airborne runner off a wall while a jump press is cached. IsApplicable stores the
 * wall's normal in m_SideNormal, and FixedUpdateModule builds the launch from it: part of the
 * current speed carried along the wall, plus a jump of fixed strength. A successful test must
 * therefore come before the update.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.Collision;
using Parkour.Game.Control;

namespace Parkour.Game.Abilities;

/// <summary>A jump off the wall the runner touches, out along a mix of up and the wall's normal.</summary>
public sealed class WallJumpModule : GroundedControllerAbilityModule
{
    public float m_JumpVelocity;
    /// <summary>0 jumps along the up direction, 1 straight out along the wall normal.</summary>
    public float m_JumpAlignedToWallFactor;
    public bool m_UseWallUpDirection;
    public bool m_ResetVerticalSpeedIfFalling;
    public float m_VerticalVelocityInheritanceFactor;
    public float m_HorizontalVelocityInheritanceFactor;
    public Vec2 m_SideNormal;

    public override void ResetState()
    {
        base.ResetState();
        m_SideNormal = Vec2.zero;
    }

    public override bool IsApplicable()
    {
        var controller = m_CharacterController;
        var collider = m_ControlledColliderBase;
        if (controller == null || collider == null) return false;
        if (collider.IsGrounded() || !collider.GetSideCastInfo().m_HasHitSide || !collider.IsPartiallyTouchingWall()) return false;
        if (!controller.GetJumpIsCached()) return false;
        if (!StepTime.IsWithin(Clock.FixedTime, controller.GetLastTouchingSurfaceTime(), controller.GetJumpGraceTime())) return false;
        if (controller.DidJustJump()) return false;
        m_SideNormal = collider.GetSideCastInfo().GetSideNormal();
        return true;
    }

    public override void FixedUpdateModule()
    {
        var controller = m_CharacterController;
        var collider = m_ControlledColliderBase;
        if (controller == null || collider == null) return;
        Vec2 v = collider.GetVelocity();
        // The direction along the wall is scaled by the whole speed, not only by the part that
        // already ran along the wall.
        Vec2 inherited = CState.GetDirectionAlongNormal(v, m_SideNormal) * v.magnitude;
        // Comes before the scaling: with a factor of 0.5, a fall of -6 would otherwise take 3 off
        // the jump.
        if (m_ResetVerticalSpeedIfFalling) inherited.y = MathF.Max(0f, inherited.y);
        inherited.y *= m_VerticalVelocityInheritanceFactor;
        inherited.x *= m_HorizontalVelocityInheritanceFactor;
        Vec2 up = m_UseWallUpDirection ? CState.GetDirectionAlongNormal(Vec2.up, m_SideNormal) : Vec2.up;
        // Normalized so the mix does not weaken the jump: up (0, 1), normal (1, 0) and factor 0.5
        // give (0.5, 0.5), then about (0.71, 0.71), so a jump velocity of 10 launches at about
        // (7.1, 7.1).
        Vec2 direction = Vec2.Lerp(up, m_SideNormal, m_JumpAlignedToWallFactor).normalized;
        controller.Jump(inherited + direction * m_JumpVelocity, true, true, true);
        collider.UpdateWithVelocity(collider.GetVelocity());
    }

    public override string GetSpriteState() => "JumpSide";
}
