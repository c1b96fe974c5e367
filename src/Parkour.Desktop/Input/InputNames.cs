using Raylib_cs;

namespace Parkour.Desktop.Input;

/// <summary>
/// Keyboard keys by the names the binding table writes (Raylib's, exactly: "LeftShift", "F11") and by the
/// names a player reads on a help screen ("Shift"). Only named keys count: a number is no key.
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyboardKey> s_ByName = Enum.GetNames<KeyboardKey>()
        .Where(n => n != nameof(KeyboardKey.Null)).ToDictionary(n => n, Enum.Parse<KeyboardKey>, StringComparer.Ordinal);

    public static bool TryParse(string a_Name, out KeyboardKey key) => s_ByName.TryGetValue(a_Name, out key);

    public static bool IsKnown(KeyboardKey key) => key != KeyboardKey.Null && Enum.IsDefined(key);

    /// <summary>What a player calls the key: "Shift" for either shift, "Esc", "Left arrow", "Keypad Enter".</summary>
    public static string DisplayName(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => "Shift",
        KeyboardKey.LeftControl or KeyboardKey.RightControl => "Ctrl",
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => "Alt",
        KeyboardKey.Escape => "Esc",
        KeyboardKey.Left => "Left arrow",
        KeyboardKey.Right => "Right arrow",
        KeyboardKey.Up => "Up arrow",
        KeyboardKey.Down => "Down arrow",
        KeyboardKey.KpEnter => "Keypad Enter",
        KeyboardKey.PageUp => "Page Up",
        KeyboardKey.PageDown => "Page Down",
        KeyboardKey.CapsLock => "Caps Lock",
        KeyboardKey.Equal => "=",
        KeyboardKey.Minus => "-",
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)('0' + (key - KeyboardKey.Zero))).ToString(),
        _ => key.ToString(),
    };
}

/// <summary>Pad buttons and pad axes by the table's names, and pad buttons as a player reads them ("A", "Start").</summary>
public static class PadNames
{
    private static readonly Dictionary<string, PadButton> s_Buttons = Enum.GetNames<PadButton>().ToDictionary(n => n, Enum.Parse<PadButton>, StringComparer.Ordinal);
    private static readonly Dictionary<string, GamepadAxis> s_Axes = Enum.GetNames<GamepadAxis>().ToDictionary(n => n, Enum.Parse<GamepadAxis>, StringComparer.Ordinal);

    public static bool TryParse(string a_Name, out PadButton button) => s_Buttons.TryGetValue(a_Name, out button);

    public static bool TryParseAxis(string a_Name, out GamepadAxis axis) => s_Axes.TryGetValue(a_Name, out axis);

    public static bool IsKnown(PadButton button) => Enum.IsDefined(button);

    /// <summary>The face buttons by an Xbox pad's letters, the rest by what is printed on most pads.</summary>
    public static string DisplayName(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Select => "Back",
        PadButton.LeftStick => "Left stick",
        PadButton.RightStick => "Right stick",
        _ => button.ToString(),
    };
}
