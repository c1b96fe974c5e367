using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Engine.UI;
using Parkour.Game.Input;
using Raylib_cs;

namespace Parkour.Desktop.Input;

/// <summary>
/// The one input device the runtime polls: asks every source what it physically holds, works out which
/// controls of the binding table are held, and writes the on-screen controls kit and the engine's buttons
/// and axes from them. Merging here means a keyboard that holds nothing never releases a button a finger
/// holds. It is also the bound table a help or rebinding screen reads and changes (<see cref="IControlBindings"/>).
/// </summary>
public sealed class ControlMixer : IInputDevice, IControlBindings
{
    // A board entry and the controls that hold it. Classes, not structs: the queries that build them at boot then run
    // the runtime's precompiled code instead of being compiled anew for each entry type.
    private sealed record Output(string Name, int[] Controls);
    private sealed record AxisOutput(string Name, (int Control, float Step)[] Steps, StickBinding[] Sticks);

    private readonly List<IControlSource> m_Sources = new();
    private readonly UIPointer m_Pointer = new();
    private readonly HashSet<string> m_TouchedKitButtons = new();
    private readonly HashSet<string> m_TouchedKitAxes = new();
    // Engine buttons the last table drove and the new one does not: let go once at the next poll.
    private readonly List<string> m_DroppedEngineButtons = new();
    private InputBindings m_Bindings = null!;
    private ControlFrame m_Frame = null!;
    private bool[] m_Held = [];
    // Controls held when a side session handed the devices back: not held for the game until let go once.
    private bool[] m_HeldBack = [];
    private bool m_HoldBackNext;
    private Output[] m_KitButtons = [];
    private Output[] m_EngineButtons = [];
    private AxisOutput[] m_Axes = [];
    private IReadOnlyList<KeyboardKey> m_TableKeys = [];
    // While a screen waits for "press a key": what was held the frame before, and the first new press.
    private static readonly KeyboardKey[] s_EveryKey = Enum.GetValues<KeyboardKey>().Where(KeyNames.IsKnown).Distinct().ToArray();
    private ControlFrame? m_CaptureBefore;
    private (KeyboardKey? Key, PadButton? Button) m_Captured;

    public ControlMixer() : this(InputBindings.Shipped) { }

    public ControlMixer(InputBindings bindings)
    {
        Bindings = bindings;
    }

    /// <summary>
    /// The bound table. Setting a new one takes effect at the next poll. A rebinding (<see cref="SetKeys"/> and the
    /// rest) keeps its lines in their order, which a replay being recorded knows its controls by.
    /// </summary>
    public InputBindings Bindings
    {
        get => m_Bindings;
        set
        {
            m_Bindings = value;
            Rebuild(value);
        }
    }

    private void Rebuild(InputBindings bindings)
    {
        IReadOnlyList<ControlBinding> cs = bindings.Controls;
        // A board entry that no line drives any more is let go once, not left held.
        foreach (Output b in m_KitButtons) m_TouchedKitButtons.Add(b.Name);
        foreach (Output b in m_EngineButtons)
            if (!cs.Any(c => c.EngineButtons.Contains(b.Name))) m_DroppedEngineButtons.Add(b.Name);
        m_Frame = new ControlFrame(bindings);
        m_Held = new bool[cs.Count];
        m_HeldBack = new bool[cs.Count];
        m_KitButtons = Outputs(cs.SelectMany(c => c.KitButtons), name => Holding(cs, c => c.KitButtons.Contains(name)));
        m_EngineButtons = Outputs(cs.SelectMany(c => c.EngineButtons), name => Holding(cs, c => c.EngineButtons.Contains(name)));
        m_Axes = cs.SelectMany(c => c.Axes.Select(a => a.Axis)).Concat(bindings.Sticks.Select(s => s.Axis)).Distinct()
            .Select(axis => new AxisOutput(
                axis,
                cs.SelectMany((c, i) => c.Axes.Where(a => a.Axis == axis).Select(a => (i, a.Value))).ToArray(),
                bindings.Sticks.Where(s => s.Axis == axis).ToArray()))
            .ToArray();
        m_TableKeys = cs.SelectMany(c => c.Keys).Distinct().ToArray();
    }

    private static Output[] Outputs(IEnumerable<string> names, Func<string, int[]> holders)
        => names.Distinct().Select(n => new Output(n, holders(n))).ToArray();

    private static int[] Holding(IReadOnlyList<ControlBinding> cs, Func<ControlBinding, bool> drives)
        => Enumerable.Range(0, cs.Count).Where(i => drives(cs[i])).ToArray();

    /// <summary>The physical keys a keyboard needs to report: the table's, or every key while a press is awaited.</summary>
    public IReadOnlyList<KeyboardKey> WatchedKeys => m_CaptureBefore != null ? s_EveryKey : m_TableKeys;

    public void Add(IControlSource source) => m_Sources.Add(source);
    public void Remove(IControlSource source) => m_Sources.Remove(source);

    /// <summary>Hears every frame's held controls and pad sticks, for the replay of an attempt.</summary>
    public Parkour.Game.GameFlow.Replays.ReplayRecorder? Recorder { get; set; }

    /// <summary>Polls so far: a capture taken in one tells its frame from the next.</summary>
    public int PolledFrames { get; private set; }

