/*
 * Runs the settings screen inside a simulated game, moving focus and pressing buttons as a player
 * would, then checks the store, the labels and the saved file. OpenOver sets up the game, puts a
 * NextKey and a BindingEditor over a small table in its singletons, and opens the screen from the
 * main menu or from the pause panel. The screen and the test share NextKey: the game turns
 * Listening on and off, and the test supplies Pressed through Press. The last tests leave the
 * screen aside and check how volumes and the chosen skin take effect in the game.
 */
using Parkour.Engine.Audio;
using Parkour.Engine.Logging;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.Menus;
using Parkour.Game.Settings;
using Parkour.Game.Tests.GameFlow;
using Parkour.Game.Tests.Levels;

namespace Parkour.Game.Tests.Settings;

/// <summary>The shipped settings screen driven with the arrows, Enter and Escape, over the menu and the pause panel.</summary>
public sealed class SettingsScreenTests
{
    /// <summary>The keyboard as rebinding sees it: what the test presses next is the new key.</summary>
    private sealed class NextKey : IBindingCapture
    {
        public bool Listening { get; set; }
        public BindingInput? Pressed { get; set; }
    }

    /// <summary>
    /// The controls before any rebinding. K is the second key of Dash, which is what makes giving K
    /// to Jump a conflict later on.
    /// </summary>
    private static readonly (string, PlayerKeys)[] s_Table =
    [
        ("Left", new PlayerKeys(["A"], ["DPadLeft"])),
        ("Jump", new PlayerKeys(["Space"], ["South"])),
        ("Dash", new PlayerKeys(["E", "K"], ["West"])),
    ];

    /// <summary>
    /// The key capture and the editor are registered before the screen opens, so it works with
    /// these. The returned store is the one the editor changes, so tests can read results from it
    /// directly.
    /// </summary>
    private static (MenuPlayer player, NextKey keys, SettingsStore store) OpenOver(string scene)
    {
        var player = new MenuPlayer(firstScene: scene);
        var keys = new NextKey();
        SettingsStore store = SettingsStore.Of(player.Runtime);
        player.Runtime.Singletons.Set<IBindingCapture>(keys);
        player.Runtime.Singletons.Set(new BindingEditor(s_Table, store));
        if (scene == SceneNames.MainMenu)
        {
            player.FocusOn("Settings");
            player.Submit();
        }
        else
        {
            player.Back(); // pause
            player.FocusOn("Settings");
            player.Submit();
        }
        Assert.NotNull(player.Runtime.FindObjectOfType<SettingsScreen>());
        return (player, keys, store);
    }

    /// <summary>
    /// The input is there for one step and then taken away, so a later wait does not pick up the
    /// same press; two more steps let the screen react before the test looks.
    /// </summary>
    private static void Press(MenuPlayer p, NextKey keys, BindingInput input)
    {
        keys.Pressed = input;
        p.Run.Run(1);
        keys.Pressed = null;
        p.Run.Run(2);
    }

    /// <summary>
    /// Follows the layout of a row: its child Value holds a child Label with the text shown.
    /// </summary>
    private static string Label(MenuPlayer p, string row)
        => p.Runtime.Find(row)!.Transform.Find("Value")!.Find("Label")!.GameObject.GetComponent<UIText>()!.Text;

