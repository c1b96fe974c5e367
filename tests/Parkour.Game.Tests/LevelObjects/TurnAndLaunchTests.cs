/*
 * Checks the level objects that take control of the runner: world turns, launches and teleports.
 * The scenes with both kinds of runner create the bot before the player, so code that takes the
 * first runner it finds is caught. Some tests call the objects' methods directly, others let the
 * runner stand in a trigger and advance frames. They then compare the angle or position reached,
 * the movement lock, and the events in the runtime's reports.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Control;
using Parkour.Game.LevelObjects;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.LevelObjects;

/// <summary>World turning, launch pads and teleports serve the human's runner, never a bot that came first.</summary>
public class TurnAndLaunchTests
{
    /// <summary>
    /// A floor and a corner under one world object, so both turn with it, plus a bot and a player.
    /// The two frames at the end run before a test asks for a turn.
    /// </summary>
    private sealed class TurnLevel
    {
        public readonly TemplateLevel Level = new();
        public readonly WorldTurner Turner;
        public readonly WorldTurnPoint Point;
        public readonly GameObject Bot, Player;

        public TurnLevel(float left, float right)
        {
            Runtime rt = Level.Runtime;
            GameObject world = rt.CreateObject("World");
            Level.Box(-20f, -1f, 20f, 0f).Transform.SetParent(world.Transform, true);
            Turner = world.AddComponent<WorldTurner>();
            GameObject corner = rt.CreateObject("Corner", world.Transform);
            corner.Transform.Position = new Vec3(5f, 1f, 0.5f);
            Point = corner.AddComponent<WorldTurnPoint>();
            Point.m_LeftAngle = left;
            Point.m_RightAngle = right;
            Point.m_RotationDuration = 1f;
            // The bot is created first: a lookup of "the first runner" would find it.
            Bot = Level.Runner("Characters/Bot", TemplateLevel.StandingAt(0f));
            Player = Level.Runner("Characters/Tovik", TemplateLevel.StandingAt(1f));
            Level.Frames(2);
        }

        public CharacterControllerBase PlayerController => Player.GetComponent<CharacterControllerBase>()!;
        /// <summary>
        /// Heading of the turning axis in degrees, taken from its forward vector: 0 along +z, 90
        /// along +x. The result stays between −180 and 180, so a half turn may come out with either
        /// sign.
        /// </summary>
        public float Yaw => MathF.Atan2(Turner.m_AxisTransform!.Forward.x, Turner.m_AxisTransform.Forward.z) * GameMath.Rad2Deg;
    }

    [Theory]
    [InlineData(0f, 90f, 90f)]    // the runner comes along the left arm (its own right axis)
    [InlineData(10f, 350f, 20f)]  // the runner sits a little nearer the 350° arm: −340, the short way +20
    [InlineData(180f, 90f, -90f)]
    public void A_turn_takes_the_angle_between_the_arms_the_short_way(float left, float right, float expected)
    {
        var t = new TurnLevel(left, right);
        t.Point.TryTurning(t.Player);
        Assert.True(t.Turner.m_IsRotating);
        // Checks the planned angle here and the angle really reached further down. For arms at 10°
        // and 350° the raw difference 10 − 350 = −340 must already have become +20.
        Assert.Equal(expected, t.Turner.m_EndRotationY - t.Turner.m_StartRotationY, 3);
        Assert.True(t.PlayerController.IsMovementLocked());
        t.Level.Frames(60);
        Assert.False(t.Turner.m_IsRotating);
        Assert.Equal(expected, t.Yaw, 2);
        // The corner was placed at z = 0.5, and the turn must bring the player onto that depth.
        Assert.Equal(0.5f, t.Player.Transform.Position.z, 5); // in the turn point's play plane
        Assert.False(t.PlayerController.IsMovementLocked());
        Assert.Contains(t.Level.Runtime.Reports.Events, e => e.Kind == RunEventKind.Turn);
    }

    [Fact]
    public void A_bot_entering_the_corner_turns_nothing()
    {
        var t = new TurnLevel(0f, 90f);
        t.Point.TryTurning(t.Bot);
        Assert.False(t.Turner.m_IsRotating);
        // The turner must hold the human's controller although the bot was created first.
        Assert.Same(t.PlayerController, t.Turner.m_Character);
    }

    /// <summary>
    /// Two turns of 90° must add up to 180°. If the second started from the angle reached midway,
    /// the missing part of the first would be lost and the sum would fall short.
    /// </summary>
    [Fact]
    public void A_turn_started_while_another_runs_finishes_the_first_so_no_angle_is_lost()
    {
        var t = new TurnLevel(0f, 90f);
        t.Point.TryTurning(t.Player);
        t.Level.Frames(20);
        float midway = t.Yaw;
        // Guards the setup: the second turn has to start while the first is visibly under way.
        Assert.InRange(midway, 10f, 80f); // the world is mid-turn
        t.Turner.StartTurning(t.Point.Transform.Position, t.Point.Transform, 90f, 0.5f);
        t.Level.Frames(40);
        // The absolute value is needed because a half turn can read as 180 or −180.
        Assert.Equal(180f, MathF.Abs(t.Yaw), 2);
        // Two turns were started, so a lock left over from the interrupted one would show here.
        Assert.False(t.PlayerController.IsMovementLocked());
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    [InlineData(61f)]
    public void A_launch_ends_exactly_at_its_goal_at_any_frame_rate(float fps)
    {
        var level = new TemplateLevel();
        level.Box(-20f, -1f, 40f, 0f);
        GameObject goal = level.Runtime.CreateObject("Goal");
        // The goal differs from the start in depth as well as in x, so the launch has to carry the
        // runner out of its plane.
        goal.Transform.Position = new Vec3(12.3f, 1.02f, 2f);
        GameObject pad = level.Trigger(-1f, 0f, 1f, 2f);
        var launch = pad.AddComponent<PlaneLaunchTrigger>();
        launch.m_Goal = goal.Transform;
        launch.m_Duration = 1.1f;
        launch.m_LaunchHeight = 4f;
        level.Runner("Characters/Bot", TemplateLevel.StandingAt(-10f));
        GameObject player = level.Runner("Characters/Tovik", TemplateLevel.StandingAt(0f));
        float apex = 0f;
        // Two seconds' worth of frames at the given rate, a cap well above the launch time of 1.1
        // s.
        for (int i = 0; i < (int)(fps * 2f); i++)
        {
            level.Runtime.Frame(1f / fps);
            apex = MathF.Max(apex, player.Transform.Position.y);
            // Leaves on the first frame after the launch, before the runner can move away from the
            // goal. The first six frames are exempt because the trigger may not have started the
            // launch yet.
            if (!launch.m_IsLaunching && i > 5) break;
        }
        Assert.False(launch.m_IsLaunching);
        // Compared without a tolerance: 1.1 s need not fall on a frame boundary, so the end must
        // land on the goal itself and not on the last sampled point of the arc.
        Assert.Equal(goal.Transform.Position, player.Transform.Position);
        // The start is about 1 above zero and the arc adds 4, so the top is near 5. The lower
        // bound leaves room for frames that miss the exact top.
        Assert.InRange(apex, 4.5f, 5.1f);
        Assert.Contains(level.Runtime.Reports.Events, e => e.Kind == RunEventKind.Launch);
    }

    /// <summary>
    /// Needs no frames: the start is set by hand. The midpoint of (0, 0, 0) and (10, 0, 4) is (5,
    /// 0, 2), and the full height of 3 is added there.
    /// </summary>
    [Fact]
    public void Halfway_through_a_launch_the_runner_is_over_the_midpoint_by_the_height()
    {
        var rt = new Runtime();
        GameObject goal = rt.CreateObject("Goal");
        goal.Transform.Position = new Vec3(10f, 0f, 4f);
        var launch = rt.CreateObject("Pad").AddComponent<PlaneLaunchTrigger>();
        launch.m_Goal = goal.Transform;
        launch.m_LaunchHeight = 3f;
        launch.m_CharacterStartPosition = Vec3.zero;
        Assert.Equal(new Vec3(5f, 3f, 2f), launch.ArcPoint(0.5f));
    }

    [Fact]
    public void A_teleport_moves_the_player_and_not_a_bot()
    {
        var level = new TemplateLevel();
        level.Box(-20f, -1f, 40f, 0f);
        GameObject goal = level.Runtime.CreateObject("Goal");
        goal.Transform.Position = new Vec3(20f, 1.02f, 0f);
        var teleport = level.Trigger(-1f, 0f, 1f, 2f).AddComponent<PlaneTeleportTrigger>();
        teleport.m_Goal = goal.Transform;
        GameObject bot = level.Runner("Characters/Bot", TemplateLevel.StandingAt(0f));
        level.Frames(5);
        // The bot stands inside the trigger and must still be at x = 0 before the player is placed
        // on the same spot.
        Assert.Equal(0f, bot.Transform.Position.x, 2);
        GameObject player = level.Runner("Characters/Tovik", TemplateLevel.StandingAt(0f));
        level.Frames(5);
        Assert.Equal(20f, player.Transform.Position.x, 2);
        Assert.Contains(level.Runtime.Reports.Events, e => e.Kind == RunEventKind.Teleport);
    }

    /// <summary>
    /// Calls both methods directly without a goal. Each must log its own error, and the launch must
    /// not be left marked as running.
    /// </summary>
    [Fact]
    public void Missing_goals_are_reported_and_nothing_moves()
    {
        var rt = new Runtime();
        var log = new LogCapture();
        rt.Log.AddSink(log);
        var launch = rt.CreateObject("Pad").AddComponent<PlaneLaunchTrigger>();
        var teleport = rt.CreateObject("Door").AddComponent<PlaneTeleportTrigger>();
        launch.StartLaunch();
        teleport.Teleport();
        Assert.False(launch.m_IsLaunching);
        Assert.Contains("Goal of PlaneLaunchTrigger is not assigned. Can't launch", log.Errors);
        Assert.Contains("Goal of PlaneTeleportTrigger is not assigned. Can't teleport", log.Errors);
    }
}
