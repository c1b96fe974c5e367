/*
 * Plays a level through TriggerLevel and checks how stars and the finish turn into a score, a best
 * and a total. PutDown sets a runner on a spot of the level, and the results are read from Game,
 * Prefs, the log and the end screen. Crossing the finish is worth one point itself, so a score of
 * 2 ends as 3. The best is stored under the scene's name and the total under "Total".
 */
using Parkour.Engine.Preferences;
using Parkour.Engine.UI;
using Parkour.Game.GameFlow;
using Parkour.Game.Input;

namespace Parkour.Game.Tests.Levels;

public class StarsAndFinishTests
{
    /// <summary>
    /// Counts the stars still in the level; one that was taken drops out.
    /// </summary>
    private static int Stars(TriggerLevel level) => level.Count<ZoomPulseStar>();

    [Fact]
    public void A_bot_runs_through_a_star_and_the_player_takes_it_for_exactly_one_point()
    {
        var level = new TriggerLevel(withBot: true);
        // The bot goes first, so the star must still be there for the player.
        level.PutDown(level.Bot!, TriggerLevel.StarA);
        Assert.Equal(2, Stars(level));
        Assert.Equal(0, level.Game.CurrentScore);

        // Ten frames on the same spot must still give a single point.
        level.PutDown(level.Player, TriggerLevel.StarA, frames: 10);
        Assert.Equal(1, Stars(level));
        Assert.Equal(1, level.Game.CurrentScore);
    }

    [Fact]
    public void Two_stars_and_the_finish_save_three_and_show_three_out_of_twenty()
    {
        var level = new TriggerLevel();
        level.PutDown(level.Player, TriggerLevel.StarA);
        level.PutDown(level.Player, TriggerLevel.StarB);
        level.PutDown(level.Player, TriggerLevel.Finish);

        Assert.Equal(3, level.Game.CurrentScore);
        // The store began empty, so the best and the total both equal this run's score: two stars
        // and the finish.
        Assert.Equal(3, level.Prefs.GetInt(TriggerLevel.Scene));
        Assert.Equal(3, level.Prefs.GetInt("Total"));
        Assert.Contains("Score Saved!", level.Run.Log.Infos);
        EndLevelUI screen = Assert.Single(level.Runtime.FindObjectsOfType<EndLevelUI>());
        Assert.Equal("3/20", screen.score!.Text);
        Assert.NotNull(UIButton.FindClickable(level.Runtime, "Next"));
        Assert.NotNull(UIButton.FindClickable(level.Runtime, "Restart"));
        Assert.NotNull(UIButton.FindClickable(level.Runtime, "Menu"));
    }

    [Fact]
    public void The_total_and_the_best_are_saved_together_in_one_save()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Total", 10);
        var level = new TriggerLevel(prefs);
        level.Game.CurrentScore = 2;
        // Counted after the level is built, so only the finish's own save is judged.
        int saves = prefs.SaveCount;

        level.PutDown(level.Player, TriggerLevel.Finish);

        // One save holds both: a kill after it keeps both, a kill before it keeps neither.
        Assert.Equal(saves + 1, prefs.SaveCount);
        // 10 stored, 2 set as the score and 1 for the finish.
        Assert.Equal(13, prefs.GetInt("Total"));
        Assert.Equal(3, prefs.GetInt(TriggerLevel.Scene));
    }

    [Fact]
    public void The_star_total_stops_at_the_largest_number_instead_of_wrapping()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Total", int.MaxValue - 1);
        var level = new TriggerLevel(prefs);
        // The finish makes this 5, which is 4 more than the total has room for.
        level.Game.CurrentScore = 4;

        level.PutDown(level.Player, TriggerLevel.Finish);
        Assert.Equal(int.MaxValue, level.Game.totalStars);
        Assert.Equal(int.MaxValue, prefs.GetInt("Total"));

        level.Game.addStars(int.MaxValue);
        Assert.Equal(int.MaxValue, level.Game.totalStars);
        // The largest int plus the smallest is -1, so this tries the lower limit.
        level.Game.addStars(int.MinValue);
        Assert.Equal(0, level.Game.totalStars); // a purchase never leaves a debt
    }

    [Theory]
    [InlineData(9, 2, 9, false)] // worse: the best stays
    [InlineData(3, 2, 3, false)] // equal: not even written again
    [InlineData(2, 4, 5, true)]  // better: kept
    public void The_finish_adds_the_whole_score_to_the_total_and_keeps_only_a_better_best(int storedBest, int stars, int bestAfter, bool saved)
    {
        // The stars given leave out the finish's point: 2 become 3, which loses to a best of 9 and
        // ties with 3, while 4 become 5 and beat 2. The total grows in all three cases.
        var prefs = new MemoryPreferences();
        prefs.SetInt(TriggerLevel.Scene, storedBest);
        prefs.SetInt("Total", 10);
        var level = new TriggerLevel(prefs);
        level.Game.CurrentScore = stars;

        level.PutDown(level.Player, TriggerLevel.Finish);

        Assert.Equal(bestAfter, prefs.GetInt(TriggerLevel.Scene));
        Assert.Equal(10 + stars + 1, prefs.GetInt("Total"));
        Assert.Equal(10 + stars + 1, level.Game.totalStars);
        Assert.Equal(saved, level.Run.Log.Infos.Contains("Score Saved!"));
    }

    [Fact]
    public void A_bot_crossing_the_finish_scores_nothing_opens_nothing_and_stops_running()
    {
        var level = new TriggerLevel(withBot: true);
        CharacterInputReader bot = level.Bot!.GetComponent<CharacterInputReader>()!;
        // Started first, so that a false value at the end shows the finish stopped it.
        bot.startGame();

        level.PutDown(level.Bot!, TriggerLevel.Finish);
        // Gives an end screen time to appear before its absence is checked.
        level.Run.RunSeconds(1f);

        Assert.Equal(0, level.Game.CurrentScore);
        Assert.Equal(0, level.Count<EndLevelUI>());
        // HasKey rather than GetInt, as a stored 0 would read like no entry.
        Assert.False(level.Prefs.HasKey(TriggerLevel.Scene));
        Assert.False(bot.started);
    }
}
