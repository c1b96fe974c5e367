namespace Parkour.Game.GameFlow.Menus;

/// <summary>One control as the help screen lists it: its name and the keys and pad buttons that work it, as shown to the player.</summary>
public readonly record struct ControlKeys(string Control, string Keys, string Pad);

/// <summary>
/// The binding table in force, as the help screen reads it: every control in its order, with the keys and pad
/// buttons bound to it now. The host hands it to the runtime when it has read the bindings.
/// </summary>
public interface IControlsTable
{
    IReadOnlyList<ControlKeys> Controls { get; }
}
