using Parkour.Engine.Numerics;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

/// <summary>A velocity that is not a number (or too large to be one once squared) never moves the capsule.</summary>
public class NonFiniteMoveTests
{
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, 1f)]
    [InlineData(0f, -1e30f)] // what a gravity of 1e30 gives after one step
    public void A_refused_move_keeps_the_last_good_pose_and_is_logged_once(float vx, float vy)
    {
        var scene = new CollisionScene();
        scene.AddRect(-10f, -1f, 10f, 0f, "Floor");
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(1f, 1.02f, 0f));
        collider.UpdateWithVelocity(new Vec2(0f, -1f));
        Vec3 good = collider.Transform.Position;

        for (int i = 0; i < 5; i++) collider.UpdateWithVelocity(new Vec2(vx, vy));

        Assert.Equal(good, collider.Transform.Position);
        Assert.True(float.IsFinite(collider.Transform.Position.x) && float.IsFinite(collider.Transform.Position.y));
        Assert.Equal(Vec2.zero, collider.GetVelocity());
        Assert.Single(scene.Log.Errors, e => e.Contains("refused", StringComparison.Ordinal));

        // A good move afterwards moves again.
        collider.UpdateWithVelocity(new Vec2(5f, 0f));
        Assert.True(collider.Transform.Position.x > good.x);
    }

    [Fact]
    public void A_non_finite_position_or_turn_is_refused_too()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(1f, 3f, 0f));
        collider.SetPosition(new Vec3(float.NaN, 0f, 0f));
        collider.SetRotation(new Quat(float.NaN, 0f, 0f, 1f));
        collider.Transform.Position = new Vec3(0f, float.PositiveInfinity, 0f); // carried off by something broken
        collider.UpdateWithVelocity(new Vec2(0f, -1f));

        Assert.Equal(new Vec3(1f, 2.98f, 0f), collider.Transform.Position);
        Assert.Equal(Vec3.up, collider.GetUpDirection());
        Assert.Single(scene.Log.Errors);
    }
}
