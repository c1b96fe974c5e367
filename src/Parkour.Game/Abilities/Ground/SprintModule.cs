/*
 * Applies while the sprint button is held and the collider is grounded; the movement step goes to
 * GroundWalk with the sprint's own constants, and the sprite follows from directed input and
 * velocity.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.Control;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>Faster running while the sprint button is held on the ground.</summary>
public sealed class SprintModule : GroundedControllerAbilityModule
{
    private const float BrakeSpeed = 5f;

    public float m_SprintAcceleration;
    public float m_MaxSprintSpeed;
    public float m_SprintBrakeDeceleration;
    public float m_SprintFriction;

    public override bool IsApplicable()
    {
        PlayerInput? input = m_CharacterControllerBase?.GetPlayerInput();
        InputElement? sprint = input?.FindInput(GameControls.Sprint);
        // A missing input is logged on every ask, while a null from ButtonOf below just counts as
        // not pressed.
        if (sprint == null)
        {
            Log.Error("Input for module " + m_ModuleName + " not set up");
            return false;
        }
        return (input!.ButtonOf(sprint, GameControls.Sprint)?.m_IsPressed ?? false) && (m_ControlledColliderBase?.IsGrounded() ?? false);
    }

    public override void FixedUpdateModule()
    {
        if (m_CharacterController == null) return;
        // The jump is allowed without the room check that crouch makes, since sprinting leaves the
        // capsule's length alone.
        GroundWalk.Step(m_CharacterController, m_SprintAcceleration, m_MaxSprintSpeed, m_SprintBrakeDeceleration, m_SprintFriction, true);
    }

    public override string GetSpriteState()
    {
        Vec2 d = m_CharacterController?.GetDirectedInputMovement() ?? Vec2.zero;
        Vec2 v = m_ControlledColliderBase?.GetVelocity() ?? Vec2.zero;
        if (d.magnitude == 0f) return v.magnitude >= BrakeSpeed ? "BrakeRun" : "Idle";
        if (v.magnitude < BrakeSpeed) return "Sprint";
        // Steering against the motion shows braking: input (1, 0) at velocity (-6, 0) gives -6.
        // Slower than BrakeSpeed, the same turn shows Sprint.
        return Vec2.Dot(d, v) < -0.1f ? "BrakeRun" : "Sprint";
    }
}
