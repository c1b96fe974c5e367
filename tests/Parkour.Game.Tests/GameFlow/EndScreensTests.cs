using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Tests.GameFlow;

/// <summary>A race controller stand-in: only the player's place matters to the end screen.</summary>
internal sealed class FinishCounter : Component, IRaceFinishCounter
{
    public int PlayerPlace { get; set; }
    public int CountFinisher(Parkour.Game.Input.CharacterInputReader runner) => 0;
}

/// <summary>An advertising controller stand-in whose advertisement is loaded or not.</summary>
internal sealed class ReadyAdvertiser : Component, IReviveAdvertiser
{
    /// <summary>
    /// A plain field, so a test can load or lose the advertisement while the screen is open.
    /// </summary>
    public bool Loaded;
    /// <summary>
    /// Counts only the calls made while an advertisement was loaded.
    /// </summary>
    public int Shown;
    public bool isRewardedLoaded() => Loaded;
    public void ShowRewarded() { if (Loaded) Shown++; }
}

public class EndScreensTests
{
    /// <summary>
    /// Registers W1L1 up to the given count as empty scenes before booting. With the defaults, W1L2
    /// is therefore the last level of its world.
    /// </summary>
    private static (GameFlowWorld world, GameController game) InLevel(string scene = "W1L2", int levels = 2)
    {
        var world = new GameFlowWorld();
        for (int i = 1; i <= levels; i++) world.Runtime.Scenes.Register(PreferenceKeys.Level(1, i), _ => { });
        GameController game = world.Boot(scene);
        return (world, game);
    }

    /// <summary>
    /// The labels are assigned before the frame runs, because the tests read their texts straight
    /// after it.
    /// </summary>
    private static EndLevelUI OpenEndScreen(GameFlowWorld world)
    {
        GameObject screen = world.Runtime.CreateObject("EndLevelUI");
        EndLevelUI ui = screen.AddComponent<EndLevelUI>();
        ui.score = world.Runtime.CreateObject("Score", screen.Transform).AddComponent<UIText>();
        ui.pos = world.Runtime.CreateObject("Position", screen.Transform).AddComponent<UIText>();
        world.Run(1);
        return ui;
    }

    [Theory]
    [InlineData(5, "5/20")]
    [InlineData(23, "23/20")] // nothing caps the score itself
    public void End_screen_shows_the_score_out_of_twenty(int score, string shown)
    {
        var (world, game) = InLevel();
        game.CurrentScore = score;
        Assert.Equal(shown, OpenEndScreen(world).score!.Text);
    }

    /// <summary>
    /// Each place behind the first costs four points on the label: 7 becomes 7 - 4 = 3 for second
    /// and 7 - 8 = -1 for third, with no floor at zero. The total of 30 stars must stay untouched.
    /// </summary>
    [Theory]
    [InlineData(1, 7, "#1", "7/20")]
    [InlineData(2, 7, "#2", "3/20")]
    [InlineData(3, 7, "#3", "-1/20")]
    public void Race_end_screen_shows_the_place_and_lowers_only_the_shown_score(int place, int score, string pos, string shown)
    {
        var (world, game) = InLevel();
        world.Runtime.CreateObject("Race").AddComponent<FinishCounter>().PlayerPlace = place;
        game.CurrentScore = score;
        game.totalStars = 30;

        EndLevelUI ui = OpenEndScreen(world);

        Assert.Equal(pos, ui.pos!.Text);
        Assert.Equal(shown, ui.score!.Text);
        Assert.Equal(30, game.totalStars);
    }

