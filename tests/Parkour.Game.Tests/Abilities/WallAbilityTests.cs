using Parkour.Engine.Numerics;
using Parkour.Game.Abilities;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Abilities;

/// <summary>Running up, sticking to, sliding down and climbing walls, on the shipped runner.</summary>
public class WallAbilityTests
{
    private const float Face = 2f;

    /// <summary>A tall wall whose face is at x = 2; the runner is put in the air beside it.</summary>
    private static AbilityCourse BesideWall(float bottom = 6f, int settle = 1)
    {
        var c = new AbilityCourse().Floor();
        c.Box(Face, 0f, Face + 2f, 40f, "Wall");
        c.Spawn(Face - 0.27f, bottom, settle: settle);
        return c;
    }

    [Fact]
    public void Jumping_into_a_wall_runs_up_it_once_per_contact()
    {
        var c = new AbilityCourse().Floor();
        c.Box(Face, 0f, Face + 2f, 40f, "Wall");
        c.Spawn(Face - 1.5f);
        c.Hold("Right");
        c.Hold("Jump");
        c.FramesUntil(() => c.Current == "WallRun", 40);
        Assert.True(c.Velocity.y > 0f);
        c.FramesUntil(() => c.Current != "WallRun", 100);

        // Still against the same wall, falling: no second run.
        c.Frames(20);
        Assert.Single(c.Started(), n => n == "WallRun");
        Assert.True(c.Module<WallRunModule>("WallRun").m_IsAlreadyTouchingWall);
    }

    [Fact]
    public void Sliding_down_a_wall_is_slower_than_falling_and_a_push_away_lets_go()
    {
        var free = new AbilityCourse().Floor().Spawn(-10f, bottom: 20f, settle: 1);
        var c = BesideWall(bottom: 20f);
        c.Frames(30);
        free.Frames(30);

        Assert.Equal("WallSlide", c.Current);
        Assert.True(c.Velocity.y < 0f && c.Velocity.y > free.Velocity.y * 0.5f, $"slid at {c.Velocity}, fell at {free.Velocity}");

        c.Hold("Left");
        c.FramesUntil(() => c.Current != "WallSlide", 20);
        c.Frames(5);
        Assert.True(c.Position.x < Face - 0.5f);
    }

    [Fact]
    public void Wall_stick_holds_while_pushing_into_the_wall_and_lets_fall_on_neutral()
    {
        var c = BesideWall();
        c.Module<WallStickModule>("WallStick").SetLocked(false);
        c.Hold("Right");
        c.FramesUntil(() => c.Current == "WallStick", 10);
        float y = c.Position.y;
        c.Frames(20);
        Assert.Equal("WallStick", c.Current);
        Assert.Equal(y, c.Position.y, 3);

        c.Release("Right");
        c.Frames(10);
        Assert.NotEqual("WallStick", c.Current);
        Assert.True(c.Position.y < y - 0.05f);
    }

    [Theory]
    [InlineData(0f, 1f, 1)]   // up climbs
    [InlineData(0f, -1f, -1)] // down climbs down
    [InlineData(1f, 0.4f, 0)] // sideways (even with a little up) holds still
    public void Wall_climb_moves_with_the_vertical_stick_only(float x, float y, int expected)
    {
        var c = BesideWall(bottom: 10f);
        c.Module<WallClimbModule>("WallClimb").SetLocked(false);
        c.Frames(2);
        Assert.Equal("WallClimb", c.Current);
        float start = c.Position.y;

        c.Stick(x, y);
        c.Frames(26);

        Assert.Equal("WallClimb", c.Current);
        float moved = c.Position.y - start;
        if (expected == 0) Assert.Equal(0f, moved, 2);
        else Assert.True(moved * expected > 2f, $"moved {moved}");
        // The pose follows any vertical push, also one too small to climb.
        Assert.Equal("WallRun", c.Manager.GetCurrentModule()!.GetSpriteState());
    }

    [Fact]
    public void A_wall_module_plants_no_contact_point_once_the_side_probe_has_lost_the_wall()
    {
        var c = BesideWall();
        var solver = c.Runner.GetComponent<CapsuleMovingColliderSolver>()!;
        var slide = c.Module<WallSlidingModule>("WallSlide");
        c.Frames(2);
        Assert.True(c.Collider.GetSideCastInfo().m_HasHitSide);

        // Away from the wall: the side record still names it, but there is no hit now.
        c.Controller.SetPosition(new Vec3(-10f, 10f, 0f));
        Assert.False(c.Collider.GetSideCastInfo().m_HasHitSide);
        c.Collider.ClearColPoints();
        slide.PlaceMovingColPoint();

        Assert.Empty(solver.m_ColPoints);
    }
}
