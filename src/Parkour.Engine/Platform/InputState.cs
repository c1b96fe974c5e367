using Parkour.Engine.Core;
using Parkour.Engine.Numerics;

namespace Parkour.Engine.Platform;

/// <summary>
/// Named buttons and axes with per-frame edges. Devices write the held state before the frame;
/// the runtime then works out what went down and up this frame.
/// </summary>
public class ButtonBoard
{
    // One slot a button, holding this frame's and the last frame's state: a press or release is asked about every
    // frame, and one lookup answers it. A slot is made when a button is first set or declared, never by asking.
    private sealed class Slot
    {
        public bool Held, WasHeld;
        /// <summary>Has a last-frame state: declared, or known at the start of a frame.</summary>
        public bool KnownBefore;
    }

    private readonly Dictionary<string, Slot> m_Buttons = new();
    private readonly List<Slot> m_Slots = new();
    private readonly Dictionary<string, float> m_Axes = new();
    private readonly HashSet<string> m_Registered = new();

    /// <summary>Declares a virtual button so that queries for it are valid even before it is pressed.</summary>
    public void RegisterVirtualButton(string name)
    {
        m_Registered.Add(name);
        Slot slot = SlotOf(name);
        slot.KnownBefore = true;
    }

    public bool IsRegistered(string name) => m_Registered.Contains(name) || m_Buttons.ContainsKey(name);

    public void SetButton(string name, bool held) => SlotOf(name).Held = held;
    public void SetAxis(string name, float value) => m_Axes[name] = GameMath.Clamp(value, -1f, 1f);

    public bool GetButton(string name) => m_Buttons.TryGetValue(name, out Slot? s) && s.Held;
    public bool GetButtonDown(string name) => m_Buttons.TryGetValue(name, out Slot? s) && s.Held && !(s.KnownBefore && s.WasHeld);
    public bool GetButtonUp(string name) => m_Buttons.TryGetValue(name, out Slot? s) && !s.Held && s.KnownBefore && s.WasHeld;

    /// <summary>Whether the button went down, and whether it went up, this frame: both with one lookup.</summary>
    public void GetEdges(string name, out bool down, out bool up)
    {
        if (!m_Buttons.TryGetValue(name, out Slot? s))
        {
            down = up = false;
            return;
        }
        bool before = s.KnownBefore && s.WasHeld;
        down = s.Held && !before;
        up = !s.Held && before;
    }

    public float GetAxis(string name) => m_Axes.TryGetValue(name, out float v) ? v : 0f;
    public float GetAxisRaw(string name) => GetAxis(name);

    /// <summary>Moves the held state into the previous-frame state; called once at the start of each frame.</summary>
    internal void BeginFrame()
    {
        foreach (Slot slot in m_Slots)
        {
            slot.WasHeld = slot.Held;
            slot.KnownBefore = true;
        }
    }

    private Slot SlotOf(string name)
    {
        if (!m_Buttons.TryGetValue(name, out Slot? slot))
        {
            slot = new Slot();
            m_Buttons[name] = slot;
            m_Slots.Add(slot);
        }
        return slot;
    }
}

/// <summary>The on-screen controls kit: buttons "Left", "Right", "Jump", "Crouch" and the axis "Horizontal".</summary>
public sealed class OnScreenControls : ButtonBoard { }

/// <summary>The engine's named buttons and axes, such as "Sprint", as the binding table's lines drive them.</summary>
public sealed class EngineInput : ButtonBoard { }

/// <summary>A source of input (keyboard, gamepad, touch, a script) that writes its state at the start of a frame.</summary>
public interface IInputDevice
{
    void Poll(Runtime runtime);
}
