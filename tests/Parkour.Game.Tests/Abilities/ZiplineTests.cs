using Parkour.Engine.Numerics;
using Parkour.Game.Abilities;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.Abilities;

/// <summary>The shipped runner on the shipped zipline: the grab, the ride, its end, and grabbing afresh after a respawn.</summary>
public class ZiplineTests
{
    private const string Ride = "Zipline";

    // A cable from (0, 3.2) running 10 right and 2 down; a standing runner's centre (y 1) is out of its reach.
    private static (AbilityCourse course, Zipline line) Course(float runnerX = -3f)
    {
        var course = new AbilityCourse().Floor(-40f, 60f);
        Zipline line = course.Zipline(new Vec3(0f, 3.2f, 0f), new Vec2(10f, -2f));
        course.PlayerAt(runnerX);
        return (course, line);
    }

    [Fact]
    public void Jumping_into_reach_grabs_the_nearest_point_of_the_cable_and_rides_it_at_its_step_speed()
    {
        var (course, line) = Course(runnerX: 2f);
        Assert.Null(course.Running);
        course.Pad.Hold("Jump");
        course.FramesUntil(() => course.Running != null, 60);
        course.Pad.Release("Jump");

        // Hanging below the cable by the offset, right under the point nearest to where it was.
        Vec3 grip = course.Position - line.offset;
        Vec3 along = new Vec3(10f, -2f, 0f).normalized;
        Vec3 fromStart = grip - new Vec3(0f, 3.2f, 0f);
        Assert.True((fromStart - along * Vec3.Dot(fromStart, along)).magnitude < 0.1f, $"grip {grip} is off the cable");

        course.Frames(5);
        Assert.Equal(Ride, course.RunningName);
        Assert.Equal("Zipline", course.Controller.GetCurrentSpriteState());
        Vec2 expected = (Vec2)(along * (600f * 0.02f));
        Assert.True((course.Velocity - expected).magnitude < 0.01f, $"rides at {course.Velocity}");
    }

    [Fact]
    public void The_ride_ends_past_the_end_of_the_cable_and_the_runner_flies_on_with_the_ride_speed()
    {
        var (course, _) = Course(runnerX: 1f);
        course.Pad.Hold("Jump");
        course.FramesUntil(() => course.Running != null, 60);
        course.Pad.Release("Jump");
        course.FramesUntil(() => course.Running == null, 200);

        Assert.True(course.Position.x > 10f, $"let go at {course.Position}");
        Assert.Contains("ended", course.Level.Log.Infos);
        Assert.True(course.Velocity.x > 10f);
    }

    [Fact]
    public void After_a_respawn_mid_ride_the_next_grab_snaps_onto_the_cable_again()
    {
        var (course, line) = Course(runnerX: 1f);
        course.Pad.Hold("Jump");
        course.FramesUntil(() => course.Running != null, 60);
        course.Frames(10);
        course.Pad.Release("Jump");

        // Respawned straight into reach, well off the cable's line: the grab must pull the runner under the cable.
        course.Controller.SpawnAndResetAtPosition(new Vec3(4f, 2.9f, 0f));
        Assert.False(course.Module<ZiplineModule>(Ride).wasActive);
        course.Frames(1);
        Vec3 grip = course.Position - line.offset;
        Assert.Equal(3.2f - 0.8f, grip.y, 1);
        Assert.Equal(Ride, course.RunningName);
    }

    [Fact]
    public void A_zipline_whose_ends_meet_is_refused_with_a_clear_error()
    {
        var course = new AbilityCourse().Floor();
        Zipline line = course.Zipline(new Vec3(0f, 2.5f, 0f), Vec2.zero);
        course.PlayerAt(0f);
        course.Frames(20);

        Assert.Contains(course.Level.Log.Errors, e => e.Contains("start and end at the same point"));
        Assert.False(line.IsUsable());
        Assert.Null(course.Running);
        Assert.DoesNotContain(Ride, course.AbilityEvents());
        Assert.Equal(Vec3.zero, line.dir);
    }

    [Fact]
    public void A_grab_that_loses_the_selection_is_forgotten_and_the_ride_starts_with_a_fresh_snap()
    {
        var (course, line) = Course(runnerX: -10f);
        // Something stronger that will not let go holds the runner while it drifts through the cable's reach.
        var holder = course.Manager.m_ModuleParent!.AddComponent<ScriptedModule>();
        holder.m_ModuleName = "Holder";
        holder.m_Priority = 200;
        holder.InitModule(course.Controller);
        course.Manager.m_AbilityModules = [.. course.Manager.m_AbilityModules, holder];
        holder.Applicable = true;
        holder.AllowEnd = false;
        holder.Vector = new Vec2(3f, 4f);
        course.Frames(2);
        Assert.Same(holder, course.Running);

        course.Controller.SetPosition(new Vec3(2f, 2.9f, 0f)); // in reach, below the cable
        course.Frames(10); // pushed up and along under the cable while the holder keeps control
        Assert.Same(holder, course.Running);

        holder.Applicable = false;
        holder.AllowEnd = true;
        course.Frames(1);
        Assert.Equal(Ride, course.RunningName);
        Vec3 grip = course.Position - line.offset;
        Vec3 along = new Vec3(10f, -2f, 0f).normalized;
        Vec3 fromStart = grip - new Vec3(0f, 3.2f, 0f);
        Assert.True((fromStart - along * Vec3.Dot(fromStart, along)).magnitude < 0.1f, $"riding off the cable at {grip}");
    }
}
