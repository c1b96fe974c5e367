using Parkour.Engine.Core;
using Parkour.Engine.Platform;

namespace Parkour.Game.Input;

/// <summary>
/// The bound table as a help or rebinding screen sees it: which keys and pad buttons work a declared control,
/// by the table's names ("LeftShift", "South") and by a player's ("Shift", "A"), and how to change them.
/// A change works from the next frame on, in play and in menus. Found with <see cref="ControlBindings.Of"/>.
/// </summary>
public interface IControlBindings
{
    /// <summary>Every control of the table, in its order.</summary>
    IReadOnlyList<string> Controls { get; }

    IReadOnlyList<string> KeysOf(string a_Control);
    IReadOnlyList<string> PadButtonsOf(string a_Control);

    /// <summary>A key's name as a player reads it ("Shift" for "LeftShift"); a name the table would not take comes back as it is.</summary>
    string KeyDisplayName(string a_Key);
    string PadButtonDisplayName(string a_Button);

    /// <summary>The controls a key works now (Escape: "Cancel" and "Pause"), so a screen can warn before binding it again.</summary>
    IReadOnlyList<string> ControlsWorkedByKey(string a_Key);
    IReadOnlyList<string> ControlsWorkedByPadButton(string a_Button);

    /// <summary>Gives a control these keys instead of its own; false and the reason for an unknown control or key name.</summary>
    bool SetKeys(string a_Control, IReadOnlyList<string> a_Keys, out string? a_Error);
    bool SetPadButtons(string a_Control, IReadOnlyList<string> a_Buttons, out string? a_Error);

    /// <summary>One control back to the built-in keys and pad buttons.</summary>
    void ResetToDefaults(string a_Control);

    /// <summary>Every control back to the built-in table.</summary>
    void ResetToDefaults();

    /// <summary>Starts waiting for "press a key": the next key or pad button pressed, whichever it is, bound or not.</summary>
    void BeginCapture();

    /// <summary>
    /// Once something was pressed after <see cref="BeginCapture"/>: its table name ("LeftShift", or "South" with
    /// <paramref name="a_IsPadButton"/>), and the wait ends. The press still works its controls as usual.
    /// </summary>
    bool TryTakeCapture(out string a_Name, out bool a_IsPadButton);
}

/// <summary>Finds the bound table among a runtime's devices, and names a control's keys as a player reads them.</summary>
public static class ControlBindings
{
    /// <summary>The first key bound to a control, as printed on it ("Shift"); null when no key works it.</summary>
    public static string? FirstKeyShown(this IControlBindings a_Bindings, string a_Control)
    {
        IReadOnlyList<string> keys = a_Bindings.KeysOf(a_Control);
        return keys.Count > 0 ? a_Bindings.KeyDisplayName(keys[0]) : null;
    }

    /// <summary>Every key bound to a control as a player reads them ("Shift, E"), each name once; empty for none.</summary>
    public static string KeysShown(this IControlBindings a_Bindings, string a_Control)
        => string.Join(", ", a_Bindings.KeysOf(a_Control).Select(a_Bindings.KeyDisplayName).Distinct());

    /// <summary>Every pad button bound to a control as a player reads them ("LB, RB"); empty for none.</summary>
    public static string PadButtonsShown(this IControlBindings a_Bindings, string a_Control)
        => string.Join(", ", a_Bindings.PadButtonsOf(a_Control).Select(a_Bindings.PadButtonDisplayName).Distinct());

    /// <summary>The device that binds the controls, or null where nothing does (a headless test).</summary>
    public static IControlBindings? Of(Runtime a_Runtime)
    {
        foreach (IInputDevice device in a_Runtime.Devices)
            if (device is IControlBindings bindings) return bindings;
        return null;
    }
}
