using Parkour.Engine;
using Raylib_cs;

namespace Parkour.Desktop;

/// <summary>
/// The one input device the runtime polls: asks every source what it physically holds, works out which
/// controls of the binding table are held, and writes the on-screen controls kit and the engine's buttons,
/// axes and keys from them. Merging here means a keyboard that holds nothing never releases a button a
/// finger holds.
/// </summary>
public sealed class ControlMixer : IInputDevice
{
    // A board entry and the controls that hold it. Classes, not structs: the queries that build them at boot then run
    // the runtime's precompiled code instead of being compiled anew for each entry type.
    private sealed record Output(string Name, int[] Controls);
    private sealed record AxisOutput(string Name, (int Control, float Step)[] Steps, StickBinding[] Sticks);
    private sealed record KeyOutput(Key Key, KeyboardKey Physical, int[] Controls);

    private readonly List<IControlSource> m_Sources = new();
    private readonly ControlFrame m_Frame;
    private readonly bool[] m_Held;
    private readonly Output[] m_KitButtons;
    private readonly Output[] m_EngineButtons;
    private readonly AxisOutput[] m_Axes;
    private readonly KeyOutput[] m_Keys;
    private readonly UIPointer m_Pointer = new();
    private readonly HashSet<string> m_TouchedKitButtons = new();
    private readonly HashSet<string> m_TouchedKitAxes = new();

    public ControlMixer() : this(InputBindings.Shipped) { }

    public ControlMixer(InputBindings bindings)
    {
        Bindings = bindings;
        m_Frame = new ControlFrame(bindings);
        m_Held = new bool[bindings.Controls.Count];
        IReadOnlyList<ControlBinding> cs = bindings.Controls;

        m_KitButtons = Outputs(cs.SelectMany(c => c.KitButtons), name => Holding(cs, c => c.KitButtons.Contains(name)));
        m_EngineButtons = Outputs(cs.SelectMany(c => c.EngineButtons), name => Holding(cs, c => c.EngineButtons.Contains(name)));
        m_Axes = cs.SelectMany(c => c.Axes.Select(a => a.Axis)).Concat(bindings.Sticks.Select(s => s.Axis)).Distinct()
            .Select(axis => new AxisOutput(
                axis,
                cs.SelectMany((c, i) => c.Axes.Where(a => a.Axis == axis).Select(a => (i, a.Value))).ToArray(),
                bindings.Sticks.Where(s => s.Axis == axis).ToArray()))
            .ToArray();
        // Every engine key is written each frame: its own physical key, or a control that stands for it.
        m_Keys = Enum.GetValues<Key>().Where(k => k != Key.None)
            .Select(k => new KeyOutput(
                k,
                Enum.TryParse(k.ToString(), out KeyboardKey physical) ? physical : KeyboardKey.Null,
                Holding(cs, c => c.EngineKeys.Contains(k))))
            .ToArray();
        WatchedKeys = cs.SelectMany(c => c.Keys).Concat(m_Keys.Select(k => k.Physical)).Where(k => k != KeyboardKey.Null).Distinct().ToArray();
    }

    private static Output[] Outputs(IEnumerable<string> names, Func<string, int[]> holders)
        => names.Distinct().Select(n => new Output(n, holders(n))).ToArray();

    private static int[] Holding(IReadOnlyList<ControlBinding> cs, Func<ControlBinding, bool> drives)
        => Enumerable.Range(0, cs.Count).Where(i => drives(cs[i])).ToArray();

    public InputBindings Bindings { get; }

    /// <summary>The physical keys a keyboard needs to report: the table's and the engine's own keys.</summary>
    public IReadOnlyList<KeyboardKey> WatchedKeys { get; }

    public void Add(IControlSource source) => m_Sources.Add(source);
    public void Remove(IControlSource source) => m_Sources.Remove(source);

    /// <summary>Hears every frame's held controls and pad sticks, for the replay of an attempt.</summary>
    public Parkour.Game.GameFlow.Replays.ReplayRecorder? Recorder { get; set; }
    public IReadOnlyList<IControlSource> Sources => m_Sources;

    public void Poll(Runtime runtime)
    {
        m_Frame.Clear();
        foreach (IControlSource s in m_Sources) s.Read(runtime, m_Frame);
        m_Pointer.Step(runtime, m_Frame.Pointer);
        Apply(m_Frame, runtime);
        if (Recorder != null) Record(runtime, Recorder);
    }

