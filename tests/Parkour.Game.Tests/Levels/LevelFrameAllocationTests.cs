using Parkour.Engine;
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.TimeTrial;
using Parkour.Game.Tests.Input;

namespace Parkour.Game.Tests.Levels;

/// <summary>
/// A shipped level's frames allocate nothing once under way, with the runner standing still or running and the
/// level clock showing a new time most frames.
/// </summary>
// Not beside the other allocation tests: their long runs keep the machine busy while a window is measured.
[Collection("Frame allocation")]
public class LevelFrameAllocationTests
{
    private const int Frames = 120;
    private const int RunningFrames = 60;

    [Fact]
    public void A_shipped_level_frame_standing_or_running_allocates_nothing()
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

        float startX = runner.Transform.Position.x;
        // Under a loaded machine the runtime may still be finishing one-time work (type loads, tier-up) in the
        // first window; a per-frame leak shows in every one.
        (long idle, int idleChanges) = AllocatedOver(run, clock, Frames);
        for (int window = 1; window < 5 && idle != 0; window++)
            (idle, idleChanges) = AllocatedOver(run, clock, Frames);
        Assert.InRange(runner.Transform.Position.x - startX, -0.05f, 0.05f);

        Assert.True(idleChanges > 0, "the clock did not run");
        Assert.True(idle == 0, $"idle {idle} B over {Frames} frames ({idleChanges} new clock times)");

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
        for (int window = 1; window < 2 && running != 0; window++)
            (running, runningChanges) = AllocatedOver(run, clock, RunningFrames);
        float ran = startX - runner.Transform.Position.x;
        Assert.True(ran > 8f, $"the runner ran only {ran} m");
        Assert.True(runningChanges > 0, "the clock did not run");
        Assert.True(running == 0, $"running {running} B over {RunningFrames} frames ({runningChanges} new clock times)");
    }

    private static (long bytes, int clockChanges) AllocatedOver(GameFlowRun run, UIText clock, int frames)
    {
        int changes = 0;
        Span<char> shown = stackalloc char[LevelTimeText.MaxLength];
        int shownLength = clock.Chars.Length;
        clock.Chars.CopyTo(shown);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            run.Run(1);
            ReadOnlySpan<char> now = clock.Chars;
            if (now.SequenceEqual(shown[..shownLength])) continue;
            changes++;
            now.CopyTo(shown);
            shownLength = now.Length;
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before, changes);
    }
}
