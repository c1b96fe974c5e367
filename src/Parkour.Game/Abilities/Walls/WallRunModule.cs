using Parkour.Engine.Numerics;
using Parkour.Game.Collision;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>A burst up a wall the runner hits in the air, then a run along it under lighter gravity.</summary>
public sealed class WallRunModule : WallModule
{
    // Asked this soon after leaving the ground, the run skips its once-per-wall rule (a jump at the wall's foot).
    private const float JustGrounded = 0.02f;

    public float m_WallRunGravity;
    public float m_WallRunForce;
    public bool m_DisableWhenBelowVelocity;
    public float m_MinimumUpVelocityOnStart;
    public bool m_AllowOnlyWhenJustTouchingWall;
    public bool m_ResetVelocityOnStart;
    public bool m_ApplyDrag;
    public bool m_IsAlreadyTouchingWall;

    public override void ResetState()
    {
        base.ResetState();
        m_IsAlreadyTouchingWall = false;
    }

    public override bool IsApplicable()
    {
        var controller = m_CharacterController;
        var collider = m_ControlledCollider;
        if (controller == null || collider == null) return false;
        if (collider.IsGrounded()) return false;
        if (controller.DidJustJump()) m_IsAlreadyTouchingWall = false;
        if (AbilityInputs.CrouchPressed(this) || AbilityInputs.MoveDirection(this) == DirectionInput.Direction.Down) return false;

        CSideCastInfo side = collider.GetSideCastInfo();
        if (!m_IsActive && m_AllowOnlyWhenJustTouchingWall && Clock.FixedTime - controller.GetLastGroundedTime() >= JustGrounded)
        {
            if (!side.m_HasHitSide || !collider.IsCompletelyTouchingWall())
            {
                m_IsAlreadyTouchingWall = false;
                return false;
            }
            if (m_IsAlreadyTouchingWall) return false;
            // Used up even if a later test fails: one try per wall contact.
            m_IsAlreadyTouchingWall = true;
        }

        if (!side.m_HasHitSide) return false;
        if (m_IsActive ? !collider.IsPartiallyTouchingWall() : !collider.IsCompletelyTouchingWall()) return false;
        UpdateWallFrame();
        if (m_DisableWhenBelowVelocity && Vec2.Dot(m_UpDirection, collider.GetVelocity()) <= m_MinimumUpVelocityOnStart) return false;
        return CanAlignWithWall();
    }

    public override void StartModuleImpl()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        collider.RotateToAlignWithNormal(m_UpDirection, m_RotateMethod);
        Vec2 v = m_ResetVelocityOnStart ? Vec2.zero : collider.GetVelocity();
        collider.SetVelocity(v + (Vec2)(m_UpDirection * m_WallRunForce));
        collider.UpdateContextInfo();
    }

    public override void FixedUpdateModule()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        if (!collider.GetSideCastInfo().m_HasHitSide || !collider.IsPartiallyTouchingWall()) return;

        UpdateWallFrame();
        SnapToWall();
        RotateToWall();
        Vec2 up = m_UpDirection;
        // A sloped wall pulls less: scaled by how upright the wall's up direction is.
        Vec2 gravity = -up * m_WallRunGravity * Vec2.Dot(-up, Vec2.down);
        Vec2 v = collider.GetVelocity();
        Vec2 force = m_ApplyDrag ? gravity + Drag(v) : gravity;
        collider.UpdateWithVelocity(v + force * Clock.FixedDeltaTime);
    }
}
