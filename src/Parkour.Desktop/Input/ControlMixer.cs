using Parkour.Engine;

namespace Parkour.Desktop;

/// <summary>
/// The one input device the runtime polls: asks every source what it holds, merges it, and writes the
/// on-screen controls kit and the engine's keys and buttons (see <see cref="GameControl"/> for the mapping).
/// Merging here means a keyboard that holds nothing never releases a button a finger holds.
/// </summary>
public sealed class ControlMixer : IInputDevice
{
    private static readonly string[] s_KitButtons = { "Left", "Right", "Jump", "Crouch", "Up", "Sprint", "Dash" };
    private static readonly string[] s_EngineButtons = { "Jump", "Crouch", "Up", "Down", "Sprint", "Dash", "Escape" };

    private static readonly Key[] s_Keys = Enum.GetValues<Key>();

    private readonly List<IControlSource> m_Sources = new();
    private readonly ControlFrame m_Frame = new();
    private readonly HashSet<string> m_TouchedKitButtons = new();
    private readonly HashSet<string> m_TouchedKitAxes = new();

    public void Add(IControlSource source) => m_Sources.Add(source);
    public IReadOnlyList<IControlSource> Sources => m_Sources;

    public void Poll(Runtime runtime)
    {
        m_Frame.Clear();
        foreach (IControlSource s in m_Sources) s.Read(runtime, m_Frame);
        Apply(m_Frame, runtime);
    }

    private void Apply(ControlFrame f, Runtime runtime)
    {
        OnScreenControls kit = runtime.Controls;
        EngineInput input = runtime.Input;

        bool H(GameControl c) => f.IsHeld(c);
        bool Kit(string name) => name switch
        {
            "Left" => H(GameControl.Left),
            "Right" => H(GameControl.Right),
            "Jump" => H(GameControl.Jump),
            "Crouch" => H(GameControl.Crouch) || H(GameControl.Down),
            "Up" => H(GameControl.Up),
            "Sprint" => H(GameControl.Sprint),
            "Dash" => H(GameControl.Dash),
            _ => false,
        };

        foreach (string b in s_KitButtons) kit.SetButton(b, Kit(b) || f.KitButtons.Contains(b));
        foreach (string b in f.KitButtons)
        {
            m_TouchedKitButtons.Add(b);
            kit.SetButton(b, true);
        }
        foreach (string b in m_TouchedKitButtons)
            if (!f.KitButtons.Contains(b) && Array.IndexOf(s_KitButtons, b) < 0) kit.SetButton(b, false);

        float digitalX = (H(GameControl.Right) ? 1f : 0f) - (H(GameControl.Left) ? 1f : 0f);
        float digitalY = (H(GameControl.Up) ? 1f : 0f) - (H(GameControl.Down) ? 1f : 0f);
        float stickX = f.KitAxes.GetValueOrDefault("Horizontal");
        float stickY = f.KitAxes.GetValueOrDefault("Vertical");
        kit.SetAxis("Horizontal", digitalX + f.Horizontal + stickX);
        kit.SetAxis("Vertical", digitalY + f.Vertical + stickY);
        foreach ((string axis, float v) in f.KitAxes)
        {
            m_TouchedKitAxes.Add(axis);
            if (axis is not ("Horizontal" or "Vertical")) kit.SetAxis(axis, v);
        }
        foreach (string axis in m_TouchedKitAxes)
            if (!f.KitAxes.ContainsKey(axis) && axis is not ("Horizontal" or "Vertical")) kit.SetAxis(axis, 0f);

        foreach (string b in s_EngineButtons)
            input.SetButton(b, Enum.TryParse(b, out GameControl c) && H(c));
        input.SetAxis("Horizontal", digitalX + f.Horizontal);
        input.SetAxis("Vertical", digitalY + f.Vertical);

        foreach (Key k in s_Keys)
        {
            if (k == Key.None) continue;
            bool alias = k switch
            {
                Key.A => H(GameControl.Left),
                Key.D => H(GameControl.Right),
                Key.W => H(GameControl.Up),
                Key.S => H(GameControl.Down) || H(GameControl.Crouch),
                Key.Space => H(GameControl.Jump),
                Key.LeftShift => H(GameControl.Sprint),
                Key.E => H(GameControl.Dash),
                Key.Escape => H(GameControl.Escape),
                _ => false,
            };
            input.SetKey(k, alias || f.IsKeyHeld(k));
        }
    }
}
