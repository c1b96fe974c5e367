/*
 * Drives the main menu and the shop as a keyboard player would, then compares what the screen
 * shows with the game state and the store. A test builds a MenuPlayer, moves its focus with
 * FocusOn, presses with Submit and leaves with Back, then reads Navigator, Runtime and Run.Prefs.
 * GameController.instance is static, so the tests read it only after building a player of their
 * own. The purchase test instead boots a GameFlowWorld on SnapshotPreferences, because it judges
 * how many saves were made and what each held.
 */
using Parkour.Engine.Preferences;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Focus;
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.Menus;
using Parkour.Game.Input;
using Parkour.Game.Tests.GameFlow;

namespace Parkour.Game.Tests.Levels;

/// <summary>A store that keeps a copy of itself at every save: what a crash at any moment would leave behind.</summary>
internal sealed class SnapshotPreferences : IPreferences
{
    /// <summary>
    /// The live values; a change here shows up in Saved only once Save is called.
    /// </summary>
    private readonly Dictionary<string, int> m_Values = new();
    /// <summary>
    /// One entry per Save call, oldest first, so a test can skip the saves made before the step it
    /// judges.
    /// </summary>
    public List<Dictionary<string, int>> Saved { get; } = new();
    public int GetInt(string key, int defaultValue = 0) => m_Values.TryGetValue(key, out int v) ? v : defaultValue;
    public void SetInt(string key, int value) => m_Values[key] = value;
    public bool HasKey(string key) => m_Values.ContainsKey(key);
    public void DeleteKey(string key) => m_Values.Remove(key);
    public void DeleteAll() => m_Values.Clear();
    /// <summary>
    /// Copies the dictionary: adding m_Values itself would make every entry show the latest values
    /// and lose the history.
    /// </summary>
    public void Save() => Saved.Add(new Dictionary<string, int>(m_Values));
}

