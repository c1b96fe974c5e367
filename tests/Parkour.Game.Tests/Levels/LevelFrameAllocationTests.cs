using Parkour.Engine;
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.TimeTrial;
using Parkour.Game.Tests.Input;

namespace Parkour.Game.Tests.Levels;

/// <summary>
/// A shipped level's frames allocate nothing once under way, with the runner standing still or running, but for
/// the level clock's one short string on each frame its shown hundredths change.
/// </summary>
// Not beside the other allocation tests: their long runs keep the machine busy while a window is measured.
[Collection("Frame allocation")]
public class LevelFrameAllocationTests
{
    private const int Frames = 120;
    private const int RunningFrames = 60;

    [Fact]
    public void A_shipped_level_frame_standing_or_running_allocates_only_the_clock_text()
    {
        GameFlowRun run = ShippedContent.NewRun();
        var pad = new ScriptedPad();
        run.Runtime.Devices.Add(pad);
        run.Boot("W1L1");
        Assert.Equal("W1L1", run.Runtime.Scenes.ActiveSceneName);
        // Warm-up: the level loads, its objects start, first calls and pools are behind us.
        run.Run(Frames);
        UIText clock = run.Runtime.FindObjectOfType<LevelTimer>()!.display!;
        GameObject runner = PlayerLookup.FindHumanRunner(run.Runtime)!;
        long clockText = BytesOfOneClockText();
        // "0:12.34" is written into its one string: no boxed digits, no pieces concatenated.
        Assert.True(clockText is > 0 and <= 48, $"the clock text costs {clockText} B");

        float startX = runner.Transform.Position.x;
        // Under a loaded machine the runtime may still be finishing one-time work (type loads, tier-up) in the
        // first window; a per-frame leak shows in every one.
        (long idle, int idleChanges) = AllocatedOver(run, clock, Frames);
        for (int window = 1; window < 5 && idle != idleChanges * clockText; window++)
            (idle, idleChanges) = AllocatedOver(run, clock, Frames);
        Assert.InRange(runner.Transform.Position.x - startX, -0.05f, 0.05f);

        Assert.True(idleChanges > 0, "the clock did not run");
        Assert.True(idle == idleChanges * clockText,
            $"idle {idle} B ({idleChanges} clock texts, {clockText} B each) over {Frames} frames");

        // Running: first along the level's opening (its first pickups, effects and new physics ground are one-time
        // work), a stop for the effects to end, then back over the same ground, which is measured.
        pad.Horizontal = 1f;
        run.Run(160);
        pad.Horizontal = 0f;
        run.Run(Frames);
        pad.Horizontal = -1f;
        run.Run(10);
        startX = runner.Transform.Position.x;
        (long running, int runningChanges) = AllocatedOver(run, clock, RunningFrames);
        for (int window = 1; window < 2 && running != runningChanges * clockText; window++)
            (running, runningChanges) = AllocatedOver(run, clock, RunningFrames);
        float ran = startX - runner.Transform.Position.x;
        Assert.True(ran > 8f, $"the runner ran only {ran} m");
        Assert.True(running == runningChanges * clockText,
            $"running {running} B ({runningChanges} clock texts, {clockText} B each) over {RunningFrames} frames");
    }

    private static long BytesOfOneClockText()
    {
        LevelTimeText.Format(1234);
        long before = GC.GetAllocatedBytesForCurrentThread();
        LevelTimeText.Format(1234);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static (long bytes, int clockChanges) AllocatedOver(GameFlowRun run, UIText clock, int frames)
    {
        int changes = 0;
        string shown = clock.Text;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            run.Run(1);
            if (!ReferenceEquals(shown, clock.Text)) { changes++; shown = clock.Text; }
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before, changes);
    }
}
