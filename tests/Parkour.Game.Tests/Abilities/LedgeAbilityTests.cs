/*
 * Drops the runner beside a block's edge and follows what it does from there: hang, let go, climb
 * up or jump. Hanging builds the block and waits until the hang has begun, so its callers start
 * already attached. Climb tests hold the stick up, wait for EdgeClimb to start and then wait for
 * it to end before judging where the runner stands. Waits have frame limits, so a move that does
 * not happen fails the test instead of running forever.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Abilities;
using Parkour.Game.LevelObjects;

namespace Parkour.Game.Tests.Abilities;

/// <summary>Hanging from a ledge, climbing over it (also on a moving platform) and the jump from it.</summary>
public class LedgeAbilityTests
{
    private const float LedgeTop = 6f;
    private const float Face = 2f;

    /// <summary>A block whose left face is a wall with its ledge at <see cref="LedgeTop"/>; the runner falls past it.</summary>
    private static AbilityCourse Hanging(Action<AbilityCourse>? extra = null, float blockWidth = 4f)
    {
        var c = new AbilityCourse().Floor();
        c.Box(Face, 0f, Face + blockWidth, LedgeTop, "Block");
        // Extra level parts go in before the spawn, so the runner meets them from its first frame.
        extra?.Invoke(c);
        // The feet start at 5.4, 0.27 left of the wall, with no settling frames, so the head is
        // still above the ledge at 6 and falls past it.
        c.Spawn(Face - 0.27f, bottom: LedgeTop - 0.6f, settle: 0);
        c.FramesUntil(() => c.Current == "LedgeHang", 60);
        return c;
    }

    [Fact]
    public void Falling_past_a_ledge_hangs_from_it_and_down_lets_go()
    {
        var c = Hanging();
        c.Frames(10);
        Assert.Equal("LedgeHang", c.Current);
        Assert.True(MathF.Abs(c.Velocity.y) < 1e-3f);
        Vec3 head = c.Collider.GetUpCenter(false);
        // The head hangs somewhere in the 0.6 below the ledge, between 5.4 and 6.
        Assert.True(head.y < LedgeTop && head.y > LedgeTop - 0.6f, $"head at {head}");

        c.Stick(0f, -1f);
        c.FramesUntil(() => c.Collider.IsGrounded(), 120);
        Assert.True(c.Bottom < 0.1f);
    }

    [Fact]
    public void The_first_hang_of_a_level_is_not_held_back_by_the_cooldown_but_a_second_one_is()
    {
        var c = new AbilityCourse().Floor();
        c.Box(Face, 0f, Face + 4f, LedgeTop, "Block");
        c.Box(Face, LedgeTop - 3.5f, Face + 0.5f, LedgeTop - 3f, "Lower lip");
        c.Spawn(Face - 0.27f, bottom: LedgeTop - 0.6f, settle: 0);
        var hang = c.Module<LedgeHangModule>("LedgeHang");
        // 100 s is far longer than the test runs. A cool-down counted from time zero would refuse
        // the first hang too.
        hang.m_LedgeHangCoolDown = 100f;

        c.FramesUntil(() => c.Current == "LedgeHang", 60);
        c.Tap("Crouch");
        c.FramesUntil(() => c.Collider.IsGrounded(), 150);
        // Filtering leaves one name per hang, so other abilities that start on the way down do not
        // matter.
        Assert.Equal(["LedgeHang"], c.Started().Where(n => n == "LedgeHang"));
    }

    [Fact]
    public void Up_climbs_onto_the_ledge_and_the_runner_stands_on_top()
    {
        var c = Hanging();
        c.Stick(0f, 1f);
        c.FramesUntil(() => c.Current == "EdgeClimb", 5);
        c.FramesUntil(() => c.Current != "EdgeClimb", 60);
        c.Stick(0f, 0f);
        c.Frames(3);

        Assert.True(c.Collider.IsGrounded());
        Assert.Equal(LedgeTop, c.Bottom, 1);
        // The centre must be past the wall's face, not merely at the right height beside it.
        Assert.True(c.Position.x > Face, $"stood at {c.Position}");
    }

    [Fact]
    public void Every_climb_ends_on_its_final_pose_whenever_it_starts()
    {
        // Where the clock's rounding falls on the climb's last step must not leave the runner short of the top.
        var ends = new List<float>();
        // Each extra frame of waiting starts the climb at a different clock time, so its last step
        // falls differently against the climb's duration. All 24 end positions must agree to
        // within 0.001.
        for (int wait = 0; wait < 24; wait++)
        {
            var c = Hanging();
            c.Frames(wait);
            c.Stick(0f, 1f);
            c.FramesUntil(() => c.Current == "EdgeClimb", 5);
            c.FramesUntil(() => c.Current != "EdgeClimb", 60);
            ends.Add(c.Position.x);
        }
        Assert.True(ends.Max() - ends.Min() < 1e-3f, "climbs ended at " + string.Join(", ", ends));
    }

    [Fact]
    public void A_low_ceiling_over_the_ledge_keeps_the_runner_hanging()
    {
        // The gap between ledge and ceiling runs from 6 to 6.8, too low to stand in, so holding up
        // must not start the climb.
        var c = Hanging(k => k.Box(Face, LedgeTop + 0.8f, Face + 4f, LedgeTop + 2f, "Ceiling"));
        c.Stick(0f, 1f);
        c.Frames(20);

        Assert.Equal("LedgeHang", c.Current);
        Assert.DoesNotContain("EdgeClimb", c.Started());
    }

    [Fact]
    public void Pushing_away_blocks_the_jump_from_the_ledge_and_jump_towards_it_pops_up_onto_it()
    {
        var c = Hanging();
        // The wall is on the right, so -1 is away from it and +1 is towards it. Each direction
        // gets its own course, so the first tap cannot affect the second.
        c.Stick(-1f, 0f);
        c.Tap("Jump");
        Assert.DoesNotContain("EdgeJump", c.Started());

        var d = Hanging();
        d.Stick(1f, 0f);
        d.Tap("Jump");
        Assert.Contains("EdgeJump", d.Started());
        try { d.FramesUntil(() => d.Collider.IsGrounded(), 150); }
        catch (Exception) { Assert.Fail(string.Join(",", d.Started()) + " at " + d.Position + " cur " + d.Current); }
        Assert.Equal(LedgeTop, d.Bottom, 1);
    }

    [Fact]
    public void Climbing_twice_reuses_one_anchor()
    {
        var c = Hanging(blockWidth: 1f);
        c.Stick(0f, 1f);
        c.FramesUntil(() => c.Current == "EdgeClimb", 5);
        c.FramesUntil(() => c.Current != "EdgeClimb", 60);
        c.Stick(0f, 0f);
        var climb = c.Module<EdgeClimbModule>("EdgeClimb");
        Transform? firstAnchor = climb.m_ReferencePoint?.m_Transform;
        Assert.NotNull(firstAnchor);
        // Back down the far side, round to the wall again and up the ledge once more.
        c.Controller.SpawnAndResetAtPosition(new Vec3(Face - 0.27f, LedgeTop - 0.6f + 1.02f, 0f));
        c.FramesUntil(() => c.Current == "LedgeHang", 60);
        c.Stick(0f, 1f);
        c.FramesUntil(() => c.Current == "EdgeClimb", 5);
        c.FramesUntil(() => c.Current != "EdgeClimb", 60);

        Assert.Equal(2, c.Started().Count(n => n == "EdgeClimb"));
        // Comparing references shows that the second climb kept the first one's transform; the
        // next check shows that it was not destroyed in between.
        Assert.Same(firstAnchor, climb.m_ReferencePoint!.m_Transform);
        Assert.False(firstAnchor!.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_ledge_on_a_moving_platform_carries_the_hanging_runner_and_the_climb_ends_on_the_platform()
    {
        var c = new AbilityCourse().Floor();
        BoxCollider block = c.Box(Face, LedgeTop - 1f, Face + 3f, LedgeTop, "Lift");
        var mover = block.GameObject.AddComponent<Mover>();
        mover.m_Direction = Vec3.right;
        mover.m_MaxDistance = 4f;
        // The platform stands still until the runner hangs from it, so the grab does not depend on
        // timing.
        mover.m_MovementSpeed = 0f;
        mover.m_MoveCurve = Curve.Linear(0f, 0.5f, 1f, 1f);
        c.Spawn(Face - 0.27f, bottom: LedgeTop - 0.6f, settle: 0);
        c.FramesUntil(() => c.Current == "LedgeHang", 60);

        // The runner's offset from the platform. It must stay the same while both move, and since
        // the platform moves right, away from the runner, a runner who was not carried would be
        // left behind.
        float before = c.Position.x - block.Transform.Position.x;
        mover.m_MovementSpeed = 0.25f;
        c.Frames(10);
        Assert.True(block.Transform.Position.x > Face + 1.6f, $"the platform did not move: {block.Transform.Position}");
        Assert.Equal(before, c.Position.x - block.Transform.Position.x, 1);

        c.Stick(0f, 1f);
        c.FramesUntil(() => c.Current == "EdgeClimb", 5);
        c.FramesUntil(() => c.Current != "EdgeClimb", 60);
        c.Stick(0f, 0f);
        c.Frames(2);

        Assert.True(c.Collider.IsGrounded());
        Assert.Equal(LedgeTop, c.Bottom, 1);
        // Taken from where the platform is now, because it keeps moving during the climb. It is 3
        // wide, so its left edge is 1.5 from the centre.
        float left = block.Transform.Position.x - 1.5f;
        Assert.InRange(c.Position.x, left, left + 3f);
    }
}
