/*
 * Drives solid boxes at the runner, or carries it towards a wall, and checks after each frame that
 * it has not ended up inside them. CollisionScene builds the level and a mover shifts a box by a
 * fixed amount per step, so speeds are multiplied by the step length. The guarded runner's
 * CapsuleVolumeIntegrity tells a push with room ahead from a crush. Checking inside the loops
 * matters, since a runner that passes through a box could look fine at the end.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

/// <summary>Moving geometry never leaves the runner inside solid geometry: it pushes it along the free side or pins it (a crush).</summary>
public class PushAndCarryIntoWallTests
{
    private const float Radius = 0.25f;
    /// <summary>
    /// Allowed overlap in units, for the small gaps and corrections left by contact handling; it is
    /// far below the radius, so real penetration still fails.
    /// </summary>
    private const float Tolerance = 0.03f;

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(20f)]
    public void A_pusher_at_any_speed_pushes_the_runner_ahead_and_never_through(float speed)
    {
        var scene = new CollisionScene();
        scene.AddRect(-10f, -1f, 30f, 0f, "Floor");
        CapsuleVolumeIntegrity guard = scene.AddGuardedRunner(CollisionScene.StandingAt(0f, 0f));
        ControlledCapsuleCollider runner = guard.GetComponent<ControlledCapsuleCollider>()!;
        // The bottom edge is 0.05 above the floor so that the box does not meet it. At speed 20 it
        // moves 0.4 per step, more than the runner's radius.
        BoxCollider pusher = scene.AddRect(-2f, 0.05f, -1f, 2.5f, "Pusher");
        scene.AddMover(pusher, new Vec3(speed * CollisionScene.Step, 0f, 0f));

        for (int i = 0; i < 100; i++)
        {
            scene.Frame();
            // The box is 1 wide and its position is its centre, so the front face is half a unit
            // ahead.
            float front = pusher.Transform.Position.x + 0.5f;
            Assert.True(runner.Transform.Position.x - Radius >= front - Tolerance,
                $"step {i}: runner at {runner.Transform.Position.x} inside the pusher's front {front}");
            Assert.False(guard.IsBeingSquished(), $"step {i}: squished with open floor ahead");
        }
        // A hundred steps last 2 seconds, so the bound is where the pusher's centre ends: 0.5 at
        // speed 1.
        Assert.True(runner.Transform.Position.x > speed * 2f - 1.5f, $"left behind at {runner.Transform.Position.x}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(20f)]
    public void A_pusher_driving_the_runner_into_a_wall_pins_it_there_as_a_crush(float speed)
    {
        var scene = new CollisionScene();
        scene.AddRect(-10f, -1f, 30f, 0f, "Floor");
        scene.AddRect(2f, 0f, 3f, 5f, "Wall");
        CapsuleVolumeIntegrity guard = scene.AddGuardedRunner(CollisionScene.StandingAt(0f, 0f));
        ControlledCapsuleCollider runner = guard.GetComponent<ControlledCapsuleCollider>()!;
        BoxCollider pusher = scene.AddRect(-2f, 0.05f, -1f, 2.5f, "Pusher");
        CollisionScene.Mover mover = scene.AddMover(pusher, new Vec3(speed * CollisionScene.Step, 0f, 0f));

        bool squished = false;
        // The front must travel 2.5, from -1 to 1.5, before the gap equals the runner's width of
        // 0.5. That takes about 125 steps at speed 1, so 200 are enough.
        for (int i = 0; i < 200 && !squished; i++)
        {
            scene.Frame();
            squished = guard.IsBeingSquished();
            Assert.True(runner.Transform.Position.x + Radius <= 2f + Tolerance, $"step {i}: runner at {runner.Transform.Position.x} inside the wall");
        }
        Assert.True(squished);
        mover.PerStep = Vec3.zero;
    }

    [Fact]
    public void A_platform_carrying_the_runner_into_a_wall_leaves_it_at_the_wall()
    {
        var scene = new CollisionScene();
        BoxCollider platform = scene.AddRect(-2f, -1f, 2f, 0f, "Platform");
        scene.AddRect(3f, 0.2f, 4f, 6f, "Wall"); // the platform slides under it, the runner does not fit
        ControlledCapsuleCollider runner = scene.AddRunner(CollisionScene.StandingAt(0f, 0f), withSolver: true);
        scene.AddDriver(runner, Vec2.zero);
        scene.AddMover(platform, new Vec3(0.15f, 0f, 0f));

        for (int i = 0; i < 30; i++)
        {
            scene.Frame();
            Assert.True(runner.Transform.Position.x + Radius <= 3f + Tolerance, $"step {i}: runner at {runner.Transform.Position.x} inside the wall");
        }
        // The runner reaches the wall at x = 2.75 after about 19 of the 30 steps, and the platform
        // slides on beneath it. The lower bound shows that it was really carried there.
        Assert.InRange(runner.Transform.Position.x, 3f - Radius - 0.05f, 3f - Radius + 0.005f);
    }
}
