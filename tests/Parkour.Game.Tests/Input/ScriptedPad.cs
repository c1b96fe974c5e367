using Parkour.Engine.Core;
using Parkour.Engine.Platform;

namespace Parkour.Game.Tests.Input;

/// <summary>Holds on-screen buttons and the stick as a test says; written at the start of every frame like a real device.</summary>
internal sealed class ScriptedPad : IInputDevice
{
    private readonly Dictionary<string, bool> m_Buttons = new();
    public float Horizontal;
    public float Vertical;

    public void Hold(string button) => m_Buttons[button] = true;
    public void Release(string button) => m_Buttons[button] = false;

    public void Poll(Runtime runtime)
    {
        foreach ((string name, bool held) in m_Buttons) runtime.Controls.SetButton(name, held);
        runtime.Controls.SetAxis("Horizontal", Horizontal);
        runtime.Controls.SetAxis("Vertical", Vertical);
    }
}
