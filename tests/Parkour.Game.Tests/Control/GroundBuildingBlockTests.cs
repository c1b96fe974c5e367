using Parkour.Engine.Numerics;
using Parkour.Game.Control;

namespace Parkour.Game.Tests.Control;

/// <summary>
/// The building blocks the abilities reuse, on flat ground and on slopes: the stick along the ground, gravity
/// into the ground, and the shape of the default jump.
/// </summary>
public class GroundBuildingBlockTests
{
    private static readonly Vec2 Up = Vec2.up;
    // A 45° slope rising to the right; its normal leans left.
    private static readonly Vec2 Slope45 = new Vec2(-1f, 1f).normalized;

    /// <summary>A runner standing on ground whose probe reports the given normal.</summary>
    private static RunnerRig Standing(Vec2 groundNormal, Action<GroundedCharacterController>? tune = null)
    {
        var rig = new RunnerRig(Vec3.zero, tune);
        rig.Collider.Ground.Normal = groundNormal;
        rig.Frames();
        Assert.True(rig.Collider.IsGrounded());
        return rig;
    }

    [Theory]
    // normal, stick, expected directed input
    [InlineData(0f, 1f, 0.5f, 0.5f, 0.5f, 0f)] // flat: only the horizontal part drives
    [InlineData(-0.70711f, 0.70711f, 1f, 0f, 0.5f, 0.5f)] // uphill: along the slope, scaled by the stick's share along it
    [InlineData(-0.70711f, 0.70711f, -1f, 0f, -0.5f, -0.5f)] // downhill
    [InlineData(-0.70711f, 0.70711f, 0.6f, -0.8f, 0.3f, 0.3f)] // stick mostly down: only its horizontal part walks, as with (0.6, 0)
    [InlineData(0f, 1f, 1f, 1f, 1f, 0f)] // right and up held together walk as fast as right alone
    [InlineData(-0.70711f, 0.70711f, 0f, 1f, 0f, 0f)] // vertical stick alone never walks
    public void The_stick_is_turned_along_the_ground(float nx, float ny, float mx, float my, float ex, float ey)
    {
        var rig = Standing(new Vec2(nx, ny).normalized);
        rig.Controller.m_MovementInput!.Set(new Vec2(mx, my));

        Vec2 directed = rig.Controller.GetDirectedInputMovement();

        Assert.Equal(ex, directed.x, 3);
        Assert.Equal(ey, directed.y, 3);
    }

    [Fact]
    public void In_the_air_the_stick_only_drives_horizontally()
    {
        var rig = new RunnerRig(new Vec3(0f, 10f, 0f));
        rig.Frames();
        rig.Controller.m_MovementInput!.Set(new Vec2(0.6f, 0.8f));

        Assert.Equal(new Vec2(0.6f, 0f), rig.Controller.GetDirectedInputMovement());
    }

    [Theory]
    // into the normal, on the ground, expected gravity
    [InlineData(true, true, 35.3553f, -35.3553f)]
    [InlineData(false, true, 0f, -50f)]
    [InlineData(true, false, 0f, 0f)]
    public void Gravity_on_a_slope_pulls_into_the_ground_unless_told_otherwise(bool intoNormal, bool onGround, float ex, float ey)
    {
        var rig = Standing(Slope45, c =>
        {
            c.m_ApplyGravityIntoGroundNormal = intoNormal;
            c.m_ApplyGravityOnGround = onGround;
        });

        Vec2 gravity = rig.Controller.GetGravity();

        Assert.Equal(ex, gravity.x, 2);
        Assert.Equal(ey, gravity.y, 2);
    }

    [Theory]
    // ground normal, align factor, boost, reset when falling, velocity before, expected velocity after
    [InlineData(0f, 1f, 0f, 0f, true, 10f, 0f, 10f, 32f)]
    [InlineData(0f, 1f, 0f, 0.5f, true, 10f, 0f, 15f, 32f)] // half the speed along the ground again
    [InlineData(0f, 1f, 0f, 0f, true, 10f, -5f, 10f, 32f)] // a downward speed is dropped first
    [InlineData(0f, 1f, 0f, 0f, false, 10f, -5f, 10f, 27f)]
    [InlineData(-0.6f, 0.8f, 1f, 0f, true, 0f, 0f, -19.2f, 25.6f)] // fully along the ground normal
    [InlineData(-0.6f, 0.8f, 0.5f, 0f, true, 0f, 0f, -10.119f, 30.358f)] // halfway, then normalised
    [InlineData(-0.6f, 0.8f, 0f, 1f, true, 4f, 3f, 8f, 38f)] // the boost follows the slope
    public void The_default_jump_takes_its_shape_from_the_ground(float nx, float ny, float align, float boost, bool reset,
        float vx, float vy, float ex, float ey)
    {
        var rig = Standing(new Vec2(nx, ny), c =>
        {
            c.m_JumpAlignedToGroundFactor = align;
            c.m_HorizontalJumpBoostFactor = boost;
            c.m_ResetVerticalSpeedOnJumpIfMovingDown = reset;
        });
        rig.Controller.m_JumpInputIsCached = true;
        rig.Collider.SetVelocity(new Vec2(vx, vy));

        Assert.True(rig.Controller.TryDefaultJump());

        Assert.Equal(ex, rig.Velocity.x, 2);
        Assert.Equal(ey, rig.Velocity.y, 2);
        Assert.False(rig.Controller.GetJumpIsCached());
        Assert.True(rig.Controller.m_JumpCutPossible);
        Assert.Equal(1, rig.Jumps);
    }
}
