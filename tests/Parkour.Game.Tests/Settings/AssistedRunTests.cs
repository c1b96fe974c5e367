/*
 * Checks that a time trial run with an assist on reports its time but never becomes the level's
 * best. Level builds the tiny scene W9L1 with little more than a LevelTimer, each test lets time
 * pass and may change settings on the way, and FinishAndSave ends the run. The results are then
 * read from the timer, the records and, for the assisted finish, from the data files and run
 * reports too.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.Storage;
using Parkour.Engine.UI;
using Parkour.Game.GameFlow.TimeTrial;
using Parkour.Game.Settings;
using Parkour.Game.Tests.GameFlow;

namespace Parkour.Game.Tests.Settings;

/// <summary>A run with an assist on at any moment finishes like any other, but its time is never the level's best.</summary>
public sealed class AssistedRunTests
{
    /// <summary>
    /// Settings given in before are applied ahead of loading the scene, so the run has them from
    /// its first moment; with null the defaults stay. One frame is run before the timer is handed
    /// back.
    /// </summary>
    private static (GameFlowWorld world, LevelTimer timer) Level(Action<PlayerSettings>? before = null)
    {
        var world = new GameFlowWorld();
        if (before != null) SettingsStore.Of(world.Runtime).Change(before);
        world.Runtime.Scenes.Register("W9L1", rt =>
        {
            GameObject hud = rt.CreateObject("Hud");
            hud.AddComponent<LevelTimer>().display = hud.AddComponent<UIText>();
        });
        world.Runtime.Scenes.LoadSceneNow("W9L1");
        world.Run(1);
        return (world, world.Runtime.FindObjectOfType<LevelTimer>()!);
    }

    public static TheoryData<string> EachAssist => [AssistRules.GameSpeed, AssistRules.Invincible, AssistRules.ExtraAirJumps, AssistRules.WideJumpWindows];

    private static void SwitchOn(PlayerSettings s, string assist)
    {
        // Each name in EachAssist needs a case here. A name without one would change nothing, and
        // the check of the active names would then fail.
        switch (assist)
        {
            // Ninety percent is only slightly slower, which shows that a small slow-down already
            // counts as an assist.
            case AssistRules.GameSpeed: s.GameSpeed = 90; break;
            case AssistRules.Invincible: s.Invincible = true; break;
            case AssistRules.ExtraAirJumps: s.ExtraAirJumps = 1; break;
            case AssistRules.WideJumpWindows: s.WideJumpWindows = true; break;
        }
    }

    [Theory]
    [MemberData(nameof(EachAssist))]
    public void An_assisted_finish_reports_its_time_and_writes_no_best_and_no_ghost(string assist)
    {
        var (world, timer) = Level(s => SwitchOn(s, assist));
        // Shows that exactly this one assist is on, so the outcome cannot come from another.
        Assert.Equal([assist], AssistRules.ActiveNames(SettingsStore.Of(world.Runtime).Current));
        world.RunSeconds(1f);
        FinishAndSave(world.Runtime, timer);

        Assert.True(timer.Assisted);
        Assert.False(timer.IsNewBest);
        Assert.Null(TimeTrialRecords.Of(world.Runtime).BestCentiseconds("W9L1"));
        var files = (MemoryDataFiles)world.Runtime.Files;
        // The files start out empty in a new world, so a missing ghost and a missing record file
        // mean that the finish wrote neither.
        Assert.False(files.Contains(GhostRecording.FileNameOf("W9L1")));
        Assert.False(files.Contains(TimeTrialRecords.FileName));
        Assert.Contains(world.Runtime.Reports.Events, e => e.Kind == RunEventKind.Time);
        Assert.DoesNotContain(world.Runtime.Reports.Events, e => e.Kind == RunEventKind.NewBest);
        Assert.Contains(EndLevelTime.AssistedText, EndLevelTime.Describe(timer.Centiseconds, timer.PreviousBest, timer.IsNewBest, timer.Assisted));
    }

    [Fact]
    public void An_assist_switched_on_for_a_moment_in_the_run_still_makes_it_assisted()
    {
        var (world, timer) = Level();
        // 90000 hundredths are 900 seconds. A run of about one second would easily beat that, so
        // only the assist can be what keeps the old best.
        TimeTrialRecords.Of(world.Runtime).OfferTime("W9L1", 90000);
        world.RunSeconds(0.5f);
        SettingsStore.Of(world.Runtime).Change(s => s.Invincible = true);
        world.Run(3);
        // The assist is off again well before the finish, so the timer has to remember that it was
        // on; looking at the settings at the end would not be enough.
        SettingsStore.Of(world.Runtime).Change(s => s.Invincible = false);
        world.RunSeconds(0.5f);
        FinishAndSave(world.Runtime, timer);
        Assert.True(timer.Assisted);
        Assert.Equal(90000, TimeTrialRecords.Of(world.Runtime).BestCentiseconds("W9L1"));
        Assert.Equal(90000, timer.PreviousBest);
    }

    [Fact]
    public void Without_assists_the_finish_is_a_best_as_before()
    {
        var (world, timer) = Level();
        world.RunSeconds(1f);
        FinishAndSave(world.Runtime, timer);
        Assert.False(timer.Assisted);
        Assert.True(timer.IsNewBest);
        // No earlier best exists in this world, so any unassisted time becomes the record.
        Assert.Equal(timer.Centiseconds, TimeTrialRecords.Of(world.Runtime).BestCentiseconds("W9L1"));
        Assert.DoesNotContain(EndLevelTime.AssistedText, EndLevelTime.Describe(timer.Centiseconds, timer.PreviousBest, timer.IsNewBest, timer.Assisted));
    }

    // The finish saves its best time and run as one unit, as the finish line does.
    private static void FinishAndSave(Runtime runtime, LevelTimer timer)
    {
        var unit = new SaveUnit();
        // The timer gets the unit first and the runtime saves it afterwards; in the other order
        // the unit would be saved before the finish had put anything in it.
        timer.Finish(unit);
        runtime.SaveTogether(unit);
    }
}
