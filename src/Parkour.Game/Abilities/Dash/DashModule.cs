using Parkour.Engine.Numerics;
using Parkour.Game.Control;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>A press of dash throws the runner along the aimed direction; once until it lands again, with a cooldown.</summary>
public sealed class DashModule : GroundedControllerAbilityModule
{
    public float m_DashStrength;
    public float m_DashCooldown;
    public bool m_ResetDashsAfterTouchingWall;
    public bool m_ResetDashsAfterTouchingEdge;
    public bool m_OverridePreviousSpeed;
    public float m_LastDashTime = float.NegativeInfinity;
    public bool m_HasDashedAndNotTouchedGroundYet;

    public override void ResetState()
    {
        base.ResetState();
        m_HasDashedAndNotTouchedGroundYet = false;
        // Available at once: never dashed.
        m_LastDashTime = float.NegativeInfinity;
    }

    public override void InactiveUpdateModule()
    {
        var collider = m_ControlledColliderBase;
        if (collider == null) return;
        if (collider.IsGrounded()
            || (m_ResetDashsAfterTouchingWall && collider.IsPartiallyTouchingWall())
            || (m_ResetDashsAfterTouchingEdge && collider.IsTouchingEdge()))
            m_HasDashedAndNotTouchedGroundYet = false;
    }

    /// <summary>Whether a dash could start now, button aside; the aim arrow shows exactly then.</summary>
    public bool CanStartDash()
    {
        if (!IsRested()) return false;
        DirectionInput? aim = DoesInputExist(GameControls.Aim) ? GetDirInput(GameControls.Aim) : null;
        return aim != null && aim.HasSurpassedThreshold();
    }

    public override bool IsApplicable()
    {
        if (!IsRested()) return false;
        // Each input searched once: whether it exists, then what it is.
        PlayerInput? input = m_CharacterControllerBase?.GetPlayerInput();
        InputElement? aimInput = input?.FindInput(GameControls.Aim);
        InputElement? dashInput = aimInput != null ? input!.FindInput(GameControls.Dash) : null;
        if (aimInput == null || dashInput == null)
        {
            Log.Error("Input for module " + m_ModuleName + " not set up");
            return false;
        }
        DirectionInput? aim = input!.DirectionOf(aimInput, GameControls.Aim);
        ButtonInput? dash = input.ButtonOf(dashInput, GameControls.Dash);
        return aim != null && dash != null && aim.HasSurpassedThreshold() && dash.m_WasJustPressed;
    }

    public override void StartModuleImpl()
    {
        m_LastDashTime = Clock.FixedTime;
        m_HasDashedAndNotTouchedGroundYet = true;
        // The dash is not a jump: letting go of jump afterwards must not cut an upward dash short.
        m_CharacterController?.StopJumpCut();
    }

    public override void FixedUpdateModule()
    {
        var collider = m_ControlledColliderBase;
        if (collider == null) return;
        Vec2 d = (GetDirInput(GameControls.Aim)?.m_ClampedInput ?? Vec2.zero).normalized;
        Vec2 start = m_OverridePreviousSpeed ? Vec2.zero : collider.GetVelocity();
        collider.UpdateWithVelocity(start + d * m_DashStrength);
    }

    private bool IsRested() => StepTime.HasPassed(Clock.FixedTime, m_LastDashTime, m_DashCooldown) && !m_HasDashedAndNotTouchedGroundYet;
}
