using Parkour.Engine.Numerics;

namespace Parkour.Game.Tests.Control;

/// <summary>The default jump: buffering, the grace period off an edge, no re-jump while held, and the jump cut.</summary>
public class GroundedJumpTests
{
    // A press reaches the step after the frame that saw it: this makes the press land on the given step,
    // counted in frames from now.
    private static void PressSoItLatchesAt(RunnerRig rig, int step)
    {
        rig.Frames(step - 2);
        rig.Pad.Hold("Jump");
    }

    /// <summary>Frames from the start of a fall from 3 units until the first step that begins on the ground.</summary>
    private static int FramesToLanding()
    {
        var dry = new RunnerRig(new Vec3(0f, 3f, 0f));
        return dry.FramesUntil(() => dry.Collider.IsGrounded()) + 1;
    }

    [Theory]
    [InlineData(0.08f, 1)]
    [InlineData(0.12f, 0)]
    public void A_press_shortly_before_landing_is_kept_for_the_landing(float lead, int expectedJumps)
    {
        int landing = FramesToLanding();
        int leadSteps = (int)MathF.Round(lead / RunnerRig.Step);
        var rig = new RunnerRig(new Vec3(0f, 3f, 0f));

        PressSoItLatchesAt(rig, landing - leadSteps);
        rig.Frames(leadSteps + 10);

        Assert.Equal(expectedJumps, rig.Jumps);
    }

    [Theory]
    [InlineData(0.08f, 1)]
    [InlineData(0.12f, 0)]
    public void A_press_shortly_after_walking_off_a_ledge_still_jumps(float late, int expectedJumps)
    {
        static RunnerRig RunTowardsEdge()
        {
            var r = new RunnerRig(new Vec3(-1f, 0f, 0f));
            r.Collider.FloorMaxX = 0f;
            r.Pad.Horizontal = 1f;
            return r;
        }

        var dry = RunTowardsEdge();
        dry.Frames(); // settle on the floor
        int lastGrounded = dry.FramesUntil(() => !dry.Collider.IsGrounded()); // the move of this step left the floor
        int lateSteps = (int)MathF.Round(late / RunnerRig.Step);

        var rig = RunTowardsEdge();
        rig.Frames();
        PressSoItLatchesAt(rig, lastGrounded + lateSteps);
        rig.Frames(15);

        Assert.Equal(expectedJumps, rig.Jumps);
    }

    [Fact]
    public void Abilities_see_the_buffered_jump_but_never_the_raw_press()
    {
        var rig = new RunnerRig(new Vec3(0f, 10f, 0f), modules: [ScriptedModule.Template("DoubleJump", 1)]);
        var module = (ScriptedModule)rig.Manager!.GetModuleWithName("DoubleJump")!;
        bool sawRawPress = false, sawBuffered = false;
        module.ApplicableWhen = () =>
        {
            sawRawPress |= module.GetButtonInput("Jump")!.m_WasJustPressed;
            sawBuffered |= rig.Controller.GetJumpIsCached();
            return false;
        };
        rig.Frames();

        rig.TapJump();
        rig.Frames(3);

        Assert.True(sawBuffered);
        Assert.False(sawRawPress);
    }

    [Fact]
    public void Holding_jump_through_a_landing_does_not_jump_again()
    {
        var rig = new RunnerRig(Vec3.zero);
        rig.Frames();
        rig.Pad.Hold("Jump");
        rig.Frames(2);
        Assert.Equal(1, rig.Jumps);

        rig.FramesUntil(() => rig.Collider.IsGrounded());
        rig.Frames(20);

        Assert.True(rig.Collider.IsGrounded());
        Assert.Equal(1, rig.Jumps);
    }

    [Fact]
    public void A_tapped_jump_is_cut_once_its_rise_has_slowed_to_the_minimum()
    {
        var rig = new RunnerRig(Vec3.zero);
        rig.Frames();
        rig.TapJump();
        rig.Frames(); // the jump step
        Assert.Equal(1, rig.Jumps);
        Assert.Equal(32f, rig.Velocity.y, 3);

        var rises = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            rig.Frames();
            rises.Add(rig.Velocity.y);
        }

        // 32 → 31 → 30; at 30 (the minimum) the release is honoured: cut to 0, then gravity.
        Assert.Equal(31f, rises[0], 3);
        Assert.Equal(30f, rises[1], 3);
        Assert.Equal(-1f, rises[2], 3);
        Assert.False(rig.Controller.m_JumpCutPossible);
    }

    [Fact]
    public void A_held_jump_reaches_full_height_and_a_tap_only_the_minimum()
    {
        static float Apex(bool hold)
        {
            var rig = new RunnerRig(Vec3.zero);
            rig.Frames();
            rig.Pad.Hold("Jump");
            rig.Frames();
            if (!hold) rig.Pad.Release("Jump");
            float apex = 0f;
            for (int i = 0; i < 60; i++)
            {
                rig.Frames();
                apex = MathF.Max(apex, rig.Position.y);
            }
            return apex;
        }

        // Held: 0.02 × (32 + 31 + … + 1) ≈ 10.6; a tap rises for three steps only (≈ 1.86).
        Assert.InRange(Apex(hold: true), 10.0f, 11.0f);
        Assert.InRange(Apex(hold: false), 1.7f, 2.0f);
    }

    [Fact]
    public void The_jump_step_gets_no_gravity_and_no_input_force()
    {
        var rig = new RunnerRig(Vec3.zero);
        rig.Frames();
        rig.Collider.SetVelocity(new Vec2(5f, 0f));
        rig.Pad.Horizontal = 1f;
        rig.Pad.Hold("Jump");
        rig.Frames(); // press recorded
        rig.Collider.SetVelocity(new Vec2(5f, 0f));
        rig.Frames(); // the jump step

        Assert.Equal(1, rig.Jumps);
        Assert.Equal(new Vec2(5f, 32f), rig.Velocity);
    }

    [Fact]
    public void A_jump_that_peaks_on_its_own_can_no_longer_be_cut()
    {
        var rig = new RunnerRig(Vec3.zero);
        rig.Frames();
        rig.Pad.Hold("Jump");
        rig.Frames(2);
        rig.FramesUntil(() => rig.Velocity.y <= 0f);
        rig.Frames(); // the step that sees the peak
        Assert.False(rig.Controller.m_JumpCutPossible);

        // A later launch (a bounce) released on the way up must not be cut by the old jump.
        rig.Controller.LaunchCharacter(new Vec2(0f, 20f), true);
        rig.Pad.Release("Jump");
        rig.Frames(2);

        Assert.Equal(18f, rig.Velocity.y, 3);
    }

    [Theory]
    [InlineData(0f, 1)] // standing at the start: the jump is not held back by a jump that never happened
    [InlineData(5f, 0)] // spawned in the air: no grace period from ground it never touched
    public void A_press_in_the_first_steps_of_a_level_is_judged_by_what_really_happened(float startHeight, int expectedJumps)
    {
        var rig = new RunnerRig(new Vec3(0f, startHeight, 0f));
        rig.Pad.Hold("Jump");
        rig.Frames(3);

        Assert.Equal(expectedJumps, rig.Jumps);
    }
}
