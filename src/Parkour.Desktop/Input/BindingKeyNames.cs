using Parkour.Engine;
using Raylib_cs;

namespace Parkour.Desktop;

/// <summary>The key names of the binding table, as a player reads them on a keyboard ("Shift", "E", "Space").</summary>
internal sealed class BindingKeyNames(InputBindings a_Bindings) : IControlKeyNames
{
    public string? KeyOf(string control)
    {
        int index = a_Bindings.IndexOf(control);
        if (index < 0 || a_Bindings.Controls[index].Keys.Count == 0) return null;
        return Shown(a_Bindings.Controls[index].Keys[0]);
    }

    /// <summary>A key as it is printed on the keyboard: one name for both Shifts, digits without their prefix.</summary>
    public static string Shown(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => "Shift",
        KeyboardKey.LeftControl or KeyboardKey.RightControl => "Ctrl",
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => "Alt",
        KeyboardKey.Escape => "Esc",
        KeyboardKey.Up => "↑",
        KeyboardKey.Down => "↓",
        KeyboardKey.Left => "←",
        KeyboardKey.Right => "→",
        KeyboardKey.Equal => "=",
        KeyboardKey.Minus => "-",
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((int)key - (int)KeyboardKey.Zero).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
