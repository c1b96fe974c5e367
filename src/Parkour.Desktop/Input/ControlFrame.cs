using Parkour.Engine.Core;
using Parkour.Engine.UI;
using Raylib_cs;

namespace Parkour.Desktop.Input;

/// <summary>
/// What every device holds this frame, as physical state: keys, pad buttons, pad axes, pointers, and
/// controls held by name (a script). The mixer turns it into the game's buttons and axes through the binding table.
/// </summary>
public sealed class ControlFrame
{
    private static readonly int s_KeySlots = Enum.GetValues<KeyboardKey>().Max(k => (int)k) + 1;
    private static readonly int s_PadSlots = Enum.GetValues<PadButton>().Max(b => (int)b) + 1;
    private static readonly int s_AxisSlots = Enum.GetValues<GamepadAxis>().Max(a => (int)a) + 1;

    private readonly InputBindings m_Bindings;
    private readonly bool[] m_Keys = new bool[s_KeySlots];
    private readonly bool[] m_PadButtons = new bool[s_PadSlots];
    private readonly float[] m_PadAxes = new float[s_AxisSlots];
    private readonly bool[] m_Controls;

    public ControlFrame(InputBindings bindings)
    {
        m_Bindings = bindings;
        m_Controls = new bool[bindings.Controls.Count];
    }

    // A value no key has (a device's oddity) is held by nobody.
    public void HoldKey(KeyboardKey key)
    {
        if ((uint)key < (uint)m_Keys.Length) m_Keys[(int)key] = true;
    }

    public bool IsKeyHeld(KeyboardKey key) => (uint)key < (uint)m_Keys.Length && m_Keys[(int)key];

    public void HoldPadButton(PadButton button)
    {
        if ((uint)button < (uint)m_PadButtons.Length) m_PadButtons[(int)button] = true;
    }

    public bool IsPadButtonHeld(PadButton button) => (uint)button < (uint)m_PadButtons.Length && m_PadButtons[(int)button];

    /// <summary>
    /// The first key, else pad button, held now and not in <paramref name="before"/>; then <paramref name="before"/>
    /// becomes this frame. For a screen that waits for "press a key".
    /// </summary>
    internal (KeyboardKey? Key, PadButton? Button) FirstNewPress(ControlFrame before)
    {
        (KeyboardKey?, PadButton?) found = (null, null);
        for (int i = 0; i < m_Keys.Length && found == (null, null); i++)
            if (m_Keys[i] && !before.m_Keys[i] && KeyNames.IsKnown((KeyboardKey)i)) found = ((KeyboardKey)i, null);
        for (int i = 0; i < m_PadButtons.Length && found == (null, null); i++)
            if (m_PadButtons[i] && !before.m_PadButtons[i] && PadNames.IsKnown((PadButton)i)) found = (null, (PadButton)i);
        Array.Copy(m_Keys, before.m_Keys, m_Keys.Length);
        Array.Copy(m_PadButtons, before.m_PadButtons, m_PadButtons.Length);
        return found;
    }

    /// <summary>A pad axis as the pad reports it, −1…1; several pads add up.</summary>
    public void MovePadAxis(GamepadAxis axis, float value) => m_PadAxes[(int)axis] += value;
    public float PadAxis(GamepadAxis axis) => m_PadAxes[(int)axis];

    /// <summary>Holds a control of the table by name, as a script does; false for a name the table does not have.</summary>
    public bool HoldControl(string name)
    {
        int i = m_Bindings.IndexOf(name);
        if (i < 0) return false;
        m_Controls[i] = true;
        return true;
    }

    public bool IsControlHeldByName(int index) => m_Controls[index];

    /// <summary>Fingers and the mouse, for the user interface's pointer step.</summary>
    public PointerState Pointer { get; } = new();

    public void Clear()
    {
        Array.Clear(m_Keys);
        Array.Clear(m_PadButtons);
        Array.Clear(m_PadAxes);
        Array.Clear(m_Controls);
        Pointer.Clear();
    }
}

/// <summary>One device's contribution to the merged controls: physical state only.</summary>
public interface IControlSource
{
    void Read(Runtime runtime, ControlFrame frame);
}