    private void Record(Runtime runtime, Parkour.Game.GameFlow.Replays.ReplayRecorder recorder)
    {
        var frame = new Parkour.Game.GameFlow.Replays.TapeFrame { Delta = runtime.Clock.UnscaledDeltaTime, RealTime = runtime.Clock.RealTime };
        int kept = Math.Min(m_Held.Length, Parkour.Game.GameFlow.Replays.InputTape.MaximumControls);
        for (int i = 0; i < kept; i++)
            if (m_Held[i]) frame.Held |= 1UL << i;
        for (int a = 0; a < Parkour.Game.GameFlow.Replays.InputTape.PadAxes; a++) frame.Pad[a] = m_Frame.PadAxis((GamepadAxis)a);
        recorder.Record(frame);
    }

    /// <summary>
    /// Reads the sources and works out the held controls without writing any board: for a screen of the host's own
    /// (the replay viewer) that reads the player's controls while the game it shows plays from a recording.
    /// </summary>
    public void ReadControls(Runtime runtime)
    {
        m_Frame.Clear();
        foreach (IControlSource s in m_Sources) s.Read(runtime, m_Frame);
        ResolveControls(m_Frame);
    }

    /// <summary>Whether a control of the table was held in the last polled frame.</summary>
    public bool IsHeld(string control)
    {
        int i = Bindings.IndexOf(control);
        return i >= 0 && m_Held[i];
    }

    private void Apply(ControlFrame f, Runtime runtime)
    {
        ResolveControls(f);
        OnScreenControls kit = runtime.Controls;
        EngineInput input = runtime.Input;

        // On-screen buttons and sticks add to the table's kit buttons and axes; names the table lacks are held
        // while touched and let go after.
        IReadOnlyCollection<string> touchedButtons = m_Pointer.HeldButtons;
        IReadOnlyDictionary<string, float> touchedAxes = m_Pointer.Axes;
        foreach (Output b in m_KitButtons) kit.SetButton(b.Name, AnyHeld(b.Controls) || touchedButtons.Contains(b.Name));
        if (touchedButtons.Count > 0)
            foreach (string b in touchedButtons)
            {
                m_TouchedKitButtons.Add(b);
                kit.SetButton(b, true);
            }
        foreach (string b in m_TouchedKitButtons)
            if (!touchedButtons.Contains(b) && !IsKitButton(b)) kit.SetButton(b, false);

        foreach (AxisOutput a in m_Axes)
        {
            float v = 0f;
            foreach ((int c, float step) in a.Steps)
                if (m_Held[c]) v += step;
            foreach (StickBinding s in a.Sticks)
            {
                float raw = f.PadAxis(s.PadAxis) * s.Scale;
                if (MathF.Abs(raw) > s.DeadZone) v += raw;
            }
            input.SetAxis(a.Name, v);
            kit.SetAxis(a.Name, v + touchedAxes.GetValueOrDefault(a.Name));
        }
        if (touchedAxes.Count > 0)
            foreach ((string axis, float v) in touchedAxes)
            {
                m_TouchedKitAxes.Add(axis);
                if (!IsAxis(axis)) kit.SetAxis(axis, v);
            }
        foreach (string axis in m_TouchedKitAxes)
            if (!touchedAxes.ContainsKey(axis) && !IsAxis(axis)) kit.SetAxis(axis, 0f);

        foreach (Output b in m_EngineButtons) input.SetButton(b.Name, AnyHeld(b.Controls));
        foreach (KeyOutput k in m_Keys)
            input.SetKey(k.Key, (k.Physical != KeyboardKey.Null && f.IsKeyHeld(k.Physical)) || AnyHeld(k.Controls));
    }

    private void ResolveControls(ControlFrame f)
    {
        IReadOnlyList<ControlBinding> cs = Bindings.Controls;
        for (int i = 0; i < cs.Count; i++)
        {
            bool held = f.IsControlHeldByName(i);
            ControlBinding c = cs[i];
            for (int k = 0; !held && k < c.Keys.Count; k++) held = f.IsKeyHeld(c.Keys[k]);
            for (int p = 0; !held && p < c.PadButtons.Count; p++) held = f.IsPadButtonHeld(c.PadButtons[p]);
            m_Held[i] = held;
        }
    }

    private bool AnyHeld(int[] controls)
    {
        foreach (int c in controls)
            if (m_Held[c]) return true;
        return false;
    }

    private bool IsKitButton(string name)
    {
        foreach (Output b in m_KitButtons)
            if (b.Name == name) return true;
        return false;
    }

    private bool IsAxis(string name)
    {
        foreach (AxisOutput a in m_Axes)
            if (a.Name == name) return true;
        return false;
    }
}
