using Parkour.Game.Collision;
using Parkour.Game.Control;

namespace Parkour.Game.Abilities;

/// <summary>
/// A shorter capsule that walks slowly; stays down under a ceiling too low to stand in. Taking over from a slide
/// under a roof too low even for a crouch, it keeps the slide's length and walks out at it, growing to its own
/// height as soon as there is room.
/// </summary>
public sealed class CrouchingModule : GroundedControllerAbilityModule
{
    private const float StandingStill = 0.0001f;
    private const float LengthStep = 0.05f;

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
        collider.SetLength(LengthThatFits(collider), CapsuleResizeMethod.FromBottom, CapsuleResizeMethod.None);
        collider.UpdateContextInfo();
    }

    // The crouch's own length, or under a roof lower than that (where a slide ended) the longest that fits.
    private float LengthThatFits(ControlledCapsuleCollider a_Collider)
    {
        float length = m_CrouchHeight;
        while (length > LengthStep && !a_Collider.CanBeResized(length, CapsuleResizeMethod.FromBottom)) length -= LengthStep;
        return MathF.Max(length, 0f);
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
        var collider = m_ControlledCollider;
        if (collider != null && collider.GetLength() < m_CrouchHeight && collider.CanBeResized(m_CrouchHeight, CapsuleResizeMethod.FromBottom))
        {
            collider.SetLength(m_CrouchHeight, CapsuleResizeMethod.FromBottom, CapsuleResizeMethod.None);
            collider.UpdateContextInfo();
        }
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
