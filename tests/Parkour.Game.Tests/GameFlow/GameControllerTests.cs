using Parkour.Engine;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Tests.GameFlow;

public class GameControllerTests
{
    [Fact]
    public void FirstRunOnCleanStoreStartsWithSoundOnNoStarsAndTovikOwnedAndSelected()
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
        Assert.True(game.GameObject.IsPersistent);
        Assert.False(game.GameObject.IsDestroyed);
    }

    [Fact]
    public void EachRunningGameSeesItsOwnControllerAndLevelSwitcher()
    {
        // Two games driven side by side on two flows, frames interleaved, as parallel tests run them.
        using var bothBooted = new Barrier(2);
        GameController?[] seen = new GameController?[2];
        GameController[] booted = new GameController[2];
        bool[] switcherOwn = new bool[2];
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            int i = t;
            threads[i] = new Thread(() =>
            {
                var world = new GameFlowWorld();
                booted[i] = world.Boot();
                world.Runtime.CreateObject("Switcher").AddComponent<InSceneLevelSwitcher>();
                bothBooted.SignalAndWait();
                world.Run(3);
                seen[i] = GameController.instance;
                switcherOwn[i] = InSceneLevelSwitcher.Get(world.Runtime)?.Runtime == world.Runtime;
            });
            threads[i].Start();
        }
        foreach (Thread thread in threads) Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        Assert.NotSame(booted[0], booted[1]);
        Assert.Same(booted[0], seen[0]);
        Assert.Same(booted[1], seen[1]);
        Assert.Equal([true, true], switcherOwn);
    }

    [Fact]
    public void ADestroyedControllerIsNoLongerTheInstance()
    {
        var world = new GameFlowWorld();
        GameController game = world.Boot();
        world.Runtime.DestroyImmediate(game.GameObject);
        Assert.Null(GameController.instance);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void StoredSoundIsOnOnlyWhenItIsOne(int stored, bool on)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Sound", stored);
        Assert.Equal(on, new GameFlowWorld(prefs).Boot().Sound);
    }

    [Fact]
    public void StoredTotalIsReadAndTovikIsOwnedAgainAfterBeingCleared()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Total", 42);
        prefs.SetInt("Tovik", 0);
        GameController game = new GameFlowWorld(prefs).Boot();
        Assert.Equal(42, game.totalStars);
        Assert.Equal(1, prefs.GetInt("Tovik"));
    }

    [Fact]
    public void ToggleSoundWritesZeroThenOneAndSwitchesEveryAudioSource()
    {
        var world = new GameFlowWorld();
        GameController game = world.Boot();
        AudioSource music = world.Runtime.CreateObject("Music").AddComponent<AudioSource>();
        int saves = world.Prefs.SaveCount;

        game.ChangeSound();
        Assert.False(game.Sound);
        Assert.Equal(0, world.Prefs.GetInt("Sound", -1));
        Assert.False(music.Enabled);
        Assert.Equal(saves + 1, world.Prefs.SaveCount);

        game.ChangeSound();
        Assert.True(game.Sound);
        Assert.Equal(1, world.Prefs.GetInt("Sound", -1));
        Assert.True(music.Enabled);
    }

    [Fact]
    public void NegativeStarsLowerTheSavedTotal()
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

    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 0, false)]
    public void EachDeathOfThePlayerTakesOneLifeAndNeverGoesBelowZero(int before, int after, bool canContinue)
    {
        GameController game = new GameFlowWorld().Boot();
        game.lifes = before;
        game.TakeLife();
        Assert.Equal(after, game.lifes);
        Assert.Equal(canContinue, game.CanContinue());
    }

    [Fact]
    public void LevelKeysArePlainDecimalAndEqualTheSceneName()
    {
        Assert.Equal("W1L12", PreferenceKeys.Level(1, 12));
        Assert.Equal("W11L2", PreferenceKeys.Level(11, 2));
        Assert.Equal("W2L10", PreferenceKeys.Level(2, 10));
    }

    [Fact]
    public void LaunchedIntoALevelSetsUpTheAttemptAsTheMenuWould()
    {
        var world = new GameFlowWorld();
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
    public void ControllerSurvivesSceneLoadsAndReportsTheRunFacts()
    {
        var world = new GameFlowWorld();
        world.Runtime.Scenes.Register("W1L1", _ => { });
        GameController game = world.Boot();
        game.CurrentScore = 4;
        world.Runtime.Scenes.LoadScene("W1L1");
        world.Run(1);

        Assert.False(game.GameObject.IsDestroyed);
        RunReport report = world.Runtime.Reports;
        Assert.Equal([RunFacts.Player, RunFacts.Score, RunFacts.TotalStars, RunFacts.Lifes], report.Facts.Select(f => f.Name));
        Assert.Equal(4, report.ReadFact(RunFacts.Score));
        Assert.Null(report.ReadFact(RunFacts.Player));

        world.Runtime.DestroyImmediate(game.GameObject);
        Assert.Null(report.ReadFact(RunFacts.Score));
    }
}
