using Parkour.Engine.Numerics;
using Parkour.Game.Abilities;

namespace Parkour.Game.Tests.Abilities;

/// <summary>
/// Climbing, flying, riding and swimming allocate nothing per step once under way; nor does the player's runner
/// (its movement and its presentation: body clips, dust, sounds) running, jumping and taking walls and ledges.
/// </summary>
// Not beside the other allocation tests: their long runs keep the machine busy while a window is measured.
[Collection("Frame allocation")]
public class AbilityStepAllocationTests
{
    private static void AssertSteady(AbilityCourse course, string module)
    {
        // Long enough under way that the ability's own first-time work is behind us.
        course.Frames(30);
        Assert.Equal(module, course.RunningName);
        SteadyAllocations.AssertSteady($"{module}, 20 steps each", 6, () => course.Frames(20));
        Assert.Equal(module, course.RunningName);
    }

    [Fact]
    public void On_a_ladder()
    {
        var course = new AbilityCourse().Floor();
        course.Ladder(new Vec3(0f, 10f, 0f), 20f);
        course.PlayerAt(0.1f);
        course.Stick(0f, 1f);
        AssertSteady(course, "LadderClimb");
    }

    [Fact]
    public void On_a_net()
    {
        var course = new AbilityCourse().Floor();
        course.Net(new Vec3(0f, 10f, 0f), 30f, 20f);
        course.PlayerAt(0.1f);
        course.Stick(0f, 1f);
        course.Frames(3);
        course.Stick(1f, 0.3f);
        AssertSteady(course, "NetClimb");
    }

    [Fact]
    public void Flying_the_jetpack()
    {
        var course = new AbilityCourse().Floor();
        course.PlayerAt(0f);
        JetpackModule jetpack = course.Module<JetpackModule>("Jetpack");
        jetpack.SetLocked(false);
        jetpack.m_UnlimitedFuel = true;
        // Hovering high in open air, so the flight meets nothing new while it is measured (the physics world grows
        // its grid the first time a body reaches a new region); the press up there is not a double jump.
        jetpack.m_MaxUpwardsVelocity = 1f;
        course.Module<Parkour.Game.Control.AbilityModule>("DoubleJump").SetLocked(true);
        course.Controller.SetPosition(new Vec3(0f, 200f, 0f));
        course.Pad.Hold("Jump");
        course.FramesUntil(() => course.RunningName == "Jetpack", 120);
        AssertSteady(course, "Jetpack");
    }

    [Fact]
    public void Riding_a_zipline()
    {
        var course = new AbilityCourse().Floor(-40f, 80f);
        course.Zipline(new Vec3(0f, 3.2f, 0f), new Vec2(60f, -1f));
        course.PlayerAt(2f);
        course.Pad.Hold("Jump");
        course.FramesUntil(() => course.RunningName == "Zipline", 60);
        AssertSteady(course, "Zipline");
    }

    [Fact]
    public void Swimming()
    {
        var course = new AbilityCourse();
        // Wide and deep enough that the swimmer is still in it after every measured stretch.
        course.Water(new Vec3(0f, 0f, 0f), new Vec2(160f, 60f));
        course.PlayerAt(-70f, -12f);
        course.Controller.SpawnAndResetAtPosition(new Vec3(-70f, 0f, 0f));
        course.Stick(1f, 0.2f);
        AssertSteady(course, "Swim");
    }

    /// <summary>
    /// Back and forth between two walls with a ledge on each side, a jump every 0.8 s: wall runs, slides and jumps,
    /// ledge climbs, double jumps and landings. The run repeats every 3 000 steps, so the first lap meets all its
    /// ground, pools and clips once and the next laps are measured.
    /// </summary>
    [Fact]
    public void The_player_runner_running_jumping_over_ledges_and_walls()
    {
        var course = new AbilityCourse().Floor(-30f, 30f);
        course.Box(8f, 0f, 11f, 2.2f, "Ledge");
        course.Box(-14f, 0f, -12f, 3.2f, "High ledge");
        course.Box(24f, 0f, 26f, 20f, "Wall");
        course.Box(-26f, 0f, -24f, 20f, "Far wall");
        course.PlayerAt(0f);
        int frame = 0;
        void Lap()
        {
            for (int i = 0; i < LapSteps; i++, frame++)
            {
                course.Stick((frame / 150) % 2 == 0 ? 1f : -1f, 0f);
                if (frame % 40 < 8) course.Hold("Jump");
                else course.Release("Jump");
                course.Frames();
            }
        }
        Lap();

        int eventsBefore = course.Runtime.Reports.Events.Count;
        // Each lap covers the same ground: more laps are the same run again.
        SteadyAllocations.AssertSteady($"laps of {LapSteps} steps", 3, Lap, again: static () => { });
        string[] used = course.Runtime.Reports.Events.Skip(eventsBefore)
            .Where(e => e.Kind == RunEventKind.Ability).Select(e => e.Detail).Distinct().ToArray();
        foreach (string module in new[] { "WallRun", "WallSlide", "WallJump", "EdgeClimb", "DoubleJump" })
            Assert.Contains(module, used);
    }

    private const int LapSteps = 3000;
}