    public void Poll(Runtime runtime)
    {
        PolledFrames++;
        m_Frame.Clear();
        foreach (IControlSource s in m_Sources) s.Read(runtime, m_Frame);
        if (m_CaptureBefore != null && m_Captured == (null, null)) m_Captured = m_Frame.FirstNewPress(m_CaptureBefore);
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
        if (m_DroppedEngineButtons.Count > 0)
        {
            foreach (string b in m_DroppedEngineButtons) input.SetButton(b, false);
            m_DroppedEngineButtons.Clear();
        }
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
            if (m_HoldBackNext) m_HeldBack[i] = held;
            if (m_HeldBack[i])
            {
                if (held) held = false;
                else m_HeldBack[i] = false;
            }
            m_Held[i] = held;
        }
        m_HoldBackNext = false;
    }

    /// <summary>
    /// Whatever is held at the next poll counts as not held until it has been let go: the key that left a side
    /// session (or chose it) must not press anything in the game that goes on.
    /// </summary>
    public void HoldBackUntilReleased() => m_HoldBackNext = true;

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

    // ---- the bound table for help and rebinding screens ----

    public IReadOnlyList<string> Controls => Bindings.ControlNames.ToArray();

    public IReadOnlyList<string> KeysOf(string a_Control) => Bindings.Find(a_Control)?.Keys.Select(k => k.ToString()).ToArray() ?? [];

    public IReadOnlyList<string> PadButtonsOf(string a_Control) => Bindings.Find(a_Control)?.PadButtons.Select(b => b.ToString()).ToArray() ?? [];

    public string KeyDisplayName(string a_Key) => KeyNames.TryParse(a_Key, out KeyboardKey k) ? KeyNames.DisplayName(k) : a_Key;

    public string PadButtonDisplayName(string a_Button) => PadNames.TryParse(a_Button, out PadButton b) ? PadNames.DisplayName(b) : a_Button;

    public IReadOnlyList<string> ControlsWorkedByKey(string a_Key) => KeyNames.TryParse(a_Key, out KeyboardKey k) ? Bindings.ControlsWorkedBy(k) : [];

    public IReadOnlyList<string> ControlsWorkedByPadButton(string a_Button) => PadNames.TryParse(a_Button, out PadButton b) ? Bindings.ControlsWorkedBy(b) : [];

    public bool SetKeys(string a_Control, IReadOnlyList<string> a_Keys, out string? a_Error)
    {
        var keys = new List<KeyboardKey>();
        if (!Parsed(a_Control, a_Keys, KeyNames.TryParse, "key", keys, out a_Error)) return false;
        Bindings = Bindings.WithKeys(a_Control, keys);
        return true;
    }

    public bool SetPadButtons(string a_Control, IReadOnlyList<string> a_Buttons, out string? a_Error)
    {
        var buttons = new List<PadButton>();
        if (!Parsed(a_Control, a_Buttons, PadNames.TryParse, "pad button", buttons, out a_Error)) return false;
        Bindings = Bindings.WithPadButtons(a_Control, buttons);
        return true;
    }

    public void ResetToDefaults(string a_Control)
    {
        if (Bindings.IndexOf(a_Control) >= 0) Bindings = Bindings.WithBindingOf(a_Control, InputBindings.Shipped);
    }

    // Line by line, so the lines keep their order: the replay being recorded knows its controls by it.
    public void ResetToDefaults()
    {
        InputBindings shipped = InputBindings.Shipped, table = Bindings;
        foreach (ControlBinding line in Bindings.Controls)
            if (shipped.IndexOf(line.Name) >= 0) table = table.WithBindingOf(line.Name, shipped);
        Bindings = table;
    }

    public void BeginCapture()
    {
        m_CaptureBefore = new ControlFrame(m_Bindings);
        // Whatever is held as the wait begins (the press that opened it) is no answer.
        m_Frame.FirstNewPress(m_CaptureBefore);
        m_Captured = (null, null);
    }

    /// <summary>Stops waiting for a press without taking one (the player cancelled).</summary>
    public void EndCapture()
    {
        m_CaptureBefore = null;
        m_Captured = (null, null);
    }

    public bool TryTakeCapture(out string a_Name, out bool a_IsPadButton)
    {
        a_Name = "";
        a_IsPadButton = false;
        if (m_CaptureBefore == null || m_Captured == (null, null)) return false;
        a_IsPadButton = m_Captured.Button != null;
        a_Name = a_IsPadButton ? m_Captured.Button!.Value.ToString() : m_Captured.Key!.Value.ToString();
        m_CaptureBefore = null;
        m_Captured = (null, null);
        return true;
    }

    private delegate bool NameParser<T>(string name, out T value);

    private bool Parsed<T>(string control, IReadOnlyList<string> names, NameParser<T> parse, string what, List<T> into, out string? error)
    {
        error = null;
        if (Bindings.IndexOf(control) < 0)
        {
            error = $"'{control}' is not a control that keys work";
            return false;
        }
        foreach (string name in names)
        {
            if (!parse(name, out T value))
            {
                error = $"unknown {what} '{name}'";
                return false;
            }
            into.Add(value);
        }
        return true;
    }
}
