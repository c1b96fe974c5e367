using Parkour.Engine.Numerics;
using Parkour.Game.Control;

namespace Parkour.Game.Abilities;

/// <summary>A jump in mid-air, a set number of times per landing (or per wall or ledge touch, when allowed).</summary>
public sealed class DoubleJumpModule : GroundedControllerAbilityModule
{
    public bool m_UseNormalJumpVelocity;
    public float m_JumpVelocity;
    public int m_AmountOfDoubleJumpsAllowed;
    public bool m_ResetDoubleJumpsAfterTouchingWall;
    public bool m_ResetDoubleJumpsAfterTouchingEdge;
    public int m_DoubleJumpsLeft;

    /// <summary>The module's own count, and as many more as the player's assist gives.</summary>
    private int Allowed => m_AmountOfDoubleJumpsAllowed + (m_CharacterController?.GetExtraAirJumps() ?? 0);

    public override void ResetState()
    {
        base.ResetState();
        m_DoubleJumpsLeft = Allowed;
    }

    public override void StartModuleImpl() => m_DoubleJumpsLeft--;

    public override void InactiveUpdateModule()
    {
        var collider = m_ControlledColliderBase;
        if (collider == null) return;
        if (collider.IsGrounded()
            || (m_ResetDoubleJumpsAfterTouchingWall && collider.IsPartiallyTouchingWall())
            || (m_ResetDoubleJumpsAfterTouchingEdge && collider.IsTouchingEdge()))
            m_DoubleJumpsLeft = Allowed;
    }

    public override bool IsApplicable()
    {
        var controller = m_CharacterController;
        var collider = m_ControlledColliderBase;
        if (controller == null || collider == null) return false;
        if (m_DoubleJumpsLeft <= 0 || collider.IsGrounded() || controller.DidJustJump()) return false;
        // Inside the grace period after leaving the ground the press is still an ordinary jump.
        if (StepTime.IsWithin(Clock.FixedTime, controller.GetLastGroundedTime(), controller.GetJumpGraceTime())) return false;
        return controller.GetJumpIsCached();
    }

    public override void FixedUpdateModule()
    {
        var controller = m_CharacterController;
        var collider = m_ControlledColliderBase;
        if (controller == null || collider == null) return;
        float speed = m_UseNormalJumpVelocity ? controller.GetJumpVelocity() : m_JumpVelocity;
        Vec2 v = collider.GetVelocity();
        // A fall is forgotten; a rise keeps its speed and gains the jump.
        controller.Jump(new Vec2(v.x, MathF.Max(0f, v.y) + speed), true, true, true);
        collider.UpdateWithVelocity(collider.GetVelocity());
    }
}
