namespace Parkour.Game.Input;

/// <summary>
/// The controller a character's named inputs feed, as the inputs see it: the controllers build on the inputs,
/// so the inputs know them only by this.
/// </summary>
public interface IInputDrivenController
{
    /// <summary>Takes the inputs and fetches the named ones the controller reads every step.</summary>
    void SetPlayerInput(PlayerInput a_PlayerInput);

    /// <summary>The reader of the devices or bot triggers behind the controller.</summary>
    CharacterInputReader? InputReader { get; }
}
