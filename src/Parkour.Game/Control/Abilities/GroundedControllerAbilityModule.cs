using Parkour.Game.Collision;

namespace Parkour.Game.Control;

/// <summary>The base of the game's abilities: also knows its controller and collider by their concrete kinds.</summary>
public abstract class GroundedControllerAbilityModule : AbilityModule
{
    public GroundedCharacterController? m_CharacterController;
    public ControlledCapsuleCollider? m_ControlledCollider;

    public override void InitModule(CharacterControllerBase? a_CharacterControllerBase)
    {
        base.InitModule(a_CharacterControllerBase);
        m_CharacterController = a_CharacterControllerBase as GroundedCharacterController;
        m_ControlledCollider = a_CharacterControllerBase?.GetCollider() as ControlledCapsuleCollider;
    }
}
