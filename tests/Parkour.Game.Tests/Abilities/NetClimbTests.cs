/*
 * Drives the shipped runner on a net through an AbilityCourse, which holds the level, the stick,
 * the pad and the runner, and steps them frame by frame. OnNet gives a shared start: it returns a
 * course whose runner is already climbing, and its callback changes which edges let the climber
 * off. The tests then push the stick, step enough frames to reach an edge, and check the running
 * ability, the position or the velocity. The last test asks the net about its bounds directly,
 * with no runner.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.Abilities;

namespace Parkour.Game.Tests.Abilities;

/// <summary>The shipped runner on nets: getting on, moving both ways, and the edges it may or may not leave by.</summary>
public class NetClimbTests
{
    private const string Climb = "NetClimb";

    // A 4 × 4 net whose bottom edge is 1.5 above the floor, centred at x = 0; the runner put on it at its centre.
    private static AbilityCourse OnNet(Action<Net>? edges = null)
    {
        var course = new AbilityCourse().Floor();
        course.Net(new Vec3(0f, 3.5f, 0f), 4f, 4f, edges);
        course.PlayerAt(-6f);
        course.Controller.SetPosition(new Vec3(0.2f, 3.5f, 0f));
        course.Stick(0f, 1f);
        course.Frames(2);
        // Checked here so that a test which later sees no running ability knows the climber left
        // the net, rather than never got on.
        Assert.Equal(Climb, course.RunningName);
        return course;
    }

    [Fact]
    public void Standing_by_a_net_Down_does_nothing_and_Up_climbs_on_even_at_the_start_of_a_level()
    {
        var course = new AbilityCourse().Floor();
        course.Net(new Vec3(0f, 2.5f, 0f), 4f, 5f); // reaches the floor
        course.PlayerAt(1f);
        // A cool-down longer than the level has run: the first climb still counts as long after the last.
        course.Module<NetClimbModule>(Climb).m_NetClimbCoolDown = 5f;
        course.Stick(0f, -1f);
        course.Frames(5);
        Assert.NotEqual(Climb, course.RunningName); // Down on the ground crouches

        course.Stick(0f, 1f);
        course.Frames(3);
        Assert.Equal(Climb, course.RunningName);
        Assert.Equal(new Vec2(0f, 5f), course.Velocity);
        Assert.Equal("Climb", course.Controller.GetCurrentSpriteState());
    }

    [Fact]
    public void With_every_edge_closed_a_diagonal_slides_along_the_border_into_the_corner()
    {
        AbilityCourse course = OnNet(n => n.m_AllowExitTop = n.m_AllowExitSides = n.m_AllowExitBottom = false);
        course.Stick(1f, 1f);
        // At 0.02 a step this is 1.2 seconds. The corner is 1.8 right and 2 up from the start, so
        // both borders are reached and then pushed against.
        course.Frames(60);

        Assert.Equal(Climb, course.RunningName);
        // The border holds the climber's centre, not its side: half the width of 4 gives x = 2,
        // and 3.5 + 2 gives y = 5.5.
        Assert.Equal(2f, course.Position.x, 3);
        Assert.Equal(5.5f, course.Position.y, 3);

        course.Stick(0f, 0f);
        course.Frames(2);
        Assert.Equal("ClimbIdle", course.Controller.GetCurrentSpriteState());
    }

    [Fact]
    public void An_open_top_lets_the_climber_off_while_the_closed_sides_still_hold_it()
    {
        AbilityCourse course = OnNet(n => n.m_AllowExitSides = false);
        course.Stick(1f, 0f);
        course.Frames(40);
        Assert.Equal(Climb, course.RunningName);
        Assert.Equal(2f, course.Position.x, 3);

        // The climb starts on the closed side, at x = 2, so resting on that border must not count
        // as having left.
        course.Stick(0f, 1f);
        course.FramesUntil(() => course.Running == null, 100);
        Assert.True(course.Position.y > 5.5f, $"left at {course.Position}");
    }

    [Fact]
    public void An_open_side_lets_the_climber_off_sideways()
    {
        AbilityCourse course = OnNet();
        course.Stick(-1f, 0f);
        course.FramesUntil(() => course.Running == null, 100);
        Assert.True(course.Position.x < -2f, $"left at {course.Position}");
    }

    [Fact]
    public void A_turned_net_still_moves_along_the_world_axes_and_pulls_the_climber_into_its_plane()
    {
        var course = new AbilityCourse().Floor();
        Net net = course.Net(new Vec3(0f, 3.5f, 0f), 4f, 4f);
        // A quarter turn about z lays the net's own up along the world's x axis but keeps the
        // square outline, so climbing along the wrong axis would show in x.
        net.Transform.Rotation = Quat.AngleAxis(90f, Vec3.forward);
        course.PlayerAt(-6f);
        course.Controller.SetPosition(new Vec3(0.2f, 3.5f, 0.3f));
        course.Stick(0f, 1f);
        course.Frames(6);

        Assert.Equal(Climb, course.RunningName);
        Assert.Equal(0f, course.Position.z, 3);
        Assert.Equal(0.2f, course.Position.x, 2); // up the screen, not along the net's own up
    }

    [Fact]
    public void A_jump_off_is_not_taken_back_in_the_same_step()
    {
        AbilityCourse course = OnNet();
        // With no cool-down and the stick still held up, the cool-down cannot be what keeps the
        // runner off the net.
        course.Module<NetClimbModule>(Climb).m_NetClimbCoolDown = 0f;
        course.Stick(0f, 1f);
        course.Pad.Hold("Jump");
        course.Frames(2);

        Assert.Null(course.Running);
        Assert.Equal(20f, course.Velocity.y, 1);
    }

    [Fact]
    public void The_net_edges_are_strict_a_climber_exactly_on_the_top_edge_is_still_on()
    {
        var course = new AbilityCourse();
        Net net = course.Net(new Vec3(0f, 3f, 0f), 4f, 2f);
        Assert.False(net.HasExceededUpperBound(new Vec3(0f, 4f, 0f)));
        Assert.True(net.HasExceededUpperBound(new Vec3(0f, 4.01f, 0f)));
        Assert.False(net.HasExceededLowerBound(new Vec3(0f, 2f, 0f)));
        Assert.True(net.HasExceededHorizontalBounds(new Vec3(2.01f, 3f, 0f)));
        // Each axis is clamped by itself: x from 5 to 2, y from -1 to 2, and z from 3 to the net's
        // plane at 0.
        Assert.Equal(new Vec3(2f, 2f, 0f), net.GetClosestPointOnNet(new Vec3(5f, -1f, 3f)));
        Assert.False(net.IsInBounds(new Vec3(2f, 3f, 0f)));
    }
}
