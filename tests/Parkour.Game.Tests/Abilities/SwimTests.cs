/*
 * Puts the shipped runner into a pool through an AbilityCourse and checks how the swim ability
 * moves it. Pool builds the level with the runner on the left bank, and PutInWater then drops it
 * at a chosen point with a chosen velocity. After that each test sets the stick or taps jump,
 * steps frames, and reads the running ability, velocity, position or sprite state.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.Abilities;

namespace Parkour.Game.Tests.Abilities;

/// <summary>The shipped runner in water: floating, swimming, hopping out, and jumping off the bottom.</summary>
public class SwimTests
{
    private const string Swim = "Swim";

    // A pool 10 wide and 4 deep sunk into the floor: its bottom at y = -4, its surface at y = 0.
    private static AbilityCourse Pool()
    {
        var course = new AbilityCourse();
        course.Level.Box(-30f, -1f, -5f, 0f, "Left bank");
        course.Level.Box(5f, -1f, 30f, 0f, "Right bank");
        course.Level.Box(-5f, -5f, 5f, -4f, "Pool bottom");
        course.Water(new Vec3(0f, -2f, 0f), new Vec2(10f, 4f));
        course.PlayerAt(-8f);
        return course;
    }

    private static void PutInWater(AbilityCourse course, Vec3 at, Vec2 velocity)
    {
        // The velocity comes after the respawn, so the swimmer starts with it whatever the reset
        // leaves behind.
        course.Controller.SpawnAndResetAtPosition(at);
        course.Collider.SetVelocity(velocity);
    }

    [Fact]
    public void Without_input_a_swimmer_hangs_still_because_its_brakes_beat_the_weak_gravity()
    {
        AbilityCourse course = Pool();
        PutInWater(course, new Vec3(0f, -2f, 0f), Vec2.zero);
        course.Frames(50);

        Assert.Equal(Swim, course.RunningName);
        Assert.Equal(-2f, course.Position.y, 2);
        Assert.Equal("SwimIdle", course.Controller.GetCurrentSpriteState());
    }

    [Fact]
    public void The_stick_swims_both_ways_up_to_the_speed_limit()
    {
        AbilityCourse course = Pool();
        PutInWater(course, new Vec3(-3f, -2.5f, 0f), Vec2.zero);
        course.Stick(1f, 0.25f);
        course.Frames(5);
        Assert.Equal("Swim", course.Controller.GetCurrentSpriteState());
        // With the 5 frames before, this is 0.8 seconds. Even at 8.3 the swimmer covers under 6.7
        // from x = -3, so it stays short of the right bank at x = 5.
        course.Frames(35);

        Assert.Equal(Swim, course.RunningName);
        // A push made just under 7 can still add 40 * 0.02 = 0.8, and 0.5 is slack, which puts the
        // upper bound at 8.3.
        Assert.InRange(course.Velocity.magnitude, 6.5f, 7f + 40f * 0.02f + 0.5f); // the push stops once past the limit (7)
    }

    [Theory]
    [InlineData(true, 14f)]
    [InlineData(false, 3f)]
    public void Leaving_the_water_pushing_along_the_motion_gives_the_exit_speed_and_drifting_out_keeps_its_own(bool pushing, float exitSpeed)
    {
        AbilityCourse course = Pool();
        PutInWater(course, new Vec3(0f, -0.6f, 0f), new Vec2(0f, 3f));
        course.Stick(0f, pushing ? 1f : 0f);
        course.Frames(1);
        // Friction and braking only act in the water; let the swimmer drift at a steady 3 when it is not pushing.
        course.Module<SwimModule>(Swim).m_Deceleration = pushing ? 6f : 0f;
        course.Module<SwimModule>(Swim).m_Friction = 0f;
        course.Module<SwimModule>(Swim).m_Gravity = 0f;
        // Undoes what the first frame did to the speed, so the drifting case starts at exactly the
        // 3 it must leave with.
        course.Collider.SetVelocity(new Vec2(0f, 3f));
        course.FramesUntil(() => course.Running == null, 100);

        Assert.Equal(exitSpeed, course.Velocity.magnitude, 1);
        Assert.True(course.Velocity.y > 0f);
    }

    [Fact]
    public void Standing_on_the_bottom_a_jump_press_is_the_normal_jump()
    {
        AbilityCourse course = Pool();
        // The feet are 1 below the centre, at -3.98, just 0.02 above the pool bottom.
        PutInWater(course, new Vec3(0f, -2.98f, 0f), Vec2.zero);
        course.Frames(3);
        Assert.True(course.Collider.IsGrounded());
        Assert.Equal("Idle", course.Controller.GetCurrentSpriteState());

        course.TapJump();
        course.Frames(1);
        Assert.Equal(32f, course.Velocity.y, 0);
        // The swim ability stays in control: the jump changes the velocity without ending it.
        Assert.Equal(Swim, course.RunningName);
    }
}