    /// <summary>
    /// The attempt begins with 6 points, one life and a stopped clock, so the assertions show that
    /// PlayNext resets the three of them and does not merely load the scene.
    /// </summary>
    [Fact]
    public void Next_level_starts_a_fresh_attempt_at_the_following_level()
    {
        var (world, game) = InLevel("W1L1");
        game.CurrentScore = 6;
        game.lifes = 1;
        world.Runtime.Clock.TimeScale = 0f;
        OpenEndScreen(world).PlayNext();
        world.Run(3);

        Assert.Equal("W1L2", world.Runtime.Scenes.ActiveSceneName);
        Assert.Equal((2, 0, 3), (game.currentLevelId, game.CurrentScore, game.lifes));
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// Only two levels are registered, so the level id still advances from 2 to 3, but with no W1L3
    /// to load the menu opens instead.
    /// </summary>
    [Fact]
    public void Next_after_the_worlds_last_level_goes_to_the_menu()
    {
        var (world, game) = InLevel("W1L2");
        OpenEndScreen(world).PlayNext();
        world.Run(3);
        Assert.Equal(3, game.currentLevelId);
        Assert.Equal("MainMenu", world.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Restart_and_menu_leave_with_time_running_and_the_score_cleared()
    {
        var (world, game) = InLevel("W1L2");
        game.CurrentScore = 4;
        game.lifes = 1;
        world.Runtime.Clock.TimeScale = 0f;
        EndLevelUI ui = OpenEndScreen(world);
        ui.Restart();
        world.Run(3);
        Assert.Equal("W1L2", world.Runtime.Scenes.ActiveSceneName);
        Assert.Equal((0, 3), (game.CurrentScore, game.lifes));
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
        // Restarting loads a scene of the same name, so the name alone proves nothing. The old
        // screen being destroyed shows that the scene really was reloaded.
        Assert.True(ui.IsDestroyed);

        // The controller outlives the reload, so the same reference serves for the second half.
        // Score and clock are spoiled again to test the menu path by itself.
        game.CurrentScore = 4;
        world.Runtime.Clock.TimeScale = 0f;
        OpenEndScreen(world).GoToMenu();
        world.Run(3);
        Assert.Equal("MainMenu", world.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(0, game.CurrentScore);
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// The revive button is assigned before the first frame, since the screen shows or hides it
    /// according to the advertiser.
    /// </summary>
    private static GameOverCanvas OpenGameOver(GameFlowWorld world)
    {
        GameObject screen = world.Runtime.CreateObject("GameOver");
        GameOverCanvas canvas = screen.AddComponent<GameOverCanvas>();
        canvas.rewButton = world.Runtime.CreateObject("Revive", screen.Transform);
        world.Run(1);
        return canvas;
    }

    /// <summary>
    /// The cases are no advertiser at all, an advertiser with nothing loaded, and one that is
    /// ready. Only the last offers the button.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Revive_is_offered_only_while_an_advertisement_can_be_shown_at_once(bool advertiser, bool loaded, bool offered)
    {
        var (world, _) = InLevel();
        ReadyAdvertiser? ads = null;
        if (advertiser)
        {
            ads = world.Runtime.CreateObject("Ads").AddComponent<ReadyAdvertiser>();
            ads.Loaded = loaded;
        }
        GameOverCanvas screen = OpenGameOver(world);
        Assert.Equal(offered, screen.rewButton!.ActiveSelf);

        // The button follows the advertisement: it comes once one has loaded, and goes after a skip or a failure.
        if (ads == null) return;
        ads.Loaded = true;
        world.Run(1);
        Assert.True(screen.rewButton.ActiveSelf);
        ads.Loaded = false;
        world.Run(1);
        Assert.False(screen.rewButton.ActiveSelf);
    }

    [Fact]
    public void A_revived_player_has_two_lives_and_the_screen_goes_one_second_later()
    {
        var (world, game) = InLevel();
        ReadyAdvertiser ads = world.Runtime.CreateObject("Ads").AddComponent<ReadyAdvertiser>();
        ads.Loaded = true;
        game.lifes = 0;
        GameOverCanvas screen = OpenGameOver(world);

        screen.Revive();
        Assert.Equal(1, ads.Shown);
        screen.DoRevive();
        Assert.Equal(2, game.lifes);
        // At 60 frames a second, 0.9 seconds is 54 frames and the further 0.2 is 12 more, so the
        // screen has to go between frames 54 and 66.
        world.RunSeconds(0.9f);
        Assert.False(screen.IsDestroyed);
        world.RunSeconds(0.2f);
        Assert.True(screen.IsDestroyed);
        Assert.Equal("W1L2", world.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The restart reloads the same level with score 0 and 3 lives, even though the attempt had run
    /// out of lives.
    /// </summary>
    [Fact]
    public void Game_over_restart_gives_a_fresh_attempt_and_menu_leaves()
    {
        var (world, game) = InLevel();
        game.lifes = 0;
        game.CurrentScore = 3;
        OpenGameOver(world).Restart();
        world.Run(3);
        Assert.Equal("W1L2", world.Runtime.Scenes.ActiveSceneName);
        Assert.Equal((0, 3), (game.CurrentScore, game.lifes));

        OpenGameOver(world).Menu();
        world.Run(3);
        Assert.Equal("MainMenu", world.Runtime.Scenes.ActiveSceneName);
    }
}
