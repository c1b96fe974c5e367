namespace Parkour.Engine;

/// <summary>
/// Named buttons and axes with per-frame edges. Devices write the held state before the frame;
/// the runtime then works out what went down and up this frame.
/// </summary>
public class ButtonBoard
{
    private readonly Dictionary<string, bool> m_Held = new();
    private readonly Dictionary<string, bool> m_WasHeld = new();
    private readonly Dictionary<string, float> m_Axes = new();
    private readonly HashSet<string> m_Registered = new();
    private readonly List<string> m_KeyScratch = new();

    /// <summary>Declares a virtual button so that queries for it are valid even before it is pressed.</summary>
    public void RegisterVirtualButton(string name)
    {
        m_Registered.Add(name);
        m_Held.TryAdd(name, false);
        m_WasHeld.TryAdd(name, false);
    }

    public bool IsRegistered(string name) => m_Registered.Contains(name) || m_Held.ContainsKey(name);

    public void SetButton(string name, bool held) => m_Held[name] = held;
    public void SetAxis(string name, float value) => m_Axes[name] = GameMath.Clamp(value, -1f, 1f);

    public bool GetButton(string name) => m_Held.TryGetValue(name, out bool h) && h;
    public bool GetButtonDown(string name) => GetButton(name) && !(m_WasHeld.TryGetValue(name, out bool w) && w);
    public bool GetButtonUp(string name) => !GetButton(name) && m_WasHeld.TryGetValue(name, out bool w) && w;
    public float GetAxis(string name) => m_Axes.TryGetValue(name, out float v) ? v : 0f;
    public float GetAxisRaw(string name) => GetAxis(name);

    /// <summary>Moves the held state into the previous-frame state; called once at the start of each frame.</summary>
    internal void BeginFrame()
    {
        m_KeyScratch.Clear();
        m_KeyScratch.AddRange(m_Held.Keys);
        foreach (string k in m_KeyScratch) m_WasHeld[k] = m_Held[k];
    }
}

/// <summary>The on-screen controls kit: buttons "Left", "Right", "Jump", "Crouch" and the axis "Horizontal".</summary>
public sealed class OnScreenControls : ButtonBoard { }

public enum Key { None, A, D, S, W, Space, Escape, LeftShift, Left, Right, Up, Down, E, F11, Enter }

/// <summary>The engine's own devices: keys and named buttons such as "Sprint".</summary>
public sealed class EngineInput : ButtonBoard
{
    public bool GetKey(Key key) => GetButton(KeyName(key));
    public bool GetKeyDown(Key key) => GetButtonDown(KeyName(key));
    public bool GetKeyUp(Key key) => GetButtonUp(KeyName(key));
    public void SetKey(Key key, bool held) => SetButton(KeyName(key), held);

    // Names built once, so reading a key each frame costs no string.
    private static readonly string[] s_KeyNames = Enum.GetNames<Key>().Select(n => "key:" + n).ToArray();

    private static string KeyName(Key key) => s_KeyNames[(int)key];
}

/// <summary>A source of input (keyboard, gamepad, touch, a script) that writes its state at the start of a frame.</summary>
public interface IInputDevice
{
    void Poll(Runtime runtime);
}
