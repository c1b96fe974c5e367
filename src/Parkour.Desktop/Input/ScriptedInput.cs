using Parkour.Engine.Core;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Focus;

namespace Parkour.Desktop.Input;

/// <summary>
/// Plays an input script: a command runs in the first frame whose real-time clock has reached its time
/// (so scripts keep running while the game is paused). Held controls stay held until their "up".
/// A click that finds no clickable button by that path, or more than one, is an error line naming the script line.
/// </summary>
public sealed class ScriptedInput : IControlSource
{
    // Frame times are sums of 1/60; a command at 0.5 s must not slip a frame for a rounding crumb.
    private const float TimeTolerance = 1e-4f;

    private readonly InputScript m_Script;
    private readonly HashSet<string> m_Held = new();
    private int m_Next;

    public ScriptedInput(InputScript script) { m_Script = script; }

    public bool Finished => m_Next >= m_Script.Commands.Count;

    /// <summary>Added to the clock of the runtime being read, so a script's times run on across the side sessions it moves through.</summary>
    public float ClockOffset { get; set; }

    /// <summary>Moves the script to another mixer read with another runtime's clock, keeping the script's own time where it was.</summary>
    public void MoveTo(ControlMixer from, Runtime fromClock, ControlMixer to, Runtime toClock)
    {
        float now = fromClock.Clock.RealTime + ClockOffset;
        from.Remove(this);
        to.Add(this);
        ClockOffset = now - toClock.Clock.RealTime;
    }

    public void Read(Runtime runtime, ControlFrame frame)
    {
        float now = runtime.Clock.RealTime + ClockOffset;
        while (m_Next < m_Script.Commands.Count && m_Script.Commands[m_Next].Seconds <= now + TimeTolerance)
        {
            ScriptCommand c = m_Script.Commands[m_Next++];
            switch (c.Action)
            {
                case ScriptAction.Down: m_Held.Add(c.Control); break;
                case ScriptAction.Up: m_Held.Remove(c.Control); break;
                case ScriptAction.Click:
                    UIButton? b = ButtonPath.Find(runtime, c.Target, out string? error);
                    if (b == null) runtime.Log.Error($"{m_Script.File}:{c.Line}: {error}");
                    else b.Click();
                    break;
            }
        }
        foreach (string control in m_Held) frame.HoldControl(control);
    }
}
