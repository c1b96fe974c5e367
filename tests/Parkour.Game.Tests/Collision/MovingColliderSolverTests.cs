/*
 * Exercises how contact points registered on a carrier take the runner along when that carrier
 * moves. A point comes from the runner's own ground contact, from a planter or from a direct
 * AddColPoint call; a mover then shifts or turns the carrier, and the solver applies that motion
 * to the runner and empties its list within the frame. Points have to be registered before the
 * carrier moves, because the motion is taken from where they were placed. The tests read
 * m_PreviousAmountOfColPoints beside the pose to see how many points counted in the last step.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

/// <summary>Carrying the runner with what it touched, in the per-step order controller, level objects, solver.</summary>
public class MovingColliderSolverTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_platform_moving_under_the_runner_carries_it_once_per_registration(int extraRegistrations)
    {
        var scene = new CollisionScene();
        BoxCollider platform = scene.AddRect(-2f, -1f, 2f, 0f, "Platform");
        ControlledCapsuleCollider runner = scene.AddRunner(CollisionScene.StandingAt(0f, 0f), withSolver: true);
        // The zero velocity adds no motion of its own, so any shift in x comes from being carried.
        // The runner's contact with the platform supplies the first registration; the planter
        // below adds the second.
        scene.AddDriver(runner, Vec2.zero);
        if (extraRegistrations > 0)
            scene.AddPlanter(runner.GetMovementSolver()!, platform.Transform, new Vec3(0f, 0f, 0f), Vec3.up);
        scene.AddMover(platform, new Vec3(0.1f, 0f, 0f));

        scene.Frames(5);

        // Registrations add up instead of being averaged: with one extra, the runner gains 0.2 per
        // step and ends at x = 1 after five frames, while the platform itself has moved 0.5. It is
        // still above the platform, which then spans -1.5 to 2.5.
        float perStep = 0.1f * (1 + extraRegistrations);
        VecAssert.Near(CollisionScene.StandingAt(5 * perStep, 0f), runner.Transform.Position, 1e-3f);
        VecAssert.Near(Vec3.up, runner.GetUpDirection());
        Assert.Equal(1 + extraRegistrations, runner.GetMovementSolver()!.m_PreviousAmountOfColPoints);
        Assert.Empty(runner.GetMovementSolver()!.m_ColPoints);
    }

    [Fact]
    public void Without_a_solver_the_runner_is_left_behind()
    {
        var scene = new CollisionScene();
        BoxCollider platform = scene.AddRect(-2f, -1f, 2f, 0f, "Platform");
        // With no solver attached, the same platform and driver as above must leave the runner at
        // x = 0 while the ground slides away beneath it.
        ControlledCapsuleCollider runner = scene.AddRunner(CollisionScene.StandingAt(0f, 0f));
        scene.AddDriver(runner, Vec2.zero);
        scene.AddMover(platform, new Vec3(0.1f, 0f, 0f));

        scene.Frames(5);

        VecAssert.Near(CollisionScene.StandingAt(0f, 0f), runner.Transform.Position, 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_carrier_turning_about_the_contact_turns_the_runner(bool correction)
    {
        var scene = new CollisionScene();
        Vec3 center = new(0f, 5f, 0f);
        ControlledCapsuleCollider runner = scene.AddRunner(center, withSolver: true);
        CapsuleMovingColliderSolver solver = runner.GetMovementSolver()!;
        solver.m_ApplyRotationCorrection = correction;
        BoxCollider beam = scene.AddRect(-2f, 3f, 2f, 4f, "Beam");
        Vec3 contact = center - Vec3.up; // under the feet
        scene.AddPlanter(solver, beam.Transform, contact, Vec3.up);
        // The beam turns 10 degrees about the contact point, not its own centre, so the contact
        // stays where it is and the runner's motion comes from the turn alone. With the
        // correction, the centre goes from (0, 5) to about (-0.17, 4.98).
        scene.AddMover(beam, Vec3.zero, 10f, contact);

        scene.Frame();

        Quat turn = Quat.AngleAxis(10f, Vec3.forward);
        VecAssert.Near(turn * Vec3.up, runner.GetUpDirection(), 1e-4f);
        VecAssert.Near(turn * Vec3.up, runner.Transform.Up, 1e-4f);
        // With the correction the centre swings about the contact; without it stays put.
        Vec3 expected = correction ? contact + turn * (center - contact) : center;
        VecAssert.Near(expected, runner.Transform.Position, 1e-4f);
    }

    // A runner whose feet rest on a lift, with escape acceleration on.
    private static (ControlledCapsuleCollider, CapsuleMovingColliderSolver, BoxCollider) StandOnEscapingLift(CollisionScene scene, Vec3 center)
    {
        ControlledCapsuleCollider runner = scene.AddRunner(center, withSolver: true);
        CapsuleMovingColliderSolver solver = runner.GetMovementSolver()!;
        solver.m_UseEscapeAcceleration = true;
        BoxCollider lift = scene.AddRect(-2f, 3f, 2f, 4f, "Lift");
        // The point lies on the lift's top face at the runner's feet. Its upward normal is what
        // decides whether a change in the lift's motion counts as moving away.
        scene.AddPlanter(solver, lift.Transform, center - Vec3.up, Vec3.up);
        return (runner, solver, lift);
    }

    [Theory]
    [InlineData(-0.2f, false)] // speeds away from the runner's feet: lets go
    [InlineData(0.24f, true)]  // pushes up into them just as hard: never lets go
    [InlineData(-0.1f, true)]  // changes by less than the threshold
    public void Escape_acceleration_releases_only_away_from_the_normal(float secondStep, bool carried)
    {
        var scene = new CollisionScene();
        Vec3 center = new(0f, 5f, 0f);
        (ControlledCapsuleCollider runner, CapsuleMovingColliderSolver solver, BoxCollider lift) = StandOnEscapingLift(scene, center);
        // This first step sets the motion that the second is compared with. From 0.02, a step of
        // -0.2 is a change of -0.22, 0.24 is +0.22 and -0.1 is -0.12, so the first two differ in
        // direction alone and the third in size.
        CollisionScene.Mover mover = scene.AddMover(lift, new Vec3(0f, 0.02f, 0f));
        scene.Frame();
        VecAssert.Near(center + new Vec3(0f, 0.02f, 0f), runner.Transform.Position, 1e-4f);

        mover.PerStep = new Vec3(0f, secondStep, 0f);
        scene.Frame();

        // When released, the runner keeps the 0.02 from the first step and gains nothing from the
        // second, so it stays at 5.02.
        float expectedY = center.y + 0.02f + (carried ? secondStep : 0f);
        Assert.Equal(expectedY, runner.Transform.Position.y, 4);
        Assert.Equal(carried ? 1 : 0, solver.m_PreviousAmountOfColPoints);
    }

    [Fact]
    public void The_first_step_on_a_carrier_never_escapes_however_fast_it_moves()
    {
        var scene = new CollisionScene();
        Vec3 center = new(0f, 5f, 0f);
        (ControlledCapsuleCollider runner, CapsuleMovingColliderSolver solver, BoxCollider lift) = StandOnEscapingLift(scene, center);
        scene.AddMover(lift, new Vec3(0f, -0.3f, 0f)); // 15 units per second away from the feet from the start

        scene.Frame();

        // A step of -0.3 is a larger change from rest than the -0.22 that releases the runner
        // above, yet it is carried, because a first step has no earlier motion on this carrier to
        // compare with.
        Assert.Equal(center.y - 0.3f, runner.Transform.Position.y, 4);
        Assert.Equal(1, solver.m_PreviousAmountOfColPoints);
    }

    [Theory]
    [InlineData(false, false, 0f, 0f)]
    [InlineData(true, false, 1f, -0.5f)]
    [InlineData(true, true, 1f, 0f)]
    public void Leaving_a_carrier_can_keep_its_last_motion_as_velocity(bool apply, bool noDownwards, float vx, float vy)
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider runner = scene.AddRunner(new Vec3(0f, 5f, 0f), withSolver: true);
        CapsuleMovingColliderSolver solver = runner.GetMovementSolver()!;
        solver.m_ApplyLastMovementAsVelocity = apply;
        solver.m_DisableDownwardsLastMovement = noDownwards;
        BoxCollider platform = scene.AddRect(-2f, 3f, 2f, 4f, "Platform");
        CollisionScene.Planter planter = scene.AddPlanter(solver, platform.Transform, new Vec3(0f, 4f, 0f), Vec3.up);
        // One step lasts 0.02 seconds, so this motion equals a velocity of (1, -0.5). The expected
        // values in the data are that velocity, with y cut to 0 when downward motion is disabled.
        scene.AddMover(platform, new Vec3(0.02f, -0.01f, 0f));
        scene.Frames(3);
        // Carrying shifts the position and leaves the velocity at zero; the carrier's motion
        // becomes velocity on leaving.
        Assert.Equal(Vec2.zero, runner.GetVelocity());

        planter.Enabled = false; // the runner jumps off
        scene.Frame();

        VecAssert.Near(new Vec2(vx, vy), runner.GetVelocity(), 1e-3f);
        // The stored motion is cleared in the step that hands it over, so it cannot be added again
        // in a later one. It is cleared as well when the option is off.
        Assert.Equal(Vec3.zero, solver.m_LastMovement);
        Assert.Equal(0, solver.m_PreviousAmountOfColPoints);
    }

    [Fact]
    public void A_carrier_destroyed_under_its_marker_is_skipped()
    {
        var scene = new CollisionScene();
        Vec3 center = new(0f, 5f, 0f);
        ControlledCapsuleCollider runner = scene.AddRunner(center, withSolver: true);
        CapsuleMovingColliderSolver solver = runner.GetMovementSolver()!;
        BoxCollider doomed = scene.AddRect(-2f, 3f, 2f, 4f, "Doomed");
        BoxCollider other = scene.AddRect(-2f, 0f, 2f, 1f, "Other");
        scene.AddMover(other, new Vec3(0.1f, 0f, 0f));
        // The large upward step makes a wrong carry obvious: if the destroyed carrier still
        // counted, the runner would not stay at its height.
        scene.AddMover(doomed, new Vec3(0f, 3f, 0f));
        solver.AddColPoint(doomed.Transform, center - Vec3.up, Vec3.up);
        solver.AddColPoint(other.Transform, new Vec3(0f, 1f, 0f), Vec3.up);
        // The carrier goes after its point is registered but before the solver runs, so the solver
        // meets a point whose carrier no longer exists. It must drop that one and still apply the
        // 0.1 from the other.
        scene.Runtime.DestroyImmediate(doomed.GameObject);

        scene.Frame();

        Assert.Empty(scene.Log.Errors);
        VecAssert.Near(center + new Vec3(0.1f, 0f, 0f), runner.Transform.Position, 1e-4f);
        Assert.Equal(1, solver.m_PreviousAmountOfColPoints);
        Assert.Empty(solver.m_ColPoints);
    }

    [Fact]
    public void Clearing_drops_pending_points_so_nothing_is_carried()
    {
        var scene = new CollisionScene();
        Vec3 center = new(0f, 5f, 0f);
        ControlledCapsuleCollider runner = scene.AddRunner(center, withSolver: true);
        BoxCollider platform = scene.AddRect(-2f, 3f, 2f, 4f, "Platform");
        scene.AddMover(platform, new Vec3(0.1f, 0f, 0f));
        runner.AddColPoint(platform.Transform, center - Vec3.up, Vec3.up);

        runner.ClearColPoints(); // a teleport
        scene.Frame();

        VecAssert.Near(center, runner.Transform.Position, 1e-4f);
        // Clearing must also remove what registering the point left under the platform, or every
        // teleport would leave another child behind.
        Assert.Empty(platform.Transform.Children);
    }
}
