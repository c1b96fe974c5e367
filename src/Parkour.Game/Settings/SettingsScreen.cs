using System.Globalization;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;

namespace Parkour.Game.Settings;

/// <summary>
/// The settings screen, over the main menu or the pause panel, for keyboard, pad and mouse alike. Its first page
/// holds the volumes, the display and the assists, one line each of what it does; the second the controls, one
/// row each with its keys and pad buttons. Choosing a control opens its dialog: set or add a key or pad button
/// (pressed next; Escape cancels), clear one; a key another control has is shown, to swap or leave. Every change
/// is saved and works at once.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const string Template = "Menus/Settings";

    /// <summary>The key that cancels a wait for a new one.</summary>
    public const string CancelKey = "Escape";

    public GameObject? general;
    public GameObject? controls;
    /// <summary>Where the rows of each page go: their first row's top, in reference pixels of the page.</summary>
    public Transform? generalRows;
    public Transform? controlRows;
    public string m_RowTemplate = "Menus/SettingsRow";
    public string m_ControlRowTemplate = "Menus/ControlRow";
    public float m_FirstRowTop = 100f;
    public float m_RowSpacing = 58f;
    public float m_FirstControlRowTop = 122f;
    public float m_ControlRowSpacing = 34f;

    public GameObject? editDialog;
    public UIText? editTitle;
    public UIText? editKeys;
    public UIText? editPad;
    public GameObject? conflictDialog;
    public UIText? conflictText;
    public GameObject? listenDialog;
    public UIText? listenText;

    private sealed record Row(UIText Value, Func<string> Show);

    private readonly List<Row> m_Rows = new();
    private readonly List<(string Control, UIText Keys, UIText Pad)> m_ControlRows = new();
    private SettingsStore m_Store = null!;
    private BindingEditor? m_Bindings;
    private IBindingCapture? m_Capture;

    private string? m_Editing;
    private (bool Pad, int Slot)? m_Waiting;
    private BindingInput? m_Proposed;
    private int m_ProposedSlot;
    private int m_ListenEndedFrame = -1;

    /// <summary>Opens the screen over whatever is shown, unless it is open already.</summary>
    public static void Open(Runtime runtime)
    {
        if (runtime.FindObjectOfType<SettingsScreen>() != null) return;
        runtime.Instantiate(Template, Vec3.zero, Quat.identity);
    }

    protected override void Start()
    {
        m_Store = SettingsStore.Of(Runtime);
        m_Bindings = Runtime.Singletons.Get<BindingEditor>();
        m_Capture = Runtime.Singletons.Get<IBindingCapture>();
        BuildGeneral();
        BuildControls();
        ShowGeneral();
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (m_Capture != null) m_Capture.Listening = false;
    }

    // ---- the first page ----

    private void BuildGeneral()
    {
        Stepper("Music volume", "the music of the menus and levels", () => Percent(m_Store.Current.MusicVolume),
            d => m_Store.Change(s => s.MusicVolume = Step(s.MusicVolume, d, PlayerSettings.VolumeStep, 0, PlayerSettings.MaximumVolume)));
        Stepper("Effects volume", "every other sound: jumps, stars, hazards", () => Percent(m_Store.Current.EffectsVolume),
            d => m_Store.Change(s => s.EffectsVolume = Step(s.EffectsVolume, d, PlayerSettings.VolumeStep, 0, PlayerSettings.MaximumVolume)));
        Toggle("Fullscreen", "the whole screen, or a window (F11)", () => m_Store.Current.Fullscreen, s => s.Fullscreen = !s.Fullscreen);
        Toggle("Vsync", "frames in step with the screen; off: a steady frame cap", () => m_Store.Current.Vsync, s => s.Vsync = !s.Vsync);
        Stepper("Game speed", "Assist: the level, its hazards and clock run slower", () => Percent(m_Store.Current.GameSpeed),
            d => m_Store.Change(s => s.GameSpeed = Step(s.GameSpeed, d, PlayerSettings.GameSpeedStep, PlayerSettings.MinimumGameSpeed, PlayerSettings.FullGameSpeed)));
        Toggle("Invincible", "Assist: hazards and falls send you back to the checkpoint, no life lost", () => m_Store.Current.Invincible, s => s.Invincible = !s.Invincible);
        Stepper("Extra air jumps", "Assist: more jumps in mid-air before landing", () => m_Store.Current.ExtraAirJumps.ToString(CultureInfo.InvariantCulture),
            d => m_Store.Change(s => s.ExtraAirJumps = Step(s.ExtraAirJumps, d, 1, 0, PlayerSettings.MaximumExtraAirJumps)));
        Toggle("Wide jump windows", "Assist: a jump pressed a little early or late still counts", () => m_Store.Current.WideJumpWindows, s => s.WideJumpWindows = !s.WideJumpWindows);
    }

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// One step up or down within the range; a direction of 2 is the value's own button, which steps up and wraps
    /// from the top to the bottom, so one button goes through every value.
    /// </summary>
    public static int Step(int value, int direction, int step, int min, int max)
    {
        if (direction == Cycle) return value >= max ? min : Math.Min(value + step, max);
        return Math.Clamp(value + direction * step, min, max);
    }

    private const int Cycle = 2;

    private GameObject? NewRow(string label, string help)
    {
        if (generalRows == null) return null;
        GameObject? row = Runtime.Instantiate(m_RowTemplate, Vec3.zero, Quat.identity, generalRows);
        if (row == null) return null;
        row.Name = label;
        if (row.GetComponent<UIRect>() is UIRect rect) rect.Position = new Vec2(0f, m_FirstRowTop + m_Rows.Count * m_RowSpacing);
        SetText(row, "Label", label);
        SetText(row, "Help", help);
        return row;
    }

    private void Stepper(string label, string help, Func<string> show, Action<int> change)
    {
        GameObject? row = NewRow(label, help);
        if (row == null) return;
        Wire(row, "Less", () => { change(-1); Refresh(); });
        Wire(row, "More", () => { change(+1); Refresh(); });
        Wire(row, "Value", () => { change(Cycle); Refresh(); });
        m_Rows.Add(new Row(TextOf(row, "Value/Label")!, show));
    }

    private void Toggle(string label, string help, Func<bool> on, Action<PlayerSettings> flip)
    {
        GameObject? row = NewRow(label, help);
        if (row == null) return;
        row.Transform.Find("Less")?.GameObject.SetActive(false);
        row.Transform.Find("More")?.GameObject.SetActive(false);
        Wire(row, "Value", () => { m_Store.Change(flip); Refresh(); });
        m_Rows.Add(new Row(TextOf(row, "Value/Label")!, () => on() ? "on" : "off"));
    }

    // ---- the controls page ----

    private void BuildControls()
    {
        if (controlRows == null || m_Bindings == null) return;
        int i = 0;
        foreach (string control in m_Bindings.Controls)
        {
            GameObject? row = Runtime.Instantiate(m_ControlRowTemplate, Vec3.zero, Quat.identity, controlRows);
            if (row == null) return;
            row.Name = control;
            if (row.GetComponent<UIRect>() is UIRect rect) rect.Position = new Vec2(0f, m_FirstControlRowTop + i++ * m_ControlRowSpacing);
            SetText(row, "Name", control);
            row.GetComponent<UIButton>()?.onClick.AddListener(() => Edit(control));
            m_ControlRows.Add((control, TextOf(row, "Keys")!, TextOf(row, "Pad")!));
        }
    }

    // One page closes before the other opens: on the screen stack, closing a page closes what was opened over it.
    public void ShowGeneral()
    {
        controls?.SetActive(false);
        general?.SetActive(true);
    }

    public void ShowControls()
    {
        general?.SetActive(false);
        controls?.SetActive(true);
    }

    public void ResetToDefaults()
    {
        m_Bindings?.ResetToDefaults();
        Refresh();
    }

    public void Close() => Runtime.Destroy(GameObject);

    /// <summary>Opens a control's dialog.</summary>
    public void Edit(string control)
    {
        if (m_Bindings == null) return;
        m_Editing = control;
        editDialog?.SetActive(true);
        Refresh();
    }

    public void DoneEditing()
    {
        m_Editing = null;
        editDialog?.SetActive(false);
    }

    public void SetKey() => Listen(pad: false, slot: 0);
    public void AddKey() => Listen(pad: false, slot: int.MaxValue);
    public void SetPadButton() => Listen(pad: true, slot: 0);
    public void AddPadButton() => Listen(pad: true, slot: int.MaxValue);
    public void ClearKey() => ClearLast(pad: false);
    public void ClearPadButton() => ClearLast(pad: true);

    private void ClearLast(bool pad)
    {
        if (m_Bindings == null || m_Editing == null) return;
        IReadOnlyList<string> list = (pad ? m_Bindings.Current(m_Editing).Pad : m_Bindings.Current(m_Editing).Keys) ?? [];
        if (list.Count > 0) m_Bindings.Clear(m_Editing, new BindingInput(pad, list[^1]));
        Refresh();
    }

    private void Listen(bool pad, int slot)
    {
        if (m_Capture == null || m_Editing == null) return;
        m_Waiting = (pad, slot);
        m_Capture.Listening = true;
        if (listenText != null) listenText.Text = pad
            ? $"Press the new pad button for {m_Editing}\n\nEscape cancels"
            : $"Press the new key for {m_Editing}\n\nEscape (or a pad button) cancels";
        listenDialog?.SetActive(true);
    }

    private void StopListening()
    {
        m_Waiting = null;
        if (m_Capture != null) m_Capture.Listening = false;
        // The dialog goes a frame later: the key that ended it must not also press a button of the page under it.
        m_ListenEndedFrame = Clock.FrameCount;
    }

    protected override void Update()
    {
        if (m_ListenEndedFrame >= 0 && Clock.FrameCount > m_ListenEndedFrame)
        {
            m_ListenEndedFrame = -1;
            listenDialog?.SetActive(false);
        }
        if (m_Waiting is not { } waiting || m_Capture?.Pressed is not { } pressed || m_Editing == null || m_Bindings == null) return;
        // Escape cancels; so does a pad button while a key is awaited, so a player with only a pad is never stuck.
        if ((!pressed.IsPad && pressed.Name == CancelKey) || (pressed.IsPad && !waiting.Pad))
        {
            StopListening();
            return;
        }
        if (pressed.IsPad != waiting.Pad) return;
        StopListening();
        string? other = m_Bindings.ConflictOf(m_Editing, pressed);
        if (other == null)
        {
            m_Bindings.Assign(m_Editing, pressed, waiting.Slot, swap: false);
            Refresh();
            return;
        }
        m_Proposed = pressed;
        m_ProposedSlot = waiting.Slot;
        // The question takes the wait's place: closing the wait after it opened would close the question too.
        m_ListenEndedFrame = -1;
        listenDialog?.SetActive(false);
        if (conflictText != null) conflictText.Text = $"{pressed.Name} already works {other}.\nSwap them?";
        conflictDialog?.SetActive(true);
    }

    public void Swap()
    {
        if (m_Bindings != null && m_Editing != null && m_Proposed is { } input) m_Bindings.Assign(m_Editing, input, m_ProposedSlot, swap: true);
        m_Proposed = null;
        conflictDialog?.SetActive(false);
        Refresh();
    }

    public void CancelSwap()
    {
        m_Proposed = null;
        conflictDialog?.SetActive(false);
    }

    // ---- showing ----

    private void Refresh()
    {
        foreach (Row r in m_Rows) r.Value.Text = r.Show();
        if (m_Bindings == null) return;
        foreach ((string control, UIText keys, UIText pad) in m_ControlRows)
        {
            PlayerKeys now = m_Bindings.Current(control);
            keys.Text = Names(now.Keys);
            pad.Text = Names(now.Pad);
        }
        if (m_Editing == null) return;
        PlayerKeys editing = m_Bindings.Current(m_Editing);
        if (editTitle != null) editTitle.Text = m_Editing;
        if (editKeys != null) editKeys.Text = "Keys: " + Names(editing.Keys);
        if (editPad != null) editPad.Text = "Pad: " + Names(editing.Pad);
    }

    private static string Names(IReadOnlyList<string>? names) => names is { Count: > 0 } ? string.Join(", ", names) : "—";

    private static Transform? Below(GameObject row, string path)
    {
        Transform? t = row.Transform;
        foreach (string name in path.Split('/')) t = t?.Find(name);
        return t;
    }

    private static UIText? TextOf(GameObject row, string path) => Below(row, path)?.GameObject.GetComponent<UIText>();

    private static void SetText(GameObject row, string path, string text)
    {
        if (TextOf(row, path) is UIText t) t.Text = text;
    }

    private static void Wire(GameObject row, string path, Action click)
        => Below(row, path)?.GameObject.GetComponent<UIButton>()?.onClick.AddListener(click);
}

/// <summary>A menu button that opens the settings screen.</summary>
public sealed class OpenSettings : Component
{
    public void Open() => SettingsScreen.Open(Runtime);
}
