using Parkour.Engine.Numerics;

namespace Parkour.Game.Tests.Control;

/// <summary>
/// The jump windows are counted in physics steps. Physics times are floats, so the same number of steps can
/// come out a hair over or under a window depending on how long the level has run; these tests repeat each
/// window at many points in a level and expect the same number of steps every time.
/// </summary>
public class JumpWindowTimingTests
{
    private const int Repeats = 40;

    // Floating in place (no gravity), so the runner stays wherever it is put.
    private static RunnerRig Floating() => new(new Vec3(0f, 20f, 0f), c => c.m_Gravity = 0f);

    private static void PutInAir(RunnerRig rig) => rig.Controller.SpawnAndResetAtPosition(new Vec3(0f, 20f, 0f));
    private static void PutOnFloor(RunnerRig rig) => rig.Controller.SpawnAndResetAtPosition(Vec3.zero);

    [Fact]
    public void A_buffered_press_lasts_the_cache_time_in_steps_wherever_it_falls()
    {
        var rig = Floating();
        var cachedSteps = new List<int>();
        for (int i = 0; i < Repeats; i++)
        {
            rig.Frames(i % 3 + 1); // shift the press to ever other times
            rig.TapJump();
            int cached = 0;
            for (int f = 0; f < 10; f++)
            {
                rig.Frames();
                if (rig.Controller.GetJumpIsCached()) cached++;
            }
            cachedSteps.Add(cached);
        }

        // Kept on the step of the press and the four after it; dropped once 0.1 s have passed.
        Assert.All(cachedSteps, n => Assert.Equal(5, n));
        Assert.Equal(0, rig.Jumps);
    }

    [Theory]
    [InlineData(5, 1)] // 0.1 s after the last grounded step: still inside the grace period
    [InlineData(6, 0)]
    public void The_grace_period_after_leaving_the_ground_is_the_same_at_any_time(int airSteps, int expectedJumps)
    {
        var rig = Floating();
        for (int i = 0; i < Repeats; i++)
        {
            rig.Frames(i % 3 + 8); // well past the window of the last jump
            PutOnFloor(rig);
            rig.Frames(); // the last grounded step
            PutInAir(rig);
            rig.Frames(airSteps - 2);
            rig.Pad.Hold("Jump"); // seen by the next frame, taken by the step after it: air step airSteps
            rig.Frames(2);
            rig.Pad.Release("Jump");
            int before = rig.Jumps;
            rig.Frames();
            Assert.True(rig.Jumps - before == 0, "jumped a step late");
            Assert.True(rig.Jumps == (i + 1) * expectedJumps, $"repeat {i}: {rig.Jumps} jumps");
            PutInAir(rig);
        }
    }

    [Fact]
    public void Just_jumped_and_just_grounded_cover_the_same_steps_at_any_time()
    {
        var rig = Floating();
        for (int i = 0; i < Repeats; i++)
        {
            rig.Frames(i % 3 + 8);
            PutOnFloor(rig);
            rig.Frames();
            PutInAir(rig);
            int justGrounded = 0;
            for (int f = 0; f < 5; f++)
            {
                rig.Frames();
                if (rig.Controller.WasJustGrounded()) justGrounded++;
            }
            // Only the step right after the last grounded one still counts as just grounded.
            Assert.True(justGrounded == 1, $"repeat {i}: just grounded for {justGrounded} steps");

            rig.Controller.Jump(new Vec2(0f, 1f), true, false, false);
            int justJumped = 0;
            for (int f = 0; f < 10; f++)
            {
                if (rig.Controller.DidJustJump()) justJumped++;
                rig.Frames();
            }
            // The step of the jump and the five after it (0.1 s, inclusive).
            Assert.True(justJumped == 6, $"repeat {i}: just jumped for {justJumped} steps");
            PutInAir(rig);
        }
    }
}
