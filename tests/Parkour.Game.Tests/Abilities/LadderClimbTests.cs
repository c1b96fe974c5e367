/*
 * Puts the runner on ladders of known position and length and checks getting on, climbing speed
 * and each way off. AtFootOfLadder builds the usual level, and HalfwayUp climbs from there to a
 * resting pose above y = 3. Stick and pad changes act on the step after the frame that saw them,
 * which is why many checks wait two frames. Climbing covers 6 units a second, or 0.12 a frame, and
 * the runner's position lies about 1 above its feet; the expected heights rest on these two
 * numbers.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.Abilities;

namespace Parkour.Game.Tests.Abilities;

/// <summary>The shipped runner on ladders: getting on, climbing, every way off, cool-downs and one-way floors.</summary>
public class LadderClimbTests
{
    private const string Climb = "LadderClimb";

    // A ladder standing on the floor at x = 0 whose top is 6 up.
    private static AbilityCourse AtFootOfLadder(float runnerX = 0.1f, Action<LadderClimbModule>? tune = null)
    {
        var course = new AbilityCourse().Floor();
        course.Ladder(new Vec3(0f, 3f, 0f), 6f);
        course.PlayerAt(runnerX);
        // Tuning comes after the runner exists but before any stick input, so the first climb
        // already uses the changed settings.
        if (tune != null) tune(course.Module<LadderClimbModule>(Climb));
        return course;
    }

    private static AbilityCourse HalfwayUp(Action<LadderClimbModule>? tune = null)
    {
        AbilityCourse course = AtFootOfLadder(tune: tune);
        course.Stick(0f, 1f);
        course.FramesUntil(() => course.Position.y > 3f);
        // Centring the stick and running two frames stops the climb, so callers start at rest and
        // still attached.
        course.Stick(0f, 0f);
        course.Frames(2);
        return course;
    }

    [Fact]
    public void At_the_foot_Down_does_nothing_and_Up_snaps_onto_the_ladder_and_climbs_at_its_speed()
    {
        AbilityCourse course = AtFootOfLadder(runnerX: 0.25f);
        course.Stick(0f, -1f);
        course.Frames(5);
        Assert.NotEqual(Climb, course.RunningName); // Down on the ground crouches

        course.Stick(0f, 1f);
        course.Frames(2);
        Assert.Equal(Climb, course.RunningName);
        // The runner stood 0.25 to the side, so x = 0 shows that it was pulled onto the ladder's
        // axis.
        Assert.Equal(0f, course.Position.x, 3);
        Assert.Equal(6f, course.Velocity.y, 2);
        Assert.Equal("Climb", course.Controller.GetCurrentSpriteState());

        course.Stick(0f, 0f);
        course.Frames(2);
        Assert.Equal(Vec2.zero, course.Velocity);
        Assert.Equal("ClimbIdle", course.Controller.GetCurrentSpriteState());
        // Stopping on the ladder keeps the same climb going; a second event would mean it had
        // ended and begun again.
        Assert.Equal(1, course.AbilityEvents().Count(e => e == Climb));
    }

    [Fact]
    public void Holding_Down_as_the_desktop_does_climbs_down_and_does_not_let_go()
    {
        AbilityCourse course = HalfwayUp();
        course.HoldDownAsDesktop();
        course.Frames(2); // input reaches the step after the frame that saw it
        // Measured after the input has taken effect, so all ten frames count: 10 × 0.02 × 6 = 1.2
        // down.
        float start = course.Position.y;
        course.Frames(10);

        Assert.Equal(Climb, course.RunningName);
        Assert.True(course.Running!.GetIsActive());
        Assert.Equal(start - 10 * 0.02f * 6f, course.Position.y, 2);
    }

    [Fact]
    public void The_release_button_lets_go_and_the_runner_falls_from_rest()
    {
        AbilityCourse course = HalfwayUp();
        course.Pad.Hold("ClimbRelease");
        // The first frame sees the button and the second lets go with the speed still at zero, so
        // the one frame below adds exactly one step of gravity, 50 × 0.02 = 1.
        course.Frames(2);

        Assert.Null(course.Running);
        course.Pad.Release("ClimbRelease");
        course.Frames(1);
        Assert.InRange(course.Velocity.y, -1.1f, -0.9f); // one step of gravity (50) from standing still
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 8.485f)] // the stick up and right, limited to length 1: 12 × √½ sideways
    public void A_jump_leaves_the_ladder_with_its_speeds_even_with_no_cool_down(float stickX, float side)
    {
        // With no cool-down to block a new grab, the jump itself has to keep the runner from
        // catching the ladder again in the same step.
        AbilityCourse course = HalfwayUp(m => m.m_LadderClimbCoolDown = 0f);
        course.Stick(stickX, 1f); // still holding up: the ladder is still in reach and still wanted
        course.TapJump();
        course.Frames(1); // the step that jumps

        Assert.NotEqual(Climb, course.RunningName);
        Assert.False(course.Module<LadderClimbModule>(Climb).GetIsActive());
        Assert.Equal(20f, course.Velocity.y, 1);
        Assert.Equal(side, course.Velocity.x, 1);
    }

    [Fact]
    public void With_the_shipped_cool_down_a_jump_off_flies_on_while_up_is_still_held()
    {
        AbilityCourse course = HalfwayUp();
        course.Stick(0f, 1f);
        course.Pad.Hold("Jump"); // held: a ladder jump is a low jump, cut once let go
        course.Frames(7);

        Assert.Null(course.Running);
        // Of the seven frames, one sees the press, one jumps and five fall under gravity: 20 - 5 =
        // 15.
        Assert.Equal(20f - 5 * 0.02f * 50f, course.Velocity.y, 1);
        Assert.Equal(1, course.AbilityEvents().Count(e => e == Climb));
    }

    [Theory]
    [InlineData("top")]
    [InlineData("bottom")]
    [InlineData("side")]
    public void The_runner_leaves_by_each_end_and_sideways(string way)
    {
        AbilityCourse course = HalfwayUp();
        switch (way)
        {
            case "top": course.Stick(0f, 1f); break;
            case "bottom": course.Stick(0f, -1f); break;
            case "side": course.Stick(1f, 0f); break;
        }
        course.FramesUntil(() => course.RunningName != Climb, 200);

        Vec3 at = course.Position;
        // The ladder ends at 6, so a runner leaving by the top is carried a little past it. At the
        // bottom, 1.1 is standing height plus a margin. Sideways, the runner began just above 3
        // and must come off without first sliding down.
        if (way == "top") Assert.True(at.y > 6f + 0.2f, $"left at {at}");
        if (way == "bottom") Assert.True(course.Collider.IsGrounded() && at.y < 1.1f, $"left at {at}");
        if (way == "side") Assert.True(at.y > 2.5f, $"left at {at}");
    }

    [Fact]
    public void With_the_ends_closed_the_climber_stops_exactly_at_them()
    {
        // A ladder hanging in the air from 2 up to 8, grabbed in mid-air.
        var course = new AbilityCourse().Floor();
        course.Ladder(new Vec3(0f, 5f, 0f), 6f);
        course.PlayerAt(-4f);
        var ladder = course.Module<LadderClimbModule>(Climb);
        ladder.m_CanExitTopOfLadder = false;
        ladder.m_CanExitBottomOfLadder = false;
        // Moved onto the ladder after both exits are closed, so the grab happens under those
        // settings.
        course.Controller.SetPosition(new Vec3(0.1f, 5f, 0f));
        course.Stick(0f, 1f);
        // 80 frames allow 9.6 units of climbing, more than the 3 up to the top or the 6 back down,
        // so the runner has time to press against each end.
        course.Frames(80);
        Assert.Equal(Climb, course.RunningName);
        Assert.Equal(8f, course.Position.y, 3);

        course.Stick(0f, -1f);
        course.Frames(80);
        Assert.Equal(Climb, course.RunningName);
        Assert.Equal(2f, course.Position.y, 3);
    }

    [Fact]
    public void The_cool_down_counts_from_the_last_climb_and_not_from_the_start_of_the_level()
    {
        // Cool-down longer than the time the level has run: a first climb must still be possible.
        AbilityCourse course = AtFootOfLadder(tune: m => m.m_LadderClimbCoolDown = 5f);
        course.Stick(0f, 1f);
        course.Frames(2);
        Assert.Equal(Climb, course.RunningName);

        course.Stick(1f, 0f); // off sideways
        course.Frames(2);
        Assert.Null(course.Running);
        course.Stick(0f, 1f);
        // 20 frames are 0.4 s, far inside the 5 s cool-down that began with the climb just ended,
        // so holding up must not grab again.
        course.Frames(20);
        Assert.Null(course.Running);
    }

    [Fact]
    public void The_climber_goes_up_through_a_one_way_floor_and_from_standing_on_it_Down_climbs_back_through()
    {
        var course = new AbilityCourse().Floor();
        course.OneWayPlank(-3f, 8f, 5f);
        course.Ladder(new Vec3(0f, 3.5f, 0f), 7f); // from the floor to 2 above the plank
        course.PlayerAt(0.1f);

        course.Stick(0f, 1f);
        // The plank's top is at 5 and the ladder's at 7, so passing 7.2 means the runner went
        // through the plank and off the end.
        course.FramesUntil(() => course.Position.y > 7.2f, 300); // off the top, 2 above the plank
        course.Stick(1f, 0f);
        course.FramesUntil(() => course.Collider.IsGrounded(), 100);
        Assert.Equal(6f, course.Position.y, 1); // landed on the plank beside the ladder

        course.Stick(0f, 0f);
        course.Controller.SpawnAndResetAtPosition(new Vec3(0.1f, 6.02f, 0f)); // back over the ladder, at rest
        course.Frames(3);
        Assert.True(course.Collider.IsGrounded());
        course.HoldDownAsDesktop();
        course.Frames(2);
        Assert.Equal("LadderClimb", course.RunningName);
        course.Frames(20);
        Assert.Equal("LadderClimb", course.RunningName);
        // About 20 frames at 0.12 take the runner from 6 down to roughly 3.6, with its feet well
        // under the plank's top at 5.
        Assert.True(course.Position.y < 4f, $"still above the plank at {course.Position}");
    }

    [Fact]
    public void A_ladder_scaled_on_its_up_axis_is_that_much_longer_and_clamps_to_its_ends()
    {
        var course = new AbilityCourse();
        Ladder ladder = course.Ladder(new Vec3(2f, 4f, 0f), 3f);
        // The length doubles to 6 about the centre at y = 4, so the ends lie at 1 and 7. Closest
        // points take the ladder's x of 2 and clamp y: -3 becomes 1, 9 becomes 7 and 5 stays.
        ladder.Transform.LocalScale = new Vec3(1f, 2f, 1f);

        Assert.Equal(6f, ladder.GetHeight(), 4);
        Assert.Equal(new Vec3(2f, 1f, 0f), ladder.GetClosestPointOnLadder(new Vec3(0f, -3f, 0f)));
        Assert.Equal(new Vec3(2f, 7f, 0f), ladder.GetClosestPointOnLadder(new Vec3(5f, 9f, 0f)));
        Assert.Equal(new Vec3(2f, 5f, 0f), ladder.GetClosestPointOnLadder(new Vec3(1f, 5f, 0f)));
        // A point exactly on an end already counts as exceeding that bound.
        Assert.True(ladder.HasExceededUpperBound(new Vec3(2f, 7f, 0f)));
        Assert.True(ladder.HasExceededLowerBound(new Vec3(2f, 1f, 0f)));
        ladder.m_ScaleToLocalScale = false;
        Assert.Equal(3f, ladder.GetHeight(), 4);
    }
}
