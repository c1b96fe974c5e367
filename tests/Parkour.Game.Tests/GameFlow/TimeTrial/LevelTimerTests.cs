/*
 * Drives LevelTimer inside a small simulated world and compares its step count, its text and its
 * best time. Level registers and loads a scene with the clock and, on request, a MatchController
 * that holds the clock until startGame. Finishing takes two calls: Finish puts the result into a
 * SaveUnit, then SaveTogether writes it, and only a successful save makes it a new best.
 */
using Parkour.Engine.Scene;
using Parkour.Engine.Storage;
using Parkour.Engine.UI;
using Parkour.Game.GameFlow.Race;
using Parkour.Game.GameFlow.TimeTrial;

namespace Parkour.Game.Tests.GameFlow.TimeTrial;

/// <summary>The level clock counts physics steps: it stops with a pause, waits for "Go!" in a race and stops at the finish.</summary>
public sealed class LevelTimerTests
{
    /// <summary>
    /// The race is null when none was asked for. One frame is run so the components have started
    /// before a test looks at them.
    /// </summary>
    private static (GameFlowWorld world, LevelTimer timer, MatchController? race) Level(bool race)
    {
        var world = new GameFlowWorld();
        world.Runtime.Scenes.Register("W9L1", rt =>
        {
            GameObject hud = rt.CreateObject("Hud");
            hud.AddComponent<LevelTimer>().display = hud.AddComponent<UIText>();
            if (race) rt.CreateObject("Race").AddComponent<MatchController>();
        });
        world.Runtime.Scenes.LoadSceneNow("W9L1");
        world.Run(1);
        return (world, world.Runtime.FindObjectOfType<LevelTimer>()!, world.Runtime.FindObjectOfType<MatchController>());
    }

    [Fact]
    public void A_pause_stops_the_clock_and_the_finish_freezes_it()
    {
        var (world, timer, _) = Level(race: false);
        world.RunSeconds(1f);
        int running = timer.Steps;
        // Fifty steps make a second; the range leaves room for the frame Level has already run and
        // for rounding.
        Assert.InRange(running, 50, 52);
        world.Runtime.Clock.TimeScale = 0f;
        world.RunSeconds(2f);
        Assert.Equal(running, timer.Steps);
        world.Runtime.Clock.TimeScale = 1f;
        world.RunSeconds(1f);
        var unit = new SaveUnit();
        timer.Finish(unit);
        // Nothing is saved yet, so the first finish on this level is not a new best until
        // SaveTogether returns true.
        Assert.False(timer.IsNewBest);
        Assert.True(world.Runtime.SaveTogether(unit));
        int finished = timer.Steps;
        world.RunSeconds(1f);
        Assert.Equal(finished, timer.Steps);
        Assert.Equal(LevelTimeText.Format(timer.Centiseconds), timer.display!.Text);
        Assert.True(timer.IsNewBest);
        Assert.Equal(timer.Centiseconds, TimeTrialRecords.Of(world.Runtime).BestCentiseconds("W9L1"));
    }

    [Fact]
    public void A_best_that_could_not_be_saved_is_no_new_best()
    {
        string blocked = Path.GetTempFileName();
        try
        {
            var (world, timer, _) = Level(race: false);
            // A file where the data folder should be: every save fails.
            world.Runtime.Files = new FolderDataFiles(blocked);
            var events = new List<string>();
            // Listens before the finish, since events raised earlier would be missed.
            world.Runtime.Reports.Raised += e => events.Add(e.Kind);
            world.RunSeconds(1f);
            var unit = new SaveUnit();
            timer.Finish(unit);
            Assert.False(world.Runtime.SaveTogether(unit));
            Assert.False(timer.IsNewBest);
            // The time is reported even when the save fails; only the news of a best is held back.
            Assert.Contains(RunEventKind.Time, events);
            Assert.DoesNotContain(RunEventKind.NewBest, events);
            Assert.Single(world.Log.Errors, e => e.StartsWith("Progress could not be saved", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(blocked);
        }
    }

    [Fact]
    public void In_a_race_the_clock_starts_at_go()
    {
        var (world, timer, race) = Level(race: true);
        world.RunSeconds(1f);
        Assert.Equal(0, timer.Steps);
        race!.startGame();
        world.RunSeconds(1f);
        // The steps before the start do not count, so the total is one second's worth, not two.
        Assert.InRange(timer.Steps, 49, 51);
    }

    [Fact]
    public void The_clock_shows_the_counted_steps_as_minutes_seconds_and_hundredths()
    {
        var (world, timer, _) = Level(race: false);
        UIText shown = timer.display!;
        Assert.Equal("0:00.00", shown.Chars.ToString());
        // Each step is two hundredths: 483 steps are 966, shown as 0:09.66, and 30050 are 60100,
        // or 601 seconds. The rows must rise, because the clock is only run forward from one to
        // the next.
        foreach ((int steps, string text) in new[] { (483, "0:09.66"), (2999, "0:59.98"), (3000, "1:00.00"), (30050, "10:01.00") })
        {
            while (timer.Steps < steps) world.Run(1);
            // Fails if a single frame moved the clock on by more than one step and jumped over the
            // wanted count.
            Assert.Equal(steps, timer.Steps);
            Assert.Equal(text, shown.Chars.ToString());
        }
        Assert.Equal("10:01.00", shown.Text);
    }
}
