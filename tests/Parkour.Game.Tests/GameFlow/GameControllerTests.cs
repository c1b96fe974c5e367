/*
 * Checks the game controller's saved settings, life and star counting, boot into a menu or level,
 * and lifetime across scenes and runtimes. Most tests prepare a preference store or registered
 * scenes first, because Boot is when the controller reads them, and then act on the controller it
 * returns. The in-memory store counts its saves, which lets tests check that a change is written
 * as well as held in memory. The side-by-side test runs two runtimes on two threads to show that
 * the static instance follows the runtime driven on the thread.
 */
using Parkour.Engine.Audio;
using Parkour.Engine.Platform;
using Parkour.Engine.Preferences;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Tests.GameFlow;

public class GameControllerTests
{
    [Fact]
    public void First_run_on_clean_store_starts_with_sound_on_no_stars_and_tovik_owned_and_selected()
    {
        var world = new GameFlowWorld();
        GameController game = world.Boot();

        Assert.Same(game, GameController.instance);
        Assert.True(game.Sound);
        Assert.Equal(0, game.totalStars);
        Assert.Equal("Tovik", game.characterName);
        Assert.Equal(1, world.Prefs.GetInt("Tovik"));
        Assert.True(world.Prefs.SaveCount > 0);
        Assert.True(world.Runtime.Controls.IsRegistered("Crouch"));
        Assert.Equal("MainMenu", world.Runtime.Scenes.ActiveSceneName);
        // Boot has already gone on to the menu by now, so the controller must be persistent to be
        // alive here.
        Assert.True(game.GameObject.IsPersistent);
        Assert.False(game.GameObject.IsDestroyed);
    }

