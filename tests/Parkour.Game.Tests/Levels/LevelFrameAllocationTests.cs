using Parkour.Engine.Scene;
using Parkour.Engine.UI;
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
    // Three of these back from the far end stay on ground the runner crossed on the way out; a few frames more and
    // it runs past its start onto ground (and clips) it meets for the first time.
    private const int RunningFrames = 20;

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
        var clock = new ClockWatch(run.Runtime.FindObjectOfType<LevelTimer>()!.display!);
        GameObject runner = PlayerLookup.FindHumanRunner(run.Runtime)!;

        float startX = runner.Transform.Position.x;
        // Standing in place, more frames are the same run again.
        SteadyAllocations.AssertSteady($"standing, {Frames} frames each", 3, () => clock.Run(run, Frames), again: static () => { });
        Assert.InRange(runner.Transform.Position.x - startX, -0.05f, 0.05f);
        Assert.True(clock.Changes > 2 * Frames, $"the clock showed only {clock.Changes} new times");

        // Running: first along the level's opening (its first pickups, effects and new physics ground are one-time
        // work), a stop for the effects to end, then back over the same ground, which is measured.
        void OutAndBack()
        {
            pad.Horizontal = 1f;
            run.Run(160);
            pad.Horizontal = 0f;
            run.Run(Frames);
            pad.Horizontal = -1f;
            run.Run(10);
            startX = runner.Transform.Position.x;
            clock.Changes = 0;
        }
        OutAndBack();
        SteadyAllocations.AssertSteady($"running, {RunningFrames} frames each", 3, () => clock.Run(run, RunningFrames), again: OutAndBack);
        float ran = startX - runner.Transform.Position.x;
        Assert.True(ran > 8f, $"the runner ran only {ran} m");
        Assert.True(clock.Changes > 2 * RunningFrames, $"the clock showed only {clock.Changes} new times");
    }

    /// <summary>Runs frames and counts the new times the clock shows, reading its characters as the window does.</summary>
    private sealed class ClockWatch(UIText clock)
    {
        private readonly char[] m_Shown = new char[LevelTimeText.MaxLength];
        private int m_ShownLength;

        public int Changes { get; set; }

        public void Run(GameFlowRun run, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                run.Run(1);
                ReadOnlySpan<char> now = clock.Chars;
                if (now.SequenceEqual(m_Shown.AsSpan(0, m_ShownLength))) continue;
                Changes++;
                now.CopyTo(m_Shown);
                m_ShownLength = now.Length;
            }
        }
    }
}
