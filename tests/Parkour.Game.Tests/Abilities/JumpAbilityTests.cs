/*
 * Checks three special jumps by building a small level, spawning the runner in a chosen spot and
 * pressing buttons for exact numbers of frames. Started lists the abilities that began, and an
 * ordinary ground jump does not appear in it, so an empty list together with upward speed means a
 * plain jump. Velocities are read straight after the step that takes the press, before later steps
 * can change them. OnPlank supplies the one-way plank level.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Abilities;
using Parkour.Game.LevelObjects;

namespace Parkour.Game.Tests.Abilities;

/// <summary>The air jump, the jump off a wall and the drop through a one-way plank, on the shipped runner.</summary>
public class JumpAbilityTests
{
    [Fact]
    public void The_air_jump_is_used_once_and_given_back_on_landing_not_in_the_air()
    {
        var c = new AbilityCourse().Floor().Spawn(0f);
        var air = c.Module<DoubleJumpModule>("DoubleJump");

        // This first press is the ground jump. The 14 frames up to the next press leave the runner
        // in the air, so the tap becomes the air jump.
        c.Hold("Jump");
        c.Frames(8);
        c.Release("Jump");
        c.Frames(6);
        c.Tap("Jump");
        Assert.Equal(["DoubleJump"], c.Started());
        Assert.Equal(0, air.m_DoubleJumpsLeft);

        c.Frames(5);
        c.Tap("Jump");
        // Waiting for the fall shows that neither a further press nor passing the top of the jump
        // gives the count back.
        c.FramesUntil(() => !c.Collider.IsGrounded() && c.Velocity.y < 0f);
        Assert.Equal(["DoubleJump"], c.Started());
        Assert.Equal(0, air.m_DoubleJumpsLeft);

        c.FramesUntil(() => c.Collider.IsGrounded());
        // Landing is seen at the end of a step; one more lets the module restore its count.
        c.Frames();
        Assert.Equal(1, air.m_DoubleJumpsLeft);
    }

    [Theory]
    [InlineData(-20f, 26f)] // a fall is replaced by the air jump's speed
    [InlineData(10f, 36f)]  // a rise keeps its speed and gains the jump
    public void The_air_jump_replaces_a_fall_and_adds_to_a_rise(float before, float expected)
    {
        // Spawning 40 up with one settling frame keeps the runner airborne. The first frame sees
        // the press and the next step acts on it, so a speed set between them is the one the jump
        // starts from. The result is 26 plus any upward speed: -20 gives 26, 10 gives 36.
        var c = new AbilityCourse().Floor().Spawn(0f, bottom: 40f, settle: 1);
        c.Hold("Jump");
        c.Frames();
        c.Collider.SetVelocity(new Vec2(0f, before));

        c.Frames(); // the step that takes the press

        Assert.Equal(["DoubleJump"], c.Started());
        Assert.Equal(expected, c.Velocity.y, 3);
    }

    [Fact]
    public void A_press_just_after_running_off_a_ledge_is_an_ordinary_jump()
    {
        var c = new AbilityCourse().Floor(maxX: 0f).Spawn(-3f);
        c.Hold("Right");
        c.FramesUntil(() => !c.Collider.IsGrounded());

        // The floor ends at x = 0 and the tap comes right after contact is lost, while a ground
        // jump is still granted. The air jump must therefore remain unspent.
        c.Tap("Jump");

        Assert.Empty(c.Started());
        Assert.True(c.Velocity.y > 20f);
        Assert.Equal(1, c.Module<DoubleJumpModule>("DoubleJump").m_DoubleJumpsLeft);
    }

    [Theory]
    // wall on the right (normal -x) or on the left (normal +x); shipped tuning, then straight out along the normal
    [InlineData(1, 0.45f, 0.5f)]
    [InlineData(-1, 0.45f, 0.5f)]
    [InlineData(1, 1f, 0f)]
    [InlineData(-1, 1f, 0f)]
    public void A_wall_jump_leaves_the_wall_away_from_it(int wallSide, float alignedToWall, float verticalInheritance)
    {
        var c = new AbilityCourse().Floor();
        float face = 2f * wallSide;
        if (wallSide > 0) c.Box(face, 0f, face + 2f, 30f, "Wall");
        else c.Box(face - 2f, 0f, face, 30f, "Wall");
        // The runner starts 0.27 from the face, on its inner side: x = 1.73 for a right wall,
        // -1.73 for a left one. At 10 up with two settling frames it is beside the wall and off
        // the floor.
        c.Spawn(face - wallSide * 0.27f, bottom: 10f, settle: 2);
        var jump = c.Module<WallJumpModule>("WallJump");
        jump.m_JumpAlignedToWallFactor = alignedToWall;
        jump.m_VerticalVelocityInheritanceFactor = verticalInheritance;

        c.Tap("Jump");

        Assert.Contains("WallJump", c.Started());
        Vec2 v = c.Velocity;
        // Multiplying by -wallSide makes motion away from the wall positive on both sides: with
        // the wall on the right, v.x = -30 gives 30.
        Assert.True(-wallSide * v.x > 10f, $"left the wall at {v}");
        if (alignedToWall == 1f) Assert.True(v == new Vec2(-wallSide * 30f, 0f), $"{v}");
        else Assert.True(v.y > 10f, $"{v}");
    }

    private static (AbilityCourse course, OneWayPlatform platform) OnPlank()
    {
        var c = new AbilityCourse().Floor();
        BoxCollider plank = c.Box(-3f, 3f, 3f, 3.5f, "Plank");
        GameObject volume = c.Runtime.CreateObject("Pass", plank.Transform);
        // World position, set after parenting. Centred at 2.8 and 1.4 high, the volume reaches
        // from 2.1 to 3.5, level with the plank's top, where the runner's feet are placed.
        volume.Transform.Position = new Vec3(0f, 2.8f, 0f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vec3(7f, 1.4f, 2f);
        var platform = volume.AddComponent<OneWayPlatform>();
        platform.m_PlatformCollider = plank;
        c.Spawn(0f, bottom: 3.5f, settle: 5);
        return (c, platform);
    }

    [Fact]
    public void Down_alone_stays_on_the_plank_and_down_with_jump_drops_through_it()
    {
        var (c, platform) = OnPlank();
        c.Stick(0f, -1f);
        c.Frames(10);
        Assert.Equal(3.5f, c.Bottom, 1);

        // The stick is still down from above, so this is the combined press.
        c.Tap("Jump");
        Assert.Contains("DropDown", c.Started());
        c.FramesUntil(() => c.Bottom < 0.1f && c.Collider.IsGrounded(), 120);
        // Gives the platform time to drop the runner from its ignored list once it has left the
        // volume.
        c.Frames(3);
        Assert.Empty(platform.m_IgnoredColliders);
    }

    [Fact]
    public void On_ground_without_a_one_way_plank_down_and_jump_do_not_drop()
    {
        var c = new AbilityCourse().Floor().Spawn(0f);
        c.Stick(0f, -1f);
        c.Frames(3);

        c.Tap("Jump");

        Assert.DoesNotContain("DropDown", c.Started());
    }
}
