/*
 * Checks default movement by stepping a RunnerRig one physics step at a time and comparing the
 * velocity or sprite state with sums worked out by hand. The single-step tests share an order:
 * hold the stick, run one frame so the input is recorded, set the velocity again, then run the
 * frame that is measured. The expected values carry the controller's settings as plain numbers
 * (walk force 90, friction 8, braking 100, gravity 50, air control 0.6), so changing one of those
 * defaults means reworking the sums here.
 */
using Parkour.Engine.Numerics;

namespace Parkour.Game.Tests.Control;

/// <summary>Walking, the apply limit, braking and friction, and the animation state of the default movement.</summary>
public class GroundedMovementTests
{
    private static RunnerRig OnFloorMoving(float vx, Action<Parkour.Game.Control.GroundedCharacterController>? tune = null)
    {
        // The frame comes before the velocity, so the runner has settled on the floor and that
        // frame's friction and braking cannot eat into the starting speed.
        var rig = new RunnerRig(Vec3.zero, tune);
        rig.Frames();
        rig.Collider.SetVelocity(new Vec2(vx, 0f));
        return rig;
    }

    [Fact]
    public void Releasing_the_stick_brakes_to_an_exact_stop_without_reversing()
    {
        var rig = OnFloorMoving(20f);
        // Braking and friction together take at most 108 × 0.02 = 2.16 per step, so 20 is gone
        // within ten steps and the other twenty show that the runner stays at rest.
        float maxLoss = (100f + 8f) * RunnerRig.Step;
        float previous = 20f;
        for (int i = 0; i < 30; i++)
        {
            rig.Frames();
            float vx = rig.Velocity.x;
            Assert.True(vx >= 0f, $"reversed to {vx} at step {i}");
            Assert.True(previous - vx <= maxLoss + 1e-4f, $"lost {previous - vx} in one step");
            previous = vx;
        }
        // Compared without a tolerance: the last braking step has to land on zero, not leave a
        // small remainder.
        Assert.Equal(0f, rig.Velocity.x);
        Assert.Equal("Idle", rig.Controller.GetCurrentSpriteState());
    }

    [Fact]
    public void Above_the_apply_limit_the_stick_adds_nothing_and_only_friction_acts()
    {
        var rig = OnFloorMoving(20f);
        rig.Pad.Horizontal = 1f;
        rig.Frames(); // the stick reaches the named input in this frame's update
        // The first frame's physics step ran before the stick was known and already slowed the
        // runner, so the speed is put back to 20. The measured step then ends at 20 - 0.16 =
        // 19.84.
        rig.Collider.SetVelocity(new Vec2(20f, 0f));
        rig.Frames();

        Assert.Equal(20f - 8f * RunnerRig.Step, rig.Velocity.x, 4);
        Assert.Equal("Run", rig.Controller.GetCurrentSpriteState());
    }

    [Fact]
    public void Below_the_apply_limit_the_stick_accelerates_by_the_walk_force()
    {
        var rig = OnFloorMoving(0f);
        rig.Pad.Horizontal = 1f;
        rig.Frames();
        // Discards what the first frame did to the speed, so the measured step goes from 5 to 5 +
        // 82 × 0.02 = 6.64.
        rig.Collider.SetVelocity(new Vec2(5f, 0f));
        rig.Frames();

        // Input force 90 along the ground, then friction 8.
        Assert.Equal(5f + (90f - 8f) * RunnerRig.Step, rig.Velocity.x, 4);
    }

    /// <summary>
    /// At 20 the runner is above the apply limit, yet a push against the motion still counts in
    /// full. One step gives 20 - 3.96 = 16.04 with the braking force and 20 - 1.96 = 18.04 without
    /// it.
    /// </summary>
    [Theory]
    [InlineData(true, 20f + (-90f - 100f - 8f) * 0.02f)]
    [InlineData(false, 20f + (-90f - 8f) * 0.02f)]
    public void Pushing_against_the_motion_brakes_only_when_active_braking_is_on(bool activeBraking, float expected)
    {
        var rig = OnFloorMoving(20f, c => c.m_ApplyStoppingForceWhenActivelyBraking = activeBraking);
        rig.Pad.Horizontal = -1f;
        rig.Frames();
        rig.Collider.SetVelocity(new Vec2(20f, 0f));
        rig.Frames();

        Assert.Equal(expected, rig.Velocity.x, 4);
    }

    [Fact]
    public void In_the_air_the_stick_is_scaled_by_air_control_and_gravity_pulls_down()
    {
        var rig = new RunnerRig(new Vec3(0f, 5f, 0f));
        rig.Pad.Horizontal = 1f;
        rig.Frames();
        // Clears the speed gained in the first frame, so one step from rest gives (1.08, -1). No
        // ground friction enters the sum.
        rig.Collider.SetVelocity(Vec2.zero);
        rig.Frames();

        Assert.Equal(new Vec2(90f * 0.6f * RunnerRig.Step, -50f * RunnerRig.Step), rig.Velocity);
    }

    [Fact]
    public void Quadratic_drag_slows_a_fast_fall()
    {
        // Drag grows with the square of the speed and acts against the fall: at 20 it is 0.5 × 400
        // × 0.1 = 20, leaving a net pull of 30 and a speed of -20.6 after the step.
        var rig = new RunnerRig(new Vec3(0f, 50f, 0f), c => c.m_DragConstant = 0.1f);
        rig.Frames();
        rig.Collider.SetVelocity(new Vec2(0f, -20f));
        rig.Frames();

        // -20 + (-50 + 0.5 × 400 × 0.1) × dt
        Assert.Equal(-20f + (-50f + 20f) * RunnerRig.Step, rig.Velocity.y, 4);
    }

    [Theory]
    [InlineData(0f, -3f, "FallStraight")]
    [InlineData(2f, -3f, "FallSide")]
    [InlineData(0f, 10f, "FallUpStraight")]
    [InlineData(2f, 10f, "FallUpSide")]
    public void Airborne_states_follow_the_velocity(float vx, float vy, string expected)
    {
        var rig = new RunnerRig(new Vec3(0f, 20f, 0f));
        rig.Frames();
        // No frame runs between this and the query, so the state has to come from the velocity at
        // that moment. The sign of y picks falling or rising, and sideways speed picks the Side
        // variant.
        rig.Collider.SetVelocity(new Vec2(vx, vy));
        Assert.Equal(expected, rig.Controller.GetCurrentSpriteState());
    }

    [Fact]
    public void Rising_just_after_a_jump_reports_the_jump_states()
    {
        var rig = new RunnerRig(Vec3.zero);
        rig.Frames();
        rig.Pad.Hold("Jump");
        // One frame records the press and the next one jumps.
        rig.Frames(2);
        Assert.Equal("JumpStraight", rig.Controller.GetCurrentSpriteState());

        // Six more steps pass the 0.1 s in which a jump counts as recent. The runner is still
        // rising at about 26, so it is elapsed time, not the peak, that changes the state.
        rig.Frames(6);
        Assert.Equal("FallUpStraight", rig.Controller.GetCurrentSpriteState());
    }
}
