/*
 * Checks the path from main menu to world list to level grid to a started level, and the way back.
 * Menu registers a scene builder that creates the panels, one world button and the named level
 * buttons, then boots so that the scene is built and its fields are filled. Tests click buttons by
 * name or call the menu's methods, running a frame in between so that newly shown components can
 * start. The controller carries the chosen world, level, score and lives from the menu into the
 * level.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Screens;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Tests.GameFlow;

public class LevelSelectionTests
{
    /// <summary>A main menu with one world of the given number and level count, and buttons for the named levels.</summary>
    private sealed class Menu
    {
        public readonly GameFlowWorld World = new();
        public readonly GameController Game;
        public MainMenu Main = null!;
        public GameObject WorldList = null!, Grid = null!, MainPanel = null!;
        public World WorldButton = null!;
        public readonly Dictionary<string, Level> Levels = new();

        /// <summary>
        /// The builder must be registered before Boot, which loads the menu and runs it. The fields
        /// declared as null are therefore set by the time the constructor returns.
        /// </summary>
        public Menu(int worldId, int numberOfLevels, params string[] levelNames)
        {
            Runtime rt = World.Runtime;
            rt.Scenes.Register("MainMenu", r =>
            {
                GameObject canvas = r.CreateObject("Canvas");
                canvas.AddComponent<UICanvas>();
                // Each panel is a screen that takes the place of the one below it.
                MainPanel = Panel(r, "MainPanel", canvas.Transform);
                WorldList = Panel(r, "Worlds", canvas.Transform);
                // Lists and grids start hidden, so components on them start only after their panel
                // has been shown.
                WorldList.SetActive(false);
                Grid = Panel(r, "World" + worldId + "Levels", canvas.Transform);
                Grid.AddComponent<ReturnToWorlds>();
                Grid.SetActive(false);

                GameObject worldButton = r.CreateObject("World" + worldId, WorldList.Transform);
                worldButton.AddComponent<UIButton>();
                WorldButton = worldButton.AddComponent<World>();
                WorldButton.WorldId = worldId;
                WorldButton.NumberOfLevels = numberOfLevels;
                WorldButton.LevelsCanvas = Grid;

                foreach (string name in levelNames)
                {
                    GameObject b = r.CreateObject(name, Grid.Transform);
                    b.AddComponent<UIButton>();
                    Level level = b.AddComponent<Level>();
                    level.world = WorldButton;
                    // A marker no test uses as a real level: a button named "3" must replace it
                    // with 3, while "Bonus" must keep it.
                    level.id = 99;
                    level.UiText = r.CreateObject("Number", b.Transform).AddComponent<UIText>();
                    level.scoreText = r.CreateObject("Score", b.Transform).AddComponent<UIText>();
                    Levels[name] = level;
                }

                Main = canvas.AddComponent<MainMenu>();
                Main.Main = MainPanel;
                Main.Worlds = WorldList;
            });
            Game = World.Boot();
        }

        /// <summary>
        /// HidesBelow makes opening one panel deactivate the panel beneath, which the tests read
        /// through ActiveSelf.
        /// </summary>
        private static GameObject Panel(Runtime r, string name, Transform parent)
        {
            GameObject panel = r.CreateObject(name, parent);
            panel.AddComponent<Screen>().HidesBelow = true;
            return panel;
        }

        /// <summary>
        /// Looks only for a button that can be clicked now, so a click also proves that its panel
        /// is showing.
        /// </summary>
        public void Click(string name)
        {
            UIButton? button = UIButton.FindClickable(World.Runtime, name);
            Assert.NotNull(button);
            button.Click();
        }
    }

    [Fact]
    public void Level_buttons_show_number_and_stored_best_out_of_twenty()
    {
        var menu = new Menu(1, 3, "1", "3");
        menu.World.Prefs.SetInt("W1L3", 12);
        // The score was stored after the menu had been built, so the labels are refreshed here.
        // Level 1 has nothing stored and shows 0, and both levels are counted although their grid
        // is hidden.
        menu.Main.SetAllLevels();

        Assert.Equal("3", menu.Levels["3"].UiText!.Text);
        Assert.Equal("12/20", menu.Levels["3"].scoreText!.Text);
        Assert.Equal(12, menu.Levels["3"].Score);
        Assert.Equal("0/20", menu.Levels["1"].scoreText!.Text);
        Assert.Contains("Levels found: 2", menu.World.Log.Infos);
    }

    [Fact]
    public void A_button_whose_name_is_not_a_number_keeps_its_configured_level()
    {
        var menu = new Menu(1, 3, "Bonus");
        Assert.Equal(99, menu.Levels["Bonus"].id);
        Assert.Equal("99", menu.Levels["Bonus"].UiText!.Text);
    }

    [Fact]
    public void Play_world_and_level_clicks_start_the_level_with_a_fresh_attempt()
    {
        var menu = new Menu(2, 10, "4");
        Runtime rt = menu.World.Runtime;
        rt.Scenes.Register("W2L4", _ => { });
        // Score, lives and clock are set as a lost, paused attempt would leave them, so starting
        // the level has to reset them to 0, 3 and 1.
        menu.Game.CurrentScore = 9;
        menu.Game.lifes = 0;
        rt.Clock.TimeScale = 0f;

        menu.Main.ShowWorlds();
        Assert.True(menu.WorldList.ActiveSelf);
        Assert.False(menu.MainPanel.ActiveSelf);
        menu.World.Run(1);

        // Clicking the world button must do two things: record world 2 in the controller and swap
        // the list for its grid.
        menu.Click("World2");
        Assert.Equal(2, menu.Game.currentWorld);
        Assert.True(menu.Grid.ActiveSelf);
        Assert.False(menu.WorldList.ActiveSelf);

        menu.World.Run(1); // the grid's buttons start and wire their clicks a second time
        menu.Click("4");
        menu.World.Run(3);

        Assert.Equal("W2L4", rt.Scenes.ActiveSceneName);
        // The level count of 10 comes from the world button, since W2L4 is the only level scene
        // registered here.
        Assert.Equal((2, 10, 4, 0, 3), (menu.Game.currentWorld, menu.Game.currentWorldNumberOfLevels,
            menu.Game.currentLevelId, menu.Game.CurrentScore, menu.Game.lifes));
        Assert.Equal(1f, rt.Clock.TimeScale);
        // Exactly one log line shows that a button wired twice still acts once per click.
        Assert.Single(menu.World.Log.Infos, l => l == "Button Clicked!W2L4");
    }

    [Fact]
    public void Closing_the_level_grid_leaves_no_world_open_and_shows_the_world_list()
    {
        var menu = new Menu(1, 3, "1");
        menu.Main.ShowWorlds();
        menu.World.Run(1);
        menu.Click("World1");
        menu.Main.ReturnToWorlds();

        // A world number of -1 means that no world is open.
        Assert.Equal(-1, menu.Game.currentWorld);
        Assert.False(menu.Grid.ActiveSelf);
        Assert.True(menu.WorldList.ActiveSelf);
        Assert.False(menu.MainPanel.ActiveSelf);

        // With no grid open only the panels switch.
        menu.Game.currentWorld = 5;
        menu.Main.ReturnToWorlds();
        Assert.Equal(5, menu.Game.currentWorld);
    }
}
