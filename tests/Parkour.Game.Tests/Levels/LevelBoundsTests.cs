/*
 * Places the player outside, just inside or at no valid position in a level's allowed space, and
 * checks whether it dies or plays on. The space belongs to a single LevelBounds component, which
 * either takes its corners from the solid geometry plus margins or has them set by the level
 * through the extra callback. Leaving the space costs a life and leads to the respawn point, while
 * a position that is not a number costs none.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Tests.Levels;

public class LevelBoundsTests
{
    /// <summary>
    /// A NaN coordinate makes the magnitude NaN and the comparison false, so a runner still lost in
    /// that way is never near anything.
    /// </summary>
    private static bool Near(Vec3 a, Vec3 b) => (a - b).magnitude < 0.1f;

    // The strip's floor spans x -15…125, y -1…0.
    [Theory]
    [InlineData(-31f, 1f)]   // off its start, where nothing stops a fall
    [InlineData(141f, 1f)]   // off its end
    [InlineData(50f, -9.5f)] // fallen below it
    [InlineData(50f, 51f)]   // flung far above it
    public void A_runner_outside_the_level_dies_as_in_a_death_volume(float x, float y)
    {
        var level = new TriggerLevel();
        level.PutDown(level.Player, new Vec3(x, y, 0f), frames: 2);

        Assert.True(Near(TriggerLevel.StartPoints[0], level.Player.Transform.Position), $"runner at {level.Player.Transform.Position}");
        Assert.Equal(2, level.Game.lifes);
        // Exactly one death: the runner must not be killed again in the frame after it was put
        // back.
        Assert.Single(level.Runtime.Reports.Events, e => e.Kind == RunEventKind.Death);
    }

    [Fact]
    public void The_space_is_the_solid_geometry_widened_by_the_margins_and_added_without_the_designer()
    {
        var level = new TriggerLevel();
        LevelBounds bounds = Assert.Single(level.Runtime.FindObjectsOfType<LevelBounds>());
        Assert.Equal(new Vec2(-15f - bounds.m_SideMargin, -1f - bounds.m_BottomMargin), bounds.Min);
        Assert.Equal(new Vec2(125f + bounds.m_SideMargin, 0f + bounds.m_TopMargin), bounds.Max);

        // Just inside: nobody dies.
        level.PutDown(level.Player, new Vec3(-29f, 1f, 0f), frames: 1);
        // x = -29 is 14 past the floor's edge at -15 and survives, while -31, 16 past it, dies in
        // the theory above. One frame is enough, and as no floor reaches there, a longer run would
        // let the runner fall.
        Assert.DoesNotContain(level.Runtime.Reports.Events, e => e.Kind == RunEventKind.Death);
    }

    [Fact]
    public void A_level_may_set_its_own_space()
    {
        var level = new TriggerLevel(extra: rt =>
        {
            LevelBounds own = rt.CreateObject("Bounds").AddComponent<LevelBounds>();
            own.m_Min = new Vec2(-5f, -3f);
            own.m_Max = new Vec2(30f, 10f);
        });
        LevelBounds bounds = Assert.Single(level.Runtime.FindObjectsOfType<LevelBounds>());
        Assert.Equal(new Vec2(30f, 10f), bounds.Max);

        // x = 35 is past the level's own limit of 30 but well within the floor, which ends at 125,
        // so only the level's own space can cause this death.
        level.PutDown(level.Player, new Vec3(35f, 1f, 0f), frames: 2);
        Assert.True(Near(TriggerLevel.StartPoints[0], level.Player.Transform.Position));
        Assert.Equal(2, level.Game.lifes);
    }

    [Fact]
    public void A_runner_carried_to_a_place_that_is_not_a_number_plays_on_from_a_good_place_without_losing_a_life()
    {
        var level = new TriggerLevel();
        level.PutDown(level.Player, TriggerLevel.StartPoints[1], frames: 2);
        Vec3 good = level.Player.Transform.Position;
        // Carried off by something broken.
        level.Player.Transform.Position = new Vec3(float.NaN, 1f, 0f);
        level.Run.Run(3);

        Vec3 now = level.Player.Transform.Position;
        // Either place is accepted: the last good position or the start point.
        Assert.True(Near(good, now) || Near(TriggerLevel.StartPoints[0], now), $"runner at {now}");
        Assert.Equal(3, level.Game.lifes);
        // Three frames were run but one error is expected, so the problem is not logged again each
        // frame.
        Assert.Single(level.Run.Log.Errors);
    }
}
