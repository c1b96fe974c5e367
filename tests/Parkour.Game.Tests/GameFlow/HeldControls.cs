using Parkour.Engine.Core;
using Parkour.Engine.Platform;

namespace Parkour.Game.Tests.GameFlow;

/// <summary>
/// A device for tests: holds named kit buttons, engine buttons and axes, written at the start of each frame
/// as a real device does, so presses and releases show as edges.
/// </summary>
internal sealed class HeldControls : IInputDevice
{
    private readonly HashSet<string> m_Kit = new();
    private readonly HashSet<string> m_Engine = new();
    private readonly HashSet<string> m_KnownKit = new();
    private readonly HashSet<string> m_KnownEngine = new();
    private readonly Dictionary<string, float> m_Axes = new();

    public static HeldControls On(Runtime rt)
    {
        var device = new HeldControls();
        rt.Devices.Add(device);
        return device;
    }

    public void HoldKit(string name, bool held = true) { m_KnownKit.Add(name); if (held) m_Kit.Add(name); else m_Kit.Remove(name); }
    public void HoldEngine(string name, bool held = true) { m_KnownEngine.Add(name); if (held) m_Engine.Add(name); else m_Engine.Remove(name); }
    public void Axis(string name, float value) => m_Axes[name] = value;

    public void Poll(Runtime runtime)
    {
        foreach (string b in m_KnownKit) runtime.Controls.SetButton(b, m_Kit.Contains(b));
        foreach (string b in m_KnownEngine) runtime.Input.SetButton(b, m_Engine.Contains(b));
        foreach ((string name, float v) in m_Axes)
        {
            runtime.Controls.SetAxis(name, v);
            runtime.Input.SetAxis(name, v);
        }
    }
}
