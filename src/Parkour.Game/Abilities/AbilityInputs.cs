using Parkour.Engine.Numerics;
using Parkour.Game.Control;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>The input questions several abilities ask, asked the same way by each.</summary>
internal static class AbilityInputs
{
    public static DirectionInput.Direction MoveDirection(AbilityModule a_Module)
        => a_Module.GetDirInput(GameControls.Move)?.m_Direction ?? DirectionInput.Direction.Neutral;

    public static Vec2 ClampedMove(AbilityModule a_Module) => a_Module.GetDirInput(GameControls.Move)?.m_ClampedInput ?? Vec2.zero;

    /// <summary>Whether "Move" points along the direction by at least its threshold.</summary>
    public static bool MovesTowards(AbilityModule a_Module, Vec2 a_Direction)
        => a_Module.GetDirInput(GameControls.Move)?.IsInThisDirection(a_Direction) ?? false;

    /// <summary>The "Crouch" button when the character has one.</summary>
    public static bool CrouchPressed(AbilityModule a_Module)
        => a_Module.GetButtonInputIfAny(GameControls.Crouch)?.m_IsPressed ?? false;

    /// <summary>
    /// Crouching as crouch and slide read it: the reader's crouch flag (a bot's slide volumes set it too) when the
    /// character has a "Crouch" input, or the stick held down.
    /// </summary>
    public static bool WantsToCrouch(GroundedControllerAbilityModule a_Module)
    {
        if (a_Module.DoesInputExist(GameControls.Crouch) && a_Module.m_CharacterController?.inputReader is { } reader && reader.getButton(GameControls.Crouch))
            return true;
        return MoveDirection(a_Module) == DirectionInput.Direction.Down;
    }
}
