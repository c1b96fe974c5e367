/*
 * Shortens the runner's capsule to m_CrouchHeight while active and gives it back m_Length on
 * leaving, both from the bottom so the feet keep their place. HasRoomToStand decides how long that
 * lasts: without room the module stays applicable even after crouch is released, and CanEnd
 * refuses. The walking itself is GroundWalk.Step with this module's constants.
 */
using Parkour.Engine;
using Parkour.Game.Collision;
using Parkour.Game.Control;

namespace Parkour.Game.Abilities;

/// <summary>A shorter capsule that walks slowly; stays down under a ceiling too low to stand in.</summary>
public sealed class CrouchingModule : GroundedControllerAbilityModule
{
    private const float StandingStill = 0.0001f;

    public float m_CrouchHeight;
    public float m_CrouchAcceleration;
    public float m_MaxCrouchSpeed;
    public float m_CrouchBrakeDeceleration;
    public float m_CrouchFriction;

    public override bool IsApplicable()
    {
        var collider = m_ControlledCollider;
        if (collider == null || !collider.IsGrounded()) return false;
        return AbilityInputs.WantsToCrouch(this) || !HasRoomToStand(collider);
    }

    public override bool CanEnd() => m_ControlledCollider == null || HasRoomToStand(m_ControlledCollider);

    public override void StartModuleImpl()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        collider.SetLength(m_CrouchHeight, CapsuleResizeMethod.FromBottom, CapsuleResizeMethod.None);
        collider.UpdateContextInfo();
    }

    public override void EndModuleImpl()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        collider.SetLength(collider.m_Length, CapsuleResizeMethod.FromBottom, CapsuleResizeMethod.None);
        collider.UpdateContextInfo();
    }

    public override void FixedUpdateModule()
    {
        if (m_CharacterController == null) return;
        // CanEnd is passed as the permission to jump, so the default jump is tried only where the
        // full-length capsule fits.
        GroundWalk.Step(m_CharacterController, m_CrouchAcceleration, m_MaxCrouchSpeed, m_CrouchBrakeDeceleration, m_CrouchFriction, CanEnd());
    }

    /// <summary>
    /// Only horizontal speed counts; a missing collider reads as 0 and gives "CrouchIdle".
    /// </summary>
    public override string GetSpriteState()
        => MathF.Abs(m_ControlledColliderBase?.GetVelocity().x ?? 0f) < StandingStill ? "CrouchIdle" : "Crouch";

    /// <summary>
    /// Shared with SlidingModule, which asks the same question before it ends.
    /// </summary>
    internal static bool HasRoomToStand(ControlledCapsuleCollider a_Collider)
        => a_Collider.CanBeResized(a_Collider.m_Length, CapsuleResizeMethod.FromBottom);
}
