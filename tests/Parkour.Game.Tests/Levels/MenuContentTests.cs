/*
 * Boots the shipped content and checks the menu's way in and out, the saved scores on its level
 * buttons, and that the templates load. The first test clicks from Play to World1 and returns with
 * two Back clicks; the second asks the resources for each template path.
 */
using Parkour.Engine.Preferences;
using Parkour.Engine.UI;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Tests.Levels;

public class MenuContentTests
{
    [Fact]
    public void Boot_goes_to_the_menu_whose_level_buttons_show_the_saved_best()
    {
        var prefs = new MemoryPreferences();
        // Saved under the level's scene name before the boot. Level 2 must then show 7/20, and
        // level 1, with nothing saved, 0/20.
        prefs.SetInt("W1L2", 7);
        GameFlowRun run = ShippedContent.NewRun(prefs);
        run.Boot();

        Assert.Equal("MainMenu", run.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(GameController.instance);
        Assert.Empty(run.Log.Errors);

        run.Click("Play");
        run.Click("World1");
        Level two = run.Runtime.FindObjectsOfType<Level>().Single(l => l.Name == "2");
        Assert.Equal("7/20", two.scoreText!.Text);
        Assert.Equal("2", two.UiText!.Text);
        Assert.Equal("0/20", run.Runtime.FindObjectsOfType<Level>().Single(l => l.Name == "1").scoreText!.Text);

        run.Click("Back");
        // -1 means that no world is open.
        Assert.Equal(-1, GameController.instance!.currentWorld);
        Assert.NotNull(UIButton.FindClickable(run.Runtime, "World1"));
        run.Click("Back");
        Assert.NotNull(UIButton.FindClickable(run.Runtime, "Play"));
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void Every_shipped_template_of_the_game_flow_loads()
    {
        GameFlowRun run = ShippedContent.NewRun();
        foreach (string path in ShippedContent.TemplatePaths())
            Assert.True(run.Runtime.Resources.LoadTemplate(path) != null, path + " does not load: " + string.Join("; ", run.Log.Errors));
        // Also catches a template that loads but logs an error on the way.
        Assert.Empty(run.Log.Errors);
    }
}