    [Fact]
    public void Assists_and_volumes_change_from_the_keyboard_and_are_kept_at_once()
    {
        var (player, _, store) = OpenOver(SceneNames.MainMenu);
        // Focus starts on the Less button of the music row, so one Enter takes music from its
        // default 80 to 70.
        Assert.Equal("Less", player.Focused);
        player.Submit(); // music one step down
        Assert.Equal(70, store.Current.MusicVolume);
        Assert.Equal("70%", Label(player, "Music volume"));

        // One row down to the effects, then right twice: from Less over the value to More.
        player.Arrow(0, -1);
        player.Arrow(1, 0);
        player.Arrow(1, 0);
        Assert.Equal(("More", "Effects volume"), (player.Focused, player.Navigator.Focused!.Transform.Parent!.Name));
        player.Submit(); // effects are at the top already
        Assert.Equal(100, store.Current.EffectsVolume);
        player.Arrow(-1, 0);
        player.Submit(); // the value itself goes round: from the top to silence
        Assert.Equal(0, store.Current.EffectsVolume);

        Transform invincible = player.Runtime.Find("Invincible")!.Transform; // down the column of values
        // At most eight steps down, so a row that cannot be reached makes the assertion below fail
        // instead of looping forever.
        for (int i = 0; i < 8 && player.Navigator.Focused?.Transform.Parent != invincible; i++) player.Arrow(0, -1);
        player.Submit();
        Assert.True(store.Current.Invincible);
        Assert.Equal("on", Label(player, "Invincible"));

        // What was saved is what a new read of the data folder gives.
        PlayerSettings saved = SettingsStore.Open(player.Runtime.Files, PlainBindingNames.Instance, new Logger(() => 0f)).Current;
        Assert.Equal((70, 0, true), (saved.MusicVolume, saved.EffectsVolume, saved.Invincible));

        player.Back();
        Assert.Null(player.Runtime.FindObjectOfType<SettingsScreen>());
        Assert.Equal(SceneNames.MainMenu, player.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Rebinding_jump_to_a_key_of_dash_asks_and_swap_trades_them_while_escape_cancels_the_wait()
    {
        var (player, keys, store) = OpenOver("W1L1");
        Assert.True(player.Runtime.FindObjectOfType<PauseMenu>()!.menuBeingShown);
        player.FocusOn("ToControls");
        player.Submit();
        player.FocusOn("Jump");
        player.Submit();
        player.FocusOn("SetKey");
        player.Submit();
        Assert.True(keys.Listening);

        // The cancel key is taken as the end of the wait, not as a new key for Jump, so no binding
        // may appear.
        Press(player, keys, BindingInput.Key(SettingsScreen.CancelKey));
        Assert.False(keys.Listening);
        Assert.Empty(store.Current.Bindings);
        Assert.NotNull(player.Runtime.FindObjectOfType<SettingsScreen>()); // Escape ended the wait, nothing more

        player.FocusOn("SetKey");
        player.Submit();
        Press(player, keys, BindingInput.PadButton("North")); // a pad's way out of the wait for a key
        Assert.False(keys.Listening);
        player.FocusOn("SetPad");
        player.Submit();
        Press(player, keys, BindingInput.Key("P")); // a key is not the pad button waited for
        Assert.True(keys.Listening);
        Press(player, keys, BindingInput.PadButton("LeftTrigger"));
        // Changing only the pad button stores both halves of the binding: the new LeftTrigger and
        // the Space that Jump had in the table.
        Assert.Equal(["LeftTrigger"], store.Current.Bindings["Jump"].Pad);
        Assert.Equal(["Space"], store.Current.Bindings["Jump"].Keys);

        player.FocusOn("SetKey");
        player.Submit();
        Press(player, keys, BindingInput.Key("K"));
        Assert.False(keys.Listening);
        // Focus lands on Cancel, so Enter alone would not trade the keys; the test has to move to
        // Swap first.
        Assert.Equal("Cancel", player.Focused); // K works Dash: swap or cancel
        player.FocusOn("Swap");
        player.Submit();

        // Jump goes from Space to K, and Space takes the very place K had in Dash, so E, K becomes
        // E, Space and neither control is left without a key.
        Assert.Equal(["K"], store.Current.Bindings["Jump"].Keys);
        Assert.Equal(["E", "Space"], store.Current.Bindings["Dash"].Keys);
        Assert.Equal("K", player.Runtime.Find("Jump")!.Transform.Find("Keys")!.GameObject.GetComponent<UIText>()!.Text);

        // Each Back closes one layer: first the dialog of the control, then, after the reset, the
        // controls page, and last the screen itself.
        player.Back(); // the control's dialog
        player.FocusOn("Reset");
        player.Submit();
        Assert.Empty(store.Current.Bindings);
        player.Back(); // to the first page
        player.Back(); // closed: the pause panel is still up
        Assert.Null(player.Runtime.FindObjectOfType<SettingsScreen>());
        Assert.True(player.Runtime.FindObjectOfType<PauseMenu>()!.menuBeingShown);
    }

    /// <summary>
    /// A gain is the percentage over 100, so 30 gives 0.3 and 90 gives 0.9. Musical.wav begins with
    /// the same letters as the Music folder but does not lie in it, so it must follow the effects
    /// volume.
    /// </summary>
    [Theory]
    [InlineData("Music/MeadowRun.wav", 0.3f)]
    [InlineData("Sounds/Jump.wav", 0.9f)]
    [InlineData("Musical.wav", 0.9f)]
    public void Music_and_every_other_sound_follow_their_own_volume(string clip, float gain)
        => Assert.Equal(gain, VolumeMix.GainOf(new PlayerSettings { MusicVolume = 30, EffectsVolume = 90 }, new AudioClip(clip)), 4);

    [Theory]
    [InlineData(false, "Tovik")]
    [InlineData(true, "Spiderman")]
    public void The_last_chosen_skin_is_worn_again_at_boot_when_it_is_still_owned(bool owned, string worn)
    {
        var world = new GameFlowWorld();
        if (owned) world.Prefs.SetInt("Spiderman", 1);
        // The skin has to be in the settings before Boot, which is when it is picked up. A value
        // of 1 under the skin's name in the prefs makes it owned; without that the game falls back
        // to Tovik.
        SettingsStore.Of(world.Runtime).Change(s => s.Skin = "Spiderman");
        GameController game = world.Boot();
        Assert.Equal(worn, game.characterName);
    }

    [Fact]
    public void Choosing_a_skin_keeps_it_in_the_settings_and_a_new_player_wears_tovik()
    {
        var world = new GameFlowWorld();
        world.Prefs.SetInt("IronMan", 1);
        GameController game = world.Boot();
        Assert.Equal("Tovik", game.characterName);
        Assert.True(game.SelectCharacter("IronMan"));
        // A new store reads the data folder again, so this shows that the choice was written and
        // not only remembered.
        Assert.Equal("IronMan", SettingsStore.Open(world.Runtime.Files, PlainBindingNames.Instance, new Logger(() => 0f)).Current.Skin);
        // DeadPool has no entry in the prefs, so the choice is refused and the settings must keep
        // IronMan.
        Assert.False(game.SelectCharacter("DeadPool"));
        Assert.Equal("IronMan", SettingsStore.Of(world.Runtime).Current.Skin);
    }
}