    [Fact]
    public void Each_running_game_sees_its_own_controller_and_level_switcher()
    {
        // Two games driven side by side on two flows, frames interleaved, as parallel tests run them.
        using var bothBooted = new Barrier(2);
        // Each thread writes only its own index, so the arrays need no lock. They are read after
        // both threads have been joined.
        GameController?[] seen = new GameController?[2];
        GameController[] booted = new GameController[2];
        bool[] switcherOwn = new bool[2];
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            // A for loop shares one variable between its closures, so each thread needs its own
            // copy of the index.
            int i = t;
            threads[i] = new Thread(() =>
            {
                var world = new GameFlowWorld();
                booted[i] = world.Boot();
                world.Runtime.CreateObject("Switcher").AddComponent<InSceneLevelSwitcher>();
                // Neither thread runs its last frames until both controllers exist. If the
                // instance were shared by the process, both threads would then see the same
                // controller and one comparison would fail.
                bothBooted.SignalAndWait();
                world.Run(3);
                seen[i] = GameController.instance;
                switcherOwn[i] = InSceneLevelSwitcher.Get(world.Runtime)?.Runtime == world.Runtime;
            });
            threads[i].Start();
        }
        // The time limit turns a hang into a failed test.
        foreach (Thread thread in threads) Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        Assert.NotSame(booted[0], booted[1]);
        Assert.Same(booted[0], seen[0]);
        Assert.Same(booted[1], seen[1]);
        Assert.Equal([true, true], switcherOwn);
    }

    /// <summary>
    /// DestroyImmediate takes effect without another frame, so the instance must already be null on
    /// the next line.
    /// </summary>
    [Fact]
    public void A_destroyed_controller_is_no_longer_the_instance()
    {
        var world = new GameFlowWorld();
        GameController game = world.Boot();
        world.Runtime.DestroyImmediate(game.GameObject);
        Assert.Null(GameController.instance);
    }

    /// <summary>
    /// Only a stored 1 means on. A 7 counts as off, so the value is not treated as "anything but
    /// zero".
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void Stored_sound_is_on_only_when_it_is_one(int stored, bool on)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Sound", stored);
        Assert.Equal(on, new GameFlowWorld(prefs).Boot().Sound);
    }

    [Fact]
    public void Stored_total_is_read_and_tovik_is_owned_again_after_being_cleared()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Total", 42);
        // A stored 0 marks Tovik as not owned, and booting must write 1 over it so that there is a
        // character to play.
        prefs.SetInt("Tovik", 0);
        GameController game = new GameFlowWorld(prefs).Boot();
        Assert.Equal(42, game.totalStars);
        Assert.Equal(1, prefs.GetInt("Tovik"));
    }

    [Fact]
    public void Toggle_sound_writes_zero_then_one_and_switches_every_audio_source()
    {
        var world = new GameFlowWorld();
        GameController game = world.Boot();
        AudioSource music = world.Runtime.CreateObject("Music").AddComponent<AudioSource>();
        // Booting saves as well, so the count is taken here to measure the toggle alone.
        int saves = world.Prefs.SaveCount;

        game.ChangeSound();
        Assert.False(game.Sound);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, world.Prefs.GetInt("Sound", -1));
        Assert.False(music.Enabled);
        Assert.Equal(saves + 1, world.Prefs.SaveCount);

        game.ChangeSound();
        Assert.True(game.Sound);
        Assert.Equal(1, world.Prefs.GetInt("Sound", -1));
        Assert.True(music.Enabled);
    }

    /// <summary>
    /// A negative amount is a purchase-like deduction: 50 - 30 leaves 20, both in memory and in the
    /// store, with exactly one save.
    /// </summary>
    [Fact]
    public void Negative_stars_lower_the_saved_total()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Total", 50);
        GameController game = new GameFlowWorld(prefs).Boot();
        int saves = prefs.SaveCount;
        game.addStars(-30);
        Assert.Equal(20, game.totalStars);
        Assert.Equal(20, prefs.GetInt("Total"));
        Assert.Equal(saves + 1, prefs.SaveCount);
    }

    /// <summary>
    /// The last life taken leaves 0 and ends the attempt, and a further death at 0 stays at 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 0, false)]
    public void Each_death_of_the_player_takes_one_life_and_never_goes_below_zero(int before, int after, bool canContinue)
    {
        GameController game = new GameFlowWorld().Boot();
        game.lifes = before;
        game.TakeLife();
        Assert.Equal(after, game.lifes);
        Assert.Equal(canContinue, game.CanContinue());
    }

    /// <summary>
    /// The letter between the numbers keeps world 1 level 12 apart from world 11 level 2. Since the
    /// key is also the scene name, changing its form would lose both stored scores and scene
    /// lookups.
    /// </summary>
    [Fact]
    public void Level_keys_are_plain_decimal_and_equal_the_scene_name()
    {
        Assert.Equal("W1L12", PreferenceKeys.Level(1, 12));
        Assert.Equal("W11L2", PreferenceKeys.Level(11, 2));
        Assert.Equal("W2L10", PreferenceKeys.Level(2, 10));
    }

    [Fact]
    public void Launched_into_a_level_sets_up_the_attempt_as_the_menu_would()
    {
        var world = new GameFlowWorld();
        // World 2 gets five scenes, from which the expected level count of 5 follows. The world
        // and level numbers come from the name W2L4.
        for (int level = 1; level <= 5; level++) world.Runtime.Scenes.Register(PreferenceKeys.Level(2, level), _ => { });

        GameController game = world.Boot("W2L4");

        Assert.Equal("W2L4", world.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(2, game.currentWorld);
        Assert.Equal(4, game.currentLevelId);
        Assert.Equal(5, game.currentWorldNumberOfLevels);
        Assert.Equal(3, game.lifes);
        Assert.Equal(0, game.CurrentScore);
    }

    [Fact]
    public void Controller_survives_scene_loads_and_reports_the_run_facts()
    {
        var world = new GameFlowWorld();
        world.Runtime.Scenes.Register("W1L1", _ => { });
        GameController game = world.Boot();
        game.CurrentScore = 4;
        world.Runtime.Scenes.LoadScene("W1L1");
        world.Run(1);

        Assert.False(game.GameObject.IsDestroyed);
        RunReport report = world.Runtime.Reports;
        // The names are compared as a sequence, so the order of the facts matters too.
        Assert.Equal([RunFacts.Player, RunFacts.Score, RunFacts.TotalStars, RunFacts.Lifes, RunFacts.Assists, RunFacts.Settings], report.Facts.Select(f => f.Name));
        Assert.Equal(4, report.ReadFact(RunFacts.Score));
        // The empty scene holds no runner, so the fact exists but has no value.
        Assert.Null(report.ReadFact(RunFacts.Player));

        world.Runtime.DestroyImmediate(game.GameObject);
        // Once the controller is gone, its score must read as null and not as the last value of 4.
        Assert.Null(report.ReadFact(RunFacts.Score));
    }
}
