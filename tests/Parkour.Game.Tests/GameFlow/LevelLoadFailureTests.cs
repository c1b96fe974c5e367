/*
 * Checks that a level which fails to load leaves the player on the main menu with a notice giving
 * the reason. The constructor copies the shipped scenes and templates into a temporary folder and
 * adds a damaged level, and Dispose removes the folder again. Tests reach the failure through boot
 * or through the fader, then use AssertOnMenuSaying to check scene, notice and button together.
 * The last two tests use the shipped content and cover a stray second controller and a forbidden
 * first scene.
 */
using Parkour.Engine.UI;
using Parkour.Game.GameFlow;
using Parkour.Game.Tests.Levels;

namespace Parkour.Game.Tests.GameFlow;

/// <summary>A level that cannot be played never leaves the player on a blank screen: the menu says why.</summary>
public sealed class LevelLoadFailureTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives each one a private copy
    /// whose files it may break.
    /// </summary>
    private readonly string m_Content = Path.Combine(Path.GetTempPath(), "parkour-broken-" + Guid.NewGuid().ToString("N"), "content");

    /// <summary>The shipped scenes and templates, with W1L7 added as a level whose file is cut short.</summary>
    public LevelLoadFailureTests()
    {
        foreach (string folder in new[] { "scenes", "templates" })
        {
            string from = Path.Combine(ShippedContent.Root, folder);
            foreach (string file in Directory.GetFiles(from, "*.json", SearchOption.AllDirectories))
            {
                string to = Path.Combine(m_Content, folder, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }
        File.WriteAllText(Path.Combine(m_Content, "scenes", "W1L7.json"), "{ \"objects\": [ { \"name\": \"Half\" ");
    }

    public void Dispose()
    {
        // Deletes the parent, the randomly named folder, so nothing is left behind. An IOException
        // is swallowed so that a file still in use does not fail a finished test.
        try { Directory.Delete(Path.GetDirectoryName(m_Content)!, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Requiring a single notice rules out the same failure being shown twice, and a clickable OK
    /// shows that the player can dismiss it.
    /// </summary>
    private static void AssertOnMenuSaying(GameFlowRun run, string reason)
    {
        Assert.Equal(SceneNames.MainMenu, run.Runtime.Scenes.ActiveSceneName);
        LoadErrorNotice notice = Assert.Single(run.Runtime.FindObjectsOfType<LoadErrorNotice>());
        Assert.Contains(reason, notice.Message);
        Assert.NotNull(UIButton.FindClickable(run.Runtime, "OK"));
    }

    [Fact]
    public void A_broken_level_as_the_first_scene_shows_its_error_on_the_menu_logged_once()
    {
        var run = new GameFlowRun(null, m_Content);
        run.Boot("W1L7");
        run.Run(3);

        AssertOnMenuSaying(run, "content/scenes/W1L7.json: line 1");
        Assert.Single(run.Log.Errors);

        // Closing the notice must give the menu back, so Play has to be clickable again.
        run.Click("OK");
        Assert.Empty(run.Runtime.FindObjectsOfType<LoadErrorNotice>());
        Assert.NotNull(UIButton.FindClickable(run.Runtime, "Play"));
    }

    [Fact]
    public void A_broken_level_chosen_from_the_menu_keeps_the_menu_and_says_why()
    {
        var run = new GameFlowRun(null, m_Content);
        run.Boot();
        // Frames run until the fader has finished, so the test does not depend on how long the
        // fade takes.
        run.Runtime.Fader.LoadScene("W1L7"); // as its level button does
        run.Run(1);
        while (run.Runtime.Fader.IsLoading) run.Run(1);

        AssertOnMenuSaying(run, "content/scenes/W1L7.json: line 1");
        Assert.Single(run.Log.Errors);
    }

    [Fact]
    public void A_broken_runner_template_says_what_is_wrong_and_no_level_starts_without_it()
    {
        // The component has no setting of this name, so the template is rejected and the message
        // must lead to the exact entry. The level file itself is intact, which puts the failure in
        // the runner alone.
        File.WriteAllText(Path.Combine(m_Content, "templates", "Characters", "Tovik.json"),
            """{ "tag": "Player", "components": [ { "type": "GroundedCharacterController", "m_Gravty": 50 } ] }""");
        var run = new GameFlowRun(null, m_Content);
        run.Boot("W1L1");
        run.Run(3);

        AssertOnMenuSaying(run, "content/templates/Characters/Tovik.json: components[0] (GroundedCharacterController).m_Gravty");
        // The real cause must be reported, not a misleading claim that the template is missing.
        Assert.DoesNotContain(run.Log.Errors, e => e.Contains("not found", StringComparison.Ordinal));
        Assert.Contains(run.Log.Errors, e => e.Contains("cannot start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_game_controller_in_a_level_is_refused_and_the_level_loads_once()
    {
        var run = ShippedContent.NewRun();
        int loads = 0;
        run.Runtime.Scenes.SceneLoaded += _ => loads++;
        // The scene itself creates another controller while loading. Were it accepted, it could
        // replace the first one or boot the level again, which the load count and the instance
        // check would reveal.
        run.Runtime.Scenes.Register("W1L9", rt => rt.CreateObject("Stray").AddComponent<GameController>());
        run.Boot("W1L9");
        GameController first = GameController.instance!;
        run.Run(30);

        Assert.Equal("W1L9", run.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(2, loads); // boot, then the level, once
        Assert.Same(first, Assert.Single(run.Runtime.FindObjectsOfType<GameController>()));
        Assert.Contains("A second GameController (on 'Stray' in 'W1L9') was refused", Assert.Single(run.Log.Errors));
    }

    /// <summary>
    /// Asking for the boot scene as the first scene is logged as one error and falls back to the
    /// menu.
    /// </summary>
    [Fact]
    public void The_boot_scene_is_never_the_first_scene()
    {
        var run = ShippedContent.NewRun();
        run.Boot(SceneNames.Boot);
        run.Run(3);
        Assert.Equal(SceneNames.MainMenu, run.Runtime.Scenes.ActiveSceneName);
        Assert.Contains("cannot be its first scene", Assert.Single(run.Log.Errors));
    }
}
