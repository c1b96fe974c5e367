/*
 * Steps a bare Runtime by fixed amounts and compares the transforms of moving platforms with
 * positions and angles worked out by hand. The tests build their objects in code, set the movers'
 * fields directly, run for a chosen time and then read the result. Expected values follow from
 * speed times elapsed time, so the step length, the durations and the assertions belong together:
 * changing one means recomputing the others. The last class does the same for a mover driven by an
 * animation clip.
 */
using Parkour.Engine.Animation;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.GameFlow;
using Parkour.Game.LevelObjects;

namespace Parkour.Game.Tests.LevelObjects;

/// <summary>Way-point movers, resettable movers and the tilting platforms.</summary>
public class PlatformTests
{
    /// <summary>
    /// Seconds per frame. It matches the physics step, as two frames of 0.01 s make one step in
    /// AnimatedMoverTests, so 50 frames are one second and 50 physics steps.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Builds a mover whose nodes take one second each, so elapsed seconds equal legs travelled.
    /// The fields are filled in before the batch is disposed, which happens on return.
    /// </summary>
    private static RunnerDemoPathMover PathMover(Runtime rt, bool resetAfterLast, float startFactor, params Vec3[] nodes)
    {
        GameObject go = rt.CreateObject("Path");
        using (rt.BeginBatch())
        {
            var mover = go.AddComponent<RunnerDemoPathMover>();
            mover.m_ResetAfterLastNode = resetAfterLast;
            mover.m_StartFactor = startFactor;
            mover.m_Nodes = nodes.Select(n => new RunnerDemoPathMover.Node { m_Position = n, m_Duration = 1f }).ToArray();
            return mover;
        }
    }

    [Theory]
    // A, B, C at x = 0, 1, 2; one second per leg. Sampled halfway through each leg.
    [InlineData(false, new[] { 0.5f, 1.5f, 1f, 0.5f, 1.5f })] // A→B, B→C, C→A, ...
    [InlineData(true, new[] { 0.5f, 1.5f, 0.5f, 1.5f, 0.5f })] // after C it jumps back to A: A→B again
    public void The_path_runs_its_nodes_looping_or_jumping_back(bool resetAfterLast, float[] expectedX)
    {
        var rt = new Runtime();
        RunnerDemoPathMover mover = PathMover(rt, resetAfterLast, 0f, Vec3.zero, new Vec3(1f, 0f, 0f), new Vec3(2f, 0f, 0f));
        // Half a second reaches the middle of the first leg, and the one-second runs below then
        // land in the middle of the following legs, away from the corners where a single step
        // would change the leg.
        rt.RunFor(0.5f, Step);
        var seen = new List<float>();
        for (int i = 0; i < expectedX.Length; i++)
        {
            if (i > 0) rt.RunFor(1f, Step);
            // Rounding to tenths absorbs a small lag: one step is 0.02 units on the legs A→B and
            // B→C, and 0.04 on C→A, which covers two units in its second.
            seen.Add(MathF.Round(mover.Transform.Position.x * 10f) / 10f);
        }
        Assert.Equal(expectedX, seen);
    }

    /// <summary>
    /// Factor 0.5 with two nodes starts at index 1, x = 4. Half of the one-second leg toward x = 0
    /// then gives x = 2.
    /// </summary>
    [Fact]
    public void Started_halfway_the_path_begins_at_the_second_node_heading_for_the_first()
    {
        var rt = new Runtime();
        RunnerDemoPathMover mover = PathMover(rt, true, 0.5f, Vec3.zero, new Vec3(4f, 0f, 0f));
        rt.RunFor(0.5f, Step);
        Assert.Equal(1, mover.m_CurrentNode);
        Assert.Equal(2f, mover.Transform.Position.x, 1);
    }

    /// <summary>
    /// The single node lies at x = 3 and the object at the origin, so a mover that snapped to its
    /// node would fail here as well as one that travelled.
    /// </summary>
    [Fact]
    public void Fewer_than_two_nodes_stay_put()
    {
        var rt = new Runtime();
        RunnerDemoPathMover mover = PathMover(rt, false, 0f, new Vec3(3f, 0f, 0f));
        rt.RunFor(1f, Step);
        Assert.Equal(Vec3.zero, mover.Transform.Position);
    }

    [Fact]
    public void Resettable_movers_return_to_their_start_when_the_level_starts()
    {
        var rt = new Runtime();
        InSceneLevelSwitcher switcher = rt.CreateObject("Level").AddComponent<InSceneLevelSwitcher>();
        GameObject lift = rt.CreateObject("Lift");
        var mover = lift.AddComponent<RunnerDemoMover>();
        mover.m_StartTime = 0.25f;
        mover.m_MovementSpeed = 1f;
        mover.m_MaxDistance = 1f;
        mover.m_Direction = Vec3.up;
        // A line of slope 1, so the curve gives back the time put into it up to 10.
        mover.m_MoveCurve = Curve.Linear(0f, 0f, 10f, 10f);
        GameObject wheel = rt.CreateObject("Wheel");
        var rotator = wheel.AddComponent<RunnerDemoRotator>();
        rotator.m_MovementSpeed = 90f;
        GameObject path = rt.CreateObject("Path");
        var pathMover = path.AddComponent<RunnerDemoPathMover>();
        pathMover.m_Nodes = [new() { m_Position = Vec3.zero, m_Duration = 1f }, new() { m_Position = Vec3.right, m_Duration = 1f }];

        rt.RunFor(0.6f, Step);
        // Shows that the mover's time has left its start value; without this the equality after
        // the reset would prove nothing.
        Assert.NotEqual(0.25f, mover.m_Time, 3);
        switcher.OnLevelStart.Invoke();
        Assert.Equal(0.25f, mover.m_Time, 3);
        Assert.Equal(Quat.identity, wheel.Transform.Rotation);
        // The leg restarts at the current physics time, not at zero. At 0.6 s the one-second first
        // leg is still running and the node index is 0 anyway, so it is the start time that shows
        // the restart.
        Assert.Equal(rt.Clock.FixedTime, pathMover.m_NodeStartTime, 3);
        Assert.Equal(0, pathMover.m_CurrentNode);
    }