/// <summary>
/// A skin's name doubles as its key in the store: 1 under "Spiderman" means owned, and a missing
/// key reads as 0.
/// </summary>
public class ShopAndMenuTests
{
    /// <summary>
    /// The total is in the store before the game is built on it, so the game starts with these
    /// stars; AtTheShop confirms that by the shop's text.
    /// </summary>
    private static MemoryPreferences WithStars(int stars)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PreferenceKeys.Total, stars);
        return prefs;
    }

    /// <summary>
    /// Opens the shop through the menu. The asserts are preconditions for the callers, so a failure
    /// here points at the opening and not at the purchase that follows.
    /// </summary>
    private static MenuPlayer AtTheShop(int stars)
    {
        var player = new MenuPlayer(WithStars(stars));
        Assert.Equal("Play", player.Focused);
        player.FocusOn("Characters");
        player.Submit();
        Assert.NotNull(player.Runtime.FindObjectOfType<ShopBehaviour>());
        Assert.Equal(stars.ToString(), player.Runtime.FindObjectOfType<ShopBehaviour>()!.stars!.Text);
        return player;
    }

    [Fact]
    public void A_keyboard_player_buys_a_skin_picks_it_and_races_as_it()
    {
        MenuPlayer player = AtTheShop(15);
        player.FocusOn("Buy"); // the first locked tile's, Nimbus for 10
        // "Buy" does not say whose button it is, so the tile is found by looking up from the
        // focused button.
        Assert.Equal("Spiderman", player.Navigator.Focused!.GetComponentInParent<CharacterSelector>()!.Name);
        player.Submit();

        GameController game = GameController.instance!;
        // 15 stars less the price of 10 leave 5, and the game, the store and the shop's text must
        // all agree on it.
        Assert.Equal(5, game.totalStars);
        Assert.Equal(1, player.Run.Prefs.GetInt("Spiderman"));
        Assert.Equal(5, player.Run.Prefs.GetInt(PreferenceKeys.Total));
        Assert.Equal("5", player.Runtime.FindObjectOfType<ShopBehaviour>()!.stars!.Text);
        // Single also fails when one purchase is reported twice.
        Assert.Equal("Spiderman", player.Runtime.Reports.Events.Single(e => e.Kind == RunEventKind.Buy).Detail);
        // The tile now offers Select where Buy was, and the focus stays there.
        Assert.Equal("Select", player.Focused);
        player.Submit();
        Assert.Equal("Spiderman", game.characterName);

        // Choosing a skin moves on to the worlds; going on into a race proves that the choice is
        // carried along.
        Assert.Equal("World1", player.Focused);
        player.FocusOn("World3");
        player.Submit();
        Assert.Equal("1", player.Focused);
        player.Submit();
        Assert.Equal("W3L1", player.Runtime.Scenes.ActiveSceneName);
        // A race has bots too, so the player's runner is the one whose reader is not a bot's; its
        // object bears the skin's name.
        CharacterInputReader runner = player.Runtime.FindObjectsOfType<CharacterInputReader>().Single(r => !r.isBot);
        Assert.Equal("Spiderman", runner.Name);
        Assert.Empty(player.Run.Log.Errors);
    }

    [Fact]
    public void Too_few_stars_buy_nothing()
    {
        // One star short of the price of 10.
        MenuPlayer player = AtTheShop(9);
        player.FocusOn("Buy");
        player.Submit();
        Assert.Equal(9, GameController.instance!.totalStars);
        Assert.Equal(0, player.Run.Prefs.GetInt("Spiderman"));
        // The tile still offers Buy, so it did not turn into an owned one.
        Assert.Equal("Buy", player.Focused);
        Assert.DoesNotContain(player.Runtime.Reports.Events, e => e.Kind == RunEventKind.Buy);
    }

    /// <summary>
    /// The two sides of the limit for a price of 30: exactly 30 buys and leaves 0, while 29 is
    /// refused and stays 29.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(29, false)]
    public void A_purchase_is_one_save_of_the_lower_total_and_the_ownership(int stars, bool bought)
    {
        var prefs = new SnapshotPreferences();
        var world = new GameFlowWorld();
        // Set before Boot, so that the game works on this store from its start.
        world.Runtime.Prefs = prefs;
        GameController game = world.Boot();
        game.totalStars = stars;
        // Saves made up to here are not the purchase's and are skipped below.
        int savesBefore = prefs.Saved.Count;

        Assert.Equal(bought, game.BuyCharacter("DeadPool", 30));

        if (!bought)
        {
            Assert.Equal(savesBefore, prefs.Saved.Count);
            Assert.Equal(29, game.totalStars);
            return;
        }
        // However the save is cut short, the store holds both changes or neither: they go in one save.
        Dictionary<string, int> saved = Assert.Single(prefs.Saved.Skip(savesBefore));
        Assert.Equal(0, saved[PreferenceKeys.Total]);
        Assert.Equal(1, saved["DeadPool"]);
        // With 30 stars at a price of 30, a stored total of 0 marks the purchase, so each snapshot
        // must hold both marks or neither. The default of -1 keeps a snapshot without a total from
        // passing for one with 0.
        Assert.All(prefs.Saved, s => Assert.Equal(s.ContainsKey("DeadPool"), s.GetValueOrDefault(PreferenceKeys.Total, -1) == 0));
        // Owned once is owned: a second purchase takes nothing.
        Assert.False(game.BuyCharacter("DeadPool", 30));
    }

    [Fact]
    public void A_locked_skin_is_never_selected_whichever_button_asks()
    {
        // Having stars is not owning: the store starts with 100 of them and no skin.
        var player = new MenuPlayer(WithStars(100));
        GameController game = GameController.instance!;
        MainMenu menu = player.Runtime.FindObjectOfType<MainMenu>()!;
        // The first of three ways to ask: the menu, the skin's own tile and the end-of-level
        // choice. Each must leave "Tovik" in place.
        menu.CharSelected("IronMan");
        Assert.Equal("Tovik", game.characterName);
        // A refused choice must not move the menu on to the worlds.
        Assert.False(menu.Worlds!.ActiveSelf);

        // The search for tiles does not ask for inactive objects, so their panel is opened first.
        menu.ShowCharacters();
        player.Run.Run(1);
        CharacterSelector iron = player.Runtime.FindObjectsOfType<CharacterSelector>().Single(t => t.Name == "IronMan");
        iron.selectCharacter();
        Assert.Equal("Tovik", game.characterName);

        ShopBehaviour shop = player.Runtime.FindObjectOfType<ShopBehaviour>()!;
        shop.CharSelectedEndLevel("IronMan");
        Assert.Equal("Tovik", game.characterName);

        // Owned, it can be chosen.
        player.Run.Prefs.SetInt("DeadPool", 1);
        // Ownership is looked up when the choice is made: the key written straight to the store
        // counts without a purchase or a restart.
        menu.CharSelected("DeadPool");
        Assert.Equal("DeadPool", game.characterName);
    }

    [Fact]
    public void The_focus_reaches_every_button_of_every_panel_and_back_leaves_it()
    {
        var player = new MenuPlayer(WithStars(3));
        MainMenu menu = player.Runtime.FindObjectOfType<MainMenu>()!;
        AssertEveryButtonReachable(player, "main");
        // Pairs the button with the panel it opens, as the names can differ: Play opens Worlds.
        foreach ((string open, string panel) in new[] { ("About", "About"), ("Characters", "Characters"), ("Play", "Worlds") })
        {
            player.FocusOn(open);
            player.Submit();
            Assert.Equal(panel, player.Navigator.Scope!.Name);
            AssertEveryButtonReachable(player, panel);
            player.Back();
            Assert.True(menu.Main!.ActiveSelf, "back from " + panel);
        }
        player.FocusOn("Play");
        player.Submit();
        foreach (string world in new[] { "World1", "World2", "World3", "World4" })
        {
            player.FocusOn(world);
            player.Submit();
            Assert.Equal(world + "Levels", player.Navigator.Scope!.Name);
            AssertEveryButtonReachable(player, world);
            player.Back();
            Assert.Equal("Worlds", player.Navigator.Scope!.Name);
            // Leaving a world's levels must also clear the chosen world, which is -1 when there is
            // none.
            Assert.Equal(-1, GameController.instance!.currentWorld);
        }
        Assert.Empty(player.Run.Log.Errors);
    }

    [Fact]
    public void Each_worlds_grid_has_one_button_per_level_scene_that_ships()
    {
        var player = new MenuPlayer();
        // The grids sit in panels that are closed at this point, so inactive ones are included.
        LevelGrid[] grids = player.Runtime.FindObjectsOfType<LevelGrid>(includeInactive: true);
        Assert.Equal(4, grids.Length);
        foreach (LevelGrid grid in grids)
        {
            int world = grid.world!.WorldId;
            // The "L" ends the number: "W1L" matches W1L2 but would not match W10L2.
            int scenes = ShippedContent.SceneNames().Count(n => n.StartsWith($"W{world}L", StringComparison.Ordinal));
            string[] buttons = grid.GetComponentsInChildren<Level>(includeInactive: true).Select(l => l.Name).ToArray();
            // Compares names in order, so with three scenes the buttons must be 1, 2, 3; a gap, a
            // repeat or a swap fails.
            Assert.Equal(Enumerable.Range(1, scenes).Select(i => i.ToString()), buttons);
            Assert.Equal(scenes, grid.world.NumberOfLevels);
        }
    }

    /// <summary>From the first focused button, the four arrows lead to every clickable button of the panel.</summary>
    private static void AssertEveryButtonReachable(MenuPlayer player, string panel)
    {
        FocusNavigator nav = player.Navigator;
        var all = nav.Buttons.ToHashSet();
        // With a single button the search below would succeed without moving.
        Assert.True(all.Count > 1, panel + " has one button or none");
        var seen = new HashSet<UIButton> { nav.Focused! };
        // A breadth-first search: each button found is queued once and later tried in all four
        // directions.
        var todo = new Queue<UIButton>(seen);
        while (todo.Count > 0)
        {
            UIButton from = todo.Dequeue();
            foreach ((int x, int y) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                // Move shifts the focus, so every direction starts again from the same button.
                Assert.True(nav.Focus(from));
                // Add is false for a button already seen, which is what ends the loop.
                if (nav.Move(x, y) && seen.Add(nav.Focused!)) todo.Enqueue(nav.Focused!);
            }
        }
        // Compares sorted names so that a failure reads well; the parent's name tells apart
        // buttons of the same name.
        Assert.Equal(all.Select(b => b.Transform.Parent!.Name + "/" + b.Name).Order(), seen.Select(b => b.Transform.Parent!.Name + "/" + b.Name).Order());
        // The search leaves the focus anywhere, so it is put back for the caller.
        nav.Focus(nav.Scope!.FirstSelected ?? all.First());
    }

    [Fact]
    public void About_reads_its_notes_in_the_game_and_sound_and_exit_work()
    {
        var player = new MenuPlayer();
        MainMenu menu = player.Runtime.FindObjectOfType<MainMenu>()!;
        InfoNote note = menu.m_Note!.GetComponent<InfoNote>()!;
        player.FocusOn("About");
        player.Submit();
        foreach ((string button, string text) in new[] { ("Website", menu.m_WebsiteText), ("Privacy", menu.m_PrivacyText) })
        {
            player.FocusOn(button);
            player.Submit();
            Assert.True(note.GameObject.ActiveSelf);
            Assert.Equal(text, note.text!.Text);
            // The note takes the panel's place instead of lying over it.
            Assert.False(menu.About!.ActiveSelf);
            player.Back(); // back on the About panel, on the button that opened the note
            Assert.False(note.GameObject.ActiveSelf);
            Assert.True(menu.About.ActiveSelf);
            Assert.Equal(button, player.Focused);
        }
        Assert.Contains("collects nothing", menu.m_PrivacyText);
        player.Back();

        Assert.Equal("sprites/ui/sound_on.png", menu.soundImage!.Sprite);
        player.FocusOn("Sound");
        player.Submit();
        Assert.False(GameController.instance!.Sound);
        // The default is 1, so 0 proves that the setting was really written.
        Assert.Equal(0, player.Run.Prefs.GetInt(PreferenceKeys.Sound, 1));
        Assert.Equal("sprites/ui/sound_off.png", menu.soundImage.Sprite);

        player.FocusOn("Exit");
        player.Submit();
        Assert.True(player.Runtime.Application.QuitRequested);
    }

    [Fact]
    public void A_load_notice_over_the_menu_takes_the_keys_and_back_closes_it_onto_the_button_left()
    {
        var player = new MenuPlayer();
        // Not the button focused at the start (Play), so a focus given back differs from one
        // merely reset.
        player.FocusOn("Characters");
        GameController.Of(player.Runtime)!.ReturnToMenuWithError("content/scenes/W9L9.json: objects[0]: broken");
        player.Run.Run(2);
        // Kept so that its destruction can be checked after the search no longer finds it.
        LoadErrorNotice notice = player.Runtime.FindObjectOfType<LoadErrorNotice>()!;
        Assert.Equal("OK", player.Focused);

        player.Back();
        Assert.Null(player.Runtime.FindObjectOfType<LoadErrorNotice>());
        Assert.Equal("Characters", player.Focused);
        Assert.True(notice.IsDestroyed);
    }
}
