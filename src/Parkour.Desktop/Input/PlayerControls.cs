using Parkour.Engine;
using Parkour.Game.Settings;

namespace Parkour.Desktop;

/// <summary>
/// The binding table as this player has it: the shipped table with the controls they rebound in their settings,
/// put in the control mixer at boot and again after every change, so it works at once, in menus too. Hands the
/// game the rebinding editor and the mixer's listening for a new key.
/// </summary>
internal sealed class PlayerControls
{
    private readonly Runtime m_Runtime;
    private readonly InputBindings m_Shipped;
    private readonly SettingsStore m_Store;
    private readonly ControlMixer m_Mixer;

    private PlayerControls(Runtime runtime, InputBindings shipped, SettingsStore store, ControlMixer mixer)
    {
        m_Runtime = runtime;
        m_Shipped = shipped;
        m_Store = store;
        m_Mixer = mixer;
    }

    public static void Install(Runtime runtime, InputBindings shipped, SettingsStore store, ControlMixer mixer)
    {
        var controls = new PlayerControls(runtime, shipped, store, mixer);
        controls.Apply();
        store.Changed += controls.Apply;
        runtime.Singletons.Set(new BindingEditor(Shipped(shipped), store));
        runtime.Singletons.Set<IBindingCapture>(mixer);
    }

    // The signs that name a control's key name the player's.
    private void Apply()
    {
        InputBindings mine = m_Shipped.WithPlayerKeys(m_Store.Current.Bindings);
        m_Mixer.Rebind(mine);
        m_Runtime.KeyNames = new BindingKeyNames(mine);
    }

    private static List<(string, ControlKeys)> Shipped(InputBindings table)
        => table.Controls.Select(c => (c.Name, new ControlKeys(c.Keys.Select(k => k.ToString()).ToArray(), c.PadButtons.Select(b => b.ToString()).ToArray()))).ToList();
}

/// <summary>The names a settings file may bind: the table's controls, and keys and pad buttons by their table names.</summary>
internal sealed class TableBindingNames(InputBindings table) : IBindingNames
{
    public bool IsControl(string name) => table.IndexOf(name) >= 0;
    public bool IsKey(string name) => InputBindings.TryKey(name, out _);
    public bool IsPadButton(string name) => InputBindings.TryPadButton(name, out _);
}
