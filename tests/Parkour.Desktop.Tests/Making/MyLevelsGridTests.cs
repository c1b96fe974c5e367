/*
 * Fills a temporary levels folder, starts the game at its main menu and checks the tiles
 * CustomLevelGrid builds from it. Menu starts the game headless and hands back its Runtime, which
 * the tests go on using after the run has ended. The first test plays one level to its finish
 * before that, so the menu, a separate run on the same data folder, has a saved best to show. The
 * second leaves the folder without levels and checks the note shown instead.
 */
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.Core;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Screens;
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.Menus;

namespace Parkour.Desktop.Tests.Making;

/// <summary>The "My levels" world of the main menu: every level of the levels folder, playable ones with their bests, broken ones with their error.</summary>
public class MyLevelsGridTests
{
    /// <summary>
    /// With no scene named, the game opens on its menu. The callback is the only way to the Runtime
    /// here, so it is kept in a local and returned once the exit code is known to be good.
    /// </summary>
    private static Runtime Menu(string data)
    {
        Runtime? runtime = null;
        var stderr = new StringWriter();
        int exit = GameHost.Run(["--headless", "--frames", "3", "--data-dir", data, "--content", ShippedLevels.Root], r => runtime = r, TextWriter.Null, stderr);
        Assert.True(exit == ExitCodes.Ok, stderr.ToString());
        return runtime!;
    }

    [Fact]
    public void The_grid_lists_loose_levels_then_packs_with_bests_kept_apart_and_broken_levels_with_their_error()
    {
        string data = Directory.CreateTempSubdirectory("parkour-mylevels-").FullName;
        string levels = Path.Combine(data, "levels");
        Directory.CreateDirectory(Path.Combine(levels, "Hills"));
        string w1l1 = File.ReadAllText(Path.Combine(ShippedLevels.Root, "scenes", "W1L1.json"));
        File.WriteAllText(Path.Combine(levels, "MyFirst.json"), w1l1);
        File.WriteAllText(Path.Combine(levels, "Broken.json"), "{\n  \"objects\": [\n    { \"name\": \"Ground\" \"boxes\": [] }\n  ]\n}\n");
        File.WriteAllText(Path.Combine(levels, "Hills", "Climb.json"), w1l1);
        // Finishing MyFirst keeps its best under its own key; W1L1's tile must not show it, nor MyFirst's show W1L1's.
        int exit = GameHost.Run(["--headless", "--scene", "MyFirst", "--input-script", ShippedLevels.SolutionOf("W1L1"), "--frames", "7200",
            "--until-end", "--data-dir", data, "--content", ShippedLevels.Root], null, TextWriter.Null, TextWriter.Null);
        Assert.Equal(ExitCodes.Ok, exit);

        // Opened only after the played run is over, since the two share nothing but what was saved
        // in the data folder.
        Runtime runtime = Menu(data);
        // Inactive objects are included because the menu has not switched to this screen, and
        // Build is called by hand for the same reason.
        CustomLevelGrid grid = runtime.FindObjectOfType<CustomLevelGrid>(includeInactive: true)!;
        grid.Build();
        CustomLevelTile[] tiles = grid.GetComponentsInChildren<CustomLevelTile>(includeInactive: true);
        // Loose levels come first, by name, then the pack's. One list by name would put Climb
        // between Broken and MyFirst.
        Assert.Equal(["Broken", "MyFirst", "Climb"], tiles.Select(t => t.LevelName));
        Assert.Contains(grid.GetComponentsInChildren<UIText>(includeInactive: true), t => t.Text == "Pack: Hills");

        CustomLevelTile broken = tiles[0], mine = tiles[1], climb = tiles[2];
        Assert.False(broken.GetComponent<UIButton>()!.Interactable);
        Assert.False(broken.more!.ActiveSelf);
        // The tile may break the message over several lines, so line breaks are turned back into
        // spaces before comparing.
        Assert.StartsWith("levels/Broken.json: line 3, column", broken.problemText!.Text.Replace("\n", " "));
        Assert.Equal("19/20", mine.scoreText!.Text);
        Assert.NotEqual("", mine.bestTimeText!.Text);
        // Climb has the same content as MyFirst but has not been played, so a best belongs to the
        // level and not to what its file holds.
        Assert.Equal(("0/20", ""), (climb.scoreText!.Text, climb.bestTimeText!.Text));
        // GetInt gives the 0 passed here when the key is absent, so finishing the copy stored no
        // score under the shipped level's name.
        Assert.Equal(0, runtime.Prefs.GetInt("W1L1", 0));
        // Keys and pad start on the first level that plays.
        Assert.Same(mine.GetComponent<UIButton>(), grid.GetComponent<Screen>()!.FirstSelected);

        // Clicked is called directly, past the disabled button, and must not start the broken
        // level. The click after it must still open MyFirst.
        broken.Clicked();
        mine.Clicked();
        // Gives the scene up to 120 frames, two seconds of game time, to open; the next assertion
        // fails if it has not.
        for (int i = 0; i < 120 && runtime.Scenes.ActiveSceneName != "MyFirst"; i++) runtime.Frame(1f / 60f);
        Assert.Equal("MyFirst", runtime.Scenes.ActiveSceneName);
        Assert.Equal("MyFirst", GameController.Of(runtime)!.CustomLevel);
    }

    [Fact]
    public void Without_levels_the_grid_says_where_they_go()
    {
        // No levels folder is made here, so the grid has to cope without one and still name the
        // path where it belongs.
        string data = Directory.CreateTempSubdirectory("parkour-mylevels-").FullName;
        Runtime runtime = Menu(data);
        CustomLevelGrid grid = runtime.FindObjectOfType<CustomLevelGrid>(includeInactive: true)!;
        grid.Build();
        Assert.Empty(grid.GetComponentsInChildren<CustomLevelTile>(includeInactive: true));
        Assert.Contains(Path.Combine(data, "levels"), grid.note!.Text);
    }
}
