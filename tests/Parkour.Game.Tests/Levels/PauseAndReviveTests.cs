/*
 * Plays the pause panel, the game over screen and the revive through a MenuPlayer, which presses
 * keys and moves the focus as a player would. Tests start in a level and step the run by frames or
 * seconds, then read the panels, the clock, the reported events and GameController.instance, whose
 * lives and score they also set directly. The revive tests share AtGameOver, which waits for an
 * advertisement to load before it kills the runner. Waiting times matter throughout, since loads,
 * countdowns and retries advance with the run.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Platform;
using Parkour.Engine.Preferences;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Screens;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.Menus;
using Parkour.Game.GameFlow.TimeTrial;
using Parkour.Game.Input;
using Parkour.Game.Monetisation;

namespace Parkour.Game.Tests.Levels;

public class PauseAndReviveTests
{
    private static MenuPlayer InLevel(string scene = "W1L1", MemoryPreferences? prefs = null) => new(prefs, scene);

    /// <summary>
    /// Inactive objects are included so that the menu is found whether or not it is showing. Look
    /// it up again after a scene change, as the old one belonged to the scene that was left.
    /// </summary>
    private static PauseMenu Pause(MenuPlayer p) => p.Runtime.FindObjectOfType<PauseMenu>(includeInactive: true)!;

    [Fact]
    public void Escape_opens_the_pause_panel_that_stops_time_and_escape_again_resumes()
    {
        MenuPlayer player = InLevel();
        PauseMenu pause = Pause(player);
        Assert.False(pause.pauseMenu!.ActiveSelf);

        // Held down, the Escape that opened the panel neither closes nor reopens it.
        // Escape holds both of the controls the table gives it.
        player.Keys.HoldEngine("Pause");
        player.Keys.HoldEngine("Cancel");
        // Twenty frames with the keys down: a menu that reacted to the held state instead of the
        // press would toggle again and again.
        player.Run.Run(20);
        Assert.True(pause.menuBeingShown);
        Assert.True(pause.pauseMenu.ActiveSelf);
        Assert.Equal(0f, player.Runtime.Clock.TimeScale);
        player.Keys.HoldEngine("Pause", false);
        player.Keys.HoldEngine("Cancel", false);
        // Letting go must not count as a second press.
        player.Run.Run(2);
        Assert.True(pause.menuBeingShown);
        Assert.Equal("Resume", player.Focused);

        player.Back();
        Assert.False(pause.menuBeingShown);
        Assert.False(pause.pauseMenu.ActiveSelf);
        Assert.Equal(1f, player.Runtime.Clock.TimeScale);
        // Exactly one pause and one resume, in that order, shows that the long hold did not toggle
        // in between.
        Assert.Equal([RunEventKind.Pause, RunEventKind.Resume],
            player.Runtime.Reports.Events.Where(e => e.Kind is RunEventKind.Pause or RunEventKind.Resume).Select(e => e.Kind));
    }

    [Fact]
    public void Restart_asks_first_cancel_keeps_the_pause_and_yes_starts_a_fresh_attempt()
    {
        MenuPlayer player = InLevel();
        PauseMenu pause = Pause(player);
        GameController game = GameController.instance!;
        // Values unlike those of a fresh attempt, so the reset checked at the end can be seen.
        game.CurrentScore = 4;
        game.lifes = 1;
        player.Back();
        player.FocusOn("Restart");
        player.Submit();
        Assert.True(pause.confirm!.ActiveSelf);
        Assert.True(pause.pauseMenu!.ActiveSelf);
        // The question opens with the focus on No, so a repeated Submit would not restart by
        // accident.
        Assert.Equal("No", player.Focused);

        player.Back(); // cancels the question only
        Assert.False(pause.confirm.ActiveSelf);
        Assert.True(pause.menuBeingShown);
        Assert.Equal(0f, player.Runtime.Clock.TimeScale);
        // Passes when the scope is named Panel or Pause: Panel is mapped to Pause, and other names
        // go through unchanged and fail the comparison.
        Assert.Equal("Pause", player.Navigator.Scope!.Name == "Panel" ? "Pause" : player.Navigator.Scope.Name);

        player.FocusOn("Restart");
        player.Submit();
        player.FocusOn("Yes");
        player.Submit();
        Assert.Equal("W1L1", player.Runtime.Scenes.ActiveSceneName);
        // Read from the controller fetched before the restart: the same object goes from score 4
        // and one life to 0 and 3.
        Assert.Equal((0, 3), (game.CurrentScore, game.lifes));
        Assert.Equal(1f, player.Runtime.Clock.TimeScale);
        Assert.False(Pause(player).menuBeingShown);
    }

    [Fact]
    public void Sound_set_in_the_pause_shows_in_the_menu_and_menu_leaves_with_time_running()
    {
        MenuPlayer player = InLevel();
        player.Back();
        player.FocusOn("Sound");
        player.Submit();
        Assert.False(GameController.instance!.Sound);
        Assert.Equal("sprites/ui/sound_off.png", Pause(player).soundSprite!.Sprite);

        player.FocusOn("Menu");
        player.Submit();
        Assert.Equal("MainMenu", player.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1f, player.Runtime.Clock.TimeScale);
        // This picture belongs to another scene than the pause's, so the setting has to outlast
        // the change of scene.
        Assert.Equal("sprites/ui/sound_off.png", player.Runtime.FindObjectOfType<MainMenu>()!.soundImage!.Sprite);
    }

    [Theory]
    [InlineData(3, "sprites/ui/hearts_3.png")]
    [InlineData(1, "sprites/ui/hearts_1.png")]
    [InlineData(0, "sprites/ui/hearts_0.png")]
    [InlineData(7, "sprites/ui/hearts_3.png")]   // more lives than pictures: the last picture
    [InlineData(-2, "sprites/ui/hearts_0.png")]
    public void The_hearts_always_show_the_current_lives(int lives, string picture)
    {
        MenuPlayer player = InLevel();
        // Set directly, without a death, so the picture has to follow the value itself. It is held
        // between hearts_0 and hearts_3.
        GameController.instance!.lifes = lives;
        player.Run.Run(1);
        Assert.Equal(picture, Pause(player).heartSprite!.Sprite);
    }

    [Theory]
    [InlineData("EndLevelUI")]
    [InlineData("EndLevelUIRace")]
    [InlineData("GameOver")]
    public void Escape_on_the_end_and_game_over_screens_goes_to_the_menu_and_never_pauses(string screen)
    {
        MenuPlayer player = InLevel();
        // The screen is created from its template by name, without finishing the level or dying
        // first.
        player.Runtime.Instantiate(screen, Vec3.zero, Quat.identity);
        player.Run.Run(2);
        Assert.False(Pause(player).menuBeingShown);
        player.Back();
        Assert.Equal("MainMenu", player.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1f, player.Runtime.Clock.TimeScale);
        Assert.DoesNotContain(player.Runtime.Reports.Events, e => e.Kind == RunEventKind.Pause);
    }

    [Fact]
    public void A_screen_new_to_the_game_keeps_the_pause_away_and_back_closes_it_with_nothing_else_told()
    {
        MenuPlayer player = InLevel();
        Runtime rt = player.Runtime;
        GameObject root = rt.CreateObject("Tips");
        root.AddComponent<UICanvas>().SortOrder = 50;
        GameObject close = rt.CreateObject("Close", root.Transform);
        close.AddComponent<UIPanel>();
        UIButton button = close.AddComponent<UIButton>();
        Screen tips = root.AddComponent<Screen>();
        // Back works through this button: pressing it runs the click listener, Close, which
        // deactivates the root. The pause menu is told nothing of the screen.
        tips.BackButton = button;
        button.onClick.AddListener(tips.Close);
        player.Run.Run(2);

        player.Back();
        Assert.False(root.ActiveSelf);
        Assert.False(Pause(player).menuBeingShown);
        // The first Back was used up by the screen, so a second one is needed to reach the pause.
        player.Back();
        Assert.True(Pause(player).menuBeingShown);
    }

    // ---- game over and the revive ----

    private static (MenuPlayer player, CharacterInputReader runner) AtGameOver(bool noFill = false, bool runningRight = false)
    {
        MenuPlayer player = InLevel();
        // Has to be set before the wait below, or the first load would succeed.
        if (noFill) ((StandInRewardedAds)player.Runtime.Ads).NoFill = true;
        player.Run.RunSeconds(2f); // the first advertisement loads
        if (runningRight)
        {
            // Right is still held when this returns. A revived runner starts running again because
            // of it.
            player.Keys.HoldKit("Right");
            player.Keys.Axis("Horizontal", 1f);
        }
        // With one life left, a single death leads to game over.
        GameController.instance!.lifes = 1;
        // Single throws unless there is exactly one human runner.
        CharacterInputReader runner = player.Runtime.FindObjectsOfType<CharacterInputReader>().Single(r => !r.isBot);
        DeathTrigger.Kill(player.Runtime, runner.GetComponent<CharacterControllerBase>());
        player.Run.Run(2);
        Assert.NotNull(player.Runtime.FindObjectOfType<GameOverCanvas>());
        return (player, runner);
    }

    private static GameObject ReviveButton(MenuPlayer p) => p.Runtime.FindObjectOfType<GameOverCanvas>()!.rewButton!;

    [Fact]
    public void An_advertisement_watched_to_the_end_revives_and_the_runner_waits_behind_the_screen_till_then()
    {
        (MenuPlayer player, CharacterInputReader runner) = AtGameOver(runningRight: true);
        Assert.True(ReviveButton(player).ActiveSelf);
        Assert.Equal("Revive", player.Focused);

        // Behind the screen the runner is held still, whatever is pressed.
        float x = runner.Transform.Position.x;
        // Right, held on the keys as the screen opened, moves neither the runner nor the focus.
        player.Run.RunSeconds(1f);
        // Compared to two decimals, which leaves room for tiny physics movement.
        Assert.Equal(x, runner.Transform.Position.x, 2);
        Assert.Equal("Revive", player.Focused);
        // Releasing the axis must not move the focus either.
        player.Keys.Axis("Horizontal", 0f);
        player.Run.Run(1);
        Assert.Equal("Revive", player.Focused);

        player.Submit();
        Assert.NotNull(player.Runtime.Find(StandInRewardedAds.ViewName));
        player.Run.RunSeconds(5.2f); // the advertisement's countdown
        // The reward comes when the countdown ends, while the advertisement is still open; the
        // Submit below closes it.
        Assert.Equal(GameController.LivesAfterRevive, GameController.instance!.lifes);
        Assert.Single(player.Runtime.Reports.Events, e => e.Kind == RunEventKind.Revive);
        Assert.Equal("AdClose", player.Focused);
        player.Submit();
        Assert.Null(player.Runtime.Find(StandInRewardedAds.ViewName));
        // Time for the game over screen to go and for the runner to cover more than one unit.
        player.Run.RunSeconds(1.1f);
        Assert.Null(player.Runtime.FindObjectOfType<GameOverCanvas>());
        Assert.True(runner.Transform.Position.x > x + 1f, "the revived runner runs again");
        Assert.Equal("sprites/ui/hearts_2.png", Pause(player).heartSprite!.Sprite);

        // A new advertisement is asked for a while after the last one closed.
        AdControl ads = player.Runtime.FindObjectOfType<AdControl>()!;
        Assert.False(ads.isRewardedLoaded());
        // The 2 seconds on top of the retry wait leave room for the load itself.
        player.Run.RunSeconds(AdControl.RetrySeconds + 2f);
        Assert.True(ads.isRewardedLoaded());
    }

    [Fact]
    public void A_skipped_advertisement_revives_nothing_and_the_button_waits_for_the_next_one()
    {
        (MenuPlayer player, _) = AtGameOver();
        player.Submit();
        player.Run.RunSeconds(2f);
        // Pressed 2 seconds into a countdown of about 5, so the advertisement closes before its
        // reward.
        player.Submit(); // skip
        Assert.Null(player.Runtime.Find(StandInRewardedAds.ViewName));
        player.Run.RunSeconds(2f);
        // The one life set by AtGameOver was lost in the death, and nothing gave one back.
        Assert.Equal(0, GameController.instance!.lifes);
        Assert.NotNull(player.Runtime.FindObjectOfType<GameOverCanvas>());
        Assert.False(ReviveButton(player).ActiveSelf);
        Assert.DoesNotContain(player.Runtime.Reports.Events, e => e.Kind == RunEventKind.Revive);

        // With the 2 seconds already run, this makes RetrySeconds + 2 since closing, as in the
        // test above.
        player.Run.RunSeconds(AdControl.RetrySeconds);
        Assert.True(ReviveButton(player).ActiveSelf);
    }

    [Fact]
    public void The_level_clock_stops_at_game_over_and_a_revived_run_goes_on_from_there_without_the_advertisement()
    {
        (MenuPlayer player, _) = AtGameOver(runningRight: true);
        LevelTimer clock = player.Runtime.FindObjectOfType<LevelTimer>()!;
        int stopped = clock.Steps;
        // A clock that had not started would pass the equality checks below without proving
        // anything.
        Assert.True(stopped > 0);
        player.Run.RunSeconds(1f);
        Assert.Equal(stopped, clock.Steps);

        player.Submit();
        player.Run.RunSeconds(5.2f); // the advertisement plays to its reward and waits to be closed
        Assert.Equal(GameController.LivesAfterRevive, GameController.instance!.lifes);
        // The lives are back but the advertisement is still open, so the clock must not have moved
        // on yet.
        Assert.Equal(stopped, clock.Steps);

        player.Submit();
        Assert.Null(player.Runtime.Find(StandInRewardedAds.ViewName));
        const float after = 1.5f;
        player.Run.RunSeconds(after);
        int counted = clock.Steps - stopped;
        // Turns steps into seconds: at 0.02 s a step, 80 steps would be 1.6 s, inside the range of
        // 1.5 to 1.7.
        float stepSeconds = player.Runtime.Clock.FixedDeltaTime;
        // Only the time since the advertisement closed is added, give or take the frames of the press.
        Assert.InRange(counted * stepSeconds, after, after + 0.2f);
    }

    [Fact]
    public void With_no_advertisements_there_is_no_revive_and_loads_are_retried()
    {
        (MenuPlayer player, CharacterInputReader runner) = AtGameOver(noFill: true);
        Assert.False(ReviveButton(player).ActiveSelf);
        // With the revive button hidden, the focus starts on Restart.
        Assert.Equal("Restart", player.Focused);
        // Loads have already failed by now, so the later count is compared with this one.
        int failures = player.Run.Log.Infos.Count(l => l.StartsWith("Rewarded advertisement failed"));
        // One cycle is the wait before a retry plus the time the load takes to fail. Two cycles
        // and half a second should add exactly two failures; with 10 s and 1 s, that would be 22.5
        // s.
        float cycle = AdControl.RetrySeconds + ((StandInRewardedAds)player.Runtime.Ads).LoadDelaySeconds;
        player.Run.RunSeconds(2f * cycle + 0.5f);
        Assert.Equal(failures + 2, player.Run.Log.Infos.Count(l => l.StartsWith("Rewarded advertisement failed")));
        Assert.False(ReviveButton(player).ActiveSelf);

        player.Submit(); // Restart
        Assert.Equal("W1L1", player.Runtime.Scenes.ActiveSceneName);
        // Game over left no lives, so a full set shows that a new attempt began. Here one Submit
        // is enough, without the question the pause asks.
        Assert.Equal(GameController.LivesPerAttempt, GameController.instance!.lifes);
    }
}
