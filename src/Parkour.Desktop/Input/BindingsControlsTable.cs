using System.Text;
using Parkour.Game.GameFlow.Menus;
using Raylib_cs;

namespace Parkour.Desktop;

/// <summary>
/// The binding table in force, named for the player: key and pad-button names as printed on them. Make mode's keys
/// are left out: they work only there, and its own help line names them.
/// </summary>
internal sealed class BindingsControlsTable(InputBindings a_Bindings) : IControlsTable
{
    private IReadOnlyList<ControlKeys>? m_Controls;

    public IReadOnlyList<ControlKeys> Controls => m_Controls ??= a_Bindings.Controls
        .Where(c => Parkour.Game.Input.GameControls.Find(c.Name)?.Use != Parkour.Game.Input.ControlUse.Making)
        .Select(c => new ControlKeys(c.Name, string.Join(", ", c.Keys.Select(KeyName)), string.Join(", ", c.PadButtons.Select(PadName))))
        .ToArray();

    public static string KeyName(KeyboardKey key) => key switch
    {
        KeyboardKey.Left => "\u2190",
        KeyboardKey.Right => "\u2192",
        KeyboardKey.Up => "\u2191",
        KeyboardKey.Down => "\u2193",
        KeyboardKey.Escape => "Esc",
        KeyboardKey.KpEnter => "Keypad Enter",
        _ => Spaced(key.ToString()),
    };

    // Named as the common pads print them: the face buttons by their letters.
    public static string PadName(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.DPadUp => "D-pad \u2191",
        PadButton.DPadDown => "D-pad \u2193",
        PadButton.DPadLeft => "D-pad \u2190",
        PadButton.DPadRight => "D-pad \u2192",
        PadButton.LeftStick => "Left stick press",
        PadButton.RightStick => "Right stick press",
        _ => Spaced(button.ToString()),
    };

    // "LeftShift" reads "Left Shift"; "Two" stays, a letter stays.
    private static string Spaced(string name)
    {
        var b = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) b.Append(' ');
            b.Append(name[i]);
        }
        return b.ToString();
    }
}
