/*
 * Checks how BindingEditor assigns, swaps, clears and resets the inputs of controls, starting from
 * a small table and keeping changes in a SettingsStore. Assign takes a slot and a swap flag: an
 * input that another control holds is refused without swap and traded with it. Tests read the
 * editor's current bindings and also reopen the in-memory files through Saved, so a change must
 * have reached storage. xUnit creates a new instance for each test, so each one starts with empty
 * files.
 */
using Parkour.Engine.Logging;
using Parkour.Engine.Storage;
using Parkour.Game.Settings;

namespace Parkour.Game.Tests.Settings;

/// <summary>Rebinding over a small table shaped like the shipped one, kept in the settings as it changes.</summary>
public sealed class BindingEditorTests
{
    /// <summary>
    /// Some inputs are shared on purpose: South by Jump and Submit, East by Crouch and Cancel,
    /// Escape by Cancel and Pause. The conflict cases rest on these pairs, and where two controls
    /// hold an input they expect the earlier row, Jump for South and Cancel for Escape. Crouch has
    /// no key at all.
    /// </summary>
    private static readonly (string, PlayerKeys)[] s_Table =
    [
        ("Jump", new PlayerKeys(["Space"], ["South"])),
        ("Dash", new PlayerKeys(["E", "K"], ["West"])),
        ("Crouch", new PlayerKeys([], ["East"])),
        ("Submit", new PlayerKeys(["Enter"], ["South"])),
        ("Cancel", new PlayerKeys(["Escape"], ["East"])),
        ("Pause", new PlayerKeys(["Escape"], ["Start"])),
    ];

    private readonly MemoryDataFiles m_Files = new();
    private readonly SettingsStore m_Store;
    private readonly BindingEditor m_Editor;

    public BindingEditorTests()
    {
        // The store must be opened before the editor, which reads and writes its bindings through
        // it.
        m_Store = SettingsStore.Open(m_Files, PlainBindingNames.Instance, new Logger(() => 0f));
        m_Editor = new BindingEditor(s_Table, m_Store);
    }

    private IReadOnlyList<string> Keys(string control) => m_Editor.Current(control).Keys!;
    private IReadOnlyList<string> Pad(string control) => m_Editor.Current(control).Pad!;

    /// <summary>What is on disk is what a fresh read of the file gives back.</summary>
    private PlayerSettings Saved() => SettingsStore.Open(m_Files, PlainBindingNames.Instance, new Logger(() => 0f)).Current;

    [Fact]
    public void A_free_key_replaces_one_or_is_added_as_a_second_and_only_changed_controls_are_kept()
    {
        // Slot 0 holds Space and is replaced; slot 1 is still empty in the next call, so that key
        // is added behind it.
        Assert.True(m_Editor.Assign("Jump", BindingInput.Key("J"), 0, swap: false));
        Assert.Equal(["J"], Keys("Jump"));
        Assert.True(m_Editor.Assign("Jump", BindingInput.Key("Up"), 1, swap: false));
        Assert.Equal(["J", "Up"], Keys("Jump"));
        Assert.Equal(["South"], Pad("Jump"));
        Assert.Equal(["Jump"], Saved().Bindings.Keys);
        Assert.Equal(["J", "Up"], Saved().Bindings["Jump"].Keys);

        // Back to what the table says: nothing is kept for it.
        m_Editor.Clear("Jump", BindingInput.Key("Up"));
        // Clearing Up leaves only J, and slot 0 then turns J into Space, which is the table's own
        // list again.
        m_Editor.Assign("Jump", BindingInput.Key("Space"), 0, swap: false);
        Assert.Equal(["Space"], Keys("Jump"));
        Assert.Empty(Saved().Bindings);
    }

