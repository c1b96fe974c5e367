/*
 * Lets a grounded runner fall through a one-way platform. IsApplicable checks the input and keeps
 * the platform underfoot in m_Platform, StartModuleImpl turns that platform off for the runner's
 * body, and FixedUpdateModule pushes the runner down. The start relies on a successful test before
 * it, because without a stored platform it disables nothing.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Control;
using Parkour.Game.Input;
using Parkour.Game.LevelObjects;

namespace Parkour.Game.Abilities;

/// <summary>Down (or crouch) and jump on a one-way platform: the runner drops through it.</summary>
public sealed class DropDownModule : GroundedControllerAbilityModule
{
    public float m_JumpDownVelocity;

    private OneWayPlatform? m_Platform;
    private readonly OneWayPlatforms m_Platforms = new();

    public override bool IsApplicable()
    {
        var controller = m_CharacterController;
        var collider = m_ControlledCollider;
        // Cleared before the early returns, so a failed test never leaves an earlier platform for
        // StartModuleImpl.
        m_Platform = null;
        if (controller == null || collider == null) return false;
        if (!collider.IsGrounded() || !controller.GetJumpIsCached()) return false;
        if (!AbilityInputs.CrouchPressed(this) && AbilityInputs.MoveDirection(this) != DirectionInput.Direction.Down) return false;
        m_Platform = m_Platforms.Underfoot(collider);
        return m_Platform != null;
    }

    public override void StartModuleImpl()
    {
        Collider? body = m_CharacterControllerBase?.GetComponent<Collider>();
        if (body != null) m_Platform?.DisableForObject(body);
    }

    public override void FixedUpdateModule()
    {
        var controller = m_CharacterController;
        var collider = m_ControlledColliderBase;
        if (controller == null || collider == null) return;
        // Sideways speed is dropped: the runner goes straight down.
        controller.Jump(new Vec2(0f, -m_JumpDownVelocity), false, false, true);
        collider.UpdateWithVelocity(collider.GetVelocity());
    }
}
