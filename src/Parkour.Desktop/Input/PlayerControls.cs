using Parkour.Engine.Core;
using Parkour.Game.Settings;

namespace Parkour.Desktop.Input;

/// <summary>
/// The binding table as this player has it: the shipped table with the controls they rebound in their settings,
/// put in the control mixer at boot and again after every change, so it works at once, in menus too; the help
/// screen and the signs read the same. Hands the game the rebinding editor and the mixer's wait for a new key.
/// </summary>
internal sealed class PlayerControls
{
    private readonly InputBindings m_Shipped;
    private readonly SettingsStore m_Store;
    private readonly ControlMixer m_Mixer;

    private PlayerControls(InputBindings shipped, SettingsStore store, ControlMixer mixer)
    {
        m_Shipped = shipped;
        m_Store = store;
        m_Mixer = mixer;
    }

    public static void Install(Runtime runtime, InputBindings shipped, SettingsStore store, ControlMixer mixer)
    {
        var controls = new PlayerControls(shipped, store, mixer);
        controls.Apply();
        store.Changed += controls.Apply;
        runtime.Singletons.Set(new BindingEditor(Shipped(shipped), store));
        runtime.Singletons.Set<IBindingCapture>(new MixerCapture(mixer));
    }

    private void Apply()
    {
        InputBindings mine = m_Shipped.WithPlayerKeys(m_Store.Current.Bindings);
        if (ReferenceEquals(mine, m_Mixer.Bindings)) return;
        m_Mixer.Bindings = mine;
    }

    // Make mode's keys work only there and are rebound in the table's file: the page lists the game's own.
    private static List<(string, PlayerKeys)> Shipped(InputBindings table)
        => table.Controls.Where(c => Parkour.Game.Input.GameControls.Find(c.Name)?.Use != Parkour.Game.Input.ControlUse.Making).Select(c => (c.Name, new PlayerKeys(c.Keys.Select(k => k.ToString()).ToArray(), c.PadButtons.Select(b => b.ToString()).ToArray()))).ToList();
}

/// <summary>
/// The mixer's wait for a press, as the settings screen asks for it: listening begins a wait, each press is told
/// once (and the wait goes on while the screen still listens), and no longer listening ends it.
/// </summary>
internal sealed class MixerCapture(ControlMixer a_Mixer) : IBindingCapture
{
    private bool m_Listening;
    private int m_TakenFrame = -1;
    private BindingInput? m_Taken;

    public bool Listening
    {
        get => m_Listening;
        set
        {
            if (value && !m_Listening) a_Mixer.BeginCapture();
            else if (!value && m_Listening) a_Mixer.EndCapture();
            m_Listening = value;
        }
    }

    /// <summary>The press of the last polled frame; asked twice in a frame, the same answer.</summary>
    public BindingInput? Pressed => m_Listening ? Take() : null;

    private BindingInput? Take()
    {
        if (a_Mixer.TryTakeCapture(out string name, out bool pad))
        {
            m_Taken = new BindingInput(pad, name);
            m_TakenFrame = a_Mixer.PolledFrames;
            a_Mixer.BeginCapture();
        }
        return m_TakenFrame == a_Mixer.PolledFrames ? m_Taken : null;
    }
}

/// <summary>The names a settings file may bind: the table's controls, and keys and pad buttons by their table names.</summary>
internal sealed class TableBindingNames(InputBindings a_Table) : IBindingNames
{
    public bool IsControl(string name) => a_Table.IndexOf(name) >= 0;
    public bool IsKey(string name) => InputBindings.TryKey(name, out _);
    public bool IsPadButton(string name) => InputBindings.TryPadButton(name, out _);
}
