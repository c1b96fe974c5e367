namespace Parkour.Desktop;

/// <summary>
/// The controls a player (or a script) works. Each one feeds the on-screen controls kit and the engine's
/// keys and buttons the same way whichever device holds it:
///   Left   → kit "Left", kit axis "Horizontal" −1, key A
///   Right  → kit "Right", kit axis "Horizontal" +1, key D
///   Up     → kit and engine button "Up", axis "Vertical" +1, key W
///   Down   → kit "Crouch", engine button "Down", axis "Vertical" −1, key S
///   Jump   → kit and engine button "Jump", key Space
///   Crouch → kit and engine button "Crouch", key S
///   Sprint → kit and engine button "Sprint", key LeftShift
///   Dash   → kit and engine button "Dash", key E
///   Escape → engine button "Escape", key Escape
/// </summary>
public enum GameControl { Left, Right, Up, Down, Jump, Crouch, Sprint, Dash, Escape }

/// <summary>What every device holds this frame, merged: a control is held when any device holds it.</summary>
public sealed class ControlFrame
{
    public static readonly int ControlCount = Enum.GetValues<GameControl>().Length;
    private static readonly int s_KeyCount = Enum.GetValues<Parkour.Engine.Key>().Length;

    private readonly bool[] m_Held = new bool[ControlCount];
    private readonly bool[] m_Keys = new bool[s_KeyCount];
    private readonly HashSet<string> m_KitButtons = new();
    private readonly Dictionary<string, float> m_KitAxes = new();

    /// <summary>Analog horizontal input (sticks), added to the digital Left/Right.</summary>
    public float Horizontal { get; set; }
    public float Vertical { get; set; }

    public void Hold(GameControl c) => m_Held[(int)c] = true;
    public bool IsHeld(GameControl c) => m_Held[(int)c];

    /// <summary>A physical key the engine can be asked about.</summary>
    public void HoldKey(Parkour.Engine.Key k) => m_Keys[(int)k] = true;
    public bool IsKeyHeld(Parkour.Engine.Key k) => m_Keys[(int)k];

    /// <summary>A kit button held by an on-screen button.</summary>
    public void HoldKitButton(string name) => m_KitButtons.Add(name);
    public IReadOnlyCollection<string> KitButtons => m_KitButtons;

    /// <summary>A kit axis moved by an on-screen stick; several sticks on one axis add up.</summary>
    public void AddKitAxis(string name, float value) => m_KitAxes[name] = m_KitAxes.GetValueOrDefault(name) + value;
    public IReadOnlyDictionary<string, float> KitAxes => m_KitAxes;

    public void Clear()
    {
        Array.Clear(m_Held);
        Array.Clear(m_Keys);
        m_KitButtons.Clear();
        m_KitAxes.Clear();
        Horizontal = Vertical = 0f;
    }
}

/// <summary>One device's contribution to the merged controls.</summary>
public interface IControlSource
{
    void Read(Parkour.Engine.Runtime runtime, ControlFrame frame);
}
