/*
 * Checks capsule paths on their own and as played by an animated ability. PathModule lets a test
 * decide when the ability applies, and WithPathModule puts it in front of the runner's own
 * modules. A test creates the first node from the runner's current capsule, appends moves with
 * Add, sets Applicable and then steps frames. Afterwards it compares the runner's position with
 * the path's end, with the place where it was blocked, or with a turning anchor.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Control;

namespace Parkour.Game.Tests.Abilities;

/// <summary>Capsule paths and how the animated ability plays them: completion, blocking, and riding a turning ledge.</summary>
public class MovementPathTests
{
    /// <summary>An animated ability whose path a test writes; it applies while the test says so.</summary>
    private sealed class PathModule : GroundedAnimatedAbilityModule
    {
        /// <summary>
        /// Setting this to true lets the ability start; setting it back to false lets it end, which
        /// is how the blocked-path test reaches the ending step.
        /// </summary>
        public bool Applicable;
        public override bool IsApplicable() => Applicable;
    }

    private static (AbilityCourse course, PathModule module) WithPathModule(Action<AbilityCourse>? level = null)
    {
        var c = new AbilityCourse().Floor();
        level?.Invoke(c);
        c.Spawn(0f);
        var module = c.Manager.m_ModuleParent!.AddComponent<PathModule>();
        module.m_ModuleName = "Path";
        // A high priority and first place in the list let this module go ahead of the runner's
        // own.
        module.m_Priority = 1000;
        module.InitModule(c.Controller);
        c.Manager.m_AbilityModules = [module, .. c.Manager.m_AbilityModules];
        return (c, module);
    }

    private static CapsuleMovementPathNode Add(CapsuleMovementPath path, float duration, Vec3 move)
    {
        // The copy begins where the last node is, so moves add up: (1, 0, 0) followed by (0, 1, 0)
        // ends at start + (1, 1, 0). A first node must exist before this is called.
        CapsuleMovementPathNode node = path.DuplicateAndAddLastNode();
        node.m_Duration = duration;
        node.m_Position += move;
        return node;
    }

    [Fact]
    public void Starting_a_path_again_drops_the_old_nodes()
    {
        var (c, _) = WithPathModule();
        var path = new CapsuleMovementPath();
        CapsuleTransform t = c.Collider.GetCapsuleTransformCopy();
        path.CreateFirstNode(t);
        Add(path, 1f, Vec3.right);
        Add(path, 1f, Vec3.right);

        // The path holds three nodes and 2 s by now. Creating a first node again must leave one
        // node, made current, with a total time of 0.
        CapsuleMovementPathNode first = path.CreateFirstNode(t);

        Assert.Single(path.m_PathNodes);
        Assert.Same(first, path.m_CurrentPathNode);
        Assert.Same(path.m_PathNodes[0], path.m_CurrentPathNode);
        Assert.Equal(0f, path.GetTotalTime());
    }

    [Fact]
    public void An_in_between_pose_mixes_lengths_and_normalises_the_up_direction()
    {
        var a = new CapsuleMovementPathNode { m_Position = Vec3.zero, m_UpDirection = Vec3.up, m_Length = 1.5f };
        var b = new CapsuleMovementPathNode { m_Position = new Vec3(2f, 0f, 0f), m_UpDirection = Vec3.right, m_Length = 0.5f };
        var mid = new CapsuleMovementPathNode();

        mid.InterpolationBetweenTwoNodes(a, b, 0.5f);

        Assert.Equal(1f, mid.m_Length);
        Assert.True(mid.m_Position == new Vec3(1f, 0f, 0f));
        // Halfway, the plain mix of the two directions is (0.5, 0.5, 0), only about 0.71 long, so
        // it has to be scaled back to length 1. The lengths mix to (1.5 + 0.5) / 2 = 1.
        Assert.True(mid.m_UpDirection == new Vec3(1f, 1f, 0f).normalized);
    }

    [Theory]
    [InlineData(0f)]    // every node at once: done in the first step
    [InlineData(0.1f)]  // timed nodes: the step that finishes them is no interruption either
    public void A_path_that_runs_its_course_is_not_interrupted(float duration)
    {
        var (c, module) = WithPathModule();
        Vec3 start = c.Position;
        module.m_Path.CreateFirstNode(c.Collider.GetCapsuleTransformCopy());
        Add(module.m_Path, duration, new Vec3(1f, 0f, 0f));
        Add(module.m_Path, duration, new Vec3(0f, 1f, 0f));
        module.Applicable = true;

        // Two nodes of 0.1 s take ten steps, so 12 frames include the finishing step and a little
        // after it. Untimed nodes need no more than two frames.
        c.Frames(duration == 0f ? 2 : 12);

        Assert.True(module.m_Path.IsDone());
        Assert.False(module.m_WasInterrupted);
        Assert.True(c.Position == start + new Vec3(1f, 1f, 0f), $"{c.Position}");
    }

    [Fact]
    public void A_path_blocked_halfway_stops_there_and_ending_does_not_snap_to_its_end()
    {
        var (c, module) = WithPathModule(k => k.Box(2f, 0f, 4f, 10f, "Wall"));
        module.m_Path.CreateFirstNode(c.Collider.GetCapsuleTransformCopy());
        // The path would reach x = 4 in ten steps, but the wall's face is at 2. The 15 frames
        // outlast the path, so the stop is due to the wall and not to lack of time.
        Add(module.m_Path, 0.2f, new Vec3(4f, 0f, 0f));
        module.Applicable = true;
        c.Frames(15);
        Assert.True(module.m_WasInterrupted);
        float stopped = c.Position.x;
        Assert.True(stopped < 2f);

        module.Applicable = false;
        c.Frames(2);
        // Had ending the ability applied the last node, x would have jumped to 4.
        Assert.Equal(stopped, c.Position.x, 2);
    }

    [Fact]
    public void On_a_turning_ledge_the_runner_swings_with_it_about_the_ledge()
    {
        var (c, module) = WithPathModule();
        // Hold the start pose for a long while, riding an anchor 2 to the right of the runner's centre.
        module.m_Path.CreateFirstNode(c.Collider.GetCapsuleTransformCopy());
        Add(module.m_Path, 10f, Vec3.zero);
        GameObject anchor = c.Runtime.CreateObject("Anchor");
        Vec3 pivot = c.Position + new Vec3(2f, 0f, 0f);
        anchor.Transform.Position = pivot;
        // From anchor to runner, (-2, 0, 0), and the opposite of m_PointRelativeToThis. Turning it
        // about the pivot gives the expected position.
        Vec3 offset = c.Position - pivot;
        // The previous point and rotation match the anchor as it stands, so the first frame sees
        // no movement and the runner stays put.
        module.m_ReferencePoint = new MovingColPoint
        {
            m_Transform = anchor.Transform, m_PrevPoint = pivot, m_PrevRot = Quat.identity,
            m_Normal = Vec3.up, m_PointRelativeToThis = pivot - c.Position,
        };
        module.Applicable = true;
        // Starts the ability while the anchor is still, so that the turning begins with the runner
        // already riding it.
        c.Frames();

        for (int step = 1; step <= 4; step++)
        {
            // The angle is set from zero each time, not added up, and the expected place is worked
            // out from the starting offset, so drift over the steps would show. At step 4 the turn
            // is -12 degrees and the offset is about (-1.96, 0.42, 0).
            anchor.Transform.Rotation = Quat.AngleAxis(-3f * step, Vec3.forward);
            c.Frames();
            Vec3 expected = pivot + Quat.AngleAxis(-3f * step, Vec3.forward) * offset;
            Assert.True((c.Position - expected).magnitude < 0.01f, $"step {step}: at {c.Position}, expected {expected}");
        }
    }
}
