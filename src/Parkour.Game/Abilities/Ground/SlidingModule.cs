using Parkour.Engine.Numerics;
using Parkour.Game.Collision;
using Parkour.Game.Control;

namespace Parkour.Game.Abilities;

/// <summary>Down at speed: a short capsule that coasts on its momentum until it slows to a stop.</summary>
public sealed class SlidingModule : GroundedControllerAbilityModule
{
    private const string CrouchModuleName = "Crouch";

    public float m_SlideHeight;
    public float m_SlideFriction;
    public float m_SlideGravity;
    public float m_SpeedNeededToStart;
    public float m_LowestPossibleSlideSpeed;

    public override bool IsApplicable()
    {
        var collider = m_ControlledCollider;
        if (collider == null || !collider.IsGrounded() || !AbilityInputs.WantsToCrouch(this)) return false;
        float speed = collider.GetVelocity().magnitude;
        return speed >= (m_IsActive ? m_LowestPossibleSlideSpeed : m_SpeedNeededToStart);
    }

    /// <summary>
    /// Ends when the runner can stand, or when the crouch would take over under the low ceiling (it walks out at
    /// the slide's length where its own does not fit); otherwise, with the crouch locked, the slide goes on rather
    /// than grow the capsule into the ceiling.
    /// </summary>
    public override bool CanEnd()
    {
        var collider = m_ControlledCollider;
        if (collider == null || CrouchingModule.HasRoomToStand(collider)) return true;
        if (m_CharacterController?.GetAbilityModuleManager()?.GetModuleWithName(CrouchModuleName) is not { } crouch) return false;
        return !crouch.IsLocked() && crouch.IsApplicable();
    }

    public override void StartModuleImpl()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        collider.SetLength(m_SlideHeight, CapsuleResizeMethod.FromBottom, CapsuleResizeMethod.None);
        collider.UpdateContextInfo();
    }

    public override void EndModuleImpl()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        collider.SetLength(collider.GetDefaultLength(), CapsuleResizeMethod.FromBottom, CapsuleResizeMethod.None);
        collider.UpdateContextInfo();
    }

    public override void FixedUpdateModule()
    {
        var controller = m_CharacterController;
        var collider = m_ControlledCollider;
        if (controller == null || collider == null) return;
        if (CanEnd() && controller.TryDefaultJump())
        {
            collider.UpdateWithVelocity(collider.GetVelocity());
            return;
        }
        Vec2 v = collider.GetVelocity();
        Vec2 drag = v.normalized * (v.sqrMagnitude * -0.5f * controller.GetDragConstant());
        Vec2 next = v + (Vec2.down * m_SlideGravity + drag) * Clock.FixedDeltaTime;
        next += controller.GetFriction(next, Vec2.zero, m_SlideFriction);
        collider.UpdateWithVelocity(next);
        controller.TryAligningWithGround();
    }

    public override string GetSpriteState() => "Sliding";
}
