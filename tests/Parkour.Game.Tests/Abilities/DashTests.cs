/*
 * Plays the dash on the shipped runner through the scripted pad and checks its velocity, its
 * limits on repeating, and the arrow that shows the aim. AbilityCourse builds the level and steps
 * it; Started reads the run report, so a dash is counted by its start events even if it has
 * already ended. A press takes two frames to act, which is why the tests use Tap and check right
 * after it.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Abilities;
using Parkour.Game.Input;

namespace Parkour.Game.Tests.Abilities;

/// <summary>The dash along the aim, its cooldown and re-arming, and the aim arrow.</summary>
public class DashTests
{
    private static Transform Arrow(AbilityCourse c) => c.Runner.GetComponent<DashArrow>()!.m_Arrow!;

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.6f, 0.8f)]
    public void A_dash_throws_the_runner_exactly_along_the_aim(float x, float y)
    {
        // One settling frame from a height of 10 leaves the runner in the air, so floor contact
        // does not disturb the downward part of the motion or the exact speed.
        var c = new AbilityCourse().Floor().Spawn(0f, bottom: 10f, settle: 1);
        c.Stick(x, y);
        c.Frames();

        c.Tap("Dash");

        Assert.Equal(["Dash"], c.Started());
        // The aim is normalized, then scaled to 28: (0.6, 0.8) must give (16.8, 22.4).
        Assert.True(c.Velocity == new Vec2(x, y).normalized * 28f, $"{c.Velocity}");
    }

    [Fact]
    public void A_second_press_within_the_cooldown_does_nothing()
    {
        var c = new AbilityCourse().Floor(maxX: 200f).Spawn(0f);
        c.Stick(1f, 0f);
        c.Tap("Dash");
        // The second press is taken 7 steps after the first dash began and must be refused; the
        // third, after 25 more frames, comes 34 steps after it and must work. The cooldown has to
        // lie between the two.
        c.Frames(5);
        c.Tap("Dash");
        Assert.Single(c.Started(), n => n == "Dash");

        c.Frames(25);
        c.Tap("Dash");
        Assert.Equal(2, c.Started().Count(n => n == "Dash"));
    }

    [Fact]
    public void A_dash_in_the_air_is_used_up_until_the_runner_lands()
    {
        var c = new AbilityCourse().Floor().Spawn(0f, bottom: 30f, settle: 1);
        c.Stick(1f, 0f);
        c.Tap("Dash");
        c.Frames(30); // well past the cooldown, still falling
        Assert.False(c.Collider.IsGrounded());
        // The cooldown has run out by now, so the refusal comes from the air dash being spent.
        // Landing is what restores it.
        Assert.False(c.Module<DashModule>("Dash").CanStartDash());
        c.Tap("Dash");
        Assert.Single(c.Started(), n => n == "Dash");

        c.FramesUntil(() => c.Collider.IsGrounded(), 200);
        c.Frames(2);
        Assert.True(c.Module<DashModule>("Dash").CanStartDash());
    }

    [Fact]
    public void An_aim_inside_its_threshold_neither_dashes_nor_shows_the_arrow()
    {
        var c = new AbilityCourse().Floor().Spawn(0f);
        // This deflection is about 0.36 long, too little to count as an aim.
        c.Stick(0.3f, 0.2f);
        c.Frames(2);
        c.Tap("Dash");

        Assert.DoesNotContain("Dash", c.Started());
        Assert.False(Arrow(c).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_arrow_points_along_the_aim_with_its_length_from_the_deflection()
    {
        var c = new AbilityCourse().Floor().Spawn(0f);
        c.Stick(0f, 1f);
        c.Frames(2);

        Transform arrow = Arrow(c);
        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.True(arrow.Forward == Vec3.up, $"{arrow.Forward}");
        Assert.Equal(c.Runner.GetComponent<DashArrow>()!.m_MaxLength, arrow.GameObject.GetComponent<ArrowRenderer>()!.Length, 4);

        c.Stick(1f, 0f);
        // The stick stays deflected, so the arrow vanishes because of the dash and not for want of
        // an aim.
        c.Tap("Dash");
        c.Frames();
        Assert.False(arrow.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, 1.2f)]   // aiming at the wall: the arrow stops at its face
    [InlineData(-1f, 0f)]    // aiming away from it: the whole length
    public void The_arrow_ends_at_the_first_wall_it_meets(float aimX, float wallFace)
    {
        var c = new AbilityCourse().Floor().Spawn(0f);
        c.Box(1.2f, 0f, 3f, 6f, "Wall");
        c.Stick(aimX, 0f);
        c.Frames(2);

        float maxLength = c.Runner.GetComponent<DashArrow>()!.m_MaxLength;
        // A wallFace of 0 marks the case without a wall in the way. Otherwise the length runs from
        // the runner's present position, read after the frames because the stick also moves it.
        float expected = wallFace > 0f ? wallFace - c.Runner.Transform.Position.x : maxLength;
        // Ensures the wall is within the arrow's reach; a wall beyond it would let the test pass
        // without any shortening.
        Assert.True(expected < maxLength || wallFace == 0f);
        Assert.Equal(expected, Arrow(c).GameObject.GetComponent<ArrowRenderer>()!.Length, 2);
    }

    [Fact]
    public void A_runner_without_aim_or_dash_inputs_says_so_and_never_dashes()
    {
        var c = new AbilityCourse().Floor().Spawn(0f);
        var input = c.Runner.GetComponent<PlayerInput>()!;
        // Taken out after the spawn, so the missing input has to be noticed while frames run.
        input.m_Inputs = input.m_Inputs.Where(e => e.m_Name != "Dash").ToArray();
        c.Stick(1f, 0f);
        c.Frames(3);

        Assert.Contains("Input for module Dash not set up", c.Level.Log.Errors);
        Assert.DoesNotContain("Dash", c.Started());
    }

    [Fact]
    public void Letting_go_of_jump_after_an_upward_dash_does_not_cut_it()
    {
        var c = new AbilityCourse().Floor().Spawn(0f);
        c.Hold("Jump");
        c.Frames(15);
        c.Stick(0f, 1f);
        c.Tap("Dash");
        c.Release("Jump");
        // The release needs the second of these frames to reach the movement. Of the dash's 28,
        // more than 25 must be left after it.
        c.Frames(2);

        Assert.Contains("Dash", c.Started());
        Assert.True(c.Velocity.y > 25f, $"the dash was cut to {c.Velocity}");
    }
}
