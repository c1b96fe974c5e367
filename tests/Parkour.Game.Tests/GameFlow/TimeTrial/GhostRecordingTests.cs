/*
 * Checks how a recorded run is turned into bytes by Serialize and back by Parse, and what makes it
 * unfit for a level. Parse never throws here: it returns null and names the problem. MisfitFor is
 * asked afterwards with the level's name and bounds, and answers null when the run fits.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.GameFlow.TimeTrial;

namespace Parkour.Game.Tests.GameFlow.TimeTrial;

/// <summary>A recorded run written out and read back: whole files play, anything else is refused.</summary>
public sealed class GhostRecordingTests
{
    private static GhostRecording ARun(int steps = 50)
    {
        // A step is two hundredths of a second, so 50 steps make 100 centiseconds.
        var run = new GhostRecording { Centiseconds = steps * 2 };
        for (int i = 0; i < steps; i++)
            run.Add(new GhostPose(new Vec3(i * 0.3f, MathF.Sin(i), 0f), i % 7 == 0, i % 3 == 0 ? "Jump" : "Run"));
        return run;
    }

    [Fact]
    public void A_saved_run_reads_back_pose_for_pose()
    {
        GhostRecording run = ARun();
        GhostRecording? back = GhostRecording.Parse(run.Serialize(), out string? problem);
        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.Equal(run.Count, back!.Count);
        Assert.Equal(run.Centiseconds, back.Centiseconds);
        // Steps count from 1, so PoseAt(1) is the first pose added and PoseAt(Count) the last.
        for (int step = 1; step <= run.Count; step++) Assert.Equal(run.PoseAt(step), back.PoseAt(step));
    }

    [Fact]
    public void A_run_names_its_level_and_one_from_before_names_none_yet_still_reads()
    {
        GhostRecording named = ARun();
        named.Level = "W2L3";
        GhostRecording back = GhostRecording.Parse(named.Serialize(), out _)!;
        Assert.Equal("W2L3", back.Level);
        Assert.Equal("a run of W2L3, not W1L1", back.MisfitFor("W1L1", new Vec3(-100, -100, -100), new Vec3(100, 100, 100)));
        Assert.Null(back.MisfitFor("W2L3", new Vec3(-100, -100, -100), new Vec3(100, 100, 100)));
        // The poses stand 0.3 apart in x: step 4 is at 0.9, step 5 at 1.2, the first past the
        // upper bound of 1.
        Assert.Equal("step 5 lies outside the level", back.MisfitFor("W2L3", new Vec3(-100, -100, -100), new Vec3(1f, 100, 100)));

        // Files of the first version carry no level name; they read, and only their poses are checked.
        GhostRecording old = GhostRecording.Parse(ARun().Serialize(), out _)!;
        Assert.Null(old.Level);
        Assert.Null(old.MisfitFor("W1L1", new Vec3(-100, -100, -100), new Vec3(100, 100, 100)));
    }

    [Fact]
    public void Every_truncation_and_every_flipped_byte_is_refused()
    {
        byte[] whole = ARun(8).Serialize();
        for (int cut = 0; cut < whole.Length; cut++)
            Assert.Null(GhostRecording.Parse(whole[..cut], out _));
        for (int i = 0; i < whole.Length; i++)
        {
            byte[] damaged = (byte[])whole.Clone();
            // One flipped bit is enough, as the byte is then sure to differ.
            damaged[i] ^= 0x10;
            Assert.Null(GhostRecording.Parse(damaged, out string? problem));
            Assert.NotNull(problem);
        }
    }

    [Fact]
    public void A_run_past_the_limit_is_marked_too_long_to_keep()
    {
        var run = new GhostRecording();
        // One step more than the limit: it is dropped, and Overflowed tells the run is incomplete.
        for (int i = 0; i <= GhostRecording.MaximumSteps; i++) run.Add(new GhostPose(Vec3.zero, false, "Run"));
        Assert.True(run.Overflowed);
        Assert.Equal(GhostRecording.MaximumSteps, run.Count);
    }
}
