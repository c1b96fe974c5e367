/*
 * Drives the restart control through a running game and judges it by how often scene W1L1 loads
 * afterwards. Each test builds a MenuPlayer, attaches the counter from CountLoads, then lets
 * PressRestart tap the control and run the game past the reload. The counter has to be attached
 * before the press, since it sees only loads that happen after it subscribes.
 */
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.Menus;
using Parkour.Game.Settings;
using Parkour.Game.Tests.Levels;

namespace Parkour.Game.Tests.Settings;

/// <summary>The restart control in a shipped level: at once, from play or from the pause panel, as Restart does.</summary>
public sealed class LevelRestartTests
{
    /// <summary>
    /// Listening is true from the start, so registering this object is enough to put the game in
    /// the middle of choosing a key; Pressed stays null, so that choice never finishes.
    /// </summary>
    private sealed class ChoosingAKey : IBindingCapture
    {
        public bool Listening { get; set; } = true;
        public BindingInput? Pressed => null;
    }

    private static Func<int> CountLoads(MenuPlayer p)
    {
        int loads = 0;
        p.Runtime.Scenes.SceneLoaded += scene => loads += scene == "W1L1" ? 1 : 0;
        return () => loads;
    }

    private static void PressRestart(MenuPlayer p)
    {
        p.Keys.HoldEngine(LevelRestart.Button);
        p.Run.Run(1);
        p.Keys.HoldEngine(LevelRestart.Button, false);
        p.Run.RunSeconds(1.5f); // the fade out, the load and the fade in
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_starts_a_fresh_attempt_at_once_while_playing_or_paused(bool paused)
    {
        var player = new MenuPlayer(firstScene: "W1L1");
        GameController game = GameController.instance!;
        player.Run.RunSeconds(1f);
        // Spoils score and lives first, so the values checked after the reload can only come from
        // a fresh attempt.
        game.CurrentScore = 4;
        game.lifes = 1;
        if (paused) player.Runtime.FindObjectOfType<PauseMenu>()!.ShowPauseMenu();
        Func<int> loads = CountLoads(player);

        PressRestart(player);

        Assert.Equal(1, loads());
        Assert.Equal((0, GameController.LivesPerAttempt), (game.CurrentScore, game.lifes));
        Assert.Equal(1f, player.Runtime.Clock.TimeScale);
        Assert.False(player.Runtime.FindObjectOfType<PauseMenu>()!.menuBeingShown);
    }

    [Fact]
    public void Restart_waits_while_a_new_key_is_being_chosen_and_does_nothing_in_the_menu()
    {
        var player = new MenuPlayer(firstScene: "W1L1");
        player.Runtime.Singletons.Set<IBindingCapture>(new ChoosingAKey());
        Func<int> loads = CountLoads(player);
        PressRestart(player);
        Assert.Equal(0, loads());

        var menu = new MenuPlayer();
        PressRestart(menu);
        Assert.Equal(SceneNames.MainMenu, menu.Runtime.Scenes.ActiveSceneName);
    }
}