    [Fact]
    public void A_key_of_another_control_is_a_conflict_that_cancel_leaves_and_swap_trades()
    {
        Assert.Equal("Dash", m_Editor.ConflictOf("Jump", BindingInput.Key("K")));
        Assert.False(m_Editor.Assign("Jump", BindingInput.Key("K"), 0, swap: false));
        Assert.Equal(["Space"], Keys("Jump"));
        Assert.Equal(["E", "K"], Keys("Dash"));
        // A refused assignment must not count as a change of the settings, so the revision stays
        // at 0.
        Assert.Equal(0, m_Store.Revision);

        Assert.True(m_Editor.Assign("Jump", BindingInput.Key("K"), 0, swap: true));
        Assert.Equal(["K"], Keys("Jump"));
        Assert.Equal(["E", "Space"], Keys("Dash")); // the replaced key took K's place
        Assert.Null(m_Editor.ConflictOf("Jump", BindingInput.Key("K")));
        Assert.Equal(["E", "Space"], Saved().Bindings["Dash"].Keys);
    }

    [Fact]
    public void A_swap_into_a_new_slot_only_takes_the_key_away()
    {
        // Jump has nothing in slot 1 to give back, so Dash simply loses E and keeps K.
        Assert.True(m_Editor.Assign("Jump", BindingInput.Key("E"), 1, swap: true));
        Assert.Equal(["Space", "E"], Keys("Jump"));
        Assert.Equal(["K"], Keys("Dash"));
    }

    [Fact]
    public void Pad_buttons_conflict_apart_from_keys()
    {
        // The same name is free as a key but taken as a pad button, so the kind of input is part
        // of the comparison.
        Assert.Null(m_Editor.ConflictOf("Jump", BindingInput.Key("West")));
        Assert.Equal("Dash", m_Editor.ConflictOf("Jump", BindingInput.PadButton("West")));
        Assert.True(m_Editor.Assign("Jump", BindingInput.PadButton("West"), 0, swap: true));
        Assert.Equal(["West"], Pad("Jump"));
        // Jump's old button South went to Dash in exchange for West, while the keys of Jump stay
        // as they were.
        Assert.Equal(["South"], Pad("Dash"));
        Assert.Equal(["Space"], Keys("Jump"));
    }

    /// <summary>Controls the table has share an input on purpose may go on sharing it; others may not join them.</summary>
    [Theory]
    [InlineData("Pause", false, "Escape", null)]     // back and pause share Escape
    [InlineData("Submit", true, "South", null)]      // confirm and jump share pad South
    [InlineData("Crouch", true, "East", null)]
    [InlineData("Dash", true, "South", "Jump")]
    [InlineData("Jump", false, "Escape", "Cancel")]
    public void Inputs_shared_in_the_table_stay_shareable(string control, bool pad, string name, string? conflict)
        => Assert.Equal(conflict, m_Editor.ConflictOf(control, new BindingInput(pad, name)));

    [Fact]
    public void Reset_to_defaults_brings_back_the_table_and_empties_the_kept_bindings()
    {
        m_Editor.Assign("Jump", BindingInput.Key("K"), 0, swap: true);
        m_Editor.Clear("Crouch", BindingInput.PadButton("East"));
        // Clearing the last button leaves an empty list that is kept as a change; it does not fall
        // back to the table.
        Assert.Empty(Pad("Crouch"));
        // The swap changed both Jump and Dash and the clear changed Crouch, so three controls are
        // stored, here in alphabetical order.
        Assert.Equal(["Crouch", "Dash", "Jump"], Saved().Bindings.Keys);

        m_Editor.ResetToDefaults();

        // Each control is compared with the table, including those that were never changed.
        foreach ((string control, PlayerKeys keys) in s_Table)
        {
            Assert.Equal(keys.Keys, Keys(control));
            Assert.Equal(keys.Pad, Pad(control));
        }
        Assert.Empty(Saved().Bindings);
    }

    [Fact]
    public void A_control_holds_a_few_keys_at_most()
    {
        // Slot 9 lies beyond the end of the list, so each key is added at the end instead. Space,
        // A, B and C fill the four places, and D is not taken.
        foreach (string k in new[] { "A", "B", "C", "D" }) m_Editor.Assign("Jump", BindingInput.Key(k), 9, swap: false);
        Assert.Equal(["Space", "A", "B", "C"], Keys("Jump"));
    }
}