    /// <summary>
    /// From 350° to 10° is 20° through zero but 340° the other way. Ten steps of one degree reach
    /// zero; the next twenty are ten more than needed, so the platform must also stop at its
    /// target.
    /// </summary>
    [Fact]
    public void A_balancing_platform_turns_the_short_way_through_zero()
    {
        var rt = new Runtime();
        GameObject go = rt.CreateObject("Seesaw");
        go.Transform.Rotation = Quat.Euler(0f, 0f, 350f);
        var platform = go.AddComponent<BalancingPlatform>();
        platform.targetAngle = 10f;
        platform.speed = 50f; // one degree a step
        rt.RunFor(0.2f, Step);
        // Compared as a difference of angles because a heading a hair below zero reads as almost
        // 360.
        Assert.Equal(0f, GameMath.DeltaAngle(go.Transform.EulerAngles.z, 0f), 1);
        rt.RunFor(0.4f, Step);
        Assert.Equal(10f, go.Transform.EulerAngles.z, 2);
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(-20f, 20f)] // a negative end is read back as 340 and must still be recognised
    public void A_swaying_platform_rocks_between_its_ends_without_stalling_or_logging(float min, float max)
    {
        var rt = new Runtime();
        var log = new LogCapture();
        rt.Log.AddSink(log);
        GameObject go = rt.CreateObject("Sway");
        var sway = go.AddComponent<AutomaticSwayingPlatform>();
        sway.minAngle = min;
        sway.maxAngle = max;
        sway.speed = 60f;
        // Both start values lie outside the ±180 range of a signed angle, so the first sample
        // replaces them.
        float lowest = 999f, highest = -999f;
        int flips = 0;
        float lastTarget = min;
        for (int i = 0; i < 300; i++)
        {
            rt.Frame(Step);
            // Turns the 0 to 360 reading into a signed angle: 340 becomes −20 and can be compared
            // with a negative end.
            float z = GameMath.DeltaAngle(0f, go.Transform.EulerAngles.z);
            lowest = MathF.Min(lowest, z);
            highest = MathF.Max(highest, z);
            // Counts changes of the target, not of the measured angle. A platform stalled at one
            // end stops changing its target and falls short of the four turns asked for below.
            if (sway.targetAngle != lastTarget) { flips++; lastTarget = sway.targetAngle; }
        }
        Assert.Equal(min, lowest, 1);
        Assert.Equal(max, highest, 1);
        Assert.True(flips >= 4, $"only {flips} turns in 6 s");
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Bending to 330° is 30° the short way, a third of a second at 90° a second, and sliding one
    /// unit at speed 2 takes half a second. One second covers both, even one after the other. The
    /// 0.2 s before the trigger show that an untouched platform keeps still.
    /// </summary>
    [Fact]
    public void A_bending_platform_touched_once_bends_slides_and_stays()
    {
        var rt = new Runtime();
        GameObject target = rt.CreateObject("Target");
        target.Transform.Position = new Vec3(0f, -1f, 0f);
        GameObject go = rt.CreateObject("Bridge");
        var bend = go.AddComponent<BendingPlatform>();
        bend.onTriggerAngle = 330f;
        bend.speed = 90f;
        bend.moveSpeed = 2f;
        bend.targetPosition = target.Transform;
        rt.RunFor(0.2f, Step);
        Assert.Equal(Quat.identity, go.Transform.Rotation);
        bend.Trigger();
        rt.RunFor(1f, Step);
        Assert.Equal(330f, go.Transform.EulerAngles.z, 2);
        Assert.Equal(new Vec3(0f, -1f, 0f), go.Transform.Position);
    }
}

public class AnimatedMoverTests
{
    [Fact]
    public void The_clip_moves_only_in_physics_steps_and_a_missing_player_switches_the_mover_off()
    {
        var rt = new Runtime();
        var log = new LogCapture();
        rt.Log.AddSink(log);
        GameObject lift = rt.CreateObject("Lift");
        AnimationPlayer player = lift.AddComponent<AnimationPlayer>();
        player.m_Clips = [new AnimationClip("Up", 1f, true, [new AnimationTrack(".", AnimatedChannel.PositionY, Curve.Linear(0f, 0f, 1f, 2f))])];
        player.m_DefaultClip = "Up";
        lift.AddComponent<AnimatedMover>();
        rt.Frame(0.01f); // no physics step yet
        Assert.Equal(0f, lift.Transform.Position.y, 4);
        rt.Frame(0.01f);
        // The second 0.01 s completes one physics step of 0.02 s, and the clip climbs 2 units a
        // second: 0.02 × 2 = 0.04.
        Assert.Equal(0.04f, lift.Transform.Position.y, 3);

        var lone = rt.CreateObject("Lone").AddComponent<AnimatedMover>();
        rt.Frame(0.02f);
        Assert.False(lone.Enabled);
        // Asks for this message exactly once, so a mover that logged it again would fail.
        Assert.Single(log.Errors, "Animator not found on object");
    }
}
