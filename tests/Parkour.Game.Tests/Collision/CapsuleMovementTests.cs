/*
 * Moves one capsule through small hand-built scenes and checks where UpdateWithVelocity leaves it
 * and which contacts it records. Each test adds a runner and some boxes to a CollisionScene, makes
 * a move with a velocity per second, and reads the position, velocity, contacts or probes. A step
 * lasts 0.02 seconds, so a velocity of 10 asks for a displacement of 0.2. The capsule's radius is
 * 0.25 and its feet are 1 below its centre, which is what the gaps to floors and walls are worked
 * out from.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

/// <summary>One velocity per step: sweep, stop at what faces the motion, slide the rest along it.</summary>
public class CapsuleMovementTests
{
    [Fact]
    public void Free_fall_makes_the_whole_displacement_without_contacts()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 10f, 0f));
        // Set apart from the velocity of the move, so the check below can tell the previous
        // velocity from the current one.
        collider.SetVelocity(new Vec2(3f, 0f));

        collider.UpdateWithVelocity(new Vec2(2f, -5f));

        VecAssert.Near(new Vec3(0.04f, 9.9f, 0f), collider.Transform.Position);
        Assert.Empty(collider.GetCollisionInfo());
        Assert.Equal(new Vec2(2f, -5f), collider.GetVelocity());
        Assert.Equal(new Vec2(3f, 0f), collider.GetPreviousVelocity());
        Assert.False(collider.IsGrounded());
    }

    [Fact]
    public void Wall_stops_the_horizontal_motion_and_keeps_the_vertical()
    {
        var scene = new CollisionScene();
        // Capsule surface 0.1 short of a wall on the right.
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 10f, 0f));
        BoxCollider wall = scene.AddRect(0.35f, 0f, 1.35f, 20f, "Wall");

        // Asks for (0.2, -0.04). The wall is met halfway, at (0.1, -0.02); the part of the rest
        // that points into it is dropped and the remaining -0.02 slides down, ending at y = 9.96.
        collider.UpdateWithVelocity(new Vec2(10f, -2f));

        VecAssert.Near(new Vec3(0.1f, 9.96f, 0f), collider.Transform.Position, 1e-3f);
        VecAssert.Near(new Vec2(0f, -2f), collider.GetVelocity(), 1e-3f);
        CapsuleCollisionOccurrance contact = Assert.Single(collider.GetCollisionInfo());
        Assert.Same(wall.Transform, contact.m_Transform);
        VecAssert.Near(new Vec3(-1f, 0f, 0f), contact.m_Normal, 1e-3f);
        // A contact keeps the motion in two units: the plain fields hold displacement per step,
        // the Pure ones velocity per second. Here 10 * 0.02 = 0.2.
        VecAssert.Near(new Vec3(0.2f, -0.04f, 0f), contact.m_IncomingVelocity);
        VecAssert.Near(new Vec2(10f, -2f), contact.m_IncomingVelocityPure);
        VecAssert.Near(new Vec2(10f, 0f), contact.m_VelocityLossPure, 1e-3f);
        VecAssert.Near(contact.m_IncomingVelocity - contact.m_OutgoingVelocity, contact.m_VelocityLoss);
        Assert.Equal(0f, contact.m_OutgoingVelocity.x, 3);
    }

    [Fact]
    public void A_narrow_notch_that_keeps_deflecting_stops_after_fifteen_sweeps()
    {
        var scene = new CollisionScene();
        // Two walls 10 degrees off vertical meeting at the origin: the feet wedge between them,
        // and every slide down one wall runs into the other.
        AddNotchWall(scene, left: true);
        AddNotchWall(scene, left: false);
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 3f, 0f));

        // Asks for 4 down in one step, while the notch stops the capsule after about 0.81, so
        // plenty of motion is left to deflect.
        collider.UpdateWithVelocity(new Vec2(0f, -200f));

        List<CapsuleCollisionOccurrance> contacts = collider.GetCollisionInfo();
        // The cap on sweeps is what ends the move here, as each one adds a contact and leaves
        // motion over.
        Assert.Equal(15, contacts.Count);
        Assert.True(contacts[^1].m_OutgoingVelocity.magnitude > 1f, "motion was left over and dropped");
        // Wedged: the bottom sphere (radius 0.25) rests where the notch is 0.5 wide.
        Assert.Equal(0.25f / MathF.Sin(10f * GameMath.Deg2Rad) + 0.75f, collider.Transform.Position.y, 2);
    }

    [Theory]
    [InlineData(0.06f, 1)] // what is left to slide along the floor (0.05) is too short to go on
    [InlineData(0.04f, 2)] // it goes on and meets the wall
    public void Remaining_motion_at_or_below_the_minimum_ends_the_slide(float minimum, int contacts)
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 10f, 0f), c => c.m_MinimumViableVelocity = minimum);
        scene.AddRect(-5f, 0f, 5f, 8.99f);        // floor 0.01 under the feet
        scene.AddRect(0.31f, 0f, 2f, 20f);        // wall 0.06 to the right

        // The floor is met at x = 0.05, leaving 0.05 to slide and a gap of 0.01 to the wall. A
        // minimum of 0.06 ends the move there with one contact; with 0.04 the slide goes on and
        // the wall adds the second.
        collider.UpdateWithVelocity(new Vec2(5f, -1f)); // (0.1, -0.02): lands halfway, slides the rest

        Assert.Equal(contacts, collider.GetCollisionInfo().Count);
        VecAssert.Near(new Vec3(0f, 1f, 0f), collider.GetCollisionInfo()[0].m_Normal, 1e-3f);
    }

    [Fact]
    public void Walking_on_flat_ground_is_not_blocked_by_it()
    {
        var scene = new CollisionScene();
        scene.AddRect(-20f, -1f, 20f, 0f, "Floor");
        ControlledCapsuleCollider collider = scene.AddRunner(CollisionScene.StandingAt(0f, 0f, gap: 0.001f));

        // The motion runs parallel to the floor, so the floor does not face it and must not count
        // as a blocking hit, however close it is.
        collider.UpdateWithVelocity(new Vec2(5f, 0f));

        VecAssert.Near(CollisionScene.StandingAt(0.1f, 0f, gap: 0.001f), collider.Transform.Position, 1e-4f);
        Assert.Empty(collider.GetCollisionInfo());
        Assert.True(collider.IsGrounded());
    }

    [Fact]
    public void Collisions_switched_off_pass_through_and_still_refresh_the_context()
    {
        var scene = new CollisionScene();
        scene.AddRect(-20f, -1f, 20f, 0f, "Floor");
        scene.AddRect(0.4f, 0f, 0.5f, 3f, "Thin wall");
        ControlledCapsuleCollider collider = scene.AddRunner(CollisionScene.StandingAt(0f, 0f));
        // The wall is 0.15 from the capsule's right side, out of the probe's reach. A side hit
        // seen after the move can then only come from probing again at the new place.
        Assert.False(collider.GetSideCastInfo().m_HasHitSide);

        collider.ToggleCollisionsActive();
        Assert.False(collider.AreCollisionsActive());
        collider.UpdateWithVelocity(new Vec2(39f, 0f)); // 0.78 in one step, through the wall

        VecAssert.Near(CollisionScene.StandingAt(0.78f, 0f), collider.Transform.Position, 1e-4f);
        Assert.Empty(collider.GetCollisionInfo());
        // The wall is now just behind, on the left.
        Assert.True(collider.GetSideCastInfo().m_HasHitSide);
        // The left side ends at 0.78 - 0.25 = 0.53, which is 0.03 past the wall's right face, so
        // the normal points right.
        VecAssert.Near(new Vec2(1f, 0f), collider.GetSideCastInfo().GetSideNormal(), 1e-3f);
    }

    [Fact]
    public void Shallow_overlap_is_backed_out_and_deep_overlap_ignored()
    {
        var scene = new CollisionScene();
        // The capsule's right side 0.03 into a wall: within a tenth of the margin, so it steps back out.
        ControlledCapsuleCollider shallow = scene.AddRunner(new Vec3(0f, 10f, 0f));
        scene.AddRect(0.22f, 0f, 1f, 20f);
        // The sweep starts 0.5 behind the capsule and meets the wall at 0.47. That is above the
        // limit of 0.45, so the hit counts and the capsule ends at 0.47 - 0.5 = -0.03, against its
        // own motion.
        shallow.UpdateWithVelocity(new Vec2(5f, 0f));
        Assert.Equal(-0.03f, shallow.Transform.Position.x, 3);

        // A scene of its own, so the first runner and wall cannot get in the way.
        var deepScene = new CollisionScene();
        ControlledCapsuleCollider deep = deepScene.AddRunner(new Vec3(0f, 10f, 0f));
        deepScene.AddRect(0.1f, 0f, 1f, 20f); // 0.15 in: deeper than a tenth of the margin
        // The wall is met at 0.35, below 0.45, so it is skipped and the whole 0.1 is made, deeper
        // into the wall.
        deep.UpdateWithVelocity(new Vec2(5f, 0f));
        Assert.Equal(0.1f, deep.Transform.Position.x, 3);
    }

    [Fact]
    public void A_second_move_in_a_step_replaces_the_contacts()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 10f, 0f));
        scene.AddRect(0.3f, 0f, 1f, 20f);

        collider.UpdateWithVelocity(new Vec2(10f, 0f));
        Assert.Single(collider.GetCollisionInfo());
        // Moving away from the wall touches nothing, so a contact still listed would be left over
        // from the first move.
        collider.UpdateWithVelocity(new Vec2(-10f, 0f));
        Assert.Empty(collider.GetCollisionInfo());
    }

    [Fact]
    public void Outside_moves_are_picked_up_before_sweeping()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 10f, 0f));
        // Moves the transform behind the collider's back. A sweep from the collider's own stale
        // record would end at 0.1 instead of 3.1.
        collider.Transform.Position = new Vec3(3f, 10f, 0f);

        collider.UpdateWithVelocity(new Vec2(5f, 0f));

        VecAssert.Near(new Vec3(3.1f, 10f, 0f), collider.Transform.Position);
        VecAssert.Near(new Vec3(3.1f, 10f, 0f), collider.GetCapsuleTransform().GetPosition());
    }

    [Theory]
    [InlineData(CollisionScene.RunnerLayer, 0)]
    [InlineData(0, 1)]
    public void Start_up_reports_a_mask_that_would_hit_the_runner_itself(int layer, int errors)
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(Vec3.zero, c => c.GameObject.Layer = layer);

        Assert.Equal(errors, scene.Log.Errors.Count());
        if (errors > 0)
        {
            Assert.Equal("ControlledCapsuleCollider Layermask will hit the player itself! Please uncheck the \"Default\" layer in the ControlledCapsuleCollider collision LayerMask, or switch the player GameObject layer to one not covered by that LayerMask",
                scene.Log.Errors.Single());
        }
        // The mask holds every layer but 31, so layer 0 is covered and reported. It is the same in
        // both cases: the check reports the clash and leaves the mask alone.
        Assert.Equal(~(1 << 31), collider.GetLayerMask());
    }

    private static void AddNotchWall(CollisionScene scene, bool left)
    {
        // A 1 x 8 slab whose inner face starts at the origin and leans outwards going up.
        float degrees = left ? 10f : -10f;
        // The bottom of the inner face in the slab's own space: the right side of the left wall,
        // the left side of the right one.
        Vec3 faceBottom = new(left ? 0.5f : -0.5f, -4f, 0f);
        // A box is placed by its centre, so the centre is put at minus the turned face point,
        // which brings that point to the origin for both walls.
        scene.AddBox(-(Quat.AngleAxis(degrees, Vec3.forward) * faceBottom), new Vec3(1f, 8f, 1f), degrees, left ? "Left wall" : "Right wall");
    }
}
